using System.Numerics;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// The look of the shell's pieces, built in code: rounded sea-glass buttons that sink under the
/// finger, popovers that rise out of a dimmed screen, switches with a sliding knob.
/// </summary>
public static class UiKit
{
    // Popover motion: the panel springs up from below, slightly past full size, and settles.
    public const float PopoverShowSeconds = 0.32f;
    public const float PopoverHideSeconds = 0.22f;
    public const float PopoverRiseFrom = -1.6f;
    public const float PopoverStartScale = 0.72f;
    public const float PopoverOvershootScale = 1.04f;
    public const float BackdropAlpha = 0.62f;
    public const float ButtonHeight = 1.1f;
    public const float ButtonLabelSize = 0.5f;

    static readonly Vector2 FullScreen = new(Canvas.Width / Canvas.PixelsPerUnit, Canvas.Height / Canvas.PixelsPerUnit);

    public enum ButtonStyle { Coral, Sea, Sand }

    static PanelSprite Face(ButtonStyle style) => style switch
    {
        ButtonStyle.Sea => new PanelSprite { top = Theme.SeaTop, bottom = Theme.SeaDeep, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 4 },
        ButtonStyle.Sand => new PanelSprite { top = Theme.Sand, bottom = Theme.SandDark, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 4 },
        _ => new PanelSprite { top = Theme.Coral, bottom = Theme.CoralDark, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 5 },
    };

