using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// The game in a desktop window: raylib at the target frame rate, anti-aliased on a graphics card; the mouse
/// stands in for the finger, Escape is the back key, closing the window quits, minimising pauses.
/// With --bench the same frames measure themselves (<see cref="WindowBench"/>): the game plays
/// on its own on a fixed step, uncapped, silent, and its saves go to a throwaway folder unless
/// --data-dir is given.
/// </summary>
public sealed class DesktopHost : GameHost
{
    /// <summary>The seed of a bench run without --seed, so that runs measure the same play.</summary>
    public const int BenchSeed = 3;

    readonly RaylibGraphics _graphics;
    readonly WindowBench? _bench;

    DesktopHost(GameOptions options, Storage storage, RaylibGraphics graphics, IAudioBackend audio)
        : base(options, options.Bench ? BenchSeed : null)
    {
        _graphics = graphics;
        Attach(new World(graphics, audio, storage));
        // A bench run is the game alone: no script, and the window's pointer, focus and size are
        // not read, so nothing outside the run changes what it measures.
        if (options.Bench) Watcher = _bench = new WindowBench(World, graphics, options);
        else if (options.ScriptFile is { } sf) Script = LoadScript(sf);
    }

    public static int Run(IGame game, GameOptions options)
    {
        bool bench = options.Bench;
        string? tempDir = null;
        if (bench && options.DataDir is null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "lexitide-bench-" + Guid.NewGuid().ToString("N"));
            options.DataDir = tempDir;
        }
        var storage = Storage.Create(options.DataDir);
        Log.OpenFile(Path.Combine(storage.Data.Path, "lexitide.log"));
        if (bench) Log.EchoToConsole = false;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            WindowConfig.Open(options.WindowWidth, options.WindowHeight, bench ? "Lexitide bench" : "Lexitide", bench ? 0 : ConfigFlags.ResizableWindow);
            if (!Raylib.IsWindowReady())
            {
                if (bench) Console.Error.WriteLine("The window could not be opened (is there a display?)");
                else Log.Error("The window could not be opened (is there a display?)");
                return 2;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            IAudioBackend audio = new SilentAudio();
            if (bench)
            {
                // Uncapped: each frame is timed as it is, the game clock steps by a fixed amount.
                Raylib.SetTargetFPS(0);
            }
            else
            {
                Raylib.SetWindowMinSize(270, 480);
                Raylib.InitAudioDevice();
                if (Raylib.IsAudioDeviceReady()) audio = new RaylibAudio();
                else Log.Info("No sound device: the game runs silently");
            }

            var graphics = new RaylibGraphics();
            graphics.LoadFont(Path.Combine(Resources.Root, "Fonts", "DejaVuSans-Bold.ttf"));
            using var host = new DesktopHost(options, storage, graphics, audio);
            return host.Run(game);
        }
        finally
        {
            if (tempDir is not null)
            {
                try { Directory.Delete(tempDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    int Run(IGame game)
    {
        int fps = -1;
        bool minimised = false, focused = true;
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            BootGame(game);
            while (!World.QuitRequested && !Raylib.WindowShouldClose())
            {
                float dt;
                if (_bench is not null)
                {
                    if (!_bench.BeforeFrame()) break;
                    dt = WindowBench.Step;
                }
                else
                {
                    if (Time.targetFrameRate != fps) { fps = Time.targetFrameRate; Raylib.SetTargetFPS(Options.Fast ? 0 : fps); }
                    bool nowMin = Raylib.IsWindowMinimized();
                    if (nowMin != minimised) { minimised = nowMin; World.SetPaused(nowMin); }
                    bool nowFocus = Raylib.IsWindowFocused();
                    if (nowFocus != focused) { focused = nowFocus; World.SetFocused(nowFocus); }

                    double now = clock.Elapsed.TotalSeconds;
                    dt = (float)(now - last);
                    last = now;
                    // A script counts in frames: each is one step of the target rate, however long a
                    // slow machine takes to draw it, so its frame numbers mean the same game time anywhere.
                    if (Time.frameCount == 0 || Script is not null) dt = 1f / fps;
                }
                RunFrame(dt);
                if (_bench is null && Options.QuitAfterFrames is { } q && Time.frameCount >= q) World.RequestQuit();
            }
            int result = _bench?.Finish() ?? 0;
            World.NotifyQuit();
            return result;
        }
        catch (Exception e) when (_bench is not null)
        {
            Console.Error.WriteLine($"The bench failed: {e.Message}");
            Log.Error($"[WindowBench] {e}");
            return 1;
        }
    }

    protected override void FeedInput()
    {
        if (_bench is null) FeedInput(World, _graphics);
    }

    protected override void Draw(IReadOnlyList<string> screenshots)
    {
        Raylib.BeginDrawing();
        World.Draw();
        if (screenshots.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (var s in screenshots) Screenshot(s);
        }
    }

    protected override void Present() => Raylib.EndDrawing();

    /// <summary>Lets go of the world, the textures, the font and the window, in that order, and closes the log.</summary>
    public override void Dispose()
    {
        World.Dispose();
        _graphics.UnloadSprites();
        _graphics.UnloadShaders();
        _graphics.UnloadFont();
        Raylib.CloseWindow();
        Log.CloseFile();
    }

    static ScriptRunner? LoadScript(string path)
    {
        try { return ScriptRunner.FromFile(path); }
        catch (IOException e) { Log.Error($"Script {path} cannot be read: {e.Message}"); return null; }
    }

    static Vector2 _lastMouse = new(-1, -1);

    static void FeedInput(World world, RaylibGraphics g)
    {
        var m = g.WindowToCanvas(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) world.Input.FeedDown(m);
        else if (m != _lastMouse) world.Input.FeedMove(m);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) world.Input.FeedUp(m);
        _lastMouse = m;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) world.Input.FeedKey(GameKey.Back);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) world.Input.FeedKey(GameKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) world.Input.FeedKey(GameKey.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) world.Input.FeedKey(GameKey.F1);
    }

    static void Screenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            Log.Info($"Screenshot saved to {full}");
        }
        catch (Exception e) { Log.Error($"Screenshot {path} failed: {e.Message}"); }
    }
}
