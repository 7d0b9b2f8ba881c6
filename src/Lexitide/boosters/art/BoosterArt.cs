using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters.Art;

/// <summary>
/// The boosters' pictures and sounds, made in code: the bar's glass buttons with their lock,
/// plus sign and count badge, the red crab in parts that its clips move, the pinch's spark and
/// aim, the picker's socket and ball, and the soft sounds of a refusal and a shuffle.
/// </summary>
public static class BoosterArt
{
    public static readonly Color Shell = Color.Hex("#F0563E");
    public static readonly Color ShellDark = Color.Hex("#A8311F");
    public static readonly Color ShellLight = Color.Hex("#FF9A7E");
    static readonly Color Steel = Color.Hex("#8FA3B5");
    static readonly Color SteelDark = Color.Hex("#4E6275");

    /// <summary>The round glass face of a bar button.</summary>
    public static readonly Sprite ButtonFace = new PaintedSprite("BoosterButton", new Vector2(1f), (in Pen p) =>
    {
        p.Disc(0, 0.1f, 0.98f, new Color(0.02f, 0.1f, 0.2f, 0.3f));
        p.Glow(0, 0, 0.96f, Color.Hex("#E9F7FD"), Color.Hex("#3C9BD0"));
        p.Ring(0, 0, 0.86f, 0.97f, Theme.Foam);
        p.Ring(0, 0, 0.8f, 0.86f, Color.Hex("#2C86C2").WithAlpha(0.6f));
        p.Glow(-0.32f, -0.4f, 0.32f, new Color(1, 1, 1, 0.8f), new Color(1, 1, 1, 0));
    });

    /// <summary>The face of a locked button: dull glass and a padlock.</summary>
    public static readonly Sprite LockedFace = new PaintedSprite("BoosterLocked", new Vector2(1f), (in Pen p) =>
    {
        p.Disc(0, 0.1f, 0.98f, new Color(0.02f, 0.1f, 0.2f, 0.3f));
        p.Glow(0, 0, 0.96f, Color.Hex("#C9D6E0"), Color.Hex("#6F8497"));
        p.Ring(0, 0, 0.86f, 0.97f, Color.Hex("#DDE6EE"));
        // The shackle, then the body with its keyhole.
        p.Ring(0, -0.12f, 0.2f, 0.32f, SteelDark, 180, 360);
        p.Line(-0.26f, -0.12f, -0.26f, 0.05f, 0.12f, SteelDark);
        p.Line(0.26f, -0.12f, 0.26f, 0.05f, 0.12f, SteelDark);
        p.Line(-0.4f, 0.28f, 0.4f, 0.28f, 0.5f, SteelDark);
        p.Line(-0.35f, 0.28f, 0.35f, 0.28f, 0.42f, Steel);
        p.Disc(0, 0.22f, 0.08f, SteelDark);
        p.Line(0, 0.22f, 0, 0.38f, 0.06f, SteelDark);
        p.Glow(-0.32f, -0.4f, 0.28f, new Color(1, 1, 1, 0.6f), new Color(1, 1, 1, 0));
    });

    /// <summary>The green buy badge with a white plus.</summary>
    public static readonly Sprite PlusBadge = new PaintedSprite("BoosterPlus", new Vector2(1f), (in Pen p) =>
    {
        p.Disc(0, 0.08f, 0.95f, new Color(0.02f, 0.1f, 0.2f, 0.3f));
        p.Glow(0, 0, 0.92f, Color.Hex("#7BE0B5"), Theme.Kelp);
        p.Ring(0, 0, 0.8f, 0.94f, Theme.Foam);
        p.Line(-0.45f, 0, 0.45f, 0, 0.22f, Color.white);
        p.Line(0, -0.45f, 0, 0.45f, 0.22f, Color.white);
    });

    /// <summary>The coral badge under a count.</summary>
    public static readonly Sprite CountBadge = new PaintedSprite("BoosterCount", new Vector2(1f), (in Pen p) =>
    {
        p.Disc(0, 0.08f, 0.95f, new Color(0.02f, 0.1f, 0.2f, 0.3f));
        p.Glow(0, 0, 0.92f, Color.Hex("#FF9A7E"), Theme.CoralDark);
        p.Ring(0, 0, 0.8f, 0.94f, Theme.Foam);
    });

    /// <summary>The badge of a picker slot: green, the plus or the count drawn over it.</summary>
    public static readonly Sprite SlotBadge = new PaintedSprite("BoosterSlotBadge", new Vector2(1f), (in Pen p) =>
    {
        p.Glow(0, 0, 0.92f, Color.Hex("#7BE0B5"), Theme.Kelp);
        p.Ring(0, 0, 0.78f, 0.94f, Theme.Foam);
    });

