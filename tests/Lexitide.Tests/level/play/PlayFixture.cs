using Lexitide.Board;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level.Play;

/// <summary>
/// A level scene on a seeded headless host: the selected level comes from a catalogue line, the
/// dictionary counts as loaded, lives are a plain counter, and the level's messages are recorded
/// in the order they came. A scripted player submits words of board letters as the word bar does.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public const string Flags = "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1";
    public HeadlessHost Host { get; }
    public GameManager Gm { get; private set; } = null!;
    public LevelData Level { get; }
    public List<string> Messages { get; } = new();
    public List<string> Bugs { get; } = new();
    public int Lives = 2;
    readonly List<(string name, Delegate d)> _listeners = new();

    /// <summary>A catalogue line of the given type with the rest filled in as a plain level.</summary>
    public static string Line(int type, int number = 11, int scoreGoal = 30, int words = 3, int time = 0,
        string rescue = "0", string specials = "0", string covers = "0", string flags = Flags, int size = 5, int grids = 1,
        string collectibles = "0", string golden = "0") =>
        $"{number},0,0,{type},{scoreGoal},{scoreGoal * 2},{scoreGoal * 3},{words},{time},{rescue},{specials},{covers},{flags},{size},{grids},0,1,0,0,{collectibles},{golden}";

    /// <param name="layer">A layer of the scene that is built before the level (the tutorial's).</param>
    public PlayFixture(string line, bool isEvent = false, int seed = 7, Action? before = null, Action<SceneContext>? layer = null)
    {
        BoardHooks.Reset();
        LevelPlayLinks.Reset();
        Letter.letterScores = new();
        Host = new HeadlessHost(new GameOptions { Seed = seed });
        MultiUserPlayerPrefs.Init();
        LevelPlayLinks.DictionaryLoaded = () => true;
        LevelPlayLinks.SaveWordScore = (_, _, _) => { };
        LevelPlayLinks.LivesAvailable = () => Lives;
        LevelPlayLinks.MaxLives = () => 3;
        LevelPlayLinks.AddLive = () => { Lives++; Messages.Add("LifeAdded"); };
        Level = LevelData.Deserialize(line);
        Level.isEvent = isEvent;
        LevelsManager.Instance!.selectedLevel = Level;
        Listen<string>("BugDetected", Bugs.Add);
        foreach (var m in new[] { "LevelLoaded", "LimitReached", "GoalHidden", "CameraMoveFinished", "CongratsMessageHidden", "LevelFinishedAnimationFinished", "InitialSpawnFinished" })
        {
            var name = m;
            Listen(name, () => Messages.Add(name));
        }
        foreach (var m in new[] { "GameWon", "GameFailed", "LevelFinished", "PlayerExitGame", "AllLivesSpent" })
        {
            var name = m;
            Listen<GameStatistics>(name, _ => Messages.Add(name));
        }
        Listen<int>("FTUEStep", n => Messages.Add("FTUEStep " + n));
        Listen<Letter>("RescueLetterTouchedGround", _ => Messages.Add("RescueLetterTouchedGround"));
        before?.Invoke();
        Host.World.RegisterScene(Scenes.Game, ctx => { layer?.Invoke(ctx); GameScene.BuildGame(ctx); });
        Host.World.RegisterScene(Scenes.GameEvent, ctx => { layer?.Invoke(ctx); GameScene.BuildGameEvent(ctx); });
        Host.World.LoadScene(isEvent ? Scenes.GameEvent : Scenes.Game);
        Host.Step();
        Gm = GameManager.CurrentInstance!;
    }

    void Listen(string name, Callback c) { Messenger.AddListener(name, c); _listeners.Add((name, c)); }
    void Listen<T>(string name, Callback<T> c) { Messenger.AddListener(name, c); _listeners.Add((name, c)); }

    public LettersSpawner Spawner => Gm.currentLettersSpawner!;

    /// <summary>Runs until the first grid is full and its letters rest.</summary>
    public void FirstFill()
    {
        Assert.True(Host.StepUntil(() => Spawner.initialSpawnFinished, 1200), "the first fill did not finish");
        Settle();
    }

    public void Settle(float seconds = 20f)
    {
        int still = 0;
        for (int i = 0; i < seconds * 30 && still < 10; i++)
        {
            Host.Step();
            bool moving = Spawner.lettersInGame.Any(l => MathF.Abs(l.GetComponent<Rigidbody2D>()!.velocity.Y) > 0.01f)
                || Spawner.typesToSpawn is { Count: > 0 } || Spawner.numLettersInScene < Spawner.maxLetters;
            still = moving ? 0 : still + 1;
        }
    }

    /// <summary>The letters of a settled grid row (0 the top), left to right.</summary>
    public List<Letter> Row(int row) => Spawner.lettersInGame.Concat(Spawner.rescueLettersInGame)
        .Where(l => Gm.RowOf(l) == row).OrderBy(l => l.column).ToList();

    public Letter At(int row, int column) => Row(row).Single(l => l.column == column);

    /// <summary>Picks the letters and confirms them as the word bar does, then runs until the move has finished.</summary>
    public void Play(IEnumerable<Letter> word, bool settle = true)
    {
        var letters = word.ToList();
        foreach (var l in letters) if (!l.selected) l.Select();
        Messenger.Broadcast("WordSubmitted", letters, letters.Cast<object>().ToList(), true);
        Assert.True(Host.StepUntil(() => !Gm.moveRunning && Gm.pendingMoves == 0, 300), "the move did not finish");
        if (settle) Settle();
    }

    /// <summary>A word of plain letters of the bottom rows, n letters long.</summary>
    public List<Letter> PlainWord(int n) => Spawner.lettersInGame.Where(l => l.type == LetterType.DEFAULT && l.IsSelectable())
        .OrderBy(l => l.transform.position.Y).Take(n).ToList();

    /// <summary>Runs the goal card away (a tap on it) and the frames of its hide.</summary>
    public void HideGoalCard()
    {
        Gm.goalContainer!.OnUserClicked();
        Host.Step(20);
    }

    public void RunFor(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 30));

    public void Dispose()
    {
        foreach (var (name, d) in _listeners)
        {
            switch (d)
            {
                case Callback c: Messenger.RemoveListener(name, c); break;
                case Callback<string> c: Messenger.RemoveListener(name, c); break;
                case Callback<int> c: Messenger.RemoveListener(name, c); break;
                case Callback<GameStatistics> c: Messenger.RemoveListener(name, c); break;
                case Callback<Letter> c: Messenger.RemoveListener(name, c); break;
            }
        }
        Host.Dispose();
        LevelPlayLinks.Reset();
        BoardHooks.Reset();
    }
}
