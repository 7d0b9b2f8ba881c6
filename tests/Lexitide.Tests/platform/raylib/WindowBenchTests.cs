using System.Text.RegularExpressions;
using Lexitide.Tests.Support;

namespace Lexitide.Tests.Platform.RaylibBackend;

/// <summary>The --bench run in a real window: it must reach the level, play words and report, whatever the game's screens become.</summary>
public sealed class WindowBenchTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-bench-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_bench_plays_words_on_a_6x6_level_and_reports_every_phase()
    {
        var r = GameProcess.Run(_dir, Array.Empty<string>(), 120, "--bench", "--quit-after-frames", "100");

        Assert.True(r.ExitCode == 0, r.Output);
        var head = Regex.Match(r.Output, @"(\d+) play frames on a 6x6 board, (\d+) words");
        Assert.True(head.Success, r.Output);
        Assert.Equal("100", head.Groups[1].Value);
        Assert.True(int.Parse(head.Groups[2].Value) >= 1, r.Output);
        foreach (var phase in new[] { "Loading", "Play", "Reload" })
            foreach (var part in new[] { "update", "draw", "present", "frame" })
                Assert.Matches(new Regex($@"(?m)^{phase}\s+\d+\s+{part}\s+[\d.]+\s+[\d.]+\s+[\d.]+\s+[\d.]+"), r.Output);
        Assert.Contains("Frames over 10 ms:", r.Output);
        Assert.Matches(@"(?m)^Renderer: .+, MSAA 4x (on|off)", r.Output);
        // The bench writes its log into the data folder it was given, and logs its own failures there.
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.DoesNotContain("[WindowBench]", log);
    }
}
