/*
 * Checks how lives are spent, regained over time, capped and shown. Storage holds a base count and
 * a timestamp, and the lives available are worked out from these and the clock at each look. The
 * tests therefore write the two values, move the host clock to a chosen second after T0 and read
 * the result. Messages are recorded on the side, and a restart shows what was really stored.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Tests.Economy;

public sealed class LivesManagerTests : IDisposable
{
    readonly SavedGame _game = new();
    readonly Heard _heard = new();
    static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    public LivesManagerTests()
    {
        MultiUserPlayerPrefs.Init();
        _game.Host.Clock.UtcNow = T0;
        _heard.Listen<int>(LivesManager.LivesAdded).Listen(LivesManager.LiveSpent, LivesManager.LivesUpdated);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Inside this class the name hides the component class Lives, which is why that one is written
    /// with its full global:: name below.
    /// </summary>
    static LivesManager Lives => LivesManager.Instance!;
    void At(int seconds) => _game.Host.Clock.UtcNow = T0.AddSeconds(seconds);
    /// <summary>
    /// Timestamps are stored as whole seconds since the start of 2014 in UTC, so that they fit an
    /// int.
    /// </summary>
    static int Stamp0 => (int)(T0 - new DateTime(2014, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;

    /// <summary>
    /// Writes the state an earlier run would have left; atSeconds counts from T0, and without max
    /// the stored maximum stays unset.
    /// </summary>
    void Stored(int lives, int atSeconds, int? max = null)
    {
        MultiUserPlayerPrefs.SetInt("Lives", lives, false);
        MultiUserPlayerPrefs.SetInt("LivesSaveTimestamp", Stamp0 + atSeconds, true);
        if (max is { } m) MultiUserPlayerPrefs.SetInt("MaxLives", m, true);
    }

    [Fact]
    public void A_fresh_store_has_all_three_lives_and_no_stamp()
    {
        Assert.Equal(3, Lives.livesAvailable);
        Assert.Equal(0, Lives.SecondsToNextLive());
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("Lives"));
        Assert.False(MultiUserPlayerPrefs.HasKey("LivesSaveTimestamp"));
    }

    [Theory]
    // base count stored at T, seconds after T, lives then, seconds to the next life, counter text
    [InlineData(0, 0, 0, 1800, "30:00")]
    [InlineData(0, 1800, 1, 1800, "30:00")]
    [InlineData(0, 1801, 1, 1799, "29:59")]
    [InlineData(0, 5399, 2, 1, "00:01")]
    [InlineData(0, 5400, 3, 0, "")]
    [InlineData(0, 99999, 3, 0, "")]
    [InlineData(2, 1799, 2, 1, "00:01")]
    [InlineData(1, 2700, 2, 900, "15:00")]
    [InlineData(1, 1375, 1, 425, "07:05")]
    public void Lives_come_back_one_every_half_hour_up_to_the_maximum(int stored, int after, int lives, int next, string counter)
    {
        // With 1 life stored and 2700 s gone, one whole wait of 1800 s gives 2 lives, and the
        // remaining 900 s leave 900 to go, "15:00". Reaching the maximum ends the wait, so next is
        // 0 and there is no text to compare.
        Stored(stored, 0);
        At(after);
        Assert.Equal(next, Lives.SecondsToNextLive());
        Assert.Equal(lives, Lives.livesAvailable);
        if (next > 0) Assert.Equal(counter, global::Lexitide.Economy.Lives.Countdown(next));
    }

    [Fact]
    public void A_life_earned_back_is_announced_and_a_full_refresh_stores_the_maximum()
    {
        Stored(1, 0);
        At(1800);
        Assert.Equal(2, Lives.livesAvailable);
        Assert.Equal("LivesAdded(1)", _heard.ToString());
        // Two whole waits since the stamp: 1 + 2 reaches the maximum of 3, and the base count is
        // written back.
        At(3600);
        Assert.Equal(3, Lives.livesAvailable);
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("Lives"));
    }

    [Fact]
    public void A_spend_restarts_the_wait_and_without_lives_nothing_is_spent()
    {
        Assert.True(Lives.SpendLive());
        At(1000);
        Assert.True(Lives.SpendLive());
        Assert.Equal(1, Lives.livesAvailable);
        // The second spend moves the stamp to 1000, so the full 1800 s are due again instead of
        // the 800 s left from the first.
        Assert.Equal(1800, Lives.SecondsToNextLive());
        Assert.True(Lives.SpendLive());
        Assert.Equal(0, Lives.livesAvailable);

        Assert.False(Lives.SpendLive());
        Assert.Equal(3, _heard.Count(LivesManager.LiveSpent));
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt("Lives"));
        Assert.Equal(Stamp0 + 1000, MultiUserPlayerPrefs.GetInt("LivesSaveTimestamp"));

        _game.Restart();
        // Exactly one wait after the stamp of 1000, so the stored 0 becomes 1.
        _game.Host.Clock.UtcNow = T0.AddSeconds(1000 + 1800);
        Assert.Equal(1, LivesManager.Instance!.livesAvailable);
    }

    [Fact]
    public void An_added_life_raises_the_base_and_keeps_the_stamp_but_never_passes_the_maximum()
    {
        Stored(1, 0);
        At(1000);
        // The stamp stays at T0, so the next life is due 800 s later, at 1800, and not at 2800.
        Lives.AddLive();
        Assert.Equal(2, MultiUserPlayerPrefs.GetInt("Lives"));
        Assert.Equal(Stamp0, MultiUserPlayerPrefs.GetInt("LivesSaveTimestamp"));
        At(1800);
        Assert.Equal(3, Lives.livesAvailable);
        Lives.AddLive();
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("Lives"));
    }

    [Fact]
    public void A_bought_extra_life_raises_the_maximum_for_good()
    {
        Stored(1, 0);
        Lives.MoreLives();
        Assert.Equal(4, LivesManager.maxLives);
        Assert.Equal(4, Lives.livesAvailable);
        Assert.Equal("LivesUpdated", _heard.ToString());
        _game.Restart();
        Assert.Equal(4, LivesManager.maxLives);
    }

    [Theory]
    // remote "lives" value, stored maximum (0 = none), maximum of the run
    [InlineData("{\"maxLives\":5}", 4, 5)]
    [InlineData("{\"maxLives\":3}", 4, 4)]
    [InlineData("{\"maxLives\":5}", 0, 5)]
    [InlineData("{\"maxLives\":\"5\"}", 0, 3)]
    [InlineData("{}", 2, 2)]
    [InlineData("not json", 0, 3)]
    public void The_maximum_is_the_larger_of_the_remote_and_the_stored_one(string remote, int stored, int max)
    {
        // A number written as a string, "5", does not count as a remote maximum. The 3 applies
        // when neither side gives a number; a stored 2 beside an empty remote value stays 2.
        if (stored > 0) MultiUserPlayerPrefs.SetInt("MaxLives", stored, true);
        FirebaseManager.Ensure().ActivateRemoteValues(new Dictionary<string, string> { ["lives"] = remote });
        Assert.Equal(max, LivesManager.maxLives);
    }

    [Fact]
    public void Stored_lives_above_a_lowered_maximum_are_cut_at_the_next_refresh()
    {
        MultiUserPlayerPrefs.SetInt("Lives", 5, true);
        Assert.Equal(3, Lives.livesAvailable);
        Assert.Equal(3, MultiUserPlayerPrefs.GetInt("Lives"));
    }

    [Theory]
    // base count stored at T, seconds the clock is set back before T, lives then, seconds to the next life
    [InlineData(1, 1, 1, 1800)]
    [InlineData(1, 4000, 1, 1800)]
    [InlineData(0, 86400, 0, 1800)]
    [InlineData(3, 4000, 3, 0)]
    public void A_clock_set_back_gives_no_lives_takes_none_and_never_waits_less_than_nothing(int stored, int back, int lives, int next)
    {
        Stored(stored, 0);
        At(-back);
        Assert.Equal(next, Lives.SecondsToNextLive());
        Assert.Equal(lives, Lives.livesAvailable);
        Assert.Empty(_heard.Lines);
        // The look with the clock set back must not have moved the stamp. Had it been moved to
        // -4000, 5800 s would have passed by now and three lives would be due instead of one.
        At(1800);
        Assert.Equal(Math.Min(3, stored + 1), Lives.livesAvailable);
    }

    [Fact]
    public void Lives_and_their_stamps_follow_the_corrected_clock()
    {
        Assert.True(Lives.SpendLive());
        // The server says the device is an hour behind: the corrected clock is an hour further on.
        _game.Prefs.SetInt(UnbiasedTime.OffsetKey, 3600);
        // The spend left 2 lives; 3600 s are two waits, and 2 + 2 is cut to the maximum of 3.
        Assert.Equal(3, Lives.livesAvailable);
    }

    [Fact]
    public void The_counter_shows_the_count_down_and_then_the_full_text()
    {
        Stored(2, 0);
        At(1790);
        var g = new GameObject("Lives");
        var counter = g.AddComponent<global::Lexitide.Economy.Lives>();
        counter.numLivesText = new GameObject("N", g).AddComponent<TextRenderer>();
        counter.countdownText = new GameObject("C", g).AddComponent<TextRenderer>();
        _game.Host.Step(1, 0.01f);
        Assert.Equal("2", counter.numLivesText.text);
        Assert.Equal("00:10", counter.countdownText.text);
        // Ten seconds were left, so twelve steps of one second pass the moment the last life
        // returns.
        _game.Host.Step(12, 1f);
        Assert.Equal("3", counter.numLivesText.text);
        Assert.NotEqual("00:00", counter.countdownText.text);
        Assert.DoesNotContain(":", counter.countdownText.text);
    }
}
