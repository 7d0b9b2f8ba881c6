using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Config;

/// <summary>
/// Typed answers about the game's tunable behaviour, from "gameConfig": one object of settings
/// for everyone ("Default") and override objects per player segment ("A" to "D"). Every answer
/// has a default, so a missing or broken file never stops the game; none of these questions
/// throws. The manager also rules on rewarded-video offers and finds store items and special
/// offers in the remote "store" value. It keeps no state of its own besides the save-store keys.
/// </summary>
public sealed class GameConfigManager : Singleton<GameConfigManager>
{
    public const string ConfigName = "gameConfig";
    public const string UserSegmentKey = "UserSegment";
    public const string AccumSuffix = "Accum";
    static readonly string[] SegmentNames = { "A", "B", "C", "D" };

    /// <summary>The game's store page (the rate-app prompt opens it).</summary>
    public static string storeURL { get; set; } = "https://play.google.com/store/apps/details?id=com.quillmoorapps.letters";
    /// <summary>The game's page on the social network, where word proposals go when no other link is set.</summary>
    public static string facebookPageURL { get; set; } = "https://www.facebook.com/lexitidegame";
    /// <summary>The page the page-like reward button opens.</summary>
    public static string facebookLikeURL { get; set; } = "https://www.facebook.com/lexitidegame";

    // ---- what the services above tell it, filled at boot ----

    /// <summary>The player's two-letter country, empty before any is known; unfilled, no country.</summary>
    public static Func<string>? Country { get; set; }
    /// <summary>The remote "store" value (gold packs, bundles, special offers); unfilled, the store is empty.</summary>
    public static Func<string>? StoreText { get; set; }
    /// <summary>The segment the backend keeps for the player, if it has one.</summary>
    public static Func<string?>? BackendSegment { get; set; }
    /// <summary>Gives the backend the segment drawn for the player.</summary>
    public static Action<string>? SaveBackendSegment { get; set; }

    // ---- the settings ----

