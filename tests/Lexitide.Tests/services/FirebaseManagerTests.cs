/*
 * Checks how FirebaseManager serves its configuration texts, keeps one analytics user id and
 * stores the reward of a push. A test creates the manager with Ensure and then steps the frames of
 * the game host, because start-up and fetching spread over frames. Files written into the game's
 * data directory play the remote side, and getters, flags and saved preferences show the outcome.
 * Tests that replace a platform service do so before Ensure, so that the manager starts with the
 * replacement.
 */
using System.Text;
using Lexitide.Tests.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;
using Lexitide.Services;

namespace Lexitide.Tests.Services;

public sealed class FirebaseManagerTests : IDisposable
{
    readonly SavedGame _game = new();

    /// <summary>
    /// The platform services are static, so a replacement made by one test would reach the next one
    /// without the reset. xUnit creates a new instance of the class for each test case and disposes
    /// it afterwards.
    /// </summary>
    public void Dispose()
    {
        PlatformServices.Reset();
        _game.Dispose();
    }

    // The "storeitems" rows: id, in-app suffix, gold, pincers, extra letters, shuffles (-1 = absent), "show".
    static readonly (string id, string inapp, int gold, int p, int e, int s, bool show)[] StoreItems =
    {
        ("10xgold", "10xgold", 10, -1, -1, -1, false),
        ("50xgold", "50xgold", 50, -1, -1, -1, false),
        ("100xgold", "100xgold", 100, -1, -1, -1, false),
        ("500xgold", "500xgold", 500, -1, -1, -1, false),
        ("1000xgold", "1000xgold", 1000, -1, -1, -1, false),
        ("bundle.50xgold", "bundle.50xgold", 50, 2, 2, 2, true),
        ("bundle.100xgold", "bundle.100xgold", 100, 4, 4, 4, true),
        ("bundle.50xgold.tier2", "bundle.50xgold", 60, 3, 3, 3, false),
        ("bundle.100xgold.tier2", "bundle.100xgold", 110, 5, 5, 5, false),
        ("bundle.50xgold.tier3", "bundle.50xgold", 70, 6, 6, 6, false),
        ("bundle.100xgold.tier3", "bundle.100xgold", 120, 7, 7, 7, false),
    };

    // The "SpecialOffers" rows: level, tier, power-ups, gold, normal product, offer product.
    static readonly (int level, int tier, string powerUps, string gold, string normal, string offer)[] Offers =
    {
        (28, 1, "4,4,4", "100", "100xgold", "conversionoffer"),
        (28, 2, "5,5,5", "110", "100xgold", "conversionoffer"),
        (28, 3, "6,6,6", "120", "100xgold", "conversionoffer"),
        (15, 1, "2,2,2", "50", "bundle.50xgold", "limitedtimeoffer"),
        (15, 2, "3,3,3", "60", "bundle.50xgold", "limitedtimeoffer"),
        (15, 3, "4,4,4", "70", "bundle.50xgold", "limitedtimeoffer"),
    };

