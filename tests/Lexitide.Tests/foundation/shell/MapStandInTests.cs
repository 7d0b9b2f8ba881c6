/*
 * Boots the whole game, gives the first level stars, and taps the map's level button to see that
 * level 2 is selected and one life is gone.
 */
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

/// <summary>The stand-in map plays the player's next level and takes a life for it.</summary>
public sealed class MapStandInTests : IDisposable
{
    readonly ShellFixture _f = new(boot: true);
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_level_button_plays_the_first_level_without_stars_and_spends_a_life()
    {
        _f.Host.Step(200); // past the loading screen's minimum time
        Assert.True(LevelsManager.Instance!.levels.Count > 1);
        // Once level 1 has stars, the first level without any is number 2, which is the number the
        // button must show.
        var first = LevelsManager.Instance!.levels[0];
        first.stars = 2;
        first.maxScore = 500;
        LevelsManager.Instance.SaveLevel(first);
        // The map is loaded after the save, so that its button is set up from the new stars.
        _f.Host.World.LoadScene(Scenes.Map);
        _f.Host.Step(5);
        int livesBefore = LivesManager.Instance!.livesAvailable;

        var button = GameObject.Find("LevelButton")!;
        Assert.Contains("2", button.GetComponentsInChildren<TextRenderer>().Select(t => t.text));
        _f.Host.TapObject(button);
        _f.Host.Step(5);

        Assert.Equal(2, LevelsManager.Instance.selectedLevel!.number);
        Assert.Equal(livesBefore - 1, LivesManager.Instance.livesAvailable);
    }
}
