/*
 * Checks how the raylib backend sizes and places its pictures. PictureSizes.For turns a canvas
 * size and window scale into texel sizes, coarse enough for nearby sizes to share one picture, or
 * null when no picture is worth making. ShelfPacker then gives a picture its corner on a square
 * page, or null when there is no room, until Clear empties the page.
 */
using Lexitide.Platform.RaylibBackend;

namespace Lexitide.Tests.Platform.RaylibBackend;

public sealed class PictureSizesTests
{
    [Theory]
    // a letter breathing at one window scale: the sizes it passes through, two by two, share a picture
    [InlineData(154f, 166f, 155f, 166f)]
    [InlineData(154f, 166f, 156f, 167f)]
    [InlineData(115f, 115f, 116f, 115.5f)]
    [InlineData(40f, 44f, 40.5f, 44f)]
    public void Nearby_sizes_share_one_picture(float w1, float h1, float w2, float h2)
    {
        Assert.Equal(PictureSizes.For(w1, h1, 0.75f), PictureSizes.For(w2, h2, 0.75f));
    }

    [Theory]
    // width, height (canvas pixels), window scale
    [InlineData(154f, 166f, 0.75f)]
    [InlineData(166f, 154f, 0.75f)]
    [InlineData(100f, 100f, 1f)]
    [InlineData(30f, 90f, 0.5f)]
    [InlineData(700f, 40f, 1.5f)]
    [InlineData(12f, 12f, 1f)]
    public void A_picture_is_supersampled_and_keeps_its_shape_within_a_few_per_cent(float w, float h, float scale)
    {
        // A null result throws here, so these sizes must get a picture.
        var (pw, ph) = PictureSizes.For(w, h, scale)!.Value;
        // The scale turns canvas pixels into window pixels: 154 by 166 at 0.75 is 124.5 on its
        // long side.
        float longShown = Math.Max(w, h) * scale, longPicture = Math.Max(pw, ph);
        // never fewer texels than window pixels twice over, and at most one size step more
        Assert.InRange(longPicture / longShown, PictureSizes.Supersample * 0.999f, PictureSizes.Supersample * 1.1f + 2f / longShown);
        // The ratio below is short side over long side and cannot see a picture turned on its
        // side, so the orientation is checked here.
        Assert.Equal(w >= h, pw >= ph);
        float ratioShown = Math.Min(w, h) / Math.Max(w, h), ratioPicture = Math.Min(pw, ph) / (float)Math.Max(pw, ph);
        // Whole texels cannot hit a ratio exactly, so the upper limit allows one texel of the
        // short side: about 4% more when that side is 24.
        Assert.InRange(ratioPicture / ratioShown, 0.95f, 1.05f + 1f / Math.Min(pw, ph));
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a check such as
    /// w &lt;= 0 lets it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(10f, 0f, 1f)]
    [InlineData(-5f, 10f, 1f)]
    [InlineData(2f, 2f, 1f)] // too small to be worth a picture
    [InlineData(10f, 10f, 0f)]
    [InlineData(float.NaN, 10f, 1f)]
    [InlineData(float.PositiveInfinity, 10f, 1f)]
    public void Degenerate_rectangles_get_no_picture(float w, float h, float scale)
    {
        Assert.Null(PictureSizes.For(w, h, scale));
    }
}

public sealed class ShelfPackerTests
{
    [Fact]
    public void Pictures_placed_on_a_page_never_overlap_and_stay_on_it()
    {
        var packer = new ShelfPacker(256);
        var placed = new List<(int x, int y, int w, int h)>();
        var sizes = new[] { (60, 60), (40, 70), (100, 30), (17, 9), (256, 8), (80, 80), (33, 61), (5, 5) };
        // One round covers 20039 texels and the page has 65536, so twenty rounds overfill it.
        // Place then returns null, the pattern does not match, and the picture is left out.
        for (int round = 0; round < 20; round++)
            foreach (var (w, h) in sizes)
                if (packer.Place(w, h) is var (x, y)) placed.Add((x, y, w, h));
        // Guards the loops below, which would pass without checking anything if little had been
        // placed.
        Assert.True(placed.Count > 20);
        foreach (var p in placed)
        {
            Assert.InRange(p.x, 0, 256 - p.w);
            Assert.InRange(p.y, 0, 256 - p.h);
        }
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Rectangles are apart when one ends at or before the start of the other on either
                // axis. Touching edges are allowed: x 0 to 60 beside x 60 to 100.
                bool apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
    }

    [Theory]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    public void A_picture_that_cannot_fit_any_page_gets_no_place(int w, int h)
    {
        Assert.Null(new ShelfPacker(256).Place(w, h));
    }

    [Fact]
    public void A_full_page_takes_pictures_again_once_emptied()
    {
        var packer = new ShelfPacker(128);
        int n = 0;
        while (packer.Place(64, 64) is not null) n++;
        // Two by two pictures of 64 fill 128 exactly, so the packer may add no margin of its own.
        Assert.Equal(4, n);
        packer.Clear();
        Assert.Equal((0, 0), packer.Place(64, 64));
    }
}
