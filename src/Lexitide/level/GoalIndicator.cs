/*
 * Tracks what remains of a level's goal, draws it, and runs the start card and the goal-reached
 * banner. AddGoal fills three tables that share their keys: totals, what remains per kind, and
 * what remains per kind and grid. RemoveGoal lowers the last two at once, but the drawn count
 * follows later when a trail is flown, because GoalIndicatorEffects calls UpdateGoal on arrival.
 * UpdateGoal and the completion checks read the level type from LevelsManager each time, so their
 * answers depend on the selected level as well as on the tables. GoalContainer and
 * GoalAccomplished work apart from the counters and drive their own animators.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Level;

/// <summary>The icon shown for one goal kind (level type and letter type).</summary>
public sealed class GoalIcon
{
    public GameObject? icon;
    /// <summary>
    /// Together with letterType this forms the pair that IconKey returns; GetIconForLetterType
    /// needs both to match.
    /// </summary>
    public LevelType type;
    public LetterType letterType;
}

/// <summary>
/// What is left to do in a level: goal units per goal kind and per stacked grid, at most two
/// kinds shown with their counts or check marks (the score goal in score and countdown levels).
/// Counts only go down during a level, and may fall below zero when more goal letters leave
/// than were counted.
/// </summary>
public sealed class GoalIndicator : Component
{
    public GoalIndicatorEffects? effects;
    public List<GoalIcon> iconsSingle = new();
    public List<GoalIcon> iconsDouble = new();
    public GameObject? singleIconPosition, firstIconPosition, secondIconPosition;
    public GameObject? containerSingle, containerDouble;
    public TextRenderer? textSingle, textDouble1, textDouble2;
    public GameObject? checkSingle, checkDouble1, checkDouble2;

    /// <summary>
    /// Insertion order matters here: the first kind added takes the first icon slot and the second
    /// kind the other, in both UpdateGoal and RemoveGoal.
    /// </summary>
    OrderedDictionary<LetterType, int> _totals = new();
    Dictionary<LetterType, int> _remaining = new();
    /// <summary>
    /// Keyed by KeyString, so one letter type has a separate count for each grid it was added on.
    /// </summary>
    Dictionary<string, int> _remainingByGrid = new();

    public IReadOnlyDictionary<LetterType, int> totals => _totals;
    public IReadOnlyDictionary<LetterType, int> remaining => _remaining;
    public IReadOnlyDictionary<string, int> remainingByGrid => _remainingByGrid;

    /// <summary>
    /// Replaces all three tables, so goals must be added after Awake or they are lost, and a view
    /// taken from the properties before it goes stale.
    /// </summary>
    protected override void Awake()
    {
        _totals = new OrderedDictionary<LetterType, int>();
        _remaining = new Dictionary<LetterType, int>();
        _remainingByGrid = new Dictionary<string, int>();
    }

    static LevelData? Selected => LevelsManager.Instance?.selectedLevel;

    /// <summary>
    /// For the other level types GoalCompleted and GridGoalCompleted return false whatever the
    /// tables hold.
    /// </summary>
    public static bool IsGoalCountingType(LevelType t) =>
        t is LevelType.Breaker or LevelType.Ink or LevelType.Ice or LevelType.Collectibles or LevelType.GoldenLetters;

    /// <summary>
    /// Joins the enum's number and the grid, so a type of value 3 on grid 1 gives "3_1".
    /// GridGoalCompleted splits on the underscore to get the grid back, so the two must change
    /// together.
    /// </summary>
    public static string KeyString(LetterType type, int grid) =>
        ((int)type).ToString(CultureInfo.InvariantCulture) + "_" + grid.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds to what is already recorded, so calls for several grids or repeated letters accumulate.
    /// It does not redraw; UpdateGoal has to follow for the new amount to show.
    /// </summary>
    public void AddGoal(LetterType type, int grid, int amount)
    {
        if (!_totals.ContainsKey(type))
        {
            // Two kinds fill the display; a third is not counted anywhere.
            if (_totals.Count >= 2) return;
            // Both entries are created together, which keeps the key sets equal and lets the
            // additions below index them without a check.
            _totals[type] = 0;
            _remaining[type] = 0;
        }
        var key = KeyString(type, grid);
        _remainingByGrid.TryAdd(key, 0);
        _totals[type] += amount;
        _remaining[type] += amount;
        _remainingByGrid[key] += amount;
    }

    /// <summary>
    /// Takes one unit off a kind on one grid. The tables change before the trail starts, so
    /// completion checks see the new state while the display still shows the old count.
    /// </summary>
    public void RemoveGoal(LetterType type, int grid, Transform? origin)
    {
        var key = KeyString(type, grid);
        // Ignores a kind that was never added, and also a known kind on a grid it was not added
        // for, so both tables drop together or not at all.
        if (!_remaining.ContainsKey(type) || !_remainingByGrid.ContainsKey(key)) return;
        _remaining[type] -= 1;
        _remainingByGrid[key] -= 1;
        if (origin is null || effects is null)
        {
            UpdateGoal();
            return;
        }
        // The guard above ensures at least one kind exists, so reading the entry at index 0 cannot
        // fail here.
        var target = _totals.Count == 1 ? singleIconPosition
            : _totals.GetAt(0).Key == type ? firstIconPosition : secondIconPosition;
        effects.GoalRemoved(type, origin, target, UpdateGoal);
    }

    int Remaining(LetterType t) => _remaining.TryGetValue(t, out var n) ? n : 0;

    public void UpdateGoal()
    {
        var level = Selected;
        var type = level?.type ?? LevelType.Score;
        // Hides the whole object for level types without a counter; nothing in this class switches
        // it on again.
        if ((int)type is < 0 or > 9 || type is LevelType.Rescue or LevelType.Bottle or LevelType.Checkpoint)
        {
            gameObject.SetActive(false);
            return;
        }
        if (type is LevelType.Score or LevelType.Countdown)
        {
            // Shows the score to reach, not a remaining amount, so the text does not count down;
            // with no level selected it reads 0.
            if (textSingle is not null) textSingle.text = (level?.scoreGoal ?? 0).ToString(CultureInfo.InvariantCulture);
            GetIconForLetterType(LetterType.DEFAULT, true)?.SetActive(true);
        }
        else if (_totals.Count == 2)
        {
            var k1 = _totals.GetAt(0).Key;
            var k2 = _totals.GetAt(1).Key;
            Place(GetIconForLetterType(k1, false), firstIconPosition);
            Place(GetIconForLetterType(k2, false), secondIconPosition);
            ShowCount(Remaining(k1), textDouble1, checkDouble1);
            ShowCount(Remaining(k2), textDouble2, checkDouble2);
        }
        else
        {
            // With no kind added, the DEFAULT icon is used and its count of 0 produces the check
            // mark.
            var k1 = _totals.Count == 1 ? _totals.GetAt(0).Key : LetterType.DEFAULT;
            GetIconForLetterType(k1, true)?.SetActive(true);
            ShowCount(Remaining(k1), textSingle, checkSingle);
        }
        containerSingle?.SetActive(_totals.Count < 2);
        containerDouble?.SetActive(_totals.Count == 2);
    }

    static void Place(GameObject? icon, GameObject? at)
    {
        if (icon is null) return;
        icon.SetActive(true);
        if (at is not null) icon.transform.position = at.transform.position;
    }

    /// <summary>
    /// Zero or less swaps the number for the check mark, so an overshoot to -1 is never drawn.
    /// </summary>
    static void ShowCount(int count, TextRenderer? text, GameObject? check)
    {
        if (text is not null)
        {
            if (count > 0) text.text = count.ToString(CultureInfo.InvariantCulture);
            text.gameObject.SetActive(count > 0);
        }
        check?.SetActive(count <= 0);
    }

    /// <summary>
    /// Tests each kind on its own instead of the sum: counts of -1 and 1 add up to 0, yet the goal
    /// is still open.
    /// </summary>
    public bool GoalCompleted()
    {
        if (!IsGoalCountingType(Selected?.type ?? LevelType.Score)) return false;
        foreach (var v in _remaining.Values) if (v > 0) return false;
        return true;
    }

    /// <summary>
    /// A grid without any entries counts as completed, provided the level type is a counting one.
    /// </summary>
    public bool GridGoalCompleted(int grid)
    {
        if (!IsGoalCountingType(Selected?.type ?? LevelType.Score)) return false;
        foreach (var (key, v) in _remainingByGrid)
        {
            var parts = key.Split('_');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) && g == grid && v > 0)
                return false;
        }
        return true;
    }

    /// <summary>Share of the goal units done; a level without any goal unit counts as done.</summary>
    public float CompletionPercentage()
    {
        int total = TotalGoals();
        if (total <= 0) return 1f;
        int left = 0;
        // Clamping each kind stops an overshoot in one from paying for another. Totals 4 and 6
        // with -1 and 3 left give (10 - 3) / 10 = 0.7; unclamped it would be 0.8.
        foreach (var k in _totals.Keys) left += Math.Max(0, Remaining(k));
        return (total - left) / (float)total;
    }

    public int TotalGoals() => _totals.Values.Sum();
    /// <summary>
    /// Sums the raw counts, so -1 and 3 give 2 where CompletionPercentage works with 3.
    /// </summary>
    public int TotalRemainingGoals() => _remaining.Values.Sum();

    /// <summary>
    /// Folds variants onto one icon, such as DOUBLE_INK onto INK. Only the icon lookup uses this;
    /// the counters keep the variants as separate kinds.
    /// </summary>
    public static (LevelType, LetterType) IconKey(LetterType type) => type switch
    {
        LetterType.DOUBLE or LetterType.TRIPLE or LetterType.DOUBLEWORD or LetterType.CROSS or LetterType.VERTICAL or LetterType.BOMB
            => (LevelType.Collectibles, type),
        LetterType.GOLDEN => (LevelType.GoldenLetters, LetterType.GOLDEN),
        LetterType.COCONUT => (LevelType.Breaker, LetterType.COCONUT),
        LetterType.INK or LetterType.DOUBLE_INK => (LevelType.Ink, LetterType.INK),
        LetterType.ICE or LetterType.ICE_BROKEN => (LevelType.Ice, LetterType.ICE),
        _ => (LevelType.Score, LetterType.DEFAULT),
    };

    public GameObject? GetIconForLetterType(LetterType type, bool single)
    {
        var (lt, t) = IconKey(type);
        var list = single ? iconsSingle : iconsDouble;
        return list.FirstOrDefault(i => i.type == lt && i.letterType == t)?.icon;
    }
}

/// <summary>The colour of the trail for one goal kind.</summary>
public sealed class GoalIndicatorEffectsConfig
{
    /// <summary>
    /// Compared with the raw letter type, without the folding that IconKey does.
    /// </summary>
    public LetterType type;
    public Color color = Color.white;
}

/// <summary>
/// A tinted trail that flies from a removed goal letter to its counter, dipping first and then
/// rising; the counter changes when the trail arrives.
/// </summary>
public sealed class GoalIndicatorEffects : Component
{
    public Prefab? glow, trail;
    public List<GoalIndicatorEffectsConfig> configurations = new();
    public AnimationCurve travelCurve = AnimationCurve.EaseInOut();
    public AnimationCurve goDownCurve = AnimationCurve.EaseOut();
    public float effectTime = 0.6f;
    /// <summary>
    /// Fraction of the flight spent dipping: 0.3 of 0.6 seconds is the first 0.18 seconds.
    /// </summary>
    public float goDownThreshold = 0.3f;
    public float goDownOffset = 1f;
    /// <summary>
    /// One field serves all trails in flight, so a later call replaces the earlier callback.
    /// RemoveGoal always passes UpdateGoal, which rereads the tables, so overlapping trails still
    /// draw current counts.
    /// </summary>
    Action? _callback;

    public void GoalRemoved(LetterType type, Transform origin, GameObject? target, Action callback)
    {
        var config = configurations.FirstOrDefault(c => c.type == type);
        if (config is null) return;
        _callback = callback;
        // Without a target the trail ends at its origin, so it only dips and comes back.
        StartCoroutine(Effect(config, origin.position, target?.transform.position ?? origin.position));
    }

    public static void TintParticles(GameObject parent, Color colour)
    {
        foreach (var p in parent.GetComponentsInChildren<ParticleSystem>(true)) p.startColor = colour;
        foreach (var r in parent.GetComponentsInChildren<SpriteRenderer>(true)) r.color = colour;
    }

    IEnumerator Effect(GoalIndicatorEffectsConfig config, Vector2 origin, Vector2 target)
    {
        var g = glow?.Instantiate();
        if (g is not null) g.transform.position = target;
        var t = trail?.Instantiate();
        if (t is not null)
        {
            TintParticles(t, config.color);
            t.transform.position = origin;
            foreach (var p in t.GetComponentsInChildren<ParticleSystem>()) p.Play();
        }
        float elapsed = 0;
        var d = target - origin;
        yield return null;
        while (true)
        {
            elapsed += Time.deltaTime;
            // A zero or negative effectTime counts as a finished flight, which avoids the division
            // and ends the loop on its first pass.
            float n = effectTime > 0 ? elapsed / effectTime : 1f;
            float x = origin.X + d.X * travelCurve.Evaluate(n);
            // Two pieces meet at the lowest point. With curves running from 0 to 1, origin height
            // 0, target height 4 and offset 1, the trail sinks to -1 at the threshold, then climbs
            // 5 to reach 4.
            float y = n <= goDownThreshold
                ? origin.Y - goDownOffset * goDownCurve.Evaluate(n / goDownThreshold)
                : origin.Y - goDownOffset + (d.Y + goDownOffset) * travelCurve.Evaluate((n - goDownThreshold) / (1 - goDownThreshold));
            if (t is not null && t) t.transform.position = new Vector2(x, y);
            if (elapsed >= effectTime) break;
            yield return null;
        }
        if (t is not null) GameObject.Destroy(t);
        if (g is not null)
        {
            foreach (var p in g.GetComponentsInChildren<ParticleSystem>()) p.Play();
            // The delay leaves the glow's particles time to play after the trail itself is gone.
            GameObject.Destroy(g, 2f);
        }
        _callback?.Invoke();
    }
}

/// <summary>The picture of one level type, on the goal card and in the map's level window.</summary>
public sealed class Goal
{
    public LevelType type;
    public GameObject? sprite;
}

/// <summary>The goal card shown when a level starts; a tap hides it, and its hide ends with "GoalHidden".</summary>
public sealed class GoalContainer : Component
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";
    public static readonly int[] FtueSteps = { 6, 22, 31, 40, 50, 60, 72, 80, 86, 98 };

    public List<Goal> goals = new();
    public TextRenderer? text;
    public GameObject? card;
    public Animator? animator;

    public void Show(LevelData level)
    {
        SendFTUEStep();
        // Switches the other pictures off as well, so the card can be shown again for a different
        // level type.
        foreach (var g in goals) g.sprite?.SetActive(g.type == level.type);
        ShowGoal();
        if (text is not null) text.text = level.GetDescription();
    }

    /// <summary>
    /// Uses the selected level, not the one given to Show. Level 1 sends the first entry and level
    /// 10 the last; the range must stay within the length of FtueSteps, and no selected level gives
    /// 0, which sends nothing.
    /// </summary>
    public void SendFTUEStep()
    {
        int n = LevelsManager.Instance?.selectedLevel?.number ?? 0;
        if (n is >= 1 and <= 10) Messenger.Broadcast(HomeUIManager.FtueStepMessage, FtueSteps[n - 1]);
    }

    public void ShowGoal()
    {
        (card ?? gameObject).SetActive(true);
        animator?.Play(ShowState);
    }

    /// <summary>
    /// Only starts the hide animation; the card stays active until Deactivate is called.
    /// </summary>
    public void OnUserClicked() => animator?.Play(HideState);

    public void Deactivate() => (card ?? gameObject).SetActive(false);
}

/// <summary>The picture of one level type on the goal banner.</summary>
public sealed class GoalAccomplishedIcon
{
    public GameObject? icon;
    public LevelType type;
}

/// <summary>The banner shown once when the goal is reached; its end says "CongratsMessageHidden" and it goes.</summary>
public sealed class GoalAccomplished : Component
{
    public const string State = "GoalAccomplished";
    public List<GoalAccomplishedIcon> icons = new();
    public Animator? animator;
    public TextRenderer? message;
    public GameObject? banner;

    /// <summary>
    /// Fills the banner from the level selected at this moment and then hides it, so Show has to
    /// come after Start.
    /// </summary>
    protected override void Start()
    {
        var level = LevelsManager.Instance?.selectedLevel;
        foreach (var i in icons) i.icon?.SetActive(level is not null && i.type == level.type);
        if (message is not null) message.text = level?.GetWinDescription() ?? "";
        (banner ?? gameObject).SetActive(false);
    }

    public void Show()
    {
        (banner ?? gameObject).SetActive(true);
        // Without a playable state the banner ends at once, so listeners for the hidden message
        // still get it.
        if (animator is not null && animator.HasState(State)) animator.Play(State);
        else OnHide();
    }

    public void OnHide()
    {
        Messenger.Broadcast(CongratsMessage.HiddenMessage);
        // Destroys the banner, so Show cannot be used again afterwards.
        GameObject.Destroy(banner ?? gameObject);
    }
}
