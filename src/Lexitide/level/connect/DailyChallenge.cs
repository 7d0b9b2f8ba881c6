/*
 * Runs a once-a-day series of connect levels, from the teaser to the reward. Playing from the
 * teaser loads the challenge scene, where the game manager picks the levels for the language and
 * hands them one at a time to ConnectGameManager. Results come back over Messenger; the manager
 * keeps the level index and the misspelling count and passes both to the popover, whose buttons
 * answer with further messages. The last checkpoint leads to Thanks, which grants the gift and
 * shows the chest, and collecting it returns to the map. The day of the win is kept in the player
 * prefs, read by the teaser and by the grant, and written just before the reward is handed out.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Boosters;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level.Connect;

/// <summary>
/// Decides which texts, buttons and indicators Show turns on. The checkpoint state covers both a
/// finished level and a finished run; the number of levels remaining tells them apart.
/// </summary>
public enum DailyChallengePopoverState
{
    DailyChallengePopoverStateTeaser = 0,
    DailyChallengePopoverStateCheckpoint = 1,
    DailyChallengePopoverStateTryAgain = 2,
}

/// <summary>Bus messages of the daily challenge.</summary>
public static class DailyChallengeMessages
{
    public const string Thanks = "DailyChallengePopoverThanks";
    public const string Next = "DailyChallengePopoverNext";
    public const string TryAgain = "DailyChallengePopoverTryAgain";
    /// <summary>
    /// Sent when the player closes the popover during a run that is not won; the game manager
    /// answers by showing its exit popover, and the run itself is left as it is.
    /// </summary>
    public const string Close = "DailyChallengePopoverClose";
    /// <summary>
    /// Sent by the chest after its collect animation. The manager answers with the way back to the
    /// map; the reward was already granted on Thanks.
    /// </summary>
    public const string CollectGift = "CollectGift";
}

/// <summary>
/// Once a day: the challenge's reward is won at most once per local calendar day of the
/// corrected clock, and a new day opens it again.
/// </summary>
public static class DailyChallengeCalendar
{
    public const string LastWonKey = "DailyChallengeLastWon";

    /// <summary>
    /// The invariant culture gives one day the same text whatever the device's regional settings,
    /// which the plain string comparison in IsWonToday relies on.
    /// </summary>
    static string Today() => UnbiasedTime.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Tests for equality, not order: a stored day other than today's, earlier or later, leaves the
    /// challenge open. A player without the key has not won.
    /// </summary>
    public static bool IsWonToday() =>
        MultiUserPlayerPrefs.HasKey(LastWonKey) && MultiUserPlayerPrefs.GetString(LastWonKey) == Today();

    public static bool IsAvailable() => !IsWonToday();

    public static void MarkWonToday() => MultiUserPlayerPrefs.SetString(LastWonKey, Today(), true);
}

/// <summary>How the challenge's chest reaches the player's stock.</summary>
public static class DailyChallengeLinks
{
    /// <summary>Hands the player the contents of the challenge's chest; replaceable for tests.</summary>
    public static Action<Treasure> GrantGift { get; set; } = Grant;

    public const string Source = "dailychallenge";

    /// <summary>Each item into its stock: gold to the wallet, the unlocks to their power-ups.</summary>
    public static void Grant(Treasure gift)
    {
        // Taken once before the loop, so the power-ups of one chest carry the same id even if
        // midnight passes between two items.
        var id = UnbiasedTime.Now().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        foreach (var item in gift.contents)
        {
            switch (item.type)
            {
                case TreasureType.GOLD: GoldManager.Instance?.Add(item.amount); break;
                case TreasureType.UNLOCK_POWERUP_1: PowerUpsManager.Instance?.AddPowerUps(PowerUpType.PINCER, item.amount, Source, id, true); break;
                case TreasureType.UNLOCK_POWERUP_2: PowerUpsManager.Instance?.AddPowerUps(PowerUpType.EXTRA_LETTERS, item.amount, Source, id, true); break;
                case TreasureType.UNLOCK_POWERUP_3: PowerUpsManager.Instance?.AddPowerUps(PowerUpType.SHUFFLE, item.amount, Source, id, true); break;
                // An item type without a case is logged and passed over, and the loop goes on with
                // the rest of the chest.
                default: Log.Warning($"[DailyChallenge] a chest item of type {item.type} has nothing to grant here"); break;
            }
        }
    }

    public static void Reset() => GrantGift = Grant;
}

/// <summary>Opens the challenge's teaser.</summary>
public sealed class DailyChallengeButton : Component
{
    public DailyChallengePopover? popover;

    /// <summary>
    /// The three zeros are placeholders: in the teaser state Show hides both indicators without
    /// filling them, and the texts ignore the remaining count.
    /// </summary>
    public void OnClick() => popover?.Show(DailyChallengePopoverState.DailyChallengePopoverStateTeaser, 0, 0, 0, null);
}

/// <summary>The teaser, the checkpoint after each level, and the try-again after too many misspellings.</summary>
public sealed class DailyChallengePopover : Popover
{
    public const string TeaserTitle = "DAILY CHALLENGE!";
    public const string TeaserText = "Connect all words without misspelling to get the reward! (well, this time we'll allow you 3 fails)";
    public static string WonTodayText() => LocalizationManager.TextOr("DAILY_WON_TODAY", "You have won today's reward.");
    public static string WonTodayText2() => LocalizationManager.TextOr("DAILY_COME_BACK", "Come back tomorrow for a new challenge!");

    public const string CongratulationsTitle = "CONGRATULATIONS!";
    public const string LevelCompleteTitle = "LEVEL COMPLETE!";
    public const string TryAgainTitle = "TRY AGAIN!";
    /// <summary>
    /// Seconds between showing a checkpoint and moving its arrow, so the player first sees the
    /// arrow on the level just finished.
    /// </summary>
    public const float ArrowDelay = 1.2f;
    public const float TitleSize = 0.52f, TitleWidth = 4.2f;

    public DailyChallengeProgressIndicator? progressIndicator;
    public DailyChallengeFailsIndicator? failsIndicator;
    public TextRenderer? title, description, description2;
    /// <summary>The lines the description wraps into; the first two are <see cref="description"/> and <see cref="description2"/>.</summary>
    public List<TextRenderer> descriptionLines = new();
    /// <summary>
    /// Longest line in characters, spaces included, that Wrap builds for the description.
    /// </summary>
    public const int LineLength = 34;
    public GameObject? nextButton, playButton, tryAgainButton, thanksButton, teaser;
    /// <summary>
    /// Handed to LoadLevel along with the next scene; in the challenge scene the gift chest is also
    /// placed under it.
    /// </summary>
    public GameObject? toDestroy;
    public string nextScene = Scenes.ConnectGame;
    /// <summary>
    /// Set by the checkpoint with no level remaining and not cleared by a later Show. From then on
    /// Close acts as Thanks, so closing the popover cannot skip the reward.
    /// </summary>
    bool _won;
    DailyChallengePopoverState _state;
    Coroutine? _arrowWait;

    public bool won => _won;
    public DailyChallengePopoverState state => _state;

    protected override void SetUp()
    {
        base.SetUp();
        // The back key does what the close button does: it asks before leaving a run.
        _backButtonAction = Close;
    }

    /// <summary>
    /// The remaining count matters only for the checkpoint: zero or less is the end of the run, one
    /// has its own singular sentence, and a higher count is written into the text. The last arm
    /// serves the try-again state.
    /// </summary>
    public static (string title, string line1, string line2) Texts(DailyChallengePopoverState state, int remaining) => state switch
    {
        DailyChallengePopoverState.DailyChallengePopoverStateTeaser => (TeaserTitle, TeaserText, ""),
        DailyChallengePopoverState.DailyChallengePopoverStateCheckpoint => remaining switch
        {
            <= 0 => (CongratulationsTitle, "You did it!", "The prize is ready for you now"),
            1 => (LevelCompleteTitle, "Only one more level to go!", ""),
            _ => (LevelCompleteTitle, "Complete " + remaining.ToString(CultureInfo.InvariantCulture) + " more levels to get the reward", ""),
        },
        _ => (TryAgainTitle, "Oh no! You failed more than 3 times.", "Try again, you can learn the words ;)"),
    };

    /// <summary>
    /// Takes next as the one-based number of the level to play next, which is total + 1 once the
    /// run is won. The callback is used only for a checkpoint, where it runs after the arrow has
    /// moved.
    /// </summary>
    public void Show(DailyChallengePopoverState state, int total, int next, int fails, Action? callback)
    {
        _state = state;
        // Counts the next level itself. With three levels, finishing the first gives next = 2 and
        // 3 - 2 + 1 = 2 remaining; finishing the third gives next = 4 and 0, which means won.
        int remaining = total - next + 1;
        var (t, l1, l2) = Texts(state, remaining);
        bool teaserState = state == DailyChallengePopoverState.DailyChallengePopoverStateTeaser;
        bool wonToday = teaserState && DailyChallengeCalendar.IsWonToday();
        if (wonToday) { l1 = WonTodayText(); l2 = WonTodayText2(); }
        if (title is not null)
        {
            // The width is estimated at 0.64 of the font size per character. The 16 characters of
            // "CONGRATULATIONS!" give 4.2 / 10.24, about 0.41, while the 10 of "TRY AGAIN!" would
            // allow 0.66 and are capped at 0.52.
            title.text = t;
            // Long titles shrink to stay on the ribbon.
            title.fontSize = Math.Min(TitleSize, TitleWidth / (0.64f * Math.Max(1, t.Length)));
        }
        SetDescription(l1, l2);
        bool checkpoint = state == DailyChallengePopoverState.DailyChallengePopoverStateCheckpoint;
        if (checkpoint && remaining <= 0) _won = true;
        // A reward already won today takes the play button off the teaser; Play checks the
        // calendar again, since the day may change while the teaser is open.
        playButton?.SetActive(teaserState && !wonToday);
        teaser?.SetActive(teaserState);
        thanksButton?.SetActive(checkpoint && remaining <= 0);
        nextButton?.SetActive(checkpoint && remaining > 0);
        tryAgainButton?.SetActive(state == DailyChallengePopoverState.DailyChallengePopoverStateTryAgain);
        progressIndicator?.gameObject.SetActive(!teaserState);
        failsIndicator?.gameObject.SetActive(!teaserState);
        if (!teaserState)
        {
            progressIndicator?.SetProgress(total, next, state == DailyChallengePopoverState.DailyChallengePopoverStateTryAgain);
            failsIndicator?.SetFails(fails);
        }
        ShowBase();
        // A wait left from an earlier Show would move the arrow for outdated numbers, so it is
        // stopped first; its callback is then not called. The new wait comes after ShowBase
        // because it starts only on an active object.
        if (_arrowWait is not null) { StopCoroutine(_arrowWait); _arrowWait = null; }
        if (checkpoint && gameObject.activeInHierarchy) _arrowWait = StartCoroutine(ArrowLater(callback));
    }

    /// <summary>The two texts, each wrapped at word boundaries, down the description lines.</summary>
    void SetDescription(string line1, string line2)
    {
        // Without a list of lines the two texts go unwrapped into the two single renderers.
        if (descriptionLines.Count == 0)
        {
            if (description is not null) description.text = line1;
            if (description2 is not null) description2.text = line2;
            return;
        }
        // The second text starts on the line right after the first; an empty one adds no line.
        // Renderers left over are blanked, so no text of an earlier state stays, and lines beyond
        // the last renderer are not shown.
        var lines = Wrap(line1, LineLength).Concat(Wrap(line2, LineLength)).ToList();
        for (int i = 0; i < descriptionLines.Count; i++)
            descriptionLines[i].text = i < lines.Count ? lines[i] : "";
    }

    /// <summary>
    /// Fills each line greedily and breaks only at spaces. At 34 characters the teaser begins
    /// "Connect all words without" (25), because " misspelling" would make 37. A word longer than
    /// the limit gets a line of its own, uncut, and empty text gives an empty list.
    /// </summary>
    public static List<string> Wrap(string text, int maxChars)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > maxChars) { lines.Add(line); line = word; }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    IEnumerator ArrowLater(Action? callback)
    {
        yield return new WaitForSeconds(ArrowDelay);
        // Cleared before the callback can run, so a callback that calls Show again does not have
        // its new wait wiped out.
        _arrowWait = null;
        if (progressIndicator is not null) progressIndicator.AnimateArrow(callback);
        else callback?.Invoke();
    }

    public void Play()
    {
        if (!DailyChallengeCalendar.IsAvailable()) return;
        if (LoadingManager.Instance is { } loading) loading.LoadLevel(nextScene, toDestroy);
        else BugReport.Send("[DailyChallengePopover] no loading manager to open the challenge");
    }

    public void Thanks()
    {
        Hide();
        Messenger.Broadcast(DailyChallengeMessages.Thanks);
    }

    public void Next()
    {
        Hide();
        Messenger.Broadcast(DailyChallengeMessages.Next);
    }

    public void TryAgain()
    {
        Hide();
        Messenger.Broadcast(DailyChallengeMessages.TryAgain);
    }

    /// <summary>
    /// The order of the checks matters: a won run goes to Thanks first. During a run the popover
    /// stays up and only the message goes out, leaving the decision to the exit popover.
    /// </summary>
    public void Close()
    {
        if (_won) { Thanks(); return; }
        // The teaser has no run to leave: closing it simply puts it away.
        if (_state == DailyChallengePopoverState.DailyChallengePopoverStateTeaser) { Hide(); return; }
        Messenger.Broadcast(DailyChallengeMessages.Close);
    }
}

/// <summary>The row of level markers ending in the chest, with the arrow on the current level and the fail mark.</summary>
public sealed class DailyChallengeProgressIndicator : Component
{
    public GameObject? fizzet, chest, arrow, fail;
    /// <summary>Makes a copy of the level marker under the given parent.</summary>
    public Func<GameObject, GameObject>? fizzetCopy;
    public AnimationCurve? arrowMove;
    public float arrowMoveDuration = 0.35f;
    public const float ArrowTick = 1f / 30f;

    /// <summary>
    /// Distance from the first marker to the chest in local units. It is the length that
    /// SetProgress and ArrowStep divide into level steps.
    /// </summary>
    float _distance;
    /// <summary>
    /// Copies of the first marker, for level two onwards; the first marker itself is not in the
    /// list.
    /// </summary>
    List<GameObject> _fizzets = new();
    Coroutine? _arrowStep;

    public float distance => _distance;
    public IReadOnlyList<GameObject> markers => _fizzets;

    // Positions are kept in the row's own space: the popover's panel scales while it springs in.
    protected override void Awake()
    {
        Measure();
        _fizzets = new List<GameObject>();
    }

    /// <summary>
    /// Measures only while no distance is known, so markers assigned after Awake are still picked
    /// up by SetProgress. Both local positions must share one parent space for the result to mean
    /// anything.
    /// </summary>
    void Measure()
    {
        if (_distance <= 0 && fizzet is not null && chest is not null)
            _distance = Vector2.Distance(fizzet.transform.localPosition, chest.transform.localPosition);
    }

    public void SetProgress(int total, int next, bool failed)
    {
        // A total of zero has no row to draw and would divide by zero below.
        if (fizzet is null || total <= 0) return;
        Measure();
        var parent = fizzet.parent ?? gameObject;
        // The first marker stands for level one, so total - 1 copies are enough. Copies are kept
        // between calls and only missing ones are made; the first is labelled 2, because the count
        // is read after adding it.
        while (_fizzets.Count < total - 1)
        {
            var copy = fizzetCopy?.Invoke(parent) ?? new GameObject(fizzet.name + " copy", parent);
            _fizzets.Add(copy);
            if (copy.GetComponentInChildren<TextRenderer>(includeInactive: true) is { } t)
                t.text = (_fizzets.Count + 1).ToString(CultureInfo.InvariantCulture);
        }
        // The chest takes the place after the last level. With three levels at a distance of 3 the
        // step is 1: markers stand at 0, 1 and 2, the chest at 3.
        float a = _distance / total;
        var origin = fizzet.transform.localPosition;
        for (int i = 1; i <= _fizzets.Count; i++)
        {
            _fizzets[i - 1].transform.localPosition = origin + new Vector2(i * a, 0);
            // Hides copies left from a longer row; ArrowStep counts the active ones to find its
            // step.
            _fizzets[i - 1].SetActive(i < total);
        }
        // A move still running would keep writing the arrow's position over the one set below.
        if (_arrowStep is not null) { StopCoroutine(_arrowStep); _arrowStep = null; }
        if (arrow is not null)
        {
            // Puts the arrow on the level before next, from where AnimateArrow carries it one step
            // on. For next = 3 it starts at one step, the marker of level two, and ends at two
            // steps, level three.
            float x = next > 1 ? origin.X + (next - 2) * a : origin.X;
            arrow.transform.localPosition = new Vector2(x, arrow.transform.localPosition.Y);
        }
        if (fail is not null)
        {
            fail.SetActive(failed);
            if (failed)
            {
                // The fail mark stands halfway between the level before and the one that was
                // failed: for next = 3 at 1.5 steps, between markers two and three. On the first
                // level it stands on the marker itself.
                float x = next > 1 ? origin.X + (next - 1.5f) * a : origin.X;
                fail.transform.localPosition = new Vector2(x, fail.transform.localPosition.Y);
            }
        }
    }

    public void AnimateArrow(Action? callback)
    {
        // An inactive object runs no coroutine, so the arrow stays put and the callback is called
        // at once rather than lost.
        if (!gameObject.activeInHierarchy) { callback?.Invoke(); return; }
        if (_arrowStep is not null) StopCoroutine(_arrowStep);
        _arrowStep = StartCoroutine(ArrowStep(callback));
    }

    IEnumerator ArrowStep(Action? callback)
    {
        if (arrow is null) { callback?.Invoke(); yield break; }
        // The active copies are total - 1, so dividing by one more than them plus the first
        // marker's share gives the same step SetProgress used. After the last level this step
        // lands the arrow on the chest.
        int shown = _fizzets.Count(f => f.activeSelf);
        float step = _distance / (shown + 1);
        var origin = arrow.transform.localPosition;
        var destination = origin + new Vector2(step, 0);
        float t = 0;
        // The small tolerance keeps rounding in the summed time from adding one more tick at the
        // end.
        while (t < arrowMoveDuration - 1e-5f)
        {
            float before = Time.time;
            // Waits slightly less than a tick, so a frame of just a thirtieth of a second is
            // enough despite rounding. Progress counts the time that really passed; at full ticks
            // 0.35 s takes eleven, and the clamp holds the last at 1.
            yield return new WaitForSeconds(ArrowTick - 1e-4f);
            t += Time.time - before;
            float s = Mathf.Clamp01(t / arrowMoveDuration);
            float eased = arrowMove?.Evaluate(s) ?? s;
            arrow.transform.localPosition = Vector2.Lerp(origin, destination, eased);
        }
        // Sets the exact end, whatever value the curve finishes on, and also serves a duration of
        // zero, where the loop does not run.
        arrow.transform.localPosition = destination;
        _arrowStep = null;
        callback?.Invoke();
    }
}

/// <summary>The crosses that count misspellings: from the last one back, one lights per misspelling.</summary>
public sealed class DailyChallengeFailsIndicator : Component
{
    public List<TextRenderer> crossList = new();
    public static readonly Color Lit = Color.white;
    public static readonly Color Dim = new(0, 0, 0, 0.15f);

    /// <summary>
    /// Starts from the end of the list: with three crosses and two fails, the last two light and
    /// the first stays dim. More fails than crosses light them all. Null entries are skipped
    /// without using up a fail.
    /// </summary>
    public void SetFails(int fails)
    {
        int lit = 0;
        for (int i = crossList.Count - 1; i >= 0; i--)
        {
            var c = crossList[i];
            if (c is null) continue;
            c.color = lit < fails ? Lit : Dim;
            lit++;
        }
    }
}

/// <summary>
/// The chest shown at the end of the challenge: its items with their amounts under a subtitle,
/// and a collect button whose end announces "CollectGift". It shows; granting is the caller's.
/// </summary>
public sealed class ChallengeGift : Component
{
    public TextRenderer? subtitle;
    public List<(SpriteRenderer icon, TextRenderer amount)> slots = new();
    public Func<TreasureType, Sprite?>? iconOf;
    public const float SlotSpacing = 1.7f;
    bool _collected;

    public void Show(LevelData data)
    {
        var contents = data.treasure?.contents ?? new List<TreasureContent>();
        _collected = false;
        // Shows at most three items, and no more than there are slots; a record without a treasure
        // shows none.
        int shown = Math.Min(Math.Min(contents.Count, 3), slots.Count);
        for (int i = 0; i < slots.Count; i++)
        {
            bool used = i < shown;
            if (used)
            {
                // The items stand centred under the chest, however many there are.
                var icon = slots[i].icon.transform;
                // Three items stand at -1.7, 0 and 1.7, two at -0.85 and 0.85. Moving the amount
                // by the same shift keeps it in place relative to its icon, and since the shift
                // leads to a fixed target, showing the chest again does not drift.
                var shift = new Vector2((i - (shown - 1) / 2f) * SlotSpacing, icon.localPosition.Y) - icon.localPosition;
                icon.localPosition += shift;
                slots[i].amount.transform.localPosition += shift;
            }
            slots[i].icon.gameObject.SetActive(used);
            slots[i].amount.gameObject.SetActive(used);
            if (!used) continue;
            slots[i].icon.sprite = iconOf?.Invoke(contents[i].type) ?? slots[i].icon.sprite;
            slots[i].amount.text = "x" + contents[i].amount.ToString(CultureInfo.InvariantCulture);
        }
        // Activated before the tween, because a coroutine needs an active object to start.
        gameObject.SetActive(true);
        StartCoroutine(Tween.Scale(transform, 1f, 0.35f, AnimationCurve.FromPoints((0, 0), (0.7f, 1.1f), (1, 1))));
    }

    public void RenameDescription(string text)
    {
        if (subtitle is null) return;
        subtitle.text = text;
        subtitle.gameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>The collect button: the chest bows out, then says the gift is collected.</summary>
    public void Collect()
    {
        // A second press during the animation must not announce the gift twice; Show opens the
        // button again.
        if (_collected) return;
        _collected = true;
        StartCoroutine(CollectThenAnnounce());
    }

    IEnumerator CollectThenAnnounce()
    {
        // Only grows the chest a little. It shrinks away in Hide, which the manager calls when the
        // message arrives.
        yield return Tween.Scale(transform, 1.15f, 0.15f);
        Messenger.Broadcast(DailyChallengeMessages.CollectGift);
    }

    public void Hide()
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(HideSteps());
    }

    IEnumerator HideSteps()
    {
        yield return Tween.Scale(transform, 0f, 0.3f, AnimationCurve.EaseIn());
        gameObject.SetActive(false);
    }
}

/// <summary>
/// The controller of the challenge scene: plays the connect levels of the player's language one
/// after another, counts misspellings over the whole run, shows a checkpoint after every level
/// and, after the last, the gift, which is granted once per day.
/// </summary>
public sealed class DailyChallengeGameManager : Component
{
    /// <summary>
    /// Misspellings a run survives: the fourth one brings up the try-again popover.
    /// </summary>
    public const int AllowedFails = 3;
    /// <summary>The level record the gift shows: a chest of one shuffle.</summary>
    public static LevelData GiftRecord() => new()
    {
        treasure = new Treasure { contents = { new TreasureContent(TreasureType.UNLOCK_POWERUP_3, 1) } },
    };
    /// <summary>
    /// Longer than the 0.3 s the chest takes to shrink, so it is gone before the map loads.
    /// </summary>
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

    /// <summary>
    /// Zero-based index into the levels. It is raised when a level is completed, not when the next
    /// one loads, and equals the level count once the run is won.
    /// </summary>
    int _currentLevel;
    /// <summary>
    /// Runs on from level to level; only starting the scene or ResetGame sets it back to zero.
    /// </summary>
    int _fails;
    bool _levelDone;
    ChallengeGift? _gift;
    bool _giftGranted;
    List<ConnectLevelData> _levels = new();
    /// <summary>
    /// OnDestroy may come without Start having run; the listeners are then not there to remove.
    /// </summary>
    bool _listening;

    public int currentLevel => _currentLevel;
    public int fails => _fails;
    public IReadOnlyList<ConnectLevelData> levels => _levels;
    public ChallengeGift? gift => _gift;

    protected override void Start()
    {
        var manager = ConnectLevelsManager.Instance;
        // A level file that does not parse is reported and the start goes on, so that the player
        // still gets a popover and the loading screen lifts. Exceptions of other types are not
        // caught here.
        try { manager?.Init(); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            BugReport.Send($"[DailyChallengeGameManager] the connect levels did not read: {e.Message}");
        }
        // Takes the first language available: the replaceable delegate, then the player's
        // language, then the fallback.
        var code = language?.Invoke() ?? LocalizationManager.Instance?.language ?? ConnectLevelsManager.FallbackLanguage;
        _levels = manager?.LevelsFor(code) ?? new List<ConnectLevelData>();
        _currentLevel = 0;
        _fails = 0;
        Messenger.AddListener(ConnectMessages.LevelCompleted, OnLevelCompleted);
        Messenger.AddListener(ConnectMessages.InvalidWordSubmitted, OnInvalidWord);
        Messenger.AddListener(DailyChallengeMessages.Next, OnNext);
        Messenger.AddListener(DailyChallengeMessages.TryAgain, OnTryAgain);
        Messenger.AddListener(DailyChallengeMessages.Close, OnClose);
        Messenger.AddListener(DailyChallengeMessages.Thanks, OnThanks);
        Messenger.AddListener(DailyChallengeMessages.CollectGift, OnCollectGift);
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
        Messenger.RemoveListener(ConnectMessages.LevelCompleted, OnLevelCompleted);
        Messenger.RemoveListener(ConnectMessages.InvalidWordSubmitted, OnInvalidWord);
        Messenger.RemoveListener(DailyChallengeMessages.Next, OnNext);
        Messenger.RemoveListener(DailyChallengeMessages.TryAgain, OnTryAgain);
        Messenger.RemoveListener(DailyChallengeMessages.Close, OnClose);
        Messenger.RemoveListener(DailyChallengeMessages.Thanks, OnThanks);
        Messenger.RemoveListener(DailyChallengeMessages.CollectGift, OnCollectGift);
    }

    /// <summary>
    /// Needs a current index below the level count, which the callers check. Clearing the done flag
    /// lets the new level report its completion.
    /// </summary>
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
        // Raised before the popover is shown, so that the index + 1 passed as next names the
        // coming level, or total + 1 after the last.
        _currentLevel++;
        popover?.Show(DailyChallengePopoverState.DailyChallengePopoverStateCheckpoint, _levels.Count, _currentLevel + 1, _fails, null);
    }

    /// <summary>
    /// The count is not tied to a level: two misspellings on the first and two on the second make
    /// four and end the run.
    /// </summary>
    void OnInvalidWord()
    {
        _fails++;
        hudFails?.SetFails(_fails);
        if (_fails > AllowedFails)
            popover?.Show(DailyChallengePopoverState.DailyChallengePopoverStateTryAgain, _levels.Count, _currentLevel + 1, _fails, null);
    }

    void OnNext()
    {
        // After the last level the index is past the end of the list and LoadCurrent would throw.
        if (_currentLevel >= _levels.Count)
        {
            Log.Warning("[DailyChallengeGameManager] Next after the last level: there is no level to load");
            return;
        }
        LoadCurrent();
    }

    void OnTryAgain()
    {
        // Must come before LoadCurrent, which reads the index and the fail count this sets to
        // zero; the run restarts from level one.
        ResetGame();
        if (_levels.Count > 0) LoadCurrent();
    }

    void OnClose() => exitPopover?.Show();

    /// <summary>
    /// Shows the chest and grants its contents at once, without waiting for the collect button, so
    /// leaving the scene early does not cost the reward. A chest already made means Thanks was
    /// handled, and a repeat does nothing.
    /// </summary>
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
        // The flag covers this scene and the calendar covers the day, so a run played again after
        // today's win shows the chest without granting it.
        if (_giftGranted || DailyChallengeCalendar.IsWonToday()) return;
        _giftGranted = true;
        // Marked before the grant: if granting throws, the error is reported and the day still
        // counts as won, so the same chest is not given out twice.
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

    /// <summary>
    /// Only sets the counters back; the board, the label and the crosses change with the
    /// LoadCurrent that follows.
    /// </summary>
    public void ResetGame()
    {
        _currentLevel = 0;
        _fails = 0;
    }
}
