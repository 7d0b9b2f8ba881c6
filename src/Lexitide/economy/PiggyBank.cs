using System.Text.Json;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Economy;

/// <summary>
/// The piggy bank (so far what a won level uses of it): new stars turn into gold in the jar,
/// and the gold that just went in is shown before the level is left. Its settings come from
/// the remote value "piggy".
/// </summary>
public sealed class PiggyBank : Singleton<PiggyBank>
{
    public const string PIGGY_CURRENT_GOLD = "PiggyCurrentGold";
    public const string PIGGY_EXPLAIN = "LX_PiggyExplain";
    public const string PIGGY_MIN_EXCEED = "LX_PiggyMinExceed";
    public const string PIGGY_MAX_REACH = "LX_PiggyMaxReach";

    public enum PiggybankPopupOpenReason { MapButton = 0, Explain = 1, MinExceed = 2, MaxReach = 3 }

    public bool active = true;
    public int starMultiplier = 1;
    public int starsToGoldIncrement = 1;
    public int minGold = 60;
    public int maxGold = 300;
    public string? inapp;
    public int currentGold;
    public int incomingGold;
    public int newStars;
    public PiggybankPopupOpenReason popupOpenReason = PiggybankPopupOpenReason.MapButton;

    /// <summary>Whether the purchase catalogue sells the product; the in-app catalogue provides it.</summary>
    public static Func<string, bool> ExistInApp { get; set; } = id =>
        InAppsManager.Read(ConfigFilesManager.Instance?.GetConfig(InAppsManager.InAppsConfig, false)).ContainsKey(id);

    protected override void Awake()
    {
        currentGold = MultiUserPlayerPrefs.GetInt(PIGGY_CURRENT_GOLD, 0);
        LoadConfig();
    }

    public void LoadConfig() => Configure(FirebaseManager.PiggyText());

    /// <summary>Reads a "piggy" text over the current settings; a broken one switches the bank off.</summary>
    public void Configure(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            starMultiplier = Number(o, "starMultiplier") ?? starMultiplier;
            starsToGoldIncrement = Number(o, "starsToGoldIncrement") ?? starsToGoldIncrement;
            minGold = Number(o, "minGold") ?? minGold;
            maxGold = Number(o, "maxGold") ?? maxGold;
            if (!o.TryGetProperty("inapp", out var id))
            {
                active = false;
                Log.Warning("Piggy bank disabled because no in-app is defined in config.");
                return;
            }
            // An id of another kind leaves the fields as they are; the popover then shows an empty price.
            if (id.ValueKind != JsonValueKind.String) return;
            inapp = id.GetString();
            if (!ExistInApp(inapp!))
            {
                active = false;
                Log.Warning("Piggy bank disabled because no valid in-app id: " + inapp);
                return;
            }
            if (o.TryGetProperty("condition", out var c) && c.ValueKind == JsonValueKind.String)
                active = BusinessRules.CheckCondition(c.GetString());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // a lone "\ud800" escape throws when read
        {
            // A broken configuration never switches the bank on.
            active = false;
            BugReport.Send($"[PiggyBank] Configure: {text}, Stacktrace: {e}");
        }
    }

    static int? Number(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? (int)Math.Truncate(v.GetDouble()) : null;

    public bool IsActive() => active;

    public int IncomingGold { get => incomingGold; set => incomingGold = value; }

    /// <summary>The stars the last converted level newly won; the banner plays the show of that many.</summary>
    public int NewStars => newStars;

    public int CurrentGold
    {
        get => Math.Min(currentGold, maxGold);
        set
        {
            currentGold = value;
            MultiUserPlayerPrefs.SetInt(PIGGY_CURRENT_GOLD, value, true);
        }
    }

    public bool ShowBannerAfterWinLevel() => active && incomingGold > 0;

    public string? Inapp => inapp;
    public int MinGold => minGold;
    public int MaxGold => maxGold;
    public PiggybankPopupOpenReason PopupOpenReason => popupOpenReason;
    public bool CanBuy() => currentGold >= minGold;
    public bool MinExceeded() => currentGold >= minGold;
    public bool MaxReached() => currentGold >= maxGold;
    public bool ShowIncomingGold() => incomingGold > 0;
    public void ResetPiggy() => CurrentGold = 0;

    static EnginePrefs Prefs => World.Current.Storage.Prefs;

    /// <summary>Whether the popover opens by itself: once to explain, once at the minimum, once at the maximum, in that order.</summary>
    public bool ShowPiggyPopup()
    {
        if (!active) return false;
        if (!Prefs.HasKey(PIGGY_EXPLAIN)) { popupOpenReason = PiggybankPopupOpenReason.Explain; return true; }
        if (currentGold >= minGold && !Prefs.HasKey(PIGGY_MIN_EXCEED)) { popupOpenReason = PiggybankPopupOpenReason.MinExceed; return true; }
        if (currentGold >= maxGold && !Prefs.HasKey(PIGGY_MAX_REACH)) { popupOpenReason = PiggybankPopupOpenReason.MaxReach; return true; }
        return false;
    }

    public void ConvertStarsToGold(int newStars, bool isHardLevel)
    {
        if (!active) return;
        this.newStars = newStars;
        int incoming = starMultiplier * newStars + starsToGoldIncrement + (isHardLevel ? 1 : 0);
        IncomingGold = incoming;
        CurrentGold = currentGold + incoming;
    }
}
