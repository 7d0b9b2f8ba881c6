/*
 * Assembles the loading screen in code, together with the animator controller that moves it. Build
 * puts everything visible under one "Clouds" object, so the clips only have to shift and fade that
 * object, while the root holds the animator, the sound source and the LoadingManager it returns.
 * TideAnimation is made on first use and then shared by later builds; its states rest at covered,
 * roll the tide in, or roll it out. OrbitSprite and Bobbing supply the spinner's ring and the
 * ball's motion.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// The loading screen: a tide of deep water that rolls up over the screen with foam on its
/// crest, bubbles rising through it, a bobbing ball, a help picture and a bar for dictionary
/// loads; it rolls back down to uncover the new screen.
/// </summary>
public static class LoadingScreenBuilder
{
    public const float CoverSeconds = 0.55f;
    public const float UncoverSeconds = 0.65f;
    /// <summary>
    /// Has to exceed the screen height by the part of the crest that stands above the water, 1.6 -
    /// 0.35 = 1.25 units, or foam would still show at the bottom edge with the tide out.
    /// </summary>
    public const float CoverTravel = 14.4f;
    public const float CrestHeight = 1.6f;
    public static readonly Vector2 TitlePos = new(0, 2.3f);
    public static readonly Vector2 SpinnerPos = new(0, -0.2f);
    public static readonly Vector2 LoadingTextPos = new(0, -1.55f);
    public static readonly Vector2 BannerPos = new(0, -2.7f);
    public static readonly Vector2 BarPos = new(0, -4.4f);
    public static readonly Vector2 BarSize = new(4.6f, 0.42f);
    /// <summary>Help pictures: a word spelt in balls, shorter words first for the newest players.</summary>
    public static readonly string[] BannerWords = { "SEA", "TIDE", "WAVES", "SHELLS", "ANCHOR" };

    /// <summary>
    /// Canvas size in world units, the measure the sprites, the collider and the positions below
    /// share.
    /// </summary>
    static readonly Vector2 Screen = new(Canvas.Width / Canvas.PixelsPerUnit, Canvas.Height / Canvas.PixelsPerUnit);

    public static LoadingManager Build()
    {
        var root = UiKit.ScreenRoot("Loading");
        // The clips name their event methods as strings, so the components that answer them sit
        // here on the root, beside the animator.
        root.AddComponent<AnimationEvents>();
        var clouds = new GameObject("Clouds", root);
        clouds.AddComponent<CanvasGroup>();

        var body = new GameObject("Water", clouds);
        var br = body.AddComponent<SpriteRenderer>();
        br.sprite = new PanelSprite { top = Theme.SeaTop, bottom = Theme.Abyss, roundness = 0 };
        br.size = Screen;
        br.sortingLayerName = "Loading";
        // Covers the whole screen so taps meet the water and not what lies beneath; it travels
        // with "Clouds" and takes no part in physics.
        var block = body.AddComponent<BoxCollider2D>();
        block.size = Screen;
        block.usePhysics = false;

        // Foam on the crest, rolling as the tide comes in.
        var crest = new GameObject("Crest", clouds);
        // The centre sits 0.8 - 0.35 = 0.45 above the water's top edge, so the strip's lower 0.35
        // overlaps the body and no gap opens between them.
        crest.transform.localPosition = new Vector2(0, Screen.Y / 2 + CrestHeight / 2 - 0.35f);
        var waves = crest.AddComponent<WaterWavesRenderer>();
        waves.size = new Vector2(Screen.X, CrestHeight);
        waves.bandColors.Clear();
        waves.bandColors.Add(Theme.Foam.WithAlpha(0.85f));
        waves.bandColors.Add(Color.Hex("#9EDCF3"));
        // Same colour as the top of the water body, so the last band runs into it without a seam.
        waves.bandColors.Add(Theme.SeaTop);
        waves.height = 0.16f;
        waves.speed = 0.45f;
        waves.useUnscaledTime = true;
        waves.sortingLayerName = "Loading";
        waves.sortingOrder = 1;

        var bubbles = new GameObject("Bubbles", clouds);
        // Starts 0.3 below the bottom edge, so bubbles drift into view instead of popping up on
        // screen.
        bubbles.transform.localPosition = new Vector2(0, -Screen.Y / 2 - 0.3f);
        var p = bubbles.AddComponent<ParticleSystem>();
        p.loop = true;
        p.duration = 3f;
        p.rateOverTime = 9f;
        p.shapeRadius = 3.6f;
        p.direction = 90f;
        p.spread = 10f;
        p.startSpeedMin = 1.2f; p.startSpeedMax = 2.6f;
        // With the speeds above, a bubble rises between 1.2 * 4 = 4.8 and 2.6 * 7 = 18.2 units
        // before it ends.
        p.startLifetimeMin = 4f; p.startLifetimeMax = 7f;
        p.startSizeMin = 0.08f; p.startSizeMax = 0.26f;
        p.startColor = new Color(1, 1, 1, 0.32f);
        p.shape = ParticleShape.Glow;
        p.useUnscaledTime = true;
        // Local space carries living bubbles along with the tide; in world space they would be
        // left behind as "Clouds" moves.
        p.simulationSpace = ParticleSpace.Local;
        p.sortingLayerName = "Loading";
        p.sortingOrder = 2;

        var title = UiKit.Label(clouds, "Title", "Lexitide", TitlePos, 1.0f, Theme.Foam, "Loading", 6);
        title.outlineWidth = 0.045f;
        title.outlineColor = Theme.Ink;

        var spinner = new GameObject("Spinner", clouds);
        spinner.transform.localPosition = SpinnerPos;
        var ring = new GameObject("Ring", spinner);
        var rr = ring.AddComponent<SpriteRenderer>();
        rr.sprite = new OrbitSprite();
        rr.size = new Vector2(1.9f);
        rr.sortingLayerName = "Loading";
        rr.sortingOrder = 4;
        // One full turn takes 360 / 220, about 1.6 seconds of game time.
        ring.AddComponent<Rotate>().velocity = new Vector3(0, 0, -220f);
        var ball = new GameObject("Ball", spinner);
        var bb = ball.AddComponent<SpriteRenderer>();
        bb.sprite = new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim };
        bb.size = new Vector2(1.1f);
        bb.sortingLayerName = "Loading";
        bb.sortingOrder = 5;
        UiKit.Label(ball, "Letter", "L", Vector2.Zero, 0.62f, Theme.LetterText, "Loading", 6);
        ball.AddComponent<Bobbing>();
        var loadingText = UiKit.LocalizedLabel("LOADING", clouds, "LoadingText", LoadingTextPos, 0.4f, Theme.Foam, "Loading", 6, maxWidth: 6f);
        loadingText.outlineWidth = 0.025f;
        loadingText.outlineColor = Theme.Ink;

        var banners = new List<GameObject>();
        foreach (var word in BannerWords)
        {
            var b = WordBanner(clouds, "Banner " + word, word);
            // All banners start hidden and reach the manager in the order of BannerWords, so
            // reordering the words reorders helpBanners too.
            b.SetActive(false);
            banners.Add(b);
        }

        var frame = new GameObject("BarFrame", clouds);
        frame.transform.localPosition = BarPos;
        var fr = frame.AddComponent<SpriteRenderer>();
        fr.sprite = new PanelSprite { top = Theme.Abyss.WithAlpha(0.7f), bottom = Theme.Ink.WithAlpha(0.7f), roundness = 0.5f, outline = Theme.Foam, outlineWidth = 3 };
        // Leaves a rim of 0.08 around the fill on each side.
        fr.size = BarSize + new Vector2(0.16f);
        fr.sortingLayerName = "Loading";
        fr.sortingOrder = 4;
        var fill = new GameObject("Bar", frame);
        var fl = fill.AddComponent<SpriteRenderer>();
        fl.sprite = new PanelSprite { top = Theme.Gold, bottom = Theme.SandDark, roundness = 0.5f };
        fl.size = BarSize;
        fl.sortingLayerName = "Loading";
        fl.sortingOrder = 5;
        var bar = fill.AddComponent<LoadingBar>();

        var hard = new GameObject("HardLevel", clouds);
        var hr = hard.AddComponent<SpriteRenderer>();
        hr.sprite = new PanelSprite { top = Theme.Coral.WithAlpha(0.0f), bottom = Theme.CoralDark.WithAlpha(0.55f), roundness = 0 };
        hr.size = Screen;
        hr.sortingLayerName = "Loading";
        // Above the water, crest and bubbles (up to 2) but below the spinner, banners, bar and
        // texts (4 to 6), so the tint never dims them.
        hr.sortingOrder = 3;
        hard.SetActive(false);

        var anim = root.AddComponent<Animator>();
        anim.useUnscaledTime = true;
        anim.controller = TideAnimation;

        var mgr = root.AddComponent<LoadingManager>();
        mgr.clouds = clouds;
        mgr.bar = bar;
        mgr.helpBanners = banners.ToArray();
        mgr.hardLevelDecorations = hard;
        GameSounds.AddSource(root, GameSounds.Whoosh, 0.7f);
        return mgr;
    }

    /// <summary>A help picture: a short word in floating balls.</summary>
    static GameObject WordBanner(GameObject parent, string name, string word)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = BannerPos;
        const float d = 0.82f;
        for (int i = 0; i < word.Length; i++)
        {
            var ball = new GameObject(word[i].ToString(), g);
            // Centres the row on the banner with a step of 0.9: "SEA" gives x = -0.9, 0, 0.9 and
            // "TIDE" gives -1.35, -0.45, 0.45, 1.35. Even indexes sit 0.08 high and odd ones 0.08
            // low.
            ball.transform.localPosition = new Vector2((i - (word.Length - 1) / 2f) * (d + 0.08f), (i % 2 == 0 ? 0.08f : -0.08f));
            var r = ball.AddComponent<SpriteRenderer>();
            r.sprite = new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim };
            r.size = new Vector2(d);
            r.sortingLayerName = "Loading";
            r.sortingOrder = 5;
            UiKit.Label(ball, "Letter", word[i].ToString(), Vector2.Zero, 0.46f, Theme.LetterText, "Loading", 6);
        }
        return g;
    }

    static AnimatorController? _controller;

    public static AnimatorController TideAnimation => _controller ??= Make();

    static AnimatorController Make()
    {
        float c = CoverSeconds, u = UncoverSeconds;
        var covered = new AnimationClip("Covered", 1f, loop: true)
            .Add("Clouds", AnimatedProperty.PositionY, AnimationCurve.Constant(0, 0, 1))
            .Add("Clouds", AnimatedProperty.Alpha, AnimationCurve.Constant(1, 0, 1));
        // The fade is done at 0.6 * 0.55 = 0.33 s, so the water is opaque before it stops rising;
        // the finished message goes out only at 0.55 s, when the screen is fully covered.
        var cover = new AnimationClip(LoadingManager.LoadingState, c)
            .Add("Clouds", AnimatedProperty.PositionY, AnimationCurve.EaseOut(0, -CoverTravel, c, 0))
            .Add("Clouds", AnimatedProperty.Alpha, AnimationCurve.EaseOut(0, 0.4f, c * 0.6f, 1))
            .AddEvent(0f, "PlayWhoosh")
            .AddEvent(c, "Broadcast", LoadingManager.AnimationFinishedMessage);
        // The mirror of the cover, except that alpha falls only to 0.5: the travel, not the fade,
        // clears the screen.
        var uncover = new AnimationClip(LoadingManager.LoadingOutState, u)
            .Add("Clouds", AnimatedProperty.PositionY, AnimationCurve.EaseIn(0, 0, u, -CoverTravel))
            .Add("Clouds", AnimatedProperty.Alpha, AnimationCurve.EaseIn(0, 1, u, 0.5f))
            .AddEvent(0f, "PlayWhoosh")
            .AddEvent(u, nameof(LoadingManager.OnLoadingOutAnimationFinished));
        // Has no curves, so it gives the finished roll-out a state to rest in without moving
        // "Clouds" back.
        var gone = new AnimationClip("Gone", 0.01f);
        var ctl = new AnimatorController().AddState(covered).AddState(cover).AddState(uncover).AddState(gone)
            .AddExitTransition(LoadingManager.LoadingState, "Covered")
            .AddExitTransition(LoadingManager.LoadingOutState, "Gone");
        // A freshly built screen therefore starts fully covering, with no roll-in.
        ctl.defaultState = "Covered";
        return ctl;
    }
}

/// <summary>Little bubbles circling the loading ball.</summary>
public sealed class OrbitSprite : Sprite
{
    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        // The shorter side sets the radius, so the ring stays round in an oblong rectangle.
        float rad = Math.Min(r.width, r.height) / 2;
        for (int i = 0; i < 8; i++)
        {
            // Eight bubbles 45 degrees apart; the object's rotation has to be added here because
            // each position is worked out by hand.
            float a = (i * 45 + rotation) * Mathf.Deg2Rad;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * 0.82f;
            // Size and opacity grow with the index, from 0.06 to 0.144 of the radius and from 0.25
            // to 0.88 alpha. The largest reaches 0.82 + 0.144 = 0.964 of the radius, so the ring
            // stays inside its rectangle.
            g.Circle(p, rad * (0.06f + 0.012f * i), Theme.Foam.WithAlpha(0.25f + 0.09f * i) * tint);
        }
    }
}

/// <summary>Floats its object gently up and down and swells it a little, on real time.</summary>
public sealed class Bobbing : Component
{
    public float amplitude = 0.12f;
    public float swell = 0.06f;
    /// <summary>
    /// Seconds for one full bob; it is a divisor, so it must not be zero.
    /// </summary>
    public float period = 1.4f;
    Vector2 _rest;

    /// <summary>
    /// Taken once: a position set from elsewhere after this is overwritten by the next Update.
    /// </summary>
    protected override void Start() => _rest = transform.localPosition;

    protected internal override void Update()
    {
        // Runs from -1 to 1 on the shared real-time clock, so objects with equal periods bob in
        // step. At a quarter period, 0.35 s, it is 1: the object is 0.12 up at scale 1.06.
        float phase = MathF.Sin(Time.realtimeSinceStartup * MathF.PI * 2 / period);
        transform.localPosition = _rest + new Vector2(0, amplitude * phase);
        // Replaces the scale outright, swinging around 1, so a scale set on the object beforehand
        // is lost.
        transform.localScale = new Vector2(1 + swell * phase);
    }
}
