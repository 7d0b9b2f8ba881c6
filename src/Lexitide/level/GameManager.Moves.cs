/*
 * Plays the player's moves on the letter board, from a submitted word or a power-up hit to the
 * checks that follow its last removal. OnWordSubmitted starts a move or queues it while another
 * runs. PlayMove counts and scores it, builds a timed removal list through ProcessLetters and
 * CheckNeighbours, and hands that to the scheduler with OnLettersRemoved as the final callback.
 * OnLettersRemoved frees the board, lets CompleteMove decide between win, fail and play on, and
 * then starts the next queued move. The flag _moveRunning ties these steps together, so it must be
 * set before the removals start and cleared before the queue is read.
 */
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

public partial class GameManager
{
    /// <summary>The seconds between two letters of a word leaving the board.</summary>
    public const float SecondsBetweenWordLetters = 0.05f;

    /// <summary>
    /// orderedLetters is null for a hit that forms no word. That null is what keeps such a move out
    /// of the word records, while countAsWord alone decides whether it uses up a word.
    /// </summary>
    sealed record PendingMove(List<Letter> letters, List<object>? orderedLetters, bool countAsWord);

    // A move whose removals still run keeps the board: a word confirmed meanwhile waits for it,
    // so neither move loses removals or its completion checks.
    bool _moveRunning;
    readonly Queue<PendingMove> _pendingMoves = new();

    public bool moveRunning => _moveRunning;
    public int pendingMoves => _pendingMoves.Count;

    public void OnLetterTapped(Letter letter)
    {
        // Taps during a change of grid are dropped, and a letter that belongs to another grid than
        // the one in play is ignored.
        if (currentLettersSpawner is null || _movingToNextGrid) return;
        if (currentLettersSpawner.ContainsLetter(letter)) letter.Select();
    }

    public void OnShuffle()
    {
        if (shuffle is not null && currentLettersSpawner is not null) shuffle.ShuffleSpawner(currentLettersSpawner);
    }

    public void OnWordSubmitted(List<Letter> letters, List<object>? orderedLetters, bool countAsWord)
    {
        if (letters is null) return;
        // The word manager empties its lists once the message has gone round: keep copies.
        var move = new PendingMove(letters.ToList(), orderedLetters?.ToList(), countAsWord);
        // A queued move has no effect on score or word count yet; all of that happens in PlayMove
        // when its turn comes.
        if (_moveRunning)
        {
            _pendingMoves.Enqueue(move);
            return;
        }
        PlayMove(move);
    }

    void PlayMove(PendingMove move)
    {
        var letters = move.letters;
        var orderedLetters = move.orderedLetters;
        if (move.countAsWord)
        {
            // The count goes up before the removals start, so CompleteMove already sees this word
            // when it checks the limit. A countdown level counts words too, but has no word limit
            // to display.
            wordCount += 1;
            statistics.IncrementWords(letters.Count);
            if (level.type != LevelType.Countdown) limitContainer?.SetWordCount(wordCount, level.wordsLimit);
        }
        // This list goes empty into the scoring call, and the same instance is then read by
        // GetWords and SaveWordScore, so scoring has to come first.
        var takenAlong = new List<Letter>();
        int score = LevelPlayLinks.Safe(() => LevelPlayLinks.CalculateWordScore(letters, takenAlong), 0, "CalculateWordScore");
        scoreContainer?.Add(score, true);
        GetWords(score, orderedLetters, takenAlong);
        if (orderedLetters is not null)
            LevelPlayLinks.Safe(() => LevelPlayLinks.SaveWordScore(score, orderedLetters, takenAlong), "SaveWordScore");
        // A shown phrase sets _waitingForPhrase, which makes OnGoalReached hold back the win
        // banner until the phrase has ended.
        if (!_levelFinishedAnimationsActive && LevelPlayLinks.Safe(() => LevelPlayLinks.ShowPraisePhrase(score), false, "ShowPraisePhrase"))
            _waitingForPhrase = true;

        // ToDictionary throws on a repeated key, hence Distinct. The start offsets are all 0, so
        // in this first pass only the position in the word spaces the removals.
        var initTimes = letters.Distinct().ToDictionary(l => l, _ => 0f);
        var list = ProcessLetters(letters, new List<Letter>(), initTimes, true);
        int stay = 0;
        foreach (var l in letters)
        {
            // These types are counted apart and passed to AddLetters beside the size of the word.
            if (l.type is LetterType.COCONUT or LetterType.DOUBLEROCK or LetterType.DOUBLE_INK) stay++;
            list.AddRange(CheckNeighbours(l));
        }
        currentLettersSpawner?.SetHold(true);
        // Set before the actions run, because without a scheduler OnLettersRemoved is called right
        // here and clears the flag; setting it afterwards would leave the board busy for good.
        _moveRunning = true;
        if (scheduler is not null) scheduler.Execute(list, OnLettersRemoved);
        else
        {
            foreach (var a in list) a.Execute();
            OnLettersRemoved();
        }
        AddLetters(orderedLetters?.Count ?? letters.Count, stay);
    }

