/*
 * Checks what AnalyticsManager keeps in the player's prefs (payer tier, highest level, failures,
 * once-only flags) and what it sends as events. Most tests call StartManager and then broadcast
 * the game's own messages through Messenger, as the game would, and read the prefs back. Events
 * are read from the JSON lines file, which is written only after FirebaseManager has come up.
 */
using System.Text.Json;
using Lexitide.Tests.Foundation.Save;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Services;
using Lexitide.Services;

namespace Lexitide.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    readonly SavedGame _game = new();

    public AnalyticsManagerTests() => MultiUserPlayerPrefs.Init();

    public void Dispose()
    {
        // The hook is static, so a test that sets it to true would otherwise pass that on to the
        // next one.
        AnalyticsManager.SocialLoggedIn = () => false;
        PlatformServices.Reset();
        _game.Dispose();
    }

    void StartManager()
    {
        AnalyticsManager.Init();
        // Gives the manager one frame after Init before a test sends it messages.
        _game.Host.Step();
    }

    static void Earned(int gold, string kind, string? id = null) => Messenger.Broadcast<int, string, string?>("GoldEarned", gold, kind, id);

    [Fact]
    public void The_first_launch_is_a_non_payer_and_a_player_with_purchases_keeps_the_tier()
    {
        StartManager();
        Assert.Equal("Non-Payer", MultiUserPlayerPrefs.GetString("PayerType"));
        Assert.False(AnalyticsManager.IsPayer());

        Earned(60, "purchase");
        // Starts again on the same saved data, so the tier must come from the prefs and not fall
        // back to Non-Payer.
        _game.Restart();
        StartManager();
        Assert.Equal("Dolphin", MultiUserPlayerPrefs.GetString("PayerType"));
        Assert.True(AnalyticsManager.IsPayer());
    }

    /// <summary>
    /// The tier follows the running total, and each limit belongs to the lower tier: 50 is Minnow
    /// and 51 Dolphin, 100 Dolphin and 101 Whale, 500 Whale and 501 Killer Whale.
    /// </summary>
    [Theory]
    // gold bought in each purchase, payer tier after each
    [InlineData(new[] { 50, 1 }, new[] { "Minnow", "Dolphin" })]
    [InlineData(new[] { 100, 1, 399, 1 }, new[] { "Dolphin", "Whale", "Whale", "Killer Whale" })]
    [InlineData(new[] { 1000 }, new[] { "Killer Whale" })]
    public void Purchases_add_up_to_the_payer_tier(int[] purchases, string[] tiers)
    {
        StartManager();
        for (int i = 0; i < purchases.Length; i++)
        {
            // Alternates between no id and "Piggy" to show that a purchase counts with or without
            // one.
            Earned(purchases[i], "purchase", i % 2 == 0 ? null : "Piggy");
            Assert.Equal(tiers[i], MultiUserPlayerPrefs.GetString("PayerType"));
        }
        Assert.Equal(purchases.Sum(), MultiUserPlayerPrefs.GetInt("GoldPurchased"));
        // The date is stored as whole seconds since 1 October 2019 UTC. The clock may pass a
        // second between the purchase and this line, so one less is accepted.
        var expected = (int)Math.Floor((_game.Host.Clock.UtcNow - new DateTime(2019, 10, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds);
        Assert.InRange(MultiUserPlayerPrefs.GetInt("DateLastPurchase"), expected - 1, expected);
    }

    [Fact]
    public void Rewards_are_not_purchases()
    {
        StartManager();
        Earned(3, "reward", "Facebook Login");
        // The key must be missing altogether, not just zero.
        Assert.False(MultiUserPlayerPrefs.HasKey("GoldPurchased"));
        Assert.Equal("Non-Payer", MultiUserPlayerPrefs.GetString("PayerType"));
    }

    /// <summary>
    /// The number is padded to four digits and longer ones are kept whole: 7 becomes 0007, 12345
    /// stays as it is. A level without a key reads as 0.
    /// </summary>
    [Theory]
    // level, key suffix read
    [InlineData(7, "0007")]
    [InlineData(123, "0123")]
    [InlineData(12345, "12345")]
    public void Failures_of_a_level_are_read_from_its_four_digit_key(int level, string suffix)
    {
        MultiUserPlayerPrefs.SetInt("Analytics_LevelFailed_" + suffix, 4, false);
        Assert.Equal(4, AnalyticsManager.TimesFailedLevel(level));
        Assert.Equal(0, AnalyticsManager.TimesFailedLevel(level + 1));
    }

    [Fact]
    public void The_highest_level_never_goes_down()
    {
        AnalyticsManager.LevelWon(30);
        AnalyticsManager.LevelWon(12);
        Assert.Equal(30, AnalyticsManager.MaxUserLevel());
    }

    [Theory]
    // highest level stored, level won, highest level after
    [InlineData(30, 12, 30)]
    [InlineData(11, 12, 12)]
    [InlineData(0, 1, 1)]
    public void A_finished_level_raises_the_highest_level_reached(int stored, int won, int after)
    {
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", stored, true);
        StartManager();
        // The message carries only statistics; the level number is taken from the selected level,
        // so it must be set before the broadcast.
        LevelsManager.Instance!.selectedLevel = new LevelData { number = won };
        Messenger.Broadcast("LevelFinished", new GameStatistics());
        Assert.Equal(after, AnalyticsManager.MaxUserLevel());
    }

    [Fact]
    public void A_social_login_sets_its_once_only_flags_once()
    {
        AnalyticsManager.SocialLoggedIn = () => true;
        StartManager();
        Messenger.Broadcast("UserLoggedOnFacebook");
        // Marks the flag with a value the manager would not write. If the second login set it
        // again, the 7 would become 1.
        MultiUserPlayerPrefs.SetInt("Analytics_Social:LogIn", 7, true);
        Messenger.Broadcast("UserLoggedOnFacebook");
        AnalyticsManager.Instance!.ConnectWithFacebookPressed("SocialRank");
        Assert.Equal(7, MultiUserPlayerPrefs.GetInt("Analytics_Social:LogIn"));
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("Analytics_Social:LogIn:UserStatus:LivesAvailable"));
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("Analytics_Social:LogIn:Origin:SocialRank"));
    }

    [Theory]
    // video message, ad state
    [InlineData("VideoWatched", "1")]
    [InlineData("VideoSkipped", "-1")]
    [InlineData("VideoFailed", "0")]
    public void Video_results_are_sent_as_ad_view_once_the_services_are_up(string message, string state)
    {
        StartManager();
        Messenger.Broadcast(message, "rewarded", "oneLive");
        var file = _game.Data.FullPath(JsonLinesAnalytics.FileName);
        // Before the services are up the event is dropped, not held back: after the second
        // broadcast the file has a single line.
        Assert.False(File.Exists(file));

        FirebaseManager.Ensure();
        // The services come up over several frames, so the broadcast has to wait for them.
        _game.Host.Step(3);
        Messenger.Broadcast(message, "rewarded", "oneLive");
        using var doc = JsonDocument.Parse(Assert.Single(File.ReadAllLines(file)));
        Assert.Equal("ad_view", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal($"ad_type=rewarded ad_name=oneLive ad_state={state}",
            string.Join(" ", doc.RootElement.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}")));
    }
}
