using System.Text.Json;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Foundation.Save;

/// <summary>
/// Saves leave the disk work to the data folder's writer: the frame goes on at once, the writes
/// land in order with the newest winning, and nothing is lost to reading, quitting or a restart.
/// </summary>
public sealed class SaveWriterTests : IDisposable
{
    readonly SavedGame _game = new();

    public SaveWriterTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    // The file as the disk holds it this moment, without waiting for the writer.
    int? GoldOnDisk()
    {
        var path = Path.Combine(_game.Host.Storage.Data.Path, MultiUserPlayerPrefs.FileName);
        if (!File.Exists(path)) return null;
        var text = SecureFileIO.Decrypt(File.ReadAllText(path), SaveFileSettings.DefaultPassword);
        return JsonDocument.Parse(text).RootElement.TryGetProperty("Anonymousgold", out var gold) ? gold.GetInt32() : null;
    }

    [Fact]
    public void A_save_does_not_wait_for_the_disk_and_a_waiting_save_gives_way_to_a_newer_one()
    {
        var data = _game.Host.Storage.Data;
        using var writing = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        int writes = 0;
        data.beforeLaterWrite = _ =>
        {
            Interlocked.Increment(ref writes);
            writing.Set();
            gate.Wait(TimeSpan.FromSeconds(10));
        };

        MultiUserPlayerPrefs.SetInt("gold", 1, true);
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // the first write is held on the writer, and the game has gone on
        Assert.Null(GoldOnDisk());
        MultiUserPlayerPrefs.SetInt("gold", 2, true);
        MultiUserPlayerPrefs.SetInt("gold", 3, true);
        gate.Set();
        SecureFileIO.Flush();

        Assert.Equal(2, writes); // the save of 2 gold gave way before it began
        Assert.Equal(3, GoldOnDisk());
        Assert.Empty(_game.Bugs);
        Assert.DoesNotContain(_game.DataFiles(), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void Reading_the_store_right_after_a_save_waits_for_it()
    {
        _game.Host.Storage.Data.beforeLaterWrite = _ => Thread.Sleep(150);

        MultiUserPlayerPrefs.SetInt("gold", 7, true);

        Assert.Contains("\"Anonymousgold\":7", SecureFileIO.Read(MultiUserPlayerPrefs.FileName));
    }

    [Theory]
    [InlineData("quit")]     // the window closes: the quit messages, then the end of the run
    [InlineData("restart")]  // the run ends and the next one reads the file at once
    public void The_end_of_a_run_waits_for_the_writer(string how)
    {
        _game.Host.Storage.Data.beforeLaterWrite = _ => Thread.Sleep(300);

        MultiUserPlayerPrefs.SetInt("gold", 9, true);
        if (how == "quit")
        {
            _game.Host.World.NotifyQuit();
            Assert.Equal(9, GoldOnDisk());
        }
        else
        {
            _game.Restart();
            Assert.Equal(9, MultiUserPlayerPrefs.GetInt("gold"));
        }
    }

    [Fact]
    public void A_failed_write_is_reported_and_kept_in_the_preferences_unless_a_newer_write_took_its_place()
    {
        var data = _game.Host.Storage.Data;
        using var writing = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        data.beforeLaterWrite = _ =>
        {
            writing.Set();
            gate.Wait(TimeSpan.FromSeconds(10));
        };
        MultiUserPlayerPrefs.SetInt("gold", 1, true);
        // Held on the writer: a write still waiting to begin would give way to the failing one.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        data.FailWrites = true;
        MultiUserPlayerPrefs.SetInt("gold", 2, true);   // would fail, but waits
        data.FailWrites = false;
        MultiUserPlayerPrefs.SetInt("gold", 3, true);   // takes its place
        gate.Set();
        SecureFileIO.Flush();
        Assert.Empty(_game.Bugs);
        Assert.Equal(3, GoldOnDisk());

        data.FailWrites = true;
        MultiUserPlayerPrefs.SetInt("gold", 4, true);
        SecureFileIO.Flush();
        data.FailWrites = false;

        Assert.Single(_game.Bugs, b => b.Contains("[SecureFileIO] Write"));
        Assert.Contains("\"Anonymousgold\":4", _game.Prefs.GetString(MultiUserPlayerPrefs.FileName));
        _game.Restart();
        Assert.Equal(4, MultiUserPlayerPrefs.GetInt("gold"));
    }
}
