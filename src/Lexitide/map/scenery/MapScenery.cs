using System.Collections;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Map.Scenery;

/// <summary>One layer of a parallax: what moves and how much of the scroll it follows.</summary>
public sealed class ParallaxLayer
{
    public Transform transform = null!;
    public float factor;
}

/// <summary>
/// Decoration that follows the map's scrolling at its own pace: every picture under this object
/// is a layer with a speed drawn between the two factors, so the far sea lags behind the islands.
/// </summary>
public sealed class Parallax : Component
{
    public VScroll? scroll;
    public float minimumFactor = 0.2f;
    public float maximumFactor = 1f;
    readonly List<ParallaxLayer> _layers = new();
    VScroll? _subscribed;

    public IReadOnlyList<ParallaxLayer> Layers => _layers;

    protected override void Start()
    {
        if (scroll is not null)
        {
            scroll.Scrolled += OnScrolled;
            _subscribed = scroll;
        }
        foreach (var r in gameObject.GetComponentsInChildren<SpriteRenderer>(true))
            _layers.Add(new ParallaxLayer { transform = r.transform, factor = GameRandom.Range(minimumFactor, maximumFactor) });
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.Scrolled -= OnScrolled;
        _subscribed = null;
    }

    public void OnScrolled(float delta)
    {
        foreach (var layer in _layers)
            layer.transform.localPosition -= new Vector2(0, layer.factor * delta);
    }
}

/// <summary>A creature of the map that blinks: its closed-eyes picture shows while the curve is above one half.</summary>
public sealed class BlinkingEyes : Component
{
    public const float Tick = 0.1f;
    public AnimationCurve blinkCurve = AnimationCurve.FromPoints((0, 0), (1.7f, 0), (1.75f, 1), (1.9f, 1), (1.95f, 0), (2f, 0));
    public float duration = 2f;
    public Sprite? blinkSprite;
    Sprite? _open;

    protected override void Start() => StartCoroutine(Blink());

    IEnumerator Blink()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is null) yield break;
        _open = renderer.sprite;
        float t = 0;
        while (true)
        {
            yield return new WaitForSeconds(Tick);
            t += Tick;
            float v = blinkCurve.Evaluate(duration > 0 ? t % duration : 0);
            renderer.sprite = v > 0.5f ? blinkSprite : _open;
        }
    }
}

/// <summary>A glint of light on the water: it appears somewhere along its stretch, drifts and fades, then waits.</summary>
public sealed class WaterLight : Component
{
    public float minXToAppear = -2f, maxXToAppear = 2f;
    public AnimationCurve alphaCurve = AnimationCurve.FromPoints((0, 0), (0.3f, 1), (0.7f, 1), (1, 0));
    public AnimationCurve displacementCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float duration = 2.5f, durationRange = 0.5f;
    public float delay = 2f, delayRange = 1.5f;
    public float alpha = 0.8f, displacement = 0.6f;

    bool _waiting = true;
    float _elapsedTime, _currentDelay, _currentDuration, _originalX;
    SpriteRenderer? _spriteRenderer;

    public bool Waiting => _waiting;

    protected override void Start()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _currentDelay = delay + GameRandom.Range(-delayRange, delayRange);
        if (_spriteRenderer is not null) _spriteRenderer.color = _spriteRenderer.color.WithAlpha(0);
    }

    protected internal override void Update()
    {
        _elapsedTime += Time.deltaTime;
        if (_waiting)
        {
            if (_elapsedTime < _currentDelay) return;
            _waiting = false;
            _originalX = GameRandom.Range(minXToAppear, maxXToAppear);
            _currentDuration = duration + GameRandom.Range(-durationRange, durationRange);
            _elapsedTime = 0;
        }
        if (_elapsedTime >= _currentDuration)
        {
            _waiting = true;
            _elapsedTime = 0;
            _currentDelay = delay + GameRandom.Range(-delayRange, delayRange);
        }
        float p = _currentDuration > 0 ? _elapsedTime / _currentDuration : 1;
        if (_spriteRenderer is not null) _spriteRenderer.color = _spriteRenderer.color.WithAlpha(alphaCurve.Evaluate(p) * alpha);
        transform.localPosition = transform.localPosition with { X = _originalX + displacementCurve.Evaluate(p) * displacement };
    }
}

/// <summary>How one wave setting wanders: a new value in its range after a wait in its range.</summary>
public sealed class WaterWaveConfiguration
{
    public float minSecondsToChange = 1f, maxSecondsToChange = 3f, minValue, maxValue = 1f;
}

/// <summary>
/// The waves of the open sea: four settings of the wave shader wander on their own clocks.
/// Where the device draws no shaders, or cannot build this one, the fallback waves stand
/// instead, as they are.
/// </summary>
public sealed class WaterWaves : Component
{
    public WaterWaveConfiguration highPositiveWave = new(), lowPositiveWave = new(), negativeWave = new(), height = new();
    public WaterWavesRenderer? material;
    public Renderer? fallbackMaterial;

    /// <summary>Whether the device draws shaders: the world's drawing device says, unless a test tells.</summary>
    public static Func<bool> ShaderSupported { get; set; } = DeviceDrawsShaders;

    public static bool DeviceDrawsShaders() => World.HasCurrent && World.Current.Graphics.Backend.SupportsShaders;

    // A device that cannot build the shader fails the same way on every map: said once a run.
    static bool _failureReported;

    public int Loops { get; private set; }

    protected override void Start()
    {
        bool supported;
        try { supported = material is not null && ShaderSupported(); }
        catch (Exception e)
        {
            BugReport.Send("[WaterWaves] ShaderSupported, Stacktrace: " + e);
            supported = false;
        }
        if (supported && !material!.LoadShader(out var error))
        {
            if (!_failureReported)
            {
                _failureReported = true;
                BugReport.Send($"[WaterWaves] the wave shader could not be built: {error}. The plain waves stand in");
            }
            supported = false;
        }
        if (!supported)
        {
            if (material is not null) material.enabled = false;
            fallbackMaterial?.gameObject.SetActive(true);
            return;
        }
        fallbackMaterial?.gameObject.SetActive(false);
        StartLoop(WaterWavesRenderer.HighPositiveFrequency, highPositiveWave);
        StartLoop(WaterWavesRenderer.LowPositiveFrequency, lowPositiveWave);
        StartLoop(WaterWavesRenderer.NegativeFrequency, negativeWave);
        StartLoop(WaterWavesRenderer.Height, height);
    }

    /// <summary>Lets the next failure be reported again (tests, each with a device of its own).</summary>
    internal static void ResetFailureReport() => _failureReported = false;

    void StartLoop(string property, WaterWaveConfiguration config)
    {
        Loops++;
        StartCoroutine(ChangeLoop(property, config));
    }

    IEnumerator ChangeLoop(string property, WaterWaveConfiguration config)
    {
        while (true)
        {
            float wait = GameRandom.Range(config.minSecondsToChange, config.maxSecondsToChange);
            float value = GameRandom.Range(config.minValue, config.maxValue);
            yield return new WaitForSeconds(wait);
            material?.SetFloat(property, value);
        }
    }
}

/// <summary>The river zones of the event map, switched on one by one as the event goes on.</summary>
public sealed class RiverController : Component
{
    public GameObject?[] zones = Array.Empty<GameObject?>();

    public void ShowZone(int index)
    {
        if (index >= 0 && index < zones.Length) zones[index]?.SetActive(true);
    }

    public Transform? GetTransformZone(int index) =>
        index >= 0 && index < zones.Length && zones[index] is { } z ? z.transform : null;
}
