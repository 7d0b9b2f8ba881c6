namespace Lexitide.Foundation;

/// <summary>
/// What the shell asks of the level catalogue. The catalogue's manager fills these when it
/// comes up; until then the game behaves as a fresh install: level 1 without stars, no level
/// selected.
/// </summary>
public static class LevelCatalogueLink
{
    /// <summary>The player's current level on the map (picks the loading screen's help banner).</summary>
    public static Func<int> CurrentUserLevel { get; set; } = () => 1;
    /// <summary>Stars of the first level of the catalogue.</summary>
    public static Func<int> FirstLevelStars { get; set; } = () => 0;
    /// <summary>Makes the first level of the catalogue the selected one.</summary>
    public static Action SelectFirstLevel { get; set; } = () => { };
    /// <summary>A level is selected and it is a level of the event map.</summary>
    public static Func<bool> SelectedLevelIsEvent { get; set; } = () => false;
    /// <summary>A level is selected and it is a hard level.</summary>
    public static Func<bool> SelectedLevelIsHard { get; set; } = () => false;

    /// <summary>Back to the fresh-install answers (a new run of the engine world in tests).</summary>
    public static void Reset()
    {
        CurrentUserLevel = () => 1;
        FirstLevelStars = () => 0;
        SelectFirstLevel = () => { };
        SelectedLevelIsEvent = () => false;
        SelectedLevelIsHard = () => false;
    }
}

/// <summary>What the shell asks of the piggy bank until its manager answers directly.</summary>
public static class PiggyBankLink
{
    /// <summary>The piggy banner plays before a won level is left.</summary>
    public static Func<bool> ShowBannerAfterWinLevel { get; set; } = () => false;
}
