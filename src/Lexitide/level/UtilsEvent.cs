namespace Lexitide.Level;

/// <summary>
/// Numbers of event levels as the player sees them: every fifth catalogue entry of the event
/// map is a checkpoint chest, not a level, so the shown numbers skip them.
/// </summary>
public static class UtilsEvent
{
    public static int GetLevelNumberEvent(int n) => n == 5 ? 5 : n - n / 5;

    public static int GetLevelNumberEventinvert(int n) => n == 5 ? 5 : n + n / 5;
}
