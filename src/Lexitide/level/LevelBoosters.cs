using Lexitide.Board.Entry;
using Lexitide.Boosters;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

/// <summary>
/// Puts the boosters into a level scene and tells them what only the level knows: whether a
/// tutorial runs (as the scene builder, which holds the tutorial, answers) and which level is played. The bar's crab hops with the win panel's.
/// </summary>
public sealed class LevelBoosters : Component
{
    public Crab? crab;
    Callback<GameStatistics>? _onWon;

    public static BoostersInScene Install(GameObject root, GameObject ui, LetterTapRecognizer entry, GameManager gm, Func<bool> tutorialActive)
    {
        BoosterHooks.TutorialActive = tutorialActive;
        BoosterHooks.LevelNumber = () => gm ? gm.level?.number ?? 0 : 0;
        var boosters = BoostersScene.Build(root, ui, entry);
        gm.shuffle = boosters.shuffle;
        var link = boosters.bar.gameObject.AddComponent<LevelBoosters>();
        link.crab = boosters.crab;
        return boosters;
    }

    protected override void Start()
    {
        _onWon = _ => { if (crab) crab!.Jump(); };
        Messenger.AddListener(LevelMessages.GameWon, _onWon);
    }

    protected override void OnDestroy()
    {
        if (_onWon is not null) Messenger.RemoveListener(LevelMessages.GameWon, _onWon);
    }
}
