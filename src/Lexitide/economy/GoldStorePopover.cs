/*
 * Sells gold packs, bundles and the special offer for real money, and shows the messages that
 * follow a purchase. Showing the store fills its rows from the game configuration, counts the
 * offers and places them by that count. A click picks an item and hands its product id to
 * InAppsManager, whose answer comes back to OnPurchaseResult, where goods are granted and a
 * message opens. The purchasing flag and the selected item are shared between the click and that
 * answer. A retry callback given at opening passes on to the success message, which runs it on
 * closing.
 */
using System.Globalization;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Economy;

/// <summary>
/// What the economy's screens ask of the layers above: the power-up stock lives with the
/// boosters, which fill these at boot. Empty, a purchase grants its gold only.
/// </summary>
public static class EconomyHooks
{
    /// <summary>Grants the power-ups of a bought item (the stock's AddPowerUps).</summary>
    public static Action<ItemStore>? AddPowerUps { get; set; }
}

/// <summary>One row of the gold store: the store item it sells and the texts that show it (a row may lack the power-up texts).</summary>
public sealed record GoldStoreItem(string id, TextRenderer? price, TextRenderer? gold,
    TextRenderer? pincers = null, TextRenderer? extraLetters = null, TextRenderer? shuffles = null);

/// <summary>
/// The gold store: gold packs for real money, up to two bundles and the current special offer
/// above them. A screen that ran out of gold opens it with a callback that repeats what the
/// player wanted once a purchase has succeeded and its message is closed.
/// </summary>
public class GoldStorePopover : Popover
{
    public const string DEFAULT_BUNDLE_TITLE = "SPECIAL_OFFER2";
    public const string ScreenName = "tienda_oro";
    public const string CartType = "SpecialOffer";
    public const string Bundle1Id = "bundle.50xgold";
    public const string Bundle2Id = "bundle.100xgold";
    public enum Bundles { Bundle1 = 0, Bundle2 = 1 }

    public static GoldStorePopover? Instance { get; private set; }

    public Popover? storeLoading;
    public SuccessPurchasePopover? purchaseSucceded;
    public ErrorPopover? errorPopover;
    public ErrorPurchasePopover? purchaseError;
    public TextRenderer? errorMessage, successMessage, successAmount, budget;
    public TextRenderer? bundle1Title, bundle2Title;
    public GoldStoreItem[] items = Array.Empty<GoldStoreItem>();
    public SpecialOfferView? specialOfferView;
    public VScroll? scroll;
    /// <summary>The content moved by the scroll bound when the store has no scroller.</summary>
    public Transform? content;
    Action? _callback;
    /// <summary>
    /// The item of the purchase under way. The click handlers set it, then Buy and OnPurchaseResult
    /// read it to know what to grant, so it must not change while purchasing is true.
    /// </summary>
    public ItemStore? itemStoreSelected;
    public bool purchasing;
    /// <summary>
    /// The scroll's lower bound for each number of offers; LayOutOffers picks one by offersToShow.
    /// </summary>
    public float scrollMinYThreeOffer, scrollMinYTwoOffer, scrollMinYOneOffer, scrollMinYNoOffer;
    /// <summary>
    /// Heights fill from offerTwoPosY: a lone offer goes there, a second brings offerOnePosY into
    /// use, and specialOfferPosY is used with three.
    /// </summary>
    public float specialOfferPosY, offerOnePosY, offerTwoPosY;
    public Transform? bundle1, bundle2;
    public int offersToShow;
    public bool showSpecialOffer, showBundle1, showBundle2;
    /// <summary>Lays the panel out for the number of offers shown.</summary>
    public Action<int>? fitPanel;

    public bool HasCallback => _callback is not null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer store may have taken Instance in its Awake, so a destroyed one clears it only if
        // it is still the current one.
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    protected override void SetUp()
    {
        base.SetUp();
        // CanPurchase stays false until a product list has arrived, so an earlier request that
        // brought nothing is tried again here.
        if (InAppsManager.Instance is { } m && !m.CanPurchase()) m.Refresh();
    }

