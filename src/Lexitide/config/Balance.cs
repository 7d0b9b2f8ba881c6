using System.Text.Json;
using System.Text.Json.Nodes;
using Lexitide.Platform.Engine;

namespace Lexitide.Config;

/// <summary>
/// How long a word must be to earn each special letter, all from one number: the shortest word
/// that earns a DOUBLE (3, the easy setting, or 4). The remote value is read at most once an hour.
/// </summary>
public static class Balance
{
    public const int DOUBLE_MIN_LETTERS = 3;
    public const int DOUBLE_DEFAULT_LETTERS = 4;
    public const int TRIPLE_LETTERS_FROM_DOUBLE = 1;
    public const int OCTOPUS_LETTERS_FROM_DOUBLE = 2;
    public const int BLOWFISH_LETTERS_FROM_DOUBLE = 3;
    public const int JELLYFISH_LETTERS_FROM_DOUBLE = 4;
    public const int PARTY_LETTERS_FROM_DOUBLE = 5;

    public const string OutOfRangeWarning = "At the moment, only 3 and 4 are valid values for wordLengthForDouble.";

    /// <summary>The remote "balance" value; the remote configuration fills it at boot, unfilled the default length holds.</summary>
    public static Func<string?>? BalanceText { get; set; }

    static int lettersDouble = DOUBLE_DEFAULT_LETTERS;
    static DateTime lastFetch = DateTime.MinValue;

    /// <summary>Forgets the value read (a new run of the game).</summary>
    internal static void Reset()
    {
        lettersDouble = DOUBLE_DEFAULT_LETTERS;
        lastFetch = DateTime.MinValue;
    }

    public static int LettersDouble
    {
        get
        {
            // The device clock, not the corrected one: this only paces the re-reads.
            var now = Time.Clock.Now;
            if (now >= lastFetch.AddHours(1))
            {
                lettersDouble = ReadWordLengthForDouble(BalanceText?.Invoke());
                lastFetch = now;
            }
            return lettersDouble;
        }
    }

    public static int LettersTriple => LettersDouble + TRIPLE_LETTERS_FROM_DOUBLE;
    public static int LettersOctopus => LettersDouble + OCTOPUS_LETTERS_FROM_DOUBLE;
    public static int LettersBlowfish => LettersDouble + BLOWFISH_LETTERS_FROM_DOUBLE;
    public static int LettersJellyfish => LettersDouble + JELLYFISH_LETTERS_FROM_DOUBLE;
    public static int LettersParty => LettersDouble + PARTY_LETTERS_FROM_DOUBLE;

    public static bool IsEasyBoosterGenerationOn() => LettersDouble == DOUBLE_MIN_LETTERS;

    /// <summary>"wordLengthForDouble" of the "balance" text: 3 or 4, else 4.</summary>
    internal static int ReadWordLengthForDouble(string? balance)
    {
        double? number = null;
        try
        {
            if (!string.IsNullOrEmpty(balance)
                && JsonNode.Parse(balance) is JsonObject o
                && o["wordLengthForDouble"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
                number = v.GetValue<double>();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // A text that is not JSON counts as an object without the key.
        }
        if (number is not { } n) return DOUBLE_DEFAULT_LETTERS;
        double whole = Math.Round(n, MidpointRounding.ToEven);
        if (whole < DOUBLE_MIN_LETTERS || whole >= 5)
        {
            Log.Warning(OutOfRangeWarning);
            return DOUBLE_DEFAULT_LETTERS;
        }
        return (int)whole;
    }
}
