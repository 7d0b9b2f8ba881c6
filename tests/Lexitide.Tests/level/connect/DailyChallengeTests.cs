/*
 * Plays the daily challenge in the booted game, from the first level to the gift, along with its
 * failures, its calendar and unreadable level files. The constructor replaces the static links for
 * the dictionary and the gift, then Enter writes a level file and opens the scene, whose parts are
 * kept in _p. Word and CompleteLevel act as the player by broadcasting submitted words, and the
 * tests then read the popover that appears. After a completed level the run waits at that popover
 * until Next is called.
 */
using Lexitide.Boosters;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Connect;

namespace Lexitide.Tests.Level.Connect;

/// <summary>The challenge scene of the booted game; every word that does not start with "X" is in the dictionary.</summary>
public sealed class DailyChallengeTests : IDisposable
{
    /// <summary>
    /// Five levels, where all but the last need one word. The last needs two, so CompleteLevel has
    /// to follow the level's own number.
    /// </summary>
    const string FiveLevels = """
        { "EN": [ { "level": 1, "letters": "sea", "wordsNeeded": 1 }, { "level": 2, "letters": "tide", "wordsNeeded": 1 },
                  { "level": 3, "letters": "wave", "wordsNeeded": 1 }, { "level": 4, "letters": "reef", "wordsNeeded": 1 },
                  { "level": 5, "letters": "shore", "wordsNeeded": 2 } ] }
        """;

    readonly ConnectFixture _f = new(boot: true);
    readonly List<string> _granted = new();
    ConnectGameScene.Parts _p = null!;

