/*
 * Popovers and panels that close a level are driven here inside a played level scene: failing,
 * retrying, the bonus count, the win panel and the pause. A test calls Scene first, which builds
 * the fixture and starts recording three broadcasts, then uses Find to reach the scene's own
 * popover. Most then step the host so the components can start, set gold, lives or a level result,
 * and call the handlers directly. Results are read from the popovers, the shared managers and the
 * recorded messages. Dispose unhooks the listeners and takes the fixture down, and the tests of
 * pure functions need no scene at all.
 */
using Lexitide.Tests.Level.Play;
using Lexitide.Board;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.End;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Tests.Level.End;

public sealed class EndScreensTests : IDisposable
{
    PlayFixture? _fx;
    /// <summary>
    /// Keeps each delegate with its message name, because Dispose must hand Messenger the same
    /// delegate that was added.
    /// </summary>
    readonly List<(string, Callback)> _heard = new();
    readonly List<string> _messages = new();

    /// <summary>
    /// The defaults give a level with 12 words and a goal of 400; a test that must win or fail
    /// quickly passes its own. Call it once per test, since a second call would replace the fixture
    /// that Dispose has to release.
    /// </summary>
    PlayFixture Scene(int number = 11, int words = 12, int scoreGoal = 400)
    {
        _fx = new PlayFixture(PlayFixture.Line(0, number: number, scoreGoal: scoreGoal, words: words));
        foreach (var m in new[] { "ExtraMoves", "ContinueBought", "ExtraMove" })
        {
            var name = m;
            Callback c = () => _messages.Add(name);
            Messenger.AddListener(name, c);
            _heard.Add((name, c));
        }
        return _fx;
    }

    /// <summary>
    /// Searches from the game manager's parent and includes inactive objects, because popovers are
    /// found before they are shown. Single throws when the scene holds none or more than one of the
    /// type, so a second copy breaks the tests using it.
    /// </summary>
    static T Find<T>(PlayFixture fx) where T : class =>
        fx.Gm.gameObject.parent!.GetComponentsInChildren<T>(includeInactive: true).Single();

    /// <summary>
    /// _fx is still null after a test that never called Scene, hence the conditional call.
    /// </summary>
    public void Dispose()
    {
        foreach (var (n, c) in _heard) Messenger.RemoveListener(n, c);
        _fx?.Dispose();
    }

    // ---- the fail popover's prices ----

    [Theory]
    //          level gold  offer  price
    [InlineData(15,   2,    false, 9)]
    [InlineData(16,   7,    true,  8)]
    [InlineData(16,   8,    false, 9)]
    [InlineData(16,   5,    true,  6)]
    [InlineData(16,   0,    true,  3)]
    public void The_continue_charges_the_price_it_shows(int level, int gold, bool offer, int price)
    {
        var fx = Scene(number: level);
        var pop = Find<LevelFailedPopover>(fx);
        var store = new GameObject("Store").AddComponent<GoldStorePopover>();
        pop.goldStore = store;
        // Gold is set before Show because the price depends on it. The offer rows fit one more
        // than the gold held, but no less than 3: 7 gold gives 8, 5 gives 6, 0 gives 3. With 8
        // gold that sum reaches the regular 9, so no offer appears, and level 15 gets none even
        // with 2 gold.
        GoldManager.Instance!.SetGoldAmount(gold);
        fx.Host.Step(2);

        pop.Show();
        Assert.Equal(offer, pop.offer!.activeSelf);
        Assert.Equal(price, pop.continuePrice);
        Assert.Equal(price.ToString(), pop.priceText!.text);
        if (offer) Assert.Equal(price.ToString(), pop.offerAmount!.text);

        pop.OnClickContinue();
        if (gold < price)
        {
            // Short of gold: the store opens over the popover, and a purchase retries at the same price.
            Assert.True(store.IsShown());
            Assert.True(pop.IsShown());
            Assert.Empty(_messages);
            // The gold goes in before the success call, because that call repeats the continue and
            // charges at once. Starting with 7 gold at a price of 8, 7 + 10 - 8 leaves 9.
            GoldManager.Instance.Add(10);
            store.PurchaseSucceeded();
            Assert.Equal(gold + 10 - price, GoldManager.Instance.GoldAmount());
        }
        else Assert.Equal(gold - price, GoldManager.Instance.GoldAmount());
        Assert.Equal(new[] { "ExtraMoves", "ContinueBought" }, _messages);
        Assert.False(pop.IsShown());
    }

