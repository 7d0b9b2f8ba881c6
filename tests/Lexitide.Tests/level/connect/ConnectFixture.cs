using System.Numerics;
using Lexitide.Tests.Foundation.Shell;
using Lexitide.Config;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Level.Connect;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Level.Connect;

/// <summary>
/// A headless world with the connect mode's parts, or the whole booted game entering the
/// challenge scene; words are judged by a small table shown in each test.
/// </summary>
public sealed class ConnectFixture : ShellFixture
{
    public readonly List<string> Words = new();
    public readonly List<string> Bugs = new();
    readonly Callback<string> _word, _bug;

    public ConnectFixture(bool boot = false) : base(boot)
    {
        ConnectWordsLink.Reset();
        DailyChallengeLinks.Reset();
        _word = w => Words.Add(w);
        _bug = b => Bugs.Add(b);
        Messenger.AddListener(ConnectMessages.ConnectingWord, _word);
        Messenger.AddListener(BugReport.MessageName, _bug);
    }

    public void Dictionary(params string[] words)
    {
        var set = new HashSet<string>(words, StringComparer.Ordinal);
        ConnectWordsLink.Init = () => { };
        ConnectWordsLink.IsValid = w => set.Contains(w.ToLowerInvariant());
    }

    /// <summary>The circle of the connect scene, with its letters laid out.</summary>
    public (ConnectLettersSpawner spawner, WordConnectFingerDetector detector) Circle(string letters)
    {
        var g = new GameObject("Circle");
        var spawner = g.AddComponent<ConnectLettersSpawner>();
        spawner.distanceToCenter = ConnectGameScene.CircleRadius;
        spawner.connectLetterPrefab = ConnectGameScene.MakeLetter;
        var detector = g.AddComponent<WordConnectFingerDetector>();
        detector.spawner = spawner;
        spawner.Spawn(letters);
        Host.Step();
        return (spawner, detector);
    }

    public Vector2 Canvas(ConnectLetter l) => Host.CanvasOf(l.gameObject);

    /// <summary>Sets the text of "connectLevels" that the next reading gets.</summary>
    public static void LevelsFile(string json)
    {
        var files = ConfigFilesManager.Instance!;
        files.GetConfig(ConnectLevelsManager.ConfigName);
        files.Cache[ConnectLevelsManager.ConfigName].fileContent = json;
    }

    /// <summary>Enters the challenge scene of a booted game and lets it start.</summary>
    public ConnectGameScene.Parts EnterChallenge()
    {
        Host.World.LoadScene(Scenes.ConnectGame);
        Host.Step(2);
        return ConnectGameScene.Last!;
    }

    public override void Dispose()
    {
        Messenger.RemoveListener(ConnectMessages.ConnectingWord, _word);
        Messenger.RemoveListener(BugReport.MessageName, _bug);
        ConnectWordsLink.Reset();
        DailyChallengeLinks.Reset();
        base.Dispose();
    }
}
