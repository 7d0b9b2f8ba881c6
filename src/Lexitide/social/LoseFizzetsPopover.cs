using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Social;

/// <summary>Warns that leaving a level while a league runs drops the league points won in it.</summary>
public class LoseFizzetsPopover : Popover
{
    public const string PlayerExitGame = "PlayerExitGame";

    /// <summary>The level controller's object; leaving is its "OnExit".</summary>
    public GameObject? gameManager;
    public TextRenderer? fizzets;
    GameStatistics? _statistics;

    public GameStatistics? Statistics => _statistics;

    public void Show(GameStatistics statistics)
    {
        _statistics = statistics;
        if (fizzets is not null)
            fizzets.text = "+" + (Tournament.Instance?.LevelPoints ?? 0).ToString(CultureInfo.InvariantCulture);
        Show();
    }

    /// <summary>Leaves the level without its points.</summary>
    public new void OnClickCloseButton()
    {
        Tournament.Instance?.ResetLevelPoints();
        Messenger.Broadcast(PlayerExitGame, _statistics ?? new GameStatistics());
        if (gameManager is not null && gameManager) gameManager.SendMessage("OnExit");
        else Log.Warning("[LoseFizzetsPopover] no level controller to leave the level with");
    }
}
