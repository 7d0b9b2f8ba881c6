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

    public bool active = true;
    public int starMultiplier = 1;
    public int starsToGoldIncrement = 1;
    public int minGold = 60;
    public int maxGold = 300;
    public string? inapp;
    public int currentGold;
    public int incomingGold;
    public int newStars;

    /// <summary>Whether the purchase catalogue sells the product; the in-app catalogue provides it.</summary>
    public static Func<string, bool> ExistInApp { get; set; } = id =>
        (ConfigFilesManager.Instance?.GetConfig("inAppsConfig", false) ?? "")
            .Split('\n').Select(l => l.Split(',')[0].Trim()).Contains(id);

    protected override void Awake()
    {
        currentGold = MultiUserPlayerPrefs.GetInt(PIGGY_CURRENT_GOLD, 0);
        Configure(FirebaseManager.PiggyText());
    }

    void Configure(string text)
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
            if (!o.TryGetProperty("inapp", out var id) || id.ValueKind != JsonValueKind.String)
            {
                active = false;
                Log.Warning("Piggy bank disabled because no in-app is defined in config.");
                return;
            }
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

    public void ConvertStarsToGold(int newStars, bool isHardLevel)
    {
        if (!active) return;
        this.newStars = newStars;
        int incoming = starMultiplier * newStars + starsToGoldIncrement + (isHardLevel ? 1 : 0);
        IncomingGold = incoming;
        CurrentGold = currentGold + incoming;
    }
}
