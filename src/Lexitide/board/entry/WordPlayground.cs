using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Lexitide.Board.Scoring;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Entry;

/// <summary>
/// A development scene for spelling words on a real 6×6 board: the word bar, the confirm and
/// delete buttons, the score bar with its stars, the score preview and the effects. It stands in
/// for the level: taps on the board pick letters, and an accepted word is scored, its letters
/// leave 0.05 s apart with the board held, and the grid refills. Only registered in a dev run.
/// </summary>
public static class WordPlayground
{
    public const string SceneName = "WordPlayground";
    public const int GridSize = 6;
    public static readonly Vector2 BoardCentre = new(0, -1.25f);
    public static readonly Vector2 WordBarPosition = new(0, 3.45f);
    public static readonly Vector2 ScoreBarCentre = new(0.55f, 5.45f);
    public static readonly Vector2 ScoreNumberPosition = new(-2.75f, 5.45f);
    public static readonly Vector2 ConfirmPosition = new(0, -5.45f);
    public static readonly Vector2 DeleteAllPosition = new(-2.55f, -5.45f);
    public static readonly Vector2 DeletePosition = new(2.55f, -5.45f);
    public const float LetterGapSeconds = 0.05f;

    /// <summary>The score bar's goal and star scores: the stars come within a few words.</summary>
    public static readonly (int goal, int second, int third) StarScores = (5, 12, 25);

    /// <summary>Canvas pixel of a settled cell of the board (row 0 at the top).</summary>
    public static Vector2 CellCanvas(int row, int column) =>
        ViewTransform.Screen.ToCanvas(BoardGrid.CellCentre(BoardCentre, GridSize, row, column));

    public static Vector2 Canvas(Vector2 world) => ViewTransform.Screen.ToCanvas(world);

    public static void Register(World world) => world.RegisterScene(SceneName, ctx => Build(ctx));

    public static Controller Build(SceneContext ctx)
    {
        // First of the scene, so its update opens the frame's work.
        new GameObject("FrameProbe").AddComponent<FrameProbe>();
        new GameObject("Main Camera").AddComponent<Camera>();
        var ui = UiKit.ScreenRoot("WordPlaygroundUI");
        UiKit.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);

        try { DifficultyManager.Instance?.Init(); }
        catch (Exception e) { Log.Error("[WordPlayground] letter tables: " + e.Message); }
        var words = WordsManager.Instance;
        words?.Init();
        WordEntryHooks.Reset();
        BoardHooks.SelectedStarScores = () => StarScores;
        // The same board for the same seed, whatever ran before the scene.
        if (GameRandom.Seed >= 0) GameRandom.SetSeed(GameRandom.Seed);

        var scene = new GameObject("WordPlayground");
        var previous = BoardHooks.SelectedGridSize;
        BoardHooks.SelectedGridSize = () => GridSize;
        LettersSpawner spawner;
        try
        {
            LettersPool.Create(scene);
            spawner = BoardGrid.Build(scene, BoardCentre);
        }
        finally { BoardHooks.SelectedGridSize = previous; }
        LetterSelectionSound.Create(scene);
        spawner.StaticSpawn(Enumerable.Repeat(LetterType.DEFAULT, GridSize * GridSize).ToList(), null);
        spawner.SetHold(false);

        var bar = WordEntryBuilder.WordBar(scene, WordBarPosition);
        var score = WordEntryBuilder.ScoreBar(scene, ScoreBarCentre, ScoreNumberPosition, out var previewBar);
        WordEntryBuilder.Preview(score, previewBar, 0.56f);

        var taps = WordEntryBuilder.WordControls(scene, "WordPlaygroundPopovers", bar, score, ConfirmPosition, DeleteAllPosition, DeletePosition);

