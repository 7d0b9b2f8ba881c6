/*
 * Runs the panel shown when a level is lost and turns the player's choice into messages or a call
 * to the game manager. Show picks the goal icon, fixes the continue price and decides on the video
 * button; the click handlers then act on that state. Message listeners live from SetUp to
 * OnDestroy, not just while the panel is visible, so the handlers check IsShown or the waiting
 * flag before acting. A granted continue closes through HideBase, whereas Hide also reports the
 * exit to the game manager.
 */
using System.Globalization;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Services;

namespace Lexitide.Level.End;

/// <summary>The goal icon of one level type and what a continue gives in it.</summary>
public sealed class LevelFailedPopoverGoalIndicator
{
    public GameObject? indicator;
    public GameObject? extraMoves;
    public LevelType type;
}

/// <summary>
/// Out of words or time: says what went wrong, shows the level's goal and what a continue
/// gives, and lets the player go on for gold or, once per level outside the event map, for a
/// video. Closing gives the level up.
/// </summary>
public class LevelFailedPopover : Popover
{
    public const int RegularPrice = 9;
    public const int OfferMaxGold = 7;
    public const int OfferFromLevel = 16;
    public const int OfferMinPrice = 3;
    public const string VideoPlacement = "ContinueWithVideo";

    public LevelFailedPopoverGoalIndicator[] indicators = Array.Empty<LevelFailedPopoverGoalIndicator>();
    public TextRenderer? goalText;
    public TextRenderer? titleText;
    public GoldStorePopover? goldStore;
    public GameManager? gameManager;
    public GameObject? videoButton;
    public Popover? loading;
    public ErrorPopover? errorPopover;
    public GameObject? offer;
    public TextRenderer? offerAmount;
    /// <summary>The price written on the continue button.</summary>
    public TextRenderer? priceText;
    public int regularPrice = RegularPrice;
    /// <summary>Lays the panel out for a shown or hidden video button.</summary>
    public Action<bool>? fitLayout;
    /// <summary>
    /// Set by Show and read by OnClickContinue, so the amount charged is the one last displayed.
    /// </summary>
    public int _continuePrice = RegularPrice;
    /// <summary>
    /// True from a tap on the video button until the request is answered; an available video is
    /// played only while this is set.
    /// </summary>
    public bool _waitingForVideoRequest;
    /// <summary>
    /// Set as soon as the button is offered, tapped or not, so a later Show on this instance leaves
    /// it hidden.
    /// </summary>
    public bool _continueWithVideoShown;

    /// <summary>The ad rule for a placement; the game configuration answers.</summary>
    public Func<string, bool> shouldShowAd = GameConfigManager.ShouldShowAd;
    public Func<AdsManager?> ads = () => AdsManager.Instance;
    public Func<GoldManager?> wallet = () => GoldManager.Instance;

    /// <summary>
    /// Keeps the exact name and delegate pairs that were registered, so OnDestroy can remove the
    /// same ones.
    /// </summary>
    readonly List<(string, Callback)> _listeners = new();

    public int continuePrice => _continuePrice;

    protected override void SetUp()
    {
        base.SetUp();
        Listen(GoldManager.InsufficientFunds, OnInsufficientFunds);
        Listen(AdsManager.RewardedVideoWatched, OnRewardedVideoWatched);
        Listen(AdsManager.RewardedVideoAvailable, OnRewardedVideoAvailable);
        Listen(AdsManager.RewardedVideoNotAvailable, OnRewardedVideoNotAvailable);
        Listen(AdsManager.RewardedVideoRequestFail, OnRewardedVideoRequestFail);
    }

    void Listen(string name, Callback c)
    {
        Messenger.AddListener(name, c);
        _listeners.Add((name, c));
    }

    protected override void OnDestroy()
    {
        foreach (var (name, c) in _listeners) Messenger.RemoveListener(name, c);
        _listeners.Clear();
        base.OnDestroy();
    }

    static LevelData? Selected => LevelsManager.Instance?.selectedLevel;

    public override void Show()
    {
        base.Show();
        var level = Selected ?? gameManager?.level ?? new LevelData();
        var t = level.type;
        foreach (var i in indicators)
        {
            i.indicator?.SetActive(i.type == t);
            i.extraMoves?.SetActive(false);
        }
        // Done after the loop has switched them all off, so an entry sharing this object cannot
        // turn it off again. If several entries match the type, only the last one's extra moves
        // show.
        indicators.LastOrDefault(i => i.type == t)?.extraMoves?.SetActive(true);
        if (goalText is not null) goalText.text = level.GetFailDescription();
        if (titleText is not null) titleText.text = EndTexts.Get(t == LevelType.Countdown ? "NO_MORE_TIME" : "NO_MORE_WORDS");

        // Each fail prices the continue afresh, so the button charges what it shows now.
        int gold = wallet()?.GoldAmount() ?? 0;
        if (OfferApplies(gold, level.number))
        {
            _continuePrice = OfferPrice(gold);
            if (offerAmount is not null) offerAmount.text = _continuePrice.ToString(CultureInfo.InvariantCulture);
            offer?.SetActive(true);
        }
        else
        {
            _continuePrice = regularPrice;
            offer?.SetActive(false);
        }
        if (priceText is not null) priceText.text = _continuePrice.ToString(CultureInfo.InvariantCulture);

        // The ad rule is asked last, so it is not consulted on event levels or once the button has
        // been offered.
        bool video = !_continueWithVideoShown && !level.isEvent && SafeShouldShowAd();
        videoButton?.SetActive(video);
        if (video) _continueWithVideoShown = true;
        fitLayout?.Invoke(video);
    }

