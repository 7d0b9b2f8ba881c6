/*
 * Runs Tween coroutines on a HeadlessHost and checks the values they leave on transforms,
 * renderers and canvas groups. A test starts the tween through a Runner component, advances time
 * with host.Step(frames, seconds), then reads the property. Together the tests pin when a tween
 * lands, how easing shapes it, which start value it uses, what ends it early and which clock it
 * follows.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine.Animation;

public class TweenTests
{
    /// <summary>
    /// An empty component, needed only because StartCoroutine is called on a component of an
    /// object.
    /// </summary>
    sealed class Runner : Component { }

    /// <summary>
    /// The frame count is the duration divided by the frame time, rounded up: 0.35 s at 1/30 s is
    /// 10.5, so 11 frames. Seven float steps of 0.05 need not add up to exactly 0.35, yet the tween
    /// must still land on the seventh.
    /// </summary>
    [Theory]
    // frame seconds, duration, frames until the target is reached
    [InlineData(0.05f, 0.35f, 7)]
    [InlineData(1f / 30f, 0.35f, 11)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f, 0.35f, 1)]
    [InlineData(0.25f, 1f, 4)]
    public void A_scale_tween_lands_on_its_target_in_the_frame_its_duration_is_reached(float frame, float duration, int frames)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("popover");
        var runner = go.AddComponent<Runner>();
        go.transform.localScale = new Vector2(0.2f, 0.2f);
        runner.StartCoroutine(Tween.Scale(go.transform, new Vector2(1f, 1.5f), duration, AnimationCurve.EaseInOut()));

        // One frame short of the end the target must not be reached yet. In the row with a single
        // frame this steps zero frames and checks the state right after the start.
        host.Step(frames - 1, frame);
        Assert.NotEqual(new Vector2(1f, 1.5f), go.transform.localScale);
        host.Step(1, frame);
        Assert.Equal(new Vector2(1f, 1.5f), go.transform.localScale);
        // Extra frames show that a finished tween neither overshoots nor moves on.
        host.Step(3, frame);
        Assert.Equal(new Vector2(1f, 1.5f), go.transform.localScale);
    }

    /// <summary>
    /// The ease rows follow 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 = 0.15625, and times
    /// the distance of 2 it gives 0.3125. Passing null as the curve gives the linear blend.
    /// </summary>
    [Theory]
    // frames of 0.25 s into a 1 s blend from 0 to 2
    [InlineData(1, "linear", 0.5f)]
    [InlineData(2, "linear", 1f)]
    [InlineData(1, "ease", 0.3125f)]
    [InlineData(2, "ease", 1f)]
    [InlineData(3, "ease", 1.6875f)]
    public void Between_start_and_end_the_easing_curve_shapes_the_blend(int frames, string ease, float expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        var runner = go.AddComponent<Runner>();
        runner.StartCoroutine(Tween.MoveLocal(go.transform, new Vector2(2f, 0f), 1f, ease == "ease" ? AnimationCurve.EaseInOut() : null));
        host.Step(frames, 0.25f);
        Assert.Equal(expected, go.transform.localPosition.X, 4);
    }

    [Fact]
    public void A_tween_stops_where_it_is_when_its_object_is_switched_off()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        var runner = go.AddComponent<Runner>();
        runner.StartCoroutine(Tween.Move(go.transform, new Vector2(10f, 0f), 1f));
        host.Step(3, 0.1f);
        float reached = go.transform.position.X;
        Assert.Equal(3f, reached, 3);

        go.SetActive(false);
        host.Step(5, 0.1f);
        go.SetActive(true);
        host.Step(10, 0.1f);
        // Switching the object off ends the coroutine for good, so ten more frames after switching
        // it on again change nothing, and the comparison needs no tolerance.
        Assert.Equal(reached, go.transform.position.X);
    }

    [Fact]
    public void A_tween_of_another_object_stops_when_that_object_is_switched_off()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("screen").AddComponent<Runner>();
        var banner = new GameObject("banner");
        var group = banner.AddComponent<CanvasGroup>();
        // The coroutine runs on owner, which stays on throughout, so here the tween has to end
        // because of its target's state and not its runner's. Alpha goes from 1 to 0 in 1 s and is
        // at 0.5 after five frames of 0.1 s.
        owner.StartCoroutine(Tween.Alpha(group, 0f, 1f));
        host.Step(5, 0.1f);
        banner.SetActive(false);
        host.Step(2, 0.1f);
        banner.SetActive(true);
        host.Step(10, 0.1f);
        Assert.Equal(0.5f, group.alpha, 3);
    }

    [Fact]
    public void A_tween_blends_from_the_value_its_object_has_when_the_step_starts()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("letter");
        var runner = go.AddComponent<Runner>();
        // The tween is created before the rotation changes, so the start must be read when the
        // coroutine first runs. From 30 to 90 the halfway value is 60; a start of 0 taken at
        // creation would give 45.
        var step = Tween.Rotate(go.transform, 90f, 1f);
        go.transform.localRotation = 30f;
        runner.StartCoroutine(step);
        host.Step(1, 0.5f);
        Assert.Equal(60f, go.transform.localRotation, 3);
    }

    [Fact]
    public void An_unscaled_tween_moves_while_game_time_is_stopped_and_a_scaled_one_waits()
    {
        using var host = new HeadlessHost();
        var popover = new GameObject("popover").AddComponent<Runner>();
        var board = new GameObject("board").AddComponent<Runner>();
        popover.StartCoroutine(Tween.Scale(popover.transform, 2f, 0.35f, unscaledTime: true));
        board.StartCoroutine(Tween.Scale(board.transform, 2f, 0.35f));
        // With game time stopped, only the tween started with unscaledTime can progress during the
        // 20 frames.
        Time.timeScale = 0f;
        host.Step(20);
        Assert.Equal(new Vector2(2f, 2f), popover.transform.localScale);
        Assert.Equal(Vector2.One, board.transform.localScale);
    }

    [Fact]
    public void Colour_and_renderer_alpha_tweens_reach_their_targets()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("tile");
        var a = go.AddComponent<SpriteRenderer>();
        var b = new GameObject("glow", go).AddComponent<SpriteRenderer>();
        var runner = go.AddComponent<Runner>();
        runner.StartCoroutine(Tween.Colour(a, new Color(0.2f, 0.4f, 0.6f, 0.8f), 0.35f));
        runner.StartCoroutine(Tween.Alpha(b, 0f, 0.35f));
        host.Step(11);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), a.color);
        // The alpha tween must leave red, green and blue as they were, so the expected colour is
        // white with alpha 0.
        Assert.Equal(Color.white.WithAlpha(0f), b.color);
    }

    [Fact]
    public void A_zero_duration_tween_sets_the_target_at_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var runner = go.AddComponent<Runner>();
        float seen = -1;
        // No frame is stepped: the target has to be set inside StartCoroutine itself. The initial
        // -1 is neither start nor target, so a callback that never ran would show.
        runner.StartCoroutine(Tween.Value(0f, 5f, 0f, v => seen = v));
        Assert.Equal(5f, seen);
    }
}
