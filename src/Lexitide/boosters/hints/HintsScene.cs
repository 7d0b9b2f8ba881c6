/*
 * Assembles the hint objects of a level in code, wires their references and hands them back in one
 * Built. Build makes the popovers first, because the button stores references to them, then the
 * button and the hidden rings. A press on a tier goes through the hint popover to the
 * WordSuggestionButton that last opened it, which checks the word and takes the payment. Two small
 * components work frame by frame: Bobbing moves pictures, and SlideInSound watches the button's
 * position to time its chime.
 */
using System.Numerics;
using Lexitide.Economy;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters.Hints;

/// <summary>
/// Builds the hints into a level scene: the bottle button waiting beyond the right edge, the
/// hint popover with its three creatures, its loading and error popovers, and the golden rings
/// of the idle suggestion over the board.
/// </summary>
public static class HintsScene
{
    /// <summary>
    /// Where the button waits before it is placed beyond the right edge: in the rounded corners
    /// between the word bar and the board (the power-ups hold both corners of the sand).
    /// </summary>
    public static readonly Vector2 ButtonPos = new(4.3f, 2.3f);
    /// <summary>
    /// Sets the slide distance as well as the tap area: WordSuggestionButton reads the collider's
    /// width, so at scale 1 it waits 0.475 beyond the edge and moves in by 0.95.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(0.95f, 0.95f);
    public static readonly Vector2 PopoverSize = new(6.6f, 7.6f);
    public static readonly Vector2 TierSize = new(5.6f, 1.55f);
    public const float FirstTierY = 1.2f;
    /// <summary>
    /// Measured centre to centre; with tiers 1.55 high it leaves a gap of 0.25, and a taller
    /// TierSize needs a larger step.
    /// </summary>
    public const float TierSpacing = 1.8f;
    /// <summary>At least as many rings as the longest suggested word has letters.</summary>
    public const int SuggestionRings = 4;
    public static readonly Vector2 RingSize = new(1.25f);

    public sealed class Built
    {
        public WordSuggestionButton button = null!;
        public HintsPopover popover = null!;
        public WordsSuggestion suggestion = null!;
        public Popover loading = null!;
        public ErrorPopover error = null!;
    }

    public static Built Build(GameObject root, GameObject ui, Camera? camera)
    {
        var popover = BuildPopover(ui);
        var loading = BuildLoading(ui);
        var error = UiKit.ErrorPopover(ui, "");
        error.gameObject.name = "HintsErrorPopover";

        var g = new GameObject("WordSuggestionButton", ui);
        // With a camera, an enabled button's Start replaces X by the right screen edge plus half
        // the width; the height set here stays.
        g.transform.localPosition = ButtonPos;
        // The bottle is a child because Bobbing writes its own object's local position each frame;
        // on the button itself it would overwrite the slide.
        var glass = new GameObject("Bottle", g);
        var r = glass.AddComponent<SpriteRenderer>();
        r.sprite = HintsArt.Bottle;
        r.size = ButtonSize * 1.2f;
        r.sortingLayerName = "UI";
        r.sortingOrder = 12;
        glass.AddComponent<Bobbing>();
        var col = g.AddComponent<BoxCollider2D>();
        col.size = ButtonSize;
        col.usePhysics = false;
        GameSounds.AddSource(g, GameSounds.Click, 0.8f);
        g.AddComponent<DefaultButton>();
        var button = g.AddComponent<WordSuggestionButton>();
        button.hintsPopover = popover;
        button.gameCamera = camera;
        button.loading = loading;
        button.errorPopover = error;
        button.writeSound = GameSounds.AddSource(new GameObject("WriteSound", g), HintsArt.Write, 0.7f);
        var slideSound = GameSounds.AddSource(new GameObject("SlideSound", g), HintsArt.SlideIn, 0.6f);
        g.AddComponent<SlideInSound>().sound = slideSound;

        var rings = new GameObject("WordsSuggestion", root);
        var suggestion = rings.AddComponent<WordsSuggestion>();
        var sprites = new SpriteRenderer[SuggestionRings];
        for (int i = 0; i < sprites.Length; i++)
        {
            var ring = new GameObject("Ring" + i, rings);
            var rr = ring.AddComponent<SpriteRenderer>();
            rr.sprite = HintsArt.GoldenRing;
            rr.size = RingSize;
            rr.sortingLayerName = "Effects";
            rr.sortingOrder = 2;
            // Transparent and inactive as well: a ring shows only once both have been changed.
            rr.color = Color.white.WithAlpha(0);
            ring.SetActive(false);
            sprites[i] = rr;
        }
        suggestion.suggestionSprites = sprites;
        suggestion.chime = GameSounds.AddSource(rings, HintsArt.Glint, 0.5f);
        // The suggestion is not linked to the button here; the caller gets both.
        return new Built { button = button, popover = popover, suggestion = suggestion, loading = loading, error = error };
    }

