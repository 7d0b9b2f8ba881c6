/*
 * Plays a chosen range of catalogue levels with the bot over a run of seeds and prints one
 * Markdown table row per level. Run reads the options, loads the catalogue and the dictionary
 * beside it, then plays either through a BotPool or through a single LevelBot in this process.
 * LevelFigures.Of condenses the results of one level and skill into the win rate and score spread
 * of a table cell, while every single play becomes a CSV row. The optional CSV and report files
 * are written only once the last level is done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lexitide.Level;

namespace Lexitide.Tools.LevelTool;

/// <summary>Score figures of a set of plays of one level.</summary>
public readonly record struct LevelFigures(int Plays, int Wins, int Min, int Median, int P90, int Max)
{
    /// <summary>
    /// The cast keeps the fraction, so 7 wins in 10 plays give 0.7; the default value that Of
    /// returns for no results has 0 plays and reads as 0, not NaN.
    /// </summary>
    public double WinRate => Plays == 0 ? 0 : (double)Wins / Plays;

    public static LevelFigures Of(IReadOnlyList<BotResult> results)
    {
        // Won and lost plays count alike; the ascending order makes the first and last entries the
        // extremes and lets a quantile be read by position.
        var scores = results.Select(r => r.Score).OrderBy(s => s).ToList();
        if (scores.Count == 0) return default;
        // Takes the nearest actual score, without interpolating. With 10 scores, 0.5 gives
        // floor(4.5 + 0.5) = index 5, the upper of the two middle ones, and 0.9 gives floor(8.1 +
        // 0.5) = index 8.
        int At(double q) => scores[Math.Min(scores.Count - 1, (int)Math.Floor(q * (scores.Count - 1) + 0.5))];
        return new LevelFigures(results.Count, results.Count(r => r.Won), scores[0], At(0.5), At(0.9), scores[^1]);
    }
}

/// <summary>"LevelTool play": every chosen level over seeds, for each chosen skill.</summary>
public static class PlayCommand
{
    /// <summary>
    /// Returns the exit code: 0 after a complete run, 1 when a play ends in an
    /// InvalidOperationException, 2 for a bad option or an input file that cannot be read.
    /// </summary>
    public static int Run(string[] args)
    {
        int seeds = 10, first = 1, last = int.MaxValue, firstSeed = 1, jobs = 1;
        string? file = null, report = null, csv = null;
        var skills = new List<BotSkill> { BotSkill.Strong, BotSkill.Careful };
        for (int i = 0; i < args.Length; i++)
        {
            // An option whose value is missing or does not parse fails its guard and drops to the
            // default case, which rejects it, so what a failed parse leaves in its variable is not
            // used.
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0:
                    seeds = n; i++; break;
                case "--first-seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out firstSeed): i++; break;
                case "--levels" when i + 1 < args.Length && TryRange(args[i + 1], out first, out last): i++; break;
                case "--skill" when i + 1 < args.Length:
                    skills = args[++i] switch
                    {
                        "strong" => new() { BotSkill.Strong },
                        "careful" => new() { BotSkill.Careful },
                        "casual" => new() { BotSkill.Casual },
                        "all" => new() { BotSkill.Strong, BotSkill.Careful, BotSkill.Casual },
                        _ => new(),
                    };
                    // The index already stands on the value here, so the message names the skill,
                    // not the option.
                    if (skills.Count == 0) { Console.Error.WriteLine("unknown skill " + args[i]); return 2; }
                    break;
                case "--report" when i + 1 < args.Length: report = args[++i]; break;
                case "--csv" when i + 1 < args.Length: csv = args[++i]; break;
                case "--jobs" when i + 1 < args.Length && TryJobs(args[i + 1], out jobs): i++; break;
                default:
                    if (args[i].StartsWith('-')) { Console.Error.WriteLine("unknown option " + args[i]); return 2; }
                    // A bare argument is the catalogue; when several are given the last one wins.
                    file = args[i];
                    break;
            }
        }
        file ??= Path.Combine("src", "Lexitide", "Resources", "levelsConfig.txt");
        string text, dictionary;
        // The dictionary is looked for in the catalogue's own folder; GetFullPath gives a bare
        // file name a folder to take.
        string dictionaryPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, "rawDictionary.txt");
        try
        {
            text = File.ReadAllText(file);
            dictionary = File.ReadAllText(dictionaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{file}: cannot be read: {e.Message}");
            return 2;
        }
        var lines = LevelsManager.CatalogueLines(text).Skip(1).Where(l => l.Length > 0).ToList();
        var levels = new List<(LevelData level, string line)>();
        foreach (var line in lines)
        {
            var level = LevelData.Deserialize(line);
            if (level.number < first || level.number > last || level.type == LevelType.Checkpoint) continue;
            // The raw line is kept beside the parsed level because a play is started from the
            // line, which LevelBot.Play deserializes afresh each time.
            levels.Add((level, line));
        }
        var table = new StringBuilder();
        // Five fixed columns and then one per skill; the separator below and the rows built in the
        // loop must keep the same count and skill order.
        table.AppendLine("| level | type | goal | 2 stars | 3 stars | " + string.Join(" | ", skills.Select(s => s + " win, min/median/p90")) + " |");
        table.AppendLine("|---|---|---|---|---|" + string.Concat(skills.Select(_ => "---|")));
        var rows = new StringBuilder("level,type,skill,seed,won,score,words,frames\n");
        var clock = Stopwatch.StartNew();
        int playedLevels = 0;
        // Every play is queued at once so the workers never wait; rows still come out in level order.
        using var pool = jobs > 1 ? new BotPool(jobs, dictionaryPath) : null;
        // Exactly one of pool and bot is set, and the play loop relies on that.
        var bot = pool is null ? new LevelBot(new BotWords(dictionary)) : null;
        // Indexed by level, skill and then k, where k stands for seed firstSeed + k. The ToList
        // calls run the queries at once, which is what submits the plays before the first wait;
        // without a pool the entries are null.
        var queued = levels.Select(l => skills.Select(skill => Enumerable.Range(firstSeed, seeds)
            .Select(seed => pool is null ? null : pool.Play(new BotJob(l.line, seed, skill))).ToList()).ToList()).ToList();
        try
        {
            for (int li = 0; li < levels.Count; li++)
            {
                var (level, line) = levels[li];
                var cells = new List<string>();
                for (int si = 0; si < skills.Count; si++)
                {
                    var skill = skills[si];
                    var results = new List<BotResult>();
                    for (int k = 0; k < seeds; k++)
                    {
                        // A null entry means the play happens here and now. GetResult rethrows a
                        // failed task's own exception, not an AggregateException, so the catch
                        // below can match its type.
                        var r = queued[li][si][k] is { } task ? task.GetAwaiter().GetResult() : bot!.Play(line, firstSeed + k, skill);
                        results.Add(r);
                        rows.Append(CultureInfo.InvariantCulture, $"{level.number},{level.type},{skill},{firstSeed + k},{(r.Won ? 1 : 0)},{r.Score},{r.Words},{r.Frames}\n");
                    }
                    // Counts plays, not distinct levels: 3 levels, 2 skills and 10 seeds make 60.
                    playedLevels += results.Count;
                    var f = LevelFigures.Of(results);
                    cells.Add($"{f.WinRate:P0}, {f.Min}/{f.Median}/{f.P90}");
                }
                string row = $"| {level.number} | {level.type} | {level.scoreGoal} | {level.scoreSecondStar} | {level.scoreThirdStar} | {string.Join(" | ", cells)} |";
                table.AppendLine(row);
                Console.WriteLine(row);
            }
        }
        catch (InvalidOperationException e)
        {
            // Rows already printed stay on the console, but returning here leaves the CSV and
            // report files untouched.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        double rate = playedLevels / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        string workers = pool is null ? "one process" : $"{pool.Workers} worker processes on {Environment.ProcessorCount} cores";
        Console.WriteLine($"{playedLevels} levels played in {clock.Elapsed.TotalSeconds:F1} s ({rate:F1} a second, {workers})");
        if (csv is not null) WriteAtomically(csv, rows.ToString());
        if (report is not null)
        {
            var md = "# Bot report\n\nGenerated by `LevelTool play --seeds " + seeds.ToString(CultureInfo.InvariantCulture) + " --first-seed " + firstSeed.ToString(CultureInfo.InvariantCulture)
                + " --skill all --report FILE`: each level played by the headless bot over "
                + seeds.ToString(CultureInfo.InvariantCulture) + " seeds per skill (the tuning plays seeds 1 to its own count; others measure the tuned levels fairly); win rate and final score (min/median/p90).\n\n" + table;
            WriteAtomically(report, md);
        }
        return 0;
    }

    static void WriteAtomically(string path, string text)
    {
        // The text goes to a neighbouring file first and then replaces the target in one move, so
        // a write that breaks off leaves the previous file whole.
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>A worker count, or "auto" for one a core.</summary>
    internal static bool TryJobs(string s, out int jobs)
    {
        // On a single core this gives 1, which Run plays in its own process.
        if (s == "auto") { jobs = Environment.ProcessorCount; return true; }
        return int.TryParse(s, CultureInfo.InvariantCulture, out jobs) && jobs > 0;
    }

    /// <summary>"A-B" or a single level "A".</summary>
    internal static bool TryRange(string s, out int first, out int last)
    {
        var p = s.Split('-');
        // Both out values need setting up front, since the conditions below can stop before
        // parsing either.
        first = last = 0;
        // "5" gives 5 to 5.
        if (p.Length == 1 && int.TryParse(p[0], CultureInfo.InvariantCulture, out first)) { last = first; return true; }
        // "3-7" passes; "7-3" fails the order test, and "3-" and "-5" fail because one side is
        // empty.
        return p.Length == 2 && int.TryParse(p[0], CultureInfo.InvariantCulture, out first)
            && int.TryParse(p[1], CultureInfo.InvariantCulture, out last) && first <= last;
    }
}
