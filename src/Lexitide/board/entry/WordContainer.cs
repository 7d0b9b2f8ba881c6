using System.Collections;
using System.Numerics;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Entry;

/// <summary>How the letters of the word bar look: the letter, its outline and the tint of its ball.</summary>
public sealed class WordLook
{
    public Color text = Color.white;
    public Color outline = Color.clear;
    public float outlineWidth;
    public Color ball = Color.white;

    public void ApplyTo(Letter copy)
    {
        if (copy.text is { } t)
        {
            t.color = text.WithAlpha(t.color.a);
            t.outlineColor = outline;
            t.outlineWidth = outlineWidth;
        }
        if (copy.background?.GetComponent<SpriteRenderer>() is { } bg) bg.color = ball.WithAlpha(bg.color.a);
        if (copy.fizzet?.GetComponent<SpriteRenderer>() is { } glass) glass.color = ball.WithAlpha(glass.color.a);
    }
}

/// <summary>
/// The word bar: one copy of each letter of the word, laid out in a centred row that slides to
/// re-centre as the word grows and shrinks, in the valid look while the word is in the
/// dictionary and the invalid one while it is not. A tap on a copy gives its letter back.
/// </summary>
public sealed class WordContainer : Component
{
    public const float CopyScale = 1.25f;
    public const float SlideSeconds = LetterBase.AnimationSeconds;
    public const float StepSeconds = LetterBase.StepSeconds;
    public const string LetterFinishedHidingMessage = "LetterFinishedHiding";
    public const string LetterRemovedMessage = "LetterRemoved";

    string _word = "";
    bool _isValid;
    readonly List<Letter> _lettersInScene = new();
    bool _clearing;
    readonly Dictionary<Letter, Letter> _associatedLetterInGame = new();
    readonly Dictionary<Letter, ExtraLetter> _associatedExtraLetterInGame = new();
    // Copies shrinking away: only these go back to the pool when a letter reports it has hidden.
    readonly HashSet<Letter> _hiding = new();
    Vector2 _wordContainerDestination;
    Coroutine? _slide;
    Callback<LetterBase>? _onHidden;

    /// <summary>Shows the word's text (optional).</summary>
    public TextRenderer? text;
    /// <summary>The width of the letter template's box, a letter's width in the bar.</summary>
    public float letterWidth = LetterTemplate.ColliderWidth;
    public Transform? lettersContainer;
    public float wordToDeviceSideMarginPercentage = 0.1f;
    public float gapBetweenLetters = 0.25f;
    public WordLook validWordMaterial = new();
    public WordLook invalidWordMaterial = new();
    public WordLook defaultWordMaterial = new();
    public AudioSource? isValidSound;
    public AudioSource? wrongSound;
    /// <summary>The glow behind the bar (optional), tinted by the word's state.</summary>
    public SpriteRenderer? glow;
    public Color glowEmpty = Color.clear, glowValid = Color.clear, glowInvalid = Color.clear;

    public string word
    {
        get => _word;
        set
        {
            _word = value ?? "";
            if (text is not null) text.text = _word;
            UpdateGlow();
        }
    }

    public bool isValid
    {
        get => _isValid;
        set
        {
            if (value && !_isValid && isValidSound is not null && isValidSound)
            {
                isValidSound.Stop();
                isValidSound.Play();
            }
            _isValid = value;
            var look = value ? validWordMaterial : invalidWordMaterial;
            foreach (var copy in _lettersInScene) look.ApplyTo(copy);
            UpdateGlow();
            Messenger.Broadcast(WordsManager.IsValidWordChangedMessage, value);
        }
    }

    public IReadOnlyList<Letter> lettersInScene => _lettersInScene;
    public Vector2 destination => _wordContainerDestination;

    /// <summary>The board or extra letter a copy stands for, or null.</summary>
    public object? LetterOf(Letter copy) =>
        _associatedLetterInGame.TryGetValue(copy, out var l) ? l :
        _associatedExtraLetterInGame.TryGetValue(copy, out var e) ? e : null;

    protected override void Start()
    {
        if (WordsManager.Instance is { } manager) manager.wordContainer = this;
        word = "";
        _lettersInScene.Clear();
        _associatedLetterInGame.Clear();
        _associatedExtraLetterInGame.Clear();
        _onHidden ??= OnLetterFinishedHiding;
        Messenger.AddListener(LetterFinishedHidingMessage, _onHidden);
    }

    protected override void OnDestroy()
    {
        if (_onHidden is not null) Messenger.RemoveListener(LetterFinishedHidingMessage, _onHidden);
    }

    void UpdateGlow()
    {
        if (glow is null) return;
        glow.color = _word.Length == 0 ? glowEmpty : _isValid ? glowValid : glowInvalid;
    }

    public void PlayWrongSound()
    {
        if (wrongSound is null || !wrongSound) return;
        wrongSound.Stop();
        wrongSound.Play();
    }

    // ---- copies ----

