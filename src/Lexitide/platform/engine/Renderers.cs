using System.Numerics;

namespace Lexitide.Platform.Engine;

/// <summary>Base of everything drawn: sorting layer by name, order inside it, colour, optional clip.</summary>
public abstract class Renderer : Component
{
    internal int _graphicsSlot = -1;
    string _sortingLayerName = "Default";
    internal int _layerIndex = SortingLayers.IndexOf("Default");
    public int sortingOrder;
    public Color color = Color.white;
    /// <summary>World-space clip (x, y bottom left) applied while this renderer draws.</summary>
    public RectF? clipRect;
    bool? _screenSpace;
    internal int _screenSpaceFrame = -1;

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value; _layerIndex = SortingLayers.IndexOf(value); }
    }

    internal RectF? ClipRect => clipRect ?? InheritedClip();

    RectF? InheritedClip()
    {
        for (var g = _gameObject?.parent; g is not null; g = g.parent)
            if (g.GetComponent<RectMask>() is { } m && m.isActiveAndEnabled) return m.WorldRect;
        return null;
    }

    internal bool InScreenSpace
    {
        get
        {
            if (_screenSpaceFrame != Time.frameCount || _screenSpace is null)
            {
                _screenSpace = gameObject.GetComponentInParent<ScreenSpace>() is not null;
                _screenSpaceFrame = Time.frameCount;
            }
            return _screenSpace.Value;
        }
    }

    internal virtual bool IsVisible => color.a > 0.001f;
    internal void CacheSortKey() { }

    /// <summary>The combined alpha of this renderer and every <see cref="CanvasGroup"/> above it.</summary>
    protected float GroupAlpha()
    {
        float a = 1f;
        for (var g = _gameObject; g is not null; g = g.parent)
            if (g.GetComponent<CanvasGroup>() is { } cg && cg.isActiveAndEnabled) a *= cg.alpha;
        return a;
    }

    protected internal abstract void Draw(IGraphicsBackend g, ViewTransform view);

    /// <summary>Bounds in world units (x, y bottom left).</summary>
    public abstract RectF bounds { get; }
}

/// <summary>Fades a whole screen or group at once.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
}

/// <summary>Clips every renderer below it to a world rectangle centred on the object.</summary>
public sealed class RectMask : Component
{
    public Vector2 size = new(1, 1);
    public RectF WorldRect
    {
        get
        {
            var s = size * transform.lossyScale;
            return RectF.FromCenter(transform.position, s);
        }
    }
}

/// <summary>
/// An image made in code. Sprites draw themselves into a canvas rectangle, tinted; they are
/// shared between renderers, like an atlas image.
/// </summary>
public abstract class Sprite
{
    public string name = "";
    /// <summary>Natural size in world units.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>
    /// True when the picture depends only on the rectangle's size, tint and rotation (no clock,
    /// no state), so a device may draw it once and reuse the image.
    /// </summary>
    public bool cacheable;
    public abstract void Draw(IGraphicsBackend g, RectF canvasRect, Color tint, float rotation, float fill);
}

