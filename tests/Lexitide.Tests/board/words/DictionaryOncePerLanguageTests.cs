using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board.Words;

/// <summary>
/// The dictionary is read and indexed once per language: levels played one after another, and
/// managers made again in later runs of the engine world, use the words already read. Every
/// level that waits for the words still hears that they are in; a new language reads its own.
/// </summary>
public sealed class DictionaryOncePerLanguageTests : IDisposable
{
    public DictionaryOncePerLanguageTests() => WordsManager.ForgetKeptWords();
    public void Dispose() => WordsManager.ForgetKeptWords();

    const string English = ",cat,cats,dog,";
    const string Italian = ",gatto,gatti,cane,";

    static WordsFixture On() => new(new Dictionary<string, string> { ["rawDictionary"] = English, ["rawDictionaryIT"] = Italian });

    static string LevelLine(int number) => LevelsManager.CatalogueLines(Resources.LoadText(LevelsManager.MainCatalogue)).Skip(1)
        .First(l => l.Length > 0 && LevelData.Deserialize(l).number == number);

    [Fact]
    public void Two_levels_in_a_row_read_the_dictionary_once_and_each_level_hears_its_words_are_in()
    {
        // The level catalogue is the game's own; only the dictionary is the test's.
        var lines = new[] { LevelLine(1), LevelLine(2) };
        using var f = On();
        int reads = WordsManager.ReadCount;
        BoardHooks.ReadConfig = name => Resources.LoadText(name);
        LevelPlayLinks.Reset();
        var levelsLoaded = 0;
        Callback onLevel = () => levelsLoaded++;
        Messenger.AddListener(LoadingManager.LevelLoadedMessage, onLevel);
        try
        {
            f.Host.World.RegisterScene(Scenes.Game, GameScene.BuildGame);
            foreach (var line in lines)
            {
                LevelsManager.Instance!.selectedLevel = LevelData.Deserialize(line);
                f.Host.World.LoadScene(Scenes.Game);
                Assert.True(f.Host.StepUntil(() => GameManager.CurrentInstance is { isSetUp: true } && f.Manager.IsInitialized(), 300));
                f.Host.Step(2);
                Assert.True(f.Manager.IsValid("cats"));
            }
        }
        finally
        {
            Messenger.RemoveListener(LoadingManager.LevelLoadedMessage, onLevel);
            LevelPlayLinks.Reset();
            BoardHooks.Reset();
        }
        Assert.Equal(1, WordsManager.ReadCount - reads);
        Assert.Equal(2, levelsLoaded);
    }

    [Fact]
    public void A_manager_made_again_in_a_new_run_takes_the_words_already_read_and_says_they_are_in()
    {
        using var f = On();
        int reads = WordsManager.ReadCount;
        f.Loaded();
        f.Host.Dispose();

        using var again = new HeadlessHost();
        MultiUserPlayerPrefs.Init();
        var heard = new List<string>();
        Callback onWords = () => heard.Add("WordsLoaded");
        Messenger.AddListener(HomeUIManager.WordsLoadedMessage, onWords);
        try
        {
            var m = WordsManager.Instance!;
            Assert.True(again.StepUntil(m.IsInitialized, 5));
            Assert.Equal(new[] { "WordsLoaded" }, heard);
            Assert.True(m.IsValid("dog"));
            Assert.False(m.IsValid("cane"));
            // Its own run starts, in the text's order, whatever an earlier search shuffled.
            Assert.Equal(new[] { 1, 10 }, m.RandomShortcutIndexes);
        }
        finally { Messenger.RemoveListener(HomeUIManager.WordsLoadedMessage, onWords); }
        Assert.Equal(1, WordsManager.ReadCount - reads);
    }

    [Theory]
    // how the language changes -> the words judged afterwards
    [InlineData("in the running world", true)]
    [InlineData("before a new run", false)]
    public void A_new_language_reads_its_own_dictionary(string when, bool sameWorld)
    {
        using var f = On();
        int reads = WordsManager.ReadCount;
        var m = f.Loaded();
        if (!sameWorld)
        {
            // The next run is played in Italian from its start, with a manager of its own.
            f.Host.Dispose();
            using var again = new HeadlessHost();
            MultiUserPlayerPrefs.Init();
            Assert.True(LocalizationManager.Instance!.SetLanguage(SupportedLanguages.IT));
            m = WordsManager.Instance!;
            Assert.True(again.StepUntil(() => m.IsInitialized() && m.LoadedLanguage == SupportedLanguages.IT, 20), when);
            Assert.True(m.IsValid("gatto"), when);
            Assert.False(m.IsValid("cat"), when);
        }
        else
        {
            f.SetLanguage(SupportedLanguages.IT);
            Assert.True(f.Host.StepUntil(() => m.LoadedLanguage == SupportedLanguages.IT && m.IsValid("gatto"), 20), when);
            Assert.False(m.IsValid("cat"), when);
        }
        Assert.Equal(2, WordsManager.ReadCount - reads);
    }
}
