using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine;
using Lexitide.Social;

namespace Lexitide.Tests.Map;

/// <summary>What a level button shows of its level, and the level window with its Play.</summary>
public sealed class LevelButtonAndWindowTests : IDisposable
{
    readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_won_level_with_a_chest_shows_no_chest_and_the_won_icon()
    {
        _f.Chests[5] = "0-50";
        _f.WinUpTo(5);
        _f.Open();
        var b = _f.Button(5);
        // Passes when the button has no chest at all as well as when it has an inactive one.
        Assert.False(b.chest is not null && b.chest && b.chest.activeSelf);
        Assert.Same(MapArt.Icon(LevelType.Score, 1), b.iconRenderer!.sprite);
        Assert.True(b.fizzet!.activeSelf);
    }

    [Fact]
    public void An_unwon_level_whose_chest_was_given_shows_none()
    {
        _f.Chests[3] = "0-50";
        // The level itself is unwon; the stored given mark alone must keep the chest from being
        // created.
        FacebookManager.SetChestGiven(3);
        _f.Open();
        Assert.Null(_f.Button(3).chest);
        Assert.Null(_f.Button(3).chestAnimator);
    }

    [Fact]
    public void An_unwon_rank_up_level_shows_its_chest_in_the_fizzets_place()
    {
        // The kind 5 item makes the chest of level 11 a rank-up chest; level 12 gets an ordinary
        // one for contrast.
        _f.Chests[11] = "5-0;0-20";
        _f.Chests[12] = "1-2";
        _f.WinUpTo(10);
        _f.PendingArrow();
        _f.Open();
        var b = _f.Button(11);
        Assert.True(b.chest!.activeSelf);
        // World positions are computed in floats, so the two are compared within a small distance
        // instead of for equality.
        Assert.True(System.Numerics.Vector2.Distance(b.rankChestPosition!.position, b.chest.transform.position) < 1e-3f);
        // The chest object is active, yet its animator starts in the hidden state until something
        // reveals it.
        Assert.Equal(LevelButton.ChestHiddenState, b.chestAnimator!.currentStateName);
        Assert.False(b.fizzet!.activeSelf);
        Assert.False(b.fizzetShadow!.activeSelf);
        // A plain chest stands beside its fizzet.
        var plain = _f.Button(12);
        Assert.True(plain.fizzet!.activeSelf);
        Assert.NotEqual(plain.rankChestPosition!.position, plain.chest!.transform.position);
    }

    [Fact]
    public void A_hard_level_always_shows_the_hard_icon_and_a_mode_without_icons_keeps_the_templates()
    {
        // Level 2 is both hard and won, so this settles which icon goes first: the hard one.
        _f.Hard.Add(2);
        _f.Win(2);
        _f.Open();
        Assert.Same(MapArt.Icon(LevelType.Score, 2), _f.Button(2).iconRenderer!.sprite);
        var b = _f.Button(3);
        var before = b.iconRenderer!.sprite;
        // With no entry left for the mode, ConfigureIcon finds nothing to apply and must leave the
        // current sprite alone, not clear it.
        b.icons = b.icons.Where(i => i.type != LevelType.Score).ToArray();
        b.ConfigureIcon(LevelType.Score, true, false);
        Assert.Same(before, b.iconRenderer.sprite);
    }

    [Fact]
    public void A_rebuild_makes_no_second_chest()
    {
        _f.Chests[2] = "0-50";
        _f.Chests[4] = "1-2;0-100";
        _f.Open();
        int chests = _f.Host.World.FindObjectsOfType<GiftFromChest>().Count;
        // The load counter is static and may already have been raised by other tests, so it is
        // compared with its value before the rebuilds, not with a fixed number.
        int loads = LevelButton.TemplateLoads;
        _f.Map.UpdateLevelButtons();
        _f.Map.UpdateLevelButtons();
        Assert.Equal(chests, _f.Host.World.FindObjectsOfType<GiftFromChest>().Count);
        Assert.Equal(2, _f.Map.LevelButtons.Count(b => b.chest is not null));
        Assert.Equal(loads, LevelButton.TemplateLoads);
    }

    /// <summary>
    /// Numbers up to 5 are shown as they are, later ones one lower: 6 becomes 5 and 9 becomes 8.
    /// </summary>
    [Theory]
    [InlineData(5, 5)] [InlineData(6, 5)] [InlineData(9, 8)] [InlineData(1, 1)]
    public void Event_buttons_from_6_on_skip_the_checkpoint_in_their_number(int level, int shown)
    {
        Assert.Equal(shown, LevelButtonEvent.ShownNumber(level));
    }

    // ---- the window ----

    static string T(string key) => LocalizationManager.Instance!.GetText(key);

