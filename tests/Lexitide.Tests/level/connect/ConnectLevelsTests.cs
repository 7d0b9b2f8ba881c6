/*
 * Checks how the connect mode's level JSON becomes a table of levels per language, and how the
 * manager picks the playable levels of a language. Most tests parse into a table of their own; the
 * last fills the manager's. A broken level is reported and the list goes on, while a file of the
 * wrong shape throws to the caller. The fixture listens for bug reports, so it must exist before
 * anything is read.
 */
using Lexitide.Level.Connect;

namespace Lexitide.Tests.Level.Connect;

public sealed class ConnectLevelsTests : IDisposable
{
    readonly ConnectFixture _f = new();
    public void Dispose() => _f.Dispose();

    static Dictionary<string, List<ConnectLevelData>> Read(string json)
    {
        var table = new Dictionary<string, List<ConnectLevelData>>();
        ConnectLevelsManager.Read(json, table);
        return table;
    }

    /// <summary>
    /// Absent members get defaults: 1 word needed, or the letters "error". A member that is present
    /// but unreadable stops the reading and keeps what came before it: "many" leaves 4 and "sea"
    /// with 0 words needed, while "first" leaves nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "level": 4, "letters": "sea", "wordsNeeded": 2 }""", 4, "sea", 2, false)]
    [InlineData("""{ "level": 4, "letters": "sea" }""", 4, "sea", 1, false)]
    [InlineData("""{ "level": 4, "wordsNeeded": 2 }""", 4, "error", 2, false)]
    [InlineData("""{ "level": 4.0, "letters": "sea", "wordsNeeded": "3" }""", 4, "sea", 3, false)]
    [InlineData("""{ "level": 4, "letters": "sea", "wordsNeeded": "many" }""", 4, "sea", 0, true)]
    [InlineData("""{ "level": "first", "letters": "sea", "wordsNeeded": 2 }""", 0, "", 0, true)]
    [InlineData("""{ "level": 4, "letters": null, "wordsNeeded": 2 }""", 4, "", 0, true)]
    [InlineData("""[ "not", "an", "object" ]""", 0, "", 0, true)]
    public void A_level_object_reads_with_its_defaults_and_a_broken_one_reports_itself(string element, int number, string letters, int needed, bool reported)
    {
        // The sound level after the tested one proves that a broken element does not end the list
        // or shift its neighbours.
        var levels = Read("""{ "EN": [ """ + element + """, { "level": 9, "letters": "tide", "wordsNeeded": 1 } ] }""")["EN"];
        Assert.Equal((number, letters, needed), (levels[0].levelNumber, levels[0].letters, levels[0].wordsNeeded));
        Assert.Equal(reported, _f.Bugs.Any(b => b.StartsWith("[ConnectLevelData] Stacktrace: ", StringComparison.Ordinal)));
        Assert.Equal((9, "tide", 1), (levels[1].levelNumber, levels[1].letters, levels[1].wordsNeeded));
    }

    [Fact]
    public void An_empty_list_gives_a_language_without_levels_and_reading_twice_gives_the_same_table()
    {
        var table = new Dictionary<string, List<ConnectLevelData>>();
        const string json = """{ "EN": [ { "level": 1, "letters": "sea", "wordsNeeded": 2 } ], "DA": [] }""";
        ConnectLevelsManager.Read(json, table);
        // The second reading must replace the list of "EN"; appending to it would leave two
        // levels.
        ConnectLevelsManager.Read(json, table);
        Assert.Single(table["EN"]);
        Assert.Empty(table["DA"]);
        Assert.Equal(2, table.Count);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("""{ "EN": 3 }""")]
    [InlineData("not json")]
    public void A_file_that_is_not_an_object_of_lists_fails_to_its_caller_and_changes_nothing(string json)
    {
        // The table already holds a level, so the last check shows that a failed reading neither
        // empties nor replaces what was loaded earlier.
        var table = new Dictionary<string, List<ConnectLevelData>> { ["EN"] = new() { new ConnectLevelData { letters = "sea", wordsNeeded = 1 } } };
        Assert.ThrowsAny<Exception>(() => ConnectLevelsManager.Read(json, table));
        Assert.Single(table["EN"]);
    }

    [Fact]
    public void GetRaw_gives_back_the_three_members()
    {
        var raw = ConnectLevelData.GetRaw(new ConnectLevelData { levelNumber = 3, letters = "wave", wordsNeeded = 4 });
        Assert.Equal(3, raw["level"]);
        Assert.Equal("wave", raw["letters"]);
        Assert.Equal(4, raw["wordsNeeded"]);
    }

    [Fact]
    public void A_language_without_levels_plays_the_English_ones_and_unplayable_levels_are_skipped_with_a_report()
    {
        var manager = ConnectLevelsManager.Instance!;
        ConnectLevelsManager.Read("""
            { "EN": [ { "level": 1, "letters": "sea", "wordsNeeded": 2 },
                      { "level": 2, "letters": "", "wordsNeeded": 2 },
                      { "level": 3, "letters": "sea", "wordsNeeded": "x" },
                      { "level": 4, "letters": "s3a", "wordsNeeded": 1 },
                      { "level": 5, "letters": "tide", "wordsNeeded": 3 } ],
              "FR": [] }
            """, manager.levels);
        // Reading level 3 has already reported its bad "x"; clearing that leaves only the reports
        // made when levels are chosen.
        _f.Bugs.Clear();
        Assert.Equal(new[] { 1, 5 }, manager.LevelsFor("FR").Select(l => l.levelNumber));
        // One report for each skipped level: 2 has no letters, 3 was left with 0 words needed, and
        // 4 has a digit among its letters.
        Assert.Equal(3, _f.Bugs.Count);
        // "FR" has an empty list and "SV" no entry at all; both must lead to the English levels.
        Assert.Equal(new[] { 1, 5 }, manager.LevelsFor("SV").Select(l => l.levelNumber));
    }
}
