namespace Lexitide.Platform.Hosts;

/// <summary>
/// The steps of the --bench run that need the game. The bench counts and times frames and
/// knows no levels or letters: the game fills these at boot.
/// </summary>
public static class BenchHooks
{
    /// <summary>Enters the bench's level once the game can take it (its first screen is up and uncovered); false while it cannot yet.</summary>
    public static Func<bool>? EnterLevel;

    /// <summary>Builds the level being played once more.</summary>
    public static Action? ReloadLevel;

    /// <summary>Whether the level entered or rebuilt last is up, filled and uncovered.</summary>
    public static Func<bool>? LevelReady;

    /// <summary>Sends away what covers the board when play begins.</summary>
    public static Action? BeginPlay;

    /// <summary>Spells and confirms the bench's nth word as a player's taps would; the word, or null when none was played.</summary>
    public static Func<int, string?>? PlayWord;

    public static void Reset()
    {
        EnterLevel = null;
        ReloadLevel = null;
        LevelReady = null;
        BeginPlay = null;
        PlayWord = null;
    }
}
