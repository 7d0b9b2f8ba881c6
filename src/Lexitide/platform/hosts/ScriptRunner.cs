using System.Numerics;
using System.Text.Json;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Hosts;

/// <summary>Whether the game can take a scripted move now.</summary>
public enum ScriptMoveState { NotYet, Ready, Over }

/// <summary>
/// A move the game planned for a script: the taps to make, in order. Each tap finds its point
/// when its turn comes (letters float), and answers null when its target is gone.
/// </summary>
public sealed record ScriptMove(ScriptMoveState state, IReadOnlyList<Func<Vector2?>> taps)
{
    public static readonly ScriptMove NotYet = new(ScriptMoveState.NotYet, Array.Empty<Func<Vector2?>>());
    public static readonly ScriptMove Over = new(ScriptMoveState.Over, Array.Empty<Func<Vector2?>>());
}

/// <summary>
/// What a script may ask of the game it drives. The engine knows no letters or boards: game code
/// registers the answers, all in canvas pixels, and the script still plays through taps.
/// </summary>
public static class ScriptHooks
{
    /// <summary>The point of a board letter showing the text that a tap would pick now; null when none.</summary>
    public static Func<string, Vector2?>? FindLetter;

    /// <summary>The taps that spell a word of the asked kind ("longest", "shortest" or the word itself) and confirm it.</summary>
    public static Func<string, ScriptMove>? PlanWord;

    /// <summary>Whether a named game state holds ("playing", "won", "failed"); null for a name the game does not know.</summary>
    public static Func<string, bool?>? State;

    /// <summary>The tap the running tutorial step asks for; over when no tutorial runs.</summary>
    public static Func<ScriptMove>? TutorialStep;

    public static void Reset()
    {
        FindLetter = null;
        PlanWord = null;
        State = null;
        TutorialStep = null;
    }
}

/// <summary>
/// Plays a script of JSON lines against the running game, one line an action:
///   {"frame": 40, "tap": [360, 900]}          press and release at canvas pixels
///   {"frame": 41, "down": [x, y]} / "move" / "up"
///   {"frame": 50, "key": "Back"}              a key (Back is Escape)
///   {"frame": 60, "screenshot": "shot.png"}   save the window after drawing
///   {"frame": 90, "quit": true}
/// and lines that wait for the game, after which the frames of later lines count from the
/// frame the wait ended:
///   {"frame": 0, "waitFor": "scene Game"}     also "log TEXT" (a log line holding TEXT) or a game state
///   {"frame": 0, "tapLetter": "A"}            tap a board letter showing A once one can be picked
///   {"frame": 0, "spell": "longest", "until": "won"}   tap a word's letters and confirm; again until the condition holds
///   {"frame": 0, "tutorial": "play"}          make each tap the running tutorial asks for, until it is over
/// A waiting line gives up after "timeout" frames (default 1800) with a warning and the script goes on.
/// Lines that cannot be read are logged and skipped.
/// </summary>
public sealed class ScriptRunner
{
    public const int DefaultTimeoutFrames = 1800;
    /// <summary>Frames between two taps of a spelled word: a finger, not a burst.</summary>
    public const int TapGapFrames = 3;

    public sealed record Step(int frame, string action, Vector2 point, string? arg)
    {
        public string? until { get; init; }
        public int timeout { get; init; } = DefaultTimeoutFrames;
        public int line { get; init; }
        public bool Waits => action is "waitFor" or "tapLetter" or "spell" or "tutorial";
    }

    readonly List<Step> _steps;
    int _next;
    int _base;

    // The wait in progress.
    bool _waiting;
    int _waitStart;
    volatile bool _logSeen;
    Action<LogLevel, string>? _logListener;
    IReadOnlyList<Func<Vector2?>>? _plan;
    int _planIndex;
    int _nextTapFrame;

