using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Color = Lexitide.Platform.Engine.Color;
using RShader = Raylib_cs.Shader;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// Draws the canvas into the window through a 2D camera that scales the 720×1280 canvas to fit
/// the window with letterboxing, so shapes and text stay crisp at any window size.
/// </summary>
internal sealed class RaylibGraphics : IGraphicsBackend
{
    const int FontBaseSize = 72;
    Font _font;
    bool _hasFont;
    readonly Stack<RectF> _clips = new();
    readonly SpriteCache _sprites;
    bool _premultiplied;
    int _blendSwitches;
    public float Scale { get; private set; } = 1;
    public Vector2 Offset { get; private set; }

    public RaylibGraphics() => _sprites = new SpriteCache(this);

    /// <summary>Software GL pays for every pixel of the scene behind the loading screen; nothing of it shows.</summary>
    public bool SkipsCovered => true;

    /// <summary>Pictures of sprites held in textures.</summary>
    public int CachedSprites => _sprites.Count;

    /// <summary>Atlas pages holding those pictures.</summary>
    public int SpritePages => _sprites.Pages;

    /// <summary>Pictures painted into textures since the start.</summary>
    public int PaintedSprites => _sprites.Painted;

    /// <summary>Changes of picture texture or blend in the last frame: each ends a batch of quads.</summary>
    public int BatchBreaks { get; private set; }

