using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Board.Entry;

/// <summary>Hears every finger tap while enabled and hands on the object it hit.</summary>
public abstract class FingerTapListener : Component
{
    Action<PointerEvent>? _onTap;

    protected override void OnEnable()
    {
        _onTap ??= OnTap;
        World.Current.Input.FingerTap += _onTap;
    }

    protected override void OnDisable()
    {
        if (_onTap is not null) World.Current.Input.FingerTap -= _onTap;
    }

    public void OnTap(PointerEvent gesture) => OnTap(gesture.hitObject);

    public abstract void OnTap(GameObject? selection);
}

/// <summary>
/// Taps on letters: a board letter is offered to the level ("LetterTapped"), a copy in the word
/// bar gives its letter back, and while the pincers are armed any tapped letter goes to them.
/// Switched off by the level until its board is first full.
/// </summary>
public sealed class LetterTapRecognizer : FingerTapListener
{
    public const string LetterTappedMessage = "LetterTapped";
    public const string LetterSelectedMessage = "LetterSelected";

    public WordContainer? wordContainer;
    /// <summary>Pick mode, armed and cleared by the power-up bar.</summary>
    public bool isPowerUpSelected;
    public override void OnTap(GameObject? selection)
    {
        if (selection is null || !selection) return;
        var letter = selection.GetComponent<Letter>();
        if (letter is null) return;
        if (isPowerUpSelected)
        {
            Messenger.Broadcast(LetterSelectedMessage, letter);
            return;
        }
        if (letter.GetComponent<Rigidbody2D>() is { bodyType: RigidbodyType2D.Kinematic })
        {
            // A copy in the word bar, or a board letter while the board is held.
            wordContainer?.LetterUnselected(letter);
            return;
        }
        Messenger.Broadcast(LetterTappedMessage, letter);
    }
}

/// <summary>The delete and delete-all buttons beside the word bar.</summary>
public sealed class OkTapRecognizer : FingerTapListener
{
    public const string DeleteButtonPressed = "DeleteButtonPressed";
    public const string DeleteAllButtonPressed = "DeleteAllButtonPressed";

    public GameObject? deleteButton;
    public GameObject? deleteAllButton;
    public override void OnTap(GameObject? selection)
    {
        if (selection is null || !selection) return;
        if (ReferenceEquals(selection, deleteButton))
        {
            WordsManager.Instance?.RemoveLetter();
            Messenger.Broadcast(WordsManager.TutorialEventMessage, DeleteButtonPressed);
        }
        else if (ReferenceEquals(selection, deleteAllButton))
        {
            WordsManager.Instance?.RemoveAllLetters();
            Messenger.Broadcast(WordsManager.TutorialEventMessage, DeleteAllButtonPressed);
        }
    }
}

/// <summary>
/// The confirm button: submits the word, lights up while the word is valid, and after a rejected
/// word opens the word proposal (unless the level is already won).
/// </summary>
public sealed class ConfirmButton : Component
{
    public const string ConfirmButtonPressed = "ConfirmButtonPressed";
    public const string OnState = "confirm_button";
    public const string OffState = "confirm_button_off";
    public const string TouchState = "confirm_button_touch";

    /// <summary>How long after an accepted word a press on an empty word counts as the same press repeated.</summary>
    public const float RepeatPressSeconds = 0.5f;

    public Popover? suggestWordPopover;
    float _acceptedAt = float.NegativeInfinity;
    Animator? _animator;
    DefaultButton? _button;
    Callback<bool>? _onValid;
    Callback<string>? _onTutorial;
    Callback<List<Letter>, List<object>, bool>? _onSubmitted;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _onValid ??= OnIsValidWordChanged;
        _onTutorial ??= OnTutorialEvent;
        _onSubmitted ??= OnWordSubmitted;
        Messenger.AddListener(WordsManager.IsValidWordChangedMessage, _onValid);
        Messenger.AddListener(WordsManager.TutorialEventMessage, _onTutorial);
        Messenger.AddListener(WordsManager.WordSubmittedMessage, _onSubmitted);
        _button = GetComponent<DefaultButton>();
        if (_button is not null) _button.EvtOnPressUp += HandleEvtOnPressUp;
    }

    protected override void OnDestroy()
    {
        if (_onValid is not null) Messenger.RemoveListener(WordsManager.IsValidWordChangedMessage, _onValid);
        if (_onTutorial is not null) Messenger.RemoveListener(WordsManager.TutorialEventMessage, _onTutorial);
        if (_onSubmitted is not null) Messenger.RemoveListener(WordsManager.WordSubmittedMessage, _onSubmitted);
        if (_button is not null) _button.EvtOnPressUp -= HandleEvtOnPressUp;
    }

    public void HandleEvtOnPressUp(DefaultButton button)
    {
        // The last word's letters are still leaving the board: a word handed over now would cut
        // that move short, so the press waits for the player to try again.
        if (WordEntryHooks.RemovalsRunning()) return;
        var manager = WordsManager.Instance;
        if (manager is null) return;
        // The second press of a double press finds the word just played gone from the bar: an
        // empty word so soon after an accepted one is that press, not a word to turn down.
        if (manager.CurrentWord.Length == 0 && Time.realtimeSinceStartup - _acceptedAt <= RepeatPressSeconds) return;
        bool accepted = manager.SubmitWord();
        if (accepted) _acceptedAt = Time.realtimeSinceStartup;
        Messenger.Broadcast(WordsManager.TutorialEventMessage, ConfirmButtonPressed);
        if (!accepted && !WordEntryHooks.LevelWon() && suggestWordPopover is not null && suggestWordPopover)
            suggestWordPopover.Show();
    }

    public void SetWordValid(bool isValid) => Play(isValid ? OnState : OffState);

    public void OnIsValidWordChanged(bool isValid) => SetWordValid(isValid);

    public void OnTutorialEvent(string tutorialEvent)
    {
        if (tutorialEvent == OkTapRecognizer.DeleteAllButtonPressed) SetWordValid(false);
    }

    public void OnWordSubmitted(List<Letter> letters, List<object> orderedLetters, bool countAsWord) => Play(TouchState);

    void Play(string state)
    {
        if (_animator is not null && _animator && _animator.HasState(state)) _animator.Play(state);
    }
}
