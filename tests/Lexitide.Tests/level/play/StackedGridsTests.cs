using Lexitide.Board;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Level.Play;

/// <summary>Levels of several grids: placement across the stack, the camera's travels and the way down to grid 0.</summary>
public sealed class StackedGridsTests
{
    [Fact]
    public void A_level_of_three_grids_fills_them_all_plays_the_top_one_first_and_travels_down()
    {
        // Ice in row 12 (grid 2, its top row) and row 7 (grid 1); grid 0 has none.
        using var f = new PlayFixture(PlayFixture.Line(5, words: 20, size: 5, grids: 3, specials: "12-0-12;7-4-12"));
        var gm = f.Gm;
        f.Host.Step(5);
        Assert.Equal(3, gm.letterSpawners.Length);
        Assert.All(gm.letterSpawners, s => Assert.Equal(25, s.numLettersInScene));
        Assert.Equal(2, gm._currentLettersSpawnerIndex);
        Assert.Equal(1, gm.goalIndicator!.remainingByGrid[GoalIndicator.KeyString(LetterType.ICE, 2)]);
        Assert.Equal(1, gm.goalIndicator.remainingByGrid[GoalIndicator.KeyString(LetterType.ICE, 1)]);

        // The first travel goes from grid 0, where the camera starts, up two grids: 5 seconds.
        float camera0 = Camera.main!.transform.position.Y;
        gm.goalContainer!.OnUserClicked();
        Assert.True(f.Host.StepUntil(() => f.Messages.Contains("GoalHidden"), 60));
        float started = Time.time;
        Assert.True(f.Host.StepUntil(() => f.Messages.Contains("CameraMoveFinished"), 400));
        Assert.InRange(Time.time - started, 5f, 5.8f);
        Assert.Equal(camera0 + 2 * GameScene.GridSpacing, Camera.main.transform.position.Y, 3);
        f.Settle();

        // Clearing grid 2's ice moves play down one grid: 2 seconds, 0.4 of wait and 2.5 of travel.
        var ice = f.Spawner.lettersInGame.Single(l => l.type == LetterType.ICE);
        gm.BreakIce(ice);
        gm.BreakIce(ice);
        started = Time.time;
        Assert.True(f.Host.StepUntil(() => f.Messages.Count(m => m == "CameraMoveFinished") == 2, 400));
        Assert.InRange(Time.time - started, 4.9f, 5.2f);
        Assert.Equal(1, gm._currentLettersSpawnerIndex);
        Assert.Same(gm.letterSpawners[1], gm.currentLettersSpawner);
        Assert.False(gm._movingToNextGrid);
        Assert.False(gm.gameWon);
    }

    [Fact]
    public void A_bottle_that_reaches_the_bottom_of_an_upper_grid_moves_into_the_grid_below_and_play_follows()
    {
        // The bottle stands on the bottom row of grid 1 (row 9 of a stack of two 5×5 grids).
        using var f = new PlayFixture(PlayFixture.Line(6, words: 10, size: 5, grids: 2, rescue: "1-0", specials: "9-2-10"));
        var gm = f.Gm;
        f.HideGoalCard();
        Assert.True(f.Host.StepUntil(() => f.Messages.Contains("CameraMoveFinished"), 400));
        f.Settle();
        var bottle = f.Spawner.rescueLettersInGame.Single();

        f.Play(f.Row(0).Take(3));
        Assert.True(f.Host.StepUntil(() => gm._currentLettersSpawnerIndex == 0, 600), string.Join(",", f.Messages));
        Assert.True(gm.letterSpawners[0].ContainsLetter(bottle));
        // A bottle level measures its progress by the grids reached: grid 0 of 2 is all of them.
        Assert.Equal(1f, gm.GetCompletionPercentage());
        Assert.False(gm.gameWon);
    }