    public void LoadFont(string path)
    {
        if (!File.Exists(path)) { Log.Warning($"Font {path} missing; using raylib's default font"); return; }
        // Basic Latin, Latin-1 and Latin Extended-A cover the letters of all the game's languages; the euro sign the prices.
        var cps = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) cps.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) cps.Add(c);
        cps.AddRange(new[] { 0x20AC, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x00D7 });
        _font = Raylib.LoadFontEx(path, FontBaseSize, cps.ToArray(), cps.Count);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _hasFont = _font.Texture.Id != 0;
    }

    public void UnloadFont() { if (_hasFont) Raylib.UnloadFont(_font); _hasFont = false; }

    public void UnloadSprites() => _sprites.Clear();

    // Programs by their source: every map rebuild asks for the same waves, and a build costs a
    // compile on the driver. A failed build is kept too (null), so it is not tried again.
    readonly Dictionary<(string, string), RaylibShaderProgram?> _programs = new();
    const string BuildFailed = "the GPU could not compile or link it; raylib's log says why";
    Texture2D _white;

    public bool SupportsShaders => true;

    public IShaderProgram? LoadShader(string vertexSource, string fragmentSource, out string? error)
    {
        var key = (vertexSource, fragmentSource);
        error = null;
        if (_programs.TryGetValue(key, out var known))
        {
            if (known is null) error = BuildFailed;
            return known;
        }
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // raylib hands back its own default program when a stage does not compile or link
        // (its reasons go to its own log, above), and drawing with that would show plain quads.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = BuildFailed;
            _programs[key] = null;
            return null;
        }
        var program = new RaylibShaderProgram(shader);
        _programs[key] = program;
        return program;
    }

    public void ShadedRect(IShaderProgram program, RectF r, Color tint)
    {
        if (program is not RaylibShaderProgram p || tint.a <= 0.001f) return;
        UseStraightBlend();
        if (_white.Id == 0)
        {
            var img = Raylib.GenImageColor(1, 1, RColor.White);
            _white = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        // A texture of its own, not raylib's shapes texture: its coordinates then run 0..1 over the quad.
        Raylib.BeginShaderMode(p.Shader);
        Raylib.DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0, C(tint));
        Raylib.EndShaderMode();
    }

    /// <summary>Lets go of the programs and their quad's texture while the window's GL context lives.</summary>
    public void UnloadShaders()
    {
        foreach (var p in _programs.Values)
            if (p is not null) Raylib.UnloadShader(p.Shader);
        _programs.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    public void BeginFrame(Color clear)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Scale = Math.Min(w / (float)Canvas.Width, h / (float)Canvas.Height);
        Offset = new Vector2((w - Canvas.Width * Scale) / 2, (h - Canvas.Height * Scale) / 2);
        // Paints last frame's missing pictures while no camera or clip is set.
        _sprites.BeginFrame(Scale);
        _blendSwitches = 0;
        Raylib.ClearBackground(new RColor(6, 18, 30, 255));
        if (clear.a >= 1f)
        {
            // A clear of the canvas's part of the window, not a quad over it: software GL pays
            // for every blended pixel, and this one would cover the whole window every frame.
            Scissor(new RectF(0, 0, Canvas.Width, Canvas.Height));
            Raylib.ClearBackground(C(clear));
            Raylib.EndScissorMode();
        }
        Raylib.BeginMode2D(new Camera2D(Offset, Vector2.Zero, 0, Scale));
        if (clear.a < 1f) Raylib.DrawRectangle(0, 0, Canvas.Width, Canvas.Height, C(clear));
    }

    public void EndFrame()
    {
        UseStraightBlend();
        while (_clips.Count > 0) PopClip();
        Raylib.EndMode2D();
        BatchBreaks = _sprites.TextureSwitches + _blendSwitches;
    }

    public void CoveredSprite(Sprite sprite, RectF rect) => _sprites.Prepare(sprite, rect);

    public void CachedSprite(Sprite sprite, RectF rect, Color tint, float rotation)
    {
        if (tint.a <= 0.001f) return;
        if (!_sprites.TryDraw(sprite, rect, tint, rotation)) sprite.Draw(this, rect, tint, rotation, 1f);
    }

    /// <summary>Cached pictures hold premultiplied colour; shapes and text use the ordinary blend.</summary>
    internal void UsePremultipliedBlend()
    {
        if (_premultiplied) return;
        _blendSwitches++;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _premultiplied = true;
    }

    void UseStraightBlend()
    {
        if (!_premultiplied) return;
        Raylib.EndBlendMode();
        _premultiplied = false;
    }

    static RColor C(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Circle(Vector2 center, float radius, Color color)
    {
        UseStraightBlend();
        Raylib.DrawCircleV(center, radius, C(color));
    }

    public void CircleGradient(Vector2 center, float radius, Color inner, Color outer)
    {
        UseStraightBlend();
        Raylib.DrawCircleGradient((int)MathF.Round(center.X), (int)MathF.Round(center.Y), radius, C(inner), C(outer));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle, float endAngle)
    {
        UseStraightBlend();
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, 48, C(color));
    }

    public void Rect(RectF r, Color color, float cornerRadius, float rotation)
    {
        UseStraightBlend();
        if (rotation != 0 && cornerRadius <= 0)
        {
            Raylib.DrawRectanglePro(new Rectangle(r.center.X, r.center.Y, r.width, r.height), new Vector2(r.width / 2, r.height / 2), rotation, C(color));
            return;
        }
        if (cornerRadius > 0)
            Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), Roundness(r, cornerRadius), 12, C(color));
        else
            Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), C(color));
    }

    static float Roundness(RectF r, float radius) => Math.Clamp(2 * radius / Math.Max(1, Math.Min(r.width, r.height)), 0, 1);

    public void RectGradient(RectF r, Color top, Color bottom, float cornerRadius)
    {
        UseStraightBlend();
        if (cornerRadius <= 0)
        {
            Raylib.DrawRectangleGradientEx(new Rectangle(r.x, r.y, r.width, r.height), C(top), C(bottom), C(bottom), C(top));
            return;
        }
        // Rounded gradient: the corner bands are drawn in thin slices inset along the arc.
        float rad = Math.Min(cornerRadius, Math.Min(r.width, r.height) / 2);
        int slices = Math.Max(2, (int)(rad / 2));
        Color At(float y) => Color.Lerp(top, bottom, (y - r.y) / r.height);
        void Band(float y0, float y1, float inset) =>
            Raylib.DrawRectangleGradientEx(new Rectangle(r.x + inset, y0, r.width - 2 * inset, y1 - y0), C(At(y0)), C(At(y1)), C(At(y1)), C(At(y0)));
        for (int i = 0; i < slices; i++)
        {
            float y0 = r.y + rad * i / slices, y1 = r.y + rad * (i + 1) / slices;
            float dy = rad - (y0 + y1) / 2 + r.y;
            float inset = rad - MathF.Sqrt(Math.Max(0, rad * rad - dy * dy));
            Band(y0, y1, inset);
            float b0 = r.yMax - rad * (i + 1) / slices, b1 = r.yMax - rad * i / slices;
            Band(b0, b1, inset);
        }
        Band(r.y + rad, r.yMax - rad, 0);
    }

    public void RectOutline(RectF r, Color color, float thickness, float cornerRadius)
    {
        UseStraightBlend();
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.x, r.y, r.width, r.height), Roundness(r, cornerRadius), 12, thickness, C(color));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        UseStraightBlend();
        Raylib.DrawLineEx(a, b, thickness, C(color));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        UseStraightBlend();
        // raylib wants counter-clockwise vertices as seen on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    public void Text(string text, Vector2 topLeft, float size, Color color, float rotation)
    {
        UseStraightBlend();
        if (_hasFont) Raylib.DrawTextEx(_font, text, topLeft, size, size * 0.02f, C(color));
        else Raylib.DrawText(text, (int)topLeft.X, (int)topLeft.Y, (int)size, C(color));
    }

    public Vector2 MeasureText(string text, float size) =>
        _hasFont ? Raylib.MeasureTextEx(_font, text, size, size * 0.02f) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    public void PushClip(RectF r)
    {
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            float x0 = Math.Max(p.x, r.x), y0 = Math.Max(p.y, r.y), x1 = Math.Min(p.xMax, r.xMax), y1 = Math.Min(p.yMax, r.yMax);
            r = new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }
        _clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0) Scissor(_clips.Peek());
    }

    void Scissor(RectF r) =>
        Raylib.BeginScissorMode((int)(Offset.X + r.x * Scale), (int)(Offset.Y + r.y * Scale), (int)MathF.Ceiling(r.width * Scale), (int)MathF.Ceiling(r.height * Scale));
}

/// <summary>A raylib program; each input's location is asked of GL once, by name.</summary>
internal sealed class RaylibShaderProgram : IShaderProgram
{
    readonly Dictionary<string, int> _locations = new();

    public RaylibShaderProgram(RShader shader) => Shader = shader;

    public RShader Shader { get; }

    int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }
        return loc;
    }

    public void SetFloat(string name, float value)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void SetColor(string name, Color value)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, new Vector4(value.r, value.g, value.b, value.a), ShaderUniformDataType.Vec4);
    }
}
