using System.Numerics;
using System.Text.Json;

namespace Lexitide.Platform;

/// <summary>
/// Plays a script of JSON lines against the running game, one line an action:
///   {"frame": 40, "tap": [360, 900]}          press and release at canvas pixels
///   {"frame": 41, "down": [x, y]} / "move" / "up"
///   {"frame": 50, "key": "Back"}              a key (Back is Escape)
///   {"frame": 60, "screenshot": "shot.png"}   save the window after drawing
///   {"frame": 90, "quit": true}
/// Lines that cannot be read are logged and skipped.
/// </summary>
public sealed class ScriptRunner
{
    public sealed record Step(int frame, string action, Vector2 point, string? arg);

    readonly List<Step> _steps;
    int _next;

    public ScriptRunner(IEnumerable<Step> steps) => _steps = steps.OrderBy(s => s.frame).ToList();

    public bool Finished => _next >= _steps.Count;

    public static ScriptRunner FromFile(string path) => Parse(File.ReadAllLines(path));

    public static ScriptRunner Parse(IEnumerable<string> lines)
    {
        var steps = new List<Step>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//")) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var o = doc.RootElement;
                int frame = o.GetProperty("frame").GetInt32();
                Vector2 P(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());
                if (o.TryGetProperty("tap", out var t)) steps.Add(new(frame, "tap", P(t), null));
                else if (o.TryGetProperty("down", out var d)) steps.Add(new(frame, "down", P(d), null));
                else if (o.TryGetProperty("move", out var m)) steps.Add(new(frame, "move", P(m), null));
                else if (o.TryGetProperty("up", out var u)) steps.Add(new(frame, "up", P(u), null));
                else if (o.TryGetProperty("key", out var k)) steps.Add(new(frame, "key", default, k.GetString()));
                else if (o.TryGetProperty("screenshot", out var s)) steps.Add(new(frame, "screenshot", default, s.GetString()));
                else if (o.TryGetProperty("quit", out _)) steps.Add(new(frame, "quit", default, null));
                else Log.Warning($"[ScriptRunner] line {n}: no action in {line}");
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
            {
                Log.Warning($"[ScriptRunner] line {n} skipped: {e.Message}");
            }
        }
        return new ScriptRunner(steps);
    }

    /// <summary>Feeds the actions due at this frame; screenshots are handed back to the host to take after drawing.</summary>
    public void Apply(int frame, World world, List<string> screenshots)
    {
        while (_next < _steps.Count && _steps[_next].frame <= frame)
        {
            var s = _steps[_next++];
            switch (s.action)
            {
                case "tap": world.Input.FeedDown(s.point); world.Input.FeedUp(s.point); break;
                case "down": world.Input.FeedDown(s.point); break;
                case "move": world.Input.FeedMove(s.point); break;
                case "up": world.Input.FeedUp(s.point); break;
                case "key": world.Input.FeedKey(Enum.TryParse<GameKey>(s.arg, true, out var key) ? key : GameKey.Other); break;
                case "screenshot": if (s.arg is not null) screenshots.Add(s.arg); break;
                case "quit": world.RequestQuit(); break;
            }
        }
    }
}
