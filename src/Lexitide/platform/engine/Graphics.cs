using System.Numerics;

namespace Lexitide.Platform.Engine;

/// <summary>A rectangle in canvas pixels (y grows downwards) or world units, as the caller says.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What the engine needs of a drawing device. Coordinates are canvas pixels of the portrait
/// canvas (720×1280, origin top left). The desktop backend is raylib; the headless one records.
/// </summary>
public interface IGraphicsBackend
{
    void BeginFrame(Color clear);
    void EndFrame();
    void Circle(Vector2 center, float radius, Color color);
    void CircleGradient(Vector2 center, float radius, Color inner, Color outer);
    void Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0, float endAngle = 360);
    void Rect(RectF rect, Color color, float cornerRadius = 0, float rotation = 0);
    void RectGradient(RectF rect, Color top, Color bottom, float cornerRadius = 0);
    void RectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Text(string text, Vector2 topLeft, float size, Color color, float rotation = 0);
    Vector2 MeasureText(string text, float size);
    void PushClip(RectF rect);
    void PopClip();
    /// <summary>
    /// A whole sprite, unfilled. A device may keep its picture from earlier frames and draw that
    /// instead of the sprite's shapes; the sprite must then look the same each time it is drawn.
    /// </summary>
    void CachedSprite(Sprite sprite, RectF rect, Color tint, float rotation);
    /// <summary>
    /// True when the device draws only what can show: renderers wholly under an opaque cover of
    /// the whole canvas (the loading screen) are then left out. The recording device draws all.
    /// </summary>
    bool SkipsCovered => false;
    /// <summary>
    /// A whole sprite that would have been drawn under a cover: a device that keeps pictures may
    /// get one ready, so the sprite shows at once when the cover goes.
    /// </summary>
    void CoveredSprite(Sprite sprite, RectF rect) { }
    /// <summary>True when the device builds and draws GLSL shaders (<see cref="Shader"/>).</summary>
    bool SupportsShaders => false;
    /// <summary>
    /// A program built from the two stages, or null with the reason when the device cannot
    /// build it (no shaders, a compile or link error).
    /// </summary>
    IShaderProgram? LoadShader(string vertexSource, string fragmentSource, out string? error)
    {
        error = "the drawing device has no shaders";
        return null;
    }
    /// <summary>A rectangle filled by the program, with its current inputs.</summary>
    void ShadedRect(IShaderProgram program, RectF rect, Color tint) { }
}

/// <summary>Sorting layers by name, in drawing order; unknown names are appended on first use.</summary>
public static class SortingLayers
{
    static readonly List<string> Names = new()
    {
        "Background", "Default", "Board", "Letters", "LetterText", "Effects", "UI", "PopUps", "Tutorial", "Loading",
    };

    public static int IndexOf(string name)
    {
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        Names.Add(name);
        return Names.Count - 1;
    }
}

/// <summary>The canvas: a portrait surface of fixed pixels that the host scales into its window.</summary>
public static class Canvas
{
    public const int Width = 720;
    public const int Height = 1280;
    /// <summary>Canvas pixels per world unit at the default camera size.</summary>
    public const float PixelsPerUnit = 100f;
    public const float DefaultOrthographicSize = Height / PixelsPerUnit / 2f;
}

/// <summary>
/// The draw pass: every active renderer, sorted by layer, order and age, drawn through the
/// backend with the camera of its space (world, or the fixed screen space of UI under a
/// <see cref="ScreenSpace"/> root).
/// </summary>
public sealed class Graphics
{
    readonly List<Renderer> _renderers = new();
    readonly List<Renderer> _visible = new();
    readonly List<RectF> _clipStack = new();
    public IGraphicsBackend Backend { get; }
    public Color ClearColor { get; set; } = Color.Hex("#0E3B5C");

    internal Graphics(IGraphicsBackend backend) => Backend = backend;

