/*
 * Assembles the gold store, the no-lives and special-offer popovers and the loading, success and
 * failure messages as object trees under one canvas object. Build is the way in: it makes the
 * shared loading and error popovers first, then hands them to the screens that use them, and the
 * no-lives popover also gets the store. Each builder creates a frame through UiKit, adds pictures,
 * texts and buttons, and stores the references its popover needs in that popover's fields. Prices,
 * amounts and messages start as empty texts, since no purchase data is read here. The sorting
 * orders and the layout constants depend on one another, so they have to be changed together.
 */
using System.Numerics;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Level.End;
using Lexitide.Platform.Engine;

namespace Lexitide.Economy;

/// <summary>
/// Builds the screens where gold and lives are bought: the gold store with its purchase
/// messages, the no-lives popover and the special-offer popover, drawn in code over a scene's
/// canvas. The scene values of the store's layout sit here as named constants.
/// </summary>
public static class MoneyScreens
{
    /// <summary>
    /// Sorting orders that stack the popovers: the store at 60 covers the no-lives popover at 40,
    /// messages at 80 cover both, and loading at 95 lies above them. Parts are placed at small
    /// offsets from their screen's base, at most 8 here, so the no-lives parts end at 48, below the
    /// store. A larger offset could push a part into the next screen's range.
    /// </summary>
    public const int NoLivesOrder = 40, StoreOrder = 60, OfferOrder = 60, MessageOrder = 80, LoadingOrder = 95;
    /// <summary>
    /// Heights of the three offer places inside the store's content. They lie 1.42 apart, which is
    /// OfferHeight 1.3 plus a gap of 0.12. The lowest place ends at 0.45 - 0.65 = -0.2, above the
    /// first gold row, whose top is at -1.0 + 0.46 = -0.54.
    /// </summary>
    public const float SpecialOfferPosY = 3.29f, OfferOnePosY = 1.87f, OfferTwoPosY = 0.45f;
    /// <summary>Where the content sits for 0 to 3 offers: its top just under the player's gold.</summary>
    public const float ScrollMinYNoOffer = 2.35f, ScrollMinYOneOffer = 1.53f, ScrollMinYTwoOffer = 0.82f, ScrollMinYThreeOffer = 0.11f;
    /// <summary>The store's height for 0 to 3 offers; with all three it still fits the screen, ribbon and close button included.</summary>
    public static readonly float[] StoreHeights = { 7.52f, 9.16f, 10.58f, 12.0f };
    /// <summary>
    /// RowStep is RowHeight plus a gap of 0.12, the same gap as between offers. StoreRowWidth
    /// leaves 0.3 of the store's face free on either side.
    /// </summary>
    public const float StoreWidth = 7.0f, StoreRowWidth = 6.4f, RowHeight = 0.92f, RowStep = 1.04f, OfferHeight = 1.3f;
    /// <summary>
    /// The badge spans -3.095 to -2.145. The plate's edge is at -3.2 and the coins start at -2.125,
    /// so there is hardly any room to enlarge it.
    /// </summary>
    public const float OfferBadgeX = -2.62f, OfferBadgeSize = 0.95f;
    /// <summary>From the panel's top edge down to the player's gold.</summary>
    const float BudgetBelowTop = 1.15f;
    /// <summary>
    /// The ids go to the store's OnClickBuy and into the GoldStoreItem rows, and their order fixes
    /// each row's place and picture. The heights and scroll values are not worked out from this
    /// count: a sixth row would end at -6.2 - 0.46 + 2.35 = -4.31, below the offerless store's
    /// lower edge at -3.76.
    /// </summary>
    public static readonly string[] GoldPacks = { "10xgold", "50xgold", "100xgold", "500xgold", "1000xgold" };
    const string L = "PopUps";

