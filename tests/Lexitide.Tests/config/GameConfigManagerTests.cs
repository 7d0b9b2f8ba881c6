/*
 * Checks the answers GameConfigManager gives from three sources: the gameConfig text, the player's
 * stored preferences and the remote "store" value. The small helpers at the top put a test's input
 * into those sources, and the getters are then called directly, reading the current state on each
 * call. Much of the input is broken, because the getters are expected to fall back to a default
 * and not throw. The property tests at the end push this further with random, pieced-together and
 * damaged texts.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Lexitide.Config;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Services;
using Lexitide.Social;

namespace Lexitide.Tests.Config;

public sealed class GameConfigManagerTests : IDisposable
{
    readonly ConfigWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>Serves the text as this run's "gameConfig".</summary>
    void Config(string json)
    {
        // A broken text saved as the stored copy would be passed over for the built-in one, so it
        // could not reach the getters. The forced load therefore first creates the cache entry
        // with good content, and the last line then overwrites that content with the test's text,
        // unchecked. The entry must exist before it is overwritten.
        MultiUserPlayerPrefs.SetString("CachedFilegameConfig", json, false);
        _world.Files.GetConfig("gameConfig", forceBuiltin: true);
        _world.Files.Cache["gameConfig"].fileContent = json;
    }

    static void Segment(string segment) => MultiUserPlayerPrefs.SetString("UserSegment", segment, false);

    static void Country(string country)
    {
        GeoIP.Instance!.country = country;
    }

    static void Store(string json)
    {
        // Takes the running client if there is one, so a test can call this again to replace the
        // store value.
        var client = FirebaseManager.Instance ?? new GameObject("Firebase").AddComponent<FirebaseManager>();
        client.ActivateRemoteValues(new Dictionary<string, string> { ["store"] = json });
    }

    const string TwoSegments = """{"Default":{"MaxLivesWithVideosPerDay":5,"Ads":{"Tiers":["ES,"]}},"B":{"MaxLivesWithVideosPerDay":7,"Ads":{}}}""";

    /// <summary>
    /// Segment B has its own 7; A and Z have no section and get the 5 from Default; 999 is the
    /// getter's own default. Numbers are read leniently: "12" gives 12, true gives 1 and 4.6 rounds
    /// to 5, while an array, a word or 1e40 gives 999. A section that is not an object spoils the
    /// whole file: with "A":7 even the valid 5 in Default is lost.
    /// </summary>
    [Theory]
    // file, segment -> MaxLivesWithVideosPerDay
    [InlineData(TwoSegments, "B", 7)]
    [InlineData(TwoSegments, "A", 5)]
    [InlineData(TwoSegments, "Z", 5)]
    [InlineData("""{"Default":{},"B":{}}""", "B", 999)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":"12"}}""", "A", 12)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":true}}""", "A", 1)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":4.6}}""", "A", 5)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":"many"}}""", "A", 999)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":[3]}}""", "A", 999)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":1e40}}""", "A", 999)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":5},"A":7}""", "A", 999)]
    [InlineData("""{"Default":7}""", "A", 999)]
    [InlineData("""[1,2]""", "A", 999)]
    [InlineData("""{"Default":{"MaxLivesWithVideosPerDay":5,"MaxLivesWithVideosPerDay":6}}""", "A", 999)]
    [InlineData("not json", "A", 999)]
    [InlineData("", "A", 5)] // an empty text counts as missing: the built-in copy serves
    public void A_segment_takes_its_own_settings_over_the_defaults_and_anything_broken_gives_the_default(string file, string segment, int expected)
    {
        Config(file);
        Segment(segment);
        Assert.Equal(expected, GameConfigManager.MaxLivesWithVideosPerDay());
    }

    [Fact]
    public void The_merge_is_shallow_so_a_segment_with_its_own_ads_hides_every_default_ad_setting()
    {
        Config(TwoSegments);
        Segment("B");
        var data = GameConfigManager.GetConfigData();
        // B's empty "Ads" replaces the whole object from Default, so a segment with its own "Ads"
        // has to repeat every ad setting it wants to keep.
        Assert.Equal("{}", data["Ads"]!.ToJsonString());
        Segment("A");
        Assert.Contains("Tiers", GameConfigManager.GetConfigData()["Ads"]!.ToJsonString());
    }

    [Fact]
    public void Every_getter_has_its_default_without_a_file()
    {
        // This is a valid file without settings. An empty text would not do, since it brings in
        // the built-in copy, where the video limit is 5 and not 999.
        Config("""{"Default":{}}""");
        Assert.Equal(10, GameConfigManager.MinLevelToShowFacebookLike());
        Assert.Equal(15, GameConfigManager.NumLevelsToShowFacebookLikeAgain());
        Assert.Equal(0, GameConfigManager.GoldToIncentiviseFacebookLogin());
        Assert.Equal(0, GameConfigManager.SelectedWordSuggestionType());
        Assert.False(GameConfigManager.ShouldShowSuggestionShareDialog());
        Assert.Equal(999, GameConfigManager.MaxLivesWithVideosPerDay());
        Assert.Equal(GameConfigManager.facebookPageURL, GameConfigManager.GetFacebookSuggestURL());
        Assert.Equal(1, GameConfigManager.MinDifficultyForLevel(5));
        Assert.Equal(1, GameConfigManager.MaxDifficultyForLevel(5));
        Assert.False(GameConfigManager.ShouldShowAd("ContinueWithVideo"));
        Assert.Equal(1, GameConfigManager.GetPlayerPurchaseTier());
    }

    [Fact]
    public void The_built_in_configuration_answers_every_question()
    {
        // Fixes the segment, because a player without one draws it at random and the answers could
        // then vary between runs.
        Segment("A");
        Assert.Equal(5, GameConfigManager.MaxLivesWithVideosPerDay());
        Assert.Equal(3, GameConfigManager.MinDifficultyForLevel(1));
        Assert.Equal("https://www.facebook.com/lexitidegame", GameConfigManager.GetFacebookSuggestURL());
        Assert.Empty(_world.Bugs);
    }

    /// <summary>
    /// Stricter than the number settings: a quoted "true" or a 1 counts as false here, not as a
    /// value to convert.
    /// </summary>
    [Theory]
    // "ShowSuggestionShareDialog" value -> answer
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"true\"", false)]
    [InlineData("1", false)]
    [InlineData("null", false)]
    public void The_share_dialog_setting_is_a_json_boolean(string value, bool expected)
    {
        Config("""{"Default":{"ShowSuggestionShareDialog":""" + value + "}}");
        Assert.Equal(expected, GameConfigManager.ShouldShowSuggestionShareDialog());
    }

    /// <summary>
    /// A value of the wrong kind counts as missing: a number under ES, or a plain text where the
    /// object of languages belongs, leads to the page.
    /// </summary>
    [Theory]
    // "FacebookSuggestURL" value -> link for a Spanish player ("page" for the built-in page)
    [InlineData("""{"EN":"https://en.example","ES":"https://es.example"}""", "https://es.example")]
    [InlineData("""{"EN":"https://en.example"}""", "https://en.example")]
    [InlineData("""{"FR":"https://fr.example"}""", "page")]
    [InlineData("""{"ES":5}""", "page")]
    [InlineData("\"https://flat.example\"", "page")]
    public void The_word_proposal_link_follows_the_language_then_english_then_the_page(string value, string expected)
    {
        LocalizationManager.Instance!.language = "ES";
        Config("""{"Default":{"FacebookSuggestURL":""" + value + "}}");
        Assert.Equal(expected == "page" ? GameConfigManager.facebookPageURL : expected, GameConfigManager.GetFacebookSuggestURL());
    }

    [Theory]
    // ranges, level -> Min
    [InlineData("""{"1-20":{"Min":2,"Max":6},"10-30":{"Min":4,"Max":8}}""", 15, 4)]
    [InlineData("""{"1-20":{"Min":2,"Max":6},"10-30":{"Min":4,"Max":8}}""", 5, 2)]
    [InlineData("""{"1-20":{"Min":2,"Max":6}}""", 21, 1)]
    [InlineData("""{"1-20":{"Min":2},"x":{"Min":9},"1-30":{"Min":4}}""", 15, 2)]
    [InlineData("""{"1-20":{"Max":2}}""", 15, 1)]
    [InlineData("""[1]""", 15, 1)]
    public void The_last_difficulty_range_that_holds_the_level_wins(string ranges, int level, int expected)
    {
        // Level 15 lies in both 1-20 and 10-30, so the later range gives 4; level 21 lies outside
        // 1-20 and gets the default 1. A name that is no range ends the search but keeps what was
        // found: after "x" the range 1-30 is not reached, and the answer stays 2.
        Config("""{"Default":{"DifficultyRanges":""" + ranges + "}}");
        Assert.Equal(expected, GameConfigManager.MinDifficultyForLevel(level));
    }

    [Fact]
    public void A_player_without_a_segment_draws_one_keeps_it_and_the_backend_segment_wins()
    {
        var first = GameConfigManager.GetUserSegment();
        Assert.Contains(first, new[] { "A", "B", "C", "D" });
        Assert.Equal(first, MultiUserPlayerPrefs.GetString("UserSegment"));
        for (int i = 0; i < 10; i++) Assert.Equal(first, GameConfigManager.GetUserSegment());

        var facebook = FacebookManager.Instance!;
        facebook.isLoggedIn = true;
        // "Q" is not among the letters a player can draw, so it can only come from the backend.
        // The stored segment is not overwritten by it.
        facebook.backendUser = new Dictionary<string, object?> { ["UserSegment"] = "Q" };
        Assert.Equal("Q", GameConfigManager.GetUserSegment());
        Assert.Equal(first, MultiUserPlayerPrefs.GetString("UserSegment"));
    }

    [Fact]
    public void A_new_segment_reaches_the_backend_user_when_logged_in()
    {
        var facebook = FacebookManager.Instance!;
        facebook.isLoggedIn = true;
        facebook.backendUser = new Dictionary<string, object?>();
        var segment = GameConfigManager.GetUserSegment();
        Assert.Equal(segment, facebook.backendUser["UserSegment"]);
    }

    // ---- ads ----

    static string AdRule(string rate, string tiers = "[]") =>
        """{"Default":{"Ads":{"Tiers":""" + tiers + ""","ContinueWithVideo":{"ConfigTier1":{"{payer}":0,"{currentLevel >= 3}":""" + rate + """},"ConfigTier2":{"true":1}}}}}""";

    /// <summary>
    /// Each question adds the rate to a running total, and a showing uses up a whole one. At 0.5
    /// the total goes 0.5 (no), 1 (yes), then starts over; at 0.25 the fourth question is the first
    /// to show. The case 0.995 shows every time, so the total need not reach exactly 1. A rate
    /// written as text shows nothing.
    /// </summary>
    [Theory]
    // rate -> answers of four questions in a row
    [InlineData("0.5", new[] { false, true, false, true })]
    [InlineData("0.25", new[] { false, false, false, true })]
    [InlineData("1", new[] { true, true, true, true })]
    [InlineData("0.995", new[] { true, true, true, true })]
    [InlineData("0", new[] { false, false, false, false })]
    [InlineData("\"0.5\"", new[] { false, false, false, false })]
    public void Fractional_rates_add_up_to_whole_showings(string rate, bool[] answers)
    {
        Config(AdRule(rate));
        // Level 5 satisfies "{currentLevel >= 3}", and without a PayerType the "{payer}" rule does
        // not hold, so the rate under test decides.
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", 5, false);
        Assert.Equal(answers, answers.Select(_ => GameConfigManager.ShouldShowAd("ContinueWithVideo")).ToArray());
    }

    [Fact]
    public void The_accumulator_is_stored_per_ad_and_left_alone_when_no_rule_holds()
    {
        Config(AdRule("0.5"));
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", 5, false);
        Assert.False(GameConfigManager.ShouldShowAd("ContinueWithVideo"));
        Assert.Equal(0.5f, MultiUserPlayerPrefs.GetFloat("ContinueWithVideoAccum"));
        Assert.False(GameConfigManager.ShouldShowAd("OtherAd"));
        // At level 1 neither rule of tier 1 holds. Had the rate been added anyway, the total would
        // have reached 1 and the ad would have shown.
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", 1, false);
        Assert.False(GameConfigManager.ShouldShowAd("ContinueWithVideo"));
        Assert.Equal(0.5f, MultiUserPlayerPrefs.GetFloat("ContinueWithVideoAccum"));
    }

    /// <summary>
    /// A text's position in the list is its tier, and the first text with the country wins, so PT
    /// in both gives tier 1. "ES" without a comma is ignored, but an ignored entry keeps its place:
    /// after the 5, "ES," is still tier 2. An empty, unlisted or lower-case country falls back to
    /// tier 1.
    /// </summary>
    [Theory]
    // tiers, country -> shown at the first question (tier 2 always shows; tier 1, at rate 0.5, not yet)
    [InlineData("""["FR,IT", "ES"]""", "ES", false)]
    [InlineData("""["FR,IT", "ES,"]""", "ES", true)]
    [InlineData("""["FR,IT", "ES,PT"]""", "PT", true)]
    [InlineData("""["ES,PT", "FR,PT"]""", "PT", false)]
    [InlineData("""[5, "ES,"]""", "ES", true)]
    [InlineData("""["FR,", "ES,"]""", "", false)]
    [InlineData("""["FR,", "ES,"]""", "es", false)]
    public void The_country_picks_its_tier_from_texts_that_hold_a_comma(string tiers, string country, bool shown)
    {
        Config(AdRule("0.5", tiers));
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", 5, false);
        Country(country);
        Assert.Equal(shown, GameConfigManager.ShouldShowAd("ContinueWithVideo"));
    }

    [Fact]
    public void A_broken_ad_rule_shows_no_ad_and_reports_the_ad()
    {
        // The condition "true" holds, so the rate itself gets read, and "half" is no number. The
        // failure ends in a report and the answer false.
        Config("""{"Default":{"Ads":{"ContinueWithVideo":{"ConfigTier1":{"true":"half"}}}}}""");
        Assert.False(GameConfigManager.ShouldShowAd("ContinueWithVideo"));
        Assert.Contains(_world.Bugs, b => b.StartsWith("[GameConfigManager] ShouldShowAd: ContinueWithVideo, Stacktrace: ", StringComparison.Ordinal));
    }

    // ---- remote store ----

    [Theory]
    // level reached, payer -> offer bundle (empty for none)
    [InlineData(30, false, "com.quillmoorapps.letters.conversionoffer")]
    [InlineData(16, false, "com.quillmoorapps.letters.limitedtimeoffer")]
    [InlineData(15, false, "")]
    [InlineData(30, true, "")]
    public void The_first_special_offer_whose_rule_holds_is_current(int level, bool payer, string bundle)
    {
        // No store value is activated, so the offers are the ones the game has without it. The
        // level must be above 15, and a payer gets none even at level 30.
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", level, false);
        if (payer) MultiUserPlayerPrefs.SetString("PayerType", "Payer", false);
        var offer = GameConfigManager.CurrentSpecialOfferInfo();
        Assert.Equal(bundle, offer?.offerBundleID ?? "");
        if (offer is not null) Assert.Equal((24, 5), (offer.countDownHours, offer.coolDownDays));
    }

    /// <summary>
    /// In the last case the condition holds, but the offer lacks its other fields, which counts as
    /// broken too.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("""{"SpecialOffers":[7]}""")]
    [InlineData("""{"SpecialOffers":[{"Condition":"true"}]}""")]
    public void A_broken_store_value_gives_no_offer_and_a_bug_report(string store)
    {
        Store(store);
        Assert.Null(GameConfigManager.CurrentSpecialOfferInfo());
        Assert.NotEmpty(_world.Bugs);
    }

    [Fact]
    public void Store_items_are_found_by_id_and_by_product_the_last_match_winning()
    {
        var gold = GameConfigManager.GetItemStoreById("10xgold")!;
        Assert.Equal((10, false, true), (gold.gold, gold.isABundle, gold.showInStore));
        var bundle = GameConfigManager.GetItemStoreById("bundle.50xgold")!;
        Assert.Equal((50, 2, 2, 2, true), (bundle.gold, bundle.pincers, bundle.extraLetters, bundle.shuffles, bundle.isABundle));
        // The lookup by id gave 50 gold and this one gives 70: more than one item sells under this
        // product, and the last one wins.
        Assert.Equal(70, GameConfigManager.GetItemStoreByInapp("com.quillmoorapps.letters.bundle.50xgold")!.gold);
        Assert.Null(GameConfigManager.GetItemStoreById("nothing"));

        Store("""{"storeitems":[{"id":"x","inapp":"p","gold":49.9},{"id":"y","pincers":0,"show":"false"},{"id":"x","gold":3}]}""");
        Assert.Equal(3, GameConfigManager.GetItemStoreById("x")!.gold);
        var y = GameConfigManager.GetItemStoreById("y")!;
        // Naming pincers makes y a bundle even at amount 0, and "false" as a text does not hide
        // it, unlike a JSON false.
        Assert.Equal((true, true), (y.isABundle, y.showInStore));
        Store("""{"other":1}""");
        Assert.Null(GameConfigManager.GetItemStoreById("x"));
    }

    // ---- properties ----

    static readonly string[] Pieces =
    {
        "{", "}", "[", "]", ",", ":", "\"Default\"", "\"A\"", "\"B\"", "\"Ads\"", "\"Tiers\"", "\"ContinueWithVideo\"",
        "\"ConfigTier1\"", "\"DifficultyRanges\"", "\"1-20\"", "\"Min\"", "\"MaxLivesWithVideosPerDay\"",
        "\"FacebookSuggestURL\"", "\"EN\"", "\"ShowSuggestionShareDialog\"", "\"{payer}\"", "0.5", "true", "null", "7", "\"x\"",
        "\"\\ud800\"", "\"\\udc00x\"", "\"Min\\ud800\"",
    };

    /// <summary>
    /// The answers are thrown away, as only an exception counts as failure. Level 15 and the ad
    /// name match pieces in the list above, so generated texts can reach those branches.
    /// </summary>
    static void AskEverything()
    {
        _ = GameConfigManager.MinLevelToShowFacebookLike();
        _ = GameConfigManager.NumLevelsToShowFacebookLikeAgain();
        _ = GameConfigManager.GoldToIncentiviseFacebookLogin();
        _ = GameConfigManager.SelectedWordSuggestionType();
        _ = GameConfigManager.ShouldShowSuggestionShareDialog();
        _ = GameConfigManager.MaxLivesWithVideosPerDay();
        _ = GameConfigManager.GetFacebookSuggestURL();
        _ = GameConfigManager.MinDifficultyForLevel(15);
        _ = GameConfigManager.MaxDifficultyForLevel(15);
        _ = GameConfigManager.ShouldShowAd("ContinueWithVideo");
    }

    [Property(MaxTest = 200)]
    public void Any_text_as_the_configuration_never_throws_out_of_a_getter(string? text)
    {
        Config(text ?? "");
        AskEverything();
    }

    [Property(MaxTest = 300)]
    public Property Configuration_like_texts_never_throw_out_of_a_getter() =>
        Prop.ForAll(Gen.Elements(Pieces).ListOf().Select(p => string.Concat(p)).ToArbitrary(), text =>
        {
            Config(text);
            // "A" is one of the pieces, so a generated section for this segment can come into
            // play.
            Segment("A");
            AskEverything();
        });

    [Property(MaxTest = 200)]
    public Property Mutated_configurations_never_throw_out_of_a_getter() =>
        Prop.ForAll(Gen.Choose(0, 4000).SelectMany(at => Gen.Elements('"', '{', '}', ',', ':', '[', ' ', 'x').Select(c => (at, c))).ToArbitrary(), m =>
        {
            var text = Resources.LoadText("gameConfig")!;
            int at = m.at % text.Length;
            // One character is replaced, not inserted, so the text keeps its length and stays
            // close to a valid file. The remainder above keeps the position inside the text,
            // whatever its length.
            Config(text[..at] + m.c + text[(at + 1)..]);
            AskEverything();
        });
}
