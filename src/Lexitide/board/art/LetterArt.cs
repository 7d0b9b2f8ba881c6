/*
 * Draws the board's letters out of simple shapes. Each static sprite field pairs a size with a
 * private painter, the lookup methods map a letter type or cover to those sprites, and LookOf
 * stacks several into one cached picture. Painters share one frame: the centre is (0, 0), 1 is the
 * nominal edge, y grows downward, and angles run clockwise in degrees from the right, so 270 is
 * the top. Later calls paint over earlier ones, so their order is part of each picture. Static
 * fields initialise from top to bottom, so the palette has to stay above the sprites that take
 * colours from it.
 */
using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Art;

/// <summary>
/// The pictures of the board letters, made once and shared by every letter: the fizzet and its
/// highlight, the backgrounds of the letter types, the special children, the shells in their
/// breaking stages, the covers, the badges and the selection halo.
///
/// Every picture of a ball is drawn in the ball's own frame, so the parts of one letter line up
/// when they are drawn at the same place: the fizzet, backgrounds and highlight at
/// <see cref="BallSize"/>; special children and shells at <see cref="ChildSize"/>, which is the
/// ball again once the letter's children scale (0.8) is applied; covers at <see cref="CoverSize"/>.
/// </summary>
public static class LetterArt
{
    /// <summary>World size of a ball on the board (the fizzet's diameter).</summary>
    public const float Ball = 1.12f;
    /// <summary>
    /// Dividing by this in ChildSize cancels the scale put on the letter's children: 1.12 / 0.8 =
    /// 1.4, and 1.4 × 0.8 is 1.12 again. If the children's scale changes, this has to change with
    /// it, or specials and shells stop matching the ball.
    /// </summary>
    public const float ChildScale = 0.8f;
    public static readonly Vector2 BallSize = new(Ball);
    public static readonly Vector2 ChildSize = new(Ball / ChildScale);
    /// <summary>
    /// A cover is 6 % wider than the ball, about 1.19, so its edge closes over the ball's rim.
    /// </summary>
    public static readonly Vector2 CoverSize = new(Ball * 1.06f);
    /// <summary>
    /// 1.12 × 1.32 is about 1.48. PaintHalo's radii are worked out from this 1.32, so the two have
    /// to be changed together.
    /// </summary>
    public static readonly Vector2 HaloSize = new(Ball * 1.32f);
    public static readonly Vector2 BadgeSize = new(0.42f);
    /// <summary>Where the "x2"/"x3" badge and the value badge sit on a letter, in world units from its centre (y up).</summary>
    public static readonly Vector2 MultiplierOffset = new(0.4f, 0.4f);
    /// <summary>
    /// Mirrors MultiplierOffset below the centre, so a letter can carry both badges on its right
    /// side without overlap: they are 0.8 apart and 0.42 wide.
    /// </summary>
    public static readonly Vector2 ValueOffset = new(0.4f, -0.4f);

    // The palette: the sea-and-tide theme plus the colours of the letter kinds.
    static readonly Color White = Color.white;
    /// <summary>
    /// Translucent, so whatever lies beneath still shows. Painters lay it down before the shape
    /// that casts it, mostly shifted by about (0.02, 0.1), which puts the shadow below the shape.
    /// </summary>
    static readonly Color Shadow = new(0.02f, 0.1f, 0.2f, 0.22f);
    static readonly Color Glass = Color.Hex("#D9F4FF");
    static readonly Color GlassRim = Color.Hex("#2577AE");
    static readonly Color Navy = Theme.Ink;

    /// <summary>
    /// Three shades of one hue. PaintBody blends mid into dark, adds light as the highlight and
    /// closes the rim with dark; badges and arrows use dark as their outline.
    /// </summary>
    readonly record struct Tone(Color light, Color mid, Color dark);
    /// <summary>
    /// The Background calls below copy their tone during static initialisation. A tone declared
    /// after them would still be an empty struct when it is copied.
    /// </summary>
    static readonly Tone Plain = new(Color.Hex("#F0FBFF"), Theme.BubbleBody, Color.Hex("#4AA2D8"));
    static readonly Tone Mint = new(Color.Hex("#E3FFF4"), Color.Hex("#6FE0BF"), Color.Hex("#178F73"));
    static readonly Tone Violet = new(Color.Hex("#F3EAFF"), Color.Hex("#BE9BFF"), Color.Hex("#6641C2"));
    static readonly Tone CoralTone = new(Color.Hex("#FFE9DE"), Color.Hex("#FF9C7C"), Color.Hex("#CF4A31"));
    static readonly Tone GoldTone = new(Color.Hex("#FFF8D6"), Color.Hex("#FFD04A"), Color.Hex("#C98212"));
    static readonly Tone Slate = new(Color.Hex("#F2F5F8"), Color.Hex("#C2CCD8"), Color.Hex("#66778C"));
    static readonly Tone Jelly = new(Color.Hex("#FFE6F3"), Color.Hex("#FF93C6"), Color.Hex("#C7367F"));
    static readonly Tone Kelp = new(Color.Hex("#F3FFE0"), Color.Hex("#B2E86A"), Color.Hex("#4D9325"));
    static readonly Tone Steel = new(Color.Hex("#8FB0CC"), Color.Hex("#4A6B8C"), Color.Hex("#18293D"));
    /// <summary>
    /// Also the text colour that TextColorOf gives to both ink types, so a change here recolours
    /// their letters along with the blots.
    /// </summary>
    static readonly Color InkBlot = Color.Hex("#161B2E");
    static readonly Color InkSheen = Color.Hex("#5C6A8E");
    static readonly Color Brass = Color.Hex("#E8B04A");
    static readonly Color BrassDark = Color.Hex("#9A6A1C");
    static readonly Color BuoyRed = Color.Hex("#EE4A3C");
    static readonly Color BuoyRedDark = Color.Hex("#B52B22");
    static readonly Color Rope = Color.Hex("#E7C98E");
    static readonly Color RopeDark = Color.Hex("#8A6334");
    static readonly Color Husk = Color.Hex("#7A4A26");
    static readonly Color HuskDark = Color.Hex("#4B2A12");
    static readonly Color HuskLight = Color.Hex("#B47B4A");
    static readonly Color Flesh = Color.Hex("#FFF9EE");
    static readonly Color Stone = Color.Hex("#6B7884");
    static readonly Color StoneDark = Color.Hex("#434E59");
    static readonly Color StoneLight = Color.Hex("#A7B3BE");
    static readonly Color Wood = Color.Hex("#D79A55");
    static readonly Color WoodLight = Color.Hex("#F0BE7E");
    static readonly Color WoodDark = Color.Hex("#8B5527");
    static readonly Color IceFill = Color.Hex("#C9F1FF");
    static readonly Color IceEdge = Color.Hex("#F6FDFF");
    static readonly Color IceDeep = Color.Hex("#5FB8E0");

    // ----- the parts of a letter -----

    /// <summary>The ball itself: its glass, rim and the shadow it casts on the water.</summary>
    public static readonly Sprite Fizzet = new PaintedSprite("Fizzet", BallSize, PaintFizzet);
    /// <summary>The gloss on the ball; the pick animation shrinks and fades it.</summary>
    public static readonly Sprite Bright = new PaintedSprite("Bright", BallSize, PaintBright);
    /// <summary>The halo around a picked letter, drawn behind it at <see cref="HaloSize"/>.</summary>
    public static readonly Sprite Selected = new PaintedSprite("Selected", HaloSize, PaintHalo);

    /// <summary>
    /// Has no decoration of its own. BuildLook also falls back on it for types that show the ball
    /// but have no background, such as a coconut.
    /// </summary>
    public static readonly Sprite DefaultBackground = Background("DefaultBackground", Plain, null);
    public static readonly Sprite DoubleBackground = Background("DoubleBackground", Mint, PaintDoubleRings);
    public static readonly Sprite TripleBackground = Background("TripleBackground", Violet, PaintTripleRings);
    public static readonly Sprite GoldenBackground = Background("GoldenBackground", GoldTone, PaintGoldSparkles);
    public static readonly Sprite InkBackground = Background("InkBackground", Slate, PaintInkBlots);

    public static readonly Sprite DoubleBadge = new PaintedSprite("DoubleBadge", BadgeSize, (in Pen p) => PaintBadge(p, "x2", Mint));
    public static readonly Sprite TripleBadge = new PaintedSprite("TripleBadge", BadgeSize, (in Pen p) => PaintBadge(p, "x3", Violet));
    /// <summary>The value badge without a number, for a number drawn by a text renderer on top.</summary>
    public static readonly Sprite ValueBadgeBlank = new PaintedSprite("ValueBadge", BadgeSize * 0.9f, (in Pen p) => PaintValueBadge(p, null));

    // ----- special children, in the ball's frame at ChildSize -----

    public static readonly Sprite DoubleWord = new PaintedSprite("DoubleWord", ChildSize, PaintDoubleWord);
    public static readonly Sprite Cross = new PaintedSprite("Cross", ChildSize, PaintCross);
    public static readonly Sprite Vertical = new PaintedSprite("Vertical", ChildSize, PaintVertical);
    public static readonly Sprite Bomb = new PaintedSprite("Bomb", ChildSize, PaintBomb);
    public static readonly Sprite DoubleInk = new PaintedSprite("DoubleInk", ChildSize, PaintDoubleInk);
    /// <summary>
    /// Both ice sprites run the same painter. The flag thins the fill and adds cracks over an
    /// unchanged outline, so the block does not jump when one sprite replaces the other.
    /// </summary>
    public static readonly Sprite Ice = new PaintedSprite("Ice", ChildSize, (in Pen p) => PaintIce(p, false));
    public static readonly Sprite IceBroken = new PaintedSprite("IceBroken", ChildSize, (in Pen p) => PaintIce(p, true));
    public static readonly Sprite LifePreserver = new PaintedSprite("LifePreserver", ChildSize, PaintLifePreserver);
    public static readonly Sprite Anchor = new PaintedSprite("Anchor", ChildSize, PaintAnchor);
    public static readonly Sprite RescueFish = new PaintedSprite("RescueFish", ChildSize, PaintFishBubble);
    public static readonly Sprite RescueBottle = new PaintedSprite("RescueBottle", ChildSize, PaintBottle);
    public static readonly Sprite RescueTurtle = new PaintedSprite("RescueTurtle", ChildSize, PaintTurtle);
    public static readonly Sprite RescueStarfish = new PaintedSprite("RescueStarfish", ChildSize, PaintStarfish);
    public static readonly Sprite RescueDuck = new PaintedSprite("RescueDuck", ChildSize, PaintDuck);

