using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Foundation.Shell;

/// <summary>Removes its object after a time in real seconds, so a changed game speed does not hold it.</summary>
public sealed class RemoveAfterPeriod : Component
{
    public float timeToDie = 1f;
    public float startTime;

    protected override void Start() => startTime = Time.realtimeSinceStartup;

    protected internal override void Update()
    {
        if (Time.realtimeSinceStartup - startTime > timeToDie) GameObject.Destroy(gameObject);
    }
}

/// <summary>Lets an animation remove the object it plays on.</summary>
public sealed class SelfDestroyable : Component
{
    public void SelfDestroy() => GameObject.Destroy(gameObject);
}

public sealed class DestroyObject : Component
{
    public GameObject? toDestroy;

    public void SelfDestroy() => GameObject.Destroy(toDestroy is not null ? toDestroy : gameObject);

    public void DestroyGO(string objectName)
    {
        if (GameObject.Find(objectName) is { } g) GameObject.Destroy(g);
    }

    public void DestroyParentGO() => GameObject.Destroy(gameObject.root);
}

/// <summary>Turns its object at a steady speed, degrees per second (only z turns a flat scene).</summary>
public class Rotate : Component
{
    public Vector3 velocity;
    protected bool _turning;

    protected override void Start() => _turning = true;

    protected internal override void Update()
    {
        if (_turning) transform.localRotation += velocity.Z * Time.deltaTime;
    }
}

/// <summary>Turns only while enabled, starting again at every enabling.</summary>
public sealed class RotateOnEnable : Rotate
{
    protected override void Start() { }
    protected override void OnEnable() => _turning = true;
    protected override void OnDisable() => _turning = false;
}

/// <summary>Scales its object along two curves of game time since it started.</summary>
public sealed class Scale : Component
{
    public AnimationCurve scaleX = AnimationCurve.Constant(1);
    public AnimationCurve scaleY = AnimationCurve.Constant(1);
    float _start;

    protected override void Start() => _start = Time.time;

    protected internal override void Update()
    {
        float t = Time.time - _start;
        transform.localScale = new Vector2(scaleX.Evaluate(t), scaleY.Evaluate(t));
    }
}

/// <summary>A renderer whose picture can slide inside its frame.</summary>
public interface ITextureOffset
{
    Vector2 textureOffset { get; set; }
}

/// <summary>Slides its renderer's picture steadily, jumping back at the end of its range.</summary>
public sealed class AnimateTextureOffset : Component
{
    public bool animateX = true;
    public bool animateY;
    public float amount = 1f;
    public Vector2 minOffset;
    public Vector2 maxOffset = Vector2.One;
    public Vector2 offset;

    protected internal override void Update()
    {
        float d = Time.deltaTime * amount;
        if (animateX)
        {
            offset.X += d;
            if (offset.X > maxOffset.X) offset.X = minOffset.X;
        }
        if (animateY)
        {
            offset.Y += d;
            if (offset.Y > maxOffset.Y) offset.Y = minOffset.Y;
        }
        if (GetComponent<Renderer>() is ITextureOffset t) t.textureOffset = offset;
    }
}

/// <summary>
/// Marks a shadowing layer drawn right after the opaque scene. The engine sorts by layer and
/// order instead of material queues, so the number is kept for whoever reads it.
/// </summary>
public sealed class Obscurance : Component
{
    public const int RenderQueue = 2002;
    public int renderQueue;
    protected override void Start() => renderQueue = RenderQueue;
}

public sealed class SpriteChanger : Component
{
    public Sprite? sprite;

    public void ChangeSprite()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.sprite = sprite;
    }
}

/// <summary>Moves a whole tree of renderers to one sorting layer.</summary>
public sealed class SortingLayerSetter : Component
{
    public string sortingLayerID = "Default";

    public void SetSortingLayer() => Apply(gameObject);

    void Apply(GameObject g)
    {
        if (g.GetComponent<Renderer>() is { } r) r.sortingLayerName = sortingLayerID;
        foreach (var c in g.children) Apply(c);
    }
}

public sealed class SortingLayerExposed : Component { }
public sealed class PerDeviceOptimizations : Component { }

/// <summary>Operations that animation clips call by name.</summary>
public sealed class AnimationEvents : Component
{
    public void Broadcast(string message) => Messenger.Broadcast(message);
    public void BroadcastMessage(string message) => Messenger.Broadcast(message);
    public void RemoveObject() => GameObject.Destroy(gameObject);
    public void SendMessageToParent(string message) => gameObject.parent?.SendMessage(message);
    public void Deactivate() => gameObject.SetActive(false);
}

