/*
 * Assembles a scene's word-entry objects from code, wiring components together through their
 * public fields. A scene first makes the word bar and the score bar, since WordControls takes
 * both: it gives the bar to the letter taps and the score's stars to the bonus effects. Preview
 * likewise needs the score display and the preview bar that ScoreBar hands out. Effects are kept
 * as Prefab factories whose bodies build a fresh object, while the two animator controllers are
 * built on first use and then shared. Child object names double as animation paths, so the names
 * and the clips have to change together.
 */
using System.Numerics;
using Lexitide.Board.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;
using Lexitide.Services;

namespace Lexitide.Board.Entry;

/// <summary>
/// Builds the word-entry interface of a scene in code: the word bar's glow and letter looks, the
/// confirm and delete buttons, the score bar with its pointer and stars, the score preview, and the effect
/// templates (bursts, "x2"/"x3", ink, ice, jelly, the flying star with its sparkly trail).
/// </summary>
public static class WordEntryBuilder
{
    public static readonly Color Teal = Color.Hex("#2FE0BE");
    public static readonly Color TealDeep = Color.Hex("#0E8F78");
    public static readonly Color TealText = Color.Hex("#064D40");
    public static readonly Color CoralText = Color.Hex("#9E2E18");

    /// <summary>Letters of a word in the dictionary: deep teal on a sea-green ball with a foam rim.</summary>
    public static WordLook ValidLook() => new() { text = TealText, outline = Theme.Foam, outlineWidth = 0.025f, ball = Color.Hex("#B4FFEC") };
    /// <summary>Letters of a word that is not: dark coral on a coral-tinted ball.</summary>
    public static WordLook InvalidLook() => new() { text = CoralText, outline = Color.clear, outlineWidth = 0f, ball = Color.Hex("#FFC9B8") };
    /// <summary>Back to the board letter's own look.</summary>
    public static WordLook DefaultLook() => new() { text = Theme.LetterText, outline = Color.clear, outlineWidth = 0f, ball = Color.white };

    /// <summary>
    /// Attaches a sprite and tints it when a colour is given; with null the renderer keeps the
    /// colour that Attach gave it. Passing Color.clear is therefore not the same as leaving the
    /// colour out: it makes the sprite start invisible, as the glow and the button shade do.
    /// </summary>
    static SpriteRenderer Renderer(GameObject g, Sprite sprite, Vector2 size, string layer, int order, Color? color = null)
    {
        var r = SpriteRenderer.Attach(g, sprite, size, layer, order);
        if (color is { } c) r.color = c;
        return r;
    }

    static TextRenderer Text(GameObject parent, string name, string text, Vector2 pos, float size, Color color, string layer, int order) =>
        TextRenderer.Create(parent, name, text, pos, size, color, layer, order);

    // ----- the word bar -----

