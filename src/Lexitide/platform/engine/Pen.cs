using System.Numerics;

namespace Lexitide.Platform.Engine;

/// <summary>
/// Draws in the unit frame of one sprite: (0, 0) is the centre of the sprite's rectangle, 1 is
/// half its shorter side, y grows downwards, and every colour is tinted. Pictures written in this
/// frame stay the same at any size, follow the sprite's rotation and fade with its tint.
/// </summary>
public readonly struct Pen
{
    public readonly IGraphicsBackend G;
    public readonly Vector2 Centre;
    /// <summary>Canvas pixels per unit.</summary>
    public readonly float R;
    public readonly Color Tint;
    readonly float _deg, _cos, _sin;

    public Pen(IGraphicsBackend g, Vector2 centre, float unit, Color tint, float rotationDegrees = 0)
    {
        G = g;
        Centre = centre;
        R = unit;
        Tint = tint;
        _deg = rotationDegrees;
        float a = rotationDegrees * Mathf.Deg2Rad;
        _cos = MathF.Cos(a);
        _sin = MathF.Sin(a);
    }

    /// <summary>A pen for a part of the picture: centred at a point of this frame, scaled and turned.</summary>
    public Pen Sub(float x, float y, float scale, float degrees) => new(G, P(x, y), R * scale, Tint, _deg + degrees);

    public Vector2 P(float x, float y) => Centre + new Vector2(x * _cos - y * _sin, x * _sin + y * _cos) * R;
    public Vector2 P(Vector2 v) => P(v.X, v.Y);
    public Color T(Color c) => c * Tint;

    public void Disc(float x, float y, float r, Color c) => G.Circle(P(x, y), r * R, T(c));
    public void Glow(float x, float y, float r, Color inner, Color outer) => G.CircleGradient(P(x, y), r * R, T(inner), T(outer));

    /// <summary>A ring or an arc; angles in degrees, clockwise from the right as seen on screen.</summary>
    public void Ring(float x, float y, float r0, float r1, Color c, float from = 0, float to = 360) =>
        G.Ring(P(x, y), r0 * R, r1 * R, T(c), from + _deg, to + _deg);

    public void Line(float x0, float y0, float x1, float y1, float w, Color c) => G.Line(P(x0, y0), P(x1, y1), w * R, T(c));

    /// <summary>A line with round ends.</summary>
    public void Stroke(float x0, float y0, float x1, float y1, float w, Color c)
    {
        Line(x0, y0, x1, y1, w, c);
        Disc(x0, y0, w / 2, c);
        Disc(x1, y1, w / 2, c);
    }

    public void Tri(float x0, float y0, float x1, float y1, float x2, float y2, Color c) => G.Triangle(P(x0, y0), P(x1, y1), P(x2, y2), T(c));

    /// <summary>A filled polygon that every point can see from its centroid (convex shapes and gentle zigzags).</summary>
    public void Poly(ReadOnlySpan<Vector2> pts, Color c)
    {
        if (pts.Length < 3) return;
        var m = Vector2.Zero;
        foreach (var p in pts) m += p;
        m /= pts.Length;
        var tc = T(c);
        var pm = P(m);
        for (int i = 0; i < pts.Length; i++)
            G.Triangle(pm, P(pts[i]), P(pts[(i + 1) % pts.Length]), tc);
    }

    /// <summary>The edges of a closed polygon.</summary>
    public void Outline(ReadOnlySpan<Vector2> pts, float w, Color c)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Line(a.X, a.Y, b.X, b.Y, w, c);
            Disc(a.X, a.Y, w / 2, c);
        }
    }

    public void Ellipse(float x, float y, float rx, float ry, Color c, float degrees = 0)
    {
        const int n = 28;
        var tc = T(c);
        float a = degrees * Mathf.Deg2Rad, ca = MathF.Cos(a), sa = MathF.Sin(a);
        var centre = P(x, y);
        var prev = P(x + rx * ca, y + rx * sa);
        for (int i = 1; i <= n; i++)
        {
            float t = i * MathF.Tau / n, ex = MathF.Cos(t) * rx, ey = MathF.Sin(t) * ry;
            var next = P(x + ex * ca - ey * sa, y + ex * sa + ey * ca);
            G.Triangle(centre, prev, next, tc);
            prev = next;
        }
    }

    /// <summary>A star of <paramref name="points"/> points, for sparkles and glints.</summary>
    public void Sparkle(float x, float y, float outer, float inner, int points, Color c, float degrees = -90)
    {
        Span<Vector2> pts = stackalloc Vector2[2 * points];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (degrees + i * 180f / points) * Mathf.Deg2Rad, rr = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        Poly(pts, c);
    }

    /// <summary>An arrow from <paramref name="from"/> to its tip, along a unit direction.</summary>
    public void Arrow(Vector2 dir, float from, float tip, float headLength, float headWidth, float shaftWidth, Color c)
    {
        var n = new Vector2(-dir.Y, dir.X);
        var baseC = dir * (tip - headLength);
        var s0 = dir * from;
        Line(s0.X, s0.Y, baseC.X + dir.X * 0.02f, baseC.Y + dir.Y * 0.02f, shaftWidth, c);
        Disc(s0.X, s0.Y, shaftWidth / 2, c);
        var t = dir * tip;
        var l = baseC + n * headWidth / 2;
        var r = baseC - n * headWidth / 2;
        Tri(t.X, t.Y, l.X, l.Y, r.X, r.Y, c);
    }

    /// <summary>Text centred on a point; size in units.</summary>
    public void Text(string s, float x, float y, float size, Color c)
    {
        float px = size * R;
        if (px < 1f) return;
        var m = G.MeasureText(s, px);
        G.Text(s, P(x, y) - m / 2, px, T(c));
    }

    /// <summary>Text with a hard outline, so it reads on any colour.</summary>
    public void OutlinedText(string s, float x, float y, float size, Color c, Color outline, float width)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            Text(s, x + MathF.Cos(a) * width, y + MathF.Sin(a) * width, size, outline);
        }
        Text(s, x, y, size, c);
    }
}

/// <summary>A picture painted by a method in the unit frame of a <see cref="Pen"/>.</summary>
public sealed class PaintedSprite : Sprite
{
    public delegate void Painter(in Pen pen);
    readonly Painter _paint;

    public PaintedSprite(string name, Vector2 size, Painter paint)
    {
        this.name = name;
        this.size = size;
        _paint = paint;
        cacheable = true;
    }

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float unit = Math.Min(r.width, r.height) / 2;
        if (unit < 0.5f || tint.a <= 0.001f) return;
        _paint(new Pen(g, r.center, unit, tint, rotation));
    }
}

/// <summary>Several sprites drawn in turn into the same rectangle, each scaled by its own share.</summary>
public sealed class LayeredSprite : Sprite
{
    readonly (Sprite sprite, float scale)[] _layers;

    public LayeredSprite(string name, Vector2 size, params (Sprite sprite, float scale)[] layers)
    {
        this.name = name;
        this.size = size;
        _layers = layers;
        cacheable = Array.TrueForAll(layers, l => l.sprite.cacheable);
    }

    public int LayerCount => _layers.Length;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        foreach (var (sprite, scale) in _layers)
        {
            var rect = scale == 1f ? r : RectF.FromCenter(r.center, new Vector2(r.width, r.height) * scale);
            sprite.Draw(g, rect, tint, rotation, fill);
        }
    }
}
