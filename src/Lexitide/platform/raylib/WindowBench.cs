using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lexitide.Foundation;
using Lexitide.Level;
using Raylib_cs;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// The --bench run: the real game in a real window goes from its home screen into a level with
/// a 6×6 board behind the loading screen, then plays words for a fixed number of frames on a
/// fixed time step, uncapped, and prints how long each frame's update, draw and present took,
/// with what happened in the slow ones. Saves go to a throwaway folder unless --data-dir is given.
/// </summary>
internal static class WindowBench
{
    /// <summary>A score level on a 6×6 board whose goal and word limit outlast the run.</summary>
    public const string BenchLevel = "48,0,0,0,90000,95000,99000,99,0,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,6,1,0,1,0,0,0,0";
    /// <summary>Frames of play unless --quit-after-frames asks for another number.</summary>
    public const int PlayFrames = 600;
    public const int WordEveryFrames = 45;
    public const double SlowMs = 10;
    const int MaxListed = 60;
    const float Step = 1f / 30f;
    const int MaxWaitFrames = 900;

    enum Phase { Home, Loading, Play, Reload }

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

    public static int Run(IGame game, GameOptions options)
    {
        string? tempDir = null;
        if (options.DataDir is null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "lexitide-bench-" + Guid.NewGuid().ToString("N"));
            options.DataDir = tempDir;
        }
        var storage = Storage.Create(options.DataDir);
        Log.OpenFile(Path.Combine(storage.Data.Path, "lexitide.log"));
        Log.EchoToConsole = false;
        GameRandom.SetSeed(options.Seed ?? 3);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowConfig.Open(options.WindowWidth, options.WindowHeight, "Lexitide bench", 0);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?)");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // Uncapped: each frame is timed as it is, the game clock steps by a fixed 1/30 s.
        Raylib.SetTargetFPS(0);

        var graphics = new RaylibGraphics();
        graphics.LoadFont(Path.Combine(Resources.Root, "Fonts", "DejaVuSans-Bold.ttf"));
        var world = new World(graphics, new SilentAudio(), storage);
        int playFrames = options.QuitAfterFrames is > 0 and var q ? q : PlayFrames;
        var samples = new List<Sample>(playFrames + 2 * MaxWaitFrames);
        string? entered = null;
        world.SceneEntered += name => entered = name;
        int result = 0;

        try
        {
            game.Boot(world, options);
            var phase = Phase.Home;
            int phaseFrames = 0, played = 0, words = 0;
            GameManager? first = null;
            bool done = false;
            while (!done && !world.QuitRequested && !Raylib.WindowShouldClose())
            {
                string? word = null;
                switch (phase)
                {
                    case Phase.Home when phaseFrames >= 60 && LoadingManager.Instance is { IsCovering: false } loading:
                        if (LevelsManager.Instance is not { } levels) throw new InvalidOperationException("no level manager after start-up");
                        levels.selectedLevel = LevelData.Deserialize(BenchLevel);
                        loading.LoadLevel(Scenes.Game, null);
                        phase = Phase.Loading;
                        phaseFrames = 0;
                        break;
                    case Phase.Loading when Ready():
                        first = GameManager.CurrentInstance!;
                        first.goalContainer?.OnUserClicked();
                        phase = Phase.Play;
                        phaseFrames = 0;
                        break;
                    // The same level once more: the second build of a scene runs code already compiled.
                    case Phase.Play when played == playFrames:
                        LoadingManager.Instance?.LoadLevel(Scenes.Game, null);
                        phase = Phase.Reload;
                        phaseFrames = 0;
                        break;
                    case Phase.Reload when Ready() && !ReferenceEquals(GameManager.CurrentInstance, first):
                        done = true;
                        continue;
                    case Phase.Play when phaseFrames % WordEveryFrames == WordEveryFrames - 1:
                        word = PlayWord(words);
                        if (word is not null) words++;
                        break;
                }
                if (phase != Phase.Play && phaseFrames > MaxWaitFrames)
                    throw new InvalidOperationException($"stuck in {phase} after {phaseFrames} frames (scene {world.ActiveSceneName})");

                var s = new Sample { frame = Time.frameCount + 1, phase = phase, word = word };
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                int painted = graphics.PaintedSprites;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Update(Step);
                long t1 = Stopwatch.GetTimestamp();
                long drawBytes = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                world.Draw();
                long t2 = Stopwatch.GetTimestamp();
                s.drawAllocated = GC.GetAllocatedBytesForCurrentThread() - drawBytes;
                Raylib.EndDrawing();
                world.EndFrame();
                long t3 = Stopwatch.GetTimestamp();
                s.allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
                s.update = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                s.draw = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                s.present = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                s.gen0 = GC.CollectionCount(0) - g0;
                s.gen1 = GC.CollectionCount(1) - g1;
                s.gen2 = GC.CollectionCount(2) - g2;
                s.painted = graphics.PaintedSprites - painted;
                s.breaks = graphics.BatchBreaks;
                s.scene = entered;
                entered = null;
                samples.Add(s);
                phaseFrames++;
                if (phase == Phase.Play) played++;
            }
            Console.WriteLine(Report(samples, playFrames, words, graphics));
            if (!done) { Console.Error.WriteLine($"The bench stopped after {played} of {playFrames} play frames"); result = 1; }
            world.NotifyQuit();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The bench failed: {e.Message}");
            Log.Error($"[WindowBench] {e}");
            result = 1;
        }
        finally
        {
            DesktopHost.CloseDown(world, graphics);
            if (tempDir is not null)
            {
                try { Directory.Delete(tempDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return result;
    }

    /// <summary>The level is up, filled and uncovered.</summary>
    static bool Ready() =>
        GameManager.CurrentInstance is { } gm && gm && gm.currentLettersSpawner is { initialSpawnFinished: true }
        && LoadingManager.Instance is { IsCovering: false };

    /// <summary>
    /// Spells a dictionary word of three to five letters from the board and confirms it, as a
    /// player's taps would; each word is searched from a different place in the dictionary.
    /// </summary>
    static string? PlayWord(int nth)
    {
        if (GameManager.CurrentInstance is not { } gm || !gm || gm.moveRunning || gm.currentLettersSpawner is not { } spawner) return null;
        if (Board.WordsManager.Instance is not { } words) return null;
        var free = spawner.lettersInGame.Where(l => l.IsSelectable() && !l.selected && l.letter.Length == 1).ToList();
        Span<int> counts = stackalloc int[128];
        foreach (var l in free)
            if (char.ToLowerInvariant(l.letter[0]) is var c and < (char)128) counts[c]++;
        var text = words.DictionaryText;
        if (text.Length < 2) return null;
        int from = (int)((long)text.Length * (nth * 7919 % 1000) / 1000);
        for (int pass = 0; pass < 2; pass++)
        {
            int at = pass == 0 ? text.IndexOf(',', from) : 0, stop = pass == 0 ? text.Length : from;
            while (at >= 0 && at < stop)
            {
                int next = text.IndexOf(',', at + 1);
                if (next < 0) break;
                var w = text.AsSpan(at + 1, next - at - 1);
                if (w.Length is >= 3 and <= 5 && Spellable(w, counts)) return Spell(w.ToString(), free, words);
                at = next;
            }
        }
        return null;
    }

    static bool Spellable(ReadOnlySpan<char> word, Span<int> counts)
    {
        Span<int> used = stackalloc int[128];
        foreach (var c in word)
            if (c >= 128 || ++used[c] > counts[c]) return false;
        return true;
    }

    static string? Spell(string word, List<Board.Letter> free, Board.WordsManager words)
    {
        foreach (var c in word)
        {
            var letter = free.FirstOrDefault(l => !l.selected && char.ToLowerInvariant(l.letter[0]) == c);
            if (letter is null) { words.RemoveAllLetters(); return null; }
            letter.Select();
        }
        return words.SubmitWord() ? word : null;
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
            if (part.Count == 0) continue;
            foreach (var (name, pick) in new (string, Func<Sample, double>)[]
                     { ("update", s => s.update), ("draw", s => s.draw), ("present", s => s.present), ("frame", s => s.Total) })
            {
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
        int overBudget = samples.Count(s => s.phase != Phase.Home && s.update + s.draw > SlowMs);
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