    /// <summary>
    /// The word's controls around a board: the word-proposal popover, the confirm and delete
    /// buttons, the taps on the letters (off until the first fill is in) and the bonus effects.
    /// </summary>
    public static LetterTapRecognizer WordControls(GameObject parent, string popoverRootName, WordContainer bar, ScoreContainer score,
        Vector2 confirmPos, Vector2 deleteAllPos, Vector2 deletePos)
    {
        // The popover root gets its own screen root, then goes under the parent with its local
        // placement kept (false), so a parent that sits off-centre carries the popover with it.
        var popovers = UiKit.ScreenRoot(popoverRootName);
        popovers.SetParent(parent, false);
        var panel = UiKit.PopoverFrame<SuggestWordPopover>(popovers, "SuggestWordPopover", "SUGGEST_WORD_TITLE", new Vector2(6.2f, 4.2f), out var suggest);
        UiKit.LocalizedLabel("SUGGEST_WORD_MESSAGE", panel, "Message", new Vector2(0, 0.35f), 0.28f, Theme.Ink, "PopUps", 6, maxWidth: 5.4f);
        var s = suggest;
        UiKit.LocalizedButton("OK_BUTTON", panel, "OkButton", new Vector2(0, -1.2f), new Vector2(2.6f, UiKit.ButtonHeight), () => s.OnClickCloseButton(), UiKit.ButtonStyle.Sea, "PopUps", 10);

        // The confirm button gets this popover so that a rejected word can open it; with null a
        // rejection would simply show nothing.
        Confirm(parent, confirmPos, suggest);
        var deleteAll = RoundButton(parent, "DeleteAllButton", deleteAllPos, DeleteDiameter, new BackspaceGlyph { all = true }, Theme.Coral, Theme.CoralDark);
        var delete = RoundButton(parent, "DeleteButton", deletePos, DeleteDiameter, new BackspaceGlyph(), Theme.SeaTop, Theme.SeaDeep);
        // OkTapRecognizer compares the tapped object by reference with these two fields. They must
        // therefore hold the objects that carry the colliders, which are the roots RoundButton
        // returns, not their Face children.
        var ok = parent.AddComponent<OkTapRecognizer>();
        ok.deleteButton = delete;
        ok.deleteAllButton = deleteAll;
        var taps = parent.AddComponent<LetterTapRecognizer>();
        // A tap on a copy in the bar is passed to this container to give the letter back. Left
        // null, such a tap would be dropped without a message.
        taps.wordContainer = bar;
        // No picking until the first fill is in.
        taps.enabled = false;

        // The effects are handed over as prefabs, to be made when needed, whereas the three stars
        // below are the live objects of the score bar. A star the score does not have is passed on
        // as null.
        var bonus = parent.AddComponent<BonusAnimations>();
        bonus.particles = Burst;
        bonus.x2 = X2;
        bonus.x3 = X3;
        bonus.doubleWord = DoubleWordBanner;
        bonus.ink = InkSplash;
        bonus.iceParticles = IceShards;
        bonus.jellyParticlesHorizontal = JellyHorizontal;
        bonus.jellyParticlesVertical = JellyVertical;
        // The star starts 0.4 above the origin, the same spot where the double-word banner
        // appears.
        bonus.starObtained = FlyingStar(new Vector2(0, 0.4f));
        bonus.star1 = score.star1?.gameObject;
        bonus.star2 = score.star2?.gameObject;
        bonus.star3 = score.star3?.gameObject;
        bonus.sceneParent = parent;
        // Returned still disabled: the recognizer hears taps only while enabled, so the caller has
        // to keep it and set enabled to true once the board is full.
        return taps;
    }

    /// <summary>
    /// Size of the tray in world units; the glow is made 0.5 larger both ways, 7.4 by 2.3, so it
    /// shows 0.25 beyond the tray on each side.
    /// </summary>
    public static readonly Vector2 WordBarSize = new(6.9f, 1.8f);

    /// <summary>The word bar: a soft glow that takes the word's state, the holder of the copies, the looks and the two sounds.</summary>
    public static WordContainer WordBar(GameObject parent, Vector2 position)
    {
        var g = new GameObject("WordBar", parent);
        g.transform.position = position;
        // The tray is drawn above the glow (order 1 over 0) but is mostly transparent, so the
        // state's colour shines through it as well as around it.
        var tray = new GameObject("Tray", g);
        Renderer(tray, new PanelSprite { top = new Color(1, 1, 1, 0.16f), bottom = new Color(0.02f, 0.16f, 0.32f, 0.34f), roundness = 0.5f, outline = new Color(1, 1, 1, 0.4f), outlineWidth = 3 },
            WordBarSize, "Board", 1);
        var glowObject = new GameObject("Glow", g);
        var glow = Renderer(glowObject, new GlowPanelSprite(), WordBarSize + new Vector2(0.5f, 0.5f), "Board", 0, Color.clear);
        // WordContainer.LayoutWord slides and scales this holder to centre a long word. It is a
        // separate child so that the tray and glow stay put; without it the container would fall
        // back to moving the whole bar.
        var holder = new GameObject("Letters", g);
        var bar = g.AddComponent<WordContainer>();
        bar.lettersContainer = holder.transform;
        bar.validWordMaterial = ValidLook();
        bar.invalidWordMaterial = InvalidLook();
        bar.defaultWordMaterial = DefaultLook();
        bar.glow = glow;
        // White with no alpha: an empty word has no visible glow, and the container applies this
        // colour as soon as its Start sets the word to "".
        bar.glowEmpty = new Color(1, 1, 1, 0.0f);
        bar.glowValid = Teal.WithAlpha(0.85f);
        bar.glowInvalid = Theme.Coral.WithAlpha(0.7f);
        bar.isValidSound = GameSounds.AddSource(g, GameSounds.ValidWord, 0.7f);
        bar.wrongSound = GameSounds.AddSource(g, GameSounds.Reject, 0.9f);
        return bar;
    }

