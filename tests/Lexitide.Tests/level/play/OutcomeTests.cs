/*
 * Plays whole levels on a headless PlayFixture and checks what their end leaves behind: recorded
 * messages, stored stars and scores, lives, and the event level the player falls back to. A test
 * builds the fixture from a catalogue line, fills the grid, then plays words, broadcasts messages
 * or calls the GameManager to reach a win, a fail or a continue. The fixture's constructor resets
 * LevelPlayLinks, so hooks are replaced in its before callback or after construction. The event
 * tests also replace static hooks of LevelsManager, which Dispose does not restore, so they reset
 * them in a finally block.
 */
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;

namespace Lexitide.Tests.Level.Play;

/// <summary>The countdown clock, continues, stored results, event checkpoints and the loading screen's release.</summary>
public sealed class OutcomeTests
{
    [Fact]
    public void The_countdown_shows_its_time_runs_out_once_and_a_gold_continue_gives_thirty_seconds()
    {
        // The score goal is far out of reach, so the clock is what ends this level.
        using var f = new PlayFixture(PlayFixture.Line(1, scoreGoal: 100000, words: 0, time: 90));
        var limit = f.Gm.limitContainer!;
        Assert.Equal("01:30", limit.limitText!.text);
        f.FirstFill();
        Assert.True(limit.running);
        Messenger.Broadcast("InitialSpawnFinished");
        // Five seconds more than the ninety on the clock: a limit announced again after zero would
        // raise the counts below above one.
        f.RunFor(95f);
        Assert.Equal(1, f.Messages.Count(m => m == "LimitReached"));
        Assert.Equal(1, f.Messages.Count(m => m == "GameFailed"));
        Assert.Equal("00:00", limit.limitText.text);

        Messenger.Broadcast("ExtraMoves");
        f.Host.Step();
        Assert.Equal("00:30", limit.limitText.text);
        // One second past the thirty given, so the continued clock has to run out a second time.
        f.RunFor(31f);
        Assert.Equal(2, f.Messages.Count(m => m == "LimitReached"));
    }

    [Fact]
    public void A_video_continue_in_a_countdown_level_gives_time_so_the_level_can_end()
    {
        // Ten seconds on the clock keep the run short; eleven are enough to stop it before the
        // continue.
        using var f = new PlayFixture(PlayFixture.Line(1, scoreGoal: 100000, words: 0, time: 10));
        f.FirstFill();
        f.RunFor(11f);
        Assert.False(f.Gm.limitContainer!.running);

        Messenger.Broadcast("ExtraMove");
        // The clock must be running again: with time as the level's limit, a continue that left it
        // stopped would give a level that cannot end.
        Assert.True(f.Gm.limitContainer.running);
        f.RunFor(31f);
        Assert.Equal(2, f.Messages.Count(m => m == "LimitReached"));
    }

    /// <summary>
    /// From a limit of three words, ExtraMoves adds five (3 + 5 = 8) and ExtraMove adds one (3 + 1
    /// = 4).
    /// </summary>
    [Theory]
    [InlineData("ExtraMoves", 8)]
    [InlineData("ExtraMove", 4)]
    public void A_continue_in_a_word_level_raises_the_limit(string message, int limit)
    {
        using var f = new PlayFixture(PlayFixture.Line(0, scoreGoal: 100000, words: 3));
        f.FirstFill();
        // Three words use up the limit while the goal of 100000 stays out of reach, so the level
        // fails before the continue is sent.
        for (int i = 0; i < 3; i++) f.Play(f.PlainWord(3));
        Assert.True(f.Gm.gameFailed);
        Messenger.Broadcast(message);

        Assert.Equal(limit, f.Gm.level.wordsLimit);
        // The label shows the words left, not the limit: three are spent, so 8 reads "5" and 4
        // reads "1".
        Assert.Equal((limit - 3).ToString(), f.Gm.limitContainer!.limitText!.text);
        f.Play(f.PlainWord(3));
        // The fourth word spends the single extra one and fails the level again; with a limit of
        // eight, four words remain and the first fail stays the only one.
        Assert.Equal(limit == 4 ? 2 : 1, f.Messages.Count(m => m == "GameFailed"));
    }

