/*
 * Tests the places where real money or gold buys something: the product catalogue, the gold store,
 * the no-lives popover, special offers, the push gift and the piggy bank. StoreWorld gives each
 * test a saved game, a simulated store and a listener for earned gold, and puts the static hooks
 * back when disposed. A typical test builds the screens, steps the host once so they start, calls
 * a button's OnClick method and steps on until the store answers. It then reads the wallet, the
 * ledger file, the messages heard and the labels.
 */
using System.Globalization;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using Lexitide.Tests.Foundation.Save;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;
using Lexitide.Services;

namespace Lexitide.Tests.Economy;

/// <summary>A run with the simulated store, the built-in store items and the catalogue read.</summary>
sealed class StoreWorld : IDisposable
{
    public readonly SavedGame Game = new();
    /// <summary>
    /// The delay keeps a purchase open for a few frames: after two steps its dialog can be looked
    /// at, and four steps are enough for an answer to arrive.
    /// </summary>
    public readonly SimulatedStore Store = new() { AnswerDelayFrames = 2 };
    /// <summary>
    /// One entry for each GoldEarned message, in the order heard, such as (50, "purchase",
    /// "SpecialOffer").
    /// </summary>
    public readonly List<(int gold, string kind, string? detail)> Earned = new();
    /// <summary>
    /// Kept in a field because removing a listener needs the same delegate that was added.
    /// </summary>
    readonly Callback<int, string, string?> _earned;

    // Hooks other tests rely on, given back as they were.
    readonly Func<int>? _maxUserLevel = BusinessRules.MaxUserLevel;
    /// <summary>
    /// Field initializers run before the constructor body, so this saves the hook as it was before
    /// the constructor puts its own in place.
    /// </summary>
    readonly Func<string>? _storeText = GameConfigManager.StoreText;
    readonly Action<ItemStore>? _addPowerUps = EconomyHooks.AddPowerUps;

    public StoreWorld(bool waitForProducts = true)
    {
        MultiUserPlayerPrefs.Init();
        PlatformServices.Store = Store;
        GameConfigManager.StoreText = () => FirebaseManager.STORE_DEFAULT_VALUE;
        _earned = (g, k, d) => Earned.Add((g, k, d));
        Messenger.AddListener(GoldManager.GoldEarned, _earned);
        // Reading the property brings the manager into being, so the store and the catalogue text
        // have to be set before this line. Product data arrives some frames later; the six steps
        // wait for it.
        _ = InAppsManager.Instance;
        if (waitForProducts) Step(6);
    }

    public InAppsManager InApps => InAppsManager.Instance!;
    public void Step(int frames = 1) => Game.Host.Step(frames);
    public int Gold => GoldManager.Instance!.GoldAmount();

    /// <summary>
    /// The store writes one JSON object per line. Before the first purchase there may be no file,
    /// which reads as an empty ledger so that tests can simply count lines.
    /// </summary>
    public string[] Ledger() => File.Exists(SimulatedStore.LedgerPath()) ? File.ReadAllLines(SimulatedStore.LedgerPath()) : Array.Empty<string>();

    public void Dispose()
    {
        Messenger.RemoveListener(GoldManager.GoldEarned, _earned);
        GameConfigManager.StoreText = _storeText;
        BusinessRules.MaxUserLevel = _maxUserLevel;
        EconomyHooks.AddPowerUps = _addPowerUps;
        // Static, and switched on by the developer button test, so it has to be off again for
        // whichever test runs next.
        InAppsManager.fakePurchasesEnabled = false;
        PlatformServices.Reset();
        Game.Dispose();
    }
}

/// <summary>
/// Talks to the purchase manager without a screen, passing its own callbacks, so the result and
/// message of each purchase are seen just as the manager gives them.
/// </summary>
public sealed class InAppCatalogueTests : IDisposable
{
    readonly StoreWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_catalogue_reads_up_to_the_first_empty_line_and_reports_a_bad_line()
    {
        // Starting up may already have reported something, so only reports added after this count
        // are looked at.
        int before = _w.Game.Bugs.Count;
        var map = InAppsManager.Read("a,10\nb,x\n\nc,5");
        // Of the four lines only the first yields a product: b has no number and is reported, and
        // c is well formed but comes after the empty line, where reading stops.
        Assert.Equal(new[] { "a" }, map.Keys);
        Assert.Equal(10, map["a"].gold);
        Assert.Single(_w.Game.Bugs.Skip(before));
        Assert.StartsWith("[InAppsManager] UpdateInAppsConfig: ", _w.Game.Bugs[^1]);
    }

    [Fact]
    public void The_built_in_catalogue_lists_every_product_the_store_sells_with_its_euro_price()
    {
        var ids = new[] { "10xgold", "50xgold", "100xgold", "500xgold", "1000xgold", "bundle.50xgold", "bundle.100xgold", "piggy.bank", "conversionoffer", "limitedtimeoffer" };
        foreach (var id in ids) Assert.True(_w.InApps.ExistInApp(SimulatedStore.ProductPrefix + id), id);
        Assert.True(_w.InApps.CanPurchase());
        // The number and the text to show are held apart: 7.99 for reckoning, "7,99 €" for the
        // label.
        Assert.Equal(7.99f, _w.InApps.GetPrice(SimulatedStore.ProductPrefix + "100xgold"));
        Assert.Equal("7,99 €", _w.InApps.GetLocalizedPrice(SimulatedStore.ProductPrefix + "100xgold"));
        Assert.Equal("EUR", _w.InApps.GetByID(SimulatedStore.ProductPrefix + "100xgold")!.currency);
    }