    /// <summary>The steps in playing order: by frame within each stretch between two waiting lines.</summary>
    public ScriptRunner(IEnumerable<Step> steps)
    {
        _steps = new List<Step>();
        var stretch = new List<Step>();
        foreach (var s in steps)
        {
            if (!s.Waits) { stretch.Add(s); continue; }
            _steps.AddRange(stretch.OrderBy(x => x.frame));
            stretch.Clear();
            _steps.Add(s);
        }
        _steps.AddRange(stretch.OrderBy(x => x.frame));
    }

    public IReadOnlyList<Step> Steps => _steps;
    public bool Finished => _next >= _steps.Count;
    /// <summary>Words spelled by the script so far.</summary>
    public int WordsSpelled { get; private set; }

    public static ScriptRunner FromFile(string path) => Parse(File.ReadAllLines(path));

    public static ScriptRunner Parse(IEnumerable<string> lines)
    {
        var steps = new List<Step>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//")) continue;
            try
            {
                if (ParseLine(line, n) is { } step) steps.Add(step);
                else Log.Warning($"[ScriptRunner] line {n}: no action in {line}");
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
            {
                Log.Warning($"[ScriptRunner] line {n} skipped: {e.Message}");
            }
        }
        return new ScriptRunner(steps);
    }

    static Step? ParseLine(string line, int n)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        int frame = o.GetProperty("frame").GetInt32();
        if (frame < 0) throw new FormatException("a frame cannot be negative");
        int timeout = o.TryGetProperty("timeout", out var to) ? Math.Max(1, to.GetInt32()) : DefaultTimeoutFrames;
        Vector2 P(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());
        string Text(JsonElement e) => e.GetString() is { Length: > 0 } s ? s : throw new FormatException("an empty text");
        Step? s = null;
        if (o.TryGetProperty("tap", out var t)) s = new(frame, "tap", P(t), null);
        else if (o.TryGetProperty("down", out var d)) s = new(frame, "down", P(d), null);
        else if (o.TryGetProperty("move", out var m)) s = new(frame, "move", P(m), null);
        else if (o.TryGetProperty("up", out var u)) s = new(frame, "up", P(u), null);
        else if (o.TryGetProperty("key", out var k)) s = new(frame, "key", default, k.GetString());
        else if (o.TryGetProperty("screenshot", out var sh)) s = new(frame, "screenshot", default, sh.GetString());
        else if (o.TryGetProperty("quit", out _)) s = new(frame, "quit", default, null);
        else if (o.TryGetProperty("waitFor", out var w)) s = new(frame, "waitFor", default, Text(w));
        else if (o.TryGetProperty("tapLetter", out var tl)) s = new(frame, "tapLetter", default, Text(tl));
        else if (o.TryGetProperty("tutorial", out var tu)) s = new(frame, "tutorial", default, Text(tu));
        else if (o.TryGetProperty("spell", out var sp))
            s = new(frame, "spell", default, Text(sp)) { until = o.TryGetProperty("until", out var un) ? Text(un) : null };
        return s is null ? null : s with { timeout = timeout, line = n };
    }

    /// <summary>Feeds the actions due at this frame; screenshots are handed back to the host to take after drawing.</summary>
    public void Apply(int frame, World world, List<string> screenshots)
    {
        while (_next < _steps.Count)
        {
            var s = _steps[_next];
            if (_base + s.frame > frame) return;
            if (s.Waits)
            {
                if (!_waiting) BeginWait(s, frame);
                if (!Wait(s, frame, world)) return;
                EndWait();
                _base = frame;
                _next++;
                continue;
            }
            _next++;
            switch (s.action)
            {
                case "tap": Tap(world, s.point); break;
                case "down": world.Input.FeedDown(s.point); break;
                case "move": world.Input.FeedMove(s.point); break;
                case "up": world.Input.FeedUp(s.point); break;
                case "key": world.Input.FeedKey(Enum.TryParse<GameKey>(s.arg, true, out var key) ? key : GameKey.Other); break;
                case "screenshot": if (s.arg is not null) screenshots.Add(s.arg); break;
                case "quit": world.RequestQuit(); break;
            }
        }
    }

    static void Tap(World world, Vector2 p)
    {
        world.Input.FeedDown(p);
        world.Input.FeedUp(p);
    }

    void BeginWait(Step s, int frame)
    {
        _waiting = true;
        _waitStart = frame;
        _plan = null;
        _logSeen = false;
        var text = s.action == "waitFor" ? s.arg : s.until;
        if (text is not null && text.StartsWith("log ", StringComparison.Ordinal))
        {
            var wanted = text[4..];
            _logListener = (_, message) => { if (message.Contains(wanted, StringComparison.Ordinal)) _logSeen = true; };
            Log.Written += _logListener;
        }
    }

    void EndWait()
    {
        _waiting = false;
        _plan = null;
        if (_logListener is not null) Log.Written -= _logListener;
        _logListener = null;
    }

    /// <summary>One frame of a waiting line; true when it is done.</summary>
    bool Wait(Step s, int frame, World world)
    {
        if (frame - _waitStart >= s.timeout)
        {
            Log.Warning($"[ScriptRunner] line {s.line}: {s.action} \"{s.arg}\" still waiting after {s.timeout} frames; going on");
            return true;
        }
        switch (s.action)
        {
            case "waitFor":
                return Holds(s.arg!, world, s.line);
            case "tapLetter":
                if (ScriptHooks.FindLetter?.Invoke(s.arg!) is not { } p) return false;
                Tap(world, p);
                return true;
            case "tutorial":
                return PlayTutorial(world);
            default:
                return Spell(s, frame, world);
        }
    }

    /// <summary>One frame of playing a tutorial: the tap its step asks for once it can be made; true when no tutorial runs.</summary>
    static bool PlayTutorial(World world)
    {
        var move = ScriptHooks.TutorialStep?.Invoke() ?? ScriptMove.Over;
        if (move.state == ScriptMoveState.Over) return true;
        if (move.state == ScriptMoveState.Ready)
            foreach (var tap in move.taps)
                if (tap() is { } p) Tap(world, p);
        return false;
    }

    bool Spell(Step s, int frame, World world)
    {
        if (_plan is null)
        {
            // Between two words: the condition ends the line, else the next word waits for the board.
            if (s.until is not null && Holds(s.until, world, s.line)) return true;
            var move = ScriptHooks.PlanWord?.Invoke(s.arg!) ?? ScriptMove.Over;
            if (move.state == ScriptMoveState.Over)
            {
                if (s.until is not null) Log.Warning($"[ScriptRunner] line {s.line}: no more words can be played, \"{s.until}\" does not hold");
                return true;
            }
            if (move.state == ScriptMoveState.NotYet || move.taps.Count == 0) return false;
            _plan = move.taps;
            _planIndex = 0;
            _nextTapFrame = frame;
        }
        if (frame < _nextTapFrame) return false;
        if (_plan[_planIndex]() is not { } point)
        {
            // The target went (the board moved under the word): plan the word again.
            Log.Warning($"[ScriptRunner] line {s.line}: tap {_planIndex + 1} of a word lost its target; planning again");
            _plan = null;
            return false;
        }
        Tap(world, point);
        _planIndex++;
        _nextTapFrame = frame + TapGapFrames;
        if (_planIndex < _plan.Count) return false;
        _plan = null;
        WordsSpelled++;
        return s.until is null;
    }

    /// <summary>A condition of a waiting line: "scene NAME", "log TEXT", or a state the game names.</summary>
    bool Holds(string condition, World world, int line)
    {
        if (condition.StartsWith("scene ", StringComparison.Ordinal))
            return string.Equals(world.ActiveSceneName, condition[6..].Trim(), StringComparison.Ordinal);
        if (condition.StartsWith("log ", StringComparison.Ordinal)) return _logSeen;
        var state = ScriptHooks.State?.Invoke(condition.Trim());
        if (state is null && !_warnedUnknown)
        {
            _warnedUnknown = true;
            Log.Warning($"[ScriptRunner] line {line}: the game knows no state \"{condition}\"");
        }
        return state == true;
    }

    bool _warnedUnknown;
}
