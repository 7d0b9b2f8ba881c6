using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Localization;

/// <summary>The device's language as the two-letter code the game's tables use.</summary>
public static class LanguageHelper
{
    /// <summary>Where the device's language comes from: the engine's query, or a host's choice (--language).</summary>
    public static Func<string> DeviceLanguage { get; set; } = () => Application.systemLanguage;

    /// <summary>
    /// A language asked for this run only (--language): it wins over the player's stored choice
    /// for the run and is never stored in its place. None unless a host asks.
    /// </summary>
    public static string? RunLanguage { get; set; }

    // The engine reports ISO 639-1 codes; the tables keep a few older codes ("BY", "IW", "IN", "SH").
    static readonly Dictionary<string, string> Codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["AF"] = "AF", ["AR"] = "AR", ["EU"] = "EU", ["BE"] = "BY", ["BY"] = "BY", ["BG"] = "BG", ["CA"] = "CA",
        ["ZH"] = "ZH", ["CS"] = "CS", ["DA"] = "DA", ["NL"] = "NL", ["EN"] = "EN", ["ET"] = "ET", ["FO"] = "FO",
        ["FI"] = "FI", ["FR"] = "FR", ["DE"] = "DE", ["EL"] = "EL", ["HE"] = "IW", ["IW"] = "IW", ["HU"] = "HU",
        ["IS"] = "IS", ["ID"] = "IN", ["IN"] = "IN", ["IT"] = "IT", ["JA"] = "JA", ["KO"] = "KO", ["LV"] = "LV",
        ["LT"] = "LT", ["NB"] = "NB", ["NO"] = "NB", ["NN"] = "NB", ["PL"] = "PL", ["PT"] = "PT", ["RO"] = "RO",
        ["RU"] = "RU", ["SH"] = "SH", ["SR"] = "SH", ["HR"] = "SH", ["BS"] = "SH", ["SK"] = "SK", ["SL"] = "SL",
        ["ES"] = "ES", ["SV"] = "SV", ["TH"] = "TH", ["TR"] = "TR", ["UK"] = "UK", ["VI"] = "VI",
    };

    /// <summary>The device language's code; "EN" for a language the table does not know.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage()
    {
        string device;
        try { device = DeviceLanguage() ?? ""; }
        catch (Exception e) when (e is not OutOfMemoryException) { device = ""; }
        return Codes.TryGetValue(device.Trim(), out var code) ? code : "EN";
    }
}
