/*
 * Plays the hint button through a headless game: found words reach it as messages, it slides in
 * from the right edge, a press opens its popover, and a chosen tier is paid with a video or gold
 * before the word is written to the bar. Most tests build a HintsFixture, announce words picked
 * from its board, and step frames until the timed moves are over. Gold, the popover, the loading
 * screen and the video are read back through the fixture or through singletons. A second class
 * checks the searches that a settled board sets off by itself.
 */
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Boosters;
using Lexitide.Boosters.Hints;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Tests.Boosters.Hints;

public sealed class WordSuggestionButtonTests
{
    /// <summary>
    /// Tiers are numbers: the button's own WordSelected takes these constants, while the popover's
    /// takes text such as "2" for the video tier and "4" for the two-gold tier.
    /// </summary>
    const int Octopus = WordSuggestionButton.OctopusTier, Blowfish = WordSuggestionButton.BlowfishTier, Jellyfish = WordSuggestionButton.JellyfishTier;

    [Theory]
    // double length -> letters for a video, for 1 gold, for 2 gold
    [InlineData(4, 6, 7, 8)]
    [InlineData(3, 5, 6, 7)]
    public void Each_tier_offers_a_word_longer_than_the_double_length(int lettersDouble, int video, int oneGold, int twoGold)
    {
        // BalanceText is a static delegate, so it has to be put back in the finally block or later
        // tests would read this JSON.
        var saved = Balance.BalanceText;
        try
        {
            // Balance keeps the value it last read, so Reset must follow the new text; without it
            // the lengths could still come from an earlier read. With a double length of 4 the
            // triple is 5 and the tiers are 6, 7 and 8.
            Balance.BalanceText = () => "{\"wordLengthForDouble\":" + lettersDouble + "}";
            Balance.Reset();
            Assert.Equal(new[] { video, oneGold, twoGold },
                new[] { Octopus, Blowfish, Jellyfish }.Select(WordSuggestionButton.LengthOfTier));
            // A number that belongs to no tier gives length 0 instead of throwing.
            Assert.Equal(0, WordSuggestionButton.LengthOfTier(5));
        }
        finally
        {
            Balance.BalanceText = saved;
            Balance.Reset();
        }
    }

    [Theory]
    // player's level, event level -> the button slides in for a found word
    [InlineData(8, false, false)]
    [InlineData(8, true, true)]
    [InlineData(9, false, true)]
    public void The_first_levels_have_no_hints_outside_events(int userLevel, bool isEvent, bool shown)
    {
        // Level 8 outside an event is the last case without hints; level 9, or an event on level
        // 8, turns the button on.
        using var f = new HintsFixture(userLevel: userLevel, isEvent: isEvent);
        var start = f.Button.transform.localPosition;
        f.Found(f.BoardWord(6));
        f.RunFor(1f);

        Assert.Equal(!shown, f.Button.isDisabled);
        Assert.Equal(shown, f.Button.isShownPosition);
        // A disabled button must not have moved at all, so its position is compared exactly. When
        // shown, it rests one button width to the left of where it hides.
        if (!shown) Assert.Equal(start, f.Button.transform.localPosition);
        else Assert.Equal(f.Button.hiddenPosition.X - HintsScene.ButtonSize.X, f.Button.visiblePosition.X, 3);
    }

    [Fact]
    public void The_button_waits_beyond_the_right_edge_and_slides_in_by_its_width()
    {
        using var f = new HintsFixture();
        var cam = Camera.main!;
        // Viewport x = 1 is the right edge of the screen. The button's centre lies half a width
        // past it, so its left side just touches the edge and nothing of it is visible.
        Assert.Equal(cam.ViewportToWorldPoint(new System.Numerics.Vector2(1, 0)).X + HintsScene.ButtonSize.X / 2, f.Button.transform.position.X, 3);
        f.Found(f.BoardWord(6));
        f.RunFor(0.5f);
        Assert.Equal(f.Button.visiblePosition, f.Button.transform.localPosition);
        // A shuffle sends the button back out, and half a second is enough for the slide in either
        // direction.
        Messenger.Broadcast(BoostersMessages.ShuffleStarted);
        f.RunFor(0.5f);
        Assert.Equal(f.Button.hiddenPosition, f.Button.transform.localPosition);
    }

    [Fact]
    public void On_a_level_of_two_grids_the_button_comes_only_after_the_camera_has_moved()
    {
        using var f = new HintsFixture(grids: 2);
        f.Found(f.BoardWord(6));
        f.RunFor(1f);
        // A full second is longer than the slide needs, so the button is being held back here and
        // is not merely late.
        Assert.False(f.Button.isShownPosition);

        Messenger.Broadcast(HintsMessages.CameraMoveFinished);
        f.RunFor(1f);
        Assert.True(f.Button.isShownPosition);
    }

