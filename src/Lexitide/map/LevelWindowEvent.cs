using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Map;

/// <summary>
/// The event map's level window: besides the level, the row of level numbers of the current
/// checkpoint group, with a check mark under each level of the group already done.
/// </summary>
public class LevelWindowEvent : LevelWindow
{
    public static LevelWindowEvent? Instance { get; private set; }

    /// <summary>
    /// The running level's fail popover when that level has failed, else null; the level
    /// controller answers it. Closing this window over a failed level brings its offer back.
    /// </summary>
    public static Func<Popover?> FailedLevelPopover { get; set; } = () => null;

    public TextRenderer[] number = Array.Empty<TextRenderer>();
    public SpriteRenderer[] check = Array.Empty<SpriteRenderer>();
    public Transform? chest4LevelsTransform;
    public Transform? chestTransform;
    bool _initialized;

    protected override void Awake()
    {
        Instance = this;
        LevelPlayLinks.ShowEventLevelWindow = ShowOverLevel;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
            LevelPlayLinks.ShowEventLevelWindow = LevelPlayLinks.DefaultEventLevelWindow;
        }
        base.OnDestroy();
    }

    static string Title(int n) => "LEVEL " + UtilsEvent.GetLevelNumberEvent(n).ToString(CultureInfo.InvariantCulture);

    /// <summary>The progress form: the player's next event level and its group.</summary>
    public override void Show()
    {
        if (!_initialized)
        {
            int c = (LevelsManager.Instance?.currentUserLevel ?? 0) + 1;
            gameObject.SetActive(true);
            if (levelName is not null)
            {
                levelName.text = Title(c);
                levelName.gameObject.SetActive(true);
            }
            FillRow(c);
            _initialized = true;
        }
        int events = 0;
        try { events = LevelsManager.Instance?.levelsEvent.Count ?? 0; }
        catch (Exception e) { BugReport.Send("[LevelWindowEvent] levelsEvent, Stacktrace: " + e); }
        if (events > 6)
        {
            if (check.Length > 4 && check[4] is { } fifth) fifth.gameObject.parent?.SetActive(false);
            if (chestTransform is not null && chest4LevelsTransform is not null)
                chestTransform.localPosition = chest4LevelsTransform.localPosition;
        }
        ShowBase();
    }

    public override void Show(LevelData data)
    {
        gameObject.SetActive(true);
        if (levelName is not null)
        {
            levelName.text = Title(data.number);
            levelName.gameObject.SetActive(true);
        }
        SetText(levelDescription, data.GetTypeDescription());
        FillRow(data.number);
        ShowGoal(data);
        Show();
    }

    /// <summary>Shown when the player gives up an event level: the progress form.</summary>
    public void ShowMap() => Show();

    /// <summary>An event level given up or lost with a window of the event map at hand: its progress form.</summary>
    static void ShowOverLevel(GameManager gm)
    {
        if (Instance is { } w && w) w.ShowMap();
        else gm.OnExitEvent();
    }

    public override void Hide()
    {
        HideBase();
        Popover? failed = null;
        try { failed = FailedLevelPopover(); }
        catch (Exception e) { BugReport.Send("[LevelWindowEvent] FailedLevelPopover, Stacktrace: " + e); }
        if (failed is not null && failed) failed.Show();
    }

    /// <summary>The numbers of n's group of L levels (and one chest level), checked up to n.</summary>
    public void FillRow(int n)
    {
        int L = number.Length;
        if (L == 0) return;
        int p = n;
        while (p > L) p -= L + 1;
        SetText(number[0], UtilsEvent.GetLevelNumberEvent(n - p + 1).ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i <= L - 2; i++)
        {
            var t = number[i + 1];
            if (t is null) continue;
            t.text = UtilsEvent.GetLevelNumberEvent(n - p + 2 + i).ToString(CultureInfo.InvariantCulture);
            bool done = i < p - 1;
            t.gameObject.SetActive(done);
            if (i < check.Length && check[i] is { } mark) mark.gameObject.SetActive(done);
        }
    }
}
