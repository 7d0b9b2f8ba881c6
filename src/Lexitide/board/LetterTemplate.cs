using System.Numerics;
using Lexitide.Board.Art;
using Lexitide.Board.Entry;
using Lexitide.Foundation;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Board;

/// <summary>
/// The letter template: the object every board letter, word-bar copy and best-word letter is
/// made from, with its ball, texts, badges, body in the water and the templates of everything a
/// look can attach (special children, the coconut shell, rescue items, covers).
///
/// The parts stack like this, so that swaying moves the whole ball, breathing deforms the glass
/// with its colours, and hiding the fizzet hides the glass and the value badge but not the letter:
/// Letter (body, box, slider, FizzetPhysics) / Sway / Ball / Fizzet (glass, value badge), Background, Bright;
/// Sway / Text and the "x2"/"x3" badges; special children, shells and covers directly under the letter.
/// </summary>
public static class LetterTemplate
{
    /// <summary>How strongly a ball floats: a negative gravity scale, so it rises.</summary>
    public const float FloatGravity = -1.1f;
    /// <summary>The water's drag, which keeps a rising ball at a gentle speed and calms its bounces.</summary>
    public const float WaterDrag = 2.6f;
    /// <summary>The space a letter takes in its column at scale 1: one row of a 4×4 or 5×5 grid.</summary>
    public const float RowPitch = 1.22f;
    public const float ColliderWidth = 1.14f;
    /// <summary>
    /// The physics keeps a thin skin round every box, so a box drawn slightly shorter than a row
    /// rests exactly one row below its neighbour.
    /// </summary>
    public const float Skin = 0.0157f;
    public static readonly Vector2 ColliderSize = new(ColliderWidth, RowPitch - Skin);
    public const float TextSize = 0.62f;

    public static readonly Prefab Letter = new("Letter", () => Create());

    public static readonly Prefab Cross = Special("Cross", LetterArt.Cross, bonus: true);
    public static readonly Prefab Vertical = Special("Vertical", LetterArt.Vertical, bonus: true);
    public static readonly Prefab Bomb = Special("Bomb", LetterArt.Bomb, bonus: true);
    public static readonly Prefab DoubleWord = Special("DoubleWord", LetterArt.DoubleWord);
    public static readonly Prefab DoubleInk = Special("DoubleInk", LetterArt.DoubleInk);
    public static readonly Prefab Ice = new("Ice", MakeIce);
    public static readonly Prefab LifePreserver = Special("LifePreserver", LetterArt.LifePreserver);
    public static readonly Prefab Anchor = Special("Anchor", LetterArt.Anchor);
    public static readonly RescuePrefab[] Rescues = Enumerable.Range(0, LetterArt.RescuePictures.Count)
        .Select(i => new RescuePrefab((RescueSprite)i, RescueItem("Rescue" + (i + 1), LetterArt.Rescue(i)))).ToArray();
    public static readonly Prefab Coconut = new("Coconut", MakeCoconut);
    public static readonly Prefab Box = new("Box", () => MakeCover("Box", LetterArt.Box, Color.Hex("#D79A55")));
    public static readonly Prefab Net = new("Net", () => MakeCover("Net", LetterArt.Net, Color.Hex("#E7C98E")));

