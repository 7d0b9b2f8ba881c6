using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Scoring;
using Lexitide.Board.Words;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Social;

namespace Lexitide.Level;

/// <summary>The level's score display as the level controller uses it: the points so far, and adding more.</summary>
public interface IScoreBar
{
    int score { get; }
    void Add(int amount, bool forceAnimate);
}

/// <summary>
/// What the level controller asks of the managers below it and of the screens around it: the
/// current word and the dictionary, word scoring, the score rules of a finished level, lives,
/// the league, the piggy bank, the player's word records and the end-of-level screens. Each is
/// one swappable function so that a test or tool can put its own. The managers' answers are the
/// defaults; the end-of-level screens fill theirs when the level scene is built, and the event
/// map's level window fills its own when it wakes, so without them a level still plays to its end.
/// </summary>
public static class LevelPlayLinks
{
    // ---- the current word and the dictionary ----

    /// <summary>Empties the current word without touching the board (a new level).</summary>
    public static Action ResetWord = DefaultResetWord;
    /// <summary>Clears the current word, its letters going back to the board.</summary>
    public static Action RemoveAllLetters = DefaultRemoveAllLetters;
    /// <summary>The dictionary of the current language has loaded.</summary>
    public static Func<bool> DictionaryLoaded = DefaultDictionaryLoaded;

    // ---- scoring ----

    /// <summary>
    /// The score of a word of board letters; fills the second list with the letters its special
    /// letters take along. The default counts letter values, doubles and triples, and a doubled
    /// word, over the word and the letters taken along.
    /// </summary>
    public static Func<List<Letter>, List<Letter>, int> CalculateWordScore = DefaultWordScore;
    /// <summary>Tells the score rules which level controller is playing (null when it goes).</summary>
    public static Action<GameManager?> SetScoreManagerGame = DefaultSetScoreManagerGame;
    /// <summary>The final score of a finished level; by default the score of its record.</summary>
    public static Func<GameStatistics, int> GameScore = DefaultGameScore;
    /// <summary>The stars a final score earns on a level.</summary>
    public static Func<LevelData, int, int> NumStars = DefaultNumStars;
    /// <summary>The text form of the best-word record of a word and the letters it took along.</summary>
    public static Func<List<object>, List<Letter>, string> BestWordText = DefaultBestWordText;
    /// <summary>The player's stored word records (longest word, best word).</summary>
    public static Action<int, List<object>?, List<Letter>> SaveWordScore = DefaultSaveWordScore;

    // ---- lives, league, piggy bank ----

    public static Func<int> LivesAvailable = DefaultLivesAvailable;
    public static Func<int> MaxLives = DefaultMaxLives;
    public static Action AddLive = DefaultAddLive;
    /// <summary>The league runs and this level has earned league points.</summary>
    public static Func<bool> LeaguePointsAtStake = DefaultLeaguePointsAtStake;
    /// <summary>New stars of a better win go into the piggy bank (stars, hard level).</summary>
    public static Action<int, bool> ConvertStarsToGold = DefaultConvertStarsToGold;
    /// <summary>A better win without new stars brings the piggy bank nothing.</summary>
    public static Action ClearPiggyIncomingGold = DefaultClearPiggyIncomingGold;

    // ---- the end-of-level screens and in-level pop-ups ----

    /// <summary>A praise phrase for a good word; true when one started (its end sends "RewardPhraseAnimationFinished").</summary>
    public static Func<int, bool> ShowPraisePhrase = _ => false;
    /// <summary>The end-of-level sequence takes over the board; its end sends "LevelFinishedAnimationFinished".</summary>
    public static Action<GameManager> AnimateLevelFinished = gm => gm.GetComponent<StandInLevelScreens>()?.Animate(gm);
    /// <summary>A move of the end-of-level sequence has finished its removals.</summary>
    public static Action<GameManager> LevelFinishedLettersRemoved = _ => { };
    public static Action<GameManager, LevelData, GameStatistics> ShowWinPopOut = (gm, l, s) => gm.GetComponent<StandInLevelScreens>()?.ShowWin(gm, l, s);
    public static Action<GameManager> ShowFailPopover = gm => gm.GetComponent<StandInLevelScreens>()?.ShowFail(gm);
    public static Action<GameManager, LevelData, GameStatistics> ShowRetryPopover = (gm, l, s) => gm.GetComponent<StandInLevelScreens>()?.ShowRetry(gm, l, s);
    /// <summary>The warning that leaving loses the level's league points; its close calls <see cref="GameManager.OnLeaguePointsGivenUp"/>.</summary>
    public static Action<GameManager, GameStatistics> ShowLeaguePointsWarning = (gm, _) => gm.OnLeaguePointsGivenUp();
    /// <summary>The event map's level window in its map form; without one, straight back to the event map.</summary>
    public static Action<GameManager> ShowEventLevelWindow = DefaultEventLevelWindow;

