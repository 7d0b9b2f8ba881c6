/*
 * Builds the main map from the level data and keeps its flag, clouds, islands, friends' flags and
 * scroll limits in step with the player's progress. Start rebuilds the current level from the won
 * levels, then loads the friends' flags, and that coroutine ends by announcing the map as loaded.
 * A stored key marks a win whose flag move is still to be shown: while it exists the flag waits on
 * the last won level, and MoveArrow runs when the loading screen hides. Otherwise the flag stands
 * on the next level at once. Popovers and chest gifts share the scroll's canScroll switch with the
 * clouds.
 */
using System.Collections;
using System.Numerics;
using Lexitide.Boosters;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;
using Lexitide.Social;

namespace Lexitide.Map;

/// <summary>An island of the voyage: its treasure is dug at a level; before, a cross marks the spot.</summary>
public sealed class Island
{
    /// <summary>
    /// The cross and particles show before the dig and the hole after it. The sand particles are
    /// switched on only by DigIsland, so an island already dug when the map is built shows its hole
    /// without them.
    /// </summary>
    public GameObject? cross, hole, particles, sandParticles;
    public int level;
}

/// <summary>
/// The main map: one button per level along the voyage, the player's flag on the last won
/// level, clouds over the ranks not reached yet, the islands dug so far and the friends' flags.
/// After a first win the flag hops on to the next level, whose chest or window then opens.
/// </summary>
public sealed class MapManager : Component
{
    public const string AnimateMapProgressionKey = "AnimateMapProgression";
    public const string MaxUserLevelKey = "MaxUserLevel";
    public const string UnlockState = "Unlock";
    public const int StartFtueStep = 15, LoadedFtueStep = 16;
    public const float PopUpsDelay = 0.5f;
    public const float UnlockStepSeconds = 0.25f;
    public const float ChestOpenDelay = 0.35f;
    public const int LoginRewardGold = 3;
    /// <summary>Clouds standing on a level up to this number keep the map still until a popover has come and gone.</summary>
    public const int StillMapLevels = 20;
    /// <summary>
    /// Number of moves the flag makes on a full route; MoveArrow divides arrowMoveTime by it to get
    /// the wait between moves.
    /// </summary>
    public const int ArrowSteps = 60;
    /// <summary>The level whose arrow jumps half way first: the route to it crosses the open sea.</summary>
    public const int HalfJumpLevel = 18;

    public static MapManager? Instance { get; private set; }

    public GameObject? map;
    /// <summary>Makes one level button under the map.</summary>
    public Func<GameObject, LevelButton>? levelButtonPrefab;
    public MapUIManager? mapUIManager;
    public GameObject? arrow;
    /// <summary>Makes a friend's flag under the map.</summary>
    public Func<GameObject, FacebookProfile, GameObject>? friendArrowPrefab;
    public float arrowMoveDelay = 0.5f;
    public float arrowMoveTime = 1f;
    public AudioSource? moveArrowSound;
    public int maxLevel = 120;
    public int[] levelsToShowFacebookReward = Array.Empty<int>();
    public Popover? facebookRewardPopover;
    public GameObject? blockingClouds;
    /// <summary>Makes another set of clouds (for the next rank after an unlock).</summary>
    public Func<GameObject>? cloudsPrefab;
    public GameObject? touchBlocker;
    public Island[] islands = Array.Empty<Island>();
    public GameObject? facebookGiftsButton;

