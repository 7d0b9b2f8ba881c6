using System.Globalization;
using Lexitide.Board;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Editor;

/// <summary>A picture a cycling button can show for one value.</summary>
public sealed class CyclingConfiguration<T>
{
    public T type = default!;
    public Sprite? sprite;

    public CyclingConfiguration() { }
    public CyclingConfiguration(T type, Sprite? sprite) { this.type = type; this.sprite = sprite; }
}

/// <summary>
/// The cycle every editor button shares: a list of values with pictures, one of them current,
/// shown on an icon. A value given before the button's own start is kept: the start only shows
/// the first value when nothing was chosen yet, so the order in which a scene starts its
/// objects cannot move a button one value past the level's.
/// </summary>
public sealed class Cycle<T>
{
    public readonly List<CyclingConfiguration<T>> configurations = new();
    public int currentIndex = -1;

    public bool HasCurrent => currentIndex >= 0 && currentIndex < configurations.Count;

    public void Next(SpriteRenderer? icon)
    {
        if (configurations.Count == 0) return;
        currentIndex = currentIndex + 1 >= configurations.Count ? 0 : currentIndex + 1;
        Show(icon);
    }

    public bool Set(T value, SpriteRenderer? icon)
    {
        int i = configurations.FindIndex(c => EqualityComparer<T>.Default.Equals(c.type, value));
        if (i < 0) return false;
        currentIndex = i;
        Show(icon);
        return true;
    }

    public T Current(T fallback) => HasCurrent ? configurations[currentIndex].type : fallback;

    void Show(SpriteRenderer? icon)
    {
        if (icon is not null && HasCurrent) icon.sprite = configurations[currentIndex].sprite;
    }
}

/// <summary>An editor button that steps to its next value on every press of the button on its object.</summary>
public abstract class EditorStepButton : ButtonListener
{
    protected override void OnPressUp(DefaultButton button) => Next();

    public abstract void Next();
}

/// <summary>Shows a level's type and steps to the next one on each click.</summary>
public sealed class LevelTypeButton : EditorStepButton
{
    public SpriteRenderer? icon;
    public TextRenderer? label;
    public readonly Cycle<LevelType> cycle = new();

    public List<CyclingConfiguration<LevelType>> configurations => cycle.configurations;
    public int currentIndex => cycle.currentIndex;

    protected override void Start()
    {
        if (cycle.currentIndex < 0) Next();
        base.Start();
    }

    public override void Next()
    {
        cycle.Next(icon);
        ShowName();
    }

    public void SetType(LevelType type)
    {
        if (cycle.Set(type, icon)) ShowName();
    }

    public new LevelType GetType() => cycle.Current(LevelType.Score);

    void ShowName()
    {
        if (label is not null && cycle.HasCurrent) label.text = cycle.configurations[cycle.currentIndex].type.ToString();
    }
}

/// <summary>
/// The editor's grid of cell buttons for the first grid of a level, and whether they place
/// special letters or covers.
/// </summary>
public sealed class GridEditorController : Component
{
    public GameObject? grid;
    public bool editingLetters = true;

    public List<GridLetterButton> Cells() => grid?.GetComponentsInChildren<GridLetterButton>(true) ?? new List<GridLetterButton>();

    /// <summary>Shows the level's placements on the cells; cells without one show their first values.</summary>
    public void SetGridContent(LevelData level)
    {
        foreach (var cell in Cells())
        {
            cell.letters.currentIndex = -1;
            cell.letters.Next(cell.icon);
            cell.covers.currentIndex = -1;
            cell.covers.Next(cell.coverIcon);
            if (level.specialLetters?.FirstOrDefault(s => s.row == cell.row && s.column == cell.column) is { } special) cell.SetLetter(special);
            if (level.covers?.FirstOrDefault(c => c.row == cell.row && c.column == cell.column) is { } cover) cell.SetCover(cover);
        }
        ShowSize(level.gridSize is 4 or 5 ? level.gridSize : 6);
    }

    /// <summary>Only the cells of a grid of the given size stay on screen.</summary>
    public void ShowSize(int size)
    {
        foreach (var cell in Cells()) cell.gameObject.SetActive(cell.row < size && cell.column < size);
    }

