/*
 * Decides how a level ends and what follows: win, fail, continue or leaving. A reached goal sets
 * gameWon, shows the banner after any praise phrase, and passes through OnCongratsMessageHidden to
 * the closing animation, whose end stores the result and opens the win window or returns to the
 * event map. Reaching the word limit fills the statistics and opens the fail popover instead.
 * Grids are played from the highest index down to 0, and only grid 0 can complete the level.
 * Rescue items freed by a move sink through RescueDrops, and their arrival either hands them to
 * the next grid or counts them as rescued. The flags gameWon, _levelFinishedAnimationsActive and
 * _resultStored keep the steps of a win from running twice.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level.End;
using Lexitide.Platform.Engine;
using Lexitide.Social;

namespace Lexitide.Level;

public partial class GameManager
{
    /// <summary>"FTUEStep" sent with the win of levels 1 to 10.</summary>
    public static readonly int[] WinFtueSteps = { 12, 26, 35, 45, 55, 65, 75, 81, 91, 99 };
    public const int ExtraSecondsForContinue = 30;
    public const int ExtraWordsForContinue = 5;
    public const float RescueBannerDelay = 1f;
    public const float EventMapReturnDelay = 2f;
    public const int EventCheckpoint = 6;
    public const int EventCheckpointLevel = 5;
    public const int EventLevelsForCheckpoint = 9;
    public const string MapProgressionKey = "AnimateMapProgression";
    public const string MapProgressionEventKey = "AnimateMapProgressionEvent";

    // ---- goals ----

    public void CheckGoalCompletion()
    {
        // On grid 0 the whole goal is tested; on a higher grid only that grid's share, which leads
        // to the next grid.
        if (goalIndicator is null) return;
        if (_currentLettersSpawnerIndex == 0)
        {
            if (goalIndicator.GoalCompleted()) OnGoalReached();
            return;
        }
        // Several letters can leave after the grid's goal is met, and each calls this method;
        // IsInvoking keeps the change of grid from being scheduled twice.
        if (goalIndicator.GridGoalCompleted(_currentLettersSpawnerIndex) && !IsInvoking(nameof(MoveToNextGrid)))
            Invoke(nameof(MoveToNextGrid), DelayBeforeNextGrid);
    }

    public void OnGoalReached()
    {
        if (gameWon) return;
        // Set before any waiting, so that the word limit cannot fail the level while a phrase or
        // the banner is still to come.
        gameWon = true;
        uIBlocker?.SetActive(true);
        float delay = level.type is LevelType.Rescue or LevelType.Bottle ? RescueBannerDelay : 0f;
        if (_waitingForPhrase)
        {
            // The computed delay is not kept: after a phrase the banner is shown with a delay of
            // 0, also in rescue levels.
            _showGoalAccomplishedAfterWaitingForPhrase = true;
            return;
        }
        ShowGoalAccomplished(delay);
    }

    public void OnRewardPhraseAnimationFinished()
    {
        // Cleared even when no goal is waiting, otherwise a later win would wait for a phrase that
        // has already ended.
        _waitingForPhrase = false;
        if (!_showGoalAccomplishedAfterWaitingForPhrase) return;
        _showGoalAccomplishedAfterWaitingForPhrase = false;
        ShowGoalAccomplished(0);
    }

    public void ShowGoalAccomplished(float timeToShowGoalAccomplished)
    {
        if (goalAccomplished is not null && goalAccomplished) goalAccomplished.Invoke(nameof(GoalAccomplished.Show), timeToShowGoalAccomplished);
        // Without a banner nothing would say it has hidden: the end of the level follows at once.
        else Invoke(nameof(OnCongratsMessageHidden), timeToShowGoalAccomplished);
        // The statistics go out at once, without waiting for the delayed banner. The remaining
        // words are cut off at 0 because the count can pass the limit.
        statistics.score = CurrentScore;
        statistics.remainingWords = Math.Max(level.wordsLimit - wordCount, 0);
        Messenger.Broadcast(LevelMessages.GameWon, statistics);
        SendFTUEStep();
    }

    int CurrentScore => scoreContainer?.score ?? 0;

    public void SendFTUEStep()
    {
        int n = LevelsManager.Instance?.selectedLevel?.number ?? 0;
        // The range matches the ten entries of the table: level 1 sends 12 and level 10 sends 99.
        // Without a selected level the number is 0 and nothing is sent.
        if (n is >= 1 and <= 10) Messenger.Broadcast(HomeUIManager.FtueStepMessage, WinFtueSteps[n - 1]);
    }

    public void OnCongratsMessageHidden()
    {
        // Other congratulations hide during play too; only the banner of a won level ends it.
        if (!gameWon || _levelFinishedAnimationsActive) return;
        // From here on CompleteMove passes removals to the closing sequence, and PlayMove shows no
        // more praise phrases.
        _levelFinishedAnimationsActive = true;
        LevelPlayLinks.Safe(() => LevelPlayLinks.AnimateLevelFinished(this), "AnimateLevelFinished");
    }

    /// <summary>
    /// Lets the closing step run once, so a repeated call can neither give a second life nor
    /// convert stars again.
    /// </summary>
    bool _resultStored;

    /// <summary>The end-of-level sequence has finished: store a better result, give the life back, show the win.</summary>
    public virtual void OnLevelFinishedAnimationFinished()
    {
        if (_resultStored) return;
        _resultStored = true;
        statistics.score = CurrentScore;
        int final = LevelPlayLinks.Safe(() => LevelPlayLinks.GameScore(statistics), statistics.score, "GameScore");
        // No positive score stored so far means a first win, which asks the map to animate its
        // progress. This must be read before the best score is overwritten below.
        if (level.maxScore <= 0)
            MultiUserPlayerPrefs.SetInt(level.isEvent ? MapProgressionEventKey : MapProgressionKey, 1, true);
        bool starsRose = false;
        // Only a strictly better score is saved; an equal one leaves the level as it was.
        if (final > level.maxScore)
        {
            level.maxScore = final;
            int stars = LevelPlayLinks.Safe(() => LevelPlayLinks.NumStars(level, final), 0, "NumStars");
            if (stars > level.stars)
            {
                // Gold is given only for the added stars: going from 1 star to 3 converts 2.
                int newStars = stars - level.stars;
                starsRose = true;
                LevelPlayLinks.Safe(() => LevelPlayLinks.ConvertStarsToGold(newStars, level.isHardLevel), "ConvertStarsToGold");
            }
            level.stars = stars;
            LevelsManager.Instance?.SaveLevel(level);
        }
        // A win without new stars, better or not, must not show an earlier win's gold as its own.
        if (!starsRose) LevelPlayLinks.Safe(() => LevelPlayLinks.ClearPiggyIncomingGold(), "ClearPiggyIncomingGold");
        GiveLifeBack(log: true);
        // Event levels show no win window and go back to their map after EventMapReturnDelay.
        if (level.isEvent)
        {
            StartCoroutine(LoadLevelDelay());
            return;
        }
        levelFinishedPopOut?.SetActive(true);
        statistics.score = CurrentScore;
        statistics.remainingWords = Math.Max(level.wordsLimit - wordCount, 0);
        Messenger.Broadcast(LevelMessages.LevelFinished, statistics);
        LevelPlayLinks.Safe(() => LevelPlayLinks.ShowWinPopOut(this, level, statistics), "ShowWinPopOut");
    }

    protected void GiveLifeBack(bool log)
    {
        int lives = LevelPlayLinks.Safe(() => LevelPlayLinks.LivesAvailable(), 0, "LivesAvailable");
        int max = LevelPlayLinks.Safe(() => LevelPlayLinks.MaxLives(), 0, "MaxLives");
        if (log) Log.Info("[LevesManager] " + lives.ToString(CultureInfo.InvariantCulture) + " vidas disponibes < " + max.ToString(CultureInfo.InvariantCulture));
        // With 4 of 5 lives one is added, with 5 of 5 none. Should both values come back as 0,
        // their fallback, nothing is added either.
        if (lives < max)
        {
            if (log) Log.Info("[LevesManager] Se ha recuperado una vida.");
            LevelPlayLinks.Safe(() => LevelPlayLinks.AddLive(), "AddLive");
        }
        else if (log) Log.Info("[LevesManager] Las vidas ya estan al maximo.");
    }

    public IEnumerator LoadLevelDelay()
    {
        yield return new WaitForSeconds(EventMapReturnDelay);
        LoadingManager.Instance?.LoadLevel(Scenes.MapEvent, gameObject.parent ?? gameObject);
    }

    // ---- fail ----

    public virtual void OnLimitReached()
    {
        // A win that has been registered cannot turn into a fail.
        if (gameWon) return;
        limitContainer?.StopTimer();
        // The figures must be complete before the broadcast, since its listeners receive this same
        // statistics object.
        FillFailStatistics(withTotal: true);
        Messenger.Broadcast(LevelMessages.GameFailed, statistics);
        gameFailed = true;
        LevelPlayLinks.Safe(() => LevelPlayLinks.ShowFailPopover(this), "ShowFailPopover");
    }

    protected void FillFailStatistics(bool withTotal)
    {
        statistics.score = CurrentScore;
        statistics.remainingWords = Math.Max(level.wordsLimit - wordCount, 0);
        statistics.completionPercentage = GetCompletionPercentage();
        if (withTotal) statistics.totalGoals = GetTotalGoals();
    }

    /// <summary>
    /// A missing rescue configuration or an unlisted type means a need of 0, so a type the level
    /// does not use counts as fulfilled with 0 rescued.
    /// </summary>
    int NeedOf(LetterType t) => level.rescueConfig?.numItemsToRescue.GetValueOrDefault(t) ?? 0;
    int RescuedOf(LetterType t) => rescuedLetters.GetValueOrDefault(t);

    /// <summary>
    /// Returns a fraction, not a value out of 100: 300 points of 1200 give 0.25. It is not capped,
    /// so a score above the goal gives more than 1. A goal of 0 yields 0 instead of a division by
    /// zero.
    /// </summary>
    public float GetCompletionPercentage()
    {
        switch (level.type)
        {
            case LevelType.Score or LevelType.Countdown:
                return level.scoreGoal > 0 ? CurrentScore / (float)level.scoreGoal : 0f;
            case LevelType.Breaker or LevelType.Ink or LevelType.Ice or LevelType.Collectibles or LevelType.GoldenLetters:
                return goalIndicator?.CompletionPercentage() ?? 0f;
            case LevelType.Rescue:
                int need = NeedOf(LetterType.RESCUE1) + NeedOf(LetterType.RESCUE2);
                return need > 0 ? (RescuedOf(LetterType.RESCUE1) + RescuedOf(LetterType.RESCUE2)) / (float)need : 0f;
            case LevelType.Bottle:
                // Counts grids, including the one in play: with 3 grids and index 1 the result is
                // 2/3.
                return numGrids > 0 ? (numGrids - _currentLettersSpawnerIndex) / (float)numGrids : 0f;
            default:
                return 0f;
        }
    }

    public int GetTotalGoals() => level.type switch
    {
        LevelType.Score or LevelType.Countdown => level.scoreGoal,
        LevelType.Breaker or LevelType.Ink or LevelType.Ice or LevelType.Collectibles or LevelType.GoldenLetters => goalIndicator?.TotalGoals() ?? 0,
        LevelType.Rescue or LevelType.Bottle => NeedOf(LetterType.RESCUE1) + NeedOf(LetterType.RESCUE2),
        _ => 0,
    };

    // ---- continues ----

    /// <summary>A continue bought with gold: 30 more seconds in a countdown level, else five more words.</summary>
    public void OnExtraMoves()
    {
        if (level.type == LevelType.Countdown) limitContainer?.AddExtraTime(ExtraSecondsForContinue);
        else
        {
            // With a limit of 20 reached at word 20, the new limit is 25 and the word count stays,
            // so five words remain.
            level.wordsLimit += ExtraWordsForContinue;
            limitContainer?.SetWordCount(wordCount, level.wordsLimit);
        }
        Messenger.Broadcast(LevelMessages.ContinueGame, GetCompletionPercentage());
    }

    /// <summary>A continue paid with a video: one more word, or in a countdown level, where words do not count, the time of a gold continue.</summary>
    public void OnExtraMove()
    {
        if (level.type == LevelType.Countdown)
        {
            limitContainer?.AddExtraTime(ExtraSecondsForContinue);
            return;
        }
        level.wordsLimit += 1;
        limitContainer?.SetWordCount(wordCount, level.wordsLimit);
    }

    // ---- rescue items ----

    /// <summary>How fast a rescue item with open water below it sinks to the ground (units per second).</summary>
    public const float RescueSinkSpeed = 9f;
    /// <summary>
    /// Items whose descent has begun. ReleaseFreeRescueItems runs after each completed move and
    /// would otherwise start a second descent for the same item.
    /// </summary>
    readonly HashSet<Letter> _sinking = new();

    public void OnRescueLetterTouchedGround(Letter letter)
    {
        _sinking.Remove(letter);
        if (letterSpawners.Length == 0 || currentLettersSpawner is null) return;
        // An item that is not in grid 0 is not rescued yet; it moves to the grid with the next
        // lower index, for example from 2 to 1.
        if (!letterSpawners[0].ContainsLetter(letter))
        {
            if (_currentLettersSpawnerIndex <= 0) return;
            // Taken out of the old grid before it joins the new one, so that two grids do not hold
            // it at once.
            currentLettersSpawner.RemoveRescueLetter(letter);
            letterSpawners[_currentLettersSpawnerIndex - 1].AddLetter(letter);
            // When the last item has left, play follows it to the next grid. Otherwise one new
            // letter fills the gap.
            if (currentLettersSpawner.RemainingRescueLetters() == 0) MoveToNextGrid();
            else currentLettersSpawner.SpawnLetters(new List<LetterType> { LetterType.DEFAULT });
            return;
        }
        var type = letter.type;
        if (!Letter.IsRescue(type)) return;
        // The tallies are updated before the counter display, the choice of the next letter and
        // the goal test, which all depend on them.
        rescuedLetters[type] = rescuedLetters.GetValueOrDefault(type) + 1;
        lettersToRescueInGame[type] = lettersToRescueInGame.GetValueOrDefault(type) - 1;
        rescueCounter?.SetCounter(rescuedLetters, level.rescueConfig);
        currentLettersSpawner.RemoveLetter(letter);
        var one = new List<LetterType> { LetterType.DEFAULT };
        // The replacement may itself become a rescue item, as long as the level still has some to
        // bring in.
        if (level.type is LevelType.Rescue or LevelType.Bottle) one = UpdateTypesToSpawnWithRescueItems(one);
        currentLettersSpawner.SpawnLetters(one);
        // Both types must match their need exactly; an unused type matches as 0 and 0.
        if (RescuedOf(LetterType.RESCUE1) == NeedOf(LetterType.RESCUE1) && RescuedOf(LetterType.RESCUE2) == NeedOf(LetterType.RESCUE2))
            OnGoalReached();
    }

    /// <summary>
    /// True when every rescue item still missing stands on the board in play with open water
    /// between it and the ground (only rescue items, if anything), on grid 0; the word limit
    /// then waits for them.
    /// </summary>
    public bool AllItemsRescuedOrAboutToBeRescued()
    {
        int r1 = RescuedOf(LetterType.RESCUE1), r2 = RescuedOf(LetterType.RESCUE2);
        int n1 = NeedOf(LetterType.RESCUE1), n2 = NeedOf(LetterType.RESCUE2);
        if (r1 == n1 && r2 == n2) return _currentLettersSpawnerIndex == 0;
        var s = currentLettersSpawner;
        // Items that have yet to appear cannot hold up the limit: with 3 needed and 1 rescued,
        // exactly 2 must be on the board.
        if (s is null || n1 + n2 - r1 - r2 != s.rescueLettersInGame.Count) return false;
        return s.rescueLettersInGame.All(WayToGroundIsOpen) && _currentLettersSpawnerIndex == 0;
    }

    /// <summary>Nothing but rescue items between the item and its grid's ground (the ground lies below the columns).</summary>
    bool WayToGroundIsOpen(Letter item)
    {
        var items = currentLettersSpawner?.rescueLettersInGame ?? new List<Letter>();
        // Rescue items leave the ray's reach for the test, so the ray hits neither the item it
        // starts from nor others below it. Their layers are noted first and restored in the
        // finally block, even if the ray cast throws.
        var layers = items.ToDictionary(i => i, i => i.gameObject.layer);
        foreach (var i in items) i.gameObject.layer = GameObject.IgnoreRaycastLayer;
        try
        {
            var hit = World.Current.Physics.Raycast(item.transform.position, new Vector2(0, -1), NeighbourRayLength);
            var letters = GetLettersFromCollisions(hit ? new List<RaycastHit2D> { hit } : new List<RaycastHit2D>());
            // No hit gives an empty list, for which All is true, so a clear way counts as open.
            return letters.All(l => Letter.IsRescue(l.type));
        }
        finally
        {
            foreach (var (i, layer) in layers) i.gameObject.layer = layer;
        }
    }

    /// <summary>Rescue items of the grid in play with open water below them start sinking to the ground.</summary>
    void ReleaseFreeRescueItems()
    {
        var s = currentLettersSpawner;
        if (s is null) return;
        // Loops over a copy, because an arrival takes the item out of the list of the grid in
        // play.
        foreach (var item in s.rescueLettersInGame.ToList())
        {
            if (_sinking.Contains(item) || !WayToGroundIsOpen(item)) continue;
            // Without a ground object the item is not marked, so the next completed move tries it
            // again.
            if (GroundOf(s) is not { } ground) continue;
            // An item already at the floor gets to its arrival message in Drop without waiting a
            // frame, so the mark has to be there before Sink for the arrival to clear.
            _sinking.Add(item);
            RescueDrops.For(this).Sink(item, ground);
        }
    }

    /// <summary>
    /// The ground is looked up by the grid's size: a grid of size 5 needs a child called
    /// "RescueGround5x5".
    /// </summary>
    static GameObject? GroundOf(LettersSpawner s) =>
        s.gameObject.FindChild($"RescueGround{s.size}x{s.size}");

    // ---- leaving ----

    public void OnAbandon()
    {
        // With league points at stake only the warning is shown, and the player stays in the level
        // for now.
        if (LevelPlayLinks.Safe(() => LevelPlayLinks.LeaguePointsAtStake(), false, "LeaguePointsAtStake"))
        {
            LevelPlayLinks.Safe(() => LevelPlayLinks.ShowLeaguePointsWarning(this, statistics), "ShowLeaguePointsWarning");
            return;
        }
        OnLeaguePointsGivenUp();
    }

    /// <summary>Leaving anyway: "PlayerExitGame", then out of the level.</summary>
    public void OnLeaguePointsGivenUp()
    {
        Messenger.Broadcast(LoseFizzetsPopover.PlayerExitGame, statistics);
        OnExit();
    }

    public void OnExit()
    {
        // The fallback is 1, not 0, so that an unreadable number of lives is not announced as all
        // lives spent.
        if (LevelPlayLinks.Safe(() => LevelPlayLinks.LivesAvailable(), 1, "LivesAvailable") == 0)
            Messenger.Broadcast(RetryPopover.AllLivesSpent, statistics);
        string scene;
        if (level.isEvent)
        {
            Messenger.Broadcast(LevelMessages.EventLoseCheckpoint, level);
            if (LevelsManager.Instance is { } lm)
            {
                // Losing event level 7 of 10 sets the player back to level 5. Losing level 3, or
                // level 7 in an event of only 8 levels, sets the player back to 0.
                if (level.number >= EventCheckpointLevel && lm.levelsEvent.Count >= EventLevelsForCheckpoint)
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
            scene = Scenes.MapEvent;
        }
        else scene = Scenes.Map;
        LoadingManager.Instance?.LoadLevel(scene, gameObject.parent ?? gameObject);
    }

    public void OnExitEvent()
    {
        if (LevelPlayLinks.Safe(() => LevelPlayLinks.LivesAvailable(), 1, "LivesAvailable") == 0)
            Messenger.Broadcast(RetryPopover.AllLivesSpent, statistics);
        // Unlike OnExit, this way out leaves the event levels and currentUserLevel as they are.
        Messenger.Broadcast(LoseFizzetsPopover.PlayerExitGame, statistics);
        LoadingManager.Instance?.LoadLevel(Scenes.MapEvent, gameObject.parent ?? gameObject);
    }

    /// <summary>The player gives up on the fail popover.</summary>
    public virtual void OnContinueExit()
    {
        if (level.isEvent) LevelPlayLinks.Safe(() => LevelPlayLinks.ShowEventLevelWindow(this), "ShowEventLevelWindow");
        else LevelPlayLinks.Safe(() => LevelPlayLinks.ShowRetryPopover(this, level, statistics), "ShowRetryPopover");
    }

    public void OnExitDelay() => StartCoroutine(ExitDelay());

    IEnumerator ExitDelay()
    {
        yield return new WaitForSeconds(2f);
        OnExit();
    }
}

/// <summary>
/// Lets rescue items sink through open water to their grid's ground, passing through the letters
/// that rise meanwhile, and reports each arrival as a touch of the ground. Runs on its own object
/// so that the controller's stopping of its timed steps at a grid move does not strand an item.
/// </summary>
public sealed class RescueDrops : Component
{
    public static RescueDrops For(GameManager gm)
    {
        // The holder is searched among the direct children and reused, so later drops run on the
        // same component.
        var holder = gm.gameObject.FindChild("RescueDrops", recursive: false) ?? new GameObject("RescueDrops", gm.gameObject);
        return holder.GetOrAddComponent<RescueDrops>();
    }

    public void Sink(Letter item, GameObject ground) => StartCoroutine(Drop(item, ground));

    IEnumerator Drop(Letter item, GameObject ground)
    {
        var col = item.GetComponent<Collider2D>();
        var rb = item.GetComponent<Rigidbody2D>();
        // As a kinematic trigger the item is not pushed by collisions, and only the loop below
        // moves it.
        if (col is not null) col.isTrigger = true;
        if (rb is not null) { rb.bodyType = RigidbodyType2D.Kinematic; rb.velocity = Vector2.Zero; }
        float half = LettersSpawner.ColliderHeight(item) / 2;
        // The height of the item's centre when its lower edge rests on top of the ground. With
        // ground at -5, a thickness of 1 and an item 2 high, that is -5 + 0.5 + 1 = -3.5.
        float floor = ground.transform.position.Y + BoardGrid.CeilingThickness / 2 + half;
        while (item && Letter.IsRescue(item.type) && item.transform.position.Y > floor)
        {
            var p = (Vector2)item.transform.position;
            // A frame of 0.02 seconds moves the item 0.18 units. Math.Max stops the last step
            // exactly at the floor, which ends the loop.
            p.Y = Math.Max(floor, p.Y - GameManager.RescueSinkSpeed * Time.deltaTime);
            rb?.MovePosition(p);
            // The loop condition reads the transform, so it is set directly as well; this also
            // moves an item that has no rigid body.
            item.transform.position = p;
            yield return null;
        }
        // An item that was destroyed or changed its type on the way down must not be reported as
        // arrived.
        if (!item || !Letter.IsRescue(item.type)) yield break;
        // Made solid again before the message, so its listeners already find a normal collider.
        if (col is not null) col.isTrigger = false;
        Messenger.Broadcast<Letter>(BoardMessages.RescueLetterTouchedGround, item);
    }
}
