using System.Numerics;

namespace Lexitide.Platform.Engine.Animation;

/// <summary>
/// A smooth curve through its control points (Catmull-Rom tangents: each point's direction is
/// that from its previous to its next neighbour; the ends aim at their one neighbour). The
/// parameter runs 0..1 over the whole curve, each segment between two points taking an equal
/// share: with k points, point j sits at u = j ÷ (k − 1).
/// </summary>
public sealed class Spline
{
    readonly List<Vector2> _points = new();

    public Spline() { }
    public Spline(IEnumerable<Vector2> points) => _points.AddRange(points);

    public IReadOnlyList<Vector2> points => _points;
    public int pointCount => _points.Count;

    /// <summary>Makes the control points equal to the given ones, reusing the storage.</summary>
    public void SetPoints(IReadOnlyList<Vector2> ps)
    {
        _points.Clear();
        for (int i = 0; i < ps.Count; i++) _points.Add(ps[i]);
    }

    public void AddPoint(Vector2 p) => _points.Add(p);
    public void InsertPoint(int index, Vector2 p) => _points.Insert(index, p);
    public void RemovePoint(int index) => _points.RemoveAt(index);
    public void SetPoint(int index, Vector2 p) => _points[index] = p;
    public void Clear() => _points.Clear();

    Vector2 Tangent(int i)
    {
        int n = _points.Count;
        if (i == 0) return _points[1] - _points[0];
        if (i == n - 1) return _points[n - 1] - _points[n - 2];
        return (_points[i + 1] - _points[i - 1]) * 0.5f;
    }

    /// <summary>The point at parameter u (clamped to 0..1); the origin when there are no points.</summary>
    public Vector2 Evaluate(float u)
    {
        int n = _points.Count;
        if (n == 0) return Vector2.Zero;
        if (n == 1) return _points[0];
        u = Mathf.Clamp01(u);
        float f = u * (n - 1);
        int seg = Math.Min((int)f, n - 2);
        float s = f - seg;
        if (s <= 0f) return _points[seg];
        if (s >= 1f) return _points[seg + 1];
        Vector2 p0 = _points[seg], p1 = _points[seg + 1], m0 = Tangent(seg), m1 = Tangent(seg + 1);
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * p0 + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * p1 + (s3 - s2) * m1;
    }

    /// <summary>Fills <paramref name="into"/> with the points at i ÷ (count − 1), i = 0 … count − 1; no allocation once the list has room.</summary>
    public void Sample(int count, List<Vector2> into)
    {
        into.Clear();
        if (count <= 0) return;
        if (count == 1) { into.Add(Evaluate(0)); return; }
        for (int i = 0; i < count; i++) into.Add(Evaluate(i / (float)(count - 1)));
    }

    public void Sample(Span<Vector2> into)
    {
        int count = into.Length;
        if (count == 1) { into[0] = Evaluate(0); return; }
        for (int i = 0; i < count; i++) into[i] = Evaluate(i / (float)(count - 1));
    }

    /// <summary>Hands the line the samples of the curve (30 by default, the connect line's count).</summary>
    public void ApplyTo(LineRenderer line, int samples = 30) => Sample(samples, line.points);
}
