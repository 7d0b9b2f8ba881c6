using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine;

namespace Lexitide.Map;

/// <summary>One player rank of the map: a range of levels with a name key and a picture.</summary>
public sealed class UserProfileRank
{
    public int minLevel;
    public int maxLevel;
    public string rankName = "";
    public Sprite? image;
}

/// <summary>The rank table of a map scene, in ascending order of first level.</summary>
public sealed class UserProfileRanks : Component
{
    public UserProfileRank[] ranks = Array.Empty<UserProfileRank>();

    public static UserProfileRanks? Instance { get; private set; }

    /// <summary>The player's next level, as the map knows it.</summary>
    public static Func<int> NextUserLevel { get; set; } = () => (LevelsManager.Instance?.currentUserLevel ?? 0) + 1;
    /// <summary>Whether a first win still waits for the map's arrow; the save store answers.</summary>
    public static Func<bool> ArrowAnimationPending { get; set; } =
        () => MultiUserPlayerPrefs.HasKey("AnimateMapProgression");

    public const string TableFile = "ranks";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The game's rank table, read from its data file, each rank with its medal.</summary>
    public static UserProfileRank[] Table() => Parse(Resources.LoadText(TableFile), MapArt.RankMedal);

    /// <summary>
    /// Ranks from lines "minLevel,maxLevel,rankName" (a header and "#" comments are skipped). A
    /// broken line is reported and left out; the others keep their places.
    /// </summary>
    public static UserProfileRank[] Parse(string? text, Func<int, Sprite?>? image = null)
    {
        var list = new List<UserProfileRank>();
        if (string.IsNullOrEmpty(text))
        {
            BugReport.Send("[UserProfileRanks] Parse: the rank table is empty or missing");
            return list.ToArray();
        }
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("minLevel", StringComparison.Ordinal)) continue;
            var f = line.Split(',');
            if (f.Length < 3 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) || max < min)
            {
                BugReport.Send("[UserProfileRanks] Parse: not a rank: " + line);
                continue;
            }
            list.Add(new UserProfileRank { minLevel = min, maxLevel = max, rankName = f[2].Trim(), image = image?.Invoke(list.Count) });
        }
        return list.ToArray();
    }

    public bool IsFirstLevel(int level)
    {
        foreach (var r in ranks)
        {
            if (r.minLevel == level) return true;
            if (r.minLevel > level) return false;
        }
        return false;
    }

    public UserProfileRank? RankForLevel(int level)
    {
        foreach (var r in ranks)
            if (r.minLevel <= level && level <= r.maxLevel) return r;
        return ranks.Length > 0 ? ranks[0] : null;
    }

    /// <summary>
    /// The rank of the player's next level, except that a rank whose first level is only just
    /// reached counts once the map's arrow has travelled there.
    /// </summary>
    public UserProfileRank? Current()
    {
        var table = Instance is { } i && i ? i.ranks : ranks;
        var answer = table.Length > 0 ? table[0] : null;
        int next = NextUserLevel();
        foreach (var r in table)
        {
            if (r.minLevel > next) continue;
            if (r.minLevel == next && ArrowAnimationPending()) break;
            answer = r;
        }
        return answer;
    }
}

/// <summary>A row of star objects, left to right.</summary>
public sealed class Stars : Component
{
    public GameObject[] stars = Array.Empty<GameObject>();

    public void EnableStars(int numberOfStars)
    {
        for (int i = 0; i < stars.Length; i++) stars[i]?.SetActive(i < numberOfStars);
    }
}
