/*
 * Checks that the static Log survives text it cannot encode, a device that refuses writes and a
 * listener that throws. In the last two tests there is little to assert: they pass when no
 * exception comes out of the calls.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Platform.Engine;

/// <summary>The log file never stops the game: bad text and a full disk cost at most a line.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-log-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(_dir, "lexitide.log");

    public void Dispose()
    {
        // Log is static, so an open file would carry over into the next test, and an open handle
        // can also block the deletion.
        Log.CloseFile();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_line_with_half_an_emoji_is_written_and_the_lines_after_it_too()
    {
        Log.OpenFile(LogPath);

        // A lone surrogate has no UTF-8 form, so it is expected back as U+FFFD, while a proper
        // pair stays whole.
        Log.Warning("cut here: \ud83d");
        Log.Warning("lone low: \ude00 and a whole one: \ud83d\ude00");
        Log.Info("the next line");
        Log.CloseFile();

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("cut here: \ufffd", lines[0]);
        Assert.EndsWith("lone low: \ufffd and a whole one: \ud83d\ude00", lines[1]);
        Assert.EndsWith("the next line", lines[2]);
    }

    [Fact]
    public void A_full_disk_costs_the_lines_and_closing_the_log_still_returns()
    {
        if (!File.Exists("/dev/full")) return; // the full device is a Linux one
        Log.OpenFile("/dev/full");

        Log.Info("a line that cannot reach the disk");
        Log.Error("another one");
        Log.CloseFile();

        Log.Info("the console still hears this");
    }

    [Fact]
    public void A_listener_that_throws_does_not_escape_the_log()
    {
        void Throwing(LogLevel level, string text) => throw new InvalidOperationException("listener broke");
        Log.Written += Throwing;
        // The finally matters because the event is static: the broken listener would otherwise
        // hear every later test.
        try { Log.Warning("heard by a broken listener"); }
        finally { Log.Written -= Throwing; }
    }
}
