using System.Collections;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// The managers above the shell that the start-up reaches. The game fills them at boot; each is
/// called in its place in the start-up order, and an empty one is skipped.
/// </summary>
public static class StartUpHooks
{
    public static Action? AnalyticsInit { get; set; }
    /// <summary>Starts loading the dictionary of the current language; "WordsLoaded" follows.</summary>
    public static Action? WordsInit { get; set; }
    public static Action? AdsInit { get; set; }
    public static Action? GameServicesInit { get; set; }
    public static Action? GeoIpInit { get; set; }
    public static Action? MessagesGiftsInit { get; set; }
    public static Action? PowerUpsInit { get; set; }
    public static Action? LocalNotificationsInit { get; set; }
    /// <summary>Reaches the in-app purchase manager (which makes it) and clears its pending purchase callback.</summary>
    public static Action? InAppsReach { get; set; }
    /// <summary>Builds the letter frequency and score tables from the texts current once the version is known.</summary>
    public static Action? LetterTablesInit { get; set; }
    /// <summary>Refreshes every configuration file once the version is known (the remote folder is the version's).</summary>
    public static Action? ConfigFilesUpdate { get; set; }
    /// <summary>
    /// The timed reading of the app version; it calls back with the version read (empty when the
    /// request failed). Empty, the game runs without a version: the callback runs at once.
    /// </summary>
    public static Func<Action<string>, IEnumerator>? ReadAppVersion { get; set; }
    /// <summary>Records that this run has no version, should its reading break off.</summary>
    public static Action? AppVersionUnreadable { get; set; }

    public static void Reset()
    {
        AnalyticsInit = WordsInit = AdsInit = GameServicesInit = GeoIpInit = MessagesGiftsInit = PowerUpsInit = LocalNotificationsInit = InAppsReach = LetterTablesInit = ConfigFilesUpdate = null;
        AppVersionUnreadable = null;
        ReadAppVersion = null;
    }
}

/// <summary>
/// The home screen's controller: when it wakes it brings the game up in a fixed order; once the
/// dictionary is in it announces the screen ("LevelLoaded"), which lifts the loading screen.
/// Play enters the game.
/// </summary>
public sealed class HomeUIManager : Component
{
    public const string FtueStepMessage = "FTUEStep";
    public const string WordsLoadedMessage = "WordsLoaded";
    public const int StartUpFrameRate = 30;
    public const string PlayButtonKey = "PLAY_BUTTON";

    public TextRenderer? playBtntx;
    bool _listening;
    bool _wakingUp;
    bool _wordsLoadedDuringWake;
    bool _announced;
    bool _versionCallbackRan;

    /// <summary>Names of the start-up steps in the order they ran (the log and the checks read it).</summary>
    public readonly List<string> StepsRun = new();

    protected override void Awake()
    {
        _wakingUp = true;
        if (LoadingManager.Instance is { } loading) loading.Uncovered += OnUncovered;
        Step("MultiUserPlayerPrefs.Init", MultiUserPlayerPrefs.Init);
        Step("AnalyticsManager.Init", StartUpHooks.AnalyticsInit);
        Step("LocalizationManager.Init", InitLocalization);
        // Heard before the load starts: a dictionary that is in at once must still lift the screen.
        Messenger.AddListener(WordsLoadedMessage, OnWordsLoaded);
        _listening = true;
        Step("WordsManager.Init", StartUpHooks.WordsInit ?? NoDictionaryLoader);
        Step("AdsManager.Init", StartUpHooks.AdsInit);
        Step("GPGSManager.Init", StartUpHooks.GameServicesInit);
        Step("GeoIP.Init", StartUpHooks.GeoIpInit);
        Step("MessagesGiftsListener.Init", StartUpHooks.MessagesGiftsInit);
        Step("PowerUpsManager.Init", StartUpHooks.PowerUpsInit);
        Step("TargetFrameRate", () => Time.targetFrameRate = StartUpFrameRate);
        Step("FTUEStep 1", () => Messenger.Broadcast(FtueStepMessage, 1));
        Step("AppVersion.LoadVersion", LoadAppVersion);
        Step("LocalNotificationsManager.Init", StartUpHooks.LocalNotificationsInit);
        _wakingUp = false;
        // A dictionary that loaded inside the steps is announced after them, so the first-time
        // steps keep their order (1 before 4).
        if (_wordsLoadedDuringWake) Announce();
    }

