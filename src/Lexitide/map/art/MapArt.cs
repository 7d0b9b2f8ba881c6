/*
 * Draws the map's pictures from code through a pen whose y grows downwards, so a negative y is up
 * and later shapes cover earlier ones. Island, Icon and RankMedal create a sprite on first request
 * and keep it in a static dictionary, so callers asking for the same key share one object.
 * Pictures without variants are static fields, and the blinking creatures come as open and closed
 * pairs made by one paint method with a flag. The two support desk glyphs derive from Sprite and
 * draw straight on the graphics backend, sized from the rectangle they are given.
 */
using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Level;
using Lexitide.Level.End;
using Lexitide.Map.Tutorials;
using Lexitide.Platform.Engine;

namespace Lexitide.Map.Art;

/// <summary>
/// The map's pictures, painted in code: the islands of the voyage, the level fizzets with their
/// game-mode icons, the player's flag, the closed chests, the clouds over a locked rank, the
/// rank medals and the sea creatures that blink at the player.
/// </summary>
public static class MapArt
{
    /// <summary>
    /// Static fields are set in textual order, so these shared colours stand above the sprites
    /// whose painters read them.
    /// </summary>
    static readonly Color Shadow = new(0.02f, 0.12f, 0.25f, 0.35f);
    static readonly Color Wood = Color.Hex("#B8763D");
    static readonly Color WoodDark = Color.Hex("#6E3F1A");
    static readonly Color Brass = Color.Hex("#F2C14E");
    static readonly Color BrassDark = Color.Hex("#A8741A");

    /// <summary>An upright rectangle in the pen's units (the map's pictures are never turned).</summary>
    static void Rect(this in Pen p, float x, float y, float w, float h, Color c, float radius = 0)
    {
        // x and y name the upper left corner, not the centre: x -0.45 with width 0.9 spans -0.45
        // to 0.45. The corner radius is in the same units as the width.
        var a = p.P(x, y);
        p.G.Rect(new RectF(a.X, a.Y, w * p.R, h * p.R), p.T(c), radius * p.R);
    }

    // ---- islands ----

    /// <summary>One kind of island on the voyage: its ground, its shore and what grows on it.</summary>
    public enum IslandKind { Beach, Reef, Lagoon, Kelp, Wreck, Glacier, Volcano, Harbour }

    /// <summary>
    /// Holds one sprite per kind for the life of the program; changing a returned sprite changes it
    /// for everyone who asked for that kind.
    /// </summary>
    static readonly Dictionary<IslandKind, Sprite> Islands = new();

    public static Sprite Island(IslandKind kind)
    {
        // The painter captures kind, so the stored sprite goes on painting the island it was made
        // for.
        if (!Islands.TryGetValue(kind, out var s))
            Islands[kind] = s = new PaintedSprite("Island" + kind, new Vector2(4.2f, 2.6f), (in Pen p) => PaintIsland(p, kind));
        return s;
    }

    /// <summary>
    /// Beach has no arm of its own and takes the last one, as would a newly added kind. The top
    /// colour goes to what stands on Reef, Kelp, Glacier, Volcano and Harbour.
    /// </summary>
    static (Color ground, Color shore, Color top) IslandColours(IslandKind k) => k switch
    {
        IslandKind.Reef => (Color.Hex("#F39A8B"), Color.Hex("#FFD7C9"), Color.Hex("#E8677A")),
        IslandKind.Lagoon => (Color.Hex("#F6D58E"), Color.Hex("#FFF1C8"), Color.Hex("#5CC98A")),
        IslandKind.Kelp => (Color.Hex("#6FBF73"), Color.Hex("#C9E8A8"), Color.Hex("#2E8B57")),
        IslandKind.Wreck => (Color.Hex("#C9B07A"), Color.Hex("#EAD9A8"), Color.Hex("#8A6A3A")),
        IslandKind.Glacier => (Color.Hex("#D8F0FF"), Color.Hex("#FFFFFF"), Color.Hex("#9FD3F2")),
        IslandKind.Volcano => (Color.Hex("#6B5B5B"), Color.Hex("#C9A27A"), Color.Hex("#3E3333")),
        IslandKind.Harbour => (Color.Hex("#E3C58C"), Color.Hex("#FFF0CC"), Color.Hex("#C46A4B")),
        _ => (Color.Hex("#F6D58E"), Color.Hex("#FFF3CF"), Color.Hex("#4DB36B")),
    };

