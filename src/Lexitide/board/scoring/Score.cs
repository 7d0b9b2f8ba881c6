using System.Globalization;

namespace Lexitide.Board.Scoring;

/// <summary>
/// The score of one word: its own letters, the bonus of special letters and of the letters they
/// took along, and the multiplier of its double-word letters. Written {wordScore,bonus,multiplier}.
/// </summary>
public struct Score : IEquatable<Score>
{
    public int wordScore;
    public int bonus;
    public int multiplier;

    public Score(int wordScore, int bonus, int multiplier)
    {
        this.wordScore = wordScore;
        this.bonus = bonus;
        this.multiplier = multiplier;
    }

    public readonly int Total() => multiplier * (wordScore + bonus);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{{{wordScore},{bonus},{multiplier}}}");

    public readonly bool Equals(Score other) => wordScore == other.wordScore && bonus == other.bonus && multiplier == other.multiplier;
    public override readonly bool Equals(object? obj) => obj is Score s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(wordScore, bonus, multiplier);
    public static bool operator ==(Score a, Score b) => a.Equals(b);
    public static bool operator !=(Score a, Score b) => !a.Equals(b);
}
