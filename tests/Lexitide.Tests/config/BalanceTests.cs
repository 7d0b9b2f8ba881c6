/*
 * Checks the word lengths that the remote "balance" text controls: how they all follow from the
 * double length, which texts are refused, and how long a value is kept. Remote activates a new
 * text through FirebaseManager, the Balance properties read it, and the host's clock decides when
 * they read again.
 */
using Lexitide.Tests.Foundation;
using Lexitide.Config;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Tests.Config;

public sealed class BalanceTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case starts in its own world and
    /// Dispose takes it down.
    /// </summary>
    readonly ConfigWorld _world = new();
    public void Dispose() => _world.Dispose();

    static void Remote(string balance)
    {
        // A test may call this twice, so an existing client is used again and one is created only
        // when there is none.
        var client = FirebaseManager.Instance ?? new GameObject("Firebase").AddComponent<FirebaseManager>();
        client.ActivateRemoteValues(new Dictionary<string, string> { ["balance"] = balance });
    }

    static int[] Lengths() => new[]
    {
        Balance.LettersDouble, Balance.LettersTriple, Balance.LettersOctopus,
        Balance.LettersBlowfish, Balance.LettersJellyfish, Balance.LettersParty,
    };

    [Theory]
    // remote "balance" -> double length, easy generation, warning logged
    [InlineData("""{"wordLengthForDouble":3}""", 3, true, false)]
    [InlineData("""{"wordLengthForDouble":4}""", 4, false, false)]
    [InlineData("""{"wordLengthForDouble":5}""", 4, false, true)]
    [InlineData("""{"wordLengthForDouble":2}""", 4, false, true)]
    [InlineData("""{"wordLengthForDouble":"3"}""", 4, false, false)]
    [InlineData("""{"other":3}""", 4, false, false)]
    [InlineData("not json", 4, false, false)]
    [InlineData("[3]", 4, false, false)]
    public void Every_length_follows_the_double_length(string balance, int d, bool easy, bool warned)
    {
        // Only a whole number outside 3 to 4 is logged. The text "3", a missing key and broken
        // JSON all fall back to 4 without a warning.
        using var log = new LogCapture();
        Remote(balance);
        Assert.Equal(new[] { d, d + 1, d + 2, d + 3, d + 4, d + 5 }, Lengths());
        Assert.Equal(easy, Balance.IsEasyBoosterGenerationOn());
        Assert.Equal(warned, log.At(LogLevel.Warning).Contains(Balance.OutOfRangeWarning));
    }

    [Fact]
    public void Without_remote_values_the_default_is_four() => Assert.Equal(4, Balance.LettersDouble);

    [Fact]
    public void A_remote_change_is_seen_an_hour_after_the_last_read_by_the_device_clock()
    {
        Remote("""{"wordLengthForDouble":3}""");
        Assert.Equal(3, Balance.LettersDouble);
        Remote("""{"wordLengthForDouble":4}""");
        _world.Host.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(3, Balance.LettersDouble);

        // Turning the clock back does not cause a new read. It now stands 23 h 1 min before the
        // first read; adding a day and a minute puts it exactly 60 minutes after, and the new 4 is
        // seen.
        _world.Host.Clock.Advance(TimeSpan.FromDays(-1));
        Assert.Equal(3, Balance.LettersDouble);
        _world.Host.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        Assert.Equal(4, Balance.LettersDouble);
    }
}
