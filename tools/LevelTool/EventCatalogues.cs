using System.Globalization;
using System.Numerics;
using System.Text;
using Lexitide.Level;

namespace Lexitide.Tools.LevelTool;

/// <summary>One entry of an event as designed: a level to play, or a checkpoint chest.</summary>
public sealed record EventRow(int Event, int Entry, float X, float Y, LevelType Type, int GridSize, int NumGrids,
    int Words, int Seconds, string Specials, string Covers, string Rescue, string RescuePictures, string Collect,
    string Golden, string Chest, string Difficulty, bool Hard)
{
    public const string Flags = "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1";
    const int Columns = 18;

    public bool IsCheckpoint => Type == LevelType.Checkpoint;

    /// <summary>The entry with the given scores and limits, as the game reads it.</summary>
    public LevelData ToLevel(int goal, int second, int third, int words, int seconds)
    {
        string line = string.Join(",", new[]
        {
            I(Entry), F(X), F(Y), I((int)Type), I(goal), I(second), I(third), I(words), I(seconds), Rescue, Specials, Covers,
            Flags, I(GridSize), I(NumGrids), Chest, Difficulty, Hard ? "1" : "0", RescuePictures, Collect, Golden,
        });
        var level = LevelData.Deserialize(line);
        // The map places buttons exactly where the design says; the reader's float is the design's.
        level.position = new Vector2(X, Y);
        return level;
    }

    /// <summary>A checkpoint is never played: no scores, no limits, only its chest.</summary>
    public LevelData ToCheckpoint() => ToLevel(0, 0, 0, 0, 0);

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static List<EventRow> Read(string text)
    {
        var rows = new List<EventRow>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("event,", StringComparison.Ordinal)) continue;
            var f = line.Split(',');
            if (f.Length != Columns) throw new FormatException($"an event row has {Columns} columns: {line}");
            int N(int i) => int.Parse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            float R(int i) => float.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            rows.Add(new EventRow(N(0), N(1), R(2), R(3), Enum.Parse<LevelType>(f[4]), N(5), N(6), N(7), N(8),
                f[9], f[10], f[11], f[12], f[13], f[14], f[15], f[16], f[17] == "1"));
        }
        return rows;
    }
}

/// <summary>
/// "LevelTool generate-events": writes the three event catalogues from the event design table.
/// An event is ten entries with its checkpoint chests at 5 and 10: that is the one length on
/// which the event's fail, its exit, the event map's back button, its completion and the shown
/// level numbers all agree. With --tune the bot sets the scores for a player in the middle of
/// the main map: a score goal the strong bot always beats and a careful player mostly reaches,
/// two and three stars from the final scores of real play; a goal level the strong bot loses gets
/// more words or time and is measured again. Each tuned level is then played on fresh seeds by
/// every skill for the report.
/// </summary>
public static class EventCatalogues
{
    public const int Events = 3;
    public const int Entries = 10;
    public static readonly int[] CheckpointEntries = { 5, 10 };
    const string Header = "number,x,y,type,scoreGoal,scoreSecondStar,scoreThirdStar,wordsLimit,timeLimit,rescueItems,specialLetters,covers,typesAvailable,gridSize,numGrids,chest,difficulty,hardLevel,rescuePictures,collectibles,goldenLetters";
    const int Unreachable = 1_000_000;
    /// <summary>The share of the tuning seeds the strong bot must win; a goal level that falls short gets two more words (eight seconds) a round.</summary>
    const double StrongWinShare = 0.975;
    const int MaxRounds = 8;
    /// <summary>Seeds of the report, apart from the tuning's so the figures measure the tuned level fairly.</summary>
    const int ReportFirstSeed = 1001;

    public static readonly string[] Themes =
    {
        "the sprint: Score and Countdown on boards of every size",
        "the blockers: coconuts, ink and ice",
        "rescue and collect: rescue items, bottles, bonus letters and golden letters",
    };

    /// <summary>The catalogue file of an event type, as the game picks it.</summary>
    public static string FileName(int eventType) => "levelsConfigEvent" + (eventType > 1 ? eventType.ToString(CultureInfo.InvariantCulture) : "");

