using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Hosts;

public enum DrawKind { Circle, Ring, Rect, Line, Triangle, Text, Shaded }

/// <summary>One thing drawn in a frame, in canvas pixels; <c>size</c> is the text size, or a ring's inner radius.</summary>
public readonly record struct DrawCommand(DrawKind kind, RectF rect, Color color, string? text = null, float size = 0);

/// <summary>
/// The headless drawing device: it keeps the list of what the last frame drew, so tests can
/// ask what is on screen. Text is measured with fixed advance widths (0.6 of the size a letter).
/// </summary>
/// <remarks>
/// A whole cacheable sprite is kept as itself and broken into its shapes only when someone reads
/// the frame: a board's sprites come to thousands of shapes a frame, which nobody reads in most
/// frames. Such a sprite looks the same whenever it is drawn, so its shapes come out as they
/// would have when it was drawn, in their place among the rest and under the clip of that moment.
/// </remarks>
public sealed class RecordingGraphics : IGraphicsBackend
{
    List<DrawCommand> _frame = new();
    // The finished frame; copied out only when someone asks. A copy every frame was a large
    // object a frame, which kept the collector's oldest generation busy in headless play.
    List<DrawCommand> _finished = new();
    DrawCommand[]? _lastFrame = Array.Empty<DrawCommand>();
    Stack<RectF> _clips = new();

    /// <summary>A sprite drawn whole: where its shapes go among the frame's commands, and the clip then.</summary>
    readonly record struct SpriteDraw(int at, Sprite sprite, RectF rect, Color tint, float rotation, RectF? clip);
    List<SpriteDraw> _sprites = new(), _finishedSprites = new();
    // While a frame is read, the shapes of its sprites go here.
    List<DrawCommand>? _unfolding;

    /// <summary>What the last finished frame drew; a copy that stays as it is when later frames draw.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => _lastFrame ??= Unfold();
    public int FramesDrawn { get; private set; }
    /// <summary>Off in benchmarks that only need the cost of producing the commands.</summary>
    public bool Keep { get; set; } = true;

    public void BeginFrame(Color clear)
    {
        _frame.Clear();
        _sprites.Clear();
    }

    public void EndFrame()
    {
        (_finished, _frame) = (_frame, _finished);
        (_finishedSprites, _sprites) = (_sprites, _finishedSprites);
        _lastFrame = null;
        FramesDrawn++;
    }

    DrawCommand[] Unfold()
    {
        if (_finishedSprites.Count == 0) return _finished.ToArray();
        var all = new List<DrawCommand>(_finished.Count + 8 * _finishedSprites.Count);
        var frameClips = _clips;
        _clips = new Stack<RectF>();
        _unfolding = all;
        try
        {
            int next = 0;
            foreach (var d in _finishedSprites)
            {
                for (; next < d.at; next++) all.Add(_finished[next]);
                _clips.Clear();
                if (d.clip is { } clip) _clips.Push(clip);
                try { d.sprite.Draw(this, d.rect, d.tint, d.rotation, 1f); }
                catch (Exception e) { Log.Error($"{d.sprite.GetType().Name}.Draw of {d.sprite.name}: {e.Message}"); }
            }
            for (; next < _finished.Count; next++) all.Add(_finished[next]);
        }
        finally
        {
            _unfolding = null;
            _clips = frameClips;
        }
        return all.ToArray();
    }

    void Add(DrawCommand c)
    {
        if (!Keep && _unfolding is null) return;
        if (_clips.Count > 0)
        {
            var clip = _clips.Peek();
            if (c.rect.xMax < clip.x || c.rect.x > clip.xMax || c.rect.yMax < clip.y || c.rect.y > clip.yMax) return;
        }
        (_unfolding ?? _frame).Add(c);
    }

    static RectF Disc(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);

