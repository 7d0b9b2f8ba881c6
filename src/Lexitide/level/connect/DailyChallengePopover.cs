/*
 * Drives one popover through the teaser, checkpoint and try-again faces. Show turns the run's
 * counts into texts, buttons and indicators, and at a checkpoint starts a delayed arrow animation.
 * Thanks, Next and TryAgain hide the popover and broadcast a message, which
 * DailyChallengeGameManager answers with the gift, the next level or a restart; Play loads the
 * challenge scene directly. Show also records the state and the win, and Close relies on both to
 * choose its way out.
 */
using System.Collections;
using System.Globalization;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Connect;

/// <summary>Which of its three faces the popover shows.</summary>
public enum DailyChallengePopoverState
{
    DailyChallengePopoverStateTeaser = 0,
    DailyChallengePopoverStateCheckpoint = 1,
    DailyChallengePopoverStateTryAgain = 2,
}

/// <summary>The teaser, the checkpoint after each level, and the try-again after too many misspellings.</summary>
public sealed class DailyChallengePopover : Popover
{
    public const string TeaserTitle = "DAILY CHALLENGE!";
    public const string TeaserText = "Connect all words without misspelling to get the reward! (well, this time we'll allow you 3 fails)";
    public static string WonTodayText() => LocalizationManager.TextOr("DAILY_WON_TODAY", "You have won today's reward.");
    public static string WonTodayText2() => LocalizationManager.TextOr("DAILY_COME_BACK", "Come back tomorrow for a new challenge!");

    public const string CongratulationsTitle = "CONGRATULATIONS!";
    public const string LevelCompleteTitle = "LEVEL COMPLETE!";
    public const string TryAgainTitle = "TRY AGAIN!";
    public const float ArrowDelay = 1.2f;
    /// <summary>
    /// TitleSize is the cap; Show lowers it as titles grow. Up to 12 characters keep 0.52, while
    /// the 16 of TeaserTitle get 4.2 / (0.64 * 16), about 0.41.
    /// </summary>
    public const float TitleSize = 0.52f, TitleWidth = 4.2f;

    public DailyChallengeProgressIndicator? progressIndicator;
    public DailyChallengeFailsIndicator? failsIndicator;
    public TextRenderer? title, description, description2;
    /// <summary>The lines the description wraps into; the first two are <see cref="description"/> and <see cref="description2"/>.</summary>
    public List<TextRenderer> descriptionLines = new();
    public const int LineLength = 34;
    public GameObject? nextButton, playButton, tryAgainButton, thanksButton, teaser;
    /// <summary>
    /// Handed to LoadLevel along with the next scene; the game manager also parents the gift to it.
    /// </summary>
    public GameObject? toDestroy;
    public string nextScene = Scenes.ConnectGame;
    /// <summary>
    /// Set at the final checkpoint and not cleared by later Show calls, so from then on Close acts
    /// as Thanks.
    /// </summary>
    bool _won;
    DailyChallengePopoverState _state;
    Coroutine? _arrowWait;

    public bool won => _won;
    public DailyChallengePopoverState state => _state;

    protected override void SetUp()
    {
        base.SetUp();
        // The back key does what the close button does: it asks before leaving a run.
        _backButtonAction = Close;
    }

    public static (string title, string line1, string line2) Texts(DailyChallengePopoverState state, int remaining) => state switch
    {
        DailyChallengePopoverState.DailyChallengePopoverStateTeaser => (TeaserTitle, TeaserText, ""),
        DailyChallengePopoverState.DailyChallengePopoverStateCheckpoint => remaining switch
        {
            <= 0 => (CongratulationsTitle, "You did it!", "The prize is ready for you now"),
            1 => (LevelCompleteTitle, "Only one more level to go!", ""),
            _ => (LevelCompleteTitle, "Complete " + remaining.ToString(CultureInfo.InvariantCulture) + " more levels to get the reward", ""),
        },
        _ => (TryAgainTitle, "Oh no! You failed more than 3 times.", "Try again, you can learn the words ;)"),
    };

