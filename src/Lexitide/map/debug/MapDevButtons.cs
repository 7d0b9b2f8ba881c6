using System.Numerics;
using Lexitide.Foundation.Shell;
using Lexitide.Level.Debug;
using Lexitide.Platform.Engine;

namespace Lexitide.Map.Debug;

/// <summary>The map's developer buttons, only in a development run: the full reset (asked first) and a booster grant.</summary>
public static class MapDevButtons
{
    // Under the left column of the other developer tools, clear of the contact and FAQ buttons in the corner.
    public static readonly Vector2 AddPowerUpsButtonPos = DebugToolsScreen.FirstButtonPos - new Vector2(0, 4 * DebugToolsScreen.Spacing);
    public static readonly Vector2 ResetButtonPos = DebugToolsScreen.FirstButtonPos - new Vector2(0, 5 * DebugToolsScreen.Spacing);

    public static void Add(GameObject ui, MapUIManager manager)
    {
        if (!Application.isDevelopment) return;
        UiKit.Button(ui, "AddPowerUpsButton", "+Boosters", AddPowerUpsButtonPos, DebugToolsScreen.ButtonSize, manager.OnClickAddPowerUpsButton,
            UiKit.ButtonStyle.Sand, DebugToolsScreen.Layer, 30);
        UiKit.Button(ui, "ResetButton", "Reset", ResetButtonPos, DebugToolsScreen.ButtonSize, manager.OnClickResetButton,
            UiKit.ButtonStyle.Sand, DebugToolsScreen.Layer, 30);
    }
}
