/*
 * Carries out what happens to letters when a word is played or a blocker is cleared by the pincer.
 * RemovalEffect picks the action for a letter being removed, CheckNeighbours lists the hits on the
 * letters beside it, and GetExtraLetters with GetDelayForExtraLetter tells which letters a special
 * one takes along and how long each waits. The actions run later than they are chosen, so several
 * look at the letter's state again. Most outcomes end in a changed type or a removal through the
 * current spawner, with goals lowered before completion is checked.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

public partial class GameManager
{
    public const float BombDelay = 0.6666667f;
    public const float CrossDelay = 0.4166667f;
    public const float VerticalSpeed = 10.714286f;
    /// <summary>Far enough to cross a whole grid; the ceiling and the ground end every cast within it.</summary>
    public const float NeighbourRayLength = 100f;

    static readonly Vector2[] Straight = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };
    static readonly Vector2[] WithDiagonals = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0), new(1, 1), new(-1, 1), new(1, -1), new(-1, -1) };

    /// <summary>
    /// Callers broadcast on either side of setting l.type (IceEffect before it, BreakIce after it),
    /// so a listener should take the former type from the second argument.
    /// </summary>
    void ChangedType(Letter l, LetterType before) => Messenger.Broadcast(BonusAnimations.LetterChangedTypeMessage, l, before);

    void CountDown(LetterType goal)
    {
        goalIndicator?.RemoveGoal(goal, _currentLettersSpawnerIndex, null);
        CheckGoalCompletion();
    }

    /// <summary>What a letter of the word, or one it takes along, does when its entry runs: chosen now, by cover first.</summary>
    Action? RemovalEffect(Letter l)
    {
        // A covered letter loses only its cover here; the effect of its own type is not run.
        if (l.coverType != LetterCoverType.NONE) return () => HitCover(l);
        // Null for the rescue and anchor types means there is nothing to run, so the caller must
        // allow for it.
        return l.type switch
        {
            LetterType.COCONUT or LetterType.DOUBLEROCK => () =>
            {
                // An earlier hit may have turned the letter plain since this action was chosen; it
                // then stays on the board untouched.
                if (l.type is LetterType.COCONUT or LetterType.DOUBLEROCK) BreakLetter(l);
            },
            LetterType.INK or LetterType.DOUBLE_INK => () => InkEffect(l),
            LetterType.ICE or LetterType.ICE_BROKEN => () => IceEffect(l),
            LetterType.LIFE_PRESERVER => () => TakeOff(l),
            LetterType.RESCUE1 or LetterType.RESCUE2 or LetterType.ANCHOR => null,
            _ => () => PlainRemoval(l),
        };
    }

    static void HitCover(Letter l)
    {
        // One hit sets the cover type to NONE even when no cover object is left, so the next
        // effect chosen for this letter goes by its type.
        if (l.cover is not null && l.cover) l.cover.Hit();
        l.coverType = LetterCoverType.NONE;
    }

    /// <summary>
    /// True also guarantees that currentLettersSpawner is not null, which the callers' use of "!"
    /// depends on.
    /// </summary>
    bool OnBoard(Letter l) => l && currentLettersSpawner is not null && currentLettersSpawner.ContainsLetter(l);

    // A letter already given back to the pool (two effects reached it) must not leave twice.
    void TakeOff(Letter l)
    {
        if (OnBoard(l)) currentLettersSpawner!.RemoveLetter(l);
    }

    void PlainRemoval(Letter l)
    {
        // The check comes before OnLetterRemoved so that a letter reached by two effects is
        // reported once.
        if (!OnBoard(l)) return;
        OnLetterRemoved(l);
        currentLettersSpawner!.RemoveLetter(l);
    }

    void InkEffect(Letter l)
    {
        // Kept because the type is overwritten at the end, while the branches and the broadcast
        // need the old one. A double ink hit twice goes DOUBLE_INK, INK, then off the board, and
        // lowers the ink goal once, on the second hit.
        var before = l.type;
        ChangedType(l, before);
        if (before == LetterType.INK)
        {
            TakeOff(l);
            goalIndicator?.RemoveGoal(LetterType.INK, _currentLettersSpawnerIndex, null);
        }
        else if (before == LetterType.DOUBLE_INK && l.selected)
        {
            // A played double ink stays on the board as ink, no longer picked.
            l.Select();
            if (l.selected) l.Unselect();
        }
        // This also resets an ink letter that has just been taken off to DEFAULT.
        l.type = before == LetterType.DOUBLE_INK ? LetterType.INK : LetterType.DEFAULT;
        CheckGoalCompletion();
    }

    void IceEffect(Letter l)
    {
        // Ice takes two effects, ICE to ICE_BROKEN to DEFAULT, and the letter stays on the board
        // throughout. Only the second lowers the goal, which is counted under ICE.
        var before = l.type;
        ChangedType(l, before);
        if (before == LetterType.ICE_BROKEN)
        {
            goalIndicator?.RemoveGoal(LetterType.ICE, _currentLettersSpawnerIndex, null);
            l.type = LetterType.DEFAULT;
        }
        else if (before == LetterType.ICE) l.type = LetterType.ICE_BROKEN;
        CheckGoalCompletion();
    }

    /// <summary>The letters a special letter takes along: its row and column, its column, or its eight neighbours.</summary>
    public List<Letter> GetExtraLetters(Letter letter, List<Letter> letters, List<Letter> processedLetters)
    {
        // Stays empty for a type that takes nothing along. Letters already in either list are left
        // out, so a caller that records what it has handled does not get them again.
        var result = new List<Letter>();
        switch (letter.type)
        {
            case LetterType.CROSS:
            case LetterType.VERTICAL:
                if (currentLettersSpawner is null) break;
                int row = RowOf(letter);
                foreach (var l in currentLettersSpawner.lettersInGame)
                {
                    if (ReferenceEquals(l, letter) || letters.Contains(l) || processedLetters.Contains(l)) continue;
                    bool sameColumn = l.column == letter.column;
                    // VERTICAL matches on the column alone; CROSS adds the row. A cross in column
                    // 2, row 3 takes the other letters of both.
                    bool sameRow = letter.type == LetterType.CROSS && RowOf(l) == row;
                    if (sameColumn || sameRow) result.Add(l);
                }
                break;
            case LetterType.BOMB:
                foreach (var l in GetSurroundingLetters(letter, true))
                    if (!ReferenceEquals(l, letter) && !letters.Contains(l) && !processedLetters.Contains(l)) result.Add(l);
                break;
        }
        return result;
    }

    /// <summary>The row of the grid in play a letter stands in, from the grid's layout (row 0 the top).</summary>
    public int RowOf(Letter letter)
    {
        var s = currentLettersSpawner;
        if (s is null) return 0;
        // Keeps a size of zero out of the pitch calculation and the division below.
        int size = Math.Max(1, s.size);
        float pitch = BoardGrid.Pitch(size);
        float top = BoardGrid.Top(s.transform.position, size);
        // Taken from the letter's present height, so a moving letter gives the row it is passing.
        // With top 3 and pitch 1, a letter at Y 0.5 is 2.5 pitches down, which is row 2. The
        // result is not clamped: above the top it is negative.
        return (int)MathF.Floor((top - letter.transform.position.Y) / pitch);
    }

    /// <summary>
    /// Bomb and cross delays are the same at any distance, while a vertical letter's effect
    /// travels: a letter 3 units away waits 3 / 10.714286, or 0.28.
    /// </summary>
    public float GetDelayForExtraLetter(Letter letter, Letter extraLetter) => letter.type switch
    {
        LetterType.BOMB => BombDelay,
        LetterType.CROSS => CrossDelay,
        LetterType.VERTICAL => Vector2.Distance(letter.transform.position, extraLetter.transform.position) / VerticalSpeed,
        _ => 0f,
    };

    public List<Letter> GetSurroundingLetters(Letter letter, bool includeDiagonals)
    {
        var go = letter.gameObject;
        int layer = go.layer;
        // The rays start inside the letter itself, so it is moved to the ignored layer to keep
        // them from hitting it. The finally block puts the layer back even if a cast throws.
        go.layer = GameObject.IgnoreRaycastLayer;
        var hits = new List<RaycastHit2D>();
        try
        {
            var physics = World.Current.Physics;
            Vector2 from = letter.transform.position;
            foreach (var d in includeDiagonals ? WithDiagonals : Straight)
            {
                var hit = physics.Raycast(from, d, NeighbourRayLength);
                // A ray that meets nothing adds no entry, so positions in the list do not
                // correspond to directions.
                if (hit) hits.Add(hit);
            }
        }
        finally { go.layer = layer; }
        return GetLettersFromCollisions(hits);
    }

    public static List<Letter> GetLettersFromCollisions(List<RaycastHit2D> hits2D)
    {
        var letters = new List<Letter>();
        // Hits on colliders without a Letter, such as the ceiling and the ground, are dropped
        // here.
        foreach (var h in hits2D)
            if (h.collider is not null && h.collider.gameObject.GetComponent<Letter>() is { } l) letters.Add(l);
        return letters;
    }

    /// <summary>The hits a word letter gives its four direct neighbours, all at the start of the move.</summary>
    public List<ScheduledAction> CheckNeighbours(Letter letter)
    {
        // A letter next to two word letters gets an entry from each call: ICE between them becomes
        // ICE_BROKEN with the first hit and DEFAULT with the second.
        var list = new List<ScheduledAction>();
        foreach (var n in GetSurroundingLetters(letter, false))
        {
            Action action;
            // Cover and shell are decided now, but ice and life preservers are looked at when the
            // action runs, so a letter that has changed by then is left alone.
            if (n.coverType != LetterCoverType.NONE) action = () => HitCover(n);
            else if (n.type is LetterType.COCONUT or LetterType.DOUBLEROCK) action = () => BreakLetter(n);
            else action = () =>
            {
                if (n.type is LetterType.ICE or LetterType.ICE_BROKEN) BreakIce(n);
                else if (n.type == LetterType.LIFE_PRESERVER) TakeOff(n);
            };
            list.Add(new ScheduledAction("hit " + n.letter, 0f, action));
        }
        return list;
    }

    public void BreakIce(Letter ice)
    {
        var before = ice.type;
        // Any type other than ICE is treated as broken ice and lowers the goal, so pass only ice
        // letters.
        if (before == LetterType.ICE) ice.type = LetterType.ICE_BROKEN;
        else
        {
            goalIndicator?.RemoveGoal(LetterType.ICE, _currentLettersSpawnerIndex, null);
            ice.type = LetterType.DEFAULT;
            CheckGoalCompletion();
        }
        ChangedType(ice, before);
    }

    /// <summary>One hit on a shell; the hit that breaks it counts the goal down and leaves a plain letter.</summary>
    public void BreakLetter(Letter letter)
    {
        var type = letter.type;
        // A rock wears no shell: one hit breaks it.
        bool broken = letter.breakable is { } shell && shell ? shell.Break() : type == LetterType.DOUBLEROCK;
        // A shell that survives the hit leaves type and goal as they were. A coconut without a
        // live shell also stops here, while a rock without one goes on.
        if (!broken) return;
        goalIndicator?.RemoveGoal(type, _currentLettersSpawnerIndex, null);
        letter.type = LetterType.DEFAULT;
        letter.breakable = null;
        CheckGoalCompletion();
    }

    /// <summary>The pincer: a blocker cleared in one go.</summary>
    public void RemoveLetter(Letter letter)
    {
        // Types without a case are left as they are, and the cover is not looked at.
        switch (letter.type)
        {
            case LetterType.COCONUT or LetterType.DOUBLEROCK:
                var type = letter.type;
                // Destroyed outright instead of hit with Break, so its remaining strength does not
                // matter.
                if (letter.breakable is { } shell && shell) shell.Destroy();
                goalIndicator?.RemoveGoal(type, _currentLettersSpawnerIndex, null);
                letter.type = LetterType.DEFAULT;
                letter.breakable = null;
                CheckGoalCompletion();
                break;
            case LetterType.ICE or LetterType.ICE_BROKEN:
                goalIndicator?.RemoveGoal(LetterType.ICE, _currentLettersSpawnerIndex, null);
                letter.type = LetterType.DEFAULT;
                CheckGoalCompletion();
                // Whole ice is announced as ICE_BROKEN too, so listeners get the final stage in
                // either case.
                ChangedType(letter, LetterType.ICE_BROKEN);
                break;
            case LetterType.DOUBLE_INK:
                // Double ink is announced twice, here and as INK in RemoveInk, but lowers the goal
                // once.
                ChangedType(letter, LetterType.DOUBLE_INK);
                RemoveInk(letter);
                break;
            case LetterType.INK:
                RemoveInk(letter);
                break;
        }
    }

    void RemoveInk(Letter letter)
    {
        // Unlike InkEffect, this does not read the type, so a double ink leaves the board at once
        // instead of turning into ink.
        ChangedType(letter, LetterType.INK);
        TakeOff(letter);
        goalIndicator?.RemoveGoal(LetterType.INK, _currentLettersSpawnerIndex, null);
        letter.type = LetterType.DEFAULT;
        CheckGoalCompletion();
    }

    /// <summary>
    /// No goal is lowered here, and a repeated call does nothing because TakeOff checks the board
    /// first.
    /// </summary>
    public void RemoveLifePreserver(Letter lifePreserver) => TakeOff(lifePreserver);
}
