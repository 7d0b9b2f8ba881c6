/*
 * Tests what FacebookManager records and reads: the longest and best-scoring words, the type of
 * the current event and the upload of level scores. Word tests pass letter objects to
 * SaveWordScore and read the records back from the preferences, the user profile or the backend
 * dictionary. Upload tests replace the score table with an in-memory one and run the upload step
 * to its end by hand. Manager fields such as isLoggedIn and backendUser decide which path is
 * taken, so they are set before the call.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Board;
using Lexitide.Board.Scoring;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Social;

namespace Lexitide.Tests.Social;

public sealed class WordRecordsTests : IDisposable
{
    readonly SavedGame _game = new();

    public WordRecordsTests() => MultiUserPlayerPrefs.Init();

    public void Dispose()
    {
        // The hook is static, so a handler left behind would still be called by later tests.
        FacebookManager.LongestWordBeaten = null;
        _game.Dispose();
    }

    /// <summary>
    /// Makes one ExtraLetter component per character and passes them as plain objects, the list
    /// type SaveWordScore takes.
    /// </summary>
    static List<object> Word(string letters) =>
        letters.Select(c =>
        {
            var e = new GameObject("Extra").AddComponent<ExtraLetter>();
            e.letter = c.ToString();
            return (object)e;
        }).ToList();

    /// <summary>
    /// The two records move independently. "SHORELINE" is longer than "TIDE" but its 10 points stay
    /// below 30, so only the longest word changes; "REEF" with 40 against "TIDES" changes only the
    /// score.
    /// </summary>
    [Theory]
    // stored longest word and best score (null: none yet), new word and score, longest and best score after
    [InlineData(null, null, "SEA", 12, "SEA", 12)]
    [InlineData("TIDE", 30, "REEF", 30, "REEF", 30)]   // ties replace both records
    [InlineData("TIDES", 30, "REEF", 40, "TIDES", 40)]
    [InlineData("TIDE", 30, "SHORELINE", 10, "SHORELINE", 30)]
    public void Words_as_long_or_as_high_scoring_as_the_records_replace_them(string? longest, int? best, string word, int score, string longestAfter, int bestAfter)
    {
        if (longest is not null) MultiUserPlayerPrefs.SetString(FacebookManager.LonguestWordKey, longest, true);
        // A null leaves the key unset, which is the state of a player without records.
        if (best is { } b) MultiUserPlayerPrefs.SetInt(FacebookManager.BestWordScoreKey, b, true);
        int beaten = 0;
        FacebookManager.LongestWordBeaten = () => beaten++;

        FacebookManager.Instance!.SaveWordScore(score, Word(word), null);

        Assert.Equal(longestAfter, MultiUserPlayerPrefs.GetString(FacebookManager.LonguestWordKey));
        Assert.Equal(bestAfter, MultiUserPlayerPrefs.GetInt(FacebookManager.BestWordScoreKey));
        // The hook fires once when the new word becomes the longest, ties included, and not when
        // only the score is beaten.
        Assert.Equal(longestAfter == word ? 1 : 0, beaten);
    }

    /// <summary>
    /// The letters go in as lower case and are stored as capitals. Each has the default type and a
    /// score of 0, although the word itself scored 9. The profile in memory must show the same word
    /// as the stored text.
    /// </summary>
    [Fact]
    public void Extra_letters_are_stored_as_plain_letters_worth_nothing()
    {
        FacebookManager.Instance!.SaveWordScore(9, Word("ab"), null);
        var stored = BestWord.Deserialize(MultiUserPlayerPrefs.GetString(FacebookManager.BestWordKey));
        Assert.Equal("AB", stored.word);
        Assert.All(stored.letters, l => Assert.Equal((LetterType.DEFAULT, 0), (l.type, l.score)));
        Assert.Equal("AB", FacebookManager.Instance.userProfile.bestWord!.word);
    }

    /// <summary>
    /// A score of 50 would beat an empty record, but with null letters the call writes no best
    /// score.
    /// </summary>
    [Fact]
    public void Without_letters_nothing_is_recorded()
    {
        FacebookManager.Instance!.SaveWordScore(50, null, null);
        Assert.False(MultiUserPlayerPrefs.HasKey(FacebookManager.BestWordScoreKey));
    }

    [Fact]
    public void Logged_in_the_backend_record_follows_and_is_saved_once()
    {
        var fb = FacebookManager.Instance!;
        fb.isLoggedIn = true;
        fb.backendUser = new Dictionary<string, object?> { ["longuestWord"] = "WAVES", ["bestWordScore"] = 20 };
        int saves = 0;
        fb.SaveBackendUser = _ => saves++;
        // "SEA" is shorter than the backend's "WAVES", so that stays, while 25 beats 20. The best
        // word is stored as one colon-separated group per letter, joined by commas, and the
        // changes go out in a single save.
        fb.SaveWordScore(25, Word("SEA"), null);
        Assert.Equal("WAVES", fb.backendUser["longuestWord"]);
        Assert.Equal(25, fb.backendUser["bestWordScore"]);
        Assert.Equal("0:0:0:S:0,0:0:0:E:0,0:0:0:A:0", fb.backendUser["bestWord"]);
        Assert.Equal(1, saves);
    }
}

public sealed class BackendEventAndScoresTests : IDisposable
{
    readonly SavedGame _game = new();

    public BackendEventAndScoresTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The value may arrive as a boxed number or as text. Text is parsed, and where that fails, as
    /// with "spring", the type falls back to 1.
    /// </summary>
    public static TheoryData<string, object?, int> EventRecords => new()
    {
        // what the event record holds under "EventType", the type read
        { "no record", null, 1 },
        { "a number", 3L, 3 },
        { "a number as text", "2", 2 },
        { "not a number", "spring", 1 },
    };

    [Theory]
    [MemberData(nameof(EventRecords))]
    public void The_event_type_comes_from_the_current_record_else_one(string what, object? value, int type)
    {
        var fb = FacebookManager.Instance!;
        // The "no record" row sets the whole record to null, not just the value inside it.
        fb.currentEventObject = what == "no record" ? null : new Dictionary<string, object?> { ["EventType"] = value };
        Assert.Equal(type, fb.CurrentEventType());
    }

    /// <summary>
    /// Install connects the static hooks of LevelsManager to the social manager. ResetHooks
    /// disconnects them again, since they would otherwise outlive the test.
    /// </summary>
    [Fact]
    public void The_catalogue_reads_the_current_event_through_the_social_manager()
    {
        LevelStartUp.Install();
        var fb = FacebookManager.Instance!;
        fb.currentEvent = "evt42";
        fb.currentEventObject = new Dictionary<string, object?> { ["EventType"] = 3 };
        Assert.Equal("evt42", LevelsManager.CurrentEventId());
        Assert.Equal(3, LevelsManager.CurrentEventType());
        LevelsManager.ResetHooks();
    }

    /// <summary>
    /// A score table in memory. Saved rows go to their own list and are not added to Existing, so a
    /// test can tell a write from what was there before. Its tasks are already complete when
    /// returned.
    /// </summary>
    sealed class Rows : IScoreRows
    {
        public readonly List<Dictionary<string, object?>> Saved = new();
        public List<Dictionary<string, object?>> Existing = new();
        public object? CurrentUser => "me";
        public Task<IReadOnlyList<Dictionary<string, object?>>> FindScores(int level) =>
            Task.FromResult<IReadOnlyList<Dictionary<string, object?>>>(Existing.Where(r => (int)r["level"]! == level).ToList());
        public Task Save(Dictionary<string, object?> row) { Saved.Add(row); return Task.CompletedTask; }
    }

    /// <summary>
    /// Runs an upload step to its end without frames and ignores what it yields. That works because
    /// the tasks of Rows never leave it waiting.
    /// </summary>
    static void Run(System.Collections.IEnumerator step) { while (step.MoveNext()) { } }

    [Fact]
    public void Logged_out_the_score_upload_does_nothing()
    {
        var rows = new Rows();
        var fb = FacebookManager.Instance!;
        fb.scoreRows = rows;
        // MoveNext is false on the first call, so the step ends before it yields anything.
        Assert.False(fb.SaveUserScore(new LevelData { number = 4, maxScore = 300 }).MoveNext());
        Assert.Empty(rows.Saved);
    }

    /// <summary>
    /// Without a row a new one is written with 300. A stored 200 is raised to 300 and saved, while
    /// a stored 400 is above the local best and causes no save.
    /// </summary>
    [Theory]
    // backend score of the level (null: no row), local best, rows saved and the score they hold
    [InlineData(null, 300, 1, 300)]
    [InlineData(200, 300, 1, 300)]
    [InlineData(400, 300, 0, 400)]
    public void Logged_in_the_backend_best_rises_or_a_first_row_is_written(int? backend, int best, int saves, int after)
    {
        var rows = new Rows();
        if (backend is { } b) rows.Existing.Add(new() { ["level"] = 4, ["score"] = b, ["user"] = "me" });
        var fb = FacebookManager.Instance!;
        fb.isLoggedIn = true;
        fb.backendUser = new();
        fb.scoreRows = rows;
        Run(fb.SaveUserScore(new LevelData { number = 4, maxScore = best }));
        Assert.Equal(saves, rows.Saved.Count);
        // When nothing was saved, the row that was already there is checked instead, which must
        // still hold 400.
        var row = rows.Saved.FirstOrDefault() ?? rows.Existing[0];
        Assert.Equal(after, Convert.ToInt32(row["score"]));
    }
}
