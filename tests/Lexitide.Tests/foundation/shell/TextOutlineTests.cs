/*
 * Checks the text outline, which draws a text's border as eight copies of it placed around the
 * original. Outlined builds a text with its outline and runs one frame so that the copies exist,
 * and Copies finds them among the children by name. The tests then read the copies' text, colour
 * and place, or call the offset and shift calculations directly. The screen size is a static
 * function, so Dispose restores it.
 */
using System.Numerics;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class TextOutlineTests : IDisposable
{
    readonly ShellFixture _f = new();

    public void Dispose()
    {
        TextOutline.ScreenSize = () => new Vector2(Canvas.Width, Canvas.Height);
        _f.Dispose();
    }

    (TextRenderer text, TextOutline outline) Outlined(float alpha = 1f, bool always = true)
    {
        var g = new GameObject("Score");
        g.AddComponent<ScreenSpace>();
        var t = g.AddComponent<TextRenderer>();
        t.text = "120";
        t.color = new Color(1, 1, 1, alpha);
        t.sortingLayerName = "UI";
        var o = g.AddComponent<TextOutline>();
        o.alwaysUpdate = always;
        o.pixelSize = 3;
        // The outline makes its copies during this frame, after the text, colour and pixel size
        // are set.
        _f.Host.Step();
        return (t, o);
    }

    /// <summary>
    /// Keeps the order of the children, which the tests rely on: index 0 is the top copy, 2 the
    /// right one and 6 the left one.
    /// </summary>
    List<TextRenderer> Copies(TextRenderer t) =>
        t.gameObject.children.Where(c => c.name == TextOutline.CopyName).Select(c => c.GetComponent<TextRenderer>()!).ToList();

    [Fact]
    public void Eight_copies_stand_around_the_text_clockwise_from_the_top_in_the_outline_colour()
    {
        var (t, _) = Outlined(0.5f);
        var copies = Copies(t);
        Assert.Equal(8, copies.Count);
        Assert.All(copies, c => Assert.Equal("120", c.text));
        // The copies are fainter than the text: an alpha of 0.5 gives 0.25, while 1 stays 1, as
        // the last test shows.
        Assert.All(copies, c => Assert.Equal(0.25f, c.color.a, 4));
        // Three canvas pixels are 0.03 world units on the screen.
        Assert.Equal(0.03f, copies[0].transform.position.Y - t.transform.position.Y, 4);
        Assert.Equal(0.03f, copies[2].transform.position.X - t.transform.position.X, 4);
        Assert.Equal(-0.03f, copies[6].transform.position.X - t.transform.position.X, 4);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, -1)]
    [InlineData(5, -1, -1)]
    [InlineData(7, -1, 1)]
    [InlineData(9, 1, 1)]
    public void Offsets_go_round_the_compass(int i, int x, int y) =>
        Assert.Equal(new Vector3(x, y, 0), TextOutline.GetOffset(i));

    [Fact]
    public void A_negative_index_has_no_offset() => Assert.Equal(Vector3.Zero, TextOutline.GetOffset(-1));

    [Theory]
    // screen, pixel shift for a pixel size of 1 with resolution dependence
    [InlineData(1080, 1920, 2f)]
    [InlineData(1024, 768, 1f)]
    public void Large_screens_double_the_shift(int w, int h, float shift)
    {
        var (_, o) = Outlined();
        o.pixelSize = 1;
        o.resolutionDependant = true;
        // Set after the first frame, so PixelShift has to ask for the screen size when it is
        // called.
        TextOutline.ScreenSize = () => new Vector2(w, h);
        Assert.Equal(shift, o.PixelShift());
    }

    [Fact]
    public void Without_always_updating_a_change_of_text_alpha_alone_leaves_the_copies()
    {
        var (t, _) = Outlined(1f, always: false);
        // Alpha alone does not refresh the copies in this mode. The new text below does, and the
        // waiting alpha is taken over with it.
        t.color = t.color.WithAlpha(0.5f);
        _f.Host.Step();
        Assert.Equal(1f, Copies(t)[0].color.a);
        t.text = "130";
        _f.Host.Step();
        Assert.Equal("130", Copies(t)[0].text);
        Assert.Equal(0.25f, Copies(t)[0].color.a, 4);
    }
}
