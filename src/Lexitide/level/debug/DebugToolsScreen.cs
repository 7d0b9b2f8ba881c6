using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Debug;

/// <summary>
/// Puts the developers' buttons on the map screens of a development run. A normal run builds
/// none of them: no button, no key, nothing to reach.
/// </summary>
public static class DebugToolsScreen
{
    public const string Layer = "UI";
    public static readonly Vector2 FirstButtonPos = new(-2.3f, 3.3f);
    public static readonly Vector2 ButtonSize = new(2.3f, 0.7f);
    public const float Spacing = 0.85f;

    /// <summary>The main map's tools: win the current level, win all, rank up (asked first) and the position list.</summary>
    public static GameObject? AddToMap(GameObject ui, GameObject mapRoot)
    {
        if (!Application.isDevelopment) return null;
        var tools = new GameObject("DebugTools", ui);
        var win = Button(tools, "WinLevelButton", "Win level", 0);
        win.gameObject.AddComponent<WinLevelDebugButton>();
        win.gameObject.SetActive(false);
        AddShowSwitch(tools, win.gameObject);
        Button(tools, "WinAllButton", "Win all", 1).gameObject.AddComponent<WinAllLevelsDebugButton>();
        var rank = Button(tools, "RankUpButton", "Rank up", 2).gameObject.AddComponent<RankUpDebugButton>();
        rank.map = mapRoot;
        rank.confirmation = BuildConfirmation(ui);
        var helper = mapRoot.GetComponent<MapCreationHelper>() ?? mapRoot.AddComponent<MapCreationHelper>();
        Button(tools, "PositionsButton", "Positions", 3).gameObject.AddComponent<ButtonAction>().action = () => helper.OnClickCreatePositions();
        return tools;
    }

    /// <summary>The event map's tool: win the current event level.</summary>
    public static GameObject? AddToEventMap(GameObject ui)
    {
        if (!Application.isDevelopment) return null;
        var tools = new GameObject("DebugTools", ui);
        var win = Button(tools, "WinLevelButton", "Win level", 0);
        win.gameObject.AddComponent<WinLevelDebugButton>();
        win.gameObject.SetActive(false);
        AddShowSwitch(tools, win.gameObject);
        return tools;
    }

    // The switch wakes once its button is known: the object is woken inactive and turned on after.
    static void AddShowSwitch(GameObject tools, GameObject winLevelBtn)
    {
        bool was = tools.activeSelf;
        tools.SetActive(false);
        tools.AddComponent<MapDebugButtons>().winLevelBtn = winLevelBtn;
        tools.SetActive(was);
    }

    static DefaultButton Button(GameObject parent, string name, string label, int place) =>
        UiKit.Button(parent, name, label, FirstButtonPos - new Vector2(0, place * Spacing), ButtonSize, null, UiKit.ButtonStyle.Sand, Layer, 30);

    public static ConfirmPopover BuildConfirmation(GameObject ui)
    {
        var panel = UiKit.PopoverFrame<ConfirmPopover>(ui, "RankUpConfirmPopover", "", new Vector2(6.2f, 5.0f), out var pop);
        // A developer's tool has no text key: the question goes straight into the title ribbon.
        if (panel.FindChild("Title")?.GetComponent<TextRenderer>() is { } title) title.text = "Rank up?";
        pop.message = UiKit.Label(panel, "Message", "Levels 1 to 30 become won\nwith 3 stars. Nothing else changes.", new Vector2(0, 0.6f), 0.32f, Theme.Ink, "PopUps", 6);
        var p = pop;
        UiKit.Button(panel, "YesButton", "Yes", new Vector2(-1.4f, -1.5f), new Vector2(2.2f, UiKit.ButtonHeight), () => p.Confirm(), UiKit.ButtonStyle.Coral, "PopUps", 10);
        UiKit.Button(panel, "NoButton", "No", new Vector2(1.4f, -1.5f), new Vector2(2.2f, UiKit.ButtonHeight), () => p.OnClickCloseButton(), UiKit.ButtonStyle.Sea, "PopUps", 10);
        return pop;
    }
}
