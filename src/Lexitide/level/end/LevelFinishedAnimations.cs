using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Scoring;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level.End;

/// <summary>The "+" pop-up template of one letter type.</summary>
public sealed class BonusScore
{
    public Prefab? prefab;
    public LetterType type;
}

/// <summary>
/// After a win, turns what the player has left into points: the multiplier letters pop one by
/// one, the boosters go off as one last uncounted word, and every unused word sends a spark from
/// the word counter to a plain letter, which pops for its points. The end is announced once per
/// run with "LevelFinishedAnimationFinished".
/// </summary>
public sealed class LevelFinishedAnimations : Component
{
    public const string FinishedMessage = "LevelFinishedAnimationFinished";
    public const string PopState = "Text_Fiesta_Final";
    public const float FinishDelay = 0.5f;

    public LimitContainer? limitContainer;
    public LettersSpawner? spawner;
    public IScoreBar? scoreContainer;
    /// <summary>Makes the spark that flies from the word counter to a letter and says "TravelParticleArrived" with its key on arrival.</summary>
    public Func<Vector2, Letter, string, GameObject?> particle = BonusSpark.Launch;
    public float timeBetweenParticles = 0.15f;
    public float timeBetweenMultipliers = 0.5f;
    public float extraTimeAfterMultipliers = 0.35f;
    public float extraTimeAfterRemovingLetters = 0.75f;
    public AudioSource? bonusLetterSound;
    public BonusScore[] bonusScores = Array.Empty<BonusScore>();
    /// <summary>Points a letter left on the board is worth.</summary>
    public Func<Letter, int> scorePerExtraFizzet = DefaultScorePerExtraFizzet;
    /// <summary>The level's word limit, continues included.</summary>
    public Func<int> wordsLimit = () => LevelsManager.Instance?.selectedLevel?.wordsLimit ?? 0;

    bool _animating;
    float _elapsedTime;
    int _remainingWords;
    int _wordsLimit;
    List<Letter> _lettersToRemove = new();
    readonly Dictionary<string, Letter> _lettersWaitingToExplode = new();
    bool _running, _finishSent, _listening;
    Callback<string>? _onArrived;
    Callback<Letter>? _onBonusPlayed;

    public bool animating => _animating;
    public int remainingWords => _remainingWords;
    public bool finished => _finishSent;

    static int DefaultScorePerExtraFizzet(Letter l) => ScoreManager.Instance?.ScorePerExtraFizzet(l) ?? 0;

    protected override void Start()
    {
        _onArrived = OnTravelParticleArrived;
        _onBonusPlayed = OnBonusAnimationPlayed;
        Messenger.AddListener(TravelParticle.ArrivedMessage, _onArrived);
        Messenger.AddListener(BonusAnimations.BonusAnimationPlayedMessage, _onBonusPlayed);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        Messenger.RemoveListener(TravelParticle.ArrivedMessage, _onArrived!);
        Messenger.RemoveListener(BonusAnimations.BonusAnimationPlayedMessage, _onBonusPlayed!);
        _listening = false;
    }

    /// <summary>Starts the sequence; a second call in the same level is ignored, so the end comes once.</summary>
    public void Animate()
    {
        if (_running) return;
        _running = true;
        var multipliers = new List<Letter>();
        var boosters = new List<Letter>();
        foreach (var l in Board())
        {
            if (l.type is LetterType.BOMB or LetterType.CROSS or LetterType.VERTICAL) boosters.Add(l);
            else if (l.type is LetterType.DOUBLE or LetterType.TRIPLE or LetterType.DOUBLEWORD) multipliers.Add(l);
        }
        if (multipliers.Count > 0) StartCoroutine(RemoveMultipliers(multipliers, () => BoosterStep(boosters)));
        else BoosterStep(boosters);
    }

    List<Letter> Board() => spawner is null ? new List<Letter>() : spawner.lettersInGame.Where(l => l).ToList();

    IEnumerator RemoveMultipliers(List<Letter> multipliers, Action callback)
    {
        foreach (var l in multipliers)
        {
            if (l) ExplodeLetter(l, true);
            yield return new WaitForSeconds(timeBetweenMultipliers);
        }
        yield return new WaitForSeconds(extraTimeAfterMultipliers);
        callback();
    }

    void BoosterStep(List<Letter> boosters)
    {
        boosters = boosters.Where(l => l).ToList();
        if (boosters.Count == 0)
        {
            AnimateRemainingWords();
            return;
        }
        Messenger.Broadcast<List<Letter>, List<object>?, bool>(WordsManager.WordSubmittedMessage, boosters, null, false);
    }

    /// <summary>The removals of the boosters' word have run.</summary>
    public void LettersRemoved() => Invoke(nameof(AnimateRemainingWords), extraTimeAfterRemovingLetters);

    public void AnimateRemainingWords()
    {
        if (_animating || _finishSent) return;
        _wordsLimit = wordsLimit();
        var board = Board();
        int used = limitContainer?.currentWordCount ?? 0;
        _remainingWords = Math.Min(_wordsLimit - used, board.Count);
        if (_remainingWords <= 0)
        {
            BroadcastAnimationFinished();
            return;
        }
        ListShuffle.Shuffle(board);
        _lettersToRemove = new List<Letter>();
        foreach (var l in board)
        {
            if (_lettersToRemove.Count >= _remainingWords) break;
            if (l.type == LetterType.DEFAULT && l.coverType == LetterCoverType.NONE) _lettersToRemove.Add(l);
        }
        if (_lettersToRemove.Count == 0)
        {
            BroadcastAnimationFinished();
            return;
        }
        _elapsedTime = 0;
        _animating = true;
    }

