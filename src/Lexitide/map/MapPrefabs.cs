using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Map;

/// <summary>
/// The map's built-in templates by name. A template is a builder: it makes one fresh copy as a
/// child of the parent it is given.
/// </summary>
public static class MapPrefabs
{
    const string Layer = "Default";

    static readonly Dictionary<string, Func<GameObject, GameObject>> Templates = new()
    {
        [LevelButton.ChestTemplate] = SmallChest,
        [LevelButton.ChestBigTemplate] = BigChest,
    };

    /// <summary>The template of a name; an unknown name is reported and gives an empty object.</summary>
    public static Func<GameObject, GameObject> Load(string name)
    {
        if (Templates.TryGetValue(name, out var t)) return t;
        BugReport.Send("[MapPrefabs] Load: no template " + name);
        return parent => new GameObject(name, parent);
    }

    public const float ChestOpenSeconds = 1.8f;

    /// <summary>The small chest: closed, thrown open ("chest_open"), or as a rank-up chest bobbing in a level's place ("chest_hidden").</summary>
    static GameObject SmallChest(GameObject parent)
    {
        var root = new GameObject("Chest", parent);
        var body = new GameObject("Body", root);
        var glow = new GameObject("Glow", body);
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.sprite = new CircleSprite { fillColor = new Color(1f, 0.95f, 0.6f, 0.45f) };
        gr.size = new Vector2(0.8f);
        gr.sortingLayerName = Layer;
        gr.sortingOrder = 19;
        gr.color = Color.white.WithAlpha(0);
        SpriteRenderer.Create(body, "Closed", MapArt.ClosedChest, Vector2.Zero, new Vector2(0.55f, 0.47f), Layer, 21);
        var open = SpriteRenderer.Create(body, "Open", MapArt.OpenChest, Vector2.Zero, new Vector2(0.55f, 0.47f), Layer, 22);
        open.color = Color.white.WithAlpha(0);
        var anim = body.AddComponent<Animator>();
        var idle = new AnimationClip("Idle", 2.4f) { loop = true }
            .Add(null, AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (0.1f, 6), (0.2f, -6), (0.3f, 4), (0.4f, 0), (2.4f, 0)));
        var opened = new AnimationClip(LevelButton.ChestOpenState, ChestOpenSeconds)
            .Add(null, AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1), (0.15f, 1.3f), (0.45f, 1.1f)))
            .Add(null, AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.1f, 0.8f), (0.25f, 1.3f), (0.45f, 1.1f)))
            .Add("Closed", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 1), (0.12f, 0)))
            // Once its gift is out the emptied chest fades from the map.
            .Add("Open", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (0.12f, 1), (1.2f, 1), (ChestOpenSeconds, 0)))
            .Add("Glow", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (0.2f, 1), (0.8f, 0.6f), (ChestOpenSeconds, 0)));
        var hidden = new AnimationClip(LevelButton.ChestHiddenState, 1.6f) { loop = true }
            .Add(null, AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 0), (0.8f, 0.08f), (1.6f, 0)))
            .Add("Glow", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0.5f), (0.8f, 1f), (1.6f, 0.5f)))
            .Add("Glow", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1.3f), (0.8f, 1.6f), (1.6f, 1.3f)))
            .Add("Glow", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1.3f), (0.8f, 1.6f), (1.6f, 1.3f)));
        anim.controller = new AnimatorController().AddState(idle).AddState(opened).AddState(hidden);
        return root;
    }

    /// <summary>
    /// The big chest display under its container. The container takes the button's placement
    /// and scale; the display inside undoes the scale, so it is drawn at the size of the screen.
    /// </summary>
    static GameObject BigChest(GameObject parent)
    {
        var gift = GiftFromChest.Create(parent);
        return gift.gameObject.parent!;
    }

    /// <summary>Undoes the scale a button gives its big chest container, so the display keeps the screen's size.</summary>
    public static void KeepScreenSize(GameObject container)
    {
        var s = container.transform.localScale;
        var inverse = new Vector2(s.X == 0 ? 1 : 1 / s.X, s.Y == 0 ? 1 : 1 / s.Y);
        foreach (var child in container.children) child.transform.localScale = inverse;
    }
}
