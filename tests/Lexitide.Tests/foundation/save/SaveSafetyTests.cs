using System.Text;
using Lexitide.Foundation;

namespace Lexitide.Tests.Foundation.Save;

/// <summary>The player's progress survives broken files, failing disks and restarts.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    readonly SavedGame _game = new();
    public void Dispose() => _game.Dispose();

    static string Encrypted(string text, string password = SaveFileSettings.DefaultPassword) =>
        SecureFileIO.Encrypt(text, password);

    public static TheoryData<string, byte[], bool> UnreadableFiles()
    {
        var good = Encrypted("{\"Anonymousgold\":250,\"AnonymousLevelStars_3\":2}");
        return new TheoryData<string, byte[], bool>
        {
            // what the file is, its bytes, whether a "BugDetected" goes out
            { "not base64", Encoding.ASCII.GetBytes("hello, this is no save"), true },
            { "truncated", Encoding.ASCII.GetBytes(good[..^3]), true },
            { "cut at a block", Encoding.ASCII.GetBytes(Convert.ToBase64String(Convert.FromBase64String(good)[..16])), false },
            { "another key", Encoding.ASCII.GetBytes(Encrypted("{\"Anonymousgold\":250}", "not our password")), false },
            { "json array", Encoding.ASCII.GetBytes(Encrypted("[1,2,3]")), true },
            { "broken json", Encoding.ASCII.GetBytes(Encrypted("{\"Anonymousgold\":")), true },
            { "binary noise", new byte[] { 0, 255, 17, 128, 64, 10, 13, 0, 99 }, true },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] bytes, bool reported)
    {
        File.WriteAllBytes(_game.FilePath, bytes);

        _game.Restart();

        Assert.False(MultiUserPlayerPrefs.HasKey("gold"), what);
        Assert.Equal(bytes, _game.Unreadable());
        Assert.Equal(reported, _game.Bugs.Count > 0);
        Assert.All(_game.Bugs, b => Assert.DoesNotContain("Anonymousgold", b));
        // the fresh store is written; the kept copy stays
        MultiUserPlayerPrefs.SetInt("gold", 1, true);
        _game.Restart();
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.Equal(bytes, _game.Unreadable());
    }

    [Fact]
    public void An_empty_file_starts_an_empty_store_without_a_report()
    {
        File.WriteAllText(_game.FilePath, "");
        _game.Restart();
        Assert.Empty(_game.Bugs);
        Assert.Equal(new[] { "AnonymousUpdatedAllPlayerPrefs" }, MultiUserPlayerPrefs.Data.Keys);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Progress_made_while_the_data_folder_refuses_writes_survives_a_restart(bool hadFileBefore)
    {
        MultiUserPlayerPrefs.Init();
        if (hadFileBefore) MultiUserPlayerPrefs.SetInt("gold", 10, true);
        else File.Delete(_game.FilePath);
        _game.Data.FailWrites = true;

        MultiUserPlayerPrefs.SetInt("gold", 70, true);
        MultiUserPlayerPrefs.SetString("bestWord", "QUARTZ", true);
        Assert.NotEmpty(_game.Bugs);
        _game.Restart();

        Assert.Equal(70, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.Equal("QUARTZ", MultiUserPlayerPrefs.GetString("bestWord"));

        // once the folder takes writes again the file holds it all and the copy goes
        MultiUserPlayerPrefs.SetInt("Lives", 5, true);
        Assert.False(_game.Prefs.HasKey("data.lx"));
        _game.Restart();
        Assert.Equal(70, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.Equal(5, MultiUserPlayerPrefs.GetInt("Lives"));
    }

    [Fact]
    public void A_broken_copy_in_the_preferences_does_not_hide_a_good_file()
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 40, true);
        _game.Prefs.SetString("data.lx", "{\"Anonymousgold\":");

        _game.Restart();

        Assert.Equal(40, MultiUserPlayerPrefs.GetInt("gold"));
    }

    [Fact]
    public void A_file_that_cannot_even_be_read_is_never_replaced()
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 3000, true);
        var good = File.ReadAllBytes(_game.FilePath);

        _game.Restart(init: false);
        _game.Data.FailReads = true;
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 100, true);
        MultiUserPlayerPrefs.SetInt("AudioOn", 0, true);
        Assert.Equal(good, File.ReadAllBytes(_game.FilePath));

        _game.Restart();
        Assert.Equal(3000, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.False(MultiUserPlayerPrefs.HasKey("AudioOn"));
        Assert.Null(_game.Unreadable());
    }
}
