using System.Globalization;
using System.Numerics;
using Lexitide.Board;

namespace Lexitide.Social;

/// <summary>
/// The best-scoring word as the word records keep it: its letters with their board places,
/// types and values, and the letters it took along. Its text form is what the save store and
/// the backend hold under "bestWord"; the score is kept apart under "bestWordScore".
/// </summary>
public sealed class WordRecord
{
    public string word = "";
    public int score;
    public List<WordRecordLetter> letters = new();
    public List<WordRecordLetter> extraLetters = new();

    public string Serialize()
    {
        var text = string.Join(",", letters.Select(l => l.Serialize()));
        if (extraLetters.Count > 0) text += ";" + string.Join(",", extraLetters.Select(l => l.Serialize()));
        return text;
    }
}

public sealed class WordRecordLetter
{
    public Vector2 position;
    public LetterType type = LetterType.DEFAULT;
    public string letter = "";
    public int score;

    public string Serialize() =>
        string.Join(":", Number(position.X), Number(position.Y),
            ((int)type).ToString(CultureInfo.InvariantCulture), letter, score.ToString(CultureInfo.InvariantCulture));

    static string Number(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