    /// <summary>The settings of the player's segment over "Default"; empty when the file cannot be read.</summary>
    public static JsonObject GetConfigData()
    {
        string text;
        try { text = ConfigFilesManager.Instance?.GetConfig(ConfigName, false) ?? ""; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BugReport.Send("[GameConfigManager] Stacktrace: " + e);
            return new JsonObject();
        }
        if (string.IsNullOrEmpty(text)) return new JsonObject();
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the configuration is not a JSON object");
            if (root["Default"] is not JsonObject defaults) throw new FormatException("the configuration has no \"Default\" object");
            var segment = GetUserSegment();
            if (root.TryGetPropertyValue(segment, out var own))
            {
                if (own is not JsonObject ownObject) throw new FormatException($"the settings of segment {segment} are not an object");
                MergeConfigs(defaults, ownObject);
                return ownObject;
            }
            return defaults;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BugReport.Send("[GameConfigManager] Stacktrace: " + e);
            return new JsonObject();
        }
    }

    /// <summary>Adds to <paramref name="newData"/> every key of <paramref name="defaultData"/> it lacks; a present key keeps its whole value.</summary>
    public static void MergeConfigs(JsonObject defaultData, JsonObject newData)
    {
        foreach (var (key, value) in defaultData.ToList())
            if (!newData.ContainsKey(key)) newData[key] = value?.DeepClone();
    }

    public static int MinLevelToShowFacebookLike() => IntSetting("MinLevelToShowFacebookLike", 10);
    public static int NumLevelsToShowFacebookLikeAgain() => IntSetting("NumLevelsToShowFacebookLikeAgain", 15);
    public static int GoldToIncentiviseFacebookLogin() => IntSetting("GoldToIncentiviseFacebookLogin", 0);
    public static int SelectedWordSuggestionType() => IntSetting("WordSuggestionType", 0);
    public static int MaxLivesWithVideosPerDay() => IntSetting("MaxLivesWithVideosPerDay", 999);

    public static bool ShouldShowSuggestionShareDialog()
    {
        return Safe("ShowSuggestionShareDialog", false, () =>
        {
            const string key = "ShowSuggestionShareDialog";
            if (!GetConfigData().TryGetPropertyValue(key, out var node) || node is null) return false;
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
            Malformed(key, node, "false");
            return false;
        });
    }

    static int IntSetting(string key, int defaultValue)
    {
        return Safe(key, defaultValue, () =>
        {
            if (!GetConfigData().TryGetPropertyValue(key, out var node) || node is null) return defaultValue;
            if (TryInt(node, out var value)) return value;
            Malformed(key, node, defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        });
    }

    /// <summary>A whole number from a JSON number (rounded), a numeric text or a boolean.</summary>
    internal static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                double d = Math.Round(v.GetValue<double>(), MidpointRounding.ToEven);
                if (d is < int.MinValue or > int.MaxValue) return false;
                value = (int)d;
                return true;
            case JsonValueKind.String:
                return int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            case JsonValueKind.True: value = 1; return true;
            case JsonValueKind.False: value = 0; return true;
            default: return false;
        }
    }

    /// <summary>A question about the settings answers its default rather than throw at a screen.</summary>
    static T Safe<T>(string what, T fallback, Func<T> question)
    {
        try { return question(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BugReport.Send($"[GameConfigManager] {what}: Stacktrace: {e}");
            return fallback;
        }
    }

    static void Malformed(string key, JsonNode? node, string used) =>
        BugReport.Send($"[GameConfigManager] {key} holds {node?.ToJsonString() ?? "null"}, which is not a value of its kind; {used} is used");

    /// <summary>The text of the current language (else English) in an object of language codes; null when there is none.</summary>
    public static string? GetLocalizedKey(string key)
    {
        return Safe(key, (string?)null, () =>
        {
            if (!GetConfigData().TryGetPropertyValue(key, out var node) || node is null) return null;
            if (node is not JsonObject links)
            {
                Malformed(key, node, "no link");
                return null;
            }
            var language = LocalizationManager.Instance?.language ?? "EN";
            var entry = links.TryGetPropertyValue(language, out var own) ? own : links["EN"];
            return entry is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        });
    }

    public static string GetFacebookSuggestURL() => GetLocalizedKey("FacebookSuggestURL") ?? facebookPageURL;

    public static int MinDifficultyForLevel(int levelNumber) => DifficultyParameterForLevel(levelNumber, "Min");
    public static int MaxDifficultyForLevel(int levelNumber) => DifficultyParameterForLevel(levelNumber, "Max");

    /// <summary>"Min" or "Max" of the last range ("first-last") that holds the level; 1 when none does.</summary>
    public static int DifficultyParameterForLevel(int levelNumber, string parameter)
    {
        return Safe("DifficultyRanges", 1, () =>
        {
            if (!GetConfigData().TryGetPropertyValue("DifficultyRanges", out var node) || node is null) return 1;
            if (node is not JsonObject ranges) return 1;
            int result = 1;
            foreach (var (range, value) in ranges)
            {
                var parts = range.Split('-');
                if (parts.Length < 2
                    || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var first)
                    || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var last)
                    || value is not JsonObject limits)
                    break; // a broken range ends the walk with what was found so far
                if (first <= levelNumber && levelNumber <= last)
                {
                    if (!limits.TryGetPropertyValue(parameter, out var p) || !TryInt(p, out var v)) break;
                    result = v;
                }
            }
            return result;
        });
    }

    // ---- segment ----

    /// <summary>The player's segment: the backend's when it has one, else the stored one, else a new random one.</summary>
    public static string GetUserSegment()
    {
        if (BackendSegment?.Invoke() is { Length: > 0 } backend) return backend;
        if (MultiUserPlayerPrefs.HasKey(UserSegmentKey) && MultiUserPlayerPrefs.GetString(UserSegmentKey) is { Length: > 0 } stored) return stored;
        var segment = SegmentNames[GameRandom.Range(0, SegmentNames.Length)];
        MultiUserPlayerPrefs.SetString(UserSegmentKey, segment, true);
        SaveBackendSegment?.Invoke(segment);
        return segment;
    }

    /// <summary>The tier the rules' "{tier ...}" compares; every player is in the first.</summary>
    public static int GetPlayerPurchaseTier() => 1;

    // ---- ads ----

    /// <summary>
    /// Whether a rewarded video may be offered now for the ad id. The first rule of the player's
    /// country tier that holds gives a rate; rates add up in a stored accumulator, and a video is
    /// due each time it passes 1, so a rate of 0.5 offers one on every second question.
    /// </summary>
    public static bool ShouldShowAd(string adID)
    {
        try
        {
            var data = GetConfigData();
            if (data["Ads"] is not JsonObject ads || ads[adID] is not JsonObject ad) return false;
            int tier = CountryTier(ads);
            if (ad["ConfigTier" + tier.ToString(CultureInfo.InvariantCulture)] is not JsonObject rules) return false;
            foreach (var (condition, rate) in rules)
            {
                if (!BusinessRules.CheckCondition(condition)) continue;
                if (rate is not JsonValue r || r.GetValueKind() != JsonValueKind.Number)
                    throw new FormatException($"the rate of \"{condition}\" is not a number");
                var key = adID + AccumSuffix;
                float accumulator = MultiUserPlayerPrefs.GetFloat(key, 0f) + (float)r.GetValue<double>();
                bool show = accumulator > 0.99f;
                if (show) accumulator = Math.Max(0f, accumulator - 1f);
                MultiUserPlayerPrefs.SetFloat(key, accumulator);
                return show;
            }
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BugReport.Send("[GameConfigManager] ShouldShowAd: " + adID + ", Stacktrace: " + e);
            return false;
        }
    }

    /// <summary>1 unless the player's country stands in a later tier text ("ES,PT,"); a text without a comma is no tier.</summary>
    static int CountryTier(JsonObject ads)
    {
        var country = Country?.Invoke() ?? "";
        if (country.Length == 0 || ads["Tiers"] is not JsonArray tiers) return 1;
        for (int i = 0; i < tiers.Count; i++)
        {
            var text = tiers[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";
            if (!text.Contains(',')) continue;
            if (text.Split(',').Contains(country)) return i + 1;
        }
        return 1;
    }

    // ---- the remote store ----

    /// <summary>The first special offer whose rule holds for the player; null when none does or the store value is broken.</summary>
    public static SpecialOfferInfo? CurrentSpecialOfferInfo()
    {
        try
        {
            if (StoreText is not { } read) return null;
            var store = JsonNode.Parse(read()) as JsonObject ?? throw new FormatException("the store value is not a JSON object");
            if (!store.TryGetPropertyValue("SpecialOffers", out var offers) || offers is null) return null;
            foreach (var entry in offers.AsArray())
            {
                var offer = new SpecialOfferInfo(entry as JsonObject ?? throw new FormatException("a special offer is not an object"));
                if (BusinessRules.CheckCondition(offer.condition)) return offer;
            }
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BugReport.Send("[GameConfigManager] CurrentSpecialOfferInfo: Stacktrace: " + e);
            return null;
        }
    }

    public static ItemStore? GetItemStoreById(string id) => FindItem("id", id);

    public static ItemStore? GetItemStoreByInapp(string inAppId) => FindItem("inapp", inAppId);

    /// <summary>The last "storeitems" entry whose member is the given text.</summary>
    static ItemStore? FindItem(string member, string value)
    {
        try
        {
            if (StoreText is not { } read) return null;
            var store = JsonNode.Parse(read()) as JsonObject;
            if (store is null || store["storeitems"] is not JsonArray items) return null;
            ItemStore? found = null;
            foreach (var entry in items)
                if (entry is JsonObject item && item[member] is JsonValue v && v.GetValueKind() == JsonValueKind.String
                    && string.Equals(v.GetValue<string>(), value, StringComparison.Ordinal))
                    found = new ItemStore(item);
            return found;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BugReport.Send($"[GameConfigManager] GetItemStore: {member} {value}, Stacktrace: " + e);
            return null;
        }
    }
}