    // ----- buttons -----

    public const float ConfirmDiameter = 1.55f;
    public const float DeleteDiameter = 1.1f;

    /// <summary>A round glass button with a glyph; taps are read by whoever holds the object.</summary>
    public static GameObject RoundButton(GameObject parent, string name, Vector2 position, float diameter, Sprite glyph, Color face, Color rim)
    {
        // The root carries the collider, sound and button, while the pictures hang under Face. An
        // animation can then scale Face without changing the area that answers to a finger.
        var g = new GameObject(name, parent);
        g.transform.position = position;
        var faceObject = new GameObject("Face", g);
        Renderer(faceObject, new CircleSprite { fillColor = face, edgeColor = Color.Lerp(face, rim, 0.6f), ringColor = Theme.Foam, ringWidth = 0.09f },
            new Vector2(diameter), "UI", 10);
        // The shade lies between face (10) and glyph (12), and at 92% of the diameter it leaves
        // the outer edge uncovered. It starts invisible and stays so on the delete buttons, which
        // have no animator; the confirm clips reach it by the path "Face/Shade", so both names
        // matter.
        var shade = new GameObject("Shade", faceObject);
        Renderer(shade, new CircleSprite { fillColor = Color.Hex("#6F8496") }, new Vector2(diameter * 0.92f), "UI", 11, Color.clear);
        var icon = new GameObject("Glyph", faceObject);
        Renderer(icon, glyph, new Vector2(diameter * 0.56f), "UI", 12);
        // The touch area matches the face exactly: a diameter of 1.55 gives a radius of 0.775.
        var col = g.AddComponent<CircleCollider2D>();
        col.radius = diameter / 2;
        col.usePhysics = false;
        GameSounds.AddSource(g, GameSounds.Click, 0.7f);
        // ConfirmButton listens to this component's press-up event. The delete buttons are instead
        // recognised by OkTapRecognizer from the object that was hit.
        g.AddComponent<DefaultButton>();
        return g;
    }

    /// <summary>The confirm button with its three looks: lit (valid word), dim, and the press of a submitted word.</summary>
    public static ConfirmButton Confirm(GameObject parent, Vector2 position, Popover? suggestWordPopover)
    {
        // ConfirmButton.Start looks up the Animator and the DefaultButton on its own object, so
        // both belong on this root. RoundButton has already added the button; the animator follows
        // here.
        var g = RoundButton(parent, "ConfirmButton", position, ConfirmDiameter, new CheckGlyph(), Teal, TealDeep);
        var anim = g.AddComponent<Animator>();
        anim.controller = ConfirmController;
        var confirm = g.AddComponent<ConfirmButton>();
        confirm.suggestWordPopover = suggestWordPopover;
        return confirm;
    }

    /// <summary>
    /// Built once and shared by all confirm buttons, so a change to its clips at run time would
    /// show on each of them.
    /// </summary>
    static AnimatorController? _confirmController;

    static AnimatorController ConfirmController => _confirmController ??= MakeConfirmController();

