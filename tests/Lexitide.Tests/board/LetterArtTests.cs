/*
 * Checks the pictures LetterArt hands out for letter types, covers, shells, badges and rescue
 * items. The Draw helpers render a sprite into a RecordingGraphics and return the recorded
 * commands, so the tests compare rectangles, colours and texts instead of pixels. Several tests
 * also require the same Sprite instance on repeated requests, and the last one requires that
 * redrawing allocates no memory.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board;

public sealed class LetterArtTests
{
    // A ball of 112 canvas pixels, about its size on a 5×5 board.
    static readonly RectF Ball = new(200, 300, 112, 112);

    /// <summary>
    /// Draws one sprite as a whole frame of its own; the commands are read from LastFrame once
    /// EndFrame has closed that frame.
    /// </summary>
    static IReadOnlyList<DrawCommand> Draw(Sprite sprite, RectF rect, Color tint, float rotation = 0)
    {
        var g = new RecordingGraphics();
        g.BeginFrame(Color.black);
        sprite.Draw(g, rect, tint, rotation, 1f);
        g.EndFrame();
        return g.LastFrame;
    }

    static IReadOnlyList<DrawCommand> Draw(Sprite sprite) => Draw(sprite, Ball, Color.white);

    /// <summary>
    /// Lists the enumeration's values at run time, so a newly added letter type is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<LetterType> AllTypes()
    {
        var d = new TheoryData<LetterType>();
        foreach (var t in Enum.GetValues<LetterType>()) d.Add(t);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_letter_type_has_a_look_that_draws_inside_its_ball(LetterType type)
    {
        var look = LetterArt.LookOf(type);
        var cmds = Draw(look);
        Assert.NotEmpty(cmds);
        // Shadows and glows may spill a little past the ball, nothing more.
        float margin = Ball.width * 0.12f;
        // With a ball 112 wide the margin is 13.44, so the horizontal edges must lie between
        // 186.56 and 325.44. Both edges of each command are checked against both limits, which
        // also catches a rectangle lying wholly outside.
        Assert.All(cmds, c =>
        {
            Assert.InRange(c.rect.x, Ball.x - margin, Ball.xMax + margin);
            Assert.InRange(c.rect.xMax, Ball.x - margin, Ball.xMax + margin);
            Assert.InRange(c.rect.y, Ball.y - margin, Ball.yMax + margin);
            Assert.InRange(c.rect.yMax, Ball.y - margin, Ball.yMax + margin);
        });
        // Asking again must return the same instance, not an equal copy.
        Assert.Same(look, LetterArt.LookOf(type));
    }

    [Fact]
    public void No_two_letter_types_look_the_same()
    {
        var seen = new Dictionary<string, LetterType>();
        foreach (var type in Enum.GetValues<LetterType>())
        {
            // The key joins kind, rectangle and colour of each command in drawing order. Text is
            // not part of it, so two looks that differ only in a caption count as the same.
            var key = string.Join(";", Draw(LetterArt.LookOf(type)).Select(c => $"{c.kind}{c.rect}{c.color}"));
            Assert.False(seen.TryGetValue(key, out var other), $"{type} looks like {other}");
            seen[key] = type;
        }
    }

    /// <summary>
    /// A C# enum variable can hold any number of its underlying type, so LookOf has to answer for
    /// values such as 42 too.
    /// </summary>
    [Fact]
    public void A_type_outside_the_enumeration_gets_the_plain_look() =>
        Assert.Same(LetterArt.LookOf(LetterType.DEFAULT), LetterArt.LookOf((LetterType)42));

    [Theory]
    [InlineData(LetterCoverType.BOX, "Box")]
    [InlineData(LetterCoverType.NET, "Net")]
    public void Each_cover_has_its_own_picture(LetterCoverType cover, string name)
    {
        var sprite = LetterArt.CoverOf(cover);
        Assert.NotNull(sprite);
        Assert.Equal(name, sprite.name);
        Assert.NotEmpty(Draw(sprite));
    }

    /// <summary>
    /// Unlike LookOf, which falls back to the plain look, CoverOf returns null for a value it does
    /// not know, so callers must be ready for null.
    /// </summary>
    [Theory]
    [InlineData(LetterCoverType.NONE)]
    [InlineData((LetterCoverType)9)]
    public void No_cover_and_unknown_covers_have_no_picture(LetterCoverType cover) => Assert.Null(LetterArt.CoverOf(cover));

    /// <summary>
    /// The number is how many shell pictures a type has; types without a shell get an empty list,
    /// not null, since Count is read straight away.
    /// </summary>
    [Theory]
    [InlineData(LetterType.COCONUT, 3)]
    [InlineData(LetterType.DOUBLEROCK, 2)]
    [InlineData(LetterType.DEFAULT, 0)]
    [InlineData(LetterType.ICE, 0)]
    public void Shells_break_in_stages_that_each_look_different(LetterType type, int stages)
    {
        var shell = LetterArt.ShellOf(type);
        Assert.Equal(stages, shell.Count);
        // Colour is left out of this key, so the stages must differ in shape; a mere recolouring
        // would fail.
        var looks = shell.Select(s => string.Join(";", Draw(s).Select(c => $"{c.kind}{c.rect}"))).ToList();
        Assert.All(looks, l => Assert.NotEmpty(l));
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    public static TheoryData<string, Sprite> Parts() => new()
    {
        { "fizzet", LetterArt.Fizzet },
        { "highlight", LetterArt.Bright },
        { "selected halo", LetterArt.Selected },
        { "x2 badge", LetterArt.DoubleBadge },
        { "x3 badge", LetterArt.TripleBadge },
        { "blank value badge", LetterArt.ValueBadgeBlank },
        { "value badge 12", LetterArt.ValueBadge(12) },
        { "rescue picture 0", LetterArt.Rescue(0) },
        { "rescue picture 4", LetterArt.Rescue(4) },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Parts_draw_and_fade_with_their_tint(string part, Sprite sprite)
    {
        Assert.NotEmpty(Draw(sprite));
        var faded = Draw(sprite, Ball, Color.white.WithAlpha(0.5f));
        // The tint's alpha is an upper limit: parts that are translucent themselves may come out
        // fainter than 0.5, and the small allowance absorbs float rounding.
        Assert.All(faded, c => Assert.True(c.color.a <= 0.5f + 1e-4f, $"{part}: a command drawn at alpha {c.color.a}"));
        // At alpha zero a sprite must issue no commands at all, rather than invisible ones.
        Assert.Empty(Draw(sprite, Ball, Color.white.WithAlpha(0)));
    }

    [Fact]
    public void The_value_badge_shows_its_number_and_is_shared_per_value()
    {
        var badge = LetterArt.ValueBadge(7);
        // Badges are kept per number, so a second request for 7 gives the first one's instance.
        Assert.Same(badge, LetterArt.ValueBadge(7));
        Assert.Contains(Draw(badge), c => c.kind == DrawKind.Text && c.text == "7");
        Assert.Contains(Draw(LetterArt.DoubleBadge), c => c.text == "x2");
        Assert.Contains(Draw(LetterArt.TripleBadge), c => c.text == "x3");
    }

    /// <summary>
    /// Valid pictures run from 0 to 4; one below and one above that range both give picture 0.
    /// </summary>
    [Theory]
    [InlineData(-1, "RescueFish")]
    [InlineData(0, "RescueFish")]
    [InlineData(1, "RescueBottle")]
    [InlineData(4, "RescueDuck")]
    [InlineData(5, "RescueFish")]
    public void Rescue_pictures_by_number_fall_back_to_the_first(int picture, string name) =>
        Assert.Equal(name, LetterArt.Rescue(picture).name);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-37f)]
    public void A_turned_ball_keeps_its_shape_about_its_centre(float rotation)
    {
        var cmds = Draw(LetterArt.Cross, Ball, Color.white, rotation);
        var centre = Ball.center;
        // Reach is the largest distance from the ball's centre to a command's centre plus half its
        // width. A full-size disc in the middle gives 56, and the limit is 69.44; parts that
        // turned about another point would swing out beyond it.
        float reach = cmds.Max(c => Vector2.Distance(centre, c.rect.center) + c.rect.width / 2);
        Assert.InRange(reach, 0, Ball.width * 0.62f);
    }

    [Fact]
    public void Drawing_every_look_again_allocates_nothing()
    {
        // Recorded commands would themselves take memory, so keeping them is switched off for the
        // measurement.
        var g = new RecordingGraphics { Keep = false };
        // ToArray fetches all the sprites before the count starts, so creating them is not
        // measured.
        var sprites = Enum.GetValues<LetterType>().Select(LetterArt.LookOf)
            .Concat(new[] { LetterArt.Box, LetterArt.Net, LetterArt.Selected, LetterArt.DoubleBadge, LetterArt.ValueBadge(3) })
            .Concat(LetterArt.CoconutShell).Concat(LetterArt.RockShell).Concat(LetterArt.RescuePictures).ToArray();
        void DrawAll() { foreach (var s in sprites) s.Draw(g, Ball, Color.white, 15f, 1f); }
        // The first round pays for whatever is built on first use; only the second is measured.
        DrawAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
