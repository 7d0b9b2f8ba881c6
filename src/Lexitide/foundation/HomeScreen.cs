using System.Numerics;
using Lexitide.Platform;

namespace Lexitide.Foundation;

/// <summary>
/// The first screen: the title over the sea, a Play button, and a board of letters floating in
/// their columns.
/// </summary>
public static class HomeScreen
{
    public const int Columns = 5, Rows = 5;
    public const float Cell = 1.22f;
    public static readonly Vector2 BoardCentre = new(0, -0.6f);
    public static readonly Vector2 PlayButtonPos = new(0, -5.0f);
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
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        _ = cam;
        var ui = Scenes.ScreenRoot("HomeUI");
        Scenes.Backdrop(ui, Theme.SkyTop, Theme.SeaDeep);
        Scenes.Label(ui, "Title", "Lexitide", new Vector2(0, 5.1f), 1.15f, Theme.Foam).outlineWidth = 0.05f;
        var sub = Scenes.Label(ui, "Subtitle", "words on the tide", new Vector2(0, 4.25f), 0.42f, Theme.Ink);
        sub.outlineWidth = 0;

        Decorate(ui);
        BuildBoard(new GameObject("Board"), Letters, BoardCentre);

        var play = PlayButton.Create(ui, "PlayButton", "Play", PlayButtonPos);
        play.Pressed += () => World.Current.LoadSceneAsync(Scenes.Game);
    }

    /// <summary>The sea: waves rolling at the foot of the screen and bubbles drifting up.</summary>
    static void Decorate(GameObject ui)
    {
        var waves = new GameObject("Waves", ui);
        waves.transform.localPosition = new Vector2(0, -5.4f);
        var w = waves.AddComponent<WaterWavesRenderer>();
        w.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, 2.2f);
        w.sortingLayerName = "Background";
        w.sortingOrder = 2;

        var bubbles = new GameObject("Bubbles", ui);
        bubbles.transform.localPosition = new Vector2(0, -6.6f);
        var p = bubbles.AddComponent<ParticleSystem>();
        p.loop = true;
        p.duration = 4f;
        p.rateOverTime = 3f;
        p.shapeRadius = 3.4f;
        p.direction = 90f;
        p.spread = 12f;
        p.startSpeedMin = 0.6f; p.startSpeedMax = 1.3f;
        p.startLifetimeMin = 6f; p.startLifetimeMax = 10f;
        p.startSizeMin = 0.06f; p.startSizeMax = 0.18f;
        p.startColor = new Color(1, 1, 1, 0.35f);
        p.shape = ParticleShape.Glow;
        p.sortingLayerName = "Background";
        p.sortingOrder = 1;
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

/// <summary>The home screen's big rounded button; it presses down under the finger and acts on release.</summary>
public sealed class PlayButton : Component, IPointerDownHandler, IPointerUpHandler, ITapHandler
{
    public event Action? Pressed;
    SpriteRenderer? _face;

    public static PlayButton Create(GameObject parent, string name, string label, Vector2 pos)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        var face = g.AddComponent<SpriteRenderer>();
        face.sprite = new PanelSprite { top = Theme.Coral, bottom = Theme.CoralDark, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 5 };
        face.size = new Vector2(3.6f, 1.2f);
        face.sortingLayerName = "UI";
        g.AddComponent<BoxCollider2D>().size = new Vector2(3.6f, 1.2f);
        g.GetComponent<BoxCollider2D>()!.usePhysics = false;
        var t = Scenes.Label(g, "Label", label, Vector2.Zero, 0.62f, Theme.Foam);
        t.outlineWidth = 0.03f;
        t.outlineColor = Theme.CoralDark;
        var b = g.AddComponent<PlayButton>();
        b._face = face;
        return b;
    }

    public void OnPointerDown(PointerEvent e) => transform.localScale = new Vector2(0.94f);
    public void OnPointerUp(PointerEvent e) => transform.localScale = Vector2.One;
    public void OnTap(PointerEvent e) => Pressed?.Invoke();
}

/// <summary>Screens not built yet show their name and a way back.</summary>
public static class PlaceholderScreen
{
    public static void Build(SceneContext ctx, string name)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var ui = Scenes.ScreenRoot(name + "UI");
        Scenes.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);
        Scenes.Label(ui, "Title", name, new Vector2(0, 5), 0.9f, Theme.Foam);
        var back = PlayButton.Create(ui, "BackButton", "Back", new Vector2(0, -5));
        back.Pressed += () => World.Current.LoadSceneAsync(LexitideGame.StartScene);
        BackKey.Add(ui, () => World.Current.LoadSceneAsync(LexitideGame.StartScene));
    }
}

/// <summary>Runs an action when the back key is pressed while its object is active.</summary>
public sealed class BackKey : Component
{
    Action? _action;
    public static void Add(GameObject g, Action a) => g.AddComponent<BackKey>()._action = a;
    protected internal override void Update() { if (World.Current.Input.GetKeyDown(GameKey.Back)) _action?.Invoke(); }
}
