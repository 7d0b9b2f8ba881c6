using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board.Scoring;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Entry;

/// <summary>
/// While the word in the bar is valid, what it would earn: a second bar grows over the score bar
/// to the fill the score would reach, and two counters beside the pointer count up to the word's
/// letter points and to its bonus. After a submit it stays until the score bar has filled.
/// </summary>
public sealed class WordScoreIndicator : Component
{
    /// <summary>The preview bar's growth per step of 1/60 s: a whole bar in 1.5 seconds.</summary>
    public static float SCOREBAR_STEP = 1f / 90f;
    public const float MaxCountSeconds = 0.75f;
    public const float CountPointsPerSecond = 40f;

    public ScoreContainer? scoreContainer;
    public ScoreBar? scoreBar;
    public TextRenderer? wordScoreText;
    public TextRenderer? bonusText;
    public float maxX = float.MaxValue;
    /// <summary>The smallest local x the preview may take, so that it stays clear of what stands left of the bar.</summary>
    public float minX = float.MinValue;
    bool _waitingScoreBarFill;
    readonly List<Coroutine> _running = new();
    Callback<bool>? _onValid;
    Callback<List<Letter>, List<object>, bool>? _onSubmitted;
    Callback? _onBarFinished;

    public bool waitingScoreBarFill => _waitingScoreBarFill;
    public Score lastScore { get; private set; }

    protected override void Start()
    {
        _onValid ??= OnIsValidWordChanged;
        _onSubmitted ??= OnWordSubmitted;
        _onBarFinished ??= OnScoreBarAnimationFinished;
        Messenger.AddListener(WordsManager.IsValidWordChangedMessage, _onValid);
        Messenger.AddListener(WordsManager.WordSubmittedMessage, _onSubmitted);
        Messenger.AddListener(ScoreContainer.ScoreBarAnimationFinishedMessage, _onBarFinished);
        // Drawn over the score bar: it starts as empty as that bar.
        if (scoreBar is not null) scoreBar.width = 0f;
        ShowCounters(false, false);
    }

    protected override void OnDestroy()
    {
        if (_onValid is not null) Messenger.RemoveListener(WordsManager.IsValidWordChangedMessage, _onValid);
        if (_onSubmitted is not null) Messenger.RemoveListener(WordsManager.WordSubmittedMessage, _onSubmitted);
        if (_onBarFinished is not null) Messenger.RemoveListener(ScoreContainer.ScoreBarAnimationFinishedMessage, _onBarFinished);
    }

    float ScoreBarWidth => scoreContainer?.scoreBar?.width ?? 0f;

    public void OnIsValidWordChanged(bool isValid)
    {
        if (!isValid)
        {
            if (!_waitingScoreBarFill) HidePreview();
            return;
        }
        if (scoreContainer?.pointer is { } pointer)
            transform.position = new Vector2(pointer.position.X, transform.position.Y);
        if (transform.localPosition.X > maxX) transform.localPosition = new Vector2(maxX, transform.localPosition.Y);
        if (transform.localPosition.X < minX) transform.localPosition = new Vector2(minX, transform.localPosition.Y);

        var processed = new List<Letter>();
        var letters = WordsManager.Instance?.letters ?? new List<Letter>();
        var s = ScoreManager.Instance?.CalculateWordScore(letters, ref processed) ?? default;
        lastScore = s;
        int total = s.Total(), points = s.wordScore, bonus = total - points;
        float max = scoreContainer is { maxScore: > 0 } c ? c.maxScore : 1f;
        float target = Math.Min(1f, ((scoreContainer?.score ?? 0) + total) / max);

        ShowCounters(true, bonus > 0);
        SetCounter(wordScoreText, 0);
        SetCounter(bonusText, 0);
        if (scoreBar is not null) scoreBar.width = ScoreBarWidth;
        StopAnimations();
        Run(GrowBar(target));
        Run(Count(wordScoreText, points));
        Run(Count(bonusText, bonus));
    }

    public void OnWordSubmitted(List<Letter> letters, List<object> orderedLetters, bool countAsWord) => _waitingScoreBarFill = true;

    public void OnScoreBarAnimationFinished()
    {
        if (!_waitingScoreBarFill) return;
        HidePreview();
        _waitingScoreBarFill = false;
    }

    void HidePreview()
    {
        ShowCounters(false, false);
        if (scoreBar is not null) scoreBar.width = ScoreBarWidth;
        StopAnimations();
    }

    void ShowCounters(bool points, bool bonus)
    {
        wordScoreText?.gameObject.SetActive(points);
        bonusText?.gameObject.SetActive(bonus);
    }

    void Run(IEnumerator step)
    {
        if (!gameObject.activeInHierarchy) return;
        _running.Add(StartCoroutine(step));
    }

    void StopAnimations()
    {
        foreach (var c in _running) StopCoroutine(c);
        _running.Clear();
    }

    static readonly WaitForSeconds Step = new(LetterBase.StepSeconds);

    /// <summary>How many steps of 1/60 s passed since <paramref name="at"/> (at least one).</summary>
    static float StepsSince(float at) => Math.Max(1f, (Time.time - at) / LetterBase.StepSeconds);

    IEnumerator GrowBar(float target)
    {
        if (scoreBar is null) yield break;
        while (scoreBar.width != target)
        {
            float at = Time.time;
            yield return Step;
            float grown = scoreBar.width + SCOREBAR_STEP * StepsSince(at);
            scoreBar.width = grown >= target ? target : grown;
        }
    }

    static int Shown(TextRenderer? t)
    {
        if (t is null) return 0;
        var s = t.text.TrimStart('+');
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    static void SetCounter(TextRenderer? t, int n)
    {
        if (t is not null) t.text = "+" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts from the number shown to <paramref name="n"/> in at most 0.75 s (40 points a second).</summary>
    IEnumerator Count(TextRenderer? t, int n)
    {
        if (t is null) yield break;
        SetCounter(t, Shown(t));
        float duration = Math.Min(MaxCountSeconds, n / CountPointsPerSecond);
        float elapsed = 0f;
        while (elapsed < duration - 1e-4f)
        {
            int shown = Shown(t);
            SetCounter(t, (int)(shown + (n - shown) * (elapsed / duration)));
            float at = Time.time;
            yield return Step;
            elapsed += LetterBase.StepSeconds * StepsSince(at);
        }
        SetCounter(t, n);
    }
}
