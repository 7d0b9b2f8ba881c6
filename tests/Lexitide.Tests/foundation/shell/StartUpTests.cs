/*
 * Boots the game in a headless host and checks the order of the start-up, the loading screen, the
 * way from home to level, map and quitting, and the language option. Boot resets the static hooks,
 * adds listeners that write message names to a shared trace, and then builds the fixture, which
 * runs the start-up. Tests compare that trace and the home screen's list of steps with the
 * expected order, stepping the host where something needs frames. Dispose takes the listeners off
 * again, because the messenger is static and outlives a test.
 */
using Lexitide.Board;
using Lexitide.Config;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level.End;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Foundation.Shell;

/// <summary>The whole game booted headless: the start-up, the home screen and Play.</summary>
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// Holds the messages heard, in the order they came. Boot's listeners fill it, so a comparison
    /// with the whole list also proves that none of them came twice.
    /// </summary>
    readonly List<string> _trace = new();
    /// <summary>
    /// One action per added listener, run by Dispose.
    /// </summary>
    readonly List<Action> _undo = new();
    /// <summary>
    /// Stays null until Boot returns from the fixture's constructor, so code passed as the before
    /// action cannot use it.
    /// </summary>
    ShellFixture? _f;

    void Trace(string name)
    {
        // The delegate is kept in a variable so that the very same one is added and later removed.
        Callback c = () => _trace.Add(name);
        Messenger.AddListener(name, c);
        _undo.Add(() => Messenger.RemoveListener(name, c));
    }

    /// <summary>
    /// Starts the game once for a test. The before action is the place to fill hooks: it runs after
    /// the resets here, which would wipe anything set earlier, and ahead of the start-up steps that
    /// call the hooks.
    /// </summary>
    ShellFixture Boot(Action? before = null, GameOptions? options = null)
    {
        LevelCatalogueLink.Reset();
        StartUpHooks.Reset();
        // This message carries a number, so it needs its own listener type and goes into the trace
        // as, for example, "FTUEStep 4".
        Callback<int> ftue = v => _trace.Add("FTUEStep " + v);
        Messenger.AddListener(HomeUIManager.FtueStepMessage, ftue);
        _undo.Add(() => Messenger.RemoveListener(HomeUIManager.FtueStepMessage, ftue));
        foreach (var n in new[] { LoadingManager.LevelLoadedMessage, LoadingManager.HidingMessage, LoadingManager.HiddenMessage, "LiveSpent" }) Trace(n);
        // Comes last because the start-up already broadcasts while the fixture is being built.
        // Listeners added afterwards would miss "FTUEStep 1".
        _f = new ShellFixture(boot: true, before, options);
        return _f;
    }

    public void Dispose()
    {
        foreach (var u in _undo) u();
        _f?.Dispose();
        // The path is static, so a missing folder set by one test would otherwise reach the next
        // boot.
        AppVersion.pathToVersionFile = null!;
    }

    HomeUIManager Home => GameObject.FindObjectOfType<HomeUIManager>()!;

    [Fact]
    public void The_start_up_reads_the_save_store_first_and_announces_the_first_time_steps_in_order()
    {
        var f = Boot();
        Assert.Equal("MultiUserPlayerPrefs.Init", Home.StepsRun[0]);
        // Just the named steps are compared, so a new step elsewhere in the start-up does not
        // break this test, while a change in the order of these five does.
        Assert.Equal(new[] { "MultiUserPlayerPrefs.Init", "WordsManager.Init", "TargetFrameRate", "FTUEStep 1", "AppVersion.LoadVersion" },
            Home.StepsRun.Where(s => s is "MultiUserPlayerPrefs.Init" or "WordsManager.Init" or "TargetFrameRate" or "FTUEStep 1" or "AppVersion.LoadVersion"));
        Assert.Equal(30, Time.targetFrameRate);
        // The dictionary loads over the first frames.
        f.Host.StepUntil(() => _trace.Contains(LoadingManager.LevelLoadedMessage), 30);
        Assert.Equal(new[] { "FTUEStep 1", LoadingManager.LevelLoadedMessage, "FTUEStep 4" }, _trace);
    }

    [Fact]
    public void No_manager_is_made_before_the_save_store_is_read()
    {
        // The capture has to be open before the boot, since the lines looked for are written
        // during it.
        using var log = new LogCapture();
        Boot();
        var lines = log.Lines.Select(l => l.text).ToList();
        int read = lines.FindIndex(l => l.StartsWith("[MultiUserPlayerPrefs] Init: the save store is read", StringComparison.Ordinal));
        // FindIndex gives -1 when no line matches. Without this check Take(-1) would be empty and
        // the next assertion would pass without proving anything.
        Assert.True(read >= 0, "the save store was never read");
        Assert.DoesNotContain(lines.Take(read), l => l.StartsWith("[Singleton] made ", StringComparison.Ordinal));
        // The managers of the start-up do come, after it.
        Assert.Contains("[Singleton] made LocalizationManager", lines.Skip(read));
    }

    [Fact]
    public void Managers_of_later_parts_are_reached_in_their_place_once_they_fill_their_hook()
    {
        var order = new List<string>();
        Boot(() =>
        {
            StartUpHooks.AnalyticsInit = () => order.Add("analytics");
            StartUpHooks.WordsInit = () => order.Add("words");
            StartUpHooks.PowerUpsInit = () => order.Add("power-ups");
            StartUpHooks.LocalNotificationsInit = () => order.Add("notifications");
            StartUpHooks.InAppsReach = () => order.Add("in-apps");
        });
        // The in-app manager comes with the app version, read before the notifications start.
        Assert.Equal(new[] { "analytics", "words", "power-ups", "in-apps", "notifications" }, order);
        // The dictionary has not said it is in: the loading screen stays.
        Assert.DoesNotContain(LoadingManager.LevelLoadedMessage, _trace);
    }

    [Fact]
    public void A_dictionary_that_is_in_at_once_still_lifts_the_loading_screen_after_the_first_time_step()
    {
        // The hook answers inside the start-up itself, before "FTUEStep 1" is announced. The trace
        // shows that the early answer is kept and acted on after that step, not lost or handled
        // too soon.
        Boot(() => StartUpHooks.WordsInit = () => Messenger.Broadcast(HomeUIManager.WordsLoadedMessage));
        Assert.Equal(new[] { "FTUEStep 1", LoadingManager.LevelLoadedMessage, "FTUEStep 4" }, _trace);
    }

    [Fact]
    public void A_dictionary_that_comes_later_lifts_the_screen_when_it_arrives_once()
    {
        // An empty hook takes the place of the real dictionary load, so the loaded message comes
        // only when the test sends it.
        var f = Boot(() => StartUpHooks.WordsInit = () => { });
        f.Host.Step(10);
        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
        // The repeat must change nothing: a second lift of the screen would add entries to the
        // trace.
        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
        Assert.Equal(new[] { "FTUEStep 1", LoadingManager.LevelLoadedMessage, "FTUEStep 4" }, _trace);
    }

    [Fact]
    public void The_home_screen_shows_at_the_minimum_time_after_launch()
    {
        var f = Boot();
        Assert.True(LoadingManager.Instance!.IsCovering);
        Assert.True(f.Host.StepUntil(() => _trace.Contains(LoadingManager.HidingMessage), 200));
        // The screen hides at about 3 s. The range leaves room for roughly one frame of 1/30 s,
        // because hiding can begin only on a frame.
        Assert.InRange(Time.realtimeSinceStartup, 2.99f, 3.05f);
        Assert.True(f.Host.StepUntil(() => _trace.Contains(LoadingManager.HiddenMessage), 60));
        Assert.False(LoadingManager.Instance.IsCovering);
    }

    [Theory]
    // stars of level 1, scene Play opens, level 1 selected
    [InlineData(0, Scenes.Game, true)]
    [InlineData(1, Scenes.Map, false)]
    [InlineData(3, Scenes.Map, false)]
    public void Play_opens_level_1_on_a_fresh_install_and_the_map_once_it_has_a_star(int stars, string scene, bool selected)
    {
        // Notes whether Play asked for level 1 to be selected, which should happen only with no
        // stars.
        bool selectedFirst = false;
        var f = Boot(() =>
        {
            LevelCatalogueLink.FirstLevelStars = () => stars;
            LevelCatalogueLink.SelectFirstLevel = () => selectedFirst = true;
        });
        // The cover has to be gone before the tap, so that the button is what the tap reaches.
        f.Host.StepUntil(() => _trace.Contains(LoadingManager.HiddenMessage), 200);
        f.Host.TapObject(GameObject.Find("PlayButton")!);
        Assert.True(f.Host.StepUntil(() => f.Host.World.ActiveSceneName == scene, 100));

        Assert.Equal(selected, selectedFirst);
        Assert.Contains("FTUEStep 5", _trace);
        // Opening a scene from the home screen must not cost a life. Boot listens for this
        // message, so its absence from the trace means something.
        Assert.DoesNotContain("LiveSpent", _trace);
        Assert.Equal(scene, LoadingManager.Instance!.loadedLevel);
    }

    [Fact]
    public void From_the_level_escape_opens_the_pause_whose_leave_button_goes_to_the_map_and_there_asks_before_quitting()
    {
        var f = Boot();
        f.Host.StepUntil(() => _trace.Contains(LoadingManager.HiddenMessage), 200);
        f.Host.TapObject(GameObject.Find("PlayButton")!);
        f.Host.StepUntil(() => f.Host.World.ActiveSceneName == Scenes.Game, 100);
        // The scene changes while the loading screen still covers it, so the scene name alone is
        // not enough to go on: the test also waits for the cover to lift before it presses Back.
        f.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 200);
        f.Host.Press(GameKey.Back);
        // Fifteen frames, half a second, give the popover time to open.
        f.Host.Step(15);
        var pause = GameObject.Find("PausePopover")!.GetComponent<PausePopover>()!;
        Assert.True(pause.IsShown());
        // The first Back only opens the pause and leaves the scene as it is.
        Assert.Equal(Scenes.Game, f.Host.World.ActiveSceneName);

        f.Host.TapObject(pause.gameObject.FindChild("LeaveButton")!);
        Assert.True(f.Host.StepUntil(() => f.Host.World.ActiveSceneName == Scenes.Map, 100));
        f.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 200);

        // The same key has another meaning on the map: it opens the question about quitting, and
        // only its button asks the host to quit.
        f.Host.Press(GameKey.Back);
        f.Host.Step(15);
        Assert.True(ExitPopover.Instance!.IsShown());
        f.Host.TapObject(GameObject.Find("QuitButton")!);
        f.Host.Step();
        Assert.True(f.Host.World.QuitRequested);
    }

    [Fact]
    public void The_reset_button_deletes_every_saved_key()
    {
        Boot();
        MultiUserPlayerPrefs.SetInt("gold", 50, true);
        Home.OnClickResetButton();
        Assert.False(MultiUserPlayerPrefs.HasKey("gold"));
    }

    [Fact]
    public void The_texts_are_read_before_the_dictionary_and_the_fresh_configuration_and_letter_tables_follow_the_version()
    {
        Boot();
        // The filter keeps the seven steps whose order matters here and drops the rest, as in the
        // first test.
        var steps = Home.StepsRun.Where(s => s is "MultiUserPlayerPrefs.Init" or "LocalizationManager.Init" or "WordsManager.Init" or "FTUEStep 1"
            or "AppVersion.LoadVersion" or "ConfigFilesManager.UpdateAll" or "DifficultyManager.Init");
        Assert.Equal(new[]
        {
            "MultiUserPlayerPrefs.Init", "LocalizationManager.Init", "WordsManager.Init", "FTUEStep 1",
            "AppVersion.LoadVersion", "ConfigFilesManager.UpdateAll", "DifficultyManager.Init",
        }, steps);
        Assert.NotEmpty(DifficultyManager.Instance!.difficulties);
        Assert.Equal("1.0.0", AppVersion.appVersion?.Trim());
        Assert.Equal("Play", LocalizationManager.Instance!.GetText("PLAY_BUTTON"));
        // The refresh asked every configuration file, so each one is in memory from now on.
        Assert.All(ConfigFilesManager.Files, file => Assert.True(ConfigFilesManager.Instance!.Cache.ContainsKey(file.name), file.name));
    }

    [Fact]
    public void An_unreadable_version_file_still_refreshes_the_configuration_and_builds_the_letter_tables()
    {
        var bugs = new List<string>();
        // Kept in a variable for the same reason as in Trace, and added before the boot because
        // the failed read is reported during it.
        Callback<string> bug = b => bugs.Add(b);
        Messenger.AddListener("BugDetected", bug);
        _undo.Add(() => Messenger.RemoveListener("BugDetected", bug));
        bool tables = false;
        Boot(() =>
        {
            // The fresh Guid makes sure that the folder does not exist, so the read fails on each
            // machine and each run.
            AppVersion.pathToVersionFile = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "AppVersion.txt");
            StartUpHooks.LetterTablesInit = () => tables = true;
        });
        // The dictionary loads over a few frames before the home screen is announced.
        Assert.True(_f!.Host.StepUntil(() => _trace.Contains("FTUEStep 4"), 120));
        Assert.True(tables);
        // A failed read leaves an empty text, not null, and the later steps still run.
        Assert.Equal("", AppVersion.appVersion);
        Assert.Contains("ConfigFilesManager.UpdateAll", Home.StepsRun);
        Assert.Contains(bugs, b => b.Contains("AppVersion.txt", StringComparison.Ordinal));
        // The dictionary loads over the first frames.
        _f!.Host.StepUntil(() => _trace.Contains(LoadingManager.LevelLoadedMessage), 30);
        Assert.Equal(new[] { "FTUEStep 1", LoadingManager.LevelLoadedMessage, "FTUEStep 4" }, _trace);
    }

    [Theory]
    // --language, text of the Play button
    [InlineData("ES", "Jugar")]
    [InlineData("de", "Spielen")]
    [InlineData("ZH", "Play")]
    [InlineData("XX", "Play")]
    public void The_language_option_picks_the_first_language_of_a_fresh_install(string language, string play)
    {
        // The rows show that case does not matter ("de" works like "DE") and that ZH and XX both
        // end up with the English text.
        var f = Boot(options: GameOptions.Parse(new[] { "--language", language }));
        f.Host.StepUntil(() => _trace.Contains(LoadingManager.HiddenMessage), 200);
        Assert.Contains(play, f.Host.Texts);
    }

    [Fact]
    public void The_language_option_wins_for_its_run_and_leaves_the_stored_choice_alone()
    {
        // The three boots share one data folder, which makes them runs of the same install. FR is
        // given on the first run, IT on the second and nothing on the third.
        var dir = Path.Combine(Path.GetTempPath(), "lexitide-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new ShellFixture(boot: true, options: GameOptions.Parse(new[] { "--data-dir", dir, "--language", "FR" }));
            // Each fixture is closed before the next starts, since the game's state is static and
            // only one host should be alive.
            first.Dispose();
            var asked = new ShellFixture(boot: true, options: GameOptions.Parse(new[] { "--data-dir", dir, "--language", "IT" }));
            asked.Host.Step(60);
            Assert.Contains("Gioca", asked.Host.Texts);
            // Read while the second run is still open: the screen says IT, yet the store keeps FR.
            Assert.Equal("FR", MultiUserPlayerPrefs.GetString(LocalizationManager.LanguageKey));
            asked.Dispose();
            var f = Boot(options: GameOptions.Parse(new[] { "--data-dir", dir }));
            f.Host.StepUntil(() => _trace.Contains(LoadingManager.HiddenMessage), 200);
            // With no option given, the third run has only the stored FR to go by.
            Assert.Contains("Jouer", f.Host.Texts);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // what the program is given -> the language asked, the errors
    [InlineData("--language DE", "DE", "")]
    [InlineData("-- --language DE", "DE", "")]
    [InlineData("--language", null, "")]
    [InlineData("--langauge DE", null, "unknown option --langauge; unknown option DE")]
    public void Options_are_read_after_the_separator_of_dotnet_run_too(string args, string? language, string errors)
    {
        // Split turns a row into the argument array. A "--language" with nothing after it gives no
        // language and no error, while a misspelt option makes two errors, because its value is
        // then read as an option too.
        var o = GameOptions.Parse(args.Split(' '));
        Assert.Equal(language, o.Language);
        Assert.Equal(errors, string.Join("; ", o.Errors));
    }
}
