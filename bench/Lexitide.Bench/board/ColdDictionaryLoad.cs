using System.Diagnostics;
using Lexitide.Board.Words;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Board;

/// <summary>
/// The dictionary load as at the game's start, in a process of its own: nothing of the load
/// has run (or been compiled) before. Prints the first frame, the longest later frame and the
/// whole load in milliseconds. Run a fresh process each time:
/// <c>dotnet bench/Lexitide.Bench/bin/Release/net10.0/Lexitide.Bench.dll --cold-dictionary EN</c>.
/// </summary>
public static class ColdDictionaryLoad
{
    /// <param name="readFirst">reads the resource text before the load is timed, to tell reading from indexing</param>
    /// <param name="waitMs">a pause before the load, standing in for the window that opens first at a real start</param>
    public static void Run(string language, bool readFirst = false, int waitMs = 0)
    {
        if (waitMs > 0) Thread.Sleep(waitMs);
        using var host = new HeadlessHost();
        MultiUserPlayerPrefs.Init();
        var lang = Enum.Parse<SupportedLanguages>(language);
        if (lang != SupportedLanguages.EN) LocalizationManager.Instance!.SetLanguage(lang);
        var m = WordsManager.Instance!;
        double read = 0;
        if (readFirst)
        {
            var t = Stopwatch.StartNew();
            Resources.LoadText(WordsManager.ResourceName(lang));
            read = t.Elapsed.TotalMilliseconds;
        }
        var load = m.LoadWords(false);
        var sw = Stopwatch.StartNew();
        double first = 0, longest = 0, last = 0;
        int frames = 0;
        while (true)
        {
            bool more = load.MoveNext();
            double now = sw.Elapsed.TotalMilliseconds;
            if (frames++ == 0) first = now;
            else longest = Math.Max(longest, now - last);
            last = now;
            if (!more) break;
        }
        Console.WriteLine($"cold-dictionary {language} first {first:F2} longest-later {longest:F2} whole {last:F2} frames {frames}" + (readFirst ? $" (read before: {read:F2})" : "") + (waitMs > 0 ? $" after {waitMs} ms" : ""));
    }
}