/// <summary>Draws a <see cref="Sprite"/> (or nothing when it has none) at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    /// <summary>Size in world units; null uses the sprite's own size.</summary>
    public Vector2? size;
    /// <summary>0..1 share drawn from the left (bars); material-like "_Length" and "_Width" fills map here.</summary>
    public float fill = 1f;

    public Vector2 DrawSize => (size ?? sprite?.size ?? Vector2.One) * transform.lossyScale;

    /// <summary>A new child object at a local position that shows the sprite at a size, on a layer and order.</summary>
    public static SpriteRenderer Create(GameObject parent, string name, Sprite sprite, Vector2 localPosition, Vector2 size, string layer, int order)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = localPosition;
        return Attach(g, sprite, size, layer, order);
    }

    /// <summary>A renderer on an object that already stands in its place, showing the sprite at a size, on a layer and order.</summary>
    public static SpriteRenderer Attach(GameObject g, Sprite sprite, Vector2 size, string layer, int order)
    {
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    internal override bool IsVisible => sprite is not null && base.IsVisible;

    RectF CanvasRect(ViewTransform view)
    {
        var s = DrawSize * view.PixelsPerUnit;
        return RectF.FromCenter(view.ToCanvas(transform.position), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    protected internal override void Draw(IGraphicsBackend g, ViewTransform view)
    {
        if (sprite is null) return;
        var rect = CanvasRect(view);
        var tint = color.WithAlpha(color.a * GroupAlpha());
        float f = Mathf.Clamp01(fill);
        if (sprite.cacheable && f >= 1f) g.CachedSprite(sprite, rect, tint, transform.rotation);
        else sprite.Draw(g, rect, tint, transform.rotation, f);
    }

    public override RectF bounds => RectF.FromCenter(transform.position, DrawSize);

    /// <summary>Whether this frame it paints every canvas pixel opaquely: a square-cornered opaque panel over the whole canvas.</summary>
    internal bool CoversCanvas(Camera? world)
    {
        if (sprite is not PanelSprite { roundness: <= 0 } panel || panel.top.a < 1f || panel.bottom.a < 1f) return false;
        if (color.a < 1f || fill < 1f || transform.rotation != 0 || ClipRect is not null || GroupAlpha() < 1f) return false;
        var rect = CanvasRect(InScreenSpace ? ViewTransform.Screen : ViewTransform.For(world));
        return rect.x <= 0 && rect.y <= 0 && rect.xMax >= Canvas.Width && rect.yMax >= Canvas.Height;
    }

    /// <summary>Drawing under a cover: nothing shows, but the device may get the picture of a whole cacheable sprite ready.</summary>
    internal void DrawCovered(IGraphicsBackend g, Camera? world)
    {
        if (sprite is not { cacheable: true } || fill < 1f) return;
        g.CoveredSprite(sprite, CanvasRect(InScreenSpace ? ViewTransform.Screen : ViewTransform.For(world)));
    }
}

public enum TextStyle { Default, Valid, Invalid }

/// <summary>Text in world units with alignment, outline and upper-casing.</summary>
public sealed class TextRenderer : Renderer
{
    string _text = "";
    public float fontSize = 0.5f;
    public TextAlign alignment = TextAlign.Center;
    public bool upperCase;
    public Color outlineColor = Color.black;
    /// <summary>Outline thickness in world units; 0 for none.</summary>
    public float outlineWidth;
    public TextStyle style;
    /// <summary>World units a line may take before the text breaks at a space onto the next; 0 keeps one line.</summary>
    public float wrapWidth;
    /// <summary>Distance between the baselines of wrapped lines, in font sizes.</summary>
    public float lineSpacing = 1.2f;

    public string text { get => _text; set => _text = value ?? ""; }
    public string DisplayText => upperCase ? _text.ToUpperInvariant() : _text;

    /// <summary>A new child object at a local position that shows the text at a size and colour, on a layer and order.</summary>
    public static TextRenderer Create(GameObject parent, string name, string text, Vector2 localPosition, float size, Color color, string layer, int order)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = localPosition;
        var t = g.AddComponent<TextRenderer>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.sortingLayerName = layer;
        t.sortingOrder = order;
        return t;
    }

    internal override bool IsVisible => _text.Length > 0 && base.IsVisible;

    float PixelSize(ViewTransform view) => fontSize * transform.lossyScale.Y * view.PixelsPerUnit;

    protected internal override void Draw(IGraphicsBackend g, ViewTransform view)
    {
        float px = PixelSize(view);
        if (px < 1f) return;
        var anchor = view.ToCanvas(transform.position);
        var lines = Lines(g, px, wrapWidth * transform.lossyScale.Y * view.PixelsPerUnit);
        if (lines.Count == 1) { DrawLine(g, view, lines[0], anchor, px); return; }
        float step = px * lineSpacing;
        float first = anchor.Y - step * (lines.Count - 1) / 2;
        for (int i = 0; i < lines.Count; i++) DrawLine(g, view, lines[i], new Vector2(anchor.X, first + i * step), px);
    }

    string? _wrappedText;
    float _wrappedPx, _wrappedWidth;
    readonly List<string> _lines = new();

    /// <summary>
    /// The text broken at spaces into lines no wider than <paramref name="maxPixels"/> (0: one line);
    /// a single word longer than that stays whole. Kept until the text, the size or the width changes.
    /// </summary>
    List<string> Lines(IGraphicsBackend g, float px, float maxPixels)
    {
        var t = DisplayText;
        if (ReferenceEquals(t, _wrappedText) && _wrappedPx == px && _wrappedWidth == maxPixels) return _lines;
        _wrappedText = t;
        _wrappedPx = px;
        _wrappedWidth = maxPixels;
        _lines.Clear();
        if (maxPixels <= 0 || t.IndexOf(' ') < 0 || g.MeasureText(t, px).X <= maxPixels)
        {
            _lines.Add(t);
            return _lines;
        }
        var line = "";
        foreach (var word in t.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && g.MeasureText(tried, px).X > maxPixels)
            {
                _lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        _lines.Add(line);
        return _lines;
    }

    void DrawLine(IGraphicsBackend g, ViewTransform view, string t, Vector2 anchor, float px)
    {
        var size = g.MeasureText(t, px);
        float x = alignment switch
        {
            TextAlign.Left => anchor.X,
            TextAlign.Right => anchor.X - size.X,
            _ => anchor.X - size.X / 2,
        };
        var topLeft = new Vector2(x, anchor.Y - size.Y / 2);
        float alpha = color.a * GroupAlpha();
        if (outlineWidth > 0)
        {
            // The outline fades faster than the letters, so fading text never shows a dark ghost.
            var oc = outlineColor.WithAlpha(outlineColor.a * alpha * alpha);
            float o = outlineWidth * view.PixelsPerUnit;
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.PI / 4;
                g.Text(t, topLeft + new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o), px, oc);
            }
        }
        g.Text(t, topLeft, px, color.WithAlpha(alpha));
    }

    public override RectF bounds
    {
        get
        {
            var backend = World.Current.Graphics.Backend;
            float px = fontSize * transform.lossyScale.Y * Canvas.PixelsPerUnit;
            px = Math.Max(px, 1);
            var lines = Lines(backend, px, wrapWidth * transform.lossyScale.Y * Canvas.PixelsPerUnit);
            float widest = 0;
            foreach (var line in lines) widest = Math.Max(widest, backend.MeasureText(line, px).X);
            var s = new Vector2(widest, px * (1 + lineSpacing * (lines.Count - 1))) / Canvas.PixelsPerUnit;
            var p = transform.position;
            float x = alignment switch { TextAlign.Left => p.X, TextAlign.Right => p.X - s.X, _ => p.X - s.X / 2 };
            return new RectF(x, p.Y - s.Y / 2, s.X, s.Y);
        }
    }
}

/// <summary>A polyline in world (or screen-space) units.</summary>
public sealed class LineRenderer : Renderer
{
    public readonly List<Vector2> points = new();
    public float width = 0.1f;
    public bool useWorldSpace = true;

    public int positionCount => points.Count;
    public void SetPositions(IEnumerable<Vector2> ps) { points.Clear(); points.AddRange(ps); }

    internal override bool IsVisible => points.Count > 1 && base.IsVisible;

    protected internal override void Draw(IGraphicsBackend g, ViewTransform view)
    {
        float w = width * view.PixelsPerUnit;
        var c = color.WithAlpha(color.a * GroupAlpha());
        Vector2 Map(Vector2 p) => view.ToCanvas(useWorldSpace ? p : transform.TransformPoint(p));
        var prev = Map(points[0]);
        g.Circle(prev, w / 2, c);
        for (int i = 1; i < points.Count; i++)
        {
            var next = Map(points[i]);
            g.Line(prev, next, w, c);
            g.Circle(next, w / 2, c);
            prev = next;
        }
    }

    public override RectF bounds
    {
        get
        {
            if (points.Count == 0) return new RectF(transform.position.X, transform.position.Y, 0, 0);
            float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }
}
