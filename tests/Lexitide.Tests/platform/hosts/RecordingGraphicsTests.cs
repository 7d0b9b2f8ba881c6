/*
 * Checks that LastFrame holds a finished frame: it changes at EndFrame, not while drawing, and a
 * list already taken is not refilled by later frames. Frame gives each circle its own radius and
 * Radii reads the radii back, so commands that land in the wrong frame show up as wrong numbers.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Hosts;

/// <summary>The frames the headless device hands out stay as they were drawn, whatever is drawn later.</summary>
public sealed class RecordingGraphicsTests
{
    static void Frame(RecordingGraphics g, params float[] radii)
    {
        g.BeginFrame(Color.white);
        foreach (var r in radii) g.Circle(Vector2.Zero, r, Color.white);
        g.EndFrame();
    }

    /// <summary>
    /// A circle is recorded by its bounding rect, so half the width gives back the radius: radius 3
    /// is a rect 6 wide.
    /// </summary>
    static float[] Radii(IReadOnlyList<DrawCommand> frame) => frame.Select(c => c.rect.width / 2).ToArray();

    [Fact]
    public void A_frame_taken_earlier_keeps_its_commands_after_later_frames()
    {
        var g = new RecordingGraphics();
        Frame(g, 1, 2);
        var first = g.LastFrame;
        Frame(g, 3);
        var second = g.LastFrame;
        Frame(g, 4, 5, 6);
        // A frame without commands still replaces the last one, so LastFrame must end up empty and
        // not hold 4, 5, 6.
        Frame(g);
        Assert.Equal(new[] { 1f, 2f }, Radii(first));
        Assert.Equal(new[] { 3f }, Radii(second));
        Assert.Empty(g.LastFrame);
    }

    [Fact]
    public void While_a_frame_is_drawn_the_last_frame_is_the_one_before()
    {
        var g = new RecordingGraphics();
        Frame(g, 1);
        g.BeginFrame(Color.white);
        g.Circle(Vector2.Zero, 7, Color.white);
        Assert.Equal(new[] { 1f }, Radii(g.LastFrame));
        g.EndFrame();
        Assert.Equal(new[] { 7f }, Radii(g.LastFrame));
        Assert.Equal(2, g.FramesDrawn);
    }
}
