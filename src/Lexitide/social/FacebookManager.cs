using Lexitide.Foundation;

namespace Lexitide.Social;

/// <summary>
/// The social-network and backend login. Until the login is built the player is never logged
/// in, so the backend has no segment and nothing is written to it.
/// </summary>
public sealed class FacebookManager : Singleton<FacebookManager>
{
    public const string UserSegmentField = "UserSegment";

    /// <summary>Logged in to the social network.</summary>
    public bool isLoggedIn;

    /// <summary>The backend user's fields while one is logged in, else null.</summary>
    public Dictionary<string, object?>? backendUser;

    /// <summary>Keeps the backend's copy of the player's gold; only a logged-in player has one.</summary>
    public void UpdateGoldAmount(int amount)
    {
        if (!isLoggedIn || backendUser is null) return;
        backendUser["gold"] = amount;
    }

    /// <summary>The backend user's segment, or null when logged out, without a user or without the field.</summary>
    public string? GetUserSegment() =>
        isLoggedIn && backendUser is not null && backendUser.TryGetValue(UserSegmentField, out var v) ? v as string : null;

    /// <summary>Writes the segment to the backend user when logged in and it differs.</summary>
    public void SaveUserSegment(string segment)
    {
        if (!isLoggedIn || backendUser is null) return;
        if (backendUser.TryGetValue(UserSegmentField, out var v) && v as string == segment) return;
        backendUser[UserSegmentField] = segment;
    }
}
