using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Lexitide.Platform.Engine;
using Color = Lexitide.Platform.Engine.Color;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// Pictures of sprites painted once into atlas pages at the size they are shown in the window,
/// so that a painted letter costs one textured quad a frame instead of hundreds of shapes, and
/// the quads of a whole board share one texture and go to the device in one batch.
/// A picture missing from the cache is drawn for that frame from the nearest picture of the
/// same sprite (or, the first time, shape by shape) and painted at the start of a later frame,
/// a few per frame, before the camera is set, so the cache never has to break into a frame's
/// camera or clip.
/// </summary>
internal sealed class SpriteCache
{
    const int PageSide = 2048;
    const int MaxPages = 4;
    const int MaxEntries = 1024;
    /// <summary>Paintings per frame: each costs a switch of render target, which software GL pays dearly for.</summary>
    const int PaintsPerFrame = 6;
    /// <summary>Paintings per frame while nothing has been painted for the screen yet (the first frames of a scene).</summary>
    const int PaintsPerFrameAtStart = 24;
    const double PaintBudgetMs = 2.0;
    const int MaxPending = 256;
    /// <summary>Free texels around the picture, so the bilinear filter fades its edges to nothing.</summary>
    const int Pad = 2;

    // GL blend constants.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly record struct Key(Sprite sprite, int width, int height);

    sealed class Page
    {
        public RenderTexture2D target;
        public readonly ShelfPacker packer = new(PageSide);
        public int lastUsed;
    }

    sealed class Entry
    {
        public Page? page;
        public bool empty;
        /// <summary>Where the picture lies on its page, in raylib's top-down coordinates.</summary>
        public int x, y;
        public int left, top, width, height, texWidth, texHeight;
        public int lastUsed;
    }

    readonly RaylibGraphics _g;
    readonly Dictionary<Key, Entry?> _entries = new();
    /// <summary>The pictures of each sprite, to stand in while the exact one waits to be painted.</summary>
    readonly Dictionary<Sprite, List<Key>> _bySprite = new(ReferenceEqualityComparer.Instance);
    readonly List<Key> _pending = new();
    /// <summary>The frame each missing picture was last asked for.</summary>
    readonly Dictionary<Key, int> _asked = new();
    readonly HashSet<Key> _pendingSet = new();
    readonly List<Page> _pages = new();
    int _frame;
    float _scale = -1;
    uint _lastTexture;

    public SpriteCache(RaylibGraphics g) => _g = g;

    public int Count => _entries.Count;

    /// <summary>Atlas pages in use.</summary>
    public int Pages => _pages.Count;

    /// <summary>Pictures painted since the start.</summary>
    public int Painted { get; private set; }

    /// <summary>Texture changes while drawing pictures in this frame (each one ends a batch).</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>Window pixels per canvas pixel of this frame; a new scale throws every picture away.</summary>
    public void BeginFrame(float scale)
    {
        _frame++;
        _lastTexture = 0;
        TextureSwitches = 0;
        if (scale != _scale)
        {
            Clear();
            _scale = scale;
        }
        if (_asked.Count > 4 * MaxPending) _asked.Clear();
        if (_pending.Count == 0) return;
        int limit = Math.Min(_pending.Count, _entries.Count == 0 ? PaintsPerFrameAtStart : PaintsPerFrame);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int done = 0;
        while (done < limit && (done == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < PaintBudgetMs))
        {
            var key = _pending[done++];
            _pendingSet.Remove(key);
            if (_entries.ContainsKey(key)) continue;
            Entry? e;
            try { e = Build(key); }
            catch (Exception ex)
            {
                Log.Error($"[SpriteCache] {key.sprite.name}: {ex.Message}; drawing it shape by shape");
                e = null;
            }
            _entries[key] = e;
            if (e is { empty: false })
            {
                if (!_bySprite.TryGetValue(key.sprite, out var keys)) _bySprite[key.sprite] = keys = new List<Key>();
                keys.Add(key);
            }
        }
        _pending.RemoveRange(0, done);
    }

