using System.Collections;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Config;

/// <summary>One configuration text in memory.</summary>
public sealed class CachedFile
{
    /// <summary>The text handed out now; null or empty counts as missing.</summary>
    public string? fileContent;
    /// <summary>Real time since start-up at which the last refresh of this entry started; 0 after a first or forced load.</summary>
    public float lastUpdate;
    /// <summary>The first download waits for the app version, which names the remote folder.</summary>
    public bool awaitingVersion;
}

/// <summary>
/// Hands out the game's tunable files (levels, texts, tutorials, letter tables...) at once from
/// memory, the stored copy or the built-in copy, and refreshes them in the background from the
/// remote file host's folder of this app version. A good download replaces the copy for later
/// requests in this run and in every later run; a text a caller already holds never changes.
/// </summary>
public sealed class ConfigFilesManager : Singleton<ConfigFilesManager>
{
    public const string StoredCopyPrefix = "CachedFile";

    /// <summary>The configuration names in the order of a full refresh, with their remote files.</summary>
    public static readonly IReadOnlyList<(string name, string file)> Files = new[]
    {
        ("levelsConfig", "levelsConfig.txt"),
        ("levelsConfigEvent", "levelsConfigEvent.txt"),
        ("levelsConfigEvent2", "levelsConfigEvent2.txt"),
        ("levelsConfigEvent3", "levelsConfigEvent3.txt"),
        ("inAppsConfig", "inAppsConfig.txt"),
        ("inAppsConfigAmazon", "inAppsConfigAmazon.txt"),
        ("tutorials", "tutorials.json"),
        ("difficulties", "difficulties.json"),
        ("fbInviteGifts", "fbInviteGifts.txt"),
        ("adsConfig", "adsConfig.json"),
        ("strings", "strings.csv"),
        ("gameConfig", "gameConfig.json"),
        ("connectLevels", "connectLevels.json"),
    };

    /// <summary>
    /// Root address of the remote file host ("https://files.example"). Empty, the default, means
    /// offline: the game runs on its stored and built-in copies. Only https:// addresses and the
    /// loopback host are used. Set from the environment variable LEXITIDE_CONFIG_HOST.
    /// </summary>
    public static string RemoteRoot { get; set; } = Environment.GetEnvironmentVariable("LEXITIDE_CONFIG_HOST") ?? "";

    readonly Dictionary<string, CachedFile> _cache = new(StringComparer.Ordinal);
    readonly float _updateTime = 120f;
    string? _refusedRoot;

    /// <summary>What the cache holds, for tools and tests.</summary>
    internal IReadOnlyDictionary<string, CachedFile> Cache => _cache;

    /// <summary>How many downloads this run has started (tests count them).</summary>
    internal int DownloadsStarted { get; private set; }

    // ---- handing out ----

    public string GetConfig(string configName, bool forceBuiltin = false)
    {
        if (string.IsNullOrEmpty(configName)) return "";
        if (forceBuiltin)
        {
            var builtin = Builtin(configName);
            _cache[configName] = new CachedFile { fileContent = builtin };
            return builtin;
        }
        if (!_cache.TryGetValue(configName, out var entry) || string.IsNullOrEmpty(entry.fileContent))
        {
            entry = new CachedFile { fileContent = StoredCopy(configName) ?? Builtin(configName) };
            _cache[configName] = entry;
            StartDownload(configName, entry);
            return entry.fileContent;
        }
        if (entry.awaitingVersion && VersionKnown)
        {
            // The first download of a file asked for before the version was read goes now, in any scene.
            StartDownload(configName, entry);
        }
        else if (entry.lastUpdate < Time.realtimeSinceStartup - _updateTime && CanDownload())
        {
            entry.lastUpdate = Time.realtimeSinceStartup;
            StartDownload(configName, entry);
        }
        return entry.fileContent!;
    }

    /// <summary>Refreshes every configuration file; start-up calls it once the app version is known.</summary>
    public void UpdateAll()
    {
        // Requests go straight to the host: there is no cache of downloaded content to clear.
        foreach (var (name, _) in Files) GetConfig(name, false);
    }

    /// <summary>Refreshes wait while a level is being played.</summary>
    public bool CanDownload() => World.Current.ActiveSceneName != Scenes.Game;

