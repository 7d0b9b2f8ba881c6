using System.Collections;
using System.Globalization;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

/// <summary>
/// Turns the level catalogues into records with the player's progress, stores the progress of
/// won levels and holds the level chosen for play. It keeps no copy of a catalogue: every read
/// parses the current text and the stored progress, so downloads and new scores show at once.
/// </summary>
public sealed class LevelsManager : Singleton<LevelsManager>
{
    public const string MainCatalogue = "levelsConfig";
    public const string EventCatalogue = "levelsConfigEvent";
    public const string MigrationDoneKey = "CheckedForOldData";

    public int currentUserLevel;
    public LevelData? selectedLevel;
    public bool eventComplete;

    // ---- hooks to the services the catalogue asks; each default means "not there" ----

    /// <summary>The text of a configuration file (name, built-in copy only); null when there is none.</summary>
    public static Func<string, bool, string?> ReadConfig { get; set; } = DefaultReadConfig;
    /// <summary>The backend id of the current event; null or empty while there is none.</summary>
    public static Func<string?> CurrentEventId { get; set; } = () => null;
    /// <summary>The type of the current event (1 when unknown); it picks the event catalogue.</summary>
    public static Func<int> CurrentEventType { get; set; } = () => 1;
    /// <summary>Achievement progress for a won main-map level number.</summary>
    public static Action<int> ReportProgress { get; set; } = _ => { };
    /// <summary>The timed step that sends a won main-map level's score to the backend; null for none.</summary>
    public static Func<LevelData, IEnumerator?> SaveUserScore { get; set; } = _ => null;

    /// <summary>The configuration files service: the cached, stored or built-in copy of a file.</summary>
    public static string? DefaultReadConfig(string name, bool forceBuiltin) =>
        ConfigFilesManager.Instance is { } files ? files.GetConfig(name, forceBuiltin) : Resources.LoadText(name);

    /// <summary>Puts every hook back to its "not there" default (a new run, a test).</summary>
    public static void ResetHooks()
    {
        ReadConfig = DefaultReadConfig;
        CurrentEventId = () => null;
        CurrentEventType = () => 1;
        ReportProgress = _ => { };
        SaveUserScore = _ => null;
    }

    internal static string? SafeEventId()
    {
        try { return CurrentEventId(); }
        catch (Exception e)
        {
            BugReport.Send("[LevelsManager] CurrentEventId, Stacktrace: " + e);
            return null;
        }
    }

    static int SafeEventType()
    {
        try { return CurrentEventType(); }
        catch (Exception e)
        {
            BugReport.Send("[LevelsManager] CurrentEventType, Stacktrace: " + e);
            return 1;
        }
    }

    static string Config(string name, bool forceBuiltin)
    {
        try { return ReadConfig(name, forceBuiltin) ?? ""; }
        catch (Exception e)
        {
            BugReport.Send("[LevelsManager] GetConfig: " + name + ", Stacktrace: " + e);
            return "";
        }
    }

    // ---- catalogues ----

    /// <summary>The main map's levels with their stored progress, read anew.</summary>
    public List<LevelData> levels
    {
        get
        {
            var text = Config(MainCatalogue, false);
            if (!IsLevelStringValid(text)) text = Config(MainCatalogue, true);
            return LoadLevels(text, false);
        }
    }

    /// <summary>The levels of the current event type with the current event's progress, read anew.</summary>
    public List<LevelData> levelsEvent => LoadLevels(Config(EventCatalogueName(SafeEventType()), false), true);

    public static string EventCatalogueName(int eventType) =>
        eventType > 1 ? EventCatalogue + eventType.ToString(CultureInfo.InvariantCulture) : EventCatalogue;

    /// <summary>The lines of a catalogue text up to its end or its first empty line, header included.</summary>
    public static List<string> CatalogueLines(string? text)
    {
        var lines = new List<string>();
        if (string.IsNullOrEmpty(text)) return lines;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOfAny(LineEnds, start);
            var line = end < 0 ? text[start..] : text[start..end];
            if (line.Length == 0 && lines.Count > 0) break;
            lines.Add(line);
            if (end < 0) break;
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
        return lines;
    }

    static readonly char[] LineEnds = { '\r', '\n' };

