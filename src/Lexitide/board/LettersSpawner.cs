using System.Collections;
using System.Numerics;
using Lexitide.Board.Entry;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>The foot of one grid column: letters enter here and rise until they rest.</summary>
public sealed class LetterSpawnerColumn : Component
{
    /// <summary>How far above the spawn point a letter of the timed fill is placed.</summary>
    public float defaultMargin;
    internal readonly List<Letter> _lettersInColumn = new();

    public IReadOnlyList<Letter> lettersInColumn => _lettersInColumn;
    public Vector2 spawnPoint => transform.position;
}

/// <summary>
/// Fills one grid's columns with letters and keeps the board's lists: which letters are on the
/// board, which are rescue items, and which column each stands in. During play it brings one
/// letter in at a time at random intervals while there is room and the board is not held; it
/// puts the requested types and covers on them, draws their texts, hands a grid's letters over
/// to the next grid, and can freeze the whole board.
/// </summary>
public sealed partial class LettersSpawner : Component
{
    public float timeBetweenSpawns = 0.06f;
    public int maxLetters;
    public List<LetterSpawnerColumn> columns = new();
    public float spawnVelocityY = 5f;
    public List<Letter> lettersInGame = new();
    public List<Letter> rescueLettersInGame = new();
    public List<string> presetLetters = new();
    public int size;
    public List<LetterSpawnerColumn> columns4x4 = new(), columns5x5 = new(), columns6x6 = new();
    public GameObject? ceil4x4, ceil5x5, ceil6x6;
    public float letterScale6x6 = 1f;
    public List<Letter> lettersFromPreviousSpawners = new();
    public LettersSpawner? previousSpawner;
    bool _hold = true;
    float _timeElapsed;
    int _numLettersInScene;
    public bool initialSpawnFinished;
    public List<LetterType>? typesToSpawn;
    public List<LetterCoverType>? coversToSpawn;
    bool _startWhenPoolReady;
    bool _poolReady;
    List<LetterType> _specialLettersQueue = new();

    /// <summary>Gap between letters placed together in a column.</summary>
    public const float StackGap = 0.3f;

    public bool hold => _hold;
    public int numLettersInScene => _numLettersInScene;
    public float timeElapsed => _timeElapsed;

    protected override void Awake()
    {
        Messenger.AddListener(BoardMessages.LettersPoolFilled, OnLettersPoolFilled);
        size = BoardHooks.SelectedGridSize();
        maxLetters = size * size;
        switch (size)
        {
            case 4: columns = columns4x4; ceil4x4?.SetActive(true); break;
            case 6: columns = columns6x6; ceil6x6?.SetActive(true); break;
            default: columns = columns5x5; ceil5x5?.SetActive(true); break;
        }
        _timeElapsed = 0;
        _numLettersInScene = 0;
        initialSpawnFinished = false;
        presetLetters = new List<string>();
        lettersInGame = new List<Letter>();
        rescueLettersInGame = new List<Letter>();
        lettersFromPreviousSpawners = new List<Letter>();
        _specialLettersQueue = new List<LetterType>();
    }

    protected override void OnDestroy() => Messenger.RemoveListener(BoardMessages.LettersPoolFilled, OnLettersPoolFilled);

    // ---- spawning ----

    public void SpawnLetters(List<LetterType> types) => SpawnLetters(types, types.Select(_ => LetterCoverType.NONE).ToList());

    public void SpawnLetters(List<LetterType> types, List<LetterCoverType> covers)
    {
        (typesToSpawn ??= new List<LetterType>()).AddRange(types);
        (coversToSpawn ??= new List<LetterCoverType>()).AddRange(covers);
        // Covers stay in step with their types even when a caller sends fewer.
        while (coversToSpawn.Count < typesToSpawn.Count) coversToSpawn.Add(LetterCoverType.NONE);
    }

