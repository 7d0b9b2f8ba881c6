/*
 * Shows the current offer and sells it while its time lasts. SpecialOfferView.Start fills the
 * texts it has been given from the offer and the store's prices, then runs a count-down that takes
 * a second off _remainingTime per tick and calls back at zero. SpecialOfferPopover starts the view
 * when enabled, with Hide as that callback, and stops it when disabled. A purchase goes from
 * OnClickBuy through a half-second delay to PurchaseNow and OnPurchaseResult, which hands out what
 * itemStoreSelected noted at the click.
 */
using System.Collections;
using System.Globalization;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Economy;

/// <summary>
/// Shows the current special offer: its discount, prices, gold, power-ups and count-down. Held by
/// a screen (the offer popover, the gold store, the gold counter); the count-down runs on the
/// count-down text's object.
/// </summary>
public sealed class SpecialOfferView
{
    public TextRenderer? countDown, discount, goldAmount, price, oldPrice;
    public GameObject? objectToActivate;
    public SpecialOfferInfo? specialOfferInfo;
    public GameObject[]? powerUpContainers;
    public TextRenderer[]? powerUpAmounts;
    TimeSpan _remainingTime;
    Action? _countDownEndCallback;
    Coroutine? _running;

    public TimeSpan RemainingTime => _remainingTime;

    /// <summary>"-61%" for 1.99 against 4.99; "-80%" while a price is unknown.</summary>
    public static string Discount(float normal, float reduced) =>
        normal <= 0 || reduced <= 0 ? "-80%"
            : "-" + (100 - (int)Math.Floor(reduced / normal * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Total hours, minutes and seconds ("47:59:59", "120:00:00").</summary>
    public static string CountDownText(TimeSpan t) =>
        ((long)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture)
        + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns false, without calling back, when there is no offer or its time is up. In the second
    /// case the texts are already written, but objectToActivate is not switched on.
    /// </summary>
    public bool Start(Action? countDownEndCallback)
    {
        _countDownEndCallback = countDownEndCallback;
        var offer = GameConfigManager.CurrentSpecialOfferInfo();
        if (offer is null) return false;
        specialOfferInfo = offer;
        var inApps = InAppsManager.Instance;
        // A missing store manager counts as price 0, which Discount shows as "-80%". The share is
        // floored before it is taken from 100, so 2 against 3 keeps 66 and shows "-34%".
        if (discount is not null)
            discount.text = Discount(inApps?.GetPrice(offer.nonOfferBundleID) ?? 0, inApps?.GetPrice(offer.offerBundleID) ?? 0);
        if (goldAmount is not null) goldAmount.text = offer.goldAmount.ToString(CultureInfo.InvariantCulture);
        if (price is not null) price.text = inApps?.GetLocalizedPrice(offer.offerBundleID) ?? "";
        if (oldPrice is not null) oldPrice.text = inApps?.GetLocalizedPrice(offer.nonOfferBundleID) ?? "";
        if (powerUpContainers is { Length: > 0 } containers && powerUpAmounts is { Length: > 0 } amounts)
        {
            // Stops at the shortest of the three lists. Amounts of 2, 0 and 1 show the first and
            // third containers and hide the second.
            for (int i = 0; i < offer.extraPowerUps.Count && i < containers.Length && i < amounts.Length; i++)
            {
                int n = offer.extraPowerUps[i];
                containers[i]?.SetActive(n > 0);
                if (amounts[i] is { } t) t.text = n.ToString(CultureInfo.InvariantCulture);
            }
        }
        _remainingTime = offer.RemainingTime();
        if (_remainingTime <= TimeSpan.Zero) return false;
        objectToActivate?.SetActive(true);
        // Without this a second Start would leave two count-downs running, each taking off its own
        // second. Stop ends every coroutine on the text, so nothing else should run there.
        Stop();
        if (countDown is not null)
        {
            countDown.text = CountDownText(_remainingTime);
            // Checked after objectToActivate is switched on, as the text may lie under it. On a
            // text still inactive the time is written but does not run.
            if (countDown.gameObject.activeInHierarchy) _running = countDown.StartCoroutine(CountDown());
        }
        return true;
    }

    public void Stop()
    {
        if (countDown is null) return;
        countDown.StopAllCoroutines();
        _running = null;
    }

    public bool Counting => _running is { IsDone: false };

    IEnumerator CountDown()
    {
        // Start has already written the full time, so a second passes before the first
        // subtraction: from 3 s the text reads 00:00:03, 00:00:02, 00:00:01, and the end comes in
        // place of 00:00:00.
        yield return new WaitForSeconds(1f);
        while (true)
        {
            _remainingTime -= TimeSpan.FromSeconds(1);
            if (_remainingTime <= TimeSpan.Zero)
            {
                objectToActivate?.SetActive(false);
                // Cleared before the callback, so Counting is false inside it and a count-down
                // started from there is not forgotten.
                _running = null;
                _countDownEndCallback?.Invoke();
                yield break;
            }
            if (countDown is not null) countDown.text = CountDownText(_remainingTime);
            yield return new WaitForSeconds(1f);
        }
    }
}

/// <summary>The popover that sells the current special offer while its count-down runs.</summary>
public class SpecialOfferPopover : Popover
{
    public const string CartType = "SpecialOffer";

    public Popover? storeLoading;
    public ErrorPopover? errorPopover;
    public SpecialOfferView specialOfferView = new();
    public ItemStore? itemStoreSelected;
    public bool purchasing;

    public static SpecialOfferPopover? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    protected override void OnEnable() => specialOfferView.Start(Hide);

    protected override void OnDisable() => specialOfferView.Stop();

    public void OnClickBuy()
    {
        if (purchasing) return;
        var offer = specialOfferView.specialOfferInfo;
        if (offer is null) return;
        purchasing = true;
        // OnPurchaseResult pays from this item, not from the view, whose offer another Start may
        // have replaced by then.
        itemStoreSelected = new ItemStore(offer);
        if (InAppsManager.fakePurchasesEnabled)
        {
            GoldManager.Instance?.Add(offer.goldAmount);
            EconomyHooks.AddPowerUps?.Invoke(itemStoreSelected);
            Hide();
            purchasing = false;
            return;
        }
        storeLoading?.Show();
        Invoke(nameof(PurchaseNow), 0.5f);
    }

    public void PurchaseNow()
    {
        var offer = specialOfferView.specialOfferInfo;
        // When no purchase starts, no result is awaited, so the loading popover and the flag are
        // reset here.
        if (offer is null || InAppsManager.Instance is not { } m || !m.Purchase(offer.offerBundleID ?? "", CartType, OnPurchaseResult))
        {
            storeLoading?.Hide();
            purchasing = false;
        }
    }

    void OnPurchaseResult(InAppPurchaseResult result, string message)
    {
        if (storeLoading is not null) storeLoading.Invoke(nameof(Popover.Hide), 1f);
        var item = itemStoreSelected;
        if (result == InAppPurchaseResult.ERROR || item is null)
            errorPopover?.Show(LocalizationManager.TextOr(InAppsManager.PurchaseErrorKey, InAppsManager.PurchaseErrorKey));
        else
        {
            Messenger.Broadcast<int, string, string?>(GoldManager.GoldEarned, item.gold, "purchase", "SpecialOffer");
            GoldManager.Instance?.Add(item.gold);
            EconomyHooks.AddPowerUps?.Invoke(item);
            errorPopover?.Show(LocalizationManager.TextOr(InAppsManager.PurchaseCompletedKey, InAppsManager.PurchaseCompletedKey));
            Hide();
        }
        purchasing = false;
    }
}
