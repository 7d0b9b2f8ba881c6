/*
 * Times a scripted run of the game, frame by frame, and turns the timings into a text report.
 * BeforeFrame moves a small state machine from Home through Loading and Play to Reload, using the
 * game's hooks to act and to learn when a level is ready. Each frame then passes through
 * FrameStarting, Updated, Drawn and FrameEnded, in that order, because each reads clocks or
 * counters stored by the ones before it. They fill one shared Sample, which FrameEnded adds to the
 * list. Finish reports on that list, whether or not the run got to its end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// The --bench run of the desktop host: the real game in a real window goes from its home screen
/// into a level with a 6×6 board behind the loading screen, then plays words for a fixed number
/// of frames on a fixed time step, uncapped, and prints how long each frame's update, draw and
/// present took, with what happened in the slow ones. The game's steps (the level, its words)
/// are the game's own, through <see cref="BenchHooks"/>.
/// </summary>
internal sealed class WindowBench : IFrameWatcher
{
    /// <summary>Frames of play unless --quit-after-frames asks for another number.</summary>
    public const int PlayFrames = 600;
    public const int WordEveryFrames = 45;
    public const double SlowMs = 10;
    public const float Step = 1f / 30f;
    const int MaxListed = 60;
    /// <summary>
    /// The limit holds for each waiting phase on its own, since Enter restarts the count; Play is
    /// bounded by its number of frames instead.
    /// </summary>
    const int MaxWaitFrames = 900;

    enum Phase { Home, Loading, Play, Reload }

    /// <summary>
    /// Kept as a struct, so adding it to the list copies the finished frame and the next frame can
    /// start a fresh one in the same field. Times are in milliseconds and allocations in bytes.
    /// </summary>
    struct Sample
    {
        public int frame;
        public Phase phase;
        public double update, draw, present;
        public long allocated, drawAllocated;
        public int gen0, gen1, gen2, painted, breaks;
        public string? scene, word;
        public double Total => update + draw + present;
    }

    readonly World _world;
    readonly RaylibGraphics _graphics;
    readonly int _playFrames;
    readonly List<Sample> _samples;
    string? _entered, _word;
    Phase _phase = Phase.Home;
    /// <summary>
    /// _phaseFrames restarts with each phase, while _played keeps its value through Reload, so
    /// Finish can still tell how much was played.
    /// </summary>
    int _phaseFrames, _played, _words;

    // The frame being measured.
    Sample _s;
    int _g0, _g1, _g2, _painted;
    long _bytes, _drawBytes, _t0, _t1, _t2;

    public WindowBench(World world, RaylibGraphics graphics, GameOptions options)
    {
        _world = world;
        _graphics = graphics;
        // Null, zero and negative options all fall back to PlayFrames. A run of fewer than 45
        // frames plays no word at all.
        _playFrames = options.QuitAfterFrames is > 0 and var q ? q : PlayFrames;
        // Room is reserved up front so that growing the list seldom adds garbage or copying to the
        // run being measured.
        _samples = new List<Sample>(_playFrames + 2 * MaxWaitFrames);
        // The name waits here until the next FrameEnded, which credits the scene to that frame and
        // clears it.
        world.SceneEntered += name => _entered = name;
    }

    /// <summary>The run reached the rebuilt level after all its play frames.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// Hooks are checked at the moment of use, so a missing one stops the run only when its step is
    /// reached, with a message naming that step.
    /// </summary>
    static T Hook<T>(T? hook, string what) where T : Delegate =>
        hook ?? throw new InvalidOperationException($"the game gave the bench no way to {what}");

    /// <summary>Takes the run's next step before a frame; false once the run is over.</summary>
    public bool BeforeFrame()
    {
        _word = null;
        // Guards are tried from top to bottom and some of them call into the game. The end of play
        // must come before the word case: with 89 play frames, both match at frame count 89, and
        // no word may be played then.
        switch (_phase)
        {
            // The && keeps the hook from being called in the first 60 frames. After that it is
            // asked before each frame until it returns true.
            case Phase.Home when _phaseFrames >= 60 && Hook(BenchHooks.EnterLevel, "enter its level")():
                Enter(Phase.Loading);
                break;
            case Phase.Loading when Hook(BenchHooks.LevelReady, "see its level ready")():
                Hook(BenchHooks.BeginPlay, "begin play")();
                Enter(Phase.Play);
                break;
            // The same level once more: the second build of a scene runs code already compiled.
            case Phase.Play when _played == _playFrames:
                Hook(BenchHooks.ReloadLevel, "rebuild its level")();
                Enter(Phase.Reload);
                break;
            case Phase.Reload when Hook(BenchHooks.LevelReady, "see its level ready")():
                Done = true;
                return false;
            // Matches at counts 44, 89, 134 and so on, which makes 13 tries in 600 frames.
            case Phase.Play when _phaseFrames % WordEveryFrames == WordEveryFrames - 1:
                _word = Hook(BenchHooks.PlayWord, "play words")(_words);
                // The number of words played so far is passed to the hook. A null answer leaves it
                // unchanged, so the next try passes the same number.
                if (_word is not null) _words++;
                break;
        }
        if (_phase != Phase.Play && _phaseFrames > MaxWaitFrames)
            throw new InvalidOperationException($"stuck in {_phase} after {_phaseFrames} frames (scene {_world.ActiveSceneName})");
        return true;
    }

    void Enter(Phase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }

    public void FrameStarting()
    {
        // Replacing the whole struct clears the last frame's figures. The phase and word come from
        // BeforeFrame, which therefore has to run first.
        _s = new Sample { frame = Time.frameCount + 1, phase = _phase, word = _word };
        // These counts cover the whole process, and a collection of an older generation also
        // counts for the younger ones: a single gen2 collection shows as 1, 1 and 1.
        _g0 = GC.CollectionCount(0); _g1 = GC.CollectionCount(1); _g2 = GC.CollectionCount(2);
        _painted = _graphics.PaintedSprites;
        // Counts this thread's allocations only, so the callbacks must all run on the same thread
        // for the differences to mean anything.
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        // Read last, so the bookkeeping above is not charged to the update.
        _t0 = Stopwatch.GetTimestamp();
    }

    public void Updated()
    {
        _t1 = Stopwatch.GetTimestamp();
        _drawBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Drawn()
    {
        _t2 = Stopwatch.GetTimestamp();
        _s.drawAllocated = GC.GetAllocatedBytesForCurrentThread() - _drawBytes;
    }

    public void FrameEnded()
    {
        // Read first, so the bookkeeping below is not charged to the present.
        long t3 = Stopwatch.GetTimestamp();
        _s.allocated = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        _s.update = Stopwatch.GetElapsedTime(_t0, _t1).TotalMilliseconds;
        _s.draw = Stopwatch.GetElapsedTime(_t1, _t2).TotalMilliseconds;
        _s.present = Stopwatch.GetElapsedTime(_t2, t3).TotalMilliseconds;
        _s.gen0 = GC.CollectionCount(0) - _g0;
        _s.gen1 = GC.CollectionCount(1) - _g1;
        _s.gen2 = GC.CollectionCount(2) - _g2;
        _s.painted = _graphics.PaintedSprites - _painted;
        // Already a per-frame figure, unlike the running total of painted pictures, so nothing is
        // subtracted. RaylibGraphics sets it in EndFrame, which must have run by now.
        _s.breaks = _graphics.BatchBreaks;
        _s.scene = _entered;
        _entered = null;
        _samples.Add(_s);
        _phaseFrames++;
        if (_phase == Phase.Play) _played++;
    }

    /// <summary>Prints the report, and says so when the run stopped short; the run's exit code.</summary>
    public int Finish()
    {
        Console.WriteLine(Report(_samples, _playFrames, _words, _graphics));
        if (Done) return 0;
        Console.Error.WriteLine($"The bench stopped after {_played} of {_playFrames} play frames");
        return 1;
    }

    static string Report(List<Sample> samples, int playFrames, int words, RaylibGraphics graphics)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"Lexitide window bench: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {playFrames} play frames on a 6x6 board, {words} words, step {Step * 1000:0.0} ms");
        sb.AppendLine($"Renderer: {(WindowConfig.Renderer.Length > 0 ? WindowConfig.Renderer : "unknown")}, MSAA 4x {(WindowConfig.Multisampled ? "on" : "off")}");
        sb.AppendLine("phase     frames   part      median    p95     p99     max   (ms)");
        foreach (var phase in new[] { Phase.Loading, Phase.Play, Phase.Reload })
        {
            var part = samples.Where(s => s.phase == phase).ToList();
            // An empty phase, as after an early stop, has no percentiles, and v[^1] would throw on
            // it.
            if (part.Count == 0) continue;
            foreach (var (name, pick) in new (string, Func<Sample, double>)[]
                     { ("update", s => s.update), ("draw", s => s.draw), ("present", s => s.present), ("frame", s => s.Total) })
            {
                // Sorted upwards, as Pct and the maximum at v[^1] require. With 600 values the
                // median is index 299 and p95 is index 569.
                var v = part.Select(pick).Order().ToArray();
                sb.AppendLine(inv, $"{phase,-9} {part.Count,6}   {name,-8} {Pct(v, 0.5),7:0.00} {Pct(v, 0.95),7:0.00} {Pct(v, 0.99),7:0.00} {v[^1],7:0.00}");
            }
            var alloc = part.Select(s => (double)s.allocated).Order().ToArray();
            sb.AppendLine(inv, $"{phase,-9} {part.Count,6}   alloc KB {Pct(alloc, 0.5) / 1024,7:0.0} {Pct(alloc, 0.95) / 1024,7:0.0} {Pct(alloc, 0.99) / 1024,7:0.0} {alloc[^1] / 1024,7:0.0}   (whole frame)");
            var drawAlloc = part.Select(s => (double)s.drawAllocated).Order().ToArray();
            sb.AppendLine(inv, $"{phase,-9} {part.Count,6}   alloc KB {Pct(drawAlloc, 0.5) / 1024,7:0.0} {Pct(drawAlloc, 0.95) / 1024,7:0.0} {Pct(drawAlloc, 0.99) / 1024,7:0.0} {drawAlloc[^1] / 1024,7:0.0}   (draw)");
            var breaks = part.Select(s => (double)s.breaks).Order().ToArray();
            sb.AppendLine(inv, $"{phase,-9} {part.Count,6}   batches  {Pct(breaks, 0.5),7:0} {Pct(breaks, 0.95),7:0} {Pct(breaks, 0.99),7:0} {breaks[^1],7:0}   (texture and blend changes)");
            sb.AppendLine(inv, $"{phase,-9} GCs gen0 {part.Sum(s => s.gen0)} gen1 {part.Sum(s => s.gen1)} gen2 {part.Sum(s => s.gen2)}; pictures painted {part.Sum(s => s.painted)}");
        }
        var slow = samples.Where(s => s.phase != Phase.Home && s.Total > SlowMs).ToList();
        // Present is left out, so a frame of 3 + 3 + 8 ms is slow but not counted here, while 6 +
        // 5 + 1 ms is counted in both.
        int overBudget = samples.Count(s => s.phase != Phase.Home && s.update + s.draw > SlowMs);
        // The picture count includes sprites found blank or unpaintable, which have a cache entry
        // but no place on a page.
        sb.AppendLine(inv, $"Frames over {SlowMs} ms: {slow.Count}, {overBudget} of them in update and draw alone (pictures in the sprite cache at the end: {graphics.CachedSprites} on {graphics.SpritePages} atlas pages)");
        // The slowest, in the order they came: a long list of frames slowed alike says less than these.
        var listed = slow.OrderByDescending(s => s.Total).Take(MaxListed).OrderBy(s => s.frame).ToList();
        if (listed.Count < slow.Count) sb.AppendLine(inv, $"The {MaxListed} slowest:");
        foreach (var s in listed)
        {
            sb.Append(inv, $"  frame {s.frame,5} {s.phase,-8} {s.Total,6:0.0} ms (update {s.update:0.0}, draw {s.draw:0.0}, present {s.present:0.0})");
            if (s.scene is not null) sb.Append(inv, $"; scene {s.scene} built");
            if (s.painted > 0) sb.Append(inv, $"; {s.painted} pictures painted");
            if (s.gen0 + s.gen1 + s.gen2 > 0) sb.Append(inv, $"; GC gen0 {s.gen0} gen1 {s.gen1} gen2 {s.gen2}");
            if (s.word is not null) sb.Append(inv, $"; word {s.word}");
            sb.Append(inv, $"; {s.allocated / 1024} KB allocated");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
