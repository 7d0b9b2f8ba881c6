using Lexitide.Foundation.Core;

namespace Lexitide.Social;

/// <summary>The league against simulated opponents (so far what a level reads of it).</summary>
public sealed class Tournament : Singleton<Tournament>
{
    /// <summary>A league is running now.</summary>
    public bool Running { get; set; }

    /// <summary>League points earned in the level being played.</summary>
    public int LevelPoints { get; set; }

    public void ResetLevelPoints() => LevelPoints = 0;

    /// <summary>Called when the map opens; no league is started by this build.</summary>
    public void Init() { }
}
