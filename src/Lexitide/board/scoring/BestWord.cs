using System.Globalization;
using System.Numerics;
using System.Text;

namespace Lexitide.Board.Scoring;

/// <summary>
/// One letter of a best word: where it stood on the board, its type, the letter and its value.
/// Written x:y:type:letter:value, for example 1.5:-2.25:1:a:3.
/// </summary>
public sealed class BestWordLetter
{
    /// <summary>World x and y on the board when the word was played.</summary>
    public Vector2 position;
    /// <summary>DEFAULT for a letter from the extra-letter picker.</summary>
    public LetterType type;
    public string letter = "";
    /// <summary>0 for a letter from the extra-letter picker.</summary>
    public int score;

    public BestWordLetter() { }

    public BestWordLetter(Vector2 position, LetterType type, string letter, int score)
    {
        this.position = position;
        this.type = type;
        this.letter = letter ?? "";
        this.score = score;
    }

    public string Serialize()
    {
        var sb = new StringBuilder();
        AppendTo(sb);
        return sb.ToString();
    }

    internal void AppendTo(StringBuilder sb)
    {
        sb.Append(Coordinate(position.X)).Append(':')
          .Append(Coordinate(position.Y)).Append(':')
          .Append(((int)type).ToString(CultureInfo.InvariantCulture)).Append(':')
          .Append(letter).Append(':')
          .Append(score.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Up to 7 significant digits, no trailing zeros, always "." whatever the player's language:
    /// the text goes to the backend and comes back on other devices.
    /// </summary>
    static string Coordinate(float v)
    {
        var s = v.ToString("G7", CultureInfo.InvariantCulture);
        // Board coordinates never get this small or large; should one, it is still written out plainly.
        if (s.Contains('E') && decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            s = d.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>Reads one letter; an item of fewer than five fields, or a number that does not read, is a <see cref="FormatException"/>.</summary>
    public static BestWordLetter Deserialize(string serialized)
    {
        ArgumentNullException.ThrowIfNull(serialized);
        var f = serialized.Split(':');
        if (f.Length < 5) throw new FormatException($"a best-word letter has five fields x:y:type:letter:value, not \"{serialized}\"");
        return new BestWordLetter
        {
            position = new Vector2(Float(f[0], serialized), Float(f[1], serialized)),
            type = (LetterType)Int(f[2], serialized),
            letter = f[3],
            score = Int(f[4], serialized),
        };
    }

    static float Float(string s, string item) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
            : throw new FormatException($"\"{s}\" is no coordinate in the best-word letter \"{item}\"");

    static int Int(string s, string item) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
            : throw new FormatException($"\"{s}\" is no whole number in the best-word letter \"{item}\"");

    public override string ToString() => Serialize();
}

/// <summary>
/// The player's best-scoring word: its letters as they stood on the board and the letters it took
/// along. Its text form goes to the save store and the backend; the score is stored apart.
/// </summary>
public sealed class BestWord
{
    public string word = "";
    /// <summary>Not part of the text form ("bestWordScore" is stored beside it).</summary>
    public int score;
    /// <summary>The word's letters in word order.</summary>
    public List<BestWordLetter> letters = new();
    /// <summary>The letters the word took along, in the order scoring took them.</summary>
    public List<BestWordLetter> extraLetters = new();

    /// <summary>Letters joined by ","; then ";" and the extra letters, only when there are any.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < letters.Count; i++)
        {
            if (i > 0) sb.Append(',');
            letters[i].AppendTo(sb);
        }
        if (extraLetters.Count > 0)
        {
            sb.Append(';');
            for (int i = 0; i < extraLetters.Count; i++)
            {
                if (i > 0) sb.Append(',');
                extraLetters[i].AppendTo(sb);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a record; the empty text (a player without a best word yet) is the empty record.
    /// A damaged letter is a <see cref="FormatException"/>: see <see cref="TryDeserialize"/>.
    /// </summary>
    public static BestWord Deserialize(string? serialized)
    {
        var result = new BestWord();
        if (string.IsNullOrEmpty(serialized)) return result;
        var parts = serialized.Split(';');
        ReadList(parts[0], result.letters);
        result.word = string.Concat(result.letters.Select(l => l.letter));
        if (parts.Length > 1) ReadList(parts[1], result.extraLetters);
        return result;
    }

    /// <summary>For texts from outside (the backend, a friend's profile): false instead of an exception.</summary>
    public static bool TryDeserialize(string? serialized, out BestWord bestWord)
    {
        try
        {
            bestWord = Deserialize(serialized);
            return true;
        }
        catch (FormatException)
        {
            bestWord = new BestWord();
            return false;
        }
    }

    // An empty part holds no letters (a record of extra letters only starts with ";").
    static void ReadList(string part, List<BestWordLetter> into)
    {
        if (part.Length == 0) return;
        foreach (var item in part.Split(',')) into.Add(BestWordLetter.Deserialize(item));
    }

    public override string ToString() => Serialize();
}
