using System.Text;
using Lexitide.Tools.DictGen;

// Builds the game's word content from the system word lists:
//   rawDictionary*.txt   one dictionary text per language (German in two parts)
//   difficulties.json    the built-in letter values and letter draw tables
//   LICENSE-wordlists.txt the copyright notices of the lists the words come from
// Usage: dotnet run --project tools/DictGen -- [--dict DIR] [--doc DIR] [--out DIR] [--budget-kb N] [--blocklists DIR]

var dictDir = "/usr/share/dict";
var docDir = "/usr/share/doc";
var outDir = "src/Lexitide/Resources";
// One file per language (EN.txt, DE.txt, ...) of offensive words and slurs to leave out.
var blocklistDir = Path.Combine(AppContext.BaseDirectory, "blocklists");
// Per language, so that all ten dictionaries together stay within a few megabytes and each loads fast.
var budgetBytes = 750L * 1024;

for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--dict": dictDir = Next(); break;
        case "--doc": docDir = Next(); break;
        case "--out": outDir = Next(); break;
        case "--blocklists": blocklistDir = Next(); break;
        case "--budget-kb": budgetBytes = long.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture) * 1024; break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}

var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
var entries = new Dictionary<string, string[]>();
foreach (var language in Language.All)
{
    var path = Path.Combine(dictDir, language.SourceFile);
    // Strict decoding: a list that is not in the expected encoding stops the build instead of
    // turning into replacement characters.
    var encoding = language.SourceEncoding.CodePage == Encoding.UTF8.CodePage ? utf8 : language.SourceEncoding;
    entries[language.Code] = File.ReadAllText(path, encoding)
        .Split('\n')
        .Select(line => line.Trim())
        .ToArray();
}

Directory.CreateDirectory(outDir);
var tables = new List<LetterTables>();
var total = 0L;
Console.WriteLine("lang  max  words  blocked     bytes  file(s)");
foreach (var language in Language.All)
{
    var properNouns = language.CapitalisedNouns
        ? WordList.ProperNouns(Language.All.Where(l => !l.CapitalisedNouns).SelectMany(l => entries[l.Code]))
        : [];
    var all = WordList.Build(language, entries[language.Code], properNouns);

    // The longest word length at which every word up to it still fits the budget: players meet
    // short and middle words far more often than long ones, so those are kept whole.
    var maxLength = WordList.MaxLength;
    while (maxLength > 2 && WordList.TextSize(all.Where(w => w.Length <= maxLength)) > budgetBytes)
        maxLength--;
    var kept = WordList.UpTo(all, maxLength);
    // The letter tables and the length cut are measured before the blocklist, so that taking a word
    // out changes nothing but that word: the boards, and the level tables tuned on them, stay as they were.
    tables.Add(new LetterTables(language, kept));
    var blocked = WordList.ReadBlocklist(Path.Combine(blocklistDir, language.Code + ".txt"));
    var words = WordList.Without(kept, blocked);
    WordList.Check(language.Code, words);

    var text = WordList.ToText(words);
    string[] files;
    if (language.Code == "DE")
    {
        var split = SplitPoint(text);
        WriteAtomically(Path.Combine(outDir, language.ResourceName + ".txt"), text[..split], utf8);
        WriteAtomically(Path.Combine(outDir, language.ResourceName + "2.txt"), text[split..], utf8);
        files = [language.ResourceName + ".txt", language.ResourceName + "2.txt"];
    }
    else
    {
        WriteAtomically(Path.Combine(outDir, language.ResourceName + ".txt"), text, utf8);
        files = [language.ResourceName + ".txt"];
    }
    var bytes = utf8.GetByteCount(text);
    total += bytes;
    Console.WriteLine($"{language.Code,-4} {maxLength,4} {words.Count,6} {kept.Count - words.Count,8} {bytes,9}  {string.Join(" + ", files)}");
}
Console.WriteLine($"all dictionaries: {total} bytes");

using (var stream = new MemoryStream())
{
    LetterTables.WriteDifficulties(stream, tables);
    WriteAtomically(Path.Combine(outDir, "difficulties.json"), utf8.GetString(stream.ToArray()) + "\n", utf8);
}

var notice = new StringBuilder();
notice.AppendLine("The dictionaries rawDictionary*.txt and the letter frequencies in difficulties.json are");
notice.AppendLine("derived from the word lists below, as packaged by Debian. Words were lower-cased, accents");
notice.AppendLine("that are not letters of the language's board were folded, and entries were filtered and");
notice.AppendLine("sorted; offensive words and slurs were removed; see tools/DictGen. The copyright notice of");
notice.AppendLine("each package follows.");
foreach (var language in Language.All)
{
    var copyright = Path.Combine(docDir, language.Package, "copyright");
    notice.AppendLine();
    notice.AppendLine(new string('=', 78));
    notice.AppendLine($"{language.Code}: {language.Package}, /usr/share/dict/{language.SourceFile}");
    notice.AppendLine(new string('=', 78));
    notice.AppendLine(File.Exists(copyright) ? File.ReadAllText(copyright).TrimEnd() : "(copyright file not found)");
}
WriteAtomically(Path.Combine(outDir, "LICENSE-wordlists.txt"), notice.ToString(), utf8);
return 0;

// Where German's text is cut in two: at the start of a three-letter run nearest the middle, so the
// first part ends with a comma, the second starts with a word, and the two joined are the whole text.
static int SplitPoint(string text)
{
    var middle = text.Length / 2;
    for (var distance = 0; distance < middle; distance++)
    {
        foreach (var p in new[] { middle + distance, middle - distance })
        {
            if (p <= 0 || p >= text.Length - 1 || text[p - 1] != ',')
                continue;
            var previousStart = text.LastIndexOf(',', p - 2) + 1;
            var previous = text[previousStart..(p - 1)];
            var next = text[p..text.IndexOf(',', p)];
            if (previous.Length >= 3 && next.Length >= 3 && previous[..3] != next[..3])
                return p;
        }
    }
    throw new InvalidOperationException("no run boundary to split at");
}

static void WriteAtomically(string path, string content, Encoding encoding)
{
    var temp = path + ".tmp";
    File.WriteAllText(temp, content, encoding);
    File.Move(temp, path, overwrite: true);
}