    /// <summary>
    /// Puts the placements the visible cells show into a level: an ordinary letter or no cover is
    /// no placement. Placements outside the cells (higher grids) stay.
    /// </summary>
    public void ReadGridContent(LevelData level)
    {
        var cells = Cells();
        bool OnACell(int row, int column) => cells.Any(c => c.row == row && c.column == column);
        var letters = (level.specialLetters ?? new()).Where(s => !OnACell(s.row, s.column)).ToList();
        var covers = (level.covers ?? new()).Where(c => !OnACell(c.row, c.column)).ToList();
        foreach (var cell in cells.OrderBy(c => c.row).ThenBy(c => c.column))
        {
            if (!cell.gameObject.activeSelf) continue;
            var l = cell.GetSpecialLetter();
            if (l.type != LetterType.DEFAULT) letters.Add(l);
            var c = cell.GetCoverData();
            if (c.type != LetterCoverType.NONE) covers.Add(c);
        }
        level.specialLetters = letters;
        level.covers = covers;
    }
}

/// <summary>One cell of the editor's grid: a special letter and a cover, each stepping on a click.</summary>
public sealed class GridLetterButton : EditorStepButton
{
    public int row;
    public int column;
    public GridEditorController? controller;
    public SpriteRenderer? icon;
    public SpriteRenderer? coverIcon;
    public readonly Cycle<LetterType> letters = new();
    public readonly Cycle<LetterCoverType> covers = new();

    public List<CyclingConfiguration<LetterType>> letterConfigurations => letters.configurations;
    public List<CyclingConfiguration<LetterCoverType>> coverConfigurations => covers.configurations;

    protected override void Start()
    {
        if (letters.currentIndex < 0) letters.Next(icon);
        if (covers.currentIndex < 0) covers.Next(coverIcon);
        base.Start();
    }

    public override void Next()
    {
        if (controller is null || controller.editingLetters) letters.Next(icon);
        else covers.Next(coverIcon);
    }

    public SpecialLetter GetSpecialLetter() => new() { row = row, column = column, type = letters.Current(LetterType.DEFAULT) };

    public CoverData GetCoverData() => new() { row = row, column = column, type = covers.Current(LetterCoverType.NONE) };

    public void SetLetter(SpecialLetter letter) => letters.Set(letter.type, icon);

    public void SetCover(CoverData cover) => covers.Set(cover.type, coverIcon);
}

/// <summary>Cycles through the pictures a rescue item can wear.</summary>
public sealed class RescueSpriteButton : EditorStepButton
{
    public SpriteRenderer? icon;
    public readonly Cycle<RescueSprite> cycle = new();

    public List<CyclingConfiguration<RescueSprite>> configurations => cycle.configurations;
    public int _currentIndex => cycle.currentIndex;

    protected override void Start()
    {
        if (cycle.currentIndex < 0) Next();
        base.Start();
    }

    public override void Next() => cycle.Next(icon);

    public void SetRescueSprite(RescueSprite picture) => cycle.Set(picture, icon);

    public RescueSprite GetRescueSprite() => cycle.Current(RescueSprite.SPRITE1);
}

/// <summary>
/// A number the editor shows and lets the designer change: its text, and steps up and down on
/// the buttons beside it. Text that is not a number reads as 0.
/// </summary>
public sealed class EditorNumberField : Component
{
    public TextRenderer? label;
    public int step = 1;
    string _text = "";

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (label is not null) label.text = _text;
        }
    }

    public int Value => int.TryParse(_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SetValue(int v) => text = v.ToString(CultureInfo.InvariantCulture);

    public void Up() => SetValue(Value + step);

    // Limits, counts and scores are never below zero.
    public void Down() => SetValue(Math.Max(0, Value - step));
}

/// <summary>One of a set of exclusive toggles (the grid sizes): selecting one clears the others.</summary>
public sealed class EditorToggle : Component
{
    public GameObject? mark;
    public List<EditorToggle> group = new();
    bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            mark?.SetActive(value);
            if (!value) return;
            foreach (var other in group)
                if (!ReferenceEquals(other, this) && other is not null) other.isOn = false;
        }
    }
}

/// <summary>One row of the editor's rescue list: a picture, a word count and its place.</summary>
public sealed class RescueItemController : Component
{
    public RescueSpriteButton? button;
    public EditorNumberField? movesInputField;
    public TextRenderer? orderText;
    /// <summary>Which of the two kinds the item is; the row keeps it so the level reads back whole.</summary>
    public LetterType kind = LetterType.RESCUE1;

