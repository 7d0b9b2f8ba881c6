namespace Lexitide.Platform.RaylibBackend;

/// <summary>
/// The sizes pictures of sprites are painted at. Letters grow, shrink and breathe all the time;
/// painting a picture for every size they pass through would paint a few every frame, so sizes
/// snap to steps of an eighth of an octave and shapes to steps of an eighth of an octave in
/// their side ratio. A picture is then stretched by at most a few per cent to the size asked.
/// </summary>
internal static class PictureSizes
{
    /// <summary>Texels per window pixel: render textures get no multisampling, so edges are smoothed by painting larger.</summary>
    public const int Supersample = 2;
    const float SizeSteps = 8, RatioSteps = 8;

    /// <summary>The picture (in texels) for a rectangle of canvas pixels shown at a window scale; null when too small to be worth one.</summary>
    public static (int width, int height)? For(float width, float height, float scale)
    {
        if (!(width > 0 && height > 0 && scale > 0)) return null;
        float side = Math.Max(width, height);
        float pixels = side * scale;
        if (pixels < 4 || float.IsInfinity(pixels)) return null;
        int along = Supersample * (int)Bucket(pixels);
        float ratio = Math.Min(width, height) / side;
        float steps = MathF.Round(-RatioSteps * MathF.Log2(ratio));
        int across = Math.Max(1, (int)MathF.Round(along * MathF.Pow(2, -steps / RatioSteps)));
        return width >= height ? (along, across) : (across, along);
    }

    static float Bucket(float pixels)
    {
        if (pixels <= 8) return 8;
        float steps = MathF.Ceiling(SizeSteps * MathF.Log2(pixels / 8) - 1e-4f);
        return MathF.Ceiling(8 * MathF.Pow(2, steps / SizeSteps));
    }
}

/// <summary>
/// Places pictures on one square atlas page in shelves: rows of one height, filled from the left.
/// A page is never compacted; when the atlas is full the page used longest ago is emptied whole.
/// </summary>
internal sealed class ShelfPacker
{
    /// <summary>Shelf heights snap up to this, so pictures of nearly one height share a shelf.</summary>
    const int HeightStep = 8;
    readonly List<(int y, int height, int used)> _shelves = new();
    int _top;

    public ShelfPacker(int side) => Side = side;

    public int Side { get; }

    /// <summary>The top left corner of a free place for a picture, or null when the page has none.</summary>
    public (int x, int y)? Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Side || height > Side) return null;
        int bestIndex = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.height < height || s.used + width > Side) continue;
            // The lowest shelf that fits wastes least.
            if (bestIndex < 0 || s.height < _shelves[bestIndex].height) bestIndex = i;
        }
        if (bestIndex >= 0)
        {
            var s = _shelves[bestIndex];
            _shelves[bestIndex] = s with { used = s.used + width };
            return (s.used, s.y);
        }
        int h = Math.Min(Side, (height + HeightStep - 1) / HeightStep * HeightStep);
        if (_top + h > Side) return null;
        _shelves.Add((_top, h, width));
        var at = (0, _top);
        _top += h;
        return at;
    }

    public void Clear()
    {
        _shelves.Clear();
        _top = 0;
    }
}
