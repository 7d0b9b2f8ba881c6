using System.Globalization;
using Lexitide.Level;

namespace Lexitide.Tests.Level;

/// <summary>Level lines for the tests and a plain rendering of a record, field by field.</summary>
static class LevelLines
{
    // number 7 at (1.5, -2.25), a Score level: goal 300, stars at 600 and 900, 12 words, a 5×5
    // grid, no rescue, specials, covers or chest, difficulty 1, 15 type flags, all 21 fields.
    public const string Base = "7,1.5,-2.25,0,300,600,900,12,0,0,0,0,0-1-1-1-0-0-0-1-1-0-0-0-0-0-1,5,1,0,1,0,0,0,0";

    /// <summary>The base line with one field replaced.</summary>
    public static string With(int field, string text, string line = Base)
    {
        var f = line.Split(',');
        f[field] = text;
        return string.Join(",", f);
    }

    /// <summary>The first <paramref name="count"/> fields of the base line.</summary>
    public static string Fields(int count, string line = Base) => string.Join(",", line.Split(',').Take(count));

    static string OrDash(string s) => s.Length == 0 ? "-" : s;

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the record holds for one line field, as the tables write it.</summary>
    public static string Show(LevelData l, int field) => field switch
    {
        0 => I(l.number),
        1 or 2 => l.position.X.ToString(CultureInfo.InvariantCulture) + " " + l.position.Y.ToString(CultureInfo.InvariantCulture),
        3 => l.type.ToString(),
        4 or 5 or 6 => $"{l.scoreGoal} {l.scoreSecondStar} {l.scoreThirdStar}",
        7 or 8 => $"words {l.wordsLimit} time {l.timeLimit}",
        9 => l.rescueConfig is null ? "none"
            : $"RESCUE1 {l.rescueConfig.numItemsToRescue[Lexitide.Board.LetterType.RESCUE1]}, RESCUE2 {l.rescueConfig.numItemsToRescue[Lexitide.Board.LetterType.RESCUE2]}: "
              + OrDash(string.Join(", ", l.rescueConfig.rescueItems.Select(i => $"{i.type} {i.numWordsNeeded} {i.spriteAssociated}"))),
        10 => l.specialLetters is null ? "absent" : OrDash(string.Join(", ", l.specialLetters.Select(s => $"{s.row}-{s.column} {s.type}"))),
        11 => l.covers is null ? "absent" : OrDash(string.Join(", ", l.covers.Select(c => $"{c.row}-{c.column} {c.type}"))),
        12 => l.typesAvailable is null ? "absent" : OrDash(string.Join(" ", l.typesAvailable.Where(kv => kv.Value).Select(kv => kv.Key.ToString()))) + $" ({l.typesAvailable.Count} flags)",
        13 or 14 => $"{l.gridSize}x{l.numGrids}",
        15 => l.treasure is null ? "none" : string.Join(", ", l.treasure.contents.Select(c => $"{c.type} {c.amount}")),
        16 => I(l.defaultDifficulty) + (l._difficulties is null ? " absent" : string.Concat(l._difficulties.Select(kv => $"; {kv.Key}={kv.Value}"))),
        17 => l.isHardLevel ? "hard" : "not hard",
        18 => $"{l.rescue1Sprite} {l.rescue2Sprite}",
        19 => l.collectiblesConfig is null ? "none"
            : string.Join(", ", l.collectiblesConfig.configurations.Select(c => $"{c.type} {c.amount}")) + (l.collectiblesConfig.collectBlockers ? "; blockers" : "; no blockers"),
        20 => l.goldenLettersConfig is null ? "none"
            : "[" + string.Join(", ", l.goldenLettersConfig.configurations.Select(c => $"{c.numWordsNeeded} {c.minLetterScore}-{c.maxLetterScore} {c.type}")) + "]",
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    /// <summary>Everything the line gives the record (not the stored progress), one field after another.</summary>
    public static string ShowAll(LevelData l) =>
        string.Join(" | ", new[] { 0, 1, 3, 4, 7, 9, 10, 11, 12, 13, 15, 16, 17, 18, 19, 20 }.Select(f => Show(l, f)));
}