    /// <summary>
    /// Hands the finished popovers to the caller, which opens them and may share loading and error
    /// with other screens, as MoneyDevTools does with the piggy screens. The required fields make
    /// the compiler refuse a set with one left out.
    /// </summary>
    public sealed class Built
    {
        /// <summary>
        /// Also reached from the no-lives popover, which holds this same instance in its goldStore
        /// field.
        /// </summary>
        public required GoldStorePopover store;
        public required NoLivesPopover noLives;
        public required SpecialOfferPopover offer;
        /// <summary>
        /// One instance serves the store, the no-lives popover and the offer popover, so a change
        /// to its state shows for all three.
        /// </summary>
        public required Popover loading;
        public required ErrorPopover error;
    }

    /// <summary>
    /// The order matters: loading and error must exist before the screens that take them, and the
    /// store before the no-lives popover that refers to it. Every call builds a complete new set
    /// under the given object.
    /// </summary>
    public static Built Build(GameObject ui)
    {
        var loading = Loading(ui);
        var error = UiKit.ErrorPopover(ui, "");
        // The error popover takes no order when it is made, so it is lifted afterwards to 85, over
        // the store and the offer but under loading at 95.
        Raise(error, MessageOrder + 5);
        var store = BuildStore(ui, loading, error);
        var noLives = BuildNoLives(ui, store, loading, error);
        var offer = BuildOfferPopover(ui, loading, error);
        return new Built { store = store, noLives = noLives, offer = offer, loading = loading, error = error };
    }

    /// <summary>Moves a kit popover (built at order 0) up to the given order.</summary>
    static void Raise(Component popover, int order)
    {
        // Adding to each order, rather than setting it, keeps the popover's own parts stacked as
        // they were. The true argument takes in inactive children, which would otherwise stay
        // behind at the old order. A second call would add the order again.
        foreach (var r in popover.gameObject.GetComponentsInChildren<Renderer>(true)) r.sortingOrder += order;
    }

    /// <summary>
    /// Built without a close button, so the code that shows it also has to hide it.
    /// </summary>
    static Popover Loading(GameObject ui)
    {
        // The frame call returns the panel object for adding children and gives the popover
        // component through the out argument; the other builders use it the same way.
        var panel = UiKit.PopoverFrame<Popover>(ui, "StoreLoading", "LOADING", new Vector2(4.6f, 3f), out var pop, closeButton: false, order: LoadingOrder);
        // The disc's fill has zero alpha, so just the ring shows.
        var s = SpriteRenderer.Create(panel, "Spinner", new CircleSprite { fillColor = Color.white.WithAlpha(0), ringColor = Theme.SeaTop, ringWidth = 0.25f },
            new Vector2(0, -0.3f), new Vector2(1f), L, LoadingOrder + 5);
        s.gameObject.AddComponent<Turn>();
        return pop;
    }

    /// <summary>
    /// Makes a label on the popover layer. A width above zero also passes it to UiKit.FitWidth; the
    /// default 0 sets no such limit, which suits short texts such as amounts.
    /// </summary>
    static TextRenderer Text(GameObject parent, string name, string text, Vector2 at, float size, Color color, int order, float width = 0)
    {
        var t = UiKit.Label(parent, name, text, at, size, color, L, order);
        if (width > 0) UiKit.FitWidth(t, width);
        return t;
    }

    static SpriteRenderer Picture(GameObject parent, string name, Sprite sprite, Vector2 at, Vector2 size, int order) =>
        SpriteRenderer.Create(parent, name, sprite, at, size, L, order);

    /// <summary>The coral disc under a discount or the failure's cross.</summary>
    static CircleSprite CoralDisc() => new() { fillColor = Theme.Coral, edgeColor = Theme.CoralDark, ringColor = Theme.Foam, ringWidth = 0.1f };

