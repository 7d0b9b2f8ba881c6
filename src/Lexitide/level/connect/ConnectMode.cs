using System.Collections;
using System.Numerics;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level.Connect;

/// <summary>Bus messages of the connect mode.</summary>
public static class ConnectMessages
{
    public const string ConnectingWord = "ConnectingWord";
    public const string ConnectingPositions = "ConnectingPositions";
    public const string ConnectingWordSubmitted = "ConnectingWordSubmitted";
    public const string LevelCompleted = "ConnectGameLevelCompleted";
    public const string InvalidWordSubmitted = "InvalidWordSubmitted";
}

/// <summary>The dictionary as the connect mode asks it: the word manager's, replaceable in tests.</summary>
public static class ConnectWordsLink
{
    /// <summary>Starts the dictionary of the current language (the word manager's Init).</summary>
    public static Action Init { get; set; } = DefaultInit;
    /// <summary>The dictionary holds the word, in any letter case.</summary>
    public static Func<string, bool> IsValid { get; set; } = DefaultIsValid;

    static void DefaultInit() => WordsManager.Instance?.Init();
    static bool DefaultIsValid(string word) => WordsManager.Instance?.IsValid(word) ?? false;

    public static void Reset()
    {
        Init = DefaultInit;
        IsValid = DefaultIsValid;
    }
}

/// <summary>
/// One letter on the circle, in a glossy ball. "Select" lights it (and, fired again when the
/// player steps back, puts it out); "Success" and "Fail" answer the submitted word and put it out.
/// </summary>
public sealed class ConnectLetter : Component
{
    public const float LitScale = 1.12f;
    public const float LightSeconds = 0.35f;

    public string letter = "";
    public TextRenderer? text;
    public SpriteRenderer? ball;
    public SpriteRenderer? halo;
    public Animator? animator;
    /// <summary>Radius in world units within which the finger is on this letter.</summary>
    public float touchRadius = 0.5f;

    public bool IsLit { get; private set; }
    Coroutine? _look;
    Vector2 _rest;
    bool _restKnown;

    public static readonly Color HaloLit = Theme.Gold;
    public static readonly Color HaloSuccess = Theme.Kelp;
    public static readonly Color HaloFail = Theme.Coral;

    protected override void Start()
    {
        if (text is not null) text.text = letter;
        if (halo is not null) halo.color = HaloLit.WithAlpha(0);
    }

    Vector2 Rest
    {
        get
        {
            if (!_restKnown) { _rest = transform.localPosition; _restKnown = true; }
            return _rest;
        }
    }

    public void Select()
    {
        animator?.SetTrigger("Select");
        _ = Rest;
        IsLit = !IsLit;
        Run(IsLit ? Light(HaloLit, LitScale, 1f) : Light(HaloLit, 1f, 0f));
    }

    public void Success()
    {
        animator?.SetTrigger("Success");
        IsLit = false;
        Run(Flash(HaloSuccess, shake: false));
    }

    public void Fail()
    {
        animator?.SetTrigger("Fail");
        IsLit = false;
        Run(Flash(HaloFail, shake: true));
    }

    void Run(IEnumerator look)
    {
        if (!gameObject.activeInHierarchy) return;
        if (_look is not null) StopCoroutine(_look);
        transform.localPosition = Rest;
        _look = StartCoroutine(look);
    }

    IEnumerator Light(Color colour, float scale, float alpha)
    {
        var fromScale = transform.localScale.X;
        var fromAlpha = halo?.color.a ?? 0;
        if (halo is not null) halo.color = colour.WithAlpha(fromAlpha);
        if (text is not null) text.color = alpha > 0 ? Theme.Ink : Theme.LetterText;
        yield return Tween.Run(LightSeconds, s =>
        {
            transform.localScale = new Vector2(Mathf.LerpUnclamped(fromScale, scale, s));
            if (halo is not null) halo.color = colour.WithAlpha(Mathf.LerpUnclamped(fromAlpha, alpha, s));
        }, AnimationCurve.EaseInOut(), target: gameObject);
    }