    /// <summary>Whether a catalogue text holds a level line after its header.</summary>
    public static bool IsLevelStringValid(string? text)
    {
        var lines = CatalogueLines(text);
        return lines.Count > 1 && lines[1].Length > 0;
    }

    public List<LevelData> LoadLevels(string? text, bool isEvent)
    {
        CheckForOldData();
        var list = new List<LevelData>();
        var lines = CatalogueLines(text);
        for (int i = 1; i < lines.Count; i++)
        {
            // Line numbers as an editor shows them: the header is line 1.
            var level = LevelData.Deserialize(lines[i], lineNumber: i + 1, fallbackNumber: i);
            if (isEvent)
            {
                level.isEvent = true;
                level.UpdateWithLocalDataEvent();
            }
            else level.UpdateWithLocalData();
            list.Add(level);
        }
        return list;
    }

    // ---- progress ----

    /// <summary>Stores a won level's stars and best score (already set on the record); a main-map win is also reported outside.</summary>
    public void SaveLevel(LevelData level)
    {
        if (level.isEvent)
        {
            level.SaveLocallyEvent();
            return;
        }
        level.SaveLocally();
        try { ReportProgress(level.number); }
        catch (Exception e) { BugReport.Send("[LevelsManager] ReportProgress: level " + level.number.ToString(CultureInfo.InvariantCulture) + ", Stacktrace: " + e); }
        IEnumerator? step = null;
        try { step = SaveUserScore(level); }
        catch (Exception e) { BugReport.Send("[LevelsManager] SaveUserScore: level " + level.number.ToString(CultureInfo.InvariantCulture) + ", Stacktrace: " + e); }
        // On the manager's own object, so the step outlives the level scene.
        if (step is not null) StartCoroutine(step);
    }

    public void SaveLevelEvent(LevelData level) => level.SaveLocallyEvent();

    /// <summary>Clears the current event's progress from a level down to a checkpoint, both included.</summary>
    public void RemoveLevelEventAt(int currentLevel, int checkpoint)
    {
        if (currentLevel < checkpoint) return;
        var id = SafeEventId() ?? "";
        for (int n = currentLevel; n >= checkpoint; n--)
        {
            var s = n.ToString(CultureInfo.InvariantCulture);
            MultiUserPlayerPrefs.RemoveKey(id + "_EventLevelStars_" + s);
            MultiUserPlayerPrefs.RemoveKey(id + "_EventLevelMaxScore_" + s);
        }
    }

    public void RemoveLevelEventAt(LevelData level, int checkpoint) => RemoveLevelEventAt(level.number, checkpoint);

    public int GetNumStars() => levels.Sum(l => l.stars);

    /// <summary>
    /// Moves the progress an earlier version kept in the engine preferences ("1", "2", … up to
    /// the first gap) into the save store, once. An entry that holds no progress is reported
    /// and left where it is; the migration still counts as done, so it is not retried on every
    /// catalogue read. The old entries go only once the save file holds their progress.
    /// </summary>
    public void CheckForOldData()
    {
        var prefs = World.Current.Storage.Prefs;
        if (prefs.HasKey(MigrationDoneKey)) return;
        var moved = new List<string>();
        for (int n = 1; ; n++)
        {
            var key = n.ToString(CultureInfo.InvariantCulture);
            if (!prefs.HasKey(key)) break;
            var text = prefs.GetString(key, "");
            var old = LevelData.DeserializeOldData(text);
            if (old is null)
            {
                BugReport.Send("[LevelsManager] CheckForOldData: the old progress of level " + key + " holds no stars and best score and is kept as it is: " + text);
                continue;
            }
            MultiUserPlayerPrefs.SetInt("LevelStars_" + key, old.stars, false);
            MultiUserPlayerPrefs.SetInt("LevelMaxScore_" + key, old.maxScore, false);
            moved.Add(key);
        }
        if (moved.Count > 0 && !MultiUserPlayerPrefs.TrySave())
        {
            Log.Warning("[LevelsManager] CheckForOldData: the save file could not be written; the " + moved.Count.ToString(CultureInfo.InvariantCulture) + " old progress entries are kept for the next read");
            return;
        }
        foreach (var key in moved) prefs.DeleteKey(key);
        prefs.SetInt(MigrationDoneKey, 1);
    }
}