    protected internal override void Update()
    {
        _timeElapsed += Time.deltaTime;
        float threshold = GameRandom.Range(0f, 2f * timeBetweenSpawns);
        if (_timeElapsed > threshold && _numLettersInScene < maxLetters && !_hold && columns.Count > 0)
        {
            int c = ChooseColumn();
            var p = EmptyPosition(c, withMargin: true);
            var t = LetterType.DEFAULT;
            if (typesToSpawn is { Count: > 0 }) { t = typesToSpawn[0]; typesToSpawn.RemoveAt(0); }
            var k = LetterCoverType.NONE;
            if (coversToSpawn is { Count: > 0 }) { k = coversToSpawn[0]; coversToSpawn.RemoveAt(0); }
            var letter = MakeReady(p, c, t, k);
            if (letter is not null)
            {
                (Letter.IsRescue(letter.type) ? rescueLettersInGame : lettersInGame).Add(letter);
                columns[c]._lettersInColumn.Add(letter);
                GiveStartSpeed(letter);
                _timeElapsed = 0;
                _numLettersInScene++;
                if (typesToSpawn is { Count: 0 }) Messenger.Broadcast(BoardMessages.SpawnFinished);
            }
        }
        if (_numLettersInScene >= maxLetters && !initialSpawnFinished)
        {
            initialSpawnFinished = true;
            Messenger.Broadcast(BoardMessages.InitialSpawnFinished);
        }
        if (!_hold) CatchEscapedLetters();
    }

    /// <summary>The lid of the grid's size, the one switched on when the spawner woke.</summary>
    GameObject? Ceiling => size switch { 4 => ceil4x4, 6 => ceil6x6, _ => ceil5x5 };

    /// <summary>
    /// A letter that floats free above the lid has left the board for good, though its column
    /// still counts it: the cell below stays empty while the grid reads as full. Such a letter is
    /// reported and put back at the foot of its column, so what the board counts is what it shows.
    /// A letter that is being moved by hand (gliding in, sinking, held) is left alone.
    /// </summary>
    void CatchEscapedLetters()
    {
        if (Ceiling is not { } lid || !lid.activeInHierarchy) return;
        float lidY = lid.transform.position.Y;
        for (int c = 0; c < columns.Count; c++)
        {
            var list = columns[c]._lettersInColumn;
            for (int i = 0; i < list.Count; i++)
            {
                var l = list[i];
                if (l.transform.position.Y <= lidY) continue;
                if (l.GetComponent<Rigidbody2D>() is not { bodyType: RigidbodyType2D.Dynamic, simulated: true }) continue;
                if (l.GetComponent<Collider2D>() is not { enabled: true, isTrigger: false }) continue;
                BugReport.Send($"[LettersSpawner] letter {l.letter} of column {c} floated out over the lid at y {l.transform.position.Y:F2}; it is put back at the foot of its column");
                // Below every other letter of the column, so it rises back into the cell it left.
                var p = columns[c].spawnPoint;
                p.Y += columns[c].defaultMargin;
                foreach (var o in list)
                    if (!ReferenceEquals(o, l)) p.Y = MathF.Min(p.Y, o.transform.position.Y - ColliderHeight(o) - StackGap);
                PinToColumn(l, p);
                GiveStartSpeed(l);
            }
        }
    }

    /// <summary>From the column the count points at, rightwards with wrap-around, the first with room.</summary>
    int ChooseColumn()
    {
        int n = columns.Count;
        int start = _numLettersInScene % n;
        int perColumn = maxLetters / n;
        for (int i = 0; i < n; i++)
        {
            int c = (start + i) % n;
            if (columns[c]._lettersInColumn.Count < perColumn) return c;
        }
        return start;
    }