    /// <summary>
    /// An offer's three power-ups (pincers, extra letters, shuffle) in a row from <paramref name="firstX"/>,
    /// each an icon with its amount at its foot; the view hides the ones the offer does not give.
    /// </summary>
    static void PowerUpRow(GameObject parent, SpecialOfferView view, float firstX, float step, float y, float iconSize,
        Vector2 amountAt, float amountSize, int order)
    {
        // The three arrays run in parallel: index 0 is pincers, 1 extra letters and 2 shuffle. The
        // view receives containers and amounts in this order, so reordering the sprites alone
        // would put amounts under the wrong icons.
        var containers = new GameObject[3];
        var amounts = new TextRenderer[3];
        var sprites = new[] { GiftArt.Pincers, GiftArt.ExtraLetter, GiftArt.Shuffle };
        for (int i = 0; i < 3; i++)
        {
            var c = new GameObject("PowerUp" + i, parent);
            // In the store's slot, firstX -0.55 and step 0.75 give -0.55, 0.2 and 0.95; in the
            // offer popover, -1.6 and 1.6 give -1.6, 0 and 1.6.
            c.transform.localPosition = new Vector2(firstX + i * step, y);
            Picture(c, "Icon", sprites[i], Vector2.Zero, new Vector2(iconSize), order);
            // The amount is a child of the container, so hiding the container hides icon and
            // number together. It lies one order higher to stay readable over the icon.
            amounts[i] = Text(c, "Amount", "", amountAt, amountSize, Theme.Ink, order + 1);
            containers[i] = c;
        }
        view.powerUpContainers = containers;
        view.powerUpAmounts = amounts;
    }

    /// <summary>
    /// A null outline stands for Theme.Foam, because a default argument has to be a compile-time
    /// constant and a theme colour is not one.
    /// </summary>
    static SpriteRenderer Plate(GameObject parent, string name, Vector2 at, Vector2 size, Color top, Color bottom, int order, Color? outline = null) =>
        Picture(parent, name, new PanelSprite { top = top, bottom = bottom, roundness = 0.3f, outline = outline ?? Theme.Foam, outlineWidth = 4 }, at, size, order);

