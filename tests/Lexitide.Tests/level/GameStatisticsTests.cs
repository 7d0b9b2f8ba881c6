/*
 * Checks the counters of one game: words added by length feed both a running total and a count per
 * length, and a fresh record starts empty.
 */
using Lexitide.Level;

namespace Lexitide.Tests.Level;

public sealed class GameStatisticsTests
{
    [Fact]
    public void Words_are_counted_by_length()
    {
        var stats = new GameStatistics();

        stats.IncrementWords(4);
        stats.IncrementWords(4);
        stats.IncrementWords(6);

        Assert.Equal(3, stats.wordsUsed);
        // A length that was never added, 5 here, counts as 0 instead of failing.
        Assert.Equal((2, 1, 0), (stats.NumWords(4), stats.NumWords(6), stats.NumWords(5)));
    }

    [Fact]
    public void A_new_record_has_played_nothing()
    {
        var stats = new GameStatistics();

        Assert.Empty(stats.numWords);
        Assert.Equal((0, 0, 0, 0f), (stats.wordsUsed, stats.score, stats.maxWordScore, stats.completionPercentage));
        Assert.Null(stats.longuestWord);
        Assert.Null(stats.maxWordScoreWord);
    }
}
