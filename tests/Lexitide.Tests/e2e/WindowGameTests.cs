/*
 * Runs the game as its own process with one long script of taps, keys and screenshots, then judges
 * the run by what it left behind. The exit code and the log show that each scene was reached, the
 * pictures show that the screens really changed, and the decrypted save shows that the language
 * choice was kept. Everything is written under _dir, a fresh folder that Dispose deletes, so all
 * reading happens inside the test.
 */
using Lexitide.Tests.Support;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.E2E;

/// <summary>The real game in a real window, played through its script hook.</summary>
public sealed class WindowGameTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure, so an IOException
        // here only leaves the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>How many pixels two shots of one size differ in.</summary>
    static int Changed(Png a, Png b)
    {
        int n = 0;
        // Only the area both pictures share is compared, which keeps the indexer in range for
        // both. Pixels outside it don't count as changed.
        for (int y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    [Fact]
    public void The_game_starts_behind_the_loading_screen_Play_opens_level_1_Escape_pauses_it_and_Leave_leads_to_the_map_whose_settings_switch_the_language_and_then_to_the_question_of_quitting()
    {
        string Shot(string n) => Path.Combine(_dir, n + ".png");
        // No step waits for an event, so the frame numbers run on from the start of the script and
        // must keep rising. A step that needs more time pushes back all the steps after it.
        var r = GameProcess.Run(_dir, new[]
        {
            $$"""{"frame": 20, "screenshot": "{{Shot("loading")}}"}""",
            $$"""{"frame": 130, "screenshot": "{{Shot("home")}}"}""",
            """{"frame": 132, "tap": [360, 1140]}""",
            $$"""{"frame": 260, "screenshot": "{{Shot("level")}}"}""",
            """{"frame": 262, "key": "Back"}""",
            $$"""{"frame": 290, "screenshot": "{{Shot("pause")}}"}""",
            // The pause popover's leave button.
            """{"frame": 292, "tap": [360, 725]}""",
            $$"""{"frame": 420, "screenshot": "{{Shot("map")}}"}""",
            // The gear, then Deutsch in the language buttons, then close (the words reload).
            """{"frame": 422, "tap": [655, 55]}""",
            $$"""{"frame": 442, "screenshot": "{{Shot("settings")}}"}""",
            """{"frame": 444, "tap": [209, 633]}""",
            $$"""{"frame": 450, "screenshot": "{{Shot("settings-de")}}"}""",
            """{"frame": 452, "key": "Back"}""",
            """{"frame": 480, "key": "Back"}""",
            $$"""{"frame": 508, "screenshot": "{{Shot("exit")}}"}""",
            """{"frame": 510, "key": "Back"}""",
            """{"frame": 528, "key": "Back"}""",
            // The quit button of the exit question.
            """{"frame": 558, "tap": [360, 790]}""",
            """{"frame": 690, "quit": true}""",
        });
        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.Contains("Entering scene Start", log);
        Assert.Contains("Home screen up", log);
        Assert.Contains("Entering scene Game", log);
        Assert.Contains("Entering scene Map", log);
        Assert.Contains("DE chosen: the game is in DE", log);
        Assert.Contains("Quit pressed", log);
        Assert.DoesNotContain("ERROR", log);

        var loading = Png.Read(Shot("loading"));
        var home = Png.Read(Shot("home"));
        // The smallest size accepted is 0.375 of the 720×1280 canvas: 270 by 480.
        Assert.True(home.Width >= 270 && home.Height >= 480, $"{home.Width}x{home.Height}");
        Assert.True(home.DistinctColours() > 40, "the home screen looks blank");
        Assert.NotEqual(loading.DistinctColours(), home.DistinctColours());
        foreach (var n in new[] { "level", "pause", "map", "exit" }) Assert.True(File.Exists(Shot(n)), n);
        // Opening the popover has to change more than 2000 pixels, so small movements on the board
        // don't pass for it.
        Assert.True(Changed(Png.Read(Shot("level")), Png.Read(Shot("pause"))) > 2000, "Escape left the level without its pause popover");
        var settings = Png.Read(Shot("settings"));
        var german = Png.Read(Shot("settings-de"));
        Assert.True(german.DistinctColours() > 40, "the settings look blank");
        // The settings window covers most of the map: counting colours alone can tie by chance.
        Assert.True(Changed(Png.Read(Shot("map")), settings) > settings.Width * settings.Height / 3, "the gear left the map without its settings");
        // Here only the wording and the chosen button need to differ, so 200 pixels are enough,
        // against a third of the picture for opening the window (307,200 pixels at 720×1280).
        Assert.True(Changed(settings, german) > 200, "the language change left the settings as they were");

        // The choice outlives the run: the encrypted save file holds the player's language.
        var saved = SecureFileIO.Decrypt(File.ReadAllText(Path.Combine(_dir, "data", "data.lx")), SaveFileSettings.Password);
        using var doc = System.Text.Json.JsonDocument.Parse(saved);
        // Saved names can carry a player prefix, as in "Anonymousgold", so the key is matched by
        // its ending. Single also fails the test when no entry, or more than one, ends that way.
        var language = doc.RootElement.EnumerateObject().Single(p => p.Name.EndsWith(LocalizationManager.LanguageKey, StringComparison.Ordinal));
        Assert.Equal("DE", language.Value.GetString());
    }
}
