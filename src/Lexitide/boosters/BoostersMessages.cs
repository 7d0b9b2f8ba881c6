namespace Lexitide.Boosters;

/// <summary>Names of the bus messages this subsystem sends, or hears from above without naming the sender.</summary>
public static class BoostersMessages
{
    public const string ShuffleFinished = "ShuffleFinished";
    public const string ShuffleStarted = "ShuffleStarted";
}