    // Drawing sorts by layer, order and age, so the list's own order does not matter and a
    // renderer leaves in constant time: a scene of thousands tears down without quadratic cost.
    internal void Add(Renderer r)
    {
        r._graphicsSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r._graphicsSlot;
        r._graphicsSlot = -1;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) { _renderers.Remove(r); return; }
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved._graphicsSlot = i;
        _renderers.RemoveAt(last);
    }

    /// <summary>Renderers drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<Renderer> LastDrawn => _visible;

    internal void Render()
    {
        _visible.Clear();
        foreach (var r in _renderers)
            if (r.isActiveAndEnabled && !r.IsDestroyed && r.IsVisible) _visible.Add(r);
        foreach (var r in _visible) r.CacheSortKey();
        _visible.Sort(static (a, b) =>
        {
            int c = a._layerIndex.CompareTo(b._layerIndex);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a._order.CompareTo(b._order);
        });
        Backend.BeginFrame(ClearColor);
        var world = Camera.main;
        int first = Backend.SkipsCovered ? LastCover(world) : 0;
        for (int i = 0; i < first; i++)
            if (_visible[i] is SpriteRenderer s) s.DrawCovered(Backend, world);
        for (int i = first; i < _visible.Count; i++)
        {
            var r = _visible[i];
            var view = r.InScreenSpace ? ViewTransform.Screen : ViewTransform.For(world);
            var clip = r.ClipRect;
            if (clip is { } c) Backend.PushClip(view.ToCanvasRect(c));
            try { r.Draw(Backend, view); }
            catch (Exception e) { Log.Error($"{r.GetType().Name}.Draw on {r.name}: {e.Message}"); }
            if (clip is not null) Backend.PopClip();
        }
        Backend.EndFrame();
    }

    /// <summary>The last renderer in drawing order that hides the whole canvas, or 0.</summary>
    int LastCover(Camera? world)
    {
        for (int i = _visible.Count - 1; i > 0; i--)
            if (_visible[i] is SpriteRenderer s && s.CoversCanvas(world)) return i;
        return 0;
    }
}

/// <summary>World ↔ canvas mapping of one camera.</summary>
public readonly struct ViewTransform
{
    public readonly Vector2 CameraPosition;
    public readonly float PixelsPerUnit;

    public ViewTransform(Vector2 cameraPosition, float orthographicSize)
    {
        CameraPosition = cameraPosition;
        PixelsPerUnit = Canvas.Height / (2f * orthographicSize);
    }

    public static ViewTransform Screen => new(Vector2.Zero, Canvas.DefaultOrthographicSize);
    public static ViewTransform For(Camera? cam) => cam is null ? Screen : new(cam.transform.position, cam.orthographicSize);

    public Vector2 ToCanvas(Vector2 world) =>
        new(Canvas.Width / 2f + (world.X - CameraPosition.X) * PixelsPerUnit,
            Canvas.Height / 2f - (world.Y - CameraPosition.Y) * PixelsPerUnit);

    public Vector2 ToWorld(Vector2 canvas) =>
        new(CameraPosition.X + (canvas.X - Canvas.Width / 2f) / PixelsPerUnit,
            CameraPosition.Y - (canvas.Y - Canvas.Height / 2f) / PixelsPerUnit);

    /// <summary>A world rectangle (x, y = bottom left) to canvas pixels.</summary>
    public RectF ToCanvasRect(RectF world)
    {
        var tl = ToCanvas(new Vector2(world.x, world.yMax));
        return new RectF(tl.X, tl.Y, world.width * PixelsPerUnit, world.height * PixelsPerUnit);
    }
}

/// <summary>Marks a root whose descendants are drawn and hit in fixed screen space (HUD, popovers).</summary>
public sealed class ScreenSpace : Component { }

/// <summary>The orthographic camera. The first enabled one is <see cref="main"/>.</summary>
public sealed class Camera : Component
{
    static Camera? _main;
    public float orthographicSize = Canvas.DefaultOrthographicSize;

    public static Camera? main
    {
        get
        {
            if (_main is { } m && m && m.isActiveAndEnabled) return m;
            _main = World.HasCurrent ? GameObject.FindObjectOfType<Camera>() : null;
            return _main;
        }
    }

    public float aspect => Canvas.Width / (float)Canvas.Height;
    public float pixelHeight => Canvas.Height;
    public float pixelWidth => Canvas.Width;

    ViewTransform View => new(transform.position, orthographicSize);

    /// <summary>Canvas pixels (origin top left) to world units.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.ToWorld(screen);
    public Vector2 WorldToScreenPoint(Vector2 world) => View.ToCanvas(world);
    /// <summary>Viewport (0..1, origin bottom left, as the engine's convention) to world.</summary>
    public Vector2 ViewportToWorldPoint(Vector2 viewport) =>
        View.ToWorld(new Vector2(viewport.X * Canvas.Width, (1f - viewport.Y) * Canvas.Height));
}
