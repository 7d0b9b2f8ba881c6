/*
 * Turns broadcast messages into saved facts about the player and into one outgoing event. Init
 * reaches the instance, Start subscribes the handlers, and OnDestroy takes every subscription
 * back. From there data runs along separate paths: a finished level raises the stored best level,
 * gold with the type "purchase" updates the total, tier and date, a login sets flags, and the
 * video results broadcast by AdsManager go through AdView to LogEvent. The static queries read the
 * same MultiUserPlayerPrefs keys the handlers write, so both sides must agree on key names and
 * stored texts.
 */
using System.Globalization;
using Lexitide.Boosters;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Services;

namespace Lexitide.Services;

/// <summary>
/// Analytics bookkeeping: whether and how much the player has paid, the highest level reached,
/// once-only login flags, and the one event sent, "ad_view". The answers the rules need come
/// straight from the save store, so they are right even before the manager has started.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string MaxUserLevelKey = "MaxUserLevel";
    public const string PayerTypeKey = "PayerType";
    public const string GoldPurchasedKey = "GoldPurchased";
    public const string DateLastPurchaseKey = "DateLastPurchase";
    /// <summary>
    /// Stored as a value and compared exactly by IsPayer; if the text changes, a save holding the
    /// old one counts as a payer until Start rewrites it.
    /// </summary>
    public const string NonPayer = "Non-Payer";
    public const string LevelFailedPrefix = "Analytics_LevelFailed_";
    public const string OncePrefix = "Analytics_";
    public const string AdViewEvent = "ad_view";

    /// <summary>
    /// Zero point of the stored purchase date; moving it would shift the meaning of the numbers
    /// already saved.
    /// </summary>
    static readonly DateTime Oct2019 = new(2019, 10, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whether the player's login is real; the social layer sets it.</summary>
    public static Func<bool> SocialLoggedIn { get; set; } = () => false;

    /// <summary>
    /// Each entry removes the same delegate that its On call added, which is how even lambdas can
    /// be unsubscribed.
    /// </summary>
    readonly List<Action> _unsubscribe = new();

    /// <summary>Reaching it at start-up is what makes the manager.</summary>
    public static void Init() => _ = Instance;

    public static int MaxUserLevel() => MultiUserPlayerPrefs.GetInt(MaxUserLevelKey, 0);

    /// <summary>
    /// A missing key and the stored "Non-Payer" both mean no; any other text, such as "Minnow",
    /// means yes.
    /// </summary>
    public static bool IsPayer() =>
        MultiUserPlayerPrefs.HasKey(PayerTypeKey) && MultiUserPlayerPrefs.GetString(PayerTypeKey) != NonPayer;

    /// <summary>
    /// The level is padded to four digits, so level 7 reads "Analytics_LevelFailed_0007"; a level
    /// without an entry gives 0.
    /// </summary>
    public static int TimesFailedLevel(int level) =>
        MultiUserPlayerPrefs.GetInt(LevelFailedPrefix + level.ToString("0000", CultureInfo.InvariantCulture), 0);

    /// <summary>"Minnow" up to 50 gold bought, "Dolphin" to 100, "Whale" to 500, "Killer Whale" above.</summary>
    public static string PayerTier(int totalGold) =>
        totalGold <= 50 ? "Minnow" : totalGold <= 100 ? "Dolphin" : totalGold <= 500 ? "Whale" : "Killer Whale";

    /// <summary>
    /// Whole seconds from 1 October 2019, 00:00 UTC: the following midnight gives 86400, and
    /// earlier dates come out negative.
    /// </summary>
    public static int ConvertDateToSecondsFromOct2019(DateTime date)
    {
        // Only a Local date is converted; an Unspecified one is taken as UTC already, because
        // ToUniversalTime would treat it as local and shift it.
        var utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : DateTime.SpecifyKind(date, DateTimeKind.Utc);
        // Floor rounds towards the past, so half a second before the zero point gives -1; clamping
        // before the cast pins far dates to the int limits.
        return (int)Math.Clamp(Math.Floor((utc - Oct2019).TotalSeconds), int.MinValue, int.MaxValue);
    }

    // ---- listening ----

    void On(string name, Callback a) { Messenger.AddListener(name, a); _unsubscribe.Add(() => Messenger.RemoveListener(name, a)); }
    void On<T>(string name, Callback<T> a) { Messenger.AddListener(name, a); _unsubscribe.Add(() => Messenger.RemoveListener(name, a)); }
    void On<T1, T2>(string name, Callback<T1, T2> a) { Messenger.AddListener(name, a); _unsubscribe.Add(() => Messenger.RemoveListener(name, a)); }
    void On<T1, T2, T3>(string name, Callback<T1, T2, T3> a) { Messenger.AddListener(name, a); _unsubscribe.Add(() => Messenger.RemoveListener(name, a)); }

    /// <summary>
    /// Empty handlers, one for each payload size; the type arguments given to On pick the overload.
    /// </summary>
    static void Ignore() { }
    static void Ignore<T>(T _) { }
    static void Ignore<T1, T2>(T1 a, T2 b) { }
    static void Ignore<T1, T2, T3>(T1 a, T2 b, T3 c) { }

    protected override void Start()
    {
        // The statistics are not used: the number comes from the level selected when the message
        // arrives, and with none selected nothing is recorded.
        On<GameStatistics>("LevelFinished", _ => { if (LevelsManager.Instance?.selectedLevel is { } level) LevelWon(level.number); });
        On("LevelLoaded", Ignore);
        On<float>("ContinueGame", Ignore);
        On<GameStatistics>("AllLivesSpent", Ignore);
        On<PowerUpType, int, string>(PowerUpsManager.PowerUpsAdded, Ignore);
        On<string>("TutorialEvent", Ignore);
        On<PowerUpType, int>("PowerUpBought", Ignore);
        On<string>("LivesBought", Ignore);
        On("ContinueBought", Ignore);
        On<float>("TutorialDuration", Ignore);
        On("UserLoggedOnFacebook", OnUserLoggedOnFacebook);
        On("UserLoggedOutFacebook", Ignore);
        On<int, string>("SocialLivesAdded", Ignore);
        On<int>("LivesAdded", Ignore);
        On<GameStatistics>("PlayerExitGame", Ignore);
        On<int, string, string?>("GoldSpent", Ignore);
        On<int, string, string?>("GoldEarned", OnGoldEarned);
        On("UserProfileOpened", Ignore);
        On("HintsOpened", Ignore);
        // AdsManager sends the ad type and the origin of the request; the state added here is "1"
        // for watched, "0" for failed and "-1" for skipped.
        On<string, string>(AdsManager.VideoWatched, (t, n) => AdView(t, n, "1"));
        On<string, string>(AdsManager.VideoFailed, (t, n) => AdView(t, n, "0"));
        On<string, string>(AdsManager.VideoSkipped, (t, n) => AdView(t, n, "-1"));
        On("EventShown", Ignore);
        On("EventOpened", Ignore);
        On<LevelData>("EventCheckpoint", Ignore);
        On<LevelData>("EventLoseCheckpoint", Ignore);
        On<string>("BugDetected", Ignore);
        On("LoadingHidden", Ignore);
        On<string>("ScreenChange", Ignore);
        On<string>("WordSuggested", Ignore);
        On<string>("SocialAction", Ignore);
        On<int>("FTUEStep", Ignore);

        // The test is on the gold total, not on the payer type, so a tier saved with an earlier
        // purchase survives a restart.
        if (!MultiUserPlayerPrefs.HasKey(GoldPurchasedKey)) MultiUserPlayerPrefs.SetString(PayerTypeKey, NonPayer, true);
    }

    protected override void OnDestroy()
    {
        // Without this the messenger would keep calling handlers of a destroyed manager.
        foreach (var off in _unsubscribe) off();
        _unsubscribe.Clear();
        base.OnDestroy();
    }

    /// <summary>A won level of the main map: the highest level reached moves up, never down.</summary>
    public static void LevelWon(int levelNumber)
    {
        // Winning level 12 with a best of 40 writes 40 again.
        int best = Math.Max(MaxUserLevel(), levelNumber);
        MultiUserPlayerPrefs.SetInt(MaxUserLevelKey, best, true);
    }

    void OnUserLoggedOnFacebook()
    {
        // The default answer is false, so no login flag is set until SocialLoggedIn has been
        // replaced.
        if (!SocialLoggedIn()) return;
        LogOnce("Social:LogIn");
        LogOnce("Social:LogIn:UserStatus:LivesAvailable");
    }

    void OnGoldEarned(int amount, string itemType, string? id)
    {
        // Gold earned in other ways must not count towards the payer tier.
        if (itemType != "purchase") return;
        // The tier follows the running total, not the single purchase: 80 stored plus 30 bought
        // makes 110, which moves "Dolphin" to "Whale".
        int total = amount + MultiUserPlayerPrefs.GetInt(GoldPurchasedKey, 0);
        MultiUserPlayerPrefs.SetInt(GoldPurchasedKey, total, false);
        MultiUserPlayerPrefs.SetString(PayerTypeKey, PayerTier(total), false);
        MultiUserPlayerPrefs.SetInt(DateLastPurchaseKey, ConvertDateToSecondsFromOct2019(UnbiasedTime.Now()), true);
    }

    public void ConnectWithFacebookPressed(string origin) => LogOnce("Social:LogIn:Origin:" + origin);

    /// <summary>
    /// Only sets a flag in the save and sends nothing; the origin "Map" ends up as
    /// "Analytics_Social:LogIn:Origin:Map" = 1.
    /// </summary>
    public void LogOnce(string eventName)
    {
        var key = OncePrefix + eventName;
        if (!MultiUserPlayerPrefs.HasKey(key)) MultiUserPlayerPrefs.SetInt(key, 1, true);
    }

    /// <summary>
    /// The value is dropped, so calls with the same name and different values share one flag.
    /// </summary>
    public void LogOnce(string eventName, float value) => LogOnce(eventName);
    public void LogOnce(string eventName, string value) => LogOnce(eventName);

    void AdView(string adType, string adName, string state)
    {
        var map = new List<KeyValuePair<string, string>> { new("ad_type", adType), new("ad_name", adName), new("ad_state", state) };
        LogEvent(AdViewEvent, map);
    }

    /// <summary>Sends an event while the services are up; before that it is dropped, not queued.</summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        // The second test is the object's own truth check, since a reference can be non-null and
        // still test false.
        if (FirebaseManager.Instance is not { } f || !f || !f.DependenciesOK) return;
        // An exception from the analytics backend is reported and stops here, so it does not reach
        // the broadcast that led to the event.
        try { PlatformServices.Analytics.LogEvent(name, parameters); }
        catch (Exception e) { BugReport.Send($"[AnalyticsManager] LogEvent: {name}, Stacktrace: {e}"); }
    }
}
