using Lexitide.Foundation.Core;
using Lexitide.Level;

namespace Lexitide.Board.Scoring;

/// <summary>
/// Who knows which letters a special letter takes along when its word is played (the level
/// controller: a cross its row and column, a vertical its column, a bomb its neighbours). It never
/// hands back a letter of the word or one already taken.
/// </summary>
public interface IExtraLettersSource
{
    List<Letter> GetExtraLetters(Letter letter, List<Letter> letters, List<Letter> processedLetters);
}

/// <summary>
/// The scoring rules of the board: a word's score with its special letters and the letters
/// they take along, the stars of a level score, and the points of special letters left at a win.
/// </summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    public const int DoubleWordLeftOnBoardPoints = 25;
    public const int OtherLeftOnBoardPoints = 10;

    /// <summary>The level controller of the level being played; none outside a level.</summary>
    public IExtraLettersSource? gameManager;

    /// <summary>
    /// Scores the word's letters, then, pass after pass, the letters they took along. The caller
    /// passes a new empty <paramref name="processedLetters"/> and reads afterwards what each pass
    /// took along, followed by the letters that pass scored when it took any.
    /// </summary>
    public Score CalculateWordScore(List<Letter> letters, ref List<Letter> processedLetters)
    {
        processedLetters ??= new List<Letter>();
        return Pass(letters ?? new List<Letter>(), processedLetters);
    }

    Score Pass(List<Letter> letters, List<Letter> processedLetters)
    {
        int wordScore = 0, bonus = 0, multiplier = 1;
        var taken = new List<Letter>();
        foreach (var letter in letters)
        {
            if (letter is null || !letter.IsSelectable()) continue;
            wordScore += letter.score;
            if (letter.type == LetterType.DOUBLE) bonus += letter.score;
            else if (letter.type == LetterType.TRIPLE) bonus += 2 * letter.score;
            else if (letter.type == LetterType.DOUBLEWORD) multiplier *= 2;
            if (gameManager is null) continue;
            foreach (var extra in gameManager.GetExtraLetters(letter, letters, processedLetters) ?? new List<Letter>())
            {
                // Each letter is taken once: a source that offered one twice must not make the passes go on for ever.
                if (extra is null || letters.Contains(extra) || processedLetters.Contains(extra)) continue;
                processedLetters.Add(extra);
                taken.Add(extra);
            }
        }
        if (taken.Count == 0) return new Score(wordScore, bonus, multiplier);
        processedLetters.AddRange(letters);
        var next = Pass(taken, processedLetters);
        return new Score(wordScore, bonus + next.wordScore + next.bonus, multiplier * next.multiplier);
    }

    /// <summary>3 from the third-star score on, 1 below the second-star score, else 2.</summary>
    public int NumStars(LevelData level, int score) => NumStars(level.scoreSecondStar, level.scoreThirdStar, score);

    public static int NumStars(int secondStarScore, int thirdStarScore, int score)
    {
        if (score >= thirdStarScore) return 3;
        if (score < secondStarScore) return 1;
        return 2;
    }

    public int GameScore(GameStatistics statistics) => statistics.score;

    /// <summary>The points of a special letter still on the board when the level is won.</summary>
    public int ScorePerExtraFizzet(Letter letter) => letter.type switch
    {
        LetterType.DOUBLE => 2 * letter.score,
        LetterType.TRIPLE => 3 * letter.score,
        LetterType.DOUBLEWORD => DoubleWordLeftOnBoardPoints,
        _ => OtherLeftOnBoardPoints,
    };

    public int WordLengthBonus(int wordLength, int numWords) => wordLength * numWords;
    public int RamainingWordsBonus(int remainingWords) => remainingWords * 5;
    public int RamainingTimeBonus(float remainingTime) => 2 * (int)remainingTime;
}
