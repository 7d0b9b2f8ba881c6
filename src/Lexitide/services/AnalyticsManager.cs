using System.Globalization;
using Lexitide.Foundation;

namespace Lexitide.Services;

/// <summary>
/// Analytics bookkeeping. The answers the rules need come straight from the save store, so they
/// are right even before the analytics service itself is up.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string MaxUserLevelKey = "MaxUserLevel";
    public const string PayerTypeKey = "PayerType";
    public const string NonPayer = "Non-Payer";
    public const string LevelFailedPrefix = "Analytics_LevelFailed_";

    /// <summary>Reaching it at start-up is what makes the manager.</summary>
    public static void Init() => _ = Instance;

    /// <summary>The highest level the player has reached; 0 before any.</summary>
    public static int MaxUserLevel() => MultiUserPlayerPrefs.GetInt(MaxUserLevelKey, 0);

    /// <summary>True once the player has bought anything.</summary>
    public static bool IsPayer() =>
        MultiUserPlayerPrefs.HasKey(PayerTypeKey) && MultiUserPlayerPrefs.GetString(PayerTypeKey) != NonPayer;

    /// <summary>How often the player has failed the level; its key carries the number in four digits.</summary>
    public static int TimesFailedLevel(int level) =>
        MultiUserPlayerPrefs.GetInt(LevelFailedPrefix + level.ToString("0000", CultureInfo.InvariantCulture), 0);
}
