using System.Numerics;
using Lexitide.Platform;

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

    public static void Build(SceneContext ctx)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        BuildShell();

        var home = new GameObject("Home");
        var ui = Scenes.ScreenRoot("HomeUI");
        ui.SetParent(home, false);
        Scenes.Backdrop(ui, Theme.SkyTop, Theme.SeaDeep);
        Scenes.Label(ui, "Title", "Lexitide", TitlePos, 1.15f, Theme.Foam).outlineWidth = 0.05f;

        Scenes.SeaFoot(ui, -5.4f, 2.2f, new Scenes.BubbleDrift(3f, 12f, 0.6f, 1.3f, 6f, 10f, 0.06f, 0.18f, 0.35f));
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
            UiKit.Button(ui, "WordPlaygroundButton", "Words", WordPlaygroundButtonPos, new Vector2(1.5f, 0.8f),
                () => LoadingManager.Instance?.LoadLevel(Board.WordPlayground.SceneName, home), UiKit.ButtonStyle.Sand);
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

/// <summary>Screens not built yet: their name, a way on and a way back, and the announcement that lifts the loading screen.</summary>
public static class PlaceholderScreen
{
    public static readonly Vector2 TitlePos = new(0, 5);
    public static readonly Vector2 ForwardButtonPos = new(0, -3.6f);
    public static readonly Vector2 BackButtonPos = new(0, -5);
    public static readonly Vector2 DailyButtonPos = new(0, -1.2f);
    public const float BackButtonSize = 1.3f;

    public static void Build(SceneContext ctx, string name)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject(name + "Root");
        var ui = Scenes.ScreenRoot(name + "UI");
        ui.SetParent(root, false);
        Scenes.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);
        var controller = root.AddComponent<PlaceholderController>();
        if (name == Scenes.Map)
        {
            Scenes.Label(ui, "Title", "Lexitide", TitlePos, 0.9f, Theme.Foam).outlineWidth = 0.04f;
            UiKit.LocalizedLabel("LEVEL", ui, "LevelLabel", ForwardButtonPos + new Vector2(0, 1.15f), 0.5f, Theme.Foam, maxWidth: 6f).outlineWidth = 0.03f;
            // Until the map of islands is built, one button plays the player's next level.
            var next = NextLevel();
            var noLives = UiKit.LocalizedLabel("NO_LIVES_TITLE", ui, "NoLives", ForwardButtonPos - new Vector2(0, 1.1f), 0.36f, Theme.Coral, maxWidth: 6f);
            noLives.gameObject.SetActive(false);
            UiKit.Button(ui, "LevelButton", (next?.number ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ForwardButtonPos,
                new Vector2(1.4f, 1.4f), () => PlayLevel(next, root, noLives.gameObject), UiKit.ButtonStyle.Sea);
            Lexitide.Level.Connect.ConnectGameScene.BuildButton(ui, DailyButtonPos, root);
            UiKit.ExitPopover(ui);
            SettingsScreen.Build(ui, HomeScreen.SettingsButtonPos, HomeScreen.SettingsButtonSize, withLanguages: true);
            Lexitide.Level.Debug.DebugToolsScreen.AddToMap(ui, root);
        }
        else
        {
            UiKit.LocalizedLabel("LEVEL", ui, "Title", TitlePos, 0.9f, Theme.Foam, maxWidth: 6f).outlineWidth = 0.04f;
            UiKit.Label(ui, "LevelNumber", "1", TitlePos - new Vector2(0, 1.2f), 1.1f, Theme.Foam).outlineWidth = 0.05f;
            // Leaving a level goes back to the map, on the button and on the back key alike.
            UiKit.RoundButton(ui, "BackButton", BackButtonPos, BackButtonSize, new ArrowSprite(), () => Load(Scenes.Map, root));
            controller.backAction = () => Load(Scenes.Map, root);
            if (name == Scenes.MapEvent) Lexitide.Level.Debug.DebugToolsScreen.AddToEventMap(ui);
        }
    }

    static void Load(string scene, GameObject root) => LoadingManager.Instance?.LoadLevel(scene, root);

    /// <summary>The first level without stars, else the last one.</summary>
    static Lexitide.Level.LevelData? NextLevel()
    {
        var levels = Lexitide.Level.LevelsManager.Instance?.levels;
        return levels?.FirstOrDefault(l => l.stars == 0) ?? levels?.LastOrDefault();
    }

    /// <summary>Starting a level from the map takes a life; without one the level does not start.</summary>
    static void PlayLevel(Lexitide.Level.LevelData? level, GameObject root, GameObject noLives)
    {
        var levels = Lexitide.Level.LevelsManager.Instance;
        if (level is null || levels is null) return;
        if (Lexitide.Economy.LivesManager.Instance is { } lives && !lives.SpendLive())
        {
            noLives.SetActive(true);
            return;
        }
        levels.selectedLevel = level;
        levels.currentUserLevel = level.number;
        Load(Scenes.Game, root);
    }
}

/// <summary>The controller of a screen still to be built: says "LevelLoaded" and holds its back action.</summary>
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
