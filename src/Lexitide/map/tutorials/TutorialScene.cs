using System.Numerics;
using Lexitide.Board;
using Lexitide.Boosters.Hints;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Map.Tutorials;

/// <summary>
/// Builds the tutorial layer of a level scene: the manager with its two tile matrices over the
/// board's cells, blockers over the word bar's buttons, the power-up bar and the hints button,
/// the arrows, the spotlight, the gradient and the message box. It is built before the level
/// itself, so the manager has started when the level controller hands it the first grid.
/// The names of the blockers are the ones the "tutorials" file uses.
/// </summary>
public static class TutorialScene
{
    // ---- the values the scene sets ----

    /// <summary>Cells of both matrices are named "Tile_" + row + "_" + column, row 0 the top.</summary>
    public const string CellPrefix = "Tile_";
    public const string ConfirmTile = "ConfirmTile";
    public const string DeleteTile = "DeleteTile";
    public const string DeleteAllTile = "DeleteAllTile";
    public const string PowerUpTilePrefix = "PowerUpTile";
    public const string HintsPatch = "HintsPatch";
    /// <summary>The power-up bar's buttons are named "PowerUp" and their number; their blockers follow them.</summary>
    public const string PowerUpButtonPrefix = "PowerUp";
    public const string PowerUp2Popover = "ExtraLettersPopover";
    /// <summary>The hints button's popover, over which the hints tutorial shows its last step.</summary>
    public const string HintsPopover = "HintsPopover";
    /// <summary>The blocker over the extra-letter picker; a step that lets the player pick opens it.</summary>
    public const string PowerUp2PopoverBlocker = "PowerUp2PopoverBlocker";
    public const float ButtonTileSize = 1.5f;
    public static readonly Vector2 PowerUpTileSize = new(1.4f, 1.4f);
    /// <summary>Where the power-up blockers stand while the bar is not in the scene.</summary>
    public static readonly Vector2 PowerUpBarFallback = new(0, -4.7f);
    public static readonly Vector2 HintsPatchSize = new(1.3f, 1.3f);
    /// <summary>Level with the hint button where it slides in.</summary>
    public static readonly float HintsPatchY = HintsScene.ButtonPos.Y;
    /// <summary>
    /// The message box's position from the file (about -0.45) is read in units of this anchor:
    /// -0.45 puts it between the board and the word bar, -1.4 over the middle of the board.
    /// </summary>
    public static readonly Vector2 MessageAnchorPos = new(0, 4.2f);
    public const float MessageAnchorScale = 4f;
    public static readonly Vector2 MessageBoxSize = new(6.8f, 1.2f);
    public static readonly Vector2 OkButtonSize = new(1.35f, 0.72f);
    public const float MessageTextSize = 0.27f;
    /// <summary>The gradient's file positions (2 up, 3.5 down, scale ±20) map onto the canvas through this anchor.</summary>
    public static readonly Vector2 GradientAnchorPos = new(0, -1.9f);
    public const float GradientAnchorScale = 0.692f;
    public const float GradientAlpha = 0.85f;
    public const float SpotlightDim = 0.68f;

    /// <summary>Every name a tile or arrow of the file may use in a scene of the given grid size.</summary>
    public static IEnumerable<string> NamesFor(int size)
    {
        for (int r = 0; r < size; r++)
            for (int c = 0; c < size; c++) yield return Cell(r, c);
        foreach (var n in new[] { ConfirmTile, DeleteTile, DeleteAllTile, HintsPatch, PowerUp2PopoverBlocker }) yield return n;
        for (int i = 1; i <= 3; i++) yield return PowerUpTilePrefix + i;
        for (int i = 1; i <= 3; i++) yield return PowerUpButtonPrefix + i;
        foreach (var n in SceneNames) yield return n;
    }

    /// <summary>Objects of the level scene that arrows may point at.</summary>
    public static readonly string[] SceneNames =
    {
        "ConfirmButton", "DeleteButton", "DeleteAllButton", "WordBar", "ScorePanel", "Score", "LimitContainer", "GoalIndicator", "RescueCounter",
    };

    public static string Cell(int row, int column) => $"{CellPrefix}{row}_{column}";

