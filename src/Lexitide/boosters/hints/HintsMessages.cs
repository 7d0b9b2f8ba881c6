namespace Lexitide.Boosters.Hints;

/// <summary>The messages the hint button and the idle suggestion hear and send.</summary>
public static class HintsMessages
{
    /// <summary>Sent with the upper-case text of a suggested word once it is all lit.</summary>
    public const string WordSuggested = "WordSuggested";
    /// <summary>Sent when the hint popover opens.</summary>
    public const string HintsOpened = "HintsOpened";
    /// <summary>The tutorial event of a press on the hint button.</summary>
    public const string HintsShown = "HintsShown";

    public const string TutorialFinished = "TutorialFinished";
    public const string CameraMoveFinished = "CameraMoveFinished";
}
