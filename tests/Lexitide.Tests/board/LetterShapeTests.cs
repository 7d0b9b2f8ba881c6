using System.Numerics;
using Lexitide.Board;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board;

/// <summary>
/// One letter object serves the board, the word bar and the best-word row in turn. Whatever it
/// did before, once it is back on the board it must be solid: it rests against the lid and the
/// letters around it instead of floating through them and out of its column.
/// </summary>
public sealed class LetterShapeTests
{
    [Theory]
    [InlineData("a word-bar copy", true, 1.25f)]
    [InlineData("a best-word tile", true, 0.65f)]
    [InlineData("a letter scaled for a 6x6 grid", false, 0.9f)]
    [InlineData("a letter used unscaled elsewhere on the board", false, 1f)]
    public void A_letter_that_served_elsewhere_rests_in_its_cell_when_the_board_uses_it_again(string use, bool onScreen, float scale)
    {
        // A pool of one: the first letter the board takes is the one that served elsewhere.
        using var b = new BoardFixture(4, poolSize: 1);
        var served = b.Pool.GetLetter();
        var holder = new GameObject("Holder " + use);
        if (onScreen) holder.AddComponent<ScreenSpace>();
        served.SetParent(holder, worldPositionStays: false);
        served.GetComponent<Letter>()!.SetScale(scale);
        b.Host.Step(3);
        b.Pool.AddLetter(served);

        b.FirstFill();

        Assert.Contains(served.GetComponent<Letter>()!, b.Spawner.lettersInGame);
        AssertEveryCellHoldsOneLetter(b);
    }

    [Theory]
    [InlineData("the top letter", 0)]
    [InlineData("a letter in the middle", 2)]
    [InlineData("the bottom letter", 3)]
    public void A_letter_found_floating_over_the_lid_is_reported_and_rises_back_into_its_cell(string which, int row)
    {
        using var b = new BoardFixture(4);
        b.FirstFill();
        var column = b.Spawner.columns[1].lettersInColumn;
        var escaped = column.OrderBy(b.RowOf).ElementAt(row);
        // Whatever carried it there, it is out of the column: above the lid, still rising.
        escaped.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(escaped.transform.position.X, BoardGrid.Top(BoardFixture.Centre, 4) + 3f));
        escaped.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 4f);

        Assert.True(b.SettleWithin(20f), which + ": the board did not come to rest");

        Assert.Single(b.Bugs);
        Assert.Contains(escaped, column);
        Assert.Equal(16, b.Spawner.numLettersInScene);
        AssertEveryCellHoldsOneLetter(b);
    }

    /// <summary>The settled board: one letter on each row of each column, none above the lid.</summary>
    internal static void AssertEveryCellHoldsOneLetter(BoardFixture b)
    {
        int size = b.Spawner.size;
        for (int c = 0; c < size; c++)
        {
            var rows = b.Spawner.columns[c].lettersInColumn.Select(b.RowOf).OrderBy(r => r).ToList();
            Assert.Equal(size, rows.Count);
            for (int r = 0; r < size; r++) Assert.True(MathF.Abs(rows[r] - r) < 0.05f, $"column {c}: rows {string.Join(", ", rows.Select(x => x.ToString("F2")))}");
        }
    }
}
