
namespace Lexitide.Platform.Engine;

/// <summary>The one random source of the game, seeded by --seed so a run can be replayed.</summary>
public static class GameRandom
{
    static Random _random = new();

    public static int Seed { get; private set; } = -1;

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public static void Unseed()
    {
        Seed = -1;
        _random = new Random();
    }

    /// <summary>Whole number in [min, max), the range of the engine's integer draw.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static float value => (float)_random.NextDouble();

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _random.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
