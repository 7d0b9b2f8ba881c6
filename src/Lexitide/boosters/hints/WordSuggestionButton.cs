using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Services;

namespace Lexitide.Boosters.Hints;

/// <summary>
/// The hint button: a few seconds after the board settles it looks for long words the board can
/// spell, slides in from the right edge when it found one and bobs now and then. A press opens
/// the hint popover, where the player buys a word length with a video or with gold; the word's
/// letters are then picked one after the other and wait in the word bar to be confirmed. It also
/// keeps the counters that decide when the hints tutorial is due.
/// </summary>
public sealed class WordSuggestionButton : Component
{
    public const string TimesHintsShownKey = "TimesHintsShown";
    public const string LastHintsUsageKey = "LastHintsUsage";
    public const string TimesHintsTutorialShownKey = "TimesHintsTutorialShown";
    public const string GoldStoreCartType = "Hints";
    public const string VideoOriginPrefix = "wordLevel_";
    /// <summary>In the first levels the board is the player's to learn: no hints before this one is passed.</summary>
    public const int LastLevelWithoutHints = 8;
    public const int FirstLevelOfHintsTutorial = 15;
    public const int SlideInsBeforeTutorial = 11;
    /// <summary>More than three and more than five days, in seconds.</summary>
    public const int FirstTutorialPause = 259201;
    public const int SecondTutorialPause = 432001;
    public const float SecondsPerWrittenLetter = 0.3f;
    public const float LoadingHideDelay = 0.5f;
    public const int OctopusTier = 2, BlowfishTier = 3, JellyfishTier = 4;
    static readonly DateTime Epoch = new(2014, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public AnimationCurve showCurve = AnimationCurve.FromPoints((0, 0), (0.7f, 1.06f), (1, 1));
    public float timeToShow = 5f;
    public float showDuration = 0.35f;
    public AnimationCurve bounceCurve = AnimationCurve.FromPoints((0, 1), (0.12f, 1.16f), (0.3f, 0.93f), (0.48f, 1.07f), (0.66f, 0.98f), (0.82f, 1.02f), (1, 1));
    public float bounceDuration = 1.2f;
    public float bounceDelay = 5f;
    public HintsPopover? hintsPopover;
    public GoldStorePopover? goldStore;
    /// <summary>Opens a gold store other than <see cref="goldStore"/> (cart type, retry after a purchase).</summary>
    public Action<string, Action>? openGoldStore;
    public Camera? gameCamera;
    public Popover? loading;
    public ErrorPopover? errorPopover;
    /// <summary>Played as each letter of a bought word is picked.</summary>
    public AudioSource? writeSound;

    List<Letter>? _wordToShow;
    // The texts the chosen word's letters had when it was chosen: a letter that came back with
    // another text no longer spells it.
    List<string>? _wordToShowTexts;
    List<Letter>? _wordSuggested5, _wordSuggested6, _wordSuggested7, _wordSuggested8;
    Vector2 _hiddenPosition, _visiblePosition;
    bool _gameWon, _waitingForCameraMove, _waitingForVideoRequest, _hintsTutorialActive;
    bool _disabled, _listening;
    Coroutine? _slide, _bounce, _writing;
    Vector2? _restScale;

    Callback<string>? _onWordFound, _onTutorialEvent;
    Callback? _onWordNotFound, _onSpawnFinished, _onInitialSpawnFinished, _onVideoWatched, _onShuffleStarted,
        _onShuffleFinished, _onCameraMoveFinished, _onVideoAvailable, _onVideoNotAvailable;
    Callback<List<Letter>, List<object>?, bool>? _onWordSubmitted;
    Action? _stopListeningToWin;

    public bool isDisabled => _disabled;
    public bool isShownPosition => Vector2.Distance(transform.localPosition, _visiblePosition) < 1e-3f;
    public Vector2 hiddenPosition => _hiddenPosition;
    public Vector2 visiblePosition => _visiblePosition;
    public bool waitingForVideoRequest => _waitingForVideoRequest;
    public bool hasWordToShow => _wordToShow is not null;
    public bool isWriting => _writing is not null;

    protected override void Awake()
    {
        _disabled = HintsHooks.CurrentUserLevel() <= LastLevelWithoutHints && !HintsHooks.SelectedLevelIsEvent();
    }

    protected override void Start()
    {
        if (_disabled)
        {
            enabled = false;
            return;
        }
        var cam = gameCamera ?? Camera.main;
        float width = ColliderWidth();
        if (cam is not null)
        {
            float x = cam.ViewportToWorldPoint(new Vector2(1, 0)).X + width / 2;
            transform.position = new Vector2(x, transform.position.Y);
        }
        _hiddenPosition = transform.localPosition;
        _visiblePosition = _hiddenPosition - new Vector2(width, 0);
        _waitingForCameraMove = HintsHooks.SelectedLevelGrids() > 1;
        AddListeners();
        if (GetComponent<DefaultButton>() is { } button) button.EvtOnPressUp += OnPressUp;
    }

    float ColliderWidth() => GetComponent<BoxCollider2D>() is { } c ? c.size.X * MathF.Abs(transform.lossyScale.X) : 0f;

    void AddListeners()
    {
        _onWordFound = OnWordFound;
        _onWordNotFound = () => Log.Error("Word not found ");
        _onWordSubmitted = OnWordSubmitted;
        _onSpawnFinished = OnSpawnFinished;
        _onInitialSpawnFinished = OnSpawnFinished;
        _onTutorialEvent = OnTutorialEvent;
        _onVideoWatched = OnVideoWatched;
        _onShuffleStarted = () => { Hide(); Clear(); };
        _onShuffleFinished = () => FindWordLater(timeToShow);
        _onCameraMoveFinished = OnCameraMoveFinished;
        _onVideoAvailable = OnVideoAvailable;
        _onVideoNotAvailable = OnVideoNotAvailable;
        Messenger.AddListener(WordsManager.WordFoundMessage, _onWordFound);
        Messenger.AddListener(WordsManager.WordNotFoundMessage, _onWordNotFound);
        Messenger.AddListener(WordsManager.WordSubmittedMessage, _onWordSubmitted);
        Messenger.AddListener(BoardMessages.SpawnFinished, _onSpawnFinished);
        Messenger.AddListener(BoardMessages.InitialSpawnFinished, _onInitialSpawnFinished);
        Messenger.AddListener(WordsManager.TutorialEventMessage, _onTutorialEvent);
        Messenger.AddListener(AdsManager.RewardedVideoWatched, _onVideoWatched);
        Messenger.AddListener(BoostersMessages.ShuffleStarted, _onShuffleStarted);
        Messenger.AddListener(BoostersMessages.ShuffleFinished, _onShuffleFinished);
        Messenger.AddListener(HintsMessages.CameraMoveFinished, _onCameraMoveFinished);
        Messenger.AddListener(AdsManager.RewardedVideoAvailable, _onVideoAvailable);
        Messenger.AddListener(AdsManager.RewardedVideoNotAvailable, _onVideoNotAvailable);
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
        Messenger.RemoveListener(BoardMessages.SpawnFinished, _onSpawnFinished!);
        Messenger.RemoveListener(BoardMessages.InitialSpawnFinished, _onInitialSpawnFinished!);
        Messenger.RemoveListener(WordsManager.TutorialEventMessage, _onTutorialEvent!);
        Messenger.RemoveListener(AdsManager.RewardedVideoWatched, _onVideoWatched!);
        Messenger.RemoveListener(BoostersMessages.ShuffleStarted, _onShuffleStarted!);
        Messenger.RemoveListener(BoostersMessages.ShuffleFinished, _onShuffleFinished!);
        Messenger.RemoveListener(HintsMessages.CameraMoveFinished, _onCameraMoveFinished!);
        Messenger.RemoveListener(AdsManager.RewardedVideoAvailable, _onVideoAvailable!);
        Messenger.RemoveListener(AdsManager.RewardedVideoNotAvailable, _onVideoNotAvailable!);
        _stopListeningToWin?.Invoke();
    }

    // ---- the search ----

    void OnSpawnFinished()
    {
        if (HintsHooks.TutorialRunning()) return;
        Clear();
        FindWordLater(timeToShow);
    }

    void OnTutorialEvent(string what)
    {
        if (what != HintsMessages.TutorialFinished) return;
        if (_hintsTutorialActive)
        {
            _hintsTutorialActive = false;
            return;
        }
        Clear();
        FindWordLater(timeToShow);
    }

    // One search is enough for one settled board: a later reason replaces a pending one.
    void FindWordLater(float seconds)
    {
        CancelInvoke(nameof(FindWord));
        Invoke(nameof(FindWord), seconds);
    }

    public void FindWord()
    {
        if (_gameWon) return;
        SearchLetters(BoardLetters());
    }

    /// <summary>Starts the three searches of the tiers' lengths with these letters, every other search stopped.</summary>
    public void SearchLetters(string letters)
    {
        if (WordsManager.Instance is not { } words) return;
        words.StopAllSearches();
        Clear();
        words.StartCoroutine(words.FindWordCoroutine(letters, Balance.LettersOctopus));
        // Each search passes its wait at once and sets the length it looks for; cleared again,
        // the next one does not wait for it.
        words.ClearLengthBeingSearched();
        words.StartCoroutine(words.FindWordCoroutine(letters, Balance.LettersBlowfish));
        words.ClearLengthBeingSearched();
        words.StartCoroutine(words.FindWordCoroutine(letters, Balance.LettersJellyfish));
    }

    /// <summary>The lower-case texts of the current grid's pickable letters, in the grid's order.</summary>
    public static string BoardLetters()
    {
        if (HintsHooks.CurrentSpawner() is not { } spawner) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var l in spawner.lettersInGame)
            if (l && l.IsSelectable()) sb.Append(l.letter.ToLowerInvariant());
        return sb.ToString();
    }

