/*
 * Boots the game, stores a win of the first level and loads the map again, then taps through the
 * next level's button and its window to Play. The win is saved before the load so that the new map
 * is built with it. The lives are read just before the taps, so the difference is the cost of this
 * one play.
 */
using Lexitide.Tests.Foundation.Shell;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Level;
using Lexitide.Map;

namespace Lexitide.Tests.Map;

/// <summary>In the booted game the map plays the player's next level and takes a life for it.</summary>
public sealed class MapPlayTests : IDisposable
{
    readonly ShellFixture _f = new(boot: true);
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_next_levels_button_opens_its_window_whose_Play_plays_it_and_spends_a_life()
    {
        _f.Host.Step(200); // past the loading screen's minimum time
        Assert.True(LevelsManager.Instance!.levels.Count > 1);
        var first = LevelsManager.Instance!.levels[0];
        first.stars = 2;
        first.maxScore = 500;
        LevelsManager.Instance.SaveLevel(first);
        _f.Host.World.LoadScene(Scenes.Map);
        _f.Host.Step(5);
        int livesBefore = LivesManager.Instance!.livesAvailable;

        var button = _f.Host.World.FindObjectsOfType<LevelButton>().Single(b => b.data?.number == 2);
        Assert.Equal("2", button.levelNumber!.text);
        _f.Host.TapObject(button.gameObject);
        // The window gets some frames to open before its Play button is tapped.
        _f.Host.Step(15);
        var window = MapManager.Instance!.mapUIManager!.levelWindow!;
        Assert.True(window.IsShown());
        _f.Host.TapObject(window.gameObject.FindChild("PlayButton")!);
        _f.Host.Step(5);

        Assert.Equal(2, LevelsManager.Instance.selectedLevel!.number);
        Assert.Equal(livesBefore - 1, LivesManager.Instance.livesAvailable);
    }
}