    [Fact]
    public void An_offer_price_does_not_outlast_the_fail_it_was_made_at()
    {
        var fx = Scene(number: 20);
        var pop = Find<LevelFailedPopover>(fx);
        GoldManager.Instance!.SetGoldAmount(2);
        fx.Host.Step(2);
        pop.Show();
        Assert.Equal(3, pop.continuePrice);
        // With 2 gold the click cannot pay the 3 asked, so the offer is still unpaid when the gold
        // rises to 40. The second Show must work the price out afresh instead of keeping 3.
        pop.OnClickContinue();
        GoldManager.Instance.SetGoldAmount(40);
        pop.Show();
        Assert.False(pop.offer!.activeSelf);
        Assert.Equal(LevelFailedPopover.RegularPrice, pop.continuePrice);
        Assert.Equal("9", pop.priceText!.text);
    }

    [Theory]
    //          video   face height
    [InlineData(true,   8.0f)]
    [InlineData(false,  LevelEndScreens.FailPanelCompactHeight)]
    public void The_fail_panel_fits_its_buttons_with_its_ribbon_and_close_button_on_its_top_edge(bool video, float height)
    {
        var fx = Scene();
        var pop = Find<LevelFailedPopover>(fx);
        // Set before Show, as the answer decides both whether the video button appears and how
        // tall the panel's face is.
        pop.shouldShowAd = _ => video;
        fx.Host.Step(2);
        pop.Show();
        var panel = pop.gameObject.transform.Find("Panel")!.gameObject;
        var face = panel.GetComponent<SpriteRenderer>()!.size!.Value;
        Assert.Equal(height, face.Y, 3);
        // The face is centred on the panel, so its edges lie half its height either side of 0, in
        // the same local units as the children's positions. A height of 8 puts them at 4 and -4,
        // so the ribbon must sit between 3.7 and 4 and the lowest button between -3.2 and -2.6.
        float top = face.Y / 2, bottom = -face.Y / 2;
        Assert.InRange(panel.transform.Find("Ribbon")!.localPosition.Y, top - 0.3f, top);
        Assert.InRange(panel.transform.Find("CloseButton")!.localPosition.Y, top - 0.3f, top);
        // The lowest button shown ends a little above the face's bottom edge, not in an empty band.
        var lowest = panel.transform.Find(video ? "VideoButton" : "ContinueButton")!;
        Assert.Equal(video, pop.videoButton!.activeSelf);
        Assert.InRange(lowest.localPosition.Y - bottom, 0.8f, 1.4f);
    }

    [Fact]
    public void No_video_clears_the_wait_so_a_later_video_is_not_shown_from_here()
    {
        var fx = Scene();
        var pop = Find<LevelFailedPopover>(fx);
        // With no ads manager to answer, the click leaves the wait flag set, and only the
        // broadcast below can clear it.
        pop.ads = () => null;
        fx.Host.Step(2);
        pop.Show();
        pop.OnClickVideoContinue();
        Assert.True(pop._waitingForVideoRequest);
        Messenger.Broadcast("RewardedVideoNotAvailable");
        Assert.False(pop._waitingForVideoRequest);
        Assert.True(pop.IsShown());
    }

    // ---- giving up and retrying ----

