/*
 * Signs the player in and out of the platform's game services and reports achievement progress.
 * Init activates the platform and, when the LoggedInPref preference is set, schedules AutoLogin
 * for one second later. Sign-in and sign-out outcomes go out on the message bus, where the
 * settings switch picks them up. Levels map to achievements through BandEnds and BandIds, matched
 * by index, and both reporting methods do nothing while the player is not authenticated.
 */
using System.Collections;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;

namespace Lexitide.Social;

/// <summary>
/// Game services: sign-in (again automatically for a player who signed in before) and the nine
/// achievements of completed level bands.
/// </summary>
public sealed class GPGSManager : Singleton<GPGSManager>
{
    public const string LoggedInPref = "LoggedInGPGS";
    public const string GPGSSignIn = "GPGSSignIn";
    public const string GPGSSignOut = "GPGSSignOut";

    // The ids the game-services console gives the achievements: product settings.
    public static string LEVEL15 = "lexitide.level15", LEVEL30 = "lexitide.level30", LEVEL60 = "lexitide.level60",
        LEVEL90 = "lexitide.level90", LEVEL120 = "lexitide.level120", LEVEL150 = "lexitide.level150",
        LEVEL180 = "lexitide.level180", LEVEL210 = "lexitide.level210", LEVEL240 = "lexitide.level240";

    /// <summary>The player's current level on the map; the level catalogue fills it at boot.</summary>
    public static Func<int> CurrentUserLevel { get; set; } = () => 0;

    static IGameServicesBackend Platform => PlatformServices.GameServices;

    public void Init()
    {
        Platform.Activate(Application.isDevelopment);
        if (World.Current.Storage.Prefs.GetInt(LoggedInPref, 0) != 0) Invoke(nameof(AutoLogin), 1f);
    }

    public void AutoLogin() => Platform.Authenticate(ok => Messenger.Broadcast(GPGSSignIn, ok));

    /// <summary>
    /// Works as a toggle: an authenticated player is signed out, anyone else is asked to
    /// authenticate. Stopping the coroutines first ends a CheckSignOut still polling from an
    /// earlier call.
    /// </summary>
    public void SignIn()
    {
        StopAllCoroutines();
        if (Platform.IsAuthenticated)
        {
            Platform.SignOut();
            StartCoroutine(CheckSignOut());
            return;
        }
        Platform.Authenticate(ok =>
        {
            Messenger.Broadcast(GPGSSignIn, ok);
            World.Current.Storage.Prefs.SetInt(LoggedInPref, 1);
        });
    }

    /// <summary>
    /// Polls every half second, and clears the preference only once the platform reports the player
    /// signed out, so the next Init does not sign in again.
    /// </summary>
    IEnumerator CheckSignOut()
    {
        while (Platform.IsAuthenticated) yield return new WaitForSeconds(0.5f);
        World.Current.Storage.Prefs.DeleteKey(LoggedInPref);
        Messenger.Broadcast(GPGSSignOut, true);
    }

    public bool IsAuthenticated() => Platform.IsAuthenticated;

    public void ShowAchievements() => Platform.ShowAchievementsUI();

    /// <summary>
    /// Last level of each band, in ascending order because Progress takes the first end that fits.
    /// A new band needs an entry at the same index in BandIds.
    /// </summary>
    static readonly int[] BandEnds = { 15, 30, 60, 90, 120, 150, 180, 210, 240 };
    static string[] BandIds => new[] { LEVEL15, LEVEL30, LEVEL60, LEVEL90, LEVEL120, LEVEL150, LEVEL180, LEVEL210, LEVEL240 };

    /// <summary>The achievement of the band that holds the level, and how far into it the level is (whole percent, rounded up).</summary>
    public static (string id, double percent) Progress(int level)
    {
        int start = 0;
        for (int i = 0; i < BandEnds.Length; i++)
        {
            if (level <= BandEnds[i])
            {
                // Level 45 lies in the band after 30 that ends at 60: 15 * 100 / 30 gives 50.
                // Level 31 gives 3.33, reported as 4.
                double p = (level - start) * 100.0 / (BandEnds[i] - start);
                return (BandIds[i], Math.Ceiling(p));
            }
            start = BandEnds[i];
        }
        return ("", 0);
    }

    public void ReportProgress(int levelNumber)
    {
        if (!Platform.IsAuthenticated) return;
        var (id, percent) = Progress(levelNumber);
        Platform.ReportProgress(id, percent, _ => { });
    }

    public void CheckAchievements()
    {
        if (!Platform.IsAuthenticated) return;
        int current = CurrentUserLevel();
        Platform.LoadAchievements(list =>
        {
            var ids = BandIds;
            foreach (var a in list)
            {
                int band = Array.IndexOf(ids, a.Id);
                // Skips ids outside the bands, finished achievements and bands ending above the
                // current level. At level 65, those for 15, 30 and 60 are completed if still open.
                if (band < 0 || a.Completed || BandEnds[band] > current) continue;
                Platform.ReportProgress(a.Id, 100, _ => { });
            }
        });
    }
}
