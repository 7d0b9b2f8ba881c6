/*
 * Draws small scenes through a World onto a device that takes notes, to check what reaches it when
 * a full-canvas panel lies over other things. A test builds its scene, runs Update and then Draw,
 * and reads the lists that TextDevice filled; BeginFrame empties those lists, so they describe the
 * latest frame alone. One test varies the panel and looks for a label under it and a text above
 * it. The other follows a cacheable picture through two frames, with the panel on and then off.
 */
using System.Numerics;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Platform.Engine;

/// <summary>What a device that skips the covered part of a frame is asked to draw under a loading-screen-like cover.</summary>
public sealed class CoveredDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case a storage
    /// folder of its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-cover-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The world goes before the folder its storage was created on. The check covers a test
        // that failed before it made a world.
        if (World.HasCurrent) World.Current.Dispose();
        // DirectoryNotFoundException is an IOException, so a folder that was never created does
        // not fail the test here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Notes the texts it is handed.</summary>
    sealed class TextDevice : QuietDevice
    {
        public readonly List<string> Texts = new();
        public readonly List<(Sprite sprite, RectF rect)> Drawn = new(), Covered = new();
        public override void BeginFrame(Color clear) { Texts.Clear(); Drawn.Clear(); Covered.Clear(); }
        public override void Text(string text, Vector2 topLeft, float size, Color color, float rotation = 0) => Texts.Add(text);
        public override void CachedSprite(Sprite sprite, RectF rect, Color tint, float rotation) => Drawn.Add((sprite, rect));
        public override void CoveredSprite(Sprite sprite, RectF rect) => Covered.Add((sprite, rect));
    }

    public enum Cover { Opaque, Translucent, Smaller, Rounded, FadedGroup, Beneath, Rotated }

    [Theory]
    // the cover over a label, whether the device skips covered renderers, whether the label is drawn
    [InlineData(Cover.Opaque, true, false)]
    [InlineData(Cover.Opaque, false, true)] // the recording device draws everything
    [InlineData(Cover.Translucent, true, true)]
    [InlineData(Cover.Smaller, true, true)]
    [InlineData(Cover.Rounded, true, true)]
    [InlineData(Cover.FadedGroup, true, true)]
    [InlineData(Cover.Beneath, true, true)]
    [InlineData(Cover.Rotated, true, true)]
    public void Only_what_an_opaque_cover_of_the_whole_canvas_hides_is_left_out(Cover cover, bool skips, bool labelDrawn)
    {
        var device = new TextDevice { SkipsCovered = skips };
        var world = new World(device, new SilentAudio(), Storage.Create(_dir));
        var ui = new GameObject("UI");
        ui.AddComponent<ScreenSpace>();
        var label = new GameObject("Label", ui).AddComponent<TextRenderer>();
        label.text = "under";
        label.sortingLayerName = "UI";
        var top = new GameObject("Top", ui).AddComponent<TextRenderer>();
        top.text = "over";
        top.sortingLayerName = "Loading";
        // The text shares the "Loading" layer with the cover, whose order is left at its default,
        // so the higher order is what puts it in front.
        top.sortingOrder = 5;

        var coverObject = new GameObject("Water", ui);
        var panel = new PanelSprite { top = Color.Hex("#1B6E9E"), bottom = Color.Hex("#06233A"), roundness = 0 };
        var r = coverObject.AddComponent<SpriteRenderer>();
        r.sprite = panel;
        // Canvas sizes are in pixels and renderer sizes in world units; the division makes the
        // panel span exactly the whole canvas.
        r.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        r.sortingLayerName = "Loading";
        switch (cover)
        {
            // The top colour stays opaque: one see-through end of the gradient is enough for the
            // label to be needed.
            case Cover.Translucent: panel.bottom = panel.bottom.WithAlpha(0.9f); break;
            case Cover.Smaller: r.size = new Vector2(Canvas.Width, Canvas.Height - 40) / Canvas.PixelsPerUnit; break;
            case Cover.Rounded: panel.roundness = 0.05f; break;
            case Cover.FadedGroup: coverObject.AddComponent<CanvasGroup>().alpha = 0.99f; break;
            case Cover.Beneath: r.sortingLayerName = "Background"; break;
            // A turned rectangle of the canvas's own size no longer reaches all four corners, so
            // it cannot count as a full cover.
            case Cover.Rotated: coverObject.transform.rotation = 2; break;
        }

        world.Update(1f / 30);
        world.Draw();

        Assert.Equal(labelDrawn, device.Texts.Contains("under"));
        // Checked in every case, since leaving out what lies under the cover must not take along
        // what lies above it.
        Assert.Contains("over", device.Texts);
    }

    [Fact]
    public void A_picture_kept_by_the_device_is_asked_for_under_the_cover_so_it_is_ready_when_the_cover_goes()
    {
        var device = new TextDevice { SkipsCovered = true };
        var world = new World(device, new SilentAudio(), Storage.Create(_dir));
        var ui = new GameObject("UI");
        ui.AddComponent<ScreenSpace>();
        var ball = new GameObject("Ball", ui);
        ball.transform.localPosition = new Vector2(1, 2);
        var picture = new BubbleSprite();
        var r = ball.AddComponent<SpriteRenderer>();
        r.sprite = picture;
        r.sortingLayerName = "Letters";
        var bar = new GameObject("Bar", ui).AddComponent<SpriteRenderer>();
        bar.sprite = new BubbleSprite();
        bar.fill = 0.5f; // a part-filled bar is never one picture
        bar.sortingLayerName = "Letters";
        var cover = new GameObject("Water", ui).AddComponent<SpriteRenderer>();
        cover.sprite = new PanelSprite { top = Color.Hex("#1B6E9E"), bottom = Color.Hex("#06233A"), roundness = 0 };
        cover.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        cover.sortingLayerName = "Loading";

        world.Update(1f / 30);
        world.Draw();

        // Single also proves that the half-filled bar, just as hidden, is not asked for as a
        // picture.
        var (s, rect) = Assert.Single(device.Covered);
        Assert.Same(picture, s);
        // The ball at (1, 2) is 100 pixels right of and 200 above the canvas centre (360, 640),
        // with screen y growing downwards. Taking off half of its 100-pixel size gives a corner at
        // (410, 390).
        Assert.Equal(new RectF(360 + 100 - 50, 640 - 200 - 50, 100, 100), rect);
        Assert.DoesNotContain(device.Drawn, d => ReferenceEquals(d.sprite, picture));

        cover.gameObject.SetActive(false);
        world.Update(1f / 30);
        world.Draw();

        Assert.Empty(device.Covered);
        // The same rectangle as under the cover, so the picture prepared there is the one now
        // drawn. The filter is needed because the bar may draw too.
        Assert.Equal(rect, Assert.Single(device.Drawn, d => ReferenceEquals(d.sprite, picture)).rect);
    }
}
