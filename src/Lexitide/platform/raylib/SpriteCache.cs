using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// Pictures of sprites painted once into textures at the size they are shown in the window, so
/// that a painted letter costs one textured quad a frame instead of hundreds of shapes.
/// A picture missing from the cache is drawn shape by shape for that frame and painted into its
/// texture at the start of the next one, before the camera is set, so the cache never has to
/// break into a frame's camera or clip.
/// </summary>
internal sealed class SpriteCache
{
    /// <summary>Texels per window pixel: render textures get no multisampling, so edges are smoothed by painting larger.</summary>
    const int Supersample = 2;
    const int MaxEntries = 512;
    const long MaxTexels = 40L << 20;
    const int MaxSide = 2048;
    const int BuildsPerFrame = 48;
    const int MaxPending = 4 * BuildsPerFrame;
    /// <summary>Free texels around the picture, so the bilinear filter fades its edges to nothing.</summary>
    const int Pad = 2;

    // GL blend constants.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly record struct Key(Sprite sprite, int width, int height);

    sealed class Entry
    {
        public RenderTexture2D target;
        public bool empty;
        public int left, top, width, height, texWidth, texHeight;
        public int lastUsed;
    }

    readonly RaylibGraphics _g;
    readonly Dictionary<Key, Entry?> _entries = new();
    readonly List<Key> _pending = new();
    readonly HashSet<Key> _pendingSet = new();
    long _texels;
    int _frame;
    float _scale = -1;

    public SpriteCache(RaylibGraphics g) => _g = g;

    public int Count => _entries.Count;

    /// <summary>Pictures painted since the start.</summary>
    public int Painted { get; private set; }

    /// <summary>Texture changes while drawing pictures in this frame (each one ends a batch).</summary>
    public int TextureSwitches { get; private set; }

