namespace Lexitide.Level;

/// <summary>The result of one level in play; the level controller owns it and passes it with the end-of-level messages.</summary>
public sealed class GameStatistics
{
    public int remainingWords;
    public float remainingTime;
    public int score;
    public int wordsUsed;
    public float completionPercentage;
    public int totalGoals;
    public string? longuestWord;
    public int maxWordScore;
    public string? maxWordScoreWord;
    public Dictionary<int, int> numWords = new();

    /// <summary>Counts one word of the given length (board letters).</summary>
    public void IncrementWords(int length)
    {
        numWords.TryGetValue(length, out var n);
        numWords[length] = n + 1;
        wordsUsed++;
    }

    public int NumWords(int length) => numWords.TryGetValue(length, out var n) ? n : 0;
}
