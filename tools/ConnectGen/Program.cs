/*
 * Reads the options, plans the steps once, then generates levels for each language from its own
 * dictionary and writes them all as one JSON object keyed by language code. The file is written
 * only after every language has succeeded, so an exception from Make leaves an existing file
 * untouched.
 */
using System.Globalization;
using System.Text;
using Lexitide.Tools.ConnectGen;

// Builds the built-in copy of "connectLevels" from the game's own dictionaries:
//   for every language a run of levels whose letters, laid on the circle, spell enough words.
// Usage: dotnet run --project tools/ConnectGen -- [--resources DIR] [--out FILE] [--levels N] [--seed N]

var resources = "src/Lexitide/Resources";
string? outFile = null;
var levelCount = 5;
var seed = 2026;

for (var i = 0; i < args.Length; i++)
{
    // Advances i itself, so the loop does not take the value for another option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--resources": resources = Next(); break;
        case "--out": outFile = Next(); break;
        case "--levels": levelCount = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}
// Resolved after the loop, so --resources moves the default output wherever it stands among the
// arguments.
outFile ??= Path.Combine(resources, "connectLevels.json");

// Five levels give 4, 5, 5, 6, 6 letters and 3, 4, 5, 5, 6 words needed.
var plan = LevelPlan.For(levelCount);
var byLanguage = new List<(string code, List<GeneratedLevel> levels)>();
Console.WriteLine("lang  words    levels (letters/needed/words)");
foreach (var code in WordSource.Languages)
{
    var words = WordSource.Load(resources, code);
    // The seed depends on the position in Languages (EN 2026, DA 2027 by default), so reordering
    // that list changes the levels.
    var generator = new Generator(words, seed + Array.IndexOf(WordSource.Languages, code));
    var levels = generator.Make(plan);
    byLanguage.Add((code, levels));
    Console.WriteLine($"{code}  {words.Count,8}  " + string.Join("  ", levels.Select(l => $"{l.Letters}/{l.WordsNeeded}/{l.Words.Count}")));
}

var json = new StringBuilder("{\n");
for (int li = 0; li < byLanguage.Count; li++)
{
    var (code, levels) = byLanguage[li];
    json.Append("  \"").Append(code).Append("\": [\n");
    for (int i = 0; i < levels.Count; i++)
    {
        var l = levels[i];
        // Levels are numbered from 1, and the spelled words themselves are not stored.
        json.Append("    { \"level\": ").Append((i + 1).ToString(CultureInfo.InvariantCulture))
            .Append(", \"letters\": \"").Append(l.Letters)
            .Append("\", \"wordsNeeded\": ").Append(l.WordsNeeded.ToString(CultureInfo.InvariantCulture))
            .Append(" }").Append(i + 1 < levels.Count ? ",\n" : "\n");
    }
    json.Append("  ]").Append(li + 1 < byLanguage.Count ? ",\n" : "\n");
}
json.Append("}\n");
// Encodes as UTF-8 without a byte order mark.
File.WriteAllText(outFile, json.ToString(), new UTF8Encoding(false));
Console.WriteLine($"wrote {outFile}");
return 0;
