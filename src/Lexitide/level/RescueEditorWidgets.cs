/*
 * Lets the level editor show and change a level's rescue items as a list of rows. SetConfig clears
 * the old rows, sorts the items and makes a row for each from rowTemplate, while Add extends the
 * list by hand. A row does not delete itself: its Remove raises an event, and the list, subscribed
 * in InstantiateItem, drops the row and destroys its object. Each row can hold a picture button
 * that steps through its configurations.
 */
using System.Globalization;
using Lexitide.Board;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

/// <summary>One picture a rescue picture button can show.</summary>
public sealed class RescueSpriteButtonConfiguration
{
    public RescueSprite type;
    public Sprite? sprite;
}

/// <summary>A button of the level editor that cycles through the rescue pictures.</summary>
public sealed class RescueSpriteButton : Component
{
    public SpriteRenderer? icon;
    public List<RescueSpriteButtonConfiguration> configurations = new();
    /// <summary>
    /// Starts at -1 so that the first Next lands on index 0; with three pictures the steps run 0,
    /// 1, 2 and back to 0.
    /// </summary>
    public int _currentIndex = -1;

    protected override void Start() => Next();

    public void Next()
    {
        if (configurations.Count == 0) return;
        _currentIndex = (_currentIndex + 1) % configurations.Count;
        if (icon is not null) icon.sprite = configurations[_currentIndex].sprite;
    }

    public void SetRescueSprite(RescueSprite picture)
    {
        int i = configurations.FindIndex(c => c.type == picture);
        // A picture with no configuration leaves the current choice and icon as they are.
        if (i < 0) return;
        _currentIndex = i;
        if (icon is not null) icon.sprite = configurations[i].sprite;
    }

    /// <summary>
    /// The cast turns -1 into a huge number, so one comparison rejects both a negative index and
    /// one past the end; SPRITE1 is the answer then, also for an empty list.
    /// </summary>
    public RescueSprite GetRescueSprite() =>
        (uint)_currentIndex < (uint)configurations.Count ? configurations[_currentIndex].type : RescueSprite.SPRITE1;
}

/// <summary>One row of the editor's rescue list: the picture, the word count and the row's number.</summary>
public sealed class RescueItemController : Component
{
    public RescueSpriteButton? button;
    public TextRenderer? movesInputField;
    public TextRenderer? orderText;
    public event Action<RescueItemController>? OnRescueItemRemoved;

    public void Remove() => OnRescueItemRemoved?.Invoke(this);
}

/// <summary>The editor's list of a level's rescue items, one row each, in the order of their word counts.</summary>
public sealed class RescueItemsController : Component
{
    public RescueItemController? firstItem;
    /// <summary>Makes a row like the first one (the engine has no copy of a live object).</summary>
    public Prefab? rowTemplate;
    public List<RescueItemController> _items = new();

    GameObject? RowsParent => firstItem?.gameObject.parent;

    protected override void Start()
    {
        _items = firstItem is not null ? new List<RescueItemController> { firstItem } : new List<RescueItemController>();
        // The first row is hidden, not removed, so it stays in _items and its parent still tells
        // where new rows go.
        firstItem?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var row in _items) row.OnRescueItemRemoved -= OnRescueItemRemoved;
    }

    public void Add()
    {
        if (firstItem is null) return;
        // The first Add only reveals the hidden first row; later calls make new ones.
        if (!firstItem.gameObject.activeSelf) firstItem.gameObject.SetActive(true);
        else
        {
            InstantiateItem();
            UpdateOrders();
        }
    }

    public RescueItemController? InstantiateItem()
    {
        if (firstItem is null || rowTemplate is null) return null;
        var copy = rowTemplate.Instantiate();
        copy.SetParent(RowsParent, worldPositionStays: false);
        if (copy.GetComponent<RescueItemController>() is not { } row)
        {
            // A template without the row component is of no use here, so its copy is destroyed
            // before it can stay behind in the list's parent.
            GameObject.Destroy(copy);
            return null;
        }
        row.OnRescueItemRemoved += OnRescueItemRemoved;
        _items.Add(row);
        return row;
    }

    public void UpdateOrders()
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].orderText is { } t) t.text = (i + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetConfig(RescueConfig config)
    {
        Clean();
        // This sorts the caller's own list in place, so the config keeps the new order; items with
        // equal word counts may change places.
        config.rescueItems.Sort((a, b) => a.numWordsNeeded.CompareTo(b.numWordsNeeded));
        foreach (var item in config.rescueItems)
        {
            var row = InstantiateItem();
            if (row is null) continue;
            row.gameObject.SetActive(true);
            row.button?.SetRescueSprite(item.spriteAssociated);
            if (row.movesInputField is not null) row.movesInputField.text = item.numWordsNeeded.ToString(CultureInfo.InvariantCulture);
        }
        UpdateOrders();
    }

    public void Clean()
    {
        if (RowsParent is not { } parent) return;
        // The first child is kept and the rest are destroyed, with or without a row component.
        // ToList takes a snapshot, so destroying children cannot disturb the loop.
        foreach (var child in parent.children.Skip(1).ToList())
        {
            if (child.GetComponent<RescueItemController>() is { } row)
            {
                row.OnRescueItemRemoved -= OnRescueItemRemoved;
                _items.Remove(row);
            }
            GameObject.Destroy(child);
        }
    }

    public void OnRescueItemRemoved(RescueItemController row)
    {
        _items.Remove(row);
        row.OnRescueItemRemoved -= OnRescueItemRemoved;
        GameObject.Destroy(row.gameObject);
    }
}
