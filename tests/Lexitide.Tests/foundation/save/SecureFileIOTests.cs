/*
 * Fixes the form of the save file and the ways a read or a write falls back. Exact examples and a
 * second derivation of the key guard the encryption, while the other tests send text through Write
 * and Read. When the file cannot be written, the text goes to the preferences under the same name,
 * and Read takes it from there until a write succeeds. Read gives null when there is neither file
 * nor copy, but empty text for a file of another password.
 */
using System.Security.Cryptography;
using System.Text;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Foundation.Save;

public sealed class SecureFileIOTests : IDisposable
{
    readonly SavedGame _game = new();
    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("{}", "XE4kD157fc/kAnq60I9GMA==")]
    [InlineData("{\"Anonymousgold\":5}", "J0HeAmC2dZxaebwI4ZcaKKjDmrPNTRc8A9iC6kZ8sQc=")]
    public void Existing_save_files_keep_their_exact_form(string plain, string file)
    {
        // The same text has to encrypt to the same characters every time; a change of key, vector
        // or padding breaks this, and with it the reading of existing saves.
        Assert.Equal(file, SecureFileIO.Encrypt(plain, SaveFileSettings.DefaultPassword));
        Assert.Equal(plain, SecureFileIO.Decrypt(file, SaveFileSettings.DefaultPassword));
    }

    [Fact]
    public void The_key_continues_the_first_hash_with_the_counter_block()
    {
        // B = SHA1(password + salt); key = SHA1(B) followed by the first 12 bytes of SHA1("1" + B)
        var b = SHA1.HashData(Encoding.ASCII.GetBytes("Xk7Gq2Lw9Rb5Tz3Nh8Vcq7wz2kx9rv5nj3hp"));
        // The 20 bytes of the first hash and 12 of the second make 32. The counter is the
        // character '1', byte 49, not the number 1.
        var expected = SHA1.HashData(b).Concat(SHA1.HashData(new byte[] { (byte)'1' }.Concat(b).ToArray()).Take(12)).ToArray();

        Assert.Equal(expected, SecureFileIO.DeriveKey(SaveFileSettings.DefaultPassword, SaveFileSettings.DefaultSalt));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Anonymousgold\":5}")]
    [InlineData("{\"AnonymousbestWord\":\"GROẞE Straße – ñandú 日本語 🎈\"}")]
    [InlineData("line one\nline two\r\n\ttabbed")]
    public void What_is_written_reads_back_exactly(string text)
    {
        SecureFileIO.Write("data.lx", text);

        Assert.Equal(text, SecureFileIO.Read("data.lx"));
        var onDisk = File.ReadAllText(_game.FilePath);
        Assert.DoesNotContain('\n', onDisk);
        // Decoding and encoding again gives the same text only if the file is plain base64 without
        // spaces or other extras.
        Assert.Equal(onDisk, Convert.ToBase64String(Convert.FromBase64String(onDisk)));
    }

    [Fact]
    public void A_file_of_another_password_reads_as_empty_without_a_bug_report()
    {
        File.WriteAllText(_game.FilePath, SecureFileIO.Encrypt("{\"Anonymousgold\":5}", "another password"));

        Assert.Equal("", SecureFileIO.Read("data.lx"));
        Assert.Empty(_game.Bugs);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"Anonymousgold\":9}", "{\"Anonymousgold\":9}")]
    public void A_file_that_is_no_base64_is_reported_and_the_kept_copy_read(string? copy, string? expected)
    {
        // Convert.FromBase64String skips the spaces, but '!' is outside the base64 alphabet, so
        // decoding is sure to fail.
        File.WriteAllText(_game.FilePath, "this is not base64 at all!");
        if (copy is not null) _game.Prefs.SetString("data.lx", copy);

        Assert.Equal(expected, SecureFileIO.Read("data.lx"));
        Assert.Contains(_game.Bugs, b => b.StartsWith("[SecureFileIO] Read, Stacktrace: "));
    }

    [Fact]
    public void A_failed_write_keeps_the_text_in_the_preferences_and_does_not_report_it()
    {
        const string secret = "{\"Anonymousgold\":12345}";
        _game.Data.FailWrites = true;

        SecureFileIO.Write("data.lx", secret);

        Assert.False(File.Exists(_game.FilePath));
        Assert.Equal(secret, _game.Prefs.GetString("data.lx"));
        var bug = Assert.Single(_game.Bugs);
        // The report gives the length in place of the text: the secret has 23 characters.
        Assert.StartsWith("[SecureFileIO] Write: data.lx (23 characters), Stacktrace: ", bug);
        Assert.DoesNotContain("12345", bug);
    }

    [Fact]
    public void After_a_failed_write_the_kept_copy_is_newer_than_the_file_until_a_write_succeeds()
    {
        SecureFileIO.Write("data.lx", "old");
        // Getting Data waits for the writer, so "old" is in the file before writes fail, and the
        // read below has two texts to choose from.
        _game.Data.FailWrites = true;
        SecureFileIO.Write("data.lx", "newer");
        Assert.Equal("newer", SecureFileIO.Read("data.lx"));

        // The wait comes before the switch is cleared here too, so the write of "newer" is over
        // and has failed.
        _game.Data.FailWrites = false;
        SecureFileIO.Write("data.lx", "newest");
        Assert.Equal("newest", SecureFileIO.Read("data.lx"));
        Assert.False(_game.Prefs.HasKey("data.lx"));
    }

    [Fact]
    public void A_missing_file_reads_the_kept_copy_or_nothing()
    {
        // This has to come before the copy is set, as it shows the case where neither exists.
        Assert.Null(SecureFileIO.Read("data.lx"));
        _game.Prefs.SetString("data.lx", "{\"Anonymousgold\":3}");
        Assert.Equal("{\"Anonymousgold\":3}", SecureFileIO.Read("data.lx"));
    }

    [Theory]
    [InlineData("LEXITIDE_SAVE_IV", "too short", "t2bn6cy0pe4gw1da")]
    [InlineData("LEXITIDE_SAVE_IV", "0123456789abcdef", "0123456789abcdef")]
    [InlineData("LEXITIDE_SAVE_SALT", "sixteen-ascii-ok", "sixteen-ascii-ok")]
    [InlineData("LEXITIDE_SAVE_SALT", "ünïcödé-sixteen!", "q7wz2kx9rv5nj3hp")]
    public void The_cipher_settings_come_from_the_environment_when_usable(string variable, string value, string expected)
    {
        Environment.SetEnvironmentVariable(variable, value);
        // The settings are held after loading, so a changed variable counts only after Reload. The
        // vector of 9 characters and the salt with non-ASCII letters are refused, and the default
        // is used.
        SaveFileSettings.Reload();
        try
        {
            var actual = variable == "LEXITIDE_SAVE_IV" ? SaveFileSettings.Vector : SaveFileSettings.Salt;
            Assert.Equal(expected, actual);
        }
        finally
        {
            // The variable belongs to the whole process; left in place after a failed assertion,
            // it would change the encryption for later tests. Null removes it.
            Environment.SetEnvironmentVariable(variable, null);
            SaveFileSettings.Reload();
        }
    }
}
