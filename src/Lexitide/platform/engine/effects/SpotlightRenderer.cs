using System.Numerics;

namespace Lexitide.Platform.Engine.Effects;

/// <summary>
/// Dims the whole canvas except a circle of light that fades softly into the dimming: the
/// tutorial's way of pointing at one cell. <see cref="Renderer.color"/> is the dimming colour
/// (alpha is how dark); the light sits at <see cref="lightPosition"/> or, when none is set, at
/// the object's position, in world units of the object's space.
/// </summary>
public sealed class SpotlightRenderer : Renderer
{
    public Vector2? lightPosition;
    /// <summary>Radius of the fully lit circle, world units.</summary>
    public float radius = 1f;
    /// <summary>Width of the soft edge outside the lit circle, world units.</summary>
    public float softness = 0.3f;
    /// <summary>Rings drawn across the soft edge.</summary>
    public int edgeSteps = 12;

    public SpotlightRenderer()
    {
        color = new Color(0, 0, 0, 0.7f);
        sortingLayerName = "Tutorial";
    }

    public Vector2 LightCenter => lightPosition ?? transform.position;

    /// <summary>How dark a world point is, 0 (lit) to 1 (the full dimming colour).</summary>
    public float DimAt(Vector2 world)
    {
        float d = Vector2.Distance(world, LightCenter) - Math.Max(0, radius);
        if (d <= 0) return 0;
        if (softness <= 0 || d >= softness) return 1;
        return Mathf.SmoothStep(0, 1, d / softness);
    }

    protected internal override void Draw(IGraphicsBackend g, ViewTransform view)
    {
        var dim = color.WithAlpha(color.a * GroupAlpha());
        var c = view.ToCanvas(LightCenter);
        float r = Math.Max(0, radius) * view.PixelsPerUnit;
        float soft = Math.Max(0, softness) * view.PixelsPerUnit;

        float far = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(Canvas.Width, 0), new(0, Canvas.Height), new(Canvas.Width, Canvas.Height) };
        foreach (var k in corners) far = Math.Max(far, Vector2.Distance(c, k));
        // The outer edge of a ring is a polygon inside its circle; reach past the farthest corner anyway.
        far = far * 1.01f + 4f;

        int steps = soft > 0.5f ? Math.Max(1, edgeSteps) : 0;
        for (int i = 0; i < steps; i++)
        {
            float inner = r + soft * i / steps, outer = r + soft * (i + 1) / steps;
            if (inner >= far) return;
            float share = Mathf.SmoothStep(0, 1, (i + 0.5f) / steps);
            g.Ring(c, inner, Math.Min(outer, far), dim.WithAlpha(dim.a * share));
        }
        if (r + soft < far) g.Ring(c, r + soft, far, dim);
    }

    /// <summary>The whole canvas, in world units of the object's space.</summary>
    public override RectF bounds
    {
        get
        {
            var view = InScreenSpace ? ViewTransform.Screen : ViewTransform.For(Camera.main);
            var bottomLeft = view.ToWorld(new Vector2(0, Canvas.Height));
            return new RectF(bottomLeft.X, bottomLeft.Y, Canvas.Width / view.PixelsPerUnit, Canvas.Height / view.PixelsPerUnit);
        }
    }
}
