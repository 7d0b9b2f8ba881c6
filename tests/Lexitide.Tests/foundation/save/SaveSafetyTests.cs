/*
 * Checks which store start-up picks when the file or the copy in the preferences is damaged,
 * outdated or out of reach, and what happens to the one passed over. A test brings about one such
 * state with saves, raw writes to the folder or the FailReads and FailWrites switches, then calls
 * Restart and looks at the loaded values, the kept bytes and the bug reports. MultiUserPlayerPrefs
 * is static, so Init or Restart has to run before values are set. The getters of SavedGame wait
 * for the writer, which fixes the order between a save and a switch set after it.
 */
using System.Text;
using Lexitide.Foundation.Save;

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
        // The two rows without a report are proper base64 of whole 16-byte blocks, so they fail
        // only at decryption. The truncated row fails earlier: base64 comes in groups of four
        // characters, and dropping three breaks the last group.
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
        // A report may say that the store was unreadable but must not carry its content; with no
        // reports this passes trivially.
        Assert.All(_game.Bugs, b => Assert.DoesNotContain("Anonymousgold", b));
        // the fresh store is written; the kept copy stays
        MultiUserPlayerPrefs.SetInt("gold", 1, true);
        _game.Restart();
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("gold"));
        // Unreadable uses SingleOrDefault, so this would also throw if the second start had set
        // another file aside.
        Assert.Equal(bytes, _game.Unreadable());
    }

    [Fact]
    public void An_empty_file_starts_an_empty_store_without_a_report()
    {
        File.WriteAllText(_game.FilePath, "");
        _game.Restart();
        Assert.Empty(_game.Bugs);
        // The marker is the one entry of a fresh store, so nothing was made up from the empty
        // file.
        Assert.Equal(new[] { "AnonymousUpdatedAllPlayerPrefs" }, MultiUserPlayerPrefs.Data.Keys);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Progress_made_while_the_data_folder_refuses_writes_survives_a_restart(bool hadFileBefore)
    {
        MultiUserPlayerPrefs.Init();
        // With a former file, its 10 gold must lose to the newer copy; without one, the copy is
        // all there is. FilePath waits for the writer first, so a write still queued cannot bring
        // the file back after the delete.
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
        // Restart built a new host whose folder takes writes, so the save of Lives reached the
        // file and made the copy needless.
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
        // The text breaks off before its value. A whole store without a write number would win
        // over the file here, so it must be passed over because it does not parse.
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

        // Without Init the store is not loaded yet, which leaves room to set FailReads before the
        // first read of the file.
        _game.Restart(init: false);
        _game.Data.FailReads = true;
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 100, true);
        MultiUserPlayerPrefs.SetInt("AudioOn", 0, true);
        // The run never saw the 3000 gold, so its saves must not reach the file; replacing it
        // would lose that progress.
        Assert.Equal(good, File.ReadAllBytes(_game.FilePath));

        _game.Restart();
        Assert.Equal(3000, MultiUserPlayerPrefs.GetInt("gold"));
        // The values of the run that could not read are not merged into the good store either.
        Assert.False(MultiUserPlayerPrefs.HasKey("AudioOn"));
        Assert.Null(_game.Unreadable());
    }
    // ---- the newer store wins ----

    [Fact]
    public void A_later_save_that_reached_the_file_wins_over_the_older_copy_that_could_not_be_removed()
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 1, true);
        // Getting Data waits for the writer, so the save of 1 gold is in the file before writes
        // begin to fail.
        _game.Data.FailWrites = true;
        MultiUserPlayerPrefs.SetInt("gold", 2, true); // only the copy in the preferences has it
        // The same wait makes the save of 2 gold fail before the switch is cleared; otherwise it
        // could still reach the file.
        _game.Data.FailWrites = false;
        _game.Prefs.FailWrites = true;
        MultiUserPlayerPrefs.SetInt("gold", 3, true); // the file has it; the copy stays in the preferences file

        _game.Restart();

        Assert.True(_game.Prefs.HasKey("data.lx"));
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("gold"));
        // The new host's preferences take writes again, so this save can at last remove the
        // outdated copy.
        MultiUserPlayerPrefs.SetInt("gold", 4, true);
        _game.Restart();
        Assert.Equal(4, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.False(_game.Prefs.HasKey("data.lx"));
    }

    [Theory]
    // write number of the file, of the copy (0: a store of an earlier version, without one) -> gold read
    [InlineData(0, 0, 2)]
    [InlineData(5, 0, 2)]
    [InlineData(0, 5, 2)]
    [InlineData(4, 5, 2)]
    [InlineData(6, 5, 3)]
    public void The_copy_in_the_preferences_wins_unless_the_file_is_a_later_write(int fileWrite, int copyWrite, int gold)
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 3, false);
        // Render writes out the values held at the moment of the call, so gold is 3 for the file
        // and is set to 2 before the copy is made. Reading 2 afterwards means that the copy won, 3
        // that the file did: file 6 against copy 5 gives 3, while file 5 against a copy without a
        // number gives 2.
        var file = fileWrite == 0 ? "{\"Anonymousgold\":3}" : MultiUserPlayerPrefs.Render(fileWrite);
        MultiUserPlayerPrefs.SetInt("gold", 2, false);
        var copy = copyWrite == 0 ? "{\"Anonymousgold\":2}" : MultiUserPlayerPrefs.Render(copyWrite);
        File.WriteAllText(_game.FilePath, Encrypted(file));
        _game.Prefs.SetString("data.lx", copy);

        _game.Restart();

        Assert.Equal(gold, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.Empty(_game.Bugs);
    }

    [Fact]
    public void Writes_number_on_from_the_newest_store_read()
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 1, true);
        MultiUserPlayerPrefs.SetInt("gold", 2, true);
        // FileText waits for the writer, so this is the number of the latest save and not of one
        // still under way.
        long Written() => System.Text.Json.JsonDocument.Parse(_game.FileText()).RootElement.GetProperty("$sequence").GetInt64();
        var before = Written();
        _game.Restart();
        MultiUserPlayerPrefs.SetInt("gold", 3, true);

        // One save adds exactly one: the restart neither starts the count again nor uses up a
        // number.
        Assert.Equal(before + 1, Written());
        // The number belongs to the file's text alone and must not turn up as a key of the store.
        Assert.DoesNotContain(MultiUserPlayerPrefs.Data.Keys, k => k.StartsWith('$'));
    }

    [Fact]
    public void The_store_of_a_run_that_could_not_read_the_file_is_dropped_once_a_later_run_read_and_wrote_the_file()
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 3000, true);
        // a run that cannot read the file keeps its store apart
        _game.Restart(init: false);
        _game.Data.FailReads = true;
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 5, true);
        // a good run goes on from the file
        _game.Restart();
        Assert.Equal(3000, MultiUserPlayerPrefs.GetInt("gold"));
        // This save after a good read makes the file the newest store, and so the one set apart
        // may go.
        MultiUserPlayerPrefs.SetInt("gold", 900, true);
        Assert.False(_game.Prefs.HasKey("data.lx.unsaved"));

        // the next run that cannot read the file does not go back to the old store of 5 gold
        _game.Restart(init: false);
        _game.Data.FailReads = true;
        MultiUserPlayerPrefs.Init();
        // An empty store is right here: going back to 5 gold would revive progress older than the
        // 900 in the file.
        Assert.False(MultiUserPlayerPrefs.HasKey("gold"));
        _game.Restart();
        Assert.Equal(900, MultiUserPlayerPrefs.GetInt("gold"));
    }

    // ---- damage ----

    [Fact]
    public void A_store_changed_after_it_was_written_is_kept_aside_and_reported_like_an_unreadable_file()
    {
        MultiUserPlayerPrefs.Init();
        MultiUserPlayerPrefs.SetInt("gold", 900, true);
        // The text is changed before it is encrypted again with the right password, so it decrypts
        // and parses, and only the checksum can tell.
        var changed = _game.FileText().Replace("\"Anonymousgold\":900", "\"Anonymousgold\":901");
        File.WriteAllText(_game.FilePath, Encrypted(changed));
        var bytes = File.ReadAllBytes(_game.FilePath);

        _game.Restart();

        Assert.False(MultiUserPlayerPrefs.HasKey("gold"));
        Assert.Equal(bytes, _game.Unreadable());
        Assert.Contains(_game.Bugs, b => b.Contains("checksum"));
    }

    [Fact]
    public void No_single_bit_flip_of_a_saved_file_loads_as_a_changed_store()
    {
        MultiUserPlayerPrefs.Init();
        // The first two values are set without saving, so a single write carries all three.
        MultiUserPlayerPrefs.SetInt("gold", 900, false);
        MultiUserPlayerPrefs.SetInt("LevelStars_3", 2, false);
        MultiUserPlayerPrefs.SetString("bestWord", "QUARTZ", true);
        // Both sides are sorted by key because the comparison goes by position and the order of
        // the entries does not matter.
        var good = MultiUserPlayerPrefs.Data.OrderBy(p => p.Key).ToList();
        var cipher = Convert.FromBase64String(File.ReadAllText(_game.FilePath));

        int silentlyChanged = 0;
        for (int bit = 0; bit < cipher.Length * 8; bit++)
        {
            var flipped = (byte[])cipher.Clone();
            // bit / 8 picks the byte and bit % 8 the place in it: bit 19 flips mask 8 in byte 2.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            var text = SecureFileIO.Decrypt(Convert.ToBase64String(flipped), SaveFileSettings.DefaultPassword);
            var store = MultiUserPlayerPrefs.Parse(text);
            // A null store means the damage was noticed, which is fine; only a store that parses
            // with other content counts as a failure.
            if (store is not null && !store.OrderBy(p => p.Key).SequenceEqual(good)) silentlyChanged++;
        }

        Assert.Equal(0, silentlyChanged);
    }

    [Theory]
    [InlineData("{\"Anonymousgold\":250}")]
    [InlineData("{\"Anonymousgold\":250,\"PreviousParseObjectId\":\"u1\"}")]
    public void A_file_of_an_earlier_version_without_a_checksum_loads_as_it_is(string text)
    {
        File.WriteAllText(_game.FilePath, Encrypted(text));
        _game.Restart();
        Assert.Empty(_game.Bugs);
        Assert.Null(_game.Unreadable());
        // Single throws unless exactly one key ends with gold, and a value that was not read as a
        // long becomes -1 and fails the test.
        Assert.Equal(250, MultiUserPlayerPrefs.Data.Single(k => k.Key.EndsWith("gold")).Value is long l ? (int)l : -1);
    }
}
