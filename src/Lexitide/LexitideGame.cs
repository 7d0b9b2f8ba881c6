using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Connect;
using Lexitide.Level.Debug;
using Lexitide.Level.Editor;
using Lexitide.Level.End;
using Lexitide.Map;
using Lexitide.Map.Tutorials;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;
using Lexitide.Services;

namespace Lexitide;

/// <summary>
/// The game as the hosts see it: it joins the layers (each lower layer's hooks get the answers
/// of the layers above), registers every scene, and enters the first one.
/// </summary>
public sealed class LexitideGame : IGame
{
    public const string StartScene = "Start";

    public void Boot(World world, GameOptions options)
    {
        Application.isDevelopment = options.Dev;
        // The language asked on the command line is this run's: it stands in for the device's on
        // a fresh install, and over a stored choice it wins for the run without replacing it.
        LanguageHelper.RunLanguage = options.Language is { Length: > 0 } ? options.Language : null;
        if (options.Language is { Length: > 0 } language) LanguageHelper.DeviceLanguage = () => language;
        JoinLayers();
        RegisterScenes(world, options);
        world.LoadScene(StartScene);
    }

    /// <summary>
    /// Fills each lower layer's hooks with the answers of the layers above. A hook already filled
    /// (by a tool or a test) keeps its answer.
    /// </summary>
    public static void JoinLayers()
    {
        JoinConfiguration();
        ServicesStartUp.Install();
        LevelStartUp.Install();
        // The home screen's start-up creates the word manager, which loads the dictionary.
        StartUpHooks.WordsInit ??= () => WordsManager.Instance?.Init();
        StartUpHooks.ReadAppVersion ??= done => AppVersion.LoadVersion(() => done(AppVersion.appVersion ?? ""));
        StartUpHooks.AppVersionUnreadable ??= () => AppVersion.appVersion ??= "";
        StartUpHooks.ConfigFilesUpdate ??= () => ConfigFilesManager.Instance?.UpdateAll();
        StartUpHooks.LetterTablesInit ??= () => DifficultyManager.Instance?.Init();
        // The settings reload the dictionary after a language change.
        DictionaryLink.ReloadWords ??= () => WordsManager.Instance?.ReloadWords();
        // The settings' support buttons open the desk as the pause popover does, with the player's level and tier.
        SupportLink.ShowFaq ??= new Func<bool>(() => PausePopover.OpenSupport(conversation: false) is { ShowsScreens: true });
        SupportLink.ShowContact ??= new Func<bool>(() => PausePopover.OpenSupport(conversation: true) is { ShowsScreens: true });
        LevelCatalogueLink.CurrentUserLevel ??= () => LevelsManager.Instance?.currentUserLevel ?? 0;
        // An empty catalogue reads as a level without stars: Play still goes to the first level.
        LevelCatalogueLink.FirstLevelStars ??= () => LevelsManager.Instance?.levels is { Count: > 0 } levels ? levels[0].stars : 0;
        LevelCatalogueLink.SelectFirstLevel ??= SelectFirstLevel;
        LevelCatalogueLink.SelectedLevelIsEvent ??= () => LevelsManager.Instance?.selectedLevel?.isEvent ?? false;
        LevelCatalogueLink.SelectedLevelIsHard ??= () => LevelsManager.Instance?.selectedLevel?.isHardLevel ?? false;
        // A --script finds letters and words on the board through the level's answers.
        ScriptedPlay.Install();
        TutorialScript.Install();
    }

    /// <summary>
    /// The sources of the configuration and of the texts: the services' country, remote values and
    /// player facts, and the configuration file the texts are read from.
    /// </summary>
    public static void JoinConfiguration()
    {
        ConfigSources.Install();
        LocalizationManager.ReadTable ??= () => ConfigFilesManager.Instance?.GetConfig(LocalizationManager.StringsConfig, false) ?? "";
    }

    static void SelectFirstLevel()
    {
        if (LevelsManager.Instance is { } manager && manager.levels is { Count: > 0 } levels) manager.selectedLevel = levels[0];
        else BugReport.Send("[HomeUIManager] the level catalogue is empty: no level to select");
    }

    static void RegisterScenes(World world, GameOptions options)
    {
        var entries = new ScreenEntries
        {
            NextLevel = NextLevel,
            AddDailyChallengeButton = (ui, pos, toDestroy) => ConnectGameScene.BuildButton(ui, pos, toDestroy),
            MapDevTools = (ui, root) =>
            {
                DebugToolsScreen.AddToMap(ui, root);
                MoneyDevTools.AddToMap(ui);
            },
            EventMapDevTools = ui => DebugToolsScreen.AddToEventMap(ui),
            WordPlaygroundScene = options.Dev ? WordPlayground.SceneName : null,
        };
        world.RegisterScene(StartScene, ctx => HomeScreen.Build(ctx, entries));
        world.RegisterScene(Scenes.Game, ctx => WithEditor(WithTutorial(GameScene.BuildGame), ctx));
        world.RegisterScene(Scenes.GameEvent, ctx => WithEditor(WithTutorial(GameScene.BuildGameEvent), ctx));
        world.RegisterScene(Scenes.ConnectGame, ctx => ConnectGameScene.Build(ctx));
        world.RegisterScene(Scenes.Map, ctx => MapScene.Build(ctx, entries));
        foreach (var name in new[] { Scenes.MapEvent, Scenes.FacebookGifts })
            world.RegisterScene(name, ctx => PlaceholderScreen.Build(ctx, name, entries));
        if (options.Dev) WordPlayground.Register(world);
    }

    /// <summary>
    /// A level scene with its tutorial layer, built first: the tutorial manager must have started
    /// when the level controller hands it the first grid.
    /// </summary>
    static Action<SceneContext> WithTutorial(Action<SceneContext> build) => ctx =>
    {
        TutorialScene.Build(ctx);
        build(ctx);
    };

    /// <summary>A level scene, with the designers' editor over it in a development run.</summary>
    static void WithEditor(Action<SceneContext> build, SceneContext ctx)
    {
        build(ctx);
        if (!Application.isDevelopment) return;
        var ui = ctx.World.Find(ctx.Name + "UI");
        if (ui is not null) LevelEditorPanel.AddToLevelScene(ui, () => LevelsManager.Instance?.selectedLevel);
    }

    /// <summary>The first level without stars, else the last one.</summary>
    static LevelEntry? NextLevel()
    {
        var levels = LevelsManager.Instance?.levels;
        var level = levels?.FirstOrDefault(l => l.stars == 0) ?? levels?.LastOrDefault();
        return level is null ? null : new LevelEntry(level.number, () => StartLevel(level));
    }

    /// <summary>Starting a level from the map takes a life; without one the level does not start.</summary>
    static LevelStart StartLevel(LevelData level)
    {
        var levels = LevelsManager.Instance;
        if (levels is null) return LevelStart.NotStarted;
        if (LivesManager.Instance is { } lives && !lives.SpendLive()) return LevelStart.NoLives;
        levels.selectedLevel = level;
        levels.currentUserLevel = level.number;
        return LevelStart.Started;
    }
}
