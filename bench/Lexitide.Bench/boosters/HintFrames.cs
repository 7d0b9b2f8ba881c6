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
/// Frame times while the hint button's three searches run together on 6×6 boards drawn from the
/// English letter table (and one board without vowels): every frame from the one that starts them (which runs each search's
/// first slice) to the one in which the last answers, on the real clock. Prints the median, p99
/// and the worst frame. Run: <c>dotnet run -c Release --project bench/Lexitide.Bench -- --hint-frames</c>.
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
            int answers = 0;
            Messenger.AddListener<string>(WordsManager.WordFoundMessage, _ => answers++);
            Messenger.AddListener(WordsManager.WordNotFoundMessage, () => answers++);
            var frames = new List<double>();
            double worst = 0;
            string worstBoard = "";
            for (int b = -WarmUp; b < Boards; b++)
            {
                // The last board has no vowel: every run scan stops at once, over all the run starts.
                var board = b == Boards - 1 ? NoVowels : Board();
                if (b == 0) { frames.Clear(); worst = 0; }
                answers = 0;
                int first = frames.Count;
                var sw = Stopwatch.StartNew();
                button.SearchLetters(board);
                host.Step();
                frames.Add(sw.Elapsed.TotalMilliseconds);
                while (answers < 3)
                {
                    sw.Restart();
                    host.Step();
                    frames.Add(sw.Elapsed.TotalMilliseconds);
                }
                double max = frames.Skip(first).Max();
                if (max > worst) { worst = max; worstBoard = board; }
            }
            frames.Sort();
            string F(double ms) => ms.ToString("F1", CultureInfo.InvariantCulture);
            Console.WriteLine($"three hint searches on {Boards} 6x6 boards: {frames.Count} frames, median {F(frames[frames.Count / 2])} ms, " +
                $"p99 {F(frames[(int)(frames.Count * 0.99)])} ms, worst {F(worst)} ms (board {worstBoard})");
        }
        finally { host.Dispose(); }
    }
}