    /// <summary>The pictures of the rescue items, by picture number (SPRITE1 = 0 … SPRITE5 = 4).</summary>
    public static readonly IReadOnlyList<Sprite> RescuePictures = new[] { RescueFish, RescueBottle, RescueTurtle, RescueStarfish, RescueDuck };

    // ----- shells: stage k is shown after k hits -----

    public static readonly IReadOnlyList<Sprite> CoconutShell = new Sprite[]
    {
        new PaintedSprite("Coconut", ChildSize, (in Pen p) => PaintCoconut(p, 0)),
        new PaintedSprite("CoconutCracked", ChildSize, (in Pen p) => PaintCoconut(p, 1)),
        new PaintedSprite("CoconutBroken", ChildSize, (in Pen p) => PaintCoconut(p, 2)),
    };

    /// <summary>
    /// Two stages against the coconut's three. The position in the list is the number of hits
    /// taken, so the order matters, and BuildLook takes entry 0 as the untouched shell.
    /// </summary>
    public static readonly IReadOnlyList<Sprite> RockShell = new Sprite[]
    {
        new PaintedSprite("DoubleRock", ChildSize, (in Pen p) => PaintRock(p, false)),
        new PaintedSprite("DoubleRockCracked", ChildSize, (in Pen p) => PaintRock(p, true)),
    };

    // ----- covers -----

    public static readonly Sprite Box = new PaintedSprite("Box", CoverSize, PaintBox);
    public static readonly Sprite Net = new PaintedSprite("Net", CoverSize, PaintNet);

    // ----- lookups -----

    /// <summary>The background sprite a type puts on the letter, or null when the type has none of its own.</summary>
    public static Sprite? BackgroundOf(LetterType type) => type switch
    {
        LetterType.DEFAULT => DefaultBackground,
        LetterType.DOUBLE => DoubleBackground,
        LetterType.TRIPLE => TripleBackground,
        LetterType.GOLDEN => GoldenBackground,
        LetterType.INK or LetterType.DOUBLE_INK => InkBackground,
        _ => null,
    };

    /// <summary>The special child a type attaches, or null. Rescue items use picture 0 and 1 unless a level says otherwise (<see cref="Rescue"/>).</summary>
    public static Sprite? SpecialOf(LetterType type) => type switch
    {
        LetterType.DOUBLEWORD => DoubleWord,
        LetterType.CROSS => Cross,
        LetterType.VERTICAL => Vertical,
        LetterType.BOMB => Bomb,
        LetterType.DOUBLE_INK => DoubleInk,
        LetterType.ICE => Ice,
        LetterType.ICE_BROKEN => IceBroken,
        LetterType.LIFE_PRESERVER => LifePreserver,
        LetterType.ANCHOR => Anchor,
        LetterType.RESCUE1 => RescueFish,
        LetterType.RESCUE2 => RescueBottle,
        _ => null,
    };

    /// <summary>The "x2" or "x3" badge of a type, or null.</summary>
    public static Sprite? MultiplierOf(LetterType type) => type switch
    {
        LetterType.DOUBLE => DoubleBadge,
        LetterType.TRIPLE => TripleBadge,
        _ => null,
    };

    /// <summary>The stage sprites of a type's shell (empty when it has none); entry k after k hits.</summary>
    public static IReadOnlyList<Sprite> ShellOf(LetterType type) => type switch
    {
        LetterType.COCONUT => CoconutShell,
        LetterType.DOUBLEROCK => RockShell,
        _ => Array.Empty<Sprite>(),
    };

    /// <summary>The picture of a rescue item by its picture number; numbers outside the list get the first.</summary>
    public static Sprite Rescue(int picture) => RescuePictures[(uint)picture < (uint)RescuePictures.Count ? picture : 0];

    /// <summary>The cover's sprite, or null for none and unknown values.</summary>
    public static Sprite? CoverOf(LetterCoverType cover) => cover switch
    {
        LetterCoverType.BOX => Box,
        LetterCoverType.NET => Net,
        _ => null,
    };

    /// <summary>Types whose special child stands in for the ball, so neither the fizzet nor its gloss is drawn.</summary>
    public static bool HidesFizzet(LetterType type) => type is LetterType.CROSS or LetterType.VERTICAL or LetterType.BOMB
        or LetterType.RESCUE1 or LetterType.RESCUE2 or LetterType.LIFE_PRESERVER or LetterType.ANCHOR;

    /// <summary>The letter colour that reads best on a type's look.</summary>
    public static Color TextColorOf(LetterType type) => type switch
    {
        LetterType.GOLDEN => Color.Hex("#6A3F00"),
        LetterType.TRIPLE => Color.Hex("#2E1666"),
        LetterType.DOUBLE => Color.Hex("#0B4A3C"),
        LetterType.DOUBLEWORD => Color.Hex("#6E1A0C"),
        LetterType.INK or LetterType.DOUBLE_INK => InkBlot,
        LetterType.CROSS => Color.Hex("#6A0F3D"),
        LetterType.VERTICAL => Color.Hex("#244C0C"),
        LetterType.ANCHOR => Theme.Foam,
        _ => Theme.LetterText,
    };

    /// <summary>
    /// Cache for LookOf, indexed by the enum's number; null means not built yet. The length bounds
    /// the types that get a look of their own: a type numbered 18 or more would be shown as DEFAULT
    /// until the array grows.
    /// </summary>
    static readonly Sprite?[] Looks = new Sprite?[18];

    /// <summary>
    /// The whole look of a type in one sprite at <see cref="BallSize"/>, for places that show a
    /// letter without its separate parts (goal icons, tutorials, this art's showcase).
    /// </summary>
    public static Sprite LookOf(LetterType type)
    {
        // The cast to uint lets one comparison reject both ends: -1 becomes 4294967295, which is
        // past the array just as 18 is. Such values are sent round once more as DEFAULT, whose
        // number has to lie inside the array for the call to end.
        int i = (int)type;
        if ((uint)i >= Looks.Length) return LookOf(LetterType.DEFAULT);
        // Builds on the first request only, so later calls for the same type return the same
        // sprite object.
        return Looks[i] ??= BuildLook(type);
    }

    /// <summary>
    /// Stacks the separate parts from back to front. COCONUT gives fizzet, default background,
    /// gloss and whole shell; DOUBLE_INK gives fizzet, ink background, second coat and gloss; BOMB
    /// gives its special child alone, because that child replaces the ball.
    /// </summary>
    static Sprite BuildLook(LetterType type)
    {
        var layers = new List<(Sprite, float)>();
        bool ball = !HidesFizzet(type);
        if (ball) layers.Add((Fizzet, 1f));
        // A type's own background wins. DOUBLEWORD gets none because its special child already
        // paints a full ball body, which would hide it. Other types get the default one if the
        // ball is drawn, and nothing if the ball is hidden.
        var bg = BackgroundOf(type) ?? (type is LetterType.DOUBLEWORD ? null : ball ? DefaultBackground : null);
        if (bg is not null) layers.Add((bg, 1f));
        // Ice is held back here and added at the end: it encases the ball, so it has to lie over
        // the gloss, while other specials go under it.
        if (SpecialOf(type) is { } special && type is not LetterType.ICE and not LetterType.ICE_BROKEN) layers.Add((special, 1f));
        if (ball) layers.Add((Bright, 1f));
        // ShellOf answers with an empty list rather than null for types without a shell, so the
        // count is what decides. Only the unhit stage is shown in a look.
        if (ShellOf(type) is { Count: > 0 } shell) layers.Add((shell[0], 1f));
        // SpecialOf has an entry for both ice types, which is why the null-forgiving mark holds.
        // Dropping either entry there would put a null into the layers.
        if (type is LetterType.ICE or LetterType.ICE_BROKEN) layers.Add((SpecialOf(type)!, 1f));
        return new LayeredSprite("Look " + type, BallSize, layers.ToArray());
    }

    /// <summary>
    /// Gains one entry for each different value asked for and is never emptied, so the same number
    /// gives the same sprite.
    /// </summary>
    static readonly Dictionary<int, Sprite> ValueBadges = new();

    /// <summary>The value badge with its number; one shared sprite per value.</summary>
    public static Sprite ValueBadge(int value)
    {
        // The text is formatted and the sprite created only on a miss; a hit returns the stored
        // sprite straight away.
        if (!ValueBadges.TryGetValue(value, out var s))
        {
            // The invariant culture keeps the text the same whatever the player's regional
            // settings are. The painter below captures this string, not the number.
            var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The same 0.9 factor as ValueBadgeBlank, about 0.38 across, so the numbered and the
            // blank badge can replace each other without a change of size.
            s = new PaintedSprite("Value " + text, BadgeSize * 0.9f, (in Pen p) => PaintValueBadge(p, text));
            ValueBadges[value] = s;
        }
        return s;
    }

    // ----- painters -----

    static Sprite Background(string name, Tone tone, PaintedSprite.Painter? decor) =>
        new PaintedSprite(name, BallSize, (in Pen p) =>
        {
            // Stops at 0.92 so that the outer part of the fizzet's rim, which runs from 0.9 to 1,
            // stays visible round the background.
            PaintBody(p, tone, 0.92f);
            // The decoration comes after the body, which would cover it otherwise; null means a
            // plain ball.
            decor?.Invoke(p);
        });

