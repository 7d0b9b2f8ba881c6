using System.Text;
using System.Text.RegularExpressions;

namespace Lexitide.Tests.Foundation.Localization;

/// <summary>
/// A text a player reads comes from the text table, so it follows the player's language. The
/// source is read the way the screens are built: every label or button made with a literal
/// text that holds a lowercase letter, and every literal with one put straight into a label's
/// text, is English on every screen and fails here the day it is written. Capitals-only texts
/// ("OK", "X", numbers, the game's name) read the same everywhere and pass; the developers'
/// tools, only shown in development runs, keep the developers' language.
/// </summary>
public sealed class HardCodedTextTests
{
    /// <summary>Folders and files only shown in development runs.</summary>
    static readonly string[] DevOnly =
    {
        "/editor/", "/debug/", "WordPlayground", "Showcase",
    };

    /// <summary>File and text of the few literals a player may see that need no translation.</summary>
    static readonly (string file, string text)[] Allowed =
    {
        // The reset and word-playground buttons of the home screen exist only in development runs.
        ("HomeScreen.cs", "Reset"),
        ("HomeScreen.cs", "Words"),
        // "x3" under a gift's item is a count, not a word.
        ("ChallengeGift.cs", "x"),
        // "x4" beside a bundle's power-up is a count as well.
        ("GoldStorePopover.cs", "x"),
        // The in-app switch ("InApps: ON") is a developer button of development runs only.
        ("InAppsManager.cs", "InApps: "),
        // Said only when the table has lost its key, so that the count is never left bare.
        ("BestWordViews.cs", "letters"),
    };

    static readonly Regex Call = new(@"\b(?:UiKit|Scenes)\.(?<what>Label|Button)\(", RegexOptions.Compiled);
    static readonly Regex TextAssignment = new(@"\.text\s*=\s*(?<value>[^;]*);", RegexOptions.Compiled);

