/*
 * Checks the list of letter types that the GameManager orders after a move. The tests build a
 * level from a catalogue line and call TypesToSpawn, GetTypeAvailable or UpdateListOfTypesToSpawn
 * directly, without playing words; where items fall due by word count, they set wordCount by hand.
 * Those calls change the level's own tallies of items already sent, so their order within a test
 * matters.
 */
using Lexitide.Board;
using Lexitide.Config;
using Lexitide.Level;

namespace Lexitide.Tests.Level.Play;

/// <summary>The letters a move orders: one per letter gone, a bonus by word length with its fallbacks, rescue items and golden letters when due.</summary>
public sealed class RefillTests
{
    /// <summary>
    /// Fifteen flags, all off: the level allows no bonus type.
    /// </summary>
    const string NoBonus = "0-0-0-0-0-0-0-0-0-0-0-0-0-0-0";
    // Flags by LetterType number: DOUBLE 1, TRIPLE 2, DOUBLEWORD 3, CROSS 7, VERTICAL 8, BOMB 14.
    static string FlagsFor(params LetterType[] allowed)
    {
        // The position in the string is the type's number, so allowing only DOUBLE gives "0-1-0-0"
        // and so on, fifteen flags long.
        var f = Enumerable.Repeat("0", 15).ToArray();
        foreach (var t in allowed) f[(int)t] = "1";
        return string.Join("-", f);
    }

    /// <summary>
    /// Yields the same string as PlayFixture.Flags, the default of a plain level.
    /// </summary>
    static readonly string All = FlagsFor(LetterType.DOUBLE, LetterType.TRIPLE, LetterType.DOUBLEWORD, LetterType.CROSS, LetterType.VERTICAL, LetterType.BOMB);

    /// <summary>
    /// The bonus goes by the length of the word, the size of the list by the letters that leave:
    /// five letters with one staying give four entries, a TRIPLE and three plain. When a type is
    /// not allowed, the next weaker one is tried, from CROSS through BOMB, VERTICAL and TRIPLE to
    /// DOUBLE, and after that the place stays plain.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Lengths => new()
    {
        // name, letters of the word, of them staying, flags, bonus types expected (sorted)
        { "three letters: none", 3, 0, All, "" },
        { "four: a double", 4, 0, All, "DOUBLE" },
        { "four without doubles: none, no fallback", 4, 0, FlagsFor(LetterType.TRIPLE), "" },
        { "five: a triple", 5, 0, All, "TRIPLE" },
        { "five with a double ink staying: a triple and three plain", 5, 1, All, "TRIPLE" },
        { "five without triples falls back to a double", 5, 0, FlagsFor(LetterType.DOUBLE), "DOUBLE" },
        { "six: a vertical", 6, 0, All, "VERTICAL" },
        { "seven: a bomb", 7, 0, All, "BOMB" },
        { "eight: a cross", 8, 0, All, "CROSS" },
        { "eight without cross and bomb: a vertical", 8, 0, FlagsFor(LetterType.VERTICAL, LetterType.TRIPLE), "VERTICAL" },
        { "eight with nothing allowed: plain", 8, 0, NoBonus, "" },
        { "nine: a double word", 9, 0, All, "DOUBLEWORD" },
        { "all letters staying: nothing at all", 6, 6, All, "" },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_refill_gets_one_bonus_by_word_length_with_its_fallbacks(string name, int letters, int staying, string flags, string bonus)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        using var f = new PlayFixture(PlayFixture.Line(0, words: 20, flags: flags));
        // The table spells out its word lengths as plain numbers, so a changed balance value fails
        // here first.
        Assert.Equal(4, Balance.LettersDouble);
        var list = f.Gm.TypesToSpawn(letters, staying);

        Assert.Equal(letters - staying, list.Count);
        // Plain letters are dropped and the rest sorted by name, so the place of the bonus in the
        // list does not matter.
        Assert.Equal(bonus, string.Join(",", list.Where(t => t != LetterType.DEFAULT).Select(t => t.ToString()).Order()));
    }

    [Fact]
    public void Ten_letters_bring_a_double_word_and_a_double_or_triple_about_half_the_time_each()
    {
        using var f = new PlayFixture(PlayFixture.Line(0, words: 20, flags: All));
        int triples = 0;
        for (int i = 0; i < 200; i++)
        {
            var extra = f.Gm.TypesToSpawn(10, 0).Where(t => t != LetterType.DEFAULT).ToList();
            // Two of the ten entries are bonuses: the double word and one double or triple.
            Assert.Equal(2, extra.Count);
            Assert.Contains(LetterType.DOUBLEWORD, extra);
            Assert.Contains(extra, t => t is LetterType.DOUBLE or LetterType.TRIPLE);
            if (extra.Contains(LetterType.TRIPLE)) triples++;
        }
        // An even chance gives about 100 triples in 200 refills, and the bounds lie some four
        // standard deviations away on either side.
        Assert.InRange(triples, 70, 130);
    }

