using Lexitide.Economy;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;
using Lexitide.Social;

namespace Lexitide.Services;

/// <summary>Hands the start-up sequence the services' first steps and joins the services to the economy.</summary>
public static class ServicesStartUp
{
    /// <summary>Fills each start-up step not already filled (a tool or test may have put its own).</summary>
    public static void Install()
    {
        StartUpHooks.AnalyticsInit ??= () =>
        {
            FirebaseManager.Ensure();
            if (HelpshiftManager.Instance is null)
            {
                var desk = new GameObject("HelpshiftManager");
                desk.AddComponent<HelpshiftManager>();
            }
            AnalyticsManager.Init();
        };
        StartUpHooks.AdsInit ??= () => AdsManager.Instance?.Init();
        StartUpHooks.GameServicesInit ??= () => GPGSManager.Instance?.Init();
        StartUpHooks.GeoIpInit ??= GeoIP.Init;
        StartUpHooks.MessagesGiftsInit ??= () => MessagesGiftsListener.Instance?.Init();
        StartUpHooks.LocalNotificationsInit ??= () => LocalNotificationsManager.Instance?.Init();
        StartUpHooks.InAppsReach ??= () => InAppsManager.Instance?.Init();
        SimulatedStore.Text = LocalizationManager.TextOr;
        GoldManager.ReportToBackend = amount => FacebookManager.Instance?.UpdateGoldAmount(amount);
    }
}
