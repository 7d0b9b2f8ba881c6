/*
 * Holds the Messenger keys DailyChallengeGameManager subscribes to; DailyChallengePopover
 * broadcasts the first four from its button methods, so both sides must share these constants.
 */
namespace Lexitide.Level.Connect;

/// <summary>Bus messages of the daily challenge.</summary>
public static class DailyChallengeMessages
{
    public const string Thanks = "DailyChallengePopoverThanks";
    public const string Next = "DailyChallengePopoverNext";
    public const string TryAgain = "DailyChallengePopoverTryAgain";
    public const string Close = "DailyChallengePopoverClose";
    public const string CollectGift = "CollectGift";
}