    /// <summary>
    /// Static, so the mark outlives this component and still holds when the map is built again in
    /// the same run.
    /// </summary>
    static bool _facebookRewardShown;
    /// <summary>
    /// Set through WaitingForReward; it makes the next successful login settle the reward and close
    /// its popover. OnParseLogInSuccess clears it.
    /// </summary>
    bool _waitingForReward;
    /// <summary>
    /// Both are local positions under the map. UpdateLevelButtons sets the origin from the last won
    /// level and, while a flag move is pending, the destination from the next one.
    /// </summary>
    Vector2 _arrowOrigin, _arrowDestination;
    /// <summary>
    /// The two belong to opposite cases: the first is set when a flag move is pending and is where
    /// MoveArrow ends, the second when none is pending and the next level's chest is active.
    /// </summary>
    LevelButton? _firstLevelButtonAvailable, _levelButtonToOpen;
    bool _facebookFriendsShown, _animateArrowWhenLoadingsHidden;
    List<LevelButton>? _levelButtons;
    VScroll? _scroll;
    /// <summary>
    /// True once Start has added the listeners, so OnDestroy removes them only if they were added.
    /// </summary>
    bool _listening;
    readonly List<GameObject> _friendArrows = new();

    public IReadOnlyList<LevelButton> LevelButtons => _levelButtons ?? (IReadOnlyList<LevelButton>)Array.Empty<LevelButton>();
    public IReadOnlyList<GameObject> FriendArrows => _friendArrows;
    public LevelButton? LevelButtonToOpen => _levelButtonToOpen;
    public LevelButton? FirstLevelButtonAvailable => _firstLevelButtonAvailable;
    public bool AnimateArrowWhenLoadingsHidden => _animateArrowWhenLoadingsHidden;
    public bool WaitingForReward { get => _waitingForReward; set => _waitingForReward = value; }
    public static bool FacebookRewardShown { get => _facebookRewardShown; set => _facebookRewardShown = value; }

    static LevelsManager? Levels => LevelsManager.Instance;
    /// <summary>
    /// Reads as 0 while there is no LevelsManager, and a write is then dropped. The level itself
    /// lives in the manager, not in this component.
    /// </summary>
    static int CurrentUserLevel
    {
        get => Levels?.currentUserLevel ?? 0;
        set { if (Levels is { } l) l.currentUserLevel = value; }
    }

    /// <summary>
    /// Only the presence of the key counts, not its value. MoveArrow deletes it when the flag has
    /// landed.
    /// </summary>
    public static bool ShouldAnimateMapProgression => MultiUserPlayerPrefs.HasKey(AnimateMapProgressionKey);

    protected override void Awake()
    {
        Instance = this;
        Tournament.Instance?.Init();
    }

    protected override void Start()
    {
        Messenger.Broadcast(HomeUIManager.FtueStepMessage, StartFtueStep);
        // Cleared first because UpdateLevelButtons writes the level only when it meets a won one;
        // a player without wins therefore ends at 0.
        CurrentUserLevel = 0;
        UpdateLevelButtons();
        Messenger.AddListener(SocialMessages.FriendsScoresAvailable, OnFriendsScoresAvailable);
        Messenger.AddListener(LoadingManager.HidingMessage, OnLoadingHiding);
        Messenger.AddListener(MapMessages.ParseLogInSuccess, OnParseLogInSuccess);
        Messenger.AddListener(Popover.ShownMessage, OnPopoverShown);
        Messenger.AddListener(Popover.HiddenMessage, OnPopoverHidden);
        _listening = true;
        // Started after the listeners are in place, since its completion announces the loaded map
        // and the loading screen's hiding message is what sets the flag moving.
        StartCoroutine(ShowFacebookFriends(OnMapLoaded));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (!_listening) return;
        Messenger.RemoveListener(SocialMessages.FriendsScoresAvailable, OnFriendsScoresAvailable);
        Messenger.RemoveListener(LoadingManager.HidingMessage, OnLoadingHiding);
        Messenger.RemoveListener(MapMessages.ParseLogInSuccess, OnParseLogInSuccess);
        Messenger.RemoveListener(Popover.ShownMessage, OnPopoverShown);
        Messenger.RemoveListener(Popover.HiddenMessage, OnPopoverHidden);
    }

