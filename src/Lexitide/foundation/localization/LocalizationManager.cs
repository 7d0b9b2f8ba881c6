using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Localization;

/// <summary>
/// Every text the player reads, from the table "strings": one row per key, one column per
/// language. The language is picked once at start-up (the stored choice, else the device's
/// language when the game has a dictionary for it, else English); the table is read again a
/// minute after start-up, so a copy downloaded meanwhile takes effect, and at every language change.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public const string LanguageKey = "AppLanguage";
    public const string StringsConfig = "strings";
    public const string DictionaryResource = "rawDictionary";
    public const string LanguageChangedMessage = "LanguageChanged";
    public const string NotFound = "NOT_FOUND";
    public const string FindFailed = "FIND_FAILED";
    const float ReloadAfterSeconds = 60f;

    /// <summary>Code of the language whose column is loaded ("EN").</summary>
    public string language = "EN";
    SupportedLanguages currentLanguage = SupportedLanguages.EN;
    /// <summary>Missing texts read "NOT_FOUND" and missing fields "FIND_FAILED" instead of nothing.</summary>
    public bool debug;

    Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    float _loadTime;
    // The start-up load may happen at time 0 of the run, so the due reload has its own flag.
    bool _reloadDue;

    /// <summary>
    /// Reads the table "strings" (<see cref="StringsConfig"/>) as it stands now; the configuration
    /// files fill it at boot. Empty, every text is empty.
    /// </summary>
    public static Func<string>? ReadTable { get; set; }

    public SupportedLanguages CurrentLanguage => currentLanguage;

    /// <summary>How many texts the loaded column holds.</summary>
    public int Count => _strings.Count;

    // ---- start-up ----

    public void Init()
    {
        string code;
        if (MultiUserPlayerPrefs.HasKey(LanguageKey)) code = MultiUserPlayerPrefs.GetString(LanguageKey);
        else
        {
            var device = LanguageHelper.Get2LetterISOCodeFromSystemLanguage();
            code = Resources.Exists(DictionaryResource + device) ? device : "EN";
            Resources.Release(DictionaryResource + device);
            MultiUserPlayerPrefs.SetString(LanguageKey, code, true);
        }
        if (LanguageHelper.RunLanguage is { Length: > 0 } asked && asked != code)
        {
            bool playable = TryLanguage(asked, out var l) && Resources.Exists(DictionaryResourceOf(l));
            if (playable)
            {
                Resources.Release(DictionaryResourceOf(l));
                code = asked;
            }
            else Log.Warning($"[LocalizationManager] Init: \"{asked}\" is not a language the game can be played in; the stored {code} is used");
        }
        if (TryLanguage(code, out var value))
        {
            currentLanguage = value;
            language = code;
        }
        else
        {
            if (Application.isDevelopment) Log.Warning($"[LocalizationManager] Init: \"{code}\" is not a language of the game; English is used");
            currentLanguage = SupportedLanguages.EN;
            language = "EN";
        }
        LoadStrings();
        _loadTime = Time.realtimeSinceStartup;
        _reloadDue = true;
    }

    /// <summary>The language of an exact code ("ES"); numbers and other spellings are no language.</summary>
    static bool TryLanguage(string? code, out SupportedLanguages value)
    {
        foreach (var l in Enum.GetValues<SupportedLanguages>())
            if (l.ToString() == code) { value = l; return true; }
        value = SupportedLanguages.EN;
        return false;
    }

    // ---- texts ----

    public string GetText(string? key)
    {
        CheckForUpdates();
        if (key is not null && _strings.TryGetValue(key, out var text) && text.Length > 0) return text;
        return debug ? NotFound : "";
    }

    /// <summary>The key's text in the player's language; the fallback while the table is not read or lacks the key, so a line is never blank.</summary>
    public static string TextOr(string key, string fallback)
    {
        var text = Instance?.GetText(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>The key's text with "{0}", "{1:0000}"… filled in; a text that does not format gives nothing.</summary>
    public string GetFormattedText(string? key, params object?[]? arguments)
    {
        var format = GetText(key);
        try { return string.Format(CultureInfo.InvariantCulture, format, arguments ?? Array.Empty<object?>()); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return debug ? NotFound : "";
        }
    }

    /// <summary>
    /// Switches the texts to the language; true when it did. A language without its dictionary
    /// cannot be played, so then nothing changes: the current language stays what it was, and
    /// the texts and the dictionary keep agreeing with it.
    /// </summary>
    public bool SetLanguage(SupportedLanguages newLanguage)
    {
        var code = newLanguage.ToString();
        var resource = DictionaryResourceOf(newLanguage);
        bool changed = Enum.IsDefined(newLanguage) && Resources.Exists(resource);
        if (!changed) Log.Warning($"[LocalizationManager] SetLanguage: no dictionary for {code}; the game stays in {language}");
        if (changed)
        {
            currentLanguage = newLanguage;
            language = code;
            MultiUserPlayerPrefs.SetString(LanguageKey, code, true);
            LoadStrings();
        }
        Resources.Release(resource);
        if (changed) Messenger.Broadcast(LanguageChangedMessage);
        return changed;
    }

    static string DictionaryResourceOf(SupportedLanguages l) => l == SupportedLanguages.EN ? DictionaryResource : DictionaryResource + l;

    // ---- the table ----

    /// <summary>Replaces the loaded column with the current language's column of the table.</summary>
    internal void LoadStrings()
    {
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        _strings = strings;
        string table;
        try { table = ReadTable?.Invoke() ?? ""; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BugReport.Send($"[LocalizationManager] LoadStrings: the table cannot be read: {e}");
            return;
        }
        var lines = SplitLines(table);
        if (lines.Count == 0) return;
        // The first column holds the keys; its header means nothing.
        int column = Array.IndexOf(lines[0].Split(','), language, 1);
        if (column < 0)
        {
            Log.Warning($"[LocalizationManager] LoadStrings: the table has no column {language}; texts are empty until the next load");
            return;
        }
        for (int i = 1; i < lines.Count && lines[i].Length > 0; i++)
        {
            var line = lines[i];
            int comma = line.IndexOf(',');
            var key = comma < 0 ? line : line[..comma];
            // Keys are unique; should a table repeat one, its first row stands.
            strings.TryAdd(key, FindTranslatedString(line, column));
        }
    }

    static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            lines.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        lines.Add(text[start..]);
        return lines;
    }

    internal string FindTranslatedString(string line, int index)
    {
        var fields = ReplaceCommas(line, "~").Split('~');
        return RemoveQuotes(index < fields.Length ? fields[index] : debug ? FindFailed : "");
    }

    /// <summary>Turns every comma outside double quotes into the replacement; the quote flag runs over the whole line.</summary>
    internal static string ReplaceCommas(string text, string replacement)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        bool inside = false;
        foreach (var c in text)
        {
            if (c == '"') inside = !inside;
            if (c == ',' && !inside) sb.Append(replacement);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>One pair of enclosing double quotes goes; quotes inside stay as they are.</summary>
    internal static string RemoveQuotes(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;

    /// <summary>The one delayed reload of the run, on the first text asked for a minute after start-up.</summary>
    void CheckForUpdates()
    {
        if (!_reloadDue || Time.realtimeSinceStartup - _loadTime <= ReloadAfterSeconds) return;
        LoadStrings();
        _loadTime = 0;
        _reloadDue = false;
    }
}