    /// <summary>
    /// The listener for the loaded message is set here, before any test calls Enter, because the
    /// scene sends that message while it is being entered.
    /// </summary>
    public DailyChallengeTests()
    {
        _f.Host.Step(5);
        ConnectWordsLink.Init = () => { };
        ConnectWordsLink.IsValid = w => !w.StartsWith('X');
        DailyChallengeLinks.GrantGift = gift => _granted.AddRange(gift.contents.Select(g => $"{g.type} {g.amount}"));
        _f.Listen(LoadingManager.LevelLoadedMessage);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The file has to be written before the scene opens, as the scene reads its levels on entry.
    /// </summary>
    void Enter(string levels = FiveLevels)
    {
        ConnectFixture.LevelsFile(levels);
        _p = _f.EnterChallenge();
    }

    /// <summary>
    /// Numbers the words so that no two are alike: W0, X1, W2 and so on. A repeated valid word
    /// would not count and the level would never complete.
    /// </summary>
    int _word;
    /// <summary>
    /// A word starting with W passes the replaced dictionary and one with X fails it. The two
    /// letters sent along are arbitrary.
    /// </summary>
    void Word(bool valid = true)
    {
        var letters = _p.spawner.letters.Take(2).ToList();
        Messenger.Broadcast(ConnectMessages.ConnectingWordSubmitted, (valid ? "W" : "X") + (_word++), letters);
        _f.Host.Step();
    }

    void CompleteLevel()
    {
        for (int i = 0; i < _p.game.level!.wordsNeeded; i++) Word();
    }

    string Title => _p.popover.title!.text;
    /// <summary>
    /// Joins the non-empty lines with spaces, so expected texts do not depend on where the popover
    /// breaks them.
    /// </summary>
    string Description => string.Join(" ", _p.popover.descriptionLines.Select(l => l.text).Where(t => t.Length > 0));

    [Fact]
    public void The_scene_plays_the_first_level_and_lifts_the_loading_screen()
    {
        Enter();
        Assert.Equal("SEA", string.Concat(_p.spawner.letters.Select(l => l.letter)));
        Assert.Contains(LoadingManager.LevelLoadedMessage, _f.Heard);
        Assert.False(_p.popover.IsShown());
    }

    /// <summary>
    /// Failures add up over the whole run: two in the first level and one in the second make three,
    /// which is still allowed. The fourth ends the run, and trying again starts from the first
    /// level with no failures.
    /// </summary>
    [Fact]
    public void Three_misspellings_keep_the_run_going_and_the_fourth_asks_to_try_again_also_in_a_later_level()
    {
        Enter();
        Word(false);
        Word(false);
        CompleteLevel();
        Assert.Equal("LEVEL COMPLETE!", Title);
        _p.popover.Next();
        _f.Host.Step();
        Word(false);
        Assert.True(_p.popover.IsShown() == false);
        Word(false);
        Assert.True(_p.popover.IsShown());
        Assert.Equal("TRY AGAIN!", Title);
        Assert.Equal("Oh no! You failed more than 3 times. Try again, you can learn the words ;)", Description);
        Assert.True(_p.popover.tryAgainButton!.activeSelf);
        Assert.False(_p.popover.nextButton!.activeSelf);
        _p.popover.TryAgain();
        _f.Host.Step();
        Assert.Equal(0, _p.challenge.currentLevel);
        Assert.Equal(0, _p.challenge.fails);
        Assert.Equal("SEA", string.Concat(_p.spawner.letters.Select(l => l.letter)));
    }

    /// <summary>
    /// The remaining count is 5 minus the completed levels, with a wording of its own for one and
    /// for none. Next is skipped after the last completion so that the checkpoint under test stays
    /// open.
    /// </summary>
    [Theory]
    [InlineData(1, "LEVEL COMPLETE!", "Complete 4 more levels to get the reward", "NextButton")]
    [InlineData(4, "LEVEL COMPLETE!", "Only one more level to go!", "NextButton")]
    [InlineData(5, "CONGRATULATIONS!", "You did it! The prize is ready for you now", "ThanksButton")]
    public void Each_checkpoint_tells_how_many_levels_remain(int completed, string title, string text, string button)
    {
        Enter();
        for (int i = 0; i < completed; i++)
        {
            CompleteLevel();
            if (i + 1 < completed) { _p.popover.Next(); _f.Host.Step(); }
        }
        Assert.Equal(title, Title);
        Assert.Equal(text, Description);
        // Exactly one of the four buttons may be active, so each is compared with the expected
        // name.
        foreach (var b in new[] { _p.popover.nextButton!, _p.popover.thanksButton!, _p.popover.tryAgainButton!, _p.popover.playButton! })
            Assert.Equal(b.name == button, b.activeSelf);
    }

    /// <summary>
    /// Repeated completion messages for one level must not advance the run: after three of them
    /// currentLevel is still 1.
    /// </summary>
    [Fact]
    public void A_level_completes_once_however_many_words_follow_and_Next_never_reads_past_the_list()
    {
        Enter();
        CompleteLevel();
        Messenger.Broadcast(ConnectMessages.LevelCompleted);
        Messenger.Broadcast(ConnectMessages.LevelCompleted);
        Assert.Equal(1, _p.challenge.currentLevel);
        for (int i = 1; i < 5; i++) { _p.popover.Next(); _f.Host.Step(); CompleteLevel(); }
        Assert.Equal(5, _p.challenge.currentLevel);
        // currentLevel is now 5, one past the last index of 4. Next must leave the last level in
        // place instead of reading the list there.
        Messenger.Broadcast(DailyChallengeMessages.Next);
        Assert.Equal("SHORE", string.Concat(_p.spawner.letters.Select(l => l.letter)));
        Assert.Equal(5, _p.challenge.currentLevel);
    }

    /// <summary>
    /// Crosses fill from the right: two failures out of three leave the first one dim. An alpha
    /// above 0.5 counts as lit.
    /// </summary>
    [Fact]
    public void Two_misspellings_light_the_last_two_crosses()
    {
        Enter();
        Word(false);
        Word(false);
        CompleteLevel();
        var crosses = _p.popover.failsIndicator!.crossList;
        Assert.Equal(new[] { false, true, true }, crosses.Select(c => c.color.a > 0.5f));
    }

    /// <summary>
    /// The arrow rests, then glides one fifth of the row. It has not moved at 35 frames, is between
    /// the markers at 38 and has arrived at 50, which at 30 frames a second is about 1.17, 1.27 and
    /// 1.67 s.
    /// </summary>
    [Fact]
    public void The_arrow_moves_one_marker_on_after_the_checkpoint_shows()
    {
        Enter();
        CompleteLevel();
        var row = _p.popover.progressIndicator!;
        var arrow = row.arrow!.transform;
        float a = row.distance / 5;
        float start = arrow.localPosition.X;
        Assert.Equal(row.fizzet!.transform.localPosition.X, start, 3);
        _f.Host.Step(35); // 1.17 s
        Assert.Equal(start, arrow.localPosition.X, 3);
        _f.Host.Step(3);
        Assert.InRange(arrow.localPosition.X, start + 0.001f, start + a - 0.001f);
        _f.Host.Step(12);
        Assert.Equal(start + a, arrow.localPosition.X, 3);
    }

    /// <summary>
    /// With all levels done, closing leads to the gift and not to the question about leaving.
    /// Thanks arrives twice more afterwards, by method and by message, and neither may grant again.
    /// Collecting the gift returns the player to the map.
    /// </summary>
    [Fact]
    public void The_close_button_after_the_last_level_gives_the_gift_and_the_gift_is_granted_once()
    {
        Enter();
        for (int i = 0; i < 5; i++) { CompleteLevel(); if (i < 4) { _p.popover.Next(); _f.Host.Step(); } }
        _p.popover.Close();
        _f.Host.Step(2);
        Assert.NotNull(_p.challenge.gift);
        Assert.Equal("CONGRATULATIONS!", _p.challenge.gift!.subtitle!.text);
        Assert.Equal(new[] { $"{TreasureType.UNLOCK_POWERUP_3} 1" }, _granted);
        _p.popover.Thanks();
        Messenger.Broadcast(DailyChallengeMessages.Thanks);
        Assert.Single(_granted);
        Assert.True(DailyChallengeCalendar.IsWonToday());
        _p.challenge.gift.Collect();
        _f.Host.Step(30);
        Assert.Equal(Scenes.Map, LoadingManager.Instance!.loadedLevel);
    }

    [Fact]
    public void The_gift_reaches_the_power_up_stock_as_one_shuffle_and_shows_one_item()
    {
        var stock = PowerUpsManager.Instance!;
        // A stock below zero is taken as none, so a single gift must bring it to exactly 1.
        int before = Math.Max(0, stock.PowerUpsAvailable(PowerUpType.SHUFFLE));
        // Calls Grant directly, because the constructor has replaced the GrantGift link with a
        // recorder that never touches the stock.
        DailyChallengeLinks.Grant(DailyChallengeGameManager.GiftRecord().treasure!);
        Assert.Equal(before + 1, stock.PowerUpsAvailable(PowerUpType.SHUFFLE));

        Enter();
        var gift = ConnectGameScene.BuildGift(_p.root);
        gift.Show(DailyChallengeGameManager.GiftRecord());
        Assert.Equal(new[] { true, false, false }, gift.slots.Select(s => s.icon.gameObject.activeSelf));
        Assert.Equal("x1", gift.slots[0].amount.text);
    }

    /// <summary>
    /// The checkpoint stays open beneath the exit question, so the player can still change their
    /// mind.
    /// </summary>
    [Fact]
    public void Closing_before_the_end_asks_before_leaving()
    {
        Enter();
        CompleteLevel();
        _p.popover.Close();
        Assert.True(_p.popover.IsShown());
        Assert.True(_p.exitPopover.IsShown());
    }

    [Fact]
    public void The_challenge_is_won_once_a_day_by_the_local_date_and_opens_again_the_next_day()
    {
        // 23:30 local on 1 June, 21:30 UTC.
        _f.Host.Clock.UtcNow = new DateTime(2026, 6, 1, 21, 30, 0, DateTimeKind.Utc);
        _f.Host.Clock.LocalOffset = TimeSpan.FromHours(2);
        Assert.True(DailyChallengeCalendar.IsAvailable());
        DailyChallengeCalendar.MarkWonToday();
        Assert.False(DailyChallengeCalendar.IsAvailable());
        // Local time is now 23:50, still the day of the win.
        _f.Host.Clock.Advance(TimeSpan.FromMinutes(20));
        Assert.False(DailyChallengeCalendar.IsAvailable());
        // Past local midnight, while the UTC date is still 1 June.
        _f.Host.Clock.Advance(TimeSpan.FromMinutes(20));
        Assert.True(DailyChallengeCalendar.IsAvailable());
    }

    [Fact]
    public void The_teaser_offers_no_play_once_today_is_won_and_closes_without_asking()
    {
        Enter();
        _p.popover.Show(DailyChallengePopoverState.DailyChallengePopoverStateTeaser, 0, 0, 0, null);
        Assert.True(_p.popover.playButton!.activeSelf);
        Assert.Equal("DAILY CHALLENGE!", Title);
        DailyChallengeCalendar.MarkWonToday();
        _p.popover.Show(DailyChallengePopoverState.DailyChallengePopoverStateTeaser, 0, 0, 0, null);
        Assert.False(_p.popover.playButton.activeSelf);
        // Calls Play although its button is hidden, so the refusal must lie in the method and not
        // only in the button.
        _p.popover.Play();
        Assert.NotEqual(Scenes.ConnectGame, LoadingManager.Instance!.loadedLevel);
        // A teaser has no run to abandon, so closing it must hide it without sending the Close
        // message.
        int asked = 0;
        Callback c = () => asked++;
        Messenger.AddListener(DailyChallengeMessages.Close, c);
        _p.popover.Close();
        Messenger.RemoveListener(DailyChallengeMessages.Close, c);
        Assert.Equal(0, asked);
        Assert.False(_p.popover.IsShown());
    }

    /// <summary>
    /// The file has only an EN list, so asking for IT has to fall back to it.
    /// </summary>
    [Fact]
    public void A_player_of_a_language_without_levels_plays_the_English_ones()
    {
        LocalizationManager.Instance!.language = "IT";
        Enter();
        Assert.Equal(5, _p.challenge.levels.Count);
    }

    /// <summary>
    /// The only entry has no letters and a text where a number belongs, so nothing is left to play.
    /// The loaded message must still be sent, or the player would be stuck behind the loading
    /// screen; the problem goes to the bug reports.
    /// </summary>
    [Fact]
    public void Without_any_playable_level_the_loading_screen_still_lifts()
    {
        Enter("""{ "EN": [ { "level": 1, "wordsNeeded": "x" } ] }""");
        Assert.Contains(LoadingManager.LevelLoadedMessage, _f.Heard);
        Assert.Empty(_p.challenge.levels);
        Assert.Contains(_f.Bugs, b => b.Contains("no connect level", StringComparison.Ordinal));
    }

    /// <summary>
    /// This is valid JSON but an array, not an object keyed by language, so it fails at the top
    /// level and not within a single entry.
    /// </summary>
    [Fact]
    public void A_file_that_does_not_read_lifts_the_loading_screen_too()
    {
        Enter("[1, 2]");
        Assert.Contains(LoadingManager.LevelLoadedMessage, _f.Heard);
        Assert.Contains(_f.Bugs, b => b.Contains("did not read", StringComparison.Ordinal));
    }
}