    /// <summary>A new letter object, awake, at the scene root, its body kinematic until a spawner throws it in.</summary>
    public static GameObject Create(string name = "Letter")
    {
        var g = new GameObject(name);
        g.SetActive(false);
        var rb = g.AddComponent<Rigidbody2D>();
        rb.gravityScale = FloatGravity;
        rb.linearDamping = WaterDrag;
        rb.bodyType = RigidbodyType2D.Kinematic;
        g.AddComponent<BoxCollider2D>().size = ColliderSize;
        g.AddComponent<SliderJoint2D>();

        var sway = new GameObject("Sway", g);
        var ball = new GameObject("Ball", sway);
        var fizzet = new GameObject("Fizzet", ball);
        Renderer(fizzet, LetterArt.Fizzet, LetterArt.BallSize, "Letters", 0);
        var value = new GameObject("Value", fizzet);
        value.transform.localPosition = LetterArt.ValueOffset;
        Renderer(value, LetterArt.ValueBadgeBlank, LetterArt.ValueBadgeBlank.size, "LetterText", 5);
        // Under shells, ice and covers, which hide the value of a letter that cannot be picked.
        var scoreText = Text(value, 0.22f, Theme.Foam, 6);
        var background = new GameObject("Background", ball);
        Renderer(background, LetterArt.DefaultBackground, LetterArt.BallSize, "Letters", 1);
        var bright = new GameObject("Bright", ball);
        Renderer(bright, LetterArt.Bright, LetterArt.BallSize, "Letters", 3);
        var text = Text(sway, TextSize, Theme.LetterText, 0);
        var x2 = Badge(sway, "DoubleMultiplier", LetterArt.DoubleBadge);
        var x3 = Badge(sway, "TripleMultiplier", LetterArt.TripleBadge);

        var letter = g.AddComponent<Letter>();
        letter.text = text;
        letter.scoreText = scoreText;
        letter.background = background;
        letter.bright = bright;
        letter.fizzet = fizzet;
        letter.doubleMultiplier = x2;
        letter.tripleMultiplier = x3;
        letter.defaultBackground = LetterArt.DefaultBackground;
        letter.doubleLetterBackground = LetterArt.DoubleBackground;
        letter.tripleLetterBackground = LetterArt.TripleBackground;
        letter.goldLetterBackground = LetterArt.GoldenBackground;
        letter.inkBackground = LetterArt.InkBackground;
        letter.jellyPrefab = Cross;
        letter.verticalPrefab = Vertical;
        letter.bombPrefab = Bomb;
        letter.doublePrefab = DoubleWord;
        letter.doubleInkPrefab = DoubleInk;
        letter.icePrefab = Ice;
        letter.livePreserverPrefab = LifePreserver;
        letter.ancorPrefab = Anchor;
        letter.rescuePrefabs = Rescues;
        letter.breakableLettersData = new[] { new BreakableLetterData(LetterType.COCONUT, Coconut) };
        letter.box = Box;
        letter.net = Net;

        var fp = g.AddComponent<FizzetPhysics>();
        fp.objectToMove = sway;
        fp.objectToDeform = ball;
        g.SetActive(true);
        return g;
    }

    static SpriteRenderer Renderer(GameObject g, Sprite sprite, Vector2 size, string layer, int order)
    {
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    static TextRenderer Text(GameObject parent, float size, Color color, int order) =>
        TextRenderer.Create(parent, "Text", "", Vector2.Zero, size, color, "LetterText", order);

    static GameObject Badge(GameObject parent, string name, Sprite sprite)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = LetterArt.MultiplierOffset;
        Renderer(g, sprite, LetterArt.BadgeSize, "LetterText", 11);
        g.SetActive(false);
        return g;
    }

    static Prefab Special(string name, Sprite sprite, bool bonus = false, string layer = "Letters", int order = 2) =>
        new(name, () =>
        {
            var g = new GameObject(name);
            Renderer(g, sprite, LetterArt.ChildSize, layer, order);
            if (bonus) g.AddComponent<BonusLetter>();
            return g;
        });

    static GameObject MakeCoconut()
    {
        var g = new GameObject("Coconut");
        var r = Renderer(g, LetterArt.CoconutShell[0], LetterArt.ChildSize, "LetterText", 10);
        var shell = g.AddComponent<BreakableLetter>();
        shell.sprites = LetterArt.CoconutShell.ToArray();
        shell.spriteRenderer = r;
        shell.particles = Burst(g, "ShellChips", Color.Hex("#7A4A26"), Color.Hex("#FFF9EE"), 14);
        shell.particles.gameObject.SetActive(false);
        return g;
    }

    /// <summary>The text a rescued item says on reaching its counter.</summary>
    public const string RescueArrivedInfo = "RescueItem";

    /// <summary>
    /// A rescue item's picture. It waits on its letter; once rescued, the scene gives it its
    /// counter to fly to, and it shrinks on the way and goes soon after landing.
    /// </summary>
    static Prefab RescueItem(string name, Sprite sprite) =>
        new(name, () =>
        {
            var g = new GameObject(name);
            Renderer(g, sprite, LetterArt.ChildSize, "Letters", 2);
            var flight = g.AddComponent<TravelParticle>();
            flight.particleInfo = RescueArrivedInfo;
            flight.timeToDestination = 0.9f;
            flight.timeToDie = 0.3f;
            flight.scale = true;
            flight.scaleFactor = 0.6f;
            return g;
        });

