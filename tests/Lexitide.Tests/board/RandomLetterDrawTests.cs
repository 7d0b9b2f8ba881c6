/*
 * Tests how the spawner chooses the text of a new letter. Pick walks an ordered weight table with
 * a draw between 0 and 1, UpdatedFrequenciesWithLettersInBoard lowers the weights of letters
 * already on the board, and GetRandomLetter puts preset letters, the vowel and consonant minimums
 * and the tables together. The tests set up a board by putting letters straight into the spawner's
 * lettersInGame, then compare the results with weights worked out by hand. A second class covers
 * the case where no letter of the table is missing from the board.
 */
using Lexitide.Board;

namespace Lexitide.Tests.Board;

public sealed class RandomLetterDrawTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own empty board and Dispose ends it.
    /// </summary>
    readonly BoardFixture _b = new(5);
    LettersSpawner S => _b.Spawner;

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// The order of the entries matters, because Pick adds the weights up in table order; the
    /// ordered dictionary keeps them as written.
    /// </summary>
    static OrderedDictionary<string, float> Table(params (string k, float w)[] entries)
    {
        var t = new OrderedDictionary<string, float>();
        foreach (var (k, w) in entries) t.Add(k, w);
        return t;
    }

    Letter OnBoard(string text, LetterCoverType cover = LetterCoverType.NONE, LetterType type = LetterType.DEFAULT)
    {
        var l = _b.Pool.GetLetter().GetComponent<Letter>()!;
        l.letter = text;
        l.type = type;
        l.coverType = cover;
        // No spawn takes place: the letter is only listed in lettersInGame, which is enough for
        // the counts and the damping to see it.
        S.lettersInGame.Add(l);
        return l;
    }

    /// <summary>
    /// With two shares of 50, a draw of 0.3 stands at 30 and the first sum, 50, passes it. A draw
    /// of 0.5 stands at exactly 50, which a sum of 50 does not pass, so b is taken at 100. A draw
    /// of 1 is passed by no sum and ends in the fallback a.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "a")]
    [InlineData(0.5f, "b")]
    [InlineData(1f, "a")]
    public void The_walk_takes_the_first_letter_whose_running_sum_passes_the_draw(float x, string expected)
    {
        Assert.Equal(expected, LettersSpawner.Pick(Table(("a", 50), ("b", 50)), x));
    }

    [Fact]
    public void A_key_outside_the_alphabet_is_skipped_but_keeps_its_share()
    {
        // A draw of 0.2 falls inside the share of "1", which cannot be returned, so the walk goes
        // on to b.
        Assert.Equal("b", LettersSpawner.Pick(Table(("1", 50), ("b", 50)), 0.2f));
    }

    [Fact]
    public void Two_copies_on_the_board_quarter_a_letter_and_its_weight_goes_to_the_others()
    {
        OnBoard("A");
        OnBoard("a");
        var damped = S.UpdatedFrequenciesWithLettersInBoard(Table(("a", 50), ("b", 30), ("c", 20)));
        Assert.Equal(new[] { "a", "b", "c" }, damped.Keys);
        // Upper and lower case count as the same letter, so a has two copies and drops to 50 / 4 =
        // 12.5. The freed 37.5 is shared in proportion to weight: b gets 37.5 * 30 / 50 = 22.5 and
        // c gets 15, which keeps the total at 100.
        Assert.Equal(12.5f, damped["a"], 4);
        Assert.Equal(52.5f, damped["b"], 4);
        Assert.Equal(35f, damped["c"], 4);
        Assert.Equal(100f, damped.Values.Sum(), 3);
    }

    [Fact]
    public void Letters_on_the_board_come_first_in_the_damped_table()
    {
        OnBoard("A");
        var damped = S.UpdatedFrequenciesWithLettersInBoard(Table(("b", 30), ("a", 50), ("c", 20)));
        Assert.Equal(new[] { "a", "b", "c" }, damped.Keys);
        // One copy halves a to 25. The freed 25 goes 15 to b and 10 to c.
        Assert.Equal(new[] { 25f, 45f, 30f }, damped.Values);
    }

    [Fact]
    public void Covered_and_blocking_letters_are_not_counted_and_an_accented_letter_is_a_consonant()
    {
        OnBoard("A", LetterCoverType.BOX);
        OnBoard("E", type: LetterType.ICE);
        OnBoard("É");
        OnBoard("T");
        Assert.Equal(0, S.NumVocalsInGame());
        Assert.Equal(2, S.NumConsonantsInGame());
    }

    [Fact]
    public void A_board_short_of_vowels_draws_from_the_vowel_table_even_for_ink()
    {
        // The built-in English table asks for 8 vowels, so an empty board draws vowels only.
        for (int i = 0; i < 40; i++)
        {
            // The draws are random, hence the 40 rounds. Drawing adds nothing to lettersInGame, so
            // the board is still short of vowels in every round.
            Assert.Contains(S.GetRandomLetter(LetterType.INK, 0, 0, -1), new[] { "A", "E", "I", "O", "U" });
            Assert.Contains(S.GetRandomLetter(LetterType.DEFAULT, 0, 0, -1), new[] { "A", "E", "I", "O", "U" });
        }
    }

    [Fact]
    public void Enough_vowels_but_too_few_consonants_draws_consonants()
    {
        // Nine vowels meet the required eight while the board has no consonant at all.
        foreach (var v in "AEIOUAEIO") OnBoard(v.ToString());
        for (int i = 0; i < 40; i++)
            Assert.DoesNotContain(S.GetRandomLetter(LetterType.DEFAULT, 0, 0, -1), new[] { "A", "E", "I", "O", "U" });
    }

    [Fact]
    public void Preset_letters_go_first_during_the_first_fill_and_only_to_golden_letters_after_it()
    {
        S.presetLetters.AddRange(new[] { "c", "a", "t", "s" });
        Assert.Equal("C", S.GetRandomLetter(LetterType.DEFAULT, 0, 0, -1));
        Assert.Equal("A", S.GetRandomLetter(LetterType.BOMB, 0, 0, -1));
        Assert.Equal("T", S.GetRandomLetter(LetterType.INK, 0, 0, -1));
        S.initialSpawnFinished = true;
        // The result is random and therefore ignored; what counts is that this plain draw leaves
        // "s" in the preset list for the golden one.
        S.GetRandomLetter(LetterType.DEFAULT, 0, 0, -1);
        Assert.Equal(new[] { "s" }, S.presetLetters);
        Assert.Equal("S", S.GetRandomLetter(LetterType.GOLDEN, 0, 0, -1));
    }

    [Fact]
    public void A_draw_without_tables_reports_the_failure_and_gives_A()
    {
        DifficultyManager.Instance!.difficulties.Clear();
        Assert.Equal("A", S.GetRandomLetter(LetterType.DOUBLE, 3, 2, -1));
        var bug = Assert.Single(_b.Bugs);
        // Only the start of the report is compared, since the stack trace behind it varies. The
        // type and the three numbers appear in call order.
        Assert.StartsWith("[LettersSpawner] GetRandomLetter: DOUBLE,3,2,-1, Stacktrace: ", bug);
    }
}

public sealed class FullBoardDampingTests : IDisposable
{
    readonly BoardFixture _b = new(5);
    public void Dispose() => _b.Dispose();

    [Fact]
    public void When_every_letter_of_the_table_is_on_the_board_the_damped_shares_still_fill_the_range()
    {
        foreach (var t in new[] { "A", "B", "B" })
        {
            var l = _b.Pool.GetLetter().GetComponent<Letter>()!;
            l.letter = t;
            _b.Spawner.lettersInGame.Add(l);
        }
        var table = new OrderedDictionary<string, float> { ["a"] = 50, ["b"] = 50 };
        var damped = _b.Spawner.UpdatedFrequenciesWithLettersInBoard(table);
        // Halving a gives 25 and quartering b gives 12.5, and no absent letter can take the freed
        // weight. The remaining 37.5 is scaled up to 100, so a becomes 25 * 100 / 37.5 = 66.7 and
        // b 33.3. Unscaled, a draw at 90 would run past both sums.
        Assert.Equal(200f / 3, damped["a"], 3);
        Assert.Equal(100f / 3, damped["b"], 3);
        // So a high draw gives B, not the fallback A.
        Assert.Equal("b", LettersSpawner.Pick(damped, 0.9f));
    }
}
