using Lexitide.Foundation.Core;

namespace Lexitide.Social;

/// <summary>Gifts that arrive through the message app's links (so far the list that start-up opens).</summary>
public sealed class MessagesGiftsListener : Singleton<MessagesGiftsListener>
{
    public List<SocialRequest> messagesRequests = new();

    public void Init() => messagesRequests = new List<SocialRequest>();
}

/// <summary>An incoming request: who, what ("send" or "askfor") and the sender's id.</summary>
public class SocialRequest
{
    public string userName = "";
    public string actionType = "";
    public string userId = "";
}
