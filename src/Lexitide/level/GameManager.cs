/*
 * Runs a level from set-up to the camera trips between its stacked grids. Start calls SetUp, which
 * adds the listeners, resets the counts, fills the grids through CellsOfGrid and shows the goal
 * card; after that, broadcast messages drive the flow. OnInitialSpawnFinished opens the tap input,
 * OnGoalHidden sends the camera up to the first grid played, and MoveToNextGrid goes down one
 * index at a time towards 0. CameraTravelToSpawner switches the current spawner and its index
 * together once the camera has arrived. OnDestroy removes the listeners through the same stored
 * delegates.
 */
using System.Collections;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Scoring;
using Lexitide.Board.Words;
using Lexitide.Boosters;
using Lexitide.Boosters.Hints;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level.End;
using Lexitide.Level.Scenery;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level;

/// <summary>
/// The controller of one level in play: it reads the selected level, places the letters of
/// every stacked grid, registers the goals, starts the tutorial and the first spawn, plays
/// each word as a move (scoring, records, timed removals with the effects of each letter type,
/// refill with bonus letters), counts goals and limits, moves the camera from grid to grid and
/// decides the win and the fail. Other components of the scene and the managers reach it as
/// <see cref="CurrentInstance"/>.
/// </summary>
public partial class GameManager : Component, IExtraLettersSource
{
    /// <summary>
    /// Set as the first step of SetUp, so components reached during set-up already find the
    /// controller here.
    /// </summary>
    public static GameManager? CurrentInstance;

    public IScoreBar? scoreContainer;
    public LimitContainer? limitContainer;
    public LettersSpawner[] letterSpawners = Array.Empty<LettersSpawner>();
    public RescueCounter? rescueCounter;
    /// <summary>The tap input on board letters; off until the first grid is full.</summary>
    public Component? letterTapRecognizer;
    public GameObject? gold;
    /// <summary>The win pop-out's object; switched off at set-up and on when the win is shown.</summary>
    public GameObject? levelFinishedPopOut;
    public GoalContainer? goalContainer;
    public Animator? fiveWordsLeft;
    public GoalIndicator? goalIndicator;
    public GameObject? uIBlocker;
    public GoalAccomplished? goalAccomplished;
    public Scheduler? scheduler;
    public TutorialManager? tutorialManager;
    public Shuffle? shuffle;
    public LettersSpawner? currentLettersSpawner;
    public bool recordWord;
    /// <summary>
    /// Index of currentLettersSpawner in letterSpawners. It starts at the top grid, numGrids - 1,
    /// and 0 is the last grid of the level.
    /// </summary>
    public int _currentLettersSpawnerIndex;
    public int wordCount;
    public Dictionary<LetterType, int> rescuedLetters = new();
    /// <summary>
    /// Rescue items now on the grid, by type. The refill adds this to rescuedLetters to know how
    /// many items have come in, so an item that is brought down has to move from one to the other
    /// to keep the sum right.
    /// </summary>
    public Dictionary<LetterType, int> lettersToRescueInGame = new();
    /// <summary>
    /// Golden letters brought in so far, by the level's placements and by refills. The refill reads
    /// it as the number of configurations already served.
    /// </summary>
    public int goldenLettersInGame;
    public LevelData level = new();
    public GameStatistics statistics = new();
    public bool gameWon;
    public bool gameFailed;
    public bool _waitingForPhrase;
    public bool _showGoalAccomplishedAfterWaitingForPhrase;
    public bool _levelFinishedAnimationsActive;
    /// <summary>
    /// Replacement order for bonuses, read from the asked type towards the end. While it is empty,
    /// GetTypeAvailable answers DEFAULT.
    /// </summary>
    public LetterType[] typesFallback = Array.Empty<LetterType>();
    public Dictionary<LetterType, int> blockingGoalsRemaining = new();
    /// <summary>
    /// Height of grid 0 minus height of the camera at set-up. Subtracting it from another grid's
    /// height gives the camera the same framing there: with a grid at -1.35 and the camera at 0, a
    /// grid at 18.65 puts the camera at 20.
    /// </summary>
    public float _distanceOfGridToCamera;
    /// <summary>
    /// True from MoveToNextGrid until the camera arrives. It blocks a second move and keeps refills
    /// from bringing rescue items into the grid being left.
    /// </summary>
    public bool _movingToNextGrid;
    public string bestW = "";
    public string BestWS = "";

