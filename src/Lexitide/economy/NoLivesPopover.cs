using System.Globalization;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Economy;

/// <summary>
/// The popover shown when a level cannot start for want of a life: a refill for gold, one more
/// maximum life for gold, a life for a video (capped per day) and asking friends. A gold purchase
/// that lacked gold is repeated after the gold store's success, then the opener's action runs.
/// </summary>
public class NoLivesPopover : Popover
{
    public const int RefillPrice = 3;
    public const int MoreLivesPrice = 24;
    public const string LivesBought = "LivesBought";
    public const string LastVideoWatchedDay = "LastVideoWatchedDay";
    public const string LivesWithVideosToday = "LivesWithVideosToday";
    public const string VideoOrigin = "oneLive";
    public const string StoreCartType = "Lives";
    public const float FadedAlpha = 0.6f;

    public static NoLivesPopover? Instance { get; private set; }

    public GoldStorePopover? goldStore;
    public Popover? loading;
    public ErrorPopover? errorPopover;
    public GameObject? videoAdsButton;
    public string origin = "";
    Action? _opener;
    Action? _callback;
    public int _goldSpent;
    public bool _waitingForVideoRequest;
    bool _listening;

    /// <summary>Whether the player is logged in to the social network, and the login itself; the social screens fill them.</summary>
    public static Func<bool> IsLoggedIn { get; set; } = () => false;
    public static Action? Login { get; set; }
    /// <summary>Opens the friend picker for asking lives; empty while there is none.</summary>
    public static Action? AskFriendsForLives { get; set; }

    public string _origin => origin;
    public Action? RetryAction => _callback;

    protected override void Awake()
    {
        Instance = this;
        Lives.ShowNoLivesPopover = o => Show(o, null);
    }

    protected override void SetUp()
    {
        base.SetUp();
        if (_listening) return;
        _listening = true;
        Messenger.AddListener(GoldManager.InsufficientFunds, OnInsufficientFunds);
        Messenger.AddListener(AdsManager.RewardedVideoAvailable, OnRewardedVideoAvailable);
        Messenger.AddListener(AdsManager.RewardedVideoNotAvailable, OnRewardedVideoNotAvailable);
        Messenger.AddListener(AdsManager.RewardedVideoWatched, OnRewardedVideoWatched);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (_listening)
        {
            Messenger.RemoveListener(GoldManager.InsufficientFunds, OnInsufficientFunds);
            Messenger.RemoveListener(AdsManager.RewardedVideoAvailable, OnRewardedVideoAvailable);
            Messenger.RemoveListener(AdsManager.RewardedVideoNotAvailable, OnRewardedVideoNotAvailable);
            Messenger.RemoveListener(AdsManager.RewardedVideoWatched, OnRewardedVideoWatched);
        }
        base.OnDestroy();
    }

    public void Show(string origin) => Show(origin, null);

    public void Show(string origin, Action? callback)
    {
        _goldSpent = 0;
        this.origin = origin ?? "";
        _opener = callback;
        _callback = Retry;
        _waitingForVideoRequest = false;
        Show();
        CheckVideoCap();
    }

    /// <summary>The gold store runs it after a successful purchase: the gold purchase that lacked gold, then the opener's action.</summary>
    void Retry()
    {
        if (_goldSpent == RefillPrice) BuyRefill(retried: true);
        else if (_goldSpent == MoreLivesPrice) BuyMoreLives(retried: true);
        var opener = _opener;
        _opener = null;
        opener?.Invoke();
    }

    public void OnClickBuyRefill() => BuyRefill(retried: false);
    public void OnClickBuyMoreLives() => BuyMoreLives(retried: false);

    void BuyRefill(bool retried) => BuyLives(RefillPrice, "refill", () => LivesManager.Instance?.Refill(), retried);
    void BuyMoreLives(bool retried) => BuyLives(MoreLivesPrice, "more_lives", () => LivesManager.Instance?.MoreLives(), retried);

    void BuyLives(int price, string kind, Action grant, bool retried)
    {
        if (GoldManager.Instance is not { } wallet) return;
        // A refused spend has already said "InsufficientFunds", which opened the gold store.
        if (!retried) _goldSpent = price;
        if (!wallet.Spend(price)) return;
        _goldSpent = 0;
        Messenger.Broadcast(LivesBought, origin);
        Messenger.Broadcast<int, string, string?>(GoldManager.GoldSpent, price, kind, origin);
        grant();
        Hide();
        if (!retried) _callback?.Invoke();
    }

