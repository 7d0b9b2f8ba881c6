/*
 * Lays out the level editor's panel object by object and gives each widget to a
 * LevelEditorController, which fills them from a level and reads them back. In a development run
 * AddToLevelScene calls Build, hides the finished panel and adds an "Edit" button that leads to
 * Open. Open lets the controller's Start fill the panel the first time and refills it from the
 * level in play on later openings. BuildCell, BuildRescue and the small helpers add their objects
 * under the panel's root, so hiding the root hides the whole editor.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Editor;

/// <summary>
/// The designers' editor over a level scene, built only in a development run: an "Edit" button
/// beside the level's exit opens a panel that shows the level's settings, its first grid's
/// special letters and covers and its rescue items, and writes the edited line to the log.
/// </summary>
public static class LevelEditorPanel
{
    /// <summary>
    /// Orders inside the panel count up from Order: the face itself, cell plates and toggle marks
    /// at +1, button faces and cell icons at +2, labels and covers at +3, icons on buttons at +4. A
    /// new piece has to fit this ladder or it is drawn behind its neighbour.
    /// </summary>
    public const string Layer = "PopUps";
    // Above the level's own popovers and intro card, so a designer can open it at any moment.
    public const int Order = 200;
    public static readonly Vector2 EditButtonPos = new(2.9f, 4.1f);
    public static readonly Vector2 PanelSize = new(7.0f, 12.4f);
    public const float Cell = 0.52f;
    /// <summary>
    /// The corner of the 6 by 6 block, not the centre of its first cell. The block is 6 * 0.52 =
    /// 3.12 wide, so it ends at x 0.02 and leaves the right half to the rescue section.
    /// </summary>
    public static readonly Vector2 CellsTopLeft = new(-3.1f, -1.1f);
    static readonly Vector2 Small = new(0.55f, 0.55f);

    /// <summary>Adds the editor to a level scene's screen in a development run; returns its controller, or null in a normal run.</summary>
    public static LevelEditorController? AddToLevelScene(GameObject ui, Func<LevelData?> levelInPlay)
    {
        if (!Application.isDevelopment) return null;
        var panel = Build(ui, levelInPlay);
        panel.gameObject.SetActive(false);
        // On the screen's own layer, under the popovers: a popover's close button sits in the same corner.
        UiKit.Button(ui, "EditLevelButton", "Edit", EditButtonPos, new Vector2(1.3f, 0.8f), () => Open(panel), UiKit.ButtonStyle.Sand, "UI", 30);
        return panel;
    }

    static void Open(LevelEditorController panel)
    {
        // Must be read before SetActive, which changes activeSelf. On the first opening no level
        // has been shown yet, so filling is left to the controller's Start. In other cases
        // ShowLevel runs here with a copy made by serialising the level in play, so the editor
        // doesn't hold the object the game is using; pressing "Edit" while the panel is open
        // therefore discards the current edits.
        bool first = !panel.gameObject.activeSelf && panel.shownLevel is null;
        panel.gameObject.SetActive(true);
        // Reopened: it shows the level as it is now.
        if (!first) panel.ShowLevel(panel.levelInPlay?.Invoke() is { } l ? LevelData.Deserialize(LevelData.Serialize(l)) : panel.shownLevel);
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant and a
    /// Color struct can't be one; null becomes Theme.Ink.
    /// </summary>
    static TextRenderer Text(GameObject parent, string name, string text, Vector2 pos, float size, Color? color = null) =>
        UiKit.Label(parent, name, text, pos, size, color ?? Theme.Ink, Layer, Order + 3);

    static DefaultButton Btn(GameObject parent, string name, string label, Vector2 pos, Vector2 size, Action action, UiKit.ButtonStyle style = UiKit.ButtonStyle.Sea) =>
        UiKit.Button(parent, name, label, pos, size, action, style, Layer, Order + 2);

    /// <summary>
    /// The renderer is returned without a sprite; the caller, or the component that receives it as
    /// its icon, has to supply the picture.
    /// </summary>
    static SpriteRenderer Picture(GameObject parent, string name, Vector2 size, int order)
    {
        var g = new GameObject(name, parent);
        var r = g.AddComponent<SpriteRenderer>();
        r.size = size;
        r.sortingLayerName = Layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>The panel with every widget wired to its controller.</summary>
    public static LevelEditorController Build(GameObject ui, Func<LevelData?>? levelInPlay)
    {
        var root = new GameObject("LevelEditor", ui);
        var back = root.AddComponent<SpriteRenderer>();
        back.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.06f, outline = Theme.Foam, outlineWidth = 5 };
        back.size = PanelSize;
        back.sortingLayerName = Layer;
        back.sortingOrder = Order;
        // Taps on the panel stay on the panel, not on the board under it.
        var blocker = root.AddComponent<BoxCollider2D>();
        blocker.size = PanelSize;
        blocker.usePhysics = false;

        // Start uses the widgets assigned below, so they must be in place before it runs.
        // ShowLevel and BuildLevel skip a null widget without a word: one left unwired shows
        // nothing, and its setting keeps the level's old value.
        var c = root.AddComponent<LevelEditorController>();
        c.levelInPlay = levelInPlay;
        c.levelText = Text(root, "LevelText", "", new Vector2(0, 5.7f), 0.5f);

        var type = Btn(root, "TypeButton", "", new Vector2(0.6f, 4.85f), new Vector2(3.4f, 0.8f), () => { });
        var typeIcon = Picture(type.gameObject, "Icon", new Vector2(0.6f), Order + 4);
        typeIcon.transform.localPosition = new Vector2(-1.35f, 0);
        c.typeButton = type.gameObject.AddComponent<LevelTypeButton>();
        c.typeButton.icon = typeIcon;
        c.typeButton.label = UiKit.LabelOf(type);
        // Walks the enum, so a new LevelType joins the choices without a change here and gets
        // TypeIcon's fallback picture until it has an arm of its own.
        foreach (var t in Enum.GetValues<LevelType>()) c.typeButton.configurations.Add(new(t, TypeIcon(t)));
        Text(root, "TypeLabel", "Type", new Vector2(-2.5f, 4.85f), 0.34f);

        string[] names = { "Words", "Grids", "Star 1", "Star 2", "Star 3" };
        // Runs parallel to names. The same index order is used when the five fields are handed to
        // the controller after the loop, so a row inserted in the middle has to be inserted in all
        // three places.
        int[] steps = { 1, 1, 50, 50, 50 };
        var fields = new EditorNumberField[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows go down by 0.72 from 3.95 to 1.07, which leaves room for the size row at 0.15.
            float y = 3.95f - i * 0.72f;
            var row = new GameObject(names[i] + "Field", root);
            row.transform.localPosition = new Vector2(0, y);
            Text(row, "Name", names[i], new Vector2(-2.5f, 0), 0.34f);
            var f = row.AddComponent<EditorNumberField>();
            f.step = steps[i];
            f.label = Text(row, "Value", "", new Vector2(0.6f, 0), 0.4f);
            Btn(row, "Down", "-", new Vector2(-0.8f, 0), Small, f.Down);
            Btn(row, "Up", "+", new Vector2(2.0f, 0), Small, f.Up);
            fields[i] = f;
        }
        (c.movesInputField, c.gridsInputField, c.star1ScoreInputField, c.star2ScoreInputField, c.star3ScoreInputField) = (fields[0], fields[1], fields[2], fields[3], fields[4]);

        var grid = new GameObject("GridEditor", root);
        var gridEditor = grid.AddComponent<GridEditorController>();
        gridEditor.grid = grid;
        c.gridEditor = gridEditor;

        // The toggles share this one list as their group. The 4x4 toggle gets it while it is still
        // empty, and sees the other two because they are added to the same list object.
        var toggles = new List<EditorToggle>();
        EditorToggle Toggle(int size, float x)
        {
            // Declared before the button because the click handler needs the toggle, while the
            // toggle needs the button's object to sit on. A click comes only after Toggle has set
            // it.
            EditorToggle? made = null;
            var b = Btn(root, $"Toggle{size}x{size}", $"{size}x{size}", new Vector2(x, 0.15f), new Vector2(1.2f, 0.62f), () =>
            {
                // A tap has to do both: mark the size as chosen and redraw the grid. When a level
                // is loaded, ShowLevel sets the toggle and calls SetGridContent instead.
                made!.isOn = true;
                gridEditor.ShowSize(size);
            }, UiKit.ButtonStyle.Sand);
            made = b.gameObject.AddComponent<EditorToggle>();
            // The mark is 0.1 larger than the button in both directions and one order below it, so
            // it shows as a rim of 0.05 around the chosen size.
            var mark = Picture(b.gameObject, "Mark", new Vector2(1.3f, 0.72f), Order + 1);
            mark.sprite = new PanelSprite { top = Theme.Kelp, bottom = Theme.Kelp, roundness = 0.5f };
            made.mark = mark.gameObject;
            made.group = toggles;
            toggles.Add(made);
            // Starts off; ShowLevel turns on the toggle that matches the level. While none is on,
            // SelectedGridSize falls back to the shown level's own size.
            made.isOn = false;
            return made;
        }
        Text(root, "SizeLabel", "Size", new Vector2(-2.5f, 0.15f), 0.34f);
        c.toggle4x4 = Toggle(4, -1.0f);
        c.toggle5x5 = Toggle(5, 0.4f);
        c.toggle6x6 = Toggle(6, 1.8f);

        var mode = Btn(root, "CellModeButton", "Letters", new Vector2(-1.8f, -0.6f), new Vector2(2.4f, 0.55f), () => { }, UiKit.ButtonStyle.Sand);
        // Attached afterwards because the handler changes the label of mode, and a lambda can't
        // use a variable inside its own initialiser. The label is rewritten only on a click, so
        // the starting text has to agree with editingLetters' starting value.
        mode.gameObject.AddComponent<ButtonAction>().action = () =>
        {
            gridEditor.editingLetters = !gridEditor.editingLetters;
            UiKit.LabelOf(mode).text = gridEditor.editingLetters ? "Letters" : "Covers";
        };
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 6; col++)
                BuildCell(grid, gridEditor, row, col);

        BuildRescue(root, c);

        Btn(root, "LogLineButton", "Log line", new Vector2(-1.5f, -5.6f), new Vector2(2.6f, 0.8f), () => c.LogLine(), UiKit.ButtonStyle.Coral);
        // Hides the panel without saving; the next opening refills the widgets, so edits that were
        // not logged are lost.
        Btn(root, "CloseEditorButton", "Close", new Vector2(1.6f, -5.6f), new Vector2(2.2f, 0.8f), () => root.SetActive(false), UiKit.ButtonStyle.Coral);
        return c;
    }

    static Sprite TypeIcon(LevelType t) => t switch
    {
        LevelType.Rescue => LetterArt.RescueFish,
        LevelType.Bottle => LetterArt.RescueBottle,
        LevelType.Ink => LetterArt.InkBackground,
        LevelType.Ice => LetterArt.Ice,
        LevelType.GoldenLetters => LetterArt.GoldenBackground,
        LevelType.Breaker => LetterArt.LookOf(LetterType.COCONUT),
        LevelType.Collectibles => LetterArt.Bomb,
        LevelType.Countdown => LetterArt.TripleBackground,
        LevelType.Checkpoint => LetterArt.Anchor,
        _ => LetterArt.DoubleBackground,
    };

    static void BuildCell(GameObject grid, GridEditorController controller, int row, int col)
    {
        var g = new GameObject($"Cell{row}_{col}", grid);
        // Half a cell is added to reach the centre, and rows go down: cell 0,0 sits at (-2.84,
        // -1.36) and cell 5,5 at (-0.24, -3.96).
        g.transform.localPosition = CellsTopLeft + new Vector2(col * Cell + Cell / 2, -row * Cell - Cell / 2);
        var plate = g.AddComponent<SpriteRenderer>();
        plate.sprite = new PanelSprite { top = new Color(1, 1, 1, 0.5f), bottom = new Color(0.6f, 0.8f, 0.9f, 0.5f), roundness = 0.2f, outline = Theme.Ink, outlineWidth = 2 };
        plate.size = new Vector2(Cell * 0.94f);
        plate.sortingLayerName = Layer;
        plate.sortingOrder = Order + 1;
        var col2 = g.AddComponent<BoxCollider2D>();
        col2.size = new Vector2(Cell * 0.94f);
        col2.usePhysics = false;
        g.AddComponent<DefaultButton>();
        var cell = g.AddComponent<GridLetterButton>();
        cell.row = row;
        cell.column = col;
        cell.controller = controller;
        cell.icon = Picture(g, "Icon", new Vector2(Cell * 0.8f), Order + 2);
        cell.coverIcon = Picture(g, "Cover", new Vector2(Cell * 0.9f), Order + 3);
        // A plain letter maps to a null sprite, so its cell shows just the plate.
        foreach (var t in Enum.GetValues<LetterType>())
            cell.letterConfigurations.Add(new(t, t == LetterType.DEFAULT ? null : LetterArt.LookOf(t)));
        foreach (var t in Enum.GetValues<LetterCoverType>())
            cell.coverConfigurations.Add(new(t, LetterArt.CoverOf(t)));
    }

    static RescueSpriteButton PictureButton(GameObject parent, string name, Vector2 pos)
    {
        var b = Btn(parent, name, "", pos, Small, () => { }, UiKit.ButtonStyle.Sand);
        var r = b.gameObject.AddComponent<RescueSpriteButton>();
        r.icon = Picture(b.gameObject, "Icon", new Vector2(0.45f), Order + 4);
        // Pairs the sprite value a level stores with its picture by the same index, so GetSprite
        // and Rescue must keep the same order.
        for (int i = 0; i < LetterArt.RescuePictures.Count; i++)
            r.configurations.Add(new(RescueConfig.GetSprite(i), LetterArt.Rescue(i)));
        return r;
    }

    static void BuildRescue(GameObject root, LevelEditorController c)
    {
        var section = new GameObject("Rescue", root);
        section.transform.localPosition = new Vector2(0.35f, -0.6f);
        Text(section, "RescueLabel", "Rescue", new Vector2(0.75f, 0), 0.3f);
        c.firstRescueSpriteButton = PictureButton(section, "FirstRescueSprite", new Vector2(1.95f, 0));
        c.secondRescueSpriteButton = PictureButton(section, "SecondRescueSprite", new Vector2(2.6f, 0));

        var rows = new GameObject("Rows", section);
        rows.transform.localPosition = new Vector2(0, -0.7f);
        var list = section.AddComponent<RescueItemsController>();
        // The list gets the same row builder that makes the first row below, so added rows match
        // it in looks and wiring.
        list.makeRow = parent => BuildRescueRow(parent, list);
        list.firstItem = BuildRescueRow(rows, list);
        Btn(section, "AddRescueItem", "Add", new Vector2(1.6f, -4.35f), new Vector2(1.6f, 0.55f), list.Add, UiKit.ButtonStyle.Sand);
        c.rescueItemsController = list;
    }

    static RescueItemController BuildRescueRow(GameObject parent, RescueItemsController list)
    {
        var g = new GameObject("RescueItem", parent);
        var row = g.AddComponent<RescueItemController>();
        row.orderText = Text(g, "Order", "1", new Vector2(0.15f, 0), 0.3f);
        row.button = PictureButton(g, "Picture", new Vector2(0.65f, 0));
        var field = g.AddComponent<EditorNumberField>();
        field.label = Text(g, "Words", "0", new Vector2(1.75f, 0), 0.32f);
        row.movesInputField = field;
        var smallest = new Vector2(0.45f);
        Btn(g, "Down", "-", new Vector2(1.2f, 0), smallest, field.Down);
        Btn(g, "Up", "+", new Vector2(2.3f, 0), smallest, field.Up);
        Btn(g, "Remove", "x", new Vector2(2.85f, 0), smallest, row.Remove, UiKit.ButtonStyle.Coral);
        _ = list;
        return row;
    }
}
