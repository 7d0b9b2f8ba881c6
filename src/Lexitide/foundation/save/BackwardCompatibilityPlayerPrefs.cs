using System.Globalization;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Save;

/// <summary>
/// Earlier versions kept their state in the engine's plain preferences. This copies what the
/// game still knows into the save store once per player prefix, then deletes the old values.
/// </summary>
public static class BackwardCompatibilityPlayerPrefs
{
    public const string MarkerKey = "UpdatedAllPlayerPrefs";
    public const int NumberedKeyCount = 160;

    internal static readonly string[] SingleKeys =
    {
        "GoldPurchased", "PayerType", "Analytics_Social:LogIn", "Analytics_Social:LogIn:UserStatus:LivesAvailable",
        "AudioOn", "longuestWord", "bestWordScore", "bestWord", "FacebookLoginRewardGiven", "AnimateMapProgression",
        "gold", "UserRatedApp", "RateUsShown", "Lives", "LivesSaveTimestamp", "MaxLives", "AppLanguage",
        "PowerUpsData", "SerializedExtraLetters", "currentInstallation",
    };

    internal static readonly string[] NumberedPatterns =
    {
        "AdjustStartGameEventSent{0:0}", "Analytics_LevelFailed_{0:0000}", "Chest{0:0}Given", "LevelStars_{0:0}",
        "LevelMaxScore_{0:0}", "FacebookRewardShown{0:0}", "TutorialShown{0:0}",
    };

    /// <summary>Every old key in the order it is looked at.</summary>
    internal static IEnumerable<string> OldKeys()
    {
        foreach (var key in SingleKeys) yield return key;
        foreach (var pattern in NumberedPatterns)
            for (int n = 0; n < NumberedKeyCount; n++)
                yield return string.Format(CultureInfo.InvariantCulture, pattern, n);
    }

    public static void UpdateAllPlayerPrefs()
    {
        if (MultiUserPlayerPrefs.HasKey(MarkerKey)) return;
        var prefs = World.Current.Storage.Prefs;
        var found = new List<string>();
        foreach (var key in OldKeys())
        {
            if (!prefs.HasKey(key)) continue;
            // An old value has one type; read as another it gives that read's default.
            int i = prefs.GetInt(key, int.MinValue);
            float f = prefs.GetFloat(key, float.MinValue);
            string s = prefs.GetString(key, "");
            if (i != int.MinValue) MultiUserPlayerPrefs.SetInt(key, i, false);
            if (f != float.MinValue) MultiUserPlayerPrefs.StoreFloat(key, f);
            if (s.Length > 0) MultiUserPlayerPrefs.SetString(key, s, false);
            found.Add(key);
        }
        MultiUserPlayerPrefs.SetInt(MarkerKey, 1, false);
        // One write for the whole copy; the old values go only once the copy is in the save file.
        if (!MultiUserPlayerPrefs.TrySave())
        {
            if (found.Count > 0)
                Log.Warning($"[BackwardCompatibilityPlayerPrefs] the save file could not be written; the {found.Count} old preferences are kept");
            return;
        }
        foreach (var key in found) prefs.DeleteKey(key);
        if (found.Count > 0) Log.Info($"[BackwardCompatibilityPlayerPrefs] moved {found.Count} old preferences into the save store");
    }
}
