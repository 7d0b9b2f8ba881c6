namespace Lexitide.Map;

/// <summary>The names of the event-bus messages the map sends and hears.</summary>
public static class MapMessages
{
    /// <summary>The backend login and the progress sync are done.</summary>
    public const string ParseLogInSuccess = "ParseLogInSuccess";
    /// <summary>The player logged out of the social network.</summary>
    public const string UserLoggedOutFacebook = "UserLoggedOutFacebook";
    /// <summary>The event map was opened from the main map.</summary>
    public const string EventOpened = "EventOpened";
}