    [Fact]
    public void Every_stored_word_counts_a_slide_in_and_the_press_starts_the_count_again()
    {
        using var f = new HintsFixture();
        // The count goes on from the saved 4: the words of 6, 7 and 8 letters add one each and
        // give 7. The nine-letter word fits no tier, so it is not stored and adds nothing.
        MultiUserPlayerPrefs.SetInt(WordSuggestionButton.TimesHintsShownKey, 4, true);
        var six = f.BoardWord(6);
        f.Found(six);
        f.Found(f.BoardWord(7));
        f.Found(f.BoardWord(8));
        Messenger.Broadcast(WordsManager.WordFoundMessage, "zzzzzzzzz");   // 9 letters: no tier of its own
        Assert.Equal(7, MultiUserPlayerPrefs.GetInt(WordSuggestionButton.TimesHintsShownKey));

        // The stored time counts seconds from the start of 2014: one day is 86400, plus 30 gives
        // 86430. Only the beginning of the saved text is compared.
        f.Host.Clock.UtcNow = new DateTime(2014, 1, 2, 0, 0, 30, DateTimeKind.Utc);
        f.RunFor(0.5f);
        // The tap goes through the host to the object on screen, so the button has to be in view
        // first; other tests call OnPressUp directly and skip that step.
        f.Host.TapObject(f.Button.gameObject);
        f.Host.Step();

        Assert.Equal(0, MultiUserPlayerPrefs.GetInt(WordSuggestionButton.TimesHintsShownKey));
        Assert.StartsWith("86430", MultiUserPlayerPrefs.GetString(WordSuggestionButton.LastHintsUsageKey));
        Assert.True(f.Popover.IsShown());
        Assert.Contains("TutorialEvent HintsShown", f.Heard);
        Assert.Contains(HintsMessages.HintsOpened, f.Heard);
    }

    [Fact]
    public void A_tier_whose_word_left_the_board_greys_out_within_a_second_and_cannot_be_bought()
    {
        using var f = new HintsFixture();
        var six = f.BoardWord(6);
        f.Found(six);
        f.Found(f.BoardWord(7));
        f.RunFor(0.5f);
        f.Button.OnPressUp(null!);
        f.Host.Step();
        var octopus = f.Popover.octopusButton!;
        Assert.Equal(1f, octopus.GetComponent<SpriteRenderer>()!.color.a, 3);
        // Words of 6 and 7 letters were found but none of 8, so the third tier opens already
        // greyed to 0.6 while the first is at full alpha.
        Assert.Equal(0.6f, f.Popover.jellyButton!.GetComponent<SpriteRenderer>()!.color.a, 3);   // no 8-letter word

        // Pincers take one of its letters off the board: it goes back to the pool.
        var taken = six[2];
        f.Spawner.lettersInGame.Remove(taken);
        LettersPool.Instance!.AddLetter(taken.gameObject);
        // The popover stays open and nothing tells it about the lost letter directly, so the grey
        // has to appear by itself within this second.
        f.RunFor(1f);

        Assert.Equal(0.6f, octopus.GetComponent<SpriteRenderer>()!.color.a, 3);
        Assert.All(octopus.GetComponentsInChildren<TextRenderer>(true), t => Assert.Equal(0.6f, t.color.a, 3));
        Assert.False(octopus.GetComponent<Collider2D>()!.enabled);
        // Calling the popover directly goes round the disabled collider. The tier must still
        // refuse: no video is requested and no word is left waiting.
        f.Popover.WordSelected("2");
        Assert.False(f.Button.waitingForVideoRequest);
        Assert.False(f.Button.hasWordToShow);
    }

