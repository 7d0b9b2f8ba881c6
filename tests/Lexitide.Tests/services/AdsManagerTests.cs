/*
 * Checks how AdsManager requests and shows rewarded videos and which messages it broadcasts about
 * them. An OverlayRewardedVideo with known delays is put into PlatformServices before Init, and
 * Heard collects the messages in order as text. Time moves only through Seconds, in steps of 0.1
 * s. After a request the manager looks for a video at about 0.5 s and again at about 1.5 s, and
 * most expected times follow from that and from the video's 1 s loading time.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Services;
using Lexitide.Services;

namespace Lexitide.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// Comes first because it brings up the host and the saved prefs that MultiUserPlayerPrefs.Init
    /// and the manager work on.
    /// </summary>
    readonly SavedGame _game = new();
    readonly Heard _heard = new();
    readonly OverlayRewardedVideo _video = new() { ReadyDelaySeconds = 1f, ClipSeconds = 2f };

    public AdsManagerTests()
    {
        MultiUserPlayerPrefs.Init();
        PlatformServices.RewardedVideo = _video;
        _heard.Listen(AdsManager.RewardedVideoAvailable, AdsManager.RewardedVideoNotAvailable, AdsManager.RewardedVideoWatched)
              .Listen<string, string>(AdsManager.VideoWatched)
              .Listen<string, string>(AdsManager.VideoSkipped)
              .Listen<string, string>(AdsManager.VideoFailed);
    }

    public void Dispose()
    {
        PlatformServices.Reset();
        _game.Dispose();
    }

    static AdsManager Ads => AdsManager.Instance!;
    /// <summary>
    /// Rounds before the cast, since a float quotient can fall just below the whole number and the
    /// cast would then lose a step.
    /// </summary>
    void Seconds(float s) => _game.Host.Step((int)MathF.Round(s / 0.1f), 0.1f);

    [Fact]
    public void A_ready_video_is_announced_half_a_second_after_the_request()
    {
        Ads.Init();
        // Longer than the 1 s loading time, so the video is ready before it is requested.
        Seconds(1.2f);
        Ads.RequestVideo("oneLive");
        Seconds(0.4f);
        Assert.Empty(_heard.Lines);
        Seconds(0.2f);
        Assert.Equal("RewardedVideoAvailable", _heard.ToString());
        Seconds(2f);
        Assert.Equal("RewardedVideoAvailable", _heard.ToString());
    }

    [Fact]
    public void A_video_that_becomes_ready_between_the_checks_is_announced_once()
    {
        Ads.Init();
        // Requested at once, the video is not ready at 0.5 s but is by the second check; the
        // player must still hear of it only once.
        Ads.RequestVideo("oneLive");
        Seconds(3f);
        Assert.Equal("RewardedVideoAvailable", _heard.ToString());
    }

    [Theory]
    // videos switched off by the player's setting, or by the stand-in's test switch
    [InlineData(true)]
    [InlineData(false)]
    public void With_videos_unavailable_the_second_check_says_so(bool bySetting)
    {
        if (bySetting) _game.Prefs.SetInt(OverlayRewardedVideo.UnavailablePref, 1); else _video.Unavailable = true;
        Ads.Init();
        Seconds(1.5f);
        Ads.RequestVideo("first");
        Ads.RequestVideo("continueLevel_0012");
        Seconds(1.4f);
        Assert.Empty(_heard.Lines);
        Seconds(0.2f);
        // Each of the two requests runs its own checks, so the pair of messages comes twice, both
        // times with the place requested last.
        Assert.Equal(
            "RewardedVideoNotAvailable | VideoFailed(rewardedVideo, continueLevel_0012) | RewardedVideoNotAvailable | VideoFailed(rewardedVideo, continueLevel_0012)",
            _heard.ToString());
    }

    [Theory]
    // how the video ends, the messages heard after the show
    [InlineData("watch", "RewardedVideoWatched | VideoWatched(rewarded, oneLive)")]
    [InlineData("skip", "VideoSkipped(rewarded, oneLive)")]
    [InlineData("fail", "VideoFailed(rewarded, oneLive)")]
    public void A_shown_video_ends_watched_skipped_or_failed_and_gives_the_sound_back(string ending, string expected)
    {
        var audio = _game.Host.World.Audio;
        Ads.Init();
        Seconds(1.5f);
        Ads.RequestVideo("oneLive");
        // Shows the video from within the announcement, so it is already running when the 0.6 s
        // are over.
        Messenger.AddListener(AdsManager.RewardedVideoAvailable, Ads.ShowVideo);
        if (ending == "fail") _video.FailNextShow = true;
        Seconds(0.6f);
        // Drops the announcement, so only what follows the show is compared.
        _heard.Lines.Clear();

        Assert.NotNull(_video.Showing);
        Assert.Equal(0f, audio.volume);
        if (ending == "skip") _game.Host.TapObject(_video.Showing!.SkipButton!);
        // Outlasts the 2 s clip, so a watched video has ended too.
        Seconds(4f);

        Assert.Null(_video.Showing);
        Assert.Equal(expected, _heard.ToString());
        Assert.Equal(1f, audio.volume);
    }

    [Fact]
    public void With_the_sound_switched_off_a_video_leaves_it_off()
    {
        MultiUserPlayerPrefs.SetInt("AudioOn", 0, true);
        var audio = _game.Host.World.Audio;
        // Setting and volume are both off before the video, so giving the sound back must not mean
        // setting the volume to 1.
        audio.volume = 0f;
        Ads.Init();
        Seconds(1.5f);
        Messenger.AddListener(AdsManager.RewardedVideoAvailable, Ads.ShowVideo);
        Ads.RequestVideo("oneLive");
        Seconds(5f);
        Assert.Contains("RewardedVideoWatched", _heard.Lines);
        Assert.Equal(0f, audio.volume);
    }

    [Fact]
    public void A_result_never_arrives_inside_the_show_call()
    {
        Ads.Init();
        Seconds(1.5f);
        _video.ClipSeconds = 0.1f;
        Ads.ShowVideo();
        // Even with a clip of 0.1 s the result waits for a later frame, so code after ShowVideo
        // runs before any listener.
        Assert.Empty(_heard.Lines);
        Seconds(1.5f);
        Assert.Contains("RewardedVideoWatched", _heard.Lines);
    }

    [Fact]
    public void Before_the_network_has_started_showing_does_nothing()
    {
        Ads.ShowVideo();
        Seconds(1f);
        Assert.Null(_video.Showing);
        Assert.Empty(_heard.Lines);
    }
}
