namespace Lexitide.Foundation.Localization;

/// <summary>The game's languages; the two-letter name picks the dictionary and the column of the texts.</summary>
public enum SupportedLanguages
{
    EN = 0,
    DA = 1,
    DE = 2,
    ES = 3,
    FR = 4,
    IT = 5,
    NB = 6,
    NL = 7,
    PT = 8,
    SV = 9,
}
