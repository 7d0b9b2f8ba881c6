/*
 * Checks that a Spline runs through the points it was given, stays smooth at a bend, can fill a
 * LineRenderer, and can have its points replaced or cleared. Two theories share PointSets, while
 * the facts build their own points. Only the ApplyTo test opens a HeadlessHost, because it creates
 * a GameObject; the others work on a bare Spline.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine.Animation;

public class SplineTests
{
    /// <summary>
    /// Sets range from two points to five. The last one repeats its first point, so a segment of
    /// zero length must not upset the result.
    /// </summary>
    public static TheoryData<Vector2[]> PointSets => new()
    {
        new[] { new Vector2(0, 0), new Vector2(1, 2) },
        new[] { new Vector2(0, 0), new Vector2(1, 2), new Vector2(3, 1) },
        new[] { new Vector2(-2, 1), new Vector2(1, 2), new Vector2(3, -1), new Vector2(4, 4), new Vector2(0, 5) },
        new[] { new Vector2(1, 1), new Vector2(1, 1), new Vector2(2, 0) },
    };

    [Theory]
    [MemberData(nameof(PointSets))]
    public void The_spline_passes_through_each_of_its_points(Vector2[] points)
    {
        var spline = new Spline(points);
        for (int j = 0; j < points.Length; j++)
        {
            // Points are spaced evenly by index, not by distance: of five points, index 2 sits at
            // 2 / 4 = 0.5. The cast avoids integer division, and a set needs at least two points
            // to keep the divisor above zero.
            var at = spline.Evaluate(j / (float)(points.Length - 1));
            Assert.Equal(points[j].X, at.X, 4);
            Assert.Equal(points[j].Y, at.Y, 4);
        }
    }

    [Theory]
    [MemberData(nameof(PointSets))]
    public void Thirty_samples_start_and_end_on_the_end_points_and_fill_the_line(Vector2[] points)
    {
        using var host = new HeadlessHost();
        var line = new GameObject("connect line").AddComponent<LineRenderer>();
        // Three leftover points prove that ApplyTo replaces the line's content, since appending
        // would give 33.
        line.points.AddRange(new[] { Vector2.Zero, Vector2.One, Vector2.UnitX });
        var spline = new Spline(points);
        spline.ApplyTo(line);
        Assert.Equal(30, line.positionCount);
        Assert.Equal(points[0], line.points[0]);
        Assert.Equal(points[^1], line.points[29]);
    }

    [Fact]
    public void Two_points_make_a_straight_line()
    {
        var spline = new Spline(new[] { new Vector2(0, 0), new Vector2(4, 2) });
        var mid = spline.Evaluate(0.5f);
        Assert.Equal(2f, mid.X, 4);
        Assert.Equal(1f, mid.Y, 4);
        var quarter = spline.Evaluate(0.25f);
        Assert.Equal(1f, quarter.X, 4);
        Assert.Equal(0.5f, quarter.Y, 4);
    }

    [Fact]
    public void A_bend_through_a_middle_point_is_smooth_there()
    {
        var spline = new Spline(new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 0) });
        // Just either side of the middle point the curve heads the same way (level at the top).
        var before = spline.Evaluate(0.5f) - spline.Evaluate(0.499f);
        // Both steps are normalised below because only their direction counts, not their length.
        var after = spline.Evaluate(0.501f) - spline.Evaluate(0.5f);
        Assert.Equal(Vector2.Normalize(before).X, Vector2.Normalize(after).X, 2);
        Assert.Equal(Vector2.Normalize(before).Y, Vector2.Normalize(after).Y, 2);
    }

    [Fact]
    public void Control_points_follow_the_positions_they_are_set_to()
    {
        var spline = new Spline(new[] { Vector2.Zero, Vector2.One });
        spline.SetPoints(new[] { new Vector2(5, 5), new Vector2(6, 5), new Vector2(7, 6) });
        Assert.Equal(3, spline.pointCount);
        Assert.Equal(new Vector2(6, 5), spline.Evaluate(0.5f));
        // A lone point is the result even at 0.7, and after Clear it is the zero vector.
        spline.SetPoints(new[] { new Vector2(1, 2) });
        Assert.Equal(new Vector2(1, 2), spline.Evaluate(0.7f));
        spline.Clear();
        Assert.Equal(Vector2.Zero, spline.Evaluate(0.7f));
    }
}
