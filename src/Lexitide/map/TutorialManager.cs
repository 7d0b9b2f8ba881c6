using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Map;

/// <summary>
/// The tutorial system as the level set-up meets it: it keeps the grid played first, shows a
/// tutorial when one is due, and in every case gives the board its first release.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public static bool isActive;
    public LettersSpawner? lettersSpawner { get; private set; }

    public void Initialize(LettersSpawner lettersSpawner)
    {
        this.lettersSpawner = lettersSpawner;
        // No tutorial steps are known to this build yet, so none is ever due.
        isActive = false;
        Messenger.Broadcast(WordsManager.TutorialEventMessage, "TutorialFinished");
        lettersSpawner.SetHold(false);
    }

    /// <summary>Runs the hints tutorial's steps when the tutorial configuration has any; this build knows none yet.</summary>
    public void ShowHintsTutorial() => Log.Info("[TutorialManager] no hints tutorial steps are known");
}
