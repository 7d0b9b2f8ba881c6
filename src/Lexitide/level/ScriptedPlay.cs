using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Level;

/// <summary>
/// Answers a script's questions about the level being played: where a letter is, which word
/// the board spells, whether the level is won. Every answer is a point a finger could tap now:
/// a letter hidden under a card or a popover is not offered, so a script plays as a player does.
/// </summary>
public static class ScriptedPlay
{
    const float RestingSpeed = 0.01f;
    /// <summary>The longest word "longest" plays: as long as a strong player finds among the balls.</summary>
    public const int LongestWord = 8;

    public static void Install()
    {
        ScriptHooks.FindLetter = FindLetter;
        ScriptHooks.PlanWord = PlanWord;
        ScriptHooks.State = State;
        // The --bench run plays its level through the same kind of answers.
        BenchPlay.Install();
    }

    static GameManager? Level => GameManager.CurrentInstance is { } gm && gm && gm.isSetUp ? gm : null;

    public static bool? State(string name)
    {
        var gm = Level;
        return name switch
        {
            "playing" => gm is not null && !gm.gameWon && !gm.gameFailed && gm.letterTapRecognizer is { isActiveAndEnabled: true },
            "won" => gm?.gameWon == true,
            "failed" => gm?.gameFailed == true,
            "over" => gm is not null && (gm.gameWon || gm.gameFailed),
            // The level's goal card is up and a tap would reach it (the loading screen has gone).
            "goalCard" => gm?.goalContainer is { } g && (g.card ?? g.gameObject) is { } card && card.activeInHierarchy
                && World.Current.Input.HitTest(CanvasOf(card)) is { } hit && Within(hit, card),
            _ => null,
        };
    }

    static bool Within(GameObject? g, GameObject ancestor)
    {
        for (; g is not null; g = g.parent) if (ReferenceEquals(g, ancestor)) return true;
        return false;
    }

    /// <summary>The canvas point of an object as the finger reaches it.</summary>
    static Vector2 CanvasOf(GameObject g) =>
        (g.GetComponentInParent<ScreenSpace>() is not null ? ViewTransform.Screen : ViewTransform.For(Camera.main)).ToCanvas(g.transform.position);

    /// <summary>The point of the object when a tap there reaches it and nothing lies on top.</summary>
    static Vector2? Reach(GameObject g)
    {
        if (!g || !g.activeInHierarchy || !World.HasCurrent) return null;
        var p = CanvasOf(g);
        return ReferenceEquals(World.Current.Input.HitTest(p), g) ? p : null;
    }

    static bool Resting(Letter l) => l.GetComponent<Rigidbody2D>() is not { } b || MathF.Abs(b.velocity.Y) <= RestingSpeed;

    static bool Pickable(Letter l) =>
        l && l.IsSelectable() && !l.selected && l.letter.Length == 1 && char.IsLetter(l.letter[0]);

    static IEnumerable<Letter> BoardLetters(GameManager gm) =>
        gm.currentLettersSpawner?.lettersInGame.Where(Pickable).OrderBy(l => l.transform.position.Y) ?? Enumerable.Empty<Letter>();

    public static Vector2? FindLetter(string text)
    {
        var gm = Level;
        if (gm is null || gm.letterTapRecognizer is not { isActiveAndEnabled: true }) return null;
        foreach (var l in BoardLetters(gm))
            if (string.Equals(l.letter, text, StringComparison.OrdinalIgnoreCase) && Reach(l.gameObject) is { } p) return p;
        return null;
    }

    /// <summary>
    /// A word once the board rests and takes taps: "longest" and "shortest" ask the hint search
    /// of the dictionary; any other text is spelled as it stands (a script may play a wrong word).
    /// </summary>
    public static ScriptMove PlanWord(string kind)
    {
        var gm = Level;
        if (gm is null) return ScriptMove.NotYet;
        if (gm.gameWon || gm.gameFailed) return ScriptMove.Over;
        var spawner = gm.currentLettersSpawner;
        if (spawner is null || !spawner.initialSpawnFinished || gm.moveRunning || gm.pendingMoves > 0 || gm._movingToNextGrid
            || WordEntryHooks.RemovalsRunning() || gm.letterTapRecognizer is not { isActiveAndEnabled: true }
            || spawner.typesToSpawn is { Count: > 0 } || spawner.numLettersInScene < spawner.maxLetters)
            return ScriptMove.NotYet;
        var confirm = World.Current.FindObjectsOfType<ConfirmButton>().FirstOrDefault(c => c && c.gameObject.activeInHierarchy);
        if (confirm is null || Reach(confirm.gameObject) is null) return ScriptMove.NotYet;

        // The word is made of letters at rest; while most of the board still floats into place the word waits.
        var letters = BoardLetters(gm).Where(l => Resting(l) && Reach(l.gameObject) is not null).ToList();
        if (letters.Count == 0 || letters.Count * 2 < spawner.lettersInGame.Count) return ScriptMove.NotYet;
        string? word = kind switch
        {
            "longest" => Search(letters, longestFirst: true),
            "shortest" => Search(letters, longestFirst: false),
            _ => kind.ToLowerInvariant(),
        };
        var chosen = word is null ? null : Choose(letters, word);
        if (chosen is null)
        {
            Log.Warning($"[ScriptedPlay] the board spells no word for \"{kind}\"");
            return ScriptMove.Over;
        }

        var taps = new List<Func<Vector2?>>();
        // Letters a script left in the word bar would run into the new word.
        if (WordsManager.Instance is { letters.Count: > 0 }
            && World.Current.FindObjectsOfType<OkTapRecognizer>().FirstOrDefault()?.deleteAllButton is { } clear)
            taps.Add(() => Reach(clear));
        foreach (var l in chosen) taps.Add(() => Pickable(l) ? Reach(l.gameObject) : null);
        taps.Add(() => Reach(confirm.gameObject));
        Log.Info($"[ScriptedPlay] spelling {word!.ToUpperInvariant()}");
        return new ScriptMove(ScriptMoveState.Ready, taps);
    }

    /// <summary>The board letters of the word, bonus letters first, else the lowest; null when the board cannot spell it.</summary>
    static List<Letter>? Choose(List<Letter> letters, string word)
    {
        var pool = letters.OrderBy(l => l.type == LetterType.DEFAULT ? 1 : 0).ThenBy(l => l.transform.position.Y).ToList();
        var chosen = new List<Letter>(word.Length);
        foreach (char c in word)
        {
            int i = pool.FindIndex(l => char.ToLowerInvariant(l.letter[0]) == c);
            if (i < 0) return null;
            chosen.Add(pool[i]);
            pool.RemoveAt(i);
        }
        return chosen;
    }

    /// <summary>The dictionary's first word of the longest (or shortest) length the letters spell, by the hint search's scan.</summary>
    static string? Search(List<Letter> letters, bool longestFirst)
    {
        var words = WordsManager.Instance;
        if (words is null || words.DictionaryText.Length == 0) return null;
        var text = string.Concat(letters.Select(l => char.ToLowerInvariant(l.letter[0])));
        int longest = Math.Min(text.Length, LongestWord);
        for (int k = 0; k <= longest - 3; k++)
        {
            int length = longestFirst ? longest - k : 3 + k;
            var scan = new WordsManager.HintScan(words.DictionaryText, text, length);
            foreach (int index in words.RandomShortcutIndexes)
            {
                scan.Begin(index);
                if (scan.Run(NoClock, long.MaxValue) == WordsManager.HintScan.Outcome.Found && words.IsValid(scan.Word)) return scan.Word;
            }
        }
        return null;
    }

    static long NoClock() => 0;
}