    void OnMapLoaded()
    {
        Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
        // With a flag move pending this is skipped, because AfterArrow opens the next level's
        // chest or window itself.
        if (!_animateArrowWhenLoadingsHidden) Invoke(nameof(ShowAutomaticPopUps), PopUpsDelay);
        PowerUpsManager.Instance?.UnlockPowerUpsIfNecessary(CurrentUserLevel);
        Messenger.Broadcast(HomeUIManager.FtueStepMessage, LoadedFtueStep);
    }

    void OnLoadingHiding()
    {
        if (!_animateArrowWhenLoadingsHidden) return;
        // Once per first win, even if the loading screen is announced again.
        _animateArrowWhenLoadingsHidden = false;
        StartCoroutine(MoveArrow());
    }

    // ---- the buttons ----

    public void UpdateLevelButtons()
    {
        var levels = Levels?.levels ?? new List<LevelData>();
        _scroll = GetComponent<VScroll>();
        _levelButtons ??= new List<LevelButton>();
        _levelButtonToOpen = null;
        bool unwonSeen = false, cloudsPlaced = false;
        bool pending = ShouldAnimateMapProgression;
        var ranks = UserProfileRanks.Instance;
        for (int index = 0; index < levels.Count; index++)
        {
            var level = levels[index];
            // Stops at the first number above maxLevel, so the list has to be in ascending order
            // for the later levels to be rightly left out.
            if (level.number > maxLevel) break;
            LevelButton button;
            // Buttons are matched by index, so a second run refreshes them instead of making
            // doubles. Other methods rely on the same order: level n is at index n - 1.
            if (index < _levelButtons.Count) button = _levelButtons[index];
            else
            {
                button = levelButtonPrefab!(map!);
                _levelButtons.Add(button);
            }
            button.Initialize(level, mapUIManager);
            if (map is not null && button.gameObject.parent != map) button.gameObject.SetParent(map, false);
            var collider = button.GetComponent<Collider2D>();
            bool won = level.maxScore >= 1;
            if (won)
            {
                // The flag is moved before its local position is read, so after the last won level
                // the origin is that level's place in the map's own coordinates.
                PlaceArrowAt(button);
                _arrowOrigin = arrow?.transform.localPosition ?? Vector2.Zero;
                CurrentUserLevel = level.number;
                button.gameObject.SetActive(true);
                if (collider is not null) collider.enabled = true;
                continue;
            }
            // Only the first unwon level comes through here. Its collider is enabled in both
            // cases, while those of later unwon levels are switched off.
            if (!unwonSeen)
            {
                if (pending)
                {
                    _firstLevelButtonAvailable = button;
                    _arrowDestination = button.transform.localPosition;
                    _animateArrowWhenLoadingsHidden = true;
                }
                else
                {
                    PlaceArrowAt(button);
                    if (button.chest is not null && button.chest && button.chest.activeSelf) _levelButtonToOpen = button;
                }
                if (collider is not null) collider.enabled = true;
            }
            else if (collider is not null) collider.enabled = false;

            // The level that carries the clouds stays active, as cloudsPlaced is set after this
            // test; the buttons beyond it are hidden.
            if (cloudsPlaced) button.gameObject.SetActive(false);
            else
            {
                button.gameObject.SetActive(true);
                bool firstOfRank = ranks is not null && ranks && ranks.IsFirstLevel(level.number);
                // The next level gets no clouds unless its flag move is pending. With 20 levels
                // won and 21 the first of a rank, a pending move puts the clouds on 21; without
                // one they go to the first level of the following rank.
                bool openNext = level.number == CurrentUserLevel + 1 && !pending;
                if (firstOfRank && !openNext && blockingClouds is not null)
                {
                    ConfigureBlockingClouds(blockingClouds, button);
                    if (_scroll is not null) _scroll.canScroll = level.number > StillMapLevels;
                    cloudsPlaced = true;
                }
            }
            unwonSeen = true;
        }
        if (!cloudsPlaced) blockingClouds?.SetActive(false);
        else blockingClouds?.SetActive(true);
        int stored = MultiUserPlayerPrefs.GetInt(MaxUserLevelKey, 0);
        // The larger value is kept, so a rebuild with less progress never lowers the stored
        // maximum: stored 30 and current 25 leaves 30.
        MultiUserPlayerPrefs.SetInt(MaxUserLevelKey, Math.Max(stored, CurrentUserLevel), true);
        GPGSManager.Instance?.CheckAchievements();
        facebookGiftsButton?.SetActive(false);
        if (!cloudsPlaced)
        {
            if (_scroll is not null) _scroll.canScroll = true;
            // Without clouds the map scrolls as far as the last level. The smaller count is used
            // because buttons kept from an earlier run may outnumber the levels.
            if (_levelButtons.Count > 0 && levels.Count > 0) ConfigureScroll(_levelButtons[Math.Min(_levelButtons.Count, levels.Count) - 1]);
        }
        UpdateIslands();
        // The flag in the middle of the screen: its place on the map, whatever the map's scroll now.
        if (arrow is not null) _scroll?.SetPosition(-arrow.transform.localPosition.Y);
    }

