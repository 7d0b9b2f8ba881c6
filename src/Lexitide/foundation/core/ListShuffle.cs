using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Core;

/// <summary>In-place random order of a list, from the game's one seeded random source.</summary>
public static class ListShuffle
{
    // Fisher-Yates from the end of the list. Drawing from the shared source (seeded by --seed)
    // keeps a run replayable and keeps two shuffles in one frame from coming out alike.
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
