namespace Lexitide.Platform.Engine;

/// <summary>Device clock behind an interface so tests can set the date.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IDeviceClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock tests move by hand.</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    public DateTime UtcNow { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public TimeSpan LocalOffset { get; set; } = TimeSpan.Zero;
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>
/// Frame timing as game code sees it. The host advances it once per frame; game time is
/// real frame time times <see cref="timeScale"/>, so a popover that sets the scale to 0 stops
/// every game-time wait while real-time waits go on.
/// </summary>
public static class Time
{
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float realtimeSinceStartup { get; private set; }
    public static int frameCount { get; private set; }
    public static float timeScale { get; set; } = 1f;

    /// <summary>Frames per second the host aims for; game code raises it to 60 during a hint search.</summary>
    public static int targetFrameRate { get; set; } = 30;

    public static IDeviceClock Clock { get; set; } = new SystemClock();

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = realtimeSinceStartup = 0;
        frameCount = 0;
        timeScale = 1f;
        targetFrameRate = 30;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        // Long stalls (a window drag, a debugger) must not turn into one giant physics step.
        unscaledDeltaTime = Math.Min(realDelta, 1f);
        deltaTime = unscaledDeltaTime * Math.Max(0f, timeScale);
        realtimeSinceStartup += realDelta;
        time += deltaTime;
        frameCount++;
    }
}

/// <summary>
/// The clock that cuts long work into slices a frame can afford. On a device it is real time. A
/// headless run counts looks at it instead, a fixed step a look: where a slice ends then follows
/// the work done and not the machine's load, so a seeded run plays the same frames on a busy
/// test machine as on a quiet one.
/// </summary>
public static class WorkClock
{
    /// <summary>Looks a second while looks are counted: about what a look costs the hint search on a desktop.</summary>
    public const long CountedLooksPerSecond = 10_000_000;

    static long _looks;

    public static bool CountsLooks { get; private set; }
    public static long Frequency => CountsLooks ? CountedLooksPerSecond : System.Diagnostics.Stopwatch.Frequency;

    public static long Read() => CountsLooks ? ++_looks : System.Diagnostics.Stopwatch.GetTimestamp();

    public static void CountLooks()
    {
        CountsLooks = true;
        _looks = 0;
    }

    public static void UseRealTime() => CountsLooks = false;
}