    /// <summary>
    /// Fills the store's fields as it goes. The popover component must exist first, because the
    /// button actions, the bundles and the message popovers all refer to it.
    /// </summary>
    static GoldStorePopover BuildStore(GameObject ui, Popover loading, ErrorPopover error)
    {
        const int o = StoreOrder;
        // The panel is built at its tallest, 12.0, which puts the gold at 6 - 1.15 = 4.85. That is
        // also where the fitting action places it for three offers.
        float full = StoreHeights[^1], budgetY = full / 2 - BudgetBelowTop;
        var panel = UiKit.PopoverFrame<GoldStorePopover>(ui, "GoldStorePopover", "GOLD_STORE_TITLE", new Vector2(StoreWidth, full), out var store, order: o);
        store.storeLoading = loading;
        store.errorPopover = error;
        // The player's gold under the ribbon.
        var budgetPlate = Plate(panel, "BudgetPlate", new Vector2(0, budgetY), new Vector2(2.8f, 0.72f), Theme.Ink, Theme.Abyss, o + 3);
        var budgetCoin = Picture(panel, "BudgetCoin", GiftArt.Coins, new Vector2(-0.95f, budgetY), new Vector2(0.58f), o + 4);
        store.budget = Text(panel, "Budget", "0", new Vector2(0.3f, budgetY), 0.4f, Theme.Gold, o + 4);
        // The plate, the coin and the number are siblings under the panel, not one group, so all
        // three are passed to be moved together.
        store.fitPanel = FitStore(panel, budgetPlate.transform, budgetCoin.transform, store.budget.transform);

        // Rows, bundles and the offer slot hang under this one object, so moving it shifts them
        // together while the ribbon, close button and gold stay put.
        var content = new GameObject("Content", panel);
        store.content = content.transform;
        var rows = new List<GoldStoreItem>();
        for (int i = 0; i < GoldPacks.Length; i++)
        {
            // Declared inside the loop so that each button's action captures its own id. Capturing
            // the loop variable instead would leave every action with its final value.
            var id = GoldPacks[i];
            // Rows run downwards from -1.0 in steps of 1.04, so the fifth is at -5.16.
            float y = -1.0f - i * RowStep;
            var row = new GameObject("Row_" + id, content);
            row.transform.localPosition = new Vector2(0, y);
            Plate(row, "Back", Vector2.Zero, new Vector2(StoreRowWidth, RowHeight), Theme.Foam, Theme.PanelBottom, o + 3, Theme.SeaTop);
            // Bigger packs get bigger piles: coins, then a chest.
            var pic = i < 3 ? GiftArt.Coins : GiftArt.Chest;
            // Coins grow through 0.55, 0.7 and 0.85, then the chests take 0.85 and 0.95. The
            // chest's width is 1.13 times its height, while the coins are square.
            float ps = i < 3 ? 0.55f + 0.15f * i : 0.85f + 0.1f * (i - 3);
            Picture(row, "Picture", pic, new Vector2(-2.55f, 0), new Vector2(ps * (i < 3 ? 1f : 1.13f), ps), o + 4);
            var gold = Text(row, "Gold", "", new Vector2(-0.7f, 0), 0.48f, Theme.Ink, o + 4);
            var buy = UiKit.Button(row, "BuyButton", "", new Vector2(1.85f, 0), new Vector2(2.4f, 0.74f), () => store.OnClickBuy(id), UiKit.ButtonStyle.Coral, L, o + 4);
            // The button's own label serves as the price text; it is empty until a price is
            // written to it.
            var price = UiKit.LabelOf(buy);
            UiKit.FitWidth(price, 2.1f);
            rows.Add(new GoldStoreItem(id, price, gold));
        }
        // Bundle also appends an item to rows, so both calls must come before the list is copied
        // to store.items. The array then holds five packs followed by two bundles.
        store.bundle1 = Bundle(content, GoldStorePopover.Bundle1Id, store, rows, out store.bundle1Title, Theme.Kelp).transform;
        store.bundle2 = Bundle(content, GoldStorePopover.Bundle2Id, store, rows, out store.bundle2Title, Theme.Coral).transform;
        store.items = rows.ToArray();

        var slot = OfferSlot(content, out var view, o + 3);
        // The collider has the plate's size, so the whole slot acts as the button; unlike a
        // bundle, it has no separate buy button.
        slot.AddComponent<BoxCollider2D>().size = new Vector2(StoreRowWidth, OfferHeight);
        slot.GetComponent<BoxCollider2D>()!.usePhysics = false;
        slot.AddComponent<DefaultButton>();
        slot.AddComponent<ButtonAction>().action = store.OnClickSpecialOffer;
        store.specialOfferView = view;
        // The slot and the bundles are made at the content's origin and inactive. These values are
        // given to the store, because nothing here places them.
        store.specialOfferPosY = SpecialOfferPosY;
        store.offerOnePosY = OfferOnePosY;
        store.offerTwoPosY = OfferTwoPosY;
        // Each value leaves 0.44 between the gold plate and the content. With no offer, the first
        // row's top is at 2.35 - 0.54 = 1.81 and the plate ends at 2.25; with three, the top offer
        // reaches 3.94 + 0.11 = 4.05 and the plate ends at 4.49. A change to StoreHeights or the
        // row sizes needs these recalculated.
        store.scrollMinYNoOffer = ScrollMinYNoOffer;
        store.scrollMinYOneOffer = ScrollMinYOneOffer;
        store.scrollMinYTwoOffer = ScrollMinYTwoOffer;
        store.scrollMinYThreeOffer = ScrollMinYThreeOffer;

        // Both messages take the store because they set its amount and message fields, through
        // which the texts can later be filled.
        store.purchaseSucceded = Success(ui, store);
        store.purchaseError = Failure(ui, store);
        return store;
    }

    /// <summary>
    /// Fewer offers leave the store shorter rather than with an empty band: the face takes the
    /// height for the count, and the ribbon, close button and gold move with its top edge.
    /// </summary>
    static Action<int> FitStore(GameObject panel, params Transform[] budget)
    {
        // The panel object itself carries the face, while ribbon and close button are found once
        // by child name. If a name does not match, the null checks in the action leave that part
        // unmoved.
        var face = panel.GetComponent<SpriteRenderer>()!;
        var ribbon = panel.transform.Find("Ribbon");
        var close = panel.transform.Find("CloseButton");
        return offers =>
        {
            // The count is clamped to the table, so 5 uses the height for 3. For one offer, h is
            // 9.16: the ribbon goes to 4.43, the close button to 4.48 and the gold to 3.43. The
            // face stays centred, so its lower edge moves as well.
            float h = StoreHeights[Math.Clamp(offers, 0, StoreHeights.Length - 1)];
            face.size = new Vector2(StoreWidth, h);
            if (ribbon is not null) ribbon.localPosition = new Vector2(0, h / 2 - 0.15f);
            if (close is not null) close.localPosition = close.localPosition with { Y = h / 2 - 0.1f };
            foreach (var t in budget) t.localPosition = t.localPosition with { Y = h / 2 - BudgetBelowTop };
        };
    }

