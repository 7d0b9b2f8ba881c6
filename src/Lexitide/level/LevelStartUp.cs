using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Boosters;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Services;
using Lexitide.Social;

namespace Lexitide.Level;

/// <summary>
/// Fills the hooks through which the layers below hear of levels: at boot, what the level
/// catalogue and the boosters answer; when a level scene is built, what the selected level chose.
/// </summary>
public static class LevelStartUp
{
    /// <summary>At boot, before the home screen's start-up runs.</summary>
    public static void Install()
    {
        StartUpHooks.PowerUpsInit ??= () => PowerUpsManager.Instance?.Init();
        // Bought bundles, offers and push gifts fill the power-up stock.
        EconomyHooks.AddPowerUps = item => PowerUpsManager.Instance?.AddPowerUps(item);
        PushRewardPopover.AddPowerUps = (pincers, extraLetters, shuffles, source) =>
        {
            var stock = PowerUpsManager.Instance;
            if (stock is null) return;
            if (pincers > 0) stock.AddPowerUps(PowerUpType.PINCER, pincers, source, "", true);
            if (extraLetters > 0) stock.AddPowerUps(PowerUpType.EXTRA_LETTERS, extraLetters, source, "", true);
            if (shuffles > 0) stock.AddPowerUps(PowerUpType.SHUFFLE, shuffles, source, "", true);
        };
        LevelsManager.ReportProgress = level => GPGSManager.Instance?.ReportProgress(level);
        LevelsManager.CurrentEventId = () => FacebookManager.Instance?.getCurrentEvent;
        LevelsManager.CurrentEventType = () => FacebookManager.Instance?.CurrentEventType() ?? 1;
        LevelsManager.SaveUserScore = level => FacebookManager.Instance?.SaveUserScore(level);
        LevelData.DifficultyFactor = number => DifficultyManager.Instance?.GetDifficultyFactor(number) ?? 0f;
        GameGoldContainer.PlayingEventLevel = () => World.Current.ActiveSceneName == Scenes.Game && Selected?.isEvent == true;
        GPGSManager.CurrentUserLevel = () => LevelsManager.Instance?.currentUserLevel ?? 0;
        LinkBoard();
    }

    /// <summary>
    /// The board reads the selected level's grid, stars, kind and rescue pictures as they are at
    /// each call, and gives unspent extra letters back to the power-up stock.
    /// </summary>
    public static void LinkBoard()
    {
        BoardHooks.ExtraLetterGivenBack = GiveBackExtraLetter;
        BoardHooks.SelectedGridSize = SelectedGridSize;
        BoardHooks.SelectedStarScores = SelectedStarScores;
        BoardHooks.BottleLevel = IsBottleLevel;
        BoardHooks.Rescue1Picture = Rescue1Picture;
        BoardHooks.Rescue2Picture = Rescue2Picture;
    }

    static LevelData? Selected => LevelsManager.Instance?.selectedLevel;

    static int SelectedGridSize() => Selected?.gridSize is int n and >= 4 and <= 6 ? n : BoardHooks.DefaultGridSizeCells;
    static (int, int, int) SelectedStarScores() =>
        Selected is { } l ? (l.scoreGoal, l.scoreSecondStar, l.scoreThirdStar) : (0, 0, 0);
    static bool IsBottleLevel() => Selected?.type == LevelType.Bottle;
    static RescueSprite Rescue1Picture() => Selected?.rescue1Sprite ?? RescueSprite.SPRITE1;
    static RescueSprite Rescue2Picture() => Selected?.rescue2Sprite ?? RescueSprite.SPRITE1;

    static void GiveBackExtraLetter(string letter)
    {
        int level = Selected?.number ?? 0;
        PowerUpsManager.Instance?.AddExtraLetter(letter, 1, WordsManager.ExtraLetterSource, PowerUpsManager.LevelId(level), true);
    }
}