    /// <summary>A white plus alone, tinted see-through when the slot's letter is owned.</summary>
    public static readonly Sprite Plus = new PaintedSprite("BoosterPlusSign", new Vector2(1f), (in Pen p) =>
    {
        p.Line(-0.5f, 0, 0.5f, 0, 0.26f, Color.white);
        p.Line(0, -0.5f, 0, 0.5f, 0.26f, Color.white);
    });

    /// <summary>The empty place of a picker slot, so a faded letter still reads.</summary>
    public static readonly Sprite Socket = new PaintedSprite("BoosterSocket", new Vector2(1f), (in Pen p) =>
    {
        p.Disc(0, 0, 0.9f, Color.Hex("#2C86C2").WithAlpha(0.55f));
        p.Ring(0, 0, 0.82f, 0.9f, Color.Hex("#0B3E6E").WithAlpha(0.5f));
        p.Glow(0, 0.3f, 0.6f, Color.Hex("#0B3E6E").WithAlpha(0.25f), Color.Hex("#0B3E6E").WithAlpha(0));
    });

    /// <summary>The glow of the armed pincers around their button.</summary>
    public static readonly Sprite ArmedGlow = new PaintedSprite("BoosterArmed", new Vector2(1f), (in Pen p) =>
    {
        p.Glow(0, 0, 1f, Theme.Gold.WithAlpha(0.85f), Theme.Gold.WithAlpha(0));
        p.Ring(0, 0, 0.78f, 0.86f, Color.Hex("#FFF1A8"));
    });

    /// <summary>The aim the crab puts on a letter: a target of two rings and four ticks.</summary>
    public static readonly Sprite Aim = new PaintedSprite("CrabAim", new Vector2(1f), (in Pen p) =>
    {
        p.Ring(0, 0, 0.82f, 0.95f, Theme.Coral);
        p.Ring(0, 0, 0.38f, 0.46f, Theme.Coral.WithAlpha(0.8f));
        p.Line(-1f, 0, -0.6f, 0, 0.1f, Theme.Coral);
        p.Line(1f, 0, 0.6f, 0, 0.1f, Theme.Coral);
        p.Line(0, -1f, 0, -0.6f, 0.1f, Theme.Coral);
        p.Line(0, 1f, 0, 0.6f, 0.1f, Theme.Coral);
    });

    /// <summary>The pinch's spark.</summary>
    public static readonly Sprite Spark = new PaintedSprite("CrabSpark", new Vector2(1f), (in Pen p) =>
    {
        p.Glow(0, 0, 0.9f, Color.Hex("#FFF6C8").WithAlpha(0.9f), Theme.Gold.WithAlpha(0));
        p.Sparkle(0, 0, 0.95f, 0.22f, 8, Color.white);
        p.Sparkle(0, 0, 0.6f, 0.15f, 8, Theme.Gold, -67.5f);
    });

