/*
 * Checks the level catalogues in two ways: the built-in texts must pass the validator, survive a
 * read and a write and load through the level manager, and hand-made broken lines must each draw a
 * named problem. A catalogue is a header line followed by one comma-separated line per level, so
 * the helpers drop the first line before reading levels. Reading reports failures through a
 * broadcast message instead of throwing, so a listener collects those reports and the tests assert
 * that the list stays empty.
 */
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level;

/// <summary>The catalogues shipped with the game, and the check that guards them.</summary>
public sealed class LevelCatalogueTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _bugs = new();

    /// <summary>
    /// The test runner builds a new instance for each test, so the list of reports starts empty.
    /// Reading a bad line raises no exception, which makes this listener the way a test notices
    /// one.
    /// </summary>
    public LevelCatalogueTests() => Messenger.AddListener<string>("BugDetected", _bugs.Add);

    public void Dispose()
    {
        // The messenger and the level manager's hooks are static and would outlive this instance,
        // so both are put back before the host goes.
        Messenger.RemoveListener<string>("BugDetected", _bugs.Add);
        LevelsManager.ResetHooks();
        _host.Dispose();
    }

    public static TheoryData<string> Catalogues => new()
    {
        "levelsConfig", "levelsConfigEvent", "levelsConfigEvent2", "levelsConfigEvent3",
    };

    /// <summary>
    /// A missing resource fails here with its name, instead of passing a null text on to the check.
    /// </summary>
    static string BuiltIn(string name) => Resources.LoadText(name) ?? throw new FileNotFoundException(name);

    static IEnumerable<string> LevelLinesOf(string name) => LevelsManager.CatalogueLines(BuiltIn(name)).Skip(1);

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_built_in_catalogue_passes_the_check(string name)
    {
        // Only the main map is checked by the main rules; the other three names are checked as
        // events, where Checkpoint entries are allowed.
        Assert.Empty(LevelCatalogueValidator.Check(BuiltIn(name), isEvent: name != "levelsConfig"));
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_built_in_line_reads_back_the_same_after_a_write(string name)
    {
        foreach (var line in LevelLinesOf(name))
        {
            // The written text may differ from the shipped line, since writing has its own fixed
            // form. So the records are compared first, and then a second write must repeat the
            // first one exactly.
            var level = LevelData.Deserialize(line);
            var written = LevelData.Serialize(level);

            Assert.Equal(LevelLines.ShowAll(level), LevelLines.ShowAll(LevelData.Deserialize(written)));
            Assert.Equal(written, LevelData.Serialize(LevelData.Deserialize(written)));
        }
        // A line that fails to read still yields a partial record, which could match itself after
        // a write; the empty report list rules that out.
        Assert.Empty(_bugs);
    }

    [Fact]
    public void The_main_catalogue_has_levels_of_every_playable_type()
    {
        var types = LevelLinesOf("levelsConfig").Select(l => LevelData.Deserialize(l).type).ToHashSet();

        // Checkpoint is left out because the check refuses it on the main map. Both sides are
        // sorted, as a hash set promises no order.
        Assert.Equal(Enum.GetValues<LevelType>().Where(t => t != LevelType.Checkpoint).Order(), types.Order());
    }

    [Theory]
    [InlineData("levelsConfigEvent")]
    [InlineData("levelsConfigEvent2")]
    [InlineData("levelsConfigEvent3")]
    public void An_event_has_ten_entries_with_its_chests_at_entries_5_and_10(string name)
    {
        var levels = LevelLinesOf(name).Select(LevelData.Deserialize).ToList();

        // The numbers must run from 1 to 10 in file order, and the chests must sit on exactly the
        // entries that are checkpoints.
        Assert.Equal(Enumerable.Range(1, 10), levels.Select(l => l.number));
        Assert.Equal(new[] { 5, 10 }, levels.Where(l => l.treasure is not null).Select(l => l.number));
        Assert.Equal(new[] { 5, 10 }, levels.Where(l => l.type == LevelType.Checkpoint).Select(l => l.number));
    }

    [Fact]
    public void The_game_reads_the_built_in_catalogues_through_the_configuration_files()
    {
        MultiUserPlayerPrefs.Init();

        // The expected count comes from the raw text, so a level lost on the way through the
        // manager would show as a difference.
        Assert.Equal(LevelLinesOf("levelsConfig").Count(), LevelsManager.Instance!.levels.Count);
        Assert.Equal(10, LevelsManager.Instance.levelsEvent.Count);
        Assert.Empty(_bugs);
    }

    /// <summary>
    /// Fifteen flags joined by dashes, which keeps them one field of the line (field 12, counting
    /// from 0). The place of a flag selects the letter type.
    /// </summary>
    const string Flags = "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1";
    /// <summary>
    /// A sound Score level with 21 fields, 0 to 20. The broken lines below depart from this shape.
    /// </summary>
    const string Good = "1,0,0,0,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0,0,0,0";

    /// <summary>
    /// Each row breaks one rule and gives a fragment of the message expected. The first row ends
    /// after field 16, one short of the 18 fields a line needs. Some types need more: Collectibles
    /// is refused with 19 fields because its goal is field 19, and GoldenLetters with 20 because
    /// its goal is field 20.
    /// </summary>
    [Theory]
    // a broken line (as level 1 of the main map) -> the problem named
    [InlineData("1,0,0,0,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1", "does not read")]
    [InlineData("1,0,0,0,300,600,900,12,0,0,0,0," + Flags + ",5,1,1-,1,0", "does not read")]
    [InlineData("2,0,0,0,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0", "level number 2 where the catalogue's order asks for 1")]
    [InlineData("1,0,0,0,300,600,900,12,0,0,0,0,0-1-1-1-0-0-0-1-1,5,1,0,1,0", "9 letter type flags")]
    [InlineData("1,0,0,3,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0", "a Breaker level without coconuts")]
    [InlineData("1,0,0,4,300,600,900,12,0,0,1-1-5,0," + Flags + ",5,1,0,1,0", "an Ink level without ink")]
    [InlineData("1,0,0,5,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0", "an Ice level without ice")]
    [InlineData("1,0,0,2,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0", "a Rescue level without rescue items")]
    [InlineData("1,0,0,8,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0,0", "at least 20 fields")]
    [InlineData("1,0,0,8,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0,0,0;0", "a Collectibles level with nothing to collect")]
    [InlineData("1,0,0,9,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0,0,0", "at least 21 fields")]
    [InlineData("1,0,0,9,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0,0,0,0", "a GoldenLetters level without golden letters")]
    [InlineData("1,0,0,7,0,0,0,0,0,0,0,0," + Flags + ",5,1,0-50,1,0", "a Checkpoint entry on the main map")]
    [InlineData("1,0,0,1,300,600,900,0,0,0,0,0," + Flags + ",5,1,0,1,0", "a Countdown level without a time limit")]
    [InlineData("1,0,0,1,300,600,900,12,90,0,0,0," + Flags + ",5,1,0,1,0", "a Countdown level with a word limit of 12")]
    [InlineData("1,0,0,8,300,600,900,12,0,0,0,0," + Flags + ",5,2,0,1,0,0,1-2;0,0", "a Collectibles level on 2 grids")]
    [InlineData("1,0,0,9,300,600,900,12,0,0,0,0," + Flags + ",5,3,0,1,0,0,0,2-1-3-1", "a GoldenLetters level on 3 grids")]
    [InlineData("1,0,0,3,300,600,900,12,0,0,1-1-5;2-2-11;3-3-12,0," + Flags + ",5,1,0,1,0", "3 goal kinds")]
    [InlineData("1,0,0,8,300,600,900,12,0,0,1-1-11;3-3-12,0," + Flags + ",5,1,0,1,0,0,1-2;1,0", "3 goal kinds")]
    [InlineData("1,0,0,8,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0,0,11-2;0,0", "collects INK, which is not a bonus letter type")]
    [InlineData("1,0,0,8,300,600,900,12,0,0,0,0,0-1-1-0-0-0-0-0-0-0-0-0-0-0-0,5,1,0,1,0,0,14-2;0,0", "collects BOMB, which the level does not let appear")]
    [InlineData("1,0,0,0,300,600,900,12,0,0,0,0," + Flags + ",7,1,0,1,0", "grid size 7")]
    [InlineData("1,0,0,0,300,600,900,12,0,0,0,0," + Flags + ",5,0,0,1,0", "0 grids")]
    [InlineData("1,0,0,3,300,600,900,12,0,0,5-0-5,0," + Flags + ",5,1,0,1,0", "special letter at row 5, column 0 lies outside")]
    [InlineData("1,0,0,0,300,600,900,12,0,0,0,2-5-1," + Flags + ",5,1,0,1,0", "cover at row 2, column 5 lies outside")]
    [InlineData("1,0,0,0,300,600,900,0,0,0,0,0," + Flags + ",5,1,0,1,0", "no word limit")]
    [InlineData("1,0,0,0,300,200,900,12,0,0,0,0," + Flags + ",5,1,0,1,0", "star scores 300, 200, 900 do not rise")]
    [InlineData("1,0,0,0,150,180,300,12,0,0,0,0," + Flags + ",5,1,0,1,0", "star scores 150, 180, 300 crowd the score bar")]
    [InlineData("1,0,0,0,100,170,180,12,0,0,0,0," + Flags + ",5,1,0,1,0", "star scores 100, 170, 180 crowd the score bar")]
    [InlineData("1,0,0,0,0,0,0,12,0,0,0,0," + Flags + ",5,1,0,1,0", "a score level without a score goal")]
    [InlineData("1,0,0,12,300,600,900,12,0,0,0,0," + Flags + ",5,1,0,1,0", "level type 12 is none of the ten types")]
    public void The_check_names_what_is_wrong_with_a_broken_line(string line, string problem)
    {
        var problems = LevelCatalogueValidator.Check("header\n" + line, isEvent: false);

        // A broken line may draw further problems, so one matching entry is enough. The sound line
        // checked next shows that the header and the shared fields cause none themselves.
        Assert.Contains(problems, p => p.StartsWith("line 2: ") && p.Contains(problem));
        Assert.Empty(LevelCatalogueValidator.Check("header\n" + Good, isEvent: false));
    }

    /// <summary>
    /// The gap between markers is judged as a share of the three-star score. In the first row 160 -
    /// 140 = 20 of 160, or 0.125, is refused, while in the last 390 - 340 = 50 of 390, about 0.128,
    /// is accepted.
    /// </summary>
    [Theory]
    // goal, two stars, three stars -> the markers on the bar overlap
    [InlineData(80, 140, 160, true)]   // 20 of 160: an eighth of the bar, narrower than a star
    [InlineData(90, 140, 160, true)]
    [InlineData(80, 130, 160, false)]
    [InlineData(70, 180, 210, false)]  // 30 of 210: the stars' points stay apart
    [InlineData(290, 340, 390, false)]
    public void Star_scores_whose_markers_would_overlap_on_the_bar_are_refused(int goal, int second, int third, bool refused)
    {
        var line = $"1,0,0,0,{goal},{second},{third},12,0,0,0,0," + Flags + ",5,1,0,1,0";
        var problems = LevelCatalogueValidator.Check("header\n" + line, isEvent: false);
        Assert.Equal(refused, problems.Any(p => p.Contains("crowd the score bar")));
    }

    [Theory]
    // an event entry 5 -> the problem named (null: sound)
    [InlineData("5,0,0,7,0,0,0,0,0,0,0,0," + Flags + ",5,1,0-100;1-1,1,0", null)]
    [InlineData("5,0,0,7,0,0,0,0,0,0,0,0," + Flags + ",5,1,0,1,0", "a Checkpoint entry without a chest")]
    public void A_checkpoint_of_an_event_carries_a_chest(string entry, string? problem)
    {
        var text = "header\n" + string.Join("\n", Enumerable.Range(1, 4).Select(n => Good.Replace("1,0,0,0,", n + ",0,0,0,"))) + "\n" + entry;

        var problems = LevelCatalogueValidator.Check(text, isEvent: true);

        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith("line 6: ") && p.Contains(problem));
    }

    [Theory]
    [InlineData("")]
    [InlineData("header")]
    [InlineData("header\n\n" + Good)]
    public void A_catalogue_without_levels_fails_the_check(string text)
    {
        Assert.Equal(new[] { "line 2: the catalogue has no level line after its header" }, LevelCatalogueValidator.Check(text, isEvent: false));
    }
}
