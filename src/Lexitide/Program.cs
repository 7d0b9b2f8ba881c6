using Lexitide.Platform.Hosts;
using Lexitide.Platform.RaylibBackend;

namespace Lexitide;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args);
        foreach (var e in options.Errors) Console.Error.WriteLine(e);
        if (options.Errors.Count > 0) return 64;
        return DesktopHost.Run(new LexitideGame(), options);
    }
}
