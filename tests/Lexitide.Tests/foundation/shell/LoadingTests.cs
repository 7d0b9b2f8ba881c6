/*
 * Drives the loading screen through its states: covering, swapping the scene, waiting for the
 * level, and uncovering. The constructor builds the screen in a headless world, registers an
 * almost empty scene called "Next" and records the three bus messages that mark the uncovering.
 * Tests then call LoadLevel or HideOnReloadDictionary, play the level's part by broadcasting its
 * messages themselves, and step frames until the expected message has been heard.
 */
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class LoadingTests : IDisposable
{
    readonly ShellFixture _f = new();
    readonly LoadingManager _loading;

    /// <summary>
    /// The fixture's field initialiser has run by now, so the world exists before the screen is
    /// built in it. The final Step gives the manager a frame to set itself up before a test calls
    /// it.
    /// </summary>
    public LoadingTests()
    {
        _loading = LoadingScreenBuilder.Build();
        _f.Host.World.RegisterScene("Next", _ => new GameObject("NextRoot"));
        _f.Listen(LoadingManager.HidingMessage, LoadingManager.HiddenMessage, LoadingManager.AnimationFinishedMessage);
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Real seconds from the call of LoadLevel until "LoadingHiding".</summary>
    float SecondsToHiding(float levelLoadedAfter)
    {
        _loading.LoadLevel("Next", null);
        float t0 = Time.realtimeSinceStartup;
        // Steps frames of 0.1 s until the wanted time has passed. The slack of 1e-4 absorbs float
        // rounding, so 1.2 s is not pushed one frame further by a sum that falls just short.
        _f.Host.StepUntil(() => Time.realtimeSinceStartup - t0 >= levelLoadedAfter - 1e-4f, 400, 0.1f);
        Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
        Assert.True(_f.Host.StepUntil(() => _f.Heard.Contains(LoadingManager.HidingMessage), 400, 0.1f));
        return Time.realtimeSinceStartup - t0;
    }

    /// <summary>
    /// A level ready after 1.2 s still waits until 3.0 s, while one ready after 3.5 s is past the
    /// minimum and is uncovered straight away.
    /// </summary>
    [Theory]
    // "LevelLoaded" after, "LoadingHiding" after (real seconds from LoadLevel)
    [InlineData(1.2f, 3.0f)]
    [InlineData(3.5f, 3.5f)]
    public void The_screen_stays_for_its_minimum_time_from_the_call(float loadedAfter, float hidingAfter)
    {
        // Frames are a tenth of a second: the hide comes in the frame that reaches the time, or the next.
        Assert.InRange(SecondsToHiding(loadedAfter), hidingAfter - 0.01f, hidingAfter + 0.11f);
    }

    [Fact]
    public void A_load_covers_swaps_the_scene_and_uncovers_with_hiding_before_hidden()
    {
        var old = new GameObject("OldRoot");
        // The counter is static and is set to 2 by hand, so that its return to 0 can only come
        // from the load.
        Popover.popoversVisibleNow = 2;
        _loading.LoadLevel("Next", old);
        Assert.Equal("Next", _loading.loadedLevel);
        Assert.True(_loading.IsCovering);
        Assert.True(_f.Host.StepUntil(() => _f.Host.World.ActiveSceneName == "Next", 60));
        // An engine object converts to false once it is destroyed, so this checks that the old
        // root is gone and not that the variable is null.
        Assert.False(old);
        Assert.Equal(0, Popover.popoversVisibleNow);

        Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
        Assert.True(_f.Host.StepUntil(() => _f.Heard.Contains(LoadingManager.HiddenMessage), 200));
        Assert.Equal(new[] { LoadingManager.AnimationFinishedMessage, LoadingManager.HidingMessage, LoadingManager.HiddenMessage }, _f.Heard);
        Assert.False(_loading.IsCovering);
    }

    [Fact]
    public void After_a_dictionary_reload_the_screen_goes_without_hiding_but_with_hidden()
    {
        _loading.HideOnReloadDictionary();
        // Waiting for the last message first means that the check for the absent one covers the
        // whole hide.
        Assert.True(_f.Host.StepUntil(() => _f.Heard.Contains(LoadingManager.HiddenMessage), 200));
        Assert.DoesNotContain(LoadingManager.HidingMessage, _f.Heard);
    }

    [Fact]
    public void A_partial_load_hides_the_banners_and_fills_the_bar()
    {
        // Switched on by hand, so that there is a banner for the partial load to hide.
        _loading.helpBanners[0].SetActive(true);
        Messenger.Broadcast(LoadingManager.PartialLoadMessage, 0.5f);
        Assert.All(_loading.helpBanners, b => Assert.False(b.activeSelf));
        Assert.True(_loading.bar!.gameObject.parent!.activeSelf);
        Assert.Equal(0.5f, _loading.bar.width);
    }

    /// <summary>
    /// From level 3 on, -1 is not among the allowed values, so every load must show a banner. At
    /// level 4, for example, it may be banner 0 or 1 but none above.
    /// </summary>
    [Theory]
    // current level, banners that may show (-1: none is touched)
    [InlineData(2, new[] { -1 })]
    [InlineData(3, new[] { 0 })]
    [InlineData(4, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 1, 2 })]
    [InlineData(8, new[] { 0, 1, 2, 3 })]
    [InlineData(40, new[] { 0, 1, 2, 3, 4 })]
    public void The_help_banner_suits_the_players_level(int level, int[] allowed)
    {
        LevelCatalogueLink.CurrentUserLevel = () => level;
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            _loading.LoadLevel("Next", null);
            var shown = _loading.helpBanners.Select((b, k) => (b, k)).Where(x => x.b.activeSelf).Select(x => x.k).ToList();
            Assert.True(shown.Count <= 1);
            seen.Add(shown.Count == 0 ? -1 : shown[0]);
        }
        // The first argument is the superset: whatever was seen in 40 loads must be allowed, but
        // an allowed banner that never came up does not fail the test.
        Assert.Subset(allowed.ToHashSet(), seen);
    }

    [Fact]
    public void A_second_loading_manager_removes_itself_and_the_first_stays()
    {
        var second = LoadingScreenBuilder.Build();
        // The check needs this frame, in which the surplus manager can take itself away.
        _f.Host.Step();
        Assert.Same(_loading, LoadingManager.Instance);
        Assert.False(second);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_reported_and_the_game_stays_covered()
    {
        // Capturing starts before the load, so that the error naming the missing scene is caught.
        using var log = new LogCapture();
        _loading.LoadLevel("Nowhere", null);
        _f.Host.Step(30);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Nowhere"));
        Assert.True(_loading.IsCovering);
    }
}