    /// <summary>A shaded ball body with its rim; lit from the top left like everything on the board.</summary>
    static void PaintBody(in Pen p, Tone t, float r)
    {
        // Every radius and offset is a multiple of r, so the shading keeps its proportions at any
        // ball size.
        p.Disc(0, 0, r, t.dark);
        p.Glow(0, 0, r * 0.97f, t.mid, t.dark);
        // The highlight's centre lies 0.3r from the middle, towards the top left, so it reaches
        // 1.02r. It fades to the same colour at zero alpha, so no hard edge shows where it ends.
        p.Glow(-0.18f * r, -0.24f * r, r * 0.72f, t.light, t.light.WithAlpha(0));
        // Light that the water throws back up into the lower half of the ball.
        p.Ring(0, 0, r * 0.7f, r * 0.86f, White.WithAlpha(0.22f), 35, 145);
        // Drawn last so that the rim stays crisp over the soft edges of the glows.
        p.Ring(0, 0, r * 0.93f, r, t.dark);
    }

    /// <summary>
    /// Sits at the very back of a letter, beneath its background. The glass is translucent, and the
    /// rim comes after it so that its line stays sharp.
    /// </summary>
    static void PaintFizzet(in Pen p)
    {
        p.Disc(0.02f, 0.1f, 1f, Shadow);
        p.Glow(0, 0, 1f, Glass.WithAlpha(0.55f), GlassRim.WithAlpha(0.7f));
        p.Ring(0, 0, 0.9f, 1f, GlassRim);
        p.Ring(0, 0, 0.955f, 1f, Navy.WithAlpha(0.35f));
        // The arc from 180 to 300 runs from the left over the top, the lit side, along the inner
        // edge of the rim.
        p.Ring(0, 0, 0.9f, 0.935f, White.WithAlpha(0.35f), 180, 300);
    }

    /// <summary>
    /// The gloss at full ball size. Special children that replace the ball and need a shine call
    /// PaintGloss themselves with the radius of their own body.
    /// </summary>
    static void PaintBright(in Pen p) => PaintGloss(p, 1f);

    /// <summary>
    /// Highlights only, nothing opaque enough to hide what is below, so callers run it as their
    /// last step. Positions and sizes all scale with r: the main spot of a 0.82 ball sits at about
    /// (-0.30, -0.41) instead of (-0.36, -0.5).
    /// </summary>
    static void PaintGloss(in Pen p, float r)
    {
        p.Glow(-0.36f * r, -0.44f * r, 0.46f * r, White.WithAlpha(0.42f), White.WithAlpha(0));
        p.Ellipse(-0.36f * r, -0.5f * r, 0.3f * r, 0.13f * r, White.WithAlpha(0.85f), -38);
        p.Disc(-0.66f * r, -0.2f * r, 0.055f * r, White.WithAlpha(0.75f));
        p.Ring(0, 0, 0.78f * r, 0.84f * r, White.WithAlpha(0.45f), 198, 236);
        p.Ring(0, 0, 0.72f * r, 0.78f * r, White.WithAlpha(0.3f), 20, 60);
        p.Disc(0.46f * r, 0.46f * r, 0.06f * r, White.WithAlpha(0.55f));
    }

    static void PaintHalo(in Pen p)
    {
        // The ball's edge is at 1/1.32 of this frame.
        p.Ring(0, 0, 0.9f, 1f, Theme.Gold.WithAlpha(0.3f));
        // Overlaps both the faint outer ring and the white inner one, so no gap opens between the
        // three.
        p.Ring(0, 0, 0.8f, 0.92f, Theme.Gold.WithAlpha(0.85f));
        // The ball's edge falls at about 0.758 here, so starting at 0.75 tucks the white ring just
        // under the ball, which is drawn in front of the halo.
        p.Ring(0, 0, 0.75f, 0.81f, White);
        for (int i = 0; i < 4; i++)
        {
            // Gives -45, 45, 135 and 225 degrees, so the four sparkles sit on the diagonals.
            float a = (-45 + i * 90) * Mathf.Deg2Rad;
            p.Sparkle(MathF.Cos(a) * 0.88f, MathF.Sin(a) * 0.88f, 0.13f, 0.04f, 4, White);
        }
    }

    /// <summary>
    /// One ring for the doubled letter against two for the tripled one. It lies inside the 0.92
    /// body, near the edge and away from the letter.
    /// </summary>
    static void PaintDoubleRings(in Pen p)
    {
        p.Ring(0, 0, 0.8f, 0.84f, White.WithAlpha(0.7f));
    }

    static void PaintTripleRings(in Pen p)
    {
        p.Ring(0, 0, 0.82f, 0.855f, White.WithAlpha(0.75f));
        p.Ring(0, 0, 0.74f, 0.765f, White.WithAlpha(0.5f));
    }

    /// <summary>
    /// The sparkles differ in size and stand off the centre, which leaves the middle free for the
    /// letter.
    /// </summary>
    static void PaintGoldSparkles(in Pen p)
    {
        p.Ring(0, 0, 0.8f, 0.84f, Color.Hex("#FFF3B8"));
        p.Sparkle(0.5f, -0.52f, 0.2f, 0.05f, 4, White);
        p.Sparkle(-0.6f, 0.36f, 0.12f, 0.035f, 4, White.WithAlpha(0.9f));
        p.Sparkle(0.64f, 0.28f, 0.09f, 0.03f, 4, White.WithAlpha(0.8f));
    }

    /// <summary>
    /// A round drop with its tip 2.2r above the disc's centre. The triangle's base corners lie at
    /// 0.93r across and 0.35r up, a distance of about 0.99r, just inside the circle, so the two
    /// shapes join without a notch.
    /// </summary>
    static void Drop(in Pen p, float x, float y, float r, Color c)
    {
        p.Disc(x, y, r, c);
        p.Tri(x - r * 0.93f, y - r * 0.35f, x + r * 0.93f, y - r * 0.35f, x, y - r * 2.2f, c);
    }

    static void PaintInkBlots(in Pen p)
    {
        // Blots round the edge, so the letter in the middle still reads.
        p.Disc(0.5f, -0.5f, 0.2f, InkBlot);
        p.Disc(0.68f, -0.26f, 0.1f, InkBlot);
        p.Disc(0.3f, -0.7f, 0.08f, InkBlot);
        p.Disc(-0.6f, 0.44f, 0.17f, InkBlot);
        p.Disc(-0.38f, 0.64f, 0.09f, InkBlot);
        p.Disc(-0.74f, 0.18f, 0.06f, InkBlot);
        p.Disc(0.58f, 0.5f, 0.07f, InkBlot);
        Drop(p, -0.5f, -0.45f, 0.075f, InkBlot);
        // The two sheen spots lie inside the largest blots, at the top right and the lower left,
        // so they have to come after them.
        p.Disc(0.45f, -0.56f, 0.06f, InkSheen);
        p.Disc(-0.65f, 0.38f, 0.05f, InkSheen);
    }

    static void PaintBadge(in Pen p, string text, Tone t)
    {
        p.Disc(0.04f, 0.1f, 0.96f, Shadow);
        // A white disc of 0.94 under a dark one of 0.8 leaves a white border 0.14 wide, which sets
        // the badge off from the ball behind it.
        p.Disc(0, 0, 0.94f, White);
        p.Disc(0, 0, 0.8f, t.dark);
        p.Glow(-0.2f, -0.25f, 0.6f, t.mid, t.mid.WithAlpha(0));
        p.Ellipse(-0.25f, -0.48f, 0.3f, 0.12f, White.WithAlpha(0.5f), -30);
        p.OutlinedText(text, 0, 0.04f, 0.98f, White, t.dark, 0.06f);
    }

    static void PaintValueBadge(in Pen p, string? text)
    {
        p.Disc(0.04f, 0.1f, 0.96f, Shadow);
        p.Disc(0, 0, 0.94f, Color.Hex("#C98A12"));
        p.Glow(0, 0, 0.8f, Color.Hex("#FFF1C4"), Theme.Sand);
        p.Ellipse(-0.22f, -0.45f, 0.3f, 0.12f, White.WithAlpha(0.6f), -30);
        // Null leaves the plate empty for the blank badge. One character gets 1.05 and anything
        // longer 0.9, so \"7\" is drawn larger than \"12\" and both stay on the plate.
        if (text is not null) p.Text(text, 0, 0.05f, text.Length > 1 ? 0.9f : 1.05f, Navy);
    }

    static void PaintDoubleWord(in Pen p)
    {
        PaintBody(p, CoralTone, 0.92f);
        for (int i = 0; i < 10; i++)
        {
            // Ten places 36 degrees apart, counted clockwise from the top.
            float a = (-90 + i * 36) * Mathf.Deg2Rad;
            // Skips the places at -90, -54 and 234 degrees, the top and its two neighbours, which
            // leaves seven stars round the sides and bottom.
            if (i is 0 or 1 or 9) continue; // room for the ribbon
            p.Sparkle(MathF.Cos(a) * 0.76f, MathF.Sin(a) * 0.76f, 0.1f, 0.045f, 5, Color.Hex("#FFE27A"));
        }
        // A ribbon across the top that names the bonus, clear of the letter and the badges.
        Span<Vector2> band = stackalloc Vector2[]
        {
            new(-0.66f, -0.86f), new(0.66f, -0.86f), new(0.74f, -0.5f), new(-0.74f, -0.5f),
        };
        p.Tri(-0.74f, -0.5f, -0.94f, -0.62f, -0.72f, -0.78f, CoralTone.dark);
        p.Tri(0.74f, -0.5f, 0.94f, -0.62f, 0.72f, -0.78f, CoralTone.dark);
        p.Poly(band, Color.Hex("#FFF4E8"));
        p.Outline(band, 0.05f, CoralTone.dark);
        // A word of three little balls, doubled: it reads the same in every language.
        for (int i = 0; i < 3; i++) p.Disc(-0.4f + i * 0.15f, -0.68f, 0.065f, CoralTone.dark);
        // The three balls stand at x = -0.4, -0.25 and -0.1, so the text centred at 0.24 has the
        // right half of the ribbon to itself.
        p.Text("x2", 0.24f, -0.675f, 0.3f, CoralTone.dark);
    }