    [Fact]
    public void Giving_up_ends_the_level_as_failed_and_offers_the_retry()
    {
        // One word against a goal of 5000 uses up the limit far below the goal, so a single play
        // fails the level.
        var fx = Scene(words: 1, scoreGoal: 5000);
        fx.FirstFill();
        fx.HideGoalCard();
        fx.Play(fx.PlainWord(3));
        var pop = Find<LevelFailedPopover>(fx);
        Assert.True(fx.Host.StepUntil(pop.IsShown, 120));
        Assert.Contains("GameFailed", fx.Messages);

        // Hiding the popover without paying is the giving up: it brings up the retry and leaves
        // the level marked as failed.
        pop.Hide();
        var retry = Find<RetryPopover>(fx);
        Assert.True(retry.IsShown());
        Assert.True(fx.Gm.gameFailed);
        Assert.False(fx.Gm.gameWon);
        Assert.DoesNotContain("ExtraMoves", _messages);
        Assert.EndsWith(fx.Level.number.ToString(), retry.title!.text);
    }

    [Fact]
    public void Retry_spends_exactly_one_life()
    {
        var fx = Scene();
        var retry = Find<RetryPopover>(fx);
        var lives = LivesManager.Instance!;
        int before = lives.livesAvailable;
        var spent = new List<GameStatistics>();
        Callback<GameStatistics> c = spent.Add;
        Messenger.AddListener("AllLivesSpent", c);
        try
        {
            retry.Show(fx.Level, new GameStatistics());
            retry.OnRetry();
            Assert.Equal(before - 1, lives.livesAvailable);
            // A retry that finds a life at once must not send AllLivesSpent; the next test covers
            // the case where it does.
            Assert.Empty(spent);
        }
        finally { Messenger.RemoveListener("AllLivesSpent", c); }
    }

    [Fact]
    public void Retry_without_lives_waits_for_a_life_then_spends_it_and_says_so_once()
    {
        var fx = Scene();
        var retry = Find<RetryPopover>(fx);
        var noLives = new GameObject("NoLives").AddComponent<NoLivesPopover>();
        retry.noLivesPopover = noLives;
        var lives = LivesManager.Instance!;
        while (lives.livesAvailable > 0) lives.SpendLive();
        var spent = new List<GameStatistics>();
        Callback<GameStatistics> c = spent.Add;
        // Added only after the loop has drained the lives, so nothing sent during the draining is
        // counted.
        Messenger.AddListener("AllLivesSpent", c);
        try
        {
            retry.Show(fx.Level, new GameStatistics());
            retry.OnRetry();
            Assert.True(noLives.IsShown());
            Assert.Empty(spent);
            // The lives must be back before LifeObtained, since that call lets the waiting retry
            // take one. AllLivesSpent then arrives once, although maxLives - 1 lives remain.
            lives.Refill();
            noLives.LifeObtained();
            Assert.Equal(LivesManager.maxLives - 1, lives.livesAvailable);
            Assert.Single(spent);
        }
        finally { Messenger.RemoveListener("AllLivesSpent", c); }
    }