    protected override void OnEnable() => SpecialOfferStep();

    protected override void OnDisable()
    {
        specialOfferView?.Stop();
        Messenger.Broadcast(SettingsPopover.ScreenChangeMessage, ScreenName);
    }

    /// <summary>Counts the special offer when it is in its count-down; the bundles are counted on top of it.</summary>
    public void SpecialOfferStep()
    {
        offersToShow = 0;
        showSpecialOffer = false;
        if (specialOfferView is not null && specialOfferView.Start(null))
        {
            offersToShow = 1;
            showSpecialOffer = true;
        }
    }

    /// <summary>
    /// The callback is wrapped so that the store hides before the caller's action runs. Passing
    /// null clears a callback left by an earlier opening, while the plain Show leaves it as it is.
    /// </summary>
    public void Show(string cartType, Action? callback)
    {
        _callback = callback is null ? null : () => { Hide(); callback(); };
        Show();
    }

    public void Show(string cartType) => Show(cartType, null);

    public override void Show()
    {
        // Reachability is checked before anything opens: offline, the player sees the error
        // message and the store's rows are not loaded.
        if (!InAppsManager.StoreReachable())
        {
            errorPopover?.Show(LocalizationManager.TextOr("NO_INTERNET", "NO_INTERNET"));
            return;
        }
        ShowBase();
        Messenger.Broadcast(SettingsPopover.ScreenChangeMessage, ScreenName);
        if (InAppsManager.Instance is { } m && !m.CanPurchase()) m.Refresh();
        LoadStoreItems();
    }

    public override void Hide()
    {
        HideBase();
        Messenger.Broadcast(SettingsPopover.ScreenChangeMessage, ScreenName);
    }

    public void ResetStore()
    {
        // The special offer is checked first because LoadStoreItems starts its count from
        // showSpecialOffer.
        SpecialOfferStep();
        LoadStoreItems();
    }

    public void LoadStoreItems()
    {
        // Each count starts from the special offer's: a second showing must not count the bundles twice.
        offersToShow = showSpecialOffer ? 1 : 0;
        showBundle1 = showBundle2 = false;
        if (budget is not null) budget.text = Gold().ToString(CultureInfo.InvariantCulture);
        foreach (var row in items)
        {
            var item = GameConfigManager.GetItemStoreById(row.id);
            if (item is null)
            {
                // An unknown id skips its row: the texts keep what they showed and no bundle is
                // counted for it.
                Log.Error("Can't retrieve item store with id: " + row.id);
                continue;
            }
            if (row.gold is not null) row.gold.text = item.gold.ToString(CultureInfo.InvariantCulture);
            if (row.pincers is not null) row.pincers.text = "x" + item.pincers.ToString(CultureInfo.InvariantCulture);
            if (row.extraLetters is not null) row.extraLetters.text = "x" + item.extraLetters.ToString(CultureInfo.InvariantCulture);
            if (row.shuffles is not null) row.shuffles.text = "x" + item.shuffles.ToString(CultureInfo.InvariantCulture);
            // The text is empty when the product is not in the catalogue, and also while its store
            // data has not arrived, since formattedPrice starts empty.
            if (row.price is not null) row.price.text = InAppsManager.Instance?.GetLocalizedPrice(item.inapp) ?? "";
            if (item.isABundle && item.showInStore)
            {
                if (row.id == Bundle1Id) { showBundle1 = true; BundleTitle(bundle1Title, item); }
                else if (row.id == Bundle2Id) { showBundle2 = true; BundleTitle(bundle2Title, item); }
                // Adds to the special offer's 0 or 1: with that offer and both bundles on sale the
                // count goes 1, 2, 3 and LayOutOffers takes its last case.
                offersToShow++;
            }
        }
        LayOutOffers();
    }

