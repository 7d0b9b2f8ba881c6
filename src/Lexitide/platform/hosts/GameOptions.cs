using System.Globalization;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Hosts;

/// <summary>
/// Command-line options of the game, kept in the shipped game as its automation hooks:
/// --data-dir DIR, --seed N, --language CODE, --script FILE, --quit-after-frames N, --dev,
/// --bench, --fast, --window WxH.
/// </summary>
public sealed class GameOptions
{
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public string? Language { get; set; }
    public string? ScriptFile { get; set; }
    public int? QuitAfterFrames { get; set; }
    public bool Dev { get; set; }
    public bool Bench { get; set; }
    /// <summary>Frames are not held to the target rate: a scripted run, whose frames are fixed steps, takes only the time to draw them.</summary>
    public bool Fast { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public List<string> Errors { get; } = new();

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions { DataDir = Environment.GetEnvironmentVariable("LEXITIDE_DATA_DIR") is { Length: > 0 } d ? d : null };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            int? NextInt()
            {
                var s = Next();
                if (s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
                o.Errors.Add($"{a} needs a whole number");
                return null;
            }
            switch (a)
            {
                // The separator of "dotnet run -- OPTIONS", when a launcher passes it on.
                case "--": break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--language": o.Language = Next()?.ToUpperInvariant(); break;
                case "--script": o.ScriptFile = Next(); break;
                case "--quit-after-frames": o.QuitAfterFrames = NextInt(); break;
                case "--dev": o.Dev = true; break;
                case "--bench": o.Bench = true; break;
                case "--fast": o.Fast = true; break;
                case "--window":
                    var wh = Next()?.Split('x');
                    if (wh is { Length: 2 } && int.TryParse(wh[0], out var w) && int.TryParse(wh[1], out var h) && w > 100 && h > 100)
                    { o.WindowWidth = w; o.WindowHeight = h; }
                    else o.Errors.Add("--window needs WIDTHxHEIGHT");
                    break;
                default: o.Errors.Add($"unknown option {a}"); break;
            }
        }
        return o;
    }
}

/// <summary>A game the hosts can run: it registers its scenes and enters the first.</summary>
public interface IGame
{
    void Boot(World world, GameOptions options);
}
