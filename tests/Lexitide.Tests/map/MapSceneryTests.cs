/*
 * Checks the map's decoration in two groups of tests. The first puts single components on bare
 * objects in a headless host, with hand-made curves, so that a value can be worked out for a given
 * time. The second opens the real map through MapFixture and compares what the wave loops set with
 * what the graphics device receives. Both put back static state of WaterWaves when disposed, as it
 * would carry over into later tests.
 */
using System.Numerics;
using Lexitide.Map;
using Lexitide.Map.Scenery;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Map;

/// <summary>The map's decoration: parallax, blinking eyes, water glints and the waves.</summary>
public sealed class MapSceneryTests : IDisposable
{
    readonly HeadlessHost _host = new(new GameOptions { Seed = 3 });

    public void Dispose()
    {
        WaterWaves.ShaderSupported = WaterWaves.DeviceDrawsShaders;
        _host.Dispose();
    }

    [Fact]
    public void A_layer_follows_the_scroll_by_its_factor()
    {
        var g = new GameObject("Parallax");
        var layer = SpriteRenderer.Create(g, "Ripple", new CircleSprite(), new Vector2(1, 5), Vector2.One, "Background", 0);
        var p = g.AddComponent<Parallax>();
        _host.Step();
        p.Layers[0].factor = 0.5f;
        p.OnScrolled(2);
        // A scroll of 2 with factor 0.5 lowers the layer by 1, from 5 to 4, and leaves x alone.
        Assert.Equal(new Vector2(1, 4), layer.transform.localPosition);
    }

    [Fact]
    public void The_eyes_close_while_the_curve_is_above_one_half()
    {
        var open = new CircleSprite();
        var closed = new CircleSprite();
        var g = new GameObject("Turtle");
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = open;
        var eyes = g.AddComponent<BlinkingEyes>();
        // The curve is 1 from 0.4 to 0.6 and the round lasts two seconds, so the eyes are closed
        // at 0.5 and again at 2.5, the same place in the second round.
        eyes.blinkCurve = AnimationCurve.FromPoints((0, 0), (0.39f, 0), (0.4f, 1), (0.6f, 1), (0.61f, 0), (2f, 0));
        eyes.duration = 2;
        eyes.blinkSprite = closed;
        var seen = new List<(float t, bool closed)>();
        for (int i = 0; i < 30; i++)
        {
            _host.Step(1, 0.1f);
            // The time is rounded to one decimal so that it equals the literals looked up below in
            // spite of float error.
            seen.Add((MathF.Round((i + 1) * 0.1f, 1), ReferenceEquals(r.sprite, closed)));
        }
        Assert.Contains((0.5f, true), seen);
        Assert.Contains((2.5f, true), seen);
        Assert.Contains((1.0f, false), seen);
        Assert.Contains((0.3f, false), seen);
    }

    [Fact]
    public void A_glint_takes_its_alpha_and_place_from_its_curves()
    {
        var g = new GameObject("Glint");
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new CircleSprite();
        r.color = new Color(0.2f, 0.4f, 0.6f, 1);
        var light = g.AddComponent<WaterLight>();
        // Zero ranges and equal x limits take chance out: the wait is 1 second, the showing lasts
        // 2, and the glint starts at x 3.
        light.delay = 1; light.delayRange = 0;
        light.duration = 2; light.durationRange = 0;
        light.minXToAppear = light.maxXToAppear = 3;
        light.alpha = 0.5f;
        light.displacement = 1;
        light.alphaCurve = AnimationCurve.Linear(0, 0, 1, 1);
        light.displacementCurve = AnimationCurve.Linear(0, 0, 1, 2);
        _host.Step(1, 0.5f);
        // This step takes the wait to 1.1 seconds, past its end. The showing is timed from this
        // frame, without the extra 0.1, so one more second reaches half of it.
        _host.Step(1, 0.6f);
        Assert.False(light.Waiting);
        // Half way through the showing.
        _host.Step(1, 1f);
        // At one half the alpha curve gives 0.5, which times the alpha of 0.5 is 0.25. The
        // displacement curve gives 1 there, which takes x from 3 to 4. Red stays as it was set.
        Assert.Equal(0.25f, r.color.a, 2);
        Assert.Equal(4f, g.transform.localPosition.X, 2);
        Assert.Equal(0.2f, r.color.r, 3);
    }

    [Theory]
    [InlineData(true, 4, false)]
    [InlineData(false, 0, true)]
    public void Without_wave_drawing_the_fallback_shows_and_nothing_changes(bool supported, int loops, bool fallback)
    {
        // Has to be set before the component starts, since the answer decides between four running
        // loops and the fallback.
        WaterWaves.ShaderSupported = () => supported;
        var g = new GameObject("Waves");
        var w = g.AddComponent<WaterWavesRenderer>();
        var f = SpriteRenderer.Create(g, "Fallback", new CircleSprite(), Vector2.Zero, Vector2.One, "UI", 0);
        // Hidden first, so that a visible fallback at the end is the work of WaterWaves.
        f.gameObject.SetActive(false);
        var waves = g.AddComponent<WaterWaves>();
        waves.material = w;
        waves.fallbackMaterial = f;
        float h = w.height;
        _host.Step(200, 0.1f);
        Assert.Equal(loops, waves.Loops);
        Assert.Equal(fallback, f.gameObject.activeSelf);
        if (!supported) Assert.Equal(h, w.height);
        else Assert.NotEqual(h, w.height);
    }

}

