using Lexitide.Tests.Foundation.Save;
using Lexitide.Config;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Config;

/// <summary>
/// One run of the game with its save store read, offline unless a test names a host, and the
/// app version known unless a test says otherwise. Static settings go back to their defaults.
/// </summary>
sealed class ConfigWorld : IDisposable
{
    readonly string _savedRoot = ConfigFilesManager.RemoteRoot;
    readonly Func<string> _savedLanguage = LanguageHelper.DeviceLanguage;

    public SavedGame Game { get; } = new();
    public List<string> Bugs => Game.Bugs;
    public HeadlessHost Host => Game.Host;

    public ConfigWorld(string? host = null, string? version = "1.0.0")
    {
        ConfigFilesManager.RemoteRoot = host ?? "";
        MultiUserPlayerPrefs.Init();
        AppVersion.appVersion = version;
        Balance.Reset();
    }

    public ConfigFilesManager Files => ConfigFilesManager.Instance!;

    /// <summary>A new run on the same device (same save file and preferences).</summary>
    public void Restart(string? version = "1.0.0")
    {
        Game.Restart();
        AppVersion.appVersion = version;
    }

    /// <summary>Runs frames that take no game time until the condition holds; answers from the web take real time.</summary>
    public bool Pump(Func<bool> condition, int timeoutMs = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Host.Step(1, 0f);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Lets every download in flight finish.</summary>
    public void Settle(int quietFrames = 5)
    {
        Pump(() => !Host.World.HasRunningSteps());
        Host.Step(quietFrames, 0f);
    }

    public string? Stored(string name) =>
        MultiUserPlayerPrefs.HasKey("CachedFile" + name) ? MultiUserPlayerPrefs.GetString("CachedFile" + name) : null;

    public void Dispose()
    {
        ConfigFilesManager.RemoteRoot = _savedRoot;
        LanguageHelper.DeviceLanguage = _savedLanguage;
        LanguageHelper.RunLanguage = null;
        UnbiasedTime.PlatformOffset = () => 0;
        Balance.Reset();
        Game.Dispose();
    }
}

static class WorldSteps
{
    /// <summary>Whether any timed step is still running.</summary>
    public static bool HasRunningSteps(this World world) => world.Coroutines.Count > 0;
}
