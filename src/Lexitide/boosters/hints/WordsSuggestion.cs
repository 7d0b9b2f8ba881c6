using System.Collections;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Boosters.Hints;

/// <summary>
/// The idle suggestion: a few quiet seconds after the board settles, a short word the board can
/// spell lights up letter by letter under golden rings, stays a moment, fades and comes again
/// until the player does something. A pick stops it and keeps the word for the next time the bar
/// is empty; a submitted word drops it.
/// </summary>
public sealed class WordsSuggestion : Component
{
    public const int SuggestedWordLength = 3;
    /// <summary>Longer words found belong to the hint button's searches.</summary>
    public const int LongestSuggestion = 4;
    public const float FadeStep = 1f / 60f;
    public const float SmallGridScale = 0.8f;
    public const float NextShowingDelay = 0.01f;

    public float initialTimeToSuggestion = 5f;
    public float timeToSuggestion = 5f;
    public float delayBetweenLetters = 1f;
    public float suggestionTimeOnScreen = 2f;
    public float fadeDuration = 0.35f;
    public SpriteRenderer[] suggestionSprites = Array.Empty<SpriteRenderer>();
    /// <summary>A soft chime as each letter lights up.</summary>
    public AudioSource? chime;

    List<Letter>? _wordSuggested;
    // The texts the held word's letters had when it was found: a letter that came back with
    // another text does not spell it any more.
    List<string>? _wordTexts;
    int _spriteIndex;
    Vector2 _originalScale = Vector2.One;
    bool _listening;
    bool _gameWon;

    Callback<string>? _onWordFound, _onTutorialEvent;
    Callback? _onWordNotFound, _onEmptyWord, _onSpawnFinished, _onVideoWatched;
    Callback<List<Letter>, List<object>?, bool>? _onWordSubmitted;
    Action? _stopListeningToWin;

    public bool holdsWord => _wordSuggested is not null;
    public IReadOnlyList<Letter>? wordSuggested => _wordSuggested;

    protected override void Start()
    {
        if (suggestionSprites.Length > 0) _originalScale = suggestionSprites[0].transform.localScale;
        _onWordFound = OnWordFound;
        _onWordNotFound = () => { };
        _onWordSubmitted = (_, _, _) => { _wordSuggested = null; _wordTexts = null; StopSuggestion(); };
        _onEmptyWord = ResetSuggestion;
        _onSpawnFinished = () => { if (!HintsHooks.TutorialRunning()) ResetSuggestion(); };
        _onTutorialEvent = OnTutorialEvent;
        _onVideoWatched = StopSuggestion;
        Messenger.AddListener(WordsManager.WordFoundMessage, _onWordFound);
        Messenger.AddListener(WordsManager.WordNotFoundMessage, _onWordNotFound);
        Messenger.AddListener(WordsManager.WordSubmittedMessage, _onWordSubmitted);
        Messenger.AddListener(WordsManager.EmptyWordMessage, _onEmptyWord);
        Messenger.AddListener(BoardMessages.SpawnFinished, _onSpawnFinished);
        Messenger.AddListener(WordsManager.TutorialEventMessage, _onTutorialEvent);
        Messenger.AddListener(AdsManager.RewardedVideoWatched, _onVideoWatched);
        _stopListeningToWin = HintsHooks.ListenToLevelWon(OnGameWon);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        Messenger.RemoveListener(WordsManager.WordFoundMessage, _onWordFound!);
        Messenger.RemoveListener(WordsManager.WordNotFoundMessage, _onWordNotFound!);
        Messenger.RemoveListener(WordsManager.WordSubmittedMessage, _onWordSubmitted!);
        Messenger.RemoveListener(WordsManager.EmptyWordMessage, _onEmptyWord!);
        Messenger.RemoveListener(BoardMessages.SpawnFinished, _onSpawnFinished!);
        Messenger.RemoveListener(WordsManager.TutorialEventMessage, _onTutorialEvent!);
        Messenger.RemoveListener(AdsManager.RewardedVideoWatched, _onVideoWatched!);
        _stopListeningToWin?.Invoke();
    }

    void OnTutorialEvent(string what)
    {
        if (what == LetterTapRecognizer.LetterSelectedMessage) StopSuggestion();
        else if (what == HintsMessages.TutorialFinished)
        {
            CancelInvoke(nameof(ResetSuggestion));
            Invoke(nameof(ResetSuggestion), initialTimeToSuggestion);
        }
    }