    public static int Run(string[] args)
    {
        string design = Path.Combine("tools", "LevelTool", "events.csv");
        string outDir = Path.Combine("src", "Lexitide", "Resources");
        string report = Path.Combine("tools", "LevelTool", "report-events.md");
        int tune = 0, reportSeeds = 0, jobs = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--design" when i + 1 < args.Length: design = args[++i]; break;
                case "--out-dir" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--report" when i + 1 < args.Length: report = args[++i]; break;
                case "--tune" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out tune) && tune > 0: i++; break;
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out jobs) && jobs > 0: i++; break;
                case "--report-seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out reportSeeds) && reportSeeds > 0: i++; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (reportSeeds == 0) reportSeeds = tune;
        List<EventRow> rows;
        try { rows = EventRow.Read(File.ReadAllText(design)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"{design}: {e.Message}");
            return 2;
        }
        var shape = ShapeProblems(rows);
        if (shape.Count > 0)
        {
            foreach (var p in shape) Console.Error.WriteLine($"{design}: {p}");
            return 2;
        }

        using var bot = tune > 0 ? new Player(Path.Combine("src", "Lexitide", "Resources", "rawDictionary.txt"), jobs) : null;
        var md = new StringBuilder();
        md.AppendLine("# Event report");
        md.AppendLine();
        md.AppendLine($"Generated by `LevelTool generate-events --tune {tune}`: the scores of each level set from the bot's plays on seeds 1 to {tune}, "
            + $"then each tuned level played by every skill on {reportSeeds} fresh seeds (from {ReportFirstSeed}); win rate and final score (min/median/p90). "
            + "Entries 5 and 10 are the checkpoint chests (never played); the shown number is the one the player sees.");
        int failing = 0;
        for (int e = 1; e <= Events; e++)
        {
            var lines = new List<string> { Header };
            md.AppendLine();
            md.AppendLine($"## Event {e} ({FileName(e)}): {Themes[e - 1]}");
            md.AppendLine();
            md.AppendLine("| entry | shown | type | goal | limit | 1 / 2 / 3 stars | Strong win, min/median/p90 | Careful win, min/median/p90 | Casual win, min/median/p90 |");
            md.AppendLine("|---|---|---|---|---|---|---|---|---|");
            foreach (var row in rows.Where(r => r.Event == e).OrderBy(r => r.Entry))
            {
                LevelData level;
                if (row.IsCheckpoint) level = row.ToCheckpoint();
                else if (bot is null) level = Untuned(row);
                else level = Tune(row, bot, tune);
                lines.Add(Written(level));
                if (bot is not null) Console.WriteLine($"{FileName(e)}: {lines[^1]}");
                md.AppendLine(ReportRow(level, bot, reportSeeds));
            }
            var text = string.Join("\n", lines) + "\n";
            string output = Path.Combine(outDir, FileName(e) + ".txt");
            var problems = LevelCatalogueValidator.Check(text, isEvent: true);
            foreach (var p in problems) Console.Error.WriteLine($"{output}: {p}");
            if (problems.Count > 0) failing++;
            WriteAtomically(output, text);
            Console.WriteLine($"{output}: {lines.Count - 1} entries written, {problems.Count} problems");
        }
        if (bot is not null) WriteAtomically(report, md.ToString());
        return failing == 0 ? 0 : 1;
    }

    /// <summary>What would make an event's map, its fail or its chests go wrong, before anything is played.</summary>
    public static List<string> ShapeProblems(IReadOnlyList<EventRow> rows)
    {
        var problems = new List<string>();
        for (int e = 1; e <= Events; e++)
        {
            var entries = rows.Where(r => r.Event == e).OrderBy(r => r.Entry).ToList();
            if (!entries.Select(r => r.Entry).SequenceEqual(Enumerable.Range(1, Entries)))
                problems.Add($"event {e}: entries {string.Join(" ", entries.Select(r => r.Entry))}, where an event has entries 1 to {Entries}");
            foreach (var r in entries)
            {
                bool checkpoint = Array.IndexOf(CheckpointEntries, r.Entry) >= 0;
                if (checkpoint != r.IsCheckpoint)
                    problems.Add($"event {e} entry {r.Entry}: {r.Type}, where entries {string.Join(" and ", CheckpointEntries)} are the checkpoints and the others levels");
                if (checkpoint && r.Chest == "0")
                    problems.Add($"event {e} entry {r.Entry}: a checkpoint without a chest");
                if (!checkpoint && r.Chest != "0")
                    problems.Add($"event {e} entry {r.Entry}: a chest on a level; the event's chests are its checkpoints");
            }
        }
        return problems;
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

    static LevelData Untuned(EventRow row) => row.ToLevel(ScoreWins(row.Type) ? 100 : 0, 200, 300, row.Words, row.Seconds);

    /// <summary>Plays in this process, or in worker processes side by side; the results are the same either way.</summary>
    sealed class Player : IDisposable
    {
        readonly LevelBot? _bot;
        readonly BotPool? _pool;

        public Player(string dictionaryPath, int jobs)
        {
            if (jobs > 1) _pool = new BotPool(jobs, dictionaryPath);
            else _bot = new LevelBot(new BotWords(File.ReadAllText(dictionaryPath)));
        }

        /// <summary>The line played on seeds first.. by each skill, in one batch; the results per skill in seed order.</summary>
        public List<BotResult>[] Play(string line, int firstSeed, int seeds, params BotSkill[] skills)
        {
            var jobs = skills.SelectMany(k => Enumerable.Range(firstSeed, seeds).Select(s => new BotJob(line, s, k))).ToList();
            var results = _pool is not null ? _pool.PlayAll(jobs) : jobs.Select(j => _bot!.Play(j.Line, j.Seed, j.Skill)).ToList();
            return skills.Select((_, i) => results.Skip(i * seeds).Take(seeds).ToList()).ToArray();
        }

        public void Dispose() => _pool?.Dispose();
    }

    /// <summary>The score below which a share q of the plays fall (nearest rank).</summary>
    static int Quantile(IEnumerable<BotResult> plays, double q)
    {
        var s = plays.Select(r => r.Score).Order().ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)Math.Floor(q * (s.Count - 1) + 0.5))];
    }

    static LevelData Tune(EventRow row, Player bot, int seeds)
    {
        int words = row.Words, seconds = row.Seconds;
        List<BotResult> strong = new(), careful = new();
        for (int round = 0; round < MaxRounds; round++)
        {
            // A score level measured with a goal out of reach plays its whole limit.
            var probe = Written(row.ToLevel(ScoreWins(row.Type) ? Unreachable : 0, Unreachable, Unreachable, words, seconds));
            (strong, careful) = Pair(bot.Play(probe, 1, seeds, BotSkill.Strong, BotSkill.Careful));
            // Nearly every seed: a board now and then that no number of words saves must not make every board slack.
            if (ScoreWins(row.Type) || strong.Count(r => r.Won) >= StrongWinShare * seeds) break;
            if (words > 0) words += 2;
            if (seconds > 0) seconds += 8;
        }
        int goal;
        if (ScoreWins(row.Type))
        {
            // As a level in the middle of the main map asks: most of what a careful player makes in
            // the whole limit, never more than the strong player's worst; the finale asks a little more.
            double ease = 0.825 + (row.Hard ? 0.1 : 0);
            goal = Round10(Math.Min(ease * Quantile(careful, 0.5), 0.95 * Quantile(strong, 0)));
            // The level ends at its goal and the end-of-level sequence scores what is left, so the
            // stars are read from the final scores of play with that goal.
            var real = Written(row.ToLevel(goal, Unreachable, Unreachable, words, seconds));
            (strong, careful) = Pair(bot.Play(real, 1, seeds, BotSkill.Strong, BotSkill.Careful));
        }
        else
        {
            // A won goal level earns its first star: below the lowest winning score seen.
            var wins = strong.Concat(careful).Where(r => r.Won).ToList();
            int low = wins.Count > 0 ? wins.Min(r => r.Score) : Quantile(careful, 0);
            goal = Round10(0.75 * low);
        }
        goal = Math.Max(goal, 10);
        // Two stars at the careful median, three near the strong p90. A goal level's stars are
        // earned by winning, so they come from winning scores: the careful player's when he wins
        // often enough to have a median, else both players' (a careful player who never makes a
        // cross letter loses with a fine score).
        bool goalLevel = !ScoreWins(row.Type);
        var carefulWins = careful.Where(r => r.Won).ToList();
        var won = strong.Concat(careful).Where(r => r.Won).ToList();
        var twoStars = !goalLevel ? careful : carefulWins.Count >= seeds / 4 ? carefulWins : won.Count > 0 ? won : careful;
        var threeStars = goalLevel && strong.Any(r => r.Won) ? strong.Where(r => r.Won).ToList() : strong;
        int second = Math.Max(Round10(Quantile(twoStars, 0.5)), goal + 10);
        // A strong bot thinks faster than anyone on a clock; three stars stay within reach of a good player.
        int third = Math.Max(Round10(Math.Min(Quantile(threeStars, 0.9), 1.6 * second)), second + 10);
        (second, third) = ApartOnTheBar(goal, second, third);
        return row.ToLevel(goal, second, third, words, seconds);
    }

    /// <summary>
    /// The star markers stand on the score bar at the goal and the second-star score over the
    /// third-star score, the third at its end, and need an eighth of the bar between them: the
    /// goal stays (it decides the win), the third rises as little as it must and the second moves
    /// as little as it must between the two.
    /// </summary>
    public static (int second, int third) ApartOnTheBar(int goal, int second, int third)
    {
        double gap = LevelCatalogueValidator.MinStarGap;
        for (int t = third; ; t += 10)
        {
            int lo = (int)Math.Ceiling((goal + gap * t) / 10) * 10;
            int hi = (int)Math.Floor((t - gap * t) / 10) * 10;
            if (lo <= hi) return (Math.Clamp(second, lo, hi), t);
        }
    }

    static (List<BotResult>, List<BotResult>) Pair(List<BotResult>[] r) => (r[0], r[1]);

    static int Round10(double v) => (int)Math.Round(v / 10, MidpointRounding.AwayFromZero) * 10;

    static readonly BotSkill[] Skills = { BotSkill.Strong, BotSkill.Careful, BotSkill.Casual };

    static string ReportRow(LevelData level, Player? bot, int seeds)
    {
        string shown = level.type == LevelType.Checkpoint ? "chest" : UtilsEvent.GetLevelNumberEvent(level.number).ToString(CultureInfo.InvariantCulture);
        if (level.type == LevelType.Checkpoint)
            return $"| {level.number} | {shown} | Checkpoint | chest: {ChestText(level)} | | | | | |";
        string limit = level.type == LevelType.Countdown ? $"{level.timeLimit} s" : $"{level.wordsLimit} words";
        var cells = new List<string>();
        if (bot is not null)
        {
            foreach (var plays in bot.Play(Written(level), ReportFirstSeed, seeds, Skills))
            {
                int wins = plays.Count(r => r.Won);
                cells.Add($"{100.0 * wins / plays.Count:F0} %, {Quantile(plays, 0)}/{Quantile(plays, 0.5)}/{Quantile(plays, 0.9)}");
            }
        }
        else cells.AddRange(Skills.Select(_ => "not played"));
        return $"| {level.number} | {shown} | {level.type}{(level.isHardLevel ? " (hard)" : "")} | {GoalText(level)} | {limit} | "
            + $"{level.scoreGoal} / {level.scoreSecondStar} / {level.scoreThirdStar} | {string.Join(" | ", cells)} |";
    }

    static string GoalText(LevelData level)
    {
        var board = $"{level.gridSize}x{level.gridSize}" + (level.numGrids > 1 ? $" x{level.numGrids} grids" : "");
        var covers = level.covers is { Count: > 0 } c ? $", {c.Count} cover(s)" : "";
        string what = level.type switch
        {
            LevelType.Score or LevelType.Countdown => $"score {level.scoreGoal}",
            LevelType.Rescue or LevelType.Bottle => $"bring down {level.rescueConfig?.rescueItems.Count ?? 0} rescue item(s)",
            LevelType.Collectibles => "collect " + string.Join(" + ", (level.collectiblesConfig?.configurations ?? new()).Select(x => $"{x.amount} {x.type}"))
                + (level.collectiblesConfig?.collectBlockers == true ? Blockers(level, " + clear ") : ""),
            LevelType.GoldenLetters => $"collect {level.goldenLettersConfig?.configurations.Count ?? 0} golden letter(s)",
            _ => Blockers(level, "clear "),
        };
        return $"{what} ({board}{covers})";
    }

    static string Blockers(LevelData level, string prefix)
    {
        var counts = (level.specialLetters ?? new()).GroupBy(s => s.type).Select(g => $"{g.Count()} {g.Key}").ToList();
        return counts.Count == 0 ? "" : prefix + string.Join(" + ", counts);
    }

    static string ChestText(LevelData level) =>
        level.treasure is null ? "none" : string.Join(", ", level.treasure.contents.Select(c => c.type switch
        {
            TreasureType.GOLD => $"{c.amount} gold",
            TreasureType.UNLOCK_POWERUP_1 => $"{c.amount} pincers",
            TreasureType.UNLOCK_POWERUP_2 => "1 extra letter",
            TreasureType.UNLOCK_POWERUP_3 => $"{c.amount} shuffles",
            _ => c.type.ToString(),
        }));

    static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