    /// <summary>Draws the sprite from its picture, or returns false when the caller must draw its shapes.</summary>
    public bool TryDraw(Sprite sprite, RectF rect, Color tint, float rotation)
    {
        if (PictureSizes.For(rect.width, rect.height, _scale) is not { } size) return false;
        var key = new Key(sprite, size.width, size.height);
        if (!_entries.TryGetValue(key, out var e))
        {
            e = Nearest(key);
            Ask(key, e is not null);
            if (e is null) return false;
        }
        if (e is null) return false;
        e.lastUsed = _frame;
        if (e.empty) return true;
        var page = e.page!;
        page.lastUsed = _frame;
        float cx = rect.width / e.width, cy = rect.height / e.height;
        var centre = rect.center;
        var dest = new Rectangle(centre.X, centre.Y, e.texWidth * cx, e.texHeight * cy);
        var origin = new Vector2((e.left + e.width / 2f) * cx, (e.top + e.height / 2f) * cy);
        var (r, g, b, a) = tint.ToBytes();
        // The picture holds premultiplied colour, so the tint's alpha scales its colour too.
        var premultiplied = new RColor((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);
        _g.UsePremultipliedBlend();
        var texture = page.target.Texture;
        if (texture.Id != _lastTexture) { _lastTexture = texture.Id; TextureSwitches++; }
        // Render textures lie bottom up: the picture's rows are read upwards from its foot.
        var source = new Rectangle(e.x, PageSide - e.y - e.texHeight, e.texWidth, -e.texHeight);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, premultiplied);
        return true;
    }

    /// <summary>A sprite hidden this frame (under the loading screen): its picture is painted while nothing shows.</summary>
    public void Prepare(Sprite sprite, RectF rect)
    {
        if (PictureSizes.For(rect.width, rect.height, _scale) is not { } size) return;
        var key = new Key(sprite, size.width, size.height);
        if (!_entries.ContainsKey(key)) Ask(key, _bySprite.TryGetValue(sprite, out var painted) && painted.Count > 0);
    }

    void Ask(Key key, bool hasStandIn)
    {
        // A size passed through in an animation is shown from a stand-in; only a size seen
        // two frames running, or a sprite never painted yet, is worth a picture of its own.
        bool wanted = !hasStandIn || (_asked.TryGetValue(key, out int last) && last >= _frame - 1);
        _asked[key] = _frame;
        if (wanted && _pending.Count < MaxPending && _pendingSet.Add(key)) _pending.Add(key);
    }

    /// <summary>The painted picture of the sprite closest in size and shape to the one asked for.</summary>
    Entry? Nearest(Key key)
    {
        if (!_bySprite.TryGetValue(key.sprite, out var keys)) return null;
        Entry? best = null;
        float bestCost = float.MaxValue;
        foreach (var k in keys)
        {
            if (!_entries.TryGetValue(k, out var e) || e is null) continue;
            float cost = MathF.Abs(MathF.Log2((float)k.width / key.width)) + MathF.Abs(MathF.Log2((float)k.height / key.height));
            // A larger picture shrunk looks better than a smaller one blown up.
            if (k.width < key.width) cost *= 2;
            if (cost < bestCost) { bestCost = cost; best = e; }
        }
        return best;
    }

    Entry? Build(Key key)
    {
        var picture = new RectF(0, 0, key.width, key.height);
        var probe = new BoundsProbe(_g);
        key.sprite.Draw(probe, picture, Color.white, 0, 1f);
        if (probe.IsEmpty) return new Entry { empty = true, lastUsed = _frame };
        // Shadows and glows may reach past the rectangle; keep them, within reason.
        int reach = Math.Max(key.width, key.height);
        int left = Pad + Math.Clamp((int)MathF.Ceiling(-probe.Min.X), 0, reach);
        int top = Pad + Math.Clamp((int)MathF.Ceiling(-probe.Min.Y), 0, reach);
        int right = Pad + Math.Clamp((int)MathF.Ceiling(probe.Max.X - key.width), 0, reach);
        int bottom = Pad + Math.Clamp((int)MathF.Ceiling(probe.Max.Y - key.height), 0, reach);
        int tw = left + key.width + right, th = top + key.height + bottom;
        if (tw > PageSide || th > PageSide) return null;
        if (Place(tw, th) is not var (page, x, y)) return null;

        Raylib.BeginTextureMode(page.target);
        // Only this picture's place is cleared: the rest of the page holds other pictures.
        Raylib.BeginScissorMode(x, y, tw, th);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as usual; coverage adds up as alpha should, leaving premultiplied colour
        // in a place that started out transparent (the default blend would thin its alpha).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        key.sprite.Draw(_g, new RectF(x + left, y + top, key.width, key.height), Color.white, 0, 1f);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Painted++;
        page.lastUsed = _frame;
        return new Entry { page = page, x = x, y = y, left = left, top = top, width = key.width, height = key.height, texWidth = tw, texHeight = th, lastUsed = _frame };
    }

