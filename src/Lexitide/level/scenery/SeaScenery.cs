/*
 * Builds the backdrop objects of a level and holds the small components and sprites that move and
 * draw them. SeaScenery.Build is the entry point: it registers the decoration templates, places
 * objects under two parents (a new scenery root and the given ui object), and hands the objects of
 * the hard look to a manager on the scenery root. After that nothing here calls back into Build;
 * Drift, Sway, TwisterSpin and DriftingBubbles each run on their own from Update. CloudSprite and
 * WhirlSprite hold no animation state and paint from the rectangle, tint and rotation they are
 * given.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Scenery;

/// <summary>
/// The calm sea behind the board: light from the surface, drifting bubbles, a sandy floor with
/// shells, kelp and rocks under grid 0, a whirl in the deep, and the darker storm look of a
/// hard level (deep night water, a red moon, storm clouds and a warning badge).
/// </summary>
public static class SeaScenery
{
    public static readonly Color HardTop = Color.Hex("#1B2A4F");
    public static readonly Color HardDeep = Color.Hex("#07081C");
    /// <summary>
    /// Distance from the grid centre down to the sea floor; SeaFloor and Ground both take their
    /// height from it, so they move together.
    /// </summary>
    public const float FloorBelowGrid = 4.05f;
    /// <summary>The board's frame stands this far above its top row of cells.</summary>
    public const float BoardEdgeAboveTop = 0.12f;

    static bool _registered;

    public static GameObject Build(GameObject root, GameObject ui, Vector2 gridCentre)
    {
        // The templates go in before the Decoration component is added below, since its sets refer
        // to them by name.
        RegisterTemplates();
        var scenery = new GameObject("Scenery", root);

        // The backdrop of the scene turns to night water on a hard level.
        if (ui.FindChild("Backdrop", recursive: false)?.GetComponent<SpriteRenderer>() is { } backdrop)
        {
            var o = backdrop.gameObject.AddComponent<HardLevelSpritesOverride>();
            o.sRenderer = backdrop;
            o.normalLevelSprite = backdrop.sprite;
            o.hardLevelSprite = new PanelSprite { top = HardTop, bottom = HardDeep, roundness = 0 };
            // The override's fields were filled after AddComponent, so switching the object off
            // and on gives its components a new enable with the sprites in place.
            backdrop.gameObject.SetActive(false);
            backdrop.gameObject.SetActive(true);
        }

        var sky = new GameObject("SkyCircle", ui);
        sky.transform.localPosition = new Vector2(2.55f, 2.9f);
        // The renderer is kept because the manager at the end of Build needs it to swap this sun
        // for the hard-level moon.
        var circle = SpriteRenderer.Attach(sky, new CircleSprite { fillColor = Color.Hex("#FFF6C8").WithAlpha(0.55f), edgeColor = Color.Hex("#FFF6C8").WithAlpha(0f) }, new Vector2(2.6f), "Background", 2);

        var rays = new GameObject("LightRays", ui);
        for (int i = 0; i < 4; i++)
        {
            var ray = new GameObject("Ray" + i, rays);
            // Four rays stand at x -2.6, -0.8, 1.0 and 2.8, turned -14, -8, -2 and 4 degrees, so
            // they fan out; their widths alternate between 0.7 and 1.1.
            ray.transform.localPosition = new Vector2(-2.6f + i * 1.8f, 2.2f);
            ray.transform.rotation = -14f + i * 6f;
            SpriteRenderer.Attach(ray, new PanelSprite { top = Color.white.WithAlpha(0.13f), bottom = Color.white.WithAlpha(0f), roundness = 0.5f }, new Vector2(0.7f + (i % 2) * 0.4f, 9f), "Background", 1);
        }

        var bubbles = new GameObject("Bubbles", ui);
        bubbles.AddComponent<DriftingBubbles>();

        var floor = new GameObject("SeaFloor", scenery);
        floor.transform.position = gridCentre + new Vector2(0, -FloorBelowGrid);
        SpriteRenderer.Attach(floor, new PanelSprite { top = Theme.Sand, bottom = Theme.SandDark, roundness = 0.35f }, new Vector2(9f, 1.6f), "Background", 4);
        var decoration = new GameObject("Decoration", floor);
        var d = decoration.AddComponent<Decoration>();
        // The ranges join without a gap, 30 to 31, and end at 80. Both names must match the ones
        // RegisterTemplates puts behind Decoration.ResourceFolder.
        d.DefaultContainerPrefabName = "Reef";
        d.decorations = new[]
        {
            new DecorationSet { ContainerPrefabName = "Shallows", fromLevel = 1, toLevel = 30 },
            new DecorationSet { ContainerPrefabName = "Reef", fromLevel = 31, toLevel = 80 },
        };

        var twister = new GameObject("Twister", scenery);
        twister.transform.position = gridCentre + new Vector2(-3.05f, -2.2f);
        SpriteRenderer.Attach(twister, new WhirlSprite(), new Vector2(0.9f), "Background", 5);
        twister.AddComponent<TwisterSpin>();
        var trigger = twister.AddComponent<CircleCollider2D>();
        // The outermost ring of the whirl ends at 0.85 of its half size, 0.85 * 0.45 = 0.38, so
        // the trigger reaches just about to the visible rim.
        trigger.radius = 0.4f;
        trigger.isTrigger = true;
        twister.AddComponent<TwisterTrigger>();

        var ground = new GameObject("Ground", scenery);
        ground.transform.position = gridCentre + new Vector2(0, -FloorBelowGrid);
        // Same panel, size and sorting order as SeaFloor above, at the same place; a change to the
        // look of one has to be made to the other as well.
        SpriteRenderer.Attach(ground, new PanelSprite { top = Theme.Sand, bottom = Theme.SandDark, roundness = 0.35f }, new Vector2(9f, 1.6f), "Background", 4);
        ground.AddComponent<Ground>();

        // The hard-level look: storm clouds over the water, a warning badge on the board's
        // top edge (the one free band between the word bar and the letters) and the moon in place of the sun.
        var hard = new List<GameObject>();
        var clouds = new GameObject("StormClouds", ui);
        var cloudPlaces = new[] { new Vector2(-2.5f, 4.6f), new Vector2(0.15f, 4.85f), new Vector2(2.65f, 4.55f) };
        for (int i = 0; i < cloudPlaces.Length; i++)
        {
            var c = new GameObject("Cloud" + i, clouds);
            c.transform.localPosition = cloudPlaces[i];
            SpriteRenderer.Attach(c, new CloudSprite(), new Vector2(2.7f - (i % 2) * 0.3f, 1.15f), "Background", 3);
            // Phases 0, 2.1 and 4.2 keep the three clouds from swinging in step.
            c.AddComponent<Drift>().phase = i * 2.1f;
        }
        hard.Add(clouds);
        var badge = new GameObject("HardBadge", ui);
        // The grid size is read once, here, so the level's size must be selected before Build
        // runs. The result is a local position under ui, while the floor uses gridCentre as a
        // world position; the two agree as long as ui itself is not shifted.
        badge.transform.localPosition = new Vector2(0, BoardGrid.Top(gridCentre, BoardHooks.SelectedGridSize()) + BoardEdgeAboveTop);
        SpriteRenderer.Attach(badge, new PanelSprite { top = Color.Hex("#D8344A"), bottom = Color.Hex("#8E1B2E"), roundness = 0.5f, outline = Theme.Foam, outlineWidth = 3 }, new Vector2(1.9f, 0.5f), "UI", 8);
        UiKit.LocalizedLabel("HARD_LEVEL", badge, "Text", Vector2.Zero, 0.28f, Theme.Foam, "UI", 9, maxWidth: 1.65f);
        hard.Add(badge);
        var tint = new GameObject("DeepTint", ui);
        // Canvas pixels divided by pixels per unit give a panel as large as the screen in world
        // units. Order 6 puts it over the sky, clouds, floor and twister, and the alpha rising
        // from 0 to 0.45 darkens mainly the deep part.
        SpriteRenderer.Attach(tint, new PanelSprite { top = Color.Hex("#2A0F3A").WithAlpha(0.0f), bottom = Color.Hex("#2A0F3A").WithAlpha(0.45f), roundness = 0 }, new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit, "Background", 6);
        hard.Add(tint);

        var look = scenery.AddComponent<HardLevelsObjectsManager>();
        // These objects hang under ui, not under scenery, so the manager reaches them only through
        // this list; a new hard-level object must be added to it.
        look.hardLevelsObjects = hard;
        look.circle = circle;
        look.circleHard = new CircleSprite { fillColor = Color.Hex("#FF6B5E").WithAlpha(0.7f), edgeColor = Color.Hex("#7A1E2C").WithAlpha(0.1f) };
        // As with the backdrop, the manager and the decoration got their fields after they were
        // added, so the whole root is enabled anew once everything is set.
        scenery.SetActive(false);
        scenery.SetActive(true);
        return scenery;
    }

    static void RegisterTemplates()
    {
        // The flag is static, so a later Build in the same run does not register the names a
        // second time. The prefabs hold functions, and a bed is only made when one of them is
        // called.
        if (_registered) return;
        _registered = true;
        DecorationTemplates.Register(Decoration.ResourceFolder + "Shallows", new Prefab("Shallows", () => Bed(kelp: 3, shells: 4, rocks: 2)));
        DecorationTemplates.Register(Decoration.ResourceFolder + "Reef", new Prefab("Reef", () => Bed(kelp: 5, shells: 2, rocks: 4)));
    }

    static GameObject Bed(int kelp, int shells, int rocks)
    {
        var g = new GameObject("Bed");
        // The first rock stands at -3.2 and the last at 3.2: four rocks are 6.4 / 3 = 2.13 apart.
        // Math.Max keeps the divisor at 1 for a single rock, where 0 times infinity would give an
        // x that is not a number.
        for (int i = 0; i < rocks; i++)
            Piece(g, "Rock" + i, new CircleSprite { fillColor = Color.Hex("#7C93A8"), edgeColor = Color.Hex("#4F6478") },
                new Vector2(-3.2f + i * (6.4f / Math.Max(1, rocks - 1)), 0.55f), new Vector2(0.9f, 0.6f), 5);
        for (int i = 0; i < kelp; i++)
        {
            // Each stalk stands in the middle of its own equal slot, so none touches the ends:
            // three stalks get slots of 2.27 and stand at -2.27, 0 and 2.27.
            float x = -3.4f + (i + 0.5f) * (6.8f / kelp);
            var k = Piece(g, "Kelp" + i, new PanelSprite { top = Theme.Kelp, bottom = Color.Hex("#1F7F5C"), roundness = 0.5f },
                new Vector2(x, 1.2f), new Vector2(0.22f, 1.5f + (i % 3) * 0.4f), 6);
            k.gameObject.AddComponent<Sway>().phase = i * 0.9f;
        }
        // Spread from end to end like the rocks, between -2.8 and 2.8, and drawn at order 7, in
        // front of the rocks (5) and the kelp (6).
        for (int i = 0; i < shells; i++)
            Piece(g, "Shell" + i, new CircleSprite { fillColor = Color.Hex("#FFD8C8"), edgeColor = Theme.Coral, ringColor = Theme.Foam, ringWidth = 0.12f },
                new Vector2(-2.8f + i * (5.6f / Math.Max(1, shells - 1)), 0.35f), new Vector2(0.34f, 0.28f), 7);
        return g;
    }

    static SpriteRenderer Piece(GameObject parent, string name, Sprite sprite, Vector2 pos, Vector2 size, int order) =>
        SpriteRenderer.Create(parent, name, sprite, pos, size, "Background", order);
}

/// <summary>A puffy storm cloud of four billows, opaque so that its parts do not darken where they meet.</summary>
public sealed class CloudSprite : Sprite
{
    public Color light = Color.Hex("#4C5280");
    public Color dark = Color.Hex("#2B2E50");

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float w = r.width, h = r.height;
        var c = r.center;
        var l = light * tint;
        var d = dark * tint;
        // Offsets across follow the width but radii follow the height, so the billows stay round
        // when a cloud is made wider. Rotation and fill are not used.
        g.CircleGradient(c + new Vector2(-w * 0.33f, h * 0.14f), h * 0.26f, l, d);
        g.CircleGradient(c + new Vector2(w * 0.32f, h * 0.16f), h * 0.24f, l, d);
        g.CircleGradient(c + new Vector2(-w * 0.16f, -h * 0.02f), h * 0.36f, l, d);
        g.CircleGradient(c + new Vector2(w * 0.12f, -h * 0.1f), h * 0.4f, l, d);
    }
}

/// <summary>Moves its object slowly to and fro, like a cloud in the wind.</summary>
public sealed class Drift : Component
{
    public float phase;
    public float reach = 0.25f;
    /// <summary>
    /// Centre of the swing, taken at the first Update so that whoever creates the object can still
    /// place it before then. Later moves from outside are overwritten each frame.
    /// </summary>
    Vector2 _home;
    bool _homed;

    protected internal override void Update()
    {
        if (!_homed) { _home = transform.localPosition; _homed = true; }
        // One swing to and fro takes 2π / 0.35, about 18 seconds, and goes at most reach to either
        // side.
        transform.localPosition = _home + new Vector2(MathF.Sin(Time.time * 0.35f + phase) * reach, 0);
    }
}

/// <summary>Kelp leaning gently with the swell.</summary>
public sealed class Sway : Component
{
    public float phase;
    public float degrees = 7f;
    /// <summary>
    /// The angle is set, not added, so it stays within plus or minus degrees and replaces a
    /// rotation given at creation; a full sway takes about 4.8 seconds.
    /// </summary>
    protected internal override void Update() => transform.rotation = MathF.Sin(Time.time * 1.3f + phase) * degrees;
}

/// <summary>Turns the twister steadily, in game time.</summary>
public sealed class TwisterSpin : Component
{
    public float degreesPerSecond = 200f;
    /// <summary>
    /// Scaled by the frame time, so the speed does not depend on the frame rate: 200 degrees a
    /// second is one turn in 1.8 seconds.
    /// </summary>
    protected internal override void Update() => transform.rotation += degreesPerSecond * Time.deltaTime;
}

/// <summary>Small bubbles rising slowly through the water behind the board.</summary>
public sealed class DriftingBubbles : Component
{
    /// <summary>
    /// Read once in Start; a later change adds or removes no bubbles.
    /// </summary>
    public int count = 14;
    readonly List<(Transform t, float speed, float phase)> _bubbles = new();

    protected override void Start()
    {
        // The fixed seed gives the same bubbles at each start. The draws are taken in order (x, y,
        // size, speed, phase), so an extra draw in the loop shifts the values of all that follow.
        var rng = new Random(11);
        for (int i = 0; i < count; i++)
        {
            var g = new GameObject("Bubble" + i, gameObject);
            g.transform.localPosition = new Vector2((float)rng.NextDouble() * 7f - 3.5f, (float)rng.NextDouble() * 12f - 6f);
            var r = g.AddComponent<SpriteRenderer>();
            r.sprite = new BubbleSprite { body = Theme.Foam.WithAlpha(0.35f), rim = Theme.Foam.WithAlpha(0.5f) };
            r.size = new Vector2(0.1f + (float)rng.NextDouble() * 0.18f);
            r.color = Color.white.WithAlpha(0.5f);
            r.sortingLayerName = "Background";
            r.sortingOrder = 3;
            _bubbles.Add((g.transform, 0.3f + (float)rng.NextDouble() * 0.5f, (float)rng.NextDouble() * 6f));
        }
    }

    protected internal override void Update()
    {
        foreach (var (t, speed, phase) in _bubbles)
        {
            // The sine is a sideways speed, not an offset; it cancels out over a cycle of about
            // 6.3 seconds, so a bubble wobbles around its column instead of wandering off.
            var p = t.localPosition + new Vector2(MathF.Sin(Time.time + phase) * 0.12f * Time.deltaTime, speed * Time.deltaTime);
            // A bubble leaving the top comes back at the bottom in the same column. The way is
            // 13.2 units, or 16.5 seconds at the top speed of 0.8.
            if (p.Y > 6.6f) p.Y = -6.6f;
            t.localPosition = p;
        }
    }
}

/// <summary>A swirl of water for the twister.</summary>
public sealed class WhirlSprite : Sprite
{
    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        float rad = Math.Min(r.width, r.height) / 2;
        for (int i = 0; i < 3; i++)
        {
            // The three arcs start 120 degrees apart and each spans 220, on rings that widen from
            // 0.35 to 0.85 of the radius. They start from the given rotation, which is what makes
            // the turning visible.
            float start = rotation + i * 120;
            g.Ring(c, rad * (0.35f + i * 0.2f), rad * (0.45f + i * 0.2f), Theme.Foam.WithAlpha(0.45f) * tint, start, start + 220);
        }
    }
}