    /// <summary>
    /// The clips take their names from ConfirmButton's constants, because its Play skips a state
    /// the controller lacks without any error. All three clips write the shade and both scales, so
    /// nothing lingers from the state before: a breath cut off at 1.07 is put back to 1 by the dim
    /// clip.
    /// </summary>
    static AnimatorController MakeConfirmController()
    {
        // Dim: a slate shade over the glass; lit: the glass shows through and breathes.
        var off = new AnimationClip(ConfirmButton.OffState, 0.2f)
            .AddColor("Face/Shade", (0f, Color.white.WithAlpha(0.4f)), (0.2f, Color.white.WithAlpha(0.82f)))
            .Add("Face", AnimatedProperty.ScaleX, AnimationCurve.Constant(1f, 0, 0.2f))
            .Add("Face", AnimatedProperty.ScaleY, AnimationCurve.Constant(1f, 0, 0.2f));
        // Loops for as long as the word stays valid: the face swells to 1.07 at half time, 0.55
        // seconds, and is back at 1 at 1.1, so the loop joins without a jump.
        var on = new AnimationClip(ConfirmButton.OnState, 1.1f, loop: true)
            .AddColor("Face/Shade", (0f, Color.clear), (1.1f, Color.clear))
            .Add("Face", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1f), (0.55f, 1.07f), (1.1f, 1f)))
            .Add("Face", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1f), (0.55f, 1.07f), (1.1f, 1f)));
        // A squash: at 0.1 seconds the face is 1.22 wide and 0.86 high, then it settles to 1 by
        // 0.3. It does not loop.
        var touch = new AnimationClip(ConfirmButton.TouchState, 0.3f)
            .AddColor("Face/Shade", (0f, Color.clear), (0.3f, Color.clear))
            .Add("Face", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1f), (0.1f, 1.22f), (0.3f, 1f)))
            .Add("Face", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1f), (0.1f, 0.86f), (0.3f, 1f)));
        return new AnimatorController().AddState(off).AddState(on).AddState(touch);
    }

    // ----- the score bar -----

    public const float BarLength = 5.0f;
    public const float BarHeight = 0.36f;
    public const float StarSize = 0.66f;

    /// <summary>The score display: the number, the track, the preview bar under the fill, the pointer, the goal mark and three stars.</summary>
    public static ScoreContainer ScoreBar(GameObject parent, Vector2 barCentre, Vector2 numberPosition, out ScoreBar previewBar)
    {
        var g = new GameObject("Score", parent);
        g.transform.position = barCentre;
        var track = new GameObject("Track", g);
        Renderer(track, new PanelSprite { top = new Color(0.02f, 0.12f, 0.25f, 0.55f), bottom = new Color(0.02f, 0.1f, 0.2f, 0.7f), roundness = 0.5f, outline = new Color(1, 1, 1, 0.55f), outlineWidth = 3 },
            new Vector2(BarLength + 0.12f, BarHeight + 0.12f), "UI", 1);
        // Drawn at order 2, beneath the fill at order 3, so the word's expected points are seen
        // where this bar reaches past the score already earned. The caller passes the component on
        // to Preview.
        var preview = new GameObject("PreviewBar", g);
        Renderer(preview, new PanelSprite { top = new Color(1, 1, 1, 0.75f), bottom = Teal.WithAlpha(0.55f), roundness = 0.5f }, new Vector2(BarLength, BarHeight), "UI", 2);
        previewBar = preview.AddComponent<ScoreBar>();
        var fill = new GameObject("Fill", g);
        Renderer(fill, new PanelSprite { top = Color.Hex("#FFE58A"), bottom = Color.Hex("#F2A93B"), roundness = 0.5f }, new Vector2(BarLength, BarHeight), "UI", 3);
        var bar = fill.AddComponent<ScoreBar>();

        // The goal mark is given a size but no place along the bar here; its transform goes to the
        // score container.
        var objective = new GameObject("Goal", g);
        Renderer(objective, new PanelSprite { top = Theme.Foam, bottom = Theme.Foam, roundness = 0.5f }, new Vector2(0.06f, BarHeight + 0.16f), "UI", 4);
        var pointer = new GameObject("Pointer", g);
        // Starts at the empty end, x = -2.5, the same value as pointerMinX below. Both limits are
        // in the local space of the Score object, so they hold wherever the bar is put.
        pointer.transform.localPosition = new Vector2(-BarLength / 2, 0);
        Renderer(pointer, new BubbleSprite { body = Theme.Foam, rim = Color.Hex("#F2A93B") }, new Vector2(0.42f), "UI", 6);

        var score = g.AddComponent<ScoreContainer>();
        score.scoreBar = bar;
        score.pointer = pointer.transform;
        score.pointerMinX = -BarLength / 2;
        score.pointerMaxX = BarLength / 2;
        score.objective = objective.transform;
        // Each call also writes the star's marker straight into the matching score field. Stars 1
        // and 2 are left unplaced, while the third is set at the full end, x = 2.5.
        score.star1 = Star(g, "Star1", out score.star1Material).transform;
        score.star2 = Star(g, "Star2", out score.star2Material).transform;
        var third = Star(g, "Star3", out score.star3Material);
        third.transform.localPosition = new Vector2(BarLength / 2, 0);
        score.star3 = third.transform;
        // The caller gives the number's place in the same space as the bar's centre, and the
        // subtraction turns it into an offset from the bar: centre (0, 4) and number (0, 4.6) give
        // (0, 0.6). The name "ScoreText" is the path the score clips animate.
        var number = Text(g, "ScoreText", "0", numberPosition - barCentre, 0.56f, Theme.Foam, "UI", 8);
        number.outlineWidth = 0.035f;
        number.outlineColor = Theme.Ink;
        score.scoreText = number;
        score.scoreFillSound = GameSounds.AddSource(g, GameSounds.Whoosh, 0.35f);
        score.starSound = GameSounds.AddSource(g, GameSounds.Star, 0.8f);
        var anim = g.AddComponent<Animator>();
        anim.controller = ScoreController;
        return score;
    }

    /// <summary>
    /// An empty dark star with a bright one on top. The bright one is scaled to zero, so it is
    /// there but unseen until something scales it up; the marker receives it together with the
    /// sparkle.
    /// </summary>
    static GameObject Star(GameObject parent, string name, out StarMarker? marker)
    {
        var g = new GameObject(name, parent);
        Renderer(g, new StarSprite { fillColor = new Color(0.05f, 0.15f, 0.28f, 0.8f), edge = new Color(1, 1, 1, 0.7f) }, new Vector2(StarSize), "UI", 7);
        var full = new GameObject("Full", g);
        full.transform.localScale = Vector2.Zero;
        var fr = Renderer(full, new StarSprite(), new Vector2(StarSize * 0.94f), "UI", 8);
        var sparkleObject = new GameObject("Sparkle", g);
        var sparkle = sparkleObject.AddComponent<ParticleSystem>();
        // Neither plays by itself nor loops, so the sparkle has to be started by code, and each
        // start gives one burst of 14.
        sparkle.playOnEnable = false;
        sparkle.loop = false;
        sparkle.duration = 0.6f;
        sparkle.bursts.Add(new ParticleBurst(0, 14));
        sparkle.maxParticles = 16;
        sparkle.startSpeedMin = 1.2f; sparkle.startSpeedMax = 2.6f;
        sparkle.startLifetimeMin = 0.35f; sparkle.startLifetimeMax = 0.6f;
        sparkle.startSizeMin = 0.1f; sparkle.startSizeMax = 0.2f;
        sparkle.drag = 2f;
        sparkle.shape = ParticleShape.Star;
        sparkle.startColor = Color.Hex("#FFF2B0");
        sparkle.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        sparkle.sortingLayerName = "UI";
        sparkle.sortingOrder = 9;
        marker = g.AddComponent<StarMarker>();
        marker.full = fr;
        marker.sparkle = sparkle;
        return g;
    }

    static AnimatorController? _scoreController;

    /// <summary>
    /// The score number's pulse: up to 1.25 at 0.15 seconds and back to 1 at 0.4. Idle holds both
    /// scales at 1, which undoes a pulse that was cut short.
    /// </summary>
    static AnimatorController ScoreController => _scoreController ??= new AnimatorController()
        .AddState(new AnimationClip("Idle", 0.01f).Add("ScoreText", AnimatedProperty.ScaleX, AnimationCurve.Constant(1f, 0, 0.01f)).Add("ScoreText", AnimatedProperty.ScaleY, AnimationCurve.Constant(1f, 0, 0.01f)))
        .AddState(new AnimationClip("ScoreBarAnimation", 0.4f)
            .Add("ScoreText", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1f), (0.15f, 1.25f), (0.4f, 1f)))
            .Add("ScoreText", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1f), (0.15f, 1.25f), (0.4f, 1f))));

    /// <summary>The preview counters over the pointer: the word's points in foam, its bonus in gold beside them.</summary>
    public static WordScoreIndicator Preview(ScoreContainer score, ScoreBar previewBar, float aboveBar)
    {
        var g = new GameObject("WordScorePreview", score.gameObject);
        // A child of the score display, so the position is local: it starts over the empty end,
        // where the pointer starts too.
        g.transform.localPosition = new Vector2(-BarLength / 2, aboveBar);
        var points = Text(g, "WordScore", "+0", Vector2.Zero, 0.4f, Theme.Foam, "UI", 12);
        points.outlineWidth = 0.03f;
        points.outlineColor = TealDeep;
        var bonus = Text(g, "Bonus", "+0", new Vector2(0.85f, 0), 0.36f, Theme.Gold, "UI", 12);
        bonus.outlineWidth = 0.03f;
        bonus.outlineColor = Theme.Ink;
        var p = g.AddComponent<WordScoreIndicator>();
        p.scoreContainer = score;
        // This must be the bar ScoreBar handed out, not score.scoreBar, which is the fill.
        p.scoreBar = previewBar;
        p.wordScoreText = points;
        p.bonusText = bonus;
        // The counters stop at x = 2.5 - 0.95 = 1.55. The bonus stands 0.85 further right, so at
        // the stop it is placed at 2.4, still within the bar's end at 2.5.
        p.maxX = BarLength / 2 - 0.95f;
        return p;
    }

    // ----- effects -----

    static ParticleSystem Particles(GameObject g, int count, Color start, Color end, ParticleShape shape, float speedMin, float speedMax,
        float sizeMin, float sizeMax, float life = 0.6f)
    {
        // A single burst that removes its own object when it stops, so whoever makes an effect
        // need not clean it up. The system is returned so that callers can add gravity or a
        // direction.
        var p = g.AddComponent<ParticleSystem>();
        p.loop = false;
        p.duration = life;
        p.bursts.Add(new ParticleBurst(0, count));
        p.maxParticles = count + 2;
        p.startSpeedMin = speedMin; p.startSpeedMax = speedMax;
        // Lifetimes vary so the burst thins out instead of vanishing at once: a life of 0.6 gives
        // 0.33 to 0.6 seconds.
        p.startLifetimeMin = life * 0.55f; p.startLifetimeMax = life;
        p.startSizeMin = sizeMin; p.startSizeMax = sizeMax;
        p.spinMin = -300; p.spinMax = 300;
        p.drag = 2.2f;
        p.shape = shape;
        p.startColor = Color.white;
        // The start colour is white so that this gradient alone sets the tint. At 0.6 it is 60% of
        // the way to the end colour, and the fade to transparent falls in the last 40% of a
        // particle's life.
        p.colorOverLifetime = new ColorGradient((0f, start), (0.6f, Color.Lerp(start, end, 0.6f)), (1f, end.WithAlpha(0)));
        p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
        p.stopAction = ParticleStopAction.Destroy;
        p.sortingLayerName = "Effects";
        return p;
    }

    /// <summary>Every letter that leaves: bubbles and glints bursting from where it was.</summary>
    public static readonly Prefab Burst = new("Burst", () =>
    {
        var g = new GameObject("Burst");
        // Positive gravity on y makes the bubbles drift upwards; the ice shards use -5 to fall.
        Particles(g, 14, Theme.Foam, Theme.BubbleBody, ParticleShape.Glow, 1.6f, 4.2f, 0.12f, 0.3f, 0.55f).gravity = new Vector2(0, 1.5f);
        // The glints need an object of their own because they have another colour, shape and
        // speed, and they take no gravity.
        var glints = new GameObject("Glints", g);
        Particles(glints, 6, Color.white, Theme.Gold, ParticleShape.Star, 1f, 2.6f, 0.12f, 0.22f, 0.5f);
        return g;
    });

    public static readonly Prefab X2 = new("x2", () => PopLabel.Make("x2", Color.Hex("#6FE0BF"), Color.Hex("#0D5C49"), 0.7f));
    public static readonly Prefab X3 = new("x3", () => PopLabel.Make("x3", Color.Hex("#BE9BFF"), Color.Hex("#3D1F86"), 0.8f));

    public static readonly Prefab DoubleWordBanner = new("DoubleWord", () =>
    {
        var g = PopLabel.Make("DOUBLE WORD!", Theme.Gold, Theme.CoralDark, 0.75f, 1.3f);
        g.transform.position = new Vector2(0, 0.4f);
        return g;
    });

    public static readonly Prefab InkSplash = new("Ink", () =>
    {
        var g = new GameObject("Ink");
        Particles(g, 12, Color.Hex("#161B2E"), Color.Hex("#5C6A8E"), ParticleShape.Circle, 1f, 2.8f, 0.12f, 0.28f, 0.7f);
        return g;
    });

    public static readonly Prefab IceShards = new("Ice", () =>
    {
        var g = new GameObject("IceShards");
        Particles(g, 14, Color.Hex("#F6FDFF"), Color.Hex("#5FB8E0"), ParticleShape.Square, 1.5f, 3.5f, 0.1f, 0.22f, 0.7f).gravity = new Vector2(0, -5f);
        return g;
    });

    /// <summary>
    /// Two equal sprays in opposite directions, as one system has one direction. Angles are in
    /// degrees: 0 pairs with 180 for a sideways split, 90 with 270 for up and down.
    /// </summary>
    static Prefab Jelly(string name, float direction) => new(name, () =>
    {
        var g = new GameObject(name);
        var p = Particles(g, 12, Color.Hex("#FF93C6"), Color.Hex("#FFE6F3"), ParticleShape.Glow, 2f, 4.5f, 0.14f, 0.3f, 0.55f);
        p.direction = direction;
        p.spread = 30;
        var back = new GameObject("Back", g);
        var q = Particles(back, 12, Color.Hex("#FF93C6"), Color.Hex("#FFE6F3"), ParticleShape.Glow, 2f, 4.5f, 0.14f, 0.3f, 0.55f);
        q.direction = direction + 180;
        q.spread = 30;
        return g;
    });

    public static readonly Prefab JellyHorizontal = Jelly("JellyHorizontal", 0);
    public static readonly Prefab JellyVertical = Jelly("JellyVertical", 90);

    /// <summary>A flying sparkle: a glowing star with a trail of glints, made at <paramref name="from"/>, flying for <paramref name="seconds"/>.</summary>
    public static GameObject Sparkle(Vector2 from, string info, float size = 0.8f, float seconds = 1f)
    {
        // No destination is set here, so the star hovers, spinning and sparkling, until its user
        // sets TravelParticle.destination. The info text is what the particle announces on
        // arrival.
        var g = new GameObject("Sparkle:" + info);
        g.transform.position = from;
        var halo = new GameObject("Halo", g);
        Renderer(halo, new GlowDiscSprite(), new Vector2(size * 1.6f), "Effects", 20, Color.Hex("#FFF2B0").WithAlpha(0.8f));
        Renderer(g, new StarSprite(), new Vector2(size), "Effects", 21);
        var trailObject = new GameObject("Trail", g);
        var trail = trailObject.AddComponent<ParticleSystem>();
        // Emits until TravelParticle stops it on landing; this is the one particle system under
        // the star, which is how the lookup there finds it.
        trail.loop = true;
        trail.duration = 1f;
        trail.rateOverTime = 24;
        // Added to the 24 a second, so the trail stays dense when the flight speeds up: 4 units in
        // one second make about 24 + 36 = 60 glints.
        trail.rateOverDistance = 9;
        trail.maxParticles = 80;
        trail.startSpeedMin = 0.1f; trail.startSpeedMax = 0.6f;
        trail.startLifetimeMin = 0.3f; trail.startLifetimeMax = 0.6f;
        trail.startSizeMin = 0.08f; trail.startSizeMax = 0.2f;
        trail.spinMin = -200; trail.spinMax = 200;
        trail.shapeRadius = size * 0.25f;
        trail.shape = ParticleShape.Star;
        trail.colorOverLifetime = new ColorGradient((0f, Color.white), (0.5f, Color.Hex("#FFE58A")), (1f, Color.Hex("#FFB347").WithAlpha(0)));
        trail.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.2f);
        trail.sortingLayerName = "Effects";
        trail.sortingOrder = 19;
        var flight = g.AddComponent<TravelParticle>();
        flight.particleInfo = info;
        flight.timeToDestination = seconds;
        // As long as the longest glint lives, 0.6 seconds, so the trail can fade out before the
        // object is removed.
        flight.timeToDie = 0.6f;
        flight.scale = true;
        // The star shrinks as it nears its target: the flying star of size 1.1 lands at 0.605,
        // close to the marker's 0.66.
        flight.scaleFactor = 0.55f;
        g.AddComponent<SpinWhileFlying>();
        return g;
    }

    /// <summary>The star that flies to its marker on the score bar, from the middle of the board.</summary>
    public static Prefab FlyingStar(Vector2 from) => new("StarObtained", () => Sparkle(from, "Star", 1.1f));

    // ----- best words -----

    /// <summary>One tile of a stored best word (a row 50 pixels high shows it at full size).</summary>
    public static readonly Prefab BestWordTile = new("BestWordTile", () =>
    {
        var g = new GameObject("BestWordTile");
        var view = g.AddComponent<BestWordLetterView>();
        // One background is made per letter type and switched off, then listed with its type so
        // the view can show the one it needs. A type without a picture is skipped and has no entry
        // in the list.
        foreach (var type in Enum.GetValues<LetterType>())
        {
            if (LetterArt.BackgroundOf(type) is not { } picture) continue;
            var bg = new GameObject("Background" + type, g);
            Renderer(bg, picture, new Vector2(0.46f), "UI", 20);
            bg.SetActive(false);
            view.sprites.Add(new BestWordLetterViewSprite(type, bg));
        }
        view.letterText = Text(g, "Letter", "", Vector2.Zero, 0.28f, Theme.LetterText, "UI", 22);
        var badge = new GameObject("Value", g);
        // At the lower right corner: the badge reaches 0.17 + 0.09 = 0.26, just past the tile's
        // edge at 0.23.
        badge.transform.localPosition = new Vector2(0.17f, -0.17f);
        Renderer(badge, LetterArt.ValueBadgeBlank, new Vector2(0.18f), "UI", 23);
        view.scoreText = Text(badge, "ValueText", "", Vector2.Zero, 0.11f, Theme.Foam, "UI", 24);
        // The value text is a child of the badge, so switching this one object shows or hides
        // both.
        view.scoreContainer = badge;
        return g;
    });
}
