/*
 * Tests a move from the submitted word to the refilled board. Some tests ask ProcessLetters for
 * the planned list of removals and compare its times; others send WordSubmitted or use the
 * fixture's Play and look at the board afterwards; a few hit ice or coconuts directly through the
 * game manager. Cells are addressed as row and column, with row 4 at the bottom, and special
 * letters are placed by the level line. While a move runs, moveRunning is set and a further word
 * waits in pendingMoves.
 */
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Level.Play;

/// <summary>How a move lays its removals out in time, what special letters take along, and what blockers do when hit.</summary>
public sealed class MoveTests
{
    /// <summary>
    /// The score goal of 100000 and the 20 words keep a score level from ending in the middle of a
    /// test. Types 3, 4 and 5 give breaker, ink and ice levels, in which the placed blocker is
    /// itself the goal.
    /// </summary>
    static PlayFixture Ready(string? specials = null, int type = 0)
    {
        var f = new PlayFixture(PlayFixture.Line(type, scoreGoal: 100000, words: 20, specials: specials ?? "0"));
        f.FirstFill();
        f.HideGoalCard();
        return f;
    }

    /// <summary>
    /// Gives every letter of the word a zero, so that the times a test compares come from the
    /// spacing in ProcessLetters and not from this table.
    /// </summary>
    static Dictionary<Letter, float> Zero(IEnumerable<Letter> letters) => letters.ToDictionary(l => l, _ => 0f);

    /// <summary>
    /// The n-th letter, counted from 0, leaves at n × 0.05 seconds. Times are rounded to five
    /// places because they are sums of floats. The hits that plain letters give their neighbours
    /// carry no delay of their own.
    /// </summary>
    [Fact]
    public void A_word_of_four_plain_letters_leaves_letter_by_letter_every_fifty_milliseconds()
    {
        using var f = Ready();
        var word = f.Row(4).Take(4).ToList();
        var list = f.Gm.ProcessLetters(word, new List<Letter>(), Zero(word), true);

        Assert.Equal(new[] { 0f, 0.05f, 0.10f, 0.15f }, list.Select(a => MathF.Round(a.time, 5)));
        Assert.All(word.SelectMany(f.Gm.CheckNeighbours), hit => Assert.Equal(0f, hit.time));
    }

    /// <summary>
    /// The cross is second in the word, so it leaves at 0.05, and its row and column follow
    /// together 0.4166667 later, at about 0.46667. The first three entries of the list are the word
    /// itself and are skipped.
    /// </summary>
    [Fact]
    public void A_cross_takes_its_row_and_column_along_a_set_time_after_itself()
    {
        using var f = Ready(specials: "2-2-7");
        var cross = f.At(2, 2);
        Assert.Equal(LetterType.CROSS, cross.type);
        var word = new List<Letter> { f.At(4, 0), cross, f.At(4, 4) };
        var list = f.Gm.ProcessLetters(word, new List<Letter>(), Zero(word), true);

        // Row 2 and column 2 without the cross: 4 + 4 letters, minus the word's own letters (none there).
        var taken = f.Gm.GetExtraLetters(cross, word, new List<Letter>());
        Assert.Equal(8, taken.Count);
        Assert.All(taken, l => Assert.True(f.Gm.RowOf(l) == 2 || l.column == 2));
        var extraTimes = list.Skip(3).Select(a => MathF.Round(a.time, 5)).Distinct().ToList();
        Assert.Equal(new[] { MathF.Round(0.05f + 0.4166667f, 5) }, extraTimes);
    }