    /// <summary>
    /// Paints from back to front: water, shore, ground, a highlight, then what marks the kind. A
    /// kind without a case in the switch is left as bare land.
    /// </summary>
    static void PaintIsland(in Pen p, IslandKind kind)
    {
        var (ground, shore, top) = IslandColours(kind);
        // Shallow water around the island, then the shore and the land.
        p.Ellipse(0, 0.18f, 1.0f, 0.5f, new Color(0.6f, 0.95f, 1f, 0.35f));
        // Shore and ground shrink and also move up, which widens the bands at the near edge. The
        // lower edges lie at 0.68 for the water, 0.52 for the shore and 0.39 for the ground, while
        // the upper ones almost meet at -0.32, -0.28 and -0.27.
        p.Ellipse(0, 0.12f, 0.86f, 0.4f, shore);
        p.Ellipse(0, 0.06f, 0.74f, 0.33f, ground);
        p.Ellipse(-0.1f, -0.02f, 0.5f, 0.2f, Color.Lerp(ground, Color.white, 0.25f));
        switch (kind)
        {
            case IslandKind.Beach:
                Palm(p, -0.42f, -0.05f, 1f);
                Palm(p, 0.45f, 0.02f, 0.8f);
                break;
            case IslandKind.Reef:
                // Five corals stand from x -0.5 to 0.5, the odd ones 0.1 taller. For i = 1 the
                // stem starts at -0.25 and ends at (-0.3, -0.35).
                for (int i = 0; i < 5; i++)
                {
                    float x = -0.5f + i * 0.25f;
                    p.Stroke(x, 0.05f, x - 0.05f, -0.25f - (i % 2) * 0.1f, 0.05f, top);
                    // The side branch starts about where the leaning stem passes y -0.12; if the
                    // stem's lean changes, this start must follow or the branch comes loose.
                    p.Stroke(x - 0.03f, -0.12f, x + 0.08f, -0.22f, 0.04f, top);
                }
                break;
            case IslandKind.Lagoon:
                p.Ellipse(0.1f, 0.06f, 0.36f, 0.14f, Color.Hex("#6FE0E8"));
                p.Ellipse(0.05f, 0.04f, 0.2f, 0.07f, Color.Hex("#B9F4F7"));
                Palm(p, -0.5f, -0.02f, 0.85f);
                break;
            case IslandKind.Kelp:
                for (int i = 0; i < 6; i++)
                {
                    // Heights repeat as 0.35, 0.47, 0.59. For i = 2 the strand starts at x -0.1,
                    // bends at (-0.04, -0.295) and ends at (-0.12, -0.59); its two strokes must
                    // share that bend point to stay joined.
                    float x = -0.5f + i * 0.2f, h = 0.35f + (i % 3) * 0.12f;
                    p.Stroke(x, 0.06f, x + 0.06f, -h * 0.5f, 0.06f, top);
                    p.Stroke(x + 0.06f, -h * 0.5f, x - 0.02f, -h, 0.05f, top);
                }
                break;
            case IslandKind.Wreck:
                // The hull is painted twice, dark and then slightly smaller in lighter wood, so
                // the dark one remains as an edge. The mast comes after both and stands in front
                // of the hull.
                p.Poly(new[] { new Vector2(-0.45f, -0.02f), new Vector2(0.35f, -0.12f), new Vector2(0.25f, 0.08f), new Vector2(-0.38f, 0.12f) }, WoodDark);
                p.Poly(new[] { new Vector2(-0.42f, -0.05f), new Vector2(0.3f, -0.14f), new Vector2(0.22f, 0.02f), new Vector2(-0.36f, 0.06f) }, Wood);
                p.Stroke(-0.05f, -0.08f, 0.08f, -0.62f, 0.05f, WoodDark);
                p.Poly(new[] { new Vector2(0.08f, -0.6f), new Vector2(0.4f, -0.45f), new Vector2(0.06f, -0.3f) }, Color.Hex("#EFE6D2"));
                break;
            case IslandKind.Glacier:
                p.Poly(new[] { new Vector2(-0.5f, 0.05f), new Vector2(-0.2f, -0.55f), new Vector2(0.05f, -0.2f), new Vector2(0.25f, -0.62f), new Vector2(0.55f, 0.05f) }, top);
                // The snow caps reuse the two peak points of the ice outline, (-0.2, -0.55) and
                // (0.25, -0.62), and their lower corners follow its slopes. Move a peak in both
                // places, or the snow leaves the ice.
                p.Poly(new[] { new Vector2(-0.3f, -0.35f), new Vector2(-0.2f, -0.55f), new Vector2(-0.08f, -0.38f) }, Color.white);
                p.Poly(new[] { new Vector2(0.14f, -0.42f), new Vector2(0.25f, -0.62f), new Vector2(0.37f, -0.4f) }, Color.white);
                break;
            case IslandKind.Volcano:
                p.Poly(new[] { new Vector2(-0.55f, 0.08f), new Vector2(-0.12f, -0.6f), new Vector2(0.12f, -0.6f), new Vector2(0.55f, 0.08f) }, top);
                // The lava has a half width of 0.13 against 0.12 for the flat summit, so it covers
                // the summit's whole edge.
                p.Ellipse(0, -0.6f, 0.13f, 0.05f, Color.Hex("#FF6A2B"));
                p.Stroke(0.02f, -0.58f, 0.1f, -0.3f, 0.05f, Color.Hex("#FF8A3B"));
                // The outer colour is the inner one at alpha 0, so the glow fades out without
                // turning towards another hue.
                p.Glow(0, -0.72f, 0.22f, Color.Hex("#FFB46B").WithAlpha(0.55f), Color.Hex("#FFB46B").WithAlpha(0));
                break;
            case IslandKind.Harbour:
                p.Rect(-0.48f, -0.32f, 0.36f, 0.3f, Color.Hex("#F4EBDD"));
                // The roof reaches 0.04 past the wall on both sides, and its base at -0.3 lies
                // just below the wall's top at -0.32, which leaves no gap between them.
                p.Tri(-0.52f, -0.3f, -0.3f, -0.5f, -0.08f, -0.3f, top);
                p.Rect(0.06f, -0.52f, 0.14f, 0.5f, Color.Hex("#F4EBDD"));
                p.Rect(0.06f, -0.42f, 0.14f, 0.07f, top);
                // The light is centred on the tower: its left edge 0.06 plus half its width 0.07
                // gives 0.13.
                p.Glow(0.13f, -0.58f, 0.14f, Color.Hex("#FFF3A0"), Color.Hex("#FFF3A0").WithAlpha(0));
                p.Stroke(0.3f, 0.1f, 0.62f, 0.1f, 0.05f, WoodDark);
                break;
        }
    }

