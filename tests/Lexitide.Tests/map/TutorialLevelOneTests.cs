/*
 * Runs one theory for ten languages, from boot to a won level. The test writes a script file,
 * boots a ShellFixture with it, and steps the host until the tutorial has finished and then until
 * the level is won. Meanwhile listeners collect log lines, submitted words and tutorial events,
 * and the assertions at the end read those lists.
 */
using Lexitide.Tests.Foundation.Shell;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Map.Tutorials;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Map;

/// <summary>
/// The whole game on the headless host in each language: Play opens level 1, a script makes each
/// tap its tutorial asks for, and then spells words until the level is won.
/// </summary>
public sealed class TutorialLevelOneTests : IDisposable
{
    /// <summary>
    /// A new directory for each case, so that no save is carried from one language to the next.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-tutorial-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = new();
    readonly List<string> _words = new();
    readonly List<string> _events = new();
    /// <summary>
    /// The delegates are kept in fields because Dispose has to remove the very ones that were added
    /// to the static events.
    /// </summary>
    readonly Action<LogLevel, string> _onLog;
    readonly Callback<List<Letter>, List<object>, bool> _onWord;
    readonly Callback<string> _onEvent;
    ShellFixture? _f;

    public TutorialLevelOneTests()
    {
        Directory.CreateDirectory(_dir);
        // The level name comes first, which the check for "Warning [ScriptRunner]" and "Error" at
        // the end of the test relies on.
        _onLog = (level, m) => _log.Add(level + " " + m);
        _onWord = (letters, _, _) => _words.Add(string.Concat(letters.Select(l => l.letter)));
        _onEvent = _events.Add;
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        // The listeners go first, so nothing broadcast while the fixture closes is recorded.
        Log.Written -= _onLog;
        Messenger.RemoveListener("WordSubmitted", _onWord);
        Messenger.RemoveListener(WordsManager.TutorialEventMessage, _onEvent);
        _f?.Dispose();
        ScriptHooks.Reset();
        // A directory that is still in use is left behind and does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The word each language's first tutorial asks for, as the built-in file presets it.</summary>
    public static readonly TheoryData<string, string> Words = new()
    {
        { "EN", "SEA" }, { "DA", "HAV" }, { "DE", "EIS" }, { "ES", "MAR" }, { "FR", "MER" },
        { "IT", "ORA" }, { "NB", "HAV" }, { "NL", "ZEE" }, { "PT", "MAR" }, { "SV", "HAV" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void The_tutorial_of_level_1_is_played_step_by_step_and_the_level_is_won(string language, string word)
    {
        var file = Path.Combine(_dir, "s.jsonl");
        File.WriteAllLines(file, new[]
        {
            """{"frame": 132, "tap": [360, 1140]}""",
            """{"frame": 0, "waitFor": "goalCard", "timeout": 600}""",
            """{"frame": 5, "tap": [360, 640]}""",
            """{"frame": 0, "tutorial": "play", "timeout": 1800}""",
            """{"frame": 0, "spell": "longest", "until": "won", "timeout": 2400}""",
        });
        // The listeners are added before boot so that no message of the run is missed.
        _f = new ShellFixture(boot: true, beforeBoot: () =>
        {
            Messenger.AddListener("WordSubmitted", _onWord);
            Messenger.AddListener(WordsManager.TutorialEventMessage, _onEvent);
        }, options: new GameOptions { DataDir = _dir, Seed = 7, ScriptFile = file, Language = language });
        // The level controller of an earlier run may still be the current one until this run's level starts.
        Assert.True(_f.Host.StepUntil(() => _events.Contains(TutorialMessages.TutorialFinished), 2400), string.Join("\n", _log.TakeLast(40)));
        Assert.True(_f.Host.StepUntil(() => GameManager.CurrentInstance is { gameWon: true }, 4000), string.Join("\n", _log.TakeLast(40)));

        Assert.Equal(language, LocalizationManager.Instance!.language);
        // Cuts out what stands between "step " and " (", so "step 3 (" gives "3"; the 5 is the
        // length of "step ".
        var steps = _log.Where(l => l.Contains("[TutorialScript] step")).Select(l => l[(l.IndexOf("step ") + 5)..l.IndexOf(" (")]).ToList();
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, steps);
        // Later entries come from the free spelling that wins the level, so just the first is
        // compared.
        Assert.Equal(word, _words.First());
        // Six events end the six steps and the seventh closes the tutorial. Take(7) drops those of
        // the free play that follows.
        Assert.Equal(new[] { "OkButtonPressed", "LetterSelected", "LetterSelected", "LetterSelected", "ConfirmButtonPressed", "OkButtonPressed", "TutorialFinished" },
            _events.Where(e => e != "LetterUnselected").Take(7));
        Assert.False(TutorialManager.isActive);
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt("TutorialShown1"));
        Assert.DoesNotContain(_log, l => l.StartsWith("Warning [ScriptRunner]") || l.StartsWith("Error"));
    }
}
