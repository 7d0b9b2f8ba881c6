using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Foundation.Save;

/// <summary>
/// One device's data folder and preferences, kept across runs of the game: <see cref="Restart"/>
/// ends the run and starts the next one on the same folders, as a player closing and opening the game.
/// Saves reach the disk on the data folder's writer; what the fixture hands out (the file, the
/// folders, the bugs reported) is as it stands once the writes handed over so far are over.
/// </summary>
sealed class SavedGame : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "lexitide-save-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; private set; }
    readonly List<string> _bugs = new();
    public List<string> Bugs { get { SecureFileIO.Flush(); return _bugs; } }

    public SavedGame() => Host = Start();

    HeadlessHost Start()
    {
        var host = new HeadlessHost(new GameOptions { DataDir = Dir });
        Messenger.AddListener<string>("BugDetected", _bugs.Add);
        return host;
    }

    public DataFolder Data { get { SecureFileIO.Flush(); return Host.Storage.Data; } }
    public EnginePrefs Prefs { get { SecureFileIO.Flush(); return Host.Storage.Prefs; } }
    public string FilePath => Path.Combine(Data.Path, "data.lx");

    /// <summary>Ends this run and opens the next one, reading the store as start-up does.</summary>
    public void Restart(bool init = true)
    {
        Host.Dispose();
        Host = Start();
        if (init) MultiUserPlayerPrefs.Init();
    }

    public string[] DataFiles() => Directory.GetFiles(Data.Path).Select(Path.GetFileName).ToArray()!;

    public byte[]? Unreadable() =>
        Directory.GetFiles(Data.Path, "data.lx.unreadable-*").Select(File.ReadAllBytes).SingleOrDefault();

    public string FileText() => SecureFileIO.Decrypt(File.ReadAllText(FilePath), SaveFileSettings.DefaultPassword);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
