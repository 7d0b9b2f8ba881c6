using BenchmarkDotNet.Attributes;
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Board;

/// <summary>
/// A level start in a fresh run of the engine world, as every level of the bots and of the
/// level benchmarks is: the scene is built and frames run until the level is set up and its
/// words are in. With the words kept from an earlier run the dictionary is not read again;
/// without them every start reads and indexes the whole text, as each start used to.
/// </summary>
[MemoryDiagnoser]
public class LevelStartBench
{
    [Params(true, false)]
    public bool WordsKept;

    string _line = "";

    [GlobalSetup]
    public void Setup()
    {
        _line = LevelsManager.CatalogueLines(Resources.LoadText(LevelsManager.MainCatalogue)).Skip(1)
            .First(l => l.Length > 0 && LevelData.Deserialize(l).number == 1);
        StartLevel();
    }

    [Benchmark]
    public int StartLevel()
    {
        if (!WordsKept) WordsManager.ForgetKeptWords();
        BoardHooks.Reset();
        LevelPlayLinks.Reset();
        using var host = new HeadlessHost(new GameOptions { Seed = 7 });
        try
        {
            BoardHooks.ReadConfig = name => Resources.LoadText(name);
            BoardHooks.CurrentLanguage = () => "EN";
            LevelsManager.Instance!.selectedLevel = LevelData.Deserialize(_line);
            host.World.RegisterScene(Scenes.Game, GameScene.BuildGame);
            host.World.LoadScene(Scenes.Game);
            var words = WordsManager.Instance!;
            int frames = 0;
            while (!(words.IsInitialized() && GameManager.CurrentInstance is { isSetUp: true }) && frames < 300) { host.Step(); frames++; }
            return frames;
        }
        finally
        {
            LevelPlayLinks.Reset();
            BoardHooks.Reset();
        }
    }
}
