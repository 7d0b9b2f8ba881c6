using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board;

/// <summary>
/// Level 1 of the shipped catalogue played headless on a seeded board with the longest words the
/// dictionary spells from it (up to twelve letters), each picked letter by letter into the word
/// bar and confirmed, so that word-bar copies go back to the pool and come out on the board again.
/// After every word the board must settle with every letter in a cell of its column.
/// </summary>
public sealed class LongWordPlayTests
{
    const int LongestWord = 12;

    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    public void Every_letter_stays_in_its_column_while_level_1_is_played_with_twelve_letter_words(int seed)
    {
        BoardHooks.Reset();
        LevelPlayLinks.Reset();
        using var host = new HeadlessHost(new GameOptions { Seed = seed });
        try
        {
            BoardHooks.ReadConfig = name => Resources.LoadText(name);
            BoardHooks.CurrentLanguage = () => "EN";
            LevelPlayLinks.SaveWordScore = (_, _, _) => { };
            var line = LevelsManager.CatalogueLines(Resources.LoadText(LevelsManager.MainCatalogue)).Skip(1)
                .First(l => l.Length > 0 && LevelData.Deserialize(l).number == 1);
            LevelsManager.Instance!.selectedLevel = LevelData.Deserialize(line);
            var words = Words(Resources.LoadText(WordsManager.BaseDictionary)!);
            host.World.RegisterScene(Scenes.Game, GameScene.BuildGame);
            host.World.LoadScene(Scenes.Game);
            var manager = WordsManager.Instance!;
            Assert.True(host.StepUntil(() => manager.IsInitialized() && GameManager.CurrentInstance is { currentLettersSpawner.initialSpawnFinished: true }, 2000));
            var gm = GameManager.CurrentInstance!;
            gm.goalContainer!.OnUserClicked();
            var spawner = gm.currentLettersSpawner!;

            for (int played = 0; played < 20 && !gm.gameWon && !gm.gameFailed; played++)
            {
                Assert.True(Settle(host, spawner), $"word {played}: the board did not come to rest\n{Board(spawner)}");
                AssertInColumns(spawner, played);
                // Long words alternate with short ones, so that the level lasts long enough for the
                // pool to hand out letters that served in the word bar.
                var word = Spellable(words, spawner, played % 2 == 0 ? LongestWord : 4);
                if (word is null) break;
                // Picked as a finger picks them, a few frames apart, so the copies live in the word bar a while.
                foreach (var l in word)
                {
                    l.Select();
                    host.Step(ScriptRunner.TapGapFrames);
                }
                Assert.True(manager.SubmitWord(), string.Concat(word.Select(l => l.letter)));
                Assert.True(host.StepUntil(() => !gm.moveRunning && gm.pendingMoves == 0, 3000));
            }
            // The refill after the winning word still comes in, and its letters too must come to rest.
            Assert.True(Settle(host, spawner), $"after the last word the board did not come to rest\n{Board(spawner)}");
            AssertInColumns(spawner, gm.statistics.wordsUsed);
            Assert.True(gm.gameWon, "level 1 was not won");
        }
        finally
        {
            LevelPlayLinks.Reset();
            BoardHooks.Reset();
        }
    }

    static List<string> Words(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries)
        .Where(w => w.Length is >= 3 and <= LongestWord && w.All(c => c is >= 'a' and <= 'z'))
        .OrderByDescending(w => w.Length).ToList();

    /// <summary>The board letters of the first (longest) word of at most that length the pickable letters spell, lowest letters first.</summary>
    static List<Letter>? Spellable(List<string> words, LettersSpawner spawner, int longest)
    {
        var free = spawner.lettersInGame.Where(l => l.IsSelectable() && l.letter.Length == 1).OrderBy(l => l.transform.position.Y).ToList();
        foreach (var w in words)
        {
            if (w.Length > longest) continue;
            var pool = free.ToList();
            var chosen = new List<Letter>(w.Length);
            foreach (char c in w)
            {
                int i = pool.FindIndex(l => char.ToLowerInvariant(l.letter[0]) == c);
                if (i < 0) break;
                chosen.Add(pool[i]);
                pool.RemoveAt(i);
            }
            if (chosen.Count == w.Length) return chosen;
        }
        return null;
    }

    /// <summary>Frames until the grid is full and no letter moves; false after ten seconds.</summary>
    static bool Settle(HeadlessHost host, LettersSpawner spawner)
    {
        int still = 0;
        for (int i = 0; i < 300 && still < 3; i++)
        {
            host.Step();
            bool moving = spawner.numLettersInScene < spawner.maxLetters || spawner.typesToSpawn is { Count: > 0 }
                || spawner.lettersInGame.Any(l => MathF.Abs(l.GetComponent<Rigidbody2D>()!.velocity.Y) > 0.01f);
            still = moving ? 0 : still + 1;
        }
        return still >= 3;
    }

    static void AssertInColumns(LettersSpawner spawner, int played)
    {
        int size = spawner.size;
        var centre = (System.Numerics.Vector2)spawner.transform.position;
        float top = BoardGrid.Top(centre, size), pitch = BoardGrid.Pitch(size);
        Assert.Equal(spawner.numLettersInScene, spawner.columns.Sum(c => c.lettersInColumn.Count));
        for (int c = 0; c < size; c++)
        {
            var rows = spawner.columns[c].lettersInColumn.Select(l => (top - pitch / 2 - l.transform.position.Y) / pitch).OrderBy(r => r).ToList();
            for (int r = 0; r < rows.Count; r++)
                Assert.True(MathF.Abs(rows[r] - r) < 0.05f, $"after word {played}, column {c} holds letters on rows {string.Join(", ", rows.Select(x => x.ToString("F2")))}\n{Board(spawner)}");
        }
    }

    static string Board(LettersSpawner s) => string.Join("\n", s.columns.Select((c, i) =>
        $"column {i}: " + string.Join(" ", c.lettersInColumn.Select(l => $"{l.letter}@{l.transform.position.Y:F2}"))));
}
