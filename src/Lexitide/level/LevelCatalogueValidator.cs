using System.Globalization;
using Lexitide.Board;
using Lexitide.Board.Entry;

namespace Lexitide.Level;

/// <summary>
/// Checks a catalogue text the way the game will read it, line by line, for what would make a
/// level crash, break or be unwinnable. Each problem names its line as an editor numbers it.
/// </summary>
public static class LevelCatalogueValidator
{
    /// <summary>The bonus letter types the refill can create, and so the ones a level can ask to collect.</summary>
    public static readonly LetterType[] BonusTypes =
    {
        LetterType.DOUBLE, LetterType.TRIPLE, LetterType.DOUBLEWORD, LetterType.CROSS, LetterType.VERTICAL, LetterType.BOMB,
    };

    public static readonly int[] GridSizes = { 4, 5, 6 };

    /// <summary>The problems of a catalogue text; none when every line is sound.</summary>
    public static List<string> Check(string? text, bool isEvent)
    {
        var problems = new List<string>();
        var lines = LevelsManager.CatalogueLines(text);
        if (lines.Count < 2 || lines[1].Length == 0)
        {
            problems.Add("line 2: the catalogue has no level line after its header");
            return problems;
        }
        for (int i = 1; i < lines.Count; i++)
        {
            int lineNumber = i + 1;
            foreach (var p in CheckLine(lines[i], isEvent, expectedNumber: i))
                problems.Add("line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ": " + p);
        }
        return problems;
    }

    /// <summary>The problems of one level line; <paramref name="expectedNumber"/> is its place in the catalogue (1 for the first level).</summary>
    public static List<string> CheckLine(string line, bool isEvent, int expectedNumber)
    {
        var problems = new List<string>();
        var level = LevelData.Parse(line, out var error, out _);
        if (error is not null)
        {
            problems.Add("does not read: " + error.GetType().Name + ": " + error.Message);
            return problems;
        }
        int fields = line.Split(',').Length;

        if (level.number != expectedNumber)
            problems.Add($"level number {level.number} where the catalogue's order asks for {expectedNumber}");
        if (!Enum.IsDefined(level.type))
            problems.Add($"level type {(int)level.type} is none of the ten types");

        if (level.type == LevelType.Checkpoint)
        {
            // A checkpoint is a chest on the event map, never a level to play.
            if (!isEvent) problems.Add("a Checkpoint entry on the main map would be played as a level without a goal");
            else if (level.treasure is null) problems.Add("a Checkpoint entry without a chest would be played as a level without a goal");
            return problems;
        }

        if (level.typesAvailable!.Count < LevelData.PlayableTypeFlags)
            problems.Add($"{level.typesAvailable.Count} letter type flags; a playable level needs {LevelData.PlayableTypeFlags} (through BOMB)");
        if (Array.IndexOf(GridSizes, level.gridSize) < 0)
            problems.Add($"grid size {level.gridSize}; the board has 4, 5 or 6 cells a side");
        if (level.numGrids < 1)
            problems.Add($"{level.numGrids} grids; a level has at least one");

        CheckLimits(level, problems);
        CheckStars(level, problems);
        CheckPlacements(level, problems);
        CheckGoals(level, fields, problems);
        return problems;
    }

    static void CheckLimits(LevelData level, List<string> problems)
    {
        if (level.type == LevelType.Countdown)
        {
            if (level.timeLimit <= 0) problems.Add("a Countdown level without a time limit");
            if (level.wordsLimit != 0) problems.Add($"a Countdown level with a word limit of {level.wordsLimit}; its limit is the time");
        }
        else if (level.wordsLimit <= 0) problems.Add("no word limit; the level would end before the first word");
    }

    static void CheckStars(LevelData level, List<string> problems)
    {
        if (level.scoreGoal < 0 || level.scoreSecondStar < level.scoreGoal || level.scoreThirdStar < level.scoreSecondStar)
            problems.Add($"star scores {level.scoreGoal}, {level.scoreSecondStar}, {level.scoreThirdStar} do not rise");
        else if (level.scoreThirdStar > 0 && StarsCrowd(level))
            problems.Add($"star scores {level.scoreGoal}, {level.scoreSecondStar}, {level.scoreThirdStar} crowd the score bar: its star markers need a star's width of the bar between them");
        if ((level.type is LevelType.Score or LevelType.Countdown) && level.scoreGoal <= 0)
            problems.Add("a score level without a score goal");
    }

    /// <summary>
    /// The first two star markers stand on the bar at the goal and second-star scores over the
    /// third-star score, the third at the bar's end: closer than a star is wide they overlap, and
    /// the second star comes with nearly the same word as the next.
    /// </summary>
    static bool StarsCrowd(LevelData level)
    {
        float third = level.scoreThirdStar;
        return (level.scoreSecondStar - level.scoreGoal) / third < MinStarGap
            || (level.scoreThirdStar - level.scoreSecondStar) / third < MinStarGap;
    }

    /// <summary>
    /// The least share of the bar between two markers: the width of a drawn star (its side points
    /// reach cos 18° of half its size) over the bar's length. An eighth of the bar, the old rule,
    /// is narrower than a star, so markers an eighth apart overlapped.
    /// </summary>
    public static readonly float MinStarGap = WordEntryBuilder.StarSize * MathF.Cos(MathF.PI / 10) / WordEntryBuilder.BarLength;

    static void CheckPlacements(LevelData level, List<string> problems)
    {
        if (level.gridSize <= 0 || level.numGrids <= 0) return;
        int rows = level.gridSize * level.numGrids;
        foreach (var s in level.specialLetters!)
        {
            if (s.row < 0 || s.row >= rows || s.column < 0 || s.column >= level.gridSize)
                problems.Add($"special letter at row {s.row}, column {s.column} lies outside the {level.numGrids} grid(s) of {level.gridSize}");
            if (!Enum.IsDefined(s.type)) problems.Add($"special letter of unknown type {(int)s.type}");
        }
        foreach (var c in level.covers!)
        {
            if (c.row < 0 || c.row >= rows || c.column < 0 || c.column >= level.gridSize)
                problems.Add($"cover at row {c.row}, column {c.column} lies outside the {level.numGrids} grid(s) of {level.gridSize}");
            if (!Enum.IsDefined(c.type) || c.type == LetterCoverType.NONE) problems.Add($"cover of type {(int)c.type} covers nothing");
        }
    }

    static void CheckGoals(LevelData level, int fields, List<string> problems)
    {
        var specials = level.specialLetters!;
        bool Has(params LetterType[] types) => specials.Any(s => types.Contains(s.type));

        switch (level.type)
        {
            case LevelType.Breaker when !Has(LetterType.COCONUT):
                problems.Add("a Breaker level without coconuts to clear");
                break;
            case LevelType.Ink when !Has(LetterType.INK, LetterType.DOUBLE_INK):
                problems.Add("an Ink level without ink to clear");
                break;
            case LevelType.Ice when !Has(LetterType.ICE, LetterType.ICE_BROKEN):
                problems.Add("an Ice level without ice to clear");
                break;
            case LevelType.Rescue or LevelType.Bottle when level.rescueConfig is not { rescueItems.Count: > 0 }:
                problems.Add($"a {level.type} level without rescue items");
                break;
        }

        if (level.type == LevelType.Collectibles)
        {
            if (fields < 20) problems.Add($"a Collectibles level needs at least 20 fields, this line has {fields}");
            var config = level.collectiblesConfig;
            if (config is not null)
            {
                bool blockers = config.collectBlockers && Has(LetterType.COCONUT, LetterType.INK, LetterType.DOUBLE_INK, LetterType.ICE, LetterType.ICE_BROKEN);
                if (!config.configurations.Any(c => c.amount > 0) && !blockers)
                    problems.Add("a Collectibles level with nothing to collect");
                foreach (var c in config.configurations)
                {
                    if (Array.IndexOf(BonusTypes, c.type) < 0)
                        problems.Add($"collects {c.type}, which is not a bonus letter type");
                    else if (!(level.typesAvailable!.TryGetValue(c.type, out var on) && on))
                        problems.Add($"collects {c.type}, which the level does not let appear");
                }
            }
        }
        if (level.type == LevelType.GoldenLetters)
        {
            if (fields < 21) problems.Add($"a GoldenLetters level needs at least 21 fields, this line has {fields}");
            else if (level.goldenLettersConfig is not { configurations.Count: > 0 })
                problems.Add("a GoldenLetters level without golden letters");
        }
        if ((level.type is LevelType.Collectibles or LevelType.GoldenLetters) && level.numGrids != 1)
            problems.Add($"a {level.type} level on {level.numGrids} grids; its goals live on one grid");

        int kinds = GoalKinds(level).Count;
        if (kinds > 2) problems.Add($"{kinds} goal kinds; the goal display shows at most two");
    }

    /// <summary>The goal kinds the level controller counts for a level, in the order it adds them.</summary>
    public static List<LetterType> GoalKinds(LevelData level)
    {
        var kinds = new List<LetterType>();
        void Add(LetterType t) { if (!kinds.Contains(t)) kinds.Add(t); }

        if (level.type == LevelType.Collectibles && level.collectiblesConfig is { } cc)
            foreach (var c in cc.configurations) if (c.amount > 0) Add(c.type);
        if (level.type == LevelType.GoldenLetters && level.goldenLettersConfig is { configurations.Count: > 0 })
            Add(LetterType.GOLDEN);

        bool blockersCount = level.type switch
        {
            LevelType.GoldenLetters => false,
            LevelType.Collectibles => level.collectiblesConfig?.collectBlockers ?? false,
            _ => true,
        };
        if (blockersCount && level.specialLetters is { } specials)
            foreach (var s in specials)
            {
                switch (s.type)
                {
                    case LetterType.INK or LetterType.DOUBLE_INK: Add(LetterType.INK); break;
                    case LetterType.ICE or LetterType.ICE_BROKEN: Add(LetterType.ICE); break;
                    case LetterType.COCONUT: Add(LetterType.COCONUT); break;
                }
            }
        return kinds;
    }
}
