/*
 * Builds a static scene in code from a fixed table of tiles. Build makes the camera, backdrop and
 * title, then gives each entry of Tiles a place in a grid and hands both to BuildTile. BuildTile
 * asks LetterArt which sprites the tile's type needs and stacks them on two sorting layers:
 * "Letters" for the ball and its backgrounds, "LetterText" for the character and what goes with or
 * over it. Within a layer the stacking follows the order of the calls, so moving a line there
 * changes the picture.
 */
using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Art;

/// <summary>
/// A development scene that shows every look of a board letter side by side with its name, built
/// from the same parts a board letter uses, so the art can be judged at its real size.
/// </summary>
public static class LetterArtShowcase
{
    public const string SceneName = "LetterArtShowcase";
    const int Columns = 4;
    /// <summary>
    /// Spacing between tile centres and the height of the first row; the caption sits 0.7 below its
    /// tile's centre, so CellHeight has to leave room for it.
    /// </summary>
    const float CellWidth = 1.76f, CellHeight = 1.62f, FirstRowY = 4.75f;

    /// <summary>One tile of the showcase: its caption and how to dress the letter.</summary>
    sealed record Tile(string Name, LetterType Type, string Letter, int Value,
        Sprite? Shell = null, Sprite? Cover = null, bool Picked = false, Sprite? Special = null);

    /// <summary>
    /// The list order is the reading order on screen, left to right and then down, so inserting an
    /// entry shifts all later ones. The 28 entries fill seven rows of four.
    /// </summary>
    static IReadOnlyList<Tile> Tiles() => new List<Tile>
    {
        new("DEFAULT", LetterType.DEFAULT, "A", 1),
        new("selected", LetterType.DEFAULT, "E", 1, Picked: true),
        new("DOUBLE", LetterType.DOUBLE, "R", 1),
        new("TRIPLE", LetterType.TRIPLE, "K", 5),
        new("DOUBLEWORD", LetterType.DOUBLEWORD, "S", 1),
        new("GOLDEN", LetterType.GOLDEN, "G", 2),
        new("INK", LetterType.INK, "M", 3),
        new("DOUBLE_INK", LetterType.DOUBLE_INK, "P", 3),
        new("COCONUT", LetterType.COCONUT, "O", 1, Shell: LetterArt.CoconutShell[0]),
        new("COCONUT hit 1", LetterType.COCONUT, "O", 1, Shell: LetterArt.CoconutShell[1]),
        new("COCONUT hit 2", LetterType.COCONUT, "O", 1, Shell: LetterArt.CoconutShell[2]),
        new("DOUBLEROCK", LetterType.DOUBLEROCK, "T", 1, Shell: LetterArt.RockShell[0]),
        new("DOUBLEROCK hit 1", LetterType.DOUBLEROCK, "T", 1, Shell: LetterArt.RockShell[1]),
        new("CROSS", LetterType.CROSS, "L", 1),
        new("VERTICAL", LetterType.VERTICAL, "I", 1),
        new("BOMB", LetterType.BOMB, "B", 3),
        new("ICE", LetterType.ICE, "N", 1),
        new("ICE_BROKEN", LetterType.ICE_BROKEN, "N", 1),
        new("LIFE_PRESERVER", LetterType.LIFE_PRESERVER, "U", 1),
        new("ANCHOR", LetterType.ANCHOR, "D", 2),
        new("BOX", LetterType.DEFAULT, "H", 4, Cover: LetterArt.Box),
        new("NET", LetterType.DEFAULT, "W", 4, Cover: LetterArt.Net),
        new("RESCUE1 fish", LetterType.RESCUE1, " ", 0, Special: LetterArt.RescueFish),
        new("RESCUE2 bottle", LetterType.RESCUE2, " ", 0, Special: LetterArt.RescueBottle),
        new("rescue turtle", LetterType.RESCUE1, " ", 0, Special: LetterArt.RescueTurtle),
        new("rescue starfish", LetterType.RESCUE1, " ", 0, Special: LetterArt.RescueStarfish),
        new("rescue duck", LetterType.RESCUE1, " ", 0, Special: LetterArt.RescueDuck),
        new("value 10", LetterType.DEFAULT, "Q", 10),
    };