    /// <summary>
    /// The body for specials that stand in for the fizzet, so it casts its own shadow and has its
    /// own dark rim. Unlike PaintBody it is lightest in the middle, which keeps the letter there
    /// readable.
    /// </summary>
    static void PaintJellyBall(in Pen p, Tone t, float r)
    {
        p.Disc(0.02f, 0.1f, r, Shadow);
        p.Glow(0, 0, r, t.light, t.mid);
        p.Ring(0, 0, r * 0.72f, r, t.mid.WithAlpha(0.6f));
        p.Ring(0, 0, r * 0.92f, r, t.dark);
        p.Ring(0, 0, r * 0.68f, r * 0.82f, White.WithAlpha(0.25f), 35, 145);
    }

    /// <summary>
    /// The same arrow twice, dark and then a smaller white one on top, so the dark edge left over
    /// serves as the outline. Because y grows downward, (0, -1) points up the board.
    /// </summary>
    static void PaintArrow(in Pen p, Vector2 dir, Tone t)
    {
        p.Arrow(dir, 0.5f, 1.02f, 0.34f, 0.5f, 0.2f, t.dark);
        p.Arrow(dir, 0.54f, 0.94f, 0.27f, 0.36f, 0.1f, White);
    }

    /// <summary>
    /// The ball radius of 0.82 leaves room at the edge for the arrowheads. Lanes go under the
    /// arrows and the gloss goes over everything.
    /// </summary>
    static void PaintCross(in Pen p)
    {
        PaintJellyBall(p, Jelly, 0.82f);
        // Faint lanes through the middle: the row and the column this letter clears.
        p.Line(-0.72f, 0, 0.72f, 0, 0.16f, White.WithAlpha(0.4f));
        p.Line(0, -0.72f, 0, 0.72f, 0.16f, White.WithAlpha(0.4f));
        PaintArrow(p, new Vector2(0, -1), Jelly);
        PaintArrow(p, new Vector2(0, 1), Jelly);
        PaintArrow(p, new Vector2(-1, 0), Jelly);
        PaintArrow(p, new Vector2(1, 0), Jelly);
        PaintGloss(p, 0.82f);
    }

    /// <summary>
    /// The cross without its row: one lane, wider at 0.3 against 0.16, with arrows only up and
    /// down.
    /// </summary>
    static void PaintVertical(in Pen p)
    {
        PaintJellyBall(p, Kelp, 0.82f);
        p.Line(0, -0.72f, 0, 0.72f, 0.3f, White.WithAlpha(0.4f));
        PaintArrow(p, new Vector2(0, -1), Kelp);
        PaintArrow(p, new Vector2(0, 1), Kelp);
        PaintGloss(p, 0.82f);
    }

    static void PaintBomb(in Pen p)
    {
        p.Disc(0.02f, 0.1f, 0.86f, Shadow);
        // The horns of a sea mine, capped in brass; the top one glows.
        for (int i = 0; i < 8; i++)
        {
            // Eight horns 45 degrees apart. The first is at the top, which is why i == 0 picks the
            // red cap.
            float a = (-90 + i * 45) * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            // The horns start at 0.6, inside the body's radius of 0.76. The body is painted after
            // them and hides those inner ends.
            p.Stroke(c * 0.6f, s * 0.6f, c * 0.86f, s * 0.86f, 0.17f, Steel.dark);
            p.Disc(c * 0.9f, s * 0.9f, 0.1f, i == 0 ? BuoyRed : Brass);
            p.Disc(c * 0.9f - 0.03f, s * 0.9f - 0.03f, 0.035f, White.WithAlpha(0.7f));
        }
        // Painted after the caps, so the red light spreads over the top horn; the body then covers
        // the lower part of it.
        p.Glow(0, -0.9f, 0.2f, BuoyRed.WithAlpha(0.6f), BuoyRed.WithAlpha(0));
        p.Disc(0, 0, 0.76f, Steel.dark);
        p.Glow(-0.1f, -0.12f, 0.72f, Steel.light, Steel.mid);
        p.Ring(0, 0, 0.7f, 0.76f, Steel.dark);
        for (int i = 0; i < 8; i++)
        {
            // Starting at -67.5 turns the rivets half a step from the horns, so each one falls
            // between two of them. At radius 0.64 they clear the porthole, which ends at 0.56.
            float a = (-67.5f + i * 45) * Mathf.Deg2Rad;
            p.Disc(MathF.Cos(a) * 0.64f, MathF.Sin(a) * 0.64f, 0.03f, Steel.dark);
        }
        // A porthole for the letter.
        p.Disc(0, 0, 0.56f, BrassDark);
        // The 0.05 of darker brass left showing outside this disc is the porthole's edge; the pale
        // glow inside it is the ground the letter is read against.
        p.Disc(0, 0, 0.51f, Brass);
        p.Glow(0, 0, 0.46f, Color.Hex("#FFFBEF"), Color.Hex("#F3DDAF"));
        p.Ring(0, 0, 0.26f, 0.34f, White.WithAlpha(0.55f), 200, 250);
        PaintGloss(p, 0.78f);
    }

    // Drips of the second coat: (angle in degrees, length, width).
    static readonly float[] InkDrips = { 222, 0.2f, 0.11f, 246, 0.34f, 0.13f, 300, 0.24f, 0.12f, 322, 0.14f, 0.1f };

    /// <summary>
    /// Lies over the ink background, whose blots stay visible through the uncovered middle. The
    /// thick arc spans 72 degrees to each side of the top.
    /// </summary>
    static void PaintDoubleInk(in Pen p)
    {
        // A second, fresher coat: ink poured over the top of the ball, running down.
        p.Ring(0, 0, 0.7f, 0.93f, InkBlot, 198, 342);
        // Rounds off the arc's cut ends. 0.815 is the middle of the band from 0.7 to 0.93 and
        // 0.115 is half its thickness, so these numbers have to follow the band if it changes.
        p.Disc(MathF.Cos(198 * Mathf.Deg2Rad) * 0.815f, MathF.Sin(198 * Mathf.Deg2Rad) * 0.815f, 0.115f, InkBlot);
        p.Disc(MathF.Cos(342 * Mathf.Deg2Rad) * 0.815f, MathF.Sin(342 * Mathf.Deg2Rad) * 0.815f, 0.115f, InkBlot);
        var drips = InkDrips;
        // The table is read three entries at a time, so its length has to stay a multiple of
        // three.
        for (int i = 0; i < drips.Length; i += 3)
        {
            // Finds the drip's start inside the coat. For the first drip, 222 degrees at radius
            // 0.74 gives about (-0.55, -0.50), and adding its length of 0.2 to y takes it down to
            // about -0.30.
            float a = drips[i] * Mathf.Deg2Rad, x = MathF.Cos(a) * 0.74f, y = MathF.Sin(a) * 0.74f;
            p.Stroke(x, y, x, y + drips[i + 1], drips[i + 2], InkBlot);
            // The bead's radius is 0.62 of the drip's width, more than the half that would only
            // match it, so the end swells.
            p.Disc(x, y + drips[i + 1] + 0.02f, drips[i + 2] * 0.62f, InkBlot);
        }
        // The ink that has run down, gathered along the bottom edge of the ball.
        p.Ring(0, 0, 0.8f, 0.93f, InkBlot, 55, 125);
        p.Ring(0, 0, 0.86f, 0.9f, InkSheen, 215, 250);
        // Two drops on the coat: two coats to wash off.
        Drop(p, -0.15f, -0.76f, 0.075f, White);
        Drop(p, 0.15f, -0.76f, 0.075f, White);
    }

    /// <summary>
    /// One radius per corner, slightly uneven so that the block looks hewn rather than a regular
    /// octagon.
    /// </summary>
    static readonly float[] IceRadii = { 1.0f, 0.94f, 0.99f, 0.93f, 1.0f, 0.95f, 0.98f, 0.93f };

