using System.Globalization;
using Lexitide.Config;
using Lexitide.Foundation.Save;

namespace Lexitide.Level.Connect;

/// <summary>
/// Once a day: the challenge's reward is won at most once per local calendar day of the
/// corrected clock, and a new day opens it again.
/// </summary>
public static class DailyChallengeCalendar
{
    public const string LastWonKey = "DailyChallengeLastWon";

    static string Today() => UnbiasedTime.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool IsWonToday() =>
        MultiUserPlayerPrefs.HasKey(LastWonKey) && MultiUserPlayerPrefs.GetString(LastWonKey) == Today();

    public static bool IsAvailable() => !IsWonToday();

    public static void MarkWonToday() => MultiUserPlayerPrefs.SetString(LastWonKey, Today(), true);
}