    /// <summary>
    /// Makes one bundle, hidden and not yet placed, and adds its item to rows. The title comes back
    /// through the out argument so the caller can store it in the matching field.
    /// </summary>
    static GameObject Bundle(GameObject content, string id, GoldStorePopover store, List<GoldStoreItem> rows, out TextRenderer title, Color tint)
    {
        const int o = StoreOrder + 3;
        var b = new GameObject("Bundle_" + id, content);
        // Both ends of the gradient are the tint mixed towards foam, 55% at the top and 20% at the
        // bottom, so one colour is enough to set a bundle apart.
        Plate(b, "Back", Vector2.Zero, new Vector2(StoreRowWidth, OfferHeight), Color.Lerp(tint, Theme.Foam, 0.55f), Color.Lerp(tint, Theme.Foam, 0.2f), o, Theme.Foam);
        title = Text(b, "Title", "", new Vector2(-1.3f, 0.42f), 0.3f, Theme.Ink, o + 1, 3.6f);
        Picture(b, "Coins", GiftArt.Coins, new Vector2(-2.75f, -0.15f), new Vector2(0.7f), o + 1);
        var gold = Text(b, "Gold", "", new Vector2(-1.95f, -0.15f), 0.36f, Theme.Ink, o + 1);
        // Adds an icon at x and its amount 0.45 to the right, and returns the amount's text for
        // the item. The last amount sits at 1.15, just left of the buy button's edge at 1.35.
        TextRenderer Power(string n, Sprite s, float x)
        {
            Picture(b, n + "Icon", s, new Vector2(x, -0.15f), new Vector2(0.5f), o + 1);
            return Text(b, n, "", new Vector2(x + 0.45f, -0.15f), 0.28f, Theme.Ink, o + 2);
        }
        var p = Power("Pincers", GiftArt.Pincers, -1.3f);
        var e = Power("ExtraLetters", GiftArt.ExtraLetter, -0.3f);
        var s2 = Power("Shuffles", GiftArt.Shuffle, 0.7f);
        var buy = UiKit.Button(b, "BuyButton", "", new Vector2(2.2f, 0), new Vector2(1.7f, 0.74f), () => store.OnClickBuy(id), UiKit.ButtonStyle.Coral, L, o + 1);
        var price = UiKit.LabelOf(buy);
        UiKit.FitWidth(price, 1.5f);
        // A bundle's item carries three power-up texts, which the gold packs' items go without.
        // They are passed as pincers, extra letters, shuffles.
        rows.Add(new GoldStoreItem(id, price, gold, p, e, s2));
        b.SetActive(false);
        return b;
    }