    /// <summary>
    /// x and y are the foot of the trunk. s scales the tree's own measures but not its place, so
    /// palms of different sizes can be set by their foot alone.
    /// </summary>
    static void Palm(in Pen p, float x, float y, float s)
    {
        p.Stroke(x, y, x + 0.06f * s, y - 0.45f * s, 0.05f * s, Color.Hex("#8A5A2B"));
        var c = Color.Hex("#3FAE5A");
        // The crown hangs on the trunk's upper end, so these two sums must match the end point of
        // the stroke above. Palm(p, 0.45, 0.02, 0.8) puts it at (0.498, -0.34).
        float tx = x + 0.06f * s, ty = y - 0.45f * s;
        p.Ellipse(tx - 0.13f * s, ty + 0.02f * s, 0.15f * s, 0.05f * s, c, -20);
        p.Ellipse(tx + 0.13f * s, ty + 0.02f * s, 0.15f * s, 0.05f * s, c, 20);
        p.Ellipse(tx, ty - 0.05f * s, 0.06f * s, 0.14f * s, Color.Hex("#52C46C"));
    }

    /// <summary>The red cross of an island whose treasure is still buried.</summary>
    public static readonly Sprite Cross = new PaintedSprite("IslandCross", new Vector2(0.7f), (in Pen p) =>
    {
        // Both dark bars come before both red ones; painted bar by bar, the second dark edge would
        // cut across the first red bar. Widths of 0.28 and 0.18 leave a dark rim of 0.05 along the
        // sides.
        p.Stroke(-0.6f, -0.6f, 0.6f, 0.6f, 0.28f, Color.Hex("#7A1E12"));
        p.Stroke(0.6f, -0.6f, -0.6f, 0.6f, 0.28f, Color.Hex("#7A1E12"));
        p.Stroke(-0.55f, -0.55f, 0.55f, 0.55f, 0.18f, Color.Hex("#E2432B"));
        p.Stroke(0.55f, -0.55f, -0.55f, 0.55f, 0.18f, Color.Hex("#E2432B"));
    });

    /// <summary>The hole left where the treasure was dug up.</summary>
    public static readonly Sprite Hole = new PaintedSprite("IslandHole", new Vector2(0.8f, 0.45f), (in Pen p) =>
    {
        p.Ellipse(0, 0.1f, 1.0f, 0.55f, Color.Hex("#C9A160"));
        p.Ellipse(0, 0.12f, 0.72f, 0.38f, Color.Hex("#5A3A1A"));
        p.Ellipse(0, 0.2f, 0.5f, 0.2f, Color.Hex("#2E1C0C"));
    });