    void PlaceArrowAt(LevelButton button)
    {
        if (arrow is not null) arrow.transform.position = button.transform.position;
    }

    public void ConfigureBlockingClouds(GameObject clouds, LevelButton button)
    {
        if (button.gameObject.parent is { } parent && clouds.parent != parent) clouds.SetParent(parent, false);
        // The clouds lie 3 units below the button. ConfigureScroll then sets the scroll limit to
        // the same height.
        clouds.transform.localPosition = new Vector2(0, button.transform.localPosition.Y - 3);
        ConfigureScroll(button);
    }

    public void ConfigureScroll(LevelButton button)
    {
        // A scroll position is the negative of the map height it brings to the middle. For a
        // button at 20 the limit is 3 - 20 = -17, which centres height 17, where its clouds would
        // lie.
        if (_scroll is not null) _scroll.minY = 3 - button.transform.localPosition.Y;
    }

    public void UpdateIslands()
    {
        // While a flag move is pending the next level does not count as reached. With 9 levels
        // won, an island at level 10 keeps its cross until DigIsland runs; with no move pending it
        // is already dug.
        int reached = CurrentUserLevel + (ShouldAnimateMapProgression ? 0 : 1);
        foreach (var island in islands)
        {
            bool dug = reached >= island.level;
            island.cross?.SetActive(!dug);
            island.particles?.SetActive(!dug);
            island.hole?.SetActive(dug);
        }
    }

    public void DigIsland()
    {
        // Looks for an island at the level after the last won one, where the flag has just landed;
        // with none there, nothing happens.
        var island = islands.FirstOrDefault(i => i.level == CurrentUserLevel + 1);
        if (island is null) return;
        island.cross?.SetActive(false);
        if (island.particles?.GetComponent<ParticleSystem>() is { } ps) ps.Stop();
        island.hole?.SetActive(true);
        island.sandParticles?.SetActive(true);
    }

    // ---- friends ----

    void OnFriendsScoresAvailable()
    {
        // Tries again when scores arrive, as long as no friend's flag has been placed yet.
        if (!_facebookFriendsShown) StartCoroutine(ShowFacebookFriends(null));
    }

