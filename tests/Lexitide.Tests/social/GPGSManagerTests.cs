/*
 * Tests GPGSManager: signing in and out, the progress reported for a won level and the completion
 * of achievement bands. A desktop game service stands behind the manager and records its reports,
 * while a Heard log collects the sign-in and sign-out messages. Answers arrive over later frames,
 * so each test steps the host before looking at either.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Services;
using Lexitide.Social;

namespace Lexitide.Tests.Social;

public sealed class GPGSManagerTests : IDisposable
{
    readonly SavedGame _game = new();
    readonly DesktopGameServices _platform = new();
    readonly Heard _heard = new();

    /// <summary>
    /// The platform and the listeners are in place before a test first asks for the manager, so no
    /// message is missed.
    /// </summary>
    public GPGSManagerTests()
    {
        MultiUserPlayerPrefs.Init();
        PlatformServices.GameServices = _platform;
        _heard.Listen<bool>(GPGSManager.GPGSSignIn).Listen<bool>(GPGSManager.GPGSSignOut);
    }

    public void Dispose()
    {
        PlatformServices.Reset();
        // The level source is a static delegate that one test replaces, so it is set back here to
        // the levels manager's value, or 0 without one.
        GPGSManager.CurrentUserLevel = () => LevelsManager.Instance?.currentUserLevel ?? 0;
        _game.Dispose();
    }

    /// <summary>
    /// Progress counts from the end of the previous band and rounds up. Level 20 is 5 of the 15
    /// levels in band 16 to 30, 33.3 percent, reported as 34; level 61 is 1 of 30, reported as 4.
    /// Past level 240 there is no band, hence the empty id and 0.
    /// </summary>
    [Theory]
    // won level, achievement band, percent reported
    [InlineData(7, "lexitide.level15", 47)]
    [InlineData(15, "lexitide.level15", 100)]
    [InlineData(20, "lexitide.level30", 34)]
    [InlineData(45, "lexitide.level60", 50)]
    [InlineData(61, "lexitide.level90", 4)]
    [InlineData(240, "lexitide.level240", 100)]
    [InlineData(241, "", 0)]
    public void A_won_level_reports_the_progress_of_its_band(int level, string id, double percent)
    {
        Assert.Equal((id, percent), GPGSManager.Progress(level));
    }

    /// <summary>
    /// The preference is written even though the platform refuses, and it is what lets the later
    /// Init sign in without a call to SignIn.
    /// </summary>
    [Fact]
    public void Signing_in_once_makes_later_starts_sign_in_by_themselves_even_after_a_refusal()
    {
        var gpgs = GPGSManager.Instance!;
        gpgs.Init();
        _platform.RefuseSignIn = true;
        gpgs.SignIn();
        _game.Host.Step(2);
        Assert.Equal("GPGSSignIn(False)", _heard.ToString());
        Assert.Equal(1, _game.Prefs.GetInt(GPGSManager.LoggedInPref));

        // Level 20 has progress to report, but nothing is sent while the player is not signed in.
        gpgs.ReportProgress(20);
        Assert.Empty(_platform.Reports);

        _platform.RefuseSignIn = false;
        _game.Host.Step(1);
        var again = GPGSManager.Instance!;
        again.Init();
        _game.Host.Step(20, 0.1f);
        Assert.Equal("GPGSSignIn(False) | GPGSSignIn(True)", _heard.ToString());
    }

    /// <summary>
    /// A second SignIn while signed in signs out. Its message is still missing after 0.3 seconds of
    /// game time and is there after another second, and the preference is removed as well.
    /// </summary>
    [Fact]
    public void Signing_out_is_announced_once_the_platform_has_signed_out()
    {
        var gpgs = GPGSManager.Instance!;
        gpgs.SignIn();
        _game.Host.Step(2);
        gpgs.SignIn();
        _game.Host.Step(3, 0.1f);
        Assert.Equal("GPGSSignIn(True)", _heard.ToString());
        _game.Host.Step(10, 0.1f);
        Assert.Equal("GPGSSignIn(True) | GPGSSignOut(True)", _heard.ToString());
        Assert.False(_game.Prefs.HasKey(GPGSManager.LoggedInPref));
    }

    /// <summary>
    /// At level 95 the bands ending at 30, 60 and 90 are behind the player and get reported. Band
    /// 15 already stands at 100, and 120 is not reached yet.
    /// </summary>
    [Fact]
    public void Bands_reached_before_signing_in_are_completed_at_the_next_map_update()
    {
        _game.Data.WriteAllText(DesktopGameServices.FileName,
            "{\"lexitide.level15\":100,\"lexitide.level30\":20,\"lexitide.level60\":0,\"lexitide.level90\":0,\"lexitide.level120\":0}");
        GPGSManager.CurrentUserLevel = () => 95;
        var gpgs = GPGSManager.Instance!;
        gpgs.SignIn();
        _game.Host.Step(2);
        gpgs.CheckAchievements();
        _game.Host.Step(2);
        Assert.Equal(new[] { "lexitide.level30", "lexitide.level60", "lexitide.level90" }, _platform.Reports.Select(r => r.id));
    }

    /// <summary>
    /// A surrogate escape without its partner is no valid character. The callback must still come,
    /// with an empty list: the variable starts as null, so a callback that never ran would fail the
    /// first check.
    /// </summary>
    [Theory]
    // achievements file with a lone surrogate escape in a name
    [InlineData("{\"\\ud800\":100}")]
    [InlineData("{\"lexitide.level15\":100,\"\\udc00x\":100}")]
    public void An_achievements_file_with_half_a_character_reads_as_no_achievements(string file)
    {
        _game.Data.WriteAllText(DesktopGameServices.FileName, file);
        IReadOnlyList<AchievementState>? loaded = null;
        _platform.LoadAchievements(list => loaded = list);
        _game.Host.Step(2);
        Assert.NotNull(loaded);
        Assert.Empty(loaded);
    }
}
