/*
 * Draws the glows and button glyphs of word entry as vector shapes, scaled to the rectangle passed
 * to each draw call. The glows take their colour straight from the tint, while the glyphs multiply
 * theme colours by it. Rotation and fill are ignored throughout, so setting them on a renderer
 * changes nothing here. Later shapes cover earlier ones, so the order of the calls matters.
 */
using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Entry;

/// <summary>A soft disc fading to nothing at its edge.</summary>
public sealed class GlowDiscSprite : Sprite
{
    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill) =>
        g.CircleGradient(r.center, Math.Min(r.width, r.height) / 2, tint, tint.WithAlpha(0));
}

/// <summary>A pill-shaped glow: bright in the middle, fading outwards, tinted by its renderer.</summary>
public sealed class GlowPanelSprite : Sprite
{
    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        // A nearly transparent tint would add nothing visible, so the four layers are skipped.
        if (tint.a <= 0.01f) return;
        for (int i = 0; i < 4; i++)
        {
            float k = i / 4f;
            // Each layer is inset by 0.12 of the height at the sides and 0.09 at top and bottom;
            // the last (i = 3) keeps 0.46 of the height and loses 0.72 of a height in width, so
            // the rectangle must be wider than that.
            var rr = new RectF(r.x + r.height * 0.12f * i, r.y + r.height * 0.09f * i, r.width - r.height * 0.24f * i, r.height - r.height * 0.18f * i);
            // The layers overlap, so their alphas build up towards the middle.
            g.Rect(rr, tint.WithAlpha(tint.a * (0.16f + 0.1f * k)), Math.Min(rr.width, rr.height) / 2);
        }
    }
}

/// <summary>A tick for the confirm button.</summary>
public sealed class CheckGlyph : Sprite
{
    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        float h = Math.Min(r.width, r.height) / 2, w = h * 0.3f;
        var a = c + new Vector2(-0.62f * h, 0.02f * h);
        var b = c + new Vector2(-0.15f * h, 0.5f * h);
        var e = c + new Vector2(0.7f * h, -0.5f * h);
        var ink = Theme.Ink.WithAlpha(0.35f) * tint;
        var off = new Vector2(0, w * 0.35f);
        // The shadow goes first, shifted down by 0.35 of the stroke, so the tick covers it.
        g.Line(a + off, b + off, w, ink);
        g.Line(b + off, e + off, w, ink);
        var col = Theme.Foam * tint;
        g.Line(a, b, w, col);
        g.Line(b, e, w, col);
        // Discs as wide as the stroke round the two ends and fill the corner.
        g.Circle(a, w / 2, col);
        g.Circle(b, w / 2, col);
        g.Circle(e, w / 2, col);
    }
}

/// <summary>The delete key: a tag pointing left with a small cross; <see cref="all"/> draws two of them for delete-all.</summary>
public sealed class BackspaceGlyph : Sprite
{
    public bool all;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float h = Math.Min(r.width, r.height) / 2;
        if (all)
        {
            // The rear tag is fainter and drawn first, so the front one overlaps it.
            Tag(g, r.center + new Vector2(0.2f * h, -0.18f * h), h * 0.78f, (Theme.Foam * tint).WithAlpha(0.55f * tint.a));
            Tag(g, r.center + new Vector2(-0.1f * h, 0.14f * h), h * 0.78f, Theme.Foam * tint);
        }
        else Tag(g, r.center, h, Theme.Foam * tint);
    }

    static void Tag(IGraphicsBackend g, Vector2 c, float h, Color col)
    {
        float w = h * 0.14f;
        var p0 = c + new Vector2(-0.95f * h, 0);
        var p1 = c + new Vector2(-0.4f * h, -0.55f * h);
        var p2 = c + new Vector2(0.85f * h, -0.55f * h);
        var p3 = c + new Vector2(0.85f * h, 0.55f * h);
        var p4 = c + new Vector2(-0.4f * h, 0.55f * h);
        g.Line(p0, p1, w, col); g.Line(p1, p2, w, col); g.Line(p2, p3, w, col); g.Line(p3, p4, w, col); g.Line(p4, p0, w, col);
        // The cross sits right of c because the tag's body, without its point, runs from -0.4h to
        // 0.85h.
        var x = c + new Vector2(0.2f * h, 0);
        float d = 0.24f * h;
        g.Line(x + new Vector2(-d, -d), x + new Vector2(d, d), w, col);
        g.Line(x + new Vector2(-d, d), x + new Vector2(d, -d), w, col);
    }
}
