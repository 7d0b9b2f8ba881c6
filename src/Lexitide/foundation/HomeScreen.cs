using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation;

/// <summary>
/// The start scene: the shell that lives for the whole run (loading screen, sound, back key)
/// and the home screen over it: the title over the sea, a board of letters floating in their
/// columns, Play and the settings.
/// </summary>
public static class HomeScreen
{
    public const int Columns = 5, Rows = 5;
    public const float Cell = 1.22f;
    public static readonly Vector2 BoardCentre = new(0, -0.6f);
    public static readonly Vector2 PlayButtonPos = new(0, -5.0f);
    public static readonly Vector2 PlayButtonSize = new(3.6f, 1.2f);
    public static readonly Vector2 TitlePos = new(0, 4.35f);
    public static readonly Vector2 SettingsButtonPos = new(2.95f, 5.85f);
    public const float SettingsButtonSize = 0.95f;
    public static readonly Vector2 ResetButtonPos = new(-2.6f, 5.85f);
    /// <summary>Dev runs only: into the word playground.</summary>
    public static readonly Vector2 WordPlaygroundButtonPos = new(2.7f, -5.0f);
    static readonly string[] Letters =
    {
        "L", "E", "X", "Ä", "T",
        "I", "Ø", "D", "E", "S",
        "Ñ", "W", "O", "R", "D",
        "A", "Å", "U", "Ç", "É",
        "M", "ß", "P", "Ö", "N",
    };

    public static void Build(SceneContext ctx, ScreenEntries entries)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        BuildShell();

        var home = new GameObject("Home");
        var ui = UiKit.ScreenRoot("HomeUI");
        ui.SetParent(home, false);
        UiKit.Backdrop(ui, Theme.SkyTop, Theme.SeaDeep);
        UiKit.Label(ui, "Title", "Lexitide", TitlePos, 1.15f, Theme.Foam).outlineWidth = 0.05f;

        UiKit.SeaFoot(ui, -5.4f, 2.2f, new UiKit.BubbleDrift(3f, 12f, 0.6f, 1.3f, 6f, 10f, 0.06f, 0.18f, 0.35f));
        BuildBoard(new GameObject("Board", home), Letters, BoardCentre);

        // Woken last: the loading manager and the back key must be up before its start-up runs.
        var manager = home.AddComponent<HomeUIManager>();
        var play = UiKit.LocalizedButton("PLAY_BUTTON", ui, "PlayButton", PlayButtonPos, PlayButtonSize, manager.OnClickPlayButton, labelSize: 0.62f);
        manager.playBtntx = UiKit.LabelOf(play);
        SettingsScreen.Build(ui, SettingsButtonPos, SettingsButtonSize, withLanguages: false);
        // A developer's tool, never in the player's build: it stays in the developers' language.
        if (Application.isDevelopment)
        {
            UiKit.Button(ui, "ResetButton", "Reset", ResetButtonPos, new Vector2(1.8f, 0.8f), manager.OnClickResetButton, UiKit.ButtonStyle.Sand);
            if (entries.WordPlaygroundScene is { } playground)
                UiKit.Button(ui, "WordPlaygroundButton", "Words", WordPlaygroundButtonPos, new Vector2(1.5f, 0.8f),
                    () => LoadingManager.Instance?.LoadLevel(playground, home), UiKit.ButtonStyle.Sand);
        }
    }

    /// <summary>The objects of the start scene that stay for the whole run.</summary>
    public static void BuildShell()
    {
        LoadingScreenBuilder.Build();
        var audio = new GameObject("AudioManager");
        audio.AddComponent<AudioManager>();
        new GameObject("AndroidBackButtonManager").AddComponent<AndroidBackButtonManager>();
    }

    /// <summary>A grid of fizzets: each letter on a vertical slider in its column, floating up to the lid.</summary>
    public static List<GameObject> BuildBoard(GameObject board, IReadOnlyList<string> letters, Vector2 centre, int columns = Columns, int rows = Rows)
    {
        var tray = new GameObject("Tray", board);
        tray.transform.position = centre;
        var trayR = tray.AddComponent<SpriteRenderer>();
        trayR.sprite = new PanelSprite { top = new Color(1, 1, 1, 0.16f), bottom = new Color(0.02f, 0.2f, 0.4f, 0.35f), roundness = 0.08f, outline = new Color(1, 1, 1, 0.35f) };
        trayR.size = new Vector2(columns * Cell + 0.3f, rows * Cell + 0.3f);
        trayR.sortingLayerName = "Board";

        float top = centre.Y + rows * Cell / 2;
        var lid = new GameObject("Lid", board);
        lid.transform.position = new Vector2(centre.X, top + 0.25f);
        lid.AddComponent<BoxCollider2D>().size = new Vector2(columns * Cell + 1, 0.5f);

        var list = new List<GameObject>();
        for (int i = 0; i < letters.Count && i < columns * rows; i++)
        {
            int col = i % columns, row = i / columns;
            float x = centre.X + (col - (columns - 1) / 2f) * Cell;
            // Start below the board and rise: the first fill comes up from the deep.
            float y = centre.Y - rows * Cell / 2 - 1.5f - row * Cell * 1.1f - col * 0.3f;
            list.Add(Fizzet.Create(board, letters[i], new Vector2(x, y), x));
        }
        return list;
    }
}

