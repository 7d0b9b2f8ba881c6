/*
 * Checks the choice between handing a sprite to the device as one picture and letting it draw its
 * own shapes. NotingSprite records direct draws and PictureDevice records pictures, so one of the
 * two lists must stay empty. The other tests cover how layers decide whether a sprite is
 * cacheable, and that the recording device turns a picture back into the same shapes.
 */
using System.Numerics;
using Lexitide.Tests.Support;
using Lexitide.Board.Art;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine;

public sealed class SpriteCachingTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>Notes how it was asked to draw.</summary>
    sealed class NotingSprite : Sprite
    {
        public readonly List<float> Fills = new();
        public NotingSprite(bool canCache) => cacheable = canCache;
        /// <summary>
        /// Draws nothing; an entry here proves that the renderer took the direct path, and with
        /// which fill.
        /// </summary>
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill) => Fills.Add(fill);
    }

    /// <summary>A device that keeps pictures: it notes what it was handed and draws nothing itself.</summary>
    sealed class PictureDevice : QuietDevice
    {
        public readonly List<(Sprite sprite, RectF rect, Color tint, float rotation)> Cached = new();
        public override void CachedSprite(Sprite sprite, RectF rect, Color tint, float rotation) => Cached.Add((sprite, rect, tint, rotation));
    }

    [Theory]
    // cacheable, fill, handed to the device as a picture
    [InlineData(true, 1f, true)]
    [InlineData(true, 0.4f, false)] // a bar part filled changes with its fill: never one picture
    [InlineData(false, 1f, false)]
    [InlineData(false, 0.4f, false)]
    public void Only_whole_cacheable_sprites_go_to_the_device_as_pictures(bool cacheable, float fill, bool asPicture)
    {
        var sprite = new NotingSprite(cacheable);
        var go = new GameObject("s");
        // Rotation and colour are set away from plain values, so that losing either on the way to
        // the device would show.
        go.transform.rotation = 30;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.fill = fill;
        r.color = new Color(1, 0.5f, 0.25f, 0.8f);
        var device = new PictureDevice();

        // Called directly, without stepping the host, so the lists hold the result of this one
        // draw.
        r.Draw(device, ViewTransform.Screen);

        if (asPicture)
        {
            var (s, rect, tint, rotation) = Assert.Single(device.Cached);
            Assert.Same(sprite, s);
            Assert.Equal(100f, rect.width, 3); // one world unit at the default camera
            Assert.Equal(r.color, tint);
            Assert.Equal(30f, rotation);
            Assert.Empty(sprite.Fills);
        }
        else
        {
            Assert.Empty(device.Cached);
            Assert.Equal(new[] { fill }, sprite.Fills);
        }
    }

    [Fact]
    public void A_layered_sprite_can_be_kept_as_a_picture_only_when_every_layer_can()
    {
        var painted = new PaintedSprite("dot", Vector2.One, (in Pen p) => p.Disc(0, 0, 1, Color.white));
        Assert.True(painted.cacheable);
        Assert.True(new LayeredSprite("both", Vector2.One, (painted, 1f), (new BubbleSprite(), 0.8f)).cacheable);
        // One layer that cannot be cached is enough to rule out the whole, even beside one that
        // can.
        Assert.False(new LayeredSprite("mixed", Vector2.One, (painted, 1f), (new NotingSprite(false), 0.5f)).cacheable);
    }

    [Fact]
    public void The_headless_device_records_the_shapes_of_a_cached_sprite()
    {
        var rect = new RectF(200, 300, 112, 112);
        var tint = new Color(1, 1, 1, 0.6f);
        var direct = new RecordingGraphics();
        direct.BeginFrame(Color.black);
        // The same rectangle, tint and rotation go down both paths, with fill 1 here because a
        // cached picture is a whole one.
        LetterArt.DefaultBackground.Draw(direct, rect, tint, 15, 1f);
        direct.EndFrame();
        var cached = new RecordingGraphics();
        cached.BeginFrame(Color.black);
        cached.CachedSprite(LetterArt.DefaultBackground, rect, tint, 15);
        cached.EndFrame();

        // Two empty recordings would also be equal, so this makes sure that something was drawn.
        Assert.NotEmpty(cached.LastFrame);
        Assert.Equal(direct.LastFrame, cached.LastFrame);
    }
}
