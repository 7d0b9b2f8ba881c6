using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

/// <summary>How a shown video ended; the numbers are those of the ad network.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>The rewarded-video network as the game uses it.</summary>
public interface IRewardedVideoBackend
{
    bool isSupported { get; }
    bool isInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    /// <summary>Shows the placement; the result arrives on a later frame, never inside the call.</summary>
    void Show(string placementId, Action<ShowResult> resultCallback);
}

/// <summary>A rewarded video on screen, as the backend follows it.</summary>
public interface IVideoScreen
{
    /// <summary>False once the video has closed.</summary>
    bool IsOpen { get; }
    /// <summary>What a tap skips the video with; null while it cannot be skipped.</summary>
    GameObject? SkipButton { get; }
}

/// <summary>
/// Rewarded video on the desktop: the game's overlay plays a short clip with a count down and a
/// skip button (<see cref="OpenScreen"/>); this backend keeps when a video is ready, how long
/// it plays and how it ended. A video is ready a short while after initialisation and after each
/// video; the engine preference "RewardedVideosUnavailable" = 1 (or the environment variable
/// LEXITIDE_NO_VIDEOS=1) makes videos never ready. Tests set the delays and can make the next
/// show fail.
/// </summary>
public sealed class OverlayRewardedVideo : IRewardedVideoBackend
{
    public const string UnavailablePref = "RewardedVideosUnavailable";

    /// <summary>
    /// Puts a video on screen: the clip's seconds, whether it fails to play, and what to call
    /// with how it ended. The game fills it; without it no video is ever ready.
    /// </summary>
    public static Func<float, bool, Action<ShowResult>, IVideoScreen>? OpenScreen;

    bool _initialized;
    float _readyAt = float.MaxValue;
    IVideoScreen? _showing;

    public float ReadyDelaySeconds { get; set; } = 1.0f;
    public float ClipSeconds { get; set; } = 5f;
    /// <summary>Tests: videos are never ready (the player's setting does the same).</summary>
    public bool Unavailable { get; set; }
    /// <summary>Tests: the next show fails to play.</summary>
    public bool FailNextShow { get; set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public IVideoScreen? Showing => _showing is { IsOpen: true } s ? s : null;

    public bool isSupported => true;
    public bool isInitialized => _initialized;

    bool SwitchedOff =>
        Unavailable
        || Environment.GetEnvironmentVariable("LEXITIDE_NO_VIDEOS") == "1"
        || (World.HasCurrent && World.Current.Storage.Prefs.GetInt(UnavailablePref, 0) == 1);

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        ServiceLoop.Post("video network start", () =>
        {
            _initialized = true;
            _readyAt = Time.realtimeSinceStartup + ReadyDelaySeconds;
        });
    }

    public bool IsReady(string placementId) =>
        _initialized && OpenScreen is not null && !SwitchedOff && Showing is null && Time.realtimeSinceStartup + 1e-4f >= _readyAt;

    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        if (!IsReady(placementId))
        {
            ServiceLoop.Post("video not ready", () => resultCallback(ShowResult.Failed));
            return;
        }
        bool fail = FailNextShow;
        FailNextShow = false;
        _readyAt = float.MaxValue;
        _showing = OpenScreen!(ClipSeconds, fail, result =>
        {
            _showing = null;
            _readyAt = Time.realtimeSinceStartup + ReadyDelaySeconds;
            resultCallback(result);
        });
    }
}
