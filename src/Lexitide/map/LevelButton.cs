using System.Globalization;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Map;

/// <summary>One level on the main map (so far the record it shows and its number).</summary>
public sealed class LevelButton : Component
{
    public TextRenderer? levelNumber;
    public Stars? stars;
    /// <summary>The level this button shows.</summary>
    public LevelData? data;

    public void Initialize(LevelData level)
    {
        data = level;
        if (levelNumber is not null) levelNumber.text = level.number.ToString(CultureInfo.InvariantCulture);
        stars?.EnableStars(level.stars);
    }
}
