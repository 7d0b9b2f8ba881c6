using System.Globalization;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Social;

namespace Lexitide.Map;

/// <summary>The icons of one game mode on a level button: not yet won, won, and for a hard level.</summary>
public sealed class LevelButtonIcon
{
    public LevelType type;
    public Sprite? defaultSprite, wonSprite, hardLevelSprite;
}

/// <summary>
/// One level on the main map: its fizzet with the number, the stars won, the icon of its game
/// mode and, while its chest waits, a small chest beside it (a rank-up chest stands in the
/// fizzet's place). A press opens the level window.
/// </summary>
public class LevelButton : Component
{
    public const string ChestTemplate = "MapPrefabs/Chest";
    public const string ChestBigTemplate = "MapPrefabs/ChestBigGoldContainer";
    public const string ChestOpenState = "chest_open";
    public const string ChestHiddenState = "chest_hidden";

    public GameObject? fizzet, fizzetShadow;
    public TextRenderer? levelNumber;
    public Stars? stars;
    public LevelButtonIcon[] icons = Array.Empty<LevelButtonIcon>();
    public SpriteRenderer? iconRenderer;
    public Transform? rankChestPosition;

    /// <summary>The level this button shows.</summary>
    public LevelData? data;
    public MapUIManager? uIManager;
    public GameObject? chest;
    public Animator? chestAnimator;
    protected GiftFromChest? _gift;

    public GiftFromChest? gift => _gift;

    static readonly Vector2 _chestLocalPosition = new(-0.8f, -1.5f);
    static readonly Vector2 _chestLocalScale = new(1.6f, 1.6f);
    static readonly Vector2 _chestBigLocalPosition = new(0, -1.6f);
    static readonly Vector2 _chestBigLocalScale = new(2.87f, 2.87f);

    static Func<GameObject, GameObject>? _chestPrefab, _chestBigPrefab;
    /// <summary>How many times the chest templates were loaded in this run (once).</summary>
    public static int TemplateLoads { get; private set; }

    static void LoadTemplates()
    {
        if (_chestPrefab is not null && _chestBigPrefab is not null) return;
        TemplateLoads++;
        _chestPrefab = MapPrefabs.Load(ChestTemplate);
        _chestBigPrefab = MapPrefabs.Load(ChestBigTemplate);
    }

    DefaultButton? _button;

    protected override void Start()
    {
        _button = GetComponent<DefaultButton>();
        if (_button is not null) _button.EvtOnPressUp += OnPressed;
    }

    protected override void OnDestroy()
    {
        if (_button is not null) _button.EvtOnPressUp -= OnPressed;
    }

    void OnPressed(DefaultButton _)
    {
        if (data is not null) uIManager?.ShowLevel(data);
    }

    static bool Won(LevelData d) => d.maxScore >= 1;

    /// <summary>The chest of this level is still to be won: a treasure on an unwon level whose chest was not given.</summary>
    public static bool ChestWaits(LevelData d) => d.treasure is not null && !Won(d) && !FacebookManager.ChestGiven(d.number);

    public virtual void Initialize(LevelData level, MapUIManager? manager)
    {
        ShowFizzet();
        uIManager = manager;
        transform.localPosition = level.position;
        stars?.EnableStars(level.stars);
        if (ChestWaits(level))
        {
            LoadTemplates();
            // A rebuild reuses the chest and the display it made before instead of piling up new ones.
            if (chest is null || !chest)
            {
                chest = _chestPrefab!(gameObject);
                chest.transform.localPosition = _chestLocalPosition;
                chest.transform.localScale = _chestLocalScale;
            }
            chest.SetActive(true);
            if (_gift is null || !_gift)
            {
                var container = _chestBigPrefab!(gameObject);
                container.transform.localPosition = _chestBigLocalPosition;
                container.transform.localScale = _chestBigLocalScale;
                MapPrefabs.KeepScreenSize(container);
                _gift = container.GetComponentInChildren<GiftFromChest>(true);
            }
            _gift?.gameObject.SetActive(false);
        }
        data = level;
        if (levelNumber is not null) levelNumber.text = level.number.ToString(CultureInfo.InvariantCulture);
        ConfigureIcon(level.type, level.maxScore > 0, level.isHardLevel);
        chestAnimator = chest is not null && chest && chest.activeSelf ? chest.GetComponentInChildren<Animator>(true) : null;
        if (level.treasure is not null && _gift is not null && _gift)
        {
            if (_gift.bannerText is not null) _gift.bannerText.text = level.treasure.GetBannerText();
            if (chestAnimator is not null && level.treasure.ContainsRankUp() && ChestWaits(level))
            {
                if (rankChestPosition is not null) chest!.transform.position = rankChestPosition.position;
                chest!.transform.localScale = _chestLocalScale;
                if (chestAnimator.HasState(ChestHiddenState)) chestAnimator.Play(ChestHiddenState);
                fizzet?.SetActive(false);
                fizzetShadow?.SetActive(false);
            }
            else if (chest is not null && chest && chest.activeSelf) chest.transform.localPosition = _chestLocalPosition;
        }
    }