    [Fact]
    public void The_window_of_an_unwon_level_names_it_and_of_a_won_one_shows_stars_and_best_score()
    {
        _f.Win(2);
        MultiUserPlayerPrefs.SetInt("LevelMaxScore_2", 1234, false);
        _f.Open();
        var w = _f.UI.levelWindow!;
        // The list counts from zero, so levels[2] is level 3, which has not been won.
        _f.UI.ShowLevel(LevelsManager.Instance!.levels[2]);
        Assert.Equal(T("LEVEL") + " 3", w.levelName!.text);
        Assert.True(w.levelName.gameObject.activeSelf);
        Assert.All(w.stars!.stars, s => Assert.False(s.activeSelf));
        Assert.False(w.maxScore!.gameObject.activeSelf);
        Assert.Contains("FTUEStep 29", _f.Heard);

        // The same window is used again, now for the won level 2, so it must also undo what it
        // showed for level 3: the name goes and the score comes.
        _f.UI.ShowLevel(LevelsManager.Instance.levels[1]);
        Assert.Equal(T("MAX_SCORE") + " 1234", w.maxScore.text);
        Assert.True(w.maxScore.gameObject.activeSelf);
        Assert.False(w.levelName.gameObject.activeSelf);
        Assert.Equal(2, w.stars.stars.Count(s => s.activeSelf));
        Assert.Contains("FTUEStep 20", _f.Heard);
        Assert.Single(w.goals, g => g.sprite!.activeSelf);
    }

    [Fact]
    public void Level_11_sends_no_funnel_step()
    {
        _f.Open();
        // Drops what was heard while the map opened, so only messages from showing level 11 are
        // judged.
        _f.Heard.Clear();
        _f.UI.ShowLevel(LevelsManager.Instance!.levels[10]);
        Assert.DoesNotContain(_f.Heard, h => h.StartsWith("FTUEStep"));
    }

    [Theory]
    // an event level, the scene Play loads
    [InlineData(false, "Game")]
    [InlineData(true, "GameEvent")]
    public void Play_spends_a_life_and_loads_the_level(bool isEvent, string scene)
    {
        _f.Open();
        var level = LevelsManager.Instance!.levels[0];
        // An ordinary level with the flag switched, which shows that the flag by itself picks the
        // scene.
        level.isEvent = isEvent;
        _f.UI.ShowLevel(level);
        var loaded = new List<string>();
        _f.Host.World.RegisterScene(scene, _ => loaded.Add(scene));
        int lives = LivesManager.Instance!.livesAvailable;
        BuildLoading();
        _f.UI.OnClickPlayButton();
        // The life is gone as soon as Play is pressed, while the scene follows only after further
        // steps.
        Assert.Equal(lives - 1, LivesManager.Instance.livesAvailable);
        Assert.Contains("FTUEStep 18", _f.Heard);
        _f.Host.StepUntil(() => loaded.Count > 0, 400);
        Assert.Equal(new[] { scene }, loaded);
    }

    static void BuildLoading() => LoadingScreenBuilder.Build();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_life_Play_hides_the_window_and_opens_the_no_lives_popover_whose_retry_needs_a_life(bool isEvent)
    {
        _f.Open();
        var level = LevelsManager.Instance!.levels[0];
        level.isEvent = isEvent;
        // SpendLive returns false once no life is left, so the loop empties the stock whatever its
        // size.
        while (LivesManager.Instance!.SpendLive()) { }
        _f.UI.ShowLevel(level);
        var loaded = new List<string>();
        // Both scenes are registered, so loading the wrong one would be recorded too.
        _f.Host.World.RegisterScene(Scenes.Game, _ => loaded.Add(Scenes.Game));
        _f.Host.World.RegisterScene(Scenes.GameEvent, _ => loaded.Add(Scenes.GameEvent));
        BuildLoading();
        _f.UI.OnClickPlayButton();
        Assert.False(_f.UI.levelWindow!.IsShown());
        var noLives = _f.UI.noLivesPopover!;
        Assert.True(noLives.IsShown());
        Assert.Equal(MapUIManager.LevelWindowOrigin, noLives.origin);
        // A retry that still finds no life does nothing.
        noLives.LifeObtained();
        // Waits long enough for a delayed load to show up before concluding that none was started.
        _f.Host.Step(200);
        Assert.Empty(loaded);
        // With a life it starts the level, in its own scene.
        _f.UI.OnClickPlayButton();
        LivesManager.Instance.AddLive();
        noLives.LifeObtained();
        _f.Host.StepUntil(() => loaded.Count > 0, 400);
        Assert.Equal(new[] { isEvent ? Scenes.GameEvent : Scenes.Game }, loaded);
    }

    [Fact]
    public void The_map_shows_gold_and_lives_and_a_press_on_the_lives_counter_below_the_maximum_opens_the_no_lives_popover()
    {
        _f.Open();
        var lives = _f.Host.World.Find("LivesCounter")!;
        Assert.NotNull(_f.Host.World.Find("GoldCounter")!.GetComponent<GoldCounter>());
        // At full lives the tap must leave the popover closed.
        _f.Host.TapObject(lives);
        _f.Host.Step(2);
        Assert.False(_f.UI.noLivesPopover!.IsShown());

        // A life short, as after a lost level: the counter counts down to the next one.
        LivesManager.Instance!.SpendLive();
        // The map is opened anew after the loss, so the counter has to be looked up again; the
        // earlier reference belongs to the previous map.
        _f.Open();
        lives = _f.Host.World.Find("LivesCounter")!;
        _f.Host.Step(40);
        // Only the form of minutes and seconds is checked, since the exact time left depends on
        // when the text is read.
        Assert.Matches(@"^\d\d:\d\d$", lives.FindChild("Countdown")!.GetComponent<TextRenderer>()!.text);
        _f.Host.TapObject(lives);
        _f.Host.Step(2);
        Assert.True(_f.UI.noLivesPopover!.IsShown());
        // The origin tells this way in from the one through Play, which reports LevelWindowOrigin.
        Assert.Equal("LivesCounter", _f.UI.noLivesPopover.origin);
    }
}
