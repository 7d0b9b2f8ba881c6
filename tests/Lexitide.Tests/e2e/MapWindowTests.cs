using System.Text.RegularExpressions;
using Lexitide.Tests.Support;
using Lexitide.Level.End;
using Lexitide.Map;

namespace Lexitide.Tests.E2E;

/// <summary>A new player in a real window wins level 1 from the home screen, and the map carries the flag on to level 2.</summary>
public sealed class MapWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-e2e-map-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Shot(string n) => Path.Combine(_dir, n + ".png");

    [Fact]
    public void After_the_first_win_of_level_1_the_flag_sails_to_level_2_and_its_window_opens()
    {
        var r = GameProcess.Run(_dir, new[]
        {
            """{"frame": 132, "tap": [360, 1140]}""",
            """{"frame": 0, "waitFor": "goalCard", "timeout": 600}""",
            """{"frame": 5, "tap": [360, 640]}""",
            // Level 1's tutorial first: each tap it asks for.
            """{"frame": 0, "tutorial": "play", "timeout": 900}""",
            """{"frame": 0, "spell": "longest", "until": "won", "timeout": 1500}""",
            """{"frame": 0, "waitFor": "log [LevelFinishedPopOut]", "timeout": 900}""",
            // Continue, back to the map.
            """{"frame": 77, "tap": [415, 1025]}""",
            """{"frame": 0, "waitFor": "log [MapManager] the flag sails", "timeout": 600}""",
            $$"""{"frame": 1, "screenshot": "{{Shot("before")}}"}""",
            $$"""{"frame": 7, "screenshot": "{{Shot("waves")}}"}""",
            """{"frame": 0, "waitFor": "log [LevelWindow] level 2 shown", "timeout": 300}""",
            $$"""{"frame": 15, "screenshot": "{{Shot("window")}}"}""",
            """{"frame": 20, "quit": true}""",
        });
        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("[ScriptRunner]", log);
        var won = Regex.Match(log, @"\[LevelFinishedPopOut\] level 1 won");
        Assert.True(won.Success, "no win of level 1 in the log");
        var rest = log[won.Index..];
        int map = rest.IndexOf("Entering scene Map", StringComparison.Ordinal);
        int sails = rest.IndexOf("[MapManager] the flag sails to level 2", StringComparison.Ordinal);
        int reached = rest.IndexOf("[MapManager] the flag reached level 2", StringComparison.Ordinal);
        int window = rest.IndexOf("[LevelWindow] level 2 shown", StringComparison.Ordinal);
        Assert.True(map >= 0 && map < sails && sails < reached && reached < window, rest);

        // On screen: the map with its coral flag on level 1 as it sets off, then the window over the
        // map, its pale face in the middle and its coral Play button near the foot.
        var before = Png.Read(Shot("before"));
        var shown = Png.Read(Shot("window"));
        Assert.True(before.Share("#FF7A59", 0.3f, 0.55f, 0.8f, 0.85f, 60) > 0.002f, "no flag on the map");
        Assert.True(before.Share("#E9F7FD", 0.15f, 0.3f, 0.85f, 0.6f, 40) < 0.1f, "a window already covers the map");
        Assert.True(shown.Share("#D4EDF8", 0.1f, 0.35f, 0.9f, 0.6f, 60) > 0.4f, "no level window in the middle of the screen");
        Assert.True(shown.Share("#FF7A59", 0.3f, 0.66f, 0.7f, 0.74f, 60) > 0.2f, "no Play button on the window");

        // The waves at the foot of the screen roll on the GPU: between Daily and the support
        // buttons the band changes from one shot to the next, six frames later.
        var rolled = Png.Read(Shot("waves"));
        int changed = 0, seen = 0;
        for (int y = (int)(before.Height * 0.9f); y < before.Height; y++)
            for (int x = (int)(before.Width * 0.35f); x < (int)(before.Width * 0.62f); x++, seen++)
            {
                var (a, b) = (before[x, y], rolled[x, y]);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 12) changed++;
            }
        Assert.True(changed > seen / 100, $"the waves stood still: {changed} of {seen} pixels changed");
        float water = new[] { "#1F6E9C", "#2987B8", "#3AA0CF" }.Sum(c => before.Share(c, 0.35f, 0.91f, 0.62f, 1f));
        Assert.True(water > 0.6f, $"no waves at the foot of the map ({water:0.00} of the foot is their water)");

        // The map keeps the highest level reached.
        Assert.Equal(1, SaveFile.Read(_dir).Find("MaxUserLevel").Int());
    }
}
