/*
 * Pins the one-time move of old engine preferences into the player store. A test plants old values
 * through _game.Prefs, starts the game again, and looks at both sides: what the store holds now
 * and whether the old preference is gone. A marker in the store records that the move was made, so
 * later starts leave old preferences alone.
 */
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Foundation.Save;

public sealed class MigrationTests : IDisposable
{
    readonly SavedGame _game = new();
    public void Dispose() => _game.Dispose();

    public enum Kind { Int, Float, Text }

    /// <summary>
    /// The rows with null hold the value that stands for "nothing there" in their type:
    /// int.MinValue, an empty text and float.MinValue. They are not copied, yet the old preference
    /// is still removed.
    /// </summary>
    [Theory]
    // old engine preference (type, key, value) -> value in the store afterwards (null: not copied)
    [InlineData(Kind.Int, "gold", "120", "120")]
    [InlineData(Kind.Int, "gold", "-2147483648", null)]
    [InlineData(Kind.Text, "bestWord", "", null)]
    [InlineData(Kind.Text, "bestWord", "ZEPHYR", "ZEPHYR")]
    [InlineData(Kind.Float, "LivesSaveTimestamp", "1.5", "1.5")]
    [InlineData(Kind.Float, "LivesSaveTimestamp", "-3.4028235E+38", null)]
    [InlineData(Kind.Int, "LevelStars_0", "3", "3")]
    [InlineData(Kind.Int, "LevelStars_159", "2", "2")]
    [InlineData(Kind.Int, "Analytics_LevelFailed_0007", "4", "4")]
    [InlineData(Kind.Int, "Chest12Given", "1", "1")]
    [InlineData(Kind.Text, "currentInstallation", "abc", "abc")]
    public void Old_preferences_move_into_the_store(Kind kind, string key, string value, string? stored)
    {
        Set(kind, key, value);

        _game.Restart();

        Assert.False(_game.Prefs.HasKey(key));
        if (stored is null) Assert.False(MultiUserPlayerPrefs.HasKey(key));
        else Assert.Equal(stored, MultiUserPlayerPrefs.GetString(key));
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("UpdatedAllPlayerPrefs"));
    }

    /// <summary>
    /// Numbers stop at 159, and the Analytics_LevelFailed_ numbers are padded to four digits, so 7
    /// without its zeros is a different key.
    /// </summary>
    [Theory]
    [InlineData("LevelStars_160")]
    [InlineData("Analytics_LevelFailed_7")]
    [InlineData("SomethingElse")]
    public void Keys_outside_the_lists_are_not_looked_at(string key)
    {
        _game.Prefs.SetInt(key, 3);
        _game.Restart();
        Assert.True(_game.Prefs.HasKey(key));
        Assert.False(MultiUserPlayerPrefs.HasKey(key));
    }

    /// <summary>
    /// The first restart has nothing to move but still sets the marker, so the gold planted
    /// afterwards is neither copied over the 5 nor deleted.
    /// </summary>
    [Fact]
    public void The_copy_runs_once()
    {
        _game.Restart();
        _game.Prefs.SetInt("gold", 999);
        MultiUserPlayerPrefs.SetInt("gold", 5, true);

        _game.Restart();

        Assert.Equal(5, MultiUserPlayerPrefs.GetInt("gold"));
        Assert.True(_game.Prefs.HasKey("gold"));
    }

    /// <summary>
    /// With writes failing, the copy exists only in memory, so deleting the old preference at that
    /// point would lose the gold at the next start.
    /// </summary>
    [Fact]
    public void A_copied_value_reaches_the_file_before_its_old_preference_goes()
    {
        _game.Prefs.SetInt("gold", 120);
        _game.Data.FailWrites = true;
        MultiUserPlayerPrefs.Init();
        Assert.True(_game.Prefs.HasKey("gold"));

        _game.Restart();
        Assert.Equal(120, MultiUserPlayerPrefs.GetInt("gold"));
    }

    /// <summary>
    /// There are 20 single keys, then seven patterns of 160 numbers, one pattern after another:
    /// 1,140 in all. Index 20 is number 0 of the first pattern, and 20 + 160 + 159 = 339 is number
    /// 159 of the second.
    /// </summary>
    [Fact]
    public void Every_numbered_pattern_is_tried_from_0_to_159()
    {
        var keys = BackwardCompatibilityPlayerPrefs.OldKeys().ToList();
        Assert.Equal(20 + 7 * 160, keys.Count);
        Assert.Equal("AdjustStartGameEventSent0", keys[20]);
        Assert.Equal("Analytics_LevelFailed_0159", keys[20 + 160 + 159]);
        Assert.Equal("TutorialShown159", keys[^1]);
    }

    /// <summary>
    /// Parses with the invariant culture, so "1.5" means the same on a machine that writes decimals
    /// with a comma.
    /// </summary>
    void Set(Kind kind, string key, string value)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        switch (kind)
        {
            case Kind.Int: _game.Prefs.SetInt(key, int.Parse(value, inv)); break;
            case Kind.Float: _game.Prefs.SetFloat(key, float.Parse(value, inv)); break;
            case Kind.Text: _game.Prefs.SetString(key, value); break;
        }
    }
}