    /// <summary>
    /// Places one flag per frame and reports progress to the loading screen. The completion is
    /// called on both ways out, even without a friends list, because Start depends on it to
    /// announce the map as loaded.
    /// </summary>
    public IEnumerator ShowFacebookFriends(Action? completion)
    {
        var friends = FacebookManager.Instance?.userProfile?.friends;
        if (friends is null)
        {
            completion?.Invoke();
            yield break;
        }
        var levels = Levels?.levels ?? new List<LevelData>();
        int placed = 0;
        // A copy is walked because the coroutine pauses between friends, and a change to the list
        // meanwhile would break the enumeration.
        foreach (var friend in friends.ToList())
        {
            // Keeps the index highestLevel - 1 within the list. Friends left out here do not raise
            // the progress either: with 3 of 4 placed it ends at 0.75.
            if (friend.highestLevel < 1 || friend.highestLevel > levels.Count) continue;
            placed++;
            Messenger.Broadcast(LoadingManager.PartialLoadMessage, Math.Clamp((float)placed / friends.Count, 0f, 1f));
            yield return null;
            if (map is null || friendArrowPrefab is null) continue;
            var flag = friendArrowPrefab(map, friend);
            flag.transform.localPosition = levels[friend.highestLevel - 1].position;
            _friendArrows.Add(flag);
            _facebookFriendsShown = true;
        }
        completion?.Invoke();
    }

    // ---- the arrow ----

    public IEnumerator MoveArrow()
    {
        int steps = ArrowSteps;
        float stepTime = arrowMoveTime / ArrowSteps;
        // The flag starts from the midpoint and covers the remaining half in 30 moves instead of
        // 60, with each wait twice as long, so the sail still takes arrowMoveTime in all.
        if (_firstLevelButtonAvailable?.data?.number == HalfJumpLevel)
        {
            steps = ArrowSteps / 2;
            _arrowOrigin = (_arrowOrigin + _arrowDestination) / 2;
            if (arrow is not null) arrow.transform.localPosition = _arrowOrigin;
            stepTime = arrowMoveTime / steps;
        }
        yield return new WaitForSeconds(arrowMoveDelay);
        Log.Info($"[MapManager] the flag sails to level {_firstLevelButtonAvailable?.data?.number}");
        moveArrowSound?.Play();
        for (int i = 0; i < steps; i++)
        {
            // With arrowMoveTime at 1, a full route has i = 30 at 30/60, half way, and the last
            // pass at 59/60, which is why the destination is set after the loop.
            if (arrow is not null) arrow.transform.localPosition = Vector2.Lerp(_arrowOrigin, _arrowDestination, Math.Clamp(i * stepTime, 0f, 1f));
            yield return new WaitForSeconds(stepTime);
        }
        // The last step lands on the button itself, not a step short of it.
        if (arrow is not null) arrow.transform.localPosition = _arrowDestination;
        Log.Info($"[MapManager] the flag reached level {_firstLevelButtonAvailable?.data?.number}");
        // Deleted only after the landing, so a map left during the sail still finds the move
        // pending next time. The key is gone before the chest or window opens.
        MultiUserPlayerPrefs.DeleteKey(AnimateMapProgressionKey);
        if (_firstLevelButtonAvailable is { } button) AfterArrow(button);
        moveArrowSound?.Stop();
    }

    /// <summary>The arrow reached the player's next level: its waiting chest opens, else its window.</summary>
    void AfterArrow(LevelButton button)
    {
        if (button.data is null) return;
        // A chest takes the place of the window: it opens after a short delay while the island is
        // dug, and the return keeps the level window from opening over it.
        if (button.data.treasure is not null && button.chestAnimator is not null)
        {
            button.Invoke(nameof(LevelButton.OpenChest), ChestOpenDelay);
            DigIsland();
            return;
        }
        mapUIManager?.ShowLevel(button.data);
    }

    /// <summary>
    /// What the map brings forward by itself once it is loaded: the next level's waiting chest.
    /// The other pop-ups of the chain are not part of this build.
    /// </summary>
    public void ShowAutomaticPopUps()
    {
        if (_levelButtonToOpen is { } button) button.OpenChest();
    }

    // ---- a new rank ----

