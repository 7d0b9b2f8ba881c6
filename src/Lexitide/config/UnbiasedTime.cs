using System.Globalization;
using Lexitide.Platform.Engine;

namespace Lexitide.Config;

/// <summary>
/// The corrected clock every stored time stamp comes from (lives, hints, offers, events,
/// notifications, the tournament): the device clock, corrected by the platform's tamper-resistant
/// judgement of it and by the offset measured against the configuration server's date.
/// </summary>
public static class UnbiasedTime
{
    /// <summary>Engine preference holding the server correction in whole seconds.</summary>
    public const string OffsetKey = "unbiasedOffset";

    /// <summary>
    /// Seconds by which the platform's tamper-resistant clock judges the device clock to be wrong.
    /// The desktop has no such clock, so it trusts the device clock.
    /// </summary>
    public static Func<long> PlatformOffset { get; set; } = () => 0;

    /// <summary>The stored server correction; 0 when none has been measured.</summary>
    public static int ServerOffset => World.HasCurrent ? World.Current.Storage.Prefs.GetInt(OffsetKey, 0) : 0;

    // The platform offset is taken as a single-precision number of seconds, as the platform hands it.
    static double PlatformCorrection => -(double)(float)PlatformOffset();

    /// <summary>Local time without the server correction; only used to measure that correction.</summary>
    public static DateTime SimpleNow() => Shift(Time.Clock.Now, PlatformCorrection);

    public static DateTime Now() => Shift(SimpleNow(), ServerOffset);

    public static DateTime UtcNow() => Shift(Shift(Time.Clock.UtcNow, PlatformCorrection), ServerOffset);

    // A wild offset must not make the clock throw: readers of the time have no way to handle it.
    static DateTime Shift(DateTime t, double seconds)
    {
        try { return t.AddSeconds(seconds); }
        catch (ArgumentOutOfRangeException) { return t; }
    }

    /// <summary>
    /// The whole seconds (truncated toward zero) by which an HTTP date lies ahead of the
    /// uncorrected clock, or null when the header is missing, not a date or out of range.
    /// </summary>
    public static int? OffsetFromServerDate(string? header, DateTime simpleNowUtc)
    {
        if (string.IsNullOrWhiteSpace(header)) return null;
        if (!DateTimeOffset.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var server)) return null;
        double seconds = Math.Truncate((server.UtcDateTime - simpleNowUtc.ToUniversalTime()).TotalSeconds);
        return seconds is >= int.MinValue and <= int.MaxValue ? (int)seconds : null;
    }

    /// <summary>Stores the correction measured from a trusted server's date header; false when it does not parse.</summary>
    public static bool SetServerDate(string? header)
    {
        var simpleUtc = Shift(DateTime.SpecifyKind(Time.Clock.UtcNow, DateTimeKind.Utc), PlatformCorrection);
        if (OffsetFromServerDate(header, simpleUtc) is not { } offset) return false;
        World.Current.Storage.Prefs.SetInt(OffsetKey, offset);
        return true;
    }
}
