using System.Globalization;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Services;
using Lexitide.Social;

namespace Lexitide.Level.End;

/// <summary>Ties the back key to the pause popover while a level is played.</summary>
public sealed class PauseButton : Component
{
    public PausePopover? pausePopover;
    Action? _backButtonAction;
    Callback<GameStatistics>? _onGameWon;
    bool _pushed;

    protected override void Start()
    {
        _onGameWon = OnGameWon;
        Messenger.AddListener(LevelMessages.GameWon, _onGameWon);
        _backButtonAction = ShowPause;
        if (AndroidBackButtonManager.Instance is { } back)
        {
            back.Push(_backButtonAction, this);
            _pushed = true;
        }
    }

    /// <summary>The pause button's tap and the back key during play.</summary>
    public void ShowPause()
    {
        if (pausePopover is null || !pausePopover || pausePopover.IsShown()) return;
        if (GameManager.CurrentInstance is { gameWon: true }) return;
        pausePopover.Show();
    }

    void OnGameWon(GameStatistics _) => RemoveOwnAction();

    // Only this button's own action leaves the stack: whatever a popover has put on top stays.
    void RemoveOwnAction()
    {
        if (!_pushed || _backButtonAction is null) return;
        _pushed = false;
        AndroidBackButtonManager.Existing?.Remove(_backButtonAction);
    }

    protected override void OnDestroy()
    {
        if (_onGameWon is not null) Messenger.RemoveListener(LevelMessages.GameWon, _onGameWon);
        RemoveOwnAction();
    }
}

/// <summary>The in-level pause: go on, leave the level, or ask the support desk.</summary>
public class PausePopover : Popover
{
    public const string PayerTypeKey = "PayerType";

    /// <summary>Say that the support desk is not open, when the run's desk shows no screens.</summary>
    public ErrorPopover? contactNotice, faqNotice;

    public void OnContactButtonClick() => OpenSupport(conversation: true, contactNotice);
    public void OnFAQButtonClick() => OpenSupport(conversation: false, faqNotice);

    /// <summary>Opens the desk as <see cref="OpenSupport(bool)"/> does, and says on the notice when the desk has no screens to show.</summary>
    public static void OpenSupport(bool conversation, ErrorPopover? notice)
    {
        if (OpenSupport(conversation) is { ShowsScreens: false }) SupportLink.ShowNotOpen(notice);
    }

    public static Dictionary<string, object> SupportMetadata()
    {
        var meta = new Dictionary<string, object>
        {
            ["Level"] = (LevelsManager.Instance?.currentUserLevel ?? 0).ToString(CultureInfo.InvariantCulture),
        };
        if (MultiUserPlayerPrefs.HasKey(PayerTypeKey))
            meta["hs-tags"] = new List<string> { MultiUserPlayerPrefs.GetString(PayerTypeKey) };
        return meta;
    }

    /// <summary>
    /// Opens the desk's conversation or its answers with the player's metadata; the desk that
    /// was asked, or null when the run has none or it failed.
    /// </summary>
    public static ISupportDesk? OpenSupport(bool conversation)
    {
        var desk = HelpshiftManager.Instance;
        if (desk is null || !desk)
        {
            Log.Warning("[PausePopover] no support desk in this run");
            return null;
        }
        try
        {
            var meta = SupportMetadata();
            desk.UpdateUserIdentifier();
            if (conversation) desk.help.ShowConversation(meta);
            else desk.help.ShowFAQs(meta);
            return desk.help;
        }
        catch (Exception e)
        {
            BugReport.Send("[PausePopover] support desk: " + e.Message);
            return null;
        }
    }
}

/// <summary>After a given-up fail: the level's friends' board and one more try for a life.</summary>
public class RetryPopover : Popover
{
    public const string AllLivesSpent = "AllLivesSpent";

    public SocialRank? socialRank;
    public TextRenderer? title;
    public NoLivesPopover? noLivesPopover;
    public GameObject? objectToDestroy;
    public bool _userSpentAllLives;
    public GameStatistics? _statistics;
    public Func<LivesManager?> lives = () => LivesManager.Instance;
    /// <summary>Closing the popover (its close button, the back key) leaves the level for the map.</summary>
    public Action? leave;

    public override void Hide()
    {
        bool wasShown = IsShown();
        HideBase();
        if (wasShown) leave?.Invoke();
    }

    public void Show(LevelData levelData, GameStatistics statistics)
    {
        _statistics = statistics;
        if (socialRank is not null && socialRank)
        {
            try { socialRank.UpdateRank(levelData); }
            catch (Exception e) { BugReport.Send("[RetryPopover] friends' board: " + e.Message); }
        }
        if (title is not null) title.text = EndTexts.Get("LEVEL") + " " + levelData.number.ToString(CultureInfo.InvariantCulture);
        Show();
    }

    public void OnRetry() => Retry(Scenes.Game);
    public void OnRetryEvent() => Retry(Scenes.GameEvent);

    void Retry(string scene)
    {
        if (lives()?.SpendLive() == true)
        {
            LoadingManager.Instance?.LoadLevel(scene, objectToDestroy);
            if (_userSpentAllLives) Messenger.Broadcast(AllLivesSpent, _statistics ?? new GameStatistics());
            return;
        }
        var popover = noLivesPopover is not null && noLivesPopover ? noLivesPopover : NoLivesPopover.Instance;
        if (popover is null) { Log.Warning("[RetryPopover] no lives popover to open"); return; }
        _userSpentAllLives = true;
        popover.Show("Game", () => Retry(scene));
    }
}
