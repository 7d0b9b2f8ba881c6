/*
 * Spells a real word in the game window without reading letters off the screen. SeededBoard first
 * deals the board in a headless host and notes where each letter rests, WordOn picks a dictionary
 * word those letters can form, and the test taps the noted places in a second, windowed run. This
 * works only while both runs deal the same board, so the seed and the settling of the letters
 * matter to the taps.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.E2E;

/// <summary>Words spelled with the mouse on the seeded board of the dev run's word playground.</summary>
public sealed class WordPlaygroundWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-e2e-words-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The board the playground deals for seed 7, read headless: each letter and the canvas pixel it rests at.</summary>
    static List<(string letter, Vector2 at)> SeededBoard()
    {
        // The hooks are static and outlive a host, so they are cleared before the board is dealt
        // and again once it has been read.
        BoardHooks.Reset();
        using var host = new HeadlessHost(new GameOptions { Seed = 7 });
        MultiUserPlayerPrefs.Init();
        WordPlayground.Register(World.Current);
        World.Current.LoadScene(WordPlayground.SceneName);
        var spawner = GameObject.FindObjectOfType<LettersSpawner>()!;
        // All is true for an empty list, so the finished spawn is checked as well as the speeds.
        // Letters still falling would give places that the taps then miss.
        Assert.True(host.StepUntil(() => spawner.initialSpawnFinished && spawner.lettersInGame.All(l => MathF.Abs(l.GetComponent<Rigidbody2D>()!.velocity.Y) < 0.01f), 600));
        host.Step(10);
        var board = spawner.lettersInGame.Select(l => (l.letter, WordPlayground.Canvas(l.transform.position))).ToList();
        BoardHooks.Reset();
        return board;
    }

    /// <summary>The first dictionary word of four to six letters that the board can spell, with the letters to tap.</summary>
    static (string word, List<Vector2> taps) WordOn(List<(string letter, Vector2 at)> board)
    {
        var text = File.ReadAllText(Path.Combine(Resources.Root, WordsManager.BaseDictionary + ".txt"));
        foreach (var w in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (w.Length is < 4 or > 6) continue;
            // Each candidate word starts from a full copy, because matched letters are taken out
            // below.
            var free = board.ToList();
            var taps = new List<Vector2>();
            foreach (var c in w.ToUpperInvariant())
            {
                // A tile serves once: a word with two E's needs two E tiles, and removing the
                // first makes the second search find the other one.
                int i = free.FindIndex(b => b.letter == c.ToString());
                if (i < 0) { taps = null; break; }
                taps.Add(free[i].at);
                free.RemoveAt(i);
            }
            if (taps is not null) return (w.ToUpperInvariant(), taps);
        }
        throw new InvalidOperationException("the seeded board spells no word");
    }

    /// <summary>
    /// The script takes whole pixels, so 58.4 is written as 58. The invariant culture keeps the
    /// number format the same on every machine.
    /// </summary>
    static string Tap(int frame, Vector2 p) => string.Create(CultureInfo.InvariantCulture, $$"""{"frame": {{frame}}, "tap": [{{p.X:0}}, {{p.Y:0}}]}""");

    [Fact]
    public void A_word_spelled_on_the_seeded_board_is_accepted_and_scored()
    {
        var (word, taps) = WordOn(SeededBoard());
        string shot = Path.Combine(_dir, "spelled.png");
        var script = new List<string> { Tap(135, WordPlayground.Canvas(HomeScreen.WordPlaygroundButtonPos)) };
        // The gap after the tap at 135 gives the scene time to load and the letters time to
        // settle. A four-letter word is tapped at 400, 408, 416 and 424, pictured at 436,
        // confirmed at 442, and the run quits at 562.
        int frame = 400;
        foreach (var t in taps) { script.Add(Tap(frame, t)); frame += 8; }
        script.Add($$"""{"frame": {{frame + 4}}, "screenshot": "{{shot}}"}""");
        script.Add(Tap(frame + 10, WordPlayground.Canvas(WordPlayground.ConfirmPosition)));
        script.Add($$"""{"frame": {{frame + 130}}, "quit": true}""");

        var r = GameProcess.Run(_dir, script, 150, "--dev");

        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.Contains("Entering scene " + WordPlayground.SceneName, log);
        // Both the points and the level score must start with a digit from 1 to 9, so a word
        // accepted for zero points fails.
        Assert.Matches($@"\[WordPlayground\] word {word} accepted: \{{\d+,\d+,\d+\}} = [1-9]\d* points, level score [1-9]", log);
        Assert.DoesNotContain("ERROR", log);
        Assert.True(File.Exists(shot));
    }
}
