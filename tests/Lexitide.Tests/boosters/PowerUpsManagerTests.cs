/*
 * Tests the power-up stock and the bag of extra letters against saved preferences. The stock is
 * stored under "PowerUpsData" as three numbers, the bag under "SerializedExtraLetters" as JSON
 * from letter to count. A test seeds these keys if it needs to, calls Start to initialise the
 * manager and record its messages, then checks memory through Stock and storage through Stored or
 * Restart. The number of extra letters is derived from the bag, so the two stored texts have to be
 * read together.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Boosters;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Boosters;

public sealed class PowerUpsManagerTests : IDisposable
{
    readonly SavedGame _game = new();
    readonly Heard _heard = new();

    /// <summary>
    /// Field initialisers run before this body, so the saved game exists when the preferences are
    /// initialised. The fixed candidates keep random grants independent of the board's letter
    /// table, and "Ñ" brings in a letter outside ASCII.
    /// </summary>
    public PowerUpsManagerTests()
    {
        MultiUserPlayerPrefs.Init();
        PowerUpsManager.LetterCandidates = () => new[] { "A", "E", "K", "Ñ" };
    }

    public void Dispose()
    {
        // The candidate source is static and outlives the test, so leaving the fixed list in place
        // would change what later tests draw from.
        PowerUpsManager.LetterCandidates = PowerUpsManager.BoardLetters;
        _game.Dispose();
    }

    /// <summary>
    /// Stored values must be seeded before this call, because Init reads them. Listening starts
    /// after Init, so the record holds just what the test itself causes.
    /// </summary>
    PowerUpsManager Start()
    {
        var m = PowerUpsManager.Instance!;
        m.Init();
        _heard.Listen<PowerUpType, int, string>(PowerUpsManager.PowerUpsAdded);
        return m;
    }

    /// <summary>
    /// Fetches the instance again after the restart, so what it reports comes from storage and not
    /// from the earlier manager's memory. No listener is added here.
    /// </summary>
    PowerUpsManager Restart()
    {
        _game.Restart();
        var m = PowerUpsManager.Instance!;
        m.Init();
        return m;
    }

    static string Stock(PowerUpsManager m) =>
        $"{m.PowerUpsAvailable(PowerUpType.PINCER)},{m.PowerUpsAvailable(PowerUpType.EXTRA_LETTERS)},{m.PowerUpsAvailable(PowerUpType.SHUFFLE)}";

    /// <summary>
    /// Null stands for a missing key, which keeps "no bag yet" apart from the stored empty bag
    /// "{}".
    /// </summary>
    static string? Stored(string key) => MultiUserPlayerPrefs.HasKey(key) ? MultiUserPlayerPrefs.GetString(key) : null;

    [Fact]
    public void A_fresh_install_starts_all_locked_and_writes_the_stock_but_no_bag()
    {
        var m = Start();
        Assert.Equal("-1,-1,-1", Stock(m));
        Assert.Equal("-1,-1,-1", Stored("PowerUpsData"));
        Assert.Null(Stored("SerializedExtraLetters"));
    }

    /// <summary>
    /// The middle number of the stored stock is ignored and recounted as distinct letters, not
    /// copies: {"A":3,"B":1} gives 2, not 4. Entries with a count of zero or a non-number add
    /// nothing. A missing bag, or one that is not an object, gives -1, while "{}" gives 0. Stock
    /// numbers that are missing or unreadable become -1.
    /// </summary>
    [Theory]
    // stored stock, stored bag (null = none), stock after Init
    [InlineData("4,9,2", "{\"K\":1}", "4,1,2")]
    [InlineData("3,2,-1", "{\"A\":3,\"B\":1}", "3,2,-1")]
    [InlineData("0,5,0", null, "0,-1,0")]
    [InlineData("0,5,0", "{}", "0,0,0")]
    [InlineData("0,5,0", "{\"\\u00d1\":2,\"Z\":\"x\",\"Q\":0}", "0,1,0")]
    [InlineData("7,0,x", "[1,2]", "7,-1,-1")]
    [InlineData("5", "{\"A\":1}", "5,1,-1")]
    public void The_stock_is_read_back_with_the_extra_letters_recounted_from_the_bag(string data, string? bag, string stock)
    {
        MultiUserPlayerPrefs.SetString("PowerUpsData", data, false);
        if (bag is not null) MultiUserPlayerPrefs.SetString("SerializedExtraLetters", bag, true);
        Assert.Equal(stock, Stock(Start()));
    }

    [Fact]
    public void A_stored_bag_without_a_stock_reads_as_locked_and_the_late_unlock_empties_it()
    {
        MultiUserPlayerPrefs.SetString("SerializedExtraLetters", "{\"K\":1}", true);
        var m = Start();
        Assert.Equal("-1,-1,-1", Stock(m));
        // Level 24 unlocks the extra letters, and since they count as locked here, the unlock
        // writes a new empty bag over the stored "K".
        m.UnlockPowerUpsIfNecessary(24);
        Assert.Equal("{}", Stored("SerializedExtraLetters"));
    }

    /// <summary>
    /// The rows sit on both sides of the thresholds: pincers at 8, shuffle at 19, extra letters at
    /// 24. Every row starts from a locked stock, so 24 also shows that one late call catches up on
    /// all three.
    /// </summary>
    [Theory]
    // current level, stock after the unlock, stored bag after the unlock
    [InlineData(7, "-1,-1,-1", null)]
    [InlineData(8, "0,-1,-1", null)]
    [InlineData(18, "0,-1,-1", null)]
    [InlineData(19, "0,-1,0", null)]
    [InlineData(23, "0,-1,0", null)]
    [InlineData(24, "0,0,0", "{}")]
    public void Power_ups_unlock_by_level(int level, string stock, string? bag)
    {
        var m = Start();
        m.UnlockPowerUpsIfNecessary(level);
        Assert.Equal(stock, Stock(m));
        Assert.Equal(bag, Stored("SerializedExtraLetters"));
        // The unlock itself does not write the stock: a restart reads the old values.
        Assert.Equal("-1,-1,-1", Stored("PowerUpsData"));
    }

    [Fact]
    public void A_grant_before_the_unlock_level_unlocks_and_the_later_unlock_leaves_it()
    {
        var m = Start();
        m.AddPowerUps(PowerUpType.PINCER, 2, "reward", "Treasure0005", true);
        // The level-8 unlock raises a locked stock to 0; here the grant has already made it 2,
        // which must not be reset.
        m.UnlockPowerUpsIfNecessary(8);
        Assert.Equal(2, m.PowerUpsAvailable(PowerUpType.PINCER));
        Assert.Equal("PowerUpsAdded(PINCER, 2, reward-Treasure0005)", _heard.ToString());
        Assert.Equal("2,-1,-1", Stored("PowerUpsData"));
    }

    [Fact]
    public void Using_a_shuffle_saves_and_announces_the_use()
    {
        MultiUserPlayerPrefs.SetString("PowerUpsData", "0,-1,3", true);
        var m = Start();
        // A use is a grant of -1. LevelId pads the number to four digits, so 12 becomes
        // "Level0012", and the message joins source and id with a hyphen.
        m.AddPowerUps(PowerUpType.SHUFFLE, -1, "ingame", PowerUpsManager.LevelId(12), true);
        Assert.Equal("PowerUpsAdded(SHUFFLE, -1, ingame-Level0012)", _heard.ToString());
        Assert.Equal(2, Restart().PowerUpsAvailable(PowerUpType.SHUFFLE));
    }

    [Fact]
    public void Extra_letters_go_into_the_bag_upper_cased_and_leave_it_at_zero()
    {
        var m = Start();
        // The two grants differ in letter case and in the last argument. After the second, the
        // stored text holds both letters, so a write covers the whole bag and not just the letter
        // added last.
        m.AddExtraLetter("e", 1, "ingame", "Level0003", false);
        m.AddExtraLetter("A", 1, "ingame", "Level0003", true);
        Assert.Equal(1, m.ExtraLetterAvailable("E"));
        Assert.Equal(2, m.PowerUpsAvailable(PowerUpType.EXTRA_LETTERS));
        Assert.Equal("{\"E\":1,\"A\":1}", Stored("SerializedExtraLetters"));

        m.AddExtraLetter("a", -1, "ingame", "Level0003", true);
        m.AddExtraLetter("E", -1, "ingame", "Level0003", true);
        // A letter whose count reaches zero is removed from the bag instead of staying as "E":0,
        // which would leave dead keys in storage.
        Assert.Equal("{}", Stored("SerializedExtraLetters"));
        Assert.Equal(4, _heard.Count(PowerUpsManager.PowerUpsAdded));

        var after = Restart();
        // The result is 0 and not -1: an empty stored bag still means unlocked after a restart.
        Assert.Equal(0, after.PowerUpsAvailable(PowerUpType.EXTRA_LETTERS));
        Assert.Equal(0, after.ExtraLetterAvailable("A"));
    }

    /// <summary>
    /// Attribute arguments cannot hold a dictionary, so the bag is given as a flat list of letter,
    /// count, letter, count.
    /// </summary>
    [Theory]
    // bag, its stored text
    [InlineData(new[] { "A", "2", "E", "1" }, "{\"A\":2,\"E\":1}")]
    [InlineData(new[] { "Ñ", "1" }, "{\"\\u00d1\":1}")]
    [InlineData(new[] { "\"", "1", "\\", "2" }, "{\"\\\"\":1,\"\\\\\":2}")]
    [InlineData(new string[0], "{}")]
    public void The_bag_is_written_as_compact_json_with_lower_case_escapes(string[] pairs, string json)
    {
        var bag = new Dictionary<string, int>();
        for (int i = 0; i < pairs.Length; i += 2) bag[pairs[i]] = int.Parse(pairs[i + 1]);
        Assert.Equal(json, PowerUpsManager.SerializeBag(bag));
        // Reading the text back must give the same bag, which also covers the escaped quote and
        // backslash.
        Assert.Equal(bag, PowerUpsManager.DeserializeBag(json));
    }

    [Fact]
    public void A_push_reward_of_three_letters_adds_three_random_letters_one_message_each()
    {
        var m = Start();
        m.AddPowerUps(PowerUpType.EXTRA_LETTERS, 3, "PushReward", "", true);
        // The letters are random, so the test adds up the counts of all candidates instead of
        // expecting particular ones.
        Assert.Equal(3, new[] { "A", "E", "K", "Ñ" }.Sum(m.ExtraLetterAvailable));
        Assert.Equal(Enumerable.Repeat("PowerUpsAdded(EXTRA_LETTERS, 1, PushReward-)", 3), _heard.Lines);
        // The restart happens once: the method's target is evaluated before Sum starts, and the
        // four lookups share that one manager.
        Assert.Equal(3, new[] { "A", "E", "K", "Ñ" }.Sum(Restart().ExtraLetterAvailable));
    }

    [Fact]
    public void Without_a_letter_table_no_letter_is_granted()
    {
        PowerUpsManager.LetterCandidates = () => Array.Empty<string>();
        var m = Start();
        m.AddPowerUps(PowerUpType.EXTRA_LETTERS, 2, "reward", "Treasure0001", true);
        // Still -1: a grant that finds no letter to draw must neither unlock the extra letters nor
        // send a message.
        Assert.Equal(-1, m.PowerUpsAvailable(PowerUpType.EXTRA_LETTERS));
        Assert.Empty(_heard.Lines);
    }

    [Fact]
    public void Random_extra_letters_come_from_the_boards_letter_table_never_the_rescue_item()
    {
        // The score table is static and shared with the board, so it is put back in the finally
        // block even when an assertion fails.
        var saved = Letter.letterScores;
        try
        {
            // The board's table: lower-case letters and the rescue item's " ".
            Letter.letterScores = new Dictionary<string, int> { ["a"] = 1, ["ñ"] = 8, [" "] = 0 };
            PowerUpsManager.LetterCandidates = PowerUpsManager.BoardLetters;
            var m = Start();
            // Forty draws make a leak visible: if " " were drawn evenly with the other two, it
            // would be missed with a chance of (2/3)^40, below one in ten million.
            m.AddPowerUps(PowerUpType.EXTRA_LETTERS, 40, "reward", "Treasure0001", true);
            Assert.Equal(40, m.ExtraLetterAvailable("A") + m.ExtraLetterAvailable("Ñ"));
            Assert.Equal(0, m.ExtraLetterAvailable(" "));
            Assert.All(m.extraLetters!.Keys, k => Assert.Contains(k, new[] { "A", "Ñ" }));
        }
        finally { Letter.letterScores = saved; }
    }
}