    bool SafeShouldShowAd()
    {
        // A throwing ad rule only costs the video button; Show still goes on to lay out the panel.
        try { return shouldShowAd(VideoPlacement); }
        catch (Exception e)
        {
            BugReport.Send("[LevelFailedPopover] ad rule: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Both bounds are inclusive: 7 gold at level 16 qualifies, while 8 gold or level 15 does not.
    /// </summary>
    public static bool OfferApplies(int gold, int levelNumber) => gold <= OfferMaxGold && levelNumber >= OfferFromLevel;
    /// <summary>
    /// One more than the gold held, but at least 3: 0 gold gives 3, 5 gives 6, and 7 gives 8, still
    /// below the regular 9.
    /// </summary>
    public static int OfferPrice(int gold) => Math.Max(gold + 1, OfferMinPrice);

    public override void Hide()
    {
        HideBase();
        // The second test uses the object's own bool conversion, so a non-null reference can still
        // be turned down.
        if (gameManager is not null && gameManager) gameManager.OnContinueExit();
    }

    public void OnClickContinue()
    {
        // The local copy keeps the reported GoldSpent equal to the amount charged, even if a
        // listener shows the panel again and reprices it.
        int price = _continuePrice;
        if (wallet() is not { } w || !w.Spend(price)) return;
        // Calling Hide here would report an exit for a continue that was just paid for.
        HideBase();
        Messenger.Broadcast(LevelMessages.ExtraMoves);
        Messenger.Broadcast(LevelMessages.ContinueBought);
        Messenger.Broadcast<int, string, string?>(GoldManager.GoldSpent, price, "continue", null);
    }

    public void OnInsufficientFunds()
    {
        // The message can come from a purchase elsewhere, so it is ignored unless this panel is
        // up.
        if (!IsShown()) return;
        var store = goldStore is not null && goldStore ? goldStore : GoldStorePopover.Instance;
        if (store is null) { Log.Warning("[LevelFailedPopover] no gold store to open"); return; }
        // Passing OnClickContinue lets the store retry the same purchase at the unchanged
        // _continuePrice.
        store.Show("Continue", OnClickContinue);
    }

    public void OnClickVideoContinue()
    {
        // Raised before the request, because an answer arriving during that call would otherwise
        // be ignored.
        _waitingForVideoRequest = true;
        int n = Selected?.number ?? gameManager?.level.number ?? 0;
        // The number is padded to four digits, so level 7 asks for "continueLevel_0007".
        ads()?.RequestVideo("continueLevel_" + n.ToString("D4", CultureInfo.InvariantCulture));
        loading?.Show();
    }

    public void OnRewardedVideoAvailable()
    {
        if (!_waitingForVideoRequest) return;
        // Cleared before playing, so a repeated availability message does not start a second
        // video.
        _waitingForVideoRequest = false;
        ads()?.ShowVideo();
        if (loading is not null) loading.Invoke(nameof(Popover.Hide), 0.5f);
    }

    public void OnRewardedVideoWatched()
    {
        if (!IsShown()) return;
        HideBase();
        // The video reward uses ExtraMove, a separate message from the ExtraMoves sent for a gold
        // continue.
        Messenger.Broadcast(LevelMessages.ExtraMove);
    }

    public void OnRewardedVideoNotAvailable() => VideoFailed("VIDEO_NOT_AVAILABLE");
    public void OnRewardedVideoRequestFail() => VideoFailed("VIDEO_REQUEST_FAILED");

    void VideoFailed(string key)
    {
        if (!IsShown()) return;
        // Our request has had its answer: a video made ready later must not start from here.
        _waitingForVideoRequest = false;
        loading?.Hide();
        errorPopover?.Show(EndTexts.Get(key));
    }
}

/// <summary>A failed-level card a scene may show by playing its "Show" state.</summary>
public sealed class LevelFailedScreen : Component
{
    /// <summary>
    /// Does nothing when the object has no Animator.
    /// </summary>
    public void Show() => GetComponent<Animator>()?.Play("Show");
}
