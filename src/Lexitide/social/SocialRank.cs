/*
 * Draws the friends' leaderboard of a level into a fixed set of rows, or the connect prompt when
 * nobody is logged in. UpdateRank and UpdateRankV2 both pass through ShowLoggedInView, which
 * remembers the level and picks the view, then read the friends' list that FacebookManager holds
 * and change it in place. UpdateRank merges the player in and sorts; UpdateRankV2 puts a player
 * missing from the list in the last row and lets the Rise coroutine move that row up. Bus messages
 * drive the rest: new friends' scores redraw the remembered level through UpdateRank, and a failed
 * login brings back the prompt.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Social;

/// <summary>One row of a friends' leaderboard; it holds the position it shows.</summary>
public sealed class SocialRankUser
{
    public GameObject? row;
    public TextRenderer? position;
    public TextRenderer? name;
    public TextRenderer? score;
    /// <summary>The social id whose picture the row shows; empty for the default picture.</summary>
    public string pictureId = "";
    public SpriteRenderer? spritePosition;
    public GameObject? defaultDecoration;
    public GameObject? userDecoration;
    /// <summary>
    /// Kept as a number beside the drawn text or sprite because Rise adds one to it when the
    /// player's row passes this one.
    /// </summary>
    public int positionNumber;
}

/// <summary>
/// The friends' leaderboard of one level: the player's best among the friends' bests, or, for a
/// player not logged in, the connect prompt with one suggestion.
/// </summary>
public sealed class SocialRank : Component
{
    public Sprite[] imagesPodio = Array.Empty<Sprite>();
    public SocialRankUser[] users = Array.Empty<SocialRankUser>();
    public GameObject[] suggestions = Array.Empty<GameObject>();
    public GameObject? connectButton;
    public GameObject? rankContainer;
    public GameObject? connectText;
    public GameObject? loading;
    LevelData? _data;
    /// <summary>
    /// Set once Start has subscribed, so OnDestroy removes listeners only if they were added.
    /// </summary>
    bool _listening;

    public const float WaitBeforeRise = 2f;

    static FacebookManager? Social => FacebookManager.Instance;
    static bool LoggedIn => Social is { isLoggedIn: true };

    protected override void Start()
    {
        Messenger.AddListener(SocialMessages.FriendsScoresAvailable, OnFriendsScoresAvailable);
        Messenger.AddListener(SocialMessages.FacebookLogInFailed, OnLoginFailed);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        Messenger.RemoveListener(SocialMessages.FriendsScoresAvailable, OnFriendsScoresAvailable);
        Messenger.RemoveListener(SocialMessages.FacebookLogInFailed, OnLoginFailed);
    }

    /// <summary>The logged-out view; false when the player is not logged in and the prompt is shown.</summary>
    bool ShowLoggedInView(LevelData level)
    {
        // Stored before the login check, so a level first shown with the prompt can still be
        // redrawn when friends' scores arrive.
        _data = level;
        loading?.SetActive(false);
        if (!LoggedIn)
        {
            rankContainer?.SetActive(false);
            connectButton?.SetActive(true);
            ShowSuggestion();
            return false;
        }
        rankContainer?.SetActive(true);
        connectButton?.SetActive(false);
        return true;
    }

    public void ShowSuggestion()
    {
        if (suggestions.Length == 0) return;
        int pick = GameRandom.Range(0, suggestions.Length);
        for (int i = 0; i < suggestions.Length; i++) suggestions[i]?.SetActive(i == pick);
    }

    public LevelScore GetLevelScore(LevelData level)
    {
        var p = Social?.userProfile;
        return new LevelScore(p?.userID ?? "", p?.userName ?? "", level.maxScore);
    }

    /// <summary>
    /// Hands out the manager's own list, not a copy, so edits by the callers last. Null means no
    /// scores are held for this level, which differs from an empty list.
    /// </summary>
    List<LevelScore>? FriendsList(LevelData level) =>
        Social is { } s && s.levelScores.TryGetValue(level.number, out var list) ? list : null;

    public void UpdateRank(LevelData level)
    {
        if (level is null || !ShowLoggedInView(level)) return;
        var me = GetLevelScore(level);
        var list = FriendsList(level);
        if (list is not null)
        {
            var own = list.FirstOrDefault(e => e.fbId == me.fbId);
            // The added entry stays in the shared list, so the next call finds it by id and only
            // raises its score.
            if (own is null) list.Add(me);
            else if (own.score < level.maxScore) own.score = level.maxScore;
            // Highest score first. Equal scores are ordered by id, because List.Sort is not stable
            // and tied rows could otherwise change places between redraws.
            list.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : string.CompareOrdinal(a.fbId, b.fbId));
        }
        else if (level.maxScore > 0) list = new List<LevelScore> { me };

        for (int i = 0; i < users.Length; i++)
        {
            var row = users[i];
            if (list is not null && i < list.Count)
            {
                row.positionNumber = i + 1;
                SetText(row.position, (i + 1).ToString(CultureInfo.InvariantCulture));
                Fill(row, list[i]);
            }
            else Empty(row);
        }
    }

    /// <summary>
    /// Unlike UpdateRank, this neither adds the player to the list nor sorts it; it relies on the
    /// order the list already has.
    /// </summary>
    public void UpdateRankV2(LevelData level)
    {
        if (level is null || !ShowLoggedInView(level)) return;
        var me = GetLevelScore(level);
        var list = FriendsList(level);
        LevelScore? own = list?.FirstOrDefault(e => e.fbId == me.fbId);
        if (own is not null && own.score < level.maxScore) own.score = level.maxScore;

        int rows = users.Length;
        // Place is the first row whose entry scores below the player or has no entry, counted from
        // 1, and the row count if there is none. With four rows, friends at 900, 700 and 300 and a
        // player at 500, it is 3.
        int place = rows;
        for (int i = 0; i < rows; i++)
            if (list is null || i >= list.Count || list[i].score < me.score) { place = i + 1; break; }

        for (int i = 0; i < rows; i++)
        {
            var row = users[i];
            // A player missing from the list takes the last row, hiding any friend who would stand
            // there; Rise then starts from this row.
            if (own is null && i == rows - 1)
            {
                SetPosition(row, rows - 1);
                Fill(row, me);
                Decorate(row, mine: true);
            }
            else if (list is not null && i < list.Count)
            {
                SetPosition(row, i + 1);
                Fill(row, list[i]);
                Decorate(row, mine: ReferenceEquals(list[i], own));
            }
            else
            {
                Empty(row);
                Decorate(row, mine: false);
            }
        }
        // A player already in the list gets the animation only for place 3 or better, one missing
        // from it for any place. Rise also needs a second row to compare with and an active object
        // to run on.
        if (own is not null && place > 3) return;
        if (rows >= 2 && gameObject.activeInHierarchy) StartCoroutine(Rise(place, list?.Count ?? 0));
    }

    IEnumerator Rise(int place, int entries)
    {
        yield return new WaitForSeconds(WaitBeforeRise);
        int rows = users.Length;
        var last = users[rows - 1];
        // Starts the counter at the list's length when that exceeds the rows. With ten entries and
        // four rows the label runs from 9 down to 4 before any row moves.
        int aux = Math.Max(entries, rows);
        while (aux > rows && place < aux)
        {
            aux--;
            SetPosition(last, aux);
            // A better place counts more slowly: 0.25 seconds a step for place 2, 0.125 for place
            // 4.
            yield return new WaitForSeconds(0.5f / Math.Max(1, place));
        }
        for (int i = rows - 2; i >= 0; i--)
        {
            var other = users[i];
            // Rows are compared by the score they show. A tie also ends the climb, so the player
            // stays below an equal score.
            if (ShownScore(other) >= ShownScore(last)) yield break;
            aux--;
            SetPosition(last, aux);
            SetPosition(other, other.positionNumber + 1);
            // The position labels have already changed, so a row without an object loses only the
            // movement.
            if (last.row is null || other.row is null) continue;
            // Read again on each pass, because the previous swap moved the player's row. The users
            // array keeps its order; only the transforms trade places.
            Vector2 from = last.row.transform.localPosition, to = other.row.transform.localPosition;
            for (float t = 0; t < 1f; t += Time.deltaTime)
            {
                last.row.transform.localPosition = Vector2.Lerp(from, to, t);
                other.row.transform.localPosition = Vector2.Lerp(to, from, t);
                yield return null;
            }
            // The loop ends before drawing t = 1, so the exact end positions are set here. Each
            // swap takes about one second.
            last.row.transform.localPosition = to;
            other.row.transform.localPosition = from;
        }
    }

    /// <summary>
    /// Reads the score back from the row's text, since the row keeps no number. An emptied row
    /// counts as 0, so a player with a positive score climbs past it.
    /// </summary>
    static int ShownScore(SocialRankUser row) =>
        int.TryParse(row.score?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Positions covered by imagesPodio show a sprite, others a number. With three sprites,
    /// position 3 uses index 2 and position 4 shows the text "4".
    /// </summary>
    public void SetPosition(SocialRankUser row, int position)
    {
        row.positionNumber = position;
        if (position >= 1 && position <= imagesPodio.Length)
        {
            row.position?.gameObject.SetActive(false);
            if (row.spritePosition is not null)
            {
                row.spritePosition.gameObject.SetActive(true);
                row.spritePosition.sprite = imagesPodio[position - 1];
            }
        }
        else
        {
            row.position?.gameObject.SetActive(true);
            SetText(row.position, position.ToString(CultureInfo.InvariantCulture));
            row.spritePosition?.gameObject.SetActive(false);
        }
    }

    static void Fill(SocialRankUser row, LevelScore entry)
    {
        SetText(row.name, entry.name);
        SetText(row.score, entry.score.ToString(CultureInfo.InvariantCulture));
        row.pictureId = entry.fbId;
    }

    /// <summary>
    /// Clears name, score and picture but leaves the position as it was.
    /// </summary>
    static void Empty(SocialRankUser row)
    {
        SetText(row.name, "-");
        SetText(row.score, "");
        row.pictureId = "";
    }

    static void Decorate(SocialRankUser row, bool mine)
    {
        row.defaultDecoration?.SetActive(!mine);
        row.userDecoration?.SetActive(mine);
    }

    static void SetText(TextRenderer? t, string text)
    {
        if (t is not null) t.text = text;
    }

    /// <summary>
    /// While this component listens, the broadcast reaches its own OnLoginFailed, which undoes the
    /// loading state set here. The broadcast must therefore come last.
    /// </summary>
    public void OnConnectButtonClicked()
    {
        loading?.SetActive(true);
        connectButton?.SetActive(false);
        rankContainer?.SetActive(false);
        AnalyticsManager.Instance?.ConnectWithFacebookPressed("SocialRank");
        // The social login is not in the game yet: the attempt ends as a failed one.
        Messenger.Broadcast(SocialMessages.FacebookLogInFailed);
    }

    public void OnLoginFailed()
    {
        loading?.SetActive(false);
        rankContainer?.SetActive(false);
        connectButton?.SetActive(true);
    }

    public void OnFriendsScoresAvailable()
    {
        // Nothing to redraw until a level has been shown once.
        if (_data is not null) UpdateRank(_data);
    }
}
