/*
 * Pins the behaviour of the player store: a table in memory, saved to one encrypted file, whose
 * full keys are a player prefix plus the caller's key. Callers use bare keys such as "gold", while
 * Data shows the full ones, such as "Anonymousgold". The tests change the store, often restart the
 * game to drop the memory and read the file again, and compare. Init has to come before any save
 * that should reach the file, so the constructor calls it.
 */
using System.Globalization;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Foundation.Save;

public sealed class MultiUserPlayerPrefsTests : IDisposable
{
    readonly SavedGame _game = new();

    public MultiUserPlayerPrefsTests() => MultiUserPlayerPrefs.Init();

    public void Dispose()
    {
        // The callback is static and would outlast this test, giving the next one a logged-in
        // user.
        MultiUserPlayerPrefs.CurrentBackendUserId = null;
        _game.Dispose();
    }

    /// <summary>
    /// Shows full keys and raw values. Assertions on numbers go through Convert.ToInt32, so they do
    /// not depend on the number type a value has in memory or after being read from the file.
    /// </summary>
    static IReadOnlyDictionary<string, object> Data => MultiUserPlayerPrefs.Data;

    /// <summary>
    /// The first login renames Anonymousgold to U1gold. The second player takes over nothing:
    /// U1gold stays where it is, and V2 gets the default until it stores its own gold.
    /// PreviousParseObjectId carries no prefix, and after the restart it still names V2.
    /// </summary>
    [Fact]
    public void The_first_login_takes_over_the_anonymous_progress_and_a_second_player_starts_fresh()
    {
        MultiUserPlayerPrefs.SetInt("gold", 5, true);
        Assert.Equal(5, Convert.ToInt32(Data["Anonymousgold"]));

        MultiUserPlayerPrefs.UpdateData("U1");
        Assert.False(Data.ContainsKey("Anonymousgold"));
        Assert.Equal(5, Convert.ToInt32(Data["U1gold"]));
        Assert.Equal("U1", Data["PreviousParseObjectId"]);
        Assert.Equal(5, MultiUserPlayerPrefs.GetInt("gold"));

        MultiUserPlayerPrefs.UpdateData("V2");
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("gold", 0));

