using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Lexitide.Bench.Board;
using Lexitide.Board.Words;
using Lexitide.Boosters.Hints;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Bench.Boosters;

/// <summary>
/// Frame times while the hint button's three searches and the idle word suggestion run together
/// on 6×6 boards drawn from the English letter table (and one board without vowels): every frame
/// from the one whose update starts them (which runs each search's first slice) to the one in
/// which the last answers, on the real clock. Prints the median, p99 and the worst frame of the
/// ordinary boards, and the worst frame and frame count of the board without vowels. Run: <c>dotnet run -c Release --project bench/Lexitide.Bench -- --hint-frames</c>.
/// </summary>
public static class HintFrames
{
    public const int Boards = 100;
    /// <summary>Boards searched first and not counted: the first searches also compile the code.</summary>
    public const int WarmUp = 3;
    const string NoVowels = "bcdfghjklmnpqrstvwxzbcdfghjklmnpqrst";

    public static void Run()
    {
        var (host, m) = WordsWorld.Start(SupportedLanguages.EN);
        // The slices as a window cuts them, on the machine's clock: a headless host counts looks.
        m.sliceClock = Stopwatch.GetTimestamp;
        m.sliceClockFrequency = Stopwatch.Frequency;
        try
        {
            var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.Root, "difficulties.json")))
                .RootElement.GetProperty("EN").GetProperty("1").GetProperty("lettersFrequency")
                .EnumerateObject().Select(p => (letter: p.Name[0], weight: p.Value.GetDouble())).ToArray();
            double sum = table.Sum(t => t.weight);
            var random = new Random(5);
            string Board() => new(Enumerable.Range(0, 36).Select(_ =>
            {
                double r = random.NextDouble() * sum;
                foreach (var (letter, weight) in table) { if ((r -= weight) < 0) return letter; }
                return table[^1].letter;
            }).ToArray());

            var button = new GameObject("Button").AddComponent<WordSuggestionButton>();
            var starter = new GameObject("Starter").AddComponent<Starter>();
            starter.Button = button;
            int answers = 0;
            Messenger.AddListener<string>(WordsManager.WordFoundMessage, _ => answers++);
            Messenger.AddListener(WordsManager.WordNotFoundMessage, () => answers++);
            var frames = new List<double>();
            var noVowelFrames = new List<double>();
            double worst = 0;
            string worstBoard = "";
            for (int b = -WarmUp; b < Boards; b++)
            {
                // The last board has no vowel: every run scan stops at once, over all the run starts.
                bool noVowels = b == Boards - 1;
                var board = noVowels ? NoVowels : Board();
                if (b == 0) { frames.Clear(); worst = 0; }
                var into = noVowels ? noVowelFrames : frames;
                answers = 0;
                int first = into.Count;
                starter.Pending = board;
                var sw = Stopwatch.StartNew();
                host.Step();
                into.Add(sw.Elapsed.TotalMilliseconds);
                while (answers < 4)
                {
                    sw.Restart();
                    host.Step();
                    into.Add(sw.Elapsed.TotalMilliseconds);
                }
                double max = into.Skip(first).Max();
                if (!noVowels && max > worst) { worst = max; worstBoard = board; }
            }
            frames.Sort();
            string F(double ms) => ms.ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine($"three hint searches and the suggestion on {Boards - 1} 6x6 boards: {frames.Count} frames, median {F(frames[frames.Count / 2])} ms, " +
                $"p99 {F(frames[(int)(frames.Count * 0.99)])} ms, worst {F(worst)} ms (board {worstBoard})");
            Console.WriteLine($"the board without vowels: {noVowelFrames.Count} frames, worst {F(noVowelFrames.Max())} ms, all together {F(noVowelFrames.Sum())} ms");
        }
        finally { host.Dispose(); }
    }
}

/// <summary>Starts the searches from its update, inside a frame, as the game's own timers do.</summary>
sealed class Starter : Component
{
    public WordSuggestionButton? Button;
    public string? Pending;

    protected internal override void Update()
    {
        if (Pending is not { } board || WordsManager.Instance is not { } words) return;
        Pending = null;
        Button!.SearchLetters(board);
        // The idle suggestion asks as the suggestion does: it waits for the running searches.
        words.StartCoroutine(words.FindWordCoroutine(board, 3));
    }
}
