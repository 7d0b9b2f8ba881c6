using BenchmarkDotNet.Running;

namespace Lexitide.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--hint-frames", ..]) Boosters.HintFrames.Run();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