    /// <summary>The "five words left" warning state.</summary>
    public const string FiveWordsLeftState = "tequedan5";
    /// <summary>
    /// Travel time for one grid; a trip over two grids takes 5 seconds.
    /// </summary>
    public const float SecondsPerGridTravel = 2.5f;
    public const float WaitBeforeGridMove = 0.4f;
    public const float DelayBeforeNextGrid = 2f;

    bool _listening;
    /// <summary>
    /// Keeps the level-loaded message to one broadcast, though set-up, its error path and the
    /// dictionary listener can all ask for it.
    /// </summary>
    bool _levelLoadedSent;
    /// <summary>
    /// Set only when set-up had to wait for the dictionary. That listener is added outside
    /// AddListeners, so teardown needs its own flag for it.
    /// </summary>
    bool _waitingForWords;
    /// <summary>
    /// Becomes true on the last line of SetUp, so it stays false when set-up threw on the way.
    /// </summary>
    bool _setUpDone;

    public bool isSetUp => _setUpDone;

    Camera? MainCamera => Camera.main;

    // The listeners, kept as delegates so that teardown removes exactly what set-up added.
    Callback<List<Letter>, List<object>?, bool>? _onWordSubmitted;
    Callback? _onLimitReached, _onInitialSpawnFinished, _onCongratsMessageHidden, _onLevelFinishedAnimationFinished,
        _onExtraMoves, _onExtraMove, _onLettersRemoved, _onRewardPhraseAnimationFinished, _onGoalHidden, _onShuffle, _onWordsLoaded;
    Callback<Letter>? _onRescueLetterTouchedGround, _onPowerUpRemovedLetter, _onLetterTapped;

    protected override void Start()
    {
        try { SetUp(); }
        catch (Exception e)
        {
            BugReport.Send("[GameManager] SetUp: level " + (level?.number ?? 0) + ", Stacktrace: " + e);
            // The loading screen must still lift over whatever could be built.
            SendLevelLoaded();
        }
    }

