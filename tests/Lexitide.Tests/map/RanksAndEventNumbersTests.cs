/*
 * Checks event numbering, ranks, star rows and the rank table's parser without opening a map. The
 * constructor points two static hooks of UserProfileRanks at fields of the test, so a test sets
 * the next level and the pending arrow, then asks for the current rank. Dispose replaces those
 * hooks, which would otherwise go on reading this instance's fields in later tests.
 */
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Map;

public sealed class RanksAndEventNumbersTests : IDisposable
{
    readonly HeadlessHost _host = new();
    bool _arrowPending;
    int _next = 1;
    readonly UserProfileRanks _ranks;

    public RanksAndEventNumbersTests()
    {
        UserProfileRanks.NextUserLevel = () => _next;
        UserProfileRanks.ArrowAnimationPending = () => _arrowPending;
        _ranks = new GameObject("Ranks").AddComponent<UserProfileRanks>();
        _ranks.ranks = new[]
        {
            new UserProfileRank { minLevel = 1, maxLevel = 10, rankName = "RANK_1" },
            new UserProfileRank { minLevel = 11, maxLevel = 30, rankName = "RANK_2" },
            new UserProfileRank { minLevel = 31, maxLevel = 60, rankName = "RANK_3" },
        };
    }

    public void Dispose()
    {
        UserProfileRanks.NextUserLevel = () => (LevelsManager.Instance?.currentUserLevel ?? 0) + 1;
        UserProfileRanks.ArrowAnimationPending = () => MultiUserPlayerPrefs.HasKey("AnimateMapProgression");
        _host.Dispose();
    }

    /// <summary>
    /// Entry 6 repeats number 5 and entry 10 repeats 8, so entry 11 is two behind its place and
    /// entry 15 three behind.
    /// </summary>
    [Theory]
    // catalogue entry, number shown
    [InlineData(1, 1)] [InlineData(4, 4)] [InlineData(5, 5)] [InlineData(6, 5)] [InlineData(7, 6)]
    [InlineData(9, 8)] [InlineData(10, 8)] [InlineData(11, 9)] [InlineData(15, 12)]
    public void Event_levels_are_numbered_without_their_checkpoints(int entry, int shown)
    {
        Assert.Equal(shown, UtilsEvent.GetLevelNumberEvent(entry));
    }

    /// <summary>
    /// Both limits belong to a rank: 10 is still in the first, 11 opens the second. A level outside
    /// the table, such as 0 or 61, gets the first rank but is not a rank's first level.
    /// </summary>
    [Theory]
    // level, rank for it, is a rank's first level
    [InlineData(1, "RANK_1", true)]
    [InlineData(10, "RANK_1", false)]
    [InlineData(11, "RANK_2", true)]
    [InlineData(45, "RANK_3", false)]
    [InlineData(61, "RANK_1", false)]
    [InlineData(0, "RANK_1", false)]
    public void Ranks_by_level(int level, string rank, bool first)
    {
        Assert.Equal(rank, _ranks.RankForLevel(level)!.rankName);
        Assert.Equal(first, _ranks.IsFirstLevel(level));
    }

    /// <summary>
    /// A pending arrow holds the rank back at a rank's first level: 11 still counts as RANK_1, but
    /// 12 is RANK_2. Past the end of the table the last rank stays current, unlike RankForLevel,
    /// which goes back to the first.
    /// </summary>
    [Theory]
    // player's next level, arrow still to move, current rank
    [InlineData(1, false, "RANK_1")]
    [InlineData(11, true, "RANK_1")]
    [InlineData(11, false, "RANK_2")]
    [InlineData(12, true, "RANK_2")]
    [InlineData(70, false, "RANK_3")]
    public void The_current_rank_waits_for_the_arrow_to_reach_a_new_rank(int next, bool pending, string rank)
    {
        _next = next;
        _arrowPending = pending;
        Assert.Equal(rank, _ranks.Current()!.rankName);
    }

    [Theory]
    // stars asked for, stars shown of a row of three
    [InlineData(5, 3)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void A_row_of_stars_shows_as_many_as_it_has(int asked, int shown)
    {
        var row = new GameObject("Stars").AddComponent<Stars>();
        row.stars = Enumerable.Range(0, 3).Select(i => new GameObject("Star" + i, row.gameObject)).ToArray();
        row.EnableStars(asked);
        Assert.Equal(shown, row.stars.Count(s => s.activeSelf));
    }

    [Fact]
    public void A_broken_line_of_the_rank_table_is_reported_and_left_out()
    {
        var bugs = new List<string>();
        Messenger.AddListener<string>("BugDetected", bugs.Add);
        // The header and the note line are skipped without a report; only the "x" in place of a
        // number causes one. The gap at level 11 between A and C adds no second report.
        var ranks = UserProfileRanks.Parse("minLevel,maxLevel,rankName\n1,10,A\n11,x,B\n# note\n12,30,C\n");
        Assert.Equal(new[] { "A", "C" }, ranks.Select(r => r.rankName));
        Assert.Single(bugs);
    }
}
