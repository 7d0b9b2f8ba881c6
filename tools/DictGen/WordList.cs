namespace Lexitide.Tools.DictGen;

/// <summary>
/// Turns the raw entries of a system word list into the words a player can spell on the board.
/// </summary>
internal static class WordList
{
    public const int MinLength = 2;
    public const int MaxLength = 12;

    // A word without any of these is an abbreviation or an interjection such as "km" or "hmm".
    private const string Vowels = "aeiouyæøåäöü";

    /// <summary>
    /// Capitalised entries of the lists of languages that write common nouns in lower case: names of
    /// people and places. German capitalises every noun, so a German capitalised entry is taken as
    /// a proper noun only when one of these lists has it too.
    /// </summary>
    public static HashSet<string> ProperNouns(IEnumerable<string> entriesOfOtherLanguages)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entriesOfOtherLanguages)
            if (entry.Length > 1 && char.IsUpper(entry[0]) && entry.Skip(1).All(char.IsLower))
                names.Add(entry);
        return names;
    }

    /// <summary>
    /// The board words of one list: lower case, folded into the alphabet, 2 to <see cref="MaxLength"/>
    /// letters plus the language's one-letter words, without duplicates, sorted by ordinal order.
    /// Ordinal order keeps every three-letter prefix in one run with the three-letter word first,
    /// which the game's lookup and hint search rely on.
    /// </summary>
    public static List<string> Build(Language language, IReadOnlyList<string> entries, HashSet<string> properNouns)
    {
        var entrySet = language.CapitalisedNouns ? new HashSet<string>(entries, StringComparer.Ordinal) : null;
        var words = new HashSet<string>(StringComparer.Ordinal);
        var excluded = new HashSet<string>(language.Excluded, StringComparer.Ordinal);

        foreach (var entry in entries)
        {
            if (entry.Length == 0 || !entry.All(char.IsLetter))
                continue; // apostrophes, hyphens, digits, dots and spaces: elisions, compounds, abbreviations
            if (entry.Skip(1).Any(char.IsUpper))
                continue; // acronyms and names such as "McCoy"
            if (char.IsUpper(entry[0]))
            {
                if (!language.CapitalisedNouns)
                    continue;
                if (IsGermanName(entry, properNouns, entrySet!))
                    continue;
            }

            var lower = entry.ToLowerInvariant();
            if (lower.Length < MinLength || excluded.Contains(lower))
                continue;
            var word = Folding.Fold(lower, language.Alphabet);
            if (word is null || word.Length < MinLength || word.Length > MaxLength)
                continue;
            if (!word.Any(Vowels.Contains))
                continue;
            words.Add(word);
        }

        foreach (var single in language.OneLetterWords)
            words.Add(single);

        var sorted = words.ToList();
        sorted.Sort(StringComparer.Ordinal);
        return sorted;
    }

    /// <summary>A name, or the genitive of one (Goethes, Berlins). A noun with a plural of its own is
    /// never one: Haus is not the genitive of the name Hau.</summary>
    private static bool IsGermanName(string entry, HashSet<string> properNouns, HashSet<string> entries)
    {
        if (HasNounPlural(entry, entries))
            return false;
        return properNouns.Contains(entry)
               || (entry.EndsWith('s') && properNouns.Contains(entry[..^1]) && !HasNounPlural(entry[..^1], entries));
    }

    /// <summary>
    /// A German noun that other languages list as a name (Rose, Mark, Wolf) is kept when the list
    /// also has a plural of it; names have none.
    /// </summary>
    private static bool HasNounPlural(string noun, HashSet<string> entries)
    {
        var umlauted = Umlaut(noun);
        return entries.Contains(noun + "e") || entries.Contains(noun + "en") || entries.Contains(noun + "n")
               || (umlauted is not null && (entries.Contains(umlauted + "e") || entries.Contains(umlauted + "er")));
    }

    private static string? Umlaut(string noun)
    {
        for (var i = noun.Length - 1; i >= 0; i--)
        {
            var c = noun[i];
            if (c is 'a' or 'o' or 'u' or 'A' or 'O' or 'U')
            {
                // "au" takes the umlaut on its first letter: Baum, Bäume.
                if (c is 'u' && i > 0 && noun[i - 1] is 'a' or 'A')
                    i--;
                var mark = noun[i] switch { 'a' => 'ä', 'o' => 'ö', 'u' => 'ü', 'A' => 'Ä', 'O' => 'Ö', _ => 'Ü' };
                return noun[..i] + mark + noun[(i + 1)..];
            }
        }
        return null;
    }

    /// <summary>
    /// The words of a blocklist file: one a line, lower case, as the board spells them; blank lines
    /// and lines starting with '#' are notes. A missing file stops the build: a language without its
    /// blocklist would ship its slurs unnoticed.
    /// </summary>
    public static HashSet<string> ReadBlocklist(string path) =>
        File.ReadLines(path)
            .Select(line => line.Trim())
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>The sorted words without the blocked ones, still sorted.</summary>
    public static List<string> Without(IEnumerable<string> sortedWords, HashSet<string> blocked) =>
        sortedWords.Where(w => !blocked.Contains(w)).ToList();

    /// <summary>The words of at most <paramref name="maxLength"/> letters, still sorted.</summary>
    public static List<string> UpTo(IEnumerable<string> sortedWords, int maxLength) =>
        sortedWords.Where(w => w.Length <= maxLength).ToList();

    /// <summary>The dictionary text: a comma before the first word and after every word.</summary>
    public static string ToText(IReadOnlyList<string> sortedWords) =>
        sortedWords.Count == 0 ? "," : "," + string.Join(',', sortedWords) + ",";

    /// <summary>Size in bytes of the UTF-8 text of these words, without building it.</summary>
    public static long TextSize(IEnumerable<string> words) =>
        1 + words.Sum(w => (long)System.Text.Encoding.UTF8.GetByteCount(w) + 1);

    /// <summary>Throws when the text breaks a rule the game's lookup relies on.</summary>
    public static void Check(string code, IReadOnlyList<string> sortedWords)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? run = null;
        string? previous = null;
        foreach (var word in sortedWords)
        {
            if (previous is not null && string.CompareOrdinal(previous, word) >= 0)
                throw new InvalidOperationException($"{code}: '{word}' is out of order or repeated");
            previous = word;
            if (word.Length < 3)
                continue;
            var prefix = word[..3];
            if (prefix == run)
                continue;
            if (!seen.Add(prefix))
                throw new InvalidOperationException($"{code}: the words of '{prefix}' stand in two runs");
            run = prefix;
        }
    }
}