    /// <summary>
    /// Order matters here: the counts are reset before the grids are read, because CellsOfGrid adds
    /// to them, and the goals are registered before UpdateGoal shows them.
    /// </summary>
    void SetUp()
    {
        CurrentInstance = this;
        var cam = MainCamera;
        // Measured while the camera still stands at its start in front of grid 0; later trips rely
        // on this distance.
        if (letterSpawners.Length > 0 && cam is not null)
            _distanceOfGridToCamera = letterSpawners[0].transform.position.Y - cam.transform.position.Y;
        // Added before the first spawn, so that messages sent during it find their handlers.
        AddListeners();
        LevelPlayLinks.Safe(() => LevelPlayLinks.ResetWord(), "ResetWord");
        // Without a selected level, a plain one-grid level stands in, so the steps below need no
        // null check on level.
        level = LevelsManager.Instance?.selectedLevel ?? new LevelData { gridSize = LevelData.FallbackGridSize, numGrids = 1 };
        limitContainer?.SetLimitForLevel(level);
        // Taps stay off until OnInitialSpawnFinished, so no word can start on a half-filled grid.
        if (letterTapRecognizer is not null) letterTapRecognizer.enabled = false;
        wordCount = 0;
        rescuedLetters = new Dictionary<LetterType, int>();
        lettersToRescueInGame = new Dictionary<LetterType, int>();
        goldenLettersInGame = 0;
        statistics = new GameStatistics();
        levelFinishedPopOut?.SetActive(false);
        LevelPlayLinks.Safe(() => LevelPlayLinks.SetScoreManagerGame(this), "SetScoreManagerGame");

        if (level.type is LevelType.Rescue or LevelType.Bottle)
        {
            // Both types get an entry before the counter is shown, so it finds a zero for each
            // instead of a missing key.
            rescuedLetters[LetterType.RESCUE1] = 0;
            rescuedLetters[LetterType.RESCUE2] = 0;
            lettersToRescueInGame[LetterType.RESCUE1] = 0;
            lettersToRescueInGame[LetterType.RESCUE2] = 0;
            if (rescueCounter is not null)
            {
                rescueCounter.Initialize(level.rescueConfig);
                rescueCounter.SetCounter(rescuedLetters, level.rescueConfig);
                rescueCounter.Show();
            }
        }
        else
        {
            rescueCounter?.Hide();
            if (level.type == LevelType.Collectibles && level.collectiblesConfig is { } cc)
                foreach (var entry in cc.configurations)
                    for (int k = 0; k < entry.amount; k++) goalIndicator?.AddGoal(entry.type, 0, 1);
            else if (level.type == LevelType.GoldenLetters)
                goalIndicator?.AddGoal(LetterType.GOLDEN, 0, level.goldenLettersConfig?.configurations.Count ?? 0);
        }

        // A level asking for 0 grids plays 1, and one asking for more than the scene has spawners
        // plays as many as there are.
        int numGrids = Math.Clamp(level.numGrids, 1, Math.Max(1, letterSpawners.Length));
        // Play starts at the top: three grids are played in the order 2, 1, 0.
        _currentLettersSpawnerIndex = numGrids - 1;
        currentLettersSpawner = letterSpawners.Length > 0 ? letterSpawners[_currentLettersSpawnerIndex] : null;

        for (int i = numGrids - 1; i >= 0; i--)
        {
            var spawner = letterSpawners[i];
            spawner.gameObject.SetActive(true);
            // Called once per grid, since it also registers the goals of the placements it reads;
            // a second call would count them twice.
            var (types, covers) = CellsOfGrid(i, spawner.maxLetters);
            // The tutorial gets the spawner of the first grid played, before that grid has its
            // letters.
            if (i == numGrids - 1 && tutorialManager is not null) tutorialManager.Initialize(spawner);
            // A single grid drops its letters at once and needs no trip, so the camera's present
            // position is broadcast in place of a travel target. Stacked grids are filled with
            // StaticSpawn, and the trip to the top one waits for the goal card to go.
            if (numGrids == 1)
            {
                spawner.SpawnLetters(types, covers);
                if (MainCamera is { } c) Messenger.Broadcast(Ground.CameraIsMoving, (Vector2)c.transform.position);
            }
            else spawner.StaticSpawn(types, covers);
        }

        goalContainer?.Show(level);
        goalIndicator?.UpdateGoal();
        if (LevelPlayLinks.Safe(() => LevelPlayLinks.DictionaryLoaded(), true, "DictionaryLoaded")) SendLevelLoaded();
        else
        {
            // The dictionary is still loading: lift the loading screen once it has.
            _waitingForWords = true;
            _onWordsLoaded = OnWordsLoaded;
            Messenger.AddListener(HomeUIManager.WordsLoadedMessage, _onWordsLoaded);
        }
        // Each type falls back to the ones to its right, ending at DOUBLE, so moving an entry
        // changes which bonus replaces a type that is not allowed.
        typesFallback = new[] { LetterType.DOUBLEWORD, LetterType.CROSS, LetterType.BOMB, LetterType.VERTICAL, LetterType.TRIPLE, LetterType.DOUBLE };
        _setUpDone = true;
    }

    /// <summary>The number of stacked grids the level plays (at least one, at most the scene's spawners).</summary>
    public int numGrids => Math.Clamp(level.numGrids, 1, Math.Max(1, letterSpawners.Length));