/// <summary>One letter in its ball.</summary>
public static class Fizzet
{
    public const float Radius = 0.56f;
    static readonly BubbleSprite Bubble = new() { body = Theme.BubbleBody, rim = Theme.BubbleRim };

    public static GameObject Create(GameObject parent, string letter, Vector2 at, float columnX)
    {
        var f = new GameObject("Fizzet " + letter, parent);
        f.transform.position = at;
        var r = f.AddComponent<SpriteRenderer>();
        r.sprite = Bubble;
        r.size = new Vector2(Radius * 2);
        r.sortingLayerName = "Letters";
        var rb = f.AddComponent<Rigidbody2D>();
        rb.gravityScale = -1.6f;
        rb.linearDamping = 1.8f;
        f.AddComponent<CircleCollider2D>().radius = Radius * 1.05f;
        f.AddComponent<SliderJoint2D>().connectedAnchor = new Vector2(columnX, at.Y);
        var text = new GameObject("Letter", f);
        var t = text.AddComponent<TextRenderer>();
        t.text = letter;
        t.fontSize = 0.6f;
        t.color = Theme.LetterText;
        t.sortingLayerName = "LetterText";
        return f;
    }
}

/// <summary>
/// Where the home screen and the plain screens lead. The screens above the shell hand them in
/// when the game registers its scenes; one left empty is simply not offered.
/// </summary>
public sealed class ScreenEntries
{
    /// <summary>The level the map's button plays (the first without stars, else the last); null with an empty catalogue.</summary>
    public Func<LevelEntry?>? NextLevel { get; init; }
    /// <summary>Adds the daily challenge's button to a screen: its canvas, its place, the root left when it opens.</summary>
    public Action<GameObject, Vector2, GameObject>? AddDailyChallengeButton { get; init; }
    /// <summary>Adds the developers' tools to the map: its canvas and its root.</summary>
    public Action<GameObject, GameObject>? MapDevTools { get; init; }
    /// <summary>Adds the developers' tools to the event map's canvas.</summary>
    public Action<GameObject>? EventMapDevTools { get; init; }
    /// <summary>The scene of the word playground, offered on the home screen of a development run.</summary>
    public string? WordPlaygroundScene { get; init; }
}

/// <summary>A level a button can start: its number, and the start itself, which spends a life and selects it.</summary>
public sealed record LevelEntry(int number, Func<LevelStart> start);

public enum LevelStart
{
    /// <summary>There was no catalogue to start it from.</summary>
    NotStarted,
    /// <summary>No life to spend: the level does not start.</summary>
    NoLives,
    /// <summary>A life is spent and the level is the selected one: the level scene may open.</summary>
    Started,
}