    void OnWordFound(string word)
    {
        if (word.Length > LongestSuggestion) return;
        var list = WordSuggestionButton.MatchOnBoard(word);
        _wordSuggested = list;
        _wordTexts = list?.Select(l => l.letter).ToList();
    }

    // The end of a won level still spawns and empties the bar; its board is no longer the player's.
    void OnGameWon()
    {
        _gameWon = true;
        CancelInvoke(nameof(ResetSuggestion));
        StopSuggestion();
    }

    public void ResetSuggestion()
    {
        if (_gameWon) return;
        if (_wordSuggested is null && WordsManager.Instance is { } words)
            words.StartCoroutine(words.FindWordCoroutine(WordSuggestionButton.BoardLetters(), SuggestedWordLength));
        StopAllCoroutines();
        FadeOutHighlights();
        StartCoroutine(Showing(timeToSuggestion));
    }

    public void StopSuggestion()
    {
        StopAllCoroutines();
        CancelInvoke(nameof(Suggest));
        FadeOutHighlights();
    }

    public void Suggest() => StartCoroutine(Showing(timeToSuggestion));

    IEnumerator Showing(float wait)
    {
        yield return new WaitForSeconds(wait);
        if (_wordSuggested is not { } word) yield break;
        if (!StillSpells(word))
        {
            _wordSuggested = null;
            _wordTexts = null;
            yield break;
        }
        var spawner = HintsHooks.CurrentSpawner();
        var scale = spawner is { size: 6 } ? _originalScale * SmallGridScale : _originalScale;
        for (int i = 0; i < suggestionSprites.Length; i++)
        {
            var s = suggestionSprites[i];
            s.color = s.color.WithAlpha(0);
            s.gameObject.SetActive(i < word.Count);
            s.transform.localScale = scale;
        }
        var text = new System.Text.StringBuilder();
        _spriteIndex = 0;
        foreach (var letter in word)
        {
            text.Append(letter.letter);
            yield return Highlight(letter);
            yield return new WaitForSeconds(delayBetweenLetters);
        }
        Messenger.Broadcast(HintsMessages.WordSuggested, text.ToString().ToUpperInvariant());
        yield return new WaitForSeconds(suggestionTimeOnScreen);
        FadeOutHighlights();
        Invoke(nameof(Suggest), NextShowingDelay);
    }

    // The board moves on between showings: a held word whose letters left or changed is let go.
    bool StillSpells(List<Letter> word)
    {
        if (HintsHooks.CurrentSpawner() is not { } spawner || _wordTexts is null || _wordTexts.Count != word.Count) return false;
        var pool = LettersPool.Instance;
        for (int i = 0; i < word.Count; i++)
        {
            var l = word[i];
            if (!l || !spawner.lettersInGame.Contains(l) || !l.IsSelectable() || l.letter != _wordTexts[i]) return false;
            if (pool is not null && pool.IsInPool(l.gameObject)) return false;
        }
        return true;
    }

    IEnumerator Highlight(Letter letter)
    {
        if (_spriteIndex >= suggestionSprites.Length) yield break;
        var sprite = suggestionSprites[_spriteIndex];
        sprite.transform.position = letter.transform.position;
        if (chime is not null && chime)
        {
            chime.pitch = 1f + 0.12f * _spriteIndex;
            chime.Play();
        }
        yield return Fade(sprite, 1f);
        _spriteIndex++;
    }

    /// <summary>Each step moves a share of the way left from where the alpha is, so the fade eases out.</summary>
    IEnumerator Fade(SpriteRenderer sprite, float target)
    {
        float d = fadeDuration;
        for (float t = 0; t < d; t += FadeStep)
        {
            float from = sprite.color.a;
            sprite.color = sprite.color.WithAlpha(from + (target - from) * Math.Clamp(t / d, 0f, 1f));
            yield return new WaitForSeconds(FadeStep);
        }
        sprite.color = sprite.color.WithAlpha(target);
    }

    void FadeOutHighlights()
    {
        foreach (var s in suggestionSprites)
            if (s && s.gameObject.activeSelf) StartCoroutine(Fade(s, 0f));
    }
}