    // ---- the bonus sequence ----

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f)]
    public void Five_words_left_and_three_plain_letters_count_down_to_two_and_finish_once(float frame)
    {
        var fx = Scene(words: 12);
        fx.FirstFill();
        fx.HideGoalCard();
        var anims = fx.Gm.GetComponent<LevelFinishedAnimations>()!;
        var spawner = anims.spawner!;
        // Every letter but three is a kind the sequence leaves alone.
        foreach (var l in spawner.lettersInGame.Skip(3)) l.type = LetterType.ICE;
        // Copied into a list of its own, because the sequence removes these letters from
        // lettersInGame and the check below still needs them.
        var plain = spawner.lettersInGame.Take(3).ToList();
        var limit = fx.Gm.limitContainer!;
        // 7 of 12 words used leaves 5, and each of the three plain letters takes one, so the count
        // ends at 2.
        limit.SetWordCount(7, 12);
        var shown = new List<int> { 12 - limit.currentWordCount };
        int scoreBefore = fx.Gm.scoreContainer!.score;

        anims.AnimateRemainingWords();
        for (int i = 0; i < 400 && !anims.finished; i++)
        {
            fx.Host.Step(1, frame);
            int left = 12 - limit.currentWordCount;
            // Only changes are recorded, so the expected 5, 4, 3, 2 also proves that no value is
            // jumped over when a frame lasts a whole second.
            if (left != shown[^1]) shown.Add(left);
        }
        // Extra frames after the finish give a second finish message the chance to show up before
        // the messages are counted.
        fx.Host.Step(10, frame);

        Assert.Equal(new[] { 5, 4, 3, 2 }, shown);
        Assert.Equal(1, fx.Messages.Count(m => m == "LevelFinishedAnimationFinished"));
        Assert.All(plain, l => Assert.DoesNotContain(l, spawner.lettersInGame));
        Assert.True(fx.Gm.scoreContainer.score > scoreBefore);
    }

    [Fact]
    public void A_win_under_one_second_frames_stores_and_shows_once_however_often_the_banner_hides()
    {
        var fx = Scene(words: 6, scoreGoal: 1);
        fx.FirstFill();
        fx.HideGoalCard();
        // Left unsettled so that the loop below, with its one-second frames, carries the win from
        // the start.
        fx.Play(fx.PlainWord(3), settle: false);
        for (int i = 0; i < 40; i++)
        {
            // Sent before every frame, 40 times in all, so a handler that acts on each one would
            // store or show the win repeatedly.
            Messenger.Broadcast("CongratsMessageHidden");
            fx.Host.Step(1, 1f);
        }
        Assert.True(fx.Gm.gameWon);
        Assert.Equal(1, fx.Messages.Count(m => m == "LevelFinishedAnimationFinished"));
        Assert.Equal(1, fx.Messages.Count(m => m == "LevelFinished"));
        Assert.True(fx.Messages.Count(m => m == "LifeAdded") <= 1);
        var popOut = Find<LevelFinishedPopOut>(fx);
        Assert.True(popOut.gameObject.activeSelf);
        Assert.True(popOut.scoreAnimationDone);
        Assert.Equal(fx.Gm.statistics.score.ToString(), popOut.scoreText!.text);
    }

    // ---- the win panel ----

    [Theory]
    //          event  captions shown  level text centred
    [InlineData(false, true,           false)]
    [InlineData(true,  false,          true)]
    public void An_event_win_writes_its_captions_into_its_texts_so_the_panels_own_captions_step_aside(bool isEvent, bool captions, bool centred)
    {
        var fx = Scene(number: 12);
        var popOut = Find<LevelFinishedPopOut>(fx);
        fx.Host.Step(2);
        popOut.gameObject.SetActive(true);
        popOut.Show(new LevelData { number = 12, stars = 2, isEvent = isEvent }, new GameStatistics { score = 345 });
        Assert.Equal(captions, popOut.levelLabel!.activeSelf);
        Assert.Equal(captions, popOut.scoreLabel!.activeSelf);
        Assert.Equal(centred, popOut.levelText!.transform.localPosition.X == 0);
        if (isEvent)
        {
            // Caption and number in one text, as the player reads it: never "Level Level 12".
            Assert.NotEqual("12", popOut.levelText.text);
            Assert.EndsWith(" 345", popOut.scoreText!.text);
        }
        else Assert.Equal("12", popOut.levelText.text);
    }

    /// <summary>
    /// Shared edges count as inside, so a part may touch the border of the face.
    /// </summary>
    static bool Inside(RectF inner, RectF outer) =>
        inner.x >= outer.x && inner.xMax <= outer.xMax && inner.y >= outer.y && inner.yMax <= outer.yMax;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void The_win_panel_shows_a_rank_medal_an_avatar_a_named_percent_the_best_score_by_its_caption_and_the_crab_inside_its_face()
    {
        var fx = Scene(number: 12);
        // The texts as the player reads them, from the shipped table.
        LocalizationManager.Instance!.SetLanguage(SupportedLanguages.EN);
        var popOut = Find<LevelFinishedPopOut>(fx);
        fx.Host.Step(2);
        // Set equal to the score shown, so the best score must read 345 whether or not this win
        // counts as a new best.
        fx.Level.maxScore = 345;
        popOut.gameObject.SetActive(true);
        popOut.Show(new LevelData { number = 12, stars = 2 }, new GameStatistics { score = 345 });
        var panel = popOut.gameObject.FindChild("Panel")!;
        var face = panel.FindChild("Face")!.GetComponent<SpriteRenderer>()!;
        var friends = panel.FindChild("SocialRank")!.FindChild("Back")!.GetComponent<SpriteRenderer>()!;
        var crab = popOut.crab!.gameObject.GetComponentsInChildren<SpriteRenderer>();
        // Through the whole hop, frame by frame.
        for (int frame = 0; frame < 60; frame++)
        {
            fx.Host.Step();
            // The bounds are read again on each frame because the hop moves the parts; a single
            // check at rest would miss the top of the jump.
            foreach (var part in crab)
            {
                Assert.True(Inside(part.bounds, face.bounds), $"the crab's {part.gameObject.name} sticks out of the panel at frame {frame}");
                Assert.False(Overlap(part.bounds, friends.bounds), $"the crab's {part.gameObject.name} hops into the friends' board at frame {frame}");
            }
        }

        Assert.IsType<RankMedalSprite>(popOut.rankImage!.sprite);
        Assert.IsType<AvatarSprite>(panel.FindChild("ConnectPrompt")!.FindChild("Picture")!.GetComponent<SpriteRenderer>()!.sprite);

        var label = panel.FindChild("RankProgressLabel")!.GetComponent<TextRenderer>()!;
        Assert.Equal("Rank progress", label.text);
        // Two layouts pass: the label above the percent, with 0.05 of slack, or wholly to its
        // left.
        Assert.True(label.bounds.y > popOut.rankProgressionText!.bounds.yMax - 0.05f || label.bounds.xMax < popOut.rankProgressionText.bounds.x,
            "the percent's label does not stand over the bar");

        var caption = panel.FindChild("Best")!.GetComponent<TextRenderer>()!;
        var best = panel.FindChild("BestScore")!.GetComponent<TextRenderer>()!;
        Assert.Equal("345", best.text);
        // On the caption's line, just after it.
        Assert.InRange(best.bounds.x - caption.bounds.xMax, 0.02f, 0.3f);
        Assert.InRange(best.bounds.center.Y - caption.bounds.center.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(1, "level 12 won with 1 star and 345 points")]
    [InlineData(3, "level 12 won with 3 stars and 345 points")]
    public void The_win_is_logged_in_plain_words(int stars, string line)
    {
        var fx = Scene(number: 12);
        var popOut = Find<LevelFinishedPopOut>(fx);
        fx.Host.Step(2);
        popOut.gameObject.SetActive(true);
        // Opened just before Show and compared by whole entries, so "1 star" and "3 stars" must
        // match to the letter.
        using var log = new Lexitide.Tests.Foundation.LogCapture();
        popOut.Show(new LevelData { number = 12, stars = stars }, new GameStatistics { score = 345 });
        Assert.Contains("[LevelFinishedPopOut] " + line, log.At(LogLevel.Info));
    }

    /// <summary>
    /// The rows fit (current - min + 1) / (max - min). Level 11 in 11 to 21 is 1/10, so 10; level 5
    /// in 1 to 11 is 5/10, so 50. Level 10 gives 0 and is raised to 5, while level 30 gives 200 and
    /// is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(11, 21, 11, 10)]
    [InlineData(11, 21, 10, 5)]
    [InlineData(11, 21, 30, 100)]
    [InlineData(1, 11, 5, 50)]
    public void Rank_progress_is_cut_to_whole_percent_between_5_and_100(int min, int max, int current, int expected) =>
        Assert.Equal(expected, LevelFinishedPopOut.RankProgress(current, new UserProfileRank { minLevel = min, maxLevel = max }));

    /// <summary>
    /// Levels do not lie a fixed distance apart: 1 to 2 is 14 steps, yet at that pace level 10 with
    /// delta 1 would be 140, not 101. Past level 10 there is no step and the result is null.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 13)]
    [InlineData(1, 1, 14)]
    [InlineData(2, 0, 27)]
    [InlineData(10, 1, 101)]
    [InlineData(11, 0, null)]
    public void Funnel_steps_cover_the_first_ten_levels(int level, int delta, int? step) =>
        Assert.Equal(step, LevelFinishedPopOut.FunnelStep(level, delta));

    // ---- pause ----

    [Fact]
    public void The_win_takes_only_the_pause_buttons_own_back_action_off_the_stack()
    {
        var fx = Scene();
        fx.Host.Step(3);
        var back = AndroidBackButtonManager.Instance!;
        Action other = () => { };
        // Pushed on top of the pause button's action, so simply popping the stack on a win would
        // remove the wrong one. The count must fall by one while this action can still be removed.
        back.Push(other);
        int count = back.Count;
        Messenger.Broadcast("GameWon", new GameStatistics());
        Assert.Equal(count - 1, back.Count);
        Assert.True(back.Remove(other));
    }

    [Fact]
    public void The_support_desk_log_lists_the_players_tags()
    {
        Scene();
        // The key is deleted again in the finally block, so the tag does not stay behind in the
        // preferences.
        MultiUserPlayerPrefs.SetString(PausePopover.PayerTypeKey, "payer", save: false);
        try
        {
            using var log = new Lexitide.Tests.Foundation.LogCapture();
            new LoggedSupportDesk().ShowFAQs(PausePopover.SupportMetadata());
            var line = Assert.Single(log.At(LogLevel.Info), l => l.StartsWith("[Support]"));
            Assert.Contains("hs-tags=[payer]", line);
        }
        finally { MultiUserPlayerPrefs.DeleteKey(PausePopover.PayerTypeKey); }
    }

    [Theory]
    // the pause popover's button, the desk's screen, the notice for a desk without screens
    [InlineData(true, "conversation", "ContactNotice")]
    [InlineData(false, "FAQ", "FAQNotice")]
    public void A_pause_support_button_opens_the_desk_and_says_so_over_the_pause_when_the_desk_is_not_open(bool contact, string screen, string notice)
    {
        var fx = Scene();
        var desk = new RecordingDesk();
        new GameObject("HelpshiftManager").AddComponent<HelpshiftManager>().help = desk;
        fx.Host.Step(3);
        var pause = Find<PausePopover>(fx);
        pause.Show();
        fx.Host.Step(10);
        var shown = fx.Gm.gameObject.parent!.FindChild(notice)!.GetComponent<ErrorPopover>()!;

        void Tap() { if (contact) pause.OnContactButtonClick(); else pause.OnFAQButtonClick(); fx.Host.Step(10); }
        Tap();
        // Checked before the second tap, while the desk has recorded just one opening.
        Assert.Equal(screen, Assert.Single(desk.Opened).screen);
        Assert.False(shown.IsShown());

        // From here the desk reports no open screen, so the same button has to bring up the notice
        // instead.
        desk.Screens = false;
        Tap();
        Assert.True(shown.IsShown());
        Assert.Contains(SupportLink.DeskNotOpenKey, fx.Host.Texts);
        // Drawn over the pause popover it was asked from.
        int Top(GameObject g) => g.GetComponentsInChildren<Renderer>().Max(r => r.sortingOrder);
        // The notice's lowest layer is compared with the pause popover's highest, so no part of
        // the pause can cover any part of the notice.
        Assert.True(shown.gameObject.GetComponentsInChildren<Renderer>().Min(r => r.sortingOrder) > Top(pause.gameObject));
    }

    [Fact]
    public void The_back_key_opens_the_pause_popover_only_while_the_level_is_not_won()
    {
        var fx = Scene();
        fx.Host.Step(3);
        var pause = Find<PausePopover>(fx);
        var button = Find<PauseButton>(fx);
        button.ShowPause();
        Assert.True(pause.IsShown());
        // Closed first, so that the last check can only see a popover opened by the second
        // ShowPause.
        pause.Hide();
        fx.Gm.gameWon = true;
        button.ShowPause();
        Assert.False(pause.IsShown());
    }
}
