using System.Globalization;
using System.Text.RegularExpressions;
using Lexitide.Tests.Support;
using Lexitide.Level;

namespace Lexitide.Tests.Foundation;

/// <summary>
/// Checks the shipped text table the way the game reads it: a header split at every comma,
/// rows up to the first empty line, the key before the first comma, commas inside quotes kept,
/// every "~" splitting, one pair of enclosing quotes removed. A text that breaks any of these
/// rules silently shows the wrong words (or nothing) in some language, so the table is checked
/// here rather than on screen.
/// </summary>
public sealed class StringsTableContentTests
{
    static readonly string[] Codes = ["EN", "DA", "DE", "ES", "FR", "IT", "NB", "NL", "PT", "SV"];

    /// <summary>The table as the game sees it, read by the same rules as the game's own reader.</summary>
    sealed class Table
    {
        public required string[] Header { get; init; }
        public required List<(int Line, string Key, string Raw, string[] Fields)> Rows { get; init; }
        public required List<string> LinesAfterEnd { get; init; }

        public int Column(string code) => Array.IndexOf(Header, code);

        public string Text(int row, string code)
        {
            var fields = Rows[row].Fields;
            int index = Column(code);
            return index < fields.Length ? RemoveQuotes(fields[index]) : "";
        }
    }