        var controller = scene.AddComponent<Controller>();
        controller.spawner = spawner;
        controller.bar = bar;
        controller.score = score;
        controller.taps = taps;
        controller.confirm = scene.GetComponentInChildren<ConfirmButton>();
        controller.scheduler = scene.AddComponent<Scheduler>();
        controller.pop = GameSounds.AddSource(scene, GameSounds.Pop, 0.6f);
        return controller;
    }

    /// <summary>
    /// The scene's stand-in for the level controller: picks tapped letters of its grid, plays an
    /// accepted word (score, removal, refill) and logs what happened.
    /// </summary>
    public sealed class Controller : Component
    {
        public LettersSpawner? spawner;
        public WordContainer? bar;
        public ScoreContainer? score;
        public LetterTapRecognizer? taps;
        public ConfirmButton? confirm;
        public Scheduler? scheduler;
        public AudioSource? pop;
        bool _removing;
        bool _boardLogged;
        int _words;
        Callback<Letter>? _onTapped;
        Callback<List<Letter>, List<object>, bool>? _onSubmitted;
        Callback? _onInitial;

        public bool removing => _removing;
        public int wordsPlayed => _words;

        protected override void Start()
        {
            _onTapped ??= OnLetterTapped;
            _onSubmitted ??= OnWordSubmitted;
            _onInitial ??= OnInitialSpawnFinished;
            Messenger.AddListener(LetterTapRecognizer.LetterTappedMessage, _onTapped);
            Messenger.AddListener(WordsManager.WordSubmittedMessage, _onSubmitted);
            Messenger.AddListener(BoardMessages.InitialSpawnFinished, _onInitial);
            WordEntryHooks.RemovalsRunning = () => _removing;
            WordsManager.Instance?.Reset();
            Messenger.Broadcast(LoadingManager.LevelLoadedMessage);
            Log.Info("[WordPlayground] ready");
        }

        protected override void OnDestroy()
        {
            if (_onTapped is not null) Messenger.RemoveListener(LetterTapRecognizer.LetterTappedMessage, _onTapped);
            if (_onSubmitted is not null) Messenger.RemoveListener(WordsManager.WordSubmittedMessage, _onSubmitted);
            if (_onInitial is not null) Messenger.RemoveListener(BoardMessages.InitialSpawnFinished, _onInitial);
            WordEntryHooks.Reset();
        }

        void OnInitialSpawnFinished()
        {
            if (taps is not null) taps.enabled = true;
        }

        protected internal override void Update()
        {
            if (_boardLogged || spawner is null || !spawner.initialSpawnFinished) return;
            if (spawner.lettersInGame.Any(l => l.GetComponent<Rigidbody2D>() is { } rb && MathF.Abs(rb.velocity.Y) > 0.01f)) return;
            _boardLogged = true;
            Log.Info("[WordPlayground] board " + Describe(spawner));
        }

        /// <summary>The board's letters row by row from the top, with their canvas pixels.</summary>
        public static string Describe(LettersSpawner spawner)
        {
            var sb = new StringBuilder();
            foreach (var row in spawner.lettersInGame.GroupBy(l => (int)MathF.Round(-l.transform.position.Y * 10)).OrderBy(g => g.Key))
            {
                foreach (var l in row.OrderBy(l => l.transform.position.X))
                {
                    var c = WordPlayground.Canvas(l.transform.position);
                    sb.Append(CultureInfo.InvariantCulture, $"{l.letter}@{c.X:0},{c.Y:0} ");
                }
                sb.Append("| ");
            }
            return sb.ToString().TrimEnd(' ', '|');
        }

        void OnLetterTapped(Letter letter)
        {
            if (spawner is not null && spawner.ContainsLetter(letter)) letter.Select();
        }

        void OnWordSubmitted(List<Letter> letters, List<object> orderedLetters, bool countAsWord)
        {
            if (spawner is null || scheduler is null || score is null) return;
            _words++;
            var taken = new List<Letter>();
            var result = ScoreManager.Instance?.CalculateWordScore(letters, ref taken) ?? default;
            int total = result.Total();
            var word = string.Concat((orderedLetters ?? new List<object>()).Select(o => o is Letter l ? l.letter : o is ExtraLetter e ? e.letter : ""));
            score.Add(total, false);
            // The points fly from the word bar to the bar's edge, and the bar fills when they land.
            var from = bar is not null ? (Vector2)bar.transform.position : Vector2.Zero;
            if (score.pointer is not null)
                WordEntryBuilder.Sparkle(from, ScoreContainer.ScoreParticleInfo, 0.7f, 0.8f).GetComponent<TravelParticle>()!.destination = score.pointer.gameObject;
            else score.StartAnimation();
            Log.Info($"[WordPlayground] word {word} accepted: {result} = {total} points, level score {score.score}");

            var list = new List<ScheduledAction>();
            for (int i = 0; i < letters.Count; i++)
            {
                var l = letters[i];
                list.Add(new ScheduledAction("remove " + l.letter, i * LetterGapSeconds, () =>
                {
                    spawner.RemoveLetter(l);
                    if (pop is not null && pop) pop.PlayOneShot(GameSounds.Pop);
                }));
            }
            _removing = true;
            spawner.SetHold(true);
            scheduler.Execute(list, OnLettersRemoved);
            spawner.SpawnLetters(Enumerable.Repeat(LetterType.DEFAULT, letters.Count).ToList());
        }

        void OnLettersRemoved()
        {
            spawner?.SetHold(false);
            _removing = false;
        }
    }

    /// <summary>
    /// Measures each frame in the window: the work from the first update of the scene to the end
    /// of its drawing, and the time between frames; logs the worst of both every five seconds and
    /// when the game quits.
    /// </summary>
    public sealed class FrameProbe : Renderer
    {
        readonly Stopwatch _clock = Stopwatch.StartNew();
        readonly List<double> _works = new(4096), _gaps = new(4096);
        double _frameStart = -1, _lastFrameStart = -1;
        double _worstWork, _worstGap;
        int _frames, _worstWorkFrame, _worstGapFrame;

        protected override void Awake()
        {
            // Drawn after everything else, so the work measured includes the whole draw pass.
            sortingLayerName = "FrameProbe";
        }

        protected internal override void Update()
        {
            double now = _clock.Elapsed.TotalMilliseconds;
            if (_lastFrameStart >= 0 && _frames > 3)
            {
                double gap = now - _lastFrameStart;
                _gaps.Add(gap);
                if (gap > _worstGap) { _worstGap = gap; _worstGapFrame = Time.frameCount; }
            }
            _lastFrameStart = now;
            _frameStart = now;
            _frames++;
            if (_frames % 150 == 0) Report();
        }

        internal override bool IsVisible => true;

        protected internal override void Draw(IGraphicsBackend g, ViewTransform view)
        {
            if (_frameStart < 0 || _frames <= 3) return;
            double work = _clock.Elapsed.TotalMilliseconds - _frameStart;
            _works.Add(work);
            if (work > _worstWork) { _worstWork = work; _worstWorkFrame = Time.frameCount; }
        }

        public override RectF bounds => new(0, 0, 0, 0);

        public double worstWork => _worstWork;

        static double Share(List<double> values, double q)
        {
            if (values.Count == 0) return 0;
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        }

        void Report() => Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[WordPlayground] worst frame over {_frames} frames: {_worstWork:0.0} ms of update and draw (frame {_worstWorkFrame}; median {Share(_works, 0.5):0.0}, 99% under {Share(_works, 0.99):0.0}), {_worstGap:0.0} ms between frames (frame {_worstGapFrame}; median {Share(_gaps, 0.5):0.0}, 99% under {Share(_gaps, 0.99):0.0})"));

        protected internal override void OnApplicationQuit() => Report();
    }
}
