/*
 * Handles the clicks and the gift flow of the map scenes, with LevelsManager.selectedLevel as the
 * shared record of the level to play. ShowGift remembers the chest's level and its display, blocks
 * the map and pays the contents; the collect message then runs OnCollectGift, which takes one of
 * three ways on and lifts the block. Buttons that cost a life call SpendLive before they load a
 * scene, and when it fails they show the no-lives popover with a callback that tries once more.
 */
using System.Collections;
using System.Globalization;
using Lexitide.Board.Entry;
using Lexitide.Boosters;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Connect;
using Lexitide.Level.Debug;
using Lexitide.Level.End;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Services;
using Lexitide.Social;

namespace Lexitide.Map;

/// <summary>
/// The map screens' buttons and chests: it opens a level's window and starts the level for a
/// life, shows an opened chest and grants it, and when the player collects the gift unlocks the
/// next rank, moves the event map on, or opens the window of the chest's level.
/// </summary>
public sealed class MapUIManager : Component
{
    public const string PlayLog = "[LevesManager] Se ha gastado una vida.";
    public const string LevelWindowOrigin = "LevelWindow";
    public const float WindowAfterGiftDelay = 0.4f;
    public const int EventChestScore = 512;

    /// <summary>Funnel steps of the chests of levels 10 and 7; the collect sends the next step.</summary>
    public static int ChestFtueStep(int level) => level switch { 10 => 94, 7 => 68, _ => 0 };

    public LevelWindow? levelWindow;
    public NoLivesPopover? noLivesPopover;
    public Popover? settingsPopover;
    public Transform? rankSpriteTarget;
    public Animator? congrat;
    /// <summary>Asks before a reset wipes every player's data.</summary>
    public ConfirmPopover? resetPopover;
    /// <summary>Shown instead of the desk's own screens while the desk is a stand-in that has none.</summary>
    public ErrorPopover? contactPopover, faqPopover;

    /// <summary>
    /// Set together with _gift in ShowGift and kept after the collect, because the delayed
    /// ShowLevel() still reads it.
    /// </summary>
    LevelData? _levelToShow;
    GiftFromChest? _gift;
    bool _listening;

    public GiftFromChest? ShownGift => _gift;

    /// <summary>
    /// The parent when there is one, else this object. LoadLevel receives it, and the rank visual
    /// is moved under it when a gift is collected.
    /// </summary>
    GameObject RootToDestroy => gameObject.parent ?? gameObject;

    protected override void Start()
    {
        Messenger.AddListener(DailyChallengeMessages.CollectGift, OnCollectGift);
        Messenger.AddListener(MapMessages.UserLoggedOutFacebook, OnUserLoggedOutFacebook);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // Without a Start there are no listeners to remove, so the flag keeps the two removals
        // paired with the two additions.
        if (!_listening) return;
        Messenger.RemoveListener(DailyChallengeMessages.CollectGift, OnCollectGift);
        Messenger.RemoveListener(MapMessages.UserLoggedOutFacebook, OnUserLoggedOutFacebook);
    }

    static LevelsManager? Levels => LevelsManager.Instance;

    public void ShowLevel(LevelData data)
    {
        // Selected before the window shows, since OnClickPlayButton takes the level from
        // selectedLevel and not from the window.
        if (Levels is { } l) l.selectedLevel = data;
        levelWindow?.Show(data);
    }

    /// <summary>
    /// Takes no argument so that OnCollectGift can schedule it by name through Invoke; the level
    /// comes from _levelToShow.
    /// </summary>
    public void ShowLevel()
    {
        if (_levelToShow is not null) ShowLevel(_levelToShow);
    }

    public void ShowGift(GiftFromChest gift, LevelData data)
    {
        int events = EventLevelCount();
        // Event levels count from 0 here: with 8 of them, numbers 0 to 7 keep the usual look and a
        // chest numbered 8 or more gets an empty description and other sprites.
        if (data.isEvent && data.number >= events)
        {
            gift.RenameDescription("");
            gift.FindAndChangeSprites();
        }
        gift.Show(data);
        // Paired with ReleaseGiftBlock at the end of OnCollectGift; a scene whose object has no
        // MapManager skips both.
        GetComponent<MapManager>()?.BlockForGift();
        _levelToShow = data;
        _gift = gift;
        // The display flies to the middle of the screen.
        if (gift.gameObject.parent?.GetComponent<TravelParticle>() is { } travel) travel.destination = gameObject;
        int step = ChestFtueStep(data.number);
        if (step > 0) Messenger.Broadcast(HomeUIManager.FtueStepMessage, step);
        // Marked first: a crash between the two must not let the chest pay twice.
        FacebookManager.SetChestGiven(data.number);
        // The contents are paid when the chest is shown, so OnCollectGift grants nothing and only
        // moves the player on. Level 10 gives the detail "Treasure0010".
        TreasureGrant.Grant(data.treasure, TreasureGrant.MapDetail(data.number));
    }

