/*
 * Evaluates curves and gradients at chosen times and compares the results with numbers worked out
 * by hand. The presets are checked against their formulas, and curves built from points against
 * their points and the shape between them. Further tests cover stepped curves, the order of keys,
 * and curves with no key or a single one. Nothing here needs a world or a frame.
 */
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Tests.Platform.Engine.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// EaseInOut follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. EaseIn gives t² and
    /// EaseOut 1 - (1 - t)², so 0.25 and 0.75 at the middle. Times outside 0 to 1 take the value of
    /// the nearer end.
    /// </summary>
    public static TheoryData<string, float, float> Presets => new()
    {
        // preset, time, expected value
        { "EaseInOut", 0f, 0f },
        { "EaseInOut", 0.25f, 0.15625f },
        { "EaseInOut", 0.5f, 0.5f },
        { "EaseInOut", 1f, 1f },
        { "Linear", 0.3f, 0.3f },
        { "Linear", 0.9f, 0.9f },
        { "EaseIn", 0.5f, 0.25f },
        { "EaseOut", 0.5f, 0.75f },
        { "EaseInOut", -1f, 0f },
        { "EaseInOut", 3f, 1f },
        { "Linear", 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_evaluate_at_their_keys_and_between(string preset, float time, float expected)
    {
        // The last arm takes any other name, so a new preset in the table needs an arm of its own.
        var curve = preset switch
        {
            "EaseInOut" => AnimationCurve.EaseInOut(),
            "Linear" => AnimationCurve.Linear(),
            "EaseIn" => AnimationCurve.EaseIn(),
            _ => AnimationCurve.EaseOut(),
        };
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_preset_over_other_times_and_values_keeps_its_shape()
    {
        // The arguments are start time, start value, end time, end value. Time 2 is halfway from 1
        // to 3, hence 15, halfway from 10 to 20.
        var curve = AnimationCurve.EaseInOut(1f, 10f, 3f, 20f);
        Assert.Equal(10f, curve.Evaluate(1f), 4);
        Assert.Equal(15f, curve.Evaluate(2f), 4);
        Assert.Equal(20f, curve.Evaluate(3f), 4);
    }

    [Fact]
    public void A_curve_from_points_passes_through_each_point()
    {
        var points = new[] { (0f, 0f), (0.2f, 0.8f), (0.5f, 0.3f), (1f, 1f) };
        var curve = AnimationCurve.FromPoints(points);
        foreach (var (t, v) in points) Assert.Equal(v, curve.Evaluate(t), 5);
    }

    [Fact]
    public void A_peak_through_points_does_not_overshoot()
    {
        var curve = AnimationCurve.FromPoints((0f, 0f), (0.5f, 1f), (1f, 0f));
        // Sampled in steps of 0.01, since an overshoot would lie between the keys; the small
        // margins allow for float rounding.
        for (float t = 0; t <= 1f; t += 0.01f) Assert.InRange(curve.Evaluate(t), -1e-4f, 1.0001f);
    }

    [Fact]
    public void A_rising_curve_through_points_keeps_rising()
    {
        // The slope drops from 6 to about 0.33 at the second key, where a careless smooth curve
        // would swing above 0.7 and fall back.
        var curve = AnimationCurve.FromPoints((0f, 0f), (0.1f, 0.6f), (0.4f, 0.7f), (1f, 1f));
        float prev = curve.Evaluate(0);
        for (float t = 0.01f; t <= 1f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.True(v >= prev - 1e-5f, $"fell at {t}: {v} after {prev}");
            prev = v;
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.49f, 1f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0.99f, 3f)]
    [InlineData(1f, 5f)]
    public void A_stepped_curve_holds_each_value_until_the_next_key(float time, float expected)
    {
        // A key's value holds from its own time onwards: 0.49 still gives 1, while exactly 0.5
        // gives 3.
        var curve = AnimationCurve.Steps((0f, 1f), (0.5f, 3f), (1f, 5f));
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void Keys_added_out_of_order_are_kept_in_time_order()
    {
        var curve = new AnimationCurve();
        curve.AddKey(1f, 4f);
        curve.AddKey(0f, 2f);
        curve.AddKey(0.5f, 3f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.keys.Select(k => k.time));
        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(4f, curve.Evaluate(1f));
    }

    [Fact]
    public void An_empty_curve_is_zero_and_a_single_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        // Time 5 lies far past the key at 0.3, and the value is the same 7.
        Assert.Equal(7f, new AnimationCurve(new Keyframe(0.3f, 7f)).Evaluate(5f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    public void A_fading_gradient_loses_its_alpha_over_life(float life, float alpha)
    {
        var g = ColorGradient.FadeOut(Color.red);
        Assert.Equal(alpha, g.Evaluate(life).a, 4);
        Assert.Equal(1f, g.Evaluate(life).r);
    }
}