    /// <summary>
    /// The board letters that spell a word: for each character the first pickable letter of the
    /// grid whose text begins with it and that is not taken yet; none when a character finds none.
    /// </summary>
    public static List<Letter>? MatchOnBoard(string word)
    {
        if (HintsHooks.CurrentSpawner() is not { } spawner || string.IsNullOrEmpty(word)) return null;
        var taken = new List<Letter>(word.Length);
        foreach (char c in word)
        {
            var pick = spawner.lettersInGame.FirstOrDefault(l => l && l.IsSelectable() && !taken.Contains(l)
                && l.letter.ToLowerInvariant().StartsWith(c));
            if (pick is null) return null;
            taken.Add(pick);
        }
        return taken;
    }

    void OnWordFound(string word)
    {
        if (word.Length < Balance.LettersOctopus) return;
        var list = MatchOnBoard(word);
        if (list is null) Log.Error("Ooops!!");
        switch (word.Length)
        {
            case 5: _wordSuggested5 = list; break;
            case 6: _wordSuggested6 = list; break;
            case 7: _wordSuggested7 = list; break;
            case 8: _wordSuggested8 = list; break;
            default: return;
        }
        if (list is not null && !_waitingForCameraMove) Show();
    }

    void OnWordSubmitted(List<Letter> letters, List<object>? ordered, bool countAsWord)
    {
        Hide();
        Clear();
        // A chosen word one of whose letters has just gone in a word spells nothing any more,
        // even if that letter comes back from the pool with the same text.
        if (_wordToShow is not null && letters is not null && _wordToShow.Any(letters.Contains))
        {
            _wordToShow = null;
            _wordToShowTexts = null;
        }
    }

