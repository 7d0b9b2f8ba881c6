using Lexitide.Board.Words;
using Lexitide.Config;
using Lexitide.Foundation.Localization;
using Lexitide.Services;

namespace Lexitide.Board;

/// <summary>
/// The few things the board asks of the world around it: the configuration text, the current
/// language, the current word, the stock an unspent extra letter goes back to, the failures and
/// difficulty range of a level, and what the level being played chose (grid size, star scores,
/// kind, rescue pictures). The level fills the stock at boot and the level's choices when it
/// builds its scene; a board without a level, such as a showcase, keeps the plain answers.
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
    public static Func<RescueSprite> Rescue1Picture = FirstPicture;
    public static Func<RescueSprite> Rescue2Picture = FirstPicture;

    /// <summary>The score goal and the second- and third-star scores of the level being played; zeros without one.</summary>
    public static Func<(int goal, int second, int third)> SelectedStarScores = NoStars;

    /// <summary>The level being played is a bottle level (its rescue items leave from the bottle's neck).</summary>
    public static Func<bool> BottleLevel = NotBottle;

    /// <summary>An extra letter leaves the word unspent and goes back to the player's stock.</summary>
    public static Action<string> ExtraLetterGivenBack = KeepNothing;

    /// <summary>How often the player has failed a level, from the analytics bookkeeping.</summary>
    public static Func<int, int> TimesFailedLevel = AnalyticsManager.TimesFailedLevel;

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
        Rescue1Picture = FirstPicture;
        Rescue2Picture = FirstPicture;
        SelectedStarScores = NoStars;
        BottleLevel = NotBottle;
        ExtraLetterGivenBack = KeepNothing;
        TimesFailedLevel = AnalyticsManager.TimesFailedLevel;
        DifficultyRangeForLevel = ConfiguredRange;
    }

    public const int DefaultGridSizeCells = 5;

    static string? DefaultReadConfig(string name) => ConfigFilesManager.Instance?.GetConfig(name, false);
    static string DefaultLanguage() => LocalizationManager.Instance?.language ?? "EN";
    static void SelectInWord(Letter l) => WordsManager.Instance?.LetterSelected(l);
    static void UnselectInWord(Letter l) => WordsManager.Instance?.LetterUnselected(l);
    static int DefaultGridSize() => DefaultGridSizeCells;
    static RescueSprite FirstPicture() => RescueSprite.SPRITE1;
    static (int, int, int) NoStars() => (0, 0, 0);
    static bool NotBottle() => false;
    static void KeepNothing(string letter) { }
    static (int, int) ConfiguredRange(int level) => (GameConfigManager.MinDifficultyForLevel(level), GameConfigManager.MaxDifficultyForLevel(level));
}
