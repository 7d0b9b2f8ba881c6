/*
 * Checks small shell components one at a time in a stepped engine host: timed removal, idle
 * animation choice, parent destruction, layout changes by screen shape, the animated counter and
 * animation events. A test builds a game object, adds the component, sets its public fields and,
 * where time matters, steps the host by hand. Some tests replace static state (the selected level
 * type, the screen aspect, the time scale). That state outlives a test, so Dispose puts it back
 * before it drops the fixture.
 */
using System.Numerics;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class SmallBehaviourTests : IDisposable
{
    readonly ShellFixture _f = new();

    public void Dispose()
    {
        PlayRandomAnimation.SelectedLevelType = () => -1;
        AspectRatioLayoutModifier.ScreenAspect = () => Canvas.Width / (float)Canvas.Height;
        Time.timeScale = 1;
        _f.Dispose();
    }

    [Fact]
    public void Removal_after_a_period_counts_real_time_while_the_game_is_paused()
    {
        var g = new GameObject("Sparkle");
        g.AddComponent<RemoveAfterPeriod>().timeToDie = 1f;
        _f.Host.Step();
        Time.timeScale = 0;
        // Twenty frames of 0.1 s make 2 s, past the 1 s limit. With the time scale at 0 the scaled
        // clock stands still, so only a count of real time can get there.
        _f.Host.Step(20, 0.1f);
        Assert.False(g);
    }

    [Theory]
    // selected level type, level types of the entries, entry the first pick may be
    [InlineData(-1, new[] { 3, 4 }, new[] { 0, 1 })]
    [InlineData(2, new[] { 2, 5, -1 }, new[] { 0, 2 })]
    [InlineData(7, new[] { 3, 4 }, new[] { 0, 1 })]
    public void An_idle_animation_of_the_level_type_is_picked_or_else_the_one_at_the_random_start(int selectedType, int[] types, int[] allowed)
    {
        PlayRandomAnimation.SelectedLevelType = () => selectedType;
        var p = new GameObject("Crab").AddComponent<PlayRandomAnimation>();
        p.animationsToPlay = types.Select(t => new AnimationToPlay { animation = "Idle" + t, levelType = t }).ToArray();
        // The pick is random, so thirty tries give a wrong entry a good chance to show up. With
        // type 2 selected and entries 2, 5 and -1, only indexes 0 and 2 may come: an entry of type
        // -1 fits too.
        for (int i = 0; i < 30; i++)
        {
            var pick = p.Choose()!;
            Assert.Contains(Array.IndexOf(p.animationsToPlay, pick), allowed);
        }
    }

    [Fact]
    public void Destroying_the_parent_of_a_root_destroys_the_root_itself()
    {
        var g = new GameObject("Lonely");
        g.AddComponent<DestroyObject>().DestroyParentGO();
        _f.Host.Step();
        Assert.False(g);
    }

    [Theory]
    // screen aspect, comparator, value compared with, applied
    [InlineData(0.5625f, AspectRatioLayoutModifierComparatorType.EQUAL, 0.5625f, true)]
    [InlineData(0.5f, AspectRatioLayoutModifierComparatorType.EQUAL, 0.5625f, false)]
    [InlineData(0.46f, AspectRatioLayoutModifierComparatorType.LESS_THAN, 0.5f, true)]
    [InlineData(0.75f, AspectRatioLayoutModifierComparatorType.GREATER_THAN, 0.75f, false)]
    public void A_layout_change_applies_only_to_the_screen_shapes_it_names(float aspect, AspectRatioLayoutModifierComparatorType cmp, float value, bool applied)
    {
        AspectRatioLayoutModifier.ScreenAspect = () => aspect;
        var target = new GameObject("Header");
        var g = new GameObject("Layout");
        // The object is inactive while the fields are filled, so the modifier wakes at
        // SetActive(true) with its comparator and both modifications in place.
        g.SetActive(false);
        var m = g.AddComponent<AspectRatioLayoutModifier>();
        m.aspectRatio = value;
        m.comparator = cmp;
        m.modifications.Add(new AspectRatioLayoutModification { type = AspectRatioLayoutModifierType.POSITION_Y, target = target, value = 4.5f });
        m.modifications.Add(new AspectRatioLayoutModification { type = AspectRatioLayoutModifierType.SCALE_Y, target = target, value = 0.8f });
        g.SetActive(true);
        Assert.Equal(applied ? 4.5f : 0f, target.transform.localPosition.Y);
        Assert.Equal(applied ? 0.8f : 1f, target.transform.localScale.Y);
    }

    [Fact]
    public void A_counter_counts_up_to_its_number_and_a_second_call_extends_the_count()
    {
        var t = new GameObject("Gold").AddComponent<TextRenderer>();
        var c = t.gameObject.AddComponent<AnimatedCounter>();
        _f.Host.Step();
        c.Animate(100, 1f);
        // Fifteen frames of 1/30 s are half of the one-second count, so 50 of 100 shows.
        _f.Host.Step(15, 1f / 30);
        Assert.Equal("50", t.text);
        // This call comes midway, at 50. It raises the end to 100 + 100 = 200 instead of starting
        // over, and the 2 s that follow are enough to reach it.
        c.Animate(100, 1f);
        _f.Host.Step(60, 1f / 30);
        Assert.Equal("200", t.text);
    }

    [Fact]
    public void Animation_events_reach_the_bus_by_name()
    {
        _f.Listen("CollectGift");
        var g = new GameObject("Chest");
        g.AddComponent<AnimationEvents>();
        g.SendMessage("Broadcast", "CollectGift");
        Assert.Equal(new[] { "CollectGift" }, _f.Heard);
    }
}