    static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "src", "Lexitide");
            if (Directory.Exists(src)) return src;
        }
        throw new DirectoryNotFoundException("the game's source folder is not above the test's folder");
    }

    /// <summary>The arguments of the call whose opening parenthesis is at <paramref name="open"/>, split at its top-level commas.</summary>
    static List<string> Arguments(string code, int open)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        int depth = 0;
        for (int i = open + 1; i < code.Length; i++)
        {
            char c = code[i];
            if (c == '"')
            {
                // A whole string literal, escapes and all, so its commas and parentheses do not count.
                int start = i;
                for (i++; i < code.Length && code[i] != '"'; i++) if (code[i] == '\\') i++;
                current.Append(code, start, Math.Min(i, code.Length - 1) - start + 1);
                continue;
            }
            if (c == '\'')
            {
                int start = i;
                for (i++; i < code.Length && code[i] != '\''; i++) if (code[i] == '\\') i++;
                current.Append(code, start, Math.Min(i, code.Length - 1) - start + 1);
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            if (c is ')' or ']' or '}')
            {
                if (depth == 0) { args.Add(current.ToString().Trim()); return args; }
                depth--;
            }
            if (c == ',' && depth == 0) { args.Add(current.ToString().Trim()); current.Clear(); continue; }
            current.Append(c);
        }
        args.Add(current.ToString().Trim());
        return args;
    }

    /// <summary>
    /// The literals of an expression that hold a lowercase letter and are shown as they stand:
    /// those at its top level, not the arguments of a call inside it (a key, a fallback, a name).
    /// Interpolation holes are left out.
    /// </summary>
    static IEnumerable<string> WordyLiterals(string expression)
    {
        // Open brackets, each marked with whether it holds a call's arguments (or an index, an
        // initialiser) rather than a mere grouping, whose literals still show as they stand.
        var open = new Stack<bool>();
        int depth = 0;
        for (int i = 0; i < expression.Length; i++)
        {
            char c = expression[i];
            if (c is '(' or '[' or '{')
            {
                int before = i - 1;
                while (before >= 0 && char.IsWhiteSpace(expression[before])) before--;
                bool call = c != '(' || (before >= 0 && (char.IsLetterOrDigit(expression[before]) || expression[before] is '_' or '>' or ']'));
                open.Push(call);
                if (call) depth++;
            }
            else if (c is ')' or ']' or '}')
            {
                if (open.Count > 0 && open.Pop()) depth--;
            }
            else if (c == '\'' && i + 2 < expression.Length) i += expression[i + 1] == '\\' ? 3 : 2;
            else if (c == '"')
            {
                bool interpolated = i > 0 && (expression[i - 1] == '$' || (expression[i - 1] == '@' && i > 1 && expression[i - 2] == '$'));
                var body = new StringBuilder();
                for (i++; i < expression.Length && expression[i] != '"'; i++)
                {
                    if (expression[i] == '\\' && i + 1 < expression.Length) { body.Append(expression[i]); i++; }
                    body.Append(expression[i]);
                }
                var text = interpolated ? Regex.Replace(body.ToString(), @"\{[^}]*\}", "") : body.ToString();
                if (depth == 0 && text.Any(char.IsLower)) yield return text;
            }
        }
    }

    /// <summary>Every hard-coded text of one source file, as the literal that a player would read.</summary>
    static IEnumerable<string> HardCodedTexts(string code)
    {
        // Comments are not shown to anyone.
        code = Regex.Replace(code, @"^\s*//.*$", "", RegexOptions.Multiline);
        foreach (Match m in Call.Matches(code))
        {
            var args = Arguments(code, m.Index + m.Length - 1);
            if (args.Count >= 3)
                foreach (var text in WordyLiterals(args[2])) yield return text;
        }
        foreach (Match m in TextAssignment.Matches(code))
            foreach (var text in WordyLiterals(m.Groups["value"].Value)) yield return text;
    }

    [Theory]
    // a line of code -> the text the scan reads as hard-coded, "" for none
    [InlineData("UiKit.Button(ui, \"ExitButton\", \"Map\", ExitPos, ExitSize, () => gm.OnAbandon());", "Map")]
    [InlineData("UiKit.Label(panel, \"Message\", \"Leave the daily challenge?\", new Vector2(0, 0.75f), 0.32f, Theme.Ink);", "Leave the daily challenge?")]
    [InlineData("UiKit.Label(p, \"Cross\" + (i + 1).ToString(CultureInfo.InvariantCulture), \"Try again, you can\", pos, 1f, c);", "Try again, you can")]
    [InlineData("var p = UiKit.Label(g, \"Title\", \"Level \" + n.ToString(CultureInfo.InvariantCulture), pos, 0.5f, c);", "Level ")]
    [InlineData("Scenes.Label(ui, \"Title\", $\"Reward in {secs}\", pos, 0.5f, c);", "Reward in ")]
    [InlineData("label.text = secs > 0 ? $\"{secs}\" : \"Reward earned!\";", "Reward earned!")]
    [InlineData("UiKit.Label(panel, \"LifeCost\", \"-1\", new Vector2(0, -0.35f), 0.38f, Theme.Foam);", "")]
    [InlineData("UiKit.Label(g, \"Title\", \"Lexitide\".ToUpperInvariant(), pos, 1f, c);", "Lexitide")]
    [InlineData("UiKit.Label(g, \"TapHint\", \"\", pos, 0.2f, c);", "")]
    [InlineData("UiKit.LocalizedLabel(\"TAP_TO_PLAY\", panel, \"TapHint\", pos, 0.22f, Theme.Slate);", "")]
    [InlineData("UiKit.Button(ui, \"LevelButton\", n.ToString(CultureInfo.InvariantCulture), pos, size, () => Play(\"now\"));", "")]
    [InlineData("UiKit.Label(ui, \"Title\", DailyChallengePopover.TeaserTitle, TitlePos, 0.52f, Theme.Foam);", "")]
    [InlineData("gc.text = UiKit.Label(panel, \"GoalText\", \"\", pos, 0.3f, Theme.Ink, \"PopUps\", 3);", "")]
    [InlineData("amount.text = \"x\" + n.ToString(CultureInfo.InvariantCulture);", "x")]
    [InlineData("words.text = n + \" \" + (label ?? \"letters\");", "letters")]
    [InlineData("// UiKit.Label(ui, \"Title\", \"an old line\", pos, 1f, c);", "")]
    public void The_scan_reads_the_text_a_line_shows(string code, string expected) =>
        Assert.Equal(expected, string.Join("|", HardCodedTexts(code)));

    [Fact]
    public void No_screen_a_player_sees_has_a_hard_coded_text()
    {
        var root = SourceFolder();
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = "/" + Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith("/obj/") || relative.StartsWith("/bin/")) continue;
            if (DevOnly.Any(relative.Contains)) continue;
            var name = Path.GetFileName(file);
            foreach (var text in HardCodedTexts(File.ReadAllText(file)))
            {
                if (Allowed.Contains((name, text))) continue;
                // The game's name is the same in every language.
                if (text == "Lexitide") continue;
                found.Add($"{relative}: \"{text}\"");
            }
        }
        Assert.True(found.Count == 0,
            "texts in English on every screen (give them a key in strings.csv and show them with UiKit.LocalizedLabel, "
            + "UiKit.LocalizedButton or GetText): " + Environment.NewLine + string.Join(Environment.NewLine, found));
    }
}
