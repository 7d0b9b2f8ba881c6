/*
 * Feeds random files, damaged files, random decrypted texts and random preference copies to the
 * save store through FsCheck, and checks that the input is either loaded or set aside byte for
 * byte. Each case builds its own SavedGame, puts a file, a copy or values in place, and calls
 * Restart so that the static MultiUserPlayerPrefs is read anew from the same folders. A property
 * holds only when it returns true without throwing, so an exception during start-up fails the case
 * as well. ObjectNames reads the same text independently and gives the answer the store is
 * measured against.
 */
using System.Text;
using System.Text.Json;
using FsCheck.Xunit;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Foundation.Save;

/// <summary>Whatever lies in the data folder or the preferences, start-up neither throws nor loses a good file.</summary>
public sealed class SaveFilePropertyTests
{
    const string GoodStore = "{\"Anonymousgold\":250,\"AnonymousbestWord\":\"QUIZ\",\"AnonymousVolume\":0.5}";

    static string Good => SecureFileIO.Encrypt(GoodStore, SaveFileSettings.DefaultPassword);

    /// <summary>
    /// A store that holds the marker alone counts as empty here, because start-up puts the marker
    /// into a fresh store too.
    /// </summary>
    static bool StoreHasAnythingBut(string marker) =>
        MultiUserPlayerPrefs.Data.Keys.Any(k => k != "Anonymous" + marker);

    /// <summary>The member names of a JSON object text, or null when it is none (as the store reads it).</summary>
    static string[]? ObjectNames(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // ToArray reads the names inside the try and while doc is open; a lazy sequence would
            // throw in the caller instead.
            return doc.RootElement.ValueKind == JsonValueKind.Object
                ? doc.RootElement.EnumerateObject().Select(m => m.Name).ToArray()
                : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    [Property(MaxTest = 150)]
    public bool Any_file_content_is_read_or_kept_aside(byte[] content)
    {
        using var game = new SavedGame();
        File.WriteAllBytes(game.FilePath, content);

        // The result does not matter, only that a direct read of arbitrary bytes does not throw.
        _ = SecureFileIO.Read("data.lx");
        game.Restart();

        var copy = game.Unreadable();
        return content.Length == 0
            || (copy is not null ? copy.SequenceEqual(content) : StoreHasAnythingBut(BackwardCompatibilityPlayerPrefs.MarkerKey));
    }

    [Property(MaxTest = 150)]
    public bool A_damaged_save_file_is_read_or_kept_aside(int position, byte value, byte damage)
    {
        using var game = new SavedGame();
        var bytes = Encoding.ASCII.GetBytes(Good).ToList();
        // The casts keep the index in 0..Count-1 for negative positions too: -1 becomes 4294967295
        // before the remainder is taken.
        int at = (int)((uint)position % (uint)bytes.Count);
        switch (damage % 3)
        {
            // Setting the lowest bit keeps the mask from being zero, so the byte does change even
            // when value is 0.
            case 0: bytes[at] ^= (byte)(value | 1); break;
            // With at = 0 this leaves an empty file, which the check at the end lets pass since
            // there is nothing to keep.
            case 1: bytes.RemoveRange(at, bytes.Count - at); break;
            default: bytes.Insert(at, value); break;
        }
        var damaged = bytes.ToArray();
        File.WriteAllBytes(game.FilePath, damaged);

        game.Restart();

        var copy = game.Unreadable();
        return damaged.Length == 0
            || (copy is not null ? copy.SequenceEqual(damaged) : StoreHasAnythingBut(BackwardCompatibilityPlayerPrefs.MarkerKey));
    }

    [Property(MaxTest = 200)]
    public bool Any_decrypted_text_gives_its_keys_or_is_kept_aside(string? a, string? b, byte shape)
    {
        using var game = new SavedGame();
        a ??= "";
        b ??= "";
        // Half a character, as an escape: the text parses, its name or value throws when read.
        if (shape / 4 % 3 == 1) a += "\\ud800";
        if (shape / 4 % 3 == 2) b = "\\udc00" + b;
        // The remainder by 4 picks the frame and the quotient picks the half character, so they
        // vary independently: shape 5 gives frame 1 with the escape added to a.
        var text = (shape % 4) switch
        {
            0 => a,
            1 => "{\"Anonymous" + a + "\":" + b + "}",
            2 => "{\"Anonymous" + a + "\":\"" + b + "\"}",
            _ => "{\"Anonymousgold\":" + b.Length + ",\"Anonymous" + a + "\":[" + b + "]}",
        };
        var file = Encoding.ASCII.GetBytes(SecureFileIO.Encrypt(text, SaveFileSettings.DefaultPassword));
        File.WriteAllBytes(game.FilePath, file);

        game.Restart();
        // This save goes over data.lx, so the copy below is checked after a write that must not
        // touch it.
        MultiUserPlayerPrefs.SetInt("probe", 1, true);

        var names = ObjectNames(text);
        // A text that is a JSON object must load with all its names and leave no copy; anything
        // else, blank text included, must leave the file's exact bytes aside.
        return names is not null
            ? game.Unreadable() is null && names.All(MultiUserPlayerPrefs.Data.ContainsKey)
            : game.Unreadable() is { } copy && copy.SequenceEqual(file);
    }

    [Property(MaxTest = 150)]
    public bool A_copy_in_the_preferences_never_hides_a_good_file_unless_it_is_a_store(string? copy)
    {
        using var game = new SavedGame();
        File.WriteAllText(game.FilePath, Good);
        if (copy is not null) game.Prefs.SetString("data.lx", copy);

        game.Restart();

        // && binds tighter than ||: a copy that is a JSON object may rightly win, so only the
        // other cases demand the file's values.
        return copy is not null && ObjectNames(copy) is not null
            || MultiUserPlayerPrefs.GetInt("gold", 0) == 250 && MultiUserPlayerPrefs.GetString("bestWord") == "QUIZ";
    }

    [Property(MaxTest = 100)]
    public bool Any_text_saved_reads_back_after_a_restart(string? key, string? value, float number)
    {
        using var game = new SavedGame();
        MultiUserPlayerPrefs.Init();
        key ??= "";
        value ??= "";
        // The prefixes keep the text and the number under different keys, also when key is null or
        // empty.
        MultiUserPlayerPrefs.SetString("t" + key, value, true);
        MultiUserPlayerPrefs.SetFloat("f" + key, number);

        game.Restart();

        // Text that is no valid UTF-16 (a lone surrogate) cannot be stored as it is; it comes back
        // with the replacement character in its place, the rest unchanged.
        static string Clean(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
        // NaN and the infinities must not be stored, so their key has to be missing; finite
        // numbers must come back exactly equal.
        bool floatOk = !float.IsFinite(number) ? !MultiUserPlayerPrefs.HasKey("f" + key) : MultiUserPlayerPrefs.GetFloat("f" + key) == number;
        return game.Bugs.Count == 0
            && MultiUserPlayerPrefs.GetString(Clean("t" + key)) == Clean(value)
            && floatOk;
    }
}
