using System.Numerics;

namespace Lexitide.Platform.Engine.Effects;

/// <summary>
/// Bands of moving water: each band is filled from a wavy top edge down to the bottom of the
/// area, back bands first, so the front ones overlap them like rows of waves. The edge is the sum
/// of three sines across the width: two that raise it (a quick and a slow one) and one that pulls
/// it down, scaled by <see cref="height"/>. Their frequencies (waves across the area) and the
/// height are float parameters a map component may change at any time by name.
/// </summary>
public sealed class WaterWavesRenderer : Renderer
{
    public const string HighPositiveFrequency = "HighPositiveFrequency";
    public const string LowPositiveFrequency = "LowPositiveFrequency";
    public const string NegativeFrequency = "NegativeFrequency";
    public const string Height = "Height";

    /// <summary>Area covered, world units, centred on the object (scaled with it).</summary>
    public Vector2 size = new(Canvas.Width / Canvas.PixelsPerUnit, 3f);
    /// <summary>Back to front.</summary>
    public readonly List<Color> bandColors = new() { Color.Hex("#1F6E9C"), Color.Hex("#2987B8"), Color.Hex("#3AA0CF") };
    public float highPositiveFrequency = 3f;
    public float lowPositiveFrequency = 1f;
    public float negativeFrequency = 2f;
    /// <summary>Amplitude of the edge, world units.</summary>
    public float height = 0.08f;
    /// <summary>Wave cycles per second along the edge.</summary>
    public float speed = 0.2f;
    /// <summary>Straight pieces per edge.</summary>
    public int segments = 48;
    /// <summary>Keeps moving while the game's time is stopped.</summary>
    public bool useUnscaledTime;
    /// <summary>
    /// Draws the bands on the GPU once loaded (<see cref="LoadShader"/>); until then, or without
    /// one, they are drawn in code.
    /// </summary>
    public Shader? shader;

    /// <summary>Whether the bands are drawn by <see cref="shader"/>.</summary>
    public bool Shaded => shader is { IsReady: true } && bandColors.Count <= WaterWavesShader.MaxBands;

    /// <summary>
    /// Gets the shader built by the world's drawing device. True when the waves can be drawn as
    /// set: by the shader, or in code when the renderer has none.
    /// </summary>
    public bool LoadShader(out string? error)
    {
        error = null;
        if (shader is null) return true;
        if (!World.HasCurrent) { error = "no world to draw in"; return false; }
        if (shader.Load(World.Current.Graphics.Backend)) return true;
        error = shader.Error;
        return false;
    }

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case HighPositiveFrequency: highPositiveFrequency = value; break;
            case LowPositiveFrequency: lowPositiveFrequency = value; break;
            case NegativeFrequency: negativeFrequency = value; break;
            case Height: height = value; break;
            default: Log.Warning($"WaterWavesRenderer on {_gameObject?.name}: no parameter {name}"); break;
        }
    }

    public float GetFloat(string name) => name switch
    {
        HighPositiveFrequency => highPositiveFrequency,
        LowPositiveFrequency => lowPositiveFrequency,
        NegativeFrequency => negativeFrequency,
        Height => height,
        _ => 0f,
    };

    float Clock => useUnscaledTime ? Time.realtimeSinceStartup : Time.time;

    /// <summary>Offset of a band's edge from its rest line at a share 0..1 across the area, world units (unscaled).</summary>
    public float EdgeOffset(int band, float across, float time)
    {
        const float Tau = MathF.PI * 2;
        float phase = band * 0.37f, t = time * speed;
        float w = 0.5f * MathF.Sin(Tau * (highPositiveFrequency * across - t + phase))
                + 0.35f * MathF.Sin(Tau * (lowPositiveFrequency * across - 0.6f * t + 2 * phase))
                - 0.25f * MathF.Sin(Tau * (negativeFrequency * across + 0.8f * t + 3 * phase));
        return height * w;
    }

    protected internal override void Draw(IGraphicsBackend g, ViewTransform view)
    {
        int bands = bandColors.Count;
        if (bands == 0) return;
        var scale = transform.lossyScale;
        var area = RectF.FromCenter(transform.position, new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)));
        float groupAlpha = color.a * GroupAlpha();
        if (Shaded)
        {
            DrawShaded(g, view, area, MathF.Abs(scale.Y), color.WithAlpha(groupAlpha));
            return;
        }
        float spacing = area.height / bands;
        float t = Clock;
        int n = Math.Max(1, segments);
        float bottom = area.y;
        for (int b = 0; b < bands; b++)
        {
            var c = bandColors[b] * color.WithAlpha(groupAlpha);
            if (c.a <= 0.001f) continue;
            float rest = area.yMax - b * spacing;
            var prevTop = view.ToCanvas(new Vector2(area.x, rest + EdgeOffset(b, 0, t) * MathF.Abs(scale.Y)));
            var prevBottom = view.ToCanvas(new Vector2(area.x, bottom));
            for (int i = 1; i <= n; i++)
            {
                float across = i / (float)n;
                float x = area.x + area.width * across;
                var top = view.ToCanvas(new Vector2(x, rest + EdgeOffset(b, across, t) * MathF.Abs(scale.Y)));
                var bot = view.ToCanvas(new Vector2(x, bottom));
                g.Triangle(prevTop, top, bot, c);
                g.Triangle(prevTop, bot, prevBottom, c);
                prevTop = top;
                prevBottom = bot;
            }
        }
    }

    /// <summary>One quad from the bottom of the area to above the highest crest; the shader cuts the edges.</summary>
    void DrawShaded(IGraphicsBackend g, ViewTransform view, RectF area, float scaleY, Color tint)
    {
        var s = shader!;
        int bands = bandColors.Count;
        float top = 1.2f * MathF.Abs(height);
        float rectHeight = size.Y + top;
        var rect = new RectF(area.x, area.y, area.width, rectHeight * scaleY);
        s.SetFloat(HighPositiveFrequency, highPositiveFrequency);
        s.SetFloat(LowPositiveFrequency, lowPositiveFrequency);
        s.SetFloat(NegativeFrequency, negativeFrequency);
        s.SetFloat(Height, height);
        s.SetFloat(WaterWavesShader.Phase, Clock * speed);
        s.SetFloat(WaterWavesShader.RectHeight, rectHeight);
        s.SetFloat(WaterWavesShader.Top, top);
        s.SetFloat(WaterWavesShader.Spacing, size.Y / bands);
        s.SetFloat(WaterWavesShader.Feather, 0.75f / Math.Max(1e-4f, view.PixelsPerUnit * scaleY));
        s.SetFloat(WaterWavesShader.Bands, bands);
        for (int b = 0; b < bands; b++) s.SetColor(WaterWavesShader.BandColors[b], bandColors[b]);
        s.DrawRect(g, view.ToCanvasRect(rect), tint);
    }

    public override RectF bounds
    {
        get
        {
            var s = transform.lossyScale;
            return RectF.FromCenter(transform.position, new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y) + 2 * MathF.Abs(height * s.Y)));
        }
    }
}
