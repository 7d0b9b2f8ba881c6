using Lexitide.Boosters;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Social;

namespace Lexitide.Services;

/// <summary>Hands the start-up sequence the services' first steps and joins the services to their neighbours.</summary>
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
                var desk = new Platform.GameObject("HelpshiftManager");
                desk.AddComponent<HelpshiftManager>();
            }
            AnalyticsManager.Init();
        };
        StartUpHooks.AdsInit ??= () => AdsManager.Instance?.Init();
        StartUpHooks.GameServicesInit ??= () => GPGSManager.Instance?.Init();
        StartUpHooks.GeoIpInit ??= GeoIP.Init;
        StartUpHooks.MessagesGiftsInit ??= () => MessagesGiftsListener.Instance?.Init();
        StartUpHooks.PowerUpsInit ??= () => PowerUpsManager.Instance?.Init();
        StartUpHooks.LocalNotificationsInit ??= () => LocalNotificationsManager.Instance?.Init();
        StartUpHooks.InAppsReach ??= () => InAppsManager.Instance?.Init();
        SupportLink.ShowFaq ??= new Action(() => HelpshiftManager.Instance?.help.ShowFAQs(new Dictionary<string, object>()));
        SupportLink.ShowContact ??= new Action(() => HelpshiftManager.Instance?.help.ShowConversation(new Dictionary<string, object>()));
        Level.LevelsManager.ReportProgress = level => GPGSManager.Instance?.ReportProgress(level);
        Level.LevelsManager.CurrentEventId = () => FacebookManager.Instance?.getCurrentEvent;
        Level.LevelsManager.CurrentEventType = () => FacebookManager.Instance?.CurrentEventType() ?? 1;
        Level.LevelsManager.SaveUserScore = level => FacebookManager.Instance?.SaveUserScore(level);
        Level.LevelData.DifficultyFactor = number => Board.DifficultyManager.Instance?.GetDifficultyFactor(number) ?? 0f;
        GoldManager.ReportToBackend = amount => FacebookManager.Instance?.UpdateGoldAmount(amount);
    }
}
