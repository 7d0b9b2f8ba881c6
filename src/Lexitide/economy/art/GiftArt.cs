/*
 * Paints the chest gift's pictures from simple shapes. Each public sprite pairs a name and size
 * with a painter method, which draws on the Pen it is handed and keeps no state. Coordinates
 * centre on 0 and y grows downwards. Shapes are laid from back to front, so the order of calls
 * decides what stays visible, and many outlines are a dark shape with a slightly smaller, lighter
 * one on top.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Boosters;
using Lexitide.Foundation;
using Lexitide.Platform.Engine;

namespace Lexitide.Economy.Art;

/// <summary>
/// The chest gift's pictures, painted in code: a driftwood chest bursting with light, and the
/// icons of what a chest can hold (gold coins, pincers, an extra letter, a shuffle, a rank star).
/// </summary>
public static class GiftArt
{
    static readonly Color Wood = Color.Hex("#C98A4B");
    static readonly Color WoodDark = Color.Hex("#7E4A22");
    static readonly Color WoodLight = Color.Hex("#E9B77A");
    static readonly Color Brass = Color.Hex("#F2C14E");
    static readonly Color BrassDark = Color.Hex("#A8741A");
    static readonly Color Light = Color.Hex("#FFF4C2");
    static readonly Color CoinEdge = Color.Hex("#C98212");
    static readonly Color Claw = Color.Hex("#F0563E");
    static readonly Color ClawDark = Color.Hex("#A8311F");
    static readonly Color Glass = Color.Hex("#D9F4FF");
    static readonly Color GlassRim = Color.Hex("#2577AE");

    /// <summary>
    /// Static fields are set in the order written, so the colours above have their values before a
    /// sprite or painter can use them.
    /// </summary>
    public static readonly Sprite Chest = new PaintedSprite("GiftChest", new Vector2(3.4f, 3f), PaintChest);
    public static readonly Sprite Coins = new PaintedSprite("GiftCoins", new Vector2(1.1f), PaintCoins);
    public static readonly Sprite Pincers = new PaintedSprite("GiftPincers", new Vector2(1.1f), PaintPincers);
    public static readonly Sprite ExtraLetter = new PaintedSprite("GiftExtraLetter", new Vector2(1.1f), PaintExtraLetter);
    public static readonly Sprite Shuffle = new PaintedSprite("GiftShuffle", new Vector2(1.1f), PaintShuffle);
    public static readonly Sprite RankStar = new PaintedSprite("GiftRank", new Vector2(1.1f), PaintRank);
    public static readonly Sprite Plate = new PaintedSprite("GiftPlate", new Vector2(1.5f), PaintPlate);

    /// <summary>
    /// Corners must follow the edge round, in either direction; a crossed order would fold the
    /// shape into a bow tie. The lid starts at its lower edge, the body at its upper one.
    /// </summary>
    static Vector2[] Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3) =>
        new[] { new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2), new Vector2(x3, y3) };

    static void PaintChest(in Pen p)
    {
        // Light spilling out of the open lid.
        p.Glow(0, -0.2f, 0.95f, Light.WithAlpha(0.95f), Light.WithAlpha(0));
        for (int i = 0; i < 9; i++)
        {
            // Nine rays fan from -160 to -20 degrees, 17.5 apart; with y downwards, these negative
            // angles point up out of the chest.
            float a = (-160 + i * 17.5f) * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A ray runs from (0, -0.1) to two corners 1.05 along d and 0.07 to either side: at i
            // = 4, d is (0, -1) and the corners are (0.07, -1.15) and (-0.07, -1.15).
            p.Tri(0, -0.1f, d.X * 1.05f - d.Y * 0.07f, -0.1f + d.Y * 1.05f + d.X * 0.07f,
                d.X * 1.05f + d.Y * 0.07f, -0.1f + d.Y * 1.05f - d.X * 0.07f, Light.WithAlpha(0.35f));
        }
        p.Ellipse(0, 0.86f, 0.95f, 0.12f, new Color(0.02f, 0.1f, 0.2f, 0.3f));
        // The lid, thrown back.
        p.Poly(Quad(-0.86f, -0.12f, 0.86f, -0.12f, 0.74f, -0.55f, -0.74f, -0.55f), WoodDark);
        p.Poly(Quad(-0.8f, -0.15f, 0.8f, -0.15f, 0.7f, -0.5f, -0.7f, -0.5f), Wood);
        p.Line(-0.7f, -0.36f, 0.7f, -0.36f, 0.035f, WoodDark);
        // Treasure heaped at the mouth.
        for (int i = 0; i < 7; i++)
        {
            // Odd coins sit 0.07 higher. The even ones reach down to -0.03, past the body's upper
            // edge at -0.06, so the body covers their foot and they seem to lie inside.
            float x = -0.6f + i * 0.2f, y = -0.1f - (i % 2) * 0.07f;
            p.Ellipse(x, y, 0.13f, 0.07f, CoinEdge);
            p.Ellipse(x, y - 0.015f, 0.11f, 0.055f, Brass);
        }
        p.Sparkle(-0.35f, -0.3f, 0.1f, 0.03f, 4, Color.white);
        p.Sparkle(0.42f, -0.24f, 0.07f, 0.02f, 4, Color.white);
        // The body with its planks, bands and lock.
        p.Poly(Quad(-0.92f, -0.06f, 0.92f, -0.06f, 0.86f, 0.8f, -0.86f, 0.8f), WoodDark);
        p.Poly(Quad(-0.86f, -0.02f, 0.86f, -0.02f, 0.81f, 0.74f, -0.81f, 0.74f), Wood);
        p.Poly(Quad(-0.84f, 0f, 0.84f, 0f, 0.84f, 0.08f, -0.84f, 0.08f), WoodLight);
        for (int i = 1; i < 3; i++) p.Line(-0.83f, i * 0.25f, 0.83f, i * 0.25f, 0.025f, WoodDark);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            p.Poly(Quad(x - 0.09f, -0.05f, x + 0.09f, -0.05f, x + 0.085f, 0.79f, x - 0.085f, 0.79f), BrassDark);
            p.Poly(Quad(x - 0.06f, -0.04f, x + 0.06f, -0.04f, x + 0.055f, 0.77f, x - 0.055f, 0.77f), Brass);
        }
        p.Disc(0, 0.2f, 0.16f, BrassDark);
        p.Disc(0, 0.2f, 0.12f, Brass);
        p.Disc(0, 0.18f, 0.035f, WoodDark);
        p.Line(0, 0.19f, 0, 0.27f, 0.03f, WoodDark);
    }

    /// <summary>
    /// Draws a coin lying flat, as an ellipse 0.42 times as high as wide. The darker one, moved
    /// down by 0.12 r, shows below it as the coin's thickness: about 0.05 for r = 0.42.
    /// </summary>
    static void Coin(in Pen p, float x, float y, float r)
    {
        p.Ellipse(x, y + r * 0.12f, r, r * 0.42f, CoinEdge);
        p.Ellipse(x, y, r, r * 0.42f, Brass);
        p.Ellipse(x, y, r * 0.68f, r * 0.26f, Color.Hex("#FFE27A"));
    }

    static void PaintCoins(in Pen p)
    {
        p.Glow(0, 0, 0.95f, Light.WithAlpha(0.5f), Light.WithAlpha(0));
        for (int i = 0; i < 4; i++) Coin(p, -0.3f, 0.55f - i * 0.17f, 0.42f);
        for (int i = 0; i < 3; i++) Coin(p, 0.35f, 0.6f - i * 0.17f, 0.38f);
        // One coin standing, face on.
        p.Disc(0.05f, -0.25f, 0.5f, CoinEdge);
        p.Disc(0.05f, -0.27f, 0.45f, Brass);
        p.Ring(0.05f, -0.27f, 0.33f, 0.37f, CoinEdge);
        p.Sparkle(0.05f, -0.27f, 0.24f, 0.1f, 5, Color.Hex("#FFF1A8"));
        p.Sparkle(-0.35f, -0.62f, 0.1f, 0.03f, 4, Color.white);
    }

    static void PaintPincers(in Pen p)
    {
        p.Glow(0, 0, 0.95f, Color.Hex("#FFD9CC").WithAlpha(0.6f), Color.Hex("#FFD9CC").WithAlpha(0));
        // A crab's claw: the arm, the fixed finger and the moving one, slightly open.
        p.Stroke(0.55f, 0.7f, 0.1f, 0.2f, 0.26f, ClawDark);
        p.Stroke(0.55f, 0.7f, 0.1f, 0.2f, 0.18f, Claw);
        // In each pair the light ellipse has the angle of its dark one and radii 0.04 to 0.05
        // smaller; turn both together or the outline becomes uneven. The fingers lie at -70 and
        // -115 degrees, 45 apart.
        p.Ellipse(-0.05f, 0.02f, 0.38f, 0.3f, ClawDark, -40);
        p.Ellipse(-0.05f, 0.0f, 0.33f, 0.25f, Claw, -40);
        p.Ellipse(-0.42f, -0.5f, 0.38f, 0.12f, ClawDark, -70);
        p.Ellipse(-0.42f, -0.5f, 0.33f, 0.08f, Claw, -70);
        p.Ellipse(-0.05f, -0.55f, 0.34f, 0.11f, ClawDark, -115);
        p.Ellipse(-0.05f, -0.55f, 0.29f, 0.07f, Claw, -115);
        p.Disc(-0.12f, -0.08f, 0.07f, Color.Hex("#FFB3A3"));
        p.Sparkle(0.45f, -0.55f, 0.12f, 0.04f, 4, Color.white);
    }

    static void PaintExtraLetter(in Pen p)
    {
        p.Disc(0, 0.06f, 0.86f, new Color(0.02f, 0.1f, 0.2f, 0.2f));
        p.Glow(0, 0, 0.82f, Glass, GlassRim);
        p.Ring(0, 0, 0.74f, 0.82f, GlassRim.WithAlpha(0.8f));
        p.Glow(-0.28f, -0.34f, 0.28f, new Color(1, 1, 1, 0.85f), new Color(1, 1, 1, 0));
        p.OutlinedText("A", -0.05f, 0.02f, 0.95f, Theme.LetterText, Color.white, 0.04f);
        p.Disc(0.55f, -0.5f, 0.26f, Theme.Kelp);
        // The plus is two strokes 0.26 long, both centred on the disc at (0.55, -0.5), so disc and
        // strokes have to move together.
        p.Line(0.42f, -0.5f, 0.68f, -0.5f, 0.09f, Color.white);
        p.Line(0.55f, -0.63f, 0.55f, -0.37f, 0.09f, Color.white);
    }

    static void PaintShuffle(in Pen p)
    {
        p.Disc(0, 0, 0.86f, Theme.SeaDeep);
        p.Glow(0, 0, 0.8f, Theme.SeaTop, Theme.SeaDeep);
        // Two arrows chasing each other round.
        p.Ring(0, 0, 0.42f, 0.58f, Theme.Foam, 200, 330);
        p.Ring(0, 0, 0.42f, 0.58f, Theme.Foam, 20, 150);
        // Both angles are where the arcs above end, so a change to an arc's end must be repeated
        // here.
        foreach (float deg in new[] { 330f, 150f })
        {
            float a = deg * Mathf.Deg2Rad;
            // 0.5 is the middle of the band from 0.42 to 0.58. t points along the ring towards
            // growing angles, n outwards: at 330 degrees c is (0.433, -0.25) and the tip about
            // (0.583, 0.01).
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
            var t = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tip = c + t * 0.3f;
            var l = c + n * 0.2f;
            var r = c - n * 0.2f;
            p.Tri(tip.X, tip.Y, l.X, l.Y, r.X, r.Y, Theme.Foam);
        }
        p.Disc(-0.12f, 0.05f, 0.14f, Theme.BubbleBody);
        p.Disc(0.14f, -0.08f, 0.11f, Theme.BubbleBody);
    }

    static void PaintRank(in Pen p)
    {
        p.Glow(0, 0, 0.95f, Light.WithAlpha(0.8f), Light.WithAlpha(0));
        p.Sparkle(0, 0.04f, 0.86f, 0.38f, 5, CoinEdge);
        p.Sparkle(0, 0.04f, 0.72f, 0.31f, 5, Brass);
        p.Sparkle(-0.1f, -0.08f, 0.26f, 0.1f, 4, Color.Hex("#FFF6C8"));
    }

    static void PaintPlate(in Pen p)
    {
        p.Disc(0, 0.05f, 0.95f, new Color(0.02f, 0.1f, 0.2f, 0.25f));
        p.Glow(0, 0, 0.92f, Theme.PanelTop, Theme.PanelBottom);
        // Covers the glow's edge at 0.92. The shadow disc reaches down to 1, past the ring's 0.94,
        // and so shows as a crescent below.
        p.Ring(0, 0, 0.86f, 0.94f, Theme.Foam);
    }
}
