using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// What the shell asks of the level catalogue. The game fills these at boot with its catalogue's
/// answers; tests put their own. Unfilled, the shell sees an empty catalogue: no level is
/// selected, the player is on level 0 and nothing is selected to play.
/// </summary>
public static class LevelCatalogueLink
{
    /// <summary>The player's current level on the map (picks the loading screen's help banner).</summary>
    public static Func<int>? CurrentUserLevel { get; set; }
    /// <summary>Stars of the first level of the catalogue (0 for an empty one).</summary>
    public static Func<int>? FirstLevelStars { get; set; }
    /// <summary>Makes the first level of the catalogue the selected one.</summary>
    public static Action? SelectFirstLevel { get; set; }
    /// <summary>A level is selected and it is a level of the event map.</summary>
    public static Func<bool>? SelectedLevelIsEvent { get; set; }
    /// <summary>A level is selected and it is a hard level.</summary>
    public static Func<bool>? SelectedLevelIsHard { get; set; }

    internal static int UserLevel() => CurrentUserLevel?.Invoke() ?? 0;
    internal static int StarsOfFirstLevel() => FirstLevelStars?.Invoke() ?? 0;
    internal static bool IsEventSelected() => SelectedLevelIsEvent?.Invoke() ?? false;
    internal static bool IsHardSelected() => SelectedLevelIsHard?.Invoke() ?? false;

    internal static void SelectFirst()
    {
        if (SelectFirstLevel is { } select) select();
        else BugReport.Send("[HomeUIManager] no level catalogue: no level to select");
    }

    /// <summary>Empties the links (a new run of the engine world in tests).</summary>
    public static void Reset()
    {
        CurrentUserLevel = FirstLevelStars = null;
        SelectFirstLevel = null;
        SelectedLevelIsEvent = SelectedLevelIsHard = null;
    }
}

/// <summary>What the shell asks of the piggy bank: false, the default, lets a won level be left at once.</summary>
public static class PiggyBankLink
{
    /// <summary>The piggy banner plays before a won level is left.</summary>
    public static Func<bool> ShowBannerAfterWinLevel { get; set; } = () => false;
}

/// <summary>
/// The dictionary reload the settings ask for after a language change. The dictionary loader
/// fills it; it must end in "WordsLoaded". A build without a loader counts the words as loaded at once.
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

/// <summary>
/// The support desk's pages, opened from the settings; the game fills them. Each answers whether
/// the desk showed a screen: a desk that cannot (the desktop's stand-in) leaves the asking screen
/// to say so, with <see cref="ShowNotOpen"/>, instead of a tap that does nothing.
/// </summary>
public static class SupportLink
{
    public const string DeskNotOpenKey = "SUPPORT_DESK_NOT_OPEN";

    public static Func<bool>? ShowFaq { get; set; }
    public static Func<bool>? ShowContact { get; set; }

    public static bool Faq()
    {
        if (ShowFaq is { } show) return show();
        Log.Info("[SettingsPopover] no support desk in this build: the help pages are not shown");
        return false;
    }

    public static bool Contact()
    {
        if (ShowContact is { } show) return show();
        Log.Info("[SettingsPopover] no support desk in this build: the contact form is not shown");
        return false;
    }

    /// <summary>Says on the given popover that the support desk is not open in this build.</summary>
    public static void ShowNotOpen(ErrorPopover? notice)
    {
        if (notice is not null && notice) notice.Show(LocalizationManager.TextOr(DeskNotOpenKey, DeskNotOpenKey));
    }

    public static void Reset() => ShowFaq = ShowContact = null;
}