    static HintsPopover BuildPopover(GameObject ui)
    {
        var panel = UiKit.PopoverFrame<HintsPopover>(ui, "HintsPopover", "HINTS_TITLE", PopoverSize, out var pop, order: 30);
        UiKit.LocalizedLabel("HINTS_DESC", panel, "Description", new Vector2(0, 2.55f), 0.27f, Theme.Ink, "PopUps", 36, maxWidth: PopoverSize.X - 1f);
        var p = pop;
        // The texts passed on a press must equal the tier constants 2, 3 and 4 of
        // WordSuggestionButton; HintsPopover.WordSelected ignores other values.
        pop.octopusButton = Tier(panel, "OctopusButton", 0, HintsArt.Octopus, null, HintsArt.VideoBadge, () => p.WordSelected("2"), out pop.hintAd);
        pop.fishButton = Tier(panel, "FishButton", 1, HintsArt.Blowfish, "1", GiftArt.Coins, () => p.WordSelected("3"), out pop.hintOneGold);
        pop.jellyButton = Tier(panel, "JellyButton", 2, HintsArt.Jellyfish, "2", GiftArt.Coins, () => p.WordSelected("4"), out pop.hintTwoGold);
        // Hangs under ui, not the panel, so HintsPopover shows and hides it itself.
        pop.goldContainer = GameGoldContainer.Create(ui, "PopUps", 60);
        return pop;
    }

    /// <summary>
    /// A null price makes the video tier, with the icon alone in the badge. The price is only the
    /// text drawn: the gold charged is set in WordSuggestionButton.WordSelected, so change both
    /// together.
    /// </summary>
    static GameObject Tier(GameObject panel, string name, int index, Sprite creature, string? price, Sprite priceIcon, Action press, out TextRenderer? text)
    {
        var g = new GameObject(name, panel);
        // Counts downward from the top tier: indexes 0, 1 and 2 give Y 1.2, -0.6 and -2.4.
        g.transform.localPosition = new Vector2(0, FirstTierY - index * TierSpacing);
        var face = g.AddComponent<SpriteRenderer>();
        face.sprite = new PanelSprite { top = Theme.SeaTop, bottom = Theme.SeaDeep, roundness = 0.35f, outline = Theme.Foam, outlineWidth = 5 };
        face.size = TierSize;
        face.sortingLayerName = "PopUps";
        face.sortingOrder = 34;
        // HintsPopover.SetButtonEnabled switches this collider off while the tier has no word,
        // which is what stops the taps.
        var col = g.AddComponent<BoxCollider2D>();
        col.size = TierSize;
        col.usePhysics = false;
        GameSounds.AddSource(g, GameSounds.Click, 0.8f);
        g.AddComponent<DefaultButton>();
        g.AddComponent<ButtonAction>().action = press;
        SpriteRenderer.Create(g, "Creature", creature, new Vector2(-2.05f, 0.02f), new Vector2(1.35f), "PopUps", 36);
        // Starts empty; HintsPopover.Show writes the letter count through the out reference each
        // time it opens.
        var label = UiKit.Label(g, "Text", "", new Vector2(-0.15f, 0.02f), 0.42f, Theme.Foam, "PopUps", 37);
        label.outlineWidth = 0.03f;
        label.outlineColor = Theme.Ink;
        UiKit.FitWidth(label, 2.5f);
        var badge = new GameObject("Price", g);
        badge.transform.localPosition = new Vector2(2.0f, 0);
        var br = badge.AddComponent<SpriteRenderer>();
        br.sprite = new PanelSprite { top = Theme.Sand, bottom = Theme.SandDark, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 3 };
        br.size = new Vector2(1.3f, 0.9f);
        br.sortingLayerName = "PopUps";
        br.sortingOrder = 35;
        if (price is null) SpriteRenderer.Create(badge, "Icon", priceIcon, Vector2.Zero, new Vector2(0.62f), "PopUps", 36);
        else
        {
            SpriteRenderer.Create(badge, "Icon", priceIcon, new Vector2(-0.28f, 0), new Vector2(0.62f), "PopUps", 36);
            var amount = UiKit.Label(badge, "Amount", price, new Vector2(0.3f, 0.01f), 0.42f, Theme.Foam, "PopUps", 37);
            amount.outlineWidth = 0.03f;
            amount.outlineColor = Theme.CoralDark;
        }
        text = label;
        return g;
    }