    static string? StoredCopy(string name)
    {
        var key = StoredCopyPrefix + name;
        if (!MultiUserPlayerPrefs.HasKey(key)) return null;
        var text = MultiUserPlayerPrefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        if (ConfigFileFormats.Problem(name, text) is { } problem)
        {
            BugReport.Send($"[ConfigFilesManager] GetConfig: the stored copy of {name} is not used ({problem}); the built-in copy serves");
            return null;
        }
        return text;
    }

    static string Builtin(string name)
    {
        var text = Resources.LoadText(name);
        if (text is not null) return text;
        // Every file ships with the game; a missing one is a broken install, not a reason to crash a screen.
        BugReport.Send($"[ConfigFilesManager] GetConfig: no built-in copy of {name}");
        return "";
    }

    // ---- remote address ----

    static bool VersionKnown => !string.IsNullOrEmpty(AppVersion.appVersion);

    /// <summary>The folder of this version on the host, or empty when there is no host or no version yet.</summary>
    public static string BaseURL()
    {
        var version = AppVersion.appVersion;
        if (string.IsNullOrEmpty(RemoteRoot) || string.IsNullOrEmpty(version)) return "";
        // An editor's final line break in the version file must not end up inside the address.
        var folder = Uri.EscapeDataString(version.Trim());
        if (folder.Length == 0) return "";
        return RemoteRoot.TrimEnd('/') + "/" + folder + "/";
    }

    public static string URLForConfig(string configName)
    {
        foreach (var (name, file) in Files)
            if (name == configName)
            {
                var b = BaseURL();
                return b.Length == 0 ? "" : b + file;
            }
        return "";
    }

    /// <summary>https:// hosts, and the loopback host for local testing; nothing else is trusted with the game's data.</summary>
    public static bool IsTrustedHost(string root) => WebRequest.RootProblem(root) is null;

    // A refused root may hold a line break: the log line shows it escaped, on one line.
    static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    // ---- downloading ----

    void StartDownload(string name, CachedFile entry)
    {
        if (string.IsNullOrEmpty(RemoteRoot)) return; // offline
        if (WebRequest.RootProblem(RemoteRoot) is { } problem)
        {
            if (_refusedRoot != RemoteRoot)
            {
                _refusedRoot = RemoteRoot;
                Log.Warning($"[ConfigFilesManager] the remote file host {Quoted(RemoteRoot)} is refused ({problem}): only an https:// root or the loopback host, ending in its path, is used; configuration files are not downloaded");
            }
            return;
        }
        if (!VersionKnown)
        {
            // An empty version (unreadable file) means no refresh in this run; an unknown one waits.
            entry.awaitingVersion = AppVersion.appVersion is null;
            return;
        }
        entry.awaitingVersion = false;
        if (URLForConfig(name).Length == 0) return;
        DownloadsStarted++;
        StartCoroutine(DownloadFile(name));
    }

    public IEnumerator DownloadFile(string configName)
    {
        var url = URLForConfig(configName);
        if (url.Length == 0) yield break;
        var request = WebRequest.Get(url);
        yield return request;

        int status = request.responseCode;
        if (status == 0)
        {
            // No network is an everyday state on a phone: the copies in use serve, quietly.
            Log.Warning($"[ConfigFilesManager] DownloadFile: {configName} not reached: {request.error}");
            yield break;
        }
        if (status == 200)
        {
            var body = request.text;
            if (ConfigFileFormats.Problem(configName, body) is { } problem)
                BugReport.Send($"[ConfigFilesManager] DownloadFile: {configName} from {url} is not used: {problem}");
            else
            {
                if (_cache.TryGetValue(configName, out var entry)) entry.fileContent = body;
                else _cache[configName] = new CachedFile { fileContent = body };
                MultiUserPlayerPrefs.SetString(StoredCopyPrefix + configName, body, true);
                // Only a real answer of the trusted host may correct the clock: a login page of
                // some network in between carries its own idea of the date.
                if (request.GetResponseHeader("DATE") is { } date && !UnbiasedTime.SetServerDate(date))
                    Log.Warning($"[ConfigFilesManager] DownloadFile: the server date \"{date}\" is not a date; the clock correction stays");
            }
        }
        else BugReport.Send($"[ConfigFilesManager] DownloadFile: {configName} from {url} answered HTTP {status}; the copy in use stays");
    }
}
