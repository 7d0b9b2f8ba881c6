using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Board.Entry;

/// <summary>
/// A bar's two fill values, copied every frame into the look of its renderer: <see cref="width"/>
/// is the share of the bar filled (beyond 1 the look stays full); <see cref="length"/> is kept
/// for looks that draw it.
/// </summary>
public sealed class ScoreBar : Component
{
    public float length = 1f;
    public float width = 1f;
    SpriteRenderer? _material;

    protected override void Start() => _material = GetComponent<SpriteRenderer>();

    protected internal override void LateUpdate()
    {
        _material ??= GetComponent<SpriteRenderer>();
        if (_material is not null) _material.fill = Mathf.Clamp01(width);
    }
}

/// <summary>
/// The look of one star marker: an empty star that fills as <see cref="length"/> goes from 0 to
/// 1, and pops with a sparkle when it is full.
/// </summary>
public sealed class StarMarker : Component
{
    public const float PopSeconds = 0.3f;
    public SpriteRenderer? full;
    public ParticleSystem? sparkle;
    float _length;
    bool _popped;

    public float length
    {
        get => _length;
        set
        {
            _length = Mathf.Clamp01(value);
            if (full is not null)
            {
                full.transform.localScale = new Vector2(_length);
                // An empty star draws nothing of its fill.
                full.enabled = _length > 0;
            }
            if (_length >= 1f && !_popped)
            {
                _popped = true;
                if (sparkle is not null) sparkle.Play();
                if (gameObject.activeInHierarchy) StartCoroutine(Pop());
            }
            else if (_length < 1f) _popped = false;
        }
    }

    IEnumerator Pop()
    {
        if (full is null) yield break;
        yield return Tween.Value(0f, 1f, PopSeconds, s =>
        {
            float k = 1f + 0.45f * MathF.Sin(MathF.PI * s);
            full.transform.localScale = new Vector2(k);
        });
        full.transform.localScale = Vector2.One;
    }
}

/// <summary>
/// The level's score: the number, a bar that fills towards the third-star score over one second
/// for each addition, a pointer riding on its edge, the score-goal marker, and three star
/// markers announced ("StarObtained") as the pointer passes them.
/// </summary>
public sealed class ScoreContainer : Component
{
    public const string StarObtainedMessage = "StarObtained";
    public const string ScoreBarAnimationFinishedMessage = "ScoreBarAnimationFinished";
    /// <summary>The text of a travel particle whose arrival starts the filling.</summary>
    public const string ScoreParticleInfo = "Score";
    public const float StarFillDelay = 1f;
    public const int StarFillSteps = 30;

    int _score;
    public TextRenderer? scoreText;
    public ScoreBar? scoreBar;
    public float incrementTime = 1f;
    public float maxScore;
    public Transform? pointer;
    public float pointerMinX, pointerMaxX = 1f;
    public Transform? objective;
    public Transform? star1, star2, star3;
    public StarMarker? star1Material, star2Material, star3Material;
    public AudioSource? scoreFillSound;
    public AudioSource? starSound;
    bool _animateIncrement;
    float _elapsedTime;
    float _originalWidth;
    float _increment;
    int _starsObtained;
    Callback<string>? _onArrived;