    static Popover BuildLoading(GameObject ui)
    {
        // Has no close button: WordSuggestionButton hides it once the video request is answered.
        // Order 50 puts it above the hint popover's 30.
        var panel = UiKit.PopoverFrame<Popover>(ui, "HintsVideoLoading", "LOADING", new Vector2(4.6f, 3f), out var pop, closeButton: false, order: 50);
        var spinner = new GameObject("Spinner", panel);
        spinner.transform.localPosition = new Vector2(0, -0.3f);
        var r = spinner.AddComponent<SpriteRenderer>();
        r.sprite = HintsArt.GoldenRing;
        r.size = new Vector2(1.1f);
        r.sortingLayerName = "PopUps";
        r.sortingOrder = 55;
        // At 180 degrees per second the ring makes a full turn in two seconds.
        spinner.AddComponent<Bobbing>().turn = 180f;
        return pop;
    }
}

/// <summary>A gentle float on the water: a slow rise and fall with a little rock, and an optional turn.</summary>
public sealed class Bobbing : Component
{
    public float height = 0.07f;
    public float rock = 6f;
    public float period = 2.4f;
    /// <summary>Degrees per second; 0 rocks instead of turning.</summary>
    public float turn;
    /// <summary>
    /// Read once in Start, so the object must be placed before then; a later move from outside is
    /// overwritten while it rocks.
    /// </summary>
    Vector2 _rest;
    float _t;

    protected override void Start() => _rest = transform.localPosition;

    protected internal override void Update()
    {
        _t += Time.deltaTime;
        // One full wave per period: with 2.4 seconds, w is 1 at 0.6 s, 0 at 1.2 s and -1 at 1.8 s,
        // which lifts or lowers the picture by 0.07.
        float w = MathF.Sin(_t / period * MathF.PI * 2);
        if (turn != 0)
        {
            transform.localRotation += turn * Time.deltaTime;
            return;
        }
        transform.localPosition = _rest + new Vector2(0, w * height);
        // The cosine runs a quarter period ahead of the rise, so the picture is level at the top
        // and bottom and tilts furthest, 6 degrees, as it passes its rest height.
        transform.localRotation = MathF.Cos(_t / period * MathF.PI * 2) * rock;
    }
}

/// <summary>Chimes when the button arrives on screen from beyond the edge.</summary>
public sealed class SlideInSound : Component
{
    public AudioSource? sound;
    /// <summary>
    /// Starts true so that the first arrival chimes too.
    /// </summary>
    bool _wasOut = true;

    protected internal override void Update()
    {
        // A disabled button never works out its visible position, so comparing against it would
        // mean nothing.
        if (GetComponent<WordSuggestionButton>() is not { } b || b.isDisabled) return;
        bool outside = !b.isShownPosition;
        // Sounds only on the change from out to in. A Show while the button is already in place
        // does not move it and stays silent; sliding away arms the chime again.
        if (_wasOut && !outside && sound is not null && sound) sound.Play();
        _wasOut = outside;
    }
}
