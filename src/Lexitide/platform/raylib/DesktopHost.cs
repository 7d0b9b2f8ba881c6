using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// The game in a desktop window: raylib at the target frame rate, anti-aliased on a graphics card; the mouse
/// stands in for the finger, Escape is the back key, closing the window quits, minimising pauses.
/// </summary>
public static class DesktopHost
{
    public static int Run(IGame game, GameOptions options)
    {
        if (options.Bench) return WindowBench.Run(game, options);
        var storage = Storage.Create(options.DataDir);
        Log.OpenFile(Path.Combine(storage.Data.Path, "lexitide.log"));
        if (options.Seed is { } seed) GameRandom.SetSeed(seed);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowConfig.Open(options.WindowWidth, options.WindowHeight, "Lexitide", ConfigFlags.ResizableWindow);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?)");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);

        IAudioBackend audio = new SilentAudio();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) audio = new RaylibAudio();
        else Log.Info("No sound device: the game runs silently");

        var graphics = new RaylibGraphics();
        graphics.LoadFont(Path.Combine(Resources.Root, "Fonts", "DejaVuSans-Bold.ttf"));
        var world = new World(graphics, audio, storage);
        var script = options.ScriptFile is { } sf ? LoadScript(sf) : null;
        var shots = new List<string>();
        int fps = -1;
        bool minimised = false, focused = true;
        var clock = Stopwatch.StartNew();
        double last = 0;

        try
        {
            game.Boot(world, options);
            while (!world.QuitRequested)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Time.targetFrameRate != fps) { fps = Time.targetFrameRate; Raylib.SetTargetFPS(options.Fast ? 0 : fps); }

                bool nowMin = Raylib.IsWindowMinimized();
                if (nowMin != minimised) { minimised = nowMin; world.SetPaused(nowMin); }
                bool nowFocus = Raylib.IsWindowFocused();
                if (nowFocus != focused) { focused = nowFocus; world.SetFocused(nowFocus); }

                FeedInput(world, graphics);
                script?.Apply(Time.frameCount + 1, world, shots);

                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;
                // A script counts in frames: each is one step of the target rate, however long a
                // slow machine takes to draw it, so its frame numbers mean the same game time anywhere.
                if (Time.frameCount == 0 || script is not null) dt = 1f / fps;
                world.Update(dt);

                Raylib.BeginDrawing();
                world.Draw();
                if (shots.Count > 0)
                {
                    Rlgl.DrawRenderBatchActive();
                    foreach (var s in shots) Screenshot(s);
                    shots.Clear();
                }
                Raylib.EndDrawing();
                world.EndFrame();
                if (options.QuitAfterFrames is { } q && Time.frameCount >= q) world.RequestQuit();
            }
            world.NotifyQuit();
        }
        finally
        {
            CloseDown(world, graphics);
        }
        return 0;
    }

    /// <summary>Lets go of the world, the textures, the font and the window, in that order, and closes the log.</summary>
    internal static void CloseDown(World world, RaylibGraphics graphics)
    {
        world.Dispose();
        graphics.UnloadSprites();
        graphics.UnloadFont();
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