    public void Circle(Vector2 center, float radius, Color color) => Add(new(DrawKind.Circle, Disc(center, radius), color));
    public void CircleGradient(Vector2 center, float radius, Color inner, Color outer) => Add(new(DrawKind.Circle, Disc(center, radius), inner));
    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle, float endAngle) => Add(new(DrawKind.Ring, Disc(center, outerRadius), color, size: innerRadius));
    public void Rect(RectF rect, Color color, float cornerRadius, float rotation) => Add(new(DrawKind.Rect, rect, color));
    public void RectGradient(RectF rect, Color top, Color bottom, float cornerRadius) => Add(new(DrawKind.Rect, rect, top));
    public void RectOutline(RectF rect, Color color, float thickness, float cornerRadius) => Add(new(DrawKind.Rect, rect, color));
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        Add(new(DrawKind.Line, new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y)), color));
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float minX = Math.Min(a.X, Math.Min(b.X, c.X)), minY = Math.Min(a.Y, Math.Min(b.Y, c.Y));
        float maxX = Math.Max(a.X, Math.Max(b.X, c.X)), maxY = Math.Max(a.Y, Math.Max(b.Y, c.Y));
        Add(new(DrawKind.Triangle, new RectF(minX, minY, maxX - minX, maxY - minY), color));
    }

    public void Text(string text, Vector2 topLeft, float size, Color color, float rotation)
    {
        var m = MeasureText(text, size);
        Add(new(DrawKind.Text, new RectF(topLeft.X, topLeft.Y, m.X, m.Y), color, text, size));
    }

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);

    public void PushClip(RectF rect) => _clips.Push(rect);
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    /// <summary>Records the sprite's own shapes (when the frame is read), so what tests see does not depend on caching.</summary>
    public void CachedSprite(Sprite sprite, RectF rect, Color tint, float rotation)
    {
        // Unfolding a frame, or only the cost of producing the shapes is wanted: the shapes now.
        if (_unfolding is not null || !Keep) { sprite.Draw(this, rect, tint, rotation, 1f); return; }
        _sprites.Add(new SpriteDraw(_frame.Count, sprite, rect, tint, rotation, _clips.Count > 0 ? _clips.Peek() : null));
    }

    /// <summary>
    /// Off by default, as the headless host draws no shaders; a test turns it on to stand for a
    /// device that does, and <see cref="ShadersFail"/> for one that cannot build them.
    /// </summary>
    public bool SupportsShaders { get; set; }
    public bool ShadersFail { get; set; }
    readonly List<RecordedShader> _shaders = new();
    /// <summary>The programs built so far, in order.</summary>
    public IReadOnlyList<RecordedShader> Shaders => _shaders;

    public IShaderProgram? LoadShader(string vertexSource, string fragmentSource, out string? error)
    {
        error = null;
        if (!SupportsShaders) { error = "the drawing device has no shaders"; return null; }
        if (ShadersFail) { error = "the recording device was told to fail"; return null; }
        var program = new RecordedShader(this, fragmentSource);
        _shaders.Add(program);
        return program;
    }

    public void ShadedRect(IShaderProgram program, RectF rect, Color tint) => Add(new(DrawKind.Shaded, rect, tint));

    /// <summary>Texts of the last frame that were drawn visibly, in drawing order.</summary>
    public IEnumerable<string> Texts => LastFrame.Where(c => c.kind == DrawKind.Text && c.color.a > 0.01f).Select(c => c.text!);
}

/// <summary>
/// A program of the recording device: the last value of every float input, and the inputs set
/// in the latest frame that set any (only that frame's, so a long run does not pile them up).
/// </summary>
public sealed class RecordedShader : IShaderProgram
{
    readonly RecordingGraphics _device;
    readonly Dictionary<string, float> _floats = new();
    readonly List<(int frame, string name, float value)> _sets = new();

    internal RecordedShader(RecordingGraphics device, string fragmentSource)
    {
        _device = device;
        FragmentSource = fragmentSource;
    }

    public string FragmentSource { get; }
    public IReadOnlyList<(int frame, string name, float value)> LastFrameSets => _sets;
    public float? Float(string name) => _floats.TryGetValue(name, out var v) ? v : null;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        int frame = _device.FramesDrawn;
        if (_sets.Count > 0 && _sets[^1].frame != frame) _sets.Clear();
        _sets.Add((frame, name, value));
    }

    public void SetColor(string name, Color value) { }
}
