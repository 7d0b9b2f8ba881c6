using Lexitide.Tests.Level.Play;
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Boosters.Hints;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;
using Lexitide.Platform.Services;

namespace Lexitide.Tests.Boosters.Hints;

/// <summary>
/// A level scene with its hints, on the manual clock, after the first fill: the hint button, its
/// popover and the idle suggestion as the level builds them. Records the hints' messages.
/// </summary>
sealed class HintsFixture : IDisposable
{
    public PlayFixture Play { get; }
    public WordSuggestionButton Button { get; }
    public HintsPopover Popover { get; }
    public WordsSuggestion Suggestion { get; }
    public FakeVideo Video { get; } = new();
    public List<string> Heard { get; } = new();
    readonly List<Action> _undo = new();

    public HintsFixture(int number = 12, int userLevel = 30, int grids = 1, int size = 5, bool isEvent = false, bool fill = true)
    {
        PlatformServices.RewardedVideo = Video;
        Play = new PlayFixture(PlayFixture.Line(0, number: number, words: 30, size: size, grids: grids), isEvent,
            before: () => LevelsManager.Instance!.currentUserLevel = userLevel);
        Button = GameObject.FindObjectOfType<WordSuggestionButton>()!;
        Popover = Button.hintsPopover!;
        Suggestion = GameObject.FindObjectOfType<WordsSuggestion>()!;
        Listen(HintsMessages.HintsOpened, () => Heard.Add(HintsMessages.HintsOpened));
        Listen<string>(WordsManager.TutorialEventMessage, e => Heard.Add("TutorialEvent " + e));
        Listen<string>(HintsMessages.WordSuggested, w => Heard.Add("WordSuggested " + w));
        if (fill)
        {
            Play.FirstFill();
            Play.HideGoalCard();
        }
    }

    public HeadlessHost Host => Play.Host;
    public LettersSpawner Spawner => Play.Spawner;

    public void Listen(string name, Callback c) { Messenger.AddListener(name, c); _undo.Add(() => Messenger.RemoveListener(name, c)); }
    public void Listen<T>(string name, Callback<T> c) { Messenger.AddListener(name, c); _undo.Add(() => Messenger.RemoveListener(name, c)); }
    public void Listen<T1, T2, T3>(string name, Callback<T1, T2, T3> c) { Messenger.AddListener(name, c); _undo.Add(() => Messenger.RemoveListener(name, c)); }

    /// <summary>Plain pickable letters of the board with one-character texts, bottom rows first.</summary>
    public List<Letter> BoardWord(int n, IEnumerable<Letter>? avoid = null)
    {
        var skip = avoid?.ToHashSet() ?? new HashSet<Letter>();
        var picked = new List<Letter>();
        foreach (var l in Spawner.lettersInGame.Where(l => l.type == LetterType.DEFAULT && l.IsSelectable() && l.letter.Length == 1 && !skip.Contains(l))
                     .OrderBy(l => l.transform.position.Y).ThenBy(l => l.transform.position.X))
        {
            // The match takes the first pickable letter of the grid with that text: keep texts apart.
            if (picked.Any(p => p.letter == l.letter)) continue;
            if (Spawner.lettersInGame.First(o => o.IsSelectable() && o.letter.ToLowerInvariant().StartsWith(l.letter.ToLowerInvariant()[0])) != l) continue;
            picked.Add(l);
            if (picked.Count == n) break;
        }
        Assert.Equal(n, picked.Count);
        return picked;
    }

    public static string Text(IEnumerable<Letter> word) => string.Concat(word.Select(l => l.letter.ToLowerInvariant()));

    /// <summary>As if a search had found the word these letters spell.</summary>
    public void Found(IEnumerable<Letter> word) => Messenger.Broadcast(WordsManager.WordFoundMessage, Text(word));

    public void RunFor(float seconds) => Play.RunFor(seconds);

    public string Bar => WordsManager.Instance!.CurrentWord.ToLowerInvariant();

    public void Dispose()
    {
        foreach (var u in _undo) u();
        Play.Dispose();
        PlatformServices.Reset();
        HintsHooks.Reset();
    }
}

/// <summary>A rewarded-video network that is ready when told, and ends a shown video when told.</summary>
sealed class FakeVideo : IRewardedVideoBackend
{
    public bool ready = true;
    public int shown;
    Action<ShowResult>? _result;

    public bool isSupported => true;
    public bool isInitialized => true;
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady(string placementId) => ready;

    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        shown++;
        _result = resultCallback;
    }

    public void Finish()
    {
        var r = _result;
        _result = null;
        r?.Invoke(ShowResult.Finished);
    }
}
