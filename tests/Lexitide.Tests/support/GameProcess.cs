using System.Diagnostics;

namespace Lexitide.Tests.Support;

/// <summary>
/// Runs the real game in a window: on the display of the test run when there is one, else
/// under xvfb-run. The game is the build copied beside the tests.
/// </summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string DataDir);

    public static Result Run(string dataDir, IEnumerable<string> scriptLines, int timeoutSeconds = 90, params string[] extraArgs)
    {
        Directory.CreateDirectory(dataDir);
        var script = Path.Combine(dataDir, "script.jsonl");
        File.WriteAllLines(script, scriptLines);
        var game = Path.Combine(AppContext.BaseDirectory, "Lexitide.dll");
        // Fixed frames under a script, drawn as fast as the machine can: the run means the same
        // game time everywhere and takes no longer than the drawing.
        var args = new List<string> { game, "--data-dir", dataDir, "--script", script, "--seed", "7", "--fast" };
        args.AddRange(extraArgs);

        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(hasDisplay ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataDir,
        };
        if (!hasDisplay)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1024x1024x24");
            psi.ArgumentList.Add("dotnet");
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("LEXITIDE_DATA_DIR");

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit in {timeoutSeconds}s: {stdout.Result}{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result, dataDir);
    }
}
