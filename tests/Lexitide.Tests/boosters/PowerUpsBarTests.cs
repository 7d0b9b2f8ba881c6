/*
 * Exercises the power-up bar of a level scene through BoostersFixture. A test writes the stock as
 * three comma-separated numbers (pincers, extra letters, shuffle), where -1 is locked and 0 is
 * empty, then presses buttons by number from 1. Results are read back from the stock text, the
 * bar's flags, the scene's panels and the recorded messages. The pincers take two actions, a press
 * to arm and a tap on a letter to spend, while a shuffle is spent by the press itself. Crab and
 * shuffle run over time, so those tests step the host before they expect the bar to answer again.
 */
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Boosters;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Tests.Boosters;

public sealed class PowerUpsBarTests : IDisposable
{
    readonly BoostersFixture _f = new();

    public void Dispose() => _f.Dispose();

    string Outcome()
    {
        // The parts are added in a fixed order, so expected strings must follow it. An empty
        // string means nothing is armed, open or running, and an extra panel opened by mistake
        // also fails the comparison.
        var s = _f.Scene;
        var parts = new List<string>();
        if (_f.Bar.picking) parts.Add("pick");
        if (s.store.IsShown()) parts.Add("store " + s.store.type);
        if (s.picker.IsShown()) parts.Add("picker");
        if (s.locked.IsShown()) parts.Add("locked");
        if (s.shuffle.running) parts.Add("shuffle");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// The prefix "TutorialEvent(" is 14 characters long and the closing bracket is one, so
    /// "TutorialEvent(PowerUp1Selected)" is cut to "PowerUp1Selected".
    /// </summary>
    string TutorialEvents() => string.Join(" ", _f.Heard.Lines.Where(l => l.StartsWith("TutorialEvent(")).Select(l => l[14..^1]));

    /// <summary>
    /// The two tutorial shuffle rows show the floor: a stock of 1 falls to 0, but a stock of 0
    /// stays at 0 instead of reaching -1, which would read as locked. Arming the pincers leaves the
    /// stock alone in both modes.
    /// </summary>
    [Theory]
    // button, stock (pincers,extra letters,shuffle), tutorial running, what opens, stock after, tutorial events
    [InlineData(1, "2,0,0", false, "pick", "2,0,0", "PowerUp1Selected")]
    [InlineData(1, "0,0,0", false, "store PINCER", "0,0,0", "")]
    [InlineData(3, "0,0,0", false, "store SHUFFLE", "0,0,0", "")]
    [InlineData(2, "0,0,0", false, "picker", "0,0,0", "PowerUp2Selected")]
    [InlineData(2, "0,3,0", false, "picker", "0,3,0", "PowerUp2Selected")]
    [InlineData(1, "-1,0,0", false, "locked", "-1,0,0", "")]
    [InlineData(3, "0,0,2", false, "shuffle", "0,0,1", "PowerUp3Selected")]
    [InlineData(1, "0,0,0", true, "pick", "0,0,0", "PowerUp1Selected")]
    [InlineData(3, "0,0,0", true, "shuffle", "0,0,0", "PowerUp3Selected")]
    [InlineData(3, "0,0,1", true, "shuffle", "0,0,0", "PowerUp3Selected")]
    public void A_press_does_what_the_stock_allows(int button, string stock, bool tutorial, string opens, string stockAfter, string events)
    {
        _f.SetStock(stock);
        _f.Tutorial = tutorial;
        _f.Press(button);
        Assert.Equal(opens, Outcome());
        Assert.Equal(stockAfter, _f.StockText);
        Assert.Equal(events, TutorialEvents());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_press_while_the_pincers_are_armed_only_disarms_them(int button)
    {
        // Stocking all three power-ups gives buttons 2 and 3 something they could do, so the empty
        // outcome below proves that the second press is used up by disarming.
        _f.SetStock("2,2,2");
        _f.Press(1);
        Assert.True(_f.Bar.picking);
        Assert.True(_f.Bar.powerUpViews[0].selectedParticles!.activeSelf);
        _f.Press(button);
        Assert.Equal("", Outcome());
        Assert.False(_f.Bar.powerUpViews[0].selectedParticles!.activeSelf);
        Assert.Equal("2,2,2", _f.StockText);
        Assert.Equal(0, _f.Heard.Count("Shuffle"));
    }

    [Theory]
    [InlineData("ConfirmButtonPressed")]
    [InlineData("DeleteButtonPressed")]
    [InlineData("DeleteAllButtonPressed")]
    public void The_word_buttons_disarm_the_pincers(string buttonEvent)
    {
        _f.SetStock("2,0,0");
        _f.Press(1);
        // The word button itself is not pressed; the bar reacts to the event text sent under this
        // message name, so renaming one of these texts would leave the pincers armed.
        Messenger.Broadcast(WordsManager.TutorialEventMessage, buttonEvent);
        Assert.False(_f.Bar.picking);
    }

    [Theory]
    // what the tapped letter is: its type, or "kinematic" for a letter held out of the physics
    [InlineData("ANCHOR")]
    [InlineData("RESCUE1")]
    [InlineData("RESCUE2")]
    [InlineData("kinematic")]
    public void The_pincers_refuse_anchors_rescue_items_and_held_letters_with_the_error_click(string kind)
    {
        _f.SetStock("2,0,0");
        var letter = _f.Spawner.lettersInGame[3];
        // Being held is a matter of the physics body and not of the letter's type, so this case
        // leaves the type as it was.
        if (kind == "kinematic") letter.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        else letter.type = Enum.Parse<LetterType>(kind);
        _f.Press(1);
        _f.TapLetter(letter);
        Assert.Contains("boosterError", _f.Played);
        // A refused tap also ends the picking, so trying another letter takes a new press, though
        // the pincer is not spent.
        Assert.False(_f.Bar.picking);
        Assert.False(letter.waitingToBeRemoved);
        Assert.Equal("2,0,0", _f.StockText);
        // Stepping on gives a wrongly started crab time to reach the letter; without it a late
        // removal would go unnoticed.
        _f.Host.Step(60);
        Assert.Equal(0, _f.Heard.Count("OnPowerUpRemovedLetter"));
    }

    [Fact]
    public void A_plain_letter_is_taken_by_the_crab_the_pincer_is_spent_and_the_hit_goes_to_the_level_before_the_tutorial()
    {
        _f.SetStock("2,0,0");
        var letter = _f.Spawner.lettersInGame[5];
        _f.Press(1);
        // Arming alone already sends this message, before a letter has been chosen.
        Assert.Equal(1, _f.Heard.Count("RemoveAllLetters"));
        _f.TapLetter(letter);
        Assert.True(letter.waitingToBeRemoved);
        // The pincer is paid for at the tap, while the removal is announced later, when the crab
        // hits.
        Assert.Equal("1,0,0", _f.StockText);
        Assert.True(_f.Bar.waitingForCrab);
        Assert.Equal(Crab.PincerState, _f.Scene.crab.GetComponent<Animator>()!.currentStateName);

        // Presses while the crab is at work count for nothing.
        _f.Press(1);
        _f.Press(3);
        Assert.False(_f.Bar.picking);
        Assert.Equal(0, _f.Heard.Count("Shuffle"));

        Assert.True(_f.Host.StepUntil(() => _f.Heard.Count("OnPowerUpRemovedLetter") > 0, 90));
        // Dropping everything before the hit puts it at index 0, so index 1 is the very next
        // recorded message. Another message sent between the two would fail the test.
        var after = _f.Heard.Lines.SkipWhile(l => !l.StartsWith("OnPowerUpRemovedLetter")).ToList();
        Assert.Equal("TutorialEvent(CrabExplodedFizzet)", after[1]);
        // The hit and the end of the crab's work are awaited separately, because the bar takes
        // presses again by this flag and not by the hit message.
        Assert.True(_f.Host.StepUntil(() => !_f.Bar.waitingForCrab, 90));
        _f.Press(1);
        Assert.True(_f.Bar.picking);
    }

    [Theory]
    // pincer stock before, after a tutorial use
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void In_a_tutorial_the_pincers_work_from_an_empty_stock_without_going_below_it(int before, int after)
    {
        // With a stock of 0 the tap must still work and leave 0; with 1 it spends the pincer as
        // usual.
        _f.SetStock($"{before},0,0");
        _f.Tutorial = true;
        _f.Press(1);
        _f.TapLetter(_f.Spawner.lettersInGame[2]);
        Assert.Equal($"{after},0,0", _f.StockText);
        Assert.True(_f.Host.StepUntil(() => _f.Heard.Count("OnPowerUpRemovedLetter") == 1, 90));
    }

    [Fact]
    public void A_grant_during_the_level_shows_at_once_also_when_it_unlocks()
    {
        _f.SetStock("-1,0,0");
        var view = _f.Bar.powerUpViews[0];
        Assert.True(view.lockImage!.activeSelf);
        Assert.False(view.powerUp!.activeSelf);
        // Two added to a locked stock of -1 gives 2 and not 1: the lock marker is replaced, not
        // counted. The test asks for no redraw, so the view has to follow the grant by itself.
        _f.Stock.AddPowerUps(PowerUpType.PINCER, 2, "reward", "Test", false);
        Assert.False(view.lockImage.activeSelf);
        Assert.True(view.powerUp.activeSelf);
        Assert.True(view.amount!.gameObject.activeSelf);
        Assert.Equal("2", view.amount.text);
        Assert.False(view.plusImage!.activeSelf);
    }

    [Theory]
    // stock, lock shown, button shown, count shown, plus shown
    [InlineData(-1, true, false, false, false)]
    [InlineData(0, false, true, false, true)]
    [InlineData(7, false, true, true, false)]
    public void Each_button_shows_a_lock_a_plus_sign_or_its_count(int stock, bool lockShown, bool button, bool count, bool plus)
    {
        _f.SetStock($"0,0,{stock}");
        var view = _f.Bar.powerUpViews[2];
        // Pins index 2 to the shuffle button, which matches the third number of the stock text set
        // above.
        Assert.Equal("PowerUp3", view.powerUp!.name);
        Assert.Equal(lockShown, view.lockImage!.activeSelf);
        Assert.Equal(button, view.powerUp.activeSelf);
        // Count and plus sign are checked in the hierarchy because a hidden parent hides them too,
        // whatever their own flag says.
        Assert.Equal(count, view.amount!.gameObject.activeInHierarchy);
        Assert.Equal(plus, view.plusImage!.activeInHierarchy);
        if (count) Assert.Equal("7", view.amount.text);
    }

    [Fact]
    public void A_lock_press_explains_the_lock()
    {
        _f.SetStock("-1,-1,-1");
        _f.Host.TapObject(_f.Bar.powerUpViews[1].lockImage!);
        _f.Host.Step();
        Assert.Equal("locked", Outcome());
    }

    [Fact]
    public void After_a_shuffle_press_the_buttons_do_nothing_until_the_shuffle_has_finished()
    {
        _f.SetStock("3,0,3");
        _f.Press(3);
        Assert.Equal(1, _f.Heard.Count("Shuffle"));
        Assert.Equal(Crab.ShuffleState, _f.Scene.crab.GetComponent<Animator>()!.currentStateName);
        // Both presses have stock to draw on, so the running shuffle is what stops them. The stock
        // of 2 below shows that one shuffle was paid for, not two.
        _f.Press(1);
        _f.Press(3);
        Assert.False(_f.Bar.picking);
        Assert.Equal(1, _f.Heard.Count("Shuffle"));
        Assert.Equal("3,0,2", _f.StockText);
        Assert.True(_f.Host.StepUntil(() => _f.Heard.Count("ShuffleFinished") == 1, 400));
        _f.Press(1);
        Assert.True(_f.Bar.picking);
    }

    [Fact]
    public void A_shuffle_of_a_grid_without_free_letters_ends_at_once_and_is_still_spent()
    {
        _f.SetStock("0,0,2");
        // A boxed letter cannot take part, so covering the whole grid leaves the shuffle with an
        // empty set of letters.
        foreach (var l in _f.Spawner.lettersInGame) l.coverType = LetterCoverType.BOX;
        _f.Press(3);
        // No stepping is added after the press: with nothing to move, the end has to be announced
        // without waiting for flights.
        Assert.Equal(1, _f.Heard.Count("ShuffleFinished"));
        Assert.False(_f.Spawner.hold);
        Assert.False(_f.Scene.shuffle.shuffleParticles!.activeSelf);
        Assert.Equal("0,0,1", _f.StockText);
        // A second shuffle message proves that the early end also freed the buttons; the one
        // shuffle left in stock pays for it.
        _f.Press(3);
        Assert.Equal(2, _f.Heard.Count("Shuffle"));
    }
}
