using Lexitide.Platform;
using Lexitide.Level;

namespace Lexitide.Foundation;

/// <summary>
/// What the shell asks of the level catalogue, answered by its manager; tests put their own
/// answers in place.
/// </summary>
public static class LevelCatalogueLink
{
    /// <summary>The player's current level on the map (picks the loading screen's help banner).</summary>
    public static Func<int> CurrentUserLevel { get; set; } = ManagerCurrentUserLevel;
    /// <summary>Stars of the first level of the catalogue.</summary>
    public static Func<int> FirstLevelStars { get; set; } = ManagerFirstLevelStars;
    /// <summary>Makes the first level of the catalogue the selected one.</summary>
    public static Action SelectFirstLevel { get; set; } = ManagerSelectFirstLevel;
    /// <summary>A level is selected and it is a level of the event map.</summary>
    public static Func<bool> SelectedLevelIsEvent { get; set; } = () => LevelsManager.Instance?.selectedLevel?.isEvent ?? false;
    /// <summary>A level is selected and it is a hard level.</summary>
    public static Func<bool> SelectedLevelIsHard { get; set; } = () => LevelsManager.Instance?.selectedLevel?.isHardLevel ?? false;

    static int ManagerCurrentUserLevel() => LevelsManager.Instance?.currentUserLevel ?? 0;

    // An empty catalogue reads as a level without stars: Play still goes to the first level.
    static int ManagerFirstLevelStars() => LevelsManager.Instance?.levels is { Count: > 0 } levels ? levels[0].stars : 0;

    static void ManagerSelectFirstLevel()
    {
        if (LevelsManager.Instance is { } manager && manager.levels is { Count: > 0 } levels) manager.selectedLevel = levels[0];
        else BugReport.Send("[HomeUIManager] the level catalogue is empty: no level to select");
    }

    /// <summary>Back to the manager's answers (a new run of the engine world in tests).</summary>
    public static void Reset()
    {
        CurrentUserLevel = ManagerCurrentUserLevel;
        FirstLevelStars = ManagerFirstLevelStars;
        SelectFirstLevel = ManagerSelectFirstLevel;
        SelectedLevelIsEvent = () => LevelsManager.Instance?.selectedLevel?.isEvent ?? false;
        SelectedLevelIsHard = () => LevelsManager.Instance?.selectedLevel?.isHardLevel ?? false;
    }
}

/// <summary>What the shell asks of the piggy bank until its manager answers directly.</summary>
public static class PiggyBankLink
{
    /// <summary>The piggy banner plays before a won level is left.</summary>
    public static Func<bool> ShowBannerAfterWinLevel { get; set; } = () => false;
}

/// <summary>
/// The dictionary reload the settings ask for after a language change. The dictionary loader
/// fills it; it must end in "WordsLoaded". Until then the words count as loaded at once.
/// </summary>
public static class DictionaryLink
{
    /// <summary>Loads the dictionary of the current language again (the loader's <c>ReloadWords</c>).</summary>
    public static Action? ReloadWords { get; set; }

    public static void Reload()
    {
        if (ReloadWords is { } reload) { reload(); return; }
        Log.Info("[SettingsPopover] no dictionary loader in this build: the words count as reloaded");
        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
    }

    public static void Reset() => ReloadWords = null;
}

/// <summary>The support desk's pages, opened from the settings; the desk fills them.</summary>
public static class SupportLink
{
    public static Action? ShowFaq { get; set; }
    public static Action? ShowContact { get; set; }

    public static void Faq()
    {
        if (ShowFaq is { } show) show();
        else Log.Info("[SettingsPopover] no support desk in this build: the help pages are not shown");
    }

    public static void Contact()
    {
        if (ShowContact is { } show) show();
        else Log.Info("[SettingsPopover] no support desk in this build: the contact form is not shown");
    }

    public static void Reset() => ShowFaq = ShowContact = null;
}
