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
        // The language asked on the command line is this run's: it stands in for the device's on
        // a fresh install, and over a stored choice it wins for the run without replacing it.
        Foundation.LanguageHelper.RunLanguage = options.Language is { Length: > 0 } ? options.Language : null;
        if (options.Language is { Length: > 0 } language) Foundation.LanguageHelper.DeviceLanguage = () => language;
        Services.ServicesStartUp.Install();
        // The home screen's start-up creates the word manager, which loads the dictionary.
        Foundation.StartUpHooks.WordsInit ??= () => Board.WordsManager.Instance?.Init();
        // The settings reload the dictionary after a language change.
        Foundation.DictionaryLink.ReloadWords ??= () => Board.WordsManager.Instance?.ReloadWords();
        // A --script finds letters and words on the board through the level's answers.
        Level.ScriptedPlay.Install();
        Foundation.Scenes.Register(world, options);
        world.LoadScene(StartScene);
    }
}