    /// <summary>Shows a copy of a board letter or an extra letter at the end of the row.</summary>
    public void AddLetter(Component letterObject)
    {
        var pool = LettersPool.Instance;
        if (pool is null)
        {
            BugReport.Send("[WordContainer] there is no letter pool in the scene");
            return;
        }
        var copy = pool.GetLetter().GetComponent<Letter>();
        if (copy is null) return;
        copy.gameObject.SetParent(lettersContainer?.gameObject ?? gameObject, worldPositionStays: false);
        copy.transform.localPosition = new Vector2(SlotX(_lettersInScene.Count), 0);
        copy.SetScale(CopyScale);
        switch (letterObject)
        {
            case Letter l:
                copy.letter = l.letter;
                _associatedLetterInGame[copy] = l;
                break;
            case ExtraLetter e:
                copy.letter = e.letter;
                _associatedExtraLetterInGame[copy] = e;
                break;
        }
        copy.type = LetterType.DEFAULT;
        _lettersInScene.Add(copy);
        copy.Show();
        LayoutWord();
    }

    float SlotX(int i) => letterWidth / 2 + i * (letterWidth + gapBetweenLetters);

    /// <summary>Places the copies in a row and slides the row to the middle, scaled down when wider than the screen allows.</summary>
    public void LayoutWord()
    {
        var holder = lettersContainer ?? transform;
        int n = _lettersInScene.Count;
        for (int i = 0; i < n; i++) _lettersInScene[i].transform.localPosition = new Vector2(SlotX(i), 0);
        var cam = Camera.main;
        float size = cam?.orthographicSize ?? Canvas.DefaultOrthographicSize;
        float aspect = cam?.aspect ?? Canvas.Width / (float)Canvas.Height;
        float free = size * (1 - wordToDeviceSideMarginPercentage) * 2 * aspect;
        float wide = n * (letterWidth + gapBetweenLetters);
        _wordContainerDestination = new Vector2(-Math.Min(wide, free) / 2, holder.localPosition.Y);
        holder.localScale = wide > free ? new Vector2(free / wide, free / wide) : Vector2.One;
        if (_slide is not null) { StopCoroutine(_slide); _slide = null; }
        if (n > 0 && gameObject.activeInHierarchy) _slide = StartCoroutine(Slide(holder));
        else holder.localPosition = _wordContainerDestination;
    }

    /// <summary>
    /// Blends towards the destination every step by the share of the slide's time gone, so it
    /// slows as it lands. The share counts the time that passed, so the slide takes its 0.35
    /// seconds at any frame rate.
    /// </summary>
    IEnumerator Slide(Transform holder)
    {
        float t = 0f;
        var step = new WaitForSeconds(StepSeconds);
        while (t < SlideSeconds - 1e-4f)
        {
            holder.localPosition = Vector2.Lerp(holder.localPosition, _wordContainerDestination, Mathf.Clamp01(t / SlideSeconds));
            float at = Time.time;
            yield return step;
            t += Math.Max(StepSeconds, Time.time - at);
        }
        holder.localPosition = _wordContainerDestination;
        _slide = null;
    }

    /// <summary>The copy at the index leaves the row: at once with particles, else shrinking away.</summary>
    public void RemoveLetter(int index, bool particles)
    {
        if ((uint)index >= (uint)_lettersInScene.Count) return;
        var copy = _lettersInScene[index];
        _lettersInScene.RemoveAt(index);
        _associatedLetterInGame.Remove(copy);
        _associatedExtraLetterInGame.Remove(copy);
        _hiding.Add(copy);
        if (particles)
        {
            Messenger.Broadcast(LetterRemovedMessage, copy);
            OnLetterFinishedHiding(copy);
        }
        else copy.Hide();
        if (_lettersInScene.Count == 0) Messenger.Broadcast(WordsManager.EmptyWordMessage);
    }

    /// <summary>A copy has shrunk away: back to the pool, and the rest close the gap.</summary>
    public void OnLetterFinishedHiding(LetterBase hidden)
    {
        if (hidden is not Letter copy || !_hiding.Remove(copy)) return;
        LettersPool.Instance?.AddLetter(copy.gameObject);
        ResetLetterColor(copy);
        if (!_clearing) LayoutWord();
    }

    public void ResetLetterColor(Letter copy) => defaultWordMaterial.ApplyTo(copy);

    /// <summary>Every copy leaves, from the last to the first.</summary>
    public void Clear(bool particles)
    {
        _clearing = true;
        try
        {
            for (int i = _lettersInScene.Count - 1; i >= 0; i--) RemoveLetter(i, particles);
        }
        finally { _clearing = false; }
        if (particles) LayoutWord();
    }

    /// <summary>A tap on a copy: its board letter is released (which takes it out of the word), or its extra letter given back.</summary>
    public void LetterUnselected(Letter copy)
    {
        if (copy is null) return;
        if (_associatedLetterInGame.TryGetValue(copy, out var letter)) letter.Select();
        else if (_associatedExtraLetterInGame.TryGetValue(copy, out var extra)) WordsManager.Instance?.LetterUnselected(extra);
    }
}
