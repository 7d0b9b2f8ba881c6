using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Hosts;

/// <summary>
/// The game without a window or a sound device, on a manual clock: each <see cref="Step"/> is
/// one frame of 1/30 s unless told otherwise, run as fast as the machine allows. Tests drive
/// the real game through it; work cut into frame slices is measured by counting, not by the
/// machine's clock (<see cref="WorkClock"/>). Frames draw into the recording graphics unless the host is made
/// without drawing: a tool that only plays has nobody looking, and drawing is most of a
/// headless frame's cost.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1f / 30f;
    /// <summary>The seed of a run whose options name none.</summary>
    public const int DefaultSeed = 12345;
    public RecordingGraphics Graphics { get; }
    public Storage Storage { get; }
    public ManualDeviceClock Clock { get; } = new();
    public bool Draws { get; }
    readonly string? _tempDir;

    public HeadlessHost(GameOptions? options = null, bool draws = true) : base(options ?? new GameOptions(), DefaultSeed)
    {
        Draws = draws;
        if (Options.DataDir is null)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "lexitide-test-" + Guid.NewGuid().ToString("N"));
            Options.DataDir = _tempDir;
        }
        Storage = Storage.Create(Options.DataDir);
        Graphics = new RecordingGraphics();
        Time.Clock = Clock;
        WorkClock.CountLooks();
        Log.EchoToConsole = false;
        Attach(new World(Graphics, new SilentAudio(), Storage));
        if (Options.ScriptFile is not null) Script = ScriptRunner.FromFile(Options.ScriptFile);
    }

    public HeadlessHost Boot(IGame game)
    {
        BootGame(game);
        return this;
    }

    /// <summary>Runs frames of the given game-clock length; the device clock moves with them.</summary>
    public void Step(int frames = 1, float seconds = FrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame(seconds);
            if (World.QuitRequested) return;
        }
    }

    protected override void AdvanceClock(float seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    // Screenshots need a window: a headless run records what is drawn and takes none.
    protected override void Draw(IReadOnlyList<string> screenshots)
    {
        if (Draws) World.Draw();
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = FrameSeconds)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, seconds);
        }
        return condition();
    }

    public void Tap(Vector2 canvas) { World.Input.FeedDown(canvas); World.Input.FeedUp(canvas); }
    public void Tap(float x, float y) => Tap(new Vector2(x, y));
    public void Press(GameKey key) => World.Input.FeedKey(key);

    /// <summary>Canvas point of a world position seen by the main camera (or screen space).</summary>
    public Vector2 CanvasOf(GameObject obj) =>
        (obj.GetComponentInParent<ScreenSpace>() is not null ? ViewTransform.Screen : ViewTransform.For(Camera.main)).ToCanvas(obj.transform.position);

    public void TapObject(GameObject obj) => Tap(CanvasOf(obj));

    public IEnumerable<string> Texts => Graphics.Texts;

    public override void Dispose()
    {
        World.Dispose();
        Time.Clock = new SystemClock();
        WorkClock.UseRealTime();
        if (_tempDir is not null)
        {
            try { Directory.Delete(_tempDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
