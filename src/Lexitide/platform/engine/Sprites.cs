using System.Numerics;
using Lexitide.Map.Art;

namespace Lexitide.Platform.Engine;

/// <summary>A flat or radially shaded disc, optionally ringed.</summary>
public sealed class CircleSprite : Sprite
{
    public Color fillColor = Color.white;
    public Color? edgeColor;
    public Color? ringColor;
    /// <summary>Ring thickness as a share of the radius.</summary>
    public float ringWidth = 0.08f;


    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float radius = Math.Min(r.width, r.height) / 2;
        if (edgeColor is { } edge) g.CircleGradient(r.center, radius, fillColor * tint, edge * tint);
        else g.Circle(r.center, radius, fillColor * tint);
        if (ringColor is { } ring) g.Ring(r.center, radius * (1 - ringWidth), radius, ring * tint);
    }
}

/// <summary>A rounded rectangle with an optional vertical gradient and outline; fill cuts it from the left.</summary>
public sealed class PanelSprite : Sprite
{
    public Color top = Color.white;
    public Color bottom = Color.white;
    public Color? outline;
    public float outlineWidth = 3f; // canvas pixels
    /// <summary>Corner radius as a share of the shorter side (0.5 gives a pill).</summary>
    public float roundness = 0.2f;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        if (fill < 1f) r = r with { width = r.width * fill };
        if (r.width <= 0.5f) return;
        float radius = Math.Min(r.width, r.height) * roundness;
        if (top == bottom) g.Rect(r, top * tint, radius, rotation);
        else g.RectGradient(r, top * tint, bottom * tint, radius);
        if (outline is { } o) g.RectOutline(r, o * tint, outlineWidth, radius);
    }
}

/// <summary>
/// The glossy ball of a letter: a shaded body, a soft rim and a highlight near the top left,
/// so that it reads as a bubble floating in water.
/// </summary>
public sealed class BubbleSprite : Sprite
{
    public Color body = Color.Hex("#7FD3F7");
    public Color rim = Color.Hex("#2A7FB8");

    public BubbleSprite() => cacheable = true;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        float rad = Math.Min(r.width, r.height) / 2;
        g.Circle(c + new Vector2(0, rad * 0.08f), rad, new Color(0, 0, 0, 0.18f * tint.a));
        g.CircleGradient(c, rad, Color.Lerp(body, Color.white, 0.35f) * tint, rim * tint);
        g.Ring(c, rad * 0.9f, rad, rim.WithAlpha(0.8f) * tint);
        g.CircleGradient(c + new Vector2(-rad * 0.32f, -rad * 0.38f), rad * 0.34f,
            new Color(1, 1, 1, 0.85f) * tint, new Color(1, 1, 1, 0) * tint);
        g.Circle(c + new Vector2(rad * 0.42f, rad * 0.4f), rad * 0.07f, new Color(1, 1, 1, 0.45f) * tint);
    }
}

/// <summary>A star with five points, for star markers and rewards.</summary>
public sealed class StarSprite : Sprite
{
    public Color fillColor = Color.Hex("#FFD34D");
    public Color edge = Color.Hex("#C98A12");

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        float outer = Math.Min(r.width, r.height) / 2, inner = outer * 0.45f;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90 + i * 36 + rotation) * Mathf.Deg2Rad;
            float rr = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        for (int i = 0; i < 10; i++)
        {
            g.Triangle(c, pts[(i + 1) % 10], pts[i], edge * tint);
        }
        for (int i = 0; i < 10; i++)
        {
            var a = c + (pts[i] - c) * 0.82f;
            var b = c + (pts[(i + 1) % 10] - c) * 0.82f;
            g.Triangle(c, b, a, fillColor * tint);
        }
    }
}

/// <summary>Sprites built once and shared.</summary>
public static class SpriteLibrary
{
    static readonly Dictionary<string, Sprite> Sprites = new();

    public static void Register(string name, Sprite sprite)
    {
        sprite.name = name;
        Sprites[name] = sprite;
    }

    public static Sprite? Get(string name) => Sprites.TryGetValue(name, out var s) ? s : null;
}
