/*
 * Tests the letter-connecting mode in layers: where letters stand, how a finger stroke becomes a
 * word, how the line and the word display follow it, and how a level counts submitted words. The
 * stroke tests mostly feed pointer samples to the host's input, step a frame and read the
 * detector. The level tests need no finger: Game builds a manager with its spawner and word
 * container, and Submit broadcasts the same message the detector sends on lifting. The static
 * Messenger carries these messages, so listeners have to be in place before the action they are
 * meant to hear.
 */
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Level.Connect;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Level.Connect;

public sealed class ConnectModeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// fixture and disposes it afterwards.
    /// </summary>
    readonly ConnectFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Letter count, then the expected angle of each index, counter-clockwise in steps of 360 / n.
    /// An odd count starts at the top, 90; an even one starts half a step later, so the top falls
    /// between the first and the last letter. For 4 that is 90 + 45 = 135, then 225, 315 and 45.
    /// </summary>
    public static TheoryData<int, float[]> Angles => new()
    {
        { 5, new[] { 90f, 162f, 234f, 306f, 18f } },
        { 4, new[] { 135f, 225f, 315f, 45f } },
        { 3, new[] { 90f, 210f, 330f } },
        { 2, new[] { 180f, 0f } },
        { 6, new[] { 120f, 180f, 240f, 300f, 0f, 60f } },
    };

    /// <summary>
    /// Expected positions are computed from the angle table, not from the spawner, so an error in
    /// AngleOf cannot hide itself. With four letters the first stands at 135 degrees: x = 2 - 1.061
    /// = 0.939 and y = 3 + 1.061 = 4.061. Lower-case input must come out upper-case.
    /// </summary>
    [Theory, MemberData(nameof(Angles))]
    public void Letters_stand_on_the_circle_at_their_angles_with_the_top_between_two_when_even(int n, float[] degrees)
    {
        var g = new GameObject("Spawner");
        g.transform.position = new Vector2(2, 3);
        var spawner = g.AddComponent<ConnectLettersSpawner>();
        spawner.distanceToCenter = 1.5f;
        spawner.Spawn(new string('q', n));
        for (int i = 0; i < n; i++)
        {
            // Angles have to wrap at 360: the fifth of five letters is 90 + 4 × 72 = 378, which
            // must be returned as 18.
            Assert.Equal(degrees[i], ConnectLettersSpawner.AngleOf(i, n), 3);
            float a = degrees[i] * MathF.PI / 180f;
            var expected = new Vector2(2, 3) + 1.5f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            Assert.Equal(expected.X, spawner.letters[i].transform.position.X, 3);
            Assert.Equal(expected.Y, spawner.letters[i].transform.position.Y, 3);
            Assert.Equal("Q", spawner.letters[i].letter);
            Assert.Same(g, spawner.letters[i].gameObject.parent);
        }
    }

    /// <summary>
    /// Going back onto the letter before the last removes the last one. From ABC, B drops C, and
    /// from AB, A drops B, so a stroke can be undone down to its first letter.
    /// </summary>
    [Fact]
    public void Dragging_A_B_C_and_back_onto_B_leaves_AB_and_back_onto_A_leaves_A()
    {
        var (spawner, detector) = _f.Circle("abcde");
        var l = spawner.letters;
        var input = _f.Host.World.Input;
        input.FeedDown(_f.Canvas(l[0]));
        input.FeedMove(_f.Canvas(l[1]));
        input.FeedMove(_f.Canvas(l[2]));
        _f.Host.Step();
        Assert.Equal("ABC", detector.word);
        input.FeedMove(_f.Canvas(l[1]));
        _f.Host.Step();
        Assert.Equal("AB", detector.word);
        Assert.False(l[2].IsLit);
        input.FeedMove(_f.Canvas(l[0]));
        _f.Host.Step();
        Assert.Equal("A", detector.word);
        // Three samples were fed before the first step, yet A, AB and ABC were each reported, so
        // samples within one frame must be handled one by one and not merged into the latest.
        Assert.Equal(new[] { "A", "AB", "ABC", "AB", "A" }, _f.Words);
        Assert.True(l[0].IsLit);
        Assert.False(l[1].IsLit);
    }

    /// <summary>
    /// Calls the detector directly to control the exact order. With A, B, C chosen, only B would
    /// step back; A lies further back and C is the last letter itself, so both entries must be
    /// ignored.
    /// </summary>
    [Fact]
    public void Crossing_a_letter_already_chosen_other_than_the_one_before_the_last_changes_nothing()
    {
        var (spawner, detector) = _f.Circle("abcde");
        var l = spawner.letters;
        detector.OnFingerDown(new PointerEvent { hitObject = l[0].gameObject, screenPosition = _f.Canvas(l[0]) });
        detector.Enter(l[1]);
        detector.Enter(l[2]);
        detector.Enter(l[0]);
        detector.Enter(l[2]);
        Assert.Equal("ABC", detector.word);
        Assert.Equal(3, detector.chosen.Count);
    }

    /// <summary>
    /// The second sample lies half the A to B distance beyond B, and no sample falls on B itself.
    /// The letter is found only if the detector tests the whole segment between two samples and not
    /// just its end.
    /// </summary>
    [Fact]
    public void A_quick_stroke_lights_the_letter_it_crosses_between_two_finger_samples()
    {
        var (spawner, detector) = _f.Circle("abcde");
        var l = spawner.letters;
        var a = _f.Canvas(l[0]);
        var b = _f.Canvas(l[1]);
        var input = _f.Host.World.Input;
        input.FeedDown(a);
        input.FeedMove(b + (b - a) * 0.5f); // one sample past B
        _f.Host.Step();
        Assert.Equal("AB", detector.word);
    }

    /// <summary>
    /// A single letter is no word. The lift still has to clear everything: the letter's light, the
    /// detector's word and the displayed word, which gets an empty string as its last update.
    /// </summary>
    [Fact]
    public void Lifting_after_one_letter_submits_nothing_and_puts_the_letter_out()
    {
        var (spawner, detector) = _f.Circle("abcd");
        int submitted = 0;
        Callback<string, List<ConnectLetter>> c = (_, _) => submitted++;
        Messenger.AddListener(ConnectMessages.ConnectingWordSubmitted, c);
        // The Messenger is static, so the listener is removed in a finally block; otherwise a
        // failure here would leave it counting during other tests.
        try
        {
            var at = _f.Canvas(spawner.letters[0]);
            _f.Host.World.Input.FeedDown(at);
            _f.Host.World.Input.FeedUp(at);
            _f.Host.Step();
        }
        finally { Messenger.RemoveListener(ConnectMessages.ConnectingWordSubmitted, c); }
        Assert.Equal(0, submitted);
        Assert.False(spawner.letters[0].IsLit);
        Assert.Equal("", _f.Words[^1]);
        Assert.Equal("", detector.word);
    }

    [Fact]
    public void Lifting_the_finger_submits_the_word_and_its_letters_in_order_then_the_detector_is_empty()
    {
        var (spawner, detector) = _f.Circle("tac");
        var heard = new List<string>();
        // The letters are joined at the moment the message arrives, so emptying the list
        // afterwards cannot alter what was recorded.
        Callback<string, List<ConnectLetter>> c = (w, ls) => heard.Add(w + ":" + string.Concat(ls.Select(x => x.letter)));
        Messenger.AddListener(ConnectMessages.ConnectingWordSubmitted, c);
        try
        {
            var l = spawner.letters;
            var input = _f.Host.World.Input;
            // The circle holds T, A, C at indices 0 to 2, and the stroke runs 2, 1, 0. The result
            // CAT therefore proves the order of the stroke, not that of the spawner.
            input.FeedDown(_f.Canvas(l[2]));
            input.FeedMove(_f.Canvas(l[1]));
            input.FeedMove(_f.Canvas(l[0]));
            input.FeedUp(_f.Canvas(l[0]));
            _f.Host.Step();
        }
        finally { Messenger.RemoveListener(ConnectMessages.ConnectingWordSubmitted, c); }
        Assert.Equal(new[] { "CAT:CAT" }, heard);
        Assert.False(detector.connecting);
        Assert.Empty(detector.chosen);
    }

    /// <summary>
    /// The drawer resamples any path to a fixed 30 points, with the first and the last exactly on
    /// the ends of the path.
    /// </summary>
    [Fact]
    public void The_line_runs_through_the_chosen_letters_to_the_finger_in_thirty_points()
    {
        var g = new GameObject("Line");
        var core = new GameObject("Core", g).AddComponent<LineRenderer>();
        var drawer = g.AddComponent<ConnectingLineDrawer>();
        drawer.line = core;
        _f.Host.Step();
        var positions = new List<Vector2> { new(0, 0), new(1, 1), new(2, 0) };
        Messenger.Broadcast(ConnectMessages.ConnectingPositions, positions);
        Assert.True(core.gameObject.activeSelf);
        Assert.Equal(30, core.positionCount);
        Assert.Equal(new Vector2(0, 0), core.points[0]);
        Assert.Equal(new Vector2(2, 0), core.points[29]);
        // The two legs are about 2.83 long together. Thirty even points would lie 2.83 / 29 =
        // 0.098 apart, so the nearest could miss the corner by 0.049; the tolerance of 0.05 leaves
        // room for that.
        Assert.Contains(core.points, p => Vector2.Distance(p, new Vector2(1, 1)) < 0.05f);
        // One position gives no segment to draw, so the line object is switched off.
        Messenger.Broadcast(ConnectMessages.ConnectingPositions, new List<Vector2> { new(0, 0) });
        Assert.False(core.gameObject.activeSelf);
    }

    /// <summary>
    /// The backing's size follows the word, and an empty word hides the backing altogether instead
    /// of leaving an empty plate.
    /// </summary>
    [Fact]
    public void The_word_display_sizes_its_backing_to_the_word_and_empties_on_submission()
    {
        var g = new GameObject("Word");
        var text = new GameObject("Text", g).AddComponent<TextRenderer>();
        var bg = new GameObject("Bg", g).AddComponent<SpriteRenderer>();
        var drawer = g.AddComponent<ConnectingWordDrawer>();
        drawer.text = text;
        drawer.background = bg;
        _f.Host.Step();
        Messenger.Broadcast(ConnectMessages.ConnectingWord, "SEA");
        Assert.Equal("SEA", text.text);
        Assert.True(bg.gameObject.activeSelf);
        Assert.Equal(2.3f, bg.size!.Value.X, 4);
        Assert.Equal(0.7f, bg.size!.Value.Y, 4);
        drawer.WordSubmitted(true, new List<ConnectLetter>());
        Assert.Equal("", text.text);
        Assert.False(bg.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds a playable level and records its outcomes in heard. The listeners are added after
    /// LoadLevel, so only messages caused by later submissions are recorded. Call the fixture's
    /// Dictionary first, as the tests do, so that the words are known when they are judged.
    /// </summary>
    ConnectGameManager Game(string letters, int wordsNeeded, out List<string> heard)
    {
        var g = new GameObject("Connect");
        var spawner = new GameObject("Spawner", g).AddComponent<ConnectLettersSpawner>();
        var words = new GameObject("Words", g).AddComponent<ConnectedWordsContainer>();
        words.width = 0.4f;
        words.height = 0.5f;
        var game = g.AddComponent<ConnectGameManager>();
        game.spawner = spawner;
        game.wordsContainer = words;
        _f.Host.Step();
        game.LoadLevel(new ConnectLevelData { levelNumber = 1, letters = letters, wordsNeeded = wordsNeeded });
        // C# does not let a lambda capture an out parameter, so the callbacks write to a local
        // that refers to the same list.
        var list = new List<string>();
        heard = list;
        Callback done = () => list.Add("completed");
        Callback bad = () => list.Add("invalid");
        Messenger.AddListener(ConnectMessages.LevelCompleted, done);
        Messenger.AddListener(ConnectMessages.InvalidWordSubmitted, bad);
        return game;
    }

    /// <summary>
    /// The letters sent are simply the first ones of the circle, as many as the word is long; they
    /// need not spell it. The word string alone decides validity in these tests.
    /// </summary>
    void Submit(ConnectGameManager game, string word) =>
        Messenger.Broadcast(ConnectMessages.ConnectingWordSubmitted, word,
            game.spawner!.letters.Take(word.Length).ToList());

    /// <summary>
    /// The third distinct word reaches the goal. The fourth still counts and is added to the
    /// container, but must not report completion again.
    /// </summary>
    [Fact]
    public void The_goal_is_reported_once_when_the_needed_distinct_words_are_found()
    {
        _f.Dictionary("sea", "sat", "eat", "tea");
        var game = Game("seat", 3, out var heard);
        Submit(game, "SEA");
        Submit(game, "SAT");
        Assert.Empty(heard);
        Submit(game, "EAT");
        Assert.Equal(new[] { "completed" }, heard);
        Submit(game, "TEA");
        Assert.Equal(new[] { "completed" }, heard);
        Assert.Equal(4, game.validWords);
        Assert.Equal(4, game.wordsContainer!.wordsAdded);
    }

    [Fact]
    public void A_repeated_word_does_not_count_again_so_one_word_cannot_complete_a_level()
    {
        _f.Dictionary("sea");
        var game = Game("seat", 2, out var heard);
        Submit(game, "SEA");
        Submit(game, "SEA");
        Submit(game, "SEA");
        Assert.Empty(heard);
        Assert.Equal(1, game.validWords);
        Assert.Equal(1, game.wordsContainer!.wordsAdded);
    }

    /// <summary>
    /// All of T, S and E are on the circle, so the dictionary lookup is the sole reason for
    /// refusal.
    /// </summary>
    [Fact]
    public void A_word_not_in_the_dictionary_is_a_misspelling()
    {
        _f.Dictionary("sea");
        var game = Game("seat", 1, out var heard);
        Submit(game, "TSE");
        Assert.Equal(new[] { "invalid" }, heard);
        Assert.Equal(0, game.validWords);
    }

    [Fact]
    public void Loading_the_next_level_leaves_only_its_letters_and_no_found_word()
    {
        _f.Dictionary("sea");
        var game = Game("seat", 3, out _);
        Submit(game, "SEA");
        game.LoadLevel(new ConnectLevelData { levelNumber = 2, letters = "dog", wordsNeeded = 2 });
        _f.Host.Step();
        Assert.Equal(new[] { "D", "O", "G" }, game.spawner!.letters.Select(l => l.letter));
        // Letters left over from "seat" would show here as 3 + 4 = 7 children, even if the
        // spawner's own list were right.
        Assert.Equal(3, game.spawner.gameObject.children.Count);
        Assert.Equal(0, game.wordsContainer!.wordsAdded);
        Assert.Empty(game.wordsContainer.instances);
        Assert.Equal(0, game.validWords);
        // A word of the level before may be found again in the new one.
        game.LoadLevel(new ConnectLevelData { levelNumber = 3, letters = "sea", wordsNeeded = 1 });
        // No frame is stepped after LoadLevel, so the found words must already be cleared when it
        // returns.
        Submit(game, "SEA");
        Assert.Equal(1, game.validWords);
    }
}