    /// <summary>
    /// Fills the caller's span with corners clockwise round the centre. The step is fixed at 45
    /// degrees, so the outline closes after exactly eight points.
    /// </summary>
    static void IceOutline(Span<Vector2> pts, float scale)
    {
        var radii = IceRadii;
        for (int i = 0; i < pts.Length; i++)
        {
            // The extra 22.5 degrees puts a flat side at the top instead of a corner. Corner 0 is
            // at -67.5, right of the top; 6 and 7 are at 202.5 and 247.5, the top left; 2 to 4 run
            // from the lower right to the bottom.
            float a = (-90 + 22.5f + i * 45) * Mathf.Deg2Rad;
            float rr = radii[i % radii.Length] * scale;
            pts[i] = new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
    }

    static void PaintIce(in Pen p, bool broken)
    {
        Span<Vector2> outer = stackalloc Vector2[8];
        Span<Vector2> inner = stackalloc Vector2[8];
        // Both outlines use the same radii at different scales, so corner i of one lies on the
        // same ray as corner i of the other. The facets and spokes below join them by index and
        // rely on this.
        IceOutline(outer, 1.0f);
        IceOutline(inner, 0.78f);
        // Cracked ice is more transparent, so the letter shows through it better.
        float a = broken ? 0.42f : 0.6f;
        p.Poly(outer, IceFill.WithAlpha(a));
        p.Poly(inner, White.WithAlpha(0.12f));
        // Facets: light from the top left, the deep colour below.
        p.Tri(outer[6].X, outer[6].Y, outer[7].X, outer[7].Y, inner[7].X, inner[7].Y, White.WithAlpha(0.45f));
        // Together with the triangle before it, this fills the four-sided facet between corners 6
        // and 7, each half with its own strength of light.
        p.Tri(outer[6].X, outer[6].Y, inner[6].X, inner[6].Y, inner[7].X, inner[7].Y, White.WithAlpha(0.3f));
        p.Tri(outer[7].X, outer[7].Y, outer[0].X, outer[0].Y, inner[7].X, inner[7].Y, White.WithAlpha(0.35f));
        p.Tri(outer[2].X, outer[2].Y, outer[3].X, outer[3].Y, inner[3].X, inner[3].Y, IceDeep.WithAlpha(0.35f));
        p.Tri(outer[3].X, outer[3].Y, inner[3].X, inner[3].Y, inner[2].X, inner[2].Y, IceDeep.WithAlpha(0.25f));
        p.Tri(outer[3].X, outer[3].Y, outer[4].X, outer[4].Y, inner[3].X, inner[3].Y, IceDeep.WithAlpha(0.3f));
        // Spokes along the facet borders, drawn after the fills so that they are not tinted.
        for (int i = 0; i < 8; i++) p.Line(inner[i].X, inner[i].Y, outer[i].X, outer[i].Y, 0.025f, White.WithAlpha(0.5f));
        p.Outline(inner, 0.03f, White.WithAlpha(0.45f));
        p.Outline(outer, 0.07f, IceEdge);
        p.Sparkle(-0.42f, -0.56f, 0.16f, 0.04f, 4, White);
        p.Sparkle(0.55f, 0.42f, 0.09f, 0.025f, 4, White.WithAlpha(0.9f));
        // Whole ice ends here. What follows only adds damage on top of the finished block.
        if (!broken) return;
        // Cracks from a hit at the top right.
        ReadOnlySpan<Vector2> crack = stackalloc Vector2[]
        {
            new(0.68f, -0.66f), new(0.36f, -0.3f), new(0.44f, -0.06f), new(0.08f, 0.18f), new(0.16f, 0.46f), new(-0.2f, 0.88f),
        };
        // Starts at the second point of the main crack, and the twig at its fourth, so the lines
        // join up. When one of those points moves, its copy has to move with it.
        ReadOnlySpan<Vector2> branch = stackalloc Vector2[] { new(0.36f, -0.3f), new(-0.1f, -0.42f), new(-0.34f, -0.24f), new(-0.7f, -0.34f) };
        ReadOnlySpan<Vector2> twig = stackalloc Vector2[] { new(0.08f, 0.18f), new(-0.3f, 0.2f), new(-0.72f, 0.52f) };
        Crack(p, crack);
        Crack(p, branch);
        Crack(p, twig);
        // A chip knocked out of the corner.
        p.Tri(outer[1].X, outer[1].Y, 0.58f, -0.46f, 0.8f, -0.18f, Color.Hex("#8FD6F2").WithAlpha(0.6f));
    }

    /// <summary>
    /// A wide dark line with a thin white one shifted up and to the left, so the crack catches the
    /// light. Fewer than two points draw nothing.
    /// </summary>
    static void Crack(in Pen p, ReadOnlySpan<Vector2> pts)
    {
        // All the dark segments come before any white one; in a single loop the dark start of each
        // segment would cover the end of the highlight before it.
        for (int i = 1; i < pts.Length; i++) p.Stroke(pts[i - 1].X, pts[i - 1].Y, pts[i].X, pts[i].Y, 0.085f, IceDeep.WithAlpha(0.9f));
        for (int i = 1; i < pts.Length; i++) p.Line(pts[i - 1].X - 0.02f, pts[i - 1].Y - 0.02f, pts[i].X - 0.02f, pts[i].Y - 0.02f, 0.035f, White);
    }

    static void PaintLifePreserver(in Pen p)
    {
        p.Ring(0.02f, 0.1f, 0.5f, 0.96f, Shadow);
        // Slightly larger than the hole of 0.5, so the tinted water reaches under the ring and
        // leaves no gap.
        p.Disc(0, 0, 0.52f, Theme.SeaTop.WithAlpha(0.35f));
        p.Ring(0, 0, 0.5f, 0.95f, White);
        for (int i = 0; i < 4; i++)
        {
            // Bands centred on the diagonals, each 48 degrees wide, with 42 degrees of white
            // between them.
            float c = 45 + i * 90;
            p.Ring(0, 0, 0.5f, 0.95f, BuoyRed, c - 24, c + 24);
        }
        // Shading gives the ring its roundness.
        p.Ring(0, 0, 0.5f, 0.58f, Navy.WithAlpha(0.18f));
        // Darkens only the lower half of the outer edge, the side away from the light.
        p.Ring(0, 0, 0.86f, 0.95f, Navy.WithAlpha(0.14f), 0, 180);
        p.Ring(0, 0, 0.66f, 0.76f, White.WithAlpha(0.6f), 195, 255);
        // The grab line round the outside, tied at the red bands.
        for (int i = 0; i < 4; i++)
        {
            float c = i * 90;
            // The dark arcs overlap by 2 degrees where they meet, which falls at the middle of the
            // red bands. The ties drawn below cover these joints.
            p.Ring(0, 0, 0.94f, 0.99f, RopeDark, c - 46, c + 46);
            p.Ring(0, 0, 0.95f, 0.98f, Rope, c - 45, c + 45);
        }
        for (int i = 0; i < 4; i++)
        {
            // The ties sit at 45, 135, 225 and 315 degrees, the same centres as the red bands, and
            // cross the whole width of the ring. A change to the bands' angles has to be made here
            // as well.
            float a = (45 + i * 90) * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            p.Stroke(c * 0.47f, s * 0.47f, c * 0.99f, s * 0.99f, 0.1f, RopeDark);
            p.Stroke(c * 0.48f, s * 0.48f, c * 0.98f, s * 0.98f, 0.06f, Rope);
        }
        p.Ring(0, 0, 0.48f, 0.51f, BuoyRedDark.WithAlpha(0.5f));
    }

    static void PaintAnchor(in Pen p)
    {
        p.Disc(0.02f, 0.1f, 0.95f, Shadow);
        p.Disc(0, 0, 0.95f, Color.Hex("#B8832E"));
        p.Glow(0, 0, 0.89f, Color.Hex("#FFF4D8"), Theme.Sand);
        p.Ring(0, 0, 0.8f, 0.83f, Color.Hex("#D9A94F"));
        // One shape in three passes: a shifted translucent shadow, a dark copy fattened by 0.05,
        // then the iron at its true size. The last covers all of the second but its margin, which
        // becomes the outline.
        PaintAnchorShape(p, Navy.WithAlpha(0.25f), 0.05f, 0.07f, 0.02f);
        PaintAnchorShape(p, Color.Hex("#0F2740"), 0, 0, 0.05f);
        PaintAnchorShape(p, Color.Hex("#2D5C86"), 0, 0, 0);
        p.Stroke(-0.04f, -0.38f, -0.04f, 0.42f, 0.035f, Color.Hex("#7FB0D8"));
        p.Ring(0, -0.66f, 0.1f, 0.14f, Color.Hex("#7FB0D8"), 180, 270);
        PaintGloss(p, 0.95f);
    }

    /// <summary>The anchor's iron: ring, stock, shank, arms and flukes; <paramref name="grow"/> fattens it for its outline.</summary>
    static void PaintAnchorShape(in Pen p, Color c, float dx, float dy, float grow)
    {
        // A ring grows both ways: with grow = 0.05 the hole shrinks from 0.09 to 0.04 and the
        // outer edge moves from 0.18 to 0.23.
        p.Ring(dx, -0.66f + dy, 0.09f - grow, 0.18f + grow, c);
        // A width covers both sides of its line, so it takes twice the growth to get the same
        // margin as the ring.
        p.Stroke(-0.36f + dx, -0.44f + dy, 0.36f + dx, -0.44f + dy, 0.13f + 2 * grow, c);
        p.Stroke(dx, -0.5f + dy, dx, 0.66f + dy, 0.15f + 2 * grow, c);
        // The arms are the lower part of a ring centred at y = 0.1, cut off 12 degrees below level
        // on both sides.
        p.Ring(dx, 0.1f + dy, 0.5f - grow, 0.63f + grow, c, 12, 168);
        // Flukes: barbs pointing up from the ends of the arms.
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = side * 0.57f + dx, ey = 0.22f + dy;
            // Multiplying by side mirrors the barb. On the right with no growth its corners are
            // (0.43, 0.32), (0.73, 0.28) and the tip at (0.69, -0.04). The growth pushes each
            // side's corners outward to keep the outline.
            p.Tri(ex - side * 0.14f - side * grow, ey + 0.1f + grow, ex + side * 0.16f + side * grow, ey + 0.06f + grow, ex + side * 0.12f, ey - 0.26f - 1.5f * grow, c);
        }
        p.Disc(dx, 0.68f + dy, 0.1f + grow, c);
    }

    static void PaintFishBubble(in Pen p)
    {
        p.Disc(0.02f, 0.1f, 0.95f, Shadow.WithAlpha(0.12f));
        // Thin in the middle and denser towards the edge, so the bubble reads as a hollow sphere
        // with the fish inside.
        p.Glow(0, 0, 0.95f, Glass.WithAlpha(0.35f), Color.Hex("#7FD3F7").WithAlpha(0.7f));
        p.Ring(0, 0, 0.88f, 0.95f, White.WithAlpha(0.75f));
        var orange = Color.Hex("#FF9A3C");
        var orangeDark = Color.Hex("#D9601A");
        // Tail and fins behind the body.
        p.Tri(0.34f, 0.06f, 0.74f, -0.3f, 0.74f, 0.4f, orangeDark);
        // The fish is built like this throughout: a dark shape, then a smaller orange one whose
        // uncovered margin is the outline. The tail is painted first so that the body covers its
        // root.
        p.Tri(0.38f, 0.06f, 0.68f, -0.2f, 0.68f, 0.3f, orange);
        p.Tri(-0.28f, -0.24f, 0.18f, -0.26f, -0.06f, -0.52f, orangeDark);
        p.Ellipse(-0.06f, 0.06f, 0.5f, 0.35f, orangeDark);
        p.Ellipse(-0.06f, 0.05f, 0.46f, 0.31f, orange);
        p.Ellipse(-0.12f, 0.18f, 0.3f, 0.12f, Color.Hex("#FFD9A6"));
        p.Ellipse(0.1f, 0.05f, 0.07f, 0.29f, White);
        p.Ellipse(0.1f, 0.05f, 0.03f, 0.27f, orangeDark.WithAlpha(0.3f));
        p.Tri(-0.04f, 0.2f, 0.14f, 0.3f, -0.1f, 0.42f, orangeDark);
        // A friendly face looking out of the bubble.
        p.Disc(-0.3f, -0.04f, 0.11f, White);
        // The pupil sits left of the centre of the white, because the fish looks left, away from
        // its tail.
        p.Disc(-0.33f, -0.03f, 0.065f, Navy);
        p.Disc(-0.35f, -0.06f, 0.022f, White);
        p.Ring(-0.43f, 0.08f, 0.06f, 0.09f, orangeDark, 20, 130);
        p.Ring(-0.62f, -0.42f, 0.04f, 0.065f, White.WithAlpha(0.85f));
        p.Ring(-0.5f, -0.6f, 0.03f, 0.05f, White.WithAlpha(0.75f));
        // Last of all, so the shine lies on the glass in front of the fish.
        PaintGloss(p, 0.95f);
    }

