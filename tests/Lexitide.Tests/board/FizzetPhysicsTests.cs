/*
 * Checks how FizzetPhysics.Step turns a vertical speed into a sideways sway of one object and a
 * squash and stretch of its child. The constructor builds a fresh letter, sway object and ball for
 * each test, on a headless host that lives until Dispose. The tests call Step themselves with a
 * chosen speed and frame time, so the results depend on no running frame loop.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board;

public sealed class FizzetPhysicsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly FizzetPhysics _f;
    readonly GameObject _move, _deform;

    public FizzetPhysicsTests()
    {
        var g = new GameObject("Letter");
        _move = new GameObject("Sway", g);
        _deform = new GameObject("Ball", _move);
        _f = g.AddComponent<FizzetPhysics>();
        _f.objectToMove = _move;
        _f.objectToDeform = _deform;
        _f.SetDirection(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At this frame time the sway is a thousandth of the speed, cut off at 0.0075: -5 gives
    /// -0.005, while -10 would give -0.01 and is held at -0.0075.
    /// </summary>
    [Theory]
    [InlineData(-5f, -0.005f)]
    [InlineData(-10f, -0.0075f)]
    [InlineData(10f, 0.0075f)]
    public void A_moving_ball_sways_with_its_speed_within_the_clamp(float vy, float step)
    {
        _f.Step(vy, 1 / 30f);
        Assert.Equal(step, _move.transform.localPosition.X, 5);
    }

    [Fact]
    public void The_sway_turns_back_before_it_passes_the_largest_displacement()
    {
        float max = 0;
        for (int i = 0; i < 200; i++)
        {
            _f.Step(-5, 1 / 30f);
            max = MathF.Max(max, MathF.Abs(_move.transform.localPosition.X));
        }
        // The upper bound allows one full clamped step past 0.075; the lower one proves that the
        // ball swayed at all.
        Assert.InRange(max, 0.03f, 0.075f + 0.0075f);
    }

    [Fact]
    public void A_resting_ball_returns_to_the_middle_before_it_breathes()
    {
        _move.transform.localPosition = new Vector2(0.1f, 0);
        _f.Step(0, 1 / 30f);
        Assert.Equal(0.09f, _move.transform.localPosition.X, 5);
        _f.Step(0, 1 / 30f);
        // Each resting step keeps nine tenths of the offset: 0.1, 0.09, 0.081. The scale stays at
        // one until the offset is within 0.005.
        Assert.Equal(0.081f, _move.transform.localPosition.X, 5);
        Assert.Equal(Vector2.One, _deform.transform.localScale);
        while (MathF.Abs(_move.transform.localPosition.X) > 0.005f) _f.Step(0, 1 / 30f);
        _f.Step(0, 1 / 30f);
        Assert.NotEqual(Vector2.One, _deform.transform.localScale);
    }

    [Theory]
    [InlineData(0f, 0.95f, 1.025f)]
    [InlineData(1.3815f, 1.025f, 0.95f)]
    public void Breathing_widens_the_ball_while_it_flattens(float at, float x, float y)
    {
        _f.SetScalationTime(at);
        // A zero frame time leaves the breathing at the moment just set.
        _f.Step(0, 0f);
        Assert.Equal(x, _deform.transform.localScale.X, 3);
        Assert.Equal(y, _deform.transform.localScale.Y, 3);
    }
}