    /// <summary>A pill button with a label, a click and a press-up action.</summary>
    public static DefaultButton Button(GameObject parent, string name, string label, Vector2 pos, Vector2 size,
        Action? onPress = null, ButtonStyle style = ButtonStyle.Coral, string layer = "UI", int order = 10)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        var face = g.AddComponent<SpriteRenderer>();
        face.sprite = Face(style);
        face.size = size;
        face.sortingLayerName = layer;
        face.sortingOrder = order;
        var col = g.AddComponent<BoxCollider2D>();
        col.size = size;
        col.usePhysics = false;
        GameSounds.AddSource(g, GameSounds.Click, 0.8f);
        var t = Label(g, "Label", label, new Vector2(0, 0.02f), Math.Min(ButtonLabelSize, size.Y * 0.46f), Theme.Foam, layer, order + 2);
        t.outlineWidth = 0.025f;
        t.outlineColor = style == ButtonStyle.Sea ? Theme.Ink : Theme.CoralDark;
        var b = g.AddComponent<DefaultButton>();
        if (onPress is not null) g.AddComponent<ButtonAction>().action = onPress;
        return b;
    }

    /// <summary>A round icon button (close, settings) drawing its glyph with shapes.</summary>
    public static DefaultButton RoundButton(GameObject parent, string name, Vector2 pos, float diameter, Sprite glyph,
        Action? onPress = null, string layer = "UI", int order = 10)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        var face = g.AddComponent<SpriteRenderer>();
        face.sprite = new CircleSprite { fillColor = Theme.Coral, edgeColor = Theme.CoralDark, ringColor = Theme.Foam, ringWidth = 0.1f };
        face.size = new Vector2(diameter);
        face.sortingLayerName = layer;
        face.sortingOrder = order;
        var icon = new GameObject("Glyph", g);
        var ir = icon.AddComponent<SpriteRenderer>();
        ir.sprite = glyph;
        ir.size = new Vector2(diameter * 0.5f);
        ir.sortingLayerName = layer;
        ir.sortingOrder = order + 1;
        var col = g.AddComponent<CircleCollider2D>();
        col.radius = diameter / 2;
        col.usePhysics = false;
        GameSounds.AddSource(g, GameSounds.Click, 0.8f);
        var b = g.AddComponent<DefaultButton>();
        if (onPress is not null) g.AddComponent<ButtonAction>().action = onPress;
        return b;
    }

    /// <summary>A switch: a pill track with a knob on the right (on) or the left (off).</summary>
    public static SwitchButton Switch(GameObject parent, string name, Vector2 pos, bool isOn, string layer = "PopUps", int order = 20)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        var size = new Vector2(1.5f, 0.72f);
        var col = g.AddComponent<BoxCollider2D>();
        col.size = size;
        col.usePhysics = false;
        GameSounds.AddSource(g, GameSounds.Click, 0.8f);

        GameObject State(string n, Color track, float knobX)
        {
            var s = new GameObject(n, g);
            var r = s.AddComponent<SpriteRenderer>();
            r.sprite = new PanelSprite { top = track, bottom = Color.Lerp(track, Theme.Ink, 0.3f), roundness = 0.5f, outline = Theme.Foam, outlineWidth = 3 };
            r.size = size;
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            var knob = new GameObject("Knob", s);
            knob.transform.localPosition = new Vector2(knobX, 0);
            var kr = knob.AddComponent<SpriteRenderer>();
            kr.sprite = new BubbleSprite { body = Theme.Foam, rim = Theme.BubbleRim };
            kr.size = new Vector2(0.6f);
            kr.sortingLayerName = layer;
            kr.sortingOrder = order + 1;
            return s;
        }

        var sw = g.AddComponent<SwitchButton>();
        sw.on = State("On", Theme.Kelp, 0.38f);
        sw.off = State("Off", Theme.Slate, -0.38f);
        sw.on.SetActive(isOn);
        sw.off.SetActive(!isOn);
        return sw;
    }

    public static TextRenderer Label(GameObject parent, string name, string text, Vector2 pos, float size, Color color, string layer = "UI", int order = 5)
    {
        return TextRenderer.Create(parent, name, text, pos, size, color, layer, order);
    }

    /// <summary>
    /// Keeps the label in the player's language under the key, from now on and across language
    /// changes. An empty key leaves the label to its screen, which sets its text itself.
    /// </summary>
    public static TextRenderer Localized(string key, TextRenderer label, float maxWidth = 0)
    {
        if (string.IsNullOrEmpty(key))
        {
            if (maxWidth > 0) FitWidth(label, maxWidth);
            return label;
        }
        var g = label.gameObject;
        var localized = g.GetComponent<LocalizedText>();
        if (localized is null)
        {
            // Added blank, so the first translation does not take the placeholder text for the key.
            label.text = "";
            localized = g.AddComponent<LocalizedText>();
        }
        localized.key = key;
        localized.Translate();
        if (maxWidth > 0) FitWidth(label, maxWidth);
        return label;
    }

    /// <summary>A label in the player's language.</summary>
    public static TextRenderer LocalizedLabel(string key, GameObject parent, string name, Vector2 pos, float size, Color color,
        string layer = "UI", int order = 5, float maxWidth = 0) =>
        Localized(key, Label(parent, name, "", pos, size, color, layer, order), maxWidth);

    /// <summary>A pill button whose label is in the player's language.</summary>
    public static DefaultButton LocalizedButton(string key, GameObject parent, string name, Vector2 pos, Vector2 size,
        Action? onPress = null, ButtonStyle style = ButtonStyle.Coral, string layer = "UI", int order = 10, float labelSize = 0)
    {
        var b = Button(parent, name, "", pos, size, onPress, style, layer, order);
        var label = LabelOf(b);
        if (labelSize > 0) label.fontSize = labelSize;
        Localized(key, label, size.X - 0.5f);
        return b;
    }

    public static TextRenderer LabelOf(Component button) => button.gameObject.transform.Find("Label")!.gameObject.GetComponent<TextRenderer>()!;

    /// <summary>Shrinks the label's letters when its text would run wider than the room it has.</summary>
    public static FitText FitWidth(TextRenderer label, float maxWidth)
    {
        var fit = label.gameObject.GetComponent<FitText>() ?? label.gameObject.AddComponent<FitText>();
        fit.maxWidth = maxWidth;
        fit.Refit();
        return fit;
    }

    /// <summary>
    /// A popover's frame: a dimmed screen that swallows taps, and a panel with a title that
    /// springs in ("Show") and sinks away ("Hide", whose end deactivates it). Returns the panel.
    /// </summary>
    public static GameObject PopoverFrame<T>(GameObject parent, string name, string titleKey, Vector2 panelSize, out T popover,
        bool closeButton = true, int order = 0) where T : Popover, new()
    {
        var root = new GameObject(name, parent);
        root.AddComponent<AnimationEvents>();
        var dim = new GameObject("Dim", root);
        var dr = dim.AddComponent<SpriteRenderer>();
        dr.sprite = new PanelSprite { top = new Color(0.02f, 0.1f, 0.2f), bottom = new Color(0.01f, 0.05f, 0.12f), roundness = 0 };
        dr.size = FullScreen;
        dr.color = Color.white.WithAlpha(BackdropAlpha);
        dr.sortingLayerName = "PopUps";
        dr.sortingOrder = order;
        var dc = dim.AddComponent<BoxCollider2D>();
        dc.size = FullScreen;
        dc.usePhysics = false;

        var panel = new GameObject("Panel", root);
        panel.AddComponent<CanvasGroup>();
        var pr = panel.AddComponent<SpriteRenderer>();
        pr.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.1f, outline = Theme.Foam, outlineWidth = 6 };
        pr.size = panelSize;
        pr.sortingLayerName = "PopUps";
        pr.sortingOrder = order + 1;
        var ribbon = new GameObject("Ribbon", panel);
        ribbon.transform.localPosition = new Vector2(0, panelSize.Y / 2 - 0.15f);
        var rr = ribbon.AddComponent<SpriteRenderer>();
        rr.sprite = new PanelSprite { top = Theme.SeaTop, bottom = Theme.SeaDeep, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 5 };
        rr.size = new Vector2(Math.Min(panelSize.X - 1.9f, 4.6f), 1.0f);
        rr.sortingLayerName = "PopUps";
        rr.sortingOrder = order + 2;
        var t = Localized(titleKey, Label(ribbon, "Title", "", Vector2.Zero, 0.52f, Theme.Foam, "PopUps", order + 3), Math.Min(panelSize.X - 1.9f, 4.6f) - 0.5f);
        t.outlineWidth = 0.03f;
        t.outlineColor = Theme.Ink;

        popover = root.AddComponent<T>();
        var pop = popover;
        if (closeButton)
            RoundButton(panel, "CloseButton", new Vector2(panelSize.X / 2 - 0.2f, panelSize.Y / 2 - 0.1f), 0.9f,
                new CrossSprite(), () => pop.OnClickCloseButton(), "PopUps", order + 4);

        var anim = root.AddComponent<Animator>();
        anim.useUnscaledTime = true;
        anim.controller = PopoverController;
        return panel;
    }

    static AnimatorController? _popoverController;

    /// <summary>"Show" and "Hide" shared by every popover of the kit.</summary>
    public static AnimatorController PopoverController => _popoverController ??= MakePopoverController();

    static AnimatorController MakePopoverController()
    {
        float s = PopoverShowSeconds, h = PopoverHideSeconds;
        var show = new AnimationClip(Popover.ShowState, s)
            .Add("Dim", AnimatedProperty.Alpha, AnimationCurve.EaseOut(0, 0, s * 0.7f, BackdropAlpha))
            .Add("Panel", AnimatedProperty.Alpha, AnimationCurve.EaseOut(0, 0, s * 0.5f, 1))
            .Add("Panel", AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, PopoverRiseFrom), (s * 0.65f, 0.12f), (s, 0)))
            .Add("Panel", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, PopoverStartScale), (s * 0.65f, PopoverOvershootScale), (s, 1)))
            .Add("Panel", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, PopoverStartScale), (s * 0.65f, PopoverOvershootScale), (s, 1)));
        var hide = new AnimationClip(Popover.HideState, h)
            .Add("Dim", AnimatedProperty.Alpha, AnimationCurve.EaseIn(0, BackdropAlpha, h, 0))
            .Add("Panel", AnimatedProperty.Alpha, AnimationCurve.EaseIn(0, 1, h, 0))
            .Add("Panel", AnimatedProperty.PositionY, AnimationCurve.EaseIn(0, 0, h, PopoverRiseFrom * 0.6f))
            .Add("Panel", AnimatedProperty.ScaleX, AnimationCurve.EaseIn(0, 1, h, 0.85f))
            .Add("Panel", AnimatedProperty.ScaleY, AnimationCurve.EaseIn(0, 1, h, 0.85f))
            .AddEvent(h, "Deactivate");
        var idle = new AnimationClip("Idle", 0.01f);
        return new AnimatorController().AddState(idle).AddState(show).AddState(hide);
    }

    /// <summary>The error popover: one message (already in the player's language) and OK.</summary>
    public static ErrorPopover ErrorPopover(GameObject parent, string titleKey, int order = 0)
    {
        var panel = PopoverFrame<ErrorPopover>(parent, "ErrorPopover", titleKey, new Vector2(6.2f, 4.6f), out var pop, order: order);
        pop.text = Label(panel, "Message", "", new Vector2(0, 0.4f), 0.36f, Theme.Ink, "PopUps", order + 6);
        FitWidth(pop.text, 5.6f);
        var p = pop;
        LocalizedButton("OK_BUTTON", panel, "OkButton", new Vector2(0, -1.4f), new Vector2(3f, ButtonHeight), () => p.OnClickCloseButton(), ButtonStyle.Coral, "PopUps", order + 10);
        return pop;
    }

    /// <summary>
    /// The small popover that says the support desk is not open in this build, titled like the
    /// button that asked; its message wraps instead of shrinking. <paramref name="order"/> puts
    /// it over the popover it is asked from.
    /// </summary>
    public static ErrorPopover DeskNotice(GameObject parent, string name, string titleKey, int order = 0)
    {
        var pop = ErrorPopover(parent, titleKey, order);
        pop.gameObject.name = name;
        var text = pop.text!;
        if (text.GetComponent<FitText>() is { } fit) fit.maxWidth = 0;
        text.fontSize = 0.36f;
        text.wrapWidth = 5.2f;
        return pop;
    }

    /// <summary>The exit popover of the map: quit, or stay.</summary>
    public static ExitPopover ExitPopover(GameObject parent)
    {
        var panel = PopoverFrame<ExitPopover>(parent, "ExitPopover", "EXIT_TITLE", new Vector2(6.4f, 5f), out var pop);
        LocalizedLabel("EXIT_MESSAGE", panel, "Message", new Vector2(0, 0.5f), 0.3f, Theme.Ink, "PopUps", 6, maxWidth: 5.7f);
        var q = LocalizedButton("QUIT_BUTTON", panel, "QuitButton", new Vector2(0, -1.5f), new Vector2(3.2f, ButtonHeight), null, ButtonStyle.Coral, "PopUps", 10);
        q.gameObject.AddComponent<QuitButton>();
        return pop;
    }

    /// <summary>A full-canvas sea gradient behind everything.</summary>
    public static GameObject Backdrop(GameObject ui, Color top, Color bottom)
    {
        var bg = new GameObject("Backdrop", ui);
        var r = bg.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = top, bottom = bottom, roundness = 0 };
        r.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        r.sortingLayerName = "Background";
        return bg;
    }

    /// <summary>How the bubbles of a sea screen drift up.</summary>
    public readonly record struct BubbleDrift(float rate, float spread, float speedMin, float speedMax,
        float lifetimeMin, float lifetimeMax, float sizeMin, float sizeMax, float alpha);

    /// <summary>The sea at the foot of a screen: rolling waves and bubbles drifting up behind everything.</summary>
    public static void SeaFoot(GameObject ui, float wavesY, float wavesHeight, BubbleDrift drift)
    {
        var waves = new GameObject("Waves", ui);
        waves.transform.localPosition = new Vector2(0, wavesY);
        var w = waves.AddComponent<WaterWavesRenderer>();
        w.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, wavesHeight);
        w.sortingLayerName = "Background";
        w.sortingOrder = 2;

        var bubbles = new GameObject("Bubbles", ui);
        bubbles.transform.localPosition = new Vector2(0, -6.6f);
        var p = bubbles.AddComponent<ParticleSystem>();
        p.loop = true;
        p.duration = 4f;
        p.rateOverTime = drift.rate;
        p.shapeRadius = 3.4f;
        p.direction = 90f;
        p.spread = drift.spread;
        p.startSpeedMin = drift.speedMin; p.startSpeedMax = drift.speedMax;
        p.startLifetimeMin = drift.lifetimeMin; p.startLifetimeMax = drift.lifetimeMax;
        p.startSizeMin = drift.sizeMin; p.startSizeMax = drift.sizeMax;
        p.startColor = new Color(1, 1, 1, drift.alpha);
        p.shape = ParticleShape.Glow;
        p.sortingLayerName = "Background";
        p.sortingOrder = 1;
    }

    /// <summary>The root of a screen laid out on the canvas rather than in the world.</summary>
    public static GameObject ScreenRoot(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<ScreenSpace>();
        return root;
    }
}