    [Fact]
    public void A_better_win_stores_its_stars_and_converts_only_new_stars_into_piggy_gold()
    {
        var piggy = new List<int>();
        int cleared = 0;
        // Passed as the before callback, so it runs after the constructor's reset and before the
        // scene is built.
        void Hooks()
        {
            LevelPlayLinks.ConvertStarsToGold = (stars, _) => piggy.Add(stars);
            LevelPlayLinks.ClearPiggyIncomingGold = () => cleared++;
        }
        using var f = new PlayFixture(PlayFixture.Line(0, scoreGoal: 10, words: 3), before: Hooks);
        // The earlier result is two stars and a best of 5, which one four-letter word beats.
        f.Level.stars = 2;
        f.Level.maxScore = 5;
        LevelPlayLinks.NumStars = (_, _) => 3;
        f.FirstFill();
        f.Play(f.PlainWord(4));
        f.RunFor(4f);

        // Three stars now less two stored leaves one to convert.
        Assert.Equal(new[] { 1 }, piggy);
        // The key ends in the level's number, 11 by default in PlayFixture.Line.
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("LevelStars_11", 0));
        // The level had stars before this win, so the map progression does not move.
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt(GameManager.MapProgressionKey, 0));
        Assert.Equal(0, cleared);
    }

    [Fact]
    public void A_win_that_does_not_beat_the_best_score_stores_nothing_and_leaves_the_piggy_bank_alone()
    {
        var piggy = new List<int>();
        using var f = new PlayFixture(PlayFixture.Line(0, scoreGoal: 10, words: 3),
            before: () => LevelPlayLinks.ConvertStarsToGold = (s, _) => piggy.Add(s));
        // The best score is set on the level object only and nothing is written to the
        // preferences, so a 0 read back below shows that the win stored nothing.
        f.Level.stars = 3;
        f.Level.maxScore = 100000;
        f.FirstFill();
        f.Play(f.PlainWord(4));
        f.RunFor(4f);

        Assert.True(f.Gm.gameWon);
        Assert.Empty(piggy);
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("LevelMaxScore_11", 0));
        // The win still finishes the level as usual; only the storing is left out.
        Assert.Contains("LevelFinished", f.Messages);
    }

    [Theory]
    // stored stars, stored best, stars of the new score, clears of the incoming gold
    [InlineData(2, 5, 3, 0)]        // new star: its gold is what shows
    [InlineData(2, 5, 2, 1)]        // better score, no new star
    [InlineData(3, 100000, 3, 1)]   // not even a better score
    public void A_win_without_a_new_star_clears_the_piggy_banks_incoming_gold(int stars, int best, int newStars, int clears)
    {
        int cleared = 0;
        using var f = new PlayFixture(PlayFixture.Line(0, scoreGoal: 10, words: 3),
            before: () => LevelPlayLinks.ClearPiggyIncomingGold = () => cleared++);
        // Set after construction but before the winning word, because the outcome is worked out
        // against these values when the level is won.
        f.Level.stars = stars;
        f.Level.maxScore = best;
        LevelPlayLinks.NumStars = (_, _) => newStars;
        f.FirstFill();
        f.Play(f.PlainWord(4));
        // Longer than the four seconds of the other wins, so that the finish animation ends, as
        // the next check confirms, before the clears are counted.
        f.RunFor(8f);

        Assert.Contains("LevelFinishedAnimationFinished", f.Messages);
        Assert.Equal(clears, cleared);
    }

    [Fact]
    public void A_win_with_full_lives_gives_none_back()
    {
        using var f = new PlayFixture(PlayFixture.Line(0, scoreGoal: 10, words: 3));
        // Three is the fixture's MaxLives. With its default of two, one life would be missing and
        // could be given back.
        f.Lives = 3;
        f.FirstFill();
        f.Play(f.PlainWord(4));
        f.RunFor(4f);
        Assert.Equal(3, f.Lives);
        Assert.DoesNotContain("LifeAdded", f.Messages);
    }

    /// <summary>
    /// A step of 0 stands for no step at all: level 11 lies past the first ten and must send none.
    /// </summary>
    [Theory]
    [InlineData(3, 35)]
    [InlineData(1, 12)]
    [InlineData(11, 0)]
    public void The_win_of_the_first_ten_levels_takes_its_funnel_step(int number, int step)
    {
        using var f = new PlayFixture(PlayFixture.Line(0, number: number, scoreGoal: 10, words: 3));
        f.FirstFill();
        f.Play(f.PlainWord(4));
        // Steps sent while the level was being played are skipped; only the first one after
        // GameWon counts, and null means that none followed.
        var after = f.Messages.SkipWhile(m => m != "GameWon").Skip(1).FirstOrDefault(m => m.StartsWith("FTUEStep"));
        Assert.Equal(step == 0 ? null : "FTUEStep " + step, after);
    }

    [Fact]
    public void The_loading_screen_lifts_once_the_dictionary_has_loaded_after_the_set_up()
    {
        bool loaded = false;
        // Words kept from an earlier run would be announced at once; this level must wait for them.
        WordsManager.ForgetKeptWords();
        // The hook reads the captured variable at each call, so changing loaded later changes its
        // answer. It replaces the fixture's default, which reports the dictionary as loaded.
        using var f = new PlayFixture(PlayFixture.Line(0), before: () => LevelPlayLinks.DictionaryLoaded = () => loaded);
        Assert.DoesNotContain("LevelLoaded", f.Messages);
        loaded = true;
        Messenger.Broadcast("WordsLoaded");
        // The repeat checks that LevelLoaded is announced once, however often the words report in.
        Messenger.Broadcast("WordsLoaded");
        Assert.Equal(1, f.Messages.Count(m => m == "LevelLoaded"));
    }

    // ---- event levels ----

    static string EventCatalogue(int levels) =>
        "header\n" + string.Join("\n", Enumerable.Range(1, levels).Select(n => PlayFixture.Line(0, number: n))) + "\n";

    /// <summary>
    /// Builds an event scene in which levels 1 to the given count each hold two stars and a best
    /// score of 50, so that cleared progress shows up as a gap. The line must carry the same number
    /// as the first argument, which the check at the end enforces. Callers must run
    /// LevelsManager.ResetHooks when done.
    /// </summary>
    static PlayFixture EventLevel(int number, int levels, string line)
    {
        var f = new PlayFixture(line, isEvent: true, before: () =>
        {
            LevelsManager.ReadConfig = (name, _) => name.StartsWith("levelsConfigEvent") ? EventCatalogue(levels) : null;
            LevelsManager.CurrentEventId = () => "ev";
            for (int n = 1; n <= levels; n++)
            {
                MultiUserPlayerPrefs.SetInt("ev_EventLevelStars_" + n, 2, false);
                MultiUserPlayerPrefs.SetInt("ev_EventLevelMaxScore_" + n, 50, false);
            }
        });
        Assert.Equal(number, f.Level.number);
        return f;
    }

    /// <summary>
    /// Draws the stored stars as one character per level, level 1 first: "xxxxx..xxxxx" means that
    /// levels 6 and 7 of twelve have lost theirs.
    /// </summary>
    static string Kept(int levels) =>
        string.Concat(Enumerable.Range(1, levels).Select(n => MultiUserPlayerPrefs.GetInt("ev_EventLevelStars_" + n, 0) > 0 ? "x" : "."));

    [Fact]
    public void Leaving_event_level_seven_of_twelve_clears_levels_seven_and_six()
    {
        using var f = EventLevel(7, 12, PlayFixture.Line(0, number: 7));
        try
        {
            f.FirstFill();
            f.Gm.OnAbandon();
            // Only the levels after checkpoint 5 up to the one left are cleared; 8 to 12 keep
            // their stars although they lie further on.
            Assert.Equal("xxxxx..xxxxx", Kept(12));
            Assert.Equal(5, LevelsManager.Instance!.currentUserLevel);
        }
        finally { LevelsManager.ResetHooks(); }
    }

    [Fact]
    public void Failing_event_level_eight_keeps_its_progress_until_the_player_gives_up()
    {
        using var f = EventLevel(8, 12, PlayFixture.Line(0, number: 8, scoreGoal: 100000, words: 1));
        try
        {
            f.FirstFill();
            f.Play(f.PlainWord(3));
            Assert.Contains("GameFailed", f.Messages);
            // The fail alone must clear nothing, since the player may still continue.
            Assert.Equal("xxxxxxxxxxxx", Kept(12));

            // Turning the continue down is what clears levels 6, 7 and 8 and sets the current
            // level to 5.
            f.Gm.OnContinueExit();
            Assert.Equal("xxxxx...xxxx", Kept(12));
            Assert.Equal(5, LevelsManager.Instance!.currentUserLevel);
        }
        finally { LevelsManager.ResetHooks(); }
    }

    [Fact]
    public void An_event_level_continued_after_a_fail_and_won_keeps_and_stores_its_progress()
    {
        using var f = EventLevel(8, 12, PlayFixture.Line(0, number: 8, scoreGoal: 10, words: 1));
        try
        {
            // Without an earlier result on the level object, the win counts as new and is stored.
            f.Level.maxScore = 0;
            f.Level.stars = 0;
            f.FirstFill();
            // The fail is triggered directly instead of by a played word, and its popover is
            // replaced with an empty action.
            LevelPlayLinks.ShowFailPopover = _ => { };
            f.Gm.OnLimitReached();
            Messenger.Broadcast("ExtraMoves");
            f.Play(f.PlainWord(4));
            f.RunFor(4f);

            Assert.True(f.Gm.gameWon);
            Assert.Equal("xxxxxxxxxxxx", Kept(12));
            // The set-up wrote 50 under this key, so it must now hold the level's new best.
            Assert.Equal(f.Level.maxScore, MultiUserPlayerPrefs.GetInt("ev_EventLevelMaxScore_8", 0));
            Assert.Equal(1, MultiUserPlayerPrefs.GetInt(GameManager.MapProgressionEventKey, 0));
            // An event win does not send the LevelFinished that a win in a normal level does.
            Assert.DoesNotContain("LevelFinished", f.Messages);
        }
        finally { LevelsManager.ResetHooks(); }
    }

    /// <summary>
    /// Level 5 is itself a checkpoint, so giving it up costs nothing. Level 3 has no checkpoint
    /// below it: levels 1 to 3 are cleared and the current level becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, "xxxxxxxxxxxx", 5)]
    [InlineData(3, "...xxxxxxxxx", 0)]
    public void Giving_up_an_event_level_falls_back_to_its_checkpoint(int number, string kept, int current)
    {
        using var f = EventLevel(number, 12, PlayFixture.Line(0, number: number, scoreGoal: 100000, words: 1));
        try
        {
            f.FirstFill();
            f.Play(f.PlainWord(3));
            f.Gm.OnContinueExit();
            Assert.Equal(kept, Kept(12));
            Assert.Equal(current, LevelsManager.Instance!.currentUserLevel);
        }
        finally { LevelsManager.ResetHooks(); }
    }
}
