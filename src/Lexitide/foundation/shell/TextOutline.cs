using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// An outline for a plain text: eight copies in the outline colour behind it, each a few screen
/// pixels off in one compass direction, kept in step with the text.
/// </summary>
public sealed class TextOutline : Component
{
    public const string ReadyMessage = "TextOutlineReady";
    public const string CopyName = "outline";

    public float pixelSize = 1f;
    public Color outlineColor = Color.black;
    public bool resolutionDependant;
    public int doubleResolution = 1024;
    public int offsetX, offsetY;
    public bool alwaysUpdate = true;
    public TextRenderer? textMesh;
    public string text = "";
    public Color color;

    /// <summary>The screen's size in pixels; the canvas's unless a test says otherwise.</summary>
    public static Func<Vector2> ScreenSize { get; set; } = () => new Vector2(Canvas.Width, Canvas.Height);

    readonly List<TextRenderer> _copies = new();

    protected override void Start()
    {
        textMesh = GetComponent<TextRenderer>();
        if (textMesh is null) return;
        for (int i = 0; i < 8; i++)
        {
            var g = new GameObject(CopyName, gameObject);
            g.transform.localScale = Vector2.One;
            var t = g.AddComponent<TextRenderer>();
            t.sortingLayerName = textMesh.sortingLayerName;
            // Behind the text in its own layer.
            t.sortingOrder = textMesh.sortingOrder - 1;
            _copies.Add(t);
        }
        DoLayout();
        Messenger.Broadcast(ReadyMessage, this);
    }

    protected internal override void LateUpdate()
    {
        if (textMesh is null) return;
        if (alwaysUpdate || text != textMesh.text || color != outlineColor) DoLayout();
    }

    public static Vector3 GetOffset(int i, int x = 0, int y = 0)
    {
        if (i < 0) return Vector3.Zero;
        return (i % 8) switch
        {
            0 => new Vector3(x, y + 1, 0),
            1 => new Vector3(x + 1, y + 1, 0),
            2 => new Vector3(x + 1, y, 0),
            3 => new Vector3(x + 1, y - 1, 0),
            4 => new Vector3(x, y - 1, 0),
            5 => new Vector3(x - 1, y - 1, 0),
            6 => new Vector3(x - 1, y, 0),
            _ => new Vector3(x - 1, y + 1, 0),
        };
    }

    public Vector3 GetOffset(int i) => GetOffset(i, offsetX, offsetY);

    /// <summary>The shift of the copies in screen pixels for one unit of offset.</summary>
    public float PixelShift()
    {
        var screen = ScreenSize();
        bool large = screen.X > doubleResolution || screen.Y > doubleResolution;
        return pixelSize * (resolutionDependant && large ? 2 : 1);
    }

    public void DoLayout()
    {
        if (textMesh is null) return;
        var view = textMesh.InScreenSpace ? ViewTransform.Screen : ViewTransform.For(Camera.main);
        var screenPos = view.ToCanvas(transform.position);
        outlineColor = outlineColor.WithAlpha(textMesh.color.a * textMesh.color.a);
        float shift = PixelShift();
        for (int i = 0; i < _copies.Count; i++)
        {
            var c = _copies[i];
            c.color = outlineColor;
            c.text = textMesh.text;
            c.alignment = textMesh.alignment;
            c.fontSize = textMesh.fontSize;
            c.upperCase = textMesh.upperCase;
            c.style = textMesh.style;
            var o = GetOffset(i) * shift;
            // Screen y grows downwards: a shift "up" is a smaller canvas y.
            c.transform.position = view.ToWorld(screenPos + new Vector2(o.X, -o.Y));
            c.sortingLayerName = textMesh.sortingLayerName;
        }
        text = textMesh.text;
        color = outlineColor;
    }
}

/// <summary>Keeps a hand-placed stroke text saying what its text says.</summary>
public sealed class StrokeText : Component
{
    public TextRenderer? stroke;
    public TextRenderer? myTextMesh;
    string _text = "";

    protected override void Start() => myTextMesh = GetComponent<TextRenderer>();

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            (myTextMesh ?? GetComponent<TextRenderer>())!.text = _text;
            if (stroke is not null) stroke.text = _text;
        }
    }
}

/// <summary>Marks a text that carries a single outline of its own.</summary>
public sealed class SingleTextOutline : Component { }
