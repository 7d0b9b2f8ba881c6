using System.Numerics;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Map.Debug;

/// <summary>The map's developer buttons, only in a development run: the full reset (asked first) and a booster grant.</summary>
public static class MapDevButtons
{
    public static readonly Vector2 ResetButtonPos = new(2.55f, -5.75f);
    public static readonly Vector2 AddPowerUpsButtonPos = new(2.55f, -4.9f);

    public static void Add(GameObject ui, MapUIManager manager)
    {
        if (!Application.isDevelopment) return;
        UiKit.Button(ui, "ResetButton", "Reset", ResetButtonPos, new Vector2(1.6f, 0.7f), manager.OnClickResetButton, UiKit.ButtonStyle.Sand);
        UiKit.Button(ui, "AddPowerUpsButton", "+Boosters", AddPowerUpsButtonPos, new Vector2(1.6f, 0.7f), manager.OnClickAddPowerUpsButton, UiKit.ButtonStyle.Sand);
    }
}
