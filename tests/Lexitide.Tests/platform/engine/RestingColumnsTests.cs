using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine;

/// <summary>
/// Balls held on column lines under a lid: a column at rest sleeps whole, a change wakes only its
/// own column, and a ball switched off and on again takes part as before.
/// </summary>
public sealed class RestingColumnsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static Rigidbody2D Ball(float x, float y)
    {
        var g = new GameObject($"ball {x} {y}");
        g.transform.position = new Vector2(x, y);
        var rb = g.AddComponent<Rigidbody2D>();
        rb.gravityScale = -1; // the board's balls float up to the lid
        g.AddComponent<CircleCollider2D>().radius = 0.5f;
        g.AddComponent<SliderJoint2D>().connectedAnchor = new Vector2(x, 0);
        return rb;
    }

    (Rigidbody2D[] left, Rigidbody2D[] right) TwoColumns()
    {
        var lid = new GameObject("lid");
        lid.transform.position = new Vector2(0, 3);
        lid.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        var left = new[] { Ball(-1.5f, -3), Ball(-1.5f, -1.5f), Ball(-1.5f, 0) };
        var right = new[] { Ball(1.5f, -3), Ball(1.5f, -1.5f), Ball(1.5f, 0) };
        _host.Step(120);
        return (left, right);
    }

    [Fact]
    public void Columns_at_rest_sleep_and_a_ball_moved_by_hand_wakes_only_its_own()
    {
        var (left, right) = TwoColumns();
        Assert.All(left.Concat(right), rb => Assert.False(rb.IsAwakeDynamic));
        var stacked = left.Select(rb => rb.transform.position.Y).OrderByDescending(y => y).ToArray();
        Assert.Equal(new[] { 2f, 1f, 0f }, stacked.Select(y => MathF.Round(y, 1)));

        left[0].MovePosition(new Vector2(-1.5f, -4));
        _host.Step();
        Assert.Contains(left, rb => rb.IsAwakeDynamic);
        Assert.All(right, rb => Assert.False(rb.IsAwakeDynamic));
        _host.Step(120);
        Assert.All(left, rb => Assert.False(rb.IsAwakeDynamic));
        Assert.Equal(new[] { 2f, 1f, 0f }, left.Select(rb => MathF.Round(rb.transform.position.Y, 1)).OrderByDescending(y => y));
    }

    [Fact]
    public void A_ball_switched_off_stays_put_and_switched_on_again_rises_into_its_column()
    {
        var (left, _) = TwoColumns();
        var low = left.OrderBy(rb => rb.transform.position.Y).First();
        var top = left.OrderBy(rb => rb.transform.position.Y).Last();
        top.gameObject.SetActive(false);
        low.MovePosition(new Vector2(-1.5f, -4));
        _host.Step(120);
        Assert.Equal(2f, top.transform.position.Y, 1); // switched off, left where it was
        // It no longer touches anything: the other two rise through its place to the lid.
        Assert.Equal(new[] { 2f, 1f }, left.Where(rb => rb != top).Select(rb => MathF.Round(rb.transform.position.Y, 1)).OrderByDescending(y => y));
        top.MovePosition(new Vector2(-1.5f, -5));
        top.gameObject.SetActive(true);
        _host.Step(180);
        Assert.All(left, rb => Assert.False(rb.IsAwakeDynamic));
        Assert.Equal(new[] { 2f, 1f, 0f }, left.Select(rb => MathF.Round(rb.transform.position.Y, 1)).OrderByDescending(y => y));
        Assert.Equal(0f, top.transform.position.Y, 1); // back in play, now the lowest
    }
}
