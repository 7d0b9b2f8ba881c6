using System.Globalization;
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
        socialRank?.UpdateRank(data);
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
