using BenchmarkDotNet.Attributes;
using Lexitide.Tools.LevelTool;

namespace Lexitide.Bench.Level;

/// <summary>
/// The level tool's bot playing whole levels headless, as the catalogue tuning and the bot report
/// do: one operation is one level from the fresh scene to its end, end bonus included. Levels a
/// second = 1 s / the mean. Worker processes multiply it by about the free cores (LevelTool play --jobs).
/// </summary>
[MemoryDiagnoser]
public class LevelBotBench
{
    /// <summary>Levels 1 and 9 of the main catalogue as they stood: twelve words for a score, and 88 seconds on the clock.</summary>
    public const string ScoreLevel = "1,0,2.5,0,130,220,350,12,0,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,5,1,0,1,0,0,0,0";
    public const string CountdownLevel = "9,0,22.5,1,330,440,1280,0,88,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,5,1,0,1,0,0,0,0";

    [Params(ScoreLevel, CountdownLevel)]
    public string Line = ScoreLevel;

    [Params(BotSkill.Strong, BotSkill.Careful)]
    public BotSkill Skill = BotSkill.Strong;

    public const int Seeds = 4;
    LevelBot _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dictionary = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "rawDictionary.txt"));
        _bot = new LevelBot(new BotWords(dictionary));
    }

    /// <summary>The same few seeds every time, so each measurement averages the same boards; the mean is per level.</summary>
    [Benchmark(OperationsPerInvoke = Seeds)]
    public int PlayLevel()
    {
        int score = 0;
        for (int seed = 1; seed <= Seeds; seed++) score += _bot.Play(Line, seed, Skill).Score;
        return score;
    }
}