    // ---- path and level buttons ----

    /// <summary>A dot of the dotted sea route between two levels.</summary>
    public static readonly Sprite PathDot = new CircleSprite { fillColor = new Color(1, 1, 1, 0.55f) };

    public static readonly Sprite FizzetShadow = new PaintedSprite("FizzetShadow", new Vector2(1.2f, 0.4f), (in Pen p) =>
        p.Ellipse(0, 0, 1f, 0.5f, Shadow));

    /// <summary>
    /// The state is part of the key just as it was passed: state 3 looks like state 0 but gets an
    /// entry and a sprite name of its own.
    /// </summary>
    static readonly Dictionary<(LevelType, int), Sprite> Icons = new();

    /// <summary>The icon of a game mode: 0 not yet won, 1 won, 2 a hard level.</summary>
    public static Sprite Icon(LevelType type, int state)
    {
        if (!Icons.TryGetValue((type, state), out var s))
            Icons[(type, state)] = s = new PaintedSprite("Icon" + type + state, new Vector2(0.6f), (in Pen p) => PaintIcon(p, type, state));
        return s;
    }

    /// <summary>
    /// The state decides the disc's colour and the type decides the figure on it. States other than
    /// 1 and 2 are painted as not yet won.
    /// </summary>
    static void PaintIcon(in Pen p, LevelType type, int state)
    {
        var disc = state switch { 1 => Color.Hex("#3FBF8F"), 2 => Color.Hex("#B8324A"), _ => Color.Hex("#1B6FA8") };
        p.Disc(0, 0, 1f, Theme.Foam);
        // The coloured disc is smaller than the foam one beneath it, which leaves a foam rim 0.16
        // wide.
        p.Disc(0, 0, 0.84f, disc);
        var c = Theme.Foam;
        switch (type)
        {
            case LevelType.Countdown:
                p.Ring(0, 0.05f, 0.42f, 0.55f, c);
                p.Stroke(0, 0.05f, 0, -0.3f, 0.12f, c);
                p.Stroke(0, 0.05f, 0.22f, 0.15f, 0.12f, c);
                break;
            case LevelType.Rescue:
                p.Ring(0, 0, 0.3f, 0.58f, c);
                // The coral bands use the same radii as the foam ring, so they recolour parts of
                // it; their start angles are 180 apart, which puts them opposite each other.
                p.Ring(0, 0, 0.3f, 0.58f, Theme.Coral, 20, 70);
                p.Ring(0, 0, 0.3f, 0.58f, Theme.Coral, 200, 250);
                break;
            case LevelType.Breaker:
                p.Disc(0, 0.05f, 0.5f, Color.Hex("#8A5A2B"));
                p.Disc(-0.15f, -0.1f, 0.08f, Color.Hex("#3E2510"));
                p.Disc(0.12f, -0.1f, 0.08f, Color.Hex("#3E2510"));
                break;
            case LevelType.Ink:
                p.Disc(0, 0.15f, 0.4f, Color.Hex("#2B1B4A"));
                // Disc and triangle join into a drop. At y 0 the disc is about 0.37 wide to either
                // side, more than the triangle's 0.34, so the triangle's base stays hidden inside
                // it.
                p.Tri(-0.34f, 0f, 0.34f, 0f, 0, -0.55f, Color.Hex("#2B1B4A"));
                p.Disc(-0.12f, 0.05f, 0.1f, Color.Hex("#8C7AC9"));
                break;
            case LevelType.Ice:
                p.Rect(-0.45f, -0.45f, 0.9f, 0.9f, Color.Hex("#CFF3FF"));
                p.Stroke(-0.3f, -0.1f, 0.0f, -0.3f, 0.1f, Color.white);
                break;
            case LevelType.Bottle:
                p.Rect(-0.22f, -0.2f, 0.44f, 0.7f, Color.Hex("#7FE0B0"));
                // The neck ends at -0.18, a little inside the body that begins at -0.2, so no seam
                // shows. The parts are centred by setting x to minus half their width.
                p.Rect(-0.1f, -0.5f, 0.2f, 0.32f, Color.Hex("#7FE0B0"));
                p.Rect(-0.12f, -0.62f, 0.24f, 0.12f, Color.Hex("#B8763D"));
                p.Rect(-0.12f, 0.0f, 0.24f, 0.24f, Color.Hex("#F4EBDD"));
                break;
            case LevelType.Collectibles:
                p.Poly(new[] { new Vector2(0, -0.55f), new Vector2(0.45f, -0.1f), new Vector2(0, 0.55f), new Vector2(-0.45f, -0.1f) }, Color.Hex("#FF8FC8"));
                p.Poly(new[] { new Vector2(0, -0.55f), new Vector2(0.2f, -0.1f), new Vector2(0, 0.3f), new Vector2(-0.2f, -0.1f) }, Color.Hex("#FFD1EA"));
                break;
            case LevelType.GoldenLetters:
                p.Disc(0, 0, 0.55f, Theme.Gold);
                p.OutlinedText("A", 0, 0.02f, 0.8f, Color.Hex("#8A5A12"), Theme.Foam, 0);
                break;
            default:
                // A type without a case of its own gets this gold sparkle, so a newly added
                // LevelType still has an icon.
                p.Sparkle(0, 0.04f, 0.6f, 0.26f, 5, Theme.Gold);
                break;
        }
        // The won mark is painted last so that it lies over both the figure and the disc.
        if (state == 1) p.Sparkle(0.55f, -0.55f, 0.3f, 0.12f, 4, Color.white);
    }