    /// <summary>The special offer's slot: the discount badge, gold and power-ups, both prices and the count-down.</summary>
    static GameObject OfferSlot(GameObject parent, out SpecialOfferView view, int o)
    {
        // Builds the slot and a view that points at its changing texts. The title and the pictures
        // are not in the view, as they stay the same for each offer.
        var slot = new GameObject("SpecialOffer", parent);
        Plate(slot, "Back", Vector2.Zero, new Vector2(StoreRowWidth, OfferHeight), Theme.Sand, Theme.SandDark, o, Theme.Foam);
        // The badge sits inside the row's edge, clear of the coins beside it.
        Picture(slot, "Badge", CoralDisc(), new Vector2(OfferBadgeX, 0.1f), new Vector2(OfferBadgeSize), o + 1);
        view = new SpecialOfferView { objectToActivate = slot };
        view.discount = Text(slot, "Discount", "", new Vector2(OfferBadgeX, 0.1f), 0.28f, Theme.Foam, o + 2, OfferBadgeSize - 0.15f);
        Text(slot, "Title", LocalizationManager.TextOr("SPECIAL_OFFER", "Special offer"), new Vector2(-0.9f, 0.45f), 0.3f, Theme.Ink, o + 1, 2.4f);
        Picture(slot, "Coins", GiftArt.Coins, new Vector2(-1.85f, -0.2f), new Vector2(0.55f), o + 1);
        view.goldAmount = Text(slot, "Gold", "", new Vector2(-1.2f, -0.2f), 0.32f, Theme.Ink, o + 1);
        PowerUpRow(slot, view, -0.55f, 0.75f, -0.2f, 0.42f, new Vector2(0.32f, -0.12f), 0.22f, o + 1);
        view.oldPrice = Text(slot, "OldPrice", "", new Vector2(2.2f, 0.42f), 0.24f, Theme.Slate, o + 1);
        // A flat bar one order above the old price crosses it out. Its width is fixed at 1.1 and
        // does not follow the text's length.
        Picture(slot, "Strike", new PanelSprite { top = Theme.CoralDark, bottom = Theme.CoralDark, roundness = 0 }, new Vector2(2.2f, 0.42f), new Vector2(1.1f, 0.04f), o + 2);
        view.price = Text(slot, "Price", "", new Vector2(2.2f, 0.02f), 0.36f, Theme.CoralDark, o + 1);
        view.countDown = Text(slot, "CountDown", "", new Vector2(2.2f, -0.42f), 0.26f, Theme.Ink, o + 1);
        // Hidden from the start; the view holds the slot as objectToActivate, the handle for
        // switching it on.
        slot.SetActive(false);
        return slot;
    }

    static SuccessPurchasePopover Success(GameObject ui, GoldStorePopover store)
    {
        const int o = MessageOrder;
        var panel = UiKit.PopoverFrame<SuccessPurchasePopover>(ui, "SuccessPurchasePopover", "PURCHASE_SUCCESS_TITLE", new Vector2(6.2f, 5.4f), out var pop, order: o);
        Picture(panel, "Coins", GiftArt.Chest, new Vector2(0, 0.85f), new Vector2(1.8f, 1.6f), o + 5);
        // The text is drawn in this popover but belongs to a field of the store, as does the
        // message below it.
        store.successAmount = Text(panel, "Amount", "", new Vector2(0, -0.3f), 0.6f, Theme.Gold, o + 6);
        store.successAmount.outlineWidth = 0.04f;
        store.successAmount.outlineColor = Theme.Ink;
        store.successMessage = Text(panel, "Message", "", new Vector2(0, -1.0f), 0.32f, Theme.Ink, o + 6, 5.4f);
        UiKit.LocalizedButton("OK_BUTTON", panel, "OkButton", new Vector2(0, -1.9f), new Vector2(3f, UiKit.ButtonHeight), pop.OnClickCloseButton, UiKit.ButtonStyle.Coral, L, o + 7);
        return pop;
    }

    /// <summary>
    /// Same arrangement as the success message, with the text kept in the store's errorMessage
    /// field and the OK button wired to this popover's own close method.
    /// </summary>
    static ErrorPurchasePopover Failure(GameObject ui, GoldStorePopover store)
    {
        const int o = MessageOrder;
        var panel = UiKit.PopoverFrame<ErrorPurchasePopover>(ui, "ErrorPurchasePopover", "PURCHASE_FAILED_TITLE", new Vector2(6.2f, 4.8f), out var pop, order: o);
        Picture(panel, "Cross", CoralDisc(), new Vector2(0, 0.75f), new Vector2(1.2f), o + 5);
        Picture(panel, "CrossGlyph", new CrossSprite(), new Vector2(0, 0.75f), new Vector2(0.6f), o + 6);
        store.errorMessage = Text(panel, "Message", "", new Vector2(0, -0.45f), 0.34f, Theme.Ink, o + 6, 5.4f);
        UiKit.LocalizedButton("OK_BUTTON", panel, "OkButton", new Vector2(0, -1.6f), new Vector2(3f, UiKit.ButtonHeight), pop.OnClickCloseButton, UiKit.ButtonStyle.Coral, L, o + 7);
        return pop;
    }