/// <summary>The waves of the real map: on the GPU where the device builds the shader, the code-drawn bands elsewhere.</summary>
public sealed class MapWavesTests : IDisposable
{
    readonly MapFixture _f = new();

    /// <summary>
    /// A build failure is reported once and remembered in static state, so a report from an earlier
    /// test would silence the one counted here.
    /// </summary>
    public MapWavesTests() => WaterWaves.ResetFailureReport();

    public void Dispose()
    {
        WaterWaves.ResetFailureReport();
        _f.Dispose();
    }

    /// <summary>
    /// Looked up afresh at each use, so it follows whichever map is current.
    /// </summary>
    WaterWaves Waves => _f.Map.gameObject.parent!.FindChild("Waves")!.GetComponent<WaterWaves>()!;

    static readonly string[] Settings =
    {
        WaterWavesRenderer.HighPositiveFrequency, WaterWavesRenderer.LowPositiveFrequency,
        WaterWavesRenderer.NegativeFrequency, WaterWavesRenderer.Height,
    };

    [Fact]
    public void A_device_with_shaders_draws_the_waves_with_the_values_the_loops_choose()
    {
        _f.Host.Graphics.SupportsShaders = true;
        _f.Open();
        var waves = Waves;
        var material = waves.material!;
        Assert.Equal(4, waves.Loops);
        Assert.False(waves.fallbackMaterial!.gameObject.activeSelf);
        var program = Assert.Single(_f.Host.Graphics.Shaders);
        Assert.Contains("uniform float HighPositiveFrequency;", program.FragmentSource);

        // A minute of the map: each setting wanders within its range, and every frame the GPU
        // gets the value the loop last set.
        var seen = Settings.ToDictionary(n => n, _ => new HashSet<float>());
        for (int i = 0; i < 60 * 30; i++)
        {
            _f.Host.Step();
            foreach (var n in Settings)
            {
                Assert.Equal(material.GetFloat(n), program.Float(n));
                seen[n].Add(program.Float(n)!.Value);
            }
        }
        // Five different values show that a loop really moves its setting instead of holding it.
        Assert.All(Settings, n => Assert.True(seen[n].Count >= 5, $"{n} took {seen[n].Count} values"));
        Assert.All(seen[WaterWavesRenderer.Height], h => Assert.InRange(h, waves.height.minValue, waves.height.maxValue));
        Assert.All(seen[WaterWavesRenderer.HighPositiveFrequency], v => Assert.InRange(v, waves.highPositiveWave.minValue, waves.highPositiveWave.maxValue));
        // Set once a frame, each of them, and drawn as one quad.
        Assert.Equal(Settings.Order(), program.LastFrameSets.Select(s => s.name).Where(Settings.Contains).Order());
        var frameDrawn = _f.Host.Graphics.LastFrame;
        Assert.Single(frameDrawn, c => c.kind == DrawKind.Shaded);
        Assert.DoesNotContain(frameDrawn, c => c.kind == DrawKind.Triangle && material.bandColors.Contains(c.color));
        Assert.Empty(_f.Bugs);
    }

    /// <summary>
    /// A device without shaders and one whose build fails must end alike: no loops, the material
    /// disabled and the fallback shown at an unchanged height. They differ only in the report.
    /// </summary>
    [Theory]
    // device draws shaders, its build fails
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_shader_the_code_drawn_waves_stand_in_and_no_loop_runs(bool shaders, bool fail)
    {
        _f.Host.Graphics.SupportsShaders = shaders;
        _f.Host.Graphics.ShadersFail = fail;
        _f.Open();
        var waves = Waves;
        var fallback = Assert.IsType<WaterWavesRenderer>(waves.fallbackMaterial);
        float h = fallback.height;
        _f.Host.Step(300);
        Assert.Equal(0, waves.Loops);
        Assert.False(waves.material!.enabled);
        Assert.True(fallback.gameObject.activeSelf);
        Assert.Equal(h, fallback.height);
        Assert.DoesNotContain(_f.Host.Graphics.LastFrame, c => c.kind == DrawKind.Shaded);
        Assert.Contains(_f.Host.Graphics.LastFrame, c => c.kind == DrawKind.Triangle && fallback.bandColors.Contains(c.color));
        // A failed build is a fault worth hearing of, once; a device without shaders is not.
        Assert.Equal(fail ? 1 : 0, _f.Bugs.Count(b => b.StartsWith("[WaterWaves]")));
        // A second Open loads the scene again, with the same failing build, and the number of
        // reports must not grow.
        _f.Open();
        Assert.Equal(fail ? 1 : 0, _f.Bugs.Count(b => b.StartsWith("[WaterWaves]")));
    }
}
