using System.Numerics;

namespace Lexitide.Platform.Engine.Animation;

/// <summary>
/// Plays the named states of an <see cref="AnimatorController"/> on its object and descendants.
///
/// A state plays from time 0 in the frame it is chosen and advances from the next frame by the
/// game's frame time times <see cref="speed"/> (real frame time with <see cref="useUnscaledTime"/>,
/// for popovers shown while the game is paused). Each event fires once per pass of the playhead,
/// in time order, however long the frame: a 1 s frame over a clip with events at 0.2 and 0.5
/// fires both, in that order. A clip that does not loop stays on its last pose, unless an exit
/// transition leads on, in which case the time left over goes to the next state. Triggers are
/// taken in the animator's update; a trigger no transition of the current state answers stays
/// set until one does or it is reset.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Time short of an event that still counts as reached, so frames adding up to it fire it.</summary>
    const float Tolerance = 1e-4f;
    /// <summary>Bounds the work of one huge frame over a short looping clip.</summary>
    const int MaxPassesPerFrame = 64;

    AnimatorController? _controller;
    public float speed = 1f;
    public bool useUnscaledTime;
    /// <summary>Off (the default): switching the animator back on restarts the default state.</summary>
    public bool keepStateOnDisable;

    string? _state;
    AnimationClip? _clip;
    Binding[] _bindings = Array.Empty<Binding>();
    float _time;           // seconds since the state began
    float _cycleStart;     // start of the current pass of a looping clip
    int _nextEvent;
    bool _ended;
    int _playId;
    int _playFrame = -1;
    string? _pendingState;
    readonly HashSet<string> _triggers = new();
    readonly Dictionary<AnimationClip, Binding[]> _bindingCache = new();

    struct Binding
    {
        public GameObject? target;
        public Renderer? renderer;
        public CanvasGroup? group;
        public AnimationTrack track;
    }

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bindingCache.Clear();
            if (value is not null && isActiveAndEnabled && _state is null && value.defaultState is { } d) Play(d);
        }
    }

    public string? currentStateName => _state;
    public string? GetCurrentStateName() => _state;
    public AnimationClip? currentClip => _clip;
    /// <summary>Seconds since the current state began (not wrapped for looping clips).</summary>
    public float stateTime => _time;
    /// <summary>Passes through the clip: 0 at the start, 1 at the end of the first; keeps growing after a non-looping end.</summary>
    public float normalizedTime => _clip is null ? 0 : _clip.length <= 0 ? 1 : _time / _clip.length;

    public bool HasState(string state) => _controller?.HasState(state) ?? false;
    public bool IsInState(string state) => _state == state;
    /// <summary>The state is current and still moving: looping, or before its end.</summary>
    public bool IsPlaying(string state) => _state == state && _clip is not null && (_clip.loop || !_ended);
    /// <summary>The current state has a non-looping clip that reached its end.</summary>
    public bool IsFinished => _clip is not null && !_clip.loop && _ended;

    /// <summary>Plays the state from time 0, or from a share of its length. An unknown state is logged and ignored.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        var clip = _controller?.GetClip(stateName);
        if (clip is null)
        {
            Log.Warning($"Animator on {_gameObject?.name}: no state {stateName}");
            return;
        }
        if (_gameObject is null || !isActiveAndEnabled)
        {
            // Shown once the object is switched on, instead of the default state.
            _pendingState = stateName;
            return;
        }
        _pendingState = null;
        _state = stateName;
        _clip = clip;
        _bindings = Bind(clip);
        _time = Math.Max(0, normalizedStart) * clip.length;
        _cycleStart = clip.loop && clip.length > 0 ? MathF.Floor(_time / clip.length) * clip.length : 0;
        _nextEvent = FirstEventAtOrAfter(clip, _time - _cycleStart);
        _ended = !clip.loop && _time >= clip.length - Tolerance && _time > 0;
        _playId++;
        _playFrame = Time.frameCount;
        Sample();
    }

    static int FirstEventAtOrAfter(AnimationClip clip, float t)
    {
        int i = 0;
        while (i < clip.events.Count && clip.events[i].time < t - Tolerance) i++;
        return i;
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    protected override void OnEnable()
    {
        if (_pendingState is { } p) Play(p);
        else if ((_state is null || !keepStateOnDisable) && _controller?.defaultState is { } d) Play(d);
    }

    protected override void OnDisable()
    {
        if (!keepStateOnDisable) _triggers.Clear();
    }

    protected internal override void Update()
    {
        if (_controller is null) return;
        TakeTrigger();
        if (_clip is null) return;
        // A state chosen this frame holds its first pose until the next one, whichever component chose it first.
        float dt = _playFrame == Time.frameCount ? 0f : (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Advance(dt);
    }

    void TakeTrigger()
    {
        if (_triggers.Count == 0) return;
        foreach (var (trigger, to, from) in _controller!.Transitions)
        {
            if (!_triggers.Contains(trigger) || (from is not null && from != _state)) continue;
            _triggers.Remove(trigger);
            Play(to);
            return;
        }
    }

    /// <summary>Moves the playhead by the given seconds (negative is ignored), firing the events passed.</summary>
    public void Advance(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        for (int pass = 0; pass < MaxPassesPerFrame && _clip is not null; pass++)
        {
            var clip = _clip;
            int id = _playId;
            float len = clip.length;
            float local = _time - _cycleStart;
            float target = local + seconds;

            if (clip.loop && len > 0 && target >= len)
            {
                // The rest of this pass, then round again.
                if (!FireUpTo(clip, len, id)) return;
                seconds = target - len;
                _time += len - local;
                _cycleStart = _time;
                _nextEvent = 0;
                if (pass == MaxPassesPerFrame - 1)
                {
                    // Whole passes beyond the bound are skipped with their events.
                    float left = seconds % len;
                    _time += left;
                    FireUpTo(clip, left, id);
                    Sample();
                    return;
                }
                continue;
            }

            float reached = clip.loop ? target : Math.Min(target, len);
            if (!FireUpTo(clip, reached, id)) return;
            _time += seconds;
            if (!clip.loop && target >= len - Tolerance)
            {
                _ended = true;
                if (_state is { } s && _controller?.NextAfter(s) is { } next && _controller.HasState(next))
                {
                    float leftover = Math.Max(0, target - len);
                    Sample();
                    Play(next);
                    if (_playId != id + 1) return;
                    _playFrame = -1;
                    seconds = leftover;
                    continue;
                }
            }
            Sample();
            return;
        }
    }

    /// <summary>Fires events up to and including the time; false when an event changed the state or switched the animator off.</summary>
    bool FireUpTo(AnimationClip clip, float t, int id)
    {
        var events = clip.events;
        while (_nextEvent < events.Count && events[_nextEvent].time <= t + Tolerance)
        {
            var e = events[_nextEvent++];
            Fire(e);
            if (_playId != id || IsDestroyed || !isActiveAndEnabled) return false;
        }
        return true;
    }

    void Fire(AnimationEvent e)
    {
        try
        {
            if (e.action is not null) e.action();
            else if (e.functionName is { Length: > 0 } f) gameObject.SendMessage(f, e.stringParameter);
        }
        catch (Exception ex)
        {
            Log.Error($"Animation event {e.functionName ?? "action"} at {e.time} of {_clip?.name} on {_gameObject?.name}: {ex}");
        }
    }

    // ---- poses ----

    /// <summary>Finds the objects and parts the clip drives, again at every play (children and parts may have come since).</summary>
    Binding[] Bind(AnimationClip clip)
    {
        if (!_bindingCache.TryGetValue(clip, out var list) || list.Length != clip.tracks.Count)
        {
            list = new Binding[clip.tracks.Count];
            _bindingCache[clip] = list;
        }
        for (int i = 0; i < list.Length; i++)
        {
            var track = clip.tracks[i];
            var target = Resolve(track.path);
            if (target is null && !ReferenceEquals(list[i].track, track))
                Log.Warning($"Animator on {_gameObject?.name}: clip {clip.name} animates missing object {track.path}");
            list[i] = new Binding
            {
                track = track,
                target = target,
                renderer = target?.GetComponent<Renderer>(),
                group = target?.GetComponent<CanvasGroup>(),
            };
        }
        return list;
    }

    GameObject? Resolve(string path)
    {
        var g = gameObject;
        if (path.Length == 0) return g;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in g.children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            g = next;
        }
        return g;
    }

    /// <summary>Applies the pose of the current time (the last pose after a non-looping end).</summary>
    public void Sample()
    {
        if (_clip is null) return;
        float len = _clip.length;
        float t = _clip.loop ? _time - _cycleStart : Math.Min(_time, len);
        foreach (var b in _bindings)
        {
            if (b.target is null || b.target.IsDestroyed) continue;
            float v = b.track.curve.Evaluate(t);
            Apply(b, v);
        }
    }

    static void Apply(in Binding b, float v)
    {
        var tr = b.target!.transform;
        switch (b.track.property)
        {
            case AnimatedProperty.PositionX: tr.localPosition = new Vector2(v, tr.localPosition.Y); break;
            case AnimatedProperty.PositionY: tr.localPosition = new Vector2(tr.localPosition.X, v); break;
            case AnimatedProperty.ScaleX: tr.localScale = new Vector2(v, tr.localScale.Y); break;
            case AnimatedProperty.ScaleY: tr.localScale = new Vector2(tr.localScale.X, v); break;
            case AnimatedProperty.Rotation: tr.localRotation = v; break;
            case AnimatedProperty.Alpha:
                if (b.group is not null) b.group.alpha = v;
                else if (b.renderer is not null) b.renderer.color = b.renderer.color.WithAlpha(v);
                break;
            case AnimatedProperty.ColorR: if (b.renderer is not null) b.renderer.color = b.renderer.color with { r = v }; break;
            case AnimatedProperty.ColorG: if (b.renderer is not null) b.renderer.color = b.renderer.color with { g = v }; break;
            case AnimatedProperty.ColorB: if (b.renderer is not null) b.renderer.color = b.renderer.color with { b = v }; break;
            case AnimatedProperty.Fill: if (b.renderer is SpriteRenderer sr) sr.fill = v; break;
            case AnimatedProperty.Active: b.target.SetActive(v >= 0.5f); break;
        }
    }
}