    /// <summary>The ice's states: the first layer goes and shows the cracked one; the cracked one melts away.</summary>
    public const string IceCrackState = "Crack", IceMeltState = "Melt";

    /// <summary>
    /// The ice over a frozen letter, in two layers: the whole ice, and the cracked ice under it
    /// that shows once the first layer has gone. Each hit plays the state of the layer it took.
    /// </summary>
    static GameObject MakeIce()
    {
        var g = new GameObject("Ice");
        var whole = new GameObject("Whole", g);
        Renderer(whole, LetterArt.Ice, LetterArt.ChildSize, "LetterText", 10);
        var cracked = new GameObject("Cracked", g);
        Renderer(cracked, LetterArt.IceBroken, LetterArt.ChildSize, "LetterText", 10);
        cracked.SetActive(false);
        var animator = g.AddComponent<Animator>();
        animator.keepStateOnDisable = true;
        animator.controller = IceController;
        var bonus = g.AddComponent<BonusLetter>();
        bonus.animationsToPlayPerType = new[]
        {
            new BonusLetterAnimation { animator = animator, animation = IceCrackState, type = LetterType.ICE },
            new BonusLetterAnimation { animator = animator, animation = IceMeltState, type = LetterType.ICE_BROKEN },
        };
        return g;
    }

    static AnimatorController? _iceController;

    static AnimatorController IceController => _iceController ??= MakeIceController();

    static AnimatorController MakeIceController()
    {
        // The layers only, never the ice's own scale: the letter sets that to fit its ball.
        var crack = new AnimationClip(IceCrackState, 0.25f)
            .Add("Whole", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0, 0.25f))
            .Add("Cracked", AnimatedProperty.Active, AnimationCurve.Constant(1f, 0, 0.25f))
            .Add("Cracked", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1.16f), (0.12f, 0.96f), (0.25f, 1f)))
            .Add("Cracked", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1.16f), (0.12f, 0.96f), (0.25f, 1f)));
        var melt = new AnimationClip(IceMeltState, 0.4f)
            .Add("Whole", AnimatedProperty.Active, AnimationCurve.Constant(0f, 0, 0.4f))
            .Add("Cracked", AnimatedProperty.Active, AnimationCurve.Steps((0, 1f), (0.4f, 0f)))
            .Add("Cracked", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 1f), (0.4f, 0f)))
            .Add("Cracked", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1f), (0.4f, 1.3f)))
            .Add("Cracked", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1f), (0.4f, 1.3f)));
        // Resting moves nothing, so switching the ice off and on never makes cracked ice whole.
        var rest = new AnimationClip("Rest", 0.01f);
        return new AnimatorController().AddState(rest).AddState(crack).AddState(melt);
    }

    static GameObject MakeCover(string name, Sprite sprite, Color chips)
    {
        var g = new GameObject(name);
        Renderer(g, sprite, LetterArt.CoverSize, "LetterText", 20);
        var cover = g.AddComponent<Cover>();
        var burst = Burst(g, name + "Burst", chips, Theme.Foam, 18);
        burst.stopAction = ParticleStopAction.Destroy;
        burst.gameObject.SetActive(false);
        cover.particles = burst.gameObject;
        return g;
    }

    static ParticleSystem Burst(GameObject parent, string name, Color a, Color b, int count)
    {
        var g = new GameObject(name, parent);
        var p = g.AddComponent<ParticleSystem>();
        p.loop = false;
        p.duration = 0.8f;
        p.bursts.Add(new ParticleBurst(0, count));
        p.maxParticles = count + 2;
        p.startSpeedMin = 1.5f; p.startSpeedMax = 3.5f;
        p.startLifetimeMin = 0.4f; p.startLifetimeMax = 0.8f;
        p.startSizeMin = 0.08f; p.startSizeMax = 0.18f;
        p.spinMin = -360; p.spinMax = 360;
        p.gravity = new Vector2(0, -4f);
        p.drag = 1.5f;
        p.shape = ParticleShape.Square;
        p.startColor = a;
        p.colorOverLifetime = new ColorGradient((0f, Color.white), (0.7f, Color.Lerp(Color.white, b, 0.5f)), (1f, b.WithAlpha(0)));
        p.sortingLayerName = "Effects";
        return p;
    }
}
