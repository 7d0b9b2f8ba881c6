using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;

namespace Lexitide.Level;

/// <summary>
/// The level controller of the timed event map. A win is stored as the event's progress and
/// shown in the win pop-out without a return to the event map; a fail shows the fail popover
/// first, and the event progress falls back to its checkpoint only once the fail is final
/// (the player gives up or leaves), so a continue that then wins keeps it.
/// </summary>
public class GameManagerEvent : GameManager
{
    public const int VariantCheckpointAbove = 4;

    bool _stored;

    public override void OnLevelFinishedAnimationFinished()
    {
        if (_stored) return;
        _stored = true;
        statistics.score = scoreContainer?.score ?? 0;
        int final = LevelPlayLinks.Safe(() => LevelPlayLinks.GameScore(statistics), statistics.score, "GameScore");
        if (level.maxScore <= 0) MultiUserPlayerPrefs.SetInt(MapProgressionEventKey, 1, true);
        if (final > level.maxScore)
        {
            level.maxScore = final;
            level.stars = LevelPlayLinks.Safe(() => LevelPlayLinks.NumStars(level, final), 0, "NumStars");
            // The event's progress: without it the event map would not move on past this level.
            LevelsManager.Instance?.SaveLevelEvent(level);
        }
        // Event wins bring no piggy gold: an earlier win's must not show as this one's.
        LevelPlayLinks.Safe(() => LevelPlayLinks.ClearPiggyIncomingGold(), "ClearPiggyIncomingGold");
        levelFinishedPopOut?.SetActive(true);
        LevelPlayLinks.Safe(() => LevelPlayLinks.ShowWinPopOut(this, level, statistics), "ShowWinPopOut");
        GiveLifeBack(log: false);
    }

    public override void OnLimitReached()
    {
        if (gameWon) return;
        limitContainer?.StopTimer();
        LevelPlayLinks.Safe(() => LevelPlayLinks.ShowFailPopover(this), "ShowFailPopover");
        FillFailStatistics(withTotal: false);
        Messenger.Broadcast(LevelMessages.GameFailed, statistics);
    }

    /// <summary>Giving up makes the fail final: the event's progress falls back to its checkpoint, then the level window shows.</summary>
    public override void OnContinueExit()
    {
        FallBackToCheckpoint();
        base.OnContinueExit();
    }

    bool _fellBack;

    public void FallBackToCheckpoint()
    {
        if (_fellBack || LevelsManager.Instance is not { } lm) return;
        _fellBack = true;
        if (level.number > VariantCheckpointAbove)
        {
            lm.RemoveLevelEventAt(level, EventCheckpoint);
            lm.currentUserLevel = EventCheckpointLevel;
        }
        else
        {
            lm.RemoveLevelEventAt(level, 0);
            lm.currentUserLevel = 0;
        }
    }
}
