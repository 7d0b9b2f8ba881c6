/*
 * Connects the game to the analytics, remote-configuration and push services and supplies the
 * configuration texts that other code reads. Awake starts a dependency check and a coroutine that
 * polls for its answer; success leads to the user id, the registered defaults, a first fetch and
 * the push subscriptions, while failure ends the path there. The defaultsSet flag joins both
 * halves: it moves the getters from the built-in constants to the service and lets a return from
 * the background fetch again. Push data takes a separate route, through a stored preference that
 * the gift popover reads later.
 */
using System.Collections;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;

namespace Lexitide.Services;

/// <summary>
/// The analytics, remote-configuration and push client. When it wakes it has the services check
/// their dependencies; once they are there it gives analytics a user id, registers the built-in
/// defaults of the five remote keys, fetches and activates the remote values and listens to push
/// messages. Until the defaults are registered every getter answers its built-in default, so
/// readers can ask from the first frame. The start scene's object publishes itself as
/// <see cref="Instance"/>; a second one removes itself.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string FIREBASE_ANALYTICS_USERID = "FIREBASE_ANALYTICS_USERID";
    /// <summary>
    /// PushRewardPopover declares the same text as its own PushRewardKey and reads the gift under
    /// it, so the two constants must stay equal or a stored gift is never found.
    /// </summary>
    public const string PushRewardPref = "PushReward";

    /// <summary>
    /// Each key is used twice, to register its default and to look its value up, so both sides must
    /// go through these constants.
    /// </summary>
    public const string STORE_KEY = "store";
    public const string PIGGY_KEY = "piggy";
    public const string LIVES_KEY = "lives";
    public const string BALANCE_KEY = "balance";
    public const string TOURNAMENT_KEY = "tournament";

    /// <summary>The gold packs, bundles and special offers the game ships with.</summary>
    public const string STORE_DEFAULT_VALUE = """
{"storeitems":[{"id":"10xgold","inapp":"com.quillmoorapps.letters.10xgold","gold":10},{"id":"50xgold","inapp":"com.quillmoorapps.letters.50xgold","gold":50},{"id":"100xgold","inapp":"com.quillmoorapps.letters.100xgold","gold":100},{"id":"500xgold","inapp":"com.quillmoorapps.letters.500xgold","gold":500},{"id":"1000xgold","inapp":"com.quillmoorapps.letters.1000xgold","gold":1000},{"id":"bundle.50xgold","inapp":"com.quillmoorapps.letters.bundle.50xgold","gold":50,"pincers":2,"extraLetters":2,"shuffles":2,"show":true},{"id":"bundle.100xgold","inapp":"com.quillmoorapps.letters.bundle.100xgold","gold":100,"pincers":4,"extraLetters":4,"shuffles":4,"show":true},{"id":"bundle.50xgold.tier2","inapp":"com.quillmoorapps.letters.bundle.50xgold","gold":60,"pincers":3,"extraLetters":3,"shuffles":3},{"id":"bundle.100xgold.tier2","inapp":"com.quillmoorapps.letters.bundle.100xgold","gold":110,"pincers":5,"extraLetters":5,"shuffles":5},{"id":"bundle.50xgold.tier3","inapp":"com.quillmoorapps.letters.bundle.50xgold","gold":70,"pincers":6,"extraLetters":6,"shuffles":6},{"id":"bundle.100xgold.tier3","inapp":"com.quillmoorapps.letters.bundle.100xgold","gold":120,"pincers":7,"extraLetters":7,"shuffles":7}],"SpecialOffers":[{"Condition":"(!{payer} && {currentLevel > 28} && {tier == 1})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"4,4,4","GoldAmount":"100","NonOfferBundleID":"com.quillmoorapps.letters.100xgold","OfferBundleID":"com.quillmoorapps.letters.conversionoffer"},{"Condition":"(!{payer} && {currentLevel > 28} && {tier == 2})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"5,5,5","GoldAmount":"110","NonOfferBundleID":"com.quillmoorapps.letters.100xgold","OfferBundleID":"com.quillmoorapps.letters.conversionoffer"},{"Condition":"(!{payer} && {currentLevel > 28} && {tier == 3})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"6,6,6","GoldAmount":"120","NonOfferBundleID":"com.quillmoorapps.letters.100xgold","OfferBundleID":"com.quillmoorapps.letters.conversionoffer"},{"Condition":"(!{payer} && {currentLevel > 15} && {tier == 1})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"2,2,2","GoldAmount":"50","NonOfferBundleID":"com.quillmoorapps.letters.bundle.50xgold","OfferBundleID":"com.quillmoorapps.letters.limitedtimeoffer"},{"Condition":"(!{payer} && {currentLevel > 15} && {tier == 2})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"3,3,3","GoldAmount":"60","NonOfferBundleID":"com.quillmoorapps.letters.bundle.50xgold","OfferBundleID":"com.quillmoorapps.letters.limitedtimeoffer"},{"Condition":"(!{payer} && {currentLevel > 15} && {tier == 3})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"4,4,4","GoldAmount":"70","NonOfferBundleID":"com.quillmoorapps.letters.bundle.50xgold","OfferBundleID":"com.quillmoorapps.letters.limitedtimeoffer"}]}
""";

    /// <summary>
    /// A raw literal without interpolation: the quotes and the braces of {currentLevel &gt; 9} are
    /// part of the text. This class only passes the JSON on and does not parse it.
    /// </summary>
    public const string PIGGY_DEFAULT_VALUE = """{"condition":"{currentLevel > 9}","starMultiplier":1,"starsToGoldIncrement":1,"minGold":30,"maxGold":60,"inapp":"com.quillmoorapps.letters.piggy.bank"}""";

    public const string LIVES_DEFAULT_VALUE = """{"maxLives":3}""";

    public const string BALANCE_DEFAULT_VALUE = """{"wordLengthForDouble":4}""";

    /// <summary>Starts with false: with the built-in values no league ever runs.</summary>
    public const string TOURNAMENT_DEFAULT_VALUE = """{"condition":"(false && {currentLevel > 15})","startDate":1575594000,"durationHours":71,"coolDownHours":97,"prizes":"20-0-0-0,10-0-0-0,5-0-0-0,2-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0","usersNumber":25,"winPoints":300,"increment":50,"stopIncrementHours":6}""";

    public static FirebaseManager? Instance { get; private set; }

    /// <summary>Kept once the dependency check succeeds; nothing else reads it.</summary>
    public object? app;
    /// <summary>
    /// Tells "no answer yet" from "answered": while it is false the coroutine keeps waiting, and
    /// dependenciesOK has a meaning only once it is true.
    /// </summary>
    bool dependenciesChecked;
    bool dependenciesOK;
    /// <summary>
    /// Set after the service has the defaults. Value and OnApplicationPause both take it as leave
    /// to use the remote configuration.
    /// </summary>
    bool defaultsSet;
    /// <summary>
    /// One wait object shared by all polls, created in Awake before the coroutine that yields it
    /// starts.
    /// </summary>
    WaitForSeconds? wait;
    Action<FetchTaskOutcome>? _fetchDone;
    // Values handed over directly (tools and tests), ahead of the service's.
    readonly Dictionary<string, string> _handedOver = new(StringComparer.Ordinal);

    /// <summary>
    /// False while the check is still running as well as after it failed.
    /// </summary>
    public bool DependenciesOK => dependenciesOK;
    public bool DefaultsSet => defaultsSet;

    /// <summary>The client, made on its own object kept across scenes when the start scene has none.</summary>
    public static FirebaseManager Ensure()
    {
        // An Instance that is set but tests false as a component counts as absent, and a new
        // object is made.
        if (Instance is { } live && live) return live;
        var go = new GameObject("FirebaseManager");
        return go.AddComponent<FirebaseManager>();
    }

    protected override void Awake()
    {
        // A second component leaves before it publishes itself or starts a check, so the first
        // keeps its state and the start-up steps run once. Only the component is destroyed, not
        // the object that carries it.
        if (Instance is { } other && other && !ReferenceEquals(other, this))
        {
            GameObject.Destroy(this);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        wait = new WaitForSeconds(0.1f);
        CheckDependencies();
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also passes here; the comparison keeps it from clearing the live
        // client's reference.
        if (ReferenceEquals(Instance, this)) Instance = null;
        // The push service outlives this component, so its handlers must come off or it would go
        // on calling a destroyed client. A client whose dependency check failed never subscribed
        // and has nothing to remove.
        if (_subscribed)
        {
            var push = PlatformServices.Push;
            push.TokenReceived -= OnTokenReceived;
            push.MessageReceived -= OnMessageReceived;
        }
    }

    void CheckDependencies()
    {
        // The coroutine only polls a flag, so it works whether the check answers at once or much
        // later.
        StartCoroutine(WaitForDependenciesCheck());
        PlatformServices.Dependencies.CheckAndFixDependencies(status =>
        {
            // Zero is the one status taken as success; any other is logged and leaves
            // dependenciesOK false.
            if (status == 0)
            {
                app = PlatformServices.Dependencies;
                dependenciesOK = true;
            }
            else Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
            // Must come after dependenciesOK is set: the coroutine reads the result as soon as
            // this turns true, and would take a good check for a failed one if the order were
            // reversed.
            dependenciesChecked = true;
        });
    }

    IEnumerator WaitForDependenciesCheck()
    {
        while (!dependenciesChecked) yield return wait;
        // Without the services nothing below runs: defaultsSet stays false, so the getters keep to
        // the constants and no fetch is made on resume.
        if (!dependenciesOK) yield break;
        var prefs = World.Current.Storage.Prefs;
        var id = prefs.GetString(FIREBASE_ANALYTICS_USERID, "");
        // The first successful run makes a random id and stores it; later runs find it and report
        // the same user to analytics.
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString();
            prefs.SetString(FIREBASE_ANALYTICS_USERID, id);
        }
        PlatformServices.Analytics.SetUserId(id);
        SetRemoteConfigDefaulParamValues();
        InitializeCloudMessaging();
    }

    void SetRemoteConfigDefaulParamValues()
    {
        // Needs an entry for each key that Value is asked for. Once defaultsSet is true, Value
        // asks the service by key alone and no longer uses the default its caller passes.
        var defaults = new Dictionary<string, string>
        {
            [STORE_KEY] = STORE_DEFAULT_VALUE,
            [PIGGY_KEY] = PIGGY_DEFAULT_VALUE,
            [LIVES_KEY] = LIVES_DEFAULT_VALUE,
            [BALANCE_KEY] = BALANCE_DEFAULT_VALUE,
            [TOURNAMENT_KEY] = TOURNAMENT_DEFAULT_VALUE,
        };
        PlatformServices.RemoteConfig.SetDefaults(defaults);
        // Comes after SetDefaults, so no reader is sent to the service before it can answer with
        // at least a default, and before the fetch, whose result the readers should see.
        defaultsSet = true;
        FetchDataAsync();
    }

    /// <summary>Development runs always ask the server; others accept values up to 12 hours old.</summary>
    public static TimeSpan CacheExpiry => Application.isDevelopment ? TimeSpan.Zero : TimeSpan.FromHours(12);

    void FetchDataAsync()
    {
        // The delegate is made on the first fetch and reused by those that follow each resume.
        _fetchDone ??= FetchComplete;
        PlatformServices.RemoteConfig.Fetch(CacheExpiry, _fetchDone);
    }

    void FetchComplete(FetchTaskOutcome outcome)
    {
        // This switch only logs how the task ended. Whether values are activated depends on the
        // fetch status read below.
        switch (outcome)
        {
            case FetchTaskOutcome.Canceled: Log.Warning("Fetch canceled."); break;
            case FetchTaskOutcome.Faulted: Log.Error("Fetch encountered an error."); break;
            default: Log.Info("<color=green>Fetch completed successfully!</color>"); break;
        }
        var rc = PlatformServices.RemoteConfig;
        var info = rc.Info;
        switch (info.Status)
        {
            case LastFetchStatus.Success:
                // Fetched values take effect for GetString only once activated. The other statuses
                // skip this, so the getters go on with what was active before, or the registered
                // defaults.
                rc.Activate();
                Log.Info(string.Format("Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
            case LastFetchStatus.Failure:
                // Throttling is a warning because it ends by itself at the time given. A failure
                // for a reason other than these two leaves no line in the log.
                if (info.FailureReason == FetchFailureReason.Throttled) Log.Warning("Fetch throttled until " + info.ThrottledEndTime);
                else if (info.FailureReason == FetchFailureReason.Error) Log.Error("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        // Runs on the way back to the foreground. Before the defaults are set the services may not
        // be ready, and the start-up path makes the first fetch itself. CacheExpiry limits the
        // traffic: outside development, a resume three hours after a good fetch can be met from
        // the cache.
        if (!paused && defaultsSet) FetchDataAsync();
    }

    /// <summary>
    /// Turns true after both handlers are attached and tells OnDestroy that there is something to
    /// detach.
    /// </summary>
    bool _subscribed;

    void InitializeCloudMessaging()
    {
        var push = PlatformServices.Push;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        _subscribed = true;
    }

    void OnTokenReceived(string token) => Log.Info("Received Registration Token.");

    void OnMessageReceived(PushMessage message)
    {
        Log.Info("Received a new message.");
        if (message.Notification is { } n)
        {
            Log.Info("title: " + n.Title);
            Log.Info("body: " + n.Body);
            if (n.ChannelId is not null) Log.Info("android channel_id: " + n.ChannelId);
        }
        if (!string.IsNullOrEmpty(message.From)) Log.Info("from: " + message.From);
        if (message.Link is not null) Log.Info("link: " + message.Link);
        // A message without data can carry no gift, so only its notification part is logged.
        if (message.Data.Count == 0) return;
        Log.Info("data:");
        foreach (var (key, value) in message.Data)
        {
            Log.Info("  " + key + ": " + value);
            // The text is stored as it came; PushRewardPopover.Read takes it apart later.
            // "10,1,0,2" becomes 10 gold, 1 pincers, 0 extra letters and 2 shuffles. A newer
            // message replaces a gift still waiting under this key.
            if (key == "items") World.Current.Storage.Prefs.SetString(PushRewardPref, value);
        }
    }

    // ---- the values ----

    /// <summary>Hands values over directly, as if fetched and activated (tools and tests).</summary>
    public void ActivateRemoteValues(IReadOnlyDictionary<string, string> values)
    {
        // Merges into what was handed over before: a repeated key takes the new text, and keys
        // missing from this call keep theirs.
        foreach (var (key, value) in values) _handedOver[key] = value;
    }

    /// <summary>
    /// Looks in three places in order: handed-over values, then the service once its defaults are
    /// registered, then the caller's constant. A handed-over value therefore keeps hiding the
    /// service's, even after a later fetch.
    /// </summary>
    string Value(string key, string defaultValue)
    {
        if (_handedOver.TryGetValue(key, out var given)) return given;
        return defaultsSet ? PlatformServices.RemoteConfig.GetString(key) : defaultValue;
    }

    public string GetRemoteConfigStore() => Value(STORE_KEY, STORE_DEFAULT_VALUE);
    public string GetRemoteConfigPiggy() => Value(PIGGY_KEY, PIGGY_DEFAULT_VALUE);
    public string GetRemoteConfigLives() => Value(LIVES_KEY, LIVES_DEFAULT_VALUE);
    public string GetRemoteConfigBalance() => Value(BALANCE_KEY, BALANCE_DEFAULT_VALUE);
    public string GetRemoteConfigTournamnet() => Value(TOURNAMENT_KEY, TOURNAMENT_DEFAULT_VALUE);

    /// <summary>
    /// Turns a reference that tests false as a component into a real null, which ?. and ?? need to
    /// fall back to the constants. It is evaluated on each call, so the delegates ConfigSources
    /// installs start reading the client as soon as one exists.
    /// </summary>
    static FirebaseManager? Live => Instance is { } i && i ? i : null;

    /// <summary>The "store" text of the live client, or the default without one.</summary>
    public static string StoreText() => Live?.GetRemoteConfigStore() ?? STORE_DEFAULT_VALUE;
    /// <summary>The "balance" text of the live client, or the default without one.</summary>
    public static string BalanceText() => Live?.GetRemoteConfigBalance() ?? BALANCE_DEFAULT_VALUE;
    public static string PiggyText() => Live?.GetRemoteConfigPiggy() ?? PIGGY_DEFAULT_VALUE;
    public static string LivesText() => Live?.GetRemoteConfigLives() ?? LIVES_DEFAULT_VALUE;
    public static string TournamentText() => Live?.GetRemoteConfigTournamnet() ?? TOURNAMENT_DEFAULT_VALUE;
}