    /// <summary>
    /// Joins the text by hand because the tests compare whole strings: the order of the keys, the
    /// quotes around numbers and the absence of spaces all count.
    /// </summary>
    static string ExpectedStore()
    {
        // Goes before the product names but not before the ids. The row "bundle.50xgold.tier2"
        // therefore keeps its tier in "id", while its "inapp" ends in plain "bundle.50xgold".
        const string p = "com.quillmoorapps.letters.";
        var sb = new StringBuilder("{\"storeitems\":[");
        sb.Append(string.Join(",", StoreItems.Select(r =>
        {
            var item = $"{{\"id\":\"{r.id}\",\"inapp\":\"{p}{r.inapp}\",\"gold\":{r.gold}";
            // The pincers value alone decides for all three power-ups, so a row must give all of
            // them or none. "50xgold" ends after its gold, while "bundle.50xgold" goes on with 2,
            // 2, 2 and "show".
            if (r.p >= 0) item += $",\"pincers\":{r.p},\"extraLetters\":{r.e},\"shuffles\":{r.s}";
            if (r.show) item += ",\"show\":true";
            return item + "}";
        })));
        sb.Append("],\"SpecialOffers\":[");
        // Doubled braces come out as single ones, so the first row gives the condition "(!{payer}
        // && {currentLevel > 28} && {tier == 1})". The cool-down days and the gold are quoted
        // text, but the countdown hours are a bare number.
        sb.Append(string.Join(",", Offers.Select(o =>
            $"{{\"Condition\":\"(!{{payer}} && {{currentLevel > {o.level}}} && {{tier == {o.tier}}})\",\"CoolDownDays\":\"5\",\"CountDownHours\":24," +
            $"\"ExtraPowerUps\":\"{o.powerUps}\",\"GoldAmount\":\"{o.gold}\",\"NonOfferBundleID\":\"{p}{o.normal}\",\"OfferBundleID\":\"{p}{o.offer}\"}}")));
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Each row pairs a key that Get understands with the full text expected from the getter behind
    /// it.
    /// </summary>
    public static IEnumerable<object[]> Defaults() => new[]
    {
        new object[] { "store", ExpectedStore() },
        new object[] { "piggy", "{\"condition\":\"{currentLevel > 9}\",\"starMultiplier\":1,\"starsToGoldIncrement\":1,\"minGold\":30,\"maxGold\":60,\"inapp\":\"com.quillmoorapps.letters.piggy.bank\"}" },
        new object[] { "lives", "{\"maxLives\":3}" },
        new object[] { "balance", "{\"wordLengthForDouble\":4}" },
        new object[] { "tournament", "{\"condition\":\"(false && {currentLevel > 15})\",\"startDate\":1575594000,\"durationHours\":71,\"coolDownHours\":97," +
            "\"prizes\":\"20-0-0-0,10-0-0-0,5-0-0-0,2-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0,1-0-0-0\",\"usersNumber\":25,\"winPoints\":300,\"increment\":50,\"stopIncrementHours\":6}" },
    };

    /// <summary>
    /// "tournament" has no arm of its own and takes the last one. A mistyped key would land there
    /// too and show up as a text mismatch, not as an exception.
    /// </summary>
    static string Get(FirebaseManager f, string key) => key switch
    {
        "store" => f.GetRemoteConfigStore(),
        "piggy" => f.GetRemoteConfigPiggy(),
        "lives" => f.GetRemoteConfigLives(),
        "balance" => f.GetRemoteConfigBalance(),
        _ => f.GetRemoteConfigTournamnet(),
    };

    /// <summary>
    /// The first read comes before any frame has run, so the text can't depend on registration.
    /// After three frames DefaultsSet is true, and the same getter must still give exactly the same
    /// text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_built_in_default_is_the_same_text_before_and_after_it_is_registered(string key, string expected)
    {
        var f = FirebaseManager.Ensure();
        Assert.Equal(expected, Get(f, key));
        _game.Host.Step(3);
        Assert.True(f.DefaultsSet);
        Assert.Equal(expected, Get(f, key));
    }

    /// <summary>
    /// The file holds only "lives", so that value changes from 3 to 5, while "balance", which the
    /// file lacks, keeps its built-in text.
    /// </summary>
    [Fact]
    public void Remote_values_from_the_local_file_take_over_after_the_first_fetch()
    {
        _game.Data.WriteAllText(LocalRemoteConfig.FileName, "{\"lives\":{\"maxLives\":5}}");
        var f = FirebaseManager.Ensure();
        _game.Host.Step(10);
        Assert.Equal("{\"maxLives\":5}", f.GetRemoteConfigLives());
        Assert.Equal("{\"wordLengthForDouble\":4}", f.GetRemoteConfigBalance());
    }

    /// <summary>
    /// The file offers 5 lives, so reading 3 after the failed check shows that no remote value got
    /// through. The missing user id preference shows that the analytics set-up was not reached
    /// either.
    /// </summary>
    [Fact]
    public void A_failed_dependency_check_keeps_the_defaults_and_drops_analytics_for_the_run()
    {
        PlatformServices.Dependencies = new DesktopDependencies { Status = 2 };
        _game.Data.WriteAllText(LocalRemoteConfig.FileName, "{\"lives\":{\"maxLives\":5}}");
        var f = FirebaseManager.Ensure();
        _game.Host.Step(20);
        Assert.False(f.DependenciesOK);
        Assert.False(f.DefaultsSet);
        Assert.Equal("{\"maxLives\":3}", f.GetRemoteConfigLives());
        Assert.False(_game.Prefs.HasKey(FirebaseManager.FIREBASE_ANALYTICS_USERID));
    }

    /// <summary>
    /// The pattern is the usual text form of a GUID in lower case, 8-4-4-4-12 hex digits. After the
    /// restart a second manager goes through its start-up, and the stored id must be the one read
    /// before.
    /// </summary>
    [Fact]
    public void The_analytics_user_id_is_made_once_per_installation()
    {
        FirebaseManager.Ensure();
        _game.Host.Step(5);
        var id = _game.Prefs.GetString(FirebaseManager.FIREBASE_ANALYTICS_USERID);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        _game.Restart();
        FirebaseManager.Ensure();
        _game.Host.Step(5);
        Assert.Equal(id, _game.Prefs.GetString(FirebaseManager.FIREBASE_ANALYTICS_USERID));
    }

    [Fact]
    public void A_second_client_removes_itself()
    {
        var first = FirebaseManager.Ensure();
        var second = new GameObject("Another").AddComponent<FirebaseManager>();
        _game.Host.Step(2);
        Assert.Same(first, FirebaseManager.Instance);
        // The variable still holds a reference here, so this asks for the component's conversion
        // to bool, which is false once the component has been removed.
        Assert.False(second);
    }

    /// <summary>
    /// The stored reward is the "items" text, unchanged. The file may hold one message or an array
    /// of them: in the second drop the entry without "items" is passed over, and "3,0,0,0"
    /// overwrites the reward left by the first.
    /// </summary>
    [Fact]
    public void A_push_with_items_leaves_its_reward_and_a_later_one_replaces_it()
    {
        FirebaseManager.Ensure();
        _game.Host.Step(5);
        Assert.False(_game.Prefs.HasKey(FirebaseManager.PushRewardPref));

        _game.Data.WriteAllText(DroppedFilePush.FileName, "{\"data\":{\"items\":\"10,0,1,0\"}}");
        // Pausing and unpausing makes a resume, which is when the manager looks for a dropped
        // push. The frames stepped afterwards let the reading finish before the preference is
        // checked.
        _game.Host.World.SetPaused(true);
        _game.Host.World.SetPaused(false);
        _game.Host.Step(2);
        Assert.Equal("10,0,1,0", _game.Prefs.GetString(FirebaseManager.PushRewardPref));

        _game.Data.WriteAllText(DroppedFilePush.FileName, "[{\"data\":{\"other\":\"x\"}},{\"data\":{\"items\":\"3,0,0,0\"}}]");
        _game.Host.World.SetPaused(true);
        _game.Host.World.SetPaused(false);
        _game.Host.Step(2);
        Assert.Equal("3,0,0,0", _game.Prefs.GetString(FirebaseManager.PushRewardPref));
    }

    /// <summary>
    /// The test keeps its own configuration service to read its fetch counter. Start-up accounts
    /// for the first fetch, and one pause and resume adds exactly one more.
    /// </summary>
    [Fact]
    public void Every_resume_fetches_again_once_the_defaults_are_set()
    {
        var rc = new LocalRemoteConfig();
        PlatformServices.RemoteConfig = rc;
        FirebaseManager.Ensure();
        _game.Host.Step(5);
        Assert.Equal(1, rc.FetchCount);
        _game.Host.World.SetPaused(true);
        _game.Host.World.SetPaused(false);
        _game.Host.Step(2);
        Assert.Equal(2, rc.FetchCount);
    }
}
