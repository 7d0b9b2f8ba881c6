/*
 * Draws a set of sprites and synthesises short sounds from numbers in the code. Each sprite field
 * hands a static painter method to a PaintedSprite, and the painter draws on the pen it is given.
 * Later shapes cover earlier ones, so a painter works from back to front, often laying a dark
 * shape first and a slightly smaller pale one over it, which leaves a dark outline. Pts packs
 * polygon corners, and Face gives the three animals the same features. The sounds are built on
 * first read and kept in a static field, so later reads return the same clip.
 */
using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters.Hints;

/// <summary>
/// The hints' pictures and sounds, made in code: a glass bottle with a rolled message, the
/// octopus, blowfish and jellyfish of the three tiers, a video badge, the golden ring of the idle
/// suggestion, and soft chimes. In the pen's frame y grows downwards.
/// </summary>
public static class HintsArt
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so the colours stand above the
    /// sprites: a painter run as early as the sprite's constructor would still find them set.
    /// </summary>
    static readonly Color GlassBody = Color.Hex("#9FE3D6");
    static readonly Color GlassDark = Color.Hex("#3E9C8F");
    static readonly Color GlassShine = Color.Hex("#F4FFFC");
    static readonly Color Cork = Color.Hex("#C8925A");
    static readonly Color CorkDark = Color.Hex("#8A5A2E");
    static readonly Color Paper = Color.Hex("#FBEBC4");
    static readonly Color PaperDark = Color.Hex("#D9B77C");
    static readonly Color Ribbon = Color.Hex("#E4523B");
    static readonly Color OctoBody = Color.Hex("#F07C9B");
    static readonly Color OctoDark = Color.Hex("#B9476A");
    static readonly Color FishBody = Color.Hex("#FFC94A");
    static readonly Color FishDark = Color.Hex("#D8902A");
    static readonly Color JellyBody = Color.Hex("#B99CFF");
    static readonly Color JellyDark = Color.Hex("#7A5BD6");
    static readonly Color Eye = Color.Hex("#1D2B3A");
    static readonly Color Cheek = Color.Hex("#FF8C8C");
    static readonly Color Gold = Color.Hex("#FFD54A");
    static readonly Color GoldDeep = Color.Hex("#E59B12");

    public static readonly Sprite Bottle = new PaintedSprite("HintBottle", new Vector2(1.4f), PaintBottle);
    public static readonly Sprite Octopus = new PaintedSprite("HintOctopus", new Vector2(1.3f), PaintOctopus);
    public static readonly Sprite Blowfish = new PaintedSprite("HintBlowfish", new Vector2(1.3f), PaintBlowfish);
    public static readonly Sprite Jellyfish = new PaintedSprite("HintJellyfish", new Vector2(1.3f), PaintJellyfish);
    public static readonly Sprite VideoBadge = new PaintedSprite("HintVideo", new Vector2(0.6f), PaintVideo);
    public static readonly Sprite GoldenRing = new PaintedSprite("HintRing", new Vector2(1.2f), PaintRing);

    /// <summary>
    /// Reads the numbers as x, y pairs, so eight numbers give four corners, kept in the order
    /// given. The halved length rounds down: an odd last number is dropped, and no numbers give an
    /// empty array.
    /// </summary>
    static Vector2[] Pts(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return v;
    }

    /// <summary>
    /// Draws eyes, cheeks and mouth around (x, y), the midpoint between the eyes. Spread is the
    /// distance from there to each eye, and size is an eye's radius, which scales everything but
    /// the sideways placing. With spread 0.18 and size 0.11 the eyes sit 0.18 to each side and the
    /// cheeks 0.306 out and 0.165 down.
    /// </summary>
    static void Face(in Pen p, float x, float y, float spread, float size)
    {
        p.Disc(x - spread, y, size, Color.white);
        p.Disc(x + spread, y, size, Color.white);
        // Pupils and glints shift to the right in both eyes rather than mirroring, so the two eyes
        // look the same way. The pupil's offset and radius together stay below one eye radius,
        // which keeps it inside the white.
        p.Disc(x - spread + size * 0.2f, y + size * 0.1f, size * 0.6f, Eye);
        p.Disc(x + spread + size * 0.2f, y + size * 0.1f, size * 0.6f, Eye);
        p.Disc(x - spread + size * 0.38f, y - size * 0.22f, size * 0.2f, Color.white);
        p.Disc(x + spread + size * 0.38f, y - size * 0.22f, size * 0.2f, Color.white);
        p.Ellipse(x - spread * 1.7f, y + size * 1.5f, size * 0.6f, size * 0.35f, Cheek.WithAlpha(0.7f));
        p.Ellipse(x + spread * 1.7f, y + size * 1.5f, size * 0.6f, size * 0.35f, Cheek.WithAlpha(0.7f));
        // With y growing downwards, the arc from 20 to 160 degrees is the lower part of the ring,
        // hence a smile.
        p.Ring(x, y + size * 1.2f, size * 0.45f, size * 0.65f, Eye, 20, 160);
    }

    static void PaintBottle(in Pen pen)
    {
        // The bottle is laid out along the x axis and tilted as a whole by the sub-pen, so its
        // parts need no angles of their own.
        var p = pen.Sub(0, 0, 1, -28);
        p.Glow(0, 0, 1f, Gold.WithAlpha(0.35f), Gold.WithAlpha(0));
        // The glass: a round belly and a neck to the right, with a dark rim under the pale body.
        p.Ellipse(-0.12f, 0, 0.66f, 0.46f, GlassDark);
        p.Poly(Pts(0.3f, -0.22f, 0.72f, -0.15f, 0.72f, 0.15f, 0.3f, 0.22f), GlassDark);
        p.Ellipse(-0.12f, 0, 0.6f, 0.4f, GlassBody.WithAlpha(0.85f));
        p.Poly(Pts(0.3f, -0.16f, 0.7f, -0.1f, 0.7f, 0.1f, 0.3f, 0.16f), GlassBody.WithAlpha(0.85f));
        // The rolled message inside, tied with a red ribbon.
        p.Poly(Pts(-0.55f, -0.2f, 0.22f, -0.2f, 0.22f, 0.18f, -0.55f, 0.18f), PaperDark);
        p.Poly(Pts(-0.52f, -0.17f, 0.19f, -0.17f, 0.19f, 0.14f, -0.52f, 0.14f), Paper);
        p.Ellipse(-0.54f, -0.01f, 0.06f, 0.19f, PaperDark);
        p.Ellipse(0.21f, -0.01f, 0.06f, 0.19f, Paper);
        p.Ring(0.21f, -0.01f, 0.02f, 0.045f, PaperDark);
        // Three lines of writing, each 0.08 lower and 0.08 shorter than the last: they end at x
        // -0.04, -0.12 and -0.2. The ribbon comes after them and crosses the longer ones.
        for (int i = 0; i < 3; i++) p.Line(-0.44f, -0.08f + i * 0.08f, -0.04f - i * 0.08f, -0.08f + i * 0.08f, 0.018f, PaperDark);
        p.Poly(Pts(-0.14f, -0.19f, -0.06f, -0.19f, -0.06f, 0.16f, -0.14f, 0.16f), Ribbon);
        p.Tri(-0.1f, 0.14f, -0.2f, 0.3f, -0.1f, 0.26f, Ribbon);
        p.Tri(-0.1f, 0.14f, 0f, 0.3f, -0.1f, 0.26f, Ribbon);
        // The cork and the glints on the glass.
        p.Poly(Pts(0.68f, -0.13f, 0.88f, -0.11f, 0.88f, 0.11f, 0.68f, 0.13f), CorkDark);
        p.Poly(Pts(0.7f, -0.1f, 0.86f, -0.09f, 0.86f, 0.09f, 0.7f, 0.1f), Cork);
        p.Stroke(-0.5f, -0.27f, -0.05f, -0.35f, 0.06f, GlassShine.WithAlpha(0.9f));
        p.Disc(0.45f, -0.09f, 0.03f, GlassShine);
        // These use the outer pen, so the sparkles do not tilt with the bottle.
        pen.Sparkle(-0.62f, -0.55f, 0.14f, 0.04f, 4, Color.white);
        pen.Sparkle(0.6f, 0.5f, 0.1f, 0.03f, 4, Color.white);
    }

    static void PaintOctopus(in Pen p)
    {
        for (int i = 0; i < 6; i++)
        {
            // Arms are spaced evenly from -0.55 to 0.55 and bend by turns left and right. The even
            // count makes the set symmetrical: the first knee is at -0.67, the last at 0.67. An
            // odd count would lose that.
            float x = -0.55f + i * 0.22f;
            float bend = (i % 2 == 0 ? -1 : 1) * 0.12f;
            // The arm leaves the body at 0.7 of its x, goes out to a knee and curls back past x:
            // the first runs from -0.385 through -0.67 to -0.49. Its top is hidden by the head
            // painted after the loop.
            p.Stroke(x * 0.7f, 0.15f, x + bend, 0.55f, 0.17f, OctoDark);
            p.Stroke(x + bend, 0.55f, x - bend * 0.5f, 0.78f, 0.13f, OctoDark);
            p.Stroke(x * 0.7f, 0.15f, x + bend, 0.55f, 0.12f, OctoBody);
            p.Stroke(x + bend, 0.55f, x - bend * 0.5f, 0.78f, 0.09f, OctoBody);
            p.Disc(x + bend * 0.6f, 0.5f, 0.025f, Color.white.WithAlpha(0.7f));
        }
        p.Ellipse(0, -0.15f, 0.6f, 0.55f, OctoDark);
        p.Ellipse(0, -0.17f, 0.55f, 0.5f, OctoBody);
        p.Ellipse(-0.2f, -0.45f, 0.16f, 0.1f, Color.white.WithAlpha(0.45f), -20);
        Face(p, 0, -0.1f, 0.18f, 0.11f);
    }

    static void PaintBlowfish(in Pen p)
    {
        p.Tri(0.55f, 0, 0.9f, -0.3f, 0.9f, 0.3f, FishDark);
        p.Tri(0.58f, 0, 0.85f, -0.22f, 0.85f, 0.22f, FishBody);
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.PI * 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The spike's base is 0.5 out, widened by 0.08 to each side along the perpendicular
            // (-Y, X), and its tip is 0.7 out. For i = 0 the corners are (0.5, 0.08), (0.5, -0.08)
            // and (0.7, 0). The body disc of radius 0.58 then covers the base and leaves 0.12
            // showing.
            p.Tri(d.X * 0.5f - d.Y * 0.08f, d.Y * 0.5f + d.X * 0.08f, d.X * 0.5f + d.Y * 0.08f, d.Y * 0.5f - d.X * 0.08f,
                d.X * 0.7f, d.Y * 0.7f, FishDark);
        }
        p.Disc(0, 0, 0.58f, FishDark);
        p.Disc(0, 0, 0.53f, FishBody);
        p.Ellipse(0, 0.28f, 0.38f, 0.2f, Color.Hex("#FFF1C4"));
        p.Ellipse(-0.2f, -0.3f, 0.16f, 0.09f, Color.white.WithAlpha(0.5f), -25);
        p.Ellipse(0.35f, 0.05f, 0.12f, 0.2f, FishDark, 20);
        // The face sits left of centre, away from the tail on the right.
        Face(p, -0.08f, -0.08f, 0.2f, 0.12f);
    }

    static void PaintJellyfish(in Pen p)
    {
        for (int i = 0; i < 5; i++)
        {
            float x = -0.36f + i * 0.18f;
            float w = i % 2 == 0 ? 0.08f : -0.08f;
            p.Stroke(x, 0.1f, x + w, 0.45f, 0.07f, JellyDark.WithAlpha(0.85f));
            p.Stroke(x + w, 0.45f, x - w, 0.8f, 0.05f, JellyDark.WithAlpha(0.7f));
        }
        // The glow lies over the tentacles but under the bell, so it tints them without washing
        // out the body.
        p.Glow(0, -0.15f, 0.8f, JellyBody.WithAlpha(0.45f), JellyBody.WithAlpha(0));
        p.Ellipse(0, -0.1f, 0.6f, 0.52f, JellyDark);
        p.Ellipse(0, -0.12f, 0.55f, 0.47f, JellyBody);
        p.Poly(Pts(-0.62f, 0.02f, 0.62f, 0.02f, 0.62f, 0.2f, -0.62f, 0.2f), JellyDark);
        // Centres run from -0.52 to 0.52 in steps of 0.208, just under the 0.22 diameter, so the
        // scallops overlap slightly along the band's lower edge.
        for (int i = 0; i < 6; i++) p.Disc(-0.52f + i * 0.208f, 0.2f, 0.11f, JellyDark);
        p.Ellipse(-0.2f, -0.38f, 0.17f, 0.1f, Color.white.WithAlpha(0.55f), -20);
        p.Disc(0.28f, -0.4f, 0.05f, Color.white.WithAlpha(0.55f));
        // Comes after the dark band, because the mouth and cheeks reach below the band's top at
        // 0.02 and would be covered by it.
        Face(p, 0, -0.12f, 0.18f, 0.1f);
    }

    static void PaintVideo(in Pen p)
    {
        p.Disc(0, 0, 0.95f, Color.Hex("#1D2B3A"));
        p.Disc(0, 0, 0.82f, Color.Hex("#3AC0E8"));
        p.Tri(-0.28f, -0.42f, -0.28f, 0.42f, 0.46f, 0, Color.white);
    }

    static void PaintRing(in Pen p)
    {
        p.Glow(0, 0, 1f, Gold.WithAlpha(0.5f), Gold.WithAlpha(0));
        // The deep gold ring is 0.03 wider on both edges than the bright one over it, which gives
        // an inner and an outer outline.
        p.Ring(0, 0, 0.74f, 0.9f, GoldDeep);
        p.Ring(0, 0, 0.77f, 0.87f, Gold);
        p.Sparkle(0.62f, -0.62f, 0.26f, 0.06f, 4, Color.white);
        p.Sparkle(-0.66f, 0.58f, 0.16f, 0.04f, 4, Color.white);
    }

    // ---- sounds ----

    static AudioClip? _slideIn, _glint, _write;

    /// <summary>A soft rising glass chime for the bottle drifting in.</summary>
    public static AudioClip SlideIn => _slideIn ??= new AudioClip("hintSlideIn", Synth.Mix(
        Synth.Arpeggio(0.09f, 0.18f, 659.25f, 880f, 1174.66f),
        Synth.Noise(0.25f, 0.015f, 5, 10f)));

    /// <summary>A single bell-like note for a lit letter of the idle suggestion (pitched up per letter).</summary>
    public static AudioClip Glint => _glint ??= new AudioClip("hintGlint", Synth.Mix(
        Synth.Tone(0.6f, 1046.5f, 1046.5f, Synth.Sine, 0.12f, 0.004f, 6f),
        Synth.Tone(0.6f, 2093f, 2093f, Synth.Sine, 0.04f, 0.004f, 9f)));

    /// <summary>A light tick of glass for each letter of a bought word.</summary>
    public static AudioClip Write => _write ??= new AudioClip("hintWrite", Synth.Mix(
        Synth.Tone(0.25f, 1318.5f, 1318.5f, Synth.Sine, 0.14f, 0.003f, 12f),
        Synth.Tone(0.25f, 1975.5f, 1975.5f, Synth.Triangle, 0.04f, 0.003f, 16f)));
}
