/*
 * Connects the power-up buttons to the stock kept by PowerUpsManager and to the crab, the letter
 * picker and the stores. Start draws the buttons and subscribes to the crab and the messages; from
 * then on a PowerUpsAdded message redraws them, so code that uses up stock does not redraw by
 * itself. A pincer press only arms the tap recognizer; the letter it reports reaches
 * OnLetterSelected, which starts the crab, and the crab's two events pass the letter on and then
 * free the bar. A shuffle instead unsubscribes the buttons until ShuffleFinished arrives.
 */
using System.Globalization;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters;

/// <summary>One button of the power-up bar, as the scene made it.</summary>
public sealed class PowerUpView
{
    /// <summary>Shown while the power-up is locked; it has its own button that explains the lock.</summary>
    public GameObject? lockImage;
    /// <summary>The pressable button; its name ends in its number (1 pincers, 2 extra letters, 3 shuffle).</summary>
    public GameObject? powerUp;
    public GameObject? plusImage;
    /// <summary>Shown while the pincers are armed (only the first view's).</summary>
    public GameObject? selectedParticles;
    public TextRenderer? amount;
    /// <summary>
    /// RefreshPowerUps shows the stock of this type, but a press takes its power-up from the digit
    /// in the button's name, so the two have to agree.
    /// </summary>
    public PowerUpType type;
}

/// <summary>
/// The bar of three power-up buttons beside the crab. It shows each stock (a lock, a plus sign to
/// buy, or the count) and turns a press into the power-up: the pincers arm a pick of one board
/// letter that the crab takes away, the shuffle asks the level for a shuffle of the grid, the
/// extra letters open the picker. Empty stocks lead to the store; the steps go to the tutorials.
/// </summary>
public sealed class PowerUps : Component
{
    /// <summary>
    /// The pincers' view has to come first, because arming and cancelling switch the particles of
    /// index 0.
    /// </summary>
    public PowerUpView[] powerUpViews = Array.Empty<PowerUpView>();
    public PowerUpsStore? store;
    public ExtraLettersPopover? extraLettersPopover;
    public Popover? noPowerUps;
    public LetterTapRecognizer? tapRecognizer;
    public AudioSource? errorSound;
    public Crab? crab;
    PowerUpType _powerUpSelected;
    /// <summary>
    /// Carries the picked letter from the pick to the crab's hit, since the crab's event has no
    /// argument.
    /// </summary>
    Letter? _letterSelected;
    /// <summary>
    /// True from an accepted pick to the end of the pincer clip. Presses are ignored meanwhile: a
    /// second ExplodeFizzet during the clip would save the crab's displaced position as its home.
    /// </summary>
    bool _waitForPowerUpAnimation;

    /// <summary>
    /// The delegates are kept in fields so that OnDestroy removes the very instances Start added; a
    /// lambda written out again there would be a different delegate.
    /// </summary>
    Callback<string>? _onTutorial;
    Callback<Letter>? _onLetter;
    Callback<PowerUpType, int, string>? _onAdded;
    Callback? _onShuffleFinished;
    DefaultButtonEventDelegate? _onPress;
    /// <summary>
    /// Lets OnDestroy skip the clean-up when Start never ran and the callbacks are still null.
    /// </summary>
    bool _barStarted;

    public bool waitingForCrab => _waitForPowerUpAnimation;
    public bool picking => tapRecognizer is not null && tapRecognizer.isPowerUpSelected;

    protected override void Start()
    {
        RefreshPowerUps();
        if (crab is not null)
        {
            crab.EvtOnCrabExplodedFizzet += HandleEvtOnCrabExplodedFizzet;
            crab.EvtOnCrabExplodeFizzetAnimationFinished += HandleEvtOnCrabExplodeFizzetAnimationFinished;
            crab.StopRandomAnimations();
        }
        _onTutorial = OnTutorialEvent;
        _onLetter = OnLetterSelected;
        // PowerUpsManager changes its counts before it broadcasts, so the redraw reads the new
        // stock.
        _onAdded = (_, _, _) => RefreshPowerUps();
        _onShuffleFinished = () => EnablePowerUpButtons(true);
        Messenger.AddListener(WordsManager.TutorialEventMessage, _onTutorial);
        Messenger.AddListener(LetterTapRecognizer.LetterSelectedMessage, _onLetter);
        Messenger.AddListener(PowerUpsManager.PowerUpsAdded, _onAdded);
        Messenger.AddListener(BoostersMessages.ShuffleFinished, _onShuffleFinished);
        _barStarted = true;
        EnablePowerUpButtons(true);
    }

