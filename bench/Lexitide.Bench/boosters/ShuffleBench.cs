using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lexitide.Board;
using Lexitide.Boosters;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Boosters;

/// <summary>
/// Headless frames (update, flights, swirl particles, physics, draw recording) of shuffles of a
/// full 6×6 board of plain letters with the scene's curves and swirl: one operation is one frame
/// at 1/30 s, the frame that starts a shuffle included; a new shuffle starts when one ends. Each
/// frame is measured alone, so Max is the slowest frame seen.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 600, invocationCount: 1)]
public class ShuffleBench
{
    HeadlessHost _host = null!;
    LettersSpawner _spawner = null!;
    Shuffle _shuffle = null!;
    public const int WarmUpShuffles = 8;
    public int shuffles;

    [GlobalSetup]
    public void Setup()
    {
        BoardHooks.Reset();
        _host = new HeadlessHost(new GameOptions { Seed = 7 });
        BoardHooks.ReadConfig = name => Resources.LoadText(name);
        BoardHooks.CurrentLanguage = () => "EN";
        BoardHooks.SelectedGridSize = () => 6;
        new GameObject("Main Camera").AddComponent<Camera>();
        DifficultyManager.Instance!.Init();
        var root = new GameObject("Root");
        var ui = UiKit.ScreenRoot("UI");
        _spawner = BoardGrid.Build(root, new Vector2(0, -1.35f));
        LettersPool.Create(root, 120);
        _spawner.SpawnLetters(Enumerable.Repeat(LetterType.DEFAULT, 36).ToList(), Enumerable.Repeat(LetterCoverType.NONE, 36).ToList());
        _spawner.SetHold(false);
        _host.StepUntil(() => _spawner.initialSpawnFinished, 900);
        _host.Step(300);
        if (_spawner.lettersInGame.Count != 36) throw new InvalidOperationException($"the board holds {_spawner.lettersInGame.Count} letters, not 36");
        _shuffle = BoostersScene.BuildShuffle(root, ui);
        // Whole shuffles first, until the runtime has compiled the code for good (its tiered
        // compiler stalls a frame now and then while it does), so the frames measured are the game's.
        for (int i = 0; i < WarmUpShuffles; i++)
        {
            _shuffle.ShuffleSpawner(_spawner);
            _host.StepUntil(() => !_shuffle.running, 600);
            _host.Step(30);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BoardHooks.Reset();
    }

    [Benchmark]
    public void ShuffleFrame()
    {
        if (!_shuffle.running)
        {
            _shuffle.ShuffleSpawner(_spawner);
            shuffles++;
        }
        _host.Step();
    }
}