    /// <summary>
    /// The fallback only goes down: TRIPLE does not turn into the stronger CROSS or BOMB. GOLDEN is
    /// outside the chain and gets DEFAULT even where DOUBLE is allowed.
    /// </summary>
    [Theory]
    [InlineData(LetterType.CROSS, "BOMB,VERTICAL,TRIPLE,DOUBLE", LetterType.BOMB)]
    [InlineData(LetterType.CROSS, "TRIPLE", LetterType.TRIPLE)]
    [InlineData(LetterType.TRIPLE, "CROSS,BOMB", LetterType.DEFAULT)]
    [InlineData(LetterType.GOLDEN, "DOUBLE", LetterType.DEFAULT)]
    public void A_bonus_type_the_level_does_not_allow_falls_back_to_the_next_weaker_one(LetterType asked, string allowed, LetterType given)
    {
        // Enum.Parse throws on an unknown name, so a misspelt type fails its case instead of
        // quietly allowing less.
        var flags = FlagsFor(allowed.Split(',').Select(Enum.Parse<LetterType>).ToArray());
        using var f = new PlayFixture(PlayFixture.Line(0, words: 20, flags: flags));
        Assert.Equal(given, f.Gm.GetTypeAvailable(asked));
    }

    [Fact]
    public void An_empty_list_takes_no_item_and_a_full_one_never_the_first_five_places()
    {
        using var f = new PlayFixture(PlayFixture.Line(0, words: 20));
        var empty = f.Gm.UpdateListOfTypesToSpawn(new List<LetterType>(), LetterType.GOLDEN, out var added);
        Assert.Empty(empty);
        Assert.False(added);

        // The place can differ from call to call, so one try would prove little about the bounds.
        for (int i = 0; i < 50; i++)
        {
            // The call changes the list it is given, so each round needs a fresh one.
            var full = Enumerable.Repeat(LetterType.DEFAULT, f.Spawner.maxLetters).ToList();
            f.Gm.UpdateListOfTypesToSpawn(full, LetterType.GOLDEN, out added);
            Assert.True(added);
            // The upper bound leaves out the last place too: in a list of 25 the highest index
            // allowed is 23.
            Assert.InRange(full.IndexOf(LetterType.GOLDEN), GameManager.FirstFreePlaceOfFullRefill, f.Spawner.maxLetters - 2);
        }
        // An item only takes the place of a plain letter; a list holding just a DOUBLE has none to
        // give up.
        var none = new List<LetterType> { LetterType.DOUBLE };
        f.Gm.UpdateListOfTypesToSpawn(none, LetterType.GOLDEN, out added);
        Assert.False(added);
    }

    [Fact]
    public void Golden_letters_come_one_by_one_as_their_word_counts_are_reached()
    {
        // Each entry starts with the word count at which its letter is due, here 2, 4 and 6; the
        // next two numbers are the range of letter scores.
        using var f = new PlayFixture(PlayFixture.Line(9, words: 20, golden: "2-1-10-0;4-1-10-1;6-1-10-2"));
        var gm = f.Gm;
        // Jumps to a word count and orders a three-letter refill, which brings no bonus and so
        // leaves three plain places for golden letters.
        int Golden(int words)
        {
            gm.wordCount = words;
            return gm.TypesToSpawn(3, 0).Count(t => t == LetterType.GOLDEN);
        }

        Assert.Equal(0, Golden(1));
        Assert.Equal(1, Golden(2));
        Assert.Equal(0, Golden(3));
        // A long gap: the two still due come together.
        Assert.Equal(2, Golden(6));
        // All three entries have been used, so a higher word count brings nothing more.
        Assert.Equal(0, Golden(9));
        Assert.Equal(3, gm.goldenLettersInGame);
        // Each golden letter ordered also queues the character it will show.
        Assert.Equal(3, f.Spawner.presetLetters.Count);
    }

    [Fact]
    public void A_golden_letter_whose_score_range_no_letter_meets_reads_a()
    {
        // The entry is due from word 0, so the first refill orders it.
        using var f = new PlayFixture(PlayFixture.Line(9, words: 20, golden: "0-90-99-0"));
        f.Gm.TypesToSpawn(3, 0);
        Assert.Equal(new[] { "a" }, f.Spawner.presetLetters);
    }

    [Fact]
    public void Rescue_items_enter_once_their_word_count_is_reached_and_never_twice()
    {
        // In each entry the first number picks the item, 0 for RESCUE1 and 1 for RESCUE2, and the
        // second is the word count at which it is due.
        using var f = new PlayFixture(PlayFixture.Line(2, words: 20, rescue: "0-1;0-3;1-3"));
        var gm = f.Gm;
        // A four-letter refill may carry a double, which the filter drops; the three plain places
        // left are enough for the two items due at word 3.
        string Items(int words)
        {
            gm.wordCount = words;
            return string.Join(",", gm.TypesToSpawn(4, 0).Where(Letter.IsRescue).Order());
        }

        Assert.Equal("", Items(0));
        Assert.Equal("RESCUE1", Items(1));
        Assert.Equal("", Items(2));
        Assert.Equal("RESCUE1,RESCUE2", Items(3));
        Assert.Equal("", Items(8));
        // The tally is kept by type: RESCUE1 came at words 1 and 3, RESCUE2 at word 3 only.
        Assert.Equal(2, gm.lettersToRescueInGame[LetterType.RESCUE1]);
        Assert.Equal(1, gm.lettersToRescueInGame[LetterType.RESCUE2]);
    }
}