    /// <summary>The spawn point, or below the last letter when that one has not yet risen a full letter height.</summary>
    public Vector2 EmptyPosition(int column, bool withMargin)
    {
        var col = columns[column];
        var spawn = col.spawnPoint;
        var p = spawn;
        if (withMargin) p.Y += col.defaultMargin;
        if (col._lettersInColumn.Count > 0)
        {
            var last = col._lettersInColumn[^1];
            float h = ColliderHeight(last);
            float y = last.transform.position.Y;
            if (y <= spawn.Y + h) p.Y = y - h - StackGap;
        }
        return p;
    }

    /// <summary>The world height of a letter's box.</summary>
    public static float ColliderHeight(Letter letter) =>
        letter.GetComponent<BoxCollider2D>() is { } box ? box.size.Y * MathF.Abs(letter.transform.lossyScale.Y) : 0f;

    Letter? MakeReady(Vector2 p, int c, LetterType t, LetterCoverType k)
    {
        var letter = TakeHandedOver(c);
        if (letter is null)
        {
            var pool = LettersPool.Instance;
            if (pool is null)
            {
                BugReport.Send("[LettersSpawner] there is no letter pool in the scene");
                return null;
            }
            letter = pool.GetLetter().GetComponent<Letter>();
            if (letter is null) return null;
            if (size == 6) letter.SetScale(letterScale6x6);
        }
        PinToColumn(letter, p);
        letter.column = c;
        if (!Letter.IsRescue(letter.type))
            letter.letter = GetRandomLetter(t, columns[c]._lettersInColumn.Count, c, -1);
        // A letter taken over from the grid above keeps its type: its look (badge, shell, ice,
        // special child) was built for that type and stays on it. A special asked for here then
        // waits for the next plain letter, and only a plain letter takes a waiting one.
        if (letter.type != LetterType.DEFAULT)
        {
            if (t != LetterType.DEFAULT) _specialLettersQueue.Add(t);
        }
        else if (t != LetterType.DEFAULT) letter.type = t;
        else if (_specialLettersQueue.Count > 0)
        {
            letter.type = _specialLettersQueue[0];
            _specialLettersQueue.RemoveAt(0);
        }
        letter.coverType = k;
        return letter;
    }

    /// <summary>Puts the letter on its column's line at p, solid and free to move.</summary>
    static void PinToColumn(Letter letter, Vector2 p)
    {
        var rb = letter.GetComponent<Rigidbody2D>();
        if (letter.GetComponent<SliderJoint2D>() is { } joint)
        {
            // The joint takes its line when it is switched on.
            joint.enabled = false;
            joint.connectedAnchor = p;
            rb?.MovePosition(p);
            joint.enabled = true;
        }
        if (rb is not null)
        {
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.simulated = true;
            rb.MovePosition(p);
        }
        if (letter.GetComponent<Collider2D>() is { } col)
        {
            col.isTrigger = false;
            // A letter enters its column solid at once, whatever it served as before: without
            // its shape it would rise through the letters above it and out through the lid.
            if (col.isActiveAndEnabled) col.EnsureShape();
        }
        letter.transform.position = p;
    }

    void GiveStartSpeed(Letter letter)
    {
        if (letter.GetComponent<Rigidbody2D>() is not { } rb) return;
        rb.simulated = true;
        float v = GameRandom.Range(0.5f * spawnVelocityY, 1.5f * spawnVelocityY);
        if (!initialSpawnFinished) v *= 0.5f;
        rb.velocity = new Vector2(0, v);
    }

    /// <summary>Places one letter per type at once, cell by cell, each column's letters stacked downwards from its spawn point.</summary>
    public void StaticSpawn(List<LetterType> types, List<LetterCoverType>? covers)
    {
        if (columns.Count == 0) return;
        for (int i = 0; i < types.Count; i++)
        {
            var t = types[i];
            int c = i % size;
            if (c >= columns.Count) c %= columns.Count;
            var p = EmptyPosition(c, withMargin: false);
            var k = covers is not null && i < covers.Count ? covers[i] : LetterCoverType.NONE;
            var letter = MakeReady(p, c, t, k);
            if (letter is null) continue;
            (Letter.IsRescue(letter.type) ? rescueLettersInGame : lettersInGame).Add(letter);
            columns[c]._lettersInColumn.Add(letter);
            _numLettersInScene++;
        }
    }

