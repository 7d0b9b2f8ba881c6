using Lexitide.Config;
using Lexitide.Social;

namespace Lexitide.Services;

/// <summary>Gives the configuration what only the services know: the country, the remote values, the player's facts and segment.</summary>
public static class ConfigSources
{
    public static void Install()
    {
        GameConfigManager.Country ??= () => GeoIP.CurrentCountry;
        GameConfigManager.StoreText ??= FirebaseManager.StoreText;
        GameConfigManager.BackendSegment ??= () => FacebookManager.Instance?.GetUserSegment();
        GameConfigManager.SaveBackendSegment ??= segment => FacebookManager.Instance?.SaveUserSegment(segment);
        Balance.BalanceText ??= FirebaseManager.BalanceText;
        BusinessRules.MaxUserLevel ??= AnalyticsManager.MaxUserLevel;
        BusinessRules.IsPayer ??= AnalyticsManager.IsPayer;
    }
}