    public static void Build(SceneContext ctx)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var ui = UiKit.ScreenRoot("LetterArtUI");
        UiKit.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);
        var title = UiKit.Label(ui, "Title", "Letter art", new Vector2(0, 5.95f), 0.62f, Theme.Foam);
        title.outlineWidth = 0.03f;
        title.outlineColor = Theme.Ink;
        var tiles = Tiles();
        for (int i = 0; i < tiles.Count; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Columns are centred on x = 0: with four of them, col 0 gives (0 - 1.5) * 1.76 =
            // -2.64 and col 3 gives 2.64. Rows go down from FirstRowY, so row 6 lies at 4.75 - 6 *
            // 1.62 = -4.97.
            var at = new Vector2((col - (Columns - 1) / 2f) * CellWidth, FirstRowY - row * CellHeight);
            BuildTile(ui, tiles[i], at);
        }
    }

    static void BuildTile(GameObject parent, Tile tile, Vector2 at)
    {
        var cell = new GameObject("Tile " + tile.Name, parent);
        cell.transform.localPosition = at;
        // Shared with Add, which uses it up one by one, so a later piece gets a higher sorting
        // order than an earlier one.
        int order = 0;
        SpriteRenderer Add(Sprite sprite, Vector2 size, string layer, Vector2 offset = default)
        {
            var g = new GameObject(sprite.name, cell);
            g.transform.localPosition = offset;
            var r = g.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.size = size;
            r.sortingLayerName = layer;
            r.sortingOrder = order++;
            return r;
        }

        var type = tile.Type;
        // The halo comes first so that it gets the lowest order and the ball is drawn over it.
        if (tile.Picked) Add(LetterArt.Selected, LetterArt.HaloSize, "Letters");
        bool ball = !LetterArt.HidesFizzet(type);
        if (ball) Add(LetterArt.Fizzet, LetterArt.BallSize, "Letters");
        if (LetterArt.BackgroundOf(type) is { } bg) Add(bg, LetterArt.BallSize, "Letters");
        else if (ball && type != LetterType.DOUBLEWORD) Add(LetterArt.DefaultBackground, LetterArt.BallSize, "Letters");
        // The tile's own sprite wins over the one for its type, which lets the turtle, starfish
        // and duck share RESCUE1 and still look different.
        var special = tile.Special ?? LetterArt.SpecialOf(type);
        // Both ice looks lie over the character, so their special sprite waits until after the
        // text instead of joining the ball here.
        bool over = type is LetterType.ICE or LetterType.ICE_BROKEN;
        if (special is not null && !over) Add(special, LetterArt.BallSize, "Letters");
        if (ball)
        {
            // A picked letter has its highlight shrunk to 0.6 of the ball and made half
            // transparent.
            var bright = Add(LetterArt.Bright, LetterArt.BallSize * (tile.Picked ? 0.6f : 1f), "Letters");
            if (tile.Picked) bright.color = Color.white.WithAlpha(0.5f);
        }

        // The rescue tiles carry a single space, which trims to nothing, so they get no text
        // object.
        if (tile.Letter.Trim().Length > 0)
        {
            var letter = new GameObject("Letter", cell);
            var t = letter.AddComponent<TextRenderer>();
            t.text = tile.Letter;
            t.fontSize = 0.6f;
            t.color = LetterArt.TextColorOf(type);
            if (type == LetterType.ANCHOR) { t.outlineWidth = 0.025f; t.outlineColor = Theme.Ink; }
            t.sortingLayerName = "LetterText";
        }
        // Restarts the count at a fixed number, so pieces sharing the text's layer get orders from
        // 10 up however many were added before.
        order = 10;
        if (tile.Shell is { } shell) Add(shell, LetterArt.BallSize, "LetterText");
        if (special is not null && over) Add(special, LetterArt.BallSize, "LetterText");
        if (LetterArt.MultiplierOf(type) is { } badge) Add(badge, LetterArt.BadgeSize, "LetterText", LetterArt.MultiplierOffset);
        // A covered tile shows no value, so BOX and NET get no badge although their value is 4;
        // rescue items have value 0 and get none either.
        if (tile.Value > 0 && ball && tile.Cover is null) Add(LetterArt.ValueBadge(tile.Value), LetterArt.ValueBadge(tile.Value).size, "LetterText", LetterArt.ValueOffset);
        if (tile.Cover is { } cover) Add(cover, LetterArt.CoverSize, "LetterText");

        var caption = UiKit.Label(cell, "Caption", tile.Name, new Vector2(0, -0.7f), 0.2f, Theme.Foam);
        caption.outlineWidth = 0.015f;
        caption.outlineColor = Theme.Ink;
    }
}
