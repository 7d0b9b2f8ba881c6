using System.Text.RegularExpressions;

namespace Lexitide.Tests.Foundation.Core;

/// <summary>
/// Every bus message is named by a constant, defined once in its subsystem's messages class or
/// beside its sender: a name typed out at a call can drift from the sender's by a letter and then
/// nothing hears it, with no error anywhere. The source is scanned, so a literal that comes back
/// fails here with its file and line.
/// </summary>
public sealed class MessageNamesTests
{
    static readonly Regex LiteralCall = new(@"\bMessenger\.\w+(?:<[^()]*?>)?\(\s*\$?@?""", RegexOptions.Compiled);
    static readonly Regex NameConstant = new(@"\bconst\s+string\s+(?<name>\w+)\s*=\s*""(?<value>[^""]+)""", RegexOptions.Compiled);

    static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "src", "Lexitide");
            if (Directory.Exists(src)) return src;
        }
        throw new DirectoryNotFoundException("the game's source folder is not above the test's folder");
    }

    static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    [Fact]
    public void No_message_call_names_its_message_with_a_literal()
    {
        var found = new List<string>();
        foreach (var file in SourceFiles())
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (LiteralCall.IsMatch(lines[i])) found.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "message names written out at the call:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Each_messages_class_names_a_message_once()
    {
        var doubled = new List<string>();
        foreach (var file in SourceFiles().Where(f => Path.GetFileNameWithoutExtension(f).EndsWith("Messages", StringComparison.Ordinal)))
        {
            var values = NameConstant.Matches(File.ReadAllText(file)).Select(m => m.Groups["value"].Value).ToList();
            doubled.AddRange(values.GroupBy(v => v).Where(g => g.Count() > 1).Select(g => $"{Path.GetFileName(file)}: \"{g.Key}\""));
        }
        Assert.True(doubled.Count == 0, "one message under two constants:\n" + string.Join("\n", doubled));
    }

    [Fact]
    public void The_scan_sees_a_literal_call()
    {
        Assert.Matches(LiteralCall, "Messenger.Broadcast<int, string>(\"GoldSpent\", 3, \"x\");");
        Assert.Matches(LiteralCall, "Messenger.AddListener( \"GameWon\", OnWon);");
        Assert.DoesNotMatch(LiteralCall, "Messenger.Broadcast(LevelMessages.GameWon);");
    }
}
