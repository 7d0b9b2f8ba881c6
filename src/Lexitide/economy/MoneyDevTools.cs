using System.Numerics;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Economy;

/// <summary>
/// In a development run the map carries the money screens and a column of buttons that open
/// each of them, and the switch between the store and granting at once.
/// </summary>
public static class MoneyDevTools
{
    public static readonly Vector2 FirstButtonPos = new(2.3f, 3.3f);
    public static readonly Vector2 ButtonSize = new(2.3f, 0.7f);
    public const float Spacing = 0.85f;
    public const int JarHandful = 25;
    public const int OfferLevel = 30;
    /// <summary>The highest level reached, as the analytics keep it.</summary>
    public const string OfferLevelKey = AnalyticsManager.MaxUserLevelKey;

    public static GameObject? AddToMap(GameObject ui)
    {
        if (!Application.isDevelopment) return null;
        var money = MoneyScreens.Build(ui);
        var piggy = PiggyScreens.Build(ui, money.loading, money.error);
        var push = PushRewardScreen.Build(ui);
        var tools = new GameObject("MoneyDevTools", ui);
        int place = 0;
        void Add(string name, string label, Action press) =>
            UiKit.Button(tools, name, label, FirstButtonPos - new Vector2(0, place++ * Spacing), ButtonSize, press, UiKit.ButtonStyle.Sand, "UI", 30);
        Add("GoldStoreButton", "Gold store", () => money.store.Show("Map"));
        Add("NoLivesButton", "No lives", () => money.noLives.Show("LivesCounter"));
        // Each press drops a handful of gold into the jar, so the popover can be seen filling and full.
        Add("PiggyButton", "Piggy", () =>
        {
            if (PiggyBank.Instance is { } bank) bank.CurrentGold = bank.currentGold + JarHandful;
            piggy.Show();
        });
        // The offers are for players well into the map: the press puts the player there first.
        Add("OfferButton", "Offer", () =>
        {
            if (MultiUserPlayerPrefs.GetInt(OfferLevelKey, 0) < OfferLevel) MultiUserPlayerPrefs.SetInt(OfferLevelKey, OfferLevel, true);
            money.offer.Show();
        });
        Add("PushGiftButton", "Push gift", () =>
        {
            var prefs = World.Current.Storage.Prefs;
            if (!prefs.HasKey(PushRewardPopover.PushRewardKey)) prefs.SetString(PushRewardPopover.PushRewardKey, "5,1,0,2");
            push.Show();
        });
        var inApps = UiKit.Button(tools, "InAppsButton", "", FirstButtonPos - new Vector2(0, place++ * Spacing), ButtonSize, null, UiKit.ButtonStyle.Sea, "UI", 30);
        inApps.gameObject.AddComponent<InAppsActivationButton>();
        return tools;
    }
}
