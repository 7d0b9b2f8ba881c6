using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Level.End;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

// Small stand-ins for the end-of-level screens and the pause screen: a level scene built without
// the real ones (a tool, a test) still plays from its first fill to its end.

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
        Messenger.Broadcast(LevelFinishedAnimations.FinishedMessage);
    }

    static string Text(string key) => LocalizationManager.Instance?.GetText(key) ?? "";
    static string Formatted(string key, int n) => LocalizationManager.Instance?.GetFormattedText(key, n) ?? "";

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
        UiKit.Label(p, "Text", text, new Vector2(0, 0.5f), text.Length > 34 ? 0.2f : 0.32f, Theme.Ink, "PopUps", 3);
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
        var p = NewPanel(Text("LEVEL") + " " + level.number.ToString(CultureInfo.InvariantCulture), new string('★', Math.Clamp(level.stars, 0, 3)) + "  " + stats.score.ToString(CultureInfo.InvariantCulture));
        UiKit.LocalizedButton("MAP_BUTTON", p, "MapButton", new Vector2(0, -1.3f), new Vector2(2.6f, 1f), () => gm.OnExit(), UiKit.ButtonStyle.Sea, "PopUps", 10);
    }

    public void ShowFail(GameManager gm)
    {
        bool countdown = gm.level.type == LevelType.Countdown;
        var p = NewPanel(Text(countdown ? "NO_MORE_TIME" : "NO_MORE_WORDS"), gm.level.GetFailDescription());
        var more = UiKit.Button(p, "ContinueButton", countdown ? Formatted("CONTINUE_EXTRA_SECONDS", 30) : Formatted("CONTINUE_EXTRA_WORDS", 5), new Vector2(-1.4f, -1.3f), new Vector2(2.4f, 1f),
            () => { Close(); Messenger.Broadcast(LevelMessages.ExtraMoves); }, UiKit.ButtonStyle.Coral, "PopUps", 10);
        UiKit.FitWidth(UiKit.LabelOf(more), 1.9f);
        UiKit.LocalizedButton("QUIT_LEVEL_BUTTON", p, "GiveUpButton", new Vector2(1.4f, -1.3f), new Vector2(2.4f, 1f),
            () => { Close(); gm.OnContinueExit(); }, UiKit.ButtonStyle.Sea, "PopUps", 10);
    }

    public void ShowRetry(GameManager gm, LevelData level, GameStatistics stats)
    {
        var p = NewPanel(Text("LEVEL") + " " + level.number.ToString(CultureInfo.InvariantCulture), Text("GAME_SCORE_TITLE") + " " + stats.score.ToString(CultureInfo.InvariantCulture));
        UiKit.LocalizedButton("MAP_BUTTON", p, "MapButton", new Vector2(0, -1.3f), new Vector2(2.6f, 1f), () => gm.OnExit(), UiKit.ButtonStyle.Sea, "PopUps", 10);
    }
}

/// <summary>
/// In development runs the arrow keys step through the catalogue: Right plays the next level,
/// Left the one before, so every level type can be tried in the window without the map.
/// </summary>
public sealed class DevLevelStepper : Component
{
    bool _leaving;

    protected internal override void Update()
    {
        if (_leaving || !Application.isDevelopment) return;
        int step = World.Current.Input.GetKeyDown(GameKey.Right) ? 1 : World.Current.Input.GetKeyDown(GameKey.Left) ? -1 : 0;
        if (step == 0 || LevelsManager.Instance is not { } lm || lm.selectedLevel is not { } current) return;
        var list = current.isEvent ? lm.levelsEvent : lm.levels;
        var next = list.FirstOrDefault(l => l.number == current.number + step);
        if (next is null || LoadingManager.Instance is not { } loading) return;
        _leaving = true;
        lm.selectedLevel = next;
        Log.Info("[DevLevelStepper] level " + next.number.ToString(CultureInfo.InvariantCulture) + " (" + next.type + ")");
        loading.LoadLevel(next.isEvent ? Scenes.GameEvent : Scenes.Game, gameObject.parent ?? gameObject);
    }
}
