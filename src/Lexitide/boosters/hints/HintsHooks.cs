using Lexitide.Board;

namespace Lexitide.Boosters.Hints;

/// <summary>
/// What the hint button and the idle suggestion ask of the level around them: the grid in play,
/// the player's progress and the level's kind, whether a tutorial runs, the hints tutorial, and
/// the win (whose message carries a type of the level). The level fills them when it builds its
/// scene; the plain answers describe no level, in which the hints stay away.
/// </summary>
public static class HintsHooks
{
    /// <summary>The grid being played now, or none.</summary>
    public static Func<LettersSpawner?> CurrentSpawner = NoSpawner;

    /// <summary>The highest level the player has reached.</summary>
    public static Func<int> CurrentUserLevel = Zero;

    /// <summary>The number of the level being played.</summary>
    public static Func<int> SelectedLevelNumber = Zero;

    /// <summary>The level being played belongs to an event.</summary>
    public static Func<bool> SelectedLevelIsEvent = No;

    /// <summary>How many stacked grids the level being played has.</summary>
    public static Func<int> SelectedLevelGrids = One;

    /// <summary>A tutorial runs on the board now.</summary>
    public static Func<bool> TutorialRunning = No;

    /// <summary>Starts the hints tutorial of the level's tutorial manager.</summary>
    public static Action ShowHintsTutorial = Nothing;

    /// <summary>Calls the action when the level is won; returns what stops listening.</summary>
    public static Func<Action, Action> ListenToLevelWon = _ => Nothing;

    public static void Reset()
    {
        CurrentSpawner = NoSpawner;
        CurrentUserLevel = Zero;
        SelectedLevelNumber = Zero;
        SelectedLevelIsEvent = No;
        SelectedLevelGrids = One;
        TutorialRunning = No;
        ShowHintsTutorial = Nothing;
        ListenToLevelWon = _ => Nothing;
    }

    static LettersSpawner? NoSpawner() => null;
    static int Zero() => 0;
    static int One() => 1;
    static bool No() => false;
    static void Nothing() { }
}