    /// <summary>The player got a life elsewhere (a refill, a video): close and let the caller go on.</summary>
    public void LifeObtained()
    {
        _goldSpent = 0;
        Hide();
        _callback?.Invoke();
    }

    void OnInsufficientFunds()
    {
        if (!IsShown()) return;
        var store = goldStore is not null && goldStore ? goldStore : GoldStorePopover.Instance;
        if (store is null) { Log.Warning("[NoLivesPopover] no gold store to open"); return; }
        store.Show(StoreCartType, _callback);
    }

    public static string Today()
    {
        var now = UnbiasedTime.Now();
        return now.DayOfYear.ToString(CultureInfo.InvariantCulture) + "_" + now.Year.ToString(CultureInfo.InvariantCulture);
    }

    public bool VideoEnabled { get; private set; } = true;

    public void CheckVideoCap()
    {
        if (videoAdsButton is null) return;
        var today = Today();
        if (!MultiUserPlayerPrefs.HasKey(LastVideoWatchedDay)) MultiUserPlayerPrefs.SetString(LastVideoWatchedDay, today, true);
        else if (MultiUserPlayerPrefs.GetString(LastVideoWatchedDay) != today)
        {
            MultiUserPlayerPrefs.SetString(LastVideoWatchedDay, today, true);
            MultiUserPlayerPrefs.SetInt(LivesWithVideosToday, 0, true);
        }
        int count = MultiUserPlayerPrefs.GetInt(LivesWithVideosToday, 0);
        VideoEnabled = count < GameConfigManager.MaxLivesWithVideosPerDay();
        float alpha = VideoEnabled ? 1f : FadedAlpha;
        foreach (var r in videoAdsButton.GetComponentsInChildren<SpriteRenderer>(true)) r.color = r.color.WithAlpha(alpha);
        foreach (var t in videoAdsButton.GetComponentsInChildren<TextRenderer>(true)) t.color = t.color.WithAlpha(alpha);
        foreach (var c in videoAdsButton.GetComponentsInChildren<Collider2D>(true)) c.enabled = VideoEnabled;
    }

    public void OnClickWatchVideo()
    {
        if (!VideoEnabled) return;
        _waitingForVideoRequest = true;
        AdsManager.Instance?.RequestVideo(VideoOrigin);
        loading?.Show();
    }

    // Only the video this popover asked for counts: a hint's or a continue's video gives no life here.
    bool OwnVideo => IsShown() && _videoAsked;
    bool _videoAsked;

    void OnRewardedVideoAvailable()
    {
        if (!IsShown() || !_waitingForVideoRequest) return;
        _waitingForVideoRequest = false;
        _videoAsked = true;
        AdsManager.Instance?.ShowVideo();
        if (loading is not null) loading.Invoke(nameof(Popover.Hide), 0.5f);
    }

    void OnRewardedVideoNotAvailable()
    {
        if (!IsShown() || !_waitingForVideoRequest) return;
        _waitingForVideoRequest = false;
        loading?.Hide();
        errorPopover?.Show(LocalizationManager.TextOr("VIDEO_NOT_AVAILABLE", "VIDEO_NOT_AVAILABLE"));
    }

    void OnRewardedVideoWatched()
    {
        if (!OwnVideo) return;
        _videoAsked = false;
        LivesManager.Instance?.AddLive();
        MultiUserPlayerPrefs.SetInt(LivesWithVideosToday, MultiUserPlayerPrefs.GetInt(LivesWithVideosToday, 0) + 1, true);
        Hide();
        _callback?.Invoke();
    }

    public void OnClickAskFriends()
    {
        if (IsLoggedIn())
        {
            if (AskFriendsForLives is { } ask) { ask(); Hide(); }
            else Log.Warning("[NoLivesPopover] no friend picker to ask for lives");
            return;
        }
        if (Login is { } login) login();
        else Log.Info("[NoLivesPopover] the social login is not in the game yet");
        AnalyticsManager.Instance?.ConnectWithFacebookPressed("AskFriends");
    }
}