    uint _lastTexture;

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
        if (_pending.Count == 0) return;
        int builds = Math.Min(BuildsPerFrame, _pending.Count);
        Evict(builds);
        for (int i = 0; i < builds; i++)
        {
            var key = _pending[i];
            _pendingSet.Remove(key);
            try { _entries[key] = Build(key); }
            catch (Exception e)
            {
                Log.Error($"[SpriteCache] {key.sprite.name}: {e.Message}; drawing it shape by shape");
                _entries[key] = null;
            }
        }
        _pending.RemoveRange(0, builds);
    }

    /// <summary>Draws the sprite from its picture, or returns false when the caller must draw its shapes.</summary>
    public bool TryDraw(Sprite sprite, RectF rect, Platform.Color tint, float rotation)
    {
        float side = Math.Max(rect.width, rect.height);
        float pixels = side * _scale;
        if (pixels < 4 || rect.width <= 0 || rect.height <= 0) return false;
        float texelsPerCanvas = Supersample * Bucket(pixels) / side;
        var key = new Key(sprite, Math.Max(1, (int)MathF.Round(rect.width * texelsPerCanvas)),
            Math.Max(1, (int)MathF.Round(rect.height * texelsPerCanvas)));
        if (!_entries.TryGetValue(key, out var e))
        {
            if (_pending.Count < MaxPending && _pendingSet.Add(key)) _pending.Add(key);
            return false;
        }
        if (e is null) return false;
        e.lastUsed = _frame;
        if (e.empty) return true;
        float cx = rect.width / e.width, cy = rect.height / e.height;
        var centre = rect.center;
        var dest = new Rectangle(centre.X, centre.Y, e.texWidth * cx, e.texHeight * cy);
        var origin = new Vector2((e.left + e.width / 2f) * cx, (e.top + e.height / 2f) * cy);
        var (r, g, b, a) = tint.ToBytes();
        // The picture holds premultiplied colour, so the tint's alpha scales its colour too.
        var premultiplied = new RColor((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);
        _g.UsePremultipliedBlend();
        if (e.target.Texture.Id != _lastTexture) { _lastTexture = e.target.Texture.Id; TextureSwitches++; }
        Raylib.DrawTexturePro(e.target.Texture, new Rectangle(0, 0, e.texWidth, -e.texHeight), dest, origin, rotation, premultiplied);
        return true;
    }

    /// <summary>Picture sizes in steps of an eighth of an octave, so a growing or shrinking sprite reuses a few pictures.</summary>
    static float Bucket(float pixels)
    {
        if (pixels <= 8) return 8;
        float steps = MathF.Ceiling(8 * MathF.Log2(pixels / 8) - 1e-4f);
        return MathF.Ceiling(8 * MathF.Pow(2, steps / 8));
    }

    Entry? Build(Key key)
    {
        var picture = new RectF(0, 0, key.width, key.height);
        var probe = new BoundsProbe(_g);
        key.sprite.Draw(probe, picture, Platform.Color.white, 0, 1f);
        if (probe.IsEmpty) return new Entry { empty = true, lastUsed = _frame };
        // Shadows and glows may reach past the rectangle; keep them, within reason.
        int reach = Math.Max(key.width, key.height);
        int left = Pad + Math.Clamp((int)MathF.Ceiling(-probe.Min.X), 0, reach);
        int top = Pad + Math.Clamp((int)MathF.Ceiling(-probe.Min.Y), 0, reach);
        int right = Pad + Math.Clamp((int)MathF.Ceiling(probe.Max.X - key.width), 0, reach);
        int bottom = Pad + Math.Clamp((int)MathF.Ceiling(probe.Max.Y - key.height), 0, reach);
        int tw = left + key.width + right, th = top + key.height + bottom;
        if (tw > MaxSide || th > MaxSide) return null;

        var target = Raylib.LoadRenderTexture(tw, th);
        if (target.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as usual; coverage adds up as alpha should, leaving premultiplied colour
        // in a texture that started out transparent (the default blend would thin its alpha).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        key.sprite.Draw(_g, new RectF(left, top, key.width, key.height), Platform.Color.white, 0, 1f);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _texels += (long)tw * th;
        Painted++;
        return new Entry { target = target, left = left, top = top, width = key.width, height = key.height, texWidth = tw, texHeight = th, lastUsed = _frame };
    }

    /// <summary>Makes room for <paramref name="incoming"/> pictures, dropping those unused longest (never this frame's).</summary>
    void Evict(int incoming)
    {
        if (_entries.Count + incoming <= MaxEntries && _texels <= MaxTexels) return;
        var old = _entries.Where(kv => kv.Value is null || kv.Value.lastUsed < _frame)
            .OrderBy(kv => kv.Value?.lastUsed ?? -1).Select(kv => kv.Key).ToList();
        foreach (var key in old)
        {
            if (_entries.Count + incoming <= MaxEntries * 3 / 4 && _texels <= MaxTexels * 3 / 4) break;
            Unload(_entries[key]);
            _entries.Remove(key);
        }
    }

    void Unload(Entry? e)
    {
        if (e is null || e.empty) return;
        Raylib.UnloadRenderTexture(e.target);
        _texels -= (long)e.texWidth * e.texHeight;
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
        _pending.Clear();
        _pendingSet.Clear();
        _texels = 0;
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

        public void BeginFrame(Platform.Color clear) { }
        public void EndFrame() { }
        public void Circle(Vector2 center, float radius, Platform.Color color) => Disc(center, radius);
        public void CircleGradient(Vector2 center, float radius, Platform.Color inner, Platform.Color outer) => Disc(center, radius + 1);
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Platform.Color color, float startAngle, float endAngle) => Disc(center, outerRadius);

        public void Rect(RectF rect, Platform.Color color, float cornerRadius, float rotation)
        {
            if (rotation != 0) Disc(rect.center, new Vector2(rect.width, rect.height).Length() / 2);
            else Add(new Vector2(rect.x, rect.y), new Vector2(rect.xMax, rect.yMax));
        }

        public void RectGradient(RectF rect, Platform.Color top, Platform.Color bottom, float cornerRadius) => Rect(rect, top, cornerRadius, 0);

        public void RectOutline(RectF rect, Platform.Color color, float thickness, float cornerRadius) =>
            Add(new Vector2(rect.x - thickness, rect.y - thickness), new Vector2(rect.xMax + thickness, rect.yMax + thickness));

        public void Line(Vector2 a, Vector2 b, float thickness, Platform.Color color)
        {
            var h = new Vector2(thickness / 2);
            Add(Vector2.Min(a, b) - h, Vector2.Max(a, b) + h);
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Platform.Color color) =>
            Add(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));

        public void Text(string text, Vector2 topLeft, float size, Platform.Color color, float rotation) =>
            Add(topLeft, topLeft + MeasureText(text, size));

        public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void CachedSprite(Sprite sprite, RectF rect, Platform.Color tint, float rotation) => sprite.Draw(this, rect, tint, rotation, 1f);
    }
}
