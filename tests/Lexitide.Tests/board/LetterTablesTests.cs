/*
 * Checks how DifficultyManager reads the letter tables from JSON and answers by language and
 * difficulty. Build feeds a JSON text and a language through BoardHooks, empties the manager's
 * difficulties and runs Init; the tests then read frequencies and limits from the manager and
 * letter values from Letter.letterScores. Hooks, manager and letter values are static, so they are
 * reset before and after each test.
 */
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board;

public sealed class LetterTablesTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public LetterTablesTests()
    {
        BoardHooks.Reset();
        Letter.letterScores = new();
    }

    public void Dispose()
    {
        _host.Dispose();
        BoardHooks.Reset();
        Letter.letterScores = new();
    }

    /// <summary>
    /// Builds the JSON of one difficulty. In the default table the five vowels hold 50 of 100
    /// points and b and c 25 each.
    /// </summary>
    static string Difficulty(string letters = "\"a\":10,\"e\":10,\"i\":10,\"o\":10,\"u\":10,\"b\":25,\"c\":25", int vowels = 2, int consonants = 3) =>
        $"{{\"lettersFrequency\":{{{letters}}},\"vocalsFrequency\":{{\"a\":50,\"e\":50}},\"blockingLettersFrequency\":{{\"b\":100}},\"numVocals\":{vowels},\"numConsonants\":{consonants}}}";

    /// <summary>
    /// The hooks must be set before Init, which reads through them. Clearing the difficulties first
    /// keeps entries of an earlier test from mixing with the new ones.
    /// </summary>
    static DifficultyManager Build(string json, string language = "EN")
    {
        BoardHooks.ReadConfig = _ => json;
        BoardHooks.CurrentLanguage = () => language;
        var m = DifficultyManager.Instance!;
        m.difficulties.Clear();
        m.Init();
        return m;
    }

    [Fact]
    public void The_consonant_table_spreads_the_vowels_share_over_the_consonants()
    {
        var m = Build($"{{\"EN\":{{\"1\":{Difficulty()}}}}}");
        var consonants = m.ConsonantsFrequency(0, 0, 1)!;
        Assert.Equal(new[] { "b", "c" }, consonants.Keys);
        // The vowels' 50 points go to the two consonants: 25 + 25 = 50 each, so the table still
        // adds up to 100.
        Assert.Equal(50f, consonants["b"]);
        Assert.Equal(50f, consonants["c"]);
    }

    /// <summary>
    /// The file holds difficulties 1 and 3 only. Requests below 1 get 1 and those above 3 get 3,
    /// but 2 lies inside the range and is not replaced by a neighbour: GetData returns null and
    /// MinVocalsInScene throws.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, null)]
    [InlineData(3, 6)]
    [InlineData(7, 6)]
    public void Difficulties_are_clamped_to_the_range_of_the_file(int asked, int? minVowels)
    {
        var m = Build($"{{\"EN\":{{\"1\":{Difficulty(vowels: 2)},\"3\":{Difficulty(vowels: 6)}}}}}");
        Assert.Equal(minVowels, m.GetData(DataParameterType.MIN_VOCALS_IN_SCENE, 0, 0, asked) as int?);
        if (minVowels is null) Assert.Throws<InvalidOperationException>(() => m.MinVocalsInScene(0, 0, asked));
    }

    [Fact]
    public void A_language_missing_from_the_file_draws_from_English_and_takes_its_values()
    {
        // Under a language, key "0" holds the letter values and the keys from "1" up hold the
        // difficulties.
        var m = Build($"{{\"EN\":{{\"0\":{{\"a\":1}},\"1\":{Difficulty()}}}}}", language: "SV");
        Assert.NotNull(m.LettersFrequency(0, 0, 1));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, [" "] = 0 }, Letter.letterScores);
    }

    [Fact]
    public void A_language_change_gives_the_new_languages_letter_values_at_once()
    {
        string language = "EN";
        Build($"{{\"EN\":{{\"0\":{{\"a\":1}},\"1\":{Difficulty()}}},\"DE\":{{\"0\":{{\"ß\":8}},\"1\":{Difficulty()}}}}}");
        // The lambda reads the variable on each call, so the assignment below switches the
        // language. It has to come before the broadcast, and the new values must arrive without
        // another Init from the test.
        BoardHooks.CurrentLanguage = () => language;
        language = "DE";
        Messenger.Broadcast(LocalizationManager.LanguageChangedMessage);
        Assert.Equal(new Dictionary<string, int> { ["ß"] = 8, [" "] = 0 }, Letter.letterScores);
    }

    [Fact]
    public void Letter_values_are_stored_lower_case_and_the_space_is_worth_nothing()
    {
        Build($"{{\"EN\":{{\"0\":{{\"A\":1,\"b\":3}},\"1\":{Difficulty()}}}}}");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 3, [" "] = 0 }, Letter.letterScores);
    }

    /// <summary>
    /// In turn: no JSON at all, an array instead of an object, a difficulty key that is not a
    /// number, and a difficulty with most of its members missing.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"EN\":{\"x\":{}}}")]
    [InlineData("{\"EN\":{\"1\":{\"lettersFrequency\":{\"b\":1}}}}")]
    public void Broken_tables_raise_to_the_caller(string json)
    {
        BoardHooks.ReadConfig = _ => json;
        Assert.ThrowsAny<Exception>(() => DifficultyManager.Instance!.Init());
    }

    [Fact]
    public void The_built_in_tables_give_every_language_values_and_three_difficulties()
    {
        foreach (var code in new[] { "EN", "DA", "DE", "ES", "FR", "IT", "NB", "NL", "PT", "SV" })
        {
            BoardHooks.CurrentLanguage = () => code;
            var m = DifficultyManager.Instance!;
            m.Init();
            Assert.True(Letter.letterScores.Count > 20, code);
            Assert.Equal(0, Letter.letterScores[" "]);
            // The frequencies are percentages; one point either way leaves room for rounding in
            // the tables.
            for (int d = 1; d <= 3; d++) Assert.InRange(m.LettersFrequency(0, 0, d)!.Values.Sum(), 99f, 101f);
        }
    }

    /// <summary>
    /// The cases fit (fails - min) / (max - min), held between 0 and 1: 4 fails in 2 to 6 give 2 /
    /// 4 = 0.5, and 9 would give 1.75 and is cut to 1. A range of no width gives 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 6, 4, 0.5f)]
    [InlineData(2, 6, 9, 1f)]
    [InlineData(2, 6, 1, 0f)]
    [InlineData(3, 3, 10, 0f)]
    public void Failed_attempts_give_a_factor_within_the_levels_range(int min, int max, int fails, float factor)
    {
        BoardHooks.TimesFailedLevel = _ => fails;
        BoardHooks.DifficultyRangeForLevel = _ => (min, max);
        Assert.Equal(factor, DifficultyManager.Instance!.GetDifficultyFactor(12), 4);
    }

    [Fact]
    public void The_largest_difficulty_of_an_empty_list_is_zero()
    {
        // A plain LINQ Max throws on an empty list of integers, so this case needs its own answer.
        Assert.Equal(0, DifficultyManager.MaxDifficulty(new List<int>()));
        Assert.Equal(7, DifficultyManager.MaxDifficulty(new List<int> { 3, 7, 1 }));
    }
}