    static NoLivesPopover BuildNoLives(GameObject ui, GoldStorePopover store, Popover loading, ErrorPopover error)
    {
        const int o = NoLivesOrder;
        var panel = UiKit.PopoverFrame<NoLivesPopover>(ui, "NoLivesPopover", "NO_LIVES_TITLE", new Vector2(6.8f, 9.6f), out var pop, order: o);
        pop.goldStore = store;
        pop.loading = loading;
        pop.errorPopover = error;
        Picture(panel, "Heart", new HeartSprite(), new Vector2(0, 2.9f), new Vector2(1.6f), o + 5);
        UiKit.LocalizedLabel("NO_LIVES_BODY", panel, "Body", new Vector2(0, 1.65f), 0.3f, Theme.Ink, L, o + 5, maxWidth: 6f);
        // Makes one choice button. A price above zero adds a coin and the number on the right and
        // moves the label left to -0.7. A price of 0 means no gold cost is shown, and the label
        // sits at 0.35, which leaves room on the left for a picture such as the play triangle.
        GameObject Offer(string name, string key, float y, int price, Action press, UiKit.ButtonStyle style)
        {
            var b = UiKit.Button(panel, name, "", new Vector2(0, y), new Vector2(5.6f, 1.05f), press, style, L, o + 6);
            var label = UiKit.LabelOf(b);
            label.transform.localPosition = new Vector2(price > 0 ? -0.7f : 0.35f, 0.02f);
            UiKit.Localized(key, label, 3.6f);
            if (price > 0)
            {
                Picture(b.gameObject, "Coin", GiftArt.Coins, new Vector2(1.75f, 0), new Vector2(0.55f), o + 8);
                Text(b.gameObject, "Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(2.3f, 0), 0.38f, Theme.Gold, o + 8).outlineWidth = 0.03f;
            }
            return b.gameObject;
        }
        // The four buttons step down by 1.25 with a height of 1.05, leaving 0.2 between them. The
        // shown prices are read from NoLivesPopover's constants, so they are to be changed there.
        Offer("RefillButton", "NO_LIVES_REFILL", 0.45f, NoLivesPopover.RefillPrice, pop.OnClickBuyRefill, UiKit.ButtonStyle.Coral);
        Offer("MoreLivesButton", "NO_LIVES_MORE", -0.8f, NoLivesPopover.MoreLivesPrice, pop.OnClickBuyMoreLives, UiKit.ButtonStyle.Coral);
        var video = Offer("VideoButton", "NO_LIVES_VIDEO", -2.05f, 0, pop.OnClickWatchVideo, UiKit.ButtonStyle.Sea);
        Picture(video, "Play", new PlayGlyph(), new Vector2(-2.1f, 0), new Vector2(0.5f), o + 8);
        // The popover keeps a reference to this button alone, so it can be reached apart from the
        // other three.
        pop.videoAdsButton = video;
        Offer("AskFriendsButton", "NO_LIVES_ASK", -3.3f, 0, pop.OnClickAskFriends, UiKit.ButtonStyle.Sand);
        return pop;
    }

    static SpecialOfferPopover BuildOfferPopover(GameObject ui, Popover loading, ErrorPopover error)
    {
        const int o = OfferOrder;
        var panel = UiKit.PopoverFrame<SpecialOfferPopover>(ui, "SpecialOfferPopover", "SPECIAL_OFFER", new Vector2(6.8f, 9f), out var pop, order: o);
        pop.storeLoading = loading;
        pop.errorPopover = error;
        // The popover brings its own view, so its fields are filled in place, whereas OfferSlot
        // creates a new one.
        var v = pop.specialOfferView;
        Picture(panel, "Chest", GiftArt.Chest, new Vector2(0, 2.2f), new Vector2(2.6f, 2.3f), o + 5);
        Picture(panel, "Badge", CoralDisc(), new Vector2(2.1f, 3.0f), new Vector2(1.4f), o + 6);
        v.discount = Text(panel, "Discount", "", new Vector2(2.1f, 3.0f), 0.4f, Theme.Foam, o + 7);
        Picture(panel, "Coins", GiftArt.Coins, new Vector2(-0.8f, 0.45f), new Vector2(0.8f), o + 5);
        v.goldAmount = Text(panel, "Gold", "", new Vector2(0.3f, 0.45f), 0.6f, Theme.Ink, o + 5);
        PowerUpRow(panel, v, -1.6f, 1.6f, -0.65f, 0.8f, new Vector2(0.5f, -0.25f), 0.34f, o + 5);
        v.oldPrice = Text(panel, "OldPrice", "", new Vector2(-1.3f, -1.7f), 0.32f, Theme.Slate, o + 5);
        Picture(panel, "Strike", new PanelSprite { top = Theme.CoralDark, bottom = Theme.CoralDark, roundness = 0 }, new Vector2(-1.3f, -1.7f), new Vector2(1.5f, 0.05f), o + 6);
        var buy = UiKit.Button(panel, "BuyButton", "", new Vector2(1.1f, -1.7f), new Vector2(2.8f, 1.0f), pop.OnClickBuy, UiKit.ButtonStyle.Coral, L, o + 6);
        // The view's price is the buy button's label, so writing the price also captions the
        // button.
        v.price = UiKit.LabelOf(buy);
        Plate(panel, "ClockPlate", new Vector2(0, -3.2f), new Vector2(3.6f, 0.8f), Theme.Ink, Theme.Abyss, o + 5);
        v.countDown = Text(panel, "CountDown", "", new Vector2(0.25f, -3.2f), 0.4f, Theme.Foam, o + 6);
        Picture(panel, "Clock", new CircleSprite { fillColor = Theme.Foam, edgeColor = Theme.Slate, ringColor = Theme.Gold, ringWidth = 0.12f }, new Vector2(-1.3f, -3.2f), new Vector2(0.5f), o + 6);
        return pop;
    }

    /// <summary>A heart for the lives.</summary>
    public sealed class HeartSprite : Sprite
    {
        /// <summary>
        /// Two circles form the lobes and a triangle the point. Here y grows downwards, so the tip
        /// at 0.95 of the height is the bottom. The radii follow the width alone, so the shape
        /// needs a roughly square rectangle. Rotation and fill are not used.
        /// </summary>
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            var red = Color.Hex("#E8424F") * tint;
            float w = r.width, h = r.height;
            g.Circle(new Vector2(r.x + w * 0.3f, r.y + h * 0.35f), w * 0.26f, red);
            g.Circle(new Vector2(r.x + w * 0.7f, r.y + h * 0.35f), w * 0.26f, red);
            g.Triangle(new Vector2(r.x + w * 0.06f, r.y + h * 0.45f), new Vector2(r.x + w * 0.5f, r.y + h * 0.95f), new Vector2(r.x + w * 0.94f, r.y + h * 0.45f), red);
            // The highlight's alpha is scaled by the tint's, so it fades along with the heart.
            g.Circle(new Vector2(r.x + w * 0.3f, r.y + h * 0.28f), w * 0.08f, Color.white.WithAlpha(0.6f * tint.a));
        }
    }

    /// <summary>A play triangle for the video button.</summary>
    public sealed class PlayGlyph : Sprite
    {
        /// <summary>
        /// The upright edge starts 0.2 of the width in and the tip touches the right side at half
        /// height. Rotation and fill have no effect on it.
        /// </summary>
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill) =>
            g.Triangle(new Vector2(r.x + r.width * 0.2f, r.y), new Vector2(r.x + r.width * 0.2f, r.y + r.height), new Vector2(r.x + r.width, r.y + r.height / 2), Theme.Foam * tint);
    }

    sealed class Turn : Component
    {
        /// <summary>
        /// Unscaled time keeps the spinner turning even when the game's time scale is zero.
        /// Multiplying by the frame time makes the speed independent of frame rate: at 60 frames a
        /// second, each adds 4.
        /// </summary>
        protected internal override void Update() => transform.localRotation += 240f * Time.unscaledDeltaTime;
    }
}
