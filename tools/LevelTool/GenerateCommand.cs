using System.Globalization;
using Lexitide.Level;

namespace Lexitide.Tools.LevelTool;

/// <summary>One row of the design table: what a level asks, before its scores are tuned.</summary>
public sealed record DesignRow(int Number, LevelType Type, int GridSize, int NumGrids, int Words, int Seconds,
    string Specials, string Covers, string Rescue, string RescuePictures, string Collect, string Golden,
    string Chest, string Difficulty, bool Hard)
{
    public const string Flags = "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1";

    /// <summary>Map places zig-zag up the path, two and a half units a level.</summary>
    public (float x, float y) Position => (((Number - 1) % 4) switch { 1 => 1.5f, 3 => -1.5f, _ => 0f }, 2.5f * Number);

    /// <summary>The level with the given scores, as the game reads it.</summary>
    public LevelData ToLevel(int goal, int second, int third, int words, int seconds)
    {
        var (x, y) = Position;
        string line = string.Join(",", new[]
        {
            I(Number), x.ToString("R", CultureInfo.InvariantCulture), y.ToString("R", CultureInfo.InvariantCulture), I((int)Type),
            I(goal), I(second), I(third), I(words), I(seconds), Rescue, Specials, Covers, Flags, I(GridSize), I(NumGrids),
            Chest, Difficulty, Hard ? "1" : "0", RescuePictures, Collect, Golden,
        });
        return LevelData.Deserialize(line);
    }

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static List<DesignRow> Read(string text)
    {
        var rows = new List<DesignRow>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("number,", StringComparison.Ordinal)) continue;
            var f = line.Split(',');
            if (f.Length != 15) throw new FormatException($"a design row has 15 columns: {line}");
            int N(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            rows.Add(new DesignRow(N(0), Enum.Parse<LevelType>(f[1]), N(2), N(3), N(4), N(5), f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14] == "1"));
        }
        return rows;
    }
}

/// <summary>
/// "LevelTool generate": writes the main catalogue from the design table. With --tune the bot
/// sets the scores: a score goal a careful player reaches and the strong one always beats, two
/// stars at the careful player's median, three near the strong player's best; a goal level the
/// strong bot loses gets a quarter more words or time and is measured again.
/// </summary>
public static class GenerateCommand
{
    const string Header = "number,x,y,type,scoreGoal,scoreSecondStar,scoreThirdStar,wordsLimit,timeLimit,rescueItems,specialLetters,covers,typesAvailable,gridSize,numGrids,chest,difficulty,hardLevel,rescuePictures,collectibles,goldenLetters";
    const int Unreachable = 1_000_000;

    public static int Run(string[] args)
    {
        string design = Path.Combine("tools", "LevelTool", "design.csv");
        string output = Path.Combine("src", "Lexitide", "Resources", "levelsConfig.txt");
        int tune = 0, jobs = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--design" when i + 1 < args.Length: design = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--tune" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out tune) && tune > 0: i++; break;
                case "--jobs" when i + 1 < args.Length && PlayCommand.TryJobs(args[i + 1], out jobs): i++; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        List<DesignRow> rows;
        try { rows = DesignRow.Read(File.ReadAllText(design)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"{design}: {e.Message}");
            return 2;
        }
        string dictionary = Path.Combine("src", "Lexitide", "Resources", "rawDictionary.txt");
        LevelBot? bot = tune > 0 ? new LevelBot(new BotWords(File.ReadAllText(dictionary))) : null;
        using var pool = bot is not null && jobs > 1 ? new BotPool(jobs, Path.GetFullPath(dictionary)) : null;
        if (bot is not null) bot.Pool = pool;
        var lines = new List<string> { Header };
        // With workers several levels are tuned at once, so the workers never wait for one level's last play.
        var tuned = pool is null ? null
            : rows.AsParallel().AsOrdered().WithDegreeOfParallelism(Math.Min(pool.Workers, 64)).Select(row => Tune(row, bot!, tune)).ToList();
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            var level = tuned?[r] ?? (bot is null ? Untuned(row) : Tune(row, bot, tune));
            lines.Add(Written(level));
            if (bot is not null) Console.WriteLine(lines[^1]);
        }
        var text = string.Join("\n", lines) + "\n";
        var problems = LevelCatalogueValidator.Check(text, isEvent: false);
        foreach (var p in problems) Console.Error.WriteLine($"{output}: {p}");
        var tmp = output + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, output, overwrite: true);
        Console.WriteLine($"{output}: {rows.Count} levels written, {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The line through the level writer, without the stored progress it ends with.</summary>
    static string Written(LevelData level)
    {
        var f = LevelData.Serialize(level).Split(',').Take(21).ToArray();
        // The writer gives no golden letters as an empty text; the catalogue says "0" as it does for the other fields.
        if (f[20].Length == 0) f[20] = "0";
        return string.Join(",", f);
    }

    static bool ScoreWins(LevelType t) => t is LevelType.Score or LevelType.Countdown;

    static LevelData Untuned(DesignRow row) =>
        row.ToLevel(ScoreWins(row.Type) ? 100 : 0, 200, 300, row.Words, row.Seconds);

    static LevelData Tune(DesignRow row, LevelBot bot, int seeds)
    {
        int words = row.Words, seconds = row.Seconds;
        List<BotResult> strong = new(), careful = new();
        for (int round = 0; round < 3; round++)
        {
            // A score level measured with a goal out of reach plays its whole limit.
            var probe = Written(row.ToLevel(ScoreWins(row.Type) ? Unreachable : 0, Unreachable, Unreachable, words, seconds));
            var played = bot.PlayAll(new[] { BotSkill.Strong, BotSkill.Careful }.SelectMany(k => Enumerable.Range(1, seeds).Select(s => new BotJob(probe, s, k))).ToList());
            strong = played.Take(seeds).ToList();
            careful = played.Skip(seeds).ToList();
            if (ScoreWins(row.Type) || strong.Count(r => r.Won) >= seeds) break;
            if (words > 0) words += Math.Max(2, words / 4);
            if (seconds > 0) seconds += Math.Max(10, seconds / 4);
        }
        var s = LevelFigures.Of(strong);
        var c = LevelFigures.Of(careful);
        int goal;
        if (ScoreWins(row.Type))
        {
            // The first levels are for learning; hard levels ask for nearly all a careful player makes.
            double ease = row.Number <= 4 ? 0.6 : 0.75 + 0.15 * row.Number / 120 + (row.Hard ? 0.1 : 0);
            goal = Round10(Math.Min(ease * c.Median, 0.95 * s.Min));
        }
        else goal = Round10(0.8 * careful.Min(r => r.Score));
        goal = Math.Max(goal, 10);
        int second = Math.Max(Round10(c.Median), goal + 10);
        // A strong bot thinks faster than anyone on a clock; three stars stay within reach of a good player.
        int third = Math.Max(Round10(Math.Min(s.P90, 1.6 * second)), second + 10);
        return row.ToLevel(goal, second, third, words, seconds);
    }

    static int Round10(double v) => (int)Math.Round(v / 10, MidpointRounding.AwayFromZero) * 10;
}