    [Fact]
    public void Two_gold_short_opens_the_gold_store_and_after_the_purchase_the_word_is_paid_and_written_unconfirmed()
    {
        using var f = new HintsFixture();
        var eight = f.BoardWord(8);
        f.Found(eight);
        // One gold is one short of the price of 2. The store adds 5 and runs the retry, which
        // pays: 1 + 5 - 2 = 4.
        GoldManager.Instance!.SetGoldAmount(1);
        var carts = new List<string>();
        // The gold store's contract: a purchase adds the gold and runs the retry.
        f.Button.openGoldStore = (cart, retry) => { carts.Add(cart); GoldManager.Instance!.Add(5); retry(); };
        // Counts submissions to show that a bought word is only written in the bar, leaving the
        // player to confirm it.
        int submitted = 0;
        f.Listen<List<Letter>, List<object>?, bool>(WordsManager.WordSubmittedMessage, (_, _, _) => submitted++);
        f.Button.OnPressUp(null!);
        f.Host.Step();

        f.Popover.WordSelected("4");

        Assert.Equal(new[] { "Hints" }, carts);
        Assert.Equal(4, GoldManager.Instance!.GoldAmount());
        // The time each letter reaches the bar.
        var arrivals = new List<float>();
        float t0 = Time.time;
        // A frame adds at most one arrival, so two letters landing together would show up as a
        // wrong gap. The limit of 120 frames keeps a word that never finishes from looping
        // forever.
        for (int frame = 0; frame < 120 && arrivals.Count < 8; frame++)
        {
            f.Host.Step();
            if (f.Bar.Length > arrivals.Count) arrivals.Add(Time.time - t0);
        }
        f.RunFor(1f);
        var word = HintsFixture.Text(eight);
        Assert.Equal(8, arrivals.Count);
        // Prepending the first arrival measures the first letter's delay from the purchase, so
        // eight letters give eight gaps.
        var gaps = arrivals.Zip(arrivals.Skip(1), (a, b) => b - a).Prepend(arrivals[0]);
        // A wait of 0.3 s can end only on a frame, so a gap may run over by up to one and a half
        // frames of 1/30 s, which is 0.05 s.
        Assert.All(gaps, g => Assert.InRange(g, 0.3f - 0.001f, 0.3f + 1.5f / 30));
        Assert.Equal(word, f.Bar);
        Assert.Equal(0, submitted);
        Assert.False(f.Popover.IsShown());
    }

    [Fact]
    public void Without_a_store_seam_the_gold_store_contract_is_opened_and_its_purchase_retries()
    {
        using var f = new HintsFixture();
        var seven = f.BoardWord(7);
        f.Found(seven);
        GoldManager.Instance!.SetGoldAmount(0);
        // With openGoldStore left unset, the button has to find this popover by itself. The step
        // after it lets the new component start before it is needed.
        var store = new GameObject("GoldStore").AddComponent<GoldStorePopover>();
        f.Host.Step();
        f.Button.WordSelected(Blowfish);
        Assert.True(store.IsShown());

        // The gold must be there before PurchaseSucceeded, because that call runs the retry at
        // once. The middle tier costs 1, so 0 + 3 - 1 leaves 2.
        GoldManager.Instance!.Add(3);
        store.PurchaseSucceeded();
        f.RunFor(3f);
        Assert.Equal(2, GoldManager.Instance!.GoldAmount());
        Assert.Equal(HintsFixture.Text(seven), f.Bar);
    }

    [Fact]
    public void The_video_tier_shows_the_video_lifts_the_loading_half_a_second_later_and_writes_the_word_once_watched()
    {
        // The level number goes into the ad's id padded to four digits: 12 becomes wordLevel_0012.
        using var f = new HintsFixture(number: 12);
        var six = f.BoardWord(6);
        f.Found(six);
        f.Button.OnPressUp(null!);
        f.Host.Step();
        f.Popover.WordSelected("2");
        Assert.True(f.Button.loading!.IsShown());
        Assert.Equal("wordLevel_0012", AdsManager.Instance!.adID);

        // The video appears some frames after the request. The loading screen outlasts that moment
        // by half a second: it is still up after 0.4 s and gone after 0.6 s.
        Assert.True(f.Host.StepUntil(() => f.Video.shown == 1, 30));
        Assert.True(f.Button.loading.IsShown());
        f.RunFor(0.4f);
        Assert.True(f.Button.loading.IsShown());
        f.RunFor(0.2f);
        Assert.False(f.Button.loading.IsShown());

        // The word is written only when the video has been watched to its end; six letters at 0.3
        // s each take about 1.8 of the 3 seconds.
        f.Video.Finish();
        f.RunFor(3f);
        Assert.Equal(HintsFixture.Text(six), f.Bar);
        Assert.False(f.Popover.IsShown());
    }

    [Fact]
    public void An_unavailable_video_is_said_only_for_the_buttons_own_request()
    {
        using var f = new HintsFixture();
        // The same message arrives twice in this test. The first time the button has asked for
        // nothing and stays silent; the second time it is waiting for its own request and opens
        // the error.
        f.Video.ready = false;
        var error = f.Button.errorPopover!;

        // A continue's video is not available: its own screen says so.
        Messenger.Broadcast(AdsManager.RewardedVideoNotAvailable);
        f.Host.Step();
        Assert.False(error.IsShown());

        f.Found(f.BoardWord(6));
        f.Button.WordSelected(Octopus);
        f.RunFor(2f);
        Assert.True(error.IsShown());
        Assert.Equal(LocalizationManager.Instance!.GetText("VIDEO_NOT_AVAILABLE"), error.text!.text);
        Assert.False(f.Button.loading!.IsShown());
        Assert.False(f.Button.waitingForVideoRequest);
    }