    /// <summary>Back to the defaults (a new run, a test).</summary>
    public static void Reset()
    {
        ResetWord = DefaultResetWord;
        RemoveAllLetters = DefaultRemoveAllLetters;
        DictionaryLoaded = DefaultDictionaryLoaded;
        CalculateWordScore = DefaultWordScore;
        SetScoreManagerGame = DefaultSetScoreManagerGame;
        GameScore = DefaultGameScore;
        NumStars = DefaultNumStars;
        BestWordText = DefaultBestWordText;
        SaveWordScore = DefaultSaveWordScore;
        LivesAvailable = DefaultLivesAvailable;
        MaxLives = DefaultMaxLives;
        AddLive = DefaultAddLive;
        LeaguePointsAtStake = DefaultLeaguePointsAtStake;
        ConvertStarsToGold = DefaultConvertStarsToGold;
        ClearPiggyIncomingGold = DefaultClearPiggyIncomingGold;
        ShowPraisePhrase = _ => false;
        AnimateLevelFinished = gm => gm.GetComponent<StandInLevelScreens>()?.Animate(gm);
        LevelFinishedLettersRemoved = _ => { };
        ShowWinPopOut = (gm, l, s) => gm.GetComponent<StandInLevelScreens>()?.ShowWin(gm, l, s);
        ShowFailPopover = gm => gm.GetComponent<StandInLevelScreens>()?.ShowFail(gm);
        ShowRetryPopover = (gm, l, s) => gm.GetComponent<StandInLevelScreens>()?.ShowRetry(gm, l, s);
        ShowLeaguePointsWarning = (gm, _) => gm.OnLeaguePointsGivenUp();
        ShowEventLevelWindow = DefaultEventLevelWindow;
    }

    static void NoAction() { }

    // ---- the managers as they stand ----

    static void DefaultResetWord() => WordsManager.Instance?.Reset();
    static void DefaultRemoveAllLetters() => WordsManager.Instance?.RemoveAllLetters();

    static bool DefaultDictionaryLoaded() => WordsManager.Instance?.IsInitialized() ?? true;

    static int DefaultWordScore(List<Letter> letters, List<Letter> takenAlong)
    {
        // Only a world that is shutting down has no scoring rules left; its words count nothing.
        if (ScoreManager.Instance is not { } sm) return 0;
        var list = takenAlong;
        int total = sm.CalculateWordScore(letters, ref list).Total();
        if (!ReferenceEquals(list, takenAlong)) takenAlong.AddRange(list);
        return total;
    }

    static void DefaultSetScoreManagerGame(GameManager? gm)
    {
        if (ScoreManager.Instance is { } sm) sm.gameManager = gm;
    }

    static int DefaultGameScore(GameStatistics s) => ScoreManager.Instance?.GameScore(s) ?? s.score;
    static int DefaultNumStars(LevelData l, int score) => ScoreManager.NumStars(l.scoreSecondStar, l.scoreThirdStar, score);

    /// <summary>The best-word record of a word: its letters where they stand, and the letters its specials took along.</summary>
    static string DefaultBestWordText(List<object> letters, List<Letter> extra)
    {
        var record = new BestWord();
        foreach (var o in letters)
        {
            switch (o)
            {
                case Letter l:
                    record.letters.Add(new BestWordLetter(l.transform.position, l.type, l.letter, l.score));
                    break;
                case ExtraLetter x:
                    record.letters.Add(new BestWordLetter(x.transform.position, LetterType.DEFAULT, x.letter, 0));
                    break;
            }
        }
        foreach (var l in extra) record.extraLetters.Add(new BestWordLetter(l.transform.position, l.type, l.letter, l.score));
        return record.Serialize();
    }

    static void DefaultSaveWordScore(int score, List<object>? ordered, List<Letter> extra) =>
        FacebookManager.Instance?.SaveWordScore(score, ordered, extra);

    static int DefaultLivesAvailable() => LivesManager.Instance?.livesAvailable ?? LivesManager.DefaultMaxLives;
    static int DefaultMaxLives() => LivesManager.maxLives;
    static void DefaultAddLive() => LivesManager.Instance?.AddLive();
    static bool DefaultLeaguePointsAtStake() => Tournament.Instance is { Running: true, LevelPoints: > 0 };
    static void DefaultConvertStarsToGold(int stars, bool hard) => PiggyBank.Instance?.ConvertStarsToGold(stars, hard);

    public static void DefaultEventLevelWindow(GameManager gm) => gm.OnExitEvent();

    static void DefaultClearPiggyIncomingGold()
    {
        if (PiggyBank.Instance is { } p) p.IncomingGold = 0;
    }

    internal static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { BugReport.Send("[GameManager] " + what + ", Stacktrace: " + e); }
    }

    internal static T Safe<T>(Func<T> f, T fallback, string what)
    {
        try { return f(); }
        catch (Exception e)
        {
            BugReport.Send("[GameManager] " + what + ", Stacktrace: " + e);
            return fallback;
        }
    }
}

/// <summary>The level's score bar as the level controller uses it.</summary>
public sealed class ScoreBarLink : IScoreBar
{
    public ScoreContainer container { get; }
    public ScoreBarLink(ScoreContainer container) => this.container = container;
    public int score => container ? container.score : 0;
    public void Add(int amount, bool forceAnimate)
    {
        if (container) container.Add(amount, forceAnimate);
    }
}
