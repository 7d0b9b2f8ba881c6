namespace Lexitide.Social;

/// <summary>Names of the bus messages this subsystem sends, or hears from above without naming the sender.</summary>
public static class SocialMessages
{
    public const string FacebookLogInFailed = "FacebookLogInFailed";
    public const string FriendsScoresAvailable = "FriendsScoresAvailable";
}
