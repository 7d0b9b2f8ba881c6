using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// The scene's stock of letter objects: made in one burst when the scene starts, handed out
/// oldest-returned first, grown by one whenever it runs dry, and every letter that comes back is
/// reset to the plain resting state. Play itself creates no letter objects.
/// </summary>
public sealed class LettersPool : Component
{
    /// <summary>Where resting letters wait, far outside every grid.</summary>
    public static readonly Vector2 RestingPlace = new(6000, 0);

    static LettersPool? _instance;
    /// <summary>The pool of the loaded scene, or null once it has gone.</summary>
    public static LettersPool? Instance => _instance is not null && _instance ? _instance : null;

    public Prefab letterPrefab = LetterTemplate.Letter;
    public int numObjectsInPool = 120;
    public bool isReady;
    readonly Queue<GameObject> _pool = new();
    readonly HashSet<GameObject> _resting = new();
    Vector2 _prefabScale = Vector2.One;
    int _made;

    public int Count => _pool.Count;
    /// <summary>Letter objects this pool has made, first stock included.</summary>
    public int Made => _made;

    /// <summary>A pool object under <paramref name="parent"/> that fills itself at once.</summary>
    public static LettersPool Create(GameObject? parent = null, int numObjectsInPool = 120, Prefab? letterPrefab = null)
    {
        var g = new GameObject("LettersPool", parent);
        g.SetActive(false);
        var pool = g.AddComponent<LettersPool>();
        pool.numObjectsInPool = numObjectsInPool;
        if (letterPrefab is not null) pool.letterPrefab = letterPrefab;
        g.SetActive(true);
        return pool;
    }

    protected override void Awake()
    {
        _instance = this;
        for (int i = 0; i < numObjectsInPool; i++) AddLetter(Make());
        isReady = true;
        Messenger.Broadcast(BoardMessages.LettersPoolFilled);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    GameObject Make()
    {
        var g = letterPrefab.Instantiate();
        if (_made == 0) _prefabScale = g.transform.localScale;
        _made++;
        return g;
    }

    /// <summary>Hands out the letter that has rested longest, making one more when none is left.</summary>
    public GameObject GetLetter()
    {
        if (_pool.Count == 0) AddLetter(Make());
        var g = _pool.Dequeue();
        _resting.Remove(g);
        if (g.GetComponent<FizzetPhysics>() is { } fp) fp.enabled = true;
        ShowParts(g, true);
        return g;
    }

    /// <summary>
    /// Takes a letter back and resets it. A letter already resting here is refused: a second
    /// return would hand one object to two users.
    /// </summary>
    public void AddLetter(GameObject letter)
    {
        if (letter is null || !letter) return;
        if (_resting.Contains(letter))
        {
            BugReport.Send("[LettersPool] AddLetter: " + letter.name + " is already in the pool");
            return;
        }
        _pool.Enqueue(letter);
        _resting.Add(letter);
        if (letter.GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.velocity = Vector2.Zero;
            // Resting letters leave the physics world; whoever hands one out throws it back in.
            rb.simulated = false;
        }
        if (letter.GetComponent<Collider2D>() is { } col) col.isTrigger = false;
        if (letter.GetComponent<SliderJoint2D>() is { } joint) joint.enabled = false;
        letter.SetParent(null);
        letter.transform.localScale = _prefabScale;
        letter.SetParent(gameObject);
        letter.transform.position = RestingPlace;
        if (letter.GetComponent<Letter>() is { } l)
        {
            l.ClearAnimating();
            l.type = LetterType.DEFAULT;
            l.coverType = LetterCoverType.NONE;
            l.selected = false;
            l.waitingToBeRemoved = false;
            l.SetScale(_prefabScale.X);
            l.ResetLayout();
            l.DropAttachments(letter.FindChild("Sway", recursive: false));
        }
        if (letter.GetComponent<FizzetPhysics>() is { } fp) fp.enabled = false;
        ShowParts(letter, false);
    }

    // A resting letter draws nothing: its ball and texts are switched off until it is handed out.
    static void ShowParts(GameObject letter, bool on) => letter.FindChild("Sway", recursive: false)?.SetActive(on);

    public bool IsInPool(GameObject letter) => _resting.Contains(letter);
}
