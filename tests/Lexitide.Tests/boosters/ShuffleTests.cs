/*
 * Tests the shuffle of a letter grid, from holding the spawner to releasing it. ShuffleSpawner
 * announces the start and fixes the launch order; the free letters then fly out, pause and fly
 * back with new texts while the host is stepped. Fly measures these flights frame by frame, using
 * a board cut down by FourFree and a shuffle made predictable by Straight. Letters that are
 * covered or of a kind that stays must come through unchanged.
 */
using System.Numerics;
using Lexitide.Tests.Board;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Boosters;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Tests.Boosters;

public sealed class ShuffleTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void A_shuffle_holds_the_board_gives_pickable_letters_new_texts_and_releases_it()
    {
        using var b = new BoardFixture(4);
        b.FirstFill();
        var covered = b.Spawner.lettersInGame[5];
        covered.coverType = LetterCoverType.BOX;
        covered.letter = "Q";
        var events = new List<string>();
        Callback started = () => events.Add("ShuffleStarted"), finished = () => events.Add("ShuffleFinished");
        // The messenger is shared, so the listeners are removed in the finally block; otherwise
        // they would go on hearing shuffles of later tests.
        Messenger.AddListener("ShuffleStarted", started);
        Messenger.AddListener("ShuffleFinished", finished);
        try
        {
            var shuffle = new GameObject("Shuffle").AddComponent<Shuffle>();
            // Counted after one letter of the 4×4 grid was boxed, hence the 15 expected below.
            var drawsBefore = b.Spawner.lettersInGame.Count(l => l.IsSelectable());
            shuffle.ShuffleSpawner(b.Spawner);
            Assert.True(b.Spawner.hold);
            Assert.Equal(new[] { "ShuffleStarted" }, events);
            Assert.True(b.Host.StepUntil(() => !shuffle.running, 300));
            Assert.False(b.Spawner.hold);
            Assert.Equal(new[] { "ShuffleStarted", "ShuffleFinished" }, events);
            Assert.Equal("Q", covered.letter);
            Assert.All(b.Spawner.lettersInGame, l => Assert.Equal(l.originalScale, l.transform.localScale.X, 4));
            Assert.Equal(15, drawsBefore);
        }
        finally
        {
            Messenger.RemoveListener("ShuffleStarted", started);
            Messenger.RemoveListener("ShuffleFinished", finished);
        }
    }

    /// <summary>A 4×4 board of which only four letters are free: one per kind of letter that stays, the rest covered.</summary>
    static List<Letter> FourFree(BoardFixture b)
    {
        // Indexes 0 to 3 stay free, 4 to 7 get the four kinds that stay put, and 8 to 15 are
        // boxed. Callers rely on the free ones coming first in the list.
        var all = b.Spawner.lettersInGame;
        var kept = new[] { LetterType.COCONUT, LetterType.ICE, LetterType.RESCUE1, LetterType.ANCHOR };
        for (int i = 0; i < all.Count; i++)
        {
            if (i < 4) continue;
            if (i - 4 < kept.Length) all[i].type = kept[i - 4];
            else all[i].coverType = LetterCoverType.BOX;
        }
        return all.Take(4).ToList();
    }

    /// <summary>
    /// Both times are seconds since the shuffle began, noted at the end of a frame, so each can be
    /// up to one frame late.
    /// </summary>
    sealed record Flight(Letter letter, Vector2 home, float launched, float landed);

    /// <summary>Runs a shuffle on 1/60 s frames and notes when each free letter left its place and when it was put back on it.</summary>
    static List<Flight> Fly(BoardFixture b, List<Letter> free, Shuffle shuffle)
    {
        // Home places are taken before the shuffle starts, since they are the reference for both
        // leaving and landing.
        var home = free.ToDictionary(l => l, l => l.transform.position);
        var left = new Dictionary<Letter, float>();
        var landed = new Dictionary<Letter, float>();
        float t = 0;
        shuffle.ShuffleSpawner(b.Spawner);
        // The limit of ten seconds turns a shuffle that never ends into a failed assertion instead
        // of an endless loop.
        while (shuffle.running && t < 10)
        {
            b.Host.Step(1, Frame);
            t += Frame;
            foreach (var l in free)
            {
                // The first landing counts; small movements after it must not change the recorded
                // time.
                if (landed.ContainsKey(l)) continue;
                bool away = Vector2.Distance(l.transform.position, home[l]) > 1e-4f;
                // A letter still waiting for its launch also sits at home, so a landing is
                // accepted only after the letter has been seen away.
                if (away) left.TryAdd(l, t);
                else if (left.ContainsKey(l)) landed.TryAdd(l, t);
            }
        }
        Assert.False(shuffle.running);
        Assert.True(free.All(left.ContainsKey), $"not all left: {left.Count} of {free.Count} after {t}s, launched {shuffle.launchOrder.Count}");
        Assert.True(free.All(landed.ContainsKey), $"not all landed: {landed.Count} " + string.Join(";", free.Select(l => (l.transform.position - home[l]).ToString())));
        // Sorted from right to left by home place, so index 0 is the letter that launches first
        // and pauses longest.
        return free.Select(l => new Flight(l, home[l], left[l], landed[l])).OrderByDescending(f => f.home.X).ToList();
    }

    /// <summary>
    /// Replaces the outward X curve with a straight line and the launch gap with a constant, so
    /// that timing does not depend on random gaps.
    /// </summary>
    static Shuffle Straight(float gap)
    {
        var s = new GameObject("Shuffle").AddComponent<Shuffle>();
        s.goOutCurveX = AnimationCurve.Linear(0, 0, 1, 1);
        s.launchGap = () => gap;
        return s;
    }

    [Fact]
    public void With_full_launch_gaps_the_letters_pause_longest_from_the_right_and_land_together_after_four_point_three_seconds()
    {
        using var b = new BoardFixture(4);
        b.FirstFill();
        var free = FourFree(b);
        var flights = Fly(b, free, Straight(Shuffle.MaxLaunchGap));
        // Time away is the two flights plus the pause: 0.3, 0.2, 0.1 and 0 s from right to left.
        var pauses = flights.Select(f => f.landed - f.launched - 2 * 2.0f).ToArray();
        // Launches 0.1 s apart are cancelled by pauses shrinking by 0.1 s. The first letter needs
        // 0 + 2 + 0.3 + 2 = 4.3 s and the last 0.3 + 2 + 0 + 2 = 4.3 s. Two frames of tolerance
        // cover the rounding of both noted times.
        var expected = new[] { 0.3f, 0.2f, 0.1f, 0f };
        for (int i = 0; i < 4; i++) Assert.InRange(pauses[i], expected[i] - 2 * Frame, expected[i] + 2 * Frame);
        Assert.InRange(flights.Max(f => f.landed) - flights.Min(f => f.landed), 0, Frame + 1e-4f);
        // Each flight and the pause end on a frame boundary: a few frames over the exact 4.3 s.
        Assert.InRange(flights.Max(f => f.landed), 4.3f, 4.3f + 3 * Frame);
    }

    [Fact]
    public void With_no_launch_gaps_the_letters_land_within_the_longest_pause()
    {
        using var b = new BoardFixture(4);
        b.FirstFill();
        var flights = Fly(b, FourFree(b), Straight(0));
        // Without gaps the letters leave together, so their pauses of 0.3 to 0 s are no longer
        // balanced and spread the landings by up to 0.3 s.
        Assert.InRange(flights.Max(f => f.landed) - flights.Min(f => f.landed), 0, 0.3f + Frame);
    }

    [Fact]
    public void Letters_that_stay_keep_their_text_and_place_and_the_free_ones_keep_their_type_with_the_score_of_their_new_letter()
    {
        using var b = new BoardFixture(4);
        b.FirstFill();
        var heard = new Heard().Listen(BoostersMessages.ShuffleStarted, BoostersMessages.ShuffleFinished);
        var free = FourFree(b);
        free[1].type = LetterType.DOUBLE;
        // Skips the same four letters that FourFree returned. Text and place are copied before the
        // flight, because the letter objects themselves change.
        var staying = b.Spawner.lettersInGame.Skip(4).Select(l => (l, l.letter, l.transform.position)).ToList();
        Fly(b, free, Straight(0.05f));
        Assert.Equal("ShuffleStarted | ShuffleFinished", heard.ToString());
        // Released at the end, the grid settles by a hair under the physics again.
        Assert.All(staying, s => { Assert.Equal(s.letter, s.l.letter); Assert.True(Vector2.Distance(s.position, s.l.transform.position) < 0.01f); });
        Assert.Equal(LetterType.DOUBLE, free[1].type);
        // The score table is keyed by lower-case text, so the new letter is lowered before the
        // lookup.
        Assert.All(free, l => Assert.Equal(Letter.letterScores[l.letter.ToLowerInvariant()], l.score));
        Assert.False(b.Spawner.hold);
    }

    [Fact]
    public void Two_letters_of_one_column_set_off_in_either_order()
    {
        using var b = new BoardFixture(4);
        b.FirstFill();
        var x = b.Spawner.lettersInGame[0].transform.position.X;
        // Columns are matched with a small tolerance, as letters resting under physics need not
        // share exactly the same X.
        var column = b.Spawner.lettersInGame.Where(l => MathF.Abs(l.transform.position.X - x) < 1e-3f).Take(2).ToArray();
        Assert.Equal(2, column.Length);
        var orders = new HashSet<bool>();
        for (int seed = 1; seed <= 50; seed++)
        {
            // A different seed per round varies the random order of letters in one column. If both
            // orders are equally likely, 50 rounds that all agree have a chance of 2^-49.
            GameRandom.SetSeed(seed);
            var s = new GameObject("Shuffle").AddComponent<Shuffle>();
            s.ShuffleSpawner(b.Spawner);
            // The launch order is read without a step, so it must be complete when ShuffleSpawner
            // returns.
            var order = s.launchOrder.ToList();
            orders.Add(order.IndexOf(column[0]) < order.IndexOf(column[1]));
            // Right to left: the order never goes back rightwards.
            Assert.True(order.Zip(order.Skip(1)).All(p => p.First.transform.position.X >= p.Second.transform.position.X));
            // Ends this round's flights before the next shuffle uses the same letters; otherwise
            // two shuffles would move them at once.
            s.StopAllCoroutines();
            GameObject.Destroy(s.gameObject);
            foreach (var l in b.Spawner.lettersInGame) l.transform.position = new Vector2(l.transform.position.X, l.transform.position.Y);
        }
        // The set holds booleans, so a count of 2 means that both orders were seen.
        Assert.Equal(2, orders.Count);
    }
}
