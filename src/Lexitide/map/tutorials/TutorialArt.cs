using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine;

namespace Lexitide.Map.Tutorials;

/// <summary>The tutorial's pointing arrow, drawn in code.</summary>
public static class TutorialArt
{
    public const float ArrowSize = 0.9f;
    /// <summary>How far above its target the arrow's tip rests, and how far it bobs.</summary>
    public const float ArrowLift = 0.55f;
    public const float ArrowBob = 0.18f;
    public const float ArrowBobSeconds = 0.9f;

    /// <summary>A new arrow: its object stands on the target, the drawn arrow bobs above it pointing down.</summary>
    public static GameObject Arrow()
    {
        var g = new GameObject("TutorialArrow");
        var picture = SpriteRenderer.Create(g, "Picture", new TutorialArrowSprite(), new Vector2(0, ArrowLift + ArrowSize / 2), new Vector2(ArrowSize), "Tutorial", 12);
        picture.gameObject.AddComponent<Bob>();
        return g;
    }

    sealed class Bob : Component
    {
        float _t;
        Vector2 _rest;
        protected override void Start() => _rest = transform.localPosition;
        protected internal override void Update()
        {
            _t += Time.unscaledDeltaTime;
            float k = 0.5f - 0.5f * MathF.Cos(_t / ArrowBobSeconds * 2 * MathF.PI);
            transform.localPosition = _rest + new Vector2(0, k * ArrowBob);
        }
    }
}

/// <summary>A fat arrow pointing down, coral with a foam rim.</summary>
public sealed class TutorialArrowSprite : Sprite
{
    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        float w = r.width / 2, h = r.height / 2;
        void Shape(float grow, Color col)
        {
            g.Rect(new RectF(c.X - w * 0.28f - grow, c.Y - h - grow, w * 0.56f + 2 * grow, h * 1.05f + grow), col);
            g.Triangle(new Vector2(c.X - w - grow * 1.6f, c.Y - grow * 0.6f), new Vector2(c.X + w + grow * 1.6f, c.Y - grow * 0.6f), new Vector2(c.X, c.Y + h + grow * 1.8f), col);
        }
        Shape(0.16f * w, Theme.Foam * tint);
        Shape(0, Theme.Coral * tint);
    }
}

/// <summary>
/// A shade that is darkest at one end and clear at the other, drawn as bands of flat colour so
/// every device draws it alike.
/// </summary>
public sealed class ShadeSprite : Sprite
{
    public const int Bands = 24;
    public Color colour = Color.black;
    public float alpha = 0.7f;
    public bool darkAtTop = true;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float h = r.height / Bands;
        for (int i = 0; i < Bands; i++)
        {
            // The darkness falls off faster than linearly, so the far end stays clear.
            float k = 1f - (i + 0.5f) / Bands;
            float a = alpha * MathF.Pow(k, 1.5f);
            // Bands meet on whole pixels: overlapping edges would show as dark lines.
            float from = darkAtTop ? r.y + i * h : r.yMax - (i + 1) * h;
            float y0 = MathF.Round(from), y1 = MathF.Round(from + h);
            if (y1 > y0) g.Rect(new RectF(r.x, y0, r.width, y1 - y0), (colour * tint).WithAlpha(a * tint.a), 0, 0);
        }
    }
}
