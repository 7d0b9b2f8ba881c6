using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Hosts;

namespace Lexitide.Level;

/// <summary>
/// The level the --bench run plays and how it plays it: a score level on a 6×6 board, entered
/// behind the loading screen from the home screen, with dictionary words spelled from the board
/// as a player's taps would.
/// </summary>
public static class BenchPlay
{
    /// <summary>A score level on a 6×6 board whose goal and word limit outlast the run.</summary>
    public const string BenchLevel = "48,0,0,0,90000,95000,99000,99,0,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,6,1,0,1,0,0,0,0";

    // The level played before the last entry or rebuild: a rebuilt level is ready only once it is a new one.
    static GameManager? _before;

    public static void Install()
    {
        BenchHooks.EnterLevel = EnterLevel;
        BenchHooks.ReloadLevel = ReloadLevel;
        BenchHooks.LevelReady = LevelReady;
        BenchHooks.BeginPlay = BeginPlay;
        BenchHooks.PlayWord = PlayWord;
    }

    static bool EnterLevel()
    {
        if (LoadingManager.Instance is not { IsCovering: false } loading) return false;
        if (LevelsManager.Instance is not { } levels) throw new InvalidOperationException("no level manager after start-up");
        levels.selectedLevel = LevelData.Deserialize(BenchLevel);
        _before = null;
        loading.LoadLevel(Scenes.Game, null);
        return true;
    }

    static void ReloadLevel()
    {
        _before = GameManager.CurrentInstance;
        LoadingManager.Instance?.LoadLevel(Scenes.Game, null);
    }

    /// <summary>The level is up, filled and uncovered.</summary>
    static bool LevelReady() =>
        GameManager.CurrentInstance is { } gm && gm && gm.currentLettersSpawner is { initialSpawnFinished: true }
        && LoadingManager.Instance is { IsCovering: false } && !ReferenceEquals(gm, _before);

    static void BeginPlay() => GameManager.CurrentInstance?.goalContainer?.OnUserClicked();

    /// <summary>
    /// Spells a dictionary word of three to five letters from the board and confirms it; each
    /// word is searched from a different place in the dictionary.
    /// </summary>
    static string? PlayWord(int nth)
    {
        if (GameManager.CurrentInstance is not { } gm || !gm || gm.moveRunning || gm.currentLettersSpawner is not { } spawner) return null;
        if (WordsManager.Instance is not { } words) return null;
        var free = spawner.lettersInGame.Where(l => l.IsSelectable() && !l.selected && l.letter.Length == 1).ToList();
        Span<int> counts = stackalloc int[128];
        foreach (var l in free)
            if (char.ToLowerInvariant(l.letter[0]) is var c and < (char)128) counts[c]++;
        var text = words.DictionaryText;
        if (text.Length < 2) return null;
        int from = (int)((long)text.Length * (nth * 7919 % 1000) / 1000);
        for (int pass = 0; pass < 2; pass++)
        {
            int at = pass == 0 ? text.IndexOf(',', from) : 0, stop = pass == 0 ? text.Length : from;
            while (at >= 0 && at < stop)
            {
                int next = text.IndexOf(',', at + 1);
                if (next < 0) break;
                var w = text.AsSpan(at + 1, next - at - 1);
                if (w.Length is >= 3 and <= 5 && Spellable(w, counts)) return Spell(w.ToString(), free, words);
                at = next;
            }
        }
        return null;
    }

    static bool Spellable(ReadOnlySpan<char> word, Span<int> counts)
    {
        Span<int> used = stackalloc int[128];
        foreach (var c in word)
            if (c >= 128 || ++used[c] > counts[c]) return false;
        return true;
    }

    static string? Spell(string word, List<Letter> free, WordsManager words)
    {
        foreach (var c in word)
        {
            var letter = free.FirstOrDefault(l => !l.selected && char.ToLowerInvariant(l.letter[0]) == c);
            if (letter is null) { words.RemoveAllLetters(); return null; }
            letter.Select();
        }
        return words.SubmitWord() ? word : null;
    }
}
