
namespace Lexitide.Level;

/// <summary>Names of the bus messages this subsystem sends, or hears from above without naming the sender.</summary>
public static class LevelMessages
{
    public const string ContinueBought = "ContinueBought";
    public const string ContinueGame = "ContinueGame";
    public const string EventLoseCheckpoint = "EventLoseCheckpoint";
    public const string ExtraMove = "ExtraMove";
    public const string ExtraMoves = "ExtraMoves";
    public const string GameFailed = "GameFailed";
    public const string GameWon = "GameWon";
    public const string GoalHidden = "GoalHidden";
    public const string LetterUnderTwister = "LetterUnderTwister";
    public const string LevelFinished = "LevelFinished";
}
