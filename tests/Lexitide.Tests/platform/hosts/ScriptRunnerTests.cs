/*
 * Checks the script player of the hosts in two ways: Parse alone for single lines, and whole
 * scripts played by a HeadlessHost. Run writes the lines to a file, starts a host on it and
 * records the frame and place of each finger press; the tests then step the host and compare the
 * list. What the game would answer (where a letter is, whether a state holds, which word to play)
 * comes from the static ScriptHooks, which each test fills in itself. Hooks and log listener are
 * shared by the whole process, so they are set up and cleared around each test.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Hosts;

/// <summary>The script hook of the hosts: its lines, and the order and frames its actions come in.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-script-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very same delegate from the static event; a
    /// new lambda would not match and the old listener would stay.
    /// </summary>
    readonly Action<LogLevel, string> _onLog;

    public ScriptRunnerTests()
    {
        Directory.CreateDirectory(_dir);
        // Only warnings with the runner's own prefix are kept, so a warning from another part of
        // the host cannot upset the tests that expect none.
        _onLog = (level, m) => { if (level == LogLevel.Warning && m.StartsWith("[ScriptRunner]", StringComparison.Ordinal)) _warnings.Add(m); };
        Log.Written += _onLog;
        ScriptHooks.Reset();
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        ScriptHooks.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without a timeout in the line, 1800 frames is expected; arg stays null for actions that
    /// carry no text, such as tap and quit.
    /// </summary>
    [Theory]
    //          line                                                                        action        frame  arg          until    timeout
    [InlineData("""{"frame": 40, "tap": [360, 900]}""",                                     "tap",        40,    null,        null,    1800)]
    [InlineData("""{"frame": 50, "key": "Back"}""",                                         "key",        50,    "Back",      null,    1800)]
    [InlineData("""{"frame": 60, "screenshot": "a.png"}""",                                 "screenshot", 60,    "a.png",     null,    1800)]
    [InlineData("""{"frame": 90, "quit": true}""",                                          "quit",       90,    null,        null,    1800)]
    [InlineData("""{"frame": 0, "waitFor": "scene Game"}""",                                "waitFor",    0,     "scene Game", null,   1800)]
    [InlineData("""{"frame": 3, "waitFor": "log Home screen up", "timeout": 200}""",        "waitFor",    3,     "log Home screen up", null, 200)]
    [InlineData("""{"frame": 5, "tapLetter": "A"}""",                                       "tapLetter",  5,     "A",         null,    1800)]
    [InlineData("""{"frame": 0, "spell": "longest", "until": "won", "timeout": 900}""",     "spell",      0,     "longest",   "won",   900)]
    [InlineData("""{"frame": 0, "spell": "TEA"}""",                                         "spell",      0,     "TEA",       null,    1800)]
    public void A_line_reads_as_its_action(string line, string action, int frame, string? arg, string? until, int timeout)
    {
        var s = Assert.Single(ScriptRunner.Parse(new[] { line }).Steps);
        Assert.Equal((action, frame, arg, until, timeout), (s.action, s.frame, s.arg, s.until, s.timeout));
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("""{"tap": [1, 2]}""")]                          // no frame
    [InlineData("""{"frame": -4, "tap": [1, 2]}""")]             // before the run
    [InlineData("""{"frame": 4, "tap": [1]}""")]                 // half a point
    [InlineData("""{"frame": 4, "waitFor": ""}""")]              // nothing to wait for
    [InlineData("""{"frame": 4, "spell": 12}""")]                // a number is no word
    [InlineData("""{"frame": 4, "dance": true}""")]              // no such action
    [InlineData("""{"frame": 4, "tap": [1, 2]""")]               // cut short
    public void A_line_that_cannot_be_read_is_skipped_with_a_warning_and_the_rest_still_plays(string bad)
    {
        // The bad line goes first, so the surviving quit proves that reading went on. The warning
        // counts lines from 1.
        var runner = ScriptRunner.Parse(new[] { bad, """{"frame": 7, "quit": true}""" });
        Assert.Equal("quit", Assert.Single(runner.Steps).action);
        Assert.Contains(_warnings, w => w.Contains("line 1"));
    }

    /// <summary>A bare world run by the headless host with the script; the frames its finger went down at, and where.</summary>
    (HeadlessHost host, List<(int frame, Vector2 at)> taps) Run(params string[] lines)
    {
        var file = Path.Combine(_dir, "s.jsonl");
        File.WriteAllLines(file, lines);
        // The caller owns the host and must dispose it before Dispose deletes the folder it uses
        // for its data.
        var host = new HeadlessHost(new GameOptions { DataDir = _dir, ScriptFile = file });
        var taps = new List<(int, Vector2)>();
        // The frame is read while the press is being delivered, so it is the frame in which the
        // game sees the tap.
        host.World.Input.FingerDown += e => taps.Add((Time.frameCount, e.screenPosition));
        return (host, taps);
    }

    [Fact]
    public void Lines_play_in_frame_order_between_waits_and_the_frames_after_a_wait_count_from_its_end()
    {
        int letterFrom = 50;
        // The hook is asked before the frame counter moves on, hence the + 1: asked at count 49,
        // it gives the place for a tap that lands in frame 50.
        ScriptHooks.FindLetter = text => text == "A" && Time.frameCount + 1 >= letterFrom ? new Vector2(100, 200) : null;
        var (host, taps) = Run(
            """{"frame": 20, "tap": [2, 2]}""",
            """{"frame": 10, "tap": [1, 1]}""",
            """{"frame": 30, "tapLetter": "A"}""",
            """{"frame": 10, "tap": [3, 3]}""",
            """{"frame": 0, "tap": [4, 4]}""");
        using (host)
        {
            host.Step(80);
            // The two lines before the wait are sorted to 10 and 20. The letter turns up at 50,
            // and the lines after it count from there: 50 + 0 = 50 and 50 + 10 = 60, again sorted
            // by frame and not by place in the file.
            Assert.Equal(new[] { (10, new Vector2(1, 1)), (20, new Vector2(2, 2)), (50, new Vector2(100, 200)), (50, new Vector2(4, 4)), (60, new Vector2(3, 3)) }, taps);
        }
    }

    [Fact]
    public void A_wait_that_never_ends_gives_up_after_its_timeout_and_the_script_goes_on()
    {
        // False means the state is known but does not hold yet; null means there is no such state,
        // which brings its own warning.
        ScriptHooks.State = name => name == "won" ? false : null;
        var (host, taps) = Run(
            """{"frame": 5, "waitFor": "won", "timeout": 30}""",
            """{"frame": 1, "tap": [9, 9]}""",
            """{"frame": 2, "waitFor": "dancing", "timeout": 10}""",
            """{"frame": 1, "tap": [8, 8]}""");
        using (host)
        {
            host.Step(60);
            // The first wait runs from 5 to 35, so the tap one frame later lands at 36. The second
            // starts at 35 + 2 = 37, gives up at 47, and its tap lands at 48. An unknown state is
            // waited for just as long as a known one.
            Assert.Equal(new[] { (36, new Vector2(9, 9)), (48, new Vector2(8, 8)) }, taps);
            Assert.Contains(_warnings, w => w.Contains("line 1") && w.Contains("30 frames"));
            Assert.Contains(_warnings, w => w.Contains("no state \"dancing\""));
        }
    }

    [Fact]
    public void A_wait_for_a_log_line_ends_on_the_first_line_that_holds_the_text_after_the_wait_began()
    {
        var (host, taps) = Run(
            """{"frame": 10, "waitFor": "log panel up", "timeout": 500}""",
            """{"frame": 0, "tap": [5, 5]}""");
        using (host)
        {
            // Holds the same text but comes before the wait starts at frame 10, so it must not end
            // it.
            Log.Info("panel up before the wait");
            host.Step(20);
            Assert.Empty(taps);
            Log.Info("[Test] panel up");
            host.Step(2);
            // The line was logged after frame 20, so the wait ends and the tap with offset 0 lands
            // in the very next frame.
            Assert.Equal(new[] { (21, new Vector2(5, 5)) }, taps);
        }
    }

    [Fact]
    public void A_spelled_word_is_tapped_one_target_at_a_time_found_anew_at_each_tap_and_until_repeats_words_until_the_condition_holds()
    {
        int planned = 0;
        bool won = false;
        var spots = new List<Vector2>();
        ScriptHooks.State = name => name == "won" ? won : null;
        // A word is only handed out when the count ends in 9, so its first tap lands on a multiple
        // of ten. NotYet makes the runner ask again on a later frame.
        ScriptHooks.PlanWord = kind =>
        {
            // The board is busy for a few frames after each word.
            if (Time.frameCount % 10 != 9) return ScriptMove.NotYet;
            // The number goes into x and the coming frame into y, so each tap tells which word it
            // belongs to and when its target was looked up; a place worked out in advance would
            // show an older frame.
            int word = ++planned;
            return new ScriptMove(ScriptMoveState.Ready, new Func<Vector2?>[]
            {
                () => new Vector2(word, Time.frameCount + 1), () => new Vector2(word, Time.frameCount + 1), () => new Vector2(999, 0),
            });
        };
        var (host, taps) = Run("""{"frame": 0, "spell": "longest", "until": "won", "timeout": 500}""", """{"frame": 0, "tap": [7, 7]}""");
        using (host)
        {
            // Stops just before the hook would be asked at count 29, where it would hand out a
            // third word.
            host.Step(29);
            // Word 1 from frame 10, three taps three frames apart; word 2 waits for the board at frame 20.
            Assert.Equal(new[]
            {
                (10, new Vector2(1, 10)), (13, new Vector2(1, 13)), (16, new Vector2(999, 0)),
                (20, new Vector2(2, 20)), (23, new Vector2(2, 23)), (26, new Vector2(999, 0)),
            }, taps);
            won = true;
            host.Step(10);
            Assert.Equal(new Vector2(7, 7), taps[^1].at);
            // Still 2, because the until condition is checked before another word is planned.
            Assert.Equal(2, planned);
        }
    }

    [Fact]
    public void A_word_whose_target_went_is_planned_again_and_a_game_that_can_take_no_word_ends_the_line()
    {
        int planned = 0;
        // The first word loses its second target (null) and is dropped after one tap, the second
        // plays to its end, and Over ends the line although "won" was never reached.
        ScriptHooks.PlanWord = kind => ++planned switch
        {
            1 => new ScriptMove(ScriptMoveState.Ready, new Func<Vector2?>[] { () => new Vector2(1, 1), () => null }),
            2 => new ScriptMove(ScriptMoveState.Ready, new Func<Vector2?>[] { () => new Vector2(2, 2), () => new Vector2(3, 3) }),
            _ => ScriptMove.Over,
        };
        var (host, taps) = Run("""{"frame": 1, "spell": "longest", "until": "won"}""", """{"frame": 0, "tap": [7, 7]}""");
        using (host)
        {
            host.Step(20);
            Assert.Equal(new Vector2[] { new(1, 1), new(2, 2), new(3, 3), new(7, 7) }, taps.Select(t => t.at));
            Assert.Equal(3, planned);
            Assert.Contains(_warnings, w => w.Contains("lost its target"));
            Assert.Contains(_warnings, w => w.Contains("no more words"));
        }
    }
}
