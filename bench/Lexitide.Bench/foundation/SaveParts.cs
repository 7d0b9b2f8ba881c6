using System.Diagnostics;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Foundation;

/// <summary>
/// Where a save of the 2,000-key store spends its time, part by part, in the same process and
/// the same minute: rendering the text, encrypting it, a bare write of the same bytes with its
/// flush to disk and rename, and the whole save. Each is median and 99th percentile in
/// milliseconds over many runs, with the bytes one run allocates. Run with
/// <c>dotnet bench/Lexitide.Bench/bin/Release/net10.0/Lexitide.Bench.dll --save-parts</c>.
/// </summary>
public static class SaveParts
{
    public static void Run(int runs = 1000)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lexitide-saveparts-" + Environment.ProcessId);
        using (var host = new HeadlessHost(new GameOptions { DataDir = dir }))
        {
            MultiUserPlayerPrefs.Init();
            SaveLatency.Fill();
            var text = MultiUserPlayerPrefs.Render(5);
            var plain = System.Text.Encoding.UTF8.GetBytes(text);
            var memory = new MemoryStream(256 * 1024);
            SecureFileIO.EncryptTo(memory, SaveFileSettings.Password, plain);
            var line = memory.ToArray();
            var path = Path.Combine(dir, "bare.bin");
            Console.WriteLine($"save-parts: {plain.Length} bytes of text, {line.Length} bytes written");
            // Twice over, so that a part measured first does not pay for code still compiling.
            for (int round = 0; round < 2; round++)
            {
                Time("render", runs, () => MultiUserPlayerPrefs.Render(5));
                Time("encrypt", runs, () => { memory.SetLength(0); SecureFileIO.EncryptTo(memory, SaveFileSettings.Password, plain); });
                Time("bare write+fsync+rename", runs, () => DataFolder.WriteAtomic(path, line));
                Time("save", runs, MultiUserPlayerPrefs.Save);
            }
        }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static void Time(string name, int runs, Action part)
    {
        for (int i = 0; i < 50; i++) part();
        var times = new double[runs];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t = Stopwatch.GetTimestamp();
            part();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / runs;
        Array.Sort(times);
        Console.WriteLine($"  {name,-24} median {times[runs / 2]:F3} p99 {times[runs * 99 / 100]:F3} ms, allocated {allocated} B");
    }
}
