using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Social;

namespace Lexitide.Map;

/// <summary>
/// The window of a map level: its name and game mode, the stars and best score of a won level,
/// the goal picture of its mode and the friends' ranking (so far what the event map and the
/// gold panel ask of it; the Play button comes with the map).
/// </summary>
public class LevelWindow : Popover
{
    public Stars? stars;
    public TextRenderer? levelName;
    public TextRenderer? levelDescription;
    public TextRenderer? maxScore;
    public SocialRank? socialRank;
    public Goal[] goals = Array.Empty<Goal>();

    /// <summary>First-time funnel steps of levels 1 to 10: the window shown, and Play pressed.</summary>
    public static readonly int[] WindowSteps = { 17, 20, 29, 38, 48, 58, 70, 78, 84, 96 };
    public static readonly int[] PlaySteps = { 18, 21, 30, 39, 49, 59, 71, 79, 85, 97 };

    protected static string Text(string key) => LocalizationManager.Instance?.GetText(key) ?? key;

    public virtual void Show(LevelData data)
    {
        gameObject.SetActive(true);
        SetText(levelName, Text("LEVEL") + " " + data.number.ToString(CultureInfo.InvariantCulture));
        SetText(levelDescription, data.GetTypeDescription());
        if (data.maxScore < 1)
        {
            stars?.EnableStars(0);
            maxScore?.gameObject.SetActive(false);
            levelName?.gameObject.SetActive(true);
        }
        else
        {
            stars?.EnableStars(data.stars);
            if (maxScore is not null)
            {
                maxScore.gameObject.SetActive(true);
                maxScore.text = Text("MAX_SCORE") + " " + data.maxScore.ToString(CultureInfo.InvariantCulture);
            }
            levelName?.gameObject.SetActive(false);
        }
        ShowGoal(data);
        Show();
        Log.Info("[LevelWindow] level " + data.number.ToString(CultureInfo.InvariantCulture) + " shown");
        socialRank?.UpdateRank(data);
        if (LevelsManager.Instance?.selectedLevel is { } selected && selected.number is >= 1 and <= 10)
            Messenger.Broadcast(HomeUIManager.FtueStepMessage, WindowSteps[selected.number - 1]);
    }

    protected void ShowGoal(LevelData data)
    {
        foreach (var g in goals)
            if (g.sprite is not null) g.sprite.SetActive(g.type == data.type);
    }

    protected static void SetText(TextRenderer? t, string text)
    {
        if (t is not null) t.text = text;
    }
}