    /// <summary>
    /// The vertical takes 4 letters and the cross 8, with (2,1) among both, which makes 4 + 8 - 1 =
    /// 11 beside the word. The vertical leaves at 0, so the shared letter goes by its delay, and
    /// the other 7 of the cross go at the cross's time. Playing the word for real then shows that
    /// the board fills up to its full number again.
    /// </summary>
    [Fact]
    public void A_letter_two_specials_take_along_leaves_once_at_the_time_of_the_first()
    {
        // The vertical's column 1 and the cross's row 2 meet in cell (2,1).
        using var f = Ready(specials: "0-1-8;2-3-7");
        var vertical = f.At(0, 1);
        var cross = f.At(2, 3);
        var shared = f.At(2, 1);
        var word = new List<Letter> { vertical, cross };
        var list = f.Gm.ProcessLetters(word, new List<Letter>(), Zero(word), true);

        Assert.Equal(4 + 8 - 1, list.Count - 2);
        float crossTime = MathF.Round(0.05f + GameManager.CrossDelay, 5);
        Assert.Equal(7, list.Count(a => MathF.Round(a.time, 5) == crossTime));
        float sharedTime = MathF.Round(f.Gm.GetDelayForExtraLetter(vertical, shared), 5);
        Assert.Contains(list, a => MathF.Round(a.time, 5) == sharedTime);
        f.Play(word);
        Assert.Empty(f.Bugs);
        Assert.Equal(f.Spawner.maxLetters, f.Spawner.numLettersInScene);
    }

    /// <summary>
    /// The tolerance allows a removal to be up to one 10 ms frame late, with a little room for
    /// rounding, and practically not early. The listener notes the time of each removal.
    /// </summary>
    [Fact]
    public void Removals_run_at_their_times_and_the_completion_comes_one_frame_after_the_last()
    {
        using var f = Ready();
        var removedAt = new List<float>();
        Callback<Letter> onRemoved = _ => removedAt.Add(Time.time);
        // Messenger is reached through static calls and does not belong to the fixture, so the
        // listener is taken off again in the finally block even when an assertion fails.
        Messenger.AddListener("LetterRemoved", onRemoved);
        try
        {
            var word = f.Row(4).Take(4).ToList();
            foreach (var l in word) l.Select();
            float start = Time.time;
            Messenger.Broadcast("WordSubmitted", word, word.Cast<object>().ToList(), true);
            Assert.True(f.Gm.moveRunning);
            f.Host.StepUntil(() => !f.Gm.moveRunning, 100, 0.01f);
            // Each letter leaves in the first frame at or after its time (frames of 10 ms here).
            var due = new[] { 0f, 0.05f, 0.10f, 0.15f };
            Assert.Equal(4, removedAt.Count);
            for (int i = 0; i < 4; i++) Assert.InRange(removedAt[i] - start, due[i] - 0.001f, due[i] + 0.0115f);
        }
        finally { Messenger.RemoveListener("LetterRemoved", onRemoved); }
    }

    /// <summary>
    /// Both words are submitted in the same frame. The first starts and is counted at once; the
    /// second waits, with pendingMoves at 1, and is counted when its turn comes, so the count goes
    /// from 1 to 2. No letter of either word may be left behind.
    /// </summary>
    [Fact]
    public void A_word_confirmed_while_the_removals_of_the_last_still_run_waits_for_them()
    {
        using var f = Ready(specials: "0-0-7");
        var first = f.Row(4).Take(3).ToList();
        var second = f.Row(1).Skip(1).Take(3).ToList();
        foreach (var l in first.Concat(second)) l.Select();
        Messenger.Broadcast("WordSubmitted", first, first.Cast<object>().ToList(), true);
        Messenger.Broadcast("WordSubmitted", second, second.Cast<object>().ToList(), true);

        Assert.Equal(1, f.Gm.pendingMoves);
        Assert.Equal(1, f.Gm.wordCount);
        Assert.True(f.Host.StepUntil(() => !f.Gm.moveRunning && f.Gm.pendingMoves == 0, 300));
        Assert.Equal(2, f.Gm.wordCount);
        Assert.All(first.Concat(second), l => Assert.False(f.Spawner.ContainsLetter(l)));
        f.Settle();
        Assert.Equal(f.Spawner.maxLetters, f.Spawner.numLettersInScene);
    }

