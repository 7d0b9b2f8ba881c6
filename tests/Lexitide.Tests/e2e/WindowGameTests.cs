using Lexitide.Tests.Support;

namespace Lexitide.Tests.E2E;

/// <summary>The real game in a real window, played through its script hook.</summary>
public sealed class WindowGameTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_home_screen_shows_the_game_and_Play_opens_the_next_scene()
    {
        var home = Path.Combine(_dir, "home.png");
        var after = Path.Combine(_dir, "after.png");
        var r = GameProcess.Run(_dir, new[]
        {
            $$"""{"frame": 60, "screenshot": "{{home}}"}""",
            """{"frame": 62, "tap": [360, 1140]}""",
            $$"""{"frame": 90, "screenshot": "{{after}}"}""",
            """{"frame": 92, "quit": true}""",
        });
        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.Contains("Entering scene Start", log);
        Assert.Contains("Entering scene Game", log);

        var shot = Png.Read(home);
        Assert.True(shot.Width >= 270 && shot.Height >= 480, $"{shot.Width}x{shot.Height}");
        Assert.True(shot.DistinctColours() > 40, "the home screen looks blank");
        Assert.True(File.Exists(after));
    }
}