    public void UnlockMap()
    {
        var ranks = UserProfileRanks.Instance;
        int count = _levelButtons?.Count ?? 0;
        var next = ranks is not null && ranks
            ? ranks.ranks.FirstOrDefault(r => r.minLevel > CurrentUserLevel + 1 && r.minLevel <= count)
            : null;
        // Held before blockingClouds is replaced, so that the unlock animation below plays on the
        // old clouds and not on the copy.
        var old = blockingClouds;
        if (next is not null)
        {
            var copy = cloudsPrefab?.Invoke();
            if (copy is not null)
            {
                ConfigureBlockingClouds(copy, _levelButtons![next.minLevel - 1]);
                copy.SetActive(true);
                // The copy is the clouds from now on: the next rank-up of this visit parts these.
                blockingClouds = copy;
            }
            else ConfigureScroll(_levelButtons![next.minLevel - 1]);
        }
        if (old?.GetComponent<Animator>() is { } anim && anim.HasState(UnlockState)) anim.Play(UnlockState);
        StartCoroutine(UnlockLevelButtons());
        if (_scroll is not null) _scroll.canScroll = true;
        if (next is null && count > 0) ConfigureScroll(_levelButtons![count - 1]);
    }

    public IEnumerator UnlockLevelButtons()
    {
        var buttons = _levelButtons;
        if (buttons is null) yield break;
        int at = CurrentUserLevel;
        // Index CurrentUserLevel is the next level, since level n is at n - 1. With every level
        // won the index is past the end, and nothing is revealed.
        if (at < buttons.Count) buttons[at].ShowFizzet();
        yield return new WaitForSeconds(UnlockStepSeconds);
        var ranks = UserProfileRanks.Instance;
        for (int i = at + 1; i < buttons.Count; i++)
        {
            buttons[i].gameObject.SetActive(true);
            yield return new WaitForSeconds(UnlockStepSeconds);
            // Tested after the button is shown, so the next rank's first level appears too, as it
            // does under the clouds in UpdateLevelButtons. From 20 won levels this reveals 22 to
            // 41 when 41 starts a rank.
            if (buttons[i].data is { } d && ranks is not null && ranks && ranks.IsFirstLevel(d.number)) break;
        }
    }

    // ---- login reward ----

    public void OnConnectButtonClicked()
    {
        FacebookManager.Instance?.Login();
        Messenger.Broadcast(LoginOriginMessage, "RewardPopup");
    }

    /// <summary>The origin of a social login, for analytics.</summary>
    public const string LoginOriginMessage = "ConnectWithFacebookPressed";

    void OnParseLogInSuccess()
    {
        // Runs whether or not a reward is awaited, because the sync may have changed which levels
        // are won.
        UpdateLevelButtons();
        if (!_waitingForReward) return;
        // The sync may have brought the mark from the account: the reward is paid once per player.
        if (!FacebookManager.FacebookLoginRewardGiven())
        {
            GoldManager.Instance?.Add(LoginRewardGold);
            Messenger.Broadcast<int, string, string?>(GoldManager.GoldEarned, LoginRewardGold, TreasureGrant.Source, "Facebook Login");
            FacebookManager.SetFacebookLoginRewardGiven();
        }
        // Cleared and the popover closed even when the reward had been given before and no gold
        // was added.
        _waitingForReward = false;
        facebookRewardPopover?.Hide();
    }

    // ---- input while popovers and chests show ----

    /// <summary>A chest's gift is on screen: the map stays put under it.</summary>
    public void BlockForGift()
    {
        if (_scroll is not null) _scroll.canScroll = false;
    }

    /// <summary>The gift was collected: the map moves again unless a popover is up.</summary>
    public void ReleaseGiftBlock() => OnPopoverHidden();

    void OnPopoverShown()
    {
        touchBlocker?.SetActive(true);
        if (_scroll is not null) _scroll.canScroll = false;
    }

    void OnPopoverHidden()
    {
        // Several popovers can be up at once; touch and scroll come back only when the last has
        // gone. ReleaseGiftBlock passes through here too, so a collected gift does not free the
        // map under an open popover.
        if (Popover.popoversVisibleNow > 0) return;
        touchBlocker?.SetActive(false);
        if (_scroll is not null) _scroll.canScroll = true;
    }
}