    public static TutorialManager Build(SceneContext ctx)
    {
        var ui = UiKit.ScreenRoot(ctx.Name + "TutorialUI");
        var g = new GameObject("TutorialManager", ui);
        g.SetActive(false);
        var m = g.AddComponent<TutorialManager>();
        m.tiles4by4 = Matrix(g, 4);
        m.tiles5by5 = Matrix(g, 5);
        Blocker(g, ConfirmTile, GameScene.ConfirmPos, new Vector2(ButtonTileSize));
        Blocker(g, DeleteTile, GameScene.DeletePos, new Vector2(ButtonTileSize));
        Blocker(g, DeleteAllTile, GameScene.DeleteAllPos, new Vector2(ButtonTileSize));
        for (int i = 1; i <= 3; i++)
        {
            var tile = Blocker(g, PowerUpTilePrefix + i, PowerUpBarFallback + new Vector2((i - 2) * 1.6f, 0), PowerUpTileSize);
            tile.AddComponent<FollowByName>().targetName = PowerUpButtonPrefix + i;
        }
        m.hintsPatch = Blocker(g, HintsPatch, new Vector2(3, HintsPatchY), HintsPatchSize);
        m.powerUp2PopoverTiles = new GameObject("PowerUp2PopoverTiles", g);
        Blocker(m.powerUp2PopoverTiles, PowerUp2PopoverBlocker, Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit, -1);
        m.powerUp2PopoverTiles.SetActive(false);
        m.powerUp2Popover = GameObject.Find(PowerUp2Popover)?.GetComponent<Popover>();

        var gradientAnchor = new GameObject("GradientAnchor", g);
        gradientAnchor.transform.localPosition = GradientAnchorPos;
        gradientAnchor.transform.localScale = new Vector2(1, GradientAnchorScale);
        m.gradient = new GameObject("Gradient", gradientAnchor);
        var gr = m.gradient.AddComponent<SpriteRenderer>();
        var shade = m.gradient.AddComponent<TutorialGradient>();
        shade.up = new ShadeSprite { colour = Theme.Abyss, alpha = GradientAlpha, darkAtTop = true };
        shade.down = new ShadeSprite { colour = Theme.Abyss, alpha = GradientAlpha, darkAtTop = false };
        gr.sprite = shade.up;
        gr.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, 1);
        gr.sortingLayerName = "Tutorial";
        gr.sortingOrder = 1;

        var light = new GameObject("Light", g);
        m.lightRenderer = light.AddComponent<SpotlightRenderer>();
        m.lightRenderer.color = Theme.Abyss.WithAlpha(SpotlightDim);
        m.lightRenderer.sortingOrder = 1;
        m.lightRenderer.enabled = false;

