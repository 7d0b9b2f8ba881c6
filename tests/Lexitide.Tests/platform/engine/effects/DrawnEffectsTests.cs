/*
 * Checks the spotlight and water renderers, partly through their own maths (DimAt, EdgeOffset) and
 * partly through the draw commands they issue. For the latter, host.Step renders a frame and
 * host.Graphics.LastFrame is filtered by DrawKind. World positions are converted with the same
 * ViewTransform kind the object is drawn with, so that they can be compared with the commands'
 * canvas rectangles.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Effects;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine.Effects;

public class DrawnEffectsTests
{
    /// <summary>
    /// Darkness rises from 0 at the radius to 1 at radius plus softness: at 1.2 it is (1.2 - 1) /
    /// 0.4 = 0.5, and beyond 1.4 it stays at 1.
    /// </summary>
    [Theory]
    // distance from the light's centre (radius 1, soft edge 0.4), darkness
    [InlineData(0f, 0f)]
    [InlineData(0.99f, 0f)]
    [InlineData(1.2f, 0.5f)]
    [InlineData(1.4f, 1f)]
    [InlineData(6f, 1f)]
    public void The_spotlight_is_clear_inside_its_circle_and_dark_past_its_soft_edge(float distance, float dark)
    {
        using var host = new HeadlessHost();
        var light = new GameObject("light").AddComponent<SpotlightRenderer>();
        light.lightPosition = new Vector2(1f, 2f);
        light.radius = 1f;
        light.softness = 0.4f;
        Assert.Equal(dark, light.DimAt(new Vector2(1f, 2f + distance)), 4);
    }

    [Fact]
    public void The_spotlight_dims_the_whole_canvas_but_not_the_lit_circle()
    {
        using var host = new HeadlessHost();
        // The light sits under a ScreenSpace object, which is why its centre is converted with
        // ViewTransform.Screen below instead of the camera's transform.
        new GameObject("ui").AddComponent<ScreenSpace>();
        var light = new GameObject("light", GameObject.Find("ui")).AddComponent<SpotlightRenderer>();
        light.lightPosition = new Vector2(2f, 3f);
        light.radius = 0.8f;
        light.softness = 0.3f;
        host.Step();

        var rings = host.Graphics.LastFrame.Where(c => c.kind == DrawKind.Ring).ToList();
        Assert.NotEmpty(rings);
        var centre = ViewTransform.Screen.ToCanvas(new Vector2(2f, 3f));
        float litPx = 0.8f * Canvas.PixelsPerUnit;
        // A ring's size is treated as its inner radius and half its rectangle's width as its outer
        // one. The inner radius may not fall below the lit radius, or the ring would darken the
        // light.
        Assert.All(rings, r => Assert.True(r.size >= litPx - 0.01f, $"a ring reaches into the light at {r.size}"));
        var outer = rings.OrderBy(r => r.rect.width).Last();
        // The test sets no darkness itself, so 0.7 is the renderer's default for the fully dimmed
        // part.
        Assert.Equal(0.7f, outer.color.a, 3);
        float reach = outer.rect.width / 2;
        // No point of the canvas is farther from the centre than its farthest corner, so reaching
        // the four corners covers the whole canvas.
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(Canvas.Width, 0), new Vector2(0, Canvas.Height), new Vector2(Canvas.Width, Canvas.Height) })
            Assert.True(Vector2.Distance(centre, corner) < reach, $"corner {corner} is not dimmed");
        // Compares the alphas in draw order with the same alphas sorted, so equal neighbours are
        // allowed but a drop is not.
        Assert.True(rings.Select(r => r.color.a).SequenceEqual(rings.Select(r => r.color.a).OrderBy(a => a)), "the edge darkens outwards");
    }

    [Fact]
    public void Water_bands_stay_in_their_area_and_move_with_time()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sea");
        go.transform.position = new Vector2(0, -3f);
        var waves = go.AddComponent<WaterWavesRenderer>();
        waves.size = new Vector2(7.2f, 2f);
        waves.height = 0.1f;
        host.Step();
        var first = host.Graphics.LastFrame.Where(c => c.kind == DrawKind.Triangle).ToList();
        // Each segment of a band is a quad made of two triangles, hence the factor 2.
        Assert.Equal(waves.bandColors.Count * waves.segments * 2, first.Count);

        var area = ViewTransform.For(Camera.main).ToCanvasRect(RectF.FromCenter(new Vector2(0, -3f), new Vector2(7.2f, 2f)));
        // Waves may rise past the area on its low-y side only, by up to 1.2 times the height; the
        // extra 0.5 allows for rounding on the canvas.
        float slack = 0.1f * 1.2f * Canvas.PixelsPerUnit + 0.5f;
        Assert.All(first, t =>
        {
            Assert.InRange(t.rect.x, area.x - 0.5f, area.xMax);
            Assert.InRange(t.rect.xMax, area.x, area.xMax + 0.5f);
            Assert.InRange(t.rect.y, area.y - slack, area.yMax);
            Assert.InRange(t.rect.yMax, area.y, area.yMax + 0.5f);
        });

        host.Step(15);
        var later = host.Graphics.LastFrame.Where(c => c.kind == DrawKind.Triangle).Select(c => c.rect).ToList();
        // The rectangles are compared in order, so one moved triangle is enough to show that time
        // drives the waves.
        Assert.NotEqual(first.Select(c => c.rect), later);
    }

    [Theory]
    [InlineData("HighPositiveFrequency", 5f)]
    [InlineData("LowPositiveFrequency", 0.5f)]
    [InlineData("NegativeFrequency", 2.5f)]
    [InlineData("Height", 0.3f)]
    public void Wave_parameters_are_set_by_name(string name, float value)
    {
        using var host = new HeadlessHost();
        var waves = new GameObject("sea").AddComponent<WaterWavesRenderer>();
        // A value must come back unchanged under the name it was set with, which also covers the
        // parameter whose name says negative but takes a positive number.
        waves.SetFloat(name, value);
        Assert.Equal(value, waves.GetFloat(name));
    }

    [Fact]
    public void Flat_water_has_a_straight_edge()
    {
        using var host = new HeadlessHost();
        var waves = new GameObject("sea").AddComponent<WaterWavesRenderer>();
        waves.SetFloat(WaterWavesRenderer.Height, 0f);
        // Height has to scale the whole offset, so at zero height the result is exactly 0 without
        // any tolerance.
        for (float x = 0; x <= 1; x += 0.1f) Assert.Equal(0f, waves.EdgeOffset(1, x, 3.3f));
    }
}
