using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

/// <summary>
/// Where the desktop stand-ins of outside services deliver their answers: on a later frame of
/// the main loop, never inside the call that asked, as the real SDKs do. One loop per engine
/// world, on its own object kept across scenes.
/// </summary>
public sealed class ServiceLoop : Component
{
    sealed class Pending
    {
        public required Action Action;
        public int NotBeforeFrame;
        public float NotBeforeRealTime;
        public required string What;
    }

    static ServiceLoop? _loop;
    static World? _world;
    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();

    static ServiceLoop Loop
    {
        get
        {
            var world = World.Current;
            if (!ReferenceEquals(_world, world) || _loop is null || _loop.IsDestroyed)
            {
                _world = world;
                var go = new GameObject("(services) ServiceLoop");
                GameObject.DontDestroyOnLoad(go);
                _loop = go.AddComponent<ServiceLoop>();
            }
            return _loop;
        }
    }

    /// <summary>Runs the action on a later frame, and not before the given real seconds have passed.</summary>
    public static void Post(string what, Action action, float afterRealSeconds = 0f)
    {
        var loop = Loop;
        loop._pending.Add(new Pending
        {
            Action = action,
            What = what,
            NotBeforeFrame = Time.frameCount + 1,
            NotBeforeRealTime = Time.realtimeSinceStartup + Math.Max(0f, afterRealSeconds),
        });
    }

    /// <summary>Answers still waiting (tests look at it).</summary>
    public static int PendingCount => _loop is not null && !_loop.IsDestroyed && World.HasCurrent && ReferenceEquals(_world, World.Current) ? _loop._pending.Count : 0;

    Action? _resumed;

    /// <summary>Runs the action each time the application comes back from a pause, for this run.</summary>
    public static void OnResume(Action action) => Loop._resumed += action;

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        try { _resumed?.Invoke(); }
        catch (Exception e) { Log.Error($"[ServiceLoop] a resume listener failed: {e}"); }
    }

    protected internal override void Update()
    {
        if (_pending.Count == 0) return;
        _due.Clear();
        foreach (var p in _pending)
            if (Time.frameCount >= p.NotBeforeFrame && Time.realtimeSinceStartup + 1e-4f >= p.NotBeforeRealTime) _due.Add(p);
        if (_due.Count == 0) return;
        foreach (var p in _due) _pending.Remove(p);
        foreach (var p in _due)
        {
            try { p.Action(); }
            catch (Exception e) { Log.Error($"[ServiceLoop] {p.What} failed: {e}"); }
        }
    }
}
