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
    public void The_game_starts_behind_the_loading_screen_Play_opens_level_1_and_Escape_leads_back_to_the_question_of_quitting()
    {
        string Shot(string n) => Path.Combine(_dir, n + ".png");
        var r = GameProcess.Run(_dir, new[]
        {
            $$"""{"frame": 20, "screenshot": "{{Shot("loading")}}"}""",
            $$"""{"frame": 130, "screenshot": "{{Shot("home")}}"}""",
            """{"frame": 132, "tap": [360, 1140]}""",
            $$"""{"frame": 260, "screenshot": "{{Shot("level")}}"}""",
            """{"frame": 262, "key": "Back"}""",
            $$"""{"frame": 390, "screenshot": "{{Shot("map")}}"}""",
            """{"frame": 392, "key": "Back"}""",
            $$"""{"frame": 420, "screenshot": "{{Shot("exit")}}"}""",
            """{"frame": 422, "key": "Back"}""",
            """{"frame": 440, "key": "Back"}""",
            // The quit button of the exit question.
            """{"frame": 470, "tap": [360, 790]}""",
            """{"frame": 600, "quit": true}""",
        });
        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.Contains("Entering scene Start", log);
        Assert.Contains("Home screen up", log);
        Assert.Contains("Entering scene Game", log);
        Assert.Contains("Entering scene Map", log);
        Assert.Contains("Quit pressed", log);
        Assert.DoesNotContain("ERROR", log);

        var loading = Png.Read(Shot("loading"));
        var home = Png.Read(Shot("home"));
        Assert.True(home.Width >= 270 && home.Height >= 480, $"{home.Width}x{home.Height}");
        Assert.True(home.DistinctColours() > 40, "the home screen looks blank");
        Assert.NotEqual(loading.DistinctColours(), home.DistinctColours());
        foreach (var n in new[] { "level", "map", "exit" }) Assert.True(File.Exists(Shot(n)), n);
    }
}
