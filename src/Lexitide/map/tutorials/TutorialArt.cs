using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Platform;

namespace Lexitide.Map;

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
        var picture = SpriteRenderer.Create(g, "Picture", new DownArrowSprite(), new Vector2(0, ArrowLift + ArrowSize / 2), new Vector2(ArrowSize), "Tutorial", 4);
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
public sealed class DownArrowSprite : Sprite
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