    static int Gold() => GoldManager.Instance?.GoldAmount() ?? 0;

    static void BundleTitle(TextRenderer? title, ItemStore item)
    {
        if (title is null) return;
        // The key is also its own fallback, so a missing translation shows the key instead of an
        // empty title.
        var key = item.titleKey ?? DEFAULT_BUNDLE_TITLE;
        title.text = LocalizationManager.TextOr(key, key);
    }

    Transform? OfferSlot => specialOfferView?.objectToActivate?.transform;

    void LayOutOffers()
    {
        // The order is fixed: special offer, bundle 2, bundle 1, with absent ones left out. With
        // the special offer and bundle 1 the count is 2, so the offer takes offerOnePosY and
        // bundle 1 takes offerTwoPosY.
        switch (offersToShow)
        {
            case 0:
                ScrollBound(scrollMinYNoOffer);
                break;
            case 1:
                Place(showSpecialOffer ? OfferSlot : showBundle2 ? bundle2 : bundle1, offerTwoPosY);
                ScrollBound(scrollMinYOneOffer);
                break;
            case 2:
                if (showSpecialOffer)
                {
                    Place(OfferSlot, offerOnePosY);
                    Place(showBundle2 ? bundle2 : bundle1, offerTwoPosY);
                }
                else
                {
                    Place(bundle2, offerOnePosY);
                    Place(bundle1, offerTwoPosY);
                }
                ScrollBound(scrollMinYTwoOffer);
                break;
            case 3:
                Place(OfferSlot, specialOfferPosY);
                Place(bundle2, offerOnePosY);
                Place(bundle1, offerTwoPosY);
                ScrollBound(scrollMinYThreeOffer);
                break;
        }
        // Visibility is set from the flags on each layout, so an offer shown last time but gone
        // now is hidden.
        specialOfferView?.objectToActivate?.SetActive(showSpecialOffer);
        bundle1?.gameObject.SetActive(showBundle1);
        bundle2?.gameObject.SetActive(showBundle2);
        fitPanel?.Invoke(offersToShow);
    }

    static void Place(Transform? t, float y)
    {
        if (t is not null) t.localPosition = t.localPosition with { Y = y };
    }

    void ScrollBound(float b)
    {
        if (scroll is not null)
        {
            scroll.minY = b;
            // Keeps the range from turning over: with maxY at 1 and a new bound of 2, maxY rises
            // to 2. The position then moves to the bound, so a new layout drops any earlier
            // scrolling.
            if (scroll.maxY < b) scroll.maxY = b;
            scroll.SetPosition(b);
        }
        else if (content is not null) content.localPosition = content.localPosition with { Y = b };
    }

    public void OnClickBuy(string id)
    {
        // A second click while a purchase is open is ignored; it would replace the selected item
        // before the answer is handled.
        if (purchasing) return;
        purchasing = true;
        itemStoreSelected = GameConfigManager.GetItemStoreById(id);
        if (itemStoreSelected is null)
        {
            Log.Error("Can't retrieve item store with id: " + id);
            // The flag was raised before the lookup, so this early exit has to lower it or later
            // clicks would be ignored.
            purchasing = false;
            return;
        }
        Buy(itemStoreSelected.inapp ?? "");
    }

    public void OnClickSpecialOffer()
    {
        var offer = specialOfferView?.specialOfferInfo;
        if (offer is null)
        {
            Log.Error("specialOfferView.specialOfferInfo is null");
            return;
        }
        if (purchasing) return;
        purchasing = true;
        // The offer is turned into a store item so that it is granted the same way as a row, but
        // the product id comes from the offer itself.
        itemStoreSelected = new ItemStore(offer);
        Buy(offer.offerBundleID ?? "");
    }