        m.arrowsContainer = new GameObject("Arrows", g);
        m.prefabContainer = new GameObject("Prefabs", g);
        m.arrowPrefab = TutorialArt.Arrow;
        m.messageContainer = MessageBox(g, out var ok);
        var tap = g.AddComponent<TutorialOkTapRecognizer>();
        tap.tutorialOkButton = ok;
        g.AddComponent<TutorialViewGate>();
        g.SetActive(true);
        return m;
    }

    static GameObject Matrix(GameObject parent, int size)
    {
        var matrix = new GameObject($"Tiles{size}x{size}", parent);
        float pitch = BoardGrid.Pitch(size);
        for (int r = 0; r < size; r++)
            for (int c = 0; c < size; c++)
                Blocker(matrix, Cell(r, c), BoardGrid.CellCentre(GameScene.GridCentre, size, r, c), new Vector2(pitch));
        matrix.SetActive(false);
        return matrix;
    }

    /// <summary>An invisible box over something the player may not touch during a step; it ranks above the game's own colliders.</summary>
    static GameObject Blocker(GameObject parent, string name, Vector2 pos, Vector2 size, int order = 0)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { roundness = 0 };
        r.color = Color.white.WithAlpha(0f);
        r.size = size;
        r.sortingLayerName = "Tutorial";
        r.sortingOrder = order;
        var box = g.AddComponent<BoxCollider2D>();
        box.size = size;
        box.usePhysics = false;
        return g;
    }

    static TutorialMessageContainer MessageBox(GameObject parent, out GameObject ok)
    {
        var anchor = new GameObject("MessageAnchor", parent);
        anchor.transform.localPosition = MessageAnchorPos;
        anchor.transform.localScale = new Vector2(MessageAnchorScale);
        var container = new GameObject("MessageContainer", anchor);
        container.transform.localPosition = new Vector2(0, (float)Tutorial.DefaultMessageContainerPosY);
        var box = new GameObject("Box", container);
        box.transform.localScale = new Vector2(1f / MessageAnchorScale);
        var panel = box.AddComponent<SpriteRenderer>();
        panel.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.3f, outline = Theme.Foam, outlineWidth = 5 };
        panel.size = MessageBoxSize;
        panel.sortingLayerName = "Tutorial";
        panel.sortingOrder = 5;
        var mascot = SpriteRenderer.Create(box, "Mascot", new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim }, new Vector2(-MessageBoxSize.X / 2 + 0.1f, MessageBoxSize.Y / 2 - 0.05f), new Vector2(0.7f), "Tutorial", 6);
        UiKit.Label(mascot.gameObject, "Mark", "!", new Vector2(0, 0.02f), 0.4f, Theme.Ink, "Tutorial", 7);
        var text = UiKit.Label(box, "Message", "", new Vector2(-OkButtonSize.X / 2 - 0.05f, 0.05f), MessageTextSize, Theme.Ink, "Tutorial", 8);
        text.wrapWidth = MessageBoxSize.X - OkButtonSize.X - 0.6f;
        var button = UiKit.LocalizedButton("OK_BUTTON", box, "TutorialOkButton", new Vector2(MessageBoxSize.X / 2 - OkButtonSize.X / 2 - 0.15f, 0), OkButtonSize, null, UiKit.ButtonStyle.Coral, "Tutorial", 9);
        ok = button.gameObject;
        var c = container.AddComponent<TutorialMessageContainer>();
        c.message = text;
        c.okButton = ok;
        return c;
    }
}

/// <summary>Keeps a blocker on a named object of the scene, wherever its screen puts it; it stays put while there is none.</summary>
public sealed class FollowByName : Component
{
    public string targetName = "";
    GameObject? _target;

    protected internal override void LateUpdate()
    {
        if (_target is null || !_target || !_target.activeInHierarchy) _target = GameObject.Find(targetName);
        if (_target is not null) transform.position = _target.transform.position;
    }
}

/// <summary>
/// The shading behind the message: dark where it stands, clear towards the other end. A negative
/// height turns it over, as the file's "gradientUp": false asks.
/// </summary>
public sealed class TutorialGradient : Component
{
    public Sprite? up, down;

    protected internal override void LateUpdate()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.sprite = transform.localScale.Y >= 0 ? up : down;
    }
}

/// <summary>
/// Holds the tutorial back while the level's goal card is up (it is read first, and a tap
/// anywhere sends it away, as on every level) and while a popover that no step works with is
/// open (the pause, a store): its buttons must stay pressable. Meanwhile the tutorial draws
/// nothing and its blockers let touches through.
/// </summary>
public sealed class TutorialViewGate : Component
{
    /// <summary>Popovers that tutorial steps point into; the tutorial stays over them.</summary>
    public static readonly string[] StepPopovers = { TutorialScene.PowerUp2Popover, TutorialScene.HintsPopover };

    GoalContainer? _goal;
    bool? _open;

    public bool Open => _open ?? true;

    static bool PopoverInTheWay() =>
        Popover.popoversVisibleNow > 0
        && World.Current.FindObjectsOfType<Popover>().Any(p => p.IsShown() && !StepPopovers.Contains(p.gameObject.name));

    protected internal override void LateUpdate()
    {
        if (_goal is null || !_goal) _goal = GameObject.FindObjectOfType<GoalContainer>();
        bool open = (_goal?.card is not { } card || !card.activeInHierarchy) && !PopoverInTheWay();
        if (open == _open) return;
        _open = open;
        gameObject.GetOrAddComponent<CanvasGroup>().alpha = open ? 1f : 0f;
        foreach (var box in gameObject.GetComponentsInChildren<BoxCollider2D>(true))
            box.gameObject.layer = open ? 0 : GameObject.IgnoreRaycastLayer;
    }
}
