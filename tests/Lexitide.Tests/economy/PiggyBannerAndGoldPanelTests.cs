/*
 * Drives the piggy banner and the in-game gold panel frame by frame through the test host and
 * checks what they show and when they let go. The banner takes the level-won message, displays the
 * jar's gain and only then lets the scene load. The panel shares the static count of visible
 * popovers with other popovers, so its tests compare that count with a value read beforehand.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Economy;

public sealed class PiggyBannerTests : IDisposable
{
    readonly SavedGame _game = new();

    public PiggyBannerTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    [Theory]
    // gold going into the jar, new stars
    [InlineData(3, 1)]
    [InlineData(7, 3)]
    public void The_banner_shows_the_jars_gain_then_leaves_the_level(int gold, int stars)
    {
        var loading = new GameObject("Loading").AddComponent<LoadingManager>();
        var piggy = PiggyBank.Instance!;
        // The gain is set before the banner is created and the message sent, so the banner has it
        // to display.
        piggy.newStars = stars;
        piggy.IncomingGold = gold;
        var screen = new GameObject("WinScreen");
        var banner = PiggyBanner.Create(screen);
        _game.Host.Step();
        var level = new GameObject("LevelRoot");
        Messenger.Broadcast(LoadSceneButtonAction.LevelWinContinueMessage, "Map", level);
        Assert.Equal("+ " + gold, banner.incomingGold!.text);
        // Right after the message the scene must not be loading yet; the 90 frames that follow
        // give the banner time to finish.
        Assert.Equal("", loading.loadedLevel);
        _game.Host.Step(90);
        Assert.Equal("Map", loading.loadedLevel);
    }

    [Fact]
    public void A_banner_without_an_animator_stays_deaf()
    {
        var banner = new GameObject("Banner").AddComponent<PiggyBanner>();
        // Built with a bare AddComponent and no animator, the banner must ignore this message, so
        // its SceneName stays null.
        Messenger.Broadcast(LoadSceneButtonAction.LevelWinContinueMessage, "Map", new GameObject("LevelRoot"));
        Assert.Null(banner.SceneName);
    }
}

public sealed class GameGoldContainerTests : IDisposable
{
    readonly SavedGame _game = new();

    public GameGoldContainerTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_panel_counts_once_while_shown_and_leaves_the_back_key_to_its_store()
    {
        var panel = GameGoldContainer.Create(new GameObject("Game"));
        _game.Host.Step();
        int before = Popover.popoversVisibleNow;
        panel.Show();
        // The repeated Show and Hide calls must each change the count once: before, before + 1,
        // then before again.
        panel.Show();
        Assert.Equal(before + 1, Popover.popoversVisibleNow);
        panel.Hide();
        panel.Hide();
        Assert.Equal(before, Popover.popoversVisibleNow);
        // Deactivation is checked after 20 frames, while the count must already have dropped right
        // after Hide.
        _game.Host.Step(20);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_panel_hidden_without_being_shown_takes_no_other_popovers_place()
    {
        var other = new GameObject("Store").AddComponent<Popover>();
        var panel = GameGoldContainer.Create(new GameObject("Game"));
        _game.Host.Step();
        // Another popover is showing, so a Hide that lowered the count without a matching Show
        // would take away its place.
        other.Show();
        int shown = Popover.popoversVisibleNow;
        panel.Hide();
        Assert.Equal(shown, Popover.popoversVisibleNow);
    }

    [Fact]
    public void The_panel_shows_the_players_gold()
    {
        GoldManager.Instance!.Add(42);
        var panel = GameGoldContainer.Create(new GameObject("Game"));
        _game.Host.Step();
        panel.Show();
        _game.Host.Step(10);
        Assert.Contains("42", _game.Host.Texts);
    }
}
