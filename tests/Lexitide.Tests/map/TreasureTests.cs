/*
 * Pins the text form of a chest: items joined by ";", with an item written as type number, dash
 * and amount. The tests read texts through Treasure.Deserialize, compare the items in order, write
 * them back with Serialize and ask for a rank-up item. Malformed text is expected to throw, while
 * the lone "0" gives null.
 */
using Lexitide.Level;

namespace Lexitide.Tests.Map;

public sealed class TreasureTests
{
    /// <summary>
    /// An enum value without a name formats as its number, which is why "9-1" is expected as "9 1".
    /// </summary>
    static string Show(Treasure? t) =>
        t is null ? "none" : string.Join(", ", t.contents.Select(c => $"{c.type} {c.amount}"));

    [Theory]
    // chest text -> contents in order
    [InlineData("0", "none")]
    [InlineData("0-0", "GOLD 0")]
    [InlineData("0-50", "GOLD 50")]
    [InlineData("1-2;0-100", "UNLOCK_POWERUP_1 2, GOLD 100")]
    [InlineData("5-0", "RANK_UP 0")]
    [InlineData("5-0;0-20", "RANK_UP 0, GOLD 20")]
    [InlineData("2-5;3-1;4-3", "UNLOCK_POWERUP_2 5, UNLOCK_POWERUP_3 1, UNLOCK_POWERUP_4 3")]
    [InlineData("9-1", "9 1")]
    public void A_chest_text_gives_its_items_in_order(string text, string expected)
    {
        Assert.Equal(expected, Show(Treasure.Deserialize(text)));
    }

    [Theory]
    [InlineData("0-0")]
    [InlineData("1-2;0-100")]
    [InlineData("5-0;0-20")]
    [InlineData("2-5;3-1;4-3")]
    public void A_chest_writes_the_text_it_was_read_from(string text)
    {
        Assert.Equal(text, Treasure.Deserialize(text)!.Serialize());
    }

    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1-")]
    [InlineData("-5")]
    [InlineData("a-1")]
    [InlineData("0-50;")]
    [InlineData(";0-50")]
    [InlineData("0-1.5")]
    [InlineData("0-99999999999")]
    [InlineData("00")]
    public void A_text_that_is_no_item_list_is_a_read_failure_for_the_caller(string text)
    {
        var e = Record.Exception(() => Treasure.Deserialize(text));

        // The pattern rejects null as well, so a text that reads without throwing fails the test.
        Assert.True(e is FormatException or IndexOutOfRangeException or OverflowException, $"{text}: {e?.GetType().Name ?? "no failure"}");
    }

    [Fact]
    public void A_rank_up_item_anywhere_makes_a_rank_up_chest()
    {
        Assert.True(Treasure.Deserialize("0-20;5-0")!.ContainsRankUp());
        Assert.False(Treasure.Deserialize("0-20;1-1")!.ContainsRankUp());
    }
}