    protected override void OnDestroy()
    {
        if (!_barStarted) return;
        EnablePowerUpButtons(false);
        if (crab is not null)
        {
            crab.EvtOnCrabExplodedFizzet -= HandleEvtOnCrabExplodedFizzet;
            crab.EvtOnCrabExplodeFizzetAnimationFinished -= HandleEvtOnCrabExplodeFizzetAnimationFinished;
        }
        Messenger.RemoveListener(WordsManager.TutorialEventMessage, _onTutorial!);
        Messenger.RemoveListener(LetterTapRecognizer.LetterSelectedMessage, _onLetter!);
        Messenger.RemoveListener(PowerUpsManager.PowerUpsAdded, _onAdded!);
        Messenger.RemoveListener(BoostersMessages.ShuffleFinished, _onShuffleFinished!);
    }

    /// <summary>
    /// Without a manager each type counts as locked.
    /// </summary>
    static int Stock(PowerUpType type) => PowerUpsManager.Instance?.PowerUpsAvailable(type) ?? PowerUpsManager.Locked;

    /// <summary>
    /// UnlockPowerUpsIfNecessary changes the stock without a broadcast, so an unlock shows only at
    /// the next call of this method.
    /// </summary>
    public void RefreshPowerUps()
    {
        foreach (var view in powerUpViews)
        {
            // For example, -1 shows the lock and hides the button, 0 shows the button with the
            // plus sign and no number, and 3 shows the button with "3".
            int n = Stock(view.type);
            if (n == PowerUpsManager.Locked)
            {
                view.lockImage?.SetActive(true);
                view.powerUp?.SetActive(false);
                continue;
            }
            view.lockImage?.SetActive(false);
            view.powerUp?.SetActive(true);
            if (view.amount is { } amount)
            {
                amount.gameObject.SetActive(n > 0);
                if (n > 0) amount.text = n.ToString(CultureInfo.InvariantCulture);
            }
            view.plusImage?.SetActive(n == 0);
        }
    }

    // Buttons are subscribed at most once: a second enable must not make one press count twice.
    readonly HashSet<DefaultButton> _subscribed = new();

    public void EnablePowerUpButtons(bool enable)
    {
        _onPress ??= OnPowerUpButtonPressed;
        foreach (var view in powerUpViews)
        {
            if (view.powerUp is null || !view.powerUp || view.powerUp.GetComponent<DefaultButton>() is not { } button) continue;
            if (enable && _subscribed.Add(button)) button.EvtOnPressUp += _onPress;
            else if (!enable && _subscribed.Remove(button)) button.EvtOnPressUp -= _onPress;
        }
    }

