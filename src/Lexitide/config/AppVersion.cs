using System.Collections;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Config;

/// <summary>
/// The installed game's version, read once at start-up from "AppVersion.txt"; it names the folder
/// of the remote configuration files.
/// </summary>
public static class AppVersion
{
    public const string FileName = "AppVersion.txt";

    static string? _pathToVersionFile;
    static string? _appVersion;
    static World? _world;

    public static string pathToVersionFile
    {
        get => _pathToVersionFile ??= Path.Combine(Application.streamingAssetsPath, FileName);
        set => _pathToVersionFile = value;
    }

    /// <summary>The whole text of the version file as read; null until read, empty when it could not be read.</summary>
    public static string? appVersion
    {
        get { Sync(); return _appVersion; }
        set { Sync(); _appVersion = value; }
    }

    // The version belongs to one run of the engine world.
    static void Sync()
    {
        if (!World.HasCurrent || ReferenceEquals(_world, World.Current)) return;
        _world = World.Current;
        _appVersion = null;
    }

    /// <summary>Reads the version, then calls back; an unreadable file leaves the version empty and still calls back.</summary>
    public static IEnumerator LoadVersion(Action callback)
    {
        var path = pathToVersionFile;
        if (path.Contains("://", StringComparison.Ordinal))
        {
            var request = WebRequest.Get(path);
            yield return request;
            appVersion = request.succeeded ? request.text : "";
        }
        else
        {
            try { appVersion = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Without a version there is no remote folder to refresh from; the game goes on
                // with its stored and built-in configuration rather than stalling its start-up.
                appVersion = "";
                BugReport.Send($"[AppVersion] LoadVersion: {FileName} cannot be read, so the configuration is not refreshed in this run: {e.Message}");
            }
        }
        callback();
    }
}