    static string ReplaceCommas(string text, char replacement)
    {
        var chars = text.ToCharArray();
        bool inside = false;
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] == '"') inside = !inside;
            else if (chars[i] == ',' && !inside) chars[i] = replacement;
        }
        return new string(chars);
    }

    static string RemoveQuotes(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;

    static Table Parse(string content)
    {
        var lines = content.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var rows = new List<(int, string, string, string[])>();
        int i = 1;
        for (; i < lines.Length && lines[i].Length > 0; i++)
        {
            string line = lines[i];
            int comma = line.IndexOf(',');
            string key = comma < 0 ? line : line[..comma];
            rows.Add((i + 1, key, line, ReplaceCommas(line, '~').Split('~')));
        }
        return new Table
        {
            Header = lines[0].Split(','),
            Rows = rows,
            LinesAfterEnd = lines.Skip(i + 1).ToList(),
        };
    }

    static readonly Lazy<Table> Shipped = new(() =>
        Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources/strings.csv"))));

    static readonly Regex Placeholder = new(@"\{(\d+)(:[^{}]*)?\}", RegexOptions.Compiled);

    static List<string> PlaceholdersOf(string text) =>
        Placeholder.Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToList();

    [Theory]
    [MemberData(nameof(GameLanguages.Codes), MemberType = typeof(GameLanguages))]
    public void Header_names_the_language_once(string code)
    {
        var table = Shipped.Value;
        Assert.Single(table.Header, h => h == code);
        Assert.True(table.Column(code) > 0, $"{code} must not be the key column");
    }

    [Fact]
    public void Table_has_rows()
    {
        Assert.True(Shipped.Value.Rows.Count > 100, $"only {Shipped.Value.Rows.Count} rows were read");
    }

    [Fact]
    public void Every_row_has_exactly_one_field_per_header_column()
    {
        // A stray "~" or an unquoted comma shifts every later language of its row by one.
        var table = Shipped.Value;
        var wrong = table.Rows
            .Where(r => r.Fields.Length != table.Header.Length)
            .Select(r => $"line {r.Line} {r.Key}: {r.Fields.Length} fields")
            .ToList();
        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(GameLanguages.Codes), MemberType = typeof(GameLanguages))]
    public void Every_key_has_a_text_in_the_language(string code)
    {
        var table = Shipped.Value;
        var empty = Enumerable.Range(0, table.Rows.Count)
            .Where(r => table.Text(r, code).Trim().Length == 0)
            .Select(r => table.Rows[r].Key)
            .ToList();
        Assert.Empty(empty);
    }

    [Fact]
    public void Keys_are_upper_snake_case_and_unique()
    {
        var keys = Shipped.Value.Rows.Select(r => r.Key).ToList();
        var malformed = keys.Where(k => !Regex.IsMatch(k, "^[A-Z][A-Z0-9]*(_[A-Z0-9]+)*$")).ToList();
        var repeated = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(malformed);
        Assert.Empty(repeated);
    }

    [Fact]
    public void Texts_carry_no_quote_marks_of_their_own()
    {
        // The reader keeps inner quotes as they stand and lets every quote flip its comma rule,
        // so a quote inside a text either shows up doubled or swallows the next separator.
        var table = Shipped.Value;
        var quoted = from r in Enumerable.Range(0, table.Rows.Count)
                     from code in Codes
                     where table.Text(r, code).Contains('"')
                     select $"{table.Rows[r].Key} {code}";
        Assert.Empty(quoted);
    }

    [Fact]
    public void Placeholders_are_the_same_in_every_language()
    {
        var table = Shipped.Value;
        var mismatches = new List<string>();
        for (int r = 0; r < table.Rows.Count; r++)
        {
            var english = PlaceholdersOf(table.Text(r, "EN"));
            foreach (var code in Codes.Skip(1))
            {
                var other = PlaceholdersOf(table.Text(r, code));
                if (!english.SequenceEqual(other))
                    mismatches.Add($"{table.Rows[r].Key} {code}: [{string.Join(" ", other)}] vs EN [{string.Join(" ", english)}]");
            }
        }
        Assert.Empty(mismatches);
    }

    [Fact]
    public void Every_text_formats_with_as_many_arguments_as_it_names()
    {
        // Formatted lookups give the empty text when a brace is malformed; plain lookups would
        // show the stray brace. Either way the player sees a broken line.
        var table = Shipped.Value;
        var broken = new List<string>();
        for (int r = 0; r < table.Rows.Count; r++)
        {
            foreach (var code in Codes)
            {
                string text = table.Text(r, code);
                int count = Placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1).DefaultIfEmpty(0).Max();
                var args = Enumerable.Repeat<object>(7, count).ToArray();
                try
                {
                    string.Format(CultureInfo.InvariantCulture, text, args);
                }
                catch (FormatException)
                {
                    broken.Add($"{table.Rows[r].Key} {code}");
                }
            }
        }
        Assert.Empty(broken);
    }

    [Fact]
    public void Nothing_but_blank_lines_follows_the_end_of_the_table()
    {
        // The reader stops at the first empty line; rows written after it would never be read.
        var after = Shipped.Value.LinesAfterEnd.Where(l => l.Trim().Length > 0).ToList();
        Assert.Empty(after);
    }

    [Theory]
    [InlineData("a,\"x, y\",z", new[] { "a", "x, y", "z" })]
    [InlineData("a,b~c,d", new[] { "a", "b", "c", "d" })]
    [InlineData("a,\"b~c\",d", new[] { "a", "\"b", "c\"", "d" })]
    [InlineData("a,\"say \"\"hi\"\"\",b", new[] { "a", "say \"\"hi\"\"", "b" })]
    [InlineData("a,\"\",b", new[] { "a", "", "b" })]
    public void Reader_follows_the_game_rules(string line, string[] expected)
    {
        var table = Parse("KEY,EN,DE\n" + line + "\n");
        Assert.Equal(expected, table.Rows[0].Fields.Select(RemoveQuotes).ToArray());
    }

    [Fact]
    public void Reader_stops_at_the_first_empty_line()
    {
        var table = Parse("KEY,EN\r\nA,\"one\"\r\n\r\nB,\"two\"\r\n");
        Assert.Equal(["A"], table.Rows.Select(r => r.Key));
        Assert.Equal(["B,\"two\"", ""], table.LinesAfterEnd);
    }

    public static TheoryData<string> KeysBuiltFromLevelTypes()
    {
        var data = new TheoryData<string>();
        foreach (var type in Enum.GetValues<LevelType>())
        {
            if (type == LevelType.Checkpoint) continue; // a checkpoint has no texts
            string name = type == LevelType.GoldenLetters ? "GOLDEN" : type.ToString().ToUpperInvariant();
            foreach (var prefix in new[] { "LEVEL_TYPE_", "LEVEL_DESCRIPTION_", "LEVEL_WON_DESCRIPTION_", "LEVEL_FAILED_DESCRIPTION_" })
                data.Add(prefix + name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KeysBuiltFromLevelTypes))]
    public void Level_type_texts_exist(string key)
    {
        Assert.Contains(key, Shipped.Value.Rows.Select(r => r.Key));
    }

    public static TheoryData<string> KeysBuiltFromTreasureTypes()
    {
        var data = new TheoryData<string> { "BANNER_TEXT_MULTIPLE_GIFTS" };
        foreach (var type in Enum.GetValues<TreasureType>())
            data.Add("BANNER_TEXT_" + type);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeysBuiltFromTreasureTypes))]
    public void Chest_banner_texts_exist(string key)
    {
        Assert.Contains(key, Shipped.Value.Rows.Select(r => r.Key));
    }
}
