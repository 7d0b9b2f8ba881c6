namespace Lexitide.Map.Tutorials;

/// <summary>
/// The steps of the first-time funnel the analytics count: by level, then by the index of the
/// step that just ended, whichever list runs.
/// </summary>
public static class TutorialFunnel
{
    static readonly Dictionary<int, Dictionary<int, int>> Steps = new()
    {
        [1] = new() { [0] = 7, [2] = 8, [3] = 9, [4] = 10, [5] = 11 },
        [2] = new() { [0] = 23, [3] = 24, [4] = 25 },
        [3] = new() { [0] = 32, [4] = 33, [5] = 34 },
        [4] = new() { [0] = 41, [5] = 42, [6] = 43, [7] = 44 },
        [5] = new() { [0] = 51, [6] = 52, [7] = 53, [8] = 54 },
        [6] = new() { [0] = 61, [5] = 62, [6] = 63, [7] = 64 },
        [7] = new() { [0] = 73, [1] = 74 },
        [9] = new() { [0] = 87, [7] = 88, [8] = 89, [9] = 90 },
    };

    public static int? StepOf(int level, int index) =>
        Steps.TryGetValue(level, out var byIndex) && byIndex.TryGetValue(index, out var step) ? step : null;

    /// <summary>The highest step index the table names for a level; -1 when it names none.</summary>
    public static int LastIndexOf(int level) => Steps.TryGetValue(level, out var byIndex) ? byIndex.Keys.Max() : -1;

    public static IEnumerable<int> Levels => Steps.Keys;
}
