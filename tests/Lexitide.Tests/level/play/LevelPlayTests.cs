/*
 * Plays whole levels through PlayFixture, from a level line to the stored result. A test builds
 * the fixture, lets the board fill, puts the goal card away, plays words with time between them,
 * and then compares the recorded messages, the save and the lives. Wins and Fails supply the level
 * lines, and NextWord picks the words for the winning runs. Countdown levels fail by time instead
 * of words, so their failure has a test of its own, as has leaving a level early.
 */
using Lexitide.Board;
using Lexitide.Foundation.Save;
using Lexitide.Level;

namespace Lexitide.Tests.Level.Play;

/// <summary>
/// One level of each type played by a scripted player on a seeded board, to a win and to a
/// fail: the messages in their order, the goals, the limit, the stored result and the lives.
/// </summary>
public sealed class LevelPlayTests
{
    // Cell addresses are rows from the top of a 5×5 grid; the bottom row is 4.
    public static TheoryData<string, string> Wins => new()
    {
        { "score", PlayFixture.Line(0, scoreGoal: 10, words: 3) },
        { "countdown", PlayFixture.Line(1, scoreGoal: 10, words: 0, time: 90) },
        { "rescue, item on the bottom row", PlayFixture.Line(2, words: 3, rescue: "0-0", specials: "4-2-9") },
        { "breaker, coconut in the corner", PlayFixture.Line(3, words: 6, specials: "4-0-5") },
        { "ink, ink in the corner", PlayFixture.Line(4, words: 3, specials: "4-0-11") },
        { "ice, ice in the corner", PlayFixture.Line(5, words: 3, specials: "4-0-12") },
        { "bottle, bottle on the bottom row", PlayFixture.Line(6, words: 3, rescue: "1-0-1", specials: "4-3-10") },
        { "collectibles, one double", PlayFixture.Line(8, words: 3, specials: "4-0-1", collectibles: "1-1;0") },
        { "golden letters, one placed", PlayFixture.Line(9, words: 3, specials: "4-0-4", golden: "0-1-10-0") },
    };

    /// <summary>
    /// Goal letters stand on row 0, out of reach of words taken from the lowest letters, and the
    /// limit is one or two words. The score goal of 100000 is out of reach in the same way.
    /// Countdown is missing because its words have no limit to run out of.
    /// </summary>
    public static TheoryData<string, string> Fails => new()
    {
        { "score", PlayFixture.Line(0, scoreGoal: 100000, words: 2) },
        { "rescue, item on the top row", PlayFixture.Line(2, words: 1, rescue: "0-0", specials: "0-2-9") },
        { "breaker", PlayFixture.Line(3, words: 1, specials: "0-0-5") },
        { "ink", PlayFixture.Line(4, words: 1, specials: "0-0-11") },
        { "ice", PlayFixture.Line(5, words: 1, specials: "0-0-12") },
        { "bottle", PlayFixture.Line(6, words: 1, rescue: "1-0", specials: "0-3-10") },
        { "checkpoint, which has no goal of its own", PlayFixture.Line(7, words: 2) },
        { "collectibles", PlayFixture.Line(8, words: 1, specials: "0-0-1", collectibles: "1-1;0") },
        { "golden letters", PlayFixture.Line(9, words: 1, specials: "0-0-4", golden: "0-1-10-0") },
    };

    /// <summary>The letters that reach the level's goal fastest: the goal letter itself or its neighbours, else the lowest letters.</summary>
    static List<Letter> NextWord(PlayFixture f)
    {
        // Coconuts and ice are not played themselves but broken from beside, so a board that holds
        // one is handled first and the word is built around it.
        var s = f.Spawner;
        var goal = s.lettersInGame.FirstOrDefault(l => l.type is LetterType.COCONUT or LetterType.ICE or LetterType.ICE_BROKEN);
        if (goal is not null)
        {
            int row = f.Gm.RowOf(goal);
            // Only straight neighbours count, one step in the row or in the column. For a goal at
            // (4,0) these are (3,0) and (4,1); Except keeps them from appearing twice when plain
            // letters fill the word up to four.
            var near = s.lettersInGame.Where(l => l.IsSelectable() && l.type == LetterType.DEFAULT &&
                ((l.column == goal.column && Math.Abs(f.Gm.RowOf(l) - row) == 1) || (f.Gm.RowOf(l) == row && Math.Abs(l.column - goal.column) == 1))).ToList();
            return near.Concat(f.PlainWord(4).Except(near)).Take(4).ToList();
        }
        // Ink, doubles and golden letters count by being played, so the first selectable one leads
        // the word and is left out of the rest. Levels without such a letter, such as score or
        // rescue, just play the four plain letters.
        var pick = s.lettersInGame.FirstOrDefault(l => l.IsSelectable() && l.type is LetterType.INK or LetterType.DOUBLE or LetterType.GOLDEN);
        var word = f.PlainWord(4);
        if (pick is not null) word = new[] { pick }.Concat(word.Where(l => l != pick)).Take(4).ToList();
        return word;
    }

