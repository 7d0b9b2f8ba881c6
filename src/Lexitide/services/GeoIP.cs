using System.Collections;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Services;

/// <summary>
/// The player's country, looked up once per run and remembered, so the ad rule's country tiers
/// have a country from the first frame of later runs.
/// </summary>
public sealed class GeoIP : Singleton<GeoIP>
{
    public const string LastCountryKey = "LastCountryDetected";

    /// <summary>
    /// Root of the geo-IP service ("https://geo.example"); empty, the default, means no lookup.
    /// Set from the environment variable LEXITIDE_GEOIP_HOST.
    /// </summary>
    public static string ServiceRoot { get; set; } = Environment.GetEnvironmentVariable("LEXITIDE_GEOIP_HOST") ?? "";

    /// <summary>Two-letter code of the last country found, or null before any.</summary>
    public string? country;

    public static void Init()
    {
        var geo = Instance;
        if (geo == null) return;
        if (MultiUserPlayerPrefs.HasKey(LastCountryKey)) geo.country = MultiUserPlayerPrefs.GetString(LastCountryKey);
        geo.StartCoroutine(geo.FindLocation());
    }

    /// <summary>
    /// Only an https:// service is asked (or one on this machine, for tools and tests): the
    /// answer steers which ads the player sees and must not come from whoever sits on the line.
    /// </summary>
    public static bool IsAllowedRoot(string? root)
    {
        if (string.IsNullOrEmpty(root)) return false;
        if (WebRequest.RootProblem(root) is not { } problem) return true;
        Log.Warning($"[GeoIP] refusing the lookup host {System.Text.Json.JsonSerializer.Serialize(root)} ({problem}): it must be an https:// root, ending in its path");
        return false;
    }

    /// <summary>The country as the rules read it: empty before any detection.</summary>
    public static string CurrentCountry => Instance is { } g && g != null ? g.country ?? "" : "";

    /// <summary>This run's lookup has ended, with an answer or without.</summary>
    public bool LookupDone { get; private set; }

    IEnumerator FindLocation()
    {
        try { foreach (var step in Lookup()) yield return step; }
        finally { LookupDone = true; }
    }

    IEnumerable<object?> Lookup()
    {
        if (!IsAllowedRoot(ServiceRoot)) yield break;
        var request = WebRequest.Get(ServiceRoot.TrimEnd('/') + "/csv/");
        yield return request;
        var text = request.succeeded ? request.text : null;
        if (string.IsNullOrEmpty(text) || !text.Contains(',')) yield break;
        var fields = text.Split(',');
        if (fields.Length < 2) yield break;
        country = fields[1];
        MultiUserPlayerPrefs.SetString(LastCountryKey, country, true);
    }
}