    IEnumerator Flash(Color colour, bool shake)
    {
        if (halo is not null) halo.color = colour;
        if (text is not null) text.color = Theme.LetterText;
        var fromScale = transform.localScale.X;
        var rest = Rest;
        yield return Tween.Run(0.5f, s =>
        {
            float wobble = shake ? MathF.Sin(s * MathF.PI * 6) * 0.09f * (1 - s) : 0;
            transform.localPosition = rest + new Vector2(wobble, 0);
            float pulse = shake ? 1 : 1 + 0.12f * MathF.Sin(s * MathF.PI);
            transform.localScale = new Vector2(Mathf.LerpUnclamped(fromScale, 1f, s) * pulse);
            if (halo is not null) halo.color = colour.WithAlpha(1 - s);
        }, target: gameObject);
        transform.localPosition = rest;
    }
}

/// <summary>Lays the letters of a level on a circle around its own position.</summary>
public sealed class ConnectLettersSpawner : Component
{
    /// <summary>Makes one letter object under the given parent; the spawner places it and sets its letter.</summary>
    public Func<GameObject, ConnectLetter>? connectLetterPrefab;
    public float distanceToCenter = 1f;

    readonly List<ConnectLetter> _letters = new();
    public IReadOnlyList<ConnectLetter> letters => _letters;

    /// <summary>The angle in degrees, counter-clockwise from the x axis, of letter i of n.</summary>
    public static float AngleOf(int i, int n)
    {
        float step = 360f / n;
        float first = n % 2 == 1 ? 90f : 90f + step / 2f;
        float a = (first + i * step) % 360f;
        return a < 0 ? a + 360f : a;
    }

    public void Spawn(string text)
    {
        var centre = transform.position;
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            float a = AngleOf(i, n) * Mathf.Deg2Rad;
            var l = connectLetterPrefab?.Invoke(gameObject) ?? DefaultLetter(gameObject);
            if (!ReferenceEquals(l.gameObject.parent, gameObject)) l.gameObject.SetParent(gameObject);
            l.transform.position = centre + distanceToCenter * new Vector2(MathF.Cos(a), MathF.Sin(a));
            l.letter = char.ToUpperInvariant(text[i]).ToString();
            l.gameObject.name = "ConnectLetter " + l.letter;
            _letters.Add(l);
        }
    }

    /// <summary>Takes the letters of the level before off the circle.</summary>
    public void Clear()
    {
        foreach (var l in _letters)
        {
            if (!l) continue;
            l.gameObject.SetActive(false);
            GameObject.Destroy(l.gameObject);
        }
        _letters.Clear();
    }

    static ConnectLetter DefaultLetter(GameObject parent)
    {
        var g = new GameObject("ConnectLetter", parent);
        var t = new GameObject("Text", g).AddComponent<TextRenderer>();
        var l = g.AddComponent<ConnectLetter>();
        l.text = t;
        return l;
    }
}

/// <summary>
/// Turns the finger into the word being built: a drag starts on a letter, every letter the
/// finger crosses joins once, crossing back onto the letter before the last takes the last one
/// off, and lifting the finger submits a word of two letters or more.
/// </summary>
public sealed class WordConnectFingerDetector : Component
{
    /// <summary>Step in world units at which the path between two finger samples is checked, so a quick stroke lights every letter it crosses.</summary>
    public const float PathStep = 0.12f;

    public ConnectLettersSpawner? spawner;
    /// <summary>Clip of the pick sound per letter of the word (rising with the word), when set.</summary>
    public Func<int, AudioClip>? pickSound;

    bool _connecting;
    string _word = "";
    List<ConnectLetter> _letters = new();
    readonly List<Vector2> _positions = new();
    ConnectLetter? _over;
    Vector2 _lastPoint;
    PointerInput? _input;
    AudioSource? _audio;

    public bool connecting => _connecting;
    public string word => _word;
    public IReadOnlyList<ConnectLetter> chosen => _letters;

    protected override void Awake() => _letters = new List<ConnectLetter>();

    protected override void OnEnable()
    {
        _input = World.Current.Input;
        _input.FingerDown += OnFingerDown;
        _input.FingerMove += OnFingerMove;
        _input.FingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        if (_input is null) return;
        _input.FingerDown -= OnFingerDown;
        _input.FingerMove -= OnFingerMove;
        _input.FingerUp -= OnFingerUp;
        _input = null;
        Cancel();
    }

    static Vector2 World2D(PointerEvent e) => e.WorldPosition();

    /// <summary>The letter of the circle under a world point, if any.</summary>
    public ConnectLetter? LetterAt(Vector2 world)
    {
        if (spawner is null) return null;
        ConnectLetter? best = null;
        float bestD = float.MaxValue;
        foreach (var l in spawner.letters)
        {
            if (!l || !l.gameObject.activeInHierarchy) continue;
            float d = Vector2.Distance(l.transform.position, world);
            if (d <= l.touchRadius && d < bestD) { best = l; bestD = d; }
        }
        return best;
    }

