/*
 * Tests popovers against the two things they share: the static count of visible popovers and the
 * stack of back actions held by the AndroidBackButtonManager. Showing a popover adds one to each,
 * and hiding takes its own entry away again, in whatever order the popovers close. The constructor
 * makes the back manager and two plain popovers, then steps a frame, after which both are hidden
 * and ready for Show. Further tests cover the error popover, the help pages and an overridden
 * Hide.
 */
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class PopoverTests : IDisposable
{
    readonly ShellFixture _f = new();
    readonly Popover _first, _second;

    public PopoverTests()
    {
        // Popovers put their back action on this manager when shown, so it has to exist before the
        // first Show.
        new GameObject("Back").AddComponent<AndroidBackButtonManager>();
        _first = ShellFixture.Popover<Popover>("First");
        _second = ShellFixture.Popover<Popover>("Second");
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Popovers_are_hidden_once_their_scene_is_set_up()
    {
        Assert.False(_first.gameObject.activeSelf);
        Assert.False(_first.IsShown());
        Assert.Equal(0, Popover.popoversVisibleNow);
    }

    [Fact]
    public void The_back_key_closes_two_popovers_last_first()
    {
        _first.Show();
        _second.Show();
        Assert.Equal(2, Popover.popoversVisibleNow);

        _f.Back.PressBack();
        Assert.True(_first.IsShown());
        Assert.False(_second.IsShown());
        _f.Back.PressBack();
        Assert.False(_first.IsShown());
        Assert.Equal(0, _f.Back.Count);
        Assert.Equal(0, Popover.popoversVisibleNow);
    }

    [Fact]
    public void Hiding_in_the_order_of_showing_leaves_the_other_popovers_back_action_on_the_stack()
    {
        _first.Show();
        _second.Show();
        // The first popover's action lies under the second's. Hiding must take out that very entry
        // and not the top one, or the key press below would leave the second popover open.
        _first.Hide();

        _f.Back.PressBack();
        Assert.False(_second.IsShown());
        Assert.Equal(0, _f.Back.Count);
    }

    [Fact]
    public void Showing_a_shown_popover_again_adds_no_second_back_action_and_keeps_the_count()
    {
        _f.Listen(Popover.ShownMessage);
        _first.Show();
        _first.Show();

        Assert.Equal(1, _f.Back.Count);
        Assert.Equal(1, Popover.popoversVisibleNow);
        // The shown message is sent for both calls, although the stack and the count move just
        // once.
        Assert.Equal(2, _f.Heard.Count);
        _f.Back.PressBack();
        Assert.Equal(0, _f.Back.Count);
    }

    [Fact]
    public void Hiding_a_hidden_popover_takes_nothing_off_the_stack_and_the_count_stays_at_zero()
    {
        _f.Listen(Popover.HiddenMessage);
        _second.Show();
        _first.Hide();

        Assert.Equal(1, _f.Back.Count);
        Assert.Equal(1, Popover.popoversVisibleNow);
        // Forced to 0 while the second popover is still up, so that its Hide would take the count
        // to -1 if there were no floor.
        Popover.popoversVisibleNow = 0;
        _second.Hide();
        Assert.Equal(0, Popover.popoversVisibleNow);
        // One message for each Hide call, including the one on the popover that was never shown.
        Assert.Equal(2, _f.Heard.Count);
    }

    [Fact]
    public void A_popover_destroyed_with_its_scene_leaves_no_back_action_for_the_next_scene()
    {
        // Held in a local, so that the same manager is checked after the scene change, whatever
        // Instance gives by then.
        var back = _f.Back;
        var dead = new GameObject("Dead").AddComponent<Popover>();
        _f.Host.Step();
        dead.Show();
        // A scene going: its objects vanish without being hidden.
        _f.Host.World.RegisterScene("Next", _ => { });
        _f.Host.World.LoadScene("Next");

        Assert.Equal(0, back.Count);
        // Pressing back on the empty stack must pass without an exception or a call into the
        // destroyed popover.
        back.PressBack();
    }

    [Fact]
    public void The_back_key_on_a_popover_runs_its_own_hide_override()
    {
        var error = ShellFixture.Popover<CountingPopover>("Counting");
        _f.Host.Step();
        error.Show();
        _f.Back.PressBack();
        // The back action has to go through the virtual Hide; a call to the base version would
        // close the popover but leave this at 0.
        Assert.Equal(1, error.Hides);
    }

    [Fact]
    public void An_error_popover_up_takes_a_new_message_as_a_second_show()
    {
        var error = ShellFixture.Popover<ErrorPopover>("Error");
        // The popover is made bare, without a label, so the test supplies the one that Show writes
        // to.
        error.text = new GameObject("Text", error.gameObject).AddComponent<TextRenderer>();
        _f.Host.Step();
        error.Show("No internet connection.");
        error.Show("The video is not available.");

        Assert.Equal("The video is not available.", error.text.text);
        Assert.Equal(1, Popover.popoversVisibleNow);
    }

    [Fact]
    public void Deactivate_ends_the_hide_of_a_popover_without_animation()
    {
        _first.Show();
        _first.Hide();
        // Hide ends the shown state but leaves the object active. With no animation to finish the
        // job, Deactivate has to be called by hand.
        Assert.True(_first.gameObject.activeSelf);
        _first.Deactivate();
        Assert.False(_first.gameObject.activeSelf);
    }

    /// <summary>
    /// The index starts at 0 and wraps: with three pages "npp" goes 0, 1, 0, 2. One page stays at
    /// 0, and with no pages both directions must leave 0 without dividing by zero or indexing the
    /// empty array.
    /// </summary>
    [Theory]
    // pages, presses ('n' next, 'p' previous), page shown at the end
    [InlineData(3, "nnn", 0)]
    [InlineData(3, "p", 2)]
    [InlineData(3, "npp", 2)]
    [InlineData(1, "npn", 0)]
    [InlineData(0, "np", 0)]
    public void Help_pages_wrap_both_ways(int pageCount, string presses, int expected)
    {
        var help = ShellFixture.Popover<HelpPopover>("Help");
        help.pages = Enumerable.Range(0, pageCount).Select(i => new GameObject("Page" + i, help.gameObject)).ToArray();
        help.indicators = Enumerable.Range(0, pageCount).Select(i => new GameObject("Dot" + i, help.gameObject)).ToArray();
        _f.Host.Step();
        foreach (var c in presses) { if (c == 'n') help.Next(); else help.Prev(); }

        Assert.Equal(expected, help.CurrentIndex);
        // Exactly the expected page and its dot are active. With no pages the loop does not run,
        // and CurrentIndex is the whole check.
        for (int i = 0; i < pageCount; i++)
        {
            Assert.Equal(i == expected, help.pages[i].activeSelf);
            Assert.Equal(i == expected, help.indicators[i].activeSelf);
        }
    }

    /// <summary>
    /// Counts the calls and still passes them to the base, so the popover really closes.
    /// </summary>
    sealed class CountingPopover : Popover
    {
        public int Hides;
        public override void Hide() { Hides++; base.Hide(); }
    }
}
