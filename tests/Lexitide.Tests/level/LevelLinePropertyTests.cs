/*
 * Feeds random and damaged text to the level and chest readers to show that bad input never stops
 * a catalogue. The level manager's file reader is replaced by one that returns the text a test has
 * just built, so each line takes the normal loading path. One group damages built-in lines or uses
 * free text and then checks the count and the usability of the records; the other calls the chest
 * reader directly, where exceptions do come out.
 */
using FsCheck.Xunit;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level;

/// <summary>Whatever a catalogue line or a chest text holds, the catalogue reads on and every level can be written.</summary>
public sealed class LevelLinePropertyTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _bugs = new();
    string _catalogue = "";

    public LevelLinePropertyTests()
    {
        MultiUserPlayerPrefs.Init();
        // The function looks at the field when it is called, so each run only has to assign a new
        // text before the levels are read.
        LevelsManager.ReadConfig = (_, _) => _catalogue;
        Messenger.AddListener<string>("BugDetected", _bugs.Add);
    }

    public void Dispose()
    {
        Messenger.RemoveListener<string>("BugDetected", _bugs.Add);
        LevelsManager.ResetHooks();
        _host.Dispose();
    }

    static readonly string[] Seeds =
        LevelsManager.CatalogueLines(Resources.LoadText("levelsConfig")).Skip(1)
            .Concat(LevelsManager.CatalogueLines(Resources.LoadText("levelsConfigEvent")).Skip(1))
            .ToArray();

    // The characters a line is made of, and a few that it never holds.
    const string Alphabet = "0123456789-;,.+ xE\r\n\t\u00e9";

    /// <summary>A built-in line with some characters replaced, inserted or removed.</summary>
    static string Mutate(int seed, byte[] edits)
    {
        // The unsigned casts turn a negative seed into a valid index; taking the absolute value
        // would overflow for the smallest int.
        var line = new System.Text.StringBuilder(Seeds[(int)((uint)seed % (uint)Seeds.Length)]);
        // Each edit uses two bytes, a place and an action, so an odd last byte is ignored.
        for (int i = 0; i + 1 < edits.Length; i += 2)
        {
            int at = line.Length == 0 ? 0 : edits[i] * 7 % line.Length;
            char c = Alphabet[edits[i + 1] / 3 % Alphabet.Length];
            // The remainder picks the action and the quotient the character: 100 gives 1, an
            // insertion, and 33 % 22 = 11, a semicolon. On an empty line a replacement falls
            // through to the last case, which then does nothing.
            switch (edits[i + 1] % 3)
            {
                case 0 when line.Length > 0: line[at] = c; break;
                case 1: line.Insert(at, c); break;
                default: if (line.Length > 0) line.Remove(at, 1); break;
            }
        }
        return line.ToString();
    }

    /// <summary>Reads the lines as a catalogue; true when every line gave a record that the level screens can use and write.</summary>
    bool CatalogueReads(params string[] lines)
    {
        // Line breaks inside the random text become spaces; otherwise one line would count as
        // several and the expected number would be wrong.
        _catalogue = "header\n" + string.Join("\n", lines.Select(l => l.Replace('\r', ' ').Replace('\n', ' ')));
        var expected = LevelsManager.CatalogueLines(_catalogue).Count - 1;
        var levels = LevelsManager.Instance!.levels;
        if (!LevelsManager.IsLevelStringValid(_catalogue)) return true; // the built-in copy was read instead
        return levels.Count == expected && levels.All(l =>
            l.specialLetters is not null && l.covers is not null && l.typesAvailable is not null && l._difficulties is not null
            && LevelData.Serialize(l).Split(',').Length == LevelData.WrittenFields);
    }

    [Property(MaxTest = 300)]
    public bool A_mutated_built_in_line_never_stops_the_catalogue(int seed, byte[] edits)
    {
        var line = Mutate(seed, edits ?? Array.Empty<byte>());
        // A sound line follows the damaged one, so the count also shows that reading went on after
        // it.
        return CatalogueReads(line, Seeds[0]);
    }

    [Property(MaxTest = 300)]
    public bool Any_text_as_a_line_never_stops_the_catalogue(string? text)
    {
        return CatalogueReads(text ?? "", Seeds[1]);
    }

    [Property(MaxTest = 300)]
    public bool Any_chest_text_in_a_line_never_stops_the_catalogue(string? chest, int seed)
    {
        // A comma would shift all later fields, so it becomes a semicolon and the random text
        // stays within field 15.
        var text = (chest ?? "").Replace(",", ";");
        var f = Seeds[(int)((uint)seed % (uint)Seeds.Length)].Split(',');
        f[15] = text;
        return CatalogueReads(string.Join(",", f));
    }

    [Property(MaxTest = 300)]
    public bool A_chest_text_reads_or_fails_only_as_a_format_error(string? text)
    {
        try
        {
            var t = Treasure.Deserialize(text ?? "");
            // Only "0" may mean no chest; any other text that reads must give a chest that can be
            // written.
            return t is null ? text == "0" : t.Serialize() is not null;
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
        {
            return true;
        }
    }

    [Property(MaxTest = 300)]
    public bool A_chest_written_from_items_reads_back_the_same(byte[] types, ushort[] amounts)
    {
        var t = new Treasure();
        for (int i = 0; i < Math.Min(types?.Length ?? 0, amounts?.Length ?? 0); i++)
            t.contents.Add(new TreasureContent((TreasureType)(types![i] % 6), amounts![i]));
        // A chest without items is skipped because it reads back as no chest, not as an empty one.
        if (t.contents.Count == 0) return true;

        var back = Treasure.Deserialize(t.Serialize())!;
        return back.contents.Select(c => (c.type, c.amount)).SequenceEqual(t.contents.Select(c => (c.type, c.amount)));
    }
}