    /// <summary>Types and covers of every cell of grid i from the level's placements, with the goal bookkeeping of each.</summary>
    internal (List<LetterType> types, List<LetterCoverType> covers) CellsOfGrid(int grid, int cells)
    {
        int size = Math.Max(1, level.gridSize);
        var types = new List<LetterType>(cells);
        var covers = new List<LetterCoverType>(cells);
        for (int j = 0; j < cells; j++)
        {
            // Row numbers run on from grid to grid. With size 5, cell 7 of grid 1 is row 5 + 1 =
            // 6, column 2.
            int row = grid * size + j / size, column = j % size;
            // With two placements on one cell, the first in the level's list wins and is the only
            // one counted.
            var special = level.specialLetters?.FirstOrDefault(s => s.row == row && s.column == column);
            if (special is not null)
            {
                types.Add(special.type);
                CountPlacedGoal(special.type, grid);
            }
            else types.Add(LetterType.DEFAULT);
            var cover = level.covers?.FirstOrDefault(c => c.row == row && c.column == column);
            covers.Add(cover?.type ?? LetterCoverType.NONE);
        }
        return (types, covers);
    }

    /// <summary>
    /// Registers a placed letter as a goal, depending on the level type. Blockers go to the goal
    /// indicator with their grid index; rescue items and golden letters are only counted here,
    /// since the indicator or the rescue counter got their totals in SetUp.
    /// </summary>
    void CountPlacedGoal(LetterType type, int grid)
    {
        // The pattern "Rescue or Bottle" is tested as a whole before the &&, so a placement that
        // is no rescue item passes on to the blocker cases below.
        if (level.type is LevelType.Rescue or LevelType.Bottle && Letter.IsRescue(type))
        {
            lettersToRescueInGame[type] = lettersToRescueInGame.GetValueOrDefault(type) + 1;
            return;
        }
        if (level.type == LevelType.GoldenLetters)
        {
            if (type == LetterType.GOLDEN) goldenLettersInGame++;
            return;
        }
        // Collectibles levels count blockers only when their configuration says so; a missing
        // configuration means no.
        if (level.type == LevelType.Collectibles && level.collectiblesConfig?.collectBlockers != true) return;
        switch (type)
        {
            // Both stages of a blocker count as one goal of its base type: a DOUBLE_INK adds 1 to
            // INK, just as an INK does.
            case LetterType.INK or LetterType.DOUBLE_INK: goalIndicator?.AddGoal(LetterType.INK, grid, 1); break;
            case LetterType.ICE or LetterType.ICE_BROKEN: goalIndicator?.AddGoal(LetterType.ICE, grid, 1); break;
            case LetterType.COCONUT: goalIndicator?.AddGoal(LetterType.COCONUT, grid, 1); break;
        }
    }

    void SendLevelLoaded()
    {
        if (_levelLoadedSent) return;
        _levelLoadedSent = true;
        Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
    }

    /// <summary>The dictionary has loaded: the loading screen may lift.</summary>
    public void OnWordsLoaded() => SendLevelLoaded();

