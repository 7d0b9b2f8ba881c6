namespace Lexitide.Board;

/// <summary>Names of the bus messages this subsystem sends, or hears from above without naming the sender.</summary>
public static class BoardMessages
{
    public const string InitialSpawnFinished = "InitialSpawnFinished";
    public const string LettersPoolFilled = "LettersPoolFilled";
    public const string LettersRemoved = "LettersRemoved";
    public const string RescueLetterTouchedGround = "RescueLetterTouchedGround";
    public const string SpawnFinished = "SpawnFinished";
}
