using BenchmarkDotNet.Attributes;
using Lexitide.Board;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Bench.Level;

/// <summary>
/// A whole level played headless by a scripted player: the level scene is built from a catalogue
/// line, the grid fills, the goal card goes, and four-letter words of the lowest letters are
/// played until the level is won or out of words and its end has run. One operation is one level.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBench
{
    public const string ScoreLevel = "11,0,0,0,60,120,180,8,0,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,5,1,0,1,0,0,0,0";
    public const string IceLevel = "12,0,0,5,60,120,180,8,0,0,4-0-12;4-4-12,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,5,1,0,1,0,0,0,0";

    [Params(ScoreLevel, IceLevel)]
    public string Line = ScoreLevel;

    [Benchmark]
    public int PlayWholeLevel() => Play(Line, 7);

    /// <summary>Plays the level to its end; the frames it took.</summary>
    public static int Play(string line, int seed)
    {
        BoardHooks.Reset();
        LevelPlayLinks.Reset();
        using var host = new HeadlessHost(new GameOptions { Seed = seed });
        BoardHooks.ReadConfig = name => Resources.LoadText(name);
        BoardHooks.CurrentLanguage = () => "EN";
        LevelPlayLinks.DictionaryLoaded = () => true;
        LevelsManager.Instance!.selectedLevel = LevelData.Deserialize(line);
        bool over = false;
        Callback<GameStatistics> end = _ => over = true;
        Messenger.AddListener("LevelFinished", end);
        Messenger.AddListener("GameFailed", end);
        try
        {
            host.World.RegisterScene(Scenes.Game, GameScene.BuildGame);
            host.World.LoadScene(Scenes.Game);
            host.Step();
            var gm = GameManager.CurrentInstance!;
            int frames = 1;
            while (!gm.currentLettersSpawner!.initialSpawnFinished && frames < 2000) { host.Step(); frames++; }
            gm.goalContainer!.OnUserClicked();
            for (int word = 0; word < 20 && !over; word++)
            {
                host.Step(45);
                frames += 45;
                var s = gm.currentLettersSpawner!;
                var letters = s.lettersInGame.Where(l => l.IsSelectable()).OrderBy(l => l.transform.position.Y).Take(4).ToList();
                foreach (var l in letters) l.Select();
                Messenger.Broadcast("WordSubmitted", letters, letters.Cast<object>().ToList(), true);
                while (gm.moveRunning && frames < 20000) { host.Step(); frames++; }
            }
            for (int i = 0; i < 200 && !over; i++) { host.Step(); frames++; }
            if (!over) throw new InvalidOperationException("the level did not end");
            return frames;
        }
        finally
        {
            Messenger.RemoveListener("LevelFinished", end);
            Messenger.RemoveListener("GameFailed", end);
            LevelPlayLinks.Reset();
            BoardHooks.Reset();
        }
    }
}
