using Lexitide.Platform;

namespace Lexitide.Services;

/// <summary>
/// The remote-configuration client: the JSON text of each remote key, the built-in default until
/// remote values have been activated. The start scene's object publishes itself as
/// <see cref="Instance"/>; readers fall back to the defaults when no such object exists yet.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string STORE_KEY = "store";
    public const string BALANCE_KEY = "balance";

    /// <summary>The gold packs, bundles and special offers the game ships with.</summary>
    public const string STORE_DEFAULT_VALUE = """
{"storeitems":[{"id":"10xgold","inapp":"com.quillmoorapps.letters.10xgold","gold":10},{"id":"50xgold","inapp":"com.quillmoorapps.letters.50xgold","gold":50},{"id":"100xgold","inapp":"com.quillmoorapps.letters.100xgold","gold":100},{"id":"500xgold","inapp":"com.quillmoorapps.letters.500xgold","gold":500},{"id":"1000xgold","inapp":"com.quillmoorapps.letters.1000xgold","gold":1000},{"id":"bundle.50xgold","inapp":"com.quillmoorapps.letters.bundle.50xgold","gold":50,"pincers":2,"extraLetters":2,"shuffles":2,"show":true},{"id":"bundle.100xgold","inapp":"com.quillmoorapps.letters.bundle.100xgold","gold":100,"pincers":4,"extraLetters":4,"shuffles":4,"show":true},{"id":"bundle.50xgold.tier2","inapp":"com.quillmoorapps.letters.bundle.50xgold","gold":60,"pincers":3,"extraLetters":3,"shuffles":3},{"id":"bundle.100xgold.tier2","inapp":"com.quillmoorapps.letters.bundle.100xgold","gold":110,"pincers":5,"extraLetters":5,"shuffles":5},{"id":"bundle.50xgold.tier3","inapp":"com.quillmoorapps.letters.bundle.50xgold","gold":70,"pincers":6,"extraLetters":6,"shuffles":6},{"id":"bundle.100xgold.tier3","inapp":"com.quillmoorapps.letters.bundle.100xgold","gold":120,"pincers":7,"extraLetters":7,"shuffles":7}],"SpecialOffers":[{"Condition":"(!{payer} && {currentLevel > 28} && {tier == 1})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"4,4,4","GoldAmount":"100","NonOfferBundleID":"com.quillmoorapps.letters.100xgold","OfferBundleID":"com.quillmoorapps.letters.conversionoffer"},{"Condition":"(!{payer} && {currentLevel > 28} && {tier == 2})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"5,5,5","GoldAmount":"110","NonOfferBundleID":"com.quillmoorapps.letters.100xgold","OfferBundleID":"com.quillmoorapps.letters.conversionoffer"},{"Condition":"(!{payer} && {currentLevel > 28} && {tier == 3})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"6,6,6","GoldAmount":"120","NonOfferBundleID":"com.quillmoorapps.letters.100xgold","OfferBundleID":"com.quillmoorapps.letters.conversionoffer"},{"Condition":"(!{payer} && {currentLevel > 15} && {tier == 1})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"2,2,2","GoldAmount":"50","NonOfferBundleID":"com.quillmoorapps.letters.bundle.50xgold","OfferBundleID":"com.quillmoorapps.letters.limitedtimeoffer"},{"Condition":"(!{payer} && {currentLevel > 15} && {tier == 2})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"3,3,3","GoldAmount":"60","NonOfferBundleID":"com.quillmoorapps.letters.bundle.50xgold","OfferBundleID":"com.quillmoorapps.letters.limitedtimeoffer"},{"Condition":"(!{payer} && {currentLevel > 15} && {tier == 3})","CoolDownDays":"5","CountDownHours":24,"ExtraPowerUps":"4,4,4","GoldAmount":"70","NonOfferBundleID":"com.quillmoorapps.letters.bundle.50xgold","OfferBundleID":"com.quillmoorapps.letters.limitedtimeoffer"}]}
""";

    public const string BALANCE_DEFAULT_VALUE = """{"wordLengthForDouble":4}""";

    public static FirebaseManager? Instance { get; private set; }

    bool defaultsSet;
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(this);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Values fetched from the remote configuration take over from the defaults; a key the
    /// remote side does not send keeps its default.
    /// </summary>
    public void ActivateRemoteValues(IReadOnlyDictionary<string, string> values)
    {
        foreach (var (key, value) in values) _values[key] = value;
        defaultsSet = true;
    }

    string Value(string key, string defaultValue) =>
        defaultsSet && _values.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetRemoteConfigStore() => Value(STORE_KEY, STORE_DEFAULT_VALUE);
    public string GetRemoteConfigBalance() => Value(BALANCE_KEY, BALANCE_DEFAULT_VALUE);

    /// <summary>The "store" text of the live client, or the default without one.</summary>
    public static string StoreText() => Instance != null ? Instance.GetRemoteConfigStore() : STORE_DEFAULT_VALUE;

    /// <summary>The "balance" text of the live client, or the default without one.</summary>
    public static string BalanceText() => Instance != null ? Instance.GetRemoteConfigBalance() : BALANCE_DEFAULT_VALUE;
}
