/*
 * Runs LevelsManager on in-memory catalogue texts and a test save, and checks how levels are read,
 * how stars and best scores are stored, and how progress in an older format is moved over. The
 * constructor points the manager's static hooks at fields of the test instance, so a test changes
 * a text, the event id or the event type and then reads the levels again. Results are judged by
 * the level records, by the keys in MultiUserPlayerPrefs and by the reports in the saved game's
 * Bugs. Because the hooks are static they would outlive a test, so Dispose resets them.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Foundation.Save;
using Lexitide.Level;

namespace Lexitide.Tests.Level;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the fields below start fresh
/// every time.
/// </summary>
public sealed class LevelsManagerTests : IDisposable
{
    /// <summary>
    /// The flags are joined by dashes, so splitting a line at its commas leaves them together as
    /// the single field 12.
    /// </summary>
    const string Flags = "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1";

    /// <summary>
    /// Builds 18 comma-separated fields; number 2 gives "2,0,2.5,0,300,600,900,12,...", with the
    /// type in field 3 and the grid size 5 in field 13.
    /// </summary>
    static string Line(int number, int type = 0) => $"{number},0,{number}.5,{type},300,600,900,12,0,0,0,0,{Flags},5,1,0,1,0";

    // Three levels after the header.
    static readonly string Catalogue = "header\n" + Line(1) + "\n" + Line(2) + "\n" + Line(3) + "\n";

    /// <summary>
    /// Field initializers run before the constructor body, so the saved game exists by the time
    /// MultiUserPlayerPrefs.Init is called.
    /// </summary>
    readonly SavedGame _game = new();
    readonly Dictionary<string, string> _files = new();
    /// <summary>
    /// Holds the configuration requests in order, so a test can prove which copies were read and
    /// that no further one was.
    /// </summary>
    readonly List<string> _asked = new();
    /// <summary>
    /// Prefixes the event progress keys: "evA" and level 3 give "evA_EventLevelStars_3".
    /// </summary>
    string? _eventId = "evA";
    int _eventType = 1;

    public LevelsManagerTests()
    {
        MultiUserPlayerPrefs.Init();
        _files["levelsConfig"] = Catalogue;
        // The request is noted before the lookup, so a read that finds nothing still shows up in
        // the list.
        LevelsManager.ReadConfig = (name, builtin) =>
        {
            _asked.Add(builtin ? name + " (built-in)" : name);
            return _files.TryGetValue(builtin ? name + "@builtin" : name, out var t) ? t : null;
        };
        // Both lambdas read the fields when called, which lets a test switch the event after the
        // manager has already been used.
        LevelsManager.CurrentEventId = () => _eventId;
        LevelsManager.CurrentEventType = () => _eventType;
    }

    public void Dispose()
    {
        LevelsManager.ResetHooks();
        _game.Dispose();
    }

    static LevelsManager Manager => LevelsManager.Instance!;

    /// <summary>
    /// A missing key also reads as 0, so tests that must tell "never stored" from "stored as 0" ask
    /// HasKey instead.
    /// </summary>
    static int Stored(string key) => MultiUserPlayerPrefs.GetInt(key, 0);

    // ---- catalogues ----

    [Fact]
    public void The_main_catalogue_gives_its_levels_in_order_with_their_stored_progress()
    {
        MultiUserPlayerPrefs.SetInt("LevelStars_2", 3, false);
        MultiUserPlayerPrefs.SetInt("LevelMaxScore_2", 1250, true);

        var levels = Manager.levels;

        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.number));
        // Only level 2 has stored keys; its neighbours must read as zero and not pick up its
        // values.
        Assert.Equal(new[] { (0, 0), (3, 1250), (0, 0) }, levels.Select(l => (l.stars, l.maxScore)));
        Assert.All(levels, l => Assert.False(l.isEvent));
    }

    /// <summary>
    /// In the third row a level line does follow, but the empty second line ends the catalogue
    /// before it. The null row stands for a configuration that is not there at all.
    /// </summary>
    [Theory]
    [InlineData("header")]
    [InlineData("header\n")]
    [InlineData("header\n\n" + "1,0,0,0,300,600,900,12,0,0,0,0,0-1,5,1,0,1,0")]
    [InlineData("")]
    [InlineData(null)]
    public void A_main_catalogue_without_a_level_line_falls_back_to_the_built_in_copy(string? stored)
    {
        if (stored is null) _files.Remove("levelsConfig"); else _files["levelsConfig"] = stored;
        _files["levelsConfig@builtin"] = "header\n" + Line(1) + "\n" + Line(2);

        var levels = Manager.levels;

        Assert.Equal(2, levels.Count);
        // Comparing the whole list proves the order, stored copy first, and that each copy was
        // read just once.
        Assert.Equal(new[] { "levelsConfig", "levelsConfig (built-in)" }, _asked);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Lines_end_with_either_line_ending_and_an_empty_line_ends_the_catalogue(string end)
    {
        // Level 3 stands behind the empty line and must not appear. With "\r\n" the pair has to
        // count as one line end; taken as two, it would put an empty line right after the header
        // and no level would be read.
        _files["levelsConfig"] = "header" + end + Line(1) + end + Line(2) + end + end + Line(3) + end;

        Assert.Equal(new[] { 1, 2 }, Manager.levels.Select(l => l.number));
    }

    /// <summary>
    /// Types 2 and 3 append their number to the name; 0, 1 and the negative type all use the plain
    /// event catalogue.
    /// </summary>
    [Theory]
    // event type -> catalogue read
    [InlineData(0, "levelsConfigEvent")]
    [InlineData(1, "levelsConfigEvent")]
    [InlineData(2, "levelsConfigEvent2")]
    [InlineData(3, "levelsConfigEvent3")]
    [InlineData(-4, "levelsConfigEvent")]
    public void The_event_type_picks_the_event_catalogue(int type, string name)
    {
        _eventType = type;
        _files[name] = Catalogue;

        var levels = Manager.levelsEvent;

        Assert.Equal(new[] { name }, _asked);
        Assert.Equal(3, levels.Count);
        Assert.All(levels, l => Assert.True(l.isEvent));
    }

    [Fact]
    public void An_event_catalogue_without_levels_has_no_built_in_fallback()
    {
        _files["levelsConfigEvent"] = "header";
        // A usable built-in copy is provided on purpose: a fallback would then return three levels
        // and add a second request.
        _files["levelsConfigEvent@builtin"] = Catalogue;

        Assert.Empty(Manager.levelsEvent);
        Assert.Equal(new[] { "levelsConfigEvent" }, _asked);
    }

    [Fact]
    public void A_line_that_cannot_be_read_keeps_its_place_and_the_report_names_its_line()
    {
        _files["levelsConfig"] = "header\n" + Line(1) + "\n2,0,0,0,3x0\n" + Line(3);

        var levels = Manager.levels;

        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.number));
        // The broken line has no grid fields, so 5 and 1 are the values a record holds without
        // them. Keeping such a record in place leaves level 3 at index 2.
        Assert.Equal((5, 1), (levels[1].gridSize, levels[1].numGrids));
        Assert.Contains(", Line: 3, Stacktrace: ", Assert.Single(_game.Bugs));
    }

    [Fact]
    public void A_failing_configuration_service_is_reported_and_the_built_in_copy_read()
    {
        // Replaces the constructor's hook, so only the built-in request succeeds and the exception
        // must be caught inside the manager.
        LevelsManager.ReadConfig = (name, builtin) => builtin ? Catalogue : throw new IOException("disk gone");

        Assert.Equal(3, Manager.levels.Count);
        Assert.Contains("[LevelsManager] GetConfig: levelsConfig", Assert.Single(_game.Bugs));
    }

    /// <summary>
    /// Only the presence of text on the second line counts: "x" passes though it is no level, while
    /// "header\n\nlevel" fails because its text stands on the third line.
    /// </summary>
    [Theory]
    [InlineData("header\n1", true)]
    [InlineData("header\r\nx", true)]
    [InlineData("header", false)]
    [InlineData("header\n\nlevel", false)]
    [InlineData("", false)]
    public void A_catalogue_text_is_valid_when_its_second_line_holds_something(string text, bool valid)
    {
        Assert.Equal(valid, LevelsManager.IsLevelStringValid(text));
    }

    // ---- progress ----

    [Fact]
    public void A_won_main_level_stores_its_stars_and_best_score_and_is_reported_outside()
    {
        var reported = new List<int>();
        var scoreSteps = 0;
        LevelsManager.ReportProgress = reported.Add;
        LevelsManager.SaveUserScore = level => ScoreStep(() => scoreSteps++);
        var won = Manager.levels[1];
        won.stars = 2;
        won.maxScore = 740;

        Manager.SaveLevel(won);
        // The score saving is a coroutine, so the host has to run some frames before its second
        // half is reached.
        _game.Host.Step(3);

        Assert.Equal((2, 740), (Stored("LevelStars_2"), Stored("LevelMaxScore_2")));
        Assert.Equal(new[] { 2 }, reported);
        // One tick comes before the yield and one after, so a count of 1 would mean the coroutine
        // was started but never resumed.
        Assert.Equal(2, scoreSteps);
        Assert.Equal((2, 740), (Manager.levels[1].stars, Manager.levels[1].maxScore));
        // After the restart the values must come from the save file, which proves that SaveLevel
        // did more than change them in memory.
        _game.Restart();
        Assert.Equal((2, 740), (Stored("LevelStars_2"), Stored("LevelMaxScore_2")));
    }

    static System.Collections.IEnumerator ScoreStep(Action tick)
    {
        tick();
        yield return null;
        tick();
    }

    [Fact]
    public void A_won_event_level_stores_only_the_event_progress()
    {
        var reported = new List<int>();
        LevelsManager.ReportProgress = reported.Add;
        // Both hooks write to the same list, with -1 standing for a score upload, so one
        // empty-list check covers them both.
        LevelsManager.SaveUserScore = _ => { reported.Add(-1); return null; };
        _files["levelsConfigEvent"] = Catalogue;
        var won = Manager.levelsEvent[2];
        won.stars = 3;
        won.maxScore = 900;

        Manager.SaveLevel(won);

        Assert.Equal((3, 900), (Stored("evA_EventLevelStars_3"), Stored("evA_EventLevelMaxScore_3")));
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_3"));
        Assert.Empty(reported);
        Assert.Equal((3, 900), (Manager.levelsEvent[2].stars, Manager.levelsEvent[2].maxScore));
    }

    [Fact]
    public void Event_progress_belongs_to_its_event()
    {
        _files["levelsConfigEvent"] = Catalogue;
        var won = Manager.levelsEvent[0];
        won.stars = 1;
        won.maxScore = 320;
        Manager.SaveLevelEvent(won);

        // The same level numbers are now looked up under "evB_", where nothing is stored, so the
        // win recorded under "evA_" must not show.
        _eventId = "evB";

        Assert.All(Manager.levelsEvent, l => Assert.Equal((0, 0), (l.stars, l.maxScore)));
        Assert.Equal((0, 0), (Manager.levels[0].stars, Manager.levels[0].maxScore));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_current_event_event_progress_is_neither_read_nor_stored(string? id)
    {
        // An empty id would build keys that start with "_EventLevel". Planting such a star value
        // reveals a read that ignores the missing event.
        MultiUserPlayerPrefs.SetInt("_EventLevelStars_1", 3, true);
        _eventId = id;
        _files["levelsConfigEvent"] = Catalogue;
        var level = Manager.levelsEvent[0];
        level.stars = 2;
        level.maxScore = 500;

        Manager.SaveLevelEvent(level);

        Assert.Equal((0, 0), (Manager.levelsEvent[0].stars, Manager.levelsEvent[0].maxScore));
        // Checks the score key because the test itself planted the star key, whose presence would
        // prove nothing.
        Assert.False(MultiUserPlayerPrefs.HasKey("_EventLevelMaxScore_1"));
    }

    /// <summary>
    /// The numbers from the checkpoint up to and including the first argument are cleared: 7 and 6
    /// clear 6 and 7, while 4 and 6 give an empty range and clear nothing.
    /// </summary>
    [Theory]
    // from, checkpoint -> event levels cleared (of 0..10, all stored first)
    [InlineData(7, 6, new[] { 6, 7 })]
    [InlineData(4, 6, new int[0])]
    [InlineData(3, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(8, 6, new[] { 6, 7, 8 })]
    [InlineData(5, 5, new[] { 5 })]
    public void The_event_resets_to_a_checkpoint(int from, int checkpoint, int[] cleared)
    {
        for (int n = 0; n <= 10; n++)
        {
            // Every stored value is above zero, even the score 100 of number 0, so a 0 read back
            // later can only mean that the entry was cleared.
            MultiUserPlayerPrefs.SetInt("evA_EventLevelStars_" + n, 2, false);
            MultiUserPlayerPrefs.SetInt("evA_EventLevelMaxScore_" + n, 100 + n, false);
        }
        MultiUserPlayerPrefs.Save();

        Manager.RemoveLevelEventAt(from, checkpoint);
        // Restarting makes the check read the save file, so a reset that only touched memory would
        // fail.
        _game.Restart();

        // Despite its name, this collects the numbers that were cleared, not those that remain.
        var left = Enumerable.Range(0, 11).Where(n => Stored("evA_EventLevelMaxScore_" + n) == 0).ToArray();
        Assert.Equal(cleared, left);
        Assert.Equal(cleared, Enumerable.Range(0, 11).Where(n => Stored("evA_EventLevelStars_" + n) == 0));
    }

    [Fact]
    public void The_event_reset_of_a_level_record_uses_its_number()
    {
        _files["levelsConfigEvent"] = Catalogue;
        MultiUserPlayerPrefs.SetInt("evA_EventLevelMaxScore_3", 300, true);
        MultiUserPlayerPrefs.SetInt("evA_EventLevelMaxScore_1", 100, true);

        // Index 2 holds level number 3, so the range is 2 to 3. Using the index instead would
        // clear only number 2 and leave the 300 in place. Level 1 lies below the checkpoint and
        // keeps its 100.
        Manager.RemoveLevelEventAt(Manager.levelsEvent[2], 2);

        Assert.Equal((0, 100), (Stored("evA_EventLevelMaxScore_3"), Stored("evA_EventLevelMaxScore_1")));
    }

    [Fact]
    public void The_stars_of_the_main_map_add_up()
    {
        MultiUserPlayerPrefs.SetInt("LevelStars_1", 3, false);
        MultiUserPlayerPrefs.SetInt("LevelStars_3", 2, false);
        MultiUserPlayerPrefs.SetInt("evA_EventLevelStars_2", 3, true);

        // 3 + 2 from the main map; counting the event's stars as well would give 8.
        Assert.Equal(5, Manager.GetNumStars());
    }

    [Fact]
    public void The_run_time_state_starts_empty_and_is_kept()
    {
        Assert.Equal((0, false), (Manager.currentUserLevel, Manager.eventComplete));
        Assert.Null(Manager.selectedLevel);
        var level = Manager.levels[1];

        Manager.selectedLevel = level;

        Assert.Same(level, LevelsManager.Instance!.selectedLevel);
    }

    // ---- old progress ----

    [Fact]
    public void Old_progress_moves_into_the_save_store_once()
    {
        var prefs = _game.Prefs;
        // Old entries are keyed by the bare level number, and the last two fields are stars and
        // best score whatever the length: ten fields here give 2 and 350, four fields for level 2
        // give 3 and 900.
        prefs.SetString("1", "1,0,0,0,300,600,900,12,2,350");
        prefs.SetString("2", "2,5,3,900");
        prefs.SetString("4", "4,1,1");

        // The result is dropped because reading the levels is what sets off the move.
        _ = Manager.levels;

        Assert.Equal((2, 350, 3, 900), (Stored("LevelStars_1"), Stored("LevelMaxScore_1"), Stored("LevelStars_2"), Stored("LevelMaxScore_2")));
        Assert.False(prefs.HasKey("1"));
        Assert.False(prefs.HasKey("2"));
        // The catalogue ends at level 3, so the entry of number 4 is neither moved nor deleted.
        Assert.True(prefs.HasKey("4"));
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_4"));
        Assert.Equal(1, prefs.GetInt("CheckedForOldData"));
        Assert.Equal((2, 350), (Manager.levels[0].stars, Manager.levels[0].maxScore));

        // This entry would be valid, but the flag set by the first pass keeps later reads from
        // looking for old data again.
        prefs.SetString("3", "3,1,700");
        _ = Manager.levels;
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_3"));
    }

    [Theory]
    [InlineData("no progress")]
    [InlineData("1,2,x")]
    [InlineData("1,two,350")]
    [InlineData("")]
    public void An_unreadable_old_entry_is_reported_and_kept_and_the_rest_moves(string text)
    {
        var prefs = _game.Prefs;
        prefs.SetString("1", text);
        prefs.SetString("2", "2,1,450");

        _ = Manager.levels;
        // The second read shows that the entry is not reported again: the last check allows
        // exactly one report.
        _ = Manager.levels;

        Assert.Equal((1, 450), (Stored("LevelStars_2"), Stored("LevelMaxScore_2")));
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_1"));
        Assert.Equal(text, prefs.GetString("1"));
        Assert.Equal(1, prefs.GetInt("CheckedForOldData"));
        Assert.Contains("[LevelsManager] CheckForOldData: the old progress of level 1", Assert.Single(_game.Bugs));
    }

    [Fact]
    public void Old_progress_stays_in_the_preferences_until_the_save_file_holds_it()
    {
        var prefs = _game.Prefs;
        prefs.SetString("1", "1,3,800");
        _game.Restart(init: false); // the store has not read its file: nothing can be written

        _ = Manager.levels;

        // Neither the entry is removed nor the flag set while the store cannot write, so the
        // progress is not lost and a later read tries again.
        Assert.True(_game.Prefs.HasKey("1"));
        Assert.False(_game.Prefs.HasKey("CheckedForOldData"));

        MultiUserPlayerPrefs.Init();
        _ = Manager.levels;

        Assert.False(_game.Prefs.HasKey("1"));
        _game.Restart();
        Assert.Equal((3, 800), (Stored("LevelStars_1"), Stored("LevelMaxScore_1")));
    }

    /// <summary>
    /// Both of the last two fields must parse as integers. "350" has only one field and "2," has an
    /// empty last one, so both give no record, while signs are accepted and a negative star count
    /// passes unchanged.
    /// </summary>
    [Theory]
    // old entry -> stars, best score (null: none)
    [InlineData("1,0,0,2,350", 2, 350)]
    [InlineData("2,900", 2, 900)]
    [InlineData("-1,+7", -1, 7)]
    [InlineData("350", null, null)]
    [InlineData("2,", null, null)]
    public void An_old_entry_carries_stars_and_best_score_in_its_last_two_fields(string text, int? stars, int? best)
    {
        var old = LevelData.DeserializeOldData(text);

        Assert.Equal(stars, old?.stars);
        Assert.Equal(best, old?.maxScore);
    }
}
