/*
 * Dispatches the tool's commands on the first argument and carries out "check" itself. The worker,
 * play and generate commands each get the remaining arguments, and their return value becomes the
 * exit code. For "check" it gathers options and files, falls back to the built-in catalogues when
 * no file is named, and prints what LevelCatalogueValidator finds in each.
 */
using Lexitide.Level;
using Lexitide.Platform.Engine;

// Checks level catalogues the way the game reads them. Exit code 0 when every line is sound,
// 1 when a line has a problem, 2 for a wrong command line or a file that cannot be read.

const string Usage = """
    usage: LevelTool check [--resources DIR] [--event] [FILE ...]
      check the built-in catalogues (levelsConfig, levelsConfigEvent, levelsConfigEvent2,
      levelsConfigEvent3) in DIR (src/Lexitide/Resources by default), or the given files;
      --event checks the given files as event catalogues (a file named levelsConfigEvent* always is)
    usage: LevelTool play [--seeds N] [--first-seed S] [--levels A-B] [--skill strong|careful|casual|all]
                          [--jobs N|auto] [--report FILE] [--csv FILE] [CATALOGUE]
      plays each level of the catalogue (the built-in levelsConfig by default) over N seeds with the
      headless bot and prints its win rate and score distribution (min, median, p90) per level;
      --jobs plays in N worker processes (auto: one a core), --csv writes every play as a row
    usage: LevelTool generate [--design FILE] [--out FILE] [--tune N] [--jobs N|auto]
      writes the main catalogue from the design table (src/Lexitide/Resources/levelsConfig.txt by default);
      --tune N sets the goals from the bot's plays over N seeds, --jobs plays them in N worker processes
    usage: LevelTool generate-events [--tune N] [--report-seeds M] [--jobs N]
      writes the three event catalogues from tools/LevelTool/events.csv, tuned by the bot over N seeds,
      and with --tune the report tools/LevelTool/report-events.md; --jobs plays in N worker processes
    """;

// The command names are compared whole, so "generate" does not catch "generate-events".
if (args.Length > 0 && args[0] == Lexitide.Tools.LevelTool.BotPool.WorkerCommand) return Lexitide.Tools.LevelTool.BotPool.RunWorker(args[1..]);
if (args.Length > 0 && args[0] == "play") return Lexitide.Tools.LevelTool.PlayCommand.Run(args[1..]);
if (args.Length > 0 && args[0] == "generate-events") return Lexitide.Tools.LevelTool.EventCatalogues.Run(args[1..]);
if (args.Length > 0 && args[0] == "generate") return Lexitide.Tools.LevelTool.GenerateCommand.Run(args[1..]);
// Only "check" gets past this point; a missing or unknown command shows the usage on the error
// stream.
if (args.Length == 0 || args[0] != "check")
{
    Console.Error.WriteLine(Usage);
    return 2;
}

string resources = Path.Combine("src", "Lexitide", "Resources");
bool forceEvent = false;
var files = new List<string>();
for (int i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        // Without a directory after it the guard fails, and the default case answers with the
        // usage. The directory matters only when no files are named.
        case "--resources" when i + 1 < args.Length: resources = args[++i]; break;
        case "--event": forceEvent = true; break;
        // Help asked for after "check" goes to standard output and counts as success, before any
        // file is read.
        case "-h" or "--help": Console.WriteLine(Usage); return 0;
        default:
            if (args[i].StartsWith('-')) { Console.Error.WriteLine(Usage); return 2; }
            files.Add(args[i]);
            break;
    }
}
if (files.Count == 0)
    files.AddRange(new[] { "levelsConfig", "levelsConfigEvent", "levelsConfigEvent2", "levelsConfigEvent3" }
        .Select(n => Path.Combine(resources, n + ".txt")));

int failing = 0;
foreach (var file in files)
{
    string text;
    try { text = File.ReadAllText(file); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{file}: cannot be read: {e.Message}");
        // One unreadable file ends the whole run, so the files after it are not checked.
        return 2;
    }
    // Only the file name counts, not its folder, and case matters: levelsConfigEvent2.txt matches,
    // levelsConfig.txt does not.
    bool isEvent = forceEvent || Path.GetFileName(file).StartsWith("levelsConfigEvent", StringComparison.Ordinal);
    var problems = LevelCatalogueValidator.Check(text, isEvent);
    // The first catalogue line is not a level, hence the minus one; an empty list would give -1,
    // which the message below raises to 0.
    int levels = LevelsManager.CatalogueLines(text).Count - 1;
    if (problems.Count == 0)
    {
        Console.WriteLine($"{file}: {Math.Max(levels, 0)} levels, all sound");
        continue;
    }
    // Counts files with problems, not the problems themselves; the loop goes on, so one run
    // reports on the remaining files too.
    failing++;
    foreach (var p in problems) Console.WriteLine($"{file}: {p}");
}
return failing == 0 ? 0 : 1;
