using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board;

/// <summary>
/// A headless world with the built-in letter tables, one letter pool and one grid of the given
/// size, on the manual clock; records the board's messages in the order they came.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public static readonly Vector2 Centre = new(0, -0.5f);
    public HeadlessHost Host { get; }
    public LettersPool Pool { get; }
    public LettersSpawner Spawner { get; }
    public List<string> Messages { get; } = new();
    public List<string> Bugs { get; } = new();
    readonly Callback _spawnFinished, _initialFinished, _poolFilled;
    readonly Callback<string> _bug;

    public BoardFixture(int size, int poolSize = 120, bool withPool = true)
    {
        BoardHooks.Reset();
        Letter.letterScores = new();
        Host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        DifficultyManager.Instance!.Init();
        _spawnFinished = () => Messages.Add("SpawnFinished");
        _initialFinished = () => Messages.Add("InitialSpawnFinished");
        _poolFilled = () => Messages.Add("LettersPoolFilled");
        _bug = Bugs.Add;
        Messenger.AddListener("SpawnFinished", _spawnFinished);
        Messenger.AddListener("InitialSpawnFinished", _initialFinished);
        Messenger.AddListener("LettersPoolFilled", _poolFilled);
        Messenger.AddListener("BugDetected", _bug);
        BoardHooks.SelectedGridSize = () => size;
        Spawner = BoardGrid.Build(null, Centre);
        Pool = withPool ? LettersPool.Create(null, poolSize) : null!;
    }

    public LettersPool CreatePool(int poolSize = 120) => LettersPool.Create(null, poolSize);

    public static List<LetterType> Plain(int n) => Enumerable.Repeat(LetterType.DEFAULT, n).ToList();

    /// <summary>Queues a plain letter per cell, releases the board and runs until it is full and still.</summary>
    public void FirstFill()
    {
        int n = Spawner.size * Spawner.size;
        Spawner.SpawnLetters(Plain(n), Enumerable.Repeat(LetterCoverType.NONE, n).ToList());
        Spawner.SetHold(false);
        Assert.True(Host.StepUntil(() => Spawner.initialSpawnFinished, 900), "the first fill did not finish");
        Assert.True(SettleWithin(20f), "the board did not come to rest");
    }

    /// <summary>Runs frames until no letter moves; true when that happened within the time.</summary>
    public bool SettleWithin(float seconds)
    {
        int frames = (int)(seconds / HeadlessHost.FrameSeconds);
        int still = 0;
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            bool moving = Spawner.lettersInGame.Concat(Spawner.rescueLettersInGame)
                .Any(l => MathF.Abs(l.GetComponent<Rigidbody2D>()!.velocity.Y) > 0.01f);
            still = moving ? 0 : still + 1;
            if (still >= 10) return true;
        }
        return false;
    }

    /// <summary>The row a settled letter lies on (0 the top), measured from its centre.</summary>
    public float RowOf(Letter l)
    {
        float p = BoardGrid.Pitch(Spawner.size);
        return (BoardGrid.Top(Centre, Spawner.size) - p / 2 - l.transform.position.Y) / p;
    }

    public void Dispose()
    {
        Messenger.RemoveListener("SpawnFinished", _spawnFinished);
        Messenger.RemoveListener("InitialSpawnFinished", _initialFinished);
        Messenger.RemoveListener("LettersPoolFilled", _poolFilled);
        Messenger.RemoveListener("BugDetected", _bug);
        Host.Dispose();
        BoardHooks.Reset();
    }
}
