using System.Collections;

namespace Lexitide.Platform.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
///
/// Order of callbacks, and what the engine guarantees:
///   input      a frame begins by dispatching the pointer and key events that came in since the
///              last one to their pointer, tap and hover handlers, before any Start or Update.
///   Awake      once, when the component first finds its object active in the hierarchy
///              (at AddComponent if the object is active, else at the object's first activation).
///   OnEnable   after Awake, and every time the component or its object becomes active again.
///   Start      once, before the component's first Update: at the beginning of the next frame, or,
///              for a component that became ready during a frame, right after that frame's late
///              updates (so it is set up before it is drawn). Components start in the order in
///              which they became ready, so a scene builder decides who has started before whom.
///   Update     every frame while active and enabled, in the order components were added.
///   timed steps (coroutines) resume after all Updates of the frame, in the order they started;
///              the first segment of a coroutine runs inside StartCoroutine itself.
///   Invoke     delayed calls by name that are due run after the timed steps, before LateUpdate.
///   LateUpdate every frame after the timed steps and the delayed calls.
///   physics    the fixed physics step and its contact callbacks run after LateUpdate.
///   drawing    after physics.
///   OnDisable  when the component or its object stops being active; the object's timed steps stop.
///   OnDestroy  at the end of the frame in which Destroy was called (after drawing), after OnDisable.
///              From then on the component compares equal to null.
/// Delayed calls by name (Invoke) are not timed steps: StopAllCoroutines leaves them alone.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;
    internal bool _awoken, _started, _activeAndEnabled, _enabled = true, _startQueued;
    internal int _order;
    /// <summary>Where a component with frame hooks sits in its world's ticking list, else -1.</summary>
    internal int _tickSlot = -1;
    internal World? _tickWorld;

    void RefreshTicking() { if (_tickSlot >= 0) _tickWorld!.RefreshTicking(this); }

    internal const byte HasUpdate = 1, HasLateUpdate = 2;
    // Kept apart from the frame hooks: a component with a Start of its own waits for the start
    // queue; one with neither a Start nor frame hooks (most renderers, colliders, layout pieces)
    // has nothing to wait for and counts as started when it is first switched on.
    internal const byte HasStart = 4;
    internal bool _hasStart;
    internal byte _frameHooks;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> FrameHookCache = new();

    /// <summary>
    /// Which per-frame calls this kind of component overrides. Most components of a scene
    /// (renderers, colliders, layout pieces) have neither, and the frame need not visit them.
    /// </summary>
    internal byte FrameHooks => FrameHookCache.GetOrAdd(GetType(), static t =>
        (byte)((Overrides(t, nameof(Update)) ? HasUpdate : 0) | (Overrides(t, nameof(LateUpdate)) ? HasLateUpdate : 0)
            | (Overrides(t, nameof(Start)) ? HasStart : 0)));

    static bool Overrides(Type t, string name)
    {
        try
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                null, Type.EmptyTypes, null);
            return m is null || m.DeclaringType != typeof(Component);
        }
        // When in doubt the component is visited every frame, as before.
        catch (System.Reflection.AmbiguousMatchException) { return true; }
    }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _gameObject is null || !_gameObject.activeInHierarchy) return;
            if (value) Enable(); else Disable(stopCoroutines: false);
        }
    }

    public bool isActiveAndEnabled => _activeAndEnabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Physics contact with another collider began (solid contact).</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Another collider entered this trigger, or this one entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>The application was sent to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Named apart from "Deactivate" and the like, which game components declare and clips call by name.
    internal void ActivateInHierarchy()
    {
        if (!_awoken)
        {
            _awoken = true;
            Safe(Hook.Awake);
            if (_destroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled) Enable();
    }

    void Enable()
    {
        if (_activeAndEnabled) return;
        _activeAndEnabled = true;
        RefreshTicking();
        Safe(Hook.OnEnable);
        if (!_started && !_startQueued && _activeAndEnabled)
        {
            if (!_hasStart && _frameHooks == 0) { _started = true; return; }
            _startQueued = true;
            World.Current.QueueStart(this);
        }
    }

    internal void DeactivateInHierarchy() => Disable(stopCoroutines: true);

    void Disable(bool stopCoroutines)
    {
        if (stopCoroutines) StopAllCoroutines();
        if (!_activeAndEnabled) return;
        _activeAndEnabled = false;
        RefreshTicking();
        Safe(Hook.OnDisable);
    }

    internal void RunStart()
    {
        _startQueued = false;
        if (_started || _destroyed || !_activeAndEnabled) return;
        _started = true;
        RefreshTicking();
        Safe(Hook.Start);
    }

    internal bool Started => _started;

    internal void RunDestroy()
    {
        if (_destroyed) return;
        Disable(stopCoroutines: true);
        CancelInvoke();
        if (_awoken) Safe(Hook.OnDestroy);
        _destroyed = true;
        RefreshTicking();
    }

    enum Hook : byte { Awake, OnEnable, Start, OnDisable, OnDestroy }

    // Called by kind rather than through a delegate: one was made for every call.
    void Safe(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.OnDisable: OnDisable(); break;
                default: OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Error($"{GetType().Name}.{hook} on {_gameObject?.name}: {e}"); }
    }

    // ---- timed steps ----

    /// <summary>Starts a timed step; its first segment runs now. Needs an active object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (_destroyed || _gameObject is null || !_gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine could not be started: {GetType().Name} on {_gameObject?.name} is inactive");
            co.Finish();
            return co;
        }
        World.Current.Coroutines.Start(co);
        return co;
    }

    public Coroutine? StartCoroutine(string methodName)
    {
        var m = MethodCache.Find(GetType(), methodName, 0);
        if (m?.Invoke(this, null) is IEnumerator e) return StartCoroutine(e);
        Log.Error($"StartCoroutine: {GetType().Name} has no routine {methodName}");
        return null;
    }

    public void StopCoroutine(Coroutine? co) { if (co is not null) World.Current.Coroutines.Stop(co); }
    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    // ---- delayed calls by name ----

    public void Invoke(string methodName, float delay) => World.Current.Invokes.Add(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Current.Invokes.Add(this, methodName, delay, rate);
    public void CancelInvoke(string? methodName = null) => World.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Current.Invokes.Has(this, methodName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name}({_gameObject?.name})";
}
