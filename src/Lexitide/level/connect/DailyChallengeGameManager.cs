using System.Collections;
using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Connect;

/// <summary>
/// The controller of the challenge scene: plays the connect levels of the player's language one
/// after another, counts misspellings over the whole run, shows a checkpoint after every level
/// and, after the last, the gift, which is granted once per day.
/// </summary>
public sealed class DailyChallengeGameManager : Component
{
    public const int AllowedFails = 3;
    /// <summary>The level record the gift shows: a chest of one shuffle.</summary>
    public static LevelData GiftRecord() => new()
    {
        treasure = new Treasure { contents = { new TreasureContent(TreasureType.UNLOCK_POWERUP_3, 1) } },
    };
    public const float MapDelay = 0.5f;

    public ConnectGameManager? gameManager;
    public DailyChallengePopover? popover;
    public Popover? exitPopover;
    /// <summary>Shown instead of a run when there is no level to play.</summary>
    public Popover? unavailablePopover;
    public Func<GameObject, ChallengeGift>? giftPrefab;
    /// <summary>The language whose levels are played; the player's language by default.</summary>
    public Func<string>? language;
    /// <summary>The level number and goal at the top of the screen, and the misspellings used.</summary>
    public TextRenderer? levelLabel;
    public DailyChallengeFailsIndicator? hudFails;

    int _currentLevel;
    int _fails;
    bool _levelDone;
    ChallengeGift? _gift;
    bool _giftGranted;
    List<ConnectLevelData> _levels = new();
    bool _listening;

    public int currentLevel => _currentLevel;
    public int fails => _fails;
    public IReadOnlyList<ConnectLevelData> levels => _levels;
    public ChallengeGift? gift => _gift;

    protected override void Start()
    {
        var manager = ConnectLevelsManager.Instance;
        try { manager?.Init(); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            BugReport.Send($"[DailyChallengeGameManager] the connect levels did not read: {e.Message}");
        }
        var code = language?.Invoke() ?? LocalizationManager.Instance?.language ?? ConnectLevelsManager.FallbackLanguage;
        _levels = manager?.LevelsFor(code) ?? new List<ConnectLevelData>();
        _currentLevel = 0;
        _fails = 0;
        foreach (var (message, handler) in Listeners()) Messenger.AddListener(message, handler);
        _listening = true;
        if (_levels.Count > 0) LoadCurrent();
        else
        {
            BugReport.Send($"[DailyChallengeGameManager] no connect level to play in {code}");
            unavailablePopover?.Show();
        }
        // Whatever happened, the loading screen must lift.
        Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        foreach (var (message, handler) in Listeners()) Messenger.RemoveListener(message, handler);
    }

    (string message, Callback handler)[] Listeners() => new (string, Callback)[]
    {
        (ConnectMessages.LevelCompleted, OnLevelCompleted),
        (ConnectMessages.InvalidWordSubmitted, OnInvalidWord),
        (DailyChallengeMessages.Next, OnNext),
        (DailyChallengeMessages.TryAgain, OnTryAgain),
        (DailyChallengeMessages.Close, OnClose),
        (DailyChallengeMessages.Thanks, OnThanks),
        (DailyChallengeMessages.CollectGift, OnCollectGift),
    };

    void LoadCurrent()
    {
        _levelDone = false;
        var level = _levels[_currentLevel];
        gameManager?.LoadLevel(level);
        if (levelLabel is not null)
            levelLabel.text = LocalizationManager.Instance?.GetFormattedText(level.wordsNeeded == 1 ? "DAILY_LEVEL_ONE_WORD" : "DAILY_LEVEL_WORDS",
                _currentLevel + 1, _levels.Count, level.wordsNeeded) ?? "";
        hudFails?.SetFails(_fails);
    }

    void OnLevelCompleted()
    {
        // One level completes once, however many words follow.
        if (_levelDone || _currentLevel >= _levels.Count) return;
        _levelDone = true;
        _currentLevel++;
        popover?.Show(DailyChallengePopoverState.DailyChallengePopoverStateCheckpoint, _levels.Count, _currentLevel + 1, _fails, null);
    }

    void OnInvalidWord()
    {
        _fails++;
        hudFails?.SetFails(_fails);
        if (_fails > AllowedFails)
            popover?.Show(DailyChallengePopoverState.DailyChallengePopoverStateTryAgain, _levels.Count, _currentLevel + 1, _fails, null);
    }

    void OnNext()
    {
        if (_currentLevel >= _levels.Count)
        {
            Log.Warning("[DailyChallengeGameManager] Next after the last level: there is no level to load");
            return;
        }
        LoadCurrent();
    }

    void OnTryAgain()
    {
        ResetGame();
        if (_levels.Count > 0) LoadCurrent();
    }

    void OnClose() => exitPopover?.Show();

    void OnThanks()
    {
        if (_gift is not null) return;
        var record = GiftRecord();
        var parent = popover?.toDestroy ?? gameObject;
        _gift = giftPrefab?.Invoke(parent);
        if (_gift is not null)
        {
            _gift.gameObject.SetParent(parent);
            _gift.transform.position = Camera.main?.ViewportToWorldPoint(new Vector2(0.5f, 0.5f)) ?? Vector2.Zero;
            _gift.transform.localScale = Vector2.One;
            _gift.RenameDescription(DailyChallengePopover.CongratulationsTitle);
            _gift.Show(record);
        }
        GrantGiftOnce(record.treasure!);
        // Without a chest to collect, the way back to the map must not depend on one.
        if (_gift is null) OnCollectGift();
    }

    /// <summary>The gift the challenge announces reaches the player's stock, once a day.</summary>
    void GrantGiftOnce(Treasure gift)
    {
        if (_giftGranted || DailyChallengeCalendar.IsWonToday()) return;
        _giftGranted = true;
        DailyChallengeCalendar.MarkWonToday();
        try { DailyChallengeLinks.GrantGift(gift); }
        catch (Exception e) { BugReport.Send($"[DailyChallengeGameManager] the gift was not granted: {e.Message}"); }
    }

    void OnCollectGift()
    {
        _gift?.Hide();
        StartCoroutine(ToMapLater());
    }

    IEnumerator ToMapLater()
    {
        yield return new WaitForSeconds(MapDelay);
        if (LoadingManager.Instance is { } loading) loading.LoadLevel(Scenes.Map, popover?.toDestroy);
    }

    public void ResetGame()
    {
        _currentLevel = 0;
        _fails = 0;
    }
}