    public event Action<RescueItemController>? OnRescueItemRemoved;

    public void Remove() => OnRescueItemRemoved?.Invoke(this);

    public bool HasRemovedListeners => OnRescueItemRemoved is not null;
}

/// <summary>
/// The editor's list of rescue items. The first row is the template: hidden until the first
/// Add, and every other row is made like it.
/// </summary>
public sealed class RescueItemsController : Component
{
    public const float RowSpacing = 0.62f;
    public RescueItemController? firstItem;
    /// <summary>Makes a new row under the rows' parent; the scene's template.</summary>
    public Func<GameObject, RescueItemController>? makeRow;
    List<RescueItemController>? _items;

    public IReadOnlyList<RescueItemController> items => Items;

    List<RescueItemController> Items
    {
        get
        {
            EnsureStarted();
            return _items!;
        }
    }

    protected override void Start() => EnsureStarted();

    // The level can be loaded into the list before its own start; it must find the template hidden.
    void EnsureStarted()
    {
        if (_items is not null) return;
        _items = new List<RescueItemController>();
        if (firstItem is null) return;
        _items.Add(firstItem);
        firstItem.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_items is null) return;
        foreach (var row in _items) row.OnRescueItemRemoved -= OnRescueItemRemoved;
    }

    GameObject? RowsParent => firstItem?.gameObject.parent;

    public void Add()
    {
        if (firstItem is not null && !firstItem.gameObject.activeSelf && Items.Contains(firstItem))
        {
            firstItem.gameObject.SetActive(true);
            UpdateOrders();
            return;
        }
        InstantiateItem();
        UpdateOrders();
    }

    public RescueItemController? InstantiateItem()
    {
        var parent = RowsParent;
        if (parent is null || makeRow is null) return null;
        var row = makeRow(parent);
        row.OnRescueItemRemoved += OnRescueItemRemoved;
        Items.Add(row);
        Place(row, Items.Count - 1);
        return row;
    }

    public void UpdateOrders()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var row = Items[i];
            if (row.orderText is not null) row.orderText.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            Place(row, i);
        }
    }

    static void Place(RescueItemController row, int place) =>
        row.transform.localPosition = new System.Numerics.Vector2(0, -place * RowSpacing);

    public void SetConfig(RescueConfig? config)
    {
        Clean();
        if (config is null) return;
        // Stable, so items of equal word counts keep the designer's order.
        var sorted = config.rescueItems.OrderBy(i => i.numWordsNeeded).ToList();
        config.rescueItems.Clear();
        config.rescueItems.AddRange(sorted);
        foreach (var item in sorted)
        {
            var row = InstantiateItem();
            if (row is null) break;
            row.gameObject.SetActive(true);
            row.button?.SetRescueSprite(item.spriteAssociated);
            row.movesInputField?.SetValue(item.numWordsNeeded);
            row.kind = item.type;
        }
        UpdateOrders();
    }

    /// <summary>Removes every row but the template.</summary>
    public void Clean()
    {
        var parent = RowsParent;
        if (parent is null) return;
        foreach (var child in parent.children.ToArray())
        {
            if (firstItem is not null && ReferenceEquals(child, firstItem.gameObject)) continue;
            if (child.GetComponent<RescueItemController>() is { } row)
            {
                row.OnRescueItemRemoved -= OnRescueItemRemoved;
                Items.Remove(row);
            }
            GameObject.Destroy(child);
        }
    }

    public void OnRescueItemRemoved(RescueItemController row)
    {
        Items.Remove(row);
        row.OnRescueItemRemoved -= OnRescueItemRemoved;
        if (ReferenceEquals(row, firstItem)) row.gameObject.SetActive(false);
        else GameObject.Destroy(row.gameObject);
    }

    /// <summary>The items the visible rows describe, in list order.</summary>
    public List<RescueItem> ReadItems()
    {
        var list = new List<RescueItem>();
        foreach (var row in Items)
        {
            if (!row || !row.gameObject.activeSelf) continue;
            list.Add(new RescueItem(row.kind, row.movesInputField?.Value ?? 0, row.button?.GetRescueSprite() ?? RescueSprite.SPRITE1));
        }
        return list;
    }
}