/// <summary>An "×" for close buttons.</summary>
public sealed class CrossSprite : Sprite
{
    public Color colour = Theme.Foam;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        float h = Math.Min(r.width, r.height) / 2, w = h * 0.38f;
        var d = new Vector2(h, h) * 0.75f;
        g.Line(c - d, c + d, w, colour * tint);
        g.Line(c + new Vector2(-d.X, d.Y), c + new Vector2(d.X, -d.Y), w, colour * tint);
    }
}

/// <summary>A gear for the settings button.</summary>
public sealed class GearSprite : Sprite
{
    public Color colour = Theme.Foam;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        var c = r.center;
        float rad = Math.Min(r.width, r.height) / 2;
        var col = colour * tint;
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45 + rotation) * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            g.Line(c + dir * rad * 0.5f, c + dir * rad, rad * 0.34f, col);
        }
        g.Circle(c, rad * 0.72f, col);
        g.Circle(c, rad * 0.3f, Theme.Coral * tint);
    }
}

/// <summary>
/// Keeps a label inside the room it has: texts run longer in some languages than in others, so a
/// label that would run wider than <see cref="maxWidth"/> is drawn smaller, never cut.
/// </summary>
public sealed class FitText : Component
{
    /// <summary>Room for the text, in world units; 0 for no limit.</summary>
    public float maxWidth;
    TextRenderer? _label;
    float _baseSize;
    string? _fittedText;

