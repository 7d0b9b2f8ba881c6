using System.Numerics;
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
        WaterWaves.ShaderSupported = () => true;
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
        eyes.blinkCurve = AnimationCurve.FromPoints((0, 0), (0.39f, 0), (0.4f, 1), (0.6f, 1), (0.61f, 0), (2f, 0));
        eyes.duration = 2;
        eyes.blinkSprite = closed;
        var seen = new List<(float t, bool closed)>();
        for (int i = 0; i < 30; i++)
        {
            _host.Step(1, 0.1f);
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
        light.delay = 1; light.delayRange = 0;
        light.duration = 2; light.durationRange = 0;
        light.minXToAppear = light.maxXToAppear = 3;
        light.alpha = 0.5f;
        light.displacement = 1;
        light.alphaCurve = AnimationCurve.Linear(0, 0, 1, 1);
        light.displacementCurve = AnimationCurve.Linear(0, 0, 1, 2);
        _host.Step(1, 0.5f);
        _host.Step(1, 0.6f);
        Assert.False(light.Waiting);
        // Half way through the showing.
        _host.Step(1, 1f);
        Assert.Equal(0.25f, r.color.a, 2);
        Assert.Equal(4f, g.transform.localPosition.X, 2);
        Assert.Equal(0.2f, r.color.r, 3);
    }

    [Theory]
    [InlineData(true, 4, false)]
    [InlineData(false, 0, true)]
    public void Without_wave_drawing_the_fallback_shows_and_nothing_changes(bool supported, int loops, bool fallback)
    {
        WaterWaves.ShaderSupported = () => supported;
        var g = new GameObject("Waves");
        var w = g.AddComponent<WaterWavesRenderer>();
        var f = SpriteRenderer.Create(g, "Fallback", new CircleSprite(), Vector2.Zero, Vector2.One, "UI", 0);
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
