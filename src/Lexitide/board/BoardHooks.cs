using Lexitide.Config;
using Lexitide.Foundation;
using Lexitide.Level;

namespace Lexitide.Board;

/// <summary>
/// The few things the board asks of managers that are built elsewhere: the configuration text,
/// the current language, the current word, the selected level. Each is one swappable function
/// so that the manager, once it exists, is wired in at one place; until then each answers with
/// the built-in default.
/// </summary>
public static class BoardHooks
{
    /// <summary>The text of a named configuration file ("difficulties"), as the configuration files serve it.</summary>
    public static Func<string, string?> ReadConfig = DefaultReadConfig;

    /// <summary>The language code the game is played in ("EN", "DE", …).</summary>
    public static Func<string> CurrentLanguage = DefaultLanguage;

    /// <summary>The current word takes a picked letter in (and shows it in the word bar).</summary>
    public static Action<Letter> LetterSelected = SelectInWord;

    /// <summary>The current word lets a released letter go.</summary>
    public static Action<Letter> LetterUnselected = UnselectInWord;

    /// <summary>Grid size (4, 5 or 6) of the level being played; 5 when no level is selected.</summary>
    public static Func<int> SelectedGridSize = DefaultGridSize;

    /// <summary>The pictures the level chose for its two kinds of rescue items.</summary>
    public static Func<RescueSprite> Rescue1Picture = LevelRescue1;
    public static Func<RescueSprite> Rescue2Picture = LevelRescue2;

    /// <summary>How often the player has failed a level (analytics bookkeeping).</summary>
    public static Func<int, int> TimesFailedLevel = NoFails;

    /// <summary>The failed-attempt range (min, max) of a level from the game configuration; (1, 1) when none.</summary>
    public static Func<int, (int min, int max)> DifficultyRangeForLevel = ConfiguredRange;

    /// <summary>Back to the built-in defaults (a new run, a test).</summary>
    public static void Reset()
    {
        ReadConfig = DefaultReadConfig;
        CurrentLanguage = DefaultLanguage;
        LetterSelected = SelectInWord;
        LetterUnselected = UnselectInWord;
        SelectedGridSize = DefaultGridSize;
        Rescue1Picture = LevelRescue1;
        Rescue2Picture = LevelRescue2;
        TimesFailedLevel = NoFails;
        DifficultyRangeForLevel = ConfiguredRange;
    }

    static string? DefaultReadConfig(string name) => ConfigFilesManager.Instance?.GetConfig(name, false);
    static string DefaultLanguage() => LocalizationManager.Instance?.language ?? "EN";
    static void SelectInWord(Letter l) => WordsManager.Instance?.LetterSelected(l);
    static void UnselectInWord(Letter l) => WordsManager.Instance?.LetterUnselected(l);
    static int DefaultGridSize() => SelectedLevel?.gridSize is int n and >= 4 and <= 6 ? n : 5;
    static RescueSprite LevelRescue1() => SelectedLevel?.rescue1Sprite ?? RescueSprite.SPRITE1;
    static RescueSprite LevelRescue2() => SelectedLevel?.rescue2Sprite ?? RescueSprite.SPRITE1;
    static LevelData? SelectedLevel => LevelsManager.Instance?.selectedLevel;
    static int NoFails(int _) => 0;
    static (int, int) ConfiguredRange(int level) => (GameConfigManager.MinDifficultyForLevel(level), GameConfigManager.MaxDifficultyForLevel(level));
}