/// <summary>Plain screens: their name, a way on and a way back, and the announcement that lifts the loading screen.</summary>
public static class PlaceholderScreen
{
    public static readonly Vector2 TitlePos = new(0, 5);
    public static readonly Vector2 ForwardButtonPos = new(0, -3.6f);
    public static readonly Vector2 BackButtonPos = new(0, -5);
    public static readonly Vector2 DailyButtonPos = new(0, -1.2f);
    public const float BackButtonSize = 1.3f;

    public static void Build(SceneContext ctx, string name, ScreenEntries entries)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject(name + "Root");
        var ui = UiKit.ScreenRoot(name + "UI");
        ui.SetParent(root, false);
        UiKit.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);
        var controller = root.AddComponent<PlaceholderController>();
        if (name == Scenes.Map)
        {
            UiKit.Label(ui, "Title", "Lexitide", TitlePos, 0.9f, Theme.Foam).outlineWidth = 0.04f;
            UiKit.LocalizedLabel("LEVEL", ui, "LevelLabel", ForwardButtonPos + new Vector2(0, 1.15f), 0.5f, Theme.Foam, maxWidth: 6f).outlineWidth = 0.03f;
            // The map is one button that plays the player's next level.
            var next = entries.NextLevel?.Invoke();
            var noLives = UiKit.LocalizedLabel("NO_LIVES_TITLE", ui, "NoLives", ForwardButtonPos - new Vector2(0, 1.1f), 0.36f, Theme.Coral, maxWidth: 6f);
            noLives.gameObject.SetActive(false);
            UiKit.Button(ui, "LevelButton", (next?.number ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ForwardButtonPos,
                new Vector2(1.4f, 1.4f), () => PlayLevel(next, root, noLives.gameObject), UiKit.ButtonStyle.Sea);
            entries.AddDailyChallengeButton?.Invoke(ui, DailyButtonPos, root);
            UiKit.ExitPopover(ui);
            SettingsScreen.Build(ui, HomeScreen.SettingsButtonPos, HomeScreen.SettingsButtonSize, withLanguages: true);
            entries.MapDevTools?.Invoke(ui, root);
        }
        else
        {
            UiKit.LocalizedLabel("LEVEL", ui, "Title", TitlePos, 0.9f, Theme.Foam, maxWidth: 6f).outlineWidth = 0.04f;
            UiKit.Label(ui, "LevelNumber", "1", TitlePos - new Vector2(0, 1.2f), 1.1f, Theme.Foam).outlineWidth = 0.05f;
            // Leaving a level goes back to the map, on the button and on the back key alike.
            UiKit.RoundButton(ui, "BackButton", BackButtonPos, BackButtonSize, new ArrowSprite(), () => Load(Scenes.Map, root));
            controller.backAction = () => Load(Scenes.Map, root);
            if (name == Scenes.MapEvent) entries.EventMapDevTools?.Invoke(ui);
        }
    }

    static void Load(string scene, GameObject root) => LoadingManager.Instance?.LoadLevel(scene, root);

    static void PlayLevel(LevelEntry? level, GameObject root, GameObject noLives)
    {
        switch (level?.start() ?? LevelStart.NotStarted)
        {
            case LevelStart.NoLives: noLives.SetActive(true); break;
            case LevelStart.Started: Load(Scenes.Game, root); break;
        }
    }
}

/// <summary>The controller of a plain screen: says "LevelLoaded" and holds its back action.</summary>
public sealed class PlaceholderController : Component
{
    public Action? backAction;
    Action? _pushed;

    protected override void Start()
    {
        if (backAction is not null && AndroidBackButtonManager.Instance is { } back)
        {
            // Used once: a second press while the screen is leaving must not leave again.
            _pushed = () =>
            {
                back.Remove(_pushed!);
                _pushed = null;
                backAction();
            };
            back.Push(_pushed, this);
        }
        Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
    }

    protected override void OnDestroy()
    {
        if (_pushed is not null) AndroidBackButtonManager.Existing?.Remove(_pushed);
        _pushed = null;
    }
}
