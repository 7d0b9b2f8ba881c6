/*
 * Loads the shipped catalogue and rank table once into static fields and checks them as plain
 * data, without building a map. Level n is read as entry n - 1, so the checks rest on the
 * catalogue being in level order from 1. The rank checks then tie the first level of each later
 * rank to a chest in that list.
 */
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Map;

/// <summary>The shipped rank table and the chests of the shipped main catalogue keep the map's rules.</summary>
public sealed class MapContentTests
{
    /// <summary>
    /// The first line is the column header, so it is dropped before parsing.
    /// </summary>
    static readonly List<LevelData> Levels = LevelsManager.CatalogueLines(Resources.LoadText(LevelsManager.MainCatalogue))
        .Skip(1).Select(LevelData.Deserialize).ToList();

    static readonly UserProfileRank[] Ranks = UserProfileRanks.Parse(Resources.LoadText(UserProfileRanks.TableFile));

    [Fact]
    public void The_ranks_cover_every_level_of_the_map_without_gaps_and_none_is_a_single_level()
    {
        Assert.Equal(8, Ranks.Length);
        Assert.Equal(1, Ranks[0].minLevel);
        // Each rank starts right after the one before, which rules out overlaps as well as gaps: a
        // rank ending at 10 needs the next to start at 11.
        for (int i = 1; i < Ranks.Length; i++) Assert.Equal(Ranks[i - 1].maxLevel + 1, Ranks[i].minLevel);
        Assert.Equal(Levels.Count, Ranks[^1].maxLevel);
        Assert.All(Ranks, r => Assert.True(r.maxLevel > r.minLevel, r.rankName));
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "RANK_NAME_" + i), Ranks.Select(r => r.rankName));
    }

    [Fact]
    public void Every_rank_but_the_first_opens_with_a_rank_up_chest()
    {
        foreach (var r in Ranks.Skip(1))
            Assert.True(Levels[r.minLevel - 1].treasure?.ContainsRankUp() == true, "level " + r.minLevel);
        // The reverse direction: a rank-up chest on a level that opens no rank fails too.
        Assert.All(Levels.Where(l => l.treasure?.ContainsRankUp() == true), l => Assert.Contains(Ranks, r => r.minLevel == l.number));
    }

    [Fact]
    public void Chests_stand_on_levels_7_and_10_and_about_every_fifth_level()
    {
        Assert.NotNull(Levels[6].treasure);
        Assert.NotNull(Levels[9].treasure);
        // Slides a window of seven levels along the catalogue, so a run of six levels without a
        // chest passes and a run of seven fails.
        for (int from = 1; from + 6 <= Levels.Count; from++)
            Assert.True(Levels.Skip(from - 1).Take(7).Any(l => l.treasure is not null), "no chest on levels " + from + " to " + (from + 6));
    }

    [Fact]
    public void Every_chest_holds_at_most_three_items_of_different_kinds_that_a_player_can_get()
    {
        foreach (var l in Levels.Where(l => l.treasure is not null))
        {
            var items = l.treasure!.contents;
            Assert.InRange(items.Count, 1, 3);
            Assert.Equal(items.Count, items.Select(i => i.type).Distinct().Count());
            Assert.DoesNotContain(items, i => i.type == TreasureType.UNLOCK_POWERUP_4 || (int)i.type > 5);
            Assert.All(items.Where(i => i.type == TreasureType.UNLOCK_POWERUP_2), i => Assert.Equal(1, i.amount));
        }
    }

    [Fact]
    public void The_tutorial_levels_and_each_types_first_level_fit_a_tutorial_board_and_level_7_has_a_goal()
    {
        int[] tutorials = { 1, 2, 3, 4, 5, 6, 7, 9, 20, 25 };
        foreach (var n in tutorials) Assert.InRange(Levels[n - 1].gridSize, 4, 5);
        Assert.NotEqual(LevelType.Score, Levels[6].type);
        foreach (var type in Levels.Select(l => l.type).Distinct())
        {
            // A type's own tutorial shows on its first level that has no level tutorial.
            var first = Levels.First(l => l.type == type && (type == LevelType.Score || !tutorials.Contains(l.number)));
            Assert.InRange(first.gridSize, 4, 5);
            var earliest = Levels.First(l => l.type == type).number;
            // Level 7 is let through although it has a level tutorial; a type that starts there is
            // judged above by its first level outside the list.
            if (type != LevelType.Score && earliest != 7) Assert.DoesNotContain(earliest, tutorials);
        }
    }
}
