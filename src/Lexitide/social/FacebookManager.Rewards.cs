using System.Globalization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Social;

/// <summary>
/// The reward marks a player keeps on this device: which map chests were given and whether the
/// login reward was paid. Only a key's presence counts, so a sync that copies keys from the
/// account needs no other value.
/// </summary>
public sealed partial class FacebookManager
{
    public const string FacebookLoginRewardGivenKey = "FacebookLoginRewardGiven";

    public static string ChestGivenKey(int level) => "Chest" + level.ToString(CultureInfo.InvariantCulture) + "Given";

    public static bool ChestGiven(int level) => MultiUserPlayerPrefs.HasKey(ChestGivenKey(level));

    /// <summary>Marks the chest given and saves at once: a chest must not pay twice after a crash.</summary>
    public static void SetChestGiven(int level) => MultiUserPlayerPrefs.SetInt(ChestGivenKey(level), 1, true);

    public static bool FacebookLoginRewardGiven() => MultiUserPlayerPrefs.HasKey(FacebookLoginRewardGivenKey);

    public static void SetFacebookLoginRewardGiven() => MultiUserPlayerPrefs.SetInt(FacebookLoginRewardGivenKey, 1, true);

    /// <summary>The social-network login; this build has no network to log in to.</summary>
    public void Login() => Log.Info("[FacebookManager] Login: no social network in this build");

    /// <summary>Stops the backend lookup of the running event; this build starts none.</summary>
    public void CancelFindEvent() { }
}
