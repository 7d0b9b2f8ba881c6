using System.Collections;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;

namespace Lexitide.Services;

/// <summary>
/// Rewarded videos. An offer asks with <see cref="RequestVideo"/>, shows the video on
/// "RewardedVideoAvailable", pays on "RewardedVideoWatched" and apologises on
/// "RewardedVideoNotAvailable". The messages carry no origin: every listening screen reacts to
/// any screen's video. "VideoWatched", "VideoSkipped" and "VideoFailed" tell analytics the ad
/// type and the origin.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    public const string PlacementId = "rewardedVideo";
    public const string RewardedVideoAvailable = "RewardedVideoAvailable";
    public const string RewardedVideoNotAvailable = "RewardedVideoNotAvailable";
    public const string RewardedVideoWatched = "RewardedVideoWatched";
    /// <summary>Part of the same vocabulary, heard by the fail popover; nothing sends it.</summary>
    public const string RewardedVideoRequestFail = "RewardedVideoRequestFail";
    public const string VideoWatched = "VideoWatched";
    public const string VideoSkipped = "VideoSkipped";
    public const string VideoFailed = "VideoFailed";

    /// <summary>The ad network's id of the game: a product setting (variable LEXITIDE_ADS_GAME_ID).</summary>
    public static string GameId =>
        Environment.GetEnvironmentVariable("LEXITIDE_ADS_GAME_ID") is { Length: > 0 } id ? id : "lexitide-desktop";

    /// <summary>Silences the game while a video plays and gives the sound back after; the sound manager sets these.</summary>
    public static Action PauseSound { get; set; } = DefaultPause;
    public static Action ResumeSound { get; set; } = DefaultResume;

    string _adID = "";
    static bool _silenced;

    public string adID => _adID;

    static IRewardedVideoBackend Video => PlatformServices.RewardedVideo;

    public void Init()
    {
        // The desktop's video network plays its clips on our overlay.
        OverlayRewardedVideo.OpenScreen ??= VideoOverlay.Open;
        var video = Video;
        Log.Info($"[AdsManager] Rewarded videos supported: {video.isSupported}, game id {GameId}");
        if (!video.isSupported) return;
        bool testMode = Application.isDevelopment;
        Log.Info("Ads test mode: " + testMode);
        video.Initialize(GameId, testMode);
    }

    public void RequestVideo(string adOrigin)
    {
        _adID = adOrigin ?? "";
        StartCoroutine(CheckReadiness());
    }

    IEnumerator CheckReadiness()
    {
        yield return new WaitForSeconds(0.5f);
        if (CheckAdAvailable()) yield break;
        yield return new WaitForSeconds(1f);
        if (CheckAdAvailable()) yield break;
        Messenger.Broadcast(RewardedVideoNotAvailable);
        Messenger.Broadcast(VideoFailed, "rewardedVideo", _adID);
    }

    /// <summary>True (after announcing "RewardedVideoAvailable") when a video can be shown now.</summary>
    public bool CheckAdAvailable()
    {
        var video = Video;
        if (!video.isSupported || !video.isInitialized || !video.IsReady(PlacementId)) return false;
        Messenger.Broadcast(RewardedVideoAvailable);
        return true;
    }

    public void ShowVideo()
    {
        var video = Video;
        if (!video.isSupported || !video.isInitialized) return;
        Safe(PauseSound, "Pause");
        video.Show(PlacementId, HandleShowResult);
    }

    void HandleShowResult(ShowResult result)
    {
        Safe(ResumeSound, "Resume");
        switch (result)
        {
            case ShowResult.Finished:
                Messenger.Broadcast(RewardedVideoWatched);
                Messenger.Broadcast(VideoWatched, "rewarded", _adID);
                break;
            case ShowResult.Skipped:
                Messenger.Broadcast(VideoSkipped, "rewarded", _adID);
                break;
            case ShowResult.Failed:
                Messenger.Broadcast(VideoFailed, "rewarded", _adID);
                break;
        }
    }

    static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { BugReport.Send($"[AdsManager] {what} sound: Stacktrace: {e}"); }
    }

    // Through the sound manager when there is one; without it (tools, tests) the same rule here:
    // silence only when the player has sound on, and give back only what was silenced.
    static void DefaultPause()
    {
        if (AudioManager.Instance is { } sound && sound) { sound.Pause(); return; }
        bool soundOn = !MultiUserPlayerPrefs.HasKey("AudioOn") || MultiUserPlayerPrefs.GetInt("AudioOn") == 1;
        if (!soundOn || !World.HasCurrent) return;
        _silenced = true;
        World.Current.Audio.volume = 0f;
    }

    static void DefaultResume()
    {
        if (AudioManager.Instance is { } sound && sound) sound.Resume();
        if (!_silenced || !World.HasCurrent) return;
        _silenced = false;
        World.Current.Audio.volume = 1f;
    }
}