    public int score
    {
        get => _score;
        set
        {
            _score = value;
            if (scoreText is not null) scoreText.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int starsObtained => _starsObtained;
    public bool isFilling => _animateIncrement;
    public float increment => _increment;

    protected override void Start()
    {
        score = 0;
        _onArrived ??= OnTravelParticleArrived;
        Messenger.AddListener(TravelParticle.ArrivedMessage, _onArrived);
        // The bar starts empty: left at its full default, the first word would pass all three stars.
        if (scoreBar is not null) scoreBar.width = 0f;
        var (goal, second, third) = BoardHooks.SelectedStarScores();
        if (third > 0) maxScore = third;
        else
        {
            // Without thresholds there is nothing to measure against: a bar of 1 point would announce every star.
            Log.Warning($"[ScoreContainer] the selected level has no third-star score; the bar measures up to {maxScore}");
            if (maxScore <= 0) maxScore = 1000;
            third = (int)maxScore;
        }
        SetX(objective, XOf(goal, third));
        SetX(star1, XOf(goal, third));
        SetX(star2, XOf(second, third));
        if (star1Material is not null) star1Material.length = 0;
        if (star2Material is not null) star2Material.length = 0;
        if (star3Material is not null) star3Material.length = 0;
    }

    protected override void OnDestroy()
    {
        if (_onArrived is not null) Messenger.RemoveListener(TravelParticle.ArrivedMessage, _onArrived);
    }

    /// <summary>The pointer's local x at a score, with the third-star score at the bar's full end.</summary>
    public float XOf(int s, int thirdStar) => pointerMinX + s / (float)thirdStar * (pointerMaxX - pointerMinX);

    static void SetX(Transform? t, float x)
    {
        if (t is not null) t.localPosition = new Vector2(x, t.localPosition.Y);
    }

    void OnTravelParticleArrived(string info)
    {
        if (info == ScoreParticleInfo) StartAnimation();
    }

    /// <summary>Adds points; the number shows them at once, the bar when a filling runs.</summary>
    public void Add(int amount) => Add(amount, false);

    public void Add(int amount, bool forceAnimate)
    {
        score = _score + amount;
        _increment += amount / maxScore;
        if (forceAnimate) StartAnimation();
    }

    /// <summary>Starts a filling, or lets a running one take the points added since it began.</summary>
    public void StartAnimation()
    {
        if (_increment > 0 && !_animateIncrement)
        {
            _animateIncrement = true;
            _originalWidth = scoreBar?.width ?? 0f;
        }
        if (GetComponent<Animator>() is { } anim)
        {
            if (anim.HasState("Idle")) anim.Play("Idle");
            if (anim.HasState("ScoreBarAnimation")) anim.Play("ScoreBarAnimation");
        }
        if (scoreFillSound is not null && scoreFillSound)
        {
            scoreFillSound.Stop();
            scoreFillSound.Play();
        }
    }

    protected internal override void Update()
    {
        if (!_animateIncrement) return;
        if (_increment <= 0)
        {
            // Nothing left to show (points taken away meanwhile): the filling ends as any other.
            EndFilling();
            return;
        }
        _elapsedTime += Time.deltaTime;
        float k = Mathf.Clamp01(incrementTime > 0 ? _elapsedTime / incrementTime : 1f);
        float width = _originalWidth + k * _increment;
        if (scoreBar is not null) scoreBar.width = width;
        if (pointer is not null) pointer.localPosition = new Vector2((pointerMaxX - pointerMinX) * width + pointerMinX, pointer.localPosition.Y);
        TestStars();
        if (k >= 1f) EndFilling();
    }

    void EndFilling()
    {
        _animateIncrement = false;
        _increment = 0;
        _elapsedTime = 0;
        Messenger.Broadcast(ScoreBarAnimationFinishedMessage);
    }

    void TestStars()
    {
        if (pointer is null) return;
        float x = pointer.position.X;
        for (int n = 1; n <= 3; n++)
        {
            var marker = n == 1 ? star1 : n == 2 ? star2 : star3;
            if (_starsObtained >= n || marker is null || x < marker.position.X) continue;
            _starsObtained = n;
            Messenger.Broadcast(StarObtainedMessage, n);
            var look = n == 1 ? star1Material : n == 2 ? star2Material : star3Material;
            if (look is not null && gameObject.activeInHierarchy) StartCoroutine(FillStar(look));
        }
    }

    /// <summary>A second after it is reached (the flying star lands then), the star fills over 30 steps of 1/60 s.</summary>
    IEnumerator FillStar(StarMarker look)
    {
        yield return new WaitForSeconds(StarFillDelay);
        if (starSound is not null && starSound) starSound.Play();
        float t = 0f;
        var step = new WaitForSeconds(LetterBase.StepSeconds);
        const float duration = StarFillSteps * LetterBase.StepSeconds;
        while (true)
        {
            float at = Time.time;
            yield return step;
            t += Math.Max(LetterBase.StepSeconds, Time.time - at);
            if (t >= duration - 1e-4f) break;
            look.length = (int)MathF.Round(t / LetterBase.StepSeconds) / (float)StarFillSteps;
        }
        look.length = 1f;
    }
}

/// <summary>One praise phrase and the least points that earn it.</summary>
public sealed class RewardPhrase
{
    public Animator? phraseAnimator;
    public int minPoints;
}

/// <summary>The praise phrases that greet a high-scoring word, in rising order of their points.</summary>
public sealed class RewardPhrases : Component
{
    public const string FinishedMessage = "RewardPhraseAnimationFinished";
    public List<RewardPhrase> phrases = new();

    /// <summary>Shows the best phrase the score passes; false when it passes none.</summary>
    public bool ShowPhrase(int score)
    {
        int i = 0;
        while (i < phrases.Count && phrases[i].minPoints < score) i++;
        int chosen = i - 1;
        if (chosen < 0) return false;
        var anim = phrases[chosen].phraseAnimator;
        if (anim is null || !anim) return false;
        anim.gameObject.SetActive(true);
        anim.Play("Show");
        return true;
    }
}

/// <summary>The congratulation banner: one of its messages at random; its hide animation ends it.</summary>
public sealed class CongratsMessage : Component
{
    public const string HiddenMessage = "CongratsMessageHidden";
    public List<string> messages = new();
    public TextRenderer? text;

    protected override void Start()
    {
        if (messages.Count > 0 && text is not null) text.text = messages[GameRandom.Range(0, messages.Count)];
    }

    public void Show() => GetComponent<Animator>()?.Play("Show");

    public void OnHide()
    {
        Messenger.Broadcast(HiddenMessage);
        GameObject.Destroy(gameObject);
    }
}
