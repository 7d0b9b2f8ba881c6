using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lexitide.Tools.DictGen;

/// <summary>
/// The "difficulties" tables of one language, worked out from how often each letter occurs in
/// its word list.
/// </summary>
internal sealed class LetterTables
{
    // The game counts only these five as vowels, whatever the language, and derives its
    // consonant table by taking exactly these five out of the letters table.
    private const string CountedVowels = "aeiou";

    // Letters that sound as vowels: never handed out as ink letters, which the player has to work into a word.
    private const string VowelSounds = "aeiouyæøåäöü";

    // Difficulty 1 follows the real frequencies; higher ones raise every share to a power below one,
    // which flattens the table so that rare letters come up more often.
    private static readonly double[] Flattening = [1.0, 0.85, 0.7];

    // The least share a letter of the alphabet gets, so that every letter of the language can come up.
    private const double MinShare = 0.05;

    // Minimum counts for a 5x5 board: about 30 % vowels and 40 % consonants at difficulty 1,
    // one vowel fewer and one consonant more at each step up.
    private static readonly (int Vowels, int Consonants)[] Minimums = [(8, 10), (7, 11), (6, 12)];

    // Ink letters: the consonants common enough to fit into a word at difficulty 1, rarer ones
    // later, all of them at difficulty 3.
    private static readonly double[] InkMinShare = [1.0, 0.5, 0.0];

    public Language Language { get; }

    /// <summary>Share in percent of every letter of the alphabet among the letters of the word list.</summary>
    public IReadOnlyDictionary<char, double> Shares { get; }

    public LetterTables(Language language, IEnumerable<string> words)
    {
        Language = language;
        var counts = language.Alphabet.ToDictionary(c => c, _ => 0L);
        foreach (var word in words)
            foreach (var c in word)
                counts[c]++; // every letter of a kept word is in the alphabet
        double total = counts.Values.Sum();
        Shares = counts.ToDictionary(kv => kv.Key, kv => total == 0 ? 0 : 100.0 * kv.Value / total);
    }

    /// <summary>
    /// Letter value from 1 to 10, like tile games: a letter of 5 % or more is worth 1, and every time
    /// a letter is 1.6 times rarer it is worth about one point more.
    /// </summary>
    public static int Value(double share)
    {
        if (share <= 0)
            return 10;
        var steps = Math.Round(Math.Log(5.0 / share) / Math.Log(1.6), MidpointRounding.AwayFromZero);
        return (int)Math.Clamp(1 + steps, 1, 10);
    }

    public Dictionary<char, int> Values() => Language.Alphabet.ToDictionary(c => c, c => Value(Shares[c]));

    public Dictionary<char, double> LettersFrequency(int difficulty)
    {
        var power = Flattening[difficulty - 1];
        var weights = Language.Alphabet.ToDictionary(c => c, c => Math.Pow(Shares[c], power));
        var table = Percentages(weights);
        foreach (var c in Language.Alphabet)
            table[c] = Math.Max(table[c], MinShare);
        return Percentages(table);
    }

    public Dictionary<char, double> VocalsFrequency(int difficulty)
    {
        var letters = LettersFrequency(difficulty);
        return Percentages(CountedVowels.ToDictionary(c => c, c => letters[c]));
    }

    public Dictionary<char, double> BlockingLettersFrequency(int difficulty)
    {
        var power = Flattening[difficulty - 1];
        var minShare = InkMinShare[difficulty - 1];
        var weights = Language.Alphabet
            .Where(c => !VowelSounds.Contains(c) && Shares[c] >= minShare && Shares[c] > 0)
            .ToDictionary(c => c, c => Math.Pow(Shares[c], power));
        return Percentages(weights);
    }

    /// <summary>
    /// Weights scaled to percentages with two decimals that add up to 100; the rounding rest goes to
    /// the largest entry, where it matters least.
    /// </summary>
    private static Dictionary<char, double> Percentages(Dictionary<char, double> weights)
    {
        var sum = weights.Values.Sum();
        var table = weights.ToDictionary(kv => kv.Key, kv => Math.Round(100.0 * kv.Value / sum, 2));
        var largest = table.MaxBy(kv => kv.Value).Key;
        table[largest] = Math.Round(table[largest] + 100.0 - table.Values.Sum(), 2);
        return table;
    }

    /// <summary>Writes the "difficulties" file: per language "0" the letter values, "1" to "3" the draws.</summary>
    public static void WriteDifficulties(Stream output, IEnumerable<LetterTables> languages)
    {
        var options = new JsonWriterOptions
        {
            Indented = true,
            // Keep ä, ø, ñ readable in the file instead of \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        using var json = new Utf8JsonWriter(output, options);
        json.WriteStartObject();
        foreach (var tables in languages)
        {
            json.WriteStartObject(tables.Language.Code);
            json.WriteStartObject("0");
            foreach (var (letter, value) in tables.Values())
                json.WriteNumber(letter.ToString(), value);
            json.WriteEndObject();
            for (var difficulty = 1; difficulty <= Flattening.Length; difficulty++)
            {
                json.WriteStartObject(difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture));
                WriteTable(json, "lettersFrequency", tables.LettersFrequency(difficulty));
                WriteTable(json, "vocalsFrequency", tables.VocalsFrequency(difficulty));
                WriteTable(json, "blockingLettersFrequency", tables.BlockingLettersFrequency(difficulty));
                json.WriteNumber("numVocals", Minimums[difficulty - 1].Vowels);
                json.WriteNumber("numConsonants", Minimums[difficulty - 1].Consonants);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static void WriteTable(Utf8JsonWriter json, string name, Dictionary<char, double> table)
    {
        json.WriteStartObject(name);
        foreach (var (letter, share) in table)
            json.WriteNumber(letter.ToString(), share);
        json.WriteEndObject();
    }
}
