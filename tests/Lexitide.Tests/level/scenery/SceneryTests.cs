/*
 * Tests a level's scenery: which decoration name a level number picks, when and where the ground
 * appears, and how a hard level changes the look. The tests build their objects by hand inside a
 * headless host that lives as long as the test instance, fill the components' public fields, and
 * read the outcome from a return value, a transform, a sprite or an active flag. The ground is
 * driven by Messenger broadcasts, and its test destroys that object itself at the end.
 */
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Level.Scenery;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level.Scenery;

public sealed class SceneryTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    //          level  decoration
    [InlineData(10,    "Shallows")]
    [InlineData(25,    "Deep")]        // both bands hold it: the later one wins
    [InlineData(50,    "Deep")]
    [InlineData(60,    "Reef")]        // no band: the default
    [InlineData(0,     "Reef")]
    [InlineData(75,    "Reef")]        // a band with no name falls back to the default
    public void The_decoration_is_the_last_band_holding_the_level_else_the_default(int level, string chosen)
    {
        var d = new GameObject("Decoration").AddComponent<Decoration>();
        d.DefaultContainerPrefabName = "Reef";
        // Both ends of a band count: level 50 still gets Deep from 20 to 50. The first two bands
        // overlap from 20 to 30, so there the array order decides.
        d.decorations = new[]
        {
            new DecorationSet { ContainerPrefabName = "Shallows", fromLevel = 1, toLevel = 30 },
            new DecorationSet { ContainerPrefabName = "Deep", fromLevel = 20, toLevel = 50 },
            new DecorationSet { ContainerPrefabName = "", fromLevel = 70, toLevel = 80 },
        };
        Assert.Equal(chosen, d.ChooseName(level));
    }

    [Fact]
    public void The_ground_is_placed_once_under_the_first_grid_the_camera_travels_to()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector2(0, 5);
        var groundObject = new GameObject("Ground");
        groundObject.transform.position = new Vector2(0.5f, 0);
        var ground = groundObject.AddComponent<Ground>();
        // Set after AddComponent, so the offset has to be read when the camera message arrives,
        // not while the component wakes.
        ground.offset = 1;
        Assert.False(groundObject.activeSelf);

        Messenger.Broadcast<Vector2>(Ground.CameraIsMoving, new Vector2(0, 25));
        Assert.True(groundObject.activeSelf);
        Assert.Equal(new Vector2(0.5f, 21), groundObject.transform.position);
        // A second, different target shows that the ground no longer follows: its y stays 21
        // instead of moving on with 45.
        Messenger.Broadcast<Vector2>(Ground.CameraIsMoving, new Vector2(0, 45));
        Assert.Equal(new Vector2(0.5f, 21), groundObject.transform.position);
        GameObject.DestroyImmediate(groundObject);
    }

    [Theory]
    //          selected  hard    objects shown  circle swapped
    [InlineData(false,    false,  false,         false)]
    [InlineData(true,     false,  false,         false)]
    [InlineData(true,     true,   true,          true)]
    public void Hard_level_objects_show_only_on_a_hard_level_and_the_circle_takes_its_hard_picture(bool selected, bool hard, bool shown, bool swapped)
    {
        var normal = new CircleSprite();
        var stormy = new CircleSprite();
        var objects = new[] { new GameObject("Clouds"), new GameObject("Badge") };
        var holder = new GameObject("Scenery");
        // The holder stays inactive while the fields are filled, so the component first acts at
        // SetActive(true), with its objects, pictures and level source in place.
        holder.SetActive(false);
        var circle = new GameObject("Circle").AddComponent<SpriteRenderer>();
        circle.sprite = normal;
        var look = holder.AddComponent<HardLevelsObjectsManager>();
        look.hardLevelsObjects = objects.ToList();
        look.circle = circle;
        look.circleHard = stormy;
        // The null level is a case of its own: with nothing selected the look must be the normal
        // one, without an exception.
        look.selectedLevel = () => selected ? new LevelData { number = 10, isHardLevel = hard } : null;
        holder.SetActive(true);
        Assert.All(objects, o => Assert.Equal(shown, o.activeSelf));
        Assert.Same(swapped ? stormy : normal, circle.sprite);
    }
}