    public void OnPowerUpButtonPressed(DefaultButton button)
    {
        if (_waitForPowerUpAnimation) return;
        if (picking)
        {
            CancelPicking();
            return;
        }
        var name = button.gameObject.name;
        // A name ending in "3" gives d = 3 and so SHUFFLE, whose value is 2. An empty name or one
        // without a final digit gives 0 and is refused below.
        int d = name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : 0;
        if (d < 1 || d > 3)
        {
            Log.Warning($"[PowerUps] {name} names no power-up");
            return;
        }
        _powerUpSelected = (PowerUpType)(d - 1);
        // Above 0, or in a safe tutorial, the power-up is used; -1 leads to the noPowerUps
        // popover, and 0 to a place to buy.
        int n = Stock(_powerUpSelected);
        if (n > 0 || BoosterHooks.SafeTutorial())
        {
            switch (_powerUpSelected)
            {
                case PowerUpType.PINCER:
                    BoosterHooks.RemoveAllLetters();
                    if (powerUpViews.Length > 0) powerUpViews[0].selectedParticles?.SetActive(true);
                    // Nothing is taken from the stock yet, so a cancelled pick costs nothing.
                    if (tapRecognizer is not null) tapRecognizer.isPowerUpSelected = true;
                    break;
                case PowerUpType.SHUFFLE:
                    BoosterHooks.RemoveAllLetters();
                    // Switched off before the broadcast: if a listener finishes the shuffle at
                    // once, ShuffleFinished still has the last word and the buttons end up on.
                    EnablePowerUpButtons(false);
                    Messenger.Broadcast(BoostersMessages.Shuffle);
                    crab?.Shuffle();
                    // A tutorial shuffle with no stock is free. Taking 1 from 0 would give -1,
                    // which means locked.
                    if (n > 0) PowerUpsManager.Instance?.AddPowerUps(PowerUpType.SHUFFLE, -1, "ingame", BoosterHooks.LevelId(), true);
                    break;
                case PowerUpType.EXTRA_LETTERS:
                    extraLettersPopover?.Show();
                    break;
            }
            Messenger.Broadcast(WordsManager.TutorialEventMessage, BoostersMessages.PowerUpSelected(d));
        }
        else if (n != 0) noPowerUps?.Show();
        else if (_powerUpSelected == PowerUpType.EXTRA_LETTERS)
        {
            // An empty bag still opens the picker, because letters can be bought there one at a
            // time.
            extraLettersPopover?.Show();
            Messenger.Broadcast(WordsManager.TutorialEventMessage, BoostersMessages.PowerUpSelected(2));
        }
        else store?.Show(_powerUpSelected);
    }

    public void OnLockedPowerUpButtonClicked()
    {
        CancelPicking();
        noPowerUps?.Show();
    }

    public void OnLetterSelected(Letter letterSelected)
    {
        // Disarms before the checks, so a refused letter also ends the pick, though it costs no
        // stock.
        CancelPicking();
        if (_powerUpSelected != PowerUpType.PINCER || letterSelected is null || !letterSelected) return;
        if (letterSelected.type is LetterType.RESCUE1 or LetterType.RESCUE2 or LetterType.ANCHOR
            || letterSelected.GetComponent<Rigidbody2D>() is { bodyType: RigidbodyType2D.Kinematic })
        {
            errorSound?.Play();
            return;
        }
        _letterSelected = letterSelected;
        letterSelected.waitingToBeRemoved = true;
        // Set before the crab is asked, because without a crab the handlers below run at once and
        // the last one clears it; set later, it would block the bar for good.
        _waitForPowerUpAnimation = true;
        if (crab is not null) crab.ExplodeFizzet(letterSelected.transform);
        // The stock is read again here so that a free tutorial pick at 0 does not drop to -1, the
        // locked value.
        if (Stock(PowerUpType.PINCER) > 0)
            PowerUpsManager.Instance?.AddPowerUps(PowerUpType.PINCER, -1, "ingame", BoosterHooks.LevelId(), true);
        if (crab is null)
        {
            // Without a crab nothing would ever end the pick: the letter goes at once.
            HandleEvtOnCrabExplodedFizzet();
            HandleEvtOnCrabExplodeFizzetAnimationFinished();
        }
    }

    public void HandleEvtOnCrabExplodedFizzet()
    {
        if (_letterSelected is not null) Messenger.Broadcast(BoostersMessages.OnPowerUpRemovedLetter, _letterSelected);
        Messenger.Broadcast(WordsManager.TutorialEventMessage, BoostersMessages.CrabExplodedFizzet);
    }

    /// <summary>
    /// The crab raises this after it has moved back, so the next pick saves the right home
    /// position.
    /// </summary>
    public void HandleEvtOnCrabExplodeFizzetAnimationFinished() => _waitForPowerUpAnimation = false;

    public void CancelPicking()
    {
        // Callers need not check for a pick first. Passing this test also proves that
        // tapRecognizer is not null.
        if (!picking) return;
        if (powerUpViews.Length > 0) powerUpViews[0].selectedParticles?.SetActive(false);
        tapRecognizer!.isPowerUpSelected = false;
    }

    /// <summary>
    /// The bar's own tutorial broadcasts arrive here too, even the one sent right after arming, so
    /// only these three texts end a pick.
    /// </summary>
    void OnTutorialEvent(string text)
    {
        if (text is BoostersMessages.ConfirmButtonPressed or BoostersMessages.DeleteButtonPressed or BoostersMessages.DeleteAllButtonPressed)
            CancelPicking();
    }
}
