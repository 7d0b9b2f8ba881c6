/*
 * Builds the map scene headless for the map tests and feeds it from a generated catalogue and
 * stored wins. A test fills the public tables, stores its wins, then calls Open, which loads the
 * scene and runs its first frame. Messages sent along the way gather in Heard and Bugs for the
 * test to read. Some of the hooks set here are static, so Dispose has to put them back before
 * another test runs.
 */
using System.Globalization;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Map;

/// <summary>
/// The real map scene on a manual clock, over a small catalogue written in the test: one line a
/// level, 2.5 map units apart up the screen, with the chests the test gives.
/// </summary>
sealed class MapFixture : IDisposable
{
    public const string Flags = "0-1-1-1-0-0-0-1-1-0-0-0-0-0-1";
    public readonly HeadlessHost Host;
    public readonly List<string> Heard = new();
    public readonly List<string> Bugs = new();
    public readonly Dictionary<int, string> Chests = new();
    public readonly HashSet<int> Hard = new();
    public readonly Dictionary<int, int> Types = new();
    public int Levels = 30;

    public MapFixture(bool dev = false)
    {
        Host = new HeadlessHost(new GameOptions { Dev = dev, Seed = 5 });
        Application.isDevelopment = dev;
        MultiUserPlayerPrefs.Init();
        // The text is built at the call, from what Levels, Chests, Hard and Types hold then, so a
        // test must fill them before the catalogue is read. Other config names get null.
        LevelsManager.ReadConfig = (name, _) => name == LevelsManager.MainCatalogue ? Catalogue() : null;
        Messenger.AddListener<string>("BugDetected", Bugs.Add);
        Messenger.AddListener<int>(HomeUIManager.FtueStepMessage, s => Heard.Add("FTUEStep " + s));
        Messenger.AddListener(LoadingManager.LevelLoadedMessage, () => Heard.Add("LevelLoaded"));
        Messenger.AddListener<int, string, string?>(GoldManager.GoldEarned, (a, b, c) => Heard.Add($"GoldEarned {a} {b} {c}"));
    }

    /// <summary>
    /// Even levels stand at x 1.5 and odd ones at -1.5: level 4 gets 1.5 and height 10. The
    /// invariant culture keeps the decimal point, as a decimal comma would split a field in two.
    /// </summary>
    public string Line(int n) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{n},{(n % 2 == 0 ? 1.5f : -1.5f)},{n * 2.5f},{Types.GetValueOrDefault(n)},30,60,90,10,0,0,0,0,{Flags},5,1,{Chests.GetValueOrDefault(n, "0")},1,{(Hard.Contains(n) ? 1 : 0)},0,0,0");

    public string Catalogue() => "header\n" + string.Join("\n", Enumerable.Range(1, Levels).Select(Line));

    public void Win(params int[] levels)
    {
        foreach (var n in levels)
        {
            MultiUserPlayerPrefs.SetInt("LevelStars_" + n.ToString(CultureInfo.InvariantCulture), 2, false);
            MultiUserPlayerPrefs.SetInt("LevelMaxScore_" + n.ToString(CultureInfo.InvariantCulture), 120, false);
        }
    }

    /// <summary>
    /// With 0 the range is empty and nothing is stored.
    /// </summary>
    public void WinUpTo(int last) => Win(Enumerable.Range(1, last).ToArray());

    public void PendingArrow() => MultiUserPlayerPrefs.SetInt(MapManager.AnimateMapProgressionKey, 1, false);

    /// <summary>Ranks starting at 1, 11 and 21, as the tests' own table.</summary>
    public static UserProfileRank[] TestRanks() => new[]
    {
        new UserProfileRank { minLevel = 1, maxLevel = 10, rankName = "RANK_NAME_1" },
        new UserProfileRank { minLevel = 11, maxLevel = 20, rankName = "RANK_NAME_2" },
        new UserProfileRank { minLevel = 21, maxLevel = 30, rankName = "RANK_NAME_3" },
    };

    public MapManager Map => MapManager.Instance!;
    public MapUIManager UI => Map.GetComponent<MapUIManager>()!;
    public VScroll Scroll => Map.GetComponent<VScroll>()!;

    /// <summary>Opens the map and lets it start (one frame).</summary>
    public MapManager Open(UserProfileRank[]? ranks = null)
    {
        Host.World.RegisterScene(Scenes.Map, _ => MapScene.Build(null!, new ScreenEntries()));
        Host.World.LoadScene(Scenes.Map);
        // The table is replaced after the load and before the first frame, so the map starts with
        // the test's ranks.
        UserProfileRanks.Instance!.ranks = ranks ?? TestRanks();
        Host.Step();
        return Map;
    }

    public LevelButton Button(int level) => Map.LevelButtons[level - 1];

    /// <summary>The level the clouds stand under: the button 3 units above them.</summary>
    public int? CloudsUnder()
    {
        var clouds = Map.blockingClouds;
        if (clouds is null || !clouds.activeSelf) return null;
        float y = clouds.transform.localPosition.Y + 3;
        // Compares within 0.01 because the heights are floats. Clouds at 24.5 point to a button at
        // 27.5; a height that matches no button gives null, like hidden clouds.
        return Map.LevelButtons.FirstOrDefault(b => Math.Abs(b.transform.localPosition.Y - y) < 0.01f)?.data?.number;
    }

    public void Dispose()
    {
        LevelsManager.ResetHooks();
        Application.isDevelopment = false;
        Host.Dispose();
    }
}