    [Fact]
    public void A_video_watched_for_another_offer_writes_a_chosen_word_still_waiting()
    {
        using var f = new HintsFixture();
        var eight = f.BoardWord(8);
        f.Found(eight);
        GoldManager.Instance!.SetGoldAmount(0);
        // The retry is never run, so the tier stays unpaid but its word is kept: hasWordToShow
        // remains true.
        f.Button.openGoldStore = (_, _) => { };   // the player leaves the store without buying
        f.Button.WordSelected(Jellyfish);
        Assert.True(f.Button.hasWordToShow);

        // The message does not say which offer the video was for, so the button writes whatever
        // word it still holds.
        Messenger.Broadcast(AdsManager.RewardedVideoWatched);
        f.RunFor(4f);

        Assert.Equal(HintsFixture.Text(eight), f.Bar);
    }

    [Fact]
    public void A_waiting_word_one_of_whose_letters_went_in_a_word_is_not_written_and_the_bar_stays()
    {
        using var f = new HintsFixture();
        var eight = f.BoardWord(8);
        f.Found(eight);
        GoldManager.Instance!.SetGoldAmount(0);
        f.Button.openGoldStore = (_, _) => { };
        f.Button.WordSelected(Jellyfish);

        // Playing eight[3] in another word breaks the waiting one. The bar is then emptied and
        // given a single fresh letter, so any change made by the button would be visible.
        f.Play.Play(new[] { eight[3] }.Concat(f.BoardWord(2, eight)).ToList());
        WordsManager.Instance!.RemoveAllLetters();
        var mine = f.BoardWord(1)[0];
        mine.Select();
        f.Host.Step(5);
        var bar = f.Bar;
        Assert.Equal(mine.letter.ToLowerInvariant(), bar);

        Messenger.Broadcast(AdsManager.RewardedVideoWatched);
        f.RunFor(4f);

        Assert.Equal(bar, f.Bar);
        // Giving up must also clear the state: no word left waiting, and isWriting not stuck on.
        Assert.False(f.Button.hasWordToShow);
        Assert.False(f.Button.isWriting);
    }

    [Fact]
    public void A_waiting_word_whose_letter_came_back_with_another_text_is_not_written()
    {
        using var f = new HintsFixture();
        var seven = f.BoardWord(7);
        f.Found(seven);
        GoldManager.Instance!.SetGoldAmount(0);
        f.Button.openGoldStore = (_, _) => { };
        f.Button.WordSelected(Blowfish);
        // The letter object stays the same and only its text changes, to Z or, if it was Z
        // already, to Q. The text is therefore always different, and checking that the object is
        // still on the board would not be enough.
        seven[1].letter = seven[1].letter == "Z" ? "Q" : "Z";

        Messenger.Broadcast(AdsManager.RewardedVideoWatched);
        f.RunFor(3f);

        Assert.Equal("", f.Bar);
    }
}

public sealed class HintSearchOnTheBoardTests
{
    [Fact]
    public void A_settled_board_is_searched_a_few_seconds_later_for_the_three_tiers()
    {
        using var f = new HintsFixture();
        var answers = new List<string>();
        f.Listen<string>(WordsManager.WordFoundMessage, w => answers.Add(w));
        f.Listen(WordsManager.WordNotFoundMessage, () => answers.Add("-"));
        Messenger.Broadcast(BoardMessages.SpawnFinished);
        // No search may answer in the first 4.5 s after the board settles. After that the three
        // have up to 600 frames, 20 s at 30 frames a second, to finish.
        f.RunFor(4.5f);
        Assert.Empty(answers);
        Assert.True(f.Host.StepUntil(() => answers.Count >= 3, 30 * 20));
        // Each search answers either with a word of a tier's length or with "-" for none. Boards
        // differ, so both are accepted.
        Assert.All(answers, a => Assert.True(a == "-" || a.Length is 6 or 7 or 8, a));
        f.RunFor(0.5f);
        // One found word is enough to bring the button in; if all the searches fail it must stay
        // out.
        Assert.Equal(answers.Any(a => a != "-"), f.Button.isShownPosition);
    }
}
