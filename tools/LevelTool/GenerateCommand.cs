namespace Lexitide.Tools.LevelTool;

public static class GenerateCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("not yet");
        return 2;
    }
}
