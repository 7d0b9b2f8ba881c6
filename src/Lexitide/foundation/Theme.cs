/*
 * Parses a fixed set of named colours from hex strings once, when the type is initialized, and
 * shares the results as read-only fields. The fields are static readonly, not const, because
 * Color.Hex has to run first; if one of those calls threw, later uses of the type would fail too.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation;

/// <summary>The sea-and-tide palette every screen draws from.</summary>
public static class Theme
{
    /// <summary>
    /// Two hex digits per channel, red first: 7E, D6, F2 give 126, 214, 242.
    /// </summary>
    public static readonly Color SkyTop = Color.Hex("#7ED6F2");
    public static readonly Color SeaTop = Color.Hex("#1B8FC4");
    public static readonly Color SeaDeep = Color.Hex("#0B3E6E");
    public static readonly Color Foam = Color.Hex("#F4FBFF");
    public static readonly Color Sand = Color.Hex("#F6D58E");
    public static readonly Color Coral = Color.Hex("#FF7A59");
    public static readonly Color CoralDark = Color.Hex("#C4472C");
    public static readonly Color Ink = Color.Hex("#0D2A45");
    public static readonly Color BubbleBody = Color.Hex("#8BDDFB");
    public static readonly Color BubbleRim = Color.Hex("#2C86C2");
    public static readonly Color LetterText = Color.Hex("#123A5E");
    public static readonly Color Gold = Color.Hex("#FFCB3D");
    public static readonly Color SandDark = Color.Hex("#D9A94E");
    public static readonly Color Kelp = Color.Hex("#3FBF8F");
    public static readonly Color Slate = Color.Hex("#7C93A8");
    public static readonly Color PanelTop = Color.Hex("#E9F7FD");
    public static readonly Color PanelBottom = Color.Hex("#B8E2F4");
    public static readonly Color Abyss = Color.Hex("#06233F");
}
