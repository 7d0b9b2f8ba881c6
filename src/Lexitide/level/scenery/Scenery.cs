/*
 * Sets up the scenery around a level with small components that work independently of each other.
 * The hard-level ones read the selected level whenever they are enabled, while Decoration picks a
 * template by level number once, in Start, so its template must be registered in
 * DecorationTemplates before then. Ground and TwisterTrigger are tied to the rest of the game
 * through Messenger: one waits for a camera message, the other sends a letter message.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Scenery;

/// <summary>Objects only hard levels show, and the sky's circle swapped for its hard-level picture.</summary>
public sealed class HardLevelsObjectsManager : Component
{
    public List<GameObject> hardLevelsObjects = new();
    public Sprite? circleHard;
    public SpriteRenderer? circle;
    public Func<LevelData?> selectedLevel = () => LevelsManager.Instance?.selectedLevel;

    protected override void OnEnable()
    {
        var level = selectedLevel();
        bool hard = level?.isHardLevel ?? false;
        // With no selected level the objects are hidden, as on a normal level.
        foreach (var o in hardLevelsObjects) o?.SetActive(level is not null && hard);
        // Only a hard level replaces the picture; otherwise the circle keeps the sprite it has.
        if (level is not null && hard && circle is not null && circleHard is not null) circle.sprite = circleHard;
    }
}

/// <summary>Shows one picture on a normal level and another on a hard one.</summary>
public sealed class HardLevelSpritesOverride : Component
{
    public SpriteRenderer? sRenderer;
    public Sprite? hardLevelSprite;
    public Sprite? normalLevelSprite;
    public Func<LevelData?> selectedLevel = () => LevelsManager.Instance?.selectedLevel;

    protected override void Awake()
    {
        // An unset normal picture is taken from the renderer, which must happen before OnEnable
        // puts the hard one in its place.
        if (normalLevelSprite is null && sRenderer is not null) normalLevelSprite = sRenderer.sprite;
    }

    protected override void OnEnable()
    {
        if (selectedLevel() is not { } level || sRenderer is null) return;
        sRenderer.sprite = level.isHardLevel ? hardLevelSprite : normalLevelSprite;
    }
}

/// <summary>A decoration template for a band of levels.</summary>
public sealed class DecorationSet
{
    public string ContainerPrefabName = "";
    /// <summary>
    /// Both ends of the band belong to it.
    /// </summary>
    public int fromLevel;
    public int toLevel;
}

/// <summary>The game scene's decorations, chosen by level number; the last matching band wins.</summary>
public sealed class Decoration : Component
{
    public const string ResourceFolder = "DecorationsPrefabs/";
    public string DefaultContainerPrefabName = "";
    public DecorationSet[] decorations = Array.Empty<DecorationSet>();
    public Func<int> levelNumber = () => LevelsManager.Instance?.selectedLevel?.number ?? 0;
    public GameObject? instance { get; private set; }

    /// <summary>
    /// With bands 1 to 20 and 15 to 30, level 17 takes the second and level 40 the default. If the
    /// last matching band has an empty name, the default is used too, even when an earlier band
    /// named a template.
    /// </summary>
    public string ChooseName(int n)
    {
        string? chosen = null;
        foreach (var set in decorations)
            if (set.fromLevel <= n && n <= set.toLevel) chosen = set.ContainerPrefabName;
        return string.IsNullOrEmpty(chosen) ? DefaultContainerPrefabName : chosen;
    }

    protected override void Start()
    {
        var name = ChooseName(levelNumber());
        var template = DecorationTemplates.Load(ResourceFolder + name);
        if (template is null)
        {
            Log.Warning("[Decoration] no decoration template " + ResourceFolder + name);
            return;
        }
        instance = template.Instantiate();
        instance.SetParent(gameObject, false);
    }
}

/// <summary>The built-in decoration templates by resource path.</summary>
public static class DecorationTemplates
{
    /// <summary>
    /// Keys are full paths, folder prefix included, as Decoration builds them; registering a path
    /// again replaces its template.
    /// </summary>
    static readonly Dictionary<string, Prefab> Templates = new();

    public static void Register(string path, Prefab template) => Templates[path] = template;
    public static Prefab? Load(string path) => Templates.TryGetValue(path, out var p) ? p : null;
}

/// <summary>The sea floor that comes into view below the first grid the camera travels to.</summary>
public sealed class Ground : Component
{
    public const string CameraIsMoving = "CameraIsMoving";
    public float offset;
    /// <summary>
    /// Height of the camera above the ground as placed in the scene, measured once in Awake;
    /// without a main camera its height counts as 0.
    /// </summary>
    public float _distanceToCamera;
    Callback<Vector2>? _onMoving;

    protected override void Awake()
    {
        _onMoving = OnCameraIsMoving;
        Messenger.AddListener(CameraIsMoving, _onMoving);
        var cam = Camera.main;
        _distanceToCamera = (cam is not null ? cam.transform.position.Y : 0) - transform.position.Y;
        // Hides the ground only after the distance is measured and the listener added, since the
        // camera message is what brings it back.
        gameObject.SetActive(false);
    }

    public void OnCameraIsMoving(Vector2 target)
    {
        // Only the first move places the ground; while it is active, later camera moves leave it
        // where it is.
        if (gameObject.activeSelf) return;
        var p = transform.position;
        // Restores the measured distance at the new target: with a distance of 6, no offset and a
        // target at y = -20, the ground lands at -26.
        transform.position = new Vector2(p.X, target.Y - _distanceToCamera + offset);
        gameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_onMoving is not null) Messenger.RemoveListener(CameraIsMoving, _onMoving);
    }
}

/// <summary>A whirl in the water that reports the letters drifting into it.</summary>
public sealed class TwisterTrigger : Component
{
    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        // Searches upwards from the collider, so one on a child object still finds its letter;
        // anything without a letter is ignored.
        if (other.gameObject.GetComponentInParent<Letter>() is { } letter) Messenger.Broadcast(LevelMessages.LetterUnderTwister, letter);
    }
}