    [Fact]
    public void Prices_read_the_same_under_a_comma_decimal_culture()
    {
        var was = CultureInfo.CurrentCulture;
        try
        {
            // A device that writes "4,99" (the culture tables may be missing, so built by hand).
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            // Parsed under the comma culture, "4.99" would take the point for a group separator
            // and give 499.
            Assert.Equal(4.99f, _w.InApps.GetPrice(SimulatedStore.ProductPrefix + "bundle.50xgold"));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void Prices_lose_their_no_break_spaces_and_unknown_ids_have_none()
    {
        // Put straight into the catalogue to have a price with no-break spaces, one between the
        // thousands and one before the euro sign, and an empty numeric price. The text comes back
        // with ordinary spaces and the empty number reads as 0.
        _w.InApps.inApps["x"] = new InApp { id = "x", formattedPrice = "1\u00A0234,56\u00A0€", price = "" };
        Assert.Equal("1 234,56 €", _w.InApps.GetLocalizedPrice("x"));
        Assert.Equal(0f, _w.InApps.GetPrice("x"));
        // A null or unknown id gives null for the text and 0 for the number, with no exception, so
        // callers can ask before they know the id is sold.
        Assert.Null(_w.InApps.GetLocalizedPrice(null));
        Assert.Null(_w.InApps.GetLocalizedPrice("unknown"));
        Assert.Equal(0f, _w.InApps.GetPrice("unknown"));
    }

    [Fact]
    public void A_second_purchase_while_one_waits_is_refused_at_once_and_the_first_still_completes()
    {
        var first = new List<(InAppPurchaseResult, string)>();
        var second = new List<(InAppPurchaseResult, string)>();
        _w.Store.NextPurchase = SimulatedStore.Answer.Buy;
        Assert.True(_w.InApps.Purchase(SimulatedStore.ProductPrefix + "10xgold", "SpecialOffer", (r, m) => first.Add((r, m))));
        // The refused purchase also returns true. The refusal comes through its own callback
        // before any frame has passed, so a caller must be ready to be called back while still
        // inside Purchase.
        Assert.True(_w.InApps.Purchase(SimulatedStore.ProductPrefix + "50xgold", "SpecialOffer", (r, m) => second.Add((r, m))));
        Assert.Equal(new[] { (InAppPurchaseResult.ERROR, "PURCHASE_ERROR") }, second);
        Assert.Empty(first);
        _w.Step(4);
        Assert.Equal(new[] { (InAppPurchaseResult.SUCCESS, "PURCHASE_COMPLETED") }, first);
        // Single also shows that the refused purchase never reached the store: the ledger knows
        // only the 10xgold one.
        var line = JsonDocument.Parse(_w.Ledger().Single()).RootElement;
        Assert.Equal(SimulatedStore.ProductPrefix + "10xgold", line.GetProperty("product").GetString());
        // The ledger holds the price as text with a decimal point, unlike the price shown to the
        // player.
        Assert.Equal("0.99", line.GetProperty("price").GetString());
        Assert.True(line.GetProperty("confirmed").GetBoolean());
        Assert.True(line.GetProperty("granted").GetBoolean());
    }

    [Theory]
    [InlineData(SimulatedStore.Answer.Cancel, "cancelled")]
    [InlineData(SimulatedStore.Answer.Fail, "failed:PaymentDeclined")]
    [InlineData(SimulatedStore.Answer.Unavailable, "failed:ProductUnavailable")]
    public void A_purchase_that_does_not_go_through_says_so_and_is_in_the_ledger(SimulatedStore.Answer answer, string outcome)
    {
        var heard = new List<(InAppPurchaseResult, string)>();
        _w.Store.NextPurchase = answer;
        _w.InApps.Purchase(SimulatedStore.ProductPrefix + "10xgold", "SpecialOffer", (r, m) => heard.Add((r, m)));
        _w.Step(4);
        // All three ways of failing give the caller the same message; the reason can only be told
        // apart in the ledger.
        Assert.Equal(new[] { (InAppPurchaseResult.ERROR, "PURCHASE_FAILED") }, heard);
        // The pending id must be cleared on failure as well, since a purchase left pending makes
        // the next one be refused.
        Assert.Null(_w.InApps.PendingProductId);
        Assert.Equal(outcome, JsonDocument.Parse(_w.Ledger().Single()).RootElement.GetProperty("outcome").GetString());
    }

    [Fact]
    public void Another_product_delivered_while_one_waits_leaves_it_waiting_and_is_recorded_without_a_grant()
    {
        var heard = new List<InAppPurchaseResult>();
        var x = SimulatedStore.ProductPrefix + "10xgold";
        _w.InApps.Purchase(x, "SpecialOffer", (r, _) => heard.Add(r));
        // With no NextPurchase answer set, the store opens its dialog, and the purchase stays
        // pending until something is chosen there.
        _w.Step(2);
        var dialog = _w.Store.Dialog!;
        Assert.Equal(x, dialog.Product!.storeId);
        // A product left unfinished earlier arrives now.
        var purchaser = (Purchaser)_w.InApps.PurchaseManager!;
        // Calls the handler directly, the way the store would. The delivered id differs from the
        // pending one, so neither the callback nor the pending id may change.
        purchaser.ProcessPurchase(new StorePurchase("T-1", SimulatedStore.ProductPrefix + "500xgold", "r"));
        Assert.Empty(heard);
        Assert.Equal(x, _w.InApps.PendingProductId);
        dialog.Choose(SimulatedStore.Answer.Buy);
        _w.Step(4);
        Assert.Equal(new[] { InAppPurchaseResult.SUCCESS }, heard);
    }

    [Theory]
    // a purchase waiting for its dialog when the store delivers another product, or none waiting
    [InlineData(true)]
    [InlineData(false)]
    public void A_product_the_game_did_not_ask_for_is_confirmed_ungranted_in_the_ledger_and_answers_nobody(bool waiting)
    {
        var heard = new List<InAppPurchaseResult>();
        var x = SimulatedStore.ProductPrefix + "10xgold";
        var other = SimulatedStore.ProductPrefix + "500xgold";
        if (waiting)
        {
            _w.InApps.Purchase(x, "SpecialOffer", (r, _) => heard.Add(r));
            _w.Step(2);
        }
        // Bought elsewhere (another device, a code): the store hands it over unasked.
        _w.Store.NextPurchase = SimulatedStore.Answer.Buy;
        // Goes to the store directly, past the purchase manager, so the manager has no pending
        // entry for this product.
        _w.Store.InitiatePurchase(other);
        _w.Step(4);
        Assert.Empty(heard);
        Assert.Equal(waiting ? x : null, _w.InApps.PendingProductId);
        Assert.Equal(0, _w.Gold);
        var line = JsonDocument.Parse(_w.Ledger().Single()).RootElement;
        // Confirmed and granted are separate facts. The delivery is settled with the store (true),
        // but no screen handed out anything for it (false), which fits the wallet still being at
        // 0.
        Assert.Equal((other, "purchased", true, false),
            (line.GetProperty("product").GetString(), line.GetProperty("outcome").GetString(), line.GetProperty("confirmed").GetBoolean(), line.GetProperty("granted").GetBoolean()));
        if (!waiting) return;
        // The first dialog has stayed open all along. Its purchase is written after the unasked
        // one, hence the last ledger line.
        _w.Store.Dialog!.Choose(SimulatedStore.Answer.Buy);
        _w.Step(4);
        Assert.Equal(new[] { InAppPurchaseResult.SUCCESS }, heard);
        Assert.True(JsonDocument.Parse(_w.Ledger()[^1]).RootElement.GetProperty("granted").GetBoolean());
    }

    [Fact]
    public void A_purchase_delivered_after_the_catalogue_dropped_its_product_still_ends_in_success()
    {
        var heard = new List<InAppPurchaseResult>();
        var x = SimulatedStore.ProductPrefix + "10xgold";
        _w.InApps.Purchase(x, "SpecialOffer", (r, _) => heard.Add(r));
        _w.Step(2);
        // Removed while the dialog is open, so the delivery finds a pending id that the catalogue
        // no longer lists. Success has to depend on the pending id alone.
        _w.InApps.inApps.Remove(x);
        _w.Store.Dialog!.Choose(SimulatedStore.Answer.Buy);
        _w.Step(4);
        Assert.Equal(new[] { InAppPurchaseResult.SUCCESS }, heard);
        Assert.Null(_w.InApps.PendingProductId);
        // A second purchase shows that the first one released its place; if it were still pending,
        // this one would be refused and the count of successes would stay at 1.
        _w.Store.NextPurchase = SimulatedStore.Answer.Buy;
        _w.InApps.Purchase(SimulatedStore.ProductPrefix + "50xgold", "SpecialOffer", (r, _) => heard.Add(r));
        _w.Step(4);
        Assert.Equal(2, heard.Count(r => r == InAppPurchaseResult.SUCCESS));
    }

    [Fact]
    public void The_developer_button_reads_on_then_off()
    {
        var g = new GameObject("InApps");
        g.AddComponent<DefaultButton>();
        var label = TextRenderer.Create(g, "Label", "", System.Numerics.Vector2.Zero, 0.3f, Color.white, "UI", 1);
        var b = g.AddComponent<InAppsActivationButton>();
        _w.Step();
        Assert.Equal("InApps: ON", label.text);
        g.GetComponent<DefaultButton>()!.OnTap(g);
        Assert.Equal("InApps: OFF", label.text);
        // The label speaks of real purchases and the flag of fake ones, so they are opposites: OFF
        // goes with true.
        Assert.True(InAppsManager.fakePurchasesEnabled);
    }
}

/// <summary>
/// Skips the wait for product data to see the manager in its first frames, when it exists but has
/// nothing to sell yet.
/// </summary>
public sealed class StoreStartTests : IDisposable
{
    readonly StoreWorld _w = new(waitForProducts: false);
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Before_the_product_data_a_purchase_is_refused_and_nothing_is_called_back()
    {
        int called = 0;
        // Here the refusal is the return value and the callback stays silent, the reverse of a
        // purchase refused because another is pending. A caller that ignores the result would wait
        // forever.
        Assert.False(_w.InApps.Purchase(SimulatedStore.ProductPrefix + "10xgold", "SpecialOffer", (_, _) => called++));
        _w.Step(6);
        Assert.Equal(0, called);
        Assert.True(_w.InApps.CanPurchase());
    }
}

public sealed class GoldStoreTests : IDisposable
{
    readonly StoreWorld _w = new();
    readonly MoneyScreens.Built _screens;

    public GoldStoreTests()
    {
        _screens = MoneyScreens.Build(new GameObject("UI"));
        // One frame lets the newly built components start before a test shows or clicks them.
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    GoldStorePopover Store => _screens.store;

    [Fact]
    public void The_default_items_fill_the_rows_and_both_bundles_with_no_offer()
    {
        // Shown twice on purpose: the second layout must give the same rows, prices and offer
        // count and not add to the first.
        Store.Show("Continue");
        Store.Show("Continue");
        Assert.Equal(new[] { "10", "50", "100", "500", "1000" }, Store.items.Take(5).Select(r => r.gold!.text));
        Assert.Equal("7,99 €", Store.items[2].price!.text);
        // The rows come in a fixed order, five of plain gold and then the bundles, so skipping
        // five leaves bundle1 with x2 and bundle2 with x4.
        Assert.Equal(new[] { "x2", "x4" }, Store.items.Skip(5).Select(r => r.pincers!.text));
        Assert.Equal(2, Store.offersToShow);
        // The upper of the two names is reversed: bundle2 takes offer position one and bundle1
        // position two.
        Assert.Equal(MoneyScreens.OfferOnePosY, Store.bundle2!.localPosition.Y);
        Assert.Equal(MoneyScreens.OfferTwoPosY, Store.bundle1!.localPosition.Y);
        Assert.True(Store.bundle1.gameObject.activeSelf && Store.bundle2.gameObject.activeSelf);
    }

    [Fact]
    public void A_bundle_not_shown_in_store_is_hidden_and_not_counted()
    {
        // Replace changes nothing when the text does not match exactly, so this depends on the key
        // order and spacing of the built-in value. If those change, the offer count below stays at
        // 2 and the test fails.
        GameConfigManager.StoreText = () => FirebaseManager.STORE_DEFAULT_VALUE.Replace("\"shuffles\":4,\"show\":true", "\"shuffles\":4,\"show\":false");
        Store.Show("Continue");
        Assert.Equal(1, Store.offersToShow);
        Assert.False(Store.bundle2!.gameObject.activeSelf);
        // The bundle left over keeps its own position; it does not move into the gap.
        Assert.Equal(MoneyScreens.OfferTwoPosY, Store.bundle1!.localPosition.Y);
    }

    [Fact]
    public void Buying_a_hundred_gold_through_the_dialog_grants_it_once_and_opens_the_success_message()
    {
        Store.Show("Continue");
        Store.OnClickBuy("100xgold");
        // Clicked while the first purchase is running, so it must be ignored. Otherwise the
        // wallet, the list of earned gold or the ledger would show a second purchase.
        Store.OnClickBuy("10xgold");
        _w.Step(2);
        Assert.True(_screens.loading.IsShown());
        _w.Store.Dialog!.Choose(SimulatedStore.Answer.Buy);
        _w.Step(4);
        Assert.Equal(100, _w.Gold);
        // Plain gold bought in the store carries no detail, whereas an offer or the piggy bank
        // names itself there.
        Assert.Equal(new[] { (100, "purchase", (string?)null) }, _w.Earned);
        Assert.True(Store.purchaseSucceded!.IsShown());
        Assert.Equal("+100", Store.successAmount!.text);
        Assert.Equal("100", Store.budget!.text);
        Assert.False(Store.purchasing);
        Assert.Single(_w.Ledger());
    }

    [Fact]
    public void Cancel_in_the_dialog_opens_the_failure_message()
    {
        Store.Show("Continue");
        Store.OnClickBuy("10xgold");
        _w.Step(2);
        _w.Store.Dialog!.Choose(SimulatedStore.Answer.Cancel);
        _w.Step(4);
        Assert.True(Store.purchaseError!.IsShown());
        // The message handed to the purchase callback appears unchanged in the failure popover.
        Assert.Equal("PURCHASE_FAILED", Store.errorMessage!.text);
        Assert.Equal(0, _w.Gold);
    }

    [Fact]
    public void A_callback_of_an_earlier_showing_does_not_run_in_a_showing_without_one()
    {
        int retried = 0;
        Store.Show("PowerUps", () => retried++);
        // Closing without a purchase has to drop the callback. The second showing passes none, so
        // a leftover one would be run by the purchase that follows.
        Store.CloseWithoutPurchase();
        Store.Show("PowerUps");
        _w.Store.NextPurchase = SimulatedStore.Answer.Buy;
        Store.OnClickBuy("10xgold");
        _w.Step(4);
        // Hiding the success message is the moment a callback would run, so the check is only
        // worth something after this.
        Store.purchaseSucceded!.Hide();
        Assert.Equal(0, retried);
    }

    [Fact]
    public void An_off_line_store_says_no_internet_and_stays_shut()
    {
        _w.Store.IsOnline = false;
        Store.Show("Continue");
        Assert.False(Store.IsShown());
        Assert.True(_screens.error.IsShown());
        Assert.Equal("NO_INTERNET", _screens.error.text!.text);
    }

    /// <summary>
    /// Touching edges count as inside, so a label may fill its box exactly.
    /// </summary>
    static bool Inside(RectF inner, RectF outer) =>
        inner.x >= outer.x && inner.xMax <= outer.xMax && inner.y >= outer.y && inner.yMax <= outer.yMax;

    [Fact]
    public void The_offer_slots_badge_stays_inside_its_row_and_its_old_price_is_struck_through()
    {
        // At this level the built-in store text has an offer running, which is what makes the slot
        // and its badge appear.
        BusinessRules.MaxUserLevel = () => 30;
        Store.Show("Continue");
        var slot = Store.specialOfferView!.objectToActivate!;
        var back = slot.FindChild("Back")!.GetComponent<SpriteRenderer>()!.bounds;
        Assert.True(Inside(slot.FindChild("Badge")!.GetComponent<SpriteRenderer>()!.bounds, back), "the discount badge sticks out of its row");
        Assert.True(Inside(Store.specialOfferView.discount!.bounds, slot.FindChild("Badge")!.GetComponent<SpriteRenderer>()!.bounds), "the discount runs out of its badge");
        var old = Store.specialOfferView.oldPrice!.bounds;
        var strike = slot.FindChild("Strike")!.GetComponent<SpriteRenderer>()!.bounds;
        Assert.Equal("7,99 €", Store.specialOfferView.oldPrice.text);
        // The line has to reach both ends of the old price, and its middle has to lie within the
        // height of the text, so it crosses the words and not the space around them.
        Assert.True(strike.x <= old.x && strike.xMax >= old.xMax, "the strike does not cross the whole old price");
        Assert.InRange(strike.center.Y, old.y, old.yMax);
    }

    [Fact]
    public void With_an_offer_running_the_store_lays_out_three_offers()
    {
        BusinessRules.MaxUserLevel = () => 30;
        Store.Show("Continue");
        // The two bundles plus the special offer, which has a position of its own.
        Assert.Equal(3, Store.offersToShow);
        Assert.Equal(MoneyScreens.SpecialOfferPosY, Store.specialOfferView!.objectToActivate!.transform.localPosition.Y);
        Assert.Equal("-51%", Store.specialOfferView.discount!.text);
    }
}

public sealed class NoLivesPopoverTests : IDisposable
{
    readonly StoreWorld _w = new();
    readonly MoneyScreens.Built _screens;

    public NoLivesPopoverTests()
    {
        _screens = MoneyScreens.Build(new GameObject("UI"));
        _w.Step();
        // Every test starts with no lives. The host clock stands far short of half an hour during
        // the loop, so no life returns and the loop ends.
        var lives = LivesManager.Instance!;
        while (lives.livesAvailable > 0) lives.SpendLive();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Short_of_gold_the_refill_goes_through_the_gold_store_and_then_retries()
    {
        GoldManager.Instance!.SetGoldAmount(2);
        int retried = 0;
        var pop = _screens.noLives;
        pop.Show("Game", () => retried++);
        pop.OnClickBuyRefill();
        Assert.True(_screens.store.IsShown());
        _w.Store.NextPurchase = SimulatedStore.Answer.Buy;
        _screens.store.OnClickBuy("10xgold");
        _w.Step(4);
        // The purchase has gone through but nothing is retried yet: the success message is still
        // open.
        Assert.Equal(0, retried);
        // Closing the message sets off the rest in one go: the store closes, the refill is paid
        // for, the popover closes and the caller's action runs. Gold goes 2 + 10 - 3 = 9.
        _screens.store.purchaseSucceded!.Hide();
        Assert.False(_screens.store.IsShown());
        Assert.False(pop.IsShown());
        Assert.Equal(9, _w.Gold);
        Assert.Equal(LivesManager.maxLives, LivesManager.Instance!.livesAvailable);
        Assert.Equal(1, retried);
    }

    [Fact]
    public void More_lives_raise_the_maximum_and_fill_them()
    {
        GoldManager.Instance!.SetGoldAmount(30);
        int max = LivesManager.maxLives;
        var spent = new List<(int, string, string?)>();
        Callback<int, string, string?> c = (a, k, d) => spent.Add((a, k, d));
        Messenger.AddListener(GoldManager.GoldSpent, c);
        try
        {
            _screens.noLives.Show("LevelWindow");
            _screens.noLives.OnClickBuyMoreLives();
        }
        finally { Messenger.RemoveListener(GoldManager.GoldSpent, c); }
        Assert.Equal(max + 1, LivesManager.maxLives);
        // Raising the maximum also fills up from 0, for 24 gold out of 30. The last part of the
        // message is the place name given to Show.
        Assert.Equal(max + 1, LivesManager.Instance!.livesAvailable);
        Assert.Equal(6, _w.Gold);
        Assert.Equal(new[] { (24, "more_lives", (string?)"LevelWindow") }, spent);
    }

    [Theory]
    // gold before, refill (else more lives), gold spent, kind
    [InlineData(5, true, 3, "refill")]
    [InlineData(30, false, 24, "more_lives")]
    public void A_buy_says_which_lives_were_bought_and_what_gold_paid_for_them(int gold, bool refill, int price, string kind)
    {
        GoldManager.Instance!.SetGoldAmount(gold);
        // Both messages go into one list, so the comparison also fixes their order: the lives are
        // announced before the gold spent on them.
        var heard = new List<string>();
        Callback<string> bought = o => heard.Add("LivesBought " + o);
        Callback<int, string, string?> spent = (a, k, o) => heard.Add($"GoldSpent {a} {k} {o}");
        Messenger.AddListener(NoLivesPopover.LivesBought, bought);
        Messenger.AddListener(GoldManager.GoldSpent, spent);
        try
        {
            _screens.noLives.Show("Map");
            if (refill) _screens.noLives.OnClickBuyRefill(); else _screens.noLives.OnClickBuyMoreLives();
        }
        finally
        {
            Messenger.RemoveListener(NoLivesPopover.LivesBought, bought);
            Messenger.RemoveListener(GoldManager.GoldSpent, spent);
        }
        Assert.Equal(new[] { "LivesBought Map", $"GoldSpent {price} {kind} Map" }, heard);
        Assert.Equal(gold - price, _w.Gold);
        Assert.Equal(LivesManager.maxLives, LivesManager.Instance!.livesAvailable);
    }

    /// <summary>Serves the text as this run's "gameConfig".</summary>
    static void GameConfig(string json)
    {
        MultiUserPlayerPrefs.SetString("CachedFilegameConfig", json, false);
        ConfigFilesManager.Instance!.GetConfig("gameConfig", forceBuiltin: true);
        // The cache entry has to exist before its content can be replaced, which is why GetConfig
        // comes first.
        ConfigFilesManager.Instance.Cache["gameConfig"].fileContent = json;
    }

    [Fact]
    public void Two_videos_a_day_under_a_cap_of_two_fade_the_button_until_the_next_local_day()
    {
        GameConfig("{\"Default\":{\"MaxLivesWithVideosPerDay\":2}}");
        Assert.Equal(2, GameConfigManager.MaxLivesWithVideosPerDay());
        var pop = _screens.noLives;
        var face = pop.videoAdsButton!.GetComponent<SpriteRenderer>()!;
        for (int video = 1; video <= 2; video++)
        {
            pop.Show("Game");
            Assert.Equal(1f, face.color.a, 3);
            pop.OnClickWatchVideo();
            // The click makes the popover wait for a video. Only then does the pair of messages,
            // available and watched, give a life and close it; a watched message without the click
            // does nothing here.
            Messenger.Broadcast(AdsManager.RewardedVideoAvailable);
            Messenger.Broadcast(AdsManager.RewardedVideoWatched);
            Assert.False(pop.IsShown());
            // One life per video, starting from 0, so the lives equal the number of the round.
            Assert.Equal(video, LivesManager.Instance!.livesAvailable);
        }
        pop.Show("Game");
        Assert.Equal(NoLivesPopover.FadedAlpha, face.color.a, 3);
        Assert.False(pop.videoAdsButton.GetComponent<Collider2D>()!.enabled);
        // Calls the handler directly, past the disabled collider, so the handler itself has to
        // refuse once the cap is reached.
        pop.OnClickWatchVideo();
        Assert.False(pop._waitingForVideoRequest);

        // Past midnight, local time.
        var clock = _w.Game.Host.Clock;
        clock.Advance(TimeSpan.FromHours(24));
        pop.Show("Game");
        Assert.Equal(1f, face.color.a, 3);
        Assert.True(pop.videoAdsButton.GetComponent<Collider2D>()!.enabled);
        // The default of -1 tells a counter reset to 0 from a key that is not there.
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt(NoLivesPopover.LivesWithVideosToday, -1));
    }

    [Fact]
    public void At_the_daily_cap_the_video_button_fades_and_a_new_day_brings_it_back()
    {
        var clock = _w.Game.Host.Clock;
        {
            // The day has to be today's, because a count kept under another day is reset to 0 when
            // the popover is shown. With 999 the test does not depend on the cap in the built-in
            // settings.
            MultiUserPlayerPrefs.SetString(NoLivesPopover.LastVideoWatchedDay, NoLivesPopover.Today(), true);
            MultiUserPlayerPrefs.SetInt(NoLivesPopover.LivesWithVideosToday, 999, true);
            _screens.noLives.Show("Game");
            var face = _screens.noLives.videoAdsButton!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(NoLivesPopover.FadedAlpha, face.color.a, 3);
            Assert.False(_screens.noLives.videoAdsButton.GetComponent<Collider2D>()!.enabled);
            clock.Advance(TimeSpan.FromDays(1));
            _screens.noLives.Show("Game");
            Assert.Equal(1f, face.color.a, 3);
            Assert.Equal(0, MultiUserPlayerPrefs.GetInt(NoLivesPopover.LivesWithVideosToday, -1));
        }
    }

    [Fact]
    public void A_video_watched_for_another_screen_gives_no_life_here()
    {
        _screens.noLives.Show("Game");
        // Sent without a click on the video button first, as happens when another screen asked for
        // the video.
        Messenger.Broadcast(AdsManager.RewardedVideoWatched);
        Assert.Equal(0, LivesManager.Instance!.livesAvailable);
        Assert.True(_screens.noLives.IsShown());
    }

    [Fact]
    public void From_the_lives_counter_a_refill_only_closes()
    {
        GoldManager.Instance!.SetGoldAmount(5);
        _screens.noLives.Show("LivesCounter");
        _screens.noLives.OnClickBuyRefill();
        Assert.False(_screens.noLives.IsShown());
        // The refill is still paid for, 5 - 3 = 2, although there is no action to go on with
        // afterwards.
        Assert.Equal(2, _w.Gold);
    }

    [Fact]
    public void Asking_friends_while_logged_out_starts_the_login_and_stays_open()
    {
        int logins = 0;
        // The hook is static, so it is cleared in the finally block even when an assertion fails.
        NoLivesPopover.Login = () => logins++;
        try
        {
            _screens.noLives.Show("Game");
            _screens.noLives.OnClickAskFriends();
            Assert.Equal(1, logins);
            Assert.True(_screens.noLives.IsShown());
        }
        finally { NoLivesPopover.Login = null; }
    }
}

public sealed class SpecialOfferTests : IDisposable
{
    readonly StoreWorld _w = new();
    readonly ManualDeviceClock _clock;

    public SpecialOfferTests()
    {
        _clock = _w.Game.Host.Clock;
        // A fixed start keeps the offer times the same on every run; the tests move on from here
        // with Advance.
        _clock.UtcNow = new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds an offer from JSON. The days and the gold are quoted and the hours are a bare number,
    /// so reading has to cope with both. The two ids are made up, as the time tests never look up a
    /// product.
    /// </summary>
    static SpecialOfferInfo Offer(int hours, int days) => new(System.Text.Json.Nodes.JsonNode.Parse(
        $"{{\"Condition\":\"True\",\"CoolDownDays\":\"{days}\",\"CountDownHours\":{hours},\"GoldAmount\":\"50\",\"NonOfferBundleID\":\"n\",\"OfferBundleID\":\"o\"}}")!.AsObject());

    [Theory]
    // hours, rest days, hours after the first look, expected remaining hours
    [InlineData(24, 5, 0, 24)]
    [InlineData(24, 5, 23, 1)]
    [InlineData(24, 5, 25, 0)]
    [InlineData(24, 5, 120, 0)]
    [InlineData(24, 5, 121, 24)]
    [InlineData(48, 1, 47, 1)]
    [InlineData(48, 1, 49, 48)]
    public void The_offer_counts_down_rests_from_its_start_and_restarts_at_the_next_look(int hours, int days, int after, int remaining)
    {
        var offer = Offer(hours, days);
        // The first look starts the count down, so the full time is left. The rest days count from
        // this start and not from the end: with 24 h and 5 days, hours 25 to 120 give 0, and hour
        // 121 starts a fresh 24. With 48 h and 1 day the rest is over before the count down is, so
        // hour 49 starts again at once.
        Assert.Equal(TimeSpan.FromHours(hours), offer.RemainingTime());
        _clock.Advance(TimeSpan.FromHours(after));
        Assert.Equal(TimeSpan.FromHours(remaining), offer.RemainingTime());
    }

    /// <summary>
    /// The share saved comes out rounded up: 1 - 3.99 / 7.99 is 50.06 %, shown as -51%. Without a
    /// normal price there is nothing to divide by, and a fixed -80% is shown.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 1.99f, "-61%")]
    [InlineData(7.99f, 3.99f, "-51%")]
    [InlineData(2f, 2f, "-0%")]
    [InlineData(0f, 1.99f, "-80%")]
    [InlineData(0f, 0f, "-80%")]
    public void The_discount_is_the_share_saved(float normal, float reduced, string text) =>
        Assert.Equal(text, SpecialOfferView.Discount(normal, reduced));

    /// <summary>
    /// Hours are not carried over into days, so five days read 120:00:00, and short times keep
    /// their leading zeros.
    /// </summary>
    [Theory]
    [InlineData(48 * 3600 - 1, "47:59:59")]
    [InlineData(120 * 3600, "120:00:00")]
    [InlineData(65, "00:01:05")]
    public void The_count_down_shows_total_hours(int seconds, string text) =>
        Assert.Equal(text, SpecialOfferView.CountDownText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_offer_popover_counts_down_once_per_second_even_started_twice_and_grants_its_power_ups()
    {
        BusinessRules.MaxUserLevel = () => 20;
        var granted = new List<ItemStore>();
        EconomyHooks.AddPowerUps = granted.Add;
        var screens = MoneyScreens.Build(new GameObject("UI"));
        _w.Step();
        var pop = screens.offer;
        pop.Show();
        // Show has already started the count. A second one running beside it would take off two
        // seconds at a time, which the texts below would show.
        pop.specialOfferView.Start(pop.Hide);
        Assert.Equal("24:00:00", pop.specialOfferView.countDown!.text);
        Assert.Equal("-61%", pop.specialOfferView.discount!.text);
        // The host runs 30 frames to the second here, so 31 frames are just past the first second
        // and 30 more are just past the next.
        _w.Game.Host.Step(31);
        Assert.Equal("23:59:59", pop.specialOfferView.countDown.text);
        _w.Game.Host.Step(30);
        Assert.Equal("23:59:58", pop.specialOfferView.countDown.text);
        _w.Store.NextPurchase = SimulatedStore.Answer.Buy;
        pop.OnClickBuy();
        _w.Game.Host.Step(30);
        Assert.Equal(50, _w.Gold);
        Assert.Equal(new[] { (50, "purchase", (string?)"SpecialOffer") }, _w.Earned);
        // The gold goes to the wallet, while the power-ups go through the hook, once, as the whole
        // store item.
        Assert.Equal(2, granted.Single().pincers);
    }

    [Fact]
    public void A_power_up_at_zero_hides_its_container()
    {
        var view = new SpecialOfferView
        {
            powerUpContainers = new[] { new GameObject("P"), new GameObject("E"), new GameObject("S") },
            powerUpAmounts = new[] { Label(), Label(), Label() },
        };
        // The three numbers stand for pincers, extra letters and shuffles, in the same order as
        // the containers, so the 0 in the middle must hide the second one.
        GameConfigManager.StoreText = () => "{\"SpecialOffers\":[{\"Condition\":\"True\",\"CoolDownDays\":\"5\",\"CountDownHours\":24,\"ExtraPowerUps\":\"2,0,5\",\"GoldAmount\":\"50\",\"NonOfferBundleID\":\"n\",\"OfferBundleID\":\"o\"}]}";
        Assert.True(view.Start(null));
        Assert.Equal(new[] { true, false, true }, view.powerUpContainers.Select(c => c.activeSelf));
        var item = new ItemStore(view.specialOfferInfo!);
        Assert.Equal((2, 0, 5), (item.pincers, item.extraLetters, item.shuffles));
    }

    static TextRenderer Label() => TextRenderer.Create(new GameObject("T"), "T", "", System.Numerics.Vector2.Zero, 0.3f, Color.white, "UI", 1);

    [Fact]
    public void At_zero_the_count_down_hides_the_offer_popover_and_the_stores_offer_slot()
    {
        BusinessRules.MaxUserLevel = () => 30;
        var screens = MoneyScreens.Build(new GameObject("UI"));
        _w.Step();
        // The first look starts the offer; two seconds before its end the screens open.
        Assert.NotNull(GameConfigManager.CurrentSpecialOfferInfo());
        _clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(2));
        screens.offer.Show();
        screens.offer.specialOfferView.Start(screens.offer.Hide);
        screens.store.Show("Map");
        var slot = screens.store.specialOfferView!.objectToActivate!;
        Assert.True(slot.activeSelf);
        Assert.Equal("00:00:02", screens.offer.specialOfferView.countDown!.text);
        // 95 frames are a little over three seconds, enough to run out the two that are left. The
        // popover and the store slot each have a count of their own, so both are checked.
        _w.Step(3 * 30 + 5);
        Assert.False(screens.offer.IsShown());
        Assert.False(slot.activeSelf);
    }

    [Fact]
    public void The_gold_store_shown_twice_keeps_its_offer_slot_and_counts_three_offers()
    {
        BusinessRules.MaxUserLevel = () => 30;
        var screens = MoneyScreens.Build(new GameObject("UI"));
        _w.Step();
        var store = screens.store;
        // A second showing must not start the offer anew, count it twice or lose its slot.
        store.Show("Map");
        store.Show("Map");
        Assert.Equal(3, store.offersToShow);
        var slot = store.specialOfferView!.objectToActivate!;
        Assert.True(slot.activeSelf);
        Assert.Equal(MoneyScreens.SpecialOfferPosY, slot.transform.localPosition.Y);
        Assert.Equal(MoneyScreens.OfferOnePosY, store.bundle2!.localPosition.Y);
        Assert.Equal(MoneyScreens.OfferTwoPosY, store.bundle1!.localPosition.Y);
    }

    /// <summary>
    /// Holds a viewport position that the counter reads and writes through two delegates. Both work
    /// on the same field, so a test sees each move in it without building a button.
    /// </summary>
    sealed class Anchor
    {
        public System.Numerics.Vector3 at = new(0.9f, 0.6f, 5f);
        public ViewportAnchor View => new() { get = () => at, set = v => at = v };
    }

    [Fact]
    public void Beside_a_running_offer_the_gold_counter_lifts_the_notifications_button_and_lowers_it_once_the_offer_is_over()
    {
        BusinessRules.MaxUserLevel = () => 30;
        var anchor = new Anchor();
        var offer = new GameObject("Offer");
        // Hidden at first, so finding it active later shows that the counter switched it on.
        offer.SetActive(false);
        var counter = new GameObject("GoldCounter").AddComponent<GoldCounter>();
        counter.amount = Label();
        counter.specialOfferView = new SpecialOfferView { countDown = Label(), objectToActivate = offer };
        counter.notificationsButton = anchor.View;
        _w.Step();
        Assert.True(offer.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(0.9f, GoldCounter.NotificationsHeightBesideOffer, 5f), anchor.at);

        // A later check while it is lifted keeps the place it came from.
        GoldManager.Instance!.Add(1);
        Assert.Equal(GoldCounter.NotificationsHeightBesideOffer, anchor.at.Y);
        // The saved place must be the one from before the lift. If a later check saved the lifted
        // height over it, the button could never come down again.
        Assert.Equal(new System.Numerics.Vector3(0.9f, 0.6f, 5f), counter.notificationsButtonPosition);

        // The offer's day is over: the next check puts the button back and hides the offer.
        _clock.Advance(TimeSpan.FromHours(25));
        GoldManager.Instance.Add(1);
        Assert.Equal(new System.Numerics.Vector3(0.9f, 0.6f, 5f), anchor.at);
        Assert.False(offer.activeSelf);
        // Zero means that no place is being kept, so the next offer can save a new one.
        Assert.Equal(System.Numerics.Vector3.Zero, counter.notificationsButtonPosition);
    }

    [Fact]
    public void Without_an_offer_the_gold_counter_leaves_the_notifications_button_alone()
    {
        // At level 1 no offer runs, so there is nothing to make room for.
        BusinessRules.MaxUserLevel = () => 1;
        var anchor = new Anchor();
        var counter = new GameObject("GoldCounter").AddComponent<GoldCounter>();
        counter.amount = Label();
        counter.specialOfferView = new SpecialOfferView { countDown = Label() };
        counter.notificationsButton = anchor.View;
        _w.Step();
        GoldManager.Instance!.Add(1);
        Assert.Equal(new System.Numerics.Vector3(0.9f, 0.6f, 5f), anchor.at);
    }
}

public sealed class PushRewardPopoverTests : IDisposable
{
    readonly StoreWorld _w = new();
    readonly List<(int, int, int, string)> _powerUps = new();

    /// <summary>
    /// The static hook records what would be granted, and Dispose clears it for the tests that
    /// follow.
    /// </summary>
    public PushRewardPopoverTests() => PushRewardPopover.AddPowerUps = (p, e, s, src) => _powerUps.Add((p, e, s, src));

    public void Dispose()
    {
        PushRewardPopover.AddPowerUps = null;
        _w.Dispose();
    }

    /// <summary>
    /// Writes the gift before the popover is created and then lets one frame pass so that the
    /// component has started when a test shows it.
    /// </summary>
    PushRewardPopover Popover(string? gift)
    {
        if (gift is not null) _w.Game.Prefs.SetString(PushRewardPopover.PushRewardKey, gift);
        var pop = new GameObject("Push").AddComponent<PushRewardPopover>();
        pop.boosters = new GameObject("Boosters");
        _w.Step();
        return pop;
    }

    /// <summary>
    /// A gift has four parts: gold and three power-up amounts. With only three parts the whole text
    /// is dropped for a default of 3 gold and no power-ups. With four, an unreadable gold part
    /// counts as 0 and the power-ups are kept.
    /// </summary>
    [Theory]
    // gift, gold shown, power-up picture, power-ups granted
    [InlineData("5,1,0,2", 5, true, 1, 0, 2)]
    [InlineData("5,1,0", 3, false, 0, 0, 0)]
    [InlineData("x,1,1,1", 0, true, 1, 1, 1)]
    public void The_gift_shows_consumes_its_preference_and_is_granted_on_close(string gift, int gold, bool picture, int p, int e, int s)
    {
        var pop = Popover(gift);
        pop.Show();
        // The preference is removed on showing, not on closing, so the same gift cannot be opened
        // a second time.
        Assert.False(_w.Game.Prefs.HasKey(PushRewardPopover.PushRewardKey));
        Assert.Equal(picture, pop.boosters!.activeSelf);
        pop.Hide();
        // Hidden twice to show that the grant happens only once.
        pop.Hide();
        Assert.Equal(gold, _w.Gold);
        if (p + e + s > 0) Assert.Equal(new[] { (p, e, s, "PushReward") }, _powerUps);
        else Assert.Empty(_powerUps);
    }

    [Fact]
    public void The_scheduled_action_runs_once_when_the_popover_is_gone()
    {
        var pop = Popover("5,0,0,0");
        int ran = 0;
        pop.ShowWithScheduledAction(() => ran++);
        pop.Hide();
        // Gives the closing time to finish and run the action; the extra Deactivate must then find
        // nothing left to run.
        _w.Step(20);
        pop.Deactivate();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Closing_the_game_over_the_open_popover_still_grants_the_gift()
    {
        var pop = Popover("7,0,0,1");
        pop.Show();
        // Quitting stands in for Hide: the gift was already taken out of the preferences when
        // shown, so it would be lost if it were not granted now. The quitting flag is static and
        // has to be cleared for later tests.
        try { World.Current.NotifyQuit(); }
        finally { Application.isQuitting = false; }
        Assert.Equal(7, MultiUserPlayerPrefs.GetInt(GoldManager.GoldKey, 0));
        Assert.Equal(new[] { (0, 0, 1, "PushReward") }, _powerUps);
    }
}

public sealed class PiggyPopoverTests : IDisposable
{
    readonly StoreWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void At_the_minimum_the_popover_opens_by_itself_once_and_offers_the_jar()
    {
        BusinessRules.MaxUserLevel = () => 12;
        _w.Game.Prefs.SetInt(PiggyBank.PIGGY_EXPLAIN, 1);
        var bank = PiggyBank.Instance!;
        bank.LoadConfig();
        bank.CurrentGold = 30;
        Assert.True(bank.ShowPiggyPopup());
        Assert.Equal(PiggyBank.PiggybankPopupOpenReason.MinExceed, bank.PopupOpenReason);
        var pop = PiggyScreens.Build(new GameObject("UI"));
        _w.Step();
        pop.Show();
        Assert.True(pop.buyBtnActive!.activeSelf);
        Assert.Equal("PIG_HEAD_MIN", pop.HeaderKey);
        Assert.Equal(LocalizationManager.TextOr("PIG_BODY_MIN", "PIG_BODY_MIN"), pop.explainBody!.text);
        // The first call used up this reason to open, so asking again at the same amount says no.
        Assert.False(bank.ShowPiggyPopup());
    }

    [Fact]
    public void A_jar_over_the_maximum_shows_and_sells_the_maximum_and_empties()
    {
        BusinessRules.MaxUserLevel = () => 12;
        var bank = PiggyBank.Instance!;
        bank.LoadConfig();
        // The jar sells at most 60, so 75 shows as 60, is sold as 60 and is emptied to 0; the 15
        // above the maximum are not carried over.
        bank.CurrentGold = 75;
        var pop = PiggyScreens.Build(new GameObject("UI"));
        _w.Step();
        pop.Show();
        // The shown amount counts up over time, so it is read only after the count has had time to
        // end.
        _w.Step(80);
        Assert.Equal("60", pop.currentAmount!.text);
        Assert.True(pop.PlayedFull);
        _w.Store.NextPurchase = SimulatedStore.Answer.Buy;
        pop.OnClickBuy();
        _w.Step(30);
        Assert.Equal(60, _w.Gold);
        Assert.Equal(new[] { (60, "purchase", (string?)"Piggy") }, _w.Earned);
        Assert.Equal(0, bank.currentGold);
    }
}

public sealed class MoneyTextPropertyTests : IDisposable
{
    readonly StoreWorld _w = new(waitForProducts: false);
    public void Dispose() => _w.Dispose();

    static readonly string[] Pieces = { "a,10", "\n", ",", "x", "5", "\"", "{", "}", "[", "]", ":", "\"inapp\"", "\"minGold\"", "1.5", "-3", "\u00A0", "\\ud800", "\"SpecialOffers\"", "\"Condition\"", "True", "null" };

    [Fact]
    public void Random_money_texts_never_throw_out_of_their_readers()
    {
        var pop = new GameObject("Push").AddComponent<PushRewardPopover>();
        var bank = PiggyBank.Instance!;
        // Random texts of the readers' own pieces, and the built-in "piggy" value with a slice cut out or replaced.
        var random = Gen.Elements(Pieces).ArrayOf().Select(string.Concat);
        const string piggy = FirebaseManager.PIGGY_DEFAULT_VALUE;
        // Picks a cut from a to b with a <= b, so the slice is always within the text. When both
        // are equal nothing is removed and the piece is only inserted.
        var mutated = Gen.Choose(0, piggy.Length).SelectMany(a => Gen.Choose(a, piggy.Length), (a, b) => (a, b))
            .SelectMany(_ => Gen.Elements(Pieces), (ab, piece) => piggy[..ab.a] + piece + piggy[ab.b..]);
        Prop.ForAll(Gen.OneOf(random, mutated).ToArbitrary(), text =>
        {
            // The results are not looked at: the property fails only when a reader lets an
            // exception out.
            InAppsManager.Read(text);
            pop.Read(text);
            bank.Configure(text);
            // The next two readers take their text from this hook and not from an argument, so it
            // is set anew for each text.
            GameConfigManager.StoreText = () => text;
            GameConfigManager.CurrentSpecialOfferInfo();
            GameConfigManager.GetItemStoreById("10xgold");
            return true;
        }).QuickCheckThrowOnFailure();
    }
}