    /// <summary>A free place on some page: a new page while there may be more, else the page used longest ago, emptied.</summary>
    (Page page, int x, int y)? Place(int width, int height)
    {
        if (_entries.Count >= MaxEntries && _pages.Count > 0) Empty(_pages.MinBy(p => p.lastUsed)!);
        foreach (var p in _pages)
            if (p.packer.Place(width, height) is var (x, y)) return (p, x, y);
        if (_pages.Count < MaxPages)
        {
            var target = Raylib.LoadRenderTexture(PageSide, PageSide);
            if (target.Id == 0) return null;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            // A fresh texture holds whatever the driver left in it; the scissored clears only cover pictures.
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
            var page = new Page { target = target };
            _pages.Add(page);
            if (page.packer.Place(width, height) is var (nx, ny)) return (page, nx, ny);
            return null;
        }
        // Pictures drawn this frame are painted before any drawing, so every page may go.
        var oldest = _pages.MinBy(p => p.lastUsed)!;
        Empty(oldest);
        return oldest.packer.Place(width, height) is var (ox, oy) ? (oldest, ox, oy) : null;
    }

    /// <summary>Forgets every picture of a page, and the sprites found blank or unpaintable; those still shown are asked for again.</summary>
    void Empty(Page page)
    {
        var gone = new List<Key>();
        foreach (var (k, e) in _entries)
        {
            bool onPage = e?.page is { } p && ReferenceEquals(p, page);
            bool noPicture = e?.page is null && e?.lastUsed != _frame;
            if (onPage || noPicture) gone.Add(k);
        }
        foreach (var k in gone)
        {
            _entries.Remove(k);
            if (_bySprite.TryGetValue(k.sprite, out var keys)) keys.Remove(k);
        }
        page.packer.Clear();
    }

    public void Clear()
    {
        foreach (var p in _pages) Raylib.UnloadRenderTexture(p.target);
        _pages.Clear();
        _entries.Clear();
        _bySprite.Clear();
        _asked.Clear();
        _pending.Clear();
        _pendingSet.Clear();
    }

    /// <summary>Collects how far a sprite's shapes reach, without drawing them.</summary>
    sealed class BoundsProbe : IGraphicsBackend
    {
        readonly IGraphicsBackend _measure;
        public Vector2 Min = new(float.MaxValue), Max = new(float.MinValue);
        public bool IsEmpty => Min.X > Max.X;

        public BoundsProbe(IGraphicsBackend measure) => _measure = measure;

        void Add(Vector2 min, Vector2 max)
        {
            Min = Vector2.Min(Min, min);
            Max = Vector2.Max(Max, max);
        }

        void Disc(Vector2 c, float r) => Add(c - new Vector2(r), c + new Vector2(r));

        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void Circle(Vector2 center, float radius, Color color) => Disc(center, radius);
        public void CircleGradient(Vector2 center, float radius, Color inner, Color outer) => Disc(center, radius + 1);
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle, float endAngle) => Disc(center, outerRadius);

        public void Rect(RectF rect, Color color, float cornerRadius, float rotation)
        {
            if (rotation != 0) Disc(rect.center, new Vector2(rect.width, rect.height).Length() / 2);
            else Add(new Vector2(rect.x, rect.y), new Vector2(rect.xMax, rect.yMax));
        }

        public void RectGradient(RectF rect, Color top, Color bottom, float cornerRadius) => Rect(rect, top, cornerRadius, 0);

        public void RectOutline(RectF rect, Color color, float thickness, float cornerRadius) =>
            Add(new Vector2(rect.x - thickness, rect.y - thickness), new Vector2(rect.xMax + thickness, rect.yMax + thickness));

        public void Line(Vector2 a, Vector2 b, float thickness, Color color)
        {
            var h = new Vector2(thickness / 2);
            Add(Vector2.Min(a, b) - h, Vector2.Max(a, b) + h);
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
            Add(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));

        public void Text(string text, Vector2 topLeft, float size, Color color, float rotation) =>
            Add(topLeft, topLeft + MeasureText(text, size));

        public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void CachedSprite(Sprite sprite, RectF rect, Color tint, float rotation) => sprite.Draw(this, rect, tint, rotation, 1f);
    }
}
