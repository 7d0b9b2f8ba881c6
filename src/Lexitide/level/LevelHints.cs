using Lexitide.Boosters.Hints;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

/// <summary>
/// Puts the hints into a level scene and tells them, through their hooks, of the level: the grid
/// in play, the player's progress, the level's kind and grids, the tutorials and the win.
/// </summary>
public static class LevelHints
{

    /// <param name="tutorialRunning">whether a tutorial runs on the board now</param>
    /// <param name="showHintsTutorial">starts the hints tutorial of the level's tutorial manager</param>
    public static HintsScene.Built Build(GameObject root, GameObject ui, Camera camera, Func<bool> tutorialRunning, Action showHintsTutorial)
    {
        Link();
        HintsHooks.TutorialRunning = tutorialRunning;
        HintsHooks.ShowHintsTutorial = showHintsTutorial;
        return HintsScene.Build(root, ui, camera);
    }

    public static void Link()
    {
        HintsHooks.CurrentSpawner = () => GameManager.CurrentInstance is { } gm && gm ? gm.currentLettersSpawner : null;
        HintsHooks.CurrentUserLevel = () => LevelsManager.Instance?.currentUserLevel ?? 0;
        HintsHooks.SelectedLevelNumber = () => LevelsManager.Instance?.selectedLevel?.number ?? 0;
        HintsHooks.SelectedLevelIsEvent = () => LevelsManager.Instance?.selectedLevel?.isEvent == true;
        HintsHooks.SelectedLevelGrids = () => LevelsManager.Instance?.selectedLevel?.numGrids ?? 1;
        HintsHooks.ListenToLevelWon = ListenToWin;
    }

    static Action ListenToWin(Action heard)
    {
        Callback<GameStatistics> c = _ => heard();
        Messenger.AddListener(LevelMessages.GameWon, c);
        return () => Messenger.RemoveListener(LevelMessages.GameWon, c);
    }
}
