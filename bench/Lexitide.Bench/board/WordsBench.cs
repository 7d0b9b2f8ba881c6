using System.Collections;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lexitide.Board.Words;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Board;

/// <summary>A world with the word manager, its dictionary loaded in the given language.</summary>
static class WordsWorld
{
    public static (HeadlessHost host, WordsManager manager) Start(SupportedLanguages language)
    {
        var host = new HeadlessHost();
        MultiUserPlayerPrefs.Init();
        if (language != SupportedLanguages.EN) LocalizationManager.Instance!.SetLanguage(language);
        var m = WordsManager.Instance!;
        Drive(m.LoadWords(false));
        return (host, m);
    }

    /// <summary>
    /// Words of the dictionary and, every other one, the same with its last letter changed (mostly
    /// not words), every fifth in capitals: the mix a word check meets.
    /// </summary>
    public static string[] MixedWords(string[] all, int count)
    {
        var random = new Random(5);
        return Enumerable.Range(0, count).Select(i =>
        {
            var w = all[random.Next(all.Length)];
            if (i % 2 == 1) w = w[..^1] + (char)('a' + random.Next(26));
            return i % 5 == 0 ? w.ToUpperInvariant() : w;
        }).ToArray();
    }

    /// <summary>Runs a timed step to its end, every frame's slice straight after the last.</summary>
    public static void Drive(IEnumerator step)
    {
        while (step.MoveNext()) { }
    }
}

/// <summary>
/// The dictionary load: the whole load (reading the resource included), its first frame, and
/// one full frame of 300000 characters. No frame may spend more than 10 ms.
/// </summary>
[MemoryDiagnoser]
public class DictionaryLoadBench
{
    HeadlessHost? _host;
    WordsManager? _m;
    IEnumerator? _load;

    [Params(SupportedLanguages.EN, SupportedLanguages.DE, SupportedLanguages.ES)]
    public SupportedLanguages Language;

    [GlobalSetup]
    public void Setup() => (_host, _m) = WordsWorld.Start(Language);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "Whole load")]
    public void WholeLoad() => WordsWorld.Drive(_m!.LoadWords(false));

    [Benchmark(Description = "First frame (read + 99999 chars)")]
    public bool FirstFrame()
    {
        Resources.UnloadUnusedAssets(); // read from the file, as a load does
        return _m!.LoadWords(false).MoveNext();
    }

    [IterationSetup(Target = nameof(FullFrame))]
    public void AfterFirstFrame()
    {
        _load = _m!.LoadWords(false);
        _load.MoveNext();
    }

    [Benchmark(Description = "A full frame (300000 chars)")]
    [InvocationCount(1)]
    public bool FullFrame() => _load!.MoveNext();
}

/// <summary>Judging a word: a mix of dictionary words and near misses, and the worst runs.</summary>
public class WordCheckBench
{
    HeadlessHost? _host;
    WordsManager? _m;
    string[] _mix = Array.Empty<string>();
    string[] _longRuns = Array.Empty<string>();
    const int Words = 1000;

    [Params(SupportedLanguages.EN, SupportedLanguages.ES)]
    public SupportedLanguages Language;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _m) = WordsWorld.Start(Language);
        var all = _m.DictionaryText.Split(',', StringSplitOptions.RemoveEmptyEntries);
        _mix = WordsWorld.MixedWords(all, Words);
        // The last word of the longest runs of three-letter prefix, and a miss at their end.
        _longRuns = all.Where(w => w.Length >= 3).GroupBy(w => w[..3]).OrderByDescending(g => g.Sum(w => w.Length + 1)).Take(5)
            .SelectMany(g => new[] { g.Last(), g.Last() + "zz" }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "IsValid, mixed words", OperationsPerInvoke = Words)]
    public int Mixed()
    {
        int n = 0;
        foreach (var w in _mix) if (_m!.IsValid(w)) n++;
        return n;
    }

    [Benchmark(Description = "IsValid, ends of the 5 longest runs", OperationsPerInvoke = 10)]
    public int LongestRuns()
    {
        int n = 0;
        foreach (var w in _longRuns) if (_m!.IsValid(w)) n++;
        return n;
    }

    [Benchmark(Description = "Word-by-word walk, ends of the 5 longest runs", OperationsPerInvoke = 10)]
    public int LongestRunsByScan()
    {
        int n = 0;
        foreach (var w in _longRuns) if (_m!.IsValidByScan(w)) n++;
        return n;
    }
}

/// <summary>
/// The hint search on 6×6 boards drawn from the English letter table (difficulty 1), for the
/// hint lengths: 6, 7, 8 by default and 5, 6, 7 at the easy setting. Measured is all the work of
/// one search, its frame slices run back to back.
/// </summary>
public class HintSearchBench
{
    HeadlessHost? _host;
    WordsManager? _m;
    string[] _boards = Array.Empty<string>();
    string _slowest = "";
    const int Boards = 20;

    [Params(5, 6, 7, 8)]
    public int Length;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _m) = WordsWorld.Start(SupportedLanguages.EN);
        GameRandom.SetSeed(11);
        var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.Root, "difficulties.json")))
            .RootElement.GetProperty("EN").GetProperty("1").GetProperty("lettersFrequency")
            .EnumerateObject().Select(p => (letter: p.Name[0], weight: p.Value.GetDouble())).ToArray();
        double sum = table.Sum(t => t.weight);
        var random = new Random(3);
        _boards = Enumerable.Range(0, Boards).Select(_ => new string(Enumerable.Range(0, 36).Select(_ =>
        {
            double r = random.NextDouble() * sum;
            foreach (var (letter, weight) in table) { if ((r -= weight) < 0) return letter; }
            return table[^1].letter;
        }).ToArray())).ToArray();
        // The board whose search takes longest at this length (timed once each, three times over).
        _slowest = _boards.OrderByDescending(b => Enumerable.Range(0, 3).Max(_ => Time(b))).First();
    }

    double Time(string board)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        WordsWorld.Drive(_m!.FindWordCoroutine(board, Length));
        return sw.Elapsed.TotalMilliseconds;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "One search, 20 boards", OperationsPerInvoke = Boards)]
    public void Typical()
    {
        foreach (var b in _boards) WordsWorld.Drive(_m!.FindWordCoroutine(b, Length));
    }

    [Benchmark(Description = "One search, the slowest of the 20 boards")]
    public void Slowest() => WordsWorld.Drive(_m!.FindWordCoroutine(_slowest, Length));

    [Benchmark(Description = "One search, a board without vowels")]
    public void NoVowels() => WordsWorld.Drive(_m!.FindWordCoroutine("bcdfghjklmnpqrstvwxzbcdfghjklmnpqrst", Length));
}
