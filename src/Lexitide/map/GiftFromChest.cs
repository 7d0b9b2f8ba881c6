/*
 * Builds, fills and animates the display that presents the contents of a level's chest. Create
 * assembles the objects in code and returns the component with its root inactive; Show then picks
 * a view for each content, places it, writes its amount and plays the opening clip. Collect and
 * Hide play the other two clips, and these finish through events at their end: one broadcasts that
 * the gift was collected, the other deactivates the root. The clips find their targets by child
 * name, so the names given in Create and the paths in MakeController must agree. One animator
 * controller is made on first use and shared by all displays.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Board.Entry;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Connect;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Map;

/// <summary>One item of a chest display: its picture and the "+amount" under it.</summary>
public sealed class VisualTreasureContent : Component
{
    public TextRenderer? amountText;
    public GameObject? amountContainer;
    /// <summary>
    /// Create sets this for the rank view alone; on the other views it stays null and Show leaves
    /// their icon as it is.
    /// </summary>
    public SpriteRenderer? rankSprite;
}

/// <summary>
/// The big chest display: the one to three items of a level's chest with their amounts. It
/// shows and hides; the grant belongs to whoever collects it, told by "DailyChallengeMessages.CollectGift".
/// </summary>
public sealed class GiftFromChest : Component
{
    /// <summary>
    /// Each name is both the name of a clip in MakeController and the state asked for with HasState
    /// and Play.
    /// </summary>
    public const string ShowState = "Show";
    public const string HideState = "Hide";
    public const string CollectState = "Collect";

    public VisualTreasureContent? powerUp1, powerUp2, powerUp3, gold, rankVisual;
    /// <summary>
    /// Slots for exactly three and exactly two items; a single item uses neither list.
    /// </summary>
    public List<Transform> placeHoldersX3 = new();
    public List<Transform> placeHoldersX2 = new();
    public GameObject? background;
    public TextRenderer? subT;
    public TextRenderer? bannerText;
    public SpriteChanger[] spriteChangers = Array.Empty<SpriteChanger>();

    /// <summary>The item views shown by the last <see cref="Show"/>, in the chest's order.</summary>
    public readonly List<VisualTreasureContent> shown = new();

    /// <summary>
    /// Show turns the dimmer on only in these scenes; elsewhere the lighter shade under the root
    /// does the work alone.
    /// </summary>
    static readonly string[] BackgroundScenes = { "MapEvent", "ConnectGame" };

    /// <summary>
    /// Gives null for a type without a view as well as for a view that was not wired up; Show skips
    /// the item in both cases. There is one view per type, so two contents of the same type would
    /// share it, the later amount replacing the earlier.
    /// </summary>
    VisualTreasureContent? ViewOf(TreasureType type) => type switch
    {
        TreasureType.GOLD => gold,
        TreasureType.UNLOCK_POWERUP_1 => powerUp1,
        TreasureType.UNLOCK_POWERUP_2 => powerUp2,
        TreasureType.UNLOCK_POWERUP_3 => powerUp3,
        TreasureType.RANK_UP => rankVisual,
        _ => null,
    };

    public void Show(LevelData data)
    {
        var treasure = data?.treasure;
        // Without a treasure the display is left just as it was, including the list of shown
        // views.
        if (treasure is null) return;
        if (background is not null && BackgroundScenes.Contains(World.Current.ActiveSceneName)) background.SetActive(true);
        shown.Clear();
        // All views are switched off first, so that items of an earlier chest do not stay beside
        // the new ones.
        foreach (var v in new[] { powerUp1, powerUp2, powerUp3, gold, rankVisual }) v?.gameObject.SetActive(false);

        var contents = treasure.contents;
        // With one item there are no places, and its view keeps the parent and position it has; as
        // Create leaves it, that is the middle of Items.
        var places = contents.Count == 3 ? placeHoldersX3 : contents.Count == 2 ? placeHoldersX2 : null;
        for (int i = 0; i < contents.Count && i < 3; i++)
        {
            var item = contents[i];
            var view = ViewOf(item.type);
            if (view is null) continue;
            if (item.type == TreasureType.RANK_UP && view.rankSprite is not null
                && UserProfileRanks.Instance is { } ranks && ranks)
            {
                // The picture is that of the rank whose minLevel equals this level's number. With
                // no such rank, or one without an image, the icon stays as it was.
                var rank = ranks.ranks.FirstOrDefault(r => r.minLevel == data!.number);
                if (rank?.image is { } image) view.rankSprite.sprite = image;
            }
            // The slot follows the item's index in the chest, not the count of views shown, so a
            // skipped item leaves its slot empty.
            if (places is not null && i < places.Count && places[i] is { } place)
            {
                view.gameObject.SetParent(place.gameObject, worldPositionStays: false);
                view.transform.localPosition = Vector2.Zero;
            }
            // An amount of 5 reads "+5"; for zero or less the whole amount container is hidden. It
            // is switched on again explicitly because the view may have been used without an
            // amount before.
            if (item.amount > 0)
            {
                view.amountContainer?.SetActive(true);
                if (view.amountText is not null) view.amountText.text = "+" + item.amount.ToString(CultureInfo.InvariantCulture);
            }
            else view.amountContainer?.SetActive(false);
            view.gameObject.SetActive(true);
            shown.Add(view);
        }
        // LevelButton hangs the container below its own button, so it is moved to the world origin
        // before it is shown.
        if (gameObject.parent is { } container) container.transform.position = Vector2.Zero;
        // The root has to be active before Play, as both Create and the end of the hide clip leave
        // it inactive.
        gameObject.SetActive(true);
        if (GetComponent<Animator>() is { } anim && anim.HasState(ShowState)) anim.Play(ShowState);
    }

    public void Hide()
    {
        // The root is not switched off here: the Deactivate event at the end of the clip does
        // that, after HideSeconds. If the clip cannot play, the root keeps its state.
        if (GetComponent<Animator>() is { } anim && anim.HasState(HideState) && isActiveAndEnabled) anim.Play(HideState);
        // The dimmer lies outside the root and no clip touches it, so it goes off at once instead
        // of fading.
        background?.SetActive(false);
    }

    public void RenameDescription(string text)
    {
        if (subT is null) return;
        // An empty text hides the label; the next real text brings it back.
        if (string.IsNullOrEmpty(text))
        {
            subT.gameObject.SetActive(false);
            return;
        }
        subT.text = text;
        subT.gameObject.SetActive(true);
    }

    /// <summary>The look of the last chest of an event.</summary>
    public void FindAndChangeSprites()
    {
        // Create leaves the array empty, so this has an effect only on a display that was given
        // changers. Null entries are skipped.
        foreach (var changer in spriteChangers) changer?.ChangeSprite();
    }

    /// <summary>The collect button: the chest's collect animation, whose end tells "DailyChallengeMessages.CollectGift".</summary>
    public void Collect()
    {
        // The message goes out on either path: after CollectSeconds by the clip's last event, or
        // at once when the clip cannot play. Listeners therefore need not know whether there was
        // an animation.
        if (GetComponent<Animator>() is { } anim && anim.HasState(CollectState) && isActiveAndEnabled) anim.Play(CollectState);
        else Messenger.Broadcast(DailyChallengeMessages.CollectGift);
    }

    // ---- the display, built in code ----

    const string Layer = "PopUps";
    /// <summary>
    /// Base of the sorting orders: shade 38, dimmer and halo 39, chest 40, plates 41, icons 42,
    /// labels 43, button 44.
    /// </summary>
    const int Order = 40;
    /// <summary>
    /// Length of the collect clip and the time of its broadcast; HideSeconds does the same for the
    /// hide clip and its deactivation.
    /// </summary>
    public const float CollectSeconds = 0.7f;
    public const float HideSeconds = 0.3f;

    /// <summary>
    /// A chest display under a container: a dimmer, the open chest with its banner, the item
    /// views on their plates, the subtitle and the collect button. Hidden until shown.
    /// </summary>
    public static GiftFromChest Create(GameObject parent, string collectLabel = "OK")
    {
        var container = new GameObject("ChestBigGoldContainer", parent);
        var root = new GameObject("GiftFromChest", container);
        // The clips send events named "Broadcast" and "Deactivate", which GiftFromChest does not
        // define; this component sits beside the animator to answer them.
        root.AddComponent<AnimationEvents>();

        // A sibling of the root, not a child, so activating the root does not bring it up; Show
        // decides that by scene.
        var bg = new GameObject("Background", container);
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = new PanelSprite { top = new Color(0.02f, 0.1f, 0.2f), bottom = new Color(0.01f, 0.05f, 0.12f), roundness = 0 };
        bgr.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, Canvas.Height / Canvas.PixelsPerUnit);
        bgr.color = Color.white.WithAlpha(UiKit.BackdropAlpha);
        bgr.sortingLayerName = Layer;
        bgr.sortingOrder = Order - 1;
        bg.SetActive(false);

        // A soft shade over the map that also keeps taps off the level buttons under the gift.
        var shade = new GameObject("Shade", root);
        var sr = shade.AddComponent<SpriteRenderer>();
        sr.sprite = new PanelSprite { top = new Color(0.02f, 0.1f, 0.2f), bottom = new Color(0.02f, 0.1f, 0.2f), roundness = 0 };
        sr.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, Canvas.Height / Canvas.PixelsPerUnit) * 1.2f;
        // The same 0.35 is the end of the show clip's alpha curve and the start of the hide
        // clip's; change all three together.
        sr.color = Color.white.WithAlpha(0.35f);
        sr.sortingLayerName = Layer;
        sr.sortingOrder = Order - 2;
        var sc = shade.AddComponent<BoxCollider2D>();
        // The collider takes the size of the shade, 1.2 times the canvas, so it covers the screen
        // with some margin.
        sc.size = sr.size.Value;
        sc.usePhysics = false;

        // "Shade", "Card", "Card/Chest" and "Card/Items" are the paths the clips animate; renaming
        // one of these objects cuts it off from its curves.
        var card = new GameObject("Card", root);
        SpriteRenderer.Create(card, "Halo", Halo, new Vector2(0, 1.0f), new Vector2(7f), Layer, Order - 1);
        Sprite(card, "Chest", GiftArt.Chest, new Vector2(0, 2.1f), new Vector2(3.4f, 3f), Order);
        // Starts empty; LevelButton writes the treasure's banner text into it through bannerText.
        var banner = UiKit.Label(card, "Banner", "", new Vector2(0, 3.9f), 0.5f, Theme.Foam, Layer, Order + 3);
        banner.outlineWidth = 0.035f;
        banner.outlineColor = Theme.Ink;
        var sub = UiKit.Label(card, "SubTitle", "", new Vector2(0, -1.55f), 0.34f, Theme.Foam, Layer, Order + 3);
        sub.outlineWidth = 0.025f;
        sub.outlineColor = Theme.Ink;

        var items = new GameObject("Items", card);
        var gift = root.AddComponent<GiftFromChest>();
        gift.background = bg;
        gift.subT = sub;
        gift.bannerText = banner;
        // Three slots at x -1.9, 0 and 1.9; the two slots of the next line stand at -1.05 and
        // 1.05, so both rows are centred.
        for (int i = 0; i < 3; i++) gift.placeHoldersX3.Add(Place(items, "X3_" + i, new Vector2((i - 1) * 1.9f, 0)));
        for (int i = 0; i < 2; i++) gift.placeHoldersX2.Add(Place(items, "X2_" + i, new Vector2((i - 0.5f) * 2.1f, 0)));
        gift.gold = View(items, "Gold", GiftArt.Coins);
        gift.powerUp1 = View(items, "PowerUp1", GiftArt.Pincers);
        gift.powerUp2 = View(items, "PowerUp2", GiftArt.ExtraLetter);
        gift.powerUp3 = View(items, "PowerUp3", GiftArt.Shuffle);
        gift.rankVisual = View(items, "Rank", GiftArt.RankStar);
        // Found by the child name "Icon" that View gives; under another name rankSprite would be
        // null and Show could not set the rank's picture.
        gift.rankVisual.rankSprite = gift.rankVisual.transform.gameObject.FindChild("Icon")?.GetComponent<SpriteRenderer>();
        // The rank's picture can fly off to the player's rank when the gift is collected.
        var flight = gift.rankVisual.gameObject.AddComponent<TravelParticle>();
        // Paused so that the picture stays on its plate until the flight is released.
        flight.paused = true;
        flight.scale = true;
        flight.timeToDestination = 0.8f;
        flight.timeToDie = 0.2f;

        UiKit.Button(card, "CollectButton", collectLabel, new Vector2(0, -2.7f), new Vector2(3.2f, UiKit.ButtonHeight),
            gift.Collect, UiKit.ButtonStyle.Coral, Layer, Order + 4);

        var anim = root.AddComponent<Animator>();
        // On unscaled time the clips, and with them the collect and deactivate events, keep
        // running while game time is stopped.
        anim.useUnscaledTime = true;
        anim.controller = Controller;
        // Switched off last, when all fields and the animator are in place; Show switches it on.
        root.SetActive(false);
        return gift;
    }

    /// <summary>Warm light behind the chest, fading out towards the edge.</summary>
    static readonly Sprite Halo = new PaintedSprite("GiftHalo", new Vector2(7f), (in Pen p) =>
        p.Glow(0, 0, 1f, new Color(1f, 0.97f, 0.85f, 0.75f), new Color(1f, 0.97f, 0.85f, 0f)));

    static Transform Place(GameObject parent, string name, Vector2 at)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = at;
        return g.transform;
    }

    static SpriteRenderer Sprite(GameObject parent, string name, Sprite sprite, Vector2 at, Vector2 size, int order) =>
        SpriteRenderer.Create(parent, name, sprite, at, size, Layer, order);

    /// <summary>
    /// Makes one item view, hidden until Show needs it. The amount has its own container, so it can
    /// be hidden while plate and icon stay.
    /// </summary>
    static VisualTreasureContent View(GameObject parent, string name, Sprite icon)
    {
        var g = new GameObject(name, parent);
        Sprite(g, "Plate", GiftArt.Plate, Vector2.Zero, new Vector2(1.6f), Order + 1);
        Sprite(g, "Icon", icon, new Vector2(0, 0.05f), new Vector2(1.15f), Order + 2);
        var amount = new GameObject("Amount", g);
        amount.transform.localPosition = new Vector2(0, -0.95f);
        var t = UiKit.Label(amount, "Text", "", Vector2.Zero, 0.46f, Theme.Gold, Layer, Order + 3);
        t.outlineWidth = 0.035f;
        t.outlineColor = Theme.Ink;
        var v = g.AddComponent<VisualTreasureContent>();
        v.amountContainer = amount;
        v.amountText = t;
        g.SetActive(false);
        return v;
    }

    static AnimatorController? _controller;

    /// <summary>
    /// Made at the first Create and then reused, so a change to the controller would reach all
    /// displays.
    /// </summary>
    static AnimatorController Controller => _controller ??= MakeController();

    static AnimatorController MakeController()
    {
        // The card grows from 0.4 past its size to 1.08 and settles at 1 while the items drop into
        // place. The last points are the resting pose from which the other two clips start.
        var show = new AnimationClip(ShowState, 0.4f)
            .Add("Shade", AnimatedProperty.Alpha, AnimationCurve.EaseOut(0, 0, 0.3f, 0.35f))
            .Add("Card", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.4f), (0.26f, 1.08f), (0.4f, 1)))
            .Add("Card", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.4f), (0.26f, 1.08f), (0.4f, 1)))
            .Add("Card/Items", AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 1.6f), (0.3f, -0.1f), (0.4f, 0)))
            // A display shown again after a collect gets its items back at full size.
            .Add("Card/Items", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1), (0.4f, 1)))
            .Add("Card/Items", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.4f, 1)));
        // The items dip and swell for 0.2 seconds, then fly up to 3.5 and shrink to 0.3. They stay
        // there when the clip ends, and the show clip puts back both height and size. The
        // broadcast comes on the last frame, once the flight is over.
        var collect = new AnimationClip(CollectState, CollectSeconds)
            .Add("Card/Chest", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.12f, 0.86f), (0.25f, 1.06f), (0.35f, 1)))
            .Add("Card/Items", AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 0), (0.2f, -0.25f), (CollectSeconds, 3.5f)))
            .Add("Card/Items", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1), (0.2f, 1.12f), (CollectSeconds, 0.3f)))
            .Add("Card/Items", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.2f, 1.12f), (CollectSeconds, 0.3f)))
            .AddEvent(CollectSeconds, "Broadcast", DailyChallengeMessages.CollectGift);
        // Starts from the values the show clip ends with, so there is no jump, and deactivates the
        // root only when shade and card have finished.
        var hide = new AnimationClip(HideState, HideSeconds)
            .Add("Shade", AnimatedProperty.Alpha, AnimationCurve.EaseIn(0, 0.35f, HideSeconds, 0))
            .Add("Card", AnimatedProperty.ScaleX, AnimationCurve.EaseIn(0, 1, HideSeconds, 0.2f))
            .Add("Card", AnimatedProperty.ScaleY, AnimationCurve.EaseIn(0, 1, HideSeconds, 0.2f))
            .AddEvent(HideSeconds, "Deactivate");
        return new AnimatorController().AddState(show).AddState(collect).AddState(hide);
    }
}
