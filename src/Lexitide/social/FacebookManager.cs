using System.Collections;
using System.Globalization;
using Lexitide.Board;
using Lexitide.Board.Scoring;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Social;

/// <summary>
/// The social-network and backend login. Until the login is built the player is never logged
/// in, so the backend has no segment and nothing is written to it.
/// </summary>
public sealed partial class FacebookManager : Singleton<FacebookManager>
{
    public const string UserSegmentField = "UserSegment";
    public const string LonguestWordKey = "longuestWord";
    public const string BestWordScoreKey = "bestWordScore";
    public const string BestWordKey = "bestWord";
    public const string EventTypeField = "EventType";

    /// <summary>The player's profile: empty until a login fills it.</summary>
    public FacebookProfile userProfile = new();

    /// <summary>Friends' best scores per level number; the leaderboards change the lists in place.</summary>
    public readonly Dictionary<int, List<LevelScore>> levelScores = new();

    /// <summary>The backend id of the current timed event and its record; empty while there is none.</summary>
    public string? currentEvent;
    public Dictionary<string, object?>? currentEventObject;

    /// <summary>The backend's "Score" rows; only a logged-in player has one.</summary>
    public IScoreRows? scoreRows;

    /// <summary>A word at least as long as the longest one was spelled; the running level marks it as a record.</summary>
    public static Action? LongestWordBeaten { get; set; }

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

    // ---- current event ----

    public string? getCurrentEvent => currentEvent;

    /// <summary>The "EventType" of the current event record, 1 when there is no record or it holds none.</summary>
    public int CurrentEventType()
    {
        if (currentEventObject is null || !currentEventObject.TryGetValue(EventTypeField, out var v) || v is null) return 1;
        try { return Convert.ToInt32(v, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            BugReport.Send("[FacebookManager] CurrentEventType: not a number: " + v);
            return 1;
        }
    }

    bool BackendReady => isLoggedIn && backendUser is not null;

    // ---- word records ----

    /// <summary>Keeps the longest word and the best-scoring word of every accepted word, locally and, when logged in, on the backend.</summary>
    public void SaveWordScore(int score, List<object>? letters, List<Letter>? extraLetters)
    {
        if (letters is null) return;
        var extras = extraLetters ?? new List<Letter>();
        int n = letters.Count;
        var record = new BestWord { score = score };
        var word = new System.Text.StringBuilder();
        for (int i = 0; i < n + extras.Count; i++)
        {
            object item = i < n ? letters[i] : extras[i - n];
            var l = RecordLetter(item);
            if (i < n)
            {
                record.letters.Add(l);
                word.Append(l.letter);
            }
            else record.extraLetters.Add(l);
        }
        record.word = word.ToString();
        SyncWordScoreWithPlayerPrefs(record.word, n, score, record);

        if (!BackendReady) return;
        var user = backendUser!;
        bool changed = false;
        if (!user.TryGetValue(LonguestWordKey, out var longest) || n >= ((longest as string) ?? "").Length)
        {
            user[LonguestWordKey] = record.word;
            changed = true;
        }
        if (!user.TryGetValue(BestWordScoreKey, out var best) || score >= AsInt(best))
        {
            user[BestWordScoreKey] = score;
            user[BestWordKey] = record.Serialize();
            changed = true;
        }
        if (changed) SaveBackendUser?.Invoke(user);
    }

    /// <summary>Stores the backend user record (in the background); the backend login provides it.</summary>
    public Action<Dictionary<string, object?>>? SaveBackendUser;

    static BestWordLetter RecordLetter(object item)
    {
        switch (item)
        {
            case Letter board:
                return new BestWordLetter { position = board.transform.position, type = board.type, letter = board.letter, score = board.score };
            case ExtraLetter extra:
                return new BestWordLetter { position = extra.transform.position, type = LetterType.DEFAULT, letter = extra.letter, score = 0 };
            case Component c:
                return new BestWordLetter { position = c.transform.position, letter = c.GetComponent<ExtraLetter>()?.letter ?? "" };
            default:
                Log.Warning("[FacebookManager] SaveWordScore: a letter of an unknown kind: " + item);
                return new BestWordLetter { letter = "" };
        }
    }

    static int AsInt(object? v)
    {
        try { return v is null ? 0 : Convert.ToInt32(v, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return 0; }
    }

    /// <summary>Takes the records into the save store and the profile when they are at least as good as the stored ones.</summary>
    public void SyncWordScoreWithPlayerPrefs(string word, int length, int score, BestWord bestWord)
    {
        if (!MultiUserPlayerPrefs.HasKey(LonguestWordKey) || length >= (MultiUserPlayerPrefs.GetString(LonguestWordKey) ?? "").Length)
        {
            MultiUserPlayerPrefs.SetString(LonguestWordKey, word, true);
            userProfile.longuestWord = word;
            try { LongestWordBeaten?.Invoke(); }
            catch (Exception e) { BugReport.Send("[FacebookManager] LongestWordBeaten, Stacktrace: " + e); }
        }
        if (MultiUserPlayerPrefs.HasKey(BestWordScoreKey) && score < MultiUserPlayerPrefs.GetInt(BestWordScoreKey, 0)) return;
        MultiUserPlayerPrefs.SetInt(BestWordScoreKey, score, false);
        MultiUserPlayerPrefs.SetString(BestWordKey, bestWord.Serialize(), true);
        userProfile.bestWord = bestWord;
    }

    // ---- level scores ----

    /// <summary>Raises the backend's best score of a won level, or writes its first one; nothing while logged out.</summary>
    public IEnumerator SaveUserScore(LevelData level)
    {
        if (!BackendReady || scoreRows is null) yield break;
        var rows = scoreRows;
        var query = rows.FindScores(level.number);
        while (!query.IsCompleted) yield return null;
        bool found = false;
        if (query.IsCanceled) Log.Info("Score Get Task Cancelled");
        else if (query.IsFaulted) Log.Warning("[FacebookManager] Score Get Task failed: " + query.Exception?.GetBaseException().Message);
        else
            foreach (var row in query.Result)
            {
                if (!row.TryGetValue("score", out var s)) continue;
                found = true;
                if (AsInt(s) < level.maxScore)
                {
                    row["score"] = level.maxScore;
                    _ = rows.Save(row);
                }
            }
        if (found) yield break;
        var fresh = new Dictionary<string, object?> { ["level"] = level.number, ["score"] = level.maxScore, ["user"] = rows.CurrentUser };
        var save = rows.Save(fresh);
        while (!save.IsCompleted) yield return null;
        if (save.IsCanceled) Log.Info("Score Save Task Cancelled");
        else if (save.IsFaulted) Log.Warning("[FacebookManager] Score Save Task failed: " + save.Exception?.GetBaseException().Message);
    }
}

/// <summary>The backend's "Score" rows of the logged-in player ("level", "score", "user").</summary>
public interface IScoreRows
{
    object? CurrentUser { get; }
    Task<IReadOnlyList<Dictionary<string, object?>>> FindScores(int level);
    Task Save(Dictionary<string, object?> row);
}
