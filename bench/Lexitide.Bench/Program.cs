/*
 * Picks a hand-timed run by the shape of the command line, or hands the arguments to
 * BenchmarkDotNet when no pattern matches.
 */
using BenchmarkDotNet.Running;

namespace Lexitide.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Parsing is lazy: only the argument after --wait-ms is read, and without that flag the
        // wait is 0.
        if (args is ["--cold-dictionary", var language, ..]) Board.ColdDictionaryLoad.Run(language, args.Contains("--read-first"),
            args.SkipWhile(a => a != "--wait-ms").Skip(1).Select(int.Parse).FirstOrDefault());
        else if (args is ["--save-latency"]) Foundation.SaveLatency.Run();
        else if (args is ["--save-parts"]) Foundation.SaveParts.Run();
        else if (args is ["--hint-frames", ..]) Boosters.HintFrames.Run();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
