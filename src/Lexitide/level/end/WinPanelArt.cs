using System.Globalization;
using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.End;

/// <summary>
/// A rank's medal: a two-coloured ribbon above a metal disc with a raised rim, a star on its face
/// and the rank's number on the star. Each rank has its own metal, so the player sees a new medal
/// whenever a new rank begins.
/// </summary>
public sealed class RankMedalSprite : Sprite
{
    public Color metal = Theme.Gold;
    public Color rim = Theme.SandDark;
    public Color ribbonLeft = Theme.Coral;
    public Color ribbonRight = Theme.SeaTop;
    /// <summary>The rank's number, 1 for the first; 0 shows the star alone.</summary>
    public int number;

    public RankMedalSprite() => cacheable = true;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float s = Math.Min(r.width, r.height);
        var c = r.center;
        float top = c.Y - s / 2;
        float radius = s * 0.33f;
        // Canvas y grows downwards: the disc hangs in the lower part, the ribbon rises above it in a V.
        var disc = c + new Vector2(0, s * 0.17f);
        var knot = disc + new Vector2(0, -radius * 0.5f);
        Strip(g, new Vector2(c.X - s * 0.46f, top), new Vector2(c.X - s * 0.14f, top), knot + new Vector2(s * 0.12f, 0), knot + new Vector2(-s * 0.16f, 0), ribbonLeft * tint);
        Strip(g, new Vector2(c.X + s * 0.14f, top), new Vector2(c.X + s * 0.46f, top), knot + new Vector2(s * 0.16f, 0), knot + new Vector2(-s * 0.12f, 0), ribbonRight * tint);
        // The fold where the two halves cross, a shade darker.
        g.Triangle(knot + new Vector2(-s * 0.12f, 0), knot + new Vector2(0, -s * 0.16f), knot + new Vector2(s * 0.12f, 0), Color.Lerp(ribbonRight, Theme.Ink, 0.3f) * tint);

        g.Circle(disc, radius, rim * tint);
        g.Circle(disc, radius * 0.86f, metal * tint);
        g.Ring(disc, radius * 0.7f, radius * 0.76f, Color.Lerp(metal, rim, 0.5f) * tint);
        // A soft light on the upper left, as on the game's other glossy pictures.
        g.Circle(disc + new Vector2(-radius * 0.35f, -radius * 0.38f), radius * 0.2f, Color.white.WithAlpha(0.45f) * tint);

        Star(g, disc, radius * 0.62f, Color.Lerp(metal, Color.white, 0.55f) * tint, rim * tint);
        if (number > 0)
        {
            var text = number.ToString(CultureInfo.InvariantCulture);
            float size = radius * (text.Length > 1 ? 0.5f : 0.6f);
            var m = g.MeasureText(text, size);
            g.Text(text, disc - m / 2, size, Theme.Ink * tint);
        }
    }

    static void Strip(IGraphicsBackend g, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        g.Triangle(a, c, b, colour);
        g.Triangle(a, d, c, colour);
    }

    static void Star(IGraphicsBackend g, Vector2 c, float outer, Color face, Color edge)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90 + i * 36) * Mathf.Deg2Rad;
            float rr = i % 2 == 0 ? outer : outer * 0.47f;
            pts[i] = c + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        for (int i = 0; i < 10; i++) g.Triangle(c, pts[(i + 1) % 10], pts[i], edge);
        for (int i = 0; i < 10; i++) g.Triangle(c, c + (pts[(i + 1) % 10] - c) * 0.82f, c + (pts[i] - c) * 0.82f, face);
    }
}

/// <summary>
/// The player's own picture while no social account gives one: a round frame with a smiling diver
/// of the sea, head and shoulders.
/// </summary>
public sealed class AvatarSprite : Sprite
{
    public Color frame = Theme.SandDark;
    public Color water = Theme.BubbleBody;
    public Color skin = Color.Hex("#F2C49B");
    public Color hair = Color.Hex("#6B3F24");
    public Color suit = Theme.Coral;

    public AvatarSprite() => cacheable = true;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float radius = Math.Min(r.width, r.height) / 2;
        var c = r.center;
        g.Circle(c, radius, frame * tint);
        float inner = radius * 0.88f;
        g.Circle(c, inner, water * tint);

        // Shoulders: a disc low in the frame, cut to the frame's inside.
        var body = c + new Vector2(0, radius * 0.86f);
        float bodyRadius = radius * 0.62f;
        const int Steps = 28;
        Span<Vector2> edge = stackalloc Vector2[Steps];
        for (int i = 0; i < Steps; i++)
        {
            float a = i * MathF.Tau / Steps;
            var p = body + new Vector2(MathF.Cos(a), MathF.Sin(a)) * bodyRadius;
            var d = p - c;
            float len = d.Length();
            edge[i] = len > inner * 0.98f ? c + d / len * inner * 0.98f : p;
        }
        var suitColour = suit * tint;
        for (int i = 0; i < Steps; i++) g.Triangle(body, edge[(i + 1) % Steps], edge[i], suitColour);

        var head = c + new Vector2(0, -radius * 0.12f);
        float headRadius = radius * 0.36f;
        g.Circle(head + new Vector2(0, -headRadius * 0.12f), headRadius * 1.06f, hair * tint);
        g.Circle(head + new Vector2(0, headRadius * 0.1f), headRadius * 0.92f, skin * tint);
        var eye = new Vector2(headRadius * 0.36f, headRadius * 0.02f);
        g.Circle(head + new Vector2(-eye.X, eye.Y), headRadius * 0.12f, Theme.Ink * tint);
        g.Circle(head + eye, headRadius * 0.12f, Theme.Ink * tint);
        var cheek = Color.Hex("#F29CC0").WithAlpha(0.7f) * tint;
        g.Circle(head + new Vector2(-headRadius * 0.56f, headRadius * 0.3f), headRadius * 0.13f, cheek);
        g.Circle(head + new Vector2(headRadius * 0.56f, headRadius * 0.3f), headRadius * 0.13f, cheek);
        // The smile: the lower half of a ring (angles run clockwise from the right on the canvas).
        g.Ring(head + new Vector2(0, headRadius * 0.28f), headRadius * 0.3f, headRadius * 0.42f, Theme.CoralDark * tint, 20, 160);
    }
}
