using Lexitide.Foundation.Save;

namespace Lexitide.Config;

/// <summary>
/// When an offer runs: its count-down starts the first time it is looked at, and it rests until
/// a number of days after that start. Offers that share a product share one start.
/// </summary>
public sealed partial class SpecialOfferInfo
{
    public const string ActivationDatePrefix = "SpecialOfferActivationDate";
    static readonly DateTime Epoch = new(1984, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string ActivationDateKey() => ActivationDatePrefix + offerBundleID;

    /// <summary>Whole seconds since 1984-01-01 UTC on the corrected clock.</summary>
    public static long NowStamp() => (long)(UnbiasedTime.UtcNow().ToUniversalTime() - Epoch).TotalSeconds;

    public TimeSpan RemainingTime()
    {
        var key = ActivationDateKey();
        long start = MultiUserPlayerPrefs.HasKey(key) ? MultiUserPlayerPrefs.GetInt(key, -1) : -1;
        long now = NowStamp();
        if (start < 1) return ActivateOffer();
        long end = start + countDownHours * 3600L;
        if (now <= end) return TimeSpan.FromSeconds(end - now);
        // The rest counts from the start of the count-down, not from its end.
        long restEnd = start + coolDownDays * 86400L;
        if (now <= restEnd) return TimeSpan.Zero;
        return ActivateOffer();
    }

    public TimeSpan ActivateOffer()
    {
        var key = ActivationDateKey();
        if (BusinessRules.CheckCondition(condition))
        {
            MultiUserPlayerPrefs.SetInt(key, (int)Math.Clamp(NowStamp(), int.MinValue, int.MaxValue), true);
            return TimeSpan.FromHours(countDownHours);
        }
        if (MultiUserPlayerPrefs.HasKey(key)) MultiUserPlayerPrefs.DeleteKey(key);
        return TimeSpan.Zero;
    }
}
