/*
 * Covers the chest from its text form to its effects: parsing, granting, banner, and what the map
 * or an event does once the gift is collected. A MapFixture supplies the levels, the chests and
 * the opened map; a test sets up chests and wins first, then calls Open, then steps the host so
 * timed work can run. Collecting is imitated by broadcasting CollectGift, and results are read
 * from the managers, the saved preferences and the fixture's list of heard messages. Static hooks
 * changed on the way are put back in Dispose or in a finally block. A second class covers the
 * developers' reset.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using Lexitide.Level.End;
using Lexitide.Boosters;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Connect;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Social;

namespace Lexitide.Tests.Map;

/// <summary>A chest opened on the map: what it grants, in which order, and what comes after its gift.</summary>
public sealed class ChestTests : IDisposable
{
    readonly MapFixture _f = new();

    public void Dispose()
    {
        // LetterCandidates is static, so a test's own letter table would otherwise leak into the
        // tests that run after it.
        PowerUpsManager.LetterCandidates = PowerUpsManager.BoardLetters;
        _f.Dispose();
    }

    [Fact]
    public void A_chest_is_marked_given_before_it_grants_its_pincers_and_gold()
    {
        // A chest text is a list of kind-amount items split by semicolons. Here kind 1 gives 2
        // pincers and kind 0 gives 100 gold, as the assertions below confirm.
        _f.Chests[12] = "1-2;0-100";
        _f.WinUpTo(11);
        _f.Open(MapFixture.TestRanks().Take(1).ToArray());
        bool givenAtGrant = false;
        // Samples the given mark at the very moment the gold is announced. The flag starts false,
        // so the test also fails if the message is not sent at all.
        Messenger.AddListener<int, string, string?>(GoldManager.GoldEarned, (_, _, _) => givenAtGrant = FacebookManager.ChestGiven(12));
        int gold = GoldManager.Instance!.GoldAmount();
        int pincers = PowerUpsManager.Instance!.PowerUpsAvailable(PowerUpType.PINCER);
        var button = _f.Button(12);
        // Checked before the host takes a step: the map has already chosen the button while it was
        // opening.
        Assert.Same(button, _f.Map.LevelButtonToOpen);
        _f.Host.Step(20);
        // The map opened the waiting chest by itself.
        Assert.Same(button.gift, _f.UI.ShownGift);
        Assert.Equal(gold + 100, GoldManager.Instance.GoldAmount());
        // A count below zero is taken as zero before the grant, so a reading of -1 would still
        // expect 2 pincers afterwards.
        Assert.Equal(Math.Max(pincers, 0) + 2, PowerUpsManager.Instance.PowerUpsAvailable(PowerUpType.PINCER));
        Assert.Contains("GoldEarned 100 reward Treasure0012", _f.Heard);
        Assert.True(givenAtGrant);
    }

    [Fact]
    public void Collecting_a_plain_chest_opens_its_level_window_0_4_s_later()
    {
        _f.Chests[12] = "0-50";
        _f.WinUpTo(11);
        _f.Open(MapFixture.TestRanks().Take(1).ToArray());
        _f.Host.Step(20);
        LevelsManager.Instance!.selectedLevel = _f.Button(12).data;
        Messenger.Broadcast(DailyChallengeMessages.CollectGift);
        // One step ends at 0.3 s and the next at 0.5 s, so the pair brackets the 0.4 s delay
        // without depending on an exact frame.
        _f.Host.Step(1, 0.3f);
        Assert.False(_f.UI.levelWindow!.IsShown());
        _f.Host.Step(1, 0.2f);
        Assert.True(_f.UI.levelWindow.IsShown());
        Assert.Equal(12, LevelsManager.Instance.selectedLevel!.number);
    }

    [Fact]
    public void Collecting_a_rank_up_chest_unlocks_the_next_rank_and_opens_no_window()
    {
        // Kind 5 is the rank-up item. Its presence is what makes collecting take the unlock path
        // here instead of opening the level window.
        _f.Chests[11] = "5-0;0-20";
        _f.WinUpTo(10);
        _f.PendingArrow();
        _f.Open();
        Messenger.Broadcast(LoadingManager.HidingMessage);
        // The gift shows itself some steps after the loading screen's hiding message, so the test
        // waits for it, with 200 steps as the limit.
        _f.Host.StepUntil(() => _f.UI.ShownGift is not null, 200);
        Messenger.Broadcast(DailyChallengeMessages.CollectGift);
        // Leaves time for the unlock to play out, and for a level window to appear if one were
        // wrongly scheduled.
        _f.Host.Step(60);
        Assert.Equal(21, _f.CloudsUnder());
        Assert.False(_f.UI.levelWindow!.IsShown());
        Assert.True(_f.Button(15).gameObject.activeSelf);
    }

    [Fact]
    public void The_chest_of_level_10_tells_its_funnel_steps()
    {
        _f.Chests[10] = "1-2;0-100";
        _f.WinUpTo(9);
        _f.Open();
        _f.Host.Step(20);
        LevelsManager.Instance!.selectedLevel = _f.Button(10).data;
        Messenger.Broadcast(DailyChallengeMessages.CollectGift);
        // Keeps just the two steps of interest, in the order heard. Comparing the whole list
        // therefore checks their order and that neither was sent twice.
        var steps = _f.Heard.Where(h => h is "FTUEStep 94" or "FTUEStep 95").ToList();
        Assert.Equal(new[] { "FTUEStep 94", "FTUEStep 95" }, steps);
    }

    [Theory]
    // entries of the event, what collecting the chest of entry 5 does
    [InlineData(10, "moves on")]
    [InlineData(5, "completes")]
    public void An_event_chest_stores_its_entry_and_moves_the_event_on_or_completes_it(int entries, string outcome)
    {
        // Builds one catalogue row for entry n. Entries 5 and 10 carry the chest 0-50, and the
        // others have 0 in that column.
        string Line(int n) => $"{n},0,{n},{(n % 5 == 0 ? 10 : 0)},30,60,90,10,0,0,0,0,{MapFixture.Flags},5,1,{(n % 5 == 0 ? "0-50" : "0")},1,0,0,0,0";
        // Serves the fixture's catalogue for the main levels and a generated one for event names;
        // other names read as null. The header row is not an entry, so levelsEvent[4] is entry 5.
        LevelsManager.ReadConfig = (name, _) => name == LevelsManager.MainCatalogue ? _f.Catalogue()
            : name.StartsWith(LevelsManager.EventCatalogue, StringComparison.Ordinal) ? "header\n" + string.Join("\n", Enumerable.Range(1, entries).Select(Line)) : null;
        LevelsManager.CurrentEventId = () => "evt7";
        try
        {
            _f.Open();
            var refreshed = 0;
            var eventMap = new GameObject("EventMap").AddComponent<MapManagerEvent>();
            eventMap.RefreshLevelButtons = () => refreshed++;
            var lm = LevelsManager.Instance!;
            FacebookManager.Instance!.currentEvent = "evt7";
            // Four entries are done, so the chest of entry 5 is the next one. With 10 entries
            // there is more to play after it; with 5 it is the last.
            lm.currentUserLevel = 4;
            lm.selectedLevel = lm.levelsEvent[4];
            Messenger.Broadcast(DailyChallengeMessages.CollectGift);
            Assert.Equal(512, MultiUserPlayerPrefs.GetInt("evt7_EventLevelMaxScore_5", 0));
            // The default of -1 tells a stored 0 from a key that was not written.
            Assert.Equal(0, MultiUserPlayerPrefs.GetInt("evt7_EventLevelStars_5", -1));
            Assert.Equal(5, lm.currentUserLevel);
            if (outcome == "moves on")
            {
                Assert.Equal(1, refreshed);
                Assert.False(lm.eventComplete);
            }
            else
            {
                Assert.Equal(0, refreshed);
                Assert.True(lm.eventComplete);
                // On completion the event's bare id serves as the key of its finished mark.
                Assert.Equal(1, MultiUserPlayerPrefs.GetInt("evt7", 0));
            }
        }
        finally { LevelsManager.ResetHooks(); }
    }

    /// <summary>
    /// The amount does not apply alike to each kind: 2-5 adds a single letter, while 3-2 adds two
    /// shuffles. Kind 4 changes none of the three counts, and the rank item in 5-0;0-20 leaves just
    /// the 20 gold to see.
    /// </summary>
    [Theory]
    // chest items, gold granted, letters, shuffles
    [InlineData("2-5", 0, 1, 0)]
    [InlineData("4-3", 0, 0, 0)]
    [InlineData("5-0;0-20", 20, 0, 0)]
    [InlineData("3-2;0-0", 0, 0, 2)]
    public void Each_item_grants_its_kind(string chest, int gold, int letters, int shuffles)
    {
        // Of these two candidates the blank must be passed over, which makes the random draw
        // predictable: Q.
        PowerUpsManager.LetterCandidates = () => new[] { " ", "Q" };
        var p = PowerUpsManager.Instance!;
        int g0 = GoldManager.Instance!.GoldAmount();
        // The letter table can still be null before a first letter is granted, and that counts as
        // zero.
        int l0 = p.extraLetters?.Values.Sum() ?? 0;
        int s0 = Math.Max(0, p.PowerUpsAvailable(PowerUpType.SHUFFLE));
        TreasureGrant.Grant(Treasure.Deserialize(chest), "Treasure0001");
        Assert.Equal(gold, GoldManager.Instance.GoldAmount() - g0);
        Assert.Equal(letters, (p.extraLetters?.Values.Sum() ?? 0) - l0);
        if (letters > 0) Assert.Equal(1, p.extraLetters!["Q"]);
        Assert.Equal(shuffles, Math.Max(0, p.PowerUpsAvailable(PowerUpType.SHUFFLE)) - s0);
    }

    [Fact]
    public void An_empty_letter_table_gives_an_A()
    {
        PowerUpsManager.LetterCandidates = () => Array.Empty<string>();
        Assert.Equal("A", TreasureGrant.RandomLetter());
    }

    /// <summary>
    /// A single item is named by its kind; a chest with two items gets the general text whatever
    /// they are.
    /// </summary>
    [Theory]
    [InlineData("0-50", "BANNER_TEXT_GOLD")]
    [InlineData("5-0", "BANNER_TEXT_RANK_UP")]
    [InlineData("1-2;0-100", "BANNER_TEXT_MULTIPLE_GIFTS")]
    public void A_chest_banner_names_its_gift(string chest, string key)
    {
        Assert.Equal(LocalizationManager.Instance!.GetText(key), Treasure.Deserialize(chest)!.GetBannerText());
    }

    /// <summary>
    /// Three ways to be malformed: no text, an item without an amount, and a kind that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("x-2")]
    public void A_text_that_is_no_chest_fails_to_read(string text)
    {
        Assert.False(Treasure.TryDeserialize(text, out var t));
        Assert.Null(t);
    }

    [FsCheck.Xunit.Property(MaxTest = 300)]
    public void Reading_any_chest_text_never_throws(string text, int cut)
    {
        // Random texts and mutations of a good one.
        const string good = "1-2;0-100;5-0";
        // The remainder is taken before Abs, which keeps the index within 0 to 12 and spares Abs
        // the smallest int, on which it would throw. With cut = -15 the remainder is -2, so index
        // 2 goes and the text becomes 1-;0-100;5-0.
        var mutated = good.Remove(Math.Abs(cut % good.Length), 1);
        foreach (var t in new[] { text ?? "", mutated, good.Insert(Math.Abs(cut % good.Length), text ?? "") })
        {
            // The returned bool is ignored because a mutated text may still be a valid chest; an
            // exception is the only failure here.
            var e = Record.Exception(() => Treasure.TryDeserialize(t, out _));
            Assert.Null(e);
        }
    }

    [Theory]
    // frames a second
    [InlineData(30)]
    [InlineData(60)]
    public void A_chest_photos_check_mark_grows_in_0_35_s_at_any_frame_rate(int fps)
    {
        var g = new GameObject("Photo");
        var check = new GameObject("Check", g);
        // The full size must be set before ChestPhoto is added: the component shrinks the mark to
        // zero and later grows it back to this 0.8.
        check.transform.localScale = new Vector2(0.8f);
        var photo = g.AddComponent<ChestPhoto>();
        photo.check = check.transform;
        _f.Host.Step();
        Assert.Equal(Vector2.Zero, check.transform.localScale);
        photo.ShowCheck();
        // The last frame count that is still short of the end. For 0.35 s at 30 frames a second,
        // 10.5 rounds up to 11, less one gives 10 frames or 0.333 s. Two more frames make 0.4 s,
        // past the end, where the scale must be exactly 0.8.
        int frames = (int)MathF.Ceiling(ChestPhoto.GrowSeconds * fps) - 1;
        _f.Host.Step(frames, 1f / fps);
        Assert.True(check.transform.localScale.X < 0.8f);
        _f.Host.Step(2, 1f / fps);
        Assert.Equal(new Vector2(0.8f), check.transform.localScale);
    }

    [Fact]
    public void The_support_desk_hears_the_level_and_the_payer_type_only_when_known()
    {
        _f.WinUpTo(4);
        _f.Open();
        var m = PausePopover.SupportMetadata();
        // Comparing the whole key list shows that the tags entry is left out, not sent empty,
        // while no payer type is stored.
        Assert.Equal(new[] { "Level" }, m.Keys);
        Assert.Equal("4", m["Level"]);
        MultiUserPlayerPrefs.SetString(PausePopover.PayerTypeKey, "Whale", false);
        Assert.Equal(new[] { "Whale" }, (IEnumerable<string>)PausePopover.SupportMetadata()["hs-tags"]);
    }

    [Fact]
    public void A_normal_run_has_no_debug_grant()
    {
        _f.Open();
        int shuffles = PowerUpsManager.Instance!.PowerUpsAvailable(PowerUpType.SHUFFLE);
        // The handler is called directly because the button itself is not built in a normal run;
        // the handler must do nothing there either.
        _f.UI.OnClickAddPowerUpsButton();
        Assert.Equal(shuffles, PowerUpsManager.Instance.PowerUpsAvailable(PowerUpType.SHUFFLE));
        Assert.Null(_f.Host.World.Find("AddPowerUpsButton"));
        Assert.Null(_f.Host.World.Find("ResetButton"));
    }
}

/// <summary>The developers' reset: it asks, and a yes wipes every player on the machine and reopens the map.</summary>
public sealed class MapResetTests : IDisposable
{
    /// <summary>
    /// The developer mode is what gives the map the reset popover used below.
    /// </summary>
    readonly MapFixture _f = new(dev: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Reset_asks_first_then_every_players_data_is_gone_and_the_map_reopens()
    {
        _f.WinUpTo(3);
        _f.Open();
        var first = _f.Map;
        _f.UI.OnClickResetButton();
        var ask = _f.UI.resetPopover!;
        Assert.True(ask.IsShown());
        Assert.True(MultiUserPlayerPrefs.HasKey("LevelStars_1"));
        // Hiding the popover stands for a no: the saved stars have to survive it.
        ask.Hide();
        Assert.True(MultiUserPlayerPrefs.HasKey("LevelStars_1"));
        _f.UI.OnClickResetButton();
        ask.Confirm();
        Assert.False(MultiUserPlayerPrefs.HasKey("LevelStars_1"));
        // The map reopens within the next steps, not inside Confirm, so the new instance is
        // compared only after them.
        _f.Host.Step(2);
        Assert.NotSame(first, _f.Map);
        Assert.Equal(0, LevelsManager.Instance!.currentUserLevel);
    }
}