    void OnCameraMoveFinished()
    {
        if (!_waitingForCameraMove) return;
        _waitingForCameraMove = false;
        if (IsWordAvailable(Balance.LettersOctopus) || IsWordAvailable(Balance.LettersBlowfish) || IsWordAvailable(Balance.LettersJellyfish)) Show();
    }

    void OnGameWon()
    {
        _gameWon = true;
        CancelInvoke(nameof(FindWord));
        Hide();
    }

    /// <summary>Forgets the found words.</summary>
    public void Clear()
    {
        _wordSuggested5 = _wordSuggested6 = _wordSuggested7 = _wordSuggested8 = null;
    }

    // ---- showing ----

    public void Show()
    {
        if (_gameWon) return;
        StopMotion();
        _slide = StartCoroutine(Slide(_visiblePosition));
        _bounce = StartCoroutine(Bounce());
        RegisterHintsShown();
        ShowTutorialIfNeeded();
    }

    public void Hide()
    {
        StopMotion();
        _slide = StartCoroutine(Slide(_hiddenPosition));
    }

    // The button's own motion; a word being written goes on.
    void StopMotion()
    {
        StopCoroutine(_slide);
        StopCoroutine(_bounce);
        _slide = _bounce = null;
        if (_restScale is { } s) transform.localScale = s;
        _restScale = null;
    }