    static int EventLevelCount()
    {
        try { return Levels?.levelsEvent.Count ?? 0; }
        catch (Exception e)
        {
            BugReport.Send("[MapUIManager] levelsEvent, Stacktrace: " + e);
            return 0;
        }
    }

    /// <summary>
    /// Picks one way on, in this order: a chest with a rank-up unlocks the map, a selected event
    /// level goes to CollectEventChest, and otherwise the chest's level window opens after a short
    /// delay. The rank-up test comes first, so it wins even while an event level is selected.
    /// </summary>
    public void OnCollectGift()
    {
        if (_gift is not null && _gift) _gift.Hide();
        var level = _levelToShow;
        if (level?.treasure is { } treasure && treasure.ContainsRankUp())
        {
            if (_gift is not null && _gift && _gift.rankVisual is { } rank)
            {
                // Moved out from under its old parent before it travels, so that it does not
                // depend on the gift display that Hide was just called on.
                rank.gameObject.SetParent(RootToDestroy, true);
                if (rank.GetComponent<TravelParticle>() is { } travel && rankSpriteTarget is not null)
                {
                    travel.destination = rankSpriteTarget.gameObject;
                    travel.paused = false;
                }
            }
            GetComponent<MapManager>()?.UnlockMap();
        }
        else if (Levels?.selectedLevel is { isEvent: true }) CollectEventChest();
        else Invoke(nameof(ShowLevel), WindowAfterGiftDelay);
        // The funnel step follows the selected level, not _levelToShow: level 7 sends 68 + 1 = 69,
        // and a level without a chest step sends nothing.
        if (Levels?.selectedLevel is { } selected)
        {
            int step = ChestFtueStep(selected.number);
            if (step > 0) Messenger.Broadcast(HomeUIManager.FtueStepMessage, step + 1);
        }
        GetComponent<MapManager>()?.ReleaseGiftBlock();
    }

    void CollectEventChest()
    {
        // Not null here: the caller has just matched selectedLevel through the same instance.
        var lm = Levels!;
        List<LevelData>? events = null;
        try { events = lm.levelsEvent; }
        catch (Exception e) { BugReport.Send("[MapUIManager] levelsEvent, Stacktrace: " + e); }
        // The chest is itself an entry of the event list, at the index the player has reached. It
        // is saved before the counter moves on, or the next entry would be written instead.
        if (events is not null && lm.currentUserLevel < events.Count)
        {
            var chest = events[lm.currentUserLevel];
            chest.maxScore = EventChestScore;
            chest.stars = 0;
            chest.SaveLocallyEvent();
        }
        lm.currentUserLevel++;
        // With 9 entries and the player at 7, the counter becomes 8 and the map is updated. At 8
        // it becomes 9, which is past the end, so the event is marked complete under its id and
        // the congratulation starts.
        if (events is not null && lm.currentUserLevel < events.Count && events.Count > 7)
        {
            GameObject.FindObjectOfType<MapManagerEvent>()?.UpdateMapInExe();
            return;
        }
        lm.eventComplete = true;
        if (FacebookManager.Instance?.getCurrentEvent is { Length: > 0 } id) MultiUserPlayerPrefs.SetInt(id, 1, true);
        StartCoroutine(Congratulate());
    }

    IEnumerator Congratulate()
    {
        // Waits a moment after the gift's Hide, then until its animator has played through once
        // (normalizedTime 1). A gift without an animator goes straight on to the congratulation.
        yield return new WaitForSeconds(0.1f);
        var anim = _gift?.GetComponent<Animator>();
        while (anim is not null && anim && anim.normalizedTime < 1) yield return null;
        if (congrat is not null && congrat)
        {
            congrat.gameObject.SetActive(true);
            if (congrat.HasState(Popover.ShowState)) congrat.Play(Popover.ShowState);
        }
    }

    // ---- play ----

    static string SceneOf(LevelData? level) => level?.isEvent == true ? Scenes.GameEvent : Scenes.Game;

