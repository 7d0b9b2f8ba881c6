using System.Collections;
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level.Connect;

/// <summary>
/// The words found in a connect level, one row of letter tiles per word, centred on this
/// object; each new word takes the row above the last. A found word's letters appear where the
/// word display stood and fly one after the other into their row; each gets its tile on landing.
/// </summary>
public sealed class ConnectedWordsContainer : Component
{
    /// <summary>Makes one letter text under the given parent.</summary>
    public Func<GameObject, GameObject>? letterTextPrefab;
    /// <summary>Makes the tile laid under a landed letter.</summary>
    public Func<GameObject, GameObject>? letterBackgroundPrefab;
    public float horizontalMargin = 1.5f;
    public float verticalMargin = 1.5f;
    public AnimationCurve? motionCurve;
    public float motionDuration = 0.2f;
    public float motionDurationStep = 0.1f;
    public float delayBetweenLetters = 0.15f;
    public const float FlightTick = 0.04f;

    /// <summary>Size of one letter text in world units, measured once at start.</summary>
    public float width, height;
    int _wordsAdded;
    List<GameObject> _instances = new();
    readonly Dictionary<string, List<GameObject>> _rows = new(StringComparer.Ordinal);

    public int wordsAdded => _wordsAdded;
    public IReadOnlyList<GameObject> instances => _instances;

    protected override void Awake() => _instances = new List<GameObject>();

    protected override void Start()
    {
        if (width > 0 && height > 0) return;
        var sample = MakeText(gameObject);
        if (sample.GetComponent<TextRenderer>() is { } t)
        {
            var b = t.bounds;
            width = b.width;
            height = b.height;
            GameObject.Destroy(t);
        }
        // A template without text measures nothing; a letter's font size keeps the rows apart then.
        if (width <= 0) width = 0.4f;
        if (height <= 0) height = 0.45f;
    }

    GameObject MakeText(GameObject parent)
    {
        if (letterTextPrefab is not null) return letterTextPrefab(parent);
        var g = new GameObject("FoundLetter", parent);
        var t = g.AddComponent<TextRenderer>();
        t.text = "M";
        return g;
    }

    /// <summary>Where the first letter of a word of n letters starts and lands, in the k-th row.</summary>
    public (Vector2 start, Vector2 rowStart) Placement(int n, int k, Vector2 from)
    {
        float half = width * (n - 1) / 2f;
        var start = new Vector2(from.X - half, from.Y);
        var c = transform.position;
        var rowStart = new Vector2(c.X - half * horizontalMargin, c.Y + k * height * verticalMargin);
        return (start, rowStart);
    }

    public void ValidWordSubmitted(List<ConnectLetter> letters, Vector2 originalPosition)
    {
        int n = letters.Count, k = _wordsAdded;
        var (start, rowStart) = Placement(n, k, originalPosition);
        float duration = motionDuration + k * motionDurationStep;
        var row = new List<GameObject>();
        var word = "";
        for (int i = 0; i < n; i++)
        {
            var g = MakeText(gameObject);
            g.transform.position = start + new Vector2(i * width, 0);
            _instances.Add(g);
            row.Add(g);
            var l = letters[i];
            var s = l ? l.letter : "";
            word += s;
            if (g.GetComponent<TextRenderer>() is { } t) t.text = s;
            var to = rowStart + new Vector2(i * width * horizontalMargin, 0);
            if (gameObject.activeInHierarchy) StartCoroutine(Fly(g, to, i * delayBetweenLetters, duration));
            else Land(g, to);
        }
        _rows[word.ToUpperInvariant()] = row;
        _wordsAdded++;
    }

    IEnumerator Fly(GameObject letter, Vector2 to, float delay, float duration)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (!letter) yield break;
        float t = 0;
        var origin = letter.transform.position;
        while (t < duration)
        {
            // The letter may have gone with a new level while it flew.
            if (!letter) yield break;
            float share = t / duration;
            float eased = motionCurve?.Evaluate(share) ?? share;
            letter.transform.position = Vector2.Lerp(origin, to, eased);
            // Steps of about 0.04 s, counted by the time that really passed: frames rarely fall
            // on the step, and the flight must still last its duration.
            float before = Time.time;
            yield return new WaitForSeconds(FlightTick);
            t += Time.time - before;
        }
        if (!letter) yield break;
        Land(letter, to);
    }

    void Land(GameObject letter, Vector2 to)
    {
        letter.transform.position = to;
        if (letterBackgroundPrefab is null) return;
        var tile = letterBackgroundPrefab(gameObject);
        tile.transform.position = to;
        _instances.Add(tile);
    }

    /// <summary>A word found again: its row bobs, so the player sees where it already stands.</summary>
    public void Highlight(string word)
    {
        if (!_rows.TryGetValue(word.ToUpperInvariant(), out var row) || !gameObject.activeInHierarchy) return;
        for (int i = 0; i < row.Count; i++)
            if (row[i]) StartCoroutine(Bob(row[i], i * 0.05f));
    }

    static IEnumerator Bob(GameObject g, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (!g) yield break;
        var rest = g.transform.localScale;
        yield return Tween.Run(0.4f, s => g.transform.localScale = rest * (1 + 0.35f * MathF.Sin(s * MathF.PI)), target: g);
        if (g) g.transform.localScale = rest;
    }

    public void Reset()
    {
        // Flights still under way end with their letters.
        StopAllCoroutines();
        foreach (var g in _instances) if (g) GameObject.Destroy(g);
        foreach (var g in _instances) if (g) g.SetActive(false);
        _instances.Clear();
        _rows.Clear();
        _wordsAdded = 0;
    }
}