public sealed class AnimationToPlay
{
    public Animator? animator;
    public string animation = "";
    /// <summary>-1 for any level, else the level type the animation belongs to.</summary>
    public int levelType = -1;
}

/// <summary>Plays a random idle animation now and then; each waits for the one before to end.</summary>
public sealed class PlayRandomAnimation : Component
{
    public AnimationToPlay[] animationsToPlay = Array.Empty<AnimationToPlay>();
    public float initialDelay = 5f;
    public float minTimeToPlay = 4f;
    public float maxTimeToPlay = 8f;
    float _elapsedTime, _timeToPlay;
    bool _paused;

    /// <summary>The type of the selected level, or -1 when none is selected; asked of the level catalogue.</summary>
    public static Func<int> SelectedLevelType { get; set; } = () => -1;

    public bool IsPaused => _paused;

    protected override void Start()
    {
        _timeToPlay = GameRandom.Range(minTimeToPlay, maxTimeToPlay) + initialDelay;
        _elapsedTime = 0;
        _paused = false;
    }

    protected internal override void Update()
    {
        if (_paused) return;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime < _timeToPlay) return;
        var entry = Choose();
        if (entry?.animator is { } a && a) a.Play(entry.animation);
        _paused = true;
        _elapsedTime = 0;
        _timeToPlay = GameRandom.Range(minTimeToPlay, maxTimeToPlay);
    }

    internal AnimationToPlay? Choose()
    {
        int n = animationsToPlay.Length;
        if (n == 0) return null;
        int start = GameRandom.Range(0, n);
        int type = SelectedLevelType();
        for (int k = 0; k < n; k++)
        {
            var e = animationsToPlay[(start + k) % n];
            if (e.levelType < 0 || e.levelType == type) return e;
        }
        return animationsToPlay[start];
    }

    public void AnimationFinished() => _paused = false;
    public void Pause() => _paused = true;
}

/// <summary>Keeps sprites and texts inside the visible window of a scroller.</summary>
public sealed class SpriteClip : Component
{
    public VScroll? scroll;
    /// <summary>World rectangle (x, y bottom left) of the visible area.</summary>
    public RectF area;
    public bool applyToChildren = true;
    public List<TextRenderer> meshes = new();

    protected override void Start()
    {
        if (scroll is not null) scroll.Scrolled += OnScrolled;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (scroll is not null) scroll.Scrolled -= OnScrolled;
    }

    public void Refresh()
    {
        meshes = gameObject.GetComponentsInChildren<TextRenderer>();
        var sprites = applyToChildren ? gameObject.GetComponentsInChildren<SpriteRenderer>()
            : GetComponent<SpriteRenderer>() is { } own ? new List<SpriteRenderer> { own } : new List<SpriteRenderer>();
        foreach (var s in sprites) s.clipRect = area;
        OnScrolled(0);
    }

    void OnScrolled(float delta)
    {
        foreach (var t in meshes)
            if (t) t.gameObject.SetActive(area.Contains(t.transform.position));
    }
}

public enum AspectRatioLayoutModifierType { CAMERA_SIZE = 0, SCREEN_HEIGHT = 1, POSITION_Y = 2, VIEWPORT_Y = 3, GROUND_OFFSET = 4, SCALE_Y = 5 }
public enum AspectRatioLayoutModifierComparatorType { GREATER_THAN = 0, EQUAL = 1, LESS_THAN = 2 }

/// <summary>Something placed by viewport coordinates, whose height a layout change can set.</summary>
public interface IViewportPlaced { float viewportY { get; set; } }
/// <summary>Ground whose offset a layout change can set.</summary>
public interface IGroundOffset { float offset { get; set; } }

public sealed class AspectRatioLayoutModification
{
    public AspectRatioLayoutModifierType type;
    public GameObject? target;
    public float value;
}

/// <summary>Changes the layout for unusual screen shapes when it wakes.</summary>
public sealed class AspectRatioLayoutModifier : Component
{
    public float aspectRatio;
    public AspectRatioLayoutModifierComparatorType comparator;
    public List<AspectRatioLayoutModification> modifications = new();

    /// <summary>The screen's width over height; the canvas's unless a test says otherwise.</summary>
    public static Func<float> ScreenAspect { get; set; } = () => Camera.main?.aspect ?? Canvas.Width / (float)Canvas.Height;