    static void PaintBottle(in Pen p)
    {
        p.Ellipse(0, 0.7f, 0.8f, 0.14f, Theme.SeaTop.WithAlpha(0.35f));
        p.Ellipse(0, 0.7f, 0.6f, 0.08f, White.WithAlpha(0.3f));
        // The bottle is drawn upright along its own axis through a pen turned by 28 degrees. The
        // water above it is painted with the unturned pen and so stays level.
        var b = p.Sub(0, 0.02f, 1, 28);
        var glassDark = Color.Hex("#2B8C74");
        var glass = Color.Hex("#8FE0C4");
        // Outline, then glass, then the message seen through it.
        b.Stroke(0, 0.02f, 0, 0.5f, 0.7f, glassDark);
        // The body and neck strokes are each 0.08 wider than the glass strokes that follow, which
        // leaves an outline 0.04 thick on both sides.
        b.Stroke(0, -0.5f, 0, -0.1f, 0.32f, glassDark);
        b.Ellipse(0, -0.08f, 0.35f, 0.22f, glassDark);
        b.Stroke(0, 0.02f, 0, 0.5f, 0.62f, glass);
        b.Stroke(0, -0.5f, 0, -0.1f, 0.24f, glass);
        b.Ellipse(0, -0.08f, 0.31f, 0.18f, glass);
        b.Stroke(0, 0.05f, 0, 0.47f, 0.3f, Color.Hex("#FFF2D2"));
        b.Ellipse(0, 0.05f, 0.15f, 0.05f, Color.Hex("#E3CB98"));
        b.Line(-0.15f, 0.26f, 0.15f, 0.26f, 0.07f, BuoyRed);
        b.Tri(0, 0.26f, -0.1f, 0.38f, 0.02f, 0.36f, BuoyRed);
        b.Stroke(0.04f, -0.52f, 0.04f, -0.12f, 0.03f, glassDark.WithAlpha(0.4f));
        b.Stroke(-0.2f, -0.02f, -0.2f, 0.48f, 0.07f, White.WithAlpha(0.7f));
        b.Stroke(-0.07f, -0.48f, -0.07f, -0.2f, 0.04f, White.WithAlpha(0.7f));
        // The cork.
        b.Stroke(0, -0.74f, 0, -0.56f, 0.26f, Color.Hex("#7A4A26"));
        // The lighter stroke is 0.06 narrower than the one beneath it, so the cork gets a dark
        // edge.
        b.Stroke(0, -0.74f, 0, -0.56f, 0.2f, Color.Hex("#C88A52"));
        b.Line(-0.08f, -0.7f, -0.08f, -0.58f, 0.03f, Color.Hex("#E9B883"));
    }

