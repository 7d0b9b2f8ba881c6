using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;

namespace Lexitide.Boosters;

/// <summary>
/// What the boosters ask of the level around them: whether a tutorial runs, the number of the
/// level being played, and the word bar. The level fills them when it builds its scene; without
/// a level the plain answers hold (no tutorial, level 0, the word manager's own word).
/// </summary>
public static class BoosterHooks
{
    /// <summary>A tutorial runs: pincers and shuffles work with an empty stock, a letter is free when it cannot be paid.</summary>
    public static Func<bool> TutorialActive = NoTutorial;

    /// <summary>The number of the level being played; it names the level in the stock's records.</summary>
    public static Func<int> LevelNumber = NoLevel;

    /// <summary>Empties the word bar; its extra letters go back to the bag.</summary>
    public static Action RemoveAllLetters = EmptyWord;

    /// <summary>An extra letter joins the word being spelled.</summary>
    public static Action<ExtraLetter> AddToWord = AppendToWord;

    public static void Reset()
    {
        TutorialActive = NoTutorial;
        LevelNumber = NoLevel;
        RemoveAllLetters = EmptyWord;
        AddToWord = AppendToWord;
    }

    /// <summary>"Level" and the level number in four digits.</summary>
    public static string LevelId() => PowerUpsManager.LevelId(SafeLevel());

    public static int Level() => SafeLevel();

    internal static bool SafeTutorial()
    {
        try { return TutorialActive(); }
        catch (Exception e) { BugReport.Send("[BoosterHooks] TutorialActive: Stacktrace: " + e); return false; }
    }

    static int SafeLevel()
    {
        try { return LevelNumber(); }
        catch (Exception e) { BugReport.Send("[BoosterHooks] LevelNumber: Stacktrace: " + e); return 0; }
    }

    static bool NoTutorial() => false;
    static int NoLevel() => 0;
    static void EmptyWord() => WordsManager.Instance?.RemoveAllLetters();
    static void AppendToWord(ExtraLetter e) => WordsManager.Instance?.LetterSelected(e);
}