    /// <summary>The player's flag on its pole, planted on the level the player reached.</summary>
    public static readonly Sprite Arrow = new PaintedSprite("PlayerArrow", new Vector2(1.1f, 1.5f), (in Pen p) =>
    {
        // The unit is half the width: the pole stands from the foot of the picture up.
        p.Ellipse(0, 1.25f, 0.35f, 0.1f, Shadow);
        // The picture reaches about 1.36 units up and down (1.5 / 1.1), so the pole from 1.25 to
        // -1.2 and the knob above it stay inside.
        p.Stroke(-0.3f, 1.25f, -0.3f, -1.2f, 0.1f, WoodDark);
        p.Disc(-0.3f, -1.25f, 0.1f, Brass);
        // The pennant starts at x -0.26, just within the pole's right edge at -0.25, so it looks
        // fastened. The lighter pennant is smaller and leaves this dark one as its border.
        p.Poly(new[] { new Vector2(-0.26f, -1.15f), new Vector2(0.75f, -0.85f), new Vector2(-0.26f, -0.5f) }, Theme.CoralDark);
        p.Poly(new[] { new Vector2(-0.26f, -1.1f), new Vector2(0.62f, -0.84f), new Vector2(-0.26f, -0.58f) }, Theme.Coral);
        p.Sparkle(0.05f, -0.84f, 0.16f, 0.07f, 5, Theme.Foam);
    });

    /// <summary>A friend's marker: a smaller sea-coloured flag.</summary>
    public static readonly Sprite FriendArrow = new PaintedSprite("FriendArrow", new Vector2(0.8f, 1.1f), (in Pen p) =>
    {
        // Pole and pennant have the same coordinates as those of Arrow, and the smaller look comes
        // from the picture's size; a change of shape has to be made in both.
        p.Stroke(-0.3f, 1.25f, -0.3f, -1.2f, 0.1f, WoodDark);
        p.Poly(new[] { new Vector2(-0.26f, -1.1f), new Vector2(0.62f, -0.84f), new Vector2(-0.26f, -0.58f) }, Theme.Kelp);
    });

    /// <summary>The small closed chest beside a level whose chest waits.</summary>
    public static readonly Sprite ClosedChest = new PaintedSprite("ClosedChest", new Vector2(1f, 0.85f), (in Pen p) =>
    {
        p.Ellipse(0, 0.72f, 0.8f, 0.14f, Shadow);
        p.Rect(-0.78f, -0.1f, 1.56f, 0.78f, WoodDark, 0.08f);
        p.Rect(-0.72f, -0.05f, 1.44f, 0.68f, Wood, 0.06f);
        p.Poly(new[] { new Vector2(-0.8f, -0.05f), new Vector2(-0.7f, -0.5f), new Vector2(0.7f, -0.5f), new Vector2(0.8f, -0.05f) }, WoodDark);
        p.Poly(new[] { new Vector2(-0.74f, -0.09f), new Vector2(-0.65f, -0.45f), new Vector2(0.65f, -0.45f), new Vector2(0.74f, -0.09f) }, Color.Hex("#D08C4F"));
        // This band spans y -0.12 to 0 and hides the place where lid and box overlap. The straps
        // and the lock follow it so that they run over it.
        p.Rect(-0.8f, -0.12f, 1.6f, 0.12f, Brass);
        // The straps mirror each other, -0.5 to -0.38 and 0.38 to 0.5, and reach from the lid's
        // top at -0.5 to the box's bottom at 0.68.
        p.Rect(-0.5f, -0.5f, 0.12f, 1.18f, BrassDark);
        p.Rect(0.38f, -0.5f, 0.12f, 1.18f, BrassDark);
        p.Rect(-0.14f, -0.16f, 0.28f, 0.32f, Brass, 0.05f);
        p.Disc(0, 0.02f, 0.05f, WoodDark);
        p.Sparkle(0.58f, -0.52f, 0.16f, 0.05f, 4, Color.white);
    });