    IEnumerator Slide(Vector2 target)
    {
        var start = transform.localPosition;
        for (float t = 0; t < showDuration; t += Time.deltaTime)
        {
            transform.localPosition = start + (target - start) * showCurve.Evaluate(t / showDuration);
            yield return null;
        }
        transform.localPosition = target;
        _slide = null;
    }

    IEnumerator Bounce()
    {
        while (true)
        {
            yield return new WaitForSeconds(bounceDelay);
            var s = transform.localScale;
            _restScale = s;
            for (float t = 0; t < bounceDuration; t += Time.deltaTime)
            {
                transform.localScale = s * bounceCurve.Evaluate(t / bounceDuration);
                yield return null;
            }
            transform.localScale = s;
            _restScale = null;
        }
    }

    // ---- availability ----

    List<Letter>? Found(int length) => length switch
    {
        5 => _wordSuggested5,
        6 => _wordSuggested6,
        7 => _wordSuggested7,
        8 => _wordSuggested8,
        _ => null,
    };

    public bool IsWordOk(List<Letter>? word)
    {
        if (word is null) return false;
        var pool = LettersPool.Instance;
        foreach (var l in word)
            if (!l || (pool is not null && pool.IsInPool(l.gameObject))) return false;
        return true;
    }

    public bool IsWordAvailable(int length) => length is >= 5 and <= 8 && IsWordOk(Found(length));

    /// <summary>The word length of a tier of the popover; 0 for no tier.</summary>
    public static int LengthOfTier(int tier) => tier switch
    {
        OctopusTier => Balance.LettersOctopus,
        BlowfishTier => Balance.LettersBlowfish,
        JellyfishTier => Balance.LettersJellyfish,
        _ => 0,
    };

    // ---- the press and the payment ----

    public void OnPressUp(DefaultButton button)
    {
        WordsManager.Instance?.RemoveAllLetters();
        Messenger.Broadcast(WordsManager.TutorialEventMessage, HintsMessages.HintsShown);
        MultiUserPlayerPrefs.SetInt(TimesHintsShownKey, 0, true);
        hintsPopover?.Show(this);
        RegisterPopoverShown();
    }

    public void WordSelected(int tier)
    {
        if (tier is not (OctopusTier or BlowfishTier or JellyfishTier)) return;
        var list = Found(LengthOfTier(tier));
        if (!IsWordOk(list)) return;
        _wordToShow = list;
        _wordToShowTexts = list!.Select(l => l.letter).ToList();
        if (tier == OctopusTier)
        {
            _waitingForVideoRequest = true;
            AdsManager.Instance?.RequestVideo(VideoOriginPrefix + HintsHooks.SelectedLevelNumber().ToString("D4", CultureInfo.InvariantCulture));
            loading?.Show();
            return;
        }
        int price = tier == BlowfishTier ? 1 : 2;
        if (GoldManager.Instance is { } gold && gold.Spend(price))
        {
            StartWriting();
            HidePopover();
            return;
        }
        Action retry = () => WordSelected(tier);
        if (openGoldStore is not null) openGoldStore(GoldStoreCartType, retry);
        else if ((goldStore ?? GoldStorePopover.Instance) is { } store) store.Show(GoldStoreCartType, retry);
        else Log.Warning("[WordSuggestionButton] no gold store in this scene: the word waits unpaid");
    }

    void OnVideoAvailable()
    {
        if (!_waitingForVideoRequest) return;
        _waitingForVideoRequest = false;
        AdsManager.Instance?.ShowVideo();
        Invoke(nameof(HideLoading), LoadingHideDelay);
    }

    // Only the answer to this button's own request: a continue's or the lives' unavailable video
    // has its own screen to say so.
    void OnVideoNotAvailable()
    {
        if (!_waitingForVideoRequest) return;
        _waitingForVideoRequest = false;
        HideLoading();
        errorPopover?.Show(LocalizationManager.Instance?.GetText("VIDEO_NOT_AVAILABLE") ?? "");
    }

    void HidePopover()
    {
        if (hintsPopover is { } p && p && p.IsShown()) p.Hide();
    }

    public void HideLoading()
    {
        if (loading is not null && loading && loading.IsShown()) loading.Hide();
    }

