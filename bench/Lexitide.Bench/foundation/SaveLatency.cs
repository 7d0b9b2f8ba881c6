using System.Diagnostics;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Foundation;

/// <summary>
/// Many saves of the 2,000-key store one after another, as a stopwatch sees them: median, 99th
/// percentile and longest save in milliseconds, and the bytes allocated by one save. Run with
/// <c>dotnet bench/Lexitide.Bench/bin/Release/net10.0/Lexitide.Bench.dll --save-latency</c>.
/// </summary>
public static class SaveLatency
{
    /// <summary>Fills the store with 2,000 keys of the kinds a player's store holds.</summary>
    internal static void Fill()
    {
        for (int i = 0; i < 500; i++)
        {
            MultiUserPlayerPrefs.SetInt("LevelStars_" + i, i % 4, false);
            MultiUserPlayerPrefs.SetInt("LevelMaxScore_" + i, 1000 + i * 37, false);
            MultiUserPlayerPrefs.SetString("bestWord_" + i, "WORD" + i, false);
            MultiUserPlayerPrefs.StoreFloat("Timer_" + i, i * 0.37f);
        }
    }

    public static void Run(int saves = 1000)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lexitide-savebench-" + Environment.ProcessId);
        using (var host = new HeadlessHost(new GameOptions { DataDir = dir }))
        {
            MultiUserPlayerPrefs.Init();
            Fill();
            for (int i = 0; i < 50; i++) MultiUserPlayerPrefs.Save();
            var times = new double[saves];
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < saves; i++)
            {
                long t = Stopwatch.GetTimestamp();
                MultiUserPlayerPrefs.Save();
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / saves;
            Array.Sort(times);
            Console.WriteLine($"save-latency median {times[saves / 2]:F3} p99 {times[saves * 99 / 100]:F3} max {times[^1]:F3} ms, allocated {allocated} B a save");
        }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
