/*
 * Runs lists of timed actions through a Scheduler on a headless host and checks the frame on which
 * each action and the closing callback run. Actions builds a list, Execute starts it, and Frames
 * then moves the host on by a fixed time per frame. What runs is written to _trace, often with the
 * number in _frame, and the trace is compared as one string.
 */
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Foundation.Core;

public sealed class SchedulerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Scheduler _scheduler;
    readonly List<string> _trace = new();
    int _frame;

    public SchedulerTests() => _scheduler = new GameObject("Level").AddComponent<Scheduler>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names follow the position in the list, not the due time. _frame is read when the action
    /// runs, not when the list is built.
    /// </summary>
    List<ScheduledAction> Actions(params float[] times) =>
        times.Select((t, i) => new ScheduledAction("a" + i, t, () => _trace.Add($"a{i}@{_frame}"))).ToList();

    void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++)
        {
            // Raised before the step, so work done in the first step is marked 1 and 0 is left for
            // what runs inside Execute.
            _frame++;
            _host.Step(1, seconds);
        }
    }

    /// <summary>
    /// In the first row a1 (0.2) and a2 (0.1) are both due by 0.25, so they run on frame 1 in list
    /// order, not in order of time.
    /// </summary>
    [Theory]
    // action times, frame length, trace as "action@frame" (frame 0 is inside Execute)
    [InlineData(new[] { 0f, 0.2f, 0.1f }, 0.25f, "a0@0 a1@1 a2@1 cb@2")]
    [InlineData(new float[0], 0.25f, "cb@0")]
    [InlineData(new[] { 0f, 0f }, 0.25f, "a0@0 a1@0 cb@1")]
    [InlineData(new[] { 0.5f }, 0.25f, "a0@2 cb@3")]
    [InlineData(new[] { 0.3f, 0.1f, 0.2f }, 0.1f, "a1@1 a2@2 a0@3 cb@4")]
    public void Actions_run_when_due_and_the_callback_one_frame_after_the_last(float[] times, float frame, string expected)
    {
        _scheduler.Execute(Actions(times), () => _trace.Add($"cb@{_frame}"));
        Frames(6, frame);

        Assert.Equal(expected, string.Join(" ", _trace));
    }

    [Fact]
    public void A_new_list_drops_the_rest_of_the_running_one_and_its_callback()
    {
        // The second list starts on frame 1 and counts from there: b is due 0.25 later, on frame
        // 2, and its callback follows on frame 3.
        _scheduler.Execute(Actions(0f, 0.5f), () => _trace.Add("first done"));
        Frames(1, 0.25f);
        _scheduler.Execute(new List<ScheduledAction> { new("b", 0.25f, () => _trace.Add($"b@{_frame}")) }, () => _trace.Add($"second done@{_frame}"));
        Frames(5, 0.25f);

        Assert.Equal("a0@0 b@2 second done@3", string.Join(" ", _trace));
    }

    [Fact]
    public void An_action_that_already_ran_never_becomes_due_again()
    {
        var used = Actions(0f);
        _scheduler.Execute(used, () => _trace.Add("first done"));
        Frames(2, 0.25f);
        _trace.Clear();

        // Running an action sets its time to float.MaxValue in the object itself, so a reused list
        // never finishes and its callback is not called either.
        _scheduler.Execute(used, () => _trace.Add("second done"));
        Frames(10, 1f);

        Assert.Empty(_trace);
        Assert.Equal(float.MaxValue, used[0].time);
    }

    [Fact]
    public void A_failing_action_ends_the_list_without_its_callback_and_is_logged()
    {
        using var log = new LogCapture();
        var list = Actions(0f, 0.25f, 0.5f);
        // Fails on frame 1. The third action, due at 0.5, is dropped with the callback although
        // the frames go on to 1.25.
        list[1].action = () => throw new InvalidOperationException("letter gone");

        _scheduler.Execute(list, () => _trace.Add("done"));
        Frames(5, 0.25f);

        Assert.Equal("a0@0", string.Join(" ", _trace));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("letter gone"));
    }

    [Fact]
    public void Actions_without_an_operation_are_only_counted()
    {
        // A null action still takes its time: due on frame 1, callback on frame 2.
        var list = new List<ScheduledAction> { new("pause", 0.25f, null) };
        _scheduler.Execute(list, () => _trace.Add($"cb@{_frame}"));
        Frames(3, 0.25f);

        Assert.Equal("cb@2", string.Join(" ", _trace));
    }

    [Fact]
    public void Deactivating_the_object_ends_the_list_silently()
    {
        _scheduler.Execute(Actions(0f, 0.5f), () => _trace.Add("done"));
        // Switching the object back on does not resume the list.
        _scheduler.gameObject.SetActive(false);
        _scheduler.gameObject.SetActive(true);
        Frames(5, 0.25f);

        Assert.Equal("a0@0", string.Join(" ", _trace));
    }

    [Fact]
    public void Game_time_drives_the_list()
    {
        _scheduler.Execute(Actions(0.5f), () => _trace.Add($"cb@{_frame}"));
        // Four frames at scale 0 add nothing; two more of 0.25 reach 0.5 on frame 6.
        Time.timeScale = 0f;
        Frames(4, 0.25f);
        Time.timeScale = 1f;
        Frames(3, 0.25f);

        Assert.Equal("a0@6 cb@7", string.Join(" ", _trace));
    }
}
