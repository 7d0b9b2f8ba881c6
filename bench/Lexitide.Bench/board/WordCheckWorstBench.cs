using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Lexitide.Board.Words;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Board;

/// <summary>
/// Judging a word in each language: a mix of dictionary words and near misses, and the slowest
/// words a player can type. The slowest are found by timing every word of the long runs (and
/// the same word with a letter added, a miss) in setup, so they stay the slowest whatever the
/// lookup does.
/// </summary>
public class WordCheckWorstBench
{
    HeadlessHost? _host;
    WordsManager? _m;
    string[] _mix = Array.Empty<string>();
    string[] _slowest = Array.Empty<string>();
    const int Words = 1000;
    const int Slowest = 10;

    [Params(SupportedLanguages.EN, SupportedLanguages.DA, SupportedLanguages.DE, SupportedLanguages.ES, SupportedLanguages.FR,
        SupportedLanguages.IT, SupportedLanguages.NB, SupportedLanguages.NL, SupportedLanguages.PT, SupportedLanguages.SV)]
    public SupportedLanguages Language;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _m) = WordsWorld.Start(Language);
        var all = _m.DictionaryText.Split(',', StringSplitOptions.RemoveEmptyEntries);
        _mix = WordsWorld.MixedWords(all, Words);
        var candidates = all.Where(w => w.Length >= 3).GroupBy(w => w[..3]).Where(g => g.Sum(w => w.Length + 1) > 1500)
            .SelectMany(g => g).SelectMany(w => new[] { w, w + "q", w[..^1] + "zz" }).Distinct().ToArray();
        foreach (var w in candidates) _m.IsValid(w);
        var sw = new Stopwatch();
        _slowest = candidates.Select(w =>
        {
            long best = long.MaxValue;
            for (int r = 0; r < 3; r++)
            {
                sw.Restart();
                for (int i = 0; i < 8; i++) _m.IsValid(w);
                best = Math.Min(best, sw.ElapsedTicks);
            }
            return (w, best);
        }).OrderByDescending(t => t.best).Take(Slowest).Select(t => t.w).ToArray();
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

    [Benchmark(Description = "IsValid, the 10 slowest words", OperationsPerInvoke = Slowest)]
    public int SlowestWords()
    {
        int n = 0;
        foreach (var w in _slowest) if (_m!.IsValid(w)) n++;
        return n;
    }
}