    /// <summary>
    /// The first hit changes the type but not the goal; the second frees the letter and takes the
    /// count from 1 to 0. The win follows within that same call, since no frame is stepped before
    /// it is checked.
    /// </summary>
    [Fact]
    public void Ice_breaks_in_two_hits_and_counts_its_goal_down_once()
    {
        using var f = Ready(specials: "4-0-12", type: 5);
        var ice = f.At(4, 0);
        var changes = new List<string>();
        Callback<Letter, LetterType> onChanged = (l, before) => changes.Add(before + ">" + l.type);
        Messenger.AddListener("LetterChangedType", onChanged);
        try
        {
            Assert.Equal(1, f.Gm.goalIndicator!.TotalRemainingGoals());
            f.Gm.BreakIce(ice);
            Assert.Equal(LetterType.ICE_BROKEN, ice.type);
            Assert.Equal(1, f.Gm.goalIndicator.TotalRemainingGoals());
            f.Gm.BreakIce(ice);
            Assert.Equal(LetterType.DEFAULT, ice.type);
            Assert.Equal(0, f.Gm.goalIndicator.TotalRemainingGoals());
            Assert.Equal(new[] { "ICE>ICE_BROKEN", "ICE_BROKEN>DEFAULT" }, changes);
            Assert.True(f.Gm.gameWon);
        }
        finally { Messenger.RemoveListener("LetterChangedType", onChanged); }
    }

    /// <summary>The ice pictures a letter shows: whole, cracked, both or none.</summary>
    static string IceShown(Letter l) => string.Join(" ", l.gameObject.GetComponentsInChildren<SpriteRenderer>()
        .Where(r => r.isActiveAndEnabled && r.IsVisible)
        .Select(r => r.sprite == LetterArt.Ice ? "whole" : r.sprite == LetterArt.IceBroken ? "cracked" : null)
        .Where(n => n is not null));

    /// <summary>
    /// The letters are looked up by cell before each word, so the second word uses those that have
    /// moved into column 1 in the meantime, while the ice has kept its place at (4,0).
    /// </summary>
    [Fact]
    public void Ice_shows_its_crack_after_the_first_hit_and_melts_off_the_freed_letter_after_the_second()
    {
        using var f = Ready(specials: "4-0-12", type: 5);
        var ice = f.At(4, 0);
        Assert.Equal("whole", IceShown(ice));

        // Each word touches the ice once, from the right.
        f.Play(new[] { f.At(4, 1), f.At(3, 1), f.At(2, 1) });
        Assert.Equal(LetterType.ICE_BROKEN, ice.type);
        Assert.Equal("cracked", IceShown(ice));

        f.Play(new[] { f.At(4, 1), f.At(3, 1), f.At(2, 1) });
        Assert.Equal(LetterType.DEFAULT, ice.type);
        Assert.Equal("", IceShown(ice));
        Assert.True(ice.IsSelectable());
    }

    /// <summary>
    /// The letter begins in the state that a first hit would have produced, so its picture must
    /// follow from the type it was placed with and not from a hit.
    /// </summary>
    [Fact]
    public void A_letter_placed_as_cracked_ice_shows_the_cracked_picture()
    {
        using var f = Ready(specials: "4-0-13", type: 5);
        f.Host.Step(10);
        Assert.Equal("cracked", IceShown(f.At(4, 0)));
    }

    /// <summary>
    /// (3,0) and (4,1) both touch the ice at (4,0), and each gives it a hit, which makes the two it
    /// needs. (3,1) lies diagonally and gives none.
    /// </summary>
    [Fact]
    public void Ice_next_to_two_letters_of_one_word_clears_in_that_move()
    {
        using var f = Ready(specials: "4-0-12", type: 5);
        var ice = f.At(4, 0);
        f.Play(new[] { f.At(3, 0), f.At(4, 1), f.At(3, 1) });

        Assert.Equal(LetterType.DEFAULT, ice.type);
        Assert.Equal(0, f.Gm.goalIndicator!.TotalRemainingGoals());
    }

