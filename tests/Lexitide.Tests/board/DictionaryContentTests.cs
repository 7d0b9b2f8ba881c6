/*
 * Guards the word lists and letter tables that the game ships, reading them as plain files without
 * starting the game. Most tests run once per language code in Alphabets, which is also the
 * reference for the letters a word or a table may hold. The dictionary tests work on one
 * comma-framed text per language, either whole or split by Words, and the framing test covers the
 * shape that Words and Contains rely on. The later tests read difficulties.json, where each
 * language has letter values under "0" and its difficulties under "1" to "3".
 */
using System.Text.Json;

namespace Lexitide.Tests.Board;

/// <summary>
/// Checks the shipped word content (the dictionary texts and the built-in "difficulties" tables)
/// as the files the game loads, copied next to the tests.
/// </summary>
public class DictionaryContentTests
{
    /// <summary>
    /// Starts from the test binaries' folder, so the result does not depend on the directory the
    /// tests are started from.
    /// </summary>
    private static readonly string ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources");

    // The letters a fizzet can show in each language; every word must be spelled from them.
    private static readonly Dictionary<string, string> Alphabets = new()
    {
        ["EN"] = "abcdefghijklmnopqrstuvwxyz",
        ["DA"] = "abcdefghijklmnopqrstuvwxyzæøå",
        ["DE"] = "abcdefghijklmnopqrstuvwxyzäöüß",
        ["ES"] = "abcdefghijklmnopqrstuvxyzñ",
        ["FR"] = "abcdefghijklmnopqrstuvwxyz",
        ["IT"] = "abcdefghilmnopqrstuvz",
        ["NB"] = "abcdefghijklmnoprstuvwxyzæøå",
        ["NL"] = "abcdefghijklmnopqrstuvwxyz",
        ["PT"] = "abcdefghijlmnopqrstuvxz",
        ["SV"] = "abcdefghijklmnoprstuvwxyzåäö",
    };

    /// <summary>
    /// Taken from the keys of Alphabets, so a language added there enters every test that uses this
    /// data. The tests with inline rows need rows of their own for it.
    /// </summary>
    public static TheoryData<string> Languages => new(Alphabets.Keys);

