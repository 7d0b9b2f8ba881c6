/*
 * Plays clips on an Animator inside a headless world and checks events, poses and state changes.
 * Make builds an object with a Recorder and an Animator; the test then steps the host by chosen
 * frame lengths and reads the recorder's calls, the current state or the driven properties. Many
 * tests use frames as long as the clip or longer, so that several events or a state change fall
 * inside one frame. The first state added to a controller is the one that plays by default. Each
 * test makes and disposes its own host.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine.Animation;

public class AnimatorTests
{
    /// <summary>Takes the calls that clip events make by name.</summary>
    sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Clip events find these private methods by their names, so renaming one breaks the tests
        /// without a compile error.
        /// </summary>
        void Note(string what) => calls.Add(what);
        void GoalHidden() => calls.Add("GoalHidden");
        void Deactivate() => gameObject.SetActive(false);
    }

    /// <summary>
    /// Setting the controller comes last, after the recorder is in place. A test that later adds a
    /// component for a track to drive must call Play again, as the sliding clip's test does.
    /// </summary>
    static (GameObject go, Animator animator, Recorder recorder) Make(AnimatorController controller)
    {
        var go = new GameObject("banner");
        var recorder = go.AddComponent<Recorder>();
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return (go, animator, recorder);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(1f / 30f)]
    public void Events_fire_once_each_and_in_time_order_whatever_the_frame_length(float frame)
    {
        using var host = new HeadlessHost();
        // "d" is added first but is due late, so events must be sorted by time; "b" and "c" share
        // a time and keep the order of adding. The events at 0 and 3 sit on the clip's very ends,
        // where a wrong comparison would lose them.
        var show = new AnimationClip("Show", 3f)
            .AddEvent(2.2f, "Note", "d")
            .AddEvent(0f, "Note", "a")
            .AddEvent(0.5f, "Note", "b")
            .AddEvent(0.5f, "Note", "c")
            .AddEvent(3f, "GoalHidden");
        var (_, animator, recorder) = Make(new AnimatorController().AddState(show));

        // Runs for at least 6 seconds, twice the clip, so an event fired again after the end would
        // show. Frames of 0.7 give 9 steps, 6.3 seconds.
        host.Step((int)MathF.Ceiling(6f / frame), frame);

        Assert.Equal(new[] { "a", "b", "c", "d", "GoalHidden" }, recorder.calls);
        Assert.Equal("Show", animator.currentStateName);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.25f, 3)]
    [InlineData(0.1f, 3)]
    public void A_looping_clip_fires_its_event_once_per_pass(float frame, int passes)
    {
        using var host = new HeadlessHost();
        var spin = new AnimationClip("Spin", 1f, loop: true).AddEvent(0.5f, "Note", "half");
        var (_, animator, recorder) = Make(new AnimatorController().AddState(spin));

        // Three seconds in all: 3, 12 or 30 frames. Rounding keeps a quotient just under a whole
        // number from losing a frame. The event is passed at 0.5, 1.5 and 2.5 seconds.
        host.Step((int)MathF.Round(passes / frame), frame);

        Assert.Equal(passes, recorder.calls.Count);
        Assert.True(animator.IsPlaying("Spin"));
    }

    [Fact]
    public void A_clip_that_does_not_loop_stays_on_its_last_frame()
    {
        using var host = new HeadlessHost();
        var slide = new AnimationClip("Slide", 1f)
            .Add(AnimatedProperty.PositionX, AnimationCurve.Linear(0, 0, 1, 2))
            .Add(AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, 1, 0));
        var (go, animator, _) = Make(new AnimatorController().AddState(slide));
        var group = go.AddComponent<CanvasGroup>();
        animator.Play("Slide");

        host.Step(3, 0.25f);
        // After 0.75 seconds on a line from 0 to 2 over one second, X is 1.5.
        Assert.Equal(1.5f, go.transform.localPosition.X, 4);
        Assert.True(animator.IsPlaying("Slide"));

        // Goes well past the end: the pose must hold at 2 rather than run on or return to the
        // start.
        host.Step(5, 1f);
        Assert.Equal(2f, go.transform.localPosition.X);
        Assert.True(animator.normalizedTime >= 1f);
        Assert.False(animator.IsPlaying("Slide"));
        Assert.True(animator.IsFinished);
        Assert.Equal("Slide", animator.GetCurrentStateName());
        // The group came after the state first played; playing again found it.
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Play_starts_a_state_from_time_zero_and_shows_its_first_pose_at_once()
    {
        using var host = new HeadlessHost();
        var grow = new AnimationClip("Grow", 1f).Add(AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 0.5f, 1, 1.5f));
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var (go, animator, _) = Make(new AnimatorController().AddState(idle).AddState(grow));
        host.Step(3, 0.25f);
        animator.Play("Grow");
        // Read without a step in between, so Play itself must apply the pose at time zero.
        Assert.Equal(0.5f, go.transform.localScale.X);
        Assert.Equal(0f, animator.normalizedTime);
        host.Step(3, 0.25f);
        // The state is already playing and 0.75 seconds in; playing it again must restart it, not
        // be ignored.
        animator.Play("Grow");
        Assert.Equal(0.5f, go.transform.localScale.X);
    }

    [Theory]
    // state before, trigger, state after
    [InlineData("Idle", "Select", "Selected")]
    [InlineData("Idle", "Success", "Success")]
    [InlineData("Selected", "Success", "Success")]
    [InlineData("Selected", "Fail", "Idle")]
    [InlineData("Success", "Select", "Success")]
    [InlineData("Idle", "Nothing", "Idle")]
    public void Triggers_move_to_the_state_their_transition_names(string before, string trigger, string after)
    {
        using var host = new HeadlessHost();
        // "Select" and "Fail" answer from one state each, while "Success" names no source and so
        // answers from any. That is why Select leaves the Success state alone.
        var controller = new AnimatorController()
            .AddState(new AnimationClip("Idle", 1f, loop: true))
            .AddState(new AnimationClip("Selected", 1f, loop: true))
            .AddState(new AnimationClip("Success", 1f))
            .AddTransition("Select", "Selected", fromState: "Idle")
            .AddTransition("Fail", "Idle", fromState: "Selected")
            .AddTransition("Success", "Success");
        var (_, animator, _) = Make(controller);
        host.Step();
        // Forces the state each case begins in, whatever the default is, and the step after it
        // lets that state run before the trigger.
        animator.Play(before);
        host.Step();

        animator.SetTrigger(trigger);
        host.Step();

        Assert.Equal(after, animator.currentStateName);
    }

    [Fact]
    public void A_trigger_no_transition_answers_waits_until_one_does()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController()
            .AddState(new AnimationClip("Idle", 1f, loop: true))
            .AddState(new AnimationClip("Hidden", 1f))
            .AddState(new AnimationClip("Selected", 1f, loop: true))
            .AddTransition("Select", "Selected", fromState: "Idle");
        var (_, animator, _) = Make(controller);
        host.Step();
        animator.Play("Hidden");
        animator.SetTrigger("Select");
        // Hidden has no transition for the trigger, so it stays pending through these steps and
        // past the Play below, and the next step in Idle uses it up.
        host.Step(3);
        Assert.Equal("Hidden", animator.currentStateName);
        animator.Play("Idle");
        host.Step();
        Assert.Equal("Selected", animator.currentStateName);
    }

    [Fact]
    public void An_exit_transition_carries_the_time_left_over_into_the_next_state()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController()
            .AddState(new AnimationClip("Show", 0.5f).AddEvent(0.5f, "Note", "shown"))
            .AddState(new AnimationClip("Idle", 2f, loop: true).AddEvent(0.25f, "Note", "idle"))
            .AddExitTransition("Show", "Idle");
        var (_, animator, recorder) = Make(controller);
        // One frame of 1 second: 0.5 finishes Show and the other 0.5 goes into Idle, passing
        // Idle's event at 0.25 on the way.
        host.Step(1, 1f);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(0.5f, animator.stateTime, 4);
        // Idle reaches 1.5 of its 2 seconds, short of a second pass, so "idle" must still be there
        // just once.
        host.Step(1, 1f);
        Assert.Equal(new[] { "shown", "idle" }, recorder.calls);
    }

    [Fact]
    public void An_event_that_switches_the_object_off_ends_the_clip_there()
    {
        using var host = new HeadlessHost();
        var hide = new AnimationClip("Hide", 1f)
            .AddEvent(0.5f, "Deactivate")
            .AddEvent(0.8f, "Note", "too late");
        var (go, animator, recorder) = Make(new AnimatorController().AddState(hide));
        // The first 1-second frame spans both events. The one at 0.5 switches the object off, so
        // the rest of that same frame must be dropped, and the later steps must not resume it.
        host.Step(3, 1f);
        Assert.False(go.activeSelf);
        Assert.Empty(recorder.calls);
    }

    [Fact]
    public void Events_run_actions_and_keep_going_when_a_receiver_is_missing()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Keeps errors only, so other log lines cannot satisfy the check for the missing method's
        // name.
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            var order = new List<string>();
            var clip = new AnimationClip("Show", 1f)
                .AddEvent(0.2f, () => order.Add("action"))
                .AddEvent(0.4f, "NoSuchMethod")
                .AddEvent(0.6f, () => order.Add("after"));
            Make(new AnimatorController().AddState(clip));
            host.Step(2, 1f);
            Assert.Equal(new[] { "action", "after" }, order);
            Assert.Contains(errors, e => e.Contains("NoSuchMethod"));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void An_event_named_like_an_engine_step_reaches_only_game_operations()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("goal");
        var image = go.AddComponent<SpriteRenderer>();
        image.sprite = new CircleSprite();
        var animator = go.AddComponent<Animator>();
        // There is no Recorder on this object, so nothing from the game answers "Deactivate". The
        // engine's own components must not take the name as a call to themselves, which would
        // leave one of them switched off.
        animator.controller = new AnimatorController().AddState(new AnimationClip("Hide", 1f).AddEvent(0.5f, "Deactivate"));
        host.Step(2, 1f);
        Assert.True(image.isActiveAndEnabled);
        Assert.True(animator.isActiveAndEnabled);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void Tracks_drive_named_children_through_their_group_or_renderer()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("popover");
        var panel = new GameObject("Panel", root);
        var title = new GameObject("Title", panel).AddComponent<TextRenderer>();
        var group = panel.AddComponent<CanvasGroup>();
        // Paths start below the animator's object, with a slash between levels. Alpha on "Panel"
        // lands in its CanvasGroup, and the colour on "Panel/Title" in its TextRenderer.
        var clip = new AnimationClip("Show", 1f)
            .Add("Panel", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, 1, 1))
            .Add("Panel/Title", AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, 1, 3))
            .AddColor("Panel/Title", (0f, Color.white), (1f, new Color(1, 0, 0, 0.5f)));
        var animator = root.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState(clip);
        // 1.5 seconds pass the clip's end, so each track must rest exactly on its last value.
        host.Step(3, 0.5f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(3f, title.transform.localScale.Y);
        Assert.Equal(new Color(1, 0, 0, 0.5f), title.color);
    }

    [Fact]
    public void An_unscaled_animator_plays_while_game_time_is_stopped()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Show", 1f).AddEvent(1f, "Note", "done");
        // Both animators share one clip, so the playing position has to belong to the animator and
        // not to the clip.
        var (_, popover, popoverCalls) = Make(new AnimatorController().AddState(clip));
        var (_, board, boardCalls) = Make(new AnimatorController().AddState(clip));
        popover.useUnscaledTime = true;
        // Scaled time stands still from here on; just the popover, set to unscaled time, can reach
        // its event at 1 second.
        Time.timeScale = 0f;
        host.Step(40);
        Assert.Equal(new[] { "done" }, popoverCalls.calls);
        Assert.Empty(boardCalls.calls);
        Assert.Equal(0f, board.normalizedTime);
    }

    [Theory]
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0f, 3f, 0f)]
    public void Speed_scales_how_fast_a_state_plays(float speed, float seconds, float normalized)
    {
        using var host = new HeadlessHost();
        var (_, animator, _) = Make(new AnimatorController().AddState(new AnimationClip("Show", 1f)));
        animator.speed = speed;
        // The clip lasts 1 second, so normalised time is speed times seconds: 2 × 0.5 = 1, 0.5 × 1
        // = 0.5, and speed 0 stays at 0 after 12 frames.
        host.Step((int)MathF.Round(seconds / 0.25f), 0.25f);
        Assert.Equal(normalized, animator.normalizedTime, 4);
    }

    [Fact]
    public void A_state_played_while_the_object_is_off_plays_when_it_is_switched_on()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController()
            .AddState(new AnimationClip("Idle", 1f, loop: true))
            .AddState(new AnimationClip("Show", 1f).Add(AnimatedProperty.PositionY, AnimationCurve.Constant(4f)));
        var (go, animator, _) = Make(controller);
        go.SetActive(false);
        animator.Play("Show");
        // While the object is off, Play notes the state but leaves the pose alone.
        Assert.NotEqual(4f, go.transform.localPosition.Y);
        go.SetActive(true);
        Assert.Equal("Show", animator.currentStateName);
        // The pose is there as soon as the object is on, with no step in between.
        Assert.Equal(4f, go.transform.localPosition.Y);
        go.SetActive(false);
        go.SetActive(true);
        // The request was used up by the first switch-on, so the second one starts from the
        // default state again.
        Assert.Equal("Idle", animator.currentStateName);
    }

    [Fact]
    public void Playing_an_unknown_state_keeps_the_current_one()
    {
        using var host = new HeadlessHost();
        var (_, animator, _) = Make(new AnimatorController().AddState(new AnimationClip("Idle", 1f, loop: true)));
        animator.Play("ShowWin4");
        // No step has run: the default state is current once the controller is set, and an unknown
        // name must neither clear it nor throw.
        Assert.Equal("Idle", animator.currentStateName);
    }
}
