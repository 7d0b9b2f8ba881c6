/*
 * Checks the vertical scroller: its bounds, dragging, gliding after a fling and freezing. The
 * constructor sets up a 10-unit view over 30 units of content and records each reported move.
 * Tests send drag events straight to the scroller and step the host where speed matters, because
 * speed depends on the time between two drags.
 */
using System.Numerics;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class VScrollTests : IDisposable
{
    readonly ShellFixture _f = new();
    readonly VScroll _scroll;
    readonly Transform _content;
    readonly List<float> _moves = new();

    public VScrollTests()
    {
        // The camera comes first, so that it is there when the scroller wakes and works out its
        // ratio of pixels to units.
        new GameObject("Main Camera").AddComponent<Camera>();
        var g = new GameObject("Scroller");
        // Kept inactive until the container and its height are set, because the bounds are worked
        // out from them on waking.
        g.SetActive(false);
        g.AddComponent<BoxCollider2D>().size = new Vector2(7.2f, 10f);
        _content = new GameObject("Content").transform;
        _scroll = g.AddComponent<VScroll>();
        _scroll.container = _content;
        // 30 units of content in a 10-unit view: y from 0 up to 20.
        _scroll.containerHeight = 30f;
        g.SetActive(true);
        _scroll.Scrolled += _moves.Add;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sends one drag of canvasDy canvas pixels. Negative values move the content up, so -300 adds
    /// 300 * 0.01 = 3 units.
    /// </summary>
    void Drag(float canvasDy, bool ended = false) =>
        _scroll.OnDrag(new PointerEvent { deltaPosition = new Vector2(0, canvasDy), ended = ended });

    [Fact]
    public void The_bounds_come_from_the_content_and_the_view_and_one_pixel_is_a_hundredth_unit()
    {
        Assert.Equal(0f, _scroll.minY);
        Assert.Equal(20f, _scroll.maxY);
        Assert.Equal(0.01f, _scroll.pixelsToUnitsRatio, 5);
    }

    [Theory]
    // start y, finger moves (canvas pixels, up is negative), y after the drag
    [InlineData(0f, -300f, 3f)]
    [InlineData(0f, 300f, 0f)]
    [InlineData(19f, -500f, 20f)]
    public void Dragging_follows_the_finger_inside_the_bounds(float start, float dy, float expected)
    {
        _scroll.SetPosition(start);
        Drag(dy);
        Assert.Equal(expected, _content.localPosition.Y, 4);
        // A move is reported as old minus new y after clamping: from 19 a drag of -500 aims at 24,
        // stops at 20 and reports -1. Single also shows that SetPosition reports nothing.
        Assert.Equal(start - expected, _moves.Single(), 4);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_its_lowest_place()
    {
        // An upper bound below the lower one must resolve to the lower, here 0.
        _scroll.maxY = -5f;
        Drag(-300f);
        Assert.Equal(0f, _content.localPosition.Y);
    }

    [Fact]
    public void A_fling_glides_on_slowing_down_and_a_fling_past_the_top_comes_back_inside()
    {
        _scroll.SetPosition(19f);
        _f.Host.Step();
        Drag(-40f);
        _f.Host.Step(1, 0.005f);
        Drag(-40f, ended: true);
        // 0.4 units in 5 ms.
        Assert.Equal(80f, _scroll.Velocity, 1);
        _f.Host.Step(3, 1f / 60);
        // The drags end at 19.8, so at 80 units a second the first frames carry the content past
        // 20 before it is pulled back.
        Assert.True(_content.localPosition.Y > 20f, "the glide overshoots the top");
        Assert.True(_f.Host.StepUntil(() => !_scroll.IsGliding, 600, 1f / 60));
        Assert.InRange(_content.localPosition.Y, 19.5f, 20f);
    }

    [Fact]
    public void Two_drag_notifications_in_the_same_instant_give_no_speed_and_no_broken_position()
    {
        _f.Host.Step();
        // No frame passes between these two drags, so the time between them is 0 and a plain
        // division would give an infinite speed. Both moves still count: 20 pixels are 0.2 units.
        Drag(-10f);
        Drag(-10f, ended: true);
        _f.Host.Step(10, 1f / 60);
        Assert.True(float.IsFinite(_content.localPosition.Y));
        Assert.Equal(0.2f, _content.localPosition.Y, 4);
        Assert.False(_scroll.IsGliding);
    }

    [Fact]
    public void A_frozen_scroller_ignores_drags()
    {
        _scroll.canScroll = false;
        Drag(-300f);
        Assert.Equal(0f, _content.localPosition.Y);
        Assert.Empty(_moves);
    }
}
