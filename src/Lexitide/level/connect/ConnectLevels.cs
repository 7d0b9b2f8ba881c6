using System.Globalization;
using System.Text.Json;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Connect;

/// <summary>One level of the connect mode: the letters on the circle and how many words complete it.</summary>
public sealed class ConnectLevelData
{
    public int levelNumber;
    public string letters = "";
    public int wordsNeeded;

    public const string MissingLetters = "error";

    /// <summary>
    /// One record from one parsed level object. A value that cannot be converted is reported and
    /// the record is returned as far as it was filled; the daily challenge skips such a level.
    /// </summary>
    public static ConnectLevelData PopulateConnectLevelData(Dictionary<string, object?>? rawData)
    {
        var data = new ConnectLevelData { letters = "", wordsNeeded = 0 };
        try
        {
            ArgumentNullException.ThrowIfNull(rawData, "level object");
            data.levelNumber = rawData.TryGetValue("level", out var n) ? WholeNumber(n) : 0;
            data.letters = rawData.TryGetValue("letters", out var l) ? Text(l) : MissingLetters;
            data.wordsNeeded = rawData.TryGetValue("wordsNeeded", out var w) ? WholeNumber(w) : 1;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            BugReport.Send("[ConnectLevelData] Stacktrace: " + e.Message);
            data.wordsNeeded = 0;
        }
        return data;
    }

    public static Dictionary<string, object> GetRaw(ConnectLevelData data) => new(StringComparer.Ordinal)
    {
        ["level"] = data.levelNumber,
        ["letters"] = data.letters,
        ["wordsNeeded"] = data.wordsNeeded,
    };

    /// <summary>Letters that a circle can carry (two or more, letters only) and a goal of at least one word.</summary>
    public bool IsPlayable() =>
        letters.Length >= 2 && letters.All(char.IsLetter) && wordsNeeded >= 1;

    static int WholeNumber(object? value) => value switch
    {
        null => throw new FormatException("a number is null"),
        string s => Convert.ToInt32(double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)),
        bool => throw new InvalidCastException("a number is a boolean"),
        _ => Convert.ToInt32(value, CultureInfo.InvariantCulture),
    };

    static string Text(object? value) => value switch
    {
        null => throw new FormatException("the letters are null"),
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("the letters are not text"),
    };

    public override string ToString() => $"{levelNumber}:{letters}/{wordsNeeded}";
}

/// <summary>The connect levels of every language, read from the configuration file "connectLevels".</summary>
public sealed class ConnectLevelsManager : Singleton<ConnectLevelsManager>
{
    public const string ConfigName = "connectLevels";
    public const string FallbackLanguage = "EN";

    public readonly Dictionary<string, List<ConnectLevelData>> levels = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the file into <see cref="levels"/>. Each language's list is replaced, so reading
    /// again (every visit of the challenge) leaves the table equal to the file. Text that is not an
    /// object of arrays throws to the caller.
    /// </summary>
    public void Init()
    {
        var text = ConfigFilesManager.Instance?.GetConfig(ConfigName, false) ?? "";
        Read(text, levels);
    }

    public static void Read(string text, Dictionary<string, List<ConnectLevelData>> into)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("connectLevels is not a JSON object");
        var read = new List<(string, List<ConnectLevelData>)>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Array)
                throw new FormatException($"connectLevels: {member.Name} is not a list of levels");
            var list = new List<ConnectLevelData>();
            foreach (var element in member.Value.EnumerateArray())
                list.Add(ConnectLevelData.PopulateConnectLevelData(element.ValueKind == JsonValueKind.Object ? ToTable(element) : null));
            read.Add((member.Name, list));
        }
        // Only a file read to its end changes the table.
        foreach (var (name, list) in read) into[name] = list;
    }

    /// <summary>
    /// The playable levels for a language: its own list, or the English list when it has none;
    /// levels whose letters did not read are left out with a report.
    /// </summary>
    public List<ConnectLevelData> LevelsFor(string language)
    {
        if (!levels.TryGetValue(language, out var list) || list.Count == 0)
        {
            if (language != FallbackLanguage)
                Log.Warning($"[ConnectLevelsManager] no connect levels for {language}; the {FallbackLanguage} levels are played");
            levels.TryGetValue(FallbackLanguage, out list);
        }
        var playable = new List<ConnectLevelData>();
        foreach (var level in list ?? new List<ConnectLevelData>())
        {
            if (level.IsPlayable()) playable.Add(level);
            else BugReport.Send($"[ConnectLevelsManager] connect level {level} of {language} cannot be played and is skipped");
        }
        return playable;
    }

    static Dictionary<string, object?> ToTable(JsonElement o)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject()) table[p.Name] = ToValue(p.Value);
        return table;
    }

    static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        JsonValueKind.Object => ToTable(e),
        _ => e.GetRawText(),
    };
}
