/*
 * Shows how full the piggy bank is, sells its gold and announces newly saved gold on the map's
 * button. Show writes the texts, buttons and starting bar from PiggyBank.Instance; when the show
 * animation ends, OnShowAnimFinish starts Fill, which raises number and bar together. OnClickBuy
 * leads through a short delay to PurchaseNow and then OnPurchaseResult, with the purchasing flag
 * blocking further clicks until the sale ends. PiggybankButton works apart from the popover and
 * shares only the bank.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Economy;

/// <summary>The popover that explains the piggy bank, fills its bar to the jar's gold and sells the jar.</summary>
public class PiggybankPopover : Popover
{
    /// <summary>
    /// Narrowest width the bar is drawn at: with a full width of 5, 10 gold of 1000 would give 0.05
    /// but is drawn 0.48 wide. barFilled.X must not be smaller, as Math.Clamp throws when its
    /// minimum exceeds its maximum.
    /// </summary>
    public const float MIN_BAR_SIZE = 0.48f;
    public const string FullState = "Full";
    public const string CartType = "Piggy";

    public Popover? storeLoading;
    public ErrorPopover? errorPopover;
    public GameObject? buyBtnActive, buyBtnInactive;
    public TextRenderer? explainHeader, explainBody, price, currentAmount, minAmount, maxAmount;
    public SpriteRenderer? barFront;
    public Vector2 barFilled = new(5f, 0.5f);
    public Transform? minGold;
    public float minGoldLeftX, minGoldRightX;
    public float animLength = 0.8f;
    public float animStep = 0.02f;
    public AnimationCurve animCurve = AnimationCurve.EaseOut(0, 0, 1, 1);
    /// <summary>
    /// Set by OnClickBuy and cleared wherever a sale ends. A new way out of the sale must clear it
    /// too, or later clicks are ignored.
    /// </summary>
    public bool purchasing;
    public Action? onDeactivateCallback;
    /// <summary>Plays "Full" (the jar's shine); the popover's own animator keeps Show and Hide.</summary>
    public Animator? fullAnimator;

    public static PiggybankPopover? Instance { get; private set; }
    public bool PlayedFull { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    static PiggyBank? Bank => PiggyBank.Instance;
    static EnginePrefs Prefs => World.Current.Storage.Prefs;

    public void ShowWithScheduledAction(Action callback)
    {
        onDeactivateCallback = callback;
        Show();
    }

    public override void Show()
    {
        var bank = Bank;
        if (bank is null) return;
        switch (bank.PopupOpenReason)
        {
            case PiggyBank.PiggybankPopupOpenReason.MaxReach:
                Log.Info("PiggyBank auto open because Maximum Reached");
                Prefs.SetInt(PiggyBank.PIGGY_MAX_REACH, 1);
                break;
            case PiggyBank.PiggybankPopupOpenReason.MinExceed:
                Log.Info("PiggyBank auto open because Minimum Exceeded");
                Prefs.SetInt(PiggyBank.PIGGY_MIN_EXCEED, 1);
                break;
            case PiggyBank.PiggybankPopupOpenReason.Explain:
                Log.Info("PiggyBank auto open for Explanation");
                Prefs.SetInt(PiggyBank.PIGGY_EXPLAIN, 1);
                break;
        }
        int current = bank.currentGold, min = bank.minGold, max = bank.maxGold;
        buyBtnActive?.SetActive(current >= min);
        buyBtnInactive?.SetActive(current < min);
        string head, body;
        // Full is tested first, then too little. With min 100 and max 300, 300 gives PIG_HEAD_MAX,
        // 40 gives PIG_HEAD_EMPTY with {0} replaced by 100, and 150 gives PIG_HEAD_MIN.
        if (current >= max) { head = "PIG_HEAD_MAX"; body = Text("PIG_BODY_MAX"); }
        else if (current < min) { head = "PIG_HEAD_EMPTY"; body = Text("PIG_BODY_EMPTY").Replace("{0}", min.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal); }
        else { head = "PIG_HEAD_MIN"; body = Text("PIG_BODY_MIN"); }
        HeaderKey = head;
        if (explainHeader is not null) explainHeader.text = Text(head);
        if (explainBody is not null) explainBody.text = body;
        if (price is not null) price.text = InAppsManager.Instance?.GetLocalizedPrice(bank.inapp) ?? "";
        if (currentAmount is not null) currentAmount.text = "0";
        if (minAmount is not null) minAmount.text = min.ToString(CultureInfo.InvariantCulture);
        if (maxAmount is not null) maxAmount.text = max.ToString(CultureInfo.InvariantCulture);
        if (barFront is not null)
        {
            SetBar(MIN_BAR_SIZE);
            // Without this an empty jar would still show 0.48 of bar; OnShowAnimFinish skips Fill
            // in the same case, so the amount stays at "0".
            barFront.gameObject.SetActive(Math.Min(current, max) > 0);
        }
        // The marker stands at min's share of the way between its two ends: 200 of 800 between -2
        // and 2 lands at -1. The test on max avoids dividing by zero.
        if (minGold is not null && max > 0)
            minGold.localPosition = minGold.localPosition with { X = minGoldLeftX + (minGoldRightX - minGoldLeftX) * min / (float)max };
        PlayedFull = false;
        ShowBase();
    }

    /// <summary>The header's key as last shown.</summary>
    public string HeaderKey { get; private set; } = "";

    static string Text(string key) => LocalizationManager.TextOr(key, key);

    /// <summary>
    /// Width and position change together because the sprite is placed by its centre: with BarLeft
    /// at -2.5, a width of 1 centres at -2 and a width of 5 at 0.
    /// </summary>
    void SetBar(float width)
    {
        if (barFront is null) return;
        barFront.size = new Vector2(width, barFilled.Y);
        // The bar grows from its left end.
        barFront.transform.localPosition = barFront.transform.localPosition with { X = BarLeft + width / 2 };
    }

    /// <summary>The bar's left end in the popover's space.</summary>
    public float BarLeft;

    public void OnShowAnimFinish()
    {
        var bank = Bank;
        if (bank is null || Math.Min(bank.currentGold, bank.maxGold) <= 0) return;
        StartCoroutine(Fill(bank));
    }

    IEnumerator Fill(PiggyBank bank)
    {
        int shown = Math.Min(bank.currentGold, bank.maxGold);
        // 300 of 600 with a full width of 5 gives 2.5; 900 of 600 was capped above and gives 5.
        // The float cast prevents whole-number division.
        float target = bank.maxGold > 0 ? shown / (float)bank.maxGold * barFilled.X : 0;
        float t = 0;
        while (t <= animLength)
        {
            float v = animCurve.Evaluate(Math.Clamp(t / animLength, 0, 1));
            if (currentAmount is not null) currentAmount.text = ((int)Math.Floor(v * shown)).ToString(CultureInfo.InvariantCulture);
            SetBar(Math.Clamp(v * target, MIN_BAR_SIZE, barFilled.X));
            t += animStep;
            yield return new WaitForSeconds(animStep);
        }
        // Steps added in floating point need not land on animLength, so the exact final values are
        // written after the loop.
        if (currentAmount is not null) currentAmount.text = shown.ToString(CultureInfo.InvariantCulture);
        SetBar(Math.Clamp(target, MIN_BAR_SIZE, barFilled.X));
        if (bank.currentGold >= bank.maxGold)
        {
            PlayedFull = true;
            if (fullAnimator is not null && fullAnimator.HasState(FullState)) fullAnimator.Play(FullState);
        }
    }

    public override void Hide()
    {
        HideBase();
        // Ends a running Fill, so a popover closed midway does not go on to play Full.
        StopAllCoroutines();
    }

    public override void Deactivate()
    {
        // Taken out and cleared before the call, so it runs once and a new callback stored from
        // inside it is kept.
        var callback = onDeactivateCallback;
        onDeactivateCallback = null;
        callback?.Invoke();
        base.Deactivate();
    }

    public void OnClickBuy()
    {
        var bank = Bank;
        if (bank is null || purchasing || bank.currentGold < bank.minGold) return;
        purchasing = true;
        if (InAppsManager.fakePurchasesEnabled)
        {
            GoldManager.Instance?.Add(Math.Min(bank.currentGold, bank.maxGold));
            Hide();
            purchasing = false;
            return;
        }
        storeLoading?.Show();
        Invoke(nameof(PurchaseNow), 0.5f);
    }

    public void PurchaseNow()
    {
        var bank = Bank;
        // A false from Purchase is taken to mean that no result will follow, so the loading
        // popover and the flag are reset here; otherwise OnPurchaseResult does it.
        if (bank is null || InAppsManager.Instance is not { } m || !m.Purchase(bank.inapp ?? "", CartType, OnPurchaseResult))
        {
            storeLoading?.Hide();
            purchasing = false;
        }
    }

    void OnPurchaseResult(InAppPurchaseResult result, string message)
    {
        if (storeLoading is not null) storeLoading.Invoke(nameof(Popover.Hide), 1f);
        var bank = Bank;
        if (result == InAppPurchaseResult.ERROR || bank is null)
            errorPopover?.Show(Text(InAppsManager.PurchaseErrorKey));
        else
        {
            // Read before CurrentGold is zeroed below, and capped as the bar shows it: 1200 in a
            // jar of 1000 pays 1000.
            int gold = Math.Min(bank.currentGold, bank.maxGold);
            Messenger.Broadcast<int, string, string?>(GoldManager.GoldEarned, gold, "purchase", "Piggy");
            GoldManager.Instance?.Add(gold);
            errorPopover?.Show(Text(InAppsManager.PurchaseCompletedKey));
            Hide();
            bank.CurrentGold = 0;
        }
        purchasing = false;
    }
}

/// <summary>The map's piggy button: hidden while the bank is off; shows the gold just put in, for a while.</summary>
public sealed class PiggybankButton : Component
{
    public const float WAIT_FOR_APPEAR = 3f;
    public const float WAIT_FOR_DISAPPEAR = 4f;

    public GameObject? incomingGold;
    public TextRenderer? incomingTx;
    public float animLength = 0.8f;
    /// <summary>
    /// Keys are in seconds, since Notice passes t unscaled; the last one matches animLength, so a
    /// change of length needs the keys moved too.
    /// </summary>
    public AnimationCurve showCurve = AnimationCurve.FromPoints((0, 0), (0.6f, 1.15f), (0.8f, 1));
    public AnimationCurve hideCurve = AnimationCurve.FromPoints((0, 1), (0.2f, 1.1f), (0.8f, 0));

    protected override void Start()
    {
        var bank = PiggyBank.Instance;
        if (bank is null || !bank.IsActive())
        {
            gameObject.SetActive(false);
            return;
        }
        incomingGold?.SetActive(false);
        if (incomingTx is not null) incomingTx.text = "+" + bank.IncomingGold.ToString(CultureInfo.InvariantCulture);
        if (bank.IncomingGold > 0)
        {
            StartCoroutine(Notice(show: true));
            bank.IncomingGold = 0;
        }
    }

    /// <summary>
    /// Runs once to show, then starts itself once to hide. Both runs begin with the 3 s wait, so
    /// the notice grows from 3 to 3.8 s, stays for 4 s and another 3 s, and shrinks from about 10.8
    /// s.
    /// </summary>
    IEnumerator Notice(bool show)
    {
        yield return new WaitForSeconds(WAIT_FOR_APPEAR);
        if (incomingGold is null) yield break;
        incomingGold.SetActive(true);
        // Out of the button while it grows or shrinks, so the button's own bounce does not
        // scale it twice; it keeps its place on screen and goes back once the animation ends.
        var notice = incomingGold.transform;
        var home = notice.parent;
        notice.SetParent(transform.parent, worldPositionStays: true);
        // Read after SetParent, which may rewrite the local scale to keep the size on screen.
        var start = notice.localScale;
        var curve = show ? showCurve : hideCurve;
        for (float t = 0; t < animLength; t += Time.deltaTime)
        {
            notice.localScale = start * curve.Evaluate(t);
            yield return null;
        }
        // The shrink ends near scale 0, so full scale is put back for the next showing; no yield
        // comes before SetActive(false), so that size is not seen.
        notice.localScale = start;
        notice.SetParent(home, worldPositionStays: true);
        if (!show) { incomingGold.SetActive(false); yield break; }
        yield return new WaitForSeconds(WAIT_FOR_DISAPPEAR);
        StartCoroutine(Notice(show: false));
    }
}
