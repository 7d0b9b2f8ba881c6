namespace Lexitide.Platform.Engine.Animation;

/// <summary>What a track of a clip drives on its object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    /// <summary>Local z rotation in degrees.</summary>
    Rotation,
    /// <summary>The object's <see cref="CanvasGroup"/> alpha when it has one, else its renderer's colour alpha.</summary>
    Alpha,
    ColorR,
    ColorG,
    ColorB,
    /// <summary>Fill share of a sprite renderer (bars).</summary>
    Fill,
    /// <summary>Switches the object on at 0.5 and above, off below (for children shown part of a clip).</summary>
    Active,
}

/// <summary>
/// One keyframed property of the animated object (empty path) or of a descendant named by
/// path ("Panel" or "Panel/Title": each part a child's name, searched among direct children).
/// </summary>
public sealed class AnimationTrack
{
    public string path { get; }
    public AnimatedProperty property { get; }
    public AnimationCurve curve { get; }

    public AnimationTrack(string? path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path ?? "";
        this.property = property;
        this.curve = curve;
    }
}

/// <summary>
/// A point of a clip where something is called: a method by name on the components of the
/// animated object (with an optional string argument), or a C# action.
/// </summary>
public sealed class AnimationEvent
{
    public float time { get; }
    public string? functionName { get; }
    public string? stringParameter { get; }
    public Action? action { get; }

    public AnimationEvent(float time, string functionName, string? stringParameter = null)
    {
        this.time = time;
        this.functionName = functionName;
        this.stringParameter = stringParameter;
    }

    public AnimationEvent(float time, Action action)
    {
        this.time = time;
        this.action = action;
    }
}

/// <summary>
/// A named animation: tracks, events and a length in seconds. Built in code by the scene
/// builders, shared between animators.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();
    float _length;

    public string name { get; }
    public bool loop { get; set; }

    /// <param name="length">Seconds; 0 or less takes the time of the last key or event.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        _length = length;
        this.loop = loop;
    }

    public float length
    {
        get
        {
            if (_length > 0) return _length;
            float end = 0;
            foreach (var t in _tracks) end = Math.Max(end, t.curve.endTime);
            foreach (var e in _events) end = Math.Max(end, e.time);
            return end;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    /// <summary>In time order; events at one time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip Add(string? path, AnimatedProperty property, AnimationCurve curve)
    {
        _tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }

    public AnimationClip Add(AnimatedProperty property, AnimationCurve curve) => Add(null, property, curve);

    /// <summary>Colour keys (alpha included) as four straight-line tracks.</summary>
    public AnimationClip AddColor(string? path, params (float time, Color color)[] keys)
    {
        Add(path, AnimatedProperty.ColorR, Ramp(keys, c => c.r));
        Add(path, AnimatedProperty.ColorG, Ramp(keys, c => c.g));
        Add(path, AnimatedProperty.ColorB, Ramp(keys, c => c.b));
        Add(path, AnimatedProperty.Alpha, Ramp(keys, c => c.a));
        return this;
    }

    static AnimationCurve Ramp((float time, Color color)[] keys, Func<Color, float> channel)
    {
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var frames = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float v = channel(sorted[i].color);
            float inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0;
            float outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0;
            frames[i] = new Keyframe(sorted[i].time, v, inSlope, outSlope);
        }
        return new AnimationCurve(frames);

        float Slope((float time, Color color) a, (float time, Color color) b) =>
            b.time == a.time ? 0 : (channel(b.color) - channel(a.color)) / (b.time - a.time);
    }

    public AnimationClip AddEvent(float time, string functionName, string? stringParameter = null) =>
        AddEvent(new AnimationEvent(time, functionName, stringParameter));

    public AnimationClip AddEvent(float time, Action action) => AddEvent(new AnimationEvent(time, action));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return this;
    }
}

/// <summary>
/// The states of an animator and how it moves between them: each state plays one clip; a
/// trigger leads to a state (from any state, or only from a given one); a clip that ends may
/// lead on to a next state. Shared between animators of the same kind of object.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimationClip> _states = new();
    readonly List<(string trigger, string to, string? from)> _transitions = new();
    readonly Dictionary<string, string> _onEnd = new();

    /// <summary>The state played when the animator is switched on; the first state added unless set.</summary>
    public string? defaultState { get; set; }

    public IReadOnlyCollection<string> stateNames => _states.Keys;

    /// <summary>Adds a state named after the clip (or the given name).</summary>
    public AnimatorController AddState(AnimationClip clip, string? stateName = null)
    {
        var n = stateName ?? clip.name;
        _states[n] = clip;
        defaultState ??= n;
        return this;
    }

    /// <summary>The trigger moves to <paramref name="toState"/>; from any state unless <paramref name="fromState"/> is given.</summary>
    public AnimatorController AddTransition(string trigger, string toState, string? fromState = null)
    {
        _transitions.Add((trigger, toState, fromState));
        return this;
    }

    /// <summary>When the (non-looping) clip of <paramref name="fromState"/> ends, <paramref name="toState"/> plays.</summary>
    public AnimatorController AddExitTransition(string fromState, string toState)
    {
        _onEnd[fromState] = toState;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);
    public AnimationClip? GetClip(string state) => _states.TryGetValue(state, out var c) ? c : null;
    internal string? NextAfter(string state) => _onEnd.TryGetValue(state, out var n) ? n : null;
    internal IReadOnlyList<(string trigger, string to, string? from)> Transitions => _transitions;
}