    /// <summary>
    /// Up to six words are tried, each followed by three seconds for the board to come to rest. The
    /// life is taken for the length of the level: a lost level ends with 2 lives, and a won one
    /// returns to 3 through LifeAdded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wins))]
    public void Each_level_type_plays_to_a_win_that_stores_its_stars_and_gives_the_life_back(string kind, string line)
    {
        _ = kind;
        using var f = new PlayFixture(line);
        f.FirstFill();
        f.HideGoalCard();
        for (int i = 0; i < 6 && !f.Gm.gameWon; i++)
        {
            f.Play(NextWord(f));
            f.RunFor(3f);
        }
        // The closing messages arrive over time after the win, so the run goes on for four more
        // seconds before they are compared.
        f.RunFor(4f);

        Assert.True(f.Gm.gameWon, string.Join(",", f.Messages));
        Assert.False(f.Gm.gameFailed);
        // Other messages are filtered out, which leaves the order of the ending alone: the life
        // comes back after the finishing animation and before LevelFinished.
        var ends = f.Messages.Where(m => m is "GameWon" or "GameFailed" or "CongratsMessageHidden" or "LevelFinishedAnimationFinished" or "LifeAdded" or "LevelFinished").ToList();
        Assert.Equal(new[] { "GameWon", "CongratsMessageHidden", "LevelFinishedAnimationFinished", "LifeAdded", "LevelFinished" }, ends);
        Assert.Equal(3, f.Lives);
        Assert.True(f.Level.stars >= 1);
        // The score on screen, the level's own record and the save must agree, so the stored
        // values are compared with the level and not with fixed numbers.
        Assert.Equal(f.Gm.scoreContainer!.score, f.Level.maxScore);
        Assert.Equal(f.Level.stars, MultiUserPlayerPrefs.GetInt("LevelStars_11", 0));
        Assert.Equal(f.Level.maxScore, MultiUserPlayerPrefs.GetInt("LevelMaxScore_11", 0));
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt(GameManager.MapProgressionKey, 0));
        Assert.Empty(f.Bugs);
    }

    /// <summary>
    /// Three rounds are enough because no line in Fails allows more than two words. The word count
    /// must end exactly on the limit, GameFailed must come once, and the stars in the save must
    /// still be 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fails))]
    public void Each_level_type_fails_when_its_words_run_out_and_stores_nothing(string kind, string line)
    {
        _ = kind;
        using var f = new PlayFixture(line);
        f.FirstFill();
        f.HideGoalCard();
        for (int i = 0; i < 3 && !f.Gm.gameFailed; i++)
        {
            // Far from the goal letters, which stand on the top row here.
            f.Play(f.PlainWord(3));
            f.RunFor(1f);
        }

        Assert.True(f.Gm.gameFailed, string.Join(",", f.Messages));
        Assert.False(f.Gm.gameWon);
        Assert.Equal(1, f.Messages.Count(m => m == "GameFailed"));
        Assert.DoesNotContain("GameWon", f.Messages);
        Assert.Equal(f.Level.wordsLimit, f.Gm.wordCount);
        Assert.Equal("0", f.Gm.limitContainer!.limitText!.text);
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("LevelStars_11", 0));
        Assert.Equal(2, f.Lives);
        Assert.Empty(f.Bugs);
    }

    /// <summary>
    /// No word is played: five seconds are on the clock and six pass. LimitReached comes before
    /// GameFailed, and the clock stops at 00:00 instead of running below it.
    /// </summary>
    [Fact]
    public void A_countdown_level_fails_when_its_time_runs_out()
    {
        using var f = new PlayFixture(PlayFixture.Line(1, scoreGoal: 100000, words: 0, time: 5));
        f.FirstFill();
        f.HideGoalCard();
        f.RunFor(6f);

        Assert.Equal(new[] { "LimitReached", "GameFailed" }, f.Messages.Where(m => m is "LimitReached" or "GameFailed"));
        Assert.True(f.Gm.gameFailed);
        Assert.Equal("00:00", f.Gm.limitContainer!.limitText!.text);
    }

    /// <summary>
    /// The lives are set to 0 before OnAbandon because the second message depends on them.
    /// PlayerExitGame has to come first, so that listeners hear of the exit before they hear that
    /// the lives are gone.
    /// </summary>
    [Fact]
    public void Leaving_a_level_with_no_life_left_says_so_after_the_player_has_left()
    {
        using var f = new PlayFixture(PlayFixture.Line(0, scoreGoal: 100000, words: 1));
        f.Lives = 0;
        f.FirstFill();
        f.Gm.OnAbandon();

        Assert.Equal(new[] { "PlayerExitGame", "AllLivesSpent" }, f.Messages.Where(m => m is "PlayerExitGame" or "AllLivesSpent"));
    }
}
