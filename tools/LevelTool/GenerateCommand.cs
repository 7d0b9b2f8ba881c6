using System.Globalization;
using Lexitide.Board.Scoring;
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
/// sets each level's numbers along a difficulty curve that rises over the map and spikes on hard
/// levels: a score goal between what a casual, a careful and a strong player reach, a word limit
/// between the words a casual, a careful and a strong player need for a goal level, star scores from the
/// careful player's median and the strong player's best. --levels tunes only a range and keeps
/// the other lines of the catalogue; --report measures the result on seeds the tuning never saw.
/// </summary>
public static class GenerateCommand
{
    const string Header = "number,x,y,type,scoreGoal,scoreSecondStar,scoreThirdStar,wordsLimit,timeLimit,rescueItems,specialLetters,covers,typesAvailable,gridSize,numGrids,chest,difficulty,hardLevel,rescuePictures,collectibles,goldenLetters";
    const int Unreachable = 1_000_000;

    public static int Run(string[] args)
    {
        string design = Path.Combine("tools", "LevelTool", "design.csv");
        string output = Path.Combine("src", "Lexitide", "Resources", "levelsConfig.txt");
        int tune = 0, first = 1, last = int.MaxValue, reportSeeds = 4, reportFirstSeed = 101;
        string? report = null;
        bool keepAll = false;
        int jobs = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--design" when i + 1 < args.Length: design = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--tune" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out tune) && tune > 0: i++; break;
                case "--keep": keepAll = true; break;
                case "--jobs" when i + 1 < args.Length && PlayCommand.TryJobs(args[i + 1], out jobs): i++; break;
                case "--levels" when i + 1 < args.Length && PlayCommand.TryRange(args[i + 1], out first, out last): i++; break;
                case "--report" when i + 1 < args.Length: report = args[++i]; break;
                case "--report-seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out reportSeeds) && reportSeeds > 0: i++; break;
                case "--report-first-seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out reportFirstSeed): i++; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        List<DesignRow> rows;
        Dictionary<int, string> kept = new();
        try
        {
            rows = DesignRow.Read(File.ReadAllText(design));
            // Lines outside the range to tune stay as they are.
            if ((keepAll || first > 1 || last < int.MaxValue) && File.Exists(output))
                foreach (var l in LevelsManager.CatalogueLines(File.ReadAllText(output)).Skip(1).Where(l => l.Length > 0))
                    kept[LevelData.Deserialize(l).number] = l;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"{design}: {e.Message}");
            return 2;
        }
        GoalBot? bot = tune > 0 || report is not null
            ? new GoalBot(new BotWords(File.ReadAllText(Path.Combine("src", "Lexitide", "Resources", "rawDictionary.txt"))))
            : null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The game keeps one world per process: with --jobs, slices of the map are tuned in child processes.
        if (jobs > 1 && tune > 0 && !keepAll)
        {
            var sliced = TuneInSlices(rows, design, tune, first, last, jobs);
            if (sliced is null) return 1;
            foreach (var (n, l) in sliced) kept[n] = l;
            keepAll = true;
        }
        var lines = new List<string> { Header };
        var seen = new Dictionary<LevelType, int>();
        foreach (var row in rows)
        {
            seen[row.Type] = seen.GetValueOrDefault(row.Type) + 1;
            bool intro = seen[row.Type] <= 2;
            bool inRange = !keepAll && row.Number >= first && row.Number <= last;
            if (!inRange && kept.TryGetValue(row.Number, out var old)) { lines.Add(old); continue; }
            var level = bot is null || tune == 0 || !inRange ? Untuned(row) : Tune(row, bot, tune, intro);
            lines.Add(Written(level));
            if (tune > 0 && inRange) Console.WriteLine($"{clock.Elapsed.TotalSeconds,6:F0}s {lines[^1]}");
        }
        for (int i = 1; i < lines.Count; i++) lines[i] = Spread(lines[i]);
        var text = string.Join("\n", lines) + "\n";
        var problems = LevelCatalogueValidator.Check(text, isEvent: false);
        foreach (var p in problems) Console.Error.WriteLine($"{output}: {p}");
        var tmp = output + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, output, overwrite: true);
        Console.WriteLine($"{output}: {rows.Count} levels written, {problems.Count} problems");
        if (report is not null && bot is not null)
            WriteReport(report, lines.Skip(1).Where(l => LevelData.Deserialize(l).number is var n && n >= first && n <= last).ToList(), bot, reportSeeds, reportFirstSeed, tune);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Tunes the rows of the range in up to <paramref name="jobs"/> child processes of this tool,
    /// each a contiguous slice written to its own file; the tuned lines by level number, or null
    /// when a child failed.
    /// </summary>
    static Dictionary<int, string>? TuneInSlices(List<DesignRow> rows, string design, int tune, int first, int last, int jobs)
    {
        var numbers = rows.Select(r => r.Number).Where(n => n >= first && n <= last).ToList();
        if (numbers.Count == 0) return new();
        int per = (numbers.Count + jobs - 1) / jobs;
        var children = new List<(System.Diagnostics.Process process, string file, int from, int to)>();
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the tool cannot find its own program");
        for (int k = 0; k * per < numbers.Count; k++)
        {
            int from = numbers[k * per], to = numbers[Math.Min(numbers.Count, (k + 1) * per) - 1];
            string file = Path.Combine(Path.GetTempPath(), $"levels-slice-{Environment.ProcessId}-{k}.txt");
            var info = new System.Diagnostics.ProcessStartInfo { FileName = self, UseShellExecute = false, RedirectStandardOutput = true };
            if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                info.ArgumentList.Add(typeof(GenerateCommand).Assembly.Location);
            foreach (var a in new[] { "generate", "--design", design, "--tune", I(tune), "--levels", $"{I(from)}-{I(to)}", "--out", file })
                info.ArgumentList.Add(a);
            if (Environment.GetEnvironmentVariable("DOTNET_GCgen0size") is null) info.Environment["DOTNET_GCgen0size"] = "0x4000000";
            var process = System.Diagnostics.Process.Start(info) ?? throw new InvalidOperationException("a tuning process did not start");
            process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 } d && char.IsWhiteSpace(d[0])) Console.WriteLine(d); };
            process.BeginOutputReadLine();
            children.Add((process, file, from, to));
        }
        var tuned = new Dictionary<int, string>();
        bool failed = false;
        foreach (var (process, file, from, to) in children)
        {
            process.WaitForExit();
            if (!File.Exists(file)) { Console.Error.WriteLine($"levels {from}-{to}: the tuning process wrote nothing"); failed = true; continue; }
            foreach (var l in LevelsManager.CatalogueLines(File.ReadAllText(file)).Skip(1).Where(l => l.Length > 0))
                if (LevelData.Deserialize(l).number is var n && n >= from && n <= to) tuned[n] = l;
            File.Delete(file);
        }
        return failed ? null : tuned;
    }

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);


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

    /// <summary>
    /// How far along the map a level asks: 0 for the first levels, 1 by the middle, 1.6 at the
    /// end; a hard level asks 1.1 more.
    /// </summary>
    public const double HardSpike = 1.1;

    public static double Demand(int number, bool hard)
    {
        double x = number <= 4 ? 0 : number <= 60 ? (number - 4) / 56.0 : 1 + 0.6 * (number - 60) / 60.0;
        return Math.Min(hard ? x + HardSpike : x, 2.6);
    }

    static List<BotResult> Plays(GoalBot bot, string line, int seeds, BotSkill skill) =>
        Enumerable.Range(1, seeds).Select(s => bot.Play(line, s, skill)).ToList();

    static int At(IReadOnlyList<int> sorted, double q) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * (sorted.Count - 1) + 0.5))];

    static LevelData Tune(DesignRow row, GoalBot bot, int seeds, bool intro)
    {
        // The first two levels of a type teach it: they ask less than their place on the map.
        double demand = Math.Max(0, Demand(row.Number, row.Hard) - (intro ? 0.5 : 0));
        return ScoreWins(row.Type) ? TuneScore(row, bot, seeds, demand) : TuneGoal(row, bot, seeds, demand);
    }

    /// <summary>
    /// A score goal along the demand: from what a casual player makes on most tries (0), to what a
    /// careful player nearly always makes (1), to the careful median (2), to just under the
    /// strong player's worst (3), which it never passes.
    /// </summary>
    static LevelData TuneScore(DesignRow row, GoalBot bot, int seeds, double demand)
    {
        // A score level measured with a goal out of reach plays its whole limit.
        var probe = Written(row.ToLevel(Unreachable, Unreachable, Unreachable, row.Words, row.Seconds));
        var strong = Plays(bot, probe, seeds, BotSkill.Strong).Select(r => r.Score).OrderBy(v => v).ToList();
        var careful = Plays(bot, probe, seeds, BotSkill.Careful).Select(r => r.Score).OrderBy(v => v).ToList();
        var casual = Plays(bot, probe, seeds, BotSkill.Casual).Select(r => r.Score).OrderBy(v => v).ToList();
        double[] anchors =
        {
            0.95 * At(casual, 0.15),
            0.97 * At(careful, 0.15),
            At(careful, 0.5),
            0.92 * strong[0],
        };
        int k = Math.Min((int)demand, anchors.Length - 2);
        double goalValue = anchors[k] + (anchors[k + 1] - anchors[k]) * (demand - k);
        int goal = Math.Max(10, Floor10(Math.Min(goalValue, 0.92 * strong[0])));
        // A level ends at its goal and turns what is left into points: the stars come from plays to the real goal.
        var line = Written(row.ToLevel(goal, Unreachable, Unreachable, row.Words, row.Seconds));
        var strongFinal = Plays(bot, line, seeds, BotSkill.Strong).Select(r => r.Score).OrderBy(v => v).ToList();
        var carefulFinal = Plays(bot, line, seeds, BotSkill.Careful).Select(r => r.Score).OrderBy(v => v).ToList();
        int second = Math.Max(Round10(At(carefulFinal, 0.5)), goal + 10);
        int third = Math.Max(Round10(At(strongFinal, 0.9)), second + 10);
        return row.ToLevel(goal, second, third, row.Words, row.Seconds);
    }

    /// <summary>
    /// A word limit along the demand, read off the words each bot needs with a generous limit:
    /// enough for the casual bot on three seeds of four (0), the careful bot on three of four (1),
    /// the careful bot's median (2), the strong bot's worst (3); never below 1.25 times (1.5 on rescue
    /// levels) the strong bot's worst plus one, nor below a share of the designed limit that shrinks with the demand. A limit the strong bot still loses on is raised and measured again.
    /// </summary>
    /// <summary>Fewer words than this leave a person no room to look at the board.</summary>
    public const int MinWords = 5;

    static LevelData TuneGoal(DesignRow row, GoalBot bot, int seeds, double demand)
    {
        int generous = Math.Max(row.Words * 2, 30);
        List<BotResult> strong = new(), careful = new();
        for (int round = 0; round < 3; round++)
        {
            var probe = Written(row.ToLevel(0, Unreachable, Unreachable, generous, 0));
            strong = Plays(bot, probe, seeds, BotSkill.Strong);
            if (strong.All(r => r.Won)) break;
            generous += generous / 2;
        }
        var open = Written(row.ToLevel(0, Unreachable, Unreachable, generous, 0));
        careful = Plays(bot, open, seeds, BotSkill.Careful);
        var casual = Plays(bot, open, seeds, BotSkill.Casual);
        List<int> Need(List<BotResult> plays) => plays.Select(r => r.Won ? r.Words : generous).OrderBy(v => v).ToList();
        var strongWords = Need(strong);
        var carefulWords = Need(careful);
        var casualWords = Need(casual);
        int strongNeed = strongWords[^1];
        // A bot that cannot win at all must not stretch the limit without end.
        double c75 = Math.Min(At(carefulWords, 0.75), 2 * strongNeed);
        double[] anchors =
        {
            Math.Max(Math.Min(At(casualWords, 0.75), 2 * c75), c75),
            c75,
            Math.Min(At(carefulWords, 0.5), c75),
            strongNeed,
        };
        int k = Math.Min((int)demand, anchors.Length - 2);
        double limit = anchors[k] + (anchors[k + 1] - anchors[k]) * (Math.Min(demand, 3) - k);
        // A rescue item lands wherever the refill puts it: on a bad board even the strong player needs far more words.
        double margin = row.Type is LevelType.Rescue or LevelType.Bottle ? 1.5 : 1.25;
        int words = Math.Max(Math.Max((int)Math.Ceiling(limit), (int)Math.Ceiling(strongNeed * margin) + 1), MinWords);
        // The bots read the goal perfectly and know every word: a person gets the designed limit
        // on the first levels, less as the demand grows (0.4 of it at demand 2).
        words = Math.Max(words, (int)Math.Ceiling(row.Words * (1 - 0.3 * Math.Min(demand, 2))));
        for (int round = 0; round < 3; round++)
        {
            var line = Written(row.ToLevel(0, Unreachable, Unreachable, words, 0));
            strong = Plays(bot, line, seeds, BotSkill.Strong);
            careful = Plays(bot, line, seeds, BotSkill.Careful);
            if (strong.All(r => r.Won)) break;
            words += Math.Max(2, words / 6);
        }
        var winning = strong.Concat(careful).Where(r => r.Won).Select(r => r.Score).OrderBy(v => v).ToList();
        var carefulWins = careful.Where(r => r.Won).Select(r => r.Score).OrderBy(v => v).ToList();
        var strongScores = strong.Select(r => r.Score).OrderBy(v => v).ToList();
        int goal = winning.Count == 0 ? 10 : Math.Max(10, Floor10(0.8 * winning[0]));
        int second = Math.Max(Round10(carefulWins.Count >= seeds / 2 ? At(carefulWins, 0.5) : At(strongScores, 0.25)), goal + 10);
        int third = Math.Max(Round10(Math.Min(At(strongScores, 0.9), 1.6 * second)), second + 10);
        return row.ToLevel(goal, second, third, words, row.Seconds);
    }

    /// <summary>
    /// The line with its star scores far enough apart for the score bar's markers (an eighth of
    /// the bar between each): a crowded second star moves down towards the goal when there is
    /// room, else the third star moves up.
    /// </summary>
    public static string Spread(string line)
    {
        var level = LevelData.Deserialize(line);
        int goal = level.scoreGoal, second = level.scoreSecondStar, third = level.scoreThirdStar;
        if (third <= 0) return line;
        for (int round = 0; round < 8; round++)
        {
            int gap = Ceil10(third * (double)LevelCatalogueValidator.MinStarGap);
            if (second - goal < gap) { second = goal + gap; continue; }
            if (third - second >= gap) break;
            if (third - gap - goal >= gap) second = third - gap;
            else third = second + gap;
        }
        if (second == level.scoreSecondStar && third == level.scoreThirdStar) return line;
        level.scoreSecondStar = second;
        level.scoreThirdStar = third;
        return Written(level);
    }

    static int Ceil10(double v) => (int)Math.Ceiling(v / 10) * 10;

    static int Round10(double v) => (int)Math.Round(v / 10, MidpointRounding.AwayFromZero) * 10;
    static int Floor10(double v) => (int)Math.Floor(v / 10) * 10;

    /// <summary>Plays every level with each skill on seeds the tuning never used, as a markdown table.</summary>
    static void WriteReport(string path, List<string> lines, GoalBot bot, int seeds, int firstSeed, int tune)
    {
        var skills = new[] { BotSkill.Strong, BotSkill.Careful, BotSkill.Casual };
        var md = new System.Text.StringBuilder();
        md.Append("# Bot report\n\n");
        md.Append($"Generated by `LevelTool generate --tune {tune} --report FILE --report-seeds {seeds} --report-first-seed {firstSeed}`: ");
        md.Append($"the catalogue tuned on seeds 1 to {tune}, then each level played by the headless bot (`GoalBot`: the plain bot on Score and Countdown levels, ");
        md.Append($"reading the goal on the others) over seeds {firstSeed} to {firstSeed + seeds - 1}, which the tuning never saw. ");
        md.Append("Limit: words, or seconds for Countdown. Per skill: win rate and final score min/median/p90. H marks a hard level.\n\n");
        md.Append("| level | type | limit | goal | 2 stars | 3 stars | Strong | Careful | Casual |\n|---|---|---|---|---|---|---|---|---|\n");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var wins = new Dictionary<BotSkill, List<double>>();
        foreach (var s in skills) wins[s] = new();
        foreach (var line in lines)
        {
            var level = LevelData.Deserialize(line);
            var cells = new List<string>();
            foreach (var skill in skills)
            {
                var results = Enumerable.Range(firstSeed, seeds).Select(s => bot.Play(line, s, skill)).ToList();
                var f = LevelFigures.Of(results);
                wins[skill].Add(f.WinRate);
                cells.Add($"{f.WinRate:P0}, {f.Min}/{f.Median}/{f.P90}");
            }
            string limit = level.type == LevelType.Countdown ? level.timeLimit + " s" : level.wordsLimit.ToString(CultureInfo.InvariantCulture);
            string row = $"| {level.number}{(level.isHardLevel ? " H" : "")} | {level.type} | {limit} | {level.scoreGoal} | {level.scoreSecondStar} | {level.scoreThirdStar} | {string.Join(" | ", cells)} |";
            md.Append(row).Append('\n');
            Console.WriteLine($"{clock.Elapsed.TotalSeconds,6:F0}s {row}");
        }
        md.Append("\nMean win rate: ");
        md.Append(string.Join(", ", skills.Select(s => $"{s} {wins[s].Average():P0}")));
        md.Append($"; levels the strong bot lost on some seed: {wins[BotSkill.Strong].Count(w => w < 1)}.\n");
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, md.ToString());
        File.Move(tmp, path, overwrite: true);
    }
}