    /// <summary>The same chest thrown open, light pouring out.</summary>
    public static readonly Sprite OpenChest = new PaintedSprite("OpenChestSmall", new Vector2(1f, 0.85f), (in Pen p) =>
    {
        // The glow is painted first so that it shines from behind the chest. Picture size and box
        // match ClosedChest, so the box keeps its place when one picture replaces the other.
        p.Glow(0, -0.3f, 0.9f, Color.Hex("#FFF4C2").WithAlpha(0.9f), Color.Hex("#FFF4C2").WithAlpha(0));
        p.Rect(-0.78f, -0.1f, 1.56f, 0.78f, WoodDark, 0.08f);
        p.Rect(-0.72f, -0.05f, 1.44f, 0.68f, Wood, 0.06f);
        p.Poly(new[] { new Vector2(-0.8f, -0.1f), new Vector2(-0.7f, -0.75f), new Vector2(0.7f, -0.75f), new Vector2(0.8f, -0.1f) }, WoodDark);
        for (int i = 0; i < 5; i++) p.Disc(-0.5f + i * 0.25f, -0.12f, 0.12f, Brass);
    });

    /// <summary>
    /// A bank of rolling white clouds that hides the ranks still to come: solid above, puffs
    /// along its lower edge. The unit is half the height, so x runs from -2.5 to 2.5.
    /// </summary>
    public static readonly Sprite Clouds = new PaintedSprite("BlockingClouds", new Vector2(8f, 3.2f), (in Pen p) =>
    {
        var shade = Color.Hex("#C4D9E8");
        var body = Color.Hex("#F4FAFF");
        p.Rect(-2.5f, -1f, 5f, 1.05f, body);
        // All shades are painted before any body; in a single pass the shade of one puff would
        // fall on the white of the puff before it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < 14; i++)
            {
                // Sizes come from remainders, not from chance, so both passes and every repaint
                // agree. y repeats 0.05, 0.14, 0.23 while r repeats 0.3, 0.44, 0.37; i = 1 gives a
                // puff at (-2.16, 0.14) with radius 0.44. The step of 0.39 is below the smallest
                // diameter of 0.6, so neighbours overlap, and the last puff at 2.52 covers the
                // right end.
                float x = -2.55f + i * 0.39f, y = 0.05f + ((i * 7) % 3) * 0.09f, r = 0.3f + ((i * 5) % 3) * 0.07f;
                if (pass == 0) p.Disc(x + 0.04f, y + 0.09f, r, shade);
                else
                {
                    p.Disc(x, y, r, body);
                    p.Disc(x - r * 0.3f, y - r * 0.35f, r * 0.45f, Color.white);
                }
            }
        }
    });

    /// <summary>A padlock that stands on the clouds.</summary>
    public static readonly Sprite Padlock = new PaintedSprite("Padlock", new Vector2(0.9f), (in Pen p) =>
    {
        // Angles 180 to 360 give the upper half of the ring, as y grows downwards. Its centre lies
        // on the body's top edge, so the shackle's ends meet the body.
        p.Ring(0, -0.25f, 0.32f, 0.5f, BrassDark, 180, 360);
        p.Rect(-0.62f, -0.25f, 1.24f, 0.95f, BrassDark, 0.15f);
        p.Rect(-0.55f, -0.2f, 1.1f, 0.85f, Brass, 0.12f);
        p.Disc(0, 0.15f, 0.14f, WoodDark);
        p.Rect(-0.05f, 0.15f, 0.1f, 0.3f, WoodDark);
    });

    // ---- ranks ----

    static readonly Color[] MedalColours =
    {
        Color.Hex("#C98A4B"), Color.Hex("#B9C7D6"), Color.Hex("#F2C14E"), Color.Hex("#5CC9E8"),
        Color.Hex("#3FBF8F"), Color.Hex("#FF7A59"), Color.Hex("#9C7CF0"), Color.Hex("#FFD34D"),
    };

    /// <summary>
    /// Keyed by the index after clamping, so indices beyond the last colour share one medal instead
    /// of adding entries.
    /// </summary>
    static readonly Dictionary<int, Sprite> Medals = new();

    /// <summary>
    /// The medal of the rank at an index of the table: the win panel's medal, in the rank's own
    /// metal and with its number, so the map and the win panel show one picture per rank.
    /// </summary>
    public static Sprite RankMedal(int index)
    {
        // Must come before the lookup and the colour access. With eight colours the range is 0 to
        // 7: a ninth rank, index 8, gets the medal of index 7 with the number 8, and a negative
        // index gets the first medal.
        index = Math.Clamp(index, 0, MedalColours.Length - 1);
        if (!Medals.TryGetValue(index, out var s))
        {
            var metal = MedalColours[index];
            Medals[index] = s = new RankMedalSprite { metal = metal, rim = Color.Lerp(metal, Theme.Ink, 0.35f), number = index + 1 };
        }
        return s;
    }

    // ---- sea creatures ----

    /// <summary>A little turtle paddling by; the closed form shuts its eye.</summary>
    public static readonly Sprite Turtle = new PaintedSprite("Turtle", new Vector2(1.1f, 0.8f), (in Pen p) => PaintTurtle(p, false));
    /// <summary>
    /// Same size and same painter as Turtle, so swapping the two pictures changes nothing but the
    /// eye.
    /// </summary>
    public static readonly Sprite TurtleBlink = new PaintedSprite("TurtleBlink", new Vector2(1.1f, 0.8f), (in Pen p) => PaintTurtle(p, true));

    /// <summary>
    /// Flippers and head come before the shell, which covers the places where they join it. The eye
    /// comes last, as a line when closed and as a white disc with a pupil when open.
    /// </summary>
    static void PaintTurtle(in Pen p, bool closed)
    {
        var skin = Color.Hex("#7FD08A");
        p.Ellipse(-0.55f, 0.35f, 0.2f, 0.09f, skin, 30);
        p.Ellipse(0.4f, 0.38f, 0.2f, 0.09f, skin, -30);
        p.Ellipse(-0.55f, -0.3f, 0.2f, 0.09f, skin, -30);
        p.Ellipse(0.4f, -0.34f, 0.2f, 0.09f, skin, 30);
        p.Disc(0.72f, 0, 0.22f, skin);
        p.Ellipse(-0.05f, 0, 0.62f, 0.5f, Color.Hex("#2E7D4F"));
        p.Ellipse(-0.05f, 0, 0.5f, 0.4f, Color.Hex("#4FAE6A"));
        p.Disc(-0.05f, 0, 0.14f, Color.Hex("#2E7D4F"));
        p.Disc(-0.3f, -0.15f, 0.08f, Color.Hex("#2E7D4F"));
        p.Disc(0.2f, 0.16f, 0.08f, Color.Hex("#2E7D4F"));
        if (closed) p.Stroke(0.72f, -0.08f, 0.86f, -0.08f, 0.04f, Theme.Ink);
        else
        {
            p.Disc(0.8f, -0.08f, 0.07f, Color.white);
            p.Disc(0.82f, -0.08f, 0.04f, Theme.Ink);
        }
    }

    /// <summary>A round pufferfish with big eyes; the closed form blinks.</summary>
    public static readonly Sprite Puffer = new PaintedSprite("Puffer", new Vector2(0.9f), (in Pen p) => PaintPuffer(p, false));
    public static readonly Sprite PufferBlink = new PaintedSprite("PufferBlink", new Vector2(0.9f), (in Pen p) => PaintPuffer(p, true));

    static void PaintPuffer(in Pen p, bool closed)
    {
        var body = Color.Hex("#FFC94D");
        p.Tri(-0.6f, 0, -0.95f, -0.3f, -0.95f, 0.3f, Color.Hex("#F29B2E"));
        // Ten spines stand 36 degrees apart. Their bases lie at radius 0.55, inside the body of
        // 0.6 painted next, so only the tips at 0.7 stick out. For i = 0 the base runs from (0.55,
        // 0) to about (0.525, 0.163) and the tip is near (0.692, 0.105).
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            p.Tri(MathF.Cos(a) * 0.55f, MathF.Sin(a) * 0.55f, MathF.Cos(a + 0.15f) * 0.7f, MathF.Sin(a + 0.15f) * 0.7f,
                MathF.Cos(a + 0.3f) * 0.55f, MathF.Sin(a + 0.3f) * 0.55f, Color.Hex("#E0A030"));
        }
        p.Disc(0, 0, 0.6f, body);
        p.Ellipse(0, 0.25f, 0.4f, 0.22f, Color.Hex("#FFF0C0"));
        // Both eyes sit right of the centre because the fish faces right, with its tail on the
        // left. Their centres are 0.26 apart and the whites 0.24 wide, so they do not touch.
        foreach (var x in new[] { 0.12f, 0.38f })
        {
            if (closed) p.Stroke(x - 0.1f, -0.15f, x + 0.1f, -0.15f, 0.05f, Theme.Ink);
            else
            {
                p.Disc(x, -0.15f, 0.12f, Color.white);
                p.Disc(x + 0.03f, -0.15f, 0.06f, Theme.Ink);
            }
        }
        p.Ellipse(0.3f, 0.12f, 0.07f, 0.04f, Theme.CoralDark);
    }

    /// <summary>A glint of sun on the water.</summary>
    public static readonly Sprite Glint = new PaintedSprite("WaterGlint", new Vector2(0.7f, 0.12f), (in Pen p) =>
        p.Ellipse(0, 0, 1f, 0.17f, new Color(1, 1, 1, 0.85f)));

    /// <summary>Foam and little waves of open water, scattered over a parallax layer.</summary>
    public static readonly Sprite Ripple = new PaintedSprite("Ripple", new Vector2(0.9f, 0.3f), (in Pen p) =>
    {
        // The arc from 200 to 340 is centred on 270, straight up, so it shows as a wave crest
        // although the ring's centre lies below the middle.
        p.Ring(-0.4f, 0.5f, 0.36f, 0.48f, new Color(1, 1, 1, 0.45f), 200, 340);
        p.Ring(0.35f, 0.5f, 0.3f, 0.42f, new Color(1, 1, 1, 0.35f), 200, 340);
    });

    /// <summary>A gull gliding high over the map.</summary>
    public static readonly Sprite Gull = new PaintedSprite("Gull", new Vector2(0.7f, 0.3f), (in Pen p) =>
    {
        p.Stroke(-0.9f, -0.2f, -0.35f, -0.5f, 0.12f, Color.white);
        p.Stroke(-0.35f, -0.5f, 0f, 0f, 0.12f, Color.white);
        p.Stroke(0f, 0f, 0.35f, -0.5f, 0.12f, Color.white);
        p.Stroke(0.35f, -0.5f, 0.9f, -0.2f, 0.12f, Color.white);
    });

    // ---- support desk glyphs ----

    /// <summary>A speech bubble with three dots: the way to write to the support desk.</summary>
    public sealed class SpeechBubbleSprite : Sprite
    {
        /// <summary>
        /// All measures are shares of the rectangle's shorter side, so the bubble keeps its shape
        /// in a rectangle of any proportions. Rotation and fill have no effect on it.
        /// </summary>
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            float u = Math.Min(r.width, r.height);
            var c = r.center;
            var foam = Theme.Foam * tint;
            // The body is raised by 0.08 of the unit to make room for the tail; it spans -0.44 to
            // 0.28 around the centre.
            var body = RectF.FromCenter(c - new Vector2(0, u * 0.08f), new Vector2(u, u * 0.72f));
            g.Rect(body, foam, u * 0.28f);
            // The tail's upper edge lies 0.05 of the unit inside the body, so the two foam shapes
            // meet without a gap.
            g.Triangle(new Vector2(c.X - u * 0.3f, body.yMax - u * 0.05f), new Vector2(c.X - u * 0.02f, body.yMax - u * 0.05f),
                new Vector2(c.X - u * 0.38f, body.yMax + u * 0.24f), foam);
            var dot = Theme.Coral * tint;
            for (int i = -1; i <= 1; i++) g.Circle(body.center + new Vector2(i * u * 0.26f, 0), u * 0.085f, dot);
        }
    }

    /// <summary>A question mark: the way to the support desk's answers.</summary>
    public sealed class QuestionSprite : Sprite
    {
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            float size = Math.Min(r.width, r.height) * 1.25f;
            // The text is measured at the size it is drawn in; half of that measure, taken from
            // the centre, gives the starting corner. Changing one size without the other would
            // push the mark off centre.
            var m = g.MeasureText("?", size);
            g.Text("?", r.center - m / 2 + new Vector2(0, size * 0.02f), size, Theme.Foam * tint);
        }
    }
}
