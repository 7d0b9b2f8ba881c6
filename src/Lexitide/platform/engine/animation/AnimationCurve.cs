namespace Lexitide.Platform.Engine.Animation;

/// <summary>
/// One key of a curve. Tangents are slopes (value per unit of time) on each side of the key;
/// an infinite tangent holds the value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A value over time through keys joined by cubic Hermite segments. Before the first key and
/// after the last the curve holds the end values, so easing curves can be sampled slightly
/// outside 0..1 without surprises.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Keyframe> keys => _keys;
    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first and the last key (0 for an empty curve).</summary>
    public float startTime => _keys.Length == 0 ? 0 : _keys[0].time;
    public float endTime => _keys.Length == 0 ? 0 : _keys[^1].time;

    /// <summary>Adds a key in time order; a key at the time of an existing one replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].time == key.time) { _keys[i] = key; return i; }
            if (_keys[i].time > key.time)
            {
                var list = new List<Keyframe>(_keys);
                list.Insert(i, key);
                _keys = list.ToArray();
                return i;
            }
        }
        Array.Resize(ref _keys, _keys.Length + 1);
        _keys[^1] = key;
        return _keys.Length - 1;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time || k.Length == 1) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;

        // Last key at or before time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// Gives every key a smooth tangent from its neighbours, held back where it would make the
    /// curve swing past the values it was given: a peak or a dip gets a flat tangent, and a key
    /// between a steep and a gentle stretch is limited so the gentle one still only rises (or
    /// only falls).
    /// </summary>
    public void SmoothTangents()
    {
        var k = _keys;
        for (int i = 0; i < k.Length; i++)
        {
            float slope;
            if (k.Length == 1) slope = 0;
            else if (i == 0) slope = Slope(k[0], k[1]);
            else if (i == k.Length - 1) slope = Slope(k[i - 1], k[i]);
            else
            {
                float before = Slope(k[i - 1], k[i]), after = Slope(k[i], k[i + 1]);
                if (before * after <= 0) slope = 0;
                else
                {
                    // A tangent up to three times each neighbouring secant keeps both segments monotone.
                    float limit = 3f * Math.Min(MathF.Abs(before), MathF.Abs(after));
                    slope = Math.Clamp(Slope(k[i - 1], k[i + 1]), -limit, limit);
                }
            }
            k[i] = k[i] with { inTangent = slope, outTangent = slope };
        }
    }

    static float Slope(Keyframe a, Keyframe b) => b.time == a.time ? 0 : (b.value - a.value) / (b.time - a.time);

    // ---- presets ----

    /// <summary>A straight ramp.</summary>
    public static AnimationCurve Linear(float timeStart = 0, float valueStart = 0, float timeEnd = 1, float valueEnd = 1)
    {
        float slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Starts and ends at rest (flat tangents): the smooth step of most screen motion.</summary>
    public static AnimationCurve EaseInOut(float timeStart = 0, float valueStart = 0, float timeEnd = 1, float valueEnd = 1) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Starts at rest and arrives at full speed (quadratic).</summary>
    public static AnimationCurve EaseIn(float timeStart = 0, float valueStart = 0, float timeEnd = 1, float valueEnd = 1)
    {
        float slope = 2 * Slope(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Leaves at full speed and comes to rest (quadratic).</summary>
    public static AnimationCurve EaseOut(float timeStart = 0, float valueStart = 0, float timeEnd = 1, float valueEnd = 1)
    {
        float slope = 2 * Slope(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float value, float timeStart = 0, float timeEnd = 1) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A curve through the given (time, value) points with smooth tangents.</summary>
    public static AnimationCurve FromPoints(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        var curve = new AnimationCurve(keys);
        curve.SmoothTangents();
        return curve;
    }

    /// <summary>Holds each value until the next point.</summary>
    public static AnimationCurve Steps(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
            keys[i] = new Keyframe(points[i].time, points[i].value, float.PositiveInfinity, float.PositiveInfinity);
        return new AnimationCurve(keys);
    }
}

/// <summary>A colour over 0..1 through keys joined in straight lines (colour over a particle's life).</summary>
public sealed class ColorGradient
{
    readonly (float time, Color color)[] _keys;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        _keys = keys.Length == 0 ? new[] { (0f, Color.white) } : ((float, Color)[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<(float time, Color color)> keys => _keys;

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return span <= 0 ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
            }
        }
        return k[^1].color;
    }

    /// <summary>One colour throughout.</summary>
    public static ColorGradient Solid(Color c) => new((0f, c));

    /// <summary>From the colour to the same colour fully transparent.</summary>
    public static ColorGradient FadeOut(Color c) => new((0f, c), (1f, c.WithAlpha(0f)));
}