    /// <summary>
    /// Levels 1 to 10 map to indexes 0 to 9 of PlaySteps; the range test guards the array, and 0
    /// means that no step is sent.
    /// </summary>
    static int PlayFtueStep(int n) => n is >= 1 and <= 10 ? LevelWindow.PlaySteps[n - 1] : 0;

    /// <summary>
    /// A life is spent before anything loads. With none to spend, or with no LivesManager, the
    /// level window gives way to the no-lives popover.
    /// </summary>
    public void OnClickPlayButton()
    {
        var level = Levels?.selectedLevel;
        if (LivesManager.Instance is { } lives && lives.SpendLive())
        {
            Log.Info(PlayLog);
            FacebookManager.Instance?.CancelFindEvent();
            if (level is not null && PlayFtueStep(level.number) is > 0 and var step)
                Messenger.Broadcast(HomeUIManager.FtueStepMessage, step);
            LoadingManager.Instance?.LoadLevel(SceneOf(level), RootToDestroy);
            return;
        }
        levelWindow?.Hide();
        var popover = noLivesPopover is not null && noLivesPopover ? noLivesPopover : NoLivesPopover.Instance;
        popover?.Show(LevelWindowOrigin, () =>
        {
            // Runs only when the popover calls back, and must spend a life itself because the
            // first attempt took none. The level is read again here, so a selection changed
            // meanwhile is the one that loads.
            if (LivesManager.Instance is not { } again || !again.SpendLive()) return;
            FacebookManager.Instance?.CancelFindEvent();
            LoadingManager.Instance?.LoadLevel(SceneOf(Levels?.selectedLevel), RootToDestroy);
        });
    }

    // ---- the map's buttons ----

    public void OnClickEventButton()
    {
        // The scene test stands first on purpose: from the main map the || stops there and no life
        // is spent, while from other scenes SpendLive must succeed.
        if (World.Current.ActiveSceneName == Scenes.Map || (LivesManager.Instance?.SpendLive() ?? false))
        {
            OpenEventMap();
            return;
        }
        levelWindow?.Hide();
        NoLivesPopover.Instance?.Show(LevelWindowOrigin, () =>
        {
            if (LivesManager.Instance?.SpendLive() ?? false) OpenEventMap();
        });
    }

    void OpenEventMap()
    {
        FacebookManager.Instance?.CancelFindEvent();
        LoadingManager.Instance?.LoadLevel(Scenes.MapEvent, RootToDestroy);
        Messenger.Broadcast(MapMessages.EventOpened);
    }

    public void OnClickFacebookGiftsButton()
    {
        FacebookManager.Instance?.CancelFindEvent();
        LoadingManager.Instance?.LoadLevel(Scenes.FacebookGifts, RootToDestroy);
    }

    void OnUserLoggedOutFacebook()
    {
        // Loads the main map again, also when the logout happens on another map.
        FacebookManager.Instance?.CancelFindEvent();
        LoadingManager.Instance?.LoadLevel(Scenes.Map, RootToDestroy);
    }

    public void OnClickCloseButton() => levelWindow?.Hide();

    public void OnSettingsButtonClick() => settingsPopover?.Show();

    // The desk is told what a level's pause tells it.
    public void OnContactButtonClick() => PausePopover.OpenSupport(conversation: true, contactPopover);
    public void OnFAQButtonClick() => PausePopover.OpenSupport(conversation: false, faqPopover);

    /// <summary>Asks first: the reset wipes the progress of every player on this machine.</summary>
    public void OnClickResetButton()
    {
        if (resetPopover is null || !resetPopover)
        {
            Log.Warning("[MapUIManager] OnClickResetButton: no confirmation at hand, nothing reset");
            return;
        }
        // Assigned, not added, so repeated clicks still leave a single reset to confirm.
        resetPopover.onConfirm = ResetAll;
        resetPopover.Show();
    }

    /// <summary>Every player's data goes, and the map opens again at once, without the loading screen.</summary>
    public static void ResetAll()
    {
        MultiUserPlayerPrefs.DeleteAll();
        World.Current.LoadScene(Scenes.Map);
    }

    /// <summary>A developer's grant: one letter "A", five pincers and five shuffles.</summary>
    public void OnClickAddPowerUpsButton()
    {
        // Outside a development build the button does nothing, even if it is present in the scene.
        if (!Application.isDevelopment || PowerUpsManager.Instance is not { } p) return;
        p.AddExtraLetter("A", 1, "debug", "debug", true);
        p.AddPowerUps(PowerUpType.PINCER, 5, "debug", "debug", true);
        p.AddPowerUps(PowerUpType.SHUFFLE, 5, "debug", "debug", true);
    }
}