    /// <summary>
    /// Stores each handler in a field before adding it. A new message needs a field, an assignment
    /// and an add here, and a removal in OnDestroy with the same field; otherwise the handler
    /// outlives the level.
    /// </summary>
    void AddListeners()
    {
        // A second call would replace the stored delegates and leave the first set with no
        // reference to remove it by.
        if (_listening) return;
        _listening = true;
        _onWordSubmitted = OnWordSubmitted;
        _onLimitReached = () => OnLimitReached();
        _onInitialSpawnFinished = OnInitialSpawnFinished;
        _onCongratsMessageHidden = OnCongratsMessageHidden;
        _onRescueLetterTouchedGround = OnRescueLetterTouchedGround;
        _onLevelFinishedAnimationFinished = () => OnLevelFinishedAnimationFinished();
        _onExtraMoves = OnExtraMoves;
        _onExtraMove = OnExtraMove;
        _onPowerUpRemovedLetter = OnPowerUpRemovedLetter;
        _onLettersRemoved = OnLettersRemovedMessage;
        _onRewardPhraseAnimationFinished = OnRewardPhraseAnimationFinished;
        _onGoalHidden = OnGoalHidden;
        _onLetterTapped = OnLetterTapped;
        _onShuffle = OnShuffle;
        Messenger.AddListener(WordsManager.WordSubmittedMessage, _onWordSubmitted);
        Messenger.AddListener(LimitContainer.LimitReachedMessage, _onLimitReached);
        Messenger.AddListener(BoardMessages.InitialSpawnFinished, _onInitialSpawnFinished);
        Messenger.AddListener(CongratsMessage.HiddenMessage, _onCongratsMessageHidden);
        Messenger.AddListener(BoardMessages.RescueLetterTouchedGround, _onRescueLetterTouchedGround);
        Messenger.AddListener(LevelFinishedAnimations.FinishedMessage, _onLevelFinishedAnimationFinished);
        Messenger.AddListener(LevelMessages.ExtraMoves, _onExtraMoves);
        Messenger.AddListener(LevelMessages.ExtraMove, _onExtraMove);
        Messenger.AddListener(BoostersMessages.OnPowerUpRemovedLetter, _onPowerUpRemovedLetter);
        Messenger.AddListener(BoardMessages.LettersRemoved, _onLettersRemoved);
        Messenger.AddListener(RewardPhrases.FinishedMessage, _onRewardPhraseAnimationFinished);
        Messenger.AddListener(LevelMessages.GoalHidden, _onGoalHidden);
        Messenger.AddListener(LetterTapRecognizer.LetterTappedMessage, _onLetterTapped);
        Messenger.AddListener(BoostersMessages.Shuffle, _onShuffle);
    }

