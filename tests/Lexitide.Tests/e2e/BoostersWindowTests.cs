using System.Text.RegularExpressions;
using Lexitide.Tests.Support;
using Lexitide.Boosters;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.E2E;

/// <summary>
/// The power-up bar in a real window: its locked, plus-sign and count looks, the crab's pinch,
/// a shuffle in flight, the power-up store and the extra-letter picker, played by taps.
/// Set LEXITIDE_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class BoostersWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-boosters-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        var keep = Environment.GetEnvironmentVariable("LEXITIDE_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
            foreach (var png in Directory.GetFiles(_dir, "*.png", SearchOption.AllDirectories))
                File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Canvas pixels of the bar's buttons and of the grid's middle (720×1280 canvas).
    const string Pincers = "[58, 1142]", ExtraLetters = "[58, 1235]", Shuffle = "[662, 1142]", GridMiddle = "[360, 775]", StoreClose = "[670, 280]";

    /// <summary>A save of a player with the given stock and gold, written as the game writes it.</summary>
    static void WriteSave(string dir, string stock, string bag, int gold)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var json = $$"""{"UpdatedAllPlayerPrefs":1,"AnonymousPowerUpsData":"{{stock}}","AnonymousSerializedExtraLetters":"{{bag.Replace("\"", "\\\"")}}","Anonymousgold":{{gold}}}""";
        File.WriteAllText(Path.Combine(data, "data.lx"), SecureFileIO.Encrypt(json, SaveFileSettings.Password));
    }

    /// <summary>Into level 1 past its goal card, then the steps, each "frame" counted from the step before.</summary>
    static string[] IntoLevel(params string[] steps)
    {
        var lines = new List<string>
        {
            """{"frame": 132, "tap": [360, 1140]}""",
            """{"frame": 0, "waitFor": "goalCard", "timeout": 600}""",
            """{"frame": 5, "tap": [360, 640]}""",
            """{"frame": 0, "waitFor": "playing", "timeout": 300}""",
            // Level 1's tutorial holds the bar until it is over: each tap it asks for.
            """{"frame": 0, "tutorial": "play", "timeout": 900}""",
        };
        // The script counts frames from the end of the last wait.
        int frame = 0;
        foreach (var step in steps.Append("""{"frame": 5, "quit": true}"""))
        {
            var m = Regex.Match(step, "\"frame\": (\\d+)");
            frame += int.Parse(m.Groups[1].Value);
            lines.Add(step[..m.Index] + "\"frame\": " + frame + step[(m.Index + m.Length)..]);
        }
        return lines.ToArray();
    }

    string Shot(string run, string name) => Path.Combine(_dir, run, name + ".png");

    [Fact]
    public void A_new_player_sees_the_bar_locked_and_a_lock_press_explains_it()
    {
        var run = Path.Combine(_dir, "locked");
        var r = GameProcess.Run(run, IntoLevel(
            $$"""{"frame": 20, "screenshot": "{{Shot("locked", "bar-locked")}}"}""",
            $$"""{"frame": 5, "tap": {{Pincers}}}""",
            $$"""{"frame": 20, "screenshot": "{{Shot("locked", "bar-locked-popover")}}"}"""));
        Assert.True(r.ExitCode == 0, r.Output);
        var bar = Png.Read(Shot("locked", "bar-locked"));
        // Grey glass in the sand corners.
        Assert.True(bar.Share("#9FB1C1", 0.0f, 0.87f, 0.09f, 0.99f, 50) > 0.15f, "no locked button in the left corner");
        var popover = Png.Read(Shot("locked", "bar-locked-popover"));
        Assert.True(popover.Share("#E9F7FD", 0.2f, 0.4f, 0.8f, 0.6f, 50) > 0.3f, "no explanation popover");
    }

    [Fact]
    public void Pincers_shuffle_store_and_picker_work_from_the_bar()
    {
        var run = Path.Combine(_dir, "stock");
        WriteSave(run, "2,0,1", "{}", 20);
        var r = GameProcess.Run(run, IntoLevel(
            $$"""{"frame": 20, "screenshot": "{{Shot("stock", "bar-counts")}}"}""",
            $$"""{"frame": 5, "tap": {{Pincers}}}""",
            $$"""{"frame": 8, "screenshot": "{{Shot("stock", "pincers-armed")}}"}""",
            $$"""{"frame": 5, "tap": {{GridMiddle}}}""",
            $$"""{"frame": 11, "screenshot": "{{Shot("stock", "crab-pinch")}}"}""",
            $$"""{"frame": 60, "tap": {{Shuffle}}}""",
            $$"""{"frame": 52, "screenshot": "{{Shot("stock", "shuffle-flight")}}"}""",
            $$"""{"frame": 150, "screenshot": "{{Shot("stock", "bar-after")}}"}""",
            $$"""{"frame": 5, "tap": {{Shuffle}}}""",
            $$"""{"frame": 20, "screenshot": "{{Shot("stock", "store-shuffle")}}"}""",
            $$"""{"frame": 5, "tap": {{StoreClose}}}""",
            $$"""{"frame": 20, "tap": {{ExtraLetters}}}""",
            $$"""{"frame": 20, "screenshot": "{{Shot("stock", "picker-en")}}"}"""), 150);
        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(run, "data", "lexitide.log"));
        Assert.DoesNotContain("ERROR", log);
        var saved = SaveFile.Read(run);
        // One pincer and the one shuffle spent.
        Assert.Equal("1,0,0", saved.Find("PowerUpsData")?.GetString());
        var store = Png.Read(Shot("stock", "store-shuffle"));
        Assert.True(store.Share("#FFCB3D", 0.2f, 0.0f, 0.8f, 0.1f, 60) > 0.02f, "no gold panel over the store");
        Assert.True(store.Share("#FF7A59", 0.1f, 0.55f, 0.9f, 0.7f, 50) > 0.05f, "no buy buttons in the store");
        var picker = Png.Read(Shot("stock", "picker-en"));
        // The green buy badges of the letters nobody owns yet.
        Assert.True(picker.Share("#5FD0A2", 0.1f, 0.3f, 0.9f, 0.7f, 50) > 0.01f, "no letter slots in the picker");
    }

    [Fact]
    public void The_picker_in_Danish_shows_the_owned_letters_on_balls_with_their_counts()
    {
        var run = Path.Combine(_dir, "danish");
        WriteSave(run, "0,2,0", "{\"\u00c6\":2,\"E\":1}", 7);
        var r = GameProcess.Run(run, IntoLevel(
            $$"""{"frame": 20, "tap": {{ExtraLetters}}}""",
            $$"""{"frame": 20, "screenshot": "{{Shot("danish", "picker-da")}}"}"""), 90, "--language", "DA");
        Assert.True(r.ExitCode == 0, r.Output);
        var picker = Png.Read(Shot("danish", "picker-da"));
        // Two owned letters sit on glossy balls among the faded ones.
        Assert.True(picker.Share("#2C86C2", 0.1f, 0.3f, 0.9f, 0.75f, 30) > 0.002f, "no owned letter on its ball");
    }
}
