using Lexitide.Board.Scoring;

namespace Lexitide.Social;

/// <summary>One social-network user, the player or a friend. A new profile is empty: no lists, no texts, level 0.</summary>
public sealed class FacebookProfile
{
    public string? userName;
    public string? userID;
    /// <summary>Only filled for friends who can be invited.</summary>
    public string? pictureURL;
    /// <summary>The player's friends who play (player's profile only).</summary>
    public List<FacebookProfile>? friends;
    public List<FacebookProfile>? invitableFriends;
    public List<FriendInvitation>? friendsInvited;
    /// <summary>Highest level with a backend score (friends).</summary>
    public int highestLevel;
    public string? longuestWord;
    public BestWord? bestWord;
}

/// <summary>An invitation the player sent: the friend, whether its gift chest was opened, and which chest it was (-1: none yet).</summary>
public sealed class FriendInvitation
{
    public string friendId = "";
    public bool giftGiven;
    public int givenOrder = -1;
}

/// <summary>A friend's (or the player's) best score on one level.</summary>
public sealed class LevelScore
{
    public int score;
    public string fbId = "";
    public string name = "";

    public LevelScore() { }

    public LevelScore(string fbId, string name, int score)
    {
        this.fbId = fbId;
        this.name = name;
        this.score = score;
    }
}
