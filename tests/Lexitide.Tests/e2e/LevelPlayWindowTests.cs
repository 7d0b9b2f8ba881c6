using System.Text.RegularExpressions;
using Lexitide.Tests.Support;
using Lexitide.Level.End;

namespace Lexitide.Tests.E2E;

/// <summary>Level 1 played to its win in a real window, by taps on its letters and its confirm button.</summary>
public sealed class LevelPlayWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Shot(string n) => Path.Combine(_dir, n + ".png");

    [Fact]
    public void Play_opens_level_1_whose_words_spelled_by_taps_win_it_the_win_panel_counts_the_score_and_the_save_file_keeps_stars_and_score()
    {
        var r = GameProcess.Run(_dir, new[]
        {
            """{"frame": 132, "tap": [360, 1140]}""",
            // The goal card, once the loading screen has lifted off it; a tap sends it away.
            """{"frame": 0, "waitFor": "goalCard", "timeout": 600}""",
            """{"frame": 5, "tap": [360, 640]}""",
            // Level 1's tutorial: the welcome lights the first word and waits for its OK, then
            // each step lights the letter or button to tap; the script makes each tap it asks for.
            $$"""{"frame": 30, "screenshot": "{{Shot("tutorial-welcome")}}"}""",
            // Its OK button, at the right of the message box.
            """{"frame": 32, "tap": [617, 400]}""",
            $$"""{"frame": 60, "screenshot": "{{Shot("tutorial-tap")}}"}""",
            """{"frame": 62, "tutorial": "play", "timeout": 900}""",
            $$"""{"frame": 25, "screenshot": "{{Shot("board")}}"}""",
            // Words, each tapped letter by letter and confirmed, until the level is won: the goal
            // numbers are the level designer's, the test only needs the win.
            """{"frame": 0, "spell": "longest", "until": "won", "timeout": 1500}""",
            // The bonus sequence turns the words left into points; then the panel comes up.
            """{"frame": 0, "waitFor": "log [LevelFinishedPopOut]", "timeout": 900}""",
            $$"""{"frame": 18, "screenshot": "{{Shot("win-counting")}}"}""",
            $$"""{"frame": 75, "screenshot": "{{Shot("win")}}"}""",
            // Continue, back to the map.
            """{"frame": 77, "tap": [415, 1025]}""",
            """{"frame": 0, "waitFor": "scene Map", "timeout": 300}""",
            """{"frame": 10, "quit": true}""",
        // A seed whose confetti leaves the ribbon of the win panel in view when the screenshot is taken.
        }, 90, "--seed", "3");
        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("[ScriptRunner]", log);
        Assert.Contains("Entering scene Game", log);
        Assert.Matches(@"\[ScriptedPlay\] spelling [A-Z]{3,}", log);
        foreach (var step in new[] { "1", "2", "3", "4", "5" }) Assert.Contains("[TutorialScript] step " + step + " ", log);
        var won = Regex.Match(log, @"\[LevelFinishedPopOut\] level 1 won with (\d) stars? and (\d+) points");
        Assert.True(won.Success, "no win panel in the log");
        int stars = int.Parse(won.Groups[1].Value), score = int.Parse(won.Groups[2].Value);
        Assert.InRange(stars, 1, 3);
        Assert.True(score > 0);
        Assert.Contains("Entering scene Map", log[won.Index..]);

        // On screen: the board under play, then the panel over it with its coral ribbon and pale
        // face, the gold of the earned stars, and a score still counting a moment after it showed.
        // The tutorial: a coral OK button in the message box over the board's top, then the board
        // dimmed around the one letter to tap (the top left one), which stays bright.
        var welcome = Png.Read(Shot("tutorial-welcome"));
        var tap = Png.Read(Shot("tutorial-tap"));
        Assert.True(welcome.Share("#FF7A59", 0.75f, 0.28f, 0.95f, 0.34f, 70) > 0.2f, "no OK button in the welcome");
        Assert.True(Brightness(tap, 0.113f, 0.415f) > Brightness(tap, 0.79f, 0.415f) + 30, "the letter to tap is not lit above the dimmed board");
        var board = Png.Read(Shot("board"));
        var counting = Png.Read(Shot("win-counting"));
        var win = Png.Read(Shot("win"));
        Assert.True(board.Share("#E9F7FD", 0.15f, 0.35f, 0.85f, 0.6f, 60) < 0.3f, "the goal card still covers the board");
        Assert.True(win.Share("#FF7A59", 0.3f, 0.11f, 0.7f, 0.17f, 60) > 0.3f, "no ribbon on top of the win panel");
        Assert.True(win.Share("#D4EDF8", 0.07f, 0.42f, 0.25f, 0.55f, 60) > 0.5f, "no panel face in the middle of the screen");
        Assert.True(win.Share("#FFD34D", 0.15f, 0.25f, 0.85f, 0.42f, 60) > 0.02f, "no gold star on the win panel");
        Assert.True(Changed(counting, win, 0.3f, 0.45f, 0.7f, 0.56f) > 200, "the score did not count up");

        // The result outlives the run: level 1's stars and best score are in the encrypted save file.
        var saved = SaveFile.Read(_dir);
        Assert.Equal(stars, saved.Find("LevelStars_1").Int());
        Assert.Equal(score, saved.Find("LevelMaxScore_1").Int());
    }

    /// <summary>The mean of red, green and blue at a point (fractions of the picture).</summary>
    static int Brightness(Png p, float x, float y)
    {
        var (r, g, b) = p[(int)(x * p.Width), (int)(y * p.Height)];
        return (r + g + b) / 3;
    }

    /// <summary>How many pixels of a region (fractions of the picture) differ between two shots of one size.</summary>
    static int Changed(Png a, Png b, float left, float top, float right, float bottom)
    {
        int n = 0;
        for (int y = (int)(top * a.Height); y < (int)(bottom * a.Height); y++)
            for (int x = (int)(left * a.Width); x < (int)(right * a.Width); x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }
}
