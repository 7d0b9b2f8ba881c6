/*
 * Drives ParticleSystem on a HeadlessHost and checks emission, lifetime, stopping, drawing,
 * seeding and allocation. Most tests switch the object off, add and configure the system, then
 * switch it on, because activation starts the effect and emits any burst due at time 0. After that
 * host.Step advances time and the tests read particleCount, the playing flags, bounds or the drawn
 * circles. Setting a minimum and maximum to the same value takes chance out of the result.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds an effect with one burst at time 0 and a fixed lifetime, and returns it already
    /// playing. The object is off while the fields are set, so the burst sees the final count, pool
    /// size and lifetime.
    /// </summary>
    static ParticleSystem Burst(int count, float lifetime = 1f, int max = 200, GameObject? on = null)
    {
        var go = on ?? new GameObject("burst");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.maxParticles = max;
        ps.startLifetimeMin = ps.startLifetimeMax = lifetime;
        go.SetActive(true);
        return ps;
    }

    [Theory]
    // burst, pool size, particles out
    [InlineData(12, 200, 12)]
    [InlineData(1, 200, 1)]
    [InlineData(50, 20, 20)]
    public void Switching_an_effect_on_emits_its_burst_at_once(int burst, int max, int expected)
    {
        using var host = new HeadlessHost();
        var ps = Burst(burst, max: max);
        Assert.Equal(expected, ps.particleCount);
        host.Step();
        Assert.Equal(expected, ps.particleCount);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void Particles_die_when_their_lifetime_is_over(float frame)
    {
        using var host = new HeadlessHost();
        var ps = Burst(12, lifetime: 1f);
        // Runs to 0.9 s, then to 1.1 s, on either side of the 1 s lifetime: 27 and 6 frames at
        // 1/30 s, or 9 and 2 at 0.1 s. Rounding keeps the cast from cutting off a frame when the
        // float quotient falls just short.
        host.Step((int)MathF.Round(0.9f / frame), frame);
        Assert.Equal(12, ps.particleCount);
        host.Step((int)MathF.Round(0.2f / frame), frame);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Bursts_later_in_the_cycle_come_out_when_their_time_passes_even_in_a_long_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("confetti");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 2f;
        ps.startLifetimeMin = ps.startLifetimeMax = 10f;
        // The later burst is added first, so the result may not depend on the list being sorted by
        // time.
        ps.bursts.Add(new ParticleBurst(1.5f, 4));
        ps.bursts.Add(new ParticleBurst(0.5f, 3));
        go.SetActive(true);
        Assert.Equal(0, ps.particleCount);
        // The first 1 s frame passes 0.5 and emits 3; the second passes 1.5 and adds 4, making 7.
        // Three more frames add nothing because the cycle does not loop, and the 10 s lifetime
        // keeps any particle from dying meanwhile.
        host.Step(1, 1f);
        Assert.Equal(3, ps.particleCount);
        host.Step(1, 1f);
        Assert.Equal(7, ps.particleCount);
        host.Step(3, 1f);
        Assert.Equal(7, ps.particleCount);
    }

    [Theory]
    // frame seconds: 10 per second for a 1 s cycle that does not loop makes 10 whatever the frame
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(1f / 30f)]
    public void Continuous_emission_stops_with_a_cycle_that_does_not_loop(float frame)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("glow");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 10f;
        ps.duration = 1f;
        ps.startLifetimeMin = ps.startLifetimeMax = 5f;
        go.SetActive(true);
        host.Step((int)MathF.Round(2f / frame), frame);
        // The run lasts 2 s, twice the cycle, so emission that failed to stop would give about 20.
        // The 5 s lifetime means none have died, and 9 is accepted because fractions summed over
        // frames can fall just short of the tenth particle.
        Assert.InRange(ps.particleCount, 9, 10);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void A_looping_trail_keeps_emitting_until_stopped_then_its_particles_die_out()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bubbles");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.rateOverTime = 30f;
        ps.startLifetimeMin = ps.startLifetimeMax = 0.5f;
        go.SetActive(true);
        host.Step(90);
        Assert.True(ps.isEmitting);
        // In the steady state the live count is rate times lifetime, 30 × 0.5 = 15; the range
        // leaves room for frame timing.
        Assert.InRange(ps.particleCount, 10, 16);
        // Stop ends emission but leaves live particles to finish: some remain after 3 frames and
        // none after 20 more. The object stays on because no stopAction was set.
        ps.Stop();
        host.Step(3);
        Assert.True(ps.particleCount > 0);
        host.Step(20);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(go.activeSelf);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    public void A_one_off_effect_removes_itself_when_its_particles_are_gone(ParticleStopAction action)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cover burst");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0f, 5));
        ps.startLifetimeMin = 0.3f;
        ps.startLifetimeMax = 0.6f;
        ps.stopAction = action;
        go.SetActive(true);
        host.Step(10);
        // The stop action must not run early, so the object still has to be there after ten
        // frames.
        Assert.True(go.activeSelf && !go.IsDestroyed);
        host.Step(30);
        // The variable still holds a reference, so this is true only through GameObject's own ==
        // operator, which treats a destroyed object as null. Assert.Null would test the reference
        // and fail.
        if (action == ParticleStopAction.Destroy) Assert.True(go == null);
        else Assert.False(go.activeSelf);
    }

    [Fact]
    public void Switching_the_object_off_and_on_restarts_the_effect()
    {
        using var host = new HeadlessHost();
        var ps = Burst(8, lifetime: 0.2f);
        // The frames let the 0.2 s particles die first, so the 8 counted at the end can only come
        // from a new burst.
        host.Step(10);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void Each_live_particle_is_drawn_once_on_its_layer()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("stars");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0f, 6));
        ps.sortingLayerName = "Effects";
        ps.startColor = new Color(1, 0.5f, 0);
        go.SetActive(true);
        host.Step();
        Assert.Contains(ps, host.World.Graphics.LastDrawn);
        // Matching the start colour as well as the kind singles out this effect's circles, and a
        // count of 6 rules out both missing and repeated draws.
        Assert.Equal(6, host.Graphics.LastFrame.Count(c => c.kind == DrawKind.Circle && c.color == new Color(1, 0.5f, 0)));
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_size_and_colour_follow_their_life()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("drop");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0f, 1));
        ps.startSpeedMin = ps.startSpeedMax = 0f;
        ps.gravity = new Vector2(0, -2f);
        ps.startLifetimeMin = ps.startLifetimeMax = 2f;
        ps.startSizeMin = ps.startSizeMax = 0.2f;
        ps.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.colorOverLifetime = ColorGradient.FadeOut(Color.white);
        go.SetActive(true);
        // Ten frames of 0.1 s take the particle to 1 s, half of its 2 s life. Size is then 0.2 ×
        // 0.5 = 0.1 units and alpha 0.5. With no start speed, gravity alone moves it about ½ × 2 ×
        // 1² = 1 unit down, well past the -0.5 limit.
        host.Step(10, 0.1f);
        var b = ps.bounds;
        Assert.True(b.center.Y < -0.5f, $"centre at {b.center.Y}");
        var drawn = host.Graphics.LastFrame.Single(c => c.kind == DrawKind.Circle);
        Assert.Equal(0.5f, drawn.color.a, 3);
        Assert.Equal(0.1f * Canvas.PixelsPerUnit, drawn.rect.width, 2);
    }

    [Fact]
    public void Two_effects_with_one_seed_look_the_same()
    {
        using var host = new HeadlessHost();
        // Creates a fresh effect per call and returns its bounds after five frames. The speed
        // range lets the seed influence the positions. Runs happen one after another in the same
        // world, so equal bounds also show that the result does not depend on when an effect
        // starts.
        RectF Run(int seed)
        {
            var go = new GameObject("confetti");
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.randomSeed = seed;
            ps.bursts.Add(new ParticleBurst(0f, 20));
            ps.startSpeedMin = 1f;
            ps.startSpeedMax = 4f;
            go.SetActive(true);
            host.Step(5);
            return ps.bounds;
        }
        var first = Run(42);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
    }

    [Fact]
    public void An_effect_set_up_after_it_was_added_to_a_live_object_plays_as_set()
    {
        using var host = new HeadlessHost();
        // The object is already on when the component is added, so the settings come after
        // activation. The effect must therefore wait for the first frame before it reads them, or
        // the burst of 250 would be missed.
        var ps = new GameObject("sparkles").AddComponent<ParticleSystem>();
        ps.maxParticles = 300;
        ps.bursts.Add(new ParticleBurst(0f, 250));
        ps.startLifetimeMin = ps.startLifetimeMax = 2f;
        host.Step();
        Assert.Equal(250, ps.particleCount);
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("trail");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.rateOverTime = 60f;
        ps.shape = ParticleShape.Star;
        ps.sizeOverLifetime = AnimationCurve.EaseInOut(0, 1, 1, 0);
        ps.colorOverLifetime = ColorGradient.FadeOut(Color.yellow);
        go.SetActive(true);
        host.Step(30);
        host.Graphics.Keep = false;
        var view = ViewTransform.Screen;
        // Calls Update and Draw directly, so the host's own work in a frame stays out of the
        // measurement.
        void Frames()
        {
            for (int i = 0; i < 100; i++)
            {
                ps.Update();
                ps.Draw(host.Graphics, view);
            }
        }
        // One warm-up pass first, so one-time costs of the runtime (lazy statics, recompiled
        // methods) are not counted as the effect's.
        Frames();
        // The counter covers the current thread only, so tests running on other threads cannot
        // disturb it. The difference must be exactly 0, which means that even one small allocation
        // in 100 frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