        _game.Restart();
        Assert.Equal(5, Convert.ToInt32(Data["U1gold"]));
        Assert.Equal("V2", Data["PreviousParseObjectId"]);
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("gold", 0));
    }

    /// <summary>
    /// The last two keys contain the prefix word themselves. AnonymousbestAnonymousWord must become
    /// U1bestAnonymousWord, whereas replacing the word throughout would give U1bestU1Word and the
    /// caller's key would no longer be found.
    /// </summary>
    [Theory]
    // caller key stored before the login -> full key after logging in as U1
    [InlineData("gold", "U1gold")]
    [InlineData("bestAnonymousWord", "U1bestAnonymousWord")]
    [InlineData("Anonymous", "U1Anonymous")]
    public void A_login_renames_only_the_prefix(string key, string fullKeyAfter)
    {
        MultiUserPlayerPrefs.SetString(key, "kept", false);
        // UpdateData without an argument takes the user's id from this callback.
        MultiUserPlayerPrefs.CurrentBackendUserId = () => "U1";

        MultiUserPlayerPrefs.UpdateData();

        Assert.Equal("kept", Data[fullKeyAfter]);
        Assert.Equal("kept", MultiUserPlayerPrefs.GetString(key));
    }

    [Fact]
    public void A_login_without_a_backend_user_changes_nothing()
    {
        MultiUserPlayerPrefs.SetInt("gold", 5, false);
        MultiUserPlayerPrefs.UpdateData();
        Assert.True(Data.ContainsKey("Anonymousgold"));
        Assert.False(Data.ContainsKey("PreviousParseObjectId"));
    }

    /// <summary>
    /// RemoveKey leaves the key in place with the value 0, while DeleteKey takes it out of memory
    /// only.
    /// </summary>
    [Fact]
    public void Remove_keeps_a_zero_delete_waits_for_the_next_save_and_delete_all_forgets_the_player()
    {
        MultiUserPlayerPrefs.SetInt("x", 7, false);
        MultiUserPlayerPrefs.RemoveKey("x");
        Assert.True(MultiUserPlayerPrefs.HasKey("x"));
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("x"));

        MultiUserPlayerPrefs.SetInt("y", 3, true);
        MultiUserPlayerPrefs.DeleteKey("y");
        Assert.False(MultiUserPlayerPrefs.HasKey("y"));
        // The file was last written when y was set to 3 and the deletion was never saved, so the
        // restart brings y back.
        _game.Restart();
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("y"));

        MultiUserPlayerPrefs.UpdateData("U1");
        MultiUserPlayerPrefs.DeleteAll();
        // After DeleteAll the prefix is Anonymous again and the remembered player id is gone too,
        // so this is the only entry left. Saving it replaces the file, and U1gold does not return
        // after the restart.
        MultiUserPlayerPrefs.SetInt("gold", 1, true);
        Assert.Equal(new[] { "Anonymousgold" }, Data.Keys);
        _game.Restart();
        Assert.Equal(1, Convert.ToInt32(Data["Anonymousgold"]));
        Assert.False(Data.ContainsKey("U1gold"));
    }

    public enum Kind { Int, Float, Text }

    /// <summary>
    /// A float read as int rounds halves to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5
    /// gives -2. A null in the int column means that the read must throw, as the text "1.25" is no
    /// whole number.
    /// </summary>
    [Theory]
    // stored as, value, then read as int / float / text, before and after a restart
    [InlineData(Kind.Int, "42", 42, 42f, "42")]
    [InlineData(Kind.Int, "-2147483648", int.MinValue, -2147483648f, "-2147483648")]
    [InlineData(Kind.Float, "2.5", 2, 2.5f, "2.5")]
    [InlineData(Kind.Float, "3.5", 4, 3.5f, "3.5")]
    [InlineData(Kind.Float, "-2.5", -2, -2.5f, "-2.5")]
    [InlineData(Kind.Float, "0.1", 0, 0.1f, "0.1")]
    [InlineData(Kind.Text, "17", 17, 17f, "17")]
    [InlineData(Kind.Text, "1.25", null, 1.25f, "1.25")]
    public void Values_convert_alike_before_and_after_a_restart(Kind kind, string value, int? asInt, float asFloat, string asText)
    {
        switch (kind)
        {
            case Kind.Int: MultiUserPlayerPrefs.SetInt("v", int.Parse(value, CultureInfo.InvariantCulture), true); break;
            case Kind.Float: MultiUserPlayerPrefs.SetFloat("v", float.Parse(value, CultureInfo.InvariantCulture)); break;
            case Kind.Text: MultiUserPlayerPrefs.SetString("v", value, true); break;
        }
        // The first pass reads the values from memory, the second after a restart, when they have
        // been through the file.
        for (int run = 0; run < 2; run++)
        {
            if (asInt is { } i) Assert.Equal(i, MultiUserPlayerPrefs.GetInt("v"));
            else Assert.Throws<FormatException>(() => MultiUserPlayerPrefs.GetInt("v"));
            Assert.Equal(asFloat, MultiUserPlayerPrefs.GetFloat("v"));
            Assert.Equal(asText, MultiUserPlayerPrefs.GetString("v"));
            _game.Restart();
        }
    }

    [Fact]
    public void Missing_keys_are_an_error_without_a_default_and_the_default_with_one()
    {
        Assert.Throws<KeyNotFoundException>(() => MultiUserPlayerPrefs.GetInt("nothing"));
        Assert.Throws<KeyNotFoundException>(() => MultiUserPlayerPrefs.GetString("nothing"));
        Assert.Equal(8, MultiUserPlayerPrefs.GetInt("nothing", 8));
        Assert.Equal(1.5f, MultiUserPlayerPrefs.GetFloat("nothing", 1.5f));
    }

    /// <summary>
    /// A getter with a default returns it for unreadable text as well as for a missing key; the
    /// getter without one throws a FormatException on such text.
    /// </summary>
    [Fact]
    public void A_text_that_is_no_number_gives_the_default_of_a_defaulted_getter()
    {
        MultiUserPlayerPrefs.SetString("bestWord", "LEXICON", false);
        Assert.Equal(-1, MultiUserPlayerPrefs.GetInt("bestWord", -1));
        Assert.Equal(-1f, MultiUserPlayerPrefs.GetFloat("bestWord", -1f));
    }

    /// <summary>
    /// Numbers must be written and read independently of the current culture. Here a culture-bound
    /// write would put 0,75 into the file, and a culture-bound read would take the dot in "1.5" for
    /// a thousands separator.
    /// </summary>
    [Fact]
    public void Floats_survive_a_restart_under_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // A German-style culture: "," as the decimal point, "." between thousands.
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        german.NumberFormat.NumberDecimalSeparator = ",";
        german.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = german;
        try
        {
            MultiUserPlayerPrefs.SetFloat("MusicVolume", 0.75f);
            MultiUserPlayerPrefs.SetFloat("Big", 12345.5f);
            MultiUserPlayerPrefs.SetString("Label", "1.5", true);
            Assert.Contains("\"AnonymousMusicVolume\":0.75", _game.FileText());

            _game.Restart();

            Assert.Equal(0.75f, MultiUserPlayerPrefs.GetFloat("MusicVolume"));
            Assert.Equal(12345.5f, MultiUserPlayerPrefs.GetFloat("Big"));
            Assert.Equal(1.5f, MultiUserPlayerPrefs.GetFloat("Label"));
            Assert.Equal("0.75", MultiUserPlayerPrefs.GetString("MusicVolume"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// JSON has no way to write these three values. Setting one is ignored without a bug report,
    /// and the earlier 0.5 stays, both in memory and in the file.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void No_float_that_a_file_cannot_hold_is_stored(float bad)
    {
        MultiUserPlayerPrefs.SetFloat("Volume", 0.5f);
        MultiUserPlayerPrefs.SetFloat("Volume", bad);

        Assert.Equal(0.5f, MultiUserPlayerPrefs.GetFloat("Volume"));
        _game.Restart();
        Assert.Equal(0.5f, MultiUserPlayerPrefs.GetFloat("Volume"));
        Assert.Empty(_game.Bugs);
    }

    /// <summary>
    /// A save writes the whole store, not just the key being set, so the float also carries a and
    /// b, which were still waiting in memory, into the file.
    /// </summary>
    [Fact]
    public void Setters_write_the_file_only_when_asked_and_floats_always()
    {
        MultiUserPlayerPrefs.SetInt("a", 1, false);
        MultiUserPlayerPrefs.SetString("b", "two", false);
        Assert.DoesNotContain("Anonymousa", _game.FileText());

        MultiUserPlayerPrefs.SetFloat("c", 3f);
        var text = _game.FileText();
        Assert.Contains("\"Anonymousa\":1", text);
        Assert.Contains("\"Anonymousb\":\"two\"", text);
        Assert.Contains("\"Anonymousc\":3", text);
    }

    /// <summary>
    /// The finished file must equal the whole rendered text encrypted in one go, so writing in
    /// pieces may not show in the result. The 🎈 takes two UTF-16 units, which a cut between pieces
    /// must not damage.
    /// </summary>
    [Fact]
    public void A_large_store_is_written_as_the_one_encrypted_line_of_its_whole_text()
    {
        // Many times the size of one piece the writer hands on, with texts, floats and numbers.
        for (int i = 0; i < 3000; i++)
        {
            MultiUserPlayerPrefs.SetInt("LevelStars_" + i, i % 4, false);
            MultiUserPlayerPrefs.SetString("bestWord_" + i, "ñandú 🎈 " + i, false);
            MultiUserPlayerPrefs.StoreFloat("Timer_" + i, i * 0.37f);
        }
        MultiUserPlayerPrefs.Save();

        Assert.Equal(SecureFileIO.Encrypt(MultiUserPlayerPrefs.Render(), SaveFileSettings.DefaultPassword), File.ReadAllText(_game.FilePath));
        // No temporary file may be left in the data folder after a successful save.
        Assert.DoesNotContain(_game.DataFiles(), f => f.EndsWith(".tmp"));
        _game.Restart();
        Assert.Equal("ñandú 🎈 2999", MultiUserPlayerPrefs.GetString("bestWord_2999"));
        Assert.Equal(2999 * 0.37f, MultiUserPlayerPrefs.GetFloat("Timer_2999"));
    }

    [Fact]
    public void Non_ascii_texts_survive_a_restart()
    {
        MultiUserPlayerPrefs.SetString("bestWord", "ÇAĞRI · ñandú · 日本語 · 🎈 \"quoted\" \\ back", true);
        _game.Restart();
        Assert.Equal("ÇAĞRI · ñandú · 日本語 · 🎈 \"quoted\" \\ back", MultiUserPlayerPrefs.GetString("bestWord"));
    }

    /// <summary>
    /// The store has no getter here for a list, but must still carry it through. Setting lives with
    /// a save rewrites the file, so the flags found afterwards come from the store and not from the
    /// text planted above.
    /// </summary>
    [Fact]
    public void Values_of_other_json_kinds_in_the_file_are_kept_as_they_came()
    {
        // The file is written by hand, so the keys need the Anonymous prefix that the getters will
        // add.
        File.WriteAllText(_game.FilePath, SecureFileIO.Encrypt("{\"Anonymousflags\":[1,true,null],\"Anonymousgold\":5,\"Anonymousratio\":0.5}", SaveFileSettings.DefaultPassword));
        _game.Restart();
        MultiUserPlayerPrefs.SetInt("lives", 4, true);

        var text = _game.FileText();
        Assert.Contains("\"Anonymousflags\":[1,true,null]", text);
        Assert.Equal(5, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.Equal(0.5f, MultiUserPlayerPrefs.GetFloat("ratio"));
    }

    /// <summary>
    /// After a restart without Init the memory does not hold the file's content. Writing it out
    /// would replace the 900 with 0, so the save is held back, and Init then loads the 900 over the
    /// value set in between.
    /// </summary>
    [Fact]
    public void A_save_before_the_store_was_read_leaves_the_file_alone()
    {
        MultiUserPlayerPrefs.SetInt("gold", 900, true);
        _game.Restart(init: false);

        MultiUserPlayerPrefs.SetInt("gold", 0, true);

        MultiUserPlayerPrefs.Init();
        Assert.Equal(900, MultiUserPlayerPrefs.GetInt("gold"));
    }
}