    public static readonly Sprite Bubble = new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim };

    // ---- the crab, in parts ----

    /// <summary>Body, legs and the eye stalks; the eyes and claws are parts of their own.</summary>
    public static readonly Sprite CrabBody = new PaintedSprite("CrabBody", new Vector2(1.2f, 1.2f), (in Pen p) =>
    {
        // Three legs a side, bent down to the sand.
        for (int i = 0; i < 3; i++)
        {
            float y = 0.05f + i * 0.16f;
            p.Stroke(-0.55f, y, -0.85f, y + 0.18f, 0.1f, ShellDark);
            p.Stroke(-0.85f, y + 0.18f, -0.92f, y + 0.42f, 0.09f, ShellDark);
            p.Stroke(0.55f, y, 0.85f, y + 0.18f, 0.1f, ShellDark);
            p.Stroke(0.85f, y + 0.18f, 0.92f, y + 0.42f, 0.09f, ShellDark);
        }
        p.Stroke(-0.22f, -0.2f, -0.3f, -0.58f, 0.08f, ShellDark);
        p.Stroke(0.22f, -0.2f, 0.3f, -0.58f, 0.08f, ShellDark);
        p.Ellipse(0, 0.14f, 0.7f, 0.5f, ShellDark);
        p.Ellipse(0, 0.1f, 0.65f, 0.45f, Shell);
        p.Ellipse(-0.12f, -0.06f, 0.4f, 0.22f, ShellLight.WithAlpha(0.7f), -8);
        p.Disc(-0.32f, 0.25f, 0.07f, ShellLight);
        p.Disc(0.36f, 0.2f, 0.05f, ShellLight);
        // A smile.
        p.Ring(0, 0.12f, 0.16f, 0.22f, ShellDark, 20, 160);
    });

    /// <summary>One eye on its stalk tip; a blink squeezes it.</summary>
    public static readonly Sprite CrabEye = new PaintedSprite("CrabEye", new Vector2(0.3f), (in Pen p) =>
    {
        p.Disc(0, 0, 0.95f, ShellDark);
        p.Disc(0, 0, 0.82f, Color.white);
        p.Disc(0.12f, 0.1f, 0.45f, Theme.Ink);
        p.Disc(-0.05f, -0.1f, 0.16f, Color.white);
    });

    /// <summary>The upper (moving) finger of a claw, pointing right; its pivot is the knuckle at the left.</summary>
    public static readonly Sprite ClawUpper = new PaintedSprite("ClawUpper", new Vector2(0.6f), (in Pen p) =>
    {
        p.Ellipse(0.1f, -0.2f, 0.85f, 0.42f, ShellDark, -12);
        p.Ellipse(0.1f, -0.22f, 0.78f, 0.35f, Shell, -12);
        p.Ellipse(-0.1f, -0.34f, 0.4f, 0.12f, ShellLight.WithAlpha(0.8f), -12);
    });

    public static readonly Sprite ClawLower = new PaintedSprite("ClawLower", new Vector2(0.6f), (in Pen p) =>
    {
        p.Ellipse(0.1f, 0.2f, 0.8f, 0.34f, ShellDark, 10);
        p.Ellipse(0.1f, 0.2f, 0.73f, 0.27f, Shell, 10);
    });

    /// <summary>The arm that holds a claw to the body.</summary>
    public static readonly Sprite ClawArm = new PaintedSprite("ClawArm", new Vector2(0.5f), (in Pen p) =>
    {
        p.Disc(0, 0, 0.9f, ShellDark);
        p.Disc(0, 0, 0.78f, Shell);
        p.Disc(-0.2f, -0.25f, 0.25f, ShellLight.WithAlpha(0.7f));
    });

    // ---- sounds ----

    static AudioClip? _error, _shuffle, _snip, _buy;

    /// <summary>A soft, low double click: the pincers will not take that letter.</summary>
    public static AudioClip ErrorClick => _error ??= new AudioClip("boosterError", Peak(Synth.Mix(
        Synth.Tone(0.07f, 320f, 260f, Synth.Triangle, 0.25f, 0.002f, 40f),
        Delay(Synth.Tone(0.08f, 250f, 200f, Synth.Triangle, 0.22f, 0.002f, 35f), 0.09f)), 0.3f));

    /// <summary>A long whoosh of water swirling, for the shuffle.</summary>
    public static AudioClip ShuffleWhoosh => _shuffle ??= new AudioClip("boosterShuffle", Peak(Synth.Mix(
        Swell(Synth.Noise(1.1f, 0.2f, 13, 0f)),
        Synth.Tone(1.1f, 180f, 520f, Synth.Sine, 0.05f, 0.3f, 1.5f)), 0.35f));

    /// <summary>The crab's snip: a bright click with a bubble blip.</summary>
    public static AudioClip Snip => _snip ??= new AudioClip("boosterSnip", Peak(Synth.Mix(
        Synth.Tone(0.04f, 2400f, 1600f, Synth.Square, 0.12f, 0.001f, 80f),
        Delay(Synth.Tone(0.12f, 700f, 1200f, Synth.Sine, 0.25f, 0.002f, 25f), 0.03f)), 0.4f));

    /// <summary>Coins and a small chime for a purchase.</summary>
    public static AudioClip Buy => _buy ??= new AudioClip("boosterBuy", Peak(Synth.Mix(
        Synth.Arpeggio(0.05f, 0.2f, 1318.51f, 1567.98f, 2093f),
        Synth.Tone(0.3f, 2637f, 2637f, Synth.Sine, 0.06f, 0.003f, 10f)), 0.4f));

    static float[] Delay(float[] s, float seconds)
    {
        int n = (int)(seconds * AudioClip.SampleRate);
        var r = new float[s.Length + n];
        Array.Copy(s, 0, r, n, s.Length);
        return r;
    }

    // Noise that rises and falls, as water moving past.
    static float[] Swell(float[] s)
    {
        var r = new float[s.Length];
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)Math.Max(1, s.Length - 1);
            lp += (s[i] - lp) * 0.08f;
            r[i] = lp * MathF.Sin(k * MathF.PI) * 3f;
        }
        return r;
    }

    static float[] Peak(float[] s, float peak)
    {
        float m = s.Length == 0 ? 0 : s.Max(MathF.Abs);
        if (m > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
        int fade = Math.Min(s.Length, AudioClip.SampleRate / 100);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return s;
    }
}
