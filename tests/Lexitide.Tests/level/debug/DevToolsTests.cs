/*
 * Tests the developers' buttons on the map and the level editor, and the win and rank-up actions
 * behind them. Game boots the shell with or without the development option and supplies a
 * generated level catalogue, and Enter goes to a scene through the real loading screen. Results
 * are read mainly from the player's stored preferences, under keys that end in the level number.
 * Some tests call DebugLevels directly, others tap the buttons, which also covers the confirmation
 * and the check for a development run.
 */
using Lexitide.Tests.Foundation.Shell;
using Lexitide.Tests.Level.Play;
using Lexitide.Foundation;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Debug;
using Lexitide.Level.Editor;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level.Debug;

/// <summary>The developers' tools: only a development run has them, and what they change is what they name.</summary>
public sealed class DevToolsTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Game, as each test picks its own options; Dispose allows for
    /// that.
    /// </summary>
    ShellFixture? _f;

    /// <summary>
    /// One header line, then one line per level, numbered from 1 without gaps.
    /// </summary>
    static string Catalogue(int count) =>
        "header\n" + string.Join("\n", Enumerable.Range(1, count).Select(n => PlayFixture.Line(0, number: n)));

    /// <summary>
    /// Call this first in a test. The catalogue hook is static, so it affects every reader until
    /// Dispose resets it.
    /// </summary>
    ShellFixture Game(bool dev, int levels = 3)
    {
        _f = new ShellFixture(boot: true, options: new GameOptions { Dev = dev });
        LevelsManager.ReadConfig = (_, _) => Catalogue(levels);
        return _f;
    }

    public void Dispose()
    {
        _f?.Dispose();
        LevelsManager.ResetHooks();
        // The development flag is static too and would otherwise carry over into tests that expect
        // a normal run.
        Application.isDevelopment = false;
    }

    void Enter(string scene)
    {
        var h = _f!.Host;
        // Through the loading screen, as the game goes there, and on once it has lifted.
        LoadingManager.Instance!.LoadLevel(scene, null);
        // Waits for both the loading screen and the water to be gone, since either could still
        // cover the scene and catch a tap. The limit of 400 frames turns a scene that never loads
        // into a failure instead of an endless wait.
        Assert.True(h.StepUntil(() => h.World.Find("LoadingScreen") is null && h.World.Find("Water") is null, 400));
        h.Step(3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_a_development_run_puts_the_tools_on_the_map(bool dev, bool shown)
    {
        var f = Game(dev);
        Enter(Scenes.Map);
        foreach (var name in new[] { "WinLevelButton", "WinAllButton", "RankUpButton", "PositionsButton" })
            Assert.Equal(shown, f.Host.World.Find(name) is not null);
        Assert.Equal(shown, f.Host.World.FindObjectsOfType<DebugButton>().Count > 0);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_a_development_run_puts_the_editor_on_the_level_scene(bool dev, bool shown)
    {
        var f = Game(dev);
        // The level is chosen before the scene opens, so the editor has something to show: number
        // 7, of the rescue type.
        LevelsManager.Instance!.selectedLevel = LevelData.Deserialize(PlayFixture.Line(2, number: 7, rescue: "0-3;1-1"));
        Enter(Scenes.Game);
        var edit = f.Host.World.Find("EditLevelButton");
        Assert.Equal(shown, edit is not null);
        if (!shown) return;
        Assert.Null(f.Host.World.Find("LevelEditor"));
        // The button sits under the popovers, the level's goal card among them.
        GameManager.CurrentInstance!.goalContainer!.OnUserClicked();
        f.Host.Step(30);
        f.Host.TapObject(edit!);
        f.Host.Step(3);
        var editor = f.Host.World.Find("LevelEditor")?.GetComponent<LevelEditorController>();
        Assert.NotNull(editor);
        Assert.Equal(7, editor!.shownLevel?.number);
        // GetType is the button's own method here and returns a LevelType, not the .NET runtime
        // type.
        Assert.Equal(LevelType.Rescue, editor.typeButton!.GetType());
    }

    /// <summary>
    /// Away from the map the current level is the one to win: 2 is won and 3 becomes current.
    /// Levels 1 and 3 are checked as well to catch a shift by one in either direction.
    /// </summary>
    [Fact]
    public void Win_level_stores_the_stars_of_the_level_whose_number_is_the_current_level()
    {
        Game(dev: true);
        var lm = LevelsManager.Instance!;
        lm.currentUserLevel = 2;
        var won = DebugLevels.WinCurrent();
        Assert.Equal(2, won?.number);
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("LevelStars_2", 0));
        Assert.Equal(512, MultiUserPlayerPrefs.GetInt("LevelMaxScore_2", 0));
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("LevelStars_3", 0));
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("LevelStars_1", 0));
        Assert.Equal(3, lm.currentUserLevel);
    }

    /// <summary>
    /// Entering the map sets the current level to 1, the last one with stars. The tool must then
    /// win 1 + 1 = 2, leave the 2 stars of level 1 alone and move the current level to 3.
    /// </summary>
    [Fact]
    public void Win_level_on_the_map_wins_the_flags_level_not_the_last_one_won()
    {
        // The map counts the player's level as the last one won; the flag stands on the next.
        Game(dev: true);
        MultiUserPlayerPrefs.SetInt("LevelStars_1", 2, true);
        MultiUserPlayerPrefs.SetInt("LevelMaxScore_1", 150, true);
        Enter(Scenes.Map);
        var lm = LevelsManager.Instance!;
        Assert.Equal(1, lm.currentUserLevel);
        Assert.Equal(2, DebugLevels.WinCurrent()?.number);
        Assert.Equal(2, MultiUserPlayerPrefs.GetInt("LevelStars_1", 0));
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("LevelStars_2", 0));
        Assert.Equal(3, lm.currentUserLevel);
    }

    /// <summary>
    /// The catalogue ends at 3, so level 4 does not exist. The tool returns null and must not write
    /// a key for it.
    /// </summary>
    [Fact]
    public void Win_level_past_the_last_level_changes_nothing()
    {
        Game(dev: true);
        LevelsManager.Instance!.currentUserLevel = 4;
        Assert.Null(DebugLevels.WinCurrent());
        Assert.Equal(4, LevelsManager.Instance.currentUserLevel);
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_4"));
    }

    /// <summary>
    /// The tool's score of 512 is below the stored 900, so the score stays while the stars still
    /// rise to 3.
    /// </summary>
    [Fact]
    public void A_tool_keeps_a_better_best_score()
    {
        Game(dev: true);
        MultiUserPlayerPrefs.SetInt("LevelMaxScore_1", 900, true);
        LevelsManager.Instance!.currentUserLevel = 1;
        DebugLevels.WinCurrent();
        Assert.Equal(900, MultiUserPlayerPrefs.GetInt("LevelMaxScore_1", 0));
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("LevelStars_1", 0));
    }

    /// <summary>
    /// The last level stays unwon so that there is a current level left to play: 4 of 5 get stars.
    /// </summary>
    [Fact]
    public void Win_all_wins_every_level_but_the_last_and_makes_it_current()
    {
        Game(dev: true, levels: 5);
        DebugLevels.WinAll();
        Assert.Equal(new[] { 3, 3, 3, 3, 0 }, Enumerable.Range(1, 5).Select(n => MultiUserPlayerPrefs.GetInt("LevelStars_" + n, 0)));
        Assert.Equal(5, LevelsManager.Instance!.currentUserLevel);
    }

    /// <summary>
    /// With 32 levels there are two beyond the limit of thirty: 31 has a record that must survive,
    /// and 32 has none and must not gain one. The gold shows that other player data is left alone.
    /// </summary>
    [Fact]
    public void Rank_up_asks_first_and_then_changes_only_the_first_thirty_levels()
    {
        var f = Game(dev: true, levels: 32);
        MultiUserPlayerPrefs.SetInt("Gold", 77, false);
        MultiUserPlayerPrefs.SetInt("LevelStars_31", 2, false);
        MultiUserPlayerPrefs.SetInt("LevelMaxScore_31", 140, true);
        Enter(Scenes.Map);
        var button = f.Host.World.Find("RankUpButton")!;
        f.Host.TapObject(button);
        f.Host.Step(3);

        // Asked, not done.
        var confirm = f.Host.World.FindObjectsOfType<ConfirmPopover>().Single();
        Assert.True(confirm.IsShown());
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("LevelStars_1", 0));

        // Gives the popover some frames on screen before its button is tapped.
        f.Host.Step(15);
        f.Host.TapObject(f.Host.World.Find("YesButton")!);
        f.Host.Step(3);
        Assert.All(Enumerable.Range(1, 30), n =>
        {
            Assert.Equal(3, MultiUserPlayerPrefs.GetInt("LevelStars_" + n, 0));
            Assert.Equal(512, MultiUserPlayerPrefs.GetInt("LevelMaxScore_" + n, 0));
        });
        Assert.Equal(2, MultiUserPlayerPrefs.GetInt("LevelStars_31", 0));
        Assert.Equal(140, MultiUserPlayerPrefs.GetInt("LevelMaxScore_31", 0));
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("LevelStars_32", 0));
        Assert.Equal(77, MultiUserPlayerPrefs.GetInt("Gold", 0));
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("AnimateMapProgression", 0));
    }

    /// <summary>
    /// Checks that the keys are absent, not just zero, so even writing a default value would count
    /// as a change.
    /// </summary>
    [Fact]
    public void Rank_up_said_no_to_changes_nothing()
    {
        var f = Game(dev: true, levels: 32);
        Enter(Scenes.Map);
        f.Host.TapObject(f.Host.World.Find("RankUpButton")!);
        f.Host.Step(15);
        f.Host.TapObject(f.Host.World.Find("NoButton")!);
        f.Host.Step(15);
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_1"));
        Assert.False(MultiUserPlayerPrefs.HasKey("AnimateMapProgression"));
    }

    /// <summary>
    /// Builds the button by hand, because a normal run never puts one on the map. OnTap is called
    /// directly, so the press surely reaches the button and the tool itself has to refuse.
    /// </summary>
    [Fact]
    public void A_tool_left_in_a_normal_run_does_nothing_when_pressed()
    {
        Game(dev: false);
        LevelsManager.Instance!.currentUserLevel = 1;
        var g = new GameObject("Stray");
        var b = g.AddComponent<DefaultButton>();
        g.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(1, 1);
        g.AddComponent<WinLevelDebugButton>();
        _f!.Host.Step(2);
        b.OnTap(g);
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_1"));
    }
}