    /// <summary>Keeps the longest and the best-scoring word of the level and the record of the last word.</summary>
    public void GetWords(int score, List<object>? letters, List<Letter> extraLetters)
    {
        // Power-up hits arrive with null and leave the records untouched.
        if (letters is null) return;
        var word = string.Concat(letters.Select(TextOf));
        // A word of equal length replaces the earlier one, whereas the score record below changes
        // only for a strictly higher score.
        if (letters.Count >= bestW.Length)
        {
            bestW = word;
            statistics.longuestWord = word;
        }
        if (score > statistics.maxWordScore)
        {
            statistics.maxWordScore = score;
            statistics.maxWordScoreWord = word;
        }
        BestWS = LevelPlayLinks.Safe(() => LevelPlayLinks.BestWordText(letters, extraLetters), "", "BestWordText");
    }

    /// <summary>
    /// Objects of other types are read by reflection, first a field and then a property called
    /// "letter". Whatever yields no string adds empty text, so one odd entry does not spoil the
    /// whole word.
    /// </summary>
    static string TextOf(object o) => o switch
    {
        Letter l => l.letter,
        LetterBase b => b.text?.text ?? "",
        string s => s,
        _ => o?.GetType().GetField("letter")?.GetValue(o) as string ?? o?.GetType().GetProperty("letter")?.GetValue(o) as string ?? "",
    };

    /// <summary>The timed removal list of a set of letters and, pass by pass, of the letters they take along.</summary>
    public List<ScheduledAction> ProcessLetters(List<Letter> letters, List<Letter> processedLetters, Dictionary<Letter, float> initTimes, bool useAccumulatedDelay)
    {
        // With the 0.05 step, a three-letter word gets the times 0, 0.05 and 0.10. A letter taken
        // along by the second one gets 0.05 plus its own delay, and the next pass uses that sum
        // unchanged because useAccumulatedDelay is false there.
        var list = new List<ScheduledAction>();
        var next = new Dictionary<Letter, float>();
        var extra = new List<Letter>();
        float a = 0;
        foreach (var l in letters)
        {
            // A cross starts with a fresh list, so the letters of an earlier move do not remain in
            // it.
            if (l.type == LetterType.CROSS && BonusOf(l) is { } bonus) bonus.lettersInCross = new List<Letter>();
            float init = initTimes.GetValueOrDefault(l);
            foreach (var e in GetExtraLetters(l, letters, processedLetters))
            {
                // A letter reached from two sides belongs to the first that reaches it: its time
                // is not overwritten, and a later cross does not list it.
                if (extra.Contains(e)) continue;
                extra.Add(e);
                next[e] = a + init + GetDelayForExtraLetter(l, e);
                if (l.type == LetterType.CROSS && BonusOf(l) is { } b) b.lettersInCross?.Add(e);
            }
            // A letter without a removal effect adds no action, but still moves the time on for
            // the letters after it.
            var action = RemovalEffect(l);
            if (action is not null)
                list.Add(new ScheduledAction("remove " + l.letter, (useAccumulatedDelay ? a : 0) + init, action));
            a += SecondsBetweenWordLetters;
        }
        if (extra.Count > 0)
        {
            // The finished pass is recorded before the recursion, so GetExtraLetters is told which
            // letters have had their turn. The recursion ends with the first pass that takes
            // nothing along.
            processedLetters.AddRange(letters);
            list.AddRange(ProcessLetters(extra, processedLetters, next, false));
        }
        return list;
    }

    static CrossLetters? BonusOf(Letter l)
    {
        // The second test catches a bonus object that is not null but counts as false.
        // GetOrAddComponent returns the same component on later calls, so the list set for a cross
        // is the one filled afterwards.
        if (l.bonusLetter is null || !l.bonusLetter) return null;
        return l.bonusLetter.GetOrAddComponent<CrossLetters>();
    }

    /// <summary>The completion step of a move: one frame after its last removal.</summary>
    public void OnLettersRemoved()
    {
        // Hold and flag are released before the checks, since RunPendingMove starts nothing while
        // _moveRunning is true. The finally block keeps the queue going when CompleteMove returns
        // early or throws.
        currentLettersSpawner?.SetHold(false);
        _moveRunning = false;
        try { CompleteMove(); }
        finally { RunPendingMove(); }
    }