    /// <summary>
    /// Keeps each language's text after the first read, as many tests and inline rows ask for the
    /// same one. Access goes through the lock in DictionaryText.
    /// </summary>
    private static readonly Dictionary<string, string> TextCache = new();
    /// <summary>
    /// Parsed at first use and shared from then on. The document is not disposed, because the
    /// elements handed out by Language read from it.
    /// </summary>
    private static readonly Lazy<JsonDocument> Difficulties =
        new(() => JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourceFolder, "difficulties.json"))));

    private static string Resource(string name) => File.ReadAllText(Path.Combine(ResourceFolder, name));

    /// <summary>The text the game works on: German's two resources joined, as the loader joins them.</summary>
    private static string DictionaryText(string code)
    {
        // Held over the lookup and the fill together, so a text is read and stored by one caller
        // at a time.
        lock (TextCache)
        {
            if (!TextCache.TryGetValue(code, out var text))
            {
                // English has no code in its file name. The German parts are joined with nothing
                // between them, so the comma at the seam has to come from the files themselves.
                text = code switch
                {
                    "EN" => Resource("rawDictionary.txt"),
                    "DE" => Resource("rawDictionaryDE.txt") + Resource("rawDictionaryDE2.txt"),
                    _ => Resource($"rawDictionary{code}.txt"),
                };
                TextCache[code] = text;
            }
            return text;
        }
    }

    /// <summary>
    /// The framing commas give an empty item at each end, which the range drops: ",a,cat," splits
    /// into "", "a", "cat", "" and leaves "a" and "cat". Without those commas the first and last
    /// words would be lost unnoticed.
    /// </summary>
    private static string[] Words(string code) => DictionaryText(code).Split(',')[1..^1];

    /// <summary>
    /// The commas around the word make it a whole-word match: "cat" is not found in ",cats,". The
    /// comparison is ordinal, so case and accents must be exactly those of the text.
    /// </summary>
    private static bool Contains(string code, string word) => DictionaryText(code).Contains("," + word + ",", StringComparison.Ordinal);

    private static JsonElement Language(string code) => Difficulties.Value.RootElement.GetProperty(code);

    /// <summary>
    /// One named table of a difficulty as letter to share. A missing language, difficulty or table
    /// throws, which fails the calling test.
    /// </summary>
    private static Dictionary<string, double> Table(string code, string difficulty, string table) =>
        Language(code).GetProperty(difficulty).GetProperty(table).EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.GetDouble());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Text_has_a_comma_before_the_first_word_and_after_every_word(string code)
    {
        var text = DictionaryText(code);

        Assert.StartsWith(",", text); // also catches a byte-order mark, which would stand before it
        Assert.EndsWith(",", text);
        // Two commas in a row would give Words an empty item in the middle, which its trimming of
        // the ends does not remove.
        Assert.DoesNotContain(",,", text);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_word_of_the_languages_blocklist_can_be_played(string code)
    {
        // Blank lines and lines starting with # are not entries. The rest are looked up as
        // written, so an entry needs the dictionary's own spelling to be matched.
        var blocklist = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "blocklists", code + ".txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

        // An empty list would let the check below pass without testing anything.
        Assert.NotEmpty(blocklist);
        var playable = blocklist.Where(w => Contains(code, w)).ToList();
        Assert.True(playable.Count == 0, "blocked words the dictionary still takes: " + string.Join(", ", playable));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Words_use_only_the_letters_of_the_board(string code)
    {
        var alphabet = Alphabets[code];

        // The comma is the separator, not a letter. Capitals, digits, apostrophes and accented
        // letters outside the alphabet all count as strays, each reported once.
        var strays = DictionaryText(code).Where(c => c != ',' && !alphabet.Contains(c)).Distinct().ToArray();

        Assert.Empty(strays);
    }

    /// <summary>
    /// Walks the words in file order and notes each three-letter prefix when its run begins. In
    /// "cat, cats, car, catch" the last word fails, because "cat" already had a run that "car"
    /// ended.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Words_sharing_three_letters_stand_in_one_run_led_by_the_three_letter_word(string code)
    {
        var runStart = new Dictionary<string, int>();
        var runWords = new Dictionary<string, List<string>>();
        string? current = null;
        var position = 0;
        foreach (var word in Words(code))
        {
            position++;
            // Skipped before the current prefix is touched, so a one- or two-letter word may stand
            // inside a run without ending it.
            if (word.Length < 3)
                continue;
            var prefix = word[..3];
            if (prefix != current)
            {
                // Reached only when the prefix changes; one that is already known means its words
                // are split over two places.
                Assert.False(runStart.ContainsKey(prefix), $"'{word}' stands apart from the earlier run of '{prefix}'");
                runStart[prefix] = position;
                runWords[prefix] = [];
                current = prefix;
            }
            runWords[prefix].Add(word);
        }

        // A prefix need not be a word itself. Where it is one, it must come first in its run, so
        // "cats, cat" fails while "string, strong" passes without "str".
        foreach (var (prefix, words) in runWords)
            if (words.Contains(prefix))
                Assert.Equal(prefix, words[0]);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_word_appears_twice(string code)
    {
        // Five examples are enough for a readable failure, since a badly merged list could repeat
        // thousands of words.
        var duplicates = Words(code).GroupBy(w => w).Where(g => g.Count() > 1).Select(g => g.Key).Take(5);

        Assert.Empty(duplicates);
    }

    [Theory]
    [InlineData("EN", "a,i")]
    [InlineData("DA", "i,å,ø")]
    [InlineData("DE", "")]
    [InlineData("ES", "a,e,o,u,y")]
    [InlineData("FR", "a,y")]
    [InlineData("IT", "a,e,i,o")]
    [InlineData("NB", "i,å")]
    [InlineData("NL", "u")]
    [InlineData("PT", "a,e,o")]
    [InlineData("SV", "i,å,ö")]
    public void One_letter_words_are_only_the_real_ones(string code, string expected)
    {
        // Both sides are sorted the same way, so only the set of words counts, not their order in
        // the file. An extra word fails just as a missing one does.
        var singles = Words(code).Where(w => w.Length == 1).Order(StringComparer.Ordinal);

        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), singles);
    }

    /// <summary>
    /// Rows are spelled as the board spells them: an accent is folded where the language's alphabet
    /// lacks the letter ("cancion") and kept where it has it ("niño").
    /// </summary>
    [Theory]
    [InlineData("EN", "house")]
    [InlineData("EN", "water")]
    [InlineData("EN", "cafe")] // café, with its accent folded
    [InlineData("EN", "a")]
    [InlineData("DE", "haus")] // a noun, capitalised in the list
    [InlineData("DE", "straße")]
    [InlineData("DE", "mädchen")]
    [InlineData("DE", "über")]
    [InlineData("DE", "rose")] // also a name elsewhere, but German has its plural
    [InlineData("DA", "hus")]
    [InlineData("DA", "æble")]
    [InlineData("DA", "sø")]
    [InlineData("ES", "casa")]
    [InlineData("ES", "niño")]
    [InlineData("ES", "cancion")] // canción
    [InlineData("ES", "kilo")]
    [InlineData("FR", "maison")]
    [InlineData("FR", "ecole")] // école
    [InlineData("FR", "garcon")] // garçon
    [InlineData("FR", "coeur")] // cœur
    [InlineData("IT", "casa")]
    [InlineData("IT", "citta")] // città
    [InlineData("IT", "perche")] // perché
    [InlineData("NB", "hus")]
    [InlineData("NB", "blåbær")]
    [InlineData("NB", "skole")]
    [InlineData("NL", "huis")]
    [InlineData("NL", "water")]
    [InlineData("NL", "fiets")]
    [InlineData("PT", "casa")]
    [InlineData("PT", "coracao")] // coração
    [InlineData("PT", "obrigado")]
    [InlineData("SV", "hus")]
    [InlineData("SV", "hälsa")]
    [InlineData("SV", "språk")]
    [InlineData("SV", "ö")]
    public void Common_words_are_in_the_dictionary(string code, string word)
    {
        Assert.True(Contains(code, word), $"{code} lacks '{word}'");
    }

    /// <summary>
    /// Rows such as "house's" or "città" also break the alphabet rule, but "london", "strasse" or
    /// "halsa" use only board letters, so the alphabet test would let them through.
    /// </summary>
    [Theory]
    [InlineData("EN", "xqzt")]
    [InlineData("EN", "london")] // proper noun
    [InlineData("EN", "km")] // abbreviation
    [InlineData("EN", "etc")]
    [InlineData("EN", "xiv")] // numeral
    [InlineData("EN", "b")] // the name of a letter is not a word
    [InlineData("EN", "house's")]
    [InlineData("DE", "berlin")]
    [InlineData("DE", "thomas")]
    [InlineData("DE", "hausz")]
    [InlineData("DE", "strasse")] // ß is a board letter, never spelled out
    [InlineData("DA", "kbh")]
    [InlineData("ES", "nino")] // ñ is a board letter, never folded
    [InlineData("ES", "madrid")]
    [InlineData("FR", "école")] // accents are folded, never kept
    [InlineData("FR", "aujourd")]
    [InlineData("IT", "città")]
    [InlineData("IT", "l'acqua")]
    [InlineData("NB", "blabaer")]
    [InlineData("NL", "tv")]
    [InlineData("PT", "lisboa")]
    [InlineData("PT", "xiv")]
    [InlineData("SV", "halsa")]
    public void Nonsense_names_and_abbreviations_are_not_in_the_dictionary(string code, string word)
    {
        Assert.False(Contains(code, word), $"{code} has '{word}'");
    }

    [Fact]
    public void German_parts_join_at_a_word_boundary()
    {
        var first = Resource("rawDictionaryDE.txt");
        var second = Resource("rawDictionaryDE2.txt");

        Assert.StartsWith(",", first);
        Assert.EndsWith(",", first);
        // The first part already ends in a comma, so the second must open directly with a word.
        // Only one comma then stands at the seam.
        Assert.False(second.StartsWith(','), "the second part would add an empty item at the join");
        Assert.EndsWith(",", second);
        // Keeps the parts roughly balanced: with a second part of 1,000 characters, the first may
        // have 500 to 2,000.
        Assert.InRange(first.Length, second.Length / 2, second.Length * 2);
    }

    [Fact]
    public void Dictionaries_stay_small_enough_to_ship_and_load_fast()
    {
        // Counts bytes on disk over all languages, both German parts included. The lower bound
        // catches files that are missing or cut short, the upper one growth.
        var total = Directory.GetFiles(ResourceFolder, "rawDictionary*.txt").Sum(f => new FileInfo(f).Length);

        Assert.InRange(total, 1_000_000, 7_000_000);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_letter_values_and_three_difficulties(string code)
    {
        var keys = Language(code).EnumerateObject().Select(p => p.Name);

        // Properties come in file order, so the keys must also stand in this order, and an
        // additional key fails the test.
        Assert.Equal(["0", "1", "2", "3"], keys);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_letter_of_the_board_has_a_value_from_1_to_10(string code)
    {
        // GetInt32 throws on a fraction, so a value such as 1.5 fails here before the range is
        // looked at.
        var values = Language(code).GetProperty("0").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());

        // Compared as whole sets: a board letter without a value fails, and so does a value for a
        // letter the board does not have.
        Assert.Equal(Alphabets[code].Select(c => c.ToString()).Order(StringComparer.Ordinal), values.Keys.Order(StringComparer.Ordinal));
        Assert.All(values.Values, v => Assert.InRange(v, 1, 10));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Rarer_letters_are_never_worth_less(string code)
    {
        var values = Language(code).GetProperty("0").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        // The shares of the easiest table stand for how common a letter is; the other two
        // difficulties are not consulted.
        var shares = Table(code, "1", "lettersFrequency");

        foreach (var (common, commonShare) in shares)
            foreach (var (rare, rareShare) in shares)
                if (rareShare < commonShare)
                    Assert.True(values[rare] >= values[common], $"{code}: {rare} ({rareShare} %) is worth less than {common} ({commonShare} %)");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_table_adds_up_to_100(string code)
    {
        foreach (var difficulty in new[] { "1", "2", "3" })
            foreach (var table in new[] { "lettersFrequency", "vocalsFrequency", "blockingLettersFrequency" })
                Assert.InRange(Table(code, difficulty, table).Values.Sum(), 99.9, 100.1);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_board_letter_can_be_drawn_at_every_difficulty(string code)
    {
        foreach (var difficulty in new[] { "1", "2", "3" })
        {
            var letters = Table(code, difficulty, "lettersFrequency");

            Assert.Equal(Alphabets[code].Select(c => c.ToString()).Order(StringComparer.Ordinal), letters.Keys.Order(StringComparer.Ordinal));
            // A letter with a zero share would be listed and yet have no chance of being drawn.
            Assert.All(letters.Values, share => Assert.True(share > 0));
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Vowel_and_ink_tables_hold_only_drawable_letters_of_their_kind(string code)
    {
        foreach (var difficulty in new[] { "1", "2", "3" })
        {
            var letters = Table(code, difficulty, "lettersFrequency");
            Assert.All(new[] { "a", "e", "i", "o", "u" }, v => Assert.Contains(v, letters.Keys)); // the consonant table is derived by removing them

            // Only these five count as vowels in every language. The table may leave some of them
            // out but may not add others such as "y" or "å".
            Assert.All(Table(code, difficulty, "vocalsFrequency").Keys, v => Assert.Contains(v, new[] { "a", "e", "i", "o", "u" }));
            var ink = Table(code, difficulty, "blockingLettersFrequency").Keys;
            Assert.NotEmpty(ink);
            Assert.All(ink, c => Assert.Contains(c, letters.Keys));
            // Letters like "ö" or "y" are allowed here, as the same five-letter rule decides what
            // a vowel is.
            Assert.All(ink, c => Assert.DoesNotContain(c, new[] { "a", "e", "i", "o", "u" }));
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Higher_difficulties_give_rare_letters_more_room(string code)
    {
        var easy = Table(code, "1", "lettersFrequency");
        var hard = Table(code, "3", "lettersFrequency");

        // Looks at two letters only, picked from the easy table: the commonest must lose share by
        // difficulty 3 and the rarest one considered must gain. Difficulty 2 is not checked.
        var commonest = easy.MaxBy(kv => kv.Value).Key;
        Assert.True(hard[commonest] < easy[commonest]);
        // Letters at 0.05 or below are left out before the rarest is picked, so they do not have
        // to gain share.
        var rarest = easy.Where(kv => kv.Value > 0.05).MinBy(kv => kv.Value).Key;
        Assert.True(hard[rarest] > easy[rarest]);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Minimum_counts_fit_a_5x5_board(string code)
    {
        // Starts at the largest int so that the first difficulty has nothing to fail against.
        var previousVowels = int.MaxValue;
        foreach (var difficulty in new[] { "1", "2", "3" })
        {
            var data = Language(code).GetProperty(difficulty);
            var vowels = data.GetProperty("numVocals").GetInt32();
            var consonants = data.GetProperty("numConsonants").GetInt32();

            Assert.InRange(vowels, 1, 25);
            // Both minimums must fit the 25 cells together: 8 vowels leave 1 to 17 consonants. As
            // at least one consonant is required, 25 vowels would fail here despite passing the
            // line above.
            Assert.InRange(consonants, 1, 25 - vowels);
            Assert.True(vowels <= previousVowels, "a harder difficulty should not promise more vowels");
            previousVowels = vowels;
        }
    }
}
