using System.Numerics;

namespace Lexitide.Platform.Engine;

public enum GameKey { Back, Enter, Space, Backspace, Delete, Left, Right, Up, Down, F1, F2, F3, Other }

/// <summary>One pointer notification as game code sees it.</summary>
public sealed class PointerEvent
{
    /// <summary>Canvas pixels (origin top left).</summary>
    public Vector2 screenPosition { get; init; }
    /// <summary>Canvas pixels moved since the previous drag notification.</summary>
    public Vector2 deltaPosition { get; init; }
    /// <summary>The topmost enabled collider's object under the pointer, if any.</summary>
    public GameObject? hitObject { get; init; }
    public bool ended { get; init; }

    /// <summary>The pointer in world units of the camera of the given object's space.</summary>
    public Vector2 WorldPosition(GameObject? spaceOf = null) => PointerInput.ToWorld(screenPosition, spaceOf);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface ITapHandler { void OnTap(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IHoverEnterHandler { void OnHoverEnter(PointerEvent e); }

/// <summary>
/// Pointer routing: the host feeds raw down, move and up events (the mouse stands in for the
/// finger); each frame they go to the topmost enabled collider under the pointer, by sorting
/// layer and order of the object's renderer, screen space above world. A tap is a press and
/// release close together in space and time; a drag starts once the pointer has moved. Presses
/// and releases are taken in the order they came, and a host that reads the mouse once a frame
/// may see only one of a press and release that fell in the same frame: a release with no press
/// before it, or a press over one still held, stands for the one it missed.
/// </summary>
public sealed class PointerInput
{
    enum Kind { Down, Move, Up }
    readonly record struct Raw(Kind kind, Vector2 position);

    public const float TapMaxSeconds = 0.5f;
    public const float TapMaxDistance = 24f;
    public const float DragStartDistance = 10f;

    readonly World _world;
    readonly List<Collider2D> _colliders = new();
    readonly Queue<Raw> _queue = new();
    readonly HashSet<GameKey> _keysQueued = new();
    readonly HashSet<GameKey> _keysThisFrame = new();

    bool _down;
    Vector2 _downPos, _lastDragPos, _position;
    float _downTime;
    bool _dragging;
    GameObject? _downObject, _hoverObject;

    public event Action<PointerEvent>? FingerDown;
    public event Action<PointerEvent>? FingerUp;
    public event Action<PointerEvent>? FingerTap;
    public event Action<PointerEvent>? FingerDrag;
    public event Action<PointerEvent>? FingerMove;
    public event Action<PointerEvent>? FingerHoverEnter;

    public Vector2 position => _position;
    public bool isPressed => _down;

    internal PointerInput(World world) => _world = world;

    // Hit tests rank by space, layer, order and age, so the list's order does not matter and a collider leaves in constant time.
    internal void AddCollider(Collider2D c)
    {
        c._inputSlot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        int i = c._inputSlot;
        c._inputSlot = -1;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c)) { _colliders.Remove(c); return; }
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[i] = moved;
        moved._inputSlot = i;
        _colliders.RemoveAt(last);
    }

    public void FeedDown(Vector2 canvas) => _queue.Enqueue(new Raw(Kind.Down, canvas));
    public void FeedMove(Vector2 canvas) => _queue.Enqueue(new Raw(Kind.Move, canvas));
    public void FeedUp(Vector2 canvas) => _queue.Enqueue(new Raw(Kind.Up, canvas));
    public void FeedKey(GameKey key) => _keysQueued.Add(key);

    /// <summary>True during the frame in which the key was pressed.</summary>
    public bool GetKeyDown(GameKey key) => _keysThisFrame.Contains(key);

    internal static Vector2 ToWorld(Vector2 canvas, GameObject? spaceOf)
    {
        bool screen = spaceOf?.GetComponentInParent<ScreenSpace>() is not null;
        return (screen ? ViewTransform.Screen : ViewTransform.For(Camera.main)).ToWorld(canvas);
    }

    /// <summary>The object of the topmost enabled collider under a canvas point.</summary>
    public GameObject? HitTest(Vector2 canvas)
    {
        Collider2D? best = null;
        (int space, int layer, int order, int age) bestKey = default;
        var worldView = ViewTransform.For(Camera.main);
        var screenView = ViewTransform.Screen;
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled || c.IsDestroyed) continue;
            var g = c.gameObject;
            if (g.layer == GameObject.IgnoreRaycastLayer) continue;
            var r = g.GetComponent<Renderer>() ?? g.GetComponentInChildren<Renderer>();
            bool screen = g.GetComponentInParent<ScreenSpace>() is not null;
            var p = (screen ? screenView : worldView).ToWorld(canvas);
            if (!c.OverlapPoint(p)) continue;
            var key = (screen ? 1 : 0, r?._layerIndex ?? -1, r?.sortingOrder ?? int.MinValue, c._order);
            if (best is null || key.CompareTo(bestKey) > 0) { best = c; bestKey = key; }
        }
        return best?.gameObject;
    }

    internal void Dispatch()
    {
        _keysThisFrame.Clear();
        foreach (var k in _keysQueued) _keysThisFrame.Add(k);
        _keysQueued.Clear();
        while (_queue.Count > 0)
        {
            var raw = _queue.Dequeue();
            _position = raw.position;
            var hit = HitTest(raw.position);
            switch (raw.kind)
            {
                case Kind.Down:
                    // A second press without a release between: the release fell in the frame of
                    // this press, where the host could see only one of them. The first click ends here.
                    if (_down) Release(raw.position, hit);
                    Press(raw.position, hit);
                    break;
                case Kind.Move:
                    var mv = new PointerEvent { screenPosition = raw.position, hitObject = hit };
                    FingerMove?.Invoke(mv);
                    if (!_down) break;
                    if (!ReferenceEquals(hit, _hoverObject))
                    {
                        _hoverObject = hit;
                        if (hit is not null)
                            Send<IHoverEnterHandler>(hit, mv, (h, e) => h.OnHoverEnter(e), FingerHoverEnter);
                    }
                    if (!_dragging && Vector2.Distance(raw.position, _downPos) >= DragStartDistance) _dragging = true;
                    if (_dragging)
                    {
                        var de = new PointerEvent { screenPosition = raw.position, deltaPosition = raw.position - _lastDragPos, hitObject = _downObject };
                        _lastDragPos = raw.position;
                        Send<IDragHandler>(_downObject, de, (h, e) => h.OnDrag(e), FingerDrag);
                    }
                    break;
                case Kind.Up:
                    // A release without a press: both came within one frame, and the host saw
                    // only the release. It was still a press, at the same place.
                    if (!_down) Press(raw.position, hit);
                    Release(raw.position, hit);
                    break;
            }
        }
    }

    void Press(Vector2 at, GameObject? hit)
    {
        _down = true;
        _dragging = false;
        _downPos = _lastDragPos = at;
        _downTime = Time.realtimeSinceStartup;
        _downObject = hit;
        _hoverObject = hit;
        Send<IPointerDownHandler>(hit, new PointerEvent { screenPosition = at, hitObject = hit }, (h, e) => h.OnPointerDown(e), FingerDown);
    }

    void Release(Vector2 at, GameObject? hit)
    {
        _down = false;
        var up = new PointerEvent { screenPosition = at, hitObject = hit, ended = true };
        if (_dragging)
        {
            var end = new PointerEvent { screenPosition = at, deltaPosition = at - _lastDragPos, hitObject = _downObject, ended = true };
            Send<IDragHandler>(_downObject, end, (h, e) => h.OnDrag(e), FingerDrag);
        }
        Send<IPointerUpHandler>(_downObject ?? hit, up, (h, e) => h.OnPointerUp(e), FingerUp);
        bool isTap = !_dragging && Vector2.Distance(at, _downPos) <= TapMaxDistance
                     && Time.realtimeSinceStartup - _downTime <= TapMaxSeconds + 1e-4f;
        if (isTap)
            Send<ITapHandler>(hit, new PointerEvent { screenPosition = at, hitObject = hit }, (h, e) => h.OnTap(e), FingerTap);
        _dragging = false;
        _downObject = null;
        _hoverObject = null;
    }

    static void Send<T>(GameObject? target, PointerEvent e, Action<T, PointerEvent> call, Action<PointerEvent>? global) where T : class
    {
        if (target is not null && target)
        {
            foreach (var c in target.components.ToArray())
            {
                if (c is T h && c.isActiveAndEnabled)
                {
                    try { call(h, e); }
                    catch (Exception ex) { Log.Error($"{c.GetType().Name} pointer handler: {ex}"); }
                }
            }
        }
        global?.Invoke(e);
    }
}
