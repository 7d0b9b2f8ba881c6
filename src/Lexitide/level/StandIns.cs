using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation;
using Lexitide.Platform;

namespace Lexitide.Level;

// Small stand-ins for the score bar, the tap input, the current word with its confirm button and
// the end-of-level screens, which are built elsewhere. They keep a level playable from its first
// fill to its end until the real ones are wired in through the scene and LevelPlayLinks.

/// <summary>The level's score as a plain number.</summary>
public sealed class StandInScoreBar : Component, IScoreBar
{
    public TextRenderer? text;
    int _score;

    public int score => _score;

    public void Add(int amount, bool forceAnimate)
    {
        _score += amount;
        if (text is not null) text.text = _score.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A tap on a board letter says "LetterTapped".</summary>
public sealed class StandInTapInput : Component
{
    protected override void OnEnable() => World.Current.Input.FingerTap += OnTap;
    protected override void OnDisable() => World.Current.Input.FingerTap -= OnTap;

    static void OnTap(PointerEvent e)
    {
        if (e.hitObject?.GetComponentInParent<Letter>() is { } l) Messenger.Broadcast("LetterTapped", l);
    }
}

/// <summary>
/// The picked letters in order, shown as text, and a confirm button that plays them as a word
/// (no dictionary judges it here).
/// </summary>
public sealed class StandInWordEntry : Component
{
    public const int MinLetters = 2;
    public TextRenderer? text;
    readonly List<Letter> _letters = new();

    public IReadOnlyList<Letter> letters => _letters;

    public static StandInWordEntry Build(GameObject ui, Vector2 barPos, Vector2 confirmPos)
    {
        var bar = new GameObject("WordBar", ui);
        bar.transform.localPosition = barPos;
        var r = bar.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 4 };
        r.size = new Vector2(4.6f, 1.0f);
        r.sortingLayerName = "UI";
        var entry = bar.AddComponent<StandInWordEntry>();
        entry.text = UiKit.Label(bar, "Word", "", Vector2.Zero, 0.5f, Theme.Ink, "UI", 6);
        UiKit.Button(ui, "ConfirmButton", "OK", confirmPos, new Vector2(1.6f, 1.0f), entry.Confirm, UiKit.ButtonStyle.Coral);
        return entry;
    }

    Callback<List<Letter>, List<object>, bool>? _onWord;

    protected override void OnEnable()
    {
        _onWord = (_, _, _) => { _letters.Clear(); Show(); };
        Messenger.AddListener("WordSubmitted", _onWord);
        BoardHooks.LetterSelected = Add;
        BoardHooks.LetterUnselected = Remove;
        LevelPlayLinks.ResetWord = _letters.Clear;
        LevelPlayLinks.RemoveAllLetters = ReleaseAll;
    }

    protected override void OnDisable()
    {
        if (_onWord is not null) Messenger.RemoveListener("WordSubmitted", _onWord);
        BoardHooks.LetterSelected = _ => { };
        BoardHooks.LetterUnselected = _ => { };
        LevelPlayLinks.ResetWord = () => { };
        LevelPlayLinks.RemoveAllLetters = () => { };
    }

    void Add(Letter l) { if (!_letters.Contains(l)) _letters.Add(l); Show(); }
    void Remove(Letter l) { _letters.Remove(l); Show(); }

    void ReleaseAll()
    {
        foreach (var l in _letters) if (l && l.selected) l.Unselect();
        _letters.Clear();
        Show();
    }

    void Show()
    {
        if (text is not null) text.text = string.Concat(_letters.Select(l => l.letter));
    }

    public void Confirm()
    {
        if (_letters.Count < MinLetters || GameManager.CurrentInstance is { gameWon: true }) return;
        var word = _letters.ToList();
        var ordered = word.Cast<object>().ToList();
        Messenger.Broadcast("WordSubmitted", word, ordered, true);
    }
}

/// <summary>
/// The end of a level in its plainest form: the end-of-level sequence is a short pause, the win
/// and the fail are a panel with their buttons (continue with five more words, give up; retry,
/// back to the map).
/// </summary>
public sealed class StandInLevelScreens : Component
{
    public const float SequenceSeconds = 0.6f;
    public GameObject? ui;
    GameObject? _panel;

    public void Animate(GameManager gm) => StartCoroutine(Sequence());

    static IEnumerator Sequence()
    {
        yield return new WaitForSeconds(SequenceSeconds);
        Messenger.Broadcast("LevelFinishedAnimationFinished");
    }

    GameObject NewPanel(string title, string text)
    {
        Close();
        var parent = ui ?? gameObject;
        var p = new GameObject("EndPanel", parent);
        var r = p.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.1f, outline = Theme.Foam, outlineWidth = 6 };
        r.size = new Vector2(6.2f, 4.6f);
        r.sortingLayerName = "PopUps";
        var col = p.AddComponent<BoxCollider2D>();
        col.size = new Vector2(6.2f, 4.6f);
        col.usePhysics = false;
        UiKit.Label(p, "Title", title, new Vector2(0, 1.5f), 0.6f, Theme.CoralDark, "PopUps", 3);
        UiKit.Label(p, "Text", text, new Vector2(0, 0.5f), 0.32f, Theme.Ink, "PopUps", 3);
        _panel = p;
        return p;
    }

    void Close()
    {
        if (_panel is not null && _panel) GameObject.Destroy(_panel);
        _panel = null;
    }

    public void ShowWin(GameManager gm, LevelData level, GameStatistics stats)
    {
        var p = NewPanel("Level " + level.number.ToString(CultureInfo.InvariantCulture), new string('★', Math.Clamp(level.stars, 0, 3)) + "  " + stats.score.ToString(CultureInfo.InvariantCulture));
        UiKit.Button(p, "MapButton", "Map", new Vector2(0, -1.3f), new Vector2(2.6f, 1f), () => gm.OnExit(), UiKit.ButtonStyle.Sea, "PopUps", 10);
    }

    public void ShowFail(GameManager gm)
    {
        var p = NewPanel("Out of " + (gm.level.type == LevelType.Countdown ? "time" : "words"), gm.level.GetFailDescription());
        UiKit.Button(p, "ContinueButton", "+" + (gm.level.type == LevelType.Countdown ? "30s" : "5"), new Vector2(-1.4f, -1.3f), new Vector2(2.4f, 1f),
            () => { Close(); Messenger.Broadcast("ExtraMoves"); }, UiKit.ButtonStyle.Coral, "PopUps", 10);
        UiKit.Button(p, "GiveUpButton", "Give up", new Vector2(1.4f, -1.3f), new Vector2(2.4f, 1f),
            () => { Close(); gm.OnContinueExit(); }, UiKit.ButtonStyle.Sea, "PopUps", 10);
    }

    public void ShowRetry(GameManager gm, LevelData level, GameStatistics stats)
    {
        var p = NewPanel("Level " + level.number.ToString(CultureInfo.InvariantCulture), "Score " + stats.score.ToString(CultureInfo.InvariantCulture));
        UiKit.Button(p, "MapButton", "Map", new Vector2(0, -1.3f), new Vector2(2.6f, 1f), () => gm.OnExit(), UiKit.ButtonStyle.Sea, "PopUps", 10);
    }
}