    // ---- hand-over between stacked grids ----

    public void SetPreviousSpawner(LettersSpawner previous)
    {
        lettersFromPreviousSpawners.AddRange(previous.GetLettersQueue());
        if (!_handedOverFrom.Contains(previous)) _handedOverFrom.Add(previous);
    }

    // The grids whose letters were handed over to this one.
    readonly List<LettersSpawner> _handedOverFrom = new();

    /// <summary>
    /// Whether a letter of the hand-over list still stands on the grid it came from. The list is
    /// made when the grid changes; a letter taken off the old grid since then has gone back to
    /// the pool, which may have given it to the word bar or another column already, and using it
    /// here would put one letter in two places.
    /// </summary>
    bool StillHandedOver(Letter l)
    {
        if (l is null || !l || LettersPool.Instance?.IsInPool(l.gameObject) == true) return false;
        if (_handedOverFrom.Count == 0) return true;
        foreach (var from in _handedOverFrom)
            if (from && from.ContainsLetter(l)) return true;
        return false;
    }

    Letter? TakeHandedOver(int column)
    {
        for (var s = this; s is not null; s = s.previousSpawner)
        {
            var list = s.lettersFromPreviousSpawners;
            list.RemoveAll(l => !s.StillHandedOver(l));
            int i = list.FindIndex(l => l.column == column);
            if (i >= 0)
            {
                var found = list[i];
                list.RemoveAt(i);
                return found;
            }
            if (ReferenceEquals(s.previousSpawner, this)) break;
        }
        return null;
    }

    /// <summary>All the grid's letters, rescue items included, by column and from the top of each column down.</summary>
    public List<Letter> GetLettersQueue()
    {
        var all = new List<Letter>(lettersInGame.Count + rescueLettersInGame.Count);
        all.AddRange(lettersInGame);
        all.AddRange(rescueLettersInGame);
        return all.OrderBy(l => l.column).ThenByDescending(l => l.transform.position.Y).ToList();
    }

    // ---- holding ----

    /// <summary>Freezes the board (bodies kinematic and out of the simulation) or lets it move again.</summary>
    public void SetHold(bool hold)
    {
        if (hold || LettersPool.Instance is { isReady: true })
        {
            _hold = hold;
            foreach (var l in lettersInGame) Freeze(l, hold);
            foreach (var l in rescueLettersInGame) Freeze(l, hold);
        }
        else _startWhenPoolReady = true;
    }

    static void Freeze(Letter l, bool hold)
    {
        if (l.GetComponent<Rigidbody2D>() is not { } rb) return;
        rb.bodyType = hold ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        rb.simulated = !hold;
    }

    void OnLettersPoolFilled()
    {
        _poolReady = true;
        if (!_startWhenPoolReady) return;
        _startWhenPoolReady = false;
        _hold = false;
        foreach (var l in lettersInGame)
            if (l.GetComponent<Rigidbody2D>() is { } rb) rb.simulated = true;
    }

    public bool poolReady => _poolReady;

    // ---- removing ----

    List<Letter>? ColumnOf(Letter letter) =>
        (uint)letter.column < (uint)columns.Count ? columns[letter.column]._lettersInColumn : null;

    /// <summary>Takes the letter off the board and gives it back to the pool; a letter of another grid is only announced.</summary>
    public void RemoveLetter(Letter letter)
    {
        bool inBoard = lettersInGame.Remove(letter) | rescueLettersInGame.Remove(letter);
        bool inColumn = ColumnOf(letter)?.Remove(letter) ?? false;
        Messenger.Broadcast(WordContainer.LetterRemovedMessage, letter);
        if (inColumn && inBoard)
        {
            _numLettersInScene--;
            LettersPool.Instance?.AddLetter(letter.gameObject);
        }
    }