    /// <summary>Throws the chest open and hands its gift to the map.</summary>
    public virtual void OpenChest()
    {
        if (chestAnimator is null || data is null) return;
        if (chestAnimator.HasState(ChestOpenState)) chestAnimator.Play(ChestOpenState);
        if (_gift is not null) uIManager?.ShowGift(_gift, data);
    }

    public virtual void ShowFizzet()
    {
        if (chest is not null && chest) chest.SetActive(false);
        fizzet?.SetActive(true);
        fizzetShadow?.SetActive(true);
    }

    public void ConfigureIcon(LevelType type, bool won, bool isHardLevel)
    {
        if (iconRenderer is null) return;
        var icon = icons.FirstOrDefault(i => i.type == type);
        if (icon is null) return;
        var sprite = isHardLevel ? icon.hardLevelSprite : won ? icon.wonSprite : icon.defaultSprite;
        if (sprite is not null) iconRenderer.sprite = sprite;
    }
}

/// <summary>
/// A level button of the event map: its objects belong to the event map scene, it always has a
/// chest object, and from level 6 on it shows its number without the checkpoint before it.
/// </summary>
public sealed class LevelButtonEvent : LevelButton
{
    public TextRenderer? bannerText;
    public bool showInfo;

    public void SetGift(GiftFromChest? display) => _gift = display;

    /// <summary>The number the player sees: entries from 6 on skip the checkpoint at 5.</summary>
    public static int ShownNumber(int number) => number >= 6 ? number - 1 : number;

    public override void Initialize(LevelData level, MapUIManager? manager)
    {
        uIManager = manager;
        transform.localPosition = level.position;
        bool won = level.maxScore >= 1;
        if (showInfo && won) stars?.EnableStars(level.stars);
        chest?.SetActive(level.treasure is not null && !won);
        data = level;
        if (levelNumber is not null) levelNumber.text = ShownNumber(level.number).ToString(CultureInfo.InvariantCulture);
        ConfigureIcon(level.type, level.maxScore > 0, level.isHardLevel);
        chestAnimator = chest?.GetComponentInChildren<Animator>(true);
        if (level.treasure is null) return;
        if (bannerText is not null) bannerText.text = level.treasure.GetBannerText();
        if (chestAnimator is not null && level.treasure.ContainsRankUp() && !won)
        {
            if (rankChestPosition is not null) chest!.transform.position = rankChestPosition.position;
            chestAnimator.enabled = true;
            if (chestAnimator.HasState(ChestHiddenState)) chestAnimator.Play(ChestHiddenState);
            fizzet?.SetActive(false);
            fizzetShadow?.SetActive(false);
        }
        if (level.isEvent)
        {
            fizzet?.SetActive(false);
            fizzetShadow?.SetActive(false);
            int events = 0;
            try { events = LevelsManager.Instance?.levelsEvent.Count ?? 0; }
            catch (Exception e) { BugReport.Send("[LevelButtonEvent] levelsEvent, Stacktrace: " + e); }
            if (level.number >= events) chest?.SetActive(false);
        }
    }

    public override void OpenChest()
    {
        if (chestAnimator is not null) chestAnimator.enabled = true;
        base.OpenChest();
    }

    public override void ShowFizzet()
    {
        chest?.SetActive(false);
        fizzet?.SetActive(true);
        fizzetShadow?.SetActive(true);
    }
}
