/*
 * Checks what AndroidBackButtonManager does with the Back key: it runs a pushed action, and with
 * nothing pushed it brings up the exit question on the map only. Some tests enter a scene, press
 * the key and step the host so that the press is handled; the others call Push, Pop and PressBack
 * directly. The fixture is a field initializer, so its host exists before the constructor adds the
 * manager.
 */
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class BackKeyTests : IDisposable
{
    readonly ShellFixture _f = new();
    readonly AndroidBackButtonManager _back;

    public BackKeyTests()
    {
        _back = new GameObject("Back").AddComponent<AndroidBackButtonManager>();
        _f.Host.World.RegisterScene(Scenes.Map, _ => ShellFixture.Popover<ExitPopover>("Exit"));
        _f.Host.World.RegisterScene(Scenes.Game, _ => ShellFixture.Popover<ExitPopover>("Exit"));
    }

    public void Dispose() => _f.Dispose();

    ExitPopover Enter(string scene)
    {
        _f.Host.World.LoadScene(scene);
        // The scene gets a step to be built before Instance is read, since its builder makes the
        // popover.
        _f.Host.Step();
        return ExitPopover.Instance!;
    }

    [Fact]
    public void On_the_map_with_nothing_open_escape_asks_to_leave_and_a_second_escape_stays()
    {
        var exit = Enter(Scenes.Map);
        _f.Host.Press(GameKey.Back);
        _f.Host.Step();
        Assert.True(exit.IsShown());

        _f.Host.Press(GameKey.Back);
        _f.Host.Step();
        Assert.False(exit.IsShown());
        // The popover's own action is off the stack again, so the next press starts afresh.
        Assert.Equal(0, _back.Count);
    }

    [Fact]
    public void In_another_scene_an_empty_stack_does_nothing()
    {
        var exit = Enter(Scenes.Game);
        _f.Host.Press(GameKey.Back);
        _f.Host.Step();
        Assert.False(exit.IsShown());
    }

    [Fact]
    public void Popping_an_empty_stack_changes_nothing()
    {
        _back.Pop(false);
        _back.Pop(true);
        Assert.Equal(0, _back.Count);
    }

    [Fact]
    public void An_action_that_does_not_take_itself_off_runs_again_at_each_press()
    {
        int runs = 0;
        _back.Push(() => runs++);
        _back.PressBack();
        _back.PressBack();
        // Pressing does not pop: an action that should run once has to take itself off.
        Assert.Equal(2, runs);
        Assert.Equal(1, _back.Count);
    }

    [Fact]
    public void A_failing_back_action_is_reported_and_the_key_keeps_working()
    {
        using var log = new LogCapture();
        _back.Push(() => throw new InvalidOperationException("broken screen"));
        // The exception must stay inside PressBack; if it came out, the test would end here.
        _back.PressBack();
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("broken screen"));
    }
}
