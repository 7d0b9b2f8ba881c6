/*
 * Checks that Color.Hex turns six or eight hex digits, with or without a leading hash, into
 * channels from 0 to 1, with alpha 1 when it is left out.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Platform;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#0d2a4580", 13 / 255f, 42 / 255f, 69 / 255f, 128 / 255f)]
    public void Hex_reads_rgb_and_rgba_with_or_without_the_hash(string hex, float r, float g, float b, float a)
    {
        var c = Color.Hex(hex);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Hex_allocates_nothing_so_pictures_may_name_colours_while_drawing()
    {
        // A first call outside the measurement, so that one-time costs such as JIT compilation are
        // not counted.
        Color.Hex("#123456");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var c = Color.Hex("#123456");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0x12 / 255f, c.r, 4);
    }
}