    public void Show(DailyChallengePopoverState state, int total, int next, int fails, Action? callback)
    {
        _state = state;
        // The caller passes next as a 1-based level number. With 5 levels, finishing the second
        // gives next 3 and 3 remaining; finishing the fifth gives next 6 and 0, which selects the
        // congratulations.
        int remaining = total - next + 1;
        var (t, l1, l2) = Texts(state, remaining);
        bool teaserState = state == DailyChallengePopoverState.DailyChallengePopoverStateTeaser;
        // Only the teaser asks the calendar, so replaying on a day already won leaves the
        // checkpoint texts alone.
        bool wonToday = teaserState && DailyChallengeCalendar.IsWonToday();
        if (wonToday) { l1 = WonTodayText(); l2 = WonTodayText2(); }
        if (title is not null)
        {
            title.text = t;
            // Long titles shrink to stay on the ribbon.
            title.fontSize = Math.Min(TitleSize, TitleWidth / (0.64f * Math.Max(1, t.Length)));
        }
        SetDescription(l1, l2);
        bool checkpoint = state == DailyChallengePopoverState.DailyChallengePopoverStateCheckpoint;
        if (checkpoint && remaining <= 0) _won = true;
        playButton?.SetActive(teaserState && !wonToday);
        teaser?.SetActive(teaserState);
        thanksButton?.SetActive(checkpoint && remaining <= 0);
        nextButton?.SetActive(checkpoint && remaining > 0);
        tryAgainButton?.SetActive(state == DailyChallengePopoverState.DailyChallengePopoverStateTryAgain);
        progressIndicator?.gameObject.SetActive(!teaserState);
        failsIndicator?.gameObject.SetActive(!teaserState);
        if (!teaserState)
        {
            progressIndicator?.SetProgress(total, next, state == DailyChallengePopoverState.DailyChallengePopoverStateTryAgain);
            failsIndicator?.SetFails(fails);
        }
        ShowBase();
        // An arrow still waiting from an earlier Show is stopped, or its callback would fire over
        // the new face.
        if (_arrowWait is not null) { StopCoroutine(_arrowWait); _arrowWait = null; }
        if (checkpoint && gameObject.activeInHierarchy) _arrowWait = StartCoroutine(ArrowLater(callback));
    }

    /// <summary>The two texts, each wrapped at word boundaries, down the description lines.</summary>
    void SetDescription(string line1, string line2)
    {
        // Without wrapped lines set up, the two single renderers take the texts unwrapped.
        if (descriptionLines.Count == 0)
        {
            if (description is not null) description.text = line1;
            if (description2 is not null) description2.text = line2;
            return;
        }
        // The second text starts on a line of its own. Renderers left over are blanked so no words
        // of the previous face remain.
        var lines = Wrap(line1, LineLength).Concat(Wrap(line2, LineLength)).ToList();
        for (int i = 0; i < descriptionLines.Count; i++)
            descriptionLines[i].text = i < lines.Count ? lines[i] : "";
    }

    /// <summary>
    /// Fills each line greedily. At 34 characters "Oh no! You failed more than 3 times." breaks
    /// before "times.", since 29 + 1 + 6 is 36. A word longer than the limit stays whole on its own
    /// line, and empty text gives no lines.
    /// </summary>
    public static List<string> Wrap(string text, int maxChars)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > maxChars) { lines.Add(line); line = word; }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    IEnumerator ArrowLater(Action? callback)
    {
        yield return new WaitForSeconds(ArrowDelay);
        // Cleared before the callback can run, so a Show made from it finds no finished wait to
        // stop.
        _arrowWait = null;
        if (progressIndicator is not null) progressIndicator.AnimateArrow(callback);
        else callback?.Invoke();
    }

    public void Play()
    {
        // Show hides the play button only as of the moment it ran; this check also covers a win
        // recorded since.
        if (!DailyChallengeCalendar.IsAvailable()) return;
        if (LoadingManager.Instance is { } loading) loading.LoadLevel(nextScene, toDestroy);
        else BugReport.Send("[DailyChallengePopover] no loading manager to open the challenge");
    }

    public void Thanks()
    {
        Hide();
        Messenger.Broadcast(DailyChallengeMessages.Thanks);
    }

    public void Next()
    {
        Hide();
        Messenger.Broadcast(DailyChallengeMessages.Next);
    }

    public void TryAgain()
    {
        Hide();
        Messenger.Broadcast(DailyChallengeMessages.TryAgain);
    }

    public void Close()
    {
        // After a win, closing must still lead to the gift, not to the exit question.
        if (_won) { Thanks(); return; }
        // The teaser has no run to leave: closing it simply puts it away.
        if (_state == DailyChallengePopoverState.DailyChallengePopoverStateTeaser) { Hide(); return; }
        // The popover stays up here, because the manager only opens its exit popover and the run
        // is not over yet.
        Messenger.Broadcast(DailyChallengeMessages.Close);
    }
}