    protected override void Awake()
    {
        float aspect = ScreenAspect();
        Log.Info(aspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        bool applies = comparator switch
        {
            AspectRatioLayoutModifierComparatorType.GREATER_THAN => aspect > aspectRatio,
            AspectRatioLayoutModifierComparatorType.EQUAL => aspect == aspectRatio,
            _ => aspect < aspectRatio,
        };
        if (!applies) return;
        foreach (var m in modifications)
        {
            if (m.target is null || !m.target) continue;
            var tr = m.target.transform;
            switch (m.type)
            {
                case AspectRatioLayoutModifierType.CAMERA_SIZE:
                    if (m.target.GetComponent<Camera>() is { } cam) cam.orthographicSize = m.value;
                    break;
                case AspectRatioLayoutModifierType.SCREEN_HEIGHT:
                    // The canvas has one fixed reference size; nothing scales it.
                    Log.Warning($"[AspectRatioLayoutModifier] {m.target.name}: the canvas height is fixed");
                    break;
                case AspectRatioLayoutModifierType.POSITION_Y: tr.localPosition = tr.localPosition with { Y = m.value }; break;
                case AspectRatioLayoutModifierType.VIEWPORT_Y:
                    if (m.target.GetComponent<IViewportPlaced>() is { } v) v.viewportY = m.value;
                    break;
                case AspectRatioLayoutModifierType.GROUND_OFFSET:
                    if (m.target.GetComponent<IGroundOffset>() is { } gnd) gnd.offset = m.value;
                    break;
                case AspectRatioLayoutModifierType.SCALE_Y: tr.localScale = tr.localScale with { Y = m.value }; break;
            }
        }
    }
}

/// <summary>Makes another object follow this one's placement.</summary>
public sealed class ApplyTransform : Component
{
    public Transform? transformToChange;
    public bool applyScale = true;
    float _time;

    protected internal override void Update()
    {
        if (transformToChange is null) return;
        transformToChange.position = transform.position;
        transformToChange.rotation = transform.rotation;
        if (applyScale) transformToChange.localScale = transform.localScale;
        _time += Time.deltaTime;
        if (_time > 1f)
        {
            _time = 0;
            Log.Info($"APPLY TRANSFORM {transformToChange.gameObject.name}: {transformToChange.position}, {transformToChange.rotation}, {transformToChange.localScale}");
        }
    }
}

/// <summary>Counts a number up on its text over a time.</summary>
public sealed class AnimatedCounter : Component
{
    int _count, _currentCount;
    float _time, _elapsedTime;
    bool _animating;
    TextRenderer? _text;

    protected override void Start()
    {
        _text = GetComponent<TextRenderer>();
        Reset();
    }

    public void Reset()
    {
        _currentCount = _count = 0;
        _time = _elapsedTime = 0;
        _animating = false;
    }

    public void Animate(int count, float time)
    {
        _count += count;
        _time += time;
        _animating = true;
    }

    protected internal override void Update()
    {
        if (!_animating) return;
        _elapsedTime += Time.deltaTime;
        int n = _time <= 0 ? _count : (int)(_count * _elapsedTime / _time);
        n = Math.Clamp(n, 0, Math.Max(0, _count));
        if (n > _currentCount)
        {
            if (_text is not null) _text.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _currentCount = n;
        }
        if (n == _count) _animating = false;
    }
}

/// <summary>A bar whose width grows to a share of its span over a time.</summary>
public sealed class GrowingBar : Component
{
    public float xMin, xMax = 1f;
    public float currentPercentage;
    public float boundsToScaleRatio = 1f;
    public float targetWidth;
    float _startWidth, _startTime, _duration;
    public bool animating;

    protected override void Start()
    {
        float w = WorldWidth();
        boundsToScaleRatio = w > 0 ? transform.localScale.X / w : 1f;
        animating = false;
    }

    float WorldWidth() => GetComponent<Renderer>()?.bounds.width ?? 0f;

    public void AnimateWidth(float widthPercentage, float time)
    {
        targetWidth = (xMax - xMin) * widthPercentage;
        _startWidth = WorldWidth();
        _duration = time;
        _startTime = Time.realtimeSinceStartup;
        animating = true;
    }

    protected internal override void Update()
    {
        if (!animating) return;
        float t = Math.Min(Time.realtimeSinceStartup - _startTime, _duration);
        if (t >= _duration) animating = false;
        float width = _duration <= 0 ? targetWidth : _startWidth + (targetWidth - _startWidth) * t / _duration;
        transform.localScale = transform.localScale with { X = width * boundsToScaleRatio };
        transform.localPosition = transform.localPosition with { X = xMin + width / 2 };
        float span = xMax - xMin;
        currentPercentage = span == 0 ? 0 : width / span;
    }
}
