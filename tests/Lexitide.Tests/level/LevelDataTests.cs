/*
 * Pins down the text form of a level: how each comma-separated field is read, what remains of a
 * line that fails, and how a record is written back. Most tests take a sound base line, replace
 * fields by their index counted from 0, read the result and compare a printed form of the record.
 * A failed read does not throw but broadcasts a report, which a listener gathers for the
 * assertions. Later tests cover what is computed from a record: cell difficulty, word counts eased
 * for a failing player, and localized texts. The easing function is static and shared, so it is
 * reset after each test.
 */
using System.Globalization;
using static Lexitide.Tests.Level.LevelLines;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level;

public sealed class LevelDataTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _bugs = new();

    /// <summary>
    /// Reports arrive by broadcast, so the listener must be in place before a test reads its first
    /// line.
    /// </summary>
    public LevelDataTests() => Messenger.AddListener<string>("BugDetected", _bugs.Add);

    public void Dispose()
    {
        Messenger.RemoveListener<string>("BugDetected", _bugs.Add);
        // Several tests replace this static function; giving 0 again means no easing, so no later
        // test inherits a changed difficulty.
        LevelData.DifficultyFactor = _ => 0f;
        _host.Dispose();
    }

    /// <summary>
    /// Lists use semicolons between entries and dashes inside them. In field 9, "0-3;1-2-4;0-5"
    /// gives three items in order: a kind, the words needed and an optional picture counted from 0,
    /// so 4 is SPRITE5, while a missing or out-of-range picture is SPRITE1. In field 16 one number
    /// is the default, two are a column and its difficulty, and three are row, column and
    /// difficulty; an entry of four parts is ignored. In field 12 whatever is not "0" counts as
    /// set.
    /// </summary>
    [Theory]
    // field, its text in the base line -> what the record holds for it
    [InlineData(0, "-3", "-3")]
    [InlineData(1, "0.5", "0.5 -2.25")]
    [InlineData(1, "-12", "-12 -2.25")]
    [InlineData(3, "1", "Countdown")]
    [InlineData(3, "9", "GoldenLetters")]
    [InlineData(3, "42", "42")]
    [InlineData(4, "+150", "150 600 900")]
    [InlineData(9, "0", "none")]
    [InlineData(9, "0-3;1-2-4;0-5", "RESCUE1 2, RESCUE2 1: RESCUE1 3 SPRITE1, RESCUE2 2 SPRITE5, RESCUE1 5 SPRITE1")]
    [InlineData(9, "7-1", "RESCUE1 0, RESCUE2 1: RESCUE2 1 SPRITE1")]
    [InlineData(9, "0-2-9", "RESCUE1 1, RESCUE2 0: RESCUE1 2 SPRITE1")]
    [InlineData(10, "0", "-")]
    [InlineData(10, "1-2-5;", "1-2 COCONUT")]
    [InlineData(10, ";1-2-5;;6-0-11", "1-2 COCONUT, 6-0 INK")]
    [InlineData(10, "1-2-12-99", "1-2 ICE")]
    [InlineData(11, "0", "-")]
    [InlineData(11, "0-1-2;3-4-1", "0-1 NET, 3-4 BOX")]
    [InlineData(12, "0-1-1", "DOUBLE TRIPLE (3 flags)")]
    [InlineData(12, "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1", "DOUBLE TRIPLE DOUBLEWORD CROSS VERTICAL BOMB (15 flags)")]
    [InlineData(12, "x-0-yes", "DEFAULT TRIPLE (3 flags)")]
    [InlineData(13, "6", "6x1")]
    [InlineData(14, "3", "5x3")]
    [InlineData(15, "0", "none")]
    [InlineData(15, "1-2;0-100", "UNLOCK_POWERUP_1 2, GOLD 100")]
    [InlineData(15, "5-0", "RANK_UP 0")]
    [InlineData(16, "3", "3")]
    [InlineData(16, "2;3-4;1-2-5", "2; 3=4; 1,2=5")]
    [InlineData(16, "2;3-4;1-2-5-7", "2; 3=4")]
    [InlineData(16, "3-4;2", "2; 3=4")]
    [InlineData(17, "0", "not hard")]
    [InlineData(17, "1", "hard")]
    [InlineData(17, "yes", "hard")]
    [InlineData(18, "0", "SPRITE1 SPRITE1")]
    [InlineData(18, "0-2;1-7", "SPRITE3 SPRITE1")]
    [InlineData(18, "1-4;0-1;1-3", "SPRITE2 SPRITE4")]
    [InlineData(19, "8-3;14-2;1", "VERTICAL 3, BOMB 2; blockers")]
    [InlineData(19, "5", "; no blockers")]
    [InlineData(19, "0", "; no blockers")]
    [InlineData(19, "", "; no blockers")]
    [InlineData(19, "1;1-4;0", "DOUBLE 4; no blockers")]
    [InlineData(20, "0", "[]")]
    [InlineData(20, "", "[]")]
    [InlineData(20, "2-1-3-1;5-4-8-0", "[2 1-3 VOWEL, 5 4-8 RANDOM]")]
    public void A_field_of_the_line_gives_its_value(int field, string text, string expected)
    {
        var level = LevelData.Deserialize(With(field, text));

        Assert.Equal(expected, Show(level, field));
        // Odd but tolerated texts, such as empty entries in field 10 or an unknown level type 42,
        // must be read without a report.
        Assert.Empty(_bugs);
    }

    /// <summary>
    /// Eighteen fields are enough, and the later ones count only when present. An absent field 19
    /// leaves no collectibles record at all ("none"), while a "0" there gives an empty one ("; no
    /// blockers"); field 20 makes the same distinction between "none" and "[]".
    /// </summary>
    [Theory]
    // fields in the line -> rescue pictures | collectibles | golden letters
    [InlineData(18, "SPRITE1 SPRITE1 | none | none")]
    [InlineData(19, "SPRITE3 SPRITE2 | none | none")]
    [InlineData(20, "SPRITE3 SPRITE2 | ; no blockers | none")]
    [InlineData(21, "SPRITE3 SPRITE2 | ; no blockers | []")]
    [InlineData(23, "SPRITE3 SPRITE2 | ; no blockers | []")]
    public void The_optional_fields_are_read_only_when_the_line_has_them(int count, string expected)
    {
        // The picture field asks for other pictures than the default, so a line cut to 18 fields
        // shows SPRITE1 twice and a longer one does not.
        var line = Fields(count, With(18, "0-2;1-1") + ",3,999");

        var level = LevelData.Deserialize(line);

        Assert.Equal(expected, $"{Show(level, 18)} | {Show(level, 19)} | {Show(level, 20)}");
        Assert.Empty(_bugs);
    }

    [Fact]
    public void Stars_and_best_score_written_in_the_line_are_not_read()
    {
        var level = LevelData.Deserialize(Base + ",3,4500");

        // Writing puts both values at the end of a line, yet reading leaves them at 0, so a
        // catalogue line cannot set a player's progress.
        Assert.Equal((0, 0), (level.stars, level.maxScore));
    }

    [Fact]
    public void The_example_rescue_and_picture_fields_read_together()
    {
        // The calls nest from the inside out: type 2 first, then the items in field 9, then the
        // pictures in field 18.
        var level = LevelData.Deserialize(With(18, "0-2;1-7", With(9, "0-3;1-2-4;0-5", With(3, "2"))));

        Assert.Equal(LevelType.Rescue, level.type);
        Assert.Equal(new[] { 3, 2, 5 }, level.rescueConfig!.rescueItems.Select(i => i.numWordsNeeded));
        Assert.Equal((RescueSprite.SPRITE3, RescueSprite.SPRITE1), (level.rescue1Sprite, level.rescue2Sprite));
    }

    // ---- failures ----

    [Theory]
    // line -> the record kept from it (all fields, see LevelLines.ShowAll)
    [InlineData("7,1.5,-2.25,0,300,600,900,12,0,0,0,0,0-1-1,5,1,0,1",
        "0 | 0 0 | Score | 0 0 0 | words 0 time 0 | none | - | - | - (15 flags) | 5x1 | none | 1 | not hard | SPRITE1 SPRITE1 | none | none")]
    [InlineData("7,1.5,-2.25,0,30x0,600,900,12,0,0,0,0,0-1-1,5,1,0,1,0",
        "7 | 1.5 -2.25 | Score | 0 0 0 | words 0 time 0 | none | - | - | - (15 flags) | 5x1 | none | 1 | not hard | SPRITE1 SPRITE1 | none | none")]
    [InlineData("7,1.5,-2.25,0,300,600,900,12,0,0,1-2-5,1-2-1;,0-1-1,6,2,0,3,1",
        "7 | 1.5 -2.25 | Score | 300 600 900 | words 12 time 0 | none | 1-2 COCONUT | 1-2 BOX | - (15 flags) | 5x1 | none | 1 | not hard | SPRITE1 SPRITE1 | none | none")]
    [InlineData("7,1.5,-2.25,0,300,600,900,12,0,0,0,0,0-1-1,6,2,1-,3,1",
        "7 | 1.5 -2.25 | Score | 300 600 900 | words 12 time 0 | none | - | - | DOUBLE TRIPLE (3 flags) | 6x2 | none | 1 | not hard | SPRITE1 SPRITE1 | none | none")]
    [InlineData("7,1.5,-2.25,0,300,600,900,12,0,0,0,0,0-1-1,6,2,0-50,2;3-4;3-5,1",
        "7 | 1.5 -2.25 | Score | 300 600 900 | words 12 time 0 | none | - | - | DOUBLE TRIPLE (3 flags) | 6x2 | GOLD 50 | 2; 3=4 | not hard | SPRITE1 SPRITE1 | none | none")]
    public void A_line_that_cannot_be_read_keeps_what_it_read_and_is_reported(string line, string kept)
    {
        // Fields are read in order and the first failure stops the reading, so earlier values stay
        // and later ones keep their defaults: 5x1 grid, difficulty 1, fifteen unset flags. With
        // "30x0" as a score, number, position and type survive and all three scores stay 0. A list
        // can survive in part: "1-2-1;" keeps its first cover, and "2;3-4;3-5" keeps everything
        // before the repeated column. A line of only 17 fields is refused before anything is read,
        // even its number.
        var level = LevelData.Deserialize(line);

        Assert.Equal(kept, ShowAll(level));
        // One bad line gives exactly one report, which quotes the whole line and then the
        // exception.
        var bug = Assert.Single(_bugs);
        Assert.StartsWith("[LevelData] Deserialize: " + line + ", Stacktrace: System.", bug);
    }

    /// <summary>
    /// The goal set-up depends on the type alone, so it exists even though reading stops at the
    /// chest field. Types 2 and 6 both get a rescue set-up, and type 0 gets none.
    /// </summary>
    [Theory]
    // level type -> the empty goal set-up an unreadable line still gets
    [InlineData(2, "RESCUE1 0, RESCUE2 0: - | none | none")]
    [InlineData(6, "RESCUE1 0, RESCUE2 0: - | none | none")]
    [InlineData(8, "none | ; no blockers | none")]
    [InlineData(9, "none | none | []")]
    [InlineData(0, "none | none | none")]
    public void An_unreadable_line_of_a_goal_level_still_has_its_goal_set_up(int type, string expected)
    {
        var level = LevelData.Deserialize($"3,0,0,{type},100,200,300,10,0,0,0,0,0-1,5,1,bad,1,0");

        Assert.Equal(expected, $"{Show(level, 9)} | {Show(level, 19)} | {Show(level, 20)}");
        Assert.NotEmpty(_bugs);
    }

    /// <summary>
    /// The fields differ in what they forgive. A trailing semicolon fails in fields 9, 11 and 20,
    /// although field 10 skips empty entries, and an empty text fails in fields 11, 13 and 15,
    /// although 19 and 20 accept it. A repeated column or cell in field 16 also fails.
    /// </summary>
    [Theory]
    // failing field, its text
    [InlineData(0, "one")]
    [InlineData(8, "1e3")]
    [InlineData(9, "0-3;")]
    [InlineData(10, "1-2")]
    [InlineData(11, "1-2-1;")]
    [InlineData(11, "")]
    [InlineData(13, "")]
    [InlineData(15, "")]
    [InlineData(15, "0-5;x")]
    [InlineData(16, "2;3-4;3-5")]
    [InlineData(16, "2;1-1-4;1-1-5")]
    [InlineData(19, "8-x;1")]
    [InlineData(20, "2-1-3")]
    [InlineData(20, "2-1-3-1;")]
    public void Every_kind_of_bad_field_ends_the_reading_with_a_report(int field, string text)
    {
        var line = With(field, text);
        var level = LevelData.Deserialize(line);

        Assert.Single(_bugs);
        // Whichever field fails, the collections exist and the grid sizes are positive, so a
        // caller can use the partial record without null checks.
        Assert.NotNull(level.specialLetters);
        Assert.NotNull(level.covers);
        Assert.NotNull(level.typesAvailable);
        Assert.NotNull(level._difficulties);
        Assert.True(level.gridSize > 0 && level.numGrids > 0);
    }

    [Fact]
    public void A_line_of_a_catalogue_that_fails_at_its_number_takes_its_place_in_the_catalogue_as_number()
    {
        // The added letter turns the first field into "x7", which is no number, so the fallback is
        // used. The line number appears only in the report; it is one higher than the entry number
        // because the header comes first.
        var level = LevelData.Deserialize("x" + Base, lineNumber: 5, fallbackNumber: 4);

        Assert.Equal(4, level.number);
        Assert.Contains(", Line: 5, Stacktrace: System.FormatException", Assert.Single(_bugs));
    }

    [Fact]
    public void Numbers_are_read_and_written_in_the_invariant_form_whatever_the_player_culture()
    {
        // The culture belongs to the thread, which other tests may use next, so it is kept here
        // and restored in the finally block.
        var before = CultureInfo.CurrentCulture;
        // A culture that writes 1.234,5 and a minus that is not "-".
        var local = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // These settings would show any use of the player's culture: the point in "1234.5" would
        // be a group separator, giving 12345, and a decimal comma in a written number would split
        // its field in two.
        local.NumberFormat.NumberDecimalSeparator = ",";
        local.NumberFormat.NumberGroupSeparator = ".";
        local.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = local;
        try
        {
            var level = LevelData.Deserialize(With(1, "1234.5"));

            Assert.Equal(1234.5f, level.position.X);
            Assert.Equal(-2.25f, level.position.Y);
            Assert.StartsWith("7,1234.5,-2.25,", LevelData.Serialize(level));
            Assert.Empty(_bugs);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // ---- writing ----

    [Fact]
    public void A_written_line_has_23_fields_ending_with_stars_and_best_score()
    {
        var level = LevelData.Deserialize(Base);
        level.stars = 2;
        level.maxScore = 740;

        var line = LevelData.Serialize(level);

        // Fields 21 and 22 carry stars and best score. Field 20 is empty because this level has no
        // golden letters, and reading accepts that.
        Assert.Equal("7,1.5,-2.25,0,300,600,900,12,0,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,5,1,0,1,0,0,0,,2,740", line);
        Assert.Equal(23, line.Split(',').Length);
    }

    /// <summary>
    /// The written text need not equal the input, so the records are compared. Each row replaces
    /// its field last, which means the row for field 9 overrides the rescue items set up for the
    /// others.
    /// </summary>
    [Theory]
    [InlineData(9, "0-3;1-2-4;0-5")]
    [InlineData(10, "1-2-5;0-0-11")]
    [InlineData(11, "0-1-2;3-4-1")]
    [InlineData(12, "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1-0-1")]
    [InlineData(15, "1-2;0-100;5-0")]
    [InlineData(16, "2;3-4;1-2-5")]
    [InlineData(17, "1")]
    [InlineData(19, "8-3;14-2;1")]
    [InlineData(20, "2-1-3-1;5-4-8-0")]
    public void A_written_line_reads_back_as_the_same_record(int field, string text)
    {
        // A rescue level, so that its item pictures are written too.
        var first = LevelData.Deserialize(With(field, text, With(18, "0-3;1-2", With(9, "0-4;1-6", With(3, "2")))));

        var again = LevelData.Deserialize(LevelData.Serialize(first));

        Assert.Equal(ShowAll(first), ShowAll(again));
        Assert.Empty(_bugs);
    }

    [Fact]
    public void Rescue_item_pictures_survive_a_write_and_a_read()
    {
        var level = LevelData.Deserialize(With(9, "0-3;1-2-4;0-5-1"));

        var field = LevelData.Serialize(level).Split(',')[9];

        // An item with the first picture is written without a third part, while pictures 4 and 1
        // keep their numbers.
        Assert.Equal("0-3;1-2-4;0-5-1", field);
        Assert.Equal(Show(level, 9), Show(LevelData.Deserialize(LevelData.Serialize(level)), 9));
    }

    [Fact]
    public void A_rescue_set_up_without_items_is_written_so_that_it_reads_back()
    {
        var level = LevelData.Deserialize(With(3, "2"));
        level.rescueConfig = new RescueConfig();

        // The record is of type Rescue, so reading creates the empty set-up again although the
        // line lists no items.
        var again = LevelData.Deserialize(LevelData.Serialize(level));

        Assert.Empty(_bugs);
        Assert.Equal("RESCUE1 0, RESCUE2 0: -", Show(again, 9));
    }

    [Fact]
    public void A_type_flag_set_alone_is_written_at_the_place_of_its_type()
    {
        // BOMB is added first but must come out last: the place follows the type, 1 for DOUBLE and
        // 14 for BOMB, with zeros between. With no flags at all the text is empty.
        var flags = new Dictionary<LetterType, bool> { [LetterType.BOMB] = true, [LetterType.DOUBLE] = true };

        Assert.Equal("0-1-0-0-0-0-0-0-0-0-0-0-0-0-1", LevelData.SerializeTypesAvailable(flags));
        Assert.Equal("", LevelData.SerializeTypesAvailable(new Dictionary<LetterType, bool>()));
    }

    [Fact]
    public void A_chest_without_items_is_written_as_no_chest()
    {
        var level = LevelData.Deserialize(Base);
        level.treasure = new Treasure();

        // A chest without items has to become "0", because an empty text in field 15 cannot be
        // read.
        Assert.Equal("0", LevelData.Serialize(level).Split(',')[15]);
    }

    [Theory]
    [InlineData("0", "")]
    [InlineData("3", "3")]
    [InlineData("2;3-4;1-2-5", "2;3-4;1-2-5")]
    [InlineData("3-4;2", "2;3-4")]
    public void The_difficulty_field_is_written_default_first(string text, string written)
    {
        var level = new LevelData();
        level.ParseDifficulties(text);

        // An empty expectation in the table stands for a written "0", the form for a record
        // without any difficulty. Otherwise the default leads, so "3-4;2" comes out as "2;3-4".
        Assert.Equal(written.Length == 0 ? "0" : written, level.SerializeDifficulties());
    }

    // ---- cell difficulty and word counts ----

    [Theory]
    // difficulty field, factor, event level, row, column -> difficulty of the cell
    [InlineData("4", 0.5f, false, 0, 0, 2)]
    [InlineData("2", 0.5f, false, 0, 0, 2)]
    [InlineData("3", 0.5f, false, 0, 0, 2)]
    [InlineData("5", 0.5f, false, 0, 0, 3)]
    [InlineData("1", 1f, false, 0, 0, 1)]
    [InlineData("4", 0f, false, 0, 0, 4)]
    [InlineData("4", 1f, false, 0, 0, 1)]
    [InlineData("4", 0.5f, true, 0, 0, 4)]
    [InlineData("1;3-4;1-3-5", 0f, false, 1, 3, 5)]
    [InlineData("1;3-4;1-3-5", 0f, false, 2, 3, 4)]
    [InlineData("1;3-4;1-3-5", 0f, false, 2, 2, 1)]
    public void A_cell_difficulty_comes_from_the_cell_the_column_or_the_default_and_eases_with_failures(
        string difficulty, float factor, bool isEvent, int row, int column, int expected)
    {
        // The closest match wins: in "1;3-4;1-3-5" the cell at row 1, column 3 has its own 5,
        // another row of column 3 gets 4, and column 2 falls back to 1. A factor then moves the
        // value towards 1, with halves going to the even number: 4 at 0.5 gives 2.5 and so 2,
        // while 2 gives 1.5 and also 2. Event levels are not eased.
        var level = LevelData.Deserialize(With(16, difficulty));
        level.isEvent = isEvent;
        // Only level 7, the number in the base line, gets the factor, which shows that the level
        // passes its own number.
        LevelData.DifficultyFactor = n => n == 7 ? factor : 0f;

        Assert.Equal(expected, level.GetDifficultyForCell(row, column));
    }

    [Theory]
    [InlineData(0f, 6)]
    [InlineData(1f, 5)]
    public void Rescue_items_and_golden_letters_come_one_word_earlier_only_for_a_failing_player(float factor, int expected)
    {
        LevelData.DifficultyFactor = _ => factor;
        var item = new RescueItem(LetterType.RESCUE1, 6, RescueSprite.SPRITE1);
        var golden = new GoldenLetterConfig { numWordsNeeded = 6 };

        // The repeats show that the result is the same on every call and not a matter of chance.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(expected, item.NumWordsNeededForLevel(3));
            Assert.Equal(expected, golden.NumWordsNeededForLevel(3));
        }
    }

    [Fact]
    public void A_failing_difficulty_service_is_reported_and_leaves_the_level_as_written()
    {
        LevelData.DifficultyFactor = _ => throw new InvalidOperationException("no tables");
        var level = LevelData.Deserialize(With(16, "4"));

        // The exception is caught and counts as no easing, so the written 4 stands and the
        // player's game goes on.
        Assert.Equal(4, level.GetDifficultyForCell(0, 0));
        Assert.Contains("[LevelData] DifficultyFactor", Assert.Single(_bugs));
    }

    // ---- texts ----

    [Theory]
    // type -> type, goal, fail and win keys; goal arguments in brackets
    [InlineData(0, "LEVEL_TYPE_SCORE | LEVEL_DESCRIPTION_SCORE[500,12] | LEVEL_FAILED_DESCRIPTION_SCORE | LEVEL_WON_DESCRIPTION_SCORE")]
    [InlineData(1, "LEVEL_TYPE_COUNTDOWN | LEVEL_DESCRIPTION_COUNTDOWN[500,90] | LEVEL_FAILED_DESCRIPTION_COUNTDOWN | LEVEL_WON_DESCRIPTION_COUNTDOWN")]
    [InlineData(2, "LEVEL_TYPE_RESCUE | LEVEL_DESCRIPTION_RESCUE | LEVEL_FAILED_DESCRIPTION_RESCUE | LEVEL_WON_DESCRIPTION_RESCUE")]
    [InlineData(3, "LEVEL_TYPE_BREAKER | LEVEL_DESCRIPTION_BREAKER[12] | LEVEL_FAILED_DESCRIPTION_BREAKER | LEVEL_WON_DESCRIPTION_BREAKER")]
    [InlineData(4, "LEVEL_TYPE_INK | LEVEL_DESCRIPTION_INK | LEVEL_FAILED_DESCRIPTION_INK | LEVEL_WON_DESCRIPTION_INK")]
    [InlineData(5, "LEVEL_TYPE_ICE | LEVEL_DESCRIPTION_ICE[12] | LEVEL_FAILED_DESCRIPTION_ICE | LEVEL_WON_DESCRIPTION_ICE")]
    [InlineData(6, "LEVEL_TYPE_BOTTLE | LEVEL_DESCRIPTION_BOTTLE | LEVEL_FAILED_DESCRIPTION_BOTTLE | LEVEL_WON_DESCRIPTION_BOTTLE")]
    [InlineData(8, "LEVEL_TYPE_COLLECTIBLES | LEVEL_DESCRIPTION_COLLECTIBLES[12] | LEVEL_FAILED_DESCRIPTION_COLLECTIBLES | LEVEL_WON_DESCRIPTION_COLLECTIBLES")]
    [InlineData(9, "LEVEL_TYPE_GOLDEN | LEVEL_DESCRIPTION_GOLDEN | LEVEL_FAILED_DESCRIPTION_GOLDEN | LEVEL_WON_DESCRIPTION_GOLDEN")]
    public void A_level_shows_the_texts_of_its_type(int type, string keys)
    {
        // The texts are loaded before any key is looked up, since the expected strings come from
        // the same manager as the level's own.
        var texts = Localized();
        var level = LevelData.Deserialize("1,0,0," + type + ",500,900,1200,12,90,0,0,0,0,5,1,0,1,0");

        // Splits an entry such as "LEVEL_DESCRIPTION_SCORE[500,12]" into the key and its numbers,
        // 500 and 12. The numbers are boxed one by one because an int array cannot be passed as an
        // array of objects.
        var expected = keys.Split(" | ").Select(k => k.Contains('[')
            ? texts.GetFormattedText(k[..k.IndexOf('[')], k[(k.IndexOf('[') + 1)..^1].Split(',').Select(int.Parse).Cast<object?>().ToArray())
            : texts.GetText(k)).ToArray();

        // Without this check, texts that came out empty on both sides would count as equal.
        Assert.All(expected, t => Assert.NotEqual("", t));
        Assert.Equal(expected, new[] { level.GetTypeDescription(), level.GetDescription(), level.GetFailDescription(), level.GetWinDescription() });
    }

    [Fact]
    public void A_countdown_level_names_its_score_goal_and_its_seconds()
    {
        Localized();
        var level = LevelData.Deserialize("1,0,0,1,500,900,1200,0,90,0,0,0,0,5,1,0,1,0");

        // Looks for the numbers themselves, because a text that ignored its arguments would still
        // pass a comparison with the formatted key.
        Assert.Contains("500", level.GetDescription());
        Assert.Contains("90", level.GetDescription());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_checkpoint_or_an_unknown_type_has_no_texts(int type)
    {
        // The texts are loaded here too, so the empty results come from the type: 7 is Checkpoint,
        // and 10 and -1 are no level types.
        Localized();
        var level = LevelData.Deserialize("1,0,0," + type + ",500,900,1200,12,90,0,0,0,0,5,1,0,1,0");

        Assert.Equal(" |  |  | ", $"{level.GetTypeDescription()} | {level.GetDescription()} | {level.GetFailDescription()} | {level.GetWinDescription()}");
    }

    static LocalizationManager Localized()
    {
        // The preferences must be ready before the language is stored, and the language must be
        // stored before the manager starts, so that it begins in "EN".
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetString(LocalizationManager.LanguageKey, "EN", false);
        var texts = LocalizationManager.Instance!;
        texts.Init();
        return texts;
    }
}
