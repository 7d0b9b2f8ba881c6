namespace Lexitide.Platform.Engine;

/// <summary>Facts about the running application that game code asks for.</summary>
public static class Application
{
    /// <summary>A development run (--dev): designer and debug tools are reachable.</summary>
    public static bool isDevelopment { get; set; }
    public static bool isQuitting { get; internal set; }
    public static string version { get; set; } = "1.0.0";

    public static string persistentDataPath => World.Current.Storage.Data.Path;
    public static string streamingAssetsPath => Resources.StreamingAssetsPath;

    /// <summary>The device's language as a two-letter upper-case code ("EN"), from the locale variables.</summary>
    public static string systemLanguage
    {
        get
        {
            foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
            {
                var s = Environment.GetEnvironmentVariable(v);
                if (string.IsNullOrEmpty(s) || s == "C" || s == "POSIX") continue;
                var code = s.Split('_', '.', ':', '-')[0];
                if (code.Length == 2) return code.ToUpperInvariant();
            }
            return "EN";
        }
    }

    public static void Quit()
    {
        isQuitting = true;
        World.Current.RequestQuit();
    }
}
