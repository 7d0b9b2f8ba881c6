using Lexitide.Platform.Engine;

namespace Lexitide.Level.Connect;

/// <summary>The crosses that count misspellings: from the last one back, one lights per misspelling.</summary>
public sealed class DailyChallengeFailsIndicator : Component
{
    public List<TextRenderer> crossList = new();
    public static readonly Color Lit = Color.white;
    public static readonly Color Dim = new(0, 0, 0, 0.15f);

    public void SetFails(int fails)
    {
        int lit = 0;
        for (int i = crossList.Count - 1; i >= 0; i--)
        {
            var c = crossList[i];
            if (c is null) continue;
            c.color = lit < fails ? Lit : Dim;
            lit++;
        }
    }
}