    // Any video pays for a chosen word: a player who watched one for another offer meanwhile
    // still gets the word.
    void OnVideoWatched()
    {
        if (_wordToShow is null) return;
        HidePopover();
        StartWriting();
    }

    // ---- writing the word ----

    void StartWriting()
    {
        var word = _wordToShow;
        var texts = _wordToShowTexts;
        _wordToShow = null;
        _wordToShowTexts = null;
        if (word is null || texts is null) return;
        // Long after the choice the letters may have left the board, gone back to the pool or
        // come back with other texts; a word that no longer stands on the board is not written.
        if (!StillOnBoard(word, texts))
        {
            Log.Info("[WordSuggestionButton] the chosen word left the board before it was written");
            return;
        }
        // A pick toggles: letters the player picked meanwhile must leave the bar first.
        WordsManager.Instance?.RemoveAllLetters();
        if (_writing is not null) StopCoroutine(_writing);
        _writing = StartCoroutine(Write(word, texts));
    }

    static bool StillOnBoard(List<Letter> word, List<string> texts)
    {
        if (HintsHooks.CurrentSpawner() is not { } spawner || word.Count != texts.Count) return false;
        var pool = LettersPool.Instance;
        for (int i = 0; i < word.Count; i++)
        {
            var l = word[i];
            if (!l || !spawner.lettersInGame.Contains(l) || !l.IsSelectable() || l.letter != texts[i]) return false;
            if (pool is not null && pool.IsInPool(l.gameObject)) return false;
        }
        return true;
    }

    IEnumerator Write(List<Letter> word, List<string> texts)
    {
        for (int i = 0; i < word.Count; i++)
        {
            yield return new WaitForSeconds(SecondsPerWrittenLetter);
            var l = word[i];
            if (!StillOnBoard(new List<Letter> { l }, new List<string> { texts[i] })) break;
            // A letter still easing back from the bar does not take a pick; it does a moment later.
            for (int tries = 0; !l.selected && tries < 30; tries++)
            {
                l.Select();
                if (!l.selected) yield return null;
            }
            if (writeSound is not null && writeSound) writeSound.Play();
        }
        _writing = null;
    }

    // ---- counters and the hints tutorial ----

    public void RegisterHintsShown() =>
        MultiUserPlayerPrefs.SetInt(TimesHintsShownKey, MultiUserPlayerPrefs.GetInt(TimesHintsShownKey, 0) + 1, true);

    public void RegisterPopoverShown() =>
        MultiUserPlayerPrefs.SetString(LastHintsUsageKey, Now().ToString(CultureInfo.InvariantCulture), true);

    /// <summary>Whole seconds since 2014-01-01 UTC on the corrected clock.</summary>
    public static long Now()
    {
        var utc = UnbiasedTime.UtcNow();
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        return (long)Math.Truncate((DateTime.SpecifyKind(utc, DateTimeKind.Utc) - Epoch).TotalSeconds);
    }

    static long LastUsage() =>
        long.TryParse(MultiUserPlayerPrefs.GetString(LastHintsUsageKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;

    /// <summary>True when the hints tutorial is due now; the rule alone, without starting it.</summary>
    public static bool HintsTutorialDue()
    {
        if (HintsHooks.SelectedLevelNumber() < FirstLevelOfHintsTutorial || HintsHooks.TutorialRunning() || Popover.popoversVisibleNow > 0) return false;
        if (!MultiUserPlayerPrefs.HasKey(LastHintsUsageKey)) return true;
        int shown = MultiUserPlayerPrefs.GetInt(TimesHintsShownKey, 0);
        long elapsed = Now() - LastUsage();
        int tutorials = MultiUserPlayerPrefs.GetInt(TimesHintsTutorialShownKey, 0);
        return shown >= SlideInsBeforeTutorial
            && ((elapsed >= FirstTutorialPause && tutorials == 0) || (elapsed >= SecondTutorialPause && tutorials == 1));
    }

    public void ShowTutorialIfNeeded()
    {
        if (!HintsTutorialDue()) return;
        MultiUserPlayerPrefs.SetInt(TimesHintsTutorialShownKey, MultiUserPlayerPrefs.GetInt(TimesHintsTutorialShownKey, 0) + 1, true);
        _hintsTutorialActive = true;
        HintsHooks.ShowHintsTutorial();
    }
}