    void Step(string name, Action? action)
    {
        if (action is null) return;
        StepsRun.Add(name);
        try { action(); }
        catch (Exception e) { BugReport.Send($"[HomeUIManager] start-up step {name} failed: {e}"); }
    }

    static void InitLocalization()
    {
        LocalizationManager.Instance?.Init();
        // Labels made before the table was read (the loading screen's) take their words now.
        foreach (var label in World.Current.FindObjectsOfType<LocalizedText>()) label.Translate();
    }

    /// <summary>A build without a dictionary loader has nothing to wait for.</summary>
    static void NoDictionaryLoader()
    {
        Log.Info("[HomeUIManager] no dictionary loader in this build: the words count as loaded");
        Messenger.Broadcast(WordsLoadedMessage);
    }

    void LoadAppVersion()
    {
        if (StartUpHooks.ReadAppVersion is not { } read) { OnAppVersionLoaded(""); return; }
        StartCoroutine(VersionThenCallback(read(OnAppVersionLoaded)));
    }

    /// <summary>
    /// Runs the version reading; should it break off for any reason, the callback still runs with
    /// an empty version, because the letter tables it builds are needed to play at all.
    /// </summary>
    IEnumerator VersionThenCallback(IEnumerator reading)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!reading.MoveNext()) break;
                current = reading.Current;
            }
            catch (Exception e)
            {
                BugReport.Send($"[HomeUIManager] reading the app version failed: {e.Message}; the game goes on without it");
                StartUpHooks.AppVersionUnreadable?.Invoke();
                OnAppVersionLoaded("");
                yield break;
            }
            yield return current;
        }
    }

    /// <summary>Once the app version is known: the in-app catalogue, fresh configuration, the letter tables.</summary>
    void OnAppVersionLoaded(string version)
    {
        if (_versionCallbackRan) return;
        _versionCallbackRan = true;
        Log.Info($"[HomeUIManager] app version \"{version.Trim()}\"");
        Step("InAppsManager", StartUpHooks.InAppsReach);
        Step("ConfigFilesManager.UpdateAll", StartUpHooks.ConfigFilesUpdate);
        Step("DifficultyManager.Init", StartUpHooks.LetterTablesInit);
    }

    protected override void Start()
    {
        if (playBtntx is null) return;
        playBtntx.text = LocalizationManager.Instance?.GetText(PlayButtonKey) ?? "";
        // Kept in the player's language from now on, also across a change in the settings.
        var localized = playBtntx.gameObject.GetComponent<LocalizedText>() ?? playBtntx.gameObject.AddComponent<LocalizedText>();
        localized.key = PlayButtonKey;
        localized.Translate();
    }

    /// <summary>Seconds since the process started (the measure of a launch that the player feels).</summary>
    static double ProcessSeconds()
    {
        try { return (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }

    void OnUncovered(float seconds)
    {
        if (LoadingManager.Instance is { } loading) loading.Uncovered -= OnUncovered;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[HomeUIManager] Home screen up {0:0.00} s after launch ({1:0.00} s of process time)", Time.realtimeSinceStartup, ProcessSeconds()));
    }

    void OnWordsLoaded()
    {
        if (!_announced)
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[HomeUIManager] words loaded {0:0.000} s after launch ({1:0.00} s of process time)", Time.realtimeSinceStartup, ProcessSeconds()));
        if (_wakingUp) { _wordsLoadedDuringWake = true; return; }
        Announce();
    }

    void Announce()
    {
        // A dictionary reloaded later (a language change) is not a new home screen.
        if (_announced) return;
        _announced = true;
        Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
        Messenger.Broadcast(FtueStepMessage, 4);
    }

    public void OnClickPlayButton()
    {
        Messenger.Broadcast(FtueStepMessage, 5);
        string scene;
        if (LevelCatalogueLink.StarsOfFirstLevel() <= 0)
        {
            LevelCatalogueLink.SelectFirst();
            scene = Scenes.Game;
        }
        else scene = Scenes.Map;
        if (LoadingManager.Instance is not { } loading)
        {
            BugReport.Send("[HomeUIManager] no loading manager: Play cannot leave the home screen");
            return;
        }
        loading.LoadLevel(scene, gameObject);
    }

    public void OnClickResetButton() => MultiUserPlayerPrefs.DeleteAll();

    protected override void OnDestroy()
    {
        if (LoadingManager.Instance is { } loading) loading.Uncovered -= OnUncovered;
        if (_listening) Messenger.RemoveListener(WordsLoadedMessage, OnWordsLoaded);
        _listening = false;
    }
}
