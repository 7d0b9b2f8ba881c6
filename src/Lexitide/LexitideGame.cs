using Lexitide.Platform;

namespace Lexitide;

/// <summary>The game as the hosts see it: its scenes, and the first one entered.</summary>
public sealed class LexitideGame : IGame
{
    public const string StartScene = "Start";

    public void Boot(World world, GameOptions options)
    {
        Application.isDevelopment = options.Dev;
        if (options.Seed is { } seed) GameRandom.SetSeed(seed);
        Services.ServicesStartUp.Install();
        Foundation.Scenes.Register(world, options);
        world.LoadScene(StartScene);
    }
}
