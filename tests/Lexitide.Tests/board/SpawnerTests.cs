/*
 * Runs the letter spawner on whole boards: the first fill, refills after removals, the hold,
 * static spawns, the hand-over of letters from one grid to the next, and removal. Most tests queue
 * types with SpawnLetters or place them at once with StaticSpawn, step the host, then compare
 * lettersInGame, each column's own list, numLettersInScene and the recorded messages. These
 * records have to agree with one another after every spawn and removal. A queued spawn needs a
 * filled pool and a released hold before letters come in. The last class checks how a grid gets
 * its size from the selected level.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board;

public sealed class SpawnerTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void First_fill_puts_a_letter_on_every_cell_of_its_column_and_then_announces_the_full_board(int size)
    {
        using var b = new BoardFixture(size);
        b.FirstFill();

        var letters = b.Spawner.lettersInGame;
        Assert.Equal(size * size, letters.Count);
        Assert.Equal(size * size, b.Spawner.numLettersInScene);
        for (int c = 0; c < size; c++)
        {
            var column = b.Spawner.columns[c].lettersInColumn;
            Assert.Equal(size, column.Count);
            Assert.All(column, l => Assert.Equal(c, l.column));
            Assert.All(column, l => Assert.Equal(BoardGrid.CellCentre(BoardFixture.Centre, size, 0, c).X, l.transform.position.X, 3));
            // Settled on whole rows, one letter per row.
            var rows = column.Select(b.RowOf).OrderBy(r => r).ToList();
            // The rows are sorted, so they must read 0, 1, 2 and so on. Two letters on one row or
            // an empty row would shift the rest and fail here.
            for (int r = 0; r < size; r++) Assert.Equal(r, rows[r], 1);
            // Rounding to one decimal above still accepts a letter almost 0.05 of a row off; this
            // narrows the limit to 0.02.
            Assert.All(rows, r => Assert.True(MathF.Abs(r - MathF.Round(r)) < 0.02f, $"row {r} is not a whole row"));
        }
        Assert.All(letters, l => Assert.Matches("^[A-Z]$", l.letter));
        // The whole list is compared, so the order matters as well: the pool is filled first, the
        // queue runs out next, and the full board is announced last.
        Assert.Equal(new[] { "LettersPoolFilled", "SpawnFinished", "InitialSpawnFinished" }, b.Messages);
    }

    [Fact]
    public void A_five_by_five_fill_goes_round_the_columns_left_to_right()
    {
        using var b = new BoardFixture(5);
        b.FirstFill();
        var order = b.Spawner.lettersInGame.Select(l => l.column).ToList();
        // Letter i enters column i % 5: letters 0 to 4 start columns 0 to 4, and letter 5 is back
        // in column 0.
        Assert.Equal(Enumerable.Range(0, 25).Select(i => i % 5), order);
    }

    [Fact]
    public void A_full_column_is_skipped_for_the_next_one_to_the_right()
    {
        using var b = new BoardFixture(5);
        b.FirstFill();
        // Take two letters from column 1: the next letters must go to column 1, whatever the count points at.
        var col1 = b.Spawner.columns[1].lettersInColumn.Take(2).ToList();
        // The loop runs over a copied list, because RemoveLetter takes letters out of the column's
        // own list.
        foreach (var l in col1) b.Spawner.RemoveLetter(l);
        b.Host.StepUntil(() => b.Spawner.numLettersInScene == 25, 300);
        Assert.Equal(5, b.Spawner.columns[1].lettersInColumn.Count);
        // New letters are appended to lettersInGame, so the last two entries are the refills.
        Assert.All(b.Spawner.lettersInGame.TakeLast(2), l => Assert.Equal(1, l.column));
    }

    [Fact]
    public void Refill_after_removing_letters_from_several_columns_fills_those_columns_again()
    {
        using var b = new BoardFixture(6);
        b.FirstFill();
        // Drops the messages of the first fill. The check at the end then shows that a refill
        // sends SpawnFinished but does not repeat InitialSpawnFinished.
        b.Messages.Clear();
        // One letter leaves each of columns 0, 2 and 5, so 36 - 3 = 33 remain and the three queued
        // types below exactly fill the gaps.
        var removed = new[] { 0, 2, 5 }.Select(c => b.Spawner.columns[c].lettersInColumn[1]).ToList();
        foreach (var l in removed) b.Spawner.RemoveLetter(l);
        Assert.Equal(33, b.Spawner.numLettersInScene);

        b.Spawner.SpawnLetters(new List<LetterType> { LetterType.DEFAULT, LetterType.DOUBLE, LetterType.DEFAULT });
        Assert.True(b.Host.StepUntil(() => b.Spawner.numLettersInScene == 36, 300));
        // A letter is counted as soon as it comes in, while it may still be moving, so the rows
        // can be read only after the board has settled.
        Assert.True(b.SettleWithin(15));

        Assert.All(b.Spawner.columns, c => Assert.Equal(6, c.lettersInColumn.Count));
        Assert.Single(b.Spawner.lettersInGame, l => l.type == LetterType.DOUBLE);
        Assert.Equal(new[] { "SpawnFinished" }, b.Messages);
        foreach (var c in b.Spawner.columns)
        {
            var rows = c.lettersInColumn.Select(b.RowOf).OrderBy(r => r).ToList();
            for (int r = 0; r < 6; r++) Assert.Equal(r, rows[r], 1);
        }
    }

    [Fact]
    public void While_held_no_letter_comes_in_and_the_first_frame_after_the_release_brings_one()
    {
        using var b = new BoardFixture(4);
        b.Spawner.SpawnLetters(BoardFixture.Plain(16));
        b.Host.Step(300);
        Assert.Equal(0, b.Spawner.numLettersInScene);
        // The spawn timer keeps running during the hold. The wait between spawns is long over at
        // the release, so a single frame is enough to bring a letter in.
        Assert.True(b.Spawner.timeElapsed > 9f);

        b.Spawner.SetHold(false);
        b.Host.Step();
        Assert.Equal(1, b.Spawner.numLettersInScene);

        b.Spawner.SetHold(true);
        int n = b.Spawner.numLettersInScene;
        b.Host.Step(60);
        Assert.Equal(n, b.Spawner.numLettersInScene);
        // Holding also freezes the letters already on the board: their bodies become kinematic and
        // leave the simulation.
        Assert.All(b.Spawner.lettersInGame, l =>
        {
            var rb = l.GetComponent<Rigidbody2D>()!;
            Assert.Equal(RigidbodyType2D.Kinematic, rb.bodyType);
            Assert.False(rb.simulated);
        });
    }

    [Fact]
    public void A_release_asked_for_before_the_pool_is_ready_waits_for_the_pool()
    {
        using var b = new BoardFixture(4, withPool: false);
        b.Spawner.SpawnLetters(BoardFixture.Plain(16));
        b.Spawner.SetHold(false);
        // The request to release is remembered but not carried out while there is no pool;
        // CreatePool then ends the hold without a second call.
        Assert.True(b.Spawner.hold);
        b.CreatePool();
        Assert.False(b.Spawner.hold);
        b.Host.Step(3);
        Assert.True(b.Spawner.numLettersInScene > 0);
    }

    [Fact]
    public void The_last_letter_of_a_queue_sends_SpawnFinished_after_it_comes_in()
    {
        using var b = new BoardFixture(4);
        b.Spawner.SpawnLetters(new List<LetterType> { LetterType.DEFAULT, LetterType.CROSS });
        b.Spawner.SetHold(false);
        b.Host.StepUntil(() => b.Spawner.numLettersInScene == 2, 100);
        Assert.Equal(new[] { LetterType.DEFAULT, LetterType.CROSS }, b.Spawner.lettersInGame.Select(l => l.type));
        Assert.All(b.Spawner.lettersInGame, l => Assert.Equal(LetterCoverType.NONE, l.coverType));
        // Two letters do not fill a board of sixteen, so InitialSpawnFinished is missing from the
        // list.
        Assert.Equal(new[] { "LettersPoolFilled", "SpawnFinished" }, b.Messages);
    }

    [Fact]
    public void Static_spawn_stacks_each_column_downwards_from_its_spawn_point()
    {
        using var b = new BoardFixture(4);
        b.Spawner.StaticSpawn(BoardFixture.Plain(16), null);
        var h = LettersSpawner.ColliderHeight(b.Spawner.lettersInGame[0]);
        for (int i = 0; i < 16; i++)
        {
            var l = b.Spawner.lettersInGame[i];
            var spawn = b.Spawner.columns[i % 4].spawnPoint;
            Assert.Equal(i % 4, l.column);
            Assert.Equal(spawn.X, l.transform.position.X, 4);
            // Integer division gives the place in the column. Letter 6 is in column 2 at place 1,
            // one collider height plus one StackGap below the spawn point.
            Assert.Equal(spawn.Y - (i / 4) * (h + LettersSpawner.StackGap), l.transform.position.Y, 4);
        }
        Assert.Equal(16, b.Spawner.numLettersInScene);
    }

    /// <summary>
    /// In the first row the old DOUBLE keeps place 0, so the BOMB asked for there waits and goes to
    /// the plain letter at place 1. In the second row two old specials push it on to place 2. In
    /// the last row the handed-over letter is plain, so it takes the requested TRIPLE itself.
    /// </summary>
    [Theory]
    // the old grid's letters (columns 0, 1, ...) | the types the new grid asks for | the types it ends with
    [InlineData("DOUBLE", "BOMB DEFAULT DEFAULT", "DOUBLE BOMB DEFAULT")]
    [InlineData("DOUBLE TRIPLE", "BOMB DEFAULT DEFAULT", "DOUBLE TRIPLE BOMB")]
    [InlineData("DOUBLE TRIPLE", "DEFAULT DEFAULT", "DOUBLE TRIPLE")]
    [InlineData("ICE COCONUT DEFAULT", "DEFAULT CROSS DEFAULT", "ICE COCONUT CROSS")]
    [InlineData("DEFAULT", "TRIPLE", "TRIPLE")]
    public void A_handed_over_special_letter_keeps_its_type_and_a_requested_special_waits_for_a_plain_letter(string old, string asked, string expected)
    {
        static List<LetterType> Types(string s) => s.Split(' ').Select(Enum.Parse<LetterType>).ToList();
        using var b = new BoardFixture(4);
        var next = BoardGrid.Build(null, new Vector2(0, -20), "Grid1");
        b.Spawner.StaticSpawn(Types(old), null);
        // A copy, so the identity check below does not depend on what the hand-over does to the
        // old grid's list.
        var handedOver = b.Spawner.lettersInGame.ToList();
        // The link has to be made before StaticSpawn, which takes the old letters first and fills
        // the remaining places from the pool.
        next.SetPreviousSpawner(b.Spawner);

        next.StaticSpawn(Types(asked), null);

        Assert.Equal(Types(expected), next.lettersInGame.Select(l => l.type));
        // The two lists can differ in length. With one old letter and three requested types, just
        // place 0 must hold the same object.
        for (int i = 0; i < Math.Min(handedOver.Count, next.lettersInGame.Count); i++)
            Assert.Same(handedOver[i], next.lettersInGame[i]);
        foreach (var l in next.lettersInGame)
        {
            // What the letter wears matches what it is: badge, shell, ice, whether it can be picked.
            Assert.Equal(l.type == LetterType.DOUBLE, l.doubleMultiplier!.activeSelf);
            Assert.Equal(l.type == LetterType.TRIPLE, l.tripleMultiplier!.activeSelf);
            Assert.Equal(l.type == LetterType.COCONUT, l.breakable is not null);
            Assert.Equal(!Letter.IsBlocking(l.type), l.IsSelectable());
        }
    }

    [Theory]
    // what the old grid's letter did after the hand-over -> whether the new grid takes it
    [InlineData("stayed on the old grid", false, true)]
    [InlineData("went back to the pool", true, false)]
    [InlineData("went back to the pool and out to the word bar", true, false)]
    public void A_handed_over_letter_is_used_only_while_it_still_stands_on_its_old_grid(string what, bool pooled, bool taken)
    {
        using var b = new BoardFixture(4);
        var next = BoardGrid.Build(null, new Vector2(0, -20), "Grid1");
        b.Spawner.StaticSpawn(BoardFixture.Plain(1), null);
        var old = b.Spawner.lettersInGame[0];
        next.SetPreviousSpawner(b.Spawner);
        // Taken off the old grid, it rests in the pool, which may give it to anyone next.
        if (pooled) b.Spawner.RemoveLetter(old);
        // Draining the pool until the old letter is out gives a letter that is neither resting nor
        // on its old grid. Checking the pool alone would wrongly let the new grid take it.
        if (what.EndsWith("word bar"))
        {
            // The pool hands out the letters that rested longest first.
            while (b.Pool.IsInPool(old.gameObject)) b.Pool.GetLetter();
        }

        next.StaticSpawn(BoardFixture.Plain(1), null);

        Assert.Equal(taken, ReferenceEquals(old, next.lettersInGame[0]));
        // In the middle case the old letter was returned last, so the pool gives the new grid a
        // longer-rested one and the old letter stays inside.
        Assert.Equal(what == "went back to the pool", b.Pool.IsInPool(old.gameObject));
        // The hand-over list is used up in all three cases, whether its letter was taken or passed
        // over.
        Assert.Empty(next.lettersFromPreviousSpawners);
        Assert.Equal(1, next.numLettersInScene);
        Assert.True(b.Bugs.Count == 0, what);
    }

    [Fact]
    public void Letters_below_a_gap_rise_into_it_within_two_seconds()
    {
        using var b = new BoardFixture(6);
        b.FirstFill();
        var column = b.Spawner.columns[3].lettersInColumn;
        // Sorted by row with row 0 at the top, so top[2] is the letter on row 2. The sorted copy
        // is separate from column, which loses that letter on removal.
        var top = column.OrderBy(b.RowOf).ToList();
        b.Spawner.RemoveLetter(top[2]);
        b.Spawner.SetHold(true);
        b.Spawner.SetHold(false);
        b.Spawner.timeBetweenSpawns = 1000; // no refill meanwhile
        b.Host.Step(1); // the removal frame
        Assert.True(b.SettleWithin(2f), "the column did not come to rest");
        var rows = column.Select(b.RowOf).OrderBy(r => r).ToList();
        // Rows 0 and 1 stay, and the letters from rows 3, 4 and 5 move up to 2, 3 and 4. A refill
        // would add a sixth letter, which is why the spawn interval was raised.
        for (int r = 0; r < 5; r++) Assert.Equal(r, rows[r], 1);
    }

    [Fact]
    public void A_letter_not_on_the_grid_is_announced_but_neither_counted_nor_pooled()
    {
        using var b = new BoardFixture(4);
        var stranger = b.Pool.GetLetter().GetComponent<Letter>()!;
        var removed = new List<Letter>();
        Callback<Letter> seen = removed.Add;
        // Messenger is static, so a listener left behind by a failed assertion would go on hearing
        // later broadcasts; the finally block prevents that.
        Messenger.AddListener("LetterRemoved", seen);
        try
        {
            b.Spawner.RemoveLetter(stranger);
            Assert.Equal(new[] { stranger }, removed);
            Assert.False(b.Pool.IsInPool(stranger.gameObject));
            Assert.Equal(0, b.Spawner.numLettersInScene);
        }
        finally { Messenger.RemoveListener("LetterRemoved", seen); }
    }

    [Fact]
    public void A_removed_letter_is_announced_with_its_type_and_goes_back_to_the_pool()
    {
        using var b = new BoardFixture(4);
        b.Spawner.StaticSpawn(new List<LetterType> { LetterType.TRIPLE }, new List<LetterCoverType> { LetterCoverType.NET });
        var l = b.Spawner.lettersInGame[0];
        Assert.True(b.Spawner.ContainsLetter(l));
        Assert.False(b.Pool.IsInPool(l.gameObject));
        LetterType typeWhenAnnounced = LetterType.DEFAULT;
        // The type has to be read inside the callback, since a letter back in the pool is DEFAULT
        // again. The variable also starts as DEFAULT, so finding TRIPLE proves the callback ran
        // before the reset. Keeping the delegate in a variable lets the same instance be removed.
        Callback<Letter> seen = x => typeWhenAnnounced = x.type;
        Messenger.AddListener("LetterRemoved", seen);
        try { b.Spawner.RemoveLetter(l); }
        finally { Messenger.RemoveListener("LetterRemoved", seen); }
        Assert.Equal(LetterType.TRIPLE, typeWhenAnnounced);
        Assert.True(b.Pool.IsInPool(l.gameObject));
        Assert.False(b.Spawner.ContainsLetter(l));
    }
}

public sealed class SelectedLevelTests
{
    /// <summary>
    /// A level size of 0 counts as not set and gives the default of 5, hence 25 letters at most.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    [InlineData(0, 5)]
    public void The_grid_takes_its_size_from_the_selected_level(int levelSize, int gridSize)
    {
        using var b = new BoardFixture(5);
        BoardHooks.Reset();
        LevelStartUp.LinkBoard();
        // The level must be selected before Build, because the grid takes its size while it is
        // being built.
        LevelsManager.Instance!.selectedLevel = new LevelData { gridSize = levelSize };
        var grid = BoardGrid.Build(null, new System.Numerics.Vector2(0, 30), "Selected");
        Assert.Equal(gridSize, grid.size);
        Assert.Equal(gridSize * gridSize, grid.maxLetters);
        Assert.Equal(gridSize, grid.columns.Count);
    }
}