    static void PaintTurtle(in Pen p)
    {
        var skin = Color.Hex("#8ED36B");
        var skinDark = Color.Hex("#3F8A2C");
        var shell = Color.Hex("#C98B3E");
        var shellDark = Color.Hex("#7B4E1C");
        p.Ellipse(0.03f, 0.12f, 0.62f, 0.7f, Shadow);
        // All four flippers are painted dark and then lighter and smaller. The shell comes later
        // and hides where they and the head join the body.
        p.Ellipse(-0.52f, -0.44f, 0.2f, 0.1f, skinDark, -40);
        p.Ellipse(0.52f, -0.44f, 0.2f, 0.1f, skinDark, 40);
        p.Ellipse(-0.5f, 0.48f, 0.18f, 0.09f, skinDark, 40);
        p.Ellipse(0.5f, 0.48f, 0.18f, 0.09f, skinDark, -40);
        p.Ellipse(-0.52f, -0.44f, 0.17f, 0.07f, skin, -40);
        p.Ellipse(0.52f, -0.44f, 0.17f, 0.07f, skin, 40);
        p.Ellipse(-0.5f, 0.48f, 0.15f, 0.065f, skin, 40);
        p.Ellipse(0.5f, 0.48f, 0.15f, 0.065f, skin, -40);
        p.Disc(0, -0.74f, 0.22f, skinDark);
        p.Disc(0, -0.74f, 0.19f, skin);
        p.Disc(-0.08f, -0.8f, 0.045f, Navy);
        p.Disc(0.08f, -0.8f, 0.045f, Navy);
        p.Ring(0, -0.72f, 0.06f, 0.085f, skinDark, 30, 150);
        p.Ellipse(0, 0.05f, 0.58f, 0.66f, shellDark);
        p.Ellipse(0, 0.05f, 0.53f, 0.61f, shell);
        Span<Vector2> hex = stackalloc Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = (i * 60) * Mathf.Deg2Rad;
            // Centred on y = 0.05 like the shell. The plate is slightly taller than wide,
            // following the shell's own oval.
            hex[i] = new Vector2(MathF.Cos(a) * 0.22f, 0.05f + MathF.Sin(a) * 0.24f);
        }
        p.Poly(hex, Color.Hex("#E3AE5E"));
        p.Outline(hex, 0.04f, shellDark);
        // Runs a seam outward from each corner of the plate. The 0.05 is taken off before scaling
        // and put back after, because the shell's centre is not at zero: the corner (0.22, 0.05)
        // leads to about (0.46, 0.05), inside the shell's half width of 0.53.
        for (int i = 0; i < 6; i++) p.Line(hex[i].X, hex[i].Y, hex[i].X * 2.1f, 0.05f + (hex[i].Y - 0.05f) * 2.2f, 0.04f, shellDark);
        p.Ellipse(-0.2f, -0.3f, 0.16f, 0.07f, White.WithAlpha(0.5f), -35);
    }

    static void PaintStarfish(in Pen p)
    {
        var pink = Color.Hex("#FF8A8A");
        var pinkDark = Color.Hex("#CC4B55");
        p.Sparkle(0.03f, 0.1f, 0.92f, 0.42f, 5, Shadow);
        p.Sparkle(0, 0, 0.92f, 0.42f, 5, pinkDark);
        // Smaller than the dark star under it, which leaves the outline along the arms.
        p.Sparkle(0, 0, 0.82f, 0.36f, 5, pink);
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + i * 72) * Mathf.Deg2Rad;
            // Three dots along each arm at 0.18, 0.36 and 0.54 from the centre. The face is
            // painted afterwards so that no dot lies over it.
            for (int k = 1; k <= 3; k++) p.Disc(MathF.Cos(a) * 0.18f * k, MathF.Sin(a) * 0.18f * k, 0.045f, Color.Hex("#FFD1C9"));
        }
        p.Disc(-0.12f, -0.06f, 0.07f, White);
        p.Disc(0.12f, -0.06f, 0.07f, White);
        p.Disc(-0.11f, -0.05f, 0.04f, Navy);
        p.Disc(0.13f, -0.05f, 0.04f, Navy);
        p.Ring(0, 0.06f, 0.08f, 0.11f, pinkDark, 20, 160);
    }

    static void PaintDuck(in Pen p)
    {
        var yellow = Color.Hex("#FFD84A");
        var yellowDark = Color.Hex("#D79A12");
        p.Ellipse(0, 0.62f, 0.8f, 0.14f, Theme.SeaTop.WithAlpha(0.35f));
        p.Ellipse(0.05f, 0.28f, 0.68f, 0.38f, yellowDark);
        p.Ellipse(0.05f, 0.26f, 0.63f, 0.34f, yellow);
        p.Tri(0.55f, 0.1f, 0.82f, -0.18f, 0.7f, 0.24f, yellowDark);
        // The head follows the body so that it overlaps it, and is dark first for the outline. It
        // sits to the left, the way the beak points.
        p.Disc(-0.24f, -0.3f, 0.36f, yellowDark);
        p.Disc(-0.24f, -0.31f, 0.32f, yellow);
        p.Ellipse(-0.62f, -0.22f, 0.2f, 0.09f, Color.Hex("#FF8A2A"));
        p.Ellipse(-0.6f, -0.17f, 0.15f, 0.05f, Color.Hex("#D9641A"));
        p.Disc(-0.32f, -0.38f, 0.065f, Navy);
        p.Disc(-0.34f, -0.4f, 0.022f, White);
        // Translucent over the body, so the wing reads as a shaded fold and not as a separate
        // part.
        p.Ellipse(0.12f, 0.22f, 0.28f, 0.14f, yellowDark.WithAlpha(0.45f), -15);
        p.Ellipse(-0.32f, -0.5f, 0.12f, 0.05f, White.WithAlpha(0.6f), -30);
        p.Ellipse(-0.1f, 0.06f, 0.25f, 0.06f, White.WithAlpha(0.5f), -10);
    }

    // Fibres of the husk, as (x, y, angle in degrees), spread evenly over the ball.
    static readonly float[] Fibres =
    {
        -0.55f, -0.2f, 60, -0.3f, 0.1f, 110, 0.0f, 0.35f, 70, 0.4f, 0.0f, 120, 0.55f, -0.35f, 50,
        -0.1f, -0.15f, 100, -0.6f, 0.4f, 40, 0.25f, 0.6f, 130, -0.35f, 0.65f, 80, 0.65f, 0.3f, 95,
        0.2f, -0.2f, 65, -0.7f, 0.05f, 115, 0.1f, 0.05f, 140, -0.2f, 0.4f, 55, 0.45f, 0.35f, 30,
    };

    /// <summary>
    /// The closed shell shared by the whole and the cracked stage, which keeps the fibres in the
    /// same places when the first hit lands.
    /// </summary>
    static void PaintHusk(in Pen p, float r)
    {
        p.Disc(0.02f, 0.1f, r, Shadow);
        p.Disc(0, 0, r, HuskDark);
        p.Glow(-0.1f, -0.14f, r * 0.88f, HuskLight, Husk);
        for (int i = 0; i < Fibres.Length; i += 3)
        {
            float x = Fibres[i], y = Fibres[i + 1], a = Fibres[i + 2] * Mathf.Deg2Rad;
            // Half of the fibre's length, so each one is 0.24 long and centred on its table entry.
            float dx = MathF.Cos(a) * 0.12f, dy = MathF.Sin(a) * 0.12f;
            p.Line(x - dx, y - dy, x + dx, y + dy, 0.035f, HuskDark.WithAlpha(0.55f));
            // The pale copy beside each dark fibre makes it look raised from the husk.
            p.Line(x - dx + 0.03f, y - dy, x + dx + 0.03f, y + dy, 0.025f, Color.Hex("#D9A46E").WithAlpha(0.6f));
        }
        p.Ring(0, 0, r * 0.92f, r, HuskDark);
    }

    /// <summary>
    /// Stages 0 and 1 draw the closed shell, 1 with cracks added. Stage 2, and anything above it,
    /// draws the open one.
    /// </summary>
    static void PaintCoconut(in Pen p, int stage)
    {
        if (stage < 2)
        {
            PaintHusk(p, 0.98f);
            // The three eyes at the top.
            p.Disc(-0.17f, -0.6f, 0.09f, HuskDark);
            p.Disc(0.17f, -0.6f, 0.09f, HuskDark);
            p.Disc(0, -0.4f, 0.09f, HuskDark);
            p.Disc(-0.19f, -0.62f, 0.03f, HuskLight);
            p.Disc(0.15f, -0.62f, 0.03f, HuskLight);
            p.Disc(-0.02f, -0.42f, 0.03f, HuskLight);
            p.Ellipse(-0.45f, -0.52f, 0.22f, 0.09f, White.WithAlpha(0.35f), -40);
            if (stage == 1)
            {
                ReadOnlySpan<Vector2> c1 = stackalloc Vector2[] { new(0.92f, -0.2f), new(0.6f, -0.1f), new(0.45f, 0.18f), new(0.12f, 0.24f), new(-0.05f, 0.52f), new(-0.34f, 0.62f) };
                // Begins at the third point of c1, so the side crack branches off the main one;
                // the two have to move together.
                ReadOnlySpan<Vector2> c2 = stackalloc Vector2[] { new(0.45f, 0.18f), new(0.6f, 0.48f), new(0.5f, 0.8f) };
                ShellCrack(p, c1);
                ShellCrack(p, c2);
            }
            return;
        }
        // Broken open: the bottom half of the shell with its white flesh, a piece flying off.
        ReadOnlySpan<Vector2> edge = stackalloc Vector2[]
        {
            new(-0.98f, 0.04f), new(-0.72f, -0.14f), new(-0.5f, 0.06f), new(-0.24f, -0.12f), new(0.02f, 0.08f),
            new(0.28f, -0.1f), new(0.52f, 0.08f), new(0.76f, -0.12f), new(0.98f, 0.04f),
        };
        // Holds the nine points of the jagged edge followed by nine along the bottom, in one
        // closed outline.
        Span<Vector2> cup = stackalloc Vector2[edge.Length + 9];
        for (int i = 0; i < edge.Length; i++) cup[i] = edge[i];
        for (int i = 0; i < 9; i++)
        {
            // The edge runs from left to right, so the bottom has to come back from right to left:
            // 10 degrees is the right side and 170 the left. In the other direction the outline
            // would cross itself.
            float a = (10 + i * 20) * Mathf.Deg2Rad;
            cup[edge.Length + i] = new Vector2(MathF.Cos(a) * 0.98f, 0.04f + MathF.Sin(a) * 0.92f);
        }
        p.Ellipse(0.02f, 0.62f, 0.9f, 0.3f, Shadow);
        p.Poly(cup, HuskDark);
        Span<Vector2> inner = stackalloc Vector2[cup.Length];
        // Shrinks the cup to nine tenths about the point (0, 0.1), which leaves an even rim of
        // dark husk round it.
        for (int i = 0; i < cup.Length; i++) inner[i] = new Vector2(cup[i].X * 0.9f, 0.1f + (cup[i].Y - 0.1f) * 0.9f);
        p.Poly(inner, Husk);
        for (int i = 0; i < Fibres.Length; i += 3)
        {
            float x = Fibres[i], y = Fibres[i + 1], a = Fibres[i + 2] * Mathf.Deg2Rad;
            // Shares the closed shell's table but keeps only the fibres at 0.3 or lower, seven of
            // the fifteen. The rest would float above the broken edge or lie on the flesh.
            if (y < 0.3f) continue;
            float dx = MathF.Cos(a) * 0.1f, dy = MathF.Sin(a) * 0.1f;
            p.Line(x - dx, y - dy, x + dx, y + dy, 0.03f, Color.Hex("#D9A46E").WithAlpha(0.6f));
        }
        // Follows the broken edge slightly below it, after the husk and fibres, so the flesh lies
        // on top of both.
        for (int i = 1; i < edge.Length; i++) p.Stroke(edge[i - 1].X, edge[i - 1].Y + 0.02f, edge[i].X, edge[i].Y + 0.02f, 0.13f, Flesh);
        for (int i = 1; i < edge.Length; i++) p.Line(edge[i - 1].X, edge[i - 1].Y + 0.09f, edge[i].X, edge[i].Y + 0.09f, 0.03f, Color.Hex("#E8D9BF"));
        // The fragment's points lie within about -1 to 1; this pen shrinks them to 0.3, turns them
        // and places them at the upper right.
        var piece = p.Sub(0.56f, -0.68f, 0.3f, -25);
        ReadOnlySpan<Vector2> frag = stackalloc Vector2[] { new(-1, 0.2f), new(-0.5f, -0.7f), new(0.4f, -0.8f), new(1, 0.1f), new(0.2f, 0.5f), new(-0.4f, 0.3f) };
        piece.Poly(frag, Husk);
        piece.Outline(frag, 0.16f, HuskDark);
        piece.Stroke(-1, 0.2f, -0.4f, 0.3f, 0.3f, Flesh);
        piece.Stroke(-0.4f, 0.3f, 0.2f, 0.5f, 0.3f, Flesh);
        var chip = p.Sub(-0.68f, -0.5f, 0.16f, 30);
        ReadOnlySpan<Vector2> bit = stackalloc Vector2[] { new(-1, 0), new(0, -1), new(1, 0), new(0, 0.8f) };
        chip.Poly(bit, Husk);
        chip.Outline(bit, 0.25f, HuskDark);
    }

    /// <summary>
    /// The pale line is shifted down and to the right, unlike the one in Crack, so the far side of
    /// the split catches the light. Dark segments are finished first here too, to keep the joints
    /// clear.
    /// </summary>
    static void ShellCrack(in Pen p, ReadOnlySpan<Vector2> pts)
    {
        for (int i = 1; i < pts.Length; i++) p.Stroke(pts[i - 1].X, pts[i - 1].Y, pts[i].X, pts[i].Y, 0.07f, Color.Hex("#241205"));
        for (int i = 1; i < pts.Length; i++) p.Line(pts[i - 1].X + 0.035f, pts[i - 1].Y + 0.035f, pts[i].X + 0.035f, pts[i].Y + 0.035f, 0.025f, Color.Hex("#E0B888"));
    }

    static readonly float[] RockRadii = { 0.97f, 0.9f, 1.0f, 0.9f, 0.96f, 0.93f, 1.0f, 0.91f, 0.95f, 0.88f, 0.98f };

    /// <summary>
    /// Like IceOutline, but the step comes from the span's length, so the outline closes for any
    /// number of points. With eleven points each gets its own radius.
    /// </summary>
    static void RockOutline(Span<Vector2> pts, float scale, float dx, float dy)
    {
        var radii = RockRadii;
        for (int i = 0; i < pts.Length; i++)
        {
            // The float in 360f keeps the division exact: eleven points stand about 32.7 degrees
            // apart, where whole numbers would round every angle down.
            float a = (-90 + i * 360f / pts.Length) * Mathf.Deg2Rad, rr = radii[i % radii.Length] * scale;
            pts[i] = new Vector2(dx + MathF.Cos(a) * rr, dy + MathF.Sin(a) * rr);
        }
    }

    static void PaintRock(in Pen p, bool cracked)
    {
        Span<Vector2> outer = stackalloc Vector2[11];
        Span<Vector2> mid = stackalloc Vector2[11];
        Span<Vector2> top = stackalloc Vector2[11];
        RockOutline(outer, 0.98f, 0, 0);
        // The same outline smaller and moved to the upper left, and again for the top. The darker
        // stone left uncovered is widest at the lower right, so the rock seems lit like the balls.
        RockOutline(mid, 0.84f, -0.04f, -0.05f);
        RockOutline(top, 0.5f, -0.2f, -0.28f);
        Span<Vector2> shadow = stackalloc Vector2[11];
        // The shadow copies the rock's own outline rather than a disc, so no round edge shows past
        // its corners.
        for (int i = 0; i < 11; i++) shadow[i] = outer[i] + new Vector2(0.02f, 0.1f);
        p.Poly(shadow, Shadow);
        p.Poly(outer, StoneDark);
        p.Poly(mid, Stone);
        p.Poly(top, StoneLight);
        // Two layers of stone: the seam between them shows it takes two knocks.
        p.Ring(0, 0, 0.6f, 0.66f, StoneDark.WithAlpha(0.6f), 10, 170);
        p.Ring(0, 0, 0.62f, 0.65f, StoneLight.WithAlpha(0.45f), 190, 350);
        p.Ellipse(-0.32f, -0.44f, 0.18f, 0.07f, White.WithAlpha(0.4f), -35);
        // Barnacles and a strand of weed: it has been in the sea a while.
        for (int i = 0; i < 3; i++)
        {
            float x = i switch { 0 => 0.46f, 1 => 0.64f, _ => -0.5f }, y = i switch { 0 => 0.5f, 1 => 0.28f, _ => 0.58f };
            // The middle one of the three is smaller, so they do not look stamped; the dark
            // opening scales with it.
            float r = i == 1 ? 0.07f : 0.09f;
            p.Disc(x, y, r, Color.Hex("#EFE6D2"));
            p.Disc(x, y, r * 0.45f, StoneDark);
        }
        var weed = Color.Hex("#4FA34A");
        p.Stroke(-0.7f, 0.46f, -0.62f, 0.2f, 0.07f, weed);
        p.Stroke(-0.62f, 0.2f, -0.72f, -0.02f, 0.06f, weed);
        p.Stroke(-0.58f, 0.48f, -0.44f, 0.3f, 0.06f, Color.Hex("#6CC15A"));
        if (!cracked) return;
        ReadOnlySpan<Vector2> c1 = stackalloc Vector2[] { new(0.1f, -0.9f), new(0.02f, -0.5f), new(0.22f, -0.2f), new(0.05f, 0.15f), new(0.2f, 0.5f), new(0.1f, 0.88f) };
        // Starts at the third point of c1, and c3 at its fourth, so both branch off the main
        // crack.
        ReadOnlySpan<Vector2> c2 = stackalloc Vector2[] { new(0.22f, -0.2f), new(0.55f, -0.3f), new(0.86f, -0.1f) };
        ReadOnlySpan<Vector2> c3 = stackalloc Vector2[] { new(0.05f, 0.15f), new(-0.35f, 0.2f), new(-0.62f, 0.02f) };
        RockCrack(p, c1);
        RockCrack(p, c2);
        RockCrack(p, c3);
    }

    static void RockCrack(in Pen p, ReadOnlySpan<Vector2> pts)
    {
        for (int i = 1; i < pts.Length; i++) p.Stroke(pts[i - 1].X, pts[i - 1].Y, pts[i].X, pts[i].Y, 0.08f, Color.Hex("#222A31"));
        for (int i = 1; i < pts.Length; i++) p.Line(pts[i - 1].X + 0.04f, pts[i - 1].Y + 0.03f, pts[i].X + 0.04f, pts[i].Y + 0.03f, 0.025f, StoneLight);
    }

    /// <summary>
    /// Takes two opposite corners of an upright rectangle. Its two triangles share only the
    /// diagonal, so a translucent colour is not laid on twice.
    /// </summary>
    static void Quad(in Pen p, float x0, float y0, float x1, float y1, Color c)
    {
        p.Tri(x0, y0, x1, y0, x1, y1, c);
        p.Tri(x0, y0, x1, y1, x0, y1, c);
    }

    static void PaintBox(in Pen p)
    {
        // Half the crate's side. The frame, brace and nails are measured inward from it, so they
        // follow when it changes; the slats' heights do not.
        const float e = 0.9f;
        Quad(p, -e + 0.04f, -e + 0.12f, e + 0.04f, e + 0.12f, Shadow);
        // Slats with gaps, so the letter peeks through the crate.
        for (int i = 0; i < 3; i++)
        {
            // The slats begin at -0.76, -0.23 and 0.30 and are 0.42 tall. With a step of 0.53 that
            // leaves gaps of 0.11 for the letter to show through.
            float y0 = -0.76f + i * 0.53f, y1 = y0 + 0.42f;
            Quad(p, -e, y0, e, y1, Wood);
            Quad(p, -e, y0, e, y0 + 0.07f, WoodLight);
            Quad(p, -e, y1 - 0.06f, e, y1, WoodDark.WithAlpha(0.5f));
            p.Line(-0.3f, y0 + 0.2f, 0.1f, y0 + 0.22f, 0.02f, WoodDark.WithAlpha(0.35f));
            p.Line(0.2f, y0 + 0.3f, 0.6f, y0 + 0.28f, 0.02f, WoodDark.WithAlpha(0.35f));
        }
        // The frame and its brace.
        p.Stroke(-e + 0.1f, e - 0.1f, e - 0.1f, -e + 0.1f, 0.22f, WoodDark);
        p.Stroke(-e + 0.1f, e - 0.1f, e - 0.1f, -e + 0.1f, 0.14f, Wood);
        p.Line(-e + 0.14f, e - 0.18f, e - 0.18f, -e + 0.14f, 0.03f, WoodLight);
        // The four frame boards come after the slats and the brace and cover their ends.
        Quad(p, -e, -e, e, -e + 0.16f, WoodDark);
        Quad(p, -e, e - 0.16f, e, e, WoodDark);
        Quad(p, -e, -e, -e + 0.16f, e, WoodDark);
        Quad(p, e - 0.16f, -e, e, e, WoodDark);
        Quad(p, -e + 0.03f, -e + 0.03f, e - 0.03f, -e + 0.07f, WoodLight.WithAlpha(0.6f));
        Quad(p, -e + 0.03f, -e + 0.03f, -e + 0.07f, e - 0.03f, WoodLight.WithAlpha(0.4f));
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks the left or right side and i < 2 the top. The inset of 0.08
            // puts each nail in the middle of the 0.16 wide frame.
            float x = i % 2 == 0 ? -e + 0.08f : e - 0.08f, y = i < 2 ? -e + 0.08f : e - 0.08f;
            p.Disc(x, y, 0.045f, Color.Hex("#3A2A1C"));
            p.Disc(x - 0.012f, y - 0.012f, 0.018f, Color.Hex("#BFA88A"));
        }
    }

    /// <summary>
    /// Draws one pass of strands in a single width and colour; PaintNet runs it twice to give the
    /// rope an edge.
    /// </summary>
    static void NetLines(in Pen p, float w, Color c)
    {
        const float r = 0.9f, step = 0.3f;
        for (int dirIndex = 0; dirIndex < 2; dirIndex++)
        {
            // Strands along (1, 1) and (1, −1), spaced across the circle.
            var d = dirIndex == 0 ? new Vector2(0.7071f, 0.7071f) : new Vector2(0.7071f, -0.7071f);
            var n = new Vector2(-d.Y, d.X);
            for (int k = -3; k <= 3; k++)
            {
                float off = k * step;
                // Half the length of the chord at distance off from the centre, by Pythagoras. For
                // k = 1 that is the root of 0.81 - 0.09, about 0.85, and for k = 2 about 0.67, so
                // strands get shorter towards the rim.
                float half = MathF.Sqrt(r * r - off * off);
                var a = n * off - d * half;
                var b = n * off + d * half;
                p.Line(a.X, a.Y, b.X, b.Y, w, c);
            }
        }
    }

    static void PaintNet(in Pen p)
    {
        // The wide dark strands of both directions are finished before the light ones start, so no
        // dark edge cuts across a light strand where they cross.
        NetLines(p, 0.085f, RopeDark.WithAlpha(0.9f));
        NetLines(p, 0.045f, Rope);
        // Has to equal the step in NetLines, or the knots drift off the crossings.
        const float step = 0.3f;
        for (int i = -3; i <= 3; i++)
            for (int j = -3; j <= 3; j++)
            {
                float u = i * step, v = j * step;
                // Leaves out knots that would fall under the edge rope: u = 0.6 with v = 0.6 gives
                // 0.72, over the limit of 0.64, while v = 0.3 gives 0.45 and is drawn.
                if (u * u + v * v > 0.8f * 0.8f) continue;
                // The two vectors are the normals that NetLines uses for its two directions, so
                // offsets u and v meet exactly where a strand of each crosses.
                var pt = new Vector2(-0.7071f, 0.7071f) * u + new Vector2(0.7071f, 0.7071f) * v;
                p.Disc(pt.X, pt.Y, 0.055f, RopeDark);
                p.Disc(pt.X - 0.01f, pt.Y - 0.01f, 0.035f, Color.Hex("#F3DDB0"));
            }
        // The rope round the edge, twisted.
        p.Ring(0.02f, 0.08f, 0.86f, 1f, Shadow);
        // Covers the strands' ends, which lie on the circle of 0.9, so the net looks tied to the
        // rope.
        p.Ring(0, 0, 0.86f, 1f, RopeDark);
        p.Ring(0, 0, 0.88f, 0.98f, Color.Hex("#D8AF6C"));
        for (int i = 0; i < 36; i++)
        {
            float a = i * 10 * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            // Each mark leans 6 degrees from the inner to the outer side of the rope, and they
            // repeat every 10 degrees; the slant is what makes the rope look twisted.
            float a2 = a + 6 * Mathf.Deg2Rad;
            p.Line(c * 0.88f, s * 0.88f, MathF.Cos(a2) * 0.98f, MathF.Sin(a2) * 0.98f, 0.025f, RopeDark);
        }
        p.Ring(0, 0, 0.92f, 0.95f, Color.Hex("#F2D49C").WithAlpha(0.8f), 190, 260);
        // A cork float at the top.
        p.Ellipse(0.02f, -0.88f, 0.22f, 0.15f, Shadow);
        p.Ellipse(0, -0.93f, 0.22f, 0.15f, BuoyRedDark);
        p.Ellipse(0, -0.93f, 0.19f, 0.12f, BuoyRed);
        // As tall as the red of the float but much narrower, so it forms a white band round its
        // middle.
        p.Ellipse(0, -0.93f, 0.06f, 0.12f, White);
        p.Ellipse(-0.08f, -0.98f, 0.07f, 0.03f, White.WithAlpha(0.7f), -20);
    }
}
