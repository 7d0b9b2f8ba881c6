using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;

namespace Lexitide.Level.End;

/// <summary>Texts of the end screens in the player's language; the key itself when there is no table.</summary>
public static class EndTexts
{
    public static string Get(string key)
    {
        try { return LocalizationManager.Instance?.GetText(key) ?? key; }
        catch (Exception e)
        {
            BugReport.Send("[EndTexts] " + key + ": " + e.Message);
            return key;
        }
    }
}
