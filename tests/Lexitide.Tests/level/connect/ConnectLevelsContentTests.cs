/*
 * Checks the connectLevels.json and dictionary files in the Resources folder beside the test
 * assembly, so that a level with too few words fails here and not in play. For each language it
 * loads the word list, tries every arrangement of a level's letters and compares the words found
 * with the number the level asks for. The level file is parsed once and shared by all theory rows.
 */
using System.Text.Json;

namespace Lexitide.Tests.Level.Connect;

/// <summary>The shipped "connectLevels" against the shipped dictionaries, as the files the game loads.</summary>
public class ConnectLevelsContentTests
{
    static readonly string ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
    static readonly string[] Languages = { "EN", "DA", "DE", "ES", "FR", "IT", "NB", "NL", "PT", "SV" };
    static readonly Lazy<JsonDocument> Levels = new(() => JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourceFolder, "connectLevels.json"))));

    public static TheoryData<string> All => new(Languages);

    static HashSet<string> Dictionary(string code)
    {
        string Read(string n) => File.ReadAllText(Path.Combine(ResourceFolder, n + ".txt"));
        // The two German parts are joined with nothing between them, so the words on either side
        // of the seam stay apart only if a comma stands there.
        var text = code switch
        {
            "EN" => Read("rawDictionary"),
            "DE" => Read("rawDictionaryDE") + Read("rawDictionaryDE2"),
            _ => Read("rawDictionary" + code),
        };
        // The comparison is ordinal and therefore case-sensitive: level letters match only if they
        // have the same case as the dictionary.
        return new HashSet<string>(text.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }

    /// <summary>Distinct words of two letters or more spelled on the circle, each letter used at most once.</summary>
    static SortedSet<string> Spelled(string letters, HashSet<string> words)
    {
        // A set, because a repeated letter lets the walk reach the same word by more than one
        // path.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var used = new bool[letters.Length];
        var sb = new System.Text.StringBuilder();
        // Goes depth first through every ordering of every subset, testing each prefix on the way;
        // seven letters make 13,699 non-empty strings, which is still quick.
        void Walk()
        {
            if (sb.Length >= 2 && words.Contains(sb.ToString())) found.Add(sb.ToString());
            for (int i = 0; i < letters.Length; i++)
            {
                if (used[i]) continue;
                used[i] = true;
                sb.Append(letters[i]);
                Walk();
                // Undoes the append and the mark below it, so the next letter starts from the same
                // prefix.
                sb.Length--;
                used[i] = false;
            }
        }
        Walk();
        return found;
    }

    [Theory, MemberData(nameof(All))]
    public void Every_level_of_the_language_spells_at_least_twice_the_words_it_needs(string code)
    {
        Assert.True(Levels.Value.RootElement.TryGetProperty(code, out var list), $"no levels for {code}");
        var words = Dictionary(code);
        int n = 0;
        foreach (var level in list.EnumerateArray())
        {
            n++;
            var letters = level.GetProperty("letters").GetString()!;
            int needed = level.GetProperty("wordsNeeded").GetInt32();
            // Levels must be numbered 1, 2, 3 and so on in file order, without gaps.
            Assert.Equal(n, level.GetProperty("level").GetInt32());
            Assert.InRange(letters.Length, 3, 7);
            Assert.True(needed >= 1);
            // Two-letter words are dropped here, so a level that needs 4 words must spell 8 of
            // three letters or more.
            var spelled = Spelled(letters, words).Where(w => w.Length >= 3).ToList();
            Assert.True(spelled.Count >= 2 * needed, $"{code} level {n} \"{letters}\" needs {needed} words and spells only {spelled.Count}: {string.Join(",", spelled)}");
        }
        Assert.InRange(n, 3, 50);
    }

    [Fact]
    public void The_file_holds_the_ten_languages_and_nothing_else()
    {
        var names = Levels.Value.RootElement.EnumerateObject().Select(p => p.Name).OrderBy(x => x, StringComparer.Ordinal);
        Assert.Equal(Languages.OrderBy(x => x, StringComparer.Ordinal), names);
    }
}
