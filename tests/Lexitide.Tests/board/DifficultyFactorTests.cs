using Lexitide.Tests.Config;
using Lexitide.Board;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Board;

/// <summary>
/// The difficulty factor of a level as the game reaches it: the failures come from the
/// analytics bookkeeping in the save store, the range from the game configuration.
/// </summary>
public sealed class DifficultyFactorTests : IDisposable
{
    readonly ConfigWorld _world = new();

    public DifficultyFactorTests()
    {
        BoardHooks.Reset();
        const string config = """{"Default":{"DifficultyRanges":{"1-50":{"Min":2,"Max":6}}}}""";
        MultiUserPlayerPrefs.SetString("CachedFilegameConfig", config, false);
        _world.Files.GetConfig("gameConfig", forceBuiltin: true);
        _world.Files.Cache["gameConfig"].fileContent = config;
    }

    public void Dispose()
    {
        BoardHooks.Reset();
        _world.Dispose();
    }

    [Theory]
    // failures of level 12 stored, factor
    [InlineData(4, 0.5f)]
    [InlineData(6, 1f)]
    [InlineData(9, 1f)]
    [InlineData(1, 0f)]
    [InlineData(0, 0f)]
    public void A_levels_stored_failures_set_how_far_it_eases(int failures, float factor)
    {
        if (failures > 0) MultiUserPlayerPrefs.SetInt("Analytics_LevelFailed_0012", failures, false);
        Assert.Equal(factor, DifficultyManager.Instance!.GetDifficultyFactor(12), 4);
    }
}