    void CompleteMove()
    {
        // Once the end-of-level sequence runs, removals are reported to it alone; goal and limit
        // are no longer checked.
        if (_levelFinishedAnimationsActive)
        {
            LevelPlayLinks.Safe(() => LevelPlayLinks.LevelFinishedLettersRemoved(this), "LevelFinishedLettersRemoved");
            return;
        }
        if (level.type is LevelType.Rescue or LevelType.Bottle) ReleaseFreeRescueItems();
        // The goal is tested before the limit, so a last allowed word that reaches the score wins
        // the level instead of failing it.
        if (level.type is LevelType.Score or LevelType.Countdown && (scoreContainer?.score ?? 0) >= level.scoreGoal)
        {
            OnGoalReached();
            return;
        }
        // Items already on their way to the ground put off the word limit, because their arrival
        // can still win the level.
        if (level.type is LevelType.Rescue or LevelType.Bottle && AllItemsRescuedOrAboutToBeRescued()) return;
        if (level.type != LevelType.Countdown && wordCount >= level.wordsLimit && !gameWon)
        {
            OnLimitReached();
            return;
        }
        // Tests for exactly five: with a limit of 20 it plays at word 15, not at 14 or 16.
        if (level.wordsLimit - wordCount == 5 && !gameWon && fiveWordsLeft is not null && fiveWordsLeft.HasState(FiveWordsLeftState))
            fiveWordsLeft.Play(FiveWordsLeftState);
    }

    void RunPendingMove()
    {
        // With a scheduler, PlayMove leaves _moveRunning set and the loop stops after one move.
        // Without one the move is complete on return, and the loop goes on to the next.
        while (!_moveRunning && _pendingMoves.Count > 0)
        {
            var move = _pendingMoves.Dequeue();
            // Letters the earlier move took along have already left: the waiting word plays without them.
            var still = move.letters.Where(l => l && currentLettersSpawner is not null && currentLettersSpawner.ContainsLetter(l)).ToList();
            if (gameFailed && !move.countAsWord && still.Count == 0) continue;
            // A word whose letters have all gone still uses up a word, but brings no score and no
            // removals.
            if (still.Count == 0)
            {
                if (move.countAsWord) CountWordOnly();
                continue;
            }
            // Only the letters to remove are replaced. The word text and the number passed to
            // AddLetters still come from the full ordered list.
            PlayMove(move with { letters = still });
        }
    }

    void CountWordOnly()
    {
        wordCount += 1;
        if (level.type != LevelType.Countdown) limitContainer?.SetWordCount(wordCount, level.wordsLimit);
    }

    /// <summary>"LettersRemoved" of the board: the same completion step.</summary>
    void OnLettersRemovedMessage()
    {
        // While a move runs its own completion step comes from the scheduler; completing it
        // early would let the next move start under the removals still to come.
        if (!_moveRunning) OnLettersRemoved();
    }

    /// <summary>Counts a collectible or golden letter that leaves the board.</summary>
    public void OnLetterRemoved(Letter letter)
    {
        if (gameWon) return;
        if (level.type == LevelType.Collectibles)
        {
            // A letter type that is not configured as a goal of this level is ignored.
            var entry = level.collectiblesConfig?.configurations.FirstOrDefault(c => c.type == letter.type);
            if (entry is null) return;
            goalIndicator?.RemoveGoal(entry.type, _currentLettersSpawnerIndex, letter.transform);
            CheckGoalCompletion();
        }
        else if (level.type == LevelType.GoldenLetters && letter.type == LetterType.GOLDEN)
        {
            goalIndicator?.RemoveGoal(LetterType.GOLDEN, _currentLettersSpawnerIndex, letter.transform);
            CheckGoalCompletion();
        }
    }

    /// <summary>The pincer's crab hit the picked letter.</summary>
    public void OnPowerUpRemovedLetter(Letter letterSelected)
    {
        // The cover is cleared first, and the same hit then goes on to the letter underneath.
        if (letterSelected.coverType != LetterCoverType.NONE)
        {
            letterSelected.cover?.Hit();
            letterSelected.coverType = LetterCoverType.NONE;
        }
        if (letterSelected.type is LetterType.COCONUT or LetterType.DOUBLEROCK or LetterType.ICE or LetterType.ICE_BROKEN
                 or LetterType.DOUBLE_INK or LetterType.INK)
            RemoveLetter(letterSelected);
        else if (letterSelected.type == LetterType.LIFE_PRESERVER)
            currentLettersSpawner?.RemoveLetter(letterSelected);
        else if (letterSelected.type != LetterType.ANCHOR)
            OnWordSubmitted(new List<Letter> { letterSelected }, null, false);
        // The mark is cleared in all cases, also for an anchor, which stays on the board, and for
        // a letter whose move was only queued.
        letterSelected.waitingToBeRemoved = false;
    }
}

/// <summary>The letters a cross took along in its last move; the bonus animations read them.</summary>
public sealed class CrossLetters : Component
{
    /// <summary>
    /// Null until ProcessLetters handles a cross, which then installs a new list and fills it.
    /// </summary>
    public List<Letter>? lettersInCross;
}