    public void OnFingerDown(PointerEvent e)
    {
        if (_connecting) return;
        var p = World2D(e);
        // Only a touch on a letter starts a drag, and only when the letter stands free: a popover over the circle takes the touch.
        var hitLetter = e.hitObject?.GetComponent<ConnectLetter>();
        var letter = hitLetter ?? (e.hitObject is null ? LetterAt(p) : null);
        if (letter is null) return;
        _connecting = true;
        _lastPoint = p;
        _over = null;
        Enter(letter);
    }

    public void OnFingerMove(PointerEvent e)
    {
        if (!_connecting) return;
        var p = World2D(e);
        // Walk the stretch since the last sample, so no crossed letter is skipped.
        float length = Vector2.Distance(_lastPoint, p);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / PathStep));
        for (int i = 1; i <= steps; i++)
        {
            var q = Vector2.Lerp(_lastPoint, p, i / (float)steps);
            var l = LetterAt(q);
            if (l is not null && !ReferenceEquals(l, _over)) Enter(l);
            _over = l;
        }
        _lastPoint = p;
        _positions.Clear();
        foreach (var l in _letters) _positions.Add(l.transform.position);
        _positions.Add(p);
        Messenger.Broadcast<List<Vector2>>(ConnectMessages.ConnectingPositions, _positions);
    }

    /// <summary>The finger entered a letter during the drag.</summary>
    public void Enter(ConnectLetter letter)
    {
        if (!_connecting) return;
        _over = letter;
        int n = _letters.Count;
        if (n >= 2 && ReferenceEquals(_letters[n - 2], letter))
        {
            var last = _letters[n - 1];
            last.Select();
            _letters.RemoveAt(n - 1);
            _word = _word[..^last.letter.Length];
            Messenger.Broadcast(ConnectMessages.ConnectingWord, _word);
            PlayPick(_letters.Count - 1);
        }
        else if (!_letters.Contains(letter))
        {
            letter.Select();
            _letters.Add(letter);
            _word += letter.letter;
            Messenger.Broadcast(ConnectMessages.ConnectingWord, _word);
            PlayPick(_letters.Count - 1);
        }
    }

    void PlayPick(int index)
    {
        if (pickSound is null) return;
        _audio ??= gameObject.AddComponent<AudioSource>();
        _audio.clip = pickSound(Math.Max(0, index));
        _audio.volume = 0.6f;
        _audio.Play();
    }

    public void OnFingerUp(PointerEvent e)
    {
        if (!_connecting) return;
        _connecting = false;
        _over = null;
        if (_letters.Count >= 2)
            Messenger.Broadcast(ConnectMessages.ConnectingWordSubmitted, _word, _letters);
        else
        {
            // A single letter is no word: it goes out, and the display and the line go with it.
            foreach (var l in _letters) if (l) l.Select();
            Messenger.Broadcast(ConnectMessages.ConnectingWord, "");
            _positions.Clear();
            Messenger.Broadcast<List<Vector2>>(ConnectMessages.ConnectingPositions, _positions);
        }
        // The listeners have used the list; a new one keeps theirs from changing under them later.
        _letters = new List<ConnectLetter>();
        _word = "";
    }

    /// <summary>Drops a running drag without submitting (a new level, a popover).</summary>
    public void Cancel()
    {
        if (!_connecting) return;
        _connecting = false;
        foreach (var l in _letters) if (l && l.IsLit) l.Select();
        _letters = new List<ConnectLetter>();
        _word = "";
        _over = null;
    }
}

/// <summary>The word being built, on its backing above the circle.</summary>
public sealed class ConnectingWordDrawer : Component
{
    public TextRenderer? text;
    public SpriteRenderer? background;

    protected override void Start()
    {
        Messenger.AddListener<string>(ConnectMessages.ConnectingWord, OnConnectingWord);
        if (background is not null) background.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => Messenger.RemoveListener<string>(ConnectMessages.ConnectingWord, OnConnectingWord);

    public static Vector2 BackgroundSize(int length) => new(0.6f * length + 0.5f, 0.7f);

    public void OnConnectingWord(string word)
    {
        if (text is not null) text.text = word;
        if (background is null) return;
        background.gameObject.SetActive(word.Length > 0);
        background.size = BackgroundSize(word.Length);
    }

    public void WordSubmitted(bool isValid, List<ConnectLetter> letters)
    {
        if (background is not null) background.gameObject.SetActive(false);
        if (text is not null) text.text = "";
        foreach (var l in letters)
        {
            if (!l) continue;
            if (isValid) l.Success(); else l.Fail();
        }
    }
}

/// <summary>A smooth glowing line through the chosen letters to the finger.</summary>
public sealed class ConnectingLineDrawer : Component
{
    public const int Samples = 30;

