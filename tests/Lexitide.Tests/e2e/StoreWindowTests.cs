using System.Text.Json;
using Lexitide.Tests.Support;

namespace Lexitide.Tests.E2E;

/// <summary>
/// A new player fails level 1 without gold, continues through the gold store and buys 100 gold
/// in the store's purchase dialog, in a real window: the store's ledger and the saved wallet agree.
/// </summary>
public sealed class StoreWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Shot(string n) => Path.Combine(_dir, n + ".png");

    [Fact]
    public void A_continue_without_gold_buys_a_hundred_through_the_dialog_and_the_ledger_and_the_saved_wallet_agree()
    {
        var r = GameProcess.Run(_dir, new[]
        {
            """{"frame": 132, "tap": [360, 1140]}""",
            """{"frame": 0, "waitFor": "goalCard", "timeout": 600}""",
            """{"frame": 5, "tap": [360, 640]}""",
            // Level 1's tutorial first: each tap it asks for.
            """{"frame": 0, "tutorial": "play", "timeout": 900}""",
            // The shortest words run out before the score goal of level 1.
            """{"frame": 0, "spell": "shortest", "until": "over", "timeout": 2500}""",
            // Continue on the fail panel: no gold, so the gold store opens over it.
            """{"frame": 60, "tap": [360, 857]}""",
            $$"""{"frame": 100, "screenshot": "{{Shot("store")}}"}""",
            // The 100-gold pack's price button, then Buy in the store's own dialog.
            """{"frame": 102, "tap": [545, 866]}""",
            """{"frame": 0, "waitFor": "log Purchasing product", "timeout": 60}""",
            $$"""{"frame": 20, "screenshot": "{{Shot("dialog")}}"}""",
            """{"frame": 22, "tap": [360, 1115]}""",
            $$"""{"frame": 60, "screenshot": "{{Shot("success")}}"}""",
            // OK on the thank-you message: the continue goes through with the new gold.
            """{"frame": 62, "tap": [360, 830]}""",
            $$"""{"frame": 100, "screenshot": "{{Shot("after")}}"}""",
            """{"frame": 102, "quit": true}""",
        // A seed under which the shortest words of level 1 run out before its score goal.
        }, timeoutSeconds: 120, "--seed", "4");
        Assert.True(r.ExitCode == 0, r.Output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "lexitide.log"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("[ScriptRunner]", log);
        Assert.Contains("Purchasing product asychronously: 'com.quillmoorapps.letters.100xgold'", log);

        // On screen: the store's coral price buttons, then the white sheet of the dialog at the bottom.
        var store = Png.Read(Shot("store"));
        var dialog = Png.Read(Shot("dialog"));
        Assert.True(store.Share("#E8603F", 0.6f, 0.45f, 0.9f, 0.85f, 90) > 0.1f, "no price buttons in the gold store");
        Assert.True(dialog.Share("#FFFFFF", 0.05f, 0.6f, 0.95f, 0.65f, 30) > 0.5f, "no purchase dialog");
        // Then the board again, with no panel face left over it.
        var after = Png.Read(Shot("after"));
        Assert.True(after.Share("#D4EDF8", 0.07f, 0.42f, 0.25f, 0.55f, 60) < 0.2f, "a popover still covers the board");

        // One purchase, confirmed to the store and granted.
        var ledger = File.ReadAllLines(Path.Combine(_dir, "data", "services", "store-ledger.jsonl"));
        var line = Assert.Single(ledger);
        using var entry = JsonDocument.Parse(line);
        var e = entry.RootElement;
        Assert.Equal("com.quillmoorapps.letters.100xgold", e.GetProperty("product").GetString());
        Assert.Equal("7.99", e.GetProperty("price").GetString());
        Assert.Equal("purchased", e.GetProperty("outcome").GetString());
        Assert.True(e.GetProperty("confirmed").GetBoolean());
        Assert.True(e.GetProperty("granted").GetBoolean());

        // The wallet holds what the ledger sold, less the continue it paid for.
        var saved = SaveFile.Read(_dir);
        Assert.Equal(100, saved.Find("GoldPurchased").Int());
        Assert.Equal(100 - 9, saved.Find("gold").Int());
    }
}
