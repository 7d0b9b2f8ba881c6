namespace Lexitide.Board.Entry;

/// <summary>
/// What word entry asks of the level being played. The level controller sets these when its
/// level starts; until then each answers as if no level were running.
/// </summary>
public static class WordEntryHooks
{
    /// <summary>Whether the level in play has been won (a rejected word then opens no word proposal).</summary>
    public static Func<bool> LevelWon = No;

    /// <summary>
    /// Whether the letters of the last accepted word are still leaving the board. Confirm waits
    /// for them: a second word handed over meanwhile would cut the first word's removals short.
    /// </summary>
    public static Func<bool> RemovalsRunning = No;

    /// <summary>The longest word of the level just played (empty when none).</summary>
    public static Func<string> LevelLongestWord = Empty;

    /// <summary>Whether that word is a personal record of the player.</summary>
    public static Func<bool> LevelRecordWord = No;

    /// <summary>Back to the answers of no running level (a new scene, a test).</summary>
    public static void Reset()
    {
        LevelWon = No;
        RemovalsRunning = No;
        LevelLongestWord = Empty;
        LevelRecordWord = No;
    }

    static bool No() => false;
    static string Empty() => "";
}
