using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lexitide.Config;

/// <summary>
/// Whether a text is a file of its name's format. A downloaded copy replaces the one in use only
/// when it is: a login page of a hotel network or a host's error page must never become the
/// game's level list or text table.
/// </summary>
public static partial class ConfigFileFormats
{
    /// <summary>Null when the text fits the format of the named file, else why it does not.</summary>
    public static string? Problem(string name, string? text)
    {
        if (string.IsNullOrEmpty(text)) return "the text is empty";
        if (text.Contains("<Error>", StringComparison.Ordinal)) return "the text is the host's error document";
        return name switch
        {
            "levelsConfig" or "levelsConfigEvent" or "levelsConfigEvent2" or "levelsConfigEvent3" => LevelLines(text),
            "inAppsConfig" or "inAppsConfigAmazon" => InApps(text),
            "fbInviteGifts" => Gifts(text),
            "strings" => Strings(text),
            "gameConfig" => Json(text, requireDefault: true),
            "tutorials" or "difficulties" or "adsConfig" or "connectLevels" => Json(text, requireDefault: false),
            _ => "the name is not a configuration file",
        };
    }

    public static bool IsValid(string name, string? text) => Problem(name, text) is null;

    /// <summary>Lines up to the first empty one (LF, CR LF or CR).</summary>
    internal static List<string> LinesUpToEmpty(string text, int skip)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        var result = new List<string>();
        for (int i = skip; i < lines.Length && lines[i].Length > 0; i++) result.Add(lines[i]);
        return result;
    }

    static bool IsInteger(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    // A header line, then level lines of at least 18 fields that each start with a level number.
    static string? LevelLines(string text)
    {
        var lines = LinesUpToEmpty(text, 1);
        if (lines.Count == 0) return "no level line follows the header";
        foreach (var line in lines)
        {
            var fields = line.Split(',');
            if (fields.Length < 18 || !IsInteger(fields[0])) return $"not a level line: {Shorten(line)}";
        }
        return null;
    }

    // One product per line: its id and a whole gold amount.
    static string? InApps(string text)
    {
        var lines = LinesUpToEmpty(text, 0);
        if (lines.Count == 0) return "no product line";
        foreach (var line in lines)
        {
            var fields = line.Split(',');
            if (fields.Length < 2 || fields[0].Length == 0 || !IsInteger(fields[1])) return $"not a product line: {Shorten(line)}";
        }
        return null;
    }

    [GeneratedRegex(@"^(0|\d+-\d+(;\d+-\d+)*)$")]
    private static partial Regex TreasureText();

    // Chest texts joined by ",": "0" for an empty chest, else type-amount items joined by ";".
    static string? Gifts(string text)
    {
        foreach (var piece in text.Trim().Split(','))
            if (!TreasureText().IsMatch(piece)) return $"not a chest: {Shorten(piece)}";
        return null;
    }

    // A header naming at least the English column, and at least one row.
    static string? Strings(string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        var header = lines[0].Split(',');
        if (Array.IndexOf(header, "EN", 1) < 0) return "the header has no EN column";
        if (lines.Length < 2 || lines[1].Length == 0 || !lines[1].Contains(',')) return "no text row follows the header";
        return null;
    }

    static string? Json(string text, bool requireDefault)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the JSON root is not an object";
            if (requireDefault && (!doc.RootElement.TryGetProperty("Default", out var d) || d.ValueKind != JsonValueKind.Object))
                return "the JSON has no \"Default\" object";
            return null;
        }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        // A "\ud800" escape parses, but no text can hold half a character: the name or text that
        // carries it throws when it is read.
        catch (InvalidOperationException e) { return "not JSON text: " + e.Message; }
    }

    // Cut before a character, never inside one: half an emoji is no text to show in a report.
    static string Shorten(string s)
    {
        if (s.Length <= 60) return s;
        int cut = char.IsHighSurrogate(s[59]) && char.IsLowSurrogate(s[60]) ? 59 : 60;
        return s[..cut] + "…";
    }
}
