using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board.Words;

/// <summary>
/// A headless run with the word manager: either on the game's own dictionaries, or on small
/// dictionary texts written for the test into a resource folder of their own. Records the
/// loading and search messages.
/// </summary>
sealed class WordsFixture : IDisposable
{
    readonly string _savedRoot = Resources.Root;
    readonly string? _folder;
    readonly List<Action> _undo = new();

    public HeadlessHost Host { get; }
    public List<float> PartialLoads { get; } = new();
    public List<string> Heard { get; } = new();
    public List<string> Bugs { get; } = new();

    /// <param name="resources">resource name ("rawDictionaryES") to text; none for the game's own files</param>
    public WordsFixture(Dictionary<string, string>? resources = null)
    {
        if (resources is not null)
        {
            _folder = Path.Combine(Path.GetTempPath(), "lexitide-words-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
            foreach (var (name, text) in resources) File.WriteAllText(Path.Combine(_folder, name + ".txt"), text);
            // The texts of the game come along, so changing the language finds its column.
            File.Copy(Path.Combine(_savedRoot, "strings.csv"), Path.Combine(_folder, "strings.csv"));
            Resources.Root = _folder;
        }
        Resources.UnloadUnusedAssets();
        Host = new HeadlessHost();
        MultiUserPlayerPrefs.Init();
        Listen<float>(LoadingManager.PartialLoadMessage, PartialLoads.Add);
        Listen(HomeUIManager.WordsLoadedMessage, () => Heard.Add("WordsLoaded"));
        Listen<string>(WordsManager.WordFoundMessage, w => Heard.Add("WordFound " + w));
        Listen(WordsManager.WordNotFoundMessage, () => Heard.Add("WordNotFound"));
        Listen<string>("BugDetected", Bugs.Add);
    }

    void Listen(string name, Callback c)
    {
        Messenger.AddListener(name, c);
        _undo.Add(() => Messenger.RemoveListener(name, c));
    }

    void Listen<T>(string name, Callback<T> c)
    {
        Messenger.AddListener(name, c);
        _undo.Add(() => Messenger.RemoveListener(name, c));
    }

    public void SetLanguage(SupportedLanguages language) => Assert.True(LocalizationManager.Instance!.SetLanguage(language));

    public WordsManager Manager => WordsManager.Instance!;

    /// <summary>Creates the manager in the given language and runs frames until its words are in.</summary>
    public WordsManager Loaded(SupportedLanguages language = SupportedLanguages.EN)
    {
        if (language != SupportedLanguages.EN) SetLanguage(language);
        var m = Manager;
        Assert.True(Host.StepUntil(m.IsInitialized, 20));
        return m;
    }

    /// <summary>Removes a resource file after the language was picked (a build that lacks it).</summary>
    public void Delete(string name)
    {
        File.Delete(Path.Combine(_folder!, name + ".txt"));
        Resources.Release(name);
    }

    public void Dispose()
    {
        foreach (var u in _undo) u();
        Host.Dispose();
        Resources.Root = _savedRoot;
        Resources.UnloadUnusedAssets();
        if (_folder is not null)
        {
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }
}
