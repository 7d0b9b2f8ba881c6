/*
 * Rows are built by hand on a headless host, so the rescue list and its picture button run without
 * a scene file. Row makes one row with its texts and button, and List gives the controller a first
 * row plus Row itself as the maker of further ones. List and the button test step the host once
 * before using the components they made. Each test then drives the public calls and reads back
 * what the rows show.
 */
using Lexitide.Board;
using Lexitide.Level;
using Lexitide.Level.Editor;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level.Editor;

/// <summary>The level editor's rescue rows and picture buttons.</summary>
public sealed class RescueEditorWidgetsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static RescueItemController Row(GameObject parent)
    {
        var g = new GameObject("Row", parent);
        var row = g.AddComponent<RescueItemController>();
        row.movesInputField = g.AddComponent<EditorNumberField>();
        row.orderText = new GameObject("Order", g).AddComponent<TextRenderer>();
        var b = new GameObject("Button", g).AddComponent<RescueSpriteButton>();
        foreach (var s in Enum.GetValues<RescueSprite>()) b.configurations.Add(new CyclingConfiguration<RescueSprite>(s, null));
        row.button = b;
        return row;
    }

    RescueItemsController List()
    {
        var g = new GameObject("Rescue");
        var rows = new GameObject("Rows", g);
        var c = g.AddComponent<RescueItemsController>();
        c.firstItem = Row(rows);
        c.makeRow = Row;
        _host.Step();
        return c;
    }

    [Fact]
    public void Loading_a_level_sorts_its_items_by_word_count_and_numbers_the_rows()
    {
        var c = List();
        // The rows expected below show how an entry is read: "0-6-2" needs 6 words and shows
        // SPRITE3, so the last number counts pictures from 0. "1-2" has no third number and falls
        // back to SPRITE1.
        var config = RescueConfig.CreateRescueConfig("0-6-2;1-2;0-4-4")!;
        c.SetConfig(config);

        Assert.Equal(new[] { 2, 4, 6 }, config.rescueItems.Select(i => i.numWordsNeeded));
        // The entry skipped holds place 1, which is why the three loaded rows are numbered from 2.
        var rows = c.items.Skip(1).ToList();
        Assert.Equal(new[] { "2", "4", "6" }, rows.Select(r => r.movesInputField!.text));
        Assert.Equal(new[] { "2", "3", "4" }, rows.Select(r => r.orderText!.text));
        Assert.Equal(new[] { RescueSprite.SPRITE1, RescueSprite.SPRITE5, RescueSprite.SPRITE3 }, rows.Select(r => r.button!.GetRescueSprite()));
    }

    [Fact]
    public void Add_first_shows_the_hidden_template_row_then_adds_rows_and_remove_takes_one_out()
    {
        var c = List();
        c.Add();
        Assert.True(c.firstItem!.gameObject.activeSelf);
        Assert.Single(c.items);
        c.Add();
        Assert.Equal(2, c.items.Count);
        c.items[1].Remove();
        Assert.Single(c.items);
    }

    [Fact]
    public void A_button_without_pictures_reads_the_first_picture_and_next_wraps_around()
    {
        var g = new GameObject("B");
        var empty = g.AddComponent<RescueSpriteButton>();
        _host.Step();
        Assert.Equal(RescueSprite.SPRITE1, empty.GetRescueSprite());

        var b = Row(new GameObject("Rows")).button!;
        _host.Step();
        Assert.Equal(0, b._currentIndex);
        Assert.Equal(RescueSprite.SPRITE1, b.GetRescueSprite());
        // Five steps from index 0 come back to SPRITE1, so this count must change with the number
        // of RescueSprite values.
        for (int i = 0; i < 5; i++) b.Next();
        Assert.Equal(RescueSprite.SPRITE1, b.GetRescueSprite());
    }
}