    protected override void Awake()
    {
        _label = GetComponent<TextRenderer>();
        _baseSize = _label?.fontSize ?? 0;
    }

    /// <summary>The letters' size when the text has room.</summary>
    public float baseSize
    {
        get => _baseSize;
        set { _baseSize = value; Refit(); }
    }

    protected internal override void LateUpdate()
    {
        if (_label is not null && !ReferenceEquals(_fittedText, _label.text)) Refit();
    }

    public void Refit()
    {
        if (_label is null) return;
        var text = _label.text;
        _fittedText = text;
        if (maxWidth <= 0 || text.Length == 0 || !World.HasCurrent) { _label.fontSize = _baseSize; return; }
        float px = _baseSize * Canvas.PixelsPerUnit;
        float width = World.Current.Graphics.Backend.MeasureText(_label.DisplayText, px).X / Canvas.PixelsPerUnit;
        _label.fontSize = width > maxWidth ? _baseSize * maxWidth / width : _baseSize;
    }
}

/// <summary>A tick for the chosen entry of a list.</summary>
public sealed class CheckSprite : Sprite
{
    public Color colour = Theme.Foam;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float s = Math.Min(r.width, r.height);
        var c = r.center;
        var a = c + new Vector2(-0.32f, 0.02f) * s;
        var b = c + new Vector2(-0.1f, 0.24f) * s;
        var e = c + new Vector2(0.34f, -0.24f) * s;
        g.Line(a, b, s * 0.16f, colour * tint);
        g.Line(b, e, s * 0.16f, colour * tint);
    }
}

/// <summary>A left arrow for back buttons.</summary>
public sealed class ArrowSprite : Sprite
{
    public Color colour = Theme.Foam;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float s = Math.Min(r.width, r.height) / 2;
        var c = r.center;
        var col = colour * tint;
        g.Line(c + new Vector2(-0.7f * s, 0), c + new Vector2(0.75f * s, 0), s * 0.3f, col);
        g.Triangle(c + new Vector2(-0.95f * s, 0), c + new Vector2(-0.25f * s, -0.62f * s), c + new Vector2(-0.25f * s, 0.62f * s), col);
    }
}
