using System.Collections;

namespace Lexitide.Platform.Engine;

/// <summary>Something a timed step can wait on; it resumes the first frame <see cref="KeepWaiting"/> is false.</summary>
public abstract class YieldInstruction
{
    internal virtual void Begin() { }
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits game seconds (scaled time; a time scale of 0 holds it).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    readonly float _seconds;
    float _until;
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal float Seconds => _seconds;
    internal override void Begin() => _until = Time.time + _seconds;
    public override bool KeepWaiting => Time.time < _until;
}

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    readonly float _seconds;
    float _until;
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;
    internal float Seconds => _seconds;
    internal override void Begin() => _until = Time.realtimeSinceStartup + _seconds;
    public override bool KeepWaiting => Time.realtimeSinceStartup < _until;
}

public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public override bool KeepWaiting => _condition();
}

/// <summary>Resumes next frame after LateUpdate; here the same as waiting one frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting => false;
}

/// <summary>A running timed step; yield it from another step to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    // A timed wait keeps its end here, not in the instruction: one instruction object may be
    // yielded by many steps at once (a shared "wait one tick"), and each must wait its own time.
    internal float WaitEnd;
    internal int LastStepFrame = -1;
    public bool IsDone { get; private set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }

    public override bool KeepWaiting => !IsDone;
}

/// <summary>Runs every timed step of the world, once per frame, in start order.</summary>
internal sealed class CoroutineRunner
{
    readonly List<Coroutine> _running = new();
    readonly List<Coroutine> _snapshot = new();

    public int Count => _running.Count;

    public void Start(Coroutine co)
    {
        _running.Add(co);
        co.LastStepFrame = Time.frameCount;
        Step(co);
    }

    public void Stop(Coroutine co)
    {
        co.Finish();
        _running.Remove(co);
    }

    public void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].Finish();
                _running.RemoveAt(i);
            }
        }
    }

    public void Tick()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
        {
            if (co.IsDone || co.LastStepFrame == Time.frameCount) continue;
            if (IsStillWaiting(co)) continue;
            co.LastStepFrame = Time.frameCount;
            Step(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    static bool IsStillWaiting(Coroutine co) => co.Waiting switch
    {
        null => false,
        WaitForSeconds => Time.time < co.WaitEnd,
        WaitForSecondsRealtime => Time.realtimeSinceStartup < co.WaitEnd,
        YieldInstruction y => y.KeepWaiting,
        AsyncOperation op => !op.isDone,
        _ => false,
    };

    /// <summary>Advances one step until it yields something to wait for.</summary>
    void Step(Coroutine co)
    {
        co.Waiting = null;
        while (!co.IsDone && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Coroutine of {co.Owner.GetType().Name} on {co.Owner._gameObject?.name} failed: {e}");
                co.Finish();
                return;
            }
            if (co.IsDone) return; // stopped from inside its own segment
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other when !other.IsDone:
                    co.Waiting = other;
                    return;
                case Coroutine:
                    continue;
                case WaitForSeconds ws:
                    ws.Begin();
                    co.WaitEnd = Time.time + ws.Seconds;
                    co.Waiting = ws;
                    return;
                case WaitForSecondsRealtime wr:
                    wr.Begin();
                    co.WaitEnd = Time.realtimeSinceStartup + wr.Seconds;
                    co.Waiting = wr;
                    return;
                case YieldInstruction yi:
                    yi.Begin();
                    co.Waiting = yi;
                    return;
                default:
                    co.Waiting = y is AsyncOperation ? y : null; // null, numbers and the rest wait one frame
                    return;
            }
        }
        co.Finish();
    }
}

/// <summary>Delayed calls by name, ticking in game time.</summary>
internal sealed class InvokeRunner
{
    sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public float At;
        public float Rate;
        public bool Dead;
    }

    readonly List<Entry> _entries = new();

    public void Add(Component target, string method, float delay, float rate) =>
        _entries.Add(new Entry { Target = target, Method = method, At = Time.time + Math.Max(0, delay), Rate = rate });

    public void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) e.Dead = true;
    }

    public bool Has(Component target, string method) =>
        _entries.Any(e => !e.Dead && ReferenceEquals(e.Target, target) && e.Method == method);

    // The calls due this frame, taken before any of them runs (a call may add new ones); kept
    // between frames so that a frame allocates nothing.
    readonly List<Entry> _due = new();

    public void Tick()
    {
        if (_entries.Count == 0) return;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Dead && Time.time >= e.At) _due.Add(e);
        foreach (var e in _due)
        {
            if (e.Target._destroyed) { e.Dead = true; continue; }
            if (e.Rate > 0) e.At += e.Rate; else e.Dead = true;
            if (!MethodCache.TryInvoke(e.Target, e.Method, null))
                Log.Error($"Invoke: {e.Target.GetType().Name} has no method {e.Method}");
        }
        _due.Clear();
        _entries.RemoveAll(e => e.Dead);
    }
}