    /// <summary>A rescue item leaves this grid without going to the pool.</summary>
    public void RemoveRescueLetter(Letter letter)
    {
        bool inList = rescueLettersInGame.Remove(letter);
        bool inColumn = ColumnOf(letter)?.Remove(letter) ?? false;
        if (inList && inColumn) _numLettersInScene--;
    }

    public int RemainingRescueLetters() => rescueLettersInGame.Count;

    public bool ContainsLetter(Letter letter) => ColumnOf(letter)?.Contains(letter) ?? false;

    /// <summary>Removes the letters one by one, 0.1 s apart, with the board held meanwhile.</summary>
    public void RemoveLetters(List<Letter> letters) => StartCoroutine(RemoveLettersStep(letters.ToList()));

    IEnumerator RemoveLettersStep(List<Letter> letters)
    {
        bool was = _hold;
        _hold = true;
        for (int i = 0; i < letters.Count; i++)
        {
            if (i > 0) yield return new WaitForSeconds(0.1f);
            RemoveLetter(letters[i]);
        }
        _hold = was;
        Messenger.Broadcast(BoardMessages.LettersRemoved);
    }

    // ---- a rescue item passing on from the grid in play ----

    /// <summary>How long an entering rescue item glides to its place below the column.</summary>
    public const float EnterSeconds = 2f;

    public void AddLetter(Letter letter)
    {
        int c = letter.column;
        if ((uint)c >= (uint)columns.Count)
        {
            BugReport.Send($"[LettersSpawner] AddLetter: {letter} has no column {c} here");
            return;
        }
        var box = letter.GetComponent<Collider2D>();
        if (box is not null) box.enabled = false;
        lettersFromPreviousSpawners.Remove(letter);
        var column = columns[c]._lettersInColumn;
        int newest = column.FindLastIndex(l => l.type == LetterType.DEFAULT);
        if (newest >= 0)
        {
            var leaving = column[newest];
            lettersInGame.Remove(leaving);
            rescueLettersInGame.Remove(leaving);
            column.RemoveAt(newest);
            LettersPool.Instance?.AddLetter(leaving.gameObject);
        }
        else
        {
            // No plain letter to make room: the item still enters, as one letter more.
            Log.Warning($"[LettersSpawner] AddLetter: column {c} has no plain letter to give way to {letter}");
            _numLettersInScene++;
        }
        var target = columns[c].spawnPoint - new Vector2(0, 5 * ColliderHeight(letter));
        (Letter.IsRescue(letter.type) ? rescueLettersInGame : lettersInGame).Add(letter);
        column.Add(letter);
        if (letter.GetComponent<SliderJoint2D>() is { } joint)
        {
            joint.enabled = false;
            joint.connectedAnchor = target;
            joint.enabled = true;
        }
        if (letter.GetComponent<Rigidbody2D>() is { } rb) rb.bodyType = RigidbodyType2D.Dynamic;
        if (box is not null) box.isTrigger = false;
        StartCoroutine(Enter(letter, target, box));
    }

    IEnumerator Enter(Letter letter, Vector2 target, Collider2D? box)
    {
        var origin = (Vector2)letter.transform.position;
        float t = 0;
        bool first = true;
        while (t < EnterSeconds)
        {
            if (!first) t += Time.deltaTime;
            first = false;
            var p = Vector2.Lerp(origin, target, Mathf.Clamp01(t / EnterSeconds));
            letter.GetComponent<Rigidbody2D>()?.MovePosition(p);
            letter.transform.position = p;
            if (t >= EnterSeconds) break;
            yield return null;
        }
        letter.GetComponent<Rigidbody2D>()?.MovePosition(target);
        letter.transform.position = target;
        if (box is not null) box.enabled = true;
        GiveStartSpeed(letter);
    }
}
