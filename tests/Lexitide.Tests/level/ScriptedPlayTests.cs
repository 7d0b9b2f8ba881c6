using Lexitide.Tests.Foundation.Shell;
using Lexitide.Board.Words;
using Lexitide.Level;
using Lexitide.Level.End;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level;

/// <summary>
/// The whole game on the headless host, played by a script that finds the board's letters and
/// words through the level's answers: the same script lines the window run plays.
/// </summary>
public sealed class ScriptedPlayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lexitide-scripted-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = new();
    readonly Action<LogLevel, string> _onLog;
    ShellFixture? _f;

    public ScriptedPlayTests()
    {
        Directory.CreateDirectory(_dir);
        _onLog = (level, m) => _log.Add(level + " " + m);
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        _f?.Dispose();
        ScriptHooks.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Boots the game with a script that taps Play, sends the goal card away and plays level 1's
    /// tutorial, then the given lines; on a seed under which level 1's shortest words run out
    /// before its score goal and its longest words reach it.
    /// </summary>
    ShellFixture Boot(params string[] lines)
    {
        var file = Path.Combine(_dir, "s.jsonl");
        File.WriteAllLines(file, new[]
        {
            """{"frame": 132, "tap": [360, 1140]}""",
            """{"frame": 0, "waitFor": "goalCard", "timeout": 600}""",
            """{"frame": 5, "tap": [360, 640]}""",
            """{"frame": 0, "tutorial": "play", "timeout": 1800}""",
        }.Concat(lines));
        _f = new ShellFixture(boot: true, options: new GameOptions { DataDir = _dir, Seed = 4, ScriptFile = file });
        return _f;
    }

    static GameManager Level => GameManager.CurrentInstance!;

    /// <summary>Words the script confirmed while the tutorial asked for them.</summary>
    int TutorialWords => _log.Count(l => l.Contains("[TutorialScript]") && l.Contains("tapping ConfirmTile"));

    IEnumerable<string> Spelled => _log.Where(l => l.Contains("[ScriptedPlay] spelling")).Select(l => l[(l.LastIndexOf(' ') + 1)..]);

    [Fact]
    public void Longest_words_until_won_win_level_1_by_taps_and_the_win_is_stored()
    {
        var f = Boot("""{"frame": 0, "spell": "longest", "until": "won", "timeout": 1500}""");
        Assert.True(f.Host.StepUntil(() => GameManager.CurrentInstance is { gameWon: true }, 2400), string.Join("\n", _log));
        var gm = Level;
        // Every word went in through the word bar and was accepted: the level counted each one.
        Assert.NotEmpty(Spelled);
        Assert.All(Spelled, w => Assert.InRange(w.Length, 3, ScriptedPlay.LongestWord));
        Assert.Equal(1, TutorialWords);
        Assert.Equal(Spelled.Count() + TutorialWords, gm.statistics.wordsUsed);
        Assert.True(f.Host.StepUntil(() => gm.levelFinishedPopOut!.activeSelf, 900), "no win panel");
        f.Host.Step(3);
        var level = LevelsManager.Instance!.levels.Single(l => l.number == 1);
        Assert.InRange(level.stars, 1, 3);
        Assert.Equal(gm.statistics.score, level.maxScore);
        Assert.DoesNotContain(_log, l => l.StartsWith("Warning [ScriptRunner]") || l.StartsWith("Error"));
    }

    [Fact]
    public void Shortest_words_until_failed_run_level_1_out_of_words_and_its_fail_popover_shows()
    {
        var f = Boot("""{"frame": 0, "spell": "shortest", "until": "failed", "timeout": 2400}""");
        Assert.True(f.Host.StepUntil(() => GameManager.CurrentInstance is { gameFailed: true }, 3000), string.Join("\n", _log));
        Assert.All(Spelled, w => Assert.Equal(3, w.Length));
        Assert.False(Level.gameWon);
        var pop = Level.gameObject.parent!.GetComponentsInChildren<LevelFailedPopover>(true).Single();
        Assert.True(f.Host.StepUntil(() => pop.IsShown(), 120), "no fail popover");
    }

    [Fact]
    public void A_tapped_letter_goes_into_the_word_bar_and_a_letter_the_board_does_not_show_is_never_tapped()
    {
        var f = Boot();
        Assert.True(f.Host.StepUntil(() => !TutorialManager.isActive && ScriptedPlay.State("playing") == true && ScriptedPlay.PlanWord("longest").state == ScriptMoveState.Ready, 1800));
        var shown = Level.currentLettersSpawner!.lettersInGame.First(l => l.IsSelectable()).letter;
        var absent = Enumerable.Range('A', 26).Select(c => ((char)c).ToString())
            .First(c => Level.currentLettersSpawner!.lettersInGame.All(l => l.letter != c));
        Assert.NotNull(ScriptedPlay.FindLetter(shown));
        Assert.Null(ScriptedPlay.FindLetter(absent));

        var at = ScriptedPlay.FindLetter(shown)!.Value;
        f.Host.Tap(at);
        f.Host.Step(2);
        Assert.Equal(shown, string.Concat(WordsManager.Instance!.letters.Select(l => l.letter)));
    }

    [Fact]
    public void No_word_is_offered_while_the_goal_card_covers_the_board()
    {
        var file = Path.Combine(_dir, "s.jsonl");
        File.WriteAllLines(file, new[] { """{"frame": 132, "tap": [360, 1140]}""", """{"frame": 0, "waitFor": "goalCard", "timeout": 600}""" });
        _f = new ShellFixture(boot: true, options: new GameOptions { DataDir = _dir, Seed = 4, ScriptFile = file });
        Assert.True(_f.Host.StepUntil(() => ScriptedPlay.State("goalCard") == true, 900));
        _f.Host.Step(30);
        Assert.Equal(ScriptMoveState.NotYet, ScriptedPlay.PlanWord("longest").state);
        Assert.All(Level.currentLettersSpawner!.lettersInGame, l => Assert.Null(ScriptedPlay.FindLetter(l.letter)));
    }
}