    /// <summary>
    /// Can run after a set-up that stopped early, so each group of listeners is removed only if its
    /// flag says it was added.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_listening)
        {
            Messenger.RemoveListener(WordsManager.WordSubmittedMessage, _onWordSubmitted!);
            Messenger.RemoveListener(LimitContainer.LimitReachedMessage, _onLimitReached!);
            Messenger.RemoveListener(BoardMessages.InitialSpawnFinished, _onInitialSpawnFinished!);
            Messenger.RemoveListener(CongratsMessage.HiddenMessage, _onCongratsMessageHidden!);
            Messenger.RemoveListener(BoardMessages.RescueLetterTouchedGround, _onRescueLetterTouchedGround!);
            Messenger.RemoveListener(LevelFinishedAnimations.FinishedMessage, _onLevelFinishedAnimationFinished!);
            Messenger.RemoveListener(LevelMessages.ExtraMoves, _onExtraMoves!);
            Messenger.RemoveListener(LevelMessages.ExtraMove, _onExtraMove!);
            Messenger.RemoveListener(BoostersMessages.OnPowerUpRemovedLetter, _onPowerUpRemovedLetter!);
            Messenger.RemoveListener(BoardMessages.LettersRemoved, _onLettersRemoved!);
            Messenger.RemoveListener(RewardPhrases.FinishedMessage, _onRewardPhraseAnimationFinished!);
            Messenger.RemoveListener(LevelMessages.GoalHidden, _onGoalHidden!);
            Messenger.RemoveListener(LetterTapRecognizer.LetterTappedMessage, _onLetterTapped!);
            Messenger.RemoveListener(BoostersMessages.Shuffle, _onShuffle!);
            _listening = false;
        }
        if (_waitingForWords && _onWordsLoaded is not null) Messenger.RemoveListener(HomeUIManager.WordsLoadedMessage, _onWordsLoaded);
        _waitingForWords = false;
        LevelPlayLinks.Safe(() => LevelPlayLinks.SetScoreManagerGame(null), "SetScoreManagerGame");
        // GameScene.Build points these hooks at the controller, so they are reset along with it.
        WordEntryHooks.Reset();
    }

    // ---- the first fill, the goal card and the camera ----

    public void OnInitialSpawnFinished()
    {
        if (letterTapRecognizer is not null) letterTapRecognizer.enabled = true;
        // The timer starts only now, so the time the letters take to fall is not taken from the
        // player.
        if (level.type == LevelType.Countdown) limitContainer?.StartTimer();
    }

    /// <summary>
    /// Runs when the goal card's hide clip ends. With several grids the camera goes from grid 0 to
    /// the top one; a single grid is already in view and needs nothing.
    /// </summary>
    public void OnGoalHidden()
    {
        StopAllCoroutines();
        if (numGrids > 1) StartCoroutine(CameraTravelToSpawner(numGrids - 1, 0f));
    }

    /// <summary>
    /// Leaves the current grid for the one below. Calls during a running trip, or on the last grid
    /// (index 0), do nothing.
    /// </summary>
    public void MoveToNextGrid()
    {
        if (_movingToNextGrid) return;
        if (_currentLettersSpawnerIndex <= 0) return;
        // Set before the wait begins, so the refill that falls within it already knows the grid is
        // being left.
        _movingToNextGrid = true;
        var next = letterSpawners[_currentLettersSpawnerIndex - 1];
        if (currentLettersSpawner is not null) next.SetPreviousSpawner(currentLettersSpawner);
        // Stops the coroutines this component is running, a pending trip among them, so that two
        // trips cannot pull the camera at once.
        StopAllCoroutines();
        StartCoroutine(CameraTravelToSpawner(_currentLettersSpawnerIndex - 1, WaitBeforeGridMove));
    }

    /// <summary>
    /// Moves the camera to the given grid after the delay, then makes that grid the current one.
    /// Until it arrives, currentLettersSpawner is still the grid being left.
    /// </summary>
    public IEnumerator CameraTravelToSpawner(int spawnerIndex, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        LevelPlayLinks.Safe(() => LevelPlayLinks.RemoveAllLetters(), "RemoveAllLetters");
        var cam = MainCamera;
        // The cast to uint turns a negative index into a very large number, so one comparison
        // checks both ends.
        if (cam is null || (uint)spawnerIndex >= (uint)letterSpawners.Length) yield break;
        var start = (Vector2)cam.transform.position;
        var target = new Vector2(start.X, letterSpawners[spawnerIndex].transform.position.Y - _distanceOfGridToCamera);
        Messenger.Broadcast(Ground.CameraIsMoving, target);
        // The opening trip goes to the grid that is already current, so its index is the distance
        // from grid 0: index 2 gives 2 grids, 5 seconds. A later trip from 2 to 1 gives 1 grid,
        // 2.5 seconds.
        int grids = _currentLettersSpawnerIndex == spawnerIndex ? spawnerIndex : Math.Abs(_currentLettersSpawnerIndex - spawnerIndex);
        float duration = grids * SecondsPerGridTravel;
        // The lower bound keeps the curve's two keys apart when the duration is 0; the loop is
        // then skipped and the camera jumps to its target.
        var curve = AnimationCurve.EaseInOut(0, start.Y, Math.Max(duration, 1e-4f), target.Y);
        float t = 0;
        while (t < duration)
        {
            cam.transform.position = new Vector2(start.X, curve.Evaluate(t));
            yield return null;
            t += Time.deltaTime;
        }
        // The last frame of the loop lies before the end of the curve, so the exact target is set
        // here.
        cam.transform.position = target;
        _movingToNextGrid = false;
        // The old spawner is held before the new one is released. On the opening trip both are the
        // same one, and this order leaves it released.
        currentLettersSpawner?.SetHold(true);
        _currentLettersSpawnerIndex = spawnerIndex;
        currentLettersSpawner = letterSpawners[spawnerIndex];
        currentLettersSpawner.SetHold(false);
        // Sent after the switch, so listeners that ask for the current spawner get the new grid.
        Messenger.Broadcast(HintsMessages.CameraMoveFinished);
    }
}