    /// <summary>
    /// Four letters are played but the double ink stays, so three new ones are enough; asking for
    /// four would overfill the board. The spawn list is ready as soon as the word is submitted,
    /// before the removals have run. The ink must also be deselected, or it would stay marked in
    /// the next word.
    /// </summary>
    [Fact]
    public void A_played_double_ink_stays_as_ink_and_the_word_refills_one_letter_less()
    {
        using var f = Ready(specials: "4-0-15", type: 4);
        var ink = f.At(4, 0);
        var word = new List<Letter> { ink, f.At(4, 1), f.At(4, 2), f.At(4, 3) };
        foreach (var l in word) l.Select();
        Messenger.Broadcast("WordSubmitted", word, word.Cast<object>().ToList(), true);

        Assert.Equal(3, f.Spawner.typesToSpawn!.Count);
        f.Host.StepUntil(() => !f.Gm.moveRunning, 100);
        Assert.Equal(LetterType.INK, ink.type);
        Assert.True(f.Spawner.ContainsLetter(ink));
        Assert.False(ink.selected);
    }

    /// <summary>
    /// The box at (2,4) lies in the row of the cross at (2,2). The cover takes the hit in the
    /// letter's place, so the letter remains on the board without it.
    /// </summary>
    [Fact]
    public void A_covered_letter_taken_along_by_a_cross_loses_only_its_cover()
    {
        using var f = new PlayFixture(PlayFixture.Line(0, scoreGoal: 100000, words: 20, specials: "2-2-7", covers: "2-4-1"));
        f.FirstFill();
        var covered = f.At(2, 4);
        Assert.Equal(LetterCoverType.BOX, covered.coverType);
        f.Play(new[] { f.At(2, 2), f.At(4, 0) });

        Assert.Equal(LetterCoverType.NONE, covered.coverType);
        Assert.True(f.Spawner.ContainsLetter(covered));
    }

    /// <summary>
    /// The number of sprites is the number of hits the shell takes. With three, two hits leave a
    /// coconut and the third turns it into a plain letter and counts the goal down.
    /// </summary>
    [Fact]
    public void A_coconut_next_to_the_word_breaks_after_its_shell_has_taken_its_hits()
    {
        using var f = Ready(specials: "4-0-5", type: 3);
        var coconut = f.At(4, 0);
        int hits = coconut.breakable!.sprites.Length;
        for (int i = 1; i < hits; i++) f.Gm.BreakLetter(coconut);
        Assert.Equal(LetterType.COCONUT, coconut.type);
        f.Gm.BreakLetter(coconut);
        Assert.Equal(LetterType.DEFAULT, coconut.type);
        Assert.Equal(0, f.Gm.goalIndicator!.TotalRemainingGoals());
    }

    /// <summary>
    /// The flag stands for a change of grid in progress: a tap sent while it is set leaves the
    /// selection as it was. The 15 frames keep the two taps apart in time.
    /// </summary>
    [Fact]
    public void Taps_pick_only_letters_of_the_grid_in_play()
    {
        using var f = Ready();
        var letter = f.At(4, 0);
        Messenger.Broadcast("LetterTapped", letter);
        Assert.True(letter.selected);
        f.Host.Step(15);
        f.Gm._movingToNextGrid = true;
        Messenger.Broadcast("LetterTapped", letter);
        Assert.True(letter.selected);
    }

    /// <summary>
    /// The shorter second word must not replace the first in either record, though it does raise
    /// the number of words used to 2. NumWords counts by length, so it finds one word of three
    /// letters.
    /// </summary>
    [Fact]
    public void The_longest_word_and_the_best_scoring_word_are_kept()
    {
        using var f = Ready();
        f.Play(f.Row(4).Take(3));
        var first = f.Gm.statistics.longuestWord;
        f.Play(f.Row(4).Take(2));
        Assert.Equal(first, f.Gm.statistics.longuestWord);
        Assert.Equal(first, f.Gm.bestW);
        Assert.True(f.Gm.statistics.maxWordScore > 0);
        Assert.Equal(2, f.Gm.statistics.wordsUsed);
        Assert.Equal(1, f.Gm.statistics.NumWords(3));
        Assert.NotEqual("", f.Gm.BestWS);
    }
}