    [Fact]
    public void The_special_letters_of_an_upper_grid_keep_their_types_and_looks_in_the_grid_below()
    {
        // A Collectibles level sets no goal for blockers, so breaking the ice in the corner of
        // grid 1's bottom row (row 9) moves play down. Grid 1's top row (row 5) holds a double, a triple, an ice
        // and a coconut over columns 0 to 3: the first letters grid 0 takes over.
        var top = $"5-0-{(int)LetterType.DOUBLE};5-1-{(int)LetterType.TRIPLE};5-2-{(int)LetterType.ICE};5-3-{(int)LetterType.COCONUT}";
        using var f = new PlayFixture(PlayFixture.Line(8, words: 20, size: 5, grids: 2,
            specials: $"{top};9-4-{(int)LetterType.ICE}", collectibles: $"{(int)LetterType.VERTICAL}-2;0"));
        var gm = f.Gm;
        f.HideGoalCard();
        Assert.True(f.Host.StepUntil(() => f.Messages.Contains("CameraMoveFinished"), 400));
        f.Settle();
        var specials = f.Row(0).Take(4).ToList();
        Assert.Equal(new[] { LetterType.DOUBLE, LetterType.TRIPLE, LetterType.ICE, LetterType.COCONUT }, specials.Select(l => l.type));

        // The word touches the ice twice, from the left and from above.
        f.Play(new[] { f.At(4, 2), f.At(4, 3), f.At(3, 4) });
        Assert.True(f.Host.StepUntil(() => gm._currentLettersSpawnerIndex == 0 && !gm._movingToNextGrid, 600));
        f.Settle();
        // One letter off each column of grid 0: the refill takes the top letter of each column above.
        f.Play(f.Row(4));

        Assert.All(specials, l => Assert.True(gm.letterSpawners[0].ContainsLetter(l), $"{l} was not taken over"));
        Assert.Equal(new[] { LetterType.DOUBLE, LetterType.TRIPLE, LetterType.ICE, LetterType.COCONUT }, specials.Select(l => l.type));
        var (x2, x3, ice, coconut) = (specials[0], specials[1], specials[2], specials[3]);
        Assert.True(x2.doubleMultiplier!.activeSelf);
        Assert.True(x3.tripleMultiplier!.activeSelf);
        Assert.False(ice.IsSelectable());
        Assert.NotNull(ice.bonusLetter);
        Assert.False(coconut.IsSelectable());
        Assert.NotNull(coconut.breakable);
        Assert.Empty(f.Bugs);
    }
}

public sealed class RescueGridMoveTests
{
    [Fact]
    public void A_word_confirmed_while_play_moves_down_leaves_no_rescue_item_behind_on_the_grid_left()
    {
        // The first item stands on the bottom row of grid 1; the second is due after two words.
        using var f = new PlayFixture(PlayFixture.Line(2, words: 20, size: 5, grids: 2, rescue: "0-0;1-2", specials: "9-2-9"));
        var gm = f.Gm;
        f.HideGoalCard();
        Assert.True(f.Host.StepUntil(() => f.Messages.Contains("CameraMoveFinished"), 400));
        f.Settle();
        // Letters picked before the first item reaches the grid below, confirmed during the travel.
        var late = f.Row(1).Where(l => l.type == LetterType.DEFAULT).Take(3).ToList();
        f.Play(f.Row(0).Take(3), settle: false);
        Assert.True(f.Host.StepUntil(() => gm._movingToNextGrid, 300), $"index {gm._currentLettersSpawnerIndex} items {gm.letterSpawners[1].rescueLettersInGame.Count}/{gm.letterSpawners[0].rescueLettersInGame.Count} {string.Join(",", f.Messages)}");
        f.Play(late, settle: false);
        Assert.True(f.Host.StepUntil(() => gm._currentLettersSpawnerIndex == 0 && !gm._movingToNextGrid, 600));
        f.Settle();

        Assert.Empty(gm.letterSpawners[1].rescueLettersInGame);
        f.Play(f.PlainWord(3));
        Assert.Contains(gm.letterSpawners[0].rescueLettersInGame, l => l.type == LetterType.RESCUE2);
    }
}
