namespace Lexitide.Tests.Support;

/// <summary>The ten languages the game ships, as rows for tests that must hold in each.</summary>
public static class GameLanguages
{
    public static readonly TheoryData<string> Codes = new() { "EN", "DA", "DE", "ES", "FR", "IT", "NB", "NL", "PT", "SV" };
}