    public LineRenderer? line;
    /// <summary>A wider, fainter copy under the line: its glow.</summary>
    public LineRenderer? glow;
    Spline? _spline;

    public Spline? spline => _spline;

    protected override void Start()
    {
        _spline = new Spline(new[] { Vector2.Zero, Vector2.Zero });
        Messenger.AddListener<List<Vector2>>(ConnectMessages.ConnectingPositions, OnConnectingPositions);
        Reset();
    }

    protected override void OnDestroy() => Messenger.RemoveListener<List<Vector2>>(ConnectMessages.ConnectingPositions, OnConnectingPositions);

    public void OnConnectingPositions(List<Vector2> positions)
    {
        if (positions.Count < 2)
        {
            Reset();
            return;
        }
        _spline ??= new Spline();
        _spline.SetPoints(positions);
        if (line is null) return;
        _spline.ApplyTo(line, Samples);
        line.gameObject.SetActive(true);
        if (glow is not null)
        {
            glow.points.Clear();
            glow.points.AddRange(line.points);
            glow.gameObject.SetActive(true);
        }
    }

    public void Reset()
    {
        line?.gameObject.SetActive(false);
        glow?.gameObject.SetActive(false);
    }
}

/// <summary>Loads a connect level and judges the words the finger submits.</summary>
public sealed class ConnectGameManager : Component
{
    public ConnectedWordsContainer? wordsContainer;
    public ConnectingWordDrawer? wordDrawer;
    public ConnectingLineDrawer? lineDrawer;
    public ConnectLettersSpawner? spawner;
    public WordConnectFingerDetector? detector;
    public AudioSource? validSound, invalidSound;

    ConnectLevelData? _level;
    int _validWords;
    bool _completed;
    readonly HashSet<string> _found = new(StringComparer.Ordinal);

    public ConnectLevelData? level => _level;
    public int validWords => _validWords;

    protected override void Start()
    {
        try { ConnectWordsLink.Init(); }
        catch (Exception e) { BugReport.Send($"[ConnectGameManager] the dictionary did not start: {e.Message}"); }
        Messenger.AddListener<string, List<ConnectLetter>>(ConnectMessages.ConnectingWordSubmitted, OnConnectingWordSubmitted);
    }

    protected override void OnDestroy() =>
        Messenger.RemoveListener<string, List<ConnectLetter>>(ConnectMessages.ConnectingWordSubmitted, OnConnectingWordSubmitted);

    public void LoadLevel(ConnectLevelData level)
    {
        _level = level;
        _validWords = 0;
        _completed = false;
        _found.Clear();
        detector?.Cancel();
        wordsContainer?.Reset();
        wordDrawer?.OnConnectingWord("");
        lineDrawer?.Reset();
        spawner?.Clear();
        spawner?.Spawn(level.letters);
    }

    public void OnConnectingWordSubmitted(string word, List<ConnectLetter> letters)
    {
        bool valid = ConnectWordsLink.IsValid(word);
        // A word found before does not count again: repeating one word must not complete a level.
        bool repeated = valid && !_found.Add(word.ToUpperInvariant());
        wordDrawer?.WordSubmitted(valid && !repeated, letters);
        if (repeated)
        {
            wordsContainer?.Highlight(word);
        }
        else if (valid)
        {
            validSound?.Play();
            var from = wordDrawer?.text is { } t ? t.transform.position : Vector2.Zero;
            wordsContainer?.ValidWordSubmitted(letters, from);
            _validWords++;
            // The goal is reported once per level; later words only fill the list.
            if (_level is not null && !_completed && _validWords >= _level.wordsNeeded)
            {
                _completed = true;
                Messenger.Broadcast(ConnectMessages.LevelCompleted);
            }
        }
        else
        {
            invalidSound?.Play();
            Messenger.Broadcast(ConnectMessages.InvalidWordSubmitted);
        }
        lineDrawer?.Reset();
    }
}
