using Lexitide.Board;

namespace Lexitide.Tests.Level.Play;

/// <summary>A Collectibles level counts the bonus letters it asks for as they leave the board.</summary>
public sealed class CollectiblesTests
{
    [Theory]
    // goal type, length of the word that makes one
    [InlineData(LetterType.DOUBLE, 4)]
    [InlineData(LetterType.TRIPLE, 5)]
    [InlineData(LetterType.VERTICAL, 6)]
    public void A_bonus_letter_made_by_a_word_counts_once_when_a_later_word_plays_it(LetterType type, int length)
    {
        using var f = new PlayFixture(PlayFixture.Line(8, words: 10, collectibles: $"{(int)type}-2;0"));
        f.FirstFill();
        f.HideGoalCard();
        f.Play(f.PlainWord(length));
        var made = Assert.Single(f.Spawner.lettersInGame, l => l.type == type);
        var word = new List<Letter> { made };
        word.AddRange(f.PlainWord(3).Where(l => l != made).Take(2));

        f.Play(word);

        Assert.Equal(1, f.Gm.goalIndicator!.remaining[type]);
        Assert.False(f.Gm.gameWon);
    }

    [Theory]
    [InlineData(LetterType.DOUBLE)]
    [InlineData(LetterType.CROSS)]
    public void A_placed_bonus_letter_of_the_goal_counts_when_played(LetterType type)
    {
        // Row 4 is the bottom row of the 5×5 grid.
        using var f = new PlayFixture(PlayFixture.Line(8, words: 10, specials: $"4-0-{(int)type}", collectibles: $"{(int)type}-2;0"));
        f.FirstFill();
        f.HideGoalCard();
        var placed = Assert.Single(f.Spawner.lettersInGame, l => l.type == type);
        var word = new List<Letter> { placed };
        word.AddRange(f.PlainWord(3).Where(l => l != placed).Take(2));

        f.Play(word);

        Assert.Equal(1, f.Gm.goalIndicator!.remaining[type]);
    }
}