    protected internal override void Update()
    {
        if (!_animating) return;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime < timeBetweenParticles) return;
        _elapsedTime = 0;
        _remainingWords--;
        if (_remainingWords < 0)
        {
            _animating = false;
            return;
        }
        if (_lettersToRemove.Count == 0) return;
        limitContainer?.SetWordCount(_wordsLimit - _remainingWords, _wordsLimit);
        var letter = _lettersToRemove[0];
        _lettersToRemove.RemoveAt(0);
        if (!letter) { FinishWhenAllArrived(); return; }
        string key = letter.GetHashCode().ToString(CultureInfo.InvariantCulture);
        _lettersWaitingToExplode[key] = letter;
        Vector2 from = limitContainer is not null ? limitContainer.transform.position : Vector2.Zero;
        try { particle(from, letter, key); }
        catch (Exception e)
        {
            // A spark that cannot fly must not strand the end of the level: the letter pops at once.
            BugReport.Send("[LevelFinishedAnimations] spark: " + e.Message);
            OnTravelParticleArrived(key);
        }
    }

    public void OnTravelParticleArrived(string particleInfo)
    {
        if (particleInfo is null || !_lettersWaitingToExplode.Remove(particleInfo, out var letter)) return;
        if (letter) ExplodeLetter(letter, true);
        FinishWhenAllArrived();
    }

    // Under long frames a spark can land before the next one leaves, which empties the table
    // more than once; the end waits until every chosen letter has been sent and has landed.
    void FinishWhenAllArrived()
    {
        if (_lettersWaitingToExplode.Count > 0 || _lettersToRemove.Count > 0) return;
        if (!IsInvoking(nameof(BroadcastAnimationFinished))) Invoke(nameof(BroadcastAnimationFinished), FinishDelay);
    }

    public void OnBonusAnimationPlayed(Letter letter)
    {
        if (letter) ExplodeLetter(letter, false);
    }

    public void BroadcastAnimationFinished()
    {
        if (_finishSent) return;
        _finishSent = true;
        _animating = false;
        Messenger.Broadcast(FinishedMessage);
    }

    public BonusScore? GetBonusScoreForType(LetterType type) => bonusScores.FirstOrDefault(b => b.type == type);

    public void ExplodeLetter(Letter letterToExplode, bool removeLetter)
    {
        int points = 0;
        try { points = scorePerExtraFizzet(letterToExplode); }
        catch (Exception e) { BugReport.Send("[LevelFinishedAnimations] points: " + e.Message); }
        var template = GetBonusScoreForType(letterToExplode.type) ?? GetBonusScoreForType(LetterType.DEFAULT);
        if (template?.prefab is { } prefab)
        {
            var popUp = prefab.Instantiate();
            popUp.transform.position = letterToExplode.transform.position;
            popUp.GetComponentInChildren<Animator>()?.Play(PopState);
            if (popUp.GetComponentInChildren<TextRenderer>() is { } text)
                text.text = "+" + points.ToString(CultureInfo.InvariantCulture);
        }
        if (removeLetter && spawner is not null) spawner.RemoveLetter(letterToExplode);
        if (bonusLetterSound is not null)
        {
            bonusLetterSound.Stop();
            bonusLetterSound.Play();
        }
        scoreContainer?.Add(points, true);
    }
}

/// <summary>
/// The spark of a word left over: a glowing bead that flies from the word counter to its letter
/// in a gentle arc and says "TravelParticleArrived" with its key when it lands.
/// </summary>
public sealed class BonusSpark : Component
{
    public const float TravelSeconds = 1f;
    public Vector2 from;
    public Letter? destination;
    public string particleInfo = "";
    float _t;
    Vector2 _target;

    public static GameObject? Launch(Vector2 from, Letter to, string key)
    {
        var g = new GameObject("BonusSpark");
        g.transform.position = from;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new CircleSprite { fillColor = Color.white, edgeColor = Theme.Gold };
        r.size = new Vector2(0.34f);
        r.sortingLayerName = "Effects";
        r.sortingOrder = 20;
        var s = g.AddComponent<BonusSpark>();
        s.from = from;
        s.destination = to;
        s.particleInfo = key;
        s._target = to.transform.position;
        return g;
    }

    protected internal override void Update()
    {
        _t += Time.deltaTime / TravelSeconds;
        if (destination is not null && destination) _target = destination.transform.position;
        float k = Math.Min(_t, 1f);
        float e = 1 - (1 - k) * (1 - k);
        var p = Vector2.Lerp(from, _target, e) + new Vector2(MathF.Sin(k * MathF.PI) * 0.9f, 0);
        transform.position = p;
        transform.localScale = new Vector2(1f + 0.35f * MathF.Sin(k * MathF.PI));
        if (_t < 1f) return;
        GameObject.Destroy(gameObject);
        enabled = false;
        Messenger.Broadcast(TravelParticle.ArrivedMessage, particleInfo);
    }
}
