/*
 * Shows what is left of a level's words or time and runs the countdown. SetLimitForLevel comes
 * first: it writes the label and the starting text, stores the time limit and marks the clock as
 * not started. StartTimer then begins a count that Update advances each frame until it reaches
 * limitTime. Two flags gate Update: isActive, set by the tutorial message, and paused, which
 * StartTimer clears.
 */
using System.Globalization;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

/// <summary>
/// What the player has left: words in most levels, minutes and seconds in a countdown level,
/// where it is also the clock. The clock runs once the level's tutorial has finished and the
/// board has been filled, and says "LimitReached" once each time it runs out.
/// </summary>
public sealed class LimitContainer : Component
{
    public const string LimitReachedMessage = "LimitReached";
    public const float CountdownFontSize = 4f;

    public TextRenderer? limitLabel;
    public TextRenderer? limitText;
    public int currentWordCount;
    public int currentTime;
    /// <summary>
    /// SetLimitForLevel, StopTimer and expiry write -1, the mark StartTimer needs before it begins
    /// a count; from zero up this holds the seconds counted.
    /// </summary>
    public float elapsedTime;
    public bool paused = true;
    public int limitTime;
    public bool isActive;
    /// <summary>
    /// Read in Awake, before SetLimitForLevel can change the size, so a word level gets the scene's
    /// own size back after a countdown level.
    /// </summary>
    public float initialFontSize;
    /// <summary>Font sizes here are in the scene's units; the countdown's size is scaled by this.</summary>
    public float fontUnit = 0.1f;
    bool _listening;

    protected override void Awake()
    {
        initialFontSize = limitText?.fontSize ?? 0.5f;
        Messenger.AddListener<string>(WordsManager.TutorialEventMessage, OnTutorialFinished);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener<string>(WordsManager.TutorialEventMessage, OnTutorialFinished);
        _listening = false;
    }

    public void OnTutorialFinished(string message)
    {
        if (message == "TutorialFinished") isActive = true;
    }

    public static string Clock(int seconds)
    {
        // Negative seconds are raised to zero; 125 gives "02:05".
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }

    static string Text(string key) => LocalizationManager.Instance?.GetText(key) ?? key;

    public void SetLimitForLevel(LevelData level)
    {
        if (level.type == LevelType.Countdown)
        {
            if (limitLabel is not null) limitLabel.text = Text("GAME_TIME_TITLE");
            if (limitText is not null)
            {
                limitText.fontSize = CountdownFontSize * fontUnit;
                limitText.text = Clock(level.timeLimit);
            }
        }
        else
        {
            if (limitLabel is not null) limitLabel.text = Text("GAME_WORDS_TITLE");
            if (limitText is not null)
            {
                limitText.fontSize = initialFontSize;
                limitText.text = level.wordsLimit.ToString(CultureInfo.InvariantCulture);
            }
        }
        limitTime = level.timeLimit;
        paused = true;
        elapsedTime = -1;
    }

    public void SetWordCount(int words, int wordsLimit)
    {
        currentWordCount = words;
        // The text shows words left, while currentWordCount keeps words used: a limit of 20 with 7
        // used shows 13.
        if (limitText is not null) limitText.text = (wordsLimit - words).ToString(CultureInfo.InvariantCulture);
    }

    public void StartTimer()
    {
        if (elapsedTime >= 0) return;
        elapsedTime = 0;
        paused = false;
    }

    public void StopTimer()
    {
        paused = true;
        elapsedTime = -1;
    }

    public void PauseTimer() => paused = true;

    public void AddExtraTime(int seconds)
    {
        // The seconds replace the old limit instead of adding to it, because the count after an
        // expiry begins again at zero: 30 gives thirty more seconds.
        limitTime = seconds;
        StartTimer();
    }

    public bool running => isActive && !paused;

    protected internal override void Update()
    {
        if (!isActive || paused) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime >= limitTime)
        {
            // The clock is reset before the broadcast, so a listener that calls AddExtraTime finds
            // -1 and can start a new count.
            paused = true;
            elapsedTime = -1;
            Messenger.Broadcast(LimitReachedMessage);
            if (limitText is not null) limitText.text = "00:00";
            return;
        }
        // The cast drops the fraction, so the time left is rounded up: with a limit of 60, 59.9
        // seconds elapsed still shows "00:01".
        int left = limitTime - (int)elapsedTime;
        if (limitText is not null) limitText.text = Clock(left);
        currentTime = left;
    }
}
