using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Hosts;

/// <summary>
/// What every host of the game shares: its options, its world, the run's random seed and the
/// frame. A frame is, in this order: the device's input, the script's actions due at this frame,
/// the clock, the game's update (see <see cref="World.Update"/>), drawing with the screenshots
/// the script asked for, presenting, and the end of the frame, where destroyed objects go. The
/// desktop host runs frames at the window's pace; the headless host runs them when a test or a
/// tool steps it.
/// </summary>
public abstract class GameHost : IDisposable
{
    readonly List<string> _shots = new();
    World? _world;

    /// <param name="defaultSeed">The seed of a run without --seed; null leaves the random source unseeded.</param>
    protected GameHost(GameOptions options, int? defaultSeed)
    {
        Options = options;
        // The one place the run's random source is seeded: before the world or the game exist,
        // so everything the game draws follows from the seed and a run can be replayed.
        if ((options.Seed ?? defaultSeed) is { } seed) GameRandom.SetSeed(seed);
    }

    public GameOptions Options { get; }
    public World World => _world ?? throw new InvalidOperationException("the host has no world yet");

    /// <summary>The script played against the game, when there is one.</summary>
    protected ScriptRunner? Script { get; set; }

    /// <summary>Told as each frame passes its parts; the window bench times them.</summary>
    protected IFrameWatcher? Watcher { get; set; }

    protected void Attach(World world) => _world = world;

    protected void BootGame(IGame game) => game.Boot(World, Options);

    /// <summary>One frame whose clock moves by <paramref name="seconds"/>.</summary>
    protected void RunFrame(float seconds)
    {
        Watcher?.FrameStarting();
        FeedInput();
        Script?.Apply(Time.frameCount + 1, World, _shots);
        AdvanceClock(seconds);
        World.Update(seconds);
        Watcher?.Updated();
        Draw(_shots);
        _shots.Clear();
        Watcher?.Drawn();
        Present();
        World.EndFrame();
        Watcher?.FrameEnded();
    }

    /// <summary>Hands the world what the device's pointer and keys did since the last frame.</summary>
    protected virtual void FeedInput() { }

    /// <summary>Moves a clock the host keeps itself; a device's own clock moves alone.</summary>
    protected virtual void AdvanceClock(float seconds) { }

    /// <summary>Draws the world, then takes the screenshots asked for this frame.</summary>
    protected abstract void Draw(IReadOnlyList<string> screenshots);

    /// <summary>Shows what was drawn.</summary>
    protected virtual void Present() { }

    public abstract void Dispose();
}

/// <summary>Hears the parts of each frame as they pass, to time them.</summary>
public interface IFrameWatcher
{
    /// <summary>Before the frame's input.</summary>
    void FrameStarting();
    /// <summary>After the game's update, before drawing.</summary>
    void Updated();
    /// <summary>After drawing, before presenting.</summary>
    void Drawn();
    /// <summary>After the end of the frame.</summary>
    void FrameEnded();
}