    /// <summary>
    /// Expects the caller to have set purchasing and itemStoreSelected. Each way out, here or in
    /// OnPurchaseResult, lowers purchasing again.
    /// </summary>
    void Buy(string productId)
    {
        var item = itemStoreSelected!;
        if (InAppsManager.fakePurchasesEnabled)
        {
            GoldManager.Instance?.Add(item.gold);
            EconomyHooks.AddPowerUps?.Invoke(item);
            Hide();
            purchasing = false;
            return;
        }
        // Shown before the request because the answer can arrive inside Purchase, for instance an
        // error when another purchase is waiting. Shown afterwards, it would cover the store with
        // nothing left to hide it.
        storeLoading?.Show();
        var manager = InAppsManager.Instance;
        // Purchase returns false without calling back, so the clean-up is done here. When it
        // returns true, OnPurchaseResult does it.
        if (manager is null || !manager.Purchase(productId, CartType, OnPurchaseResult))
        {
            storeLoading?.Hide();
            purchasing = false;
        }
    }

    void OnPurchaseResult(InAppPurchaseResult result, string message)
    {
        storeLoading?.Hide();
        var item = itemStoreSelected;
        if (result == InAppPurchaseResult.ERROR || item is null)
        {
            if (errorMessage is not null) errorMessage.text = message;
            purchaseError?.Show();
        }
        else
        {
            // The wallet announces only its new amount, so the screen that grants the gold sends
            // GoldEarned itself.
            Messenger.Broadcast<int, string, string?>(GoldManager.GoldEarned, item.gold, "purchase", null);
            GoldManager.Instance?.Add(item.gold);
            EconomyHooks.AddPowerUps?.Invoke(item);
            if (successMessage is not null) successMessage.text = message;
            if (successAmount is not null) successAmount.text = "+" + item.gold.ToString(CultureInfo.InvariantCulture);
            // The message keeps the callback until it is closed; with no message to show, the
            // callback runs at once.
            if (purchaseSucceded is not null) purchaseSucceded.Show(_callback);
            else _callback?.Invoke();
            // Buying the special offer makes the store check it again and lay out the offers anew.
            if (item.isTheSpecialOffer) ResetStore();
        }
        if (budget is not null) budget.text = Gold().ToString(CultureInfo.InvariantCulture);
        purchasing = false;
    }

    /// <summary>What closing the success message does: the store hides and the caller's purchase is repeated.</summary>
    public void PurchaseSucceeded()
    {
        var callback = _callback;
        // Cleared before it runs, so that an action which opens the store again with a new
        // callback does not lose that one.
        _callback = null;
        Hide();
        callback?.Invoke();
    }

    /// <summary>Closing without a purchase drops the retry.</summary>
    public void CloseWithoutPurchase()
    {
        _callback = null;
        Hide();
    }
}

/// <summary>The message of a successful purchase; closing it runs what the store was opened for.</summary>
public class SuccessPurchasePopover : Popover
{
    Action? _callback;
    /// <summary>
    /// Enabled while the message is shown and disabled when it hides.
    /// </summary>
    public Collider2D? blocker;

    public void Show(Action? callback)
    {
        _callback = callback;
        ShowBase();
        if (blocker is not null) blocker.enabled = true;
    }

    public override void Hide()
    {
        HideBase();
        var callback = _callback;
        // Emptied before the call, so closing twice runs the action once, and an action that shows
        // this message again keeps its new callback.
        _callback = null;
        if (blocker is not null) blocker.enabled = false;
        callback?.Invoke();
    }
}

/// <summary>The message of a failed purchase.</summary>
public class ErrorPurchasePopover : Popover
{
    public Collider2D? blocker;

    public override void Show()
    {
        ShowBase();
        if (blocker is not null) blocker.enabled = true;
    }

    /// <summary>
    /// Unlike the success message, closing this one runs no callback, and the store's own retry
    /// stays stored for another attempt.
    /// </summary>
    public override void Hide()
    {
        HideBase();
        if (blocker is not null) blocker.enabled = false;
    }
}
