using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;

namespace Lexitide.Economy;

/// <summary>
/// The player's gold. It lives only in the save store (key "gold"): every read goes there, so
/// a login that swaps the store's player swaps the wallet too. Screens that move gold send
/// "GoldEarned" or "GoldSpent" themselves; the wallet announces each new amount.
/// </summary>
public sealed class GoldManager : Singleton<GoldManager>
{
    public const string GoldKey = "gold";
    public const string GoldAmountChanged = "GoldAmountChanged";
    public const string InsufficientFunds = "InsufficientFunds";
    public const string GoldEarned = "GoldEarned";
    public const string GoldSpent = "GoldSpent";

    /// <summary>Where each new amount goes to keep the backend's copy; set by the social layer.</summary>
    public static Action<int> ReportToBackend { get; set; } = _ => { };

    public int GoldAmount()
    {
        if (!MultiUserPlayerPrefs.HasKey(GoldKey)) MultiUserPlayerPrefs.SetInt(GoldKey, 0, true);
        return MultiUserPlayerPrefs.GetInt(GoldKey);
    }

    public void Add(int amount)
    {
        int total = GoldAmount() + amount;
        MultiUserPlayerPrefs.SetInt(GoldKey, total, true);
        Report(total);
        Messenger.Broadcast(GoldAmountChanged);
    }

    /// <summary>
    /// Takes the amount when the player has it. A refusal announces "InsufficientFunds" before
    /// returning, so a shown screen may already have opened the gold store.
    /// </summary>
    public bool Spend(int amount)
    {
        int current = GoldAmount();
        if (current < amount)
        {
            Messenger.Broadcast(InsufficientFunds);
            return false;
        }
        int total = current - amount;
        MultiUserPlayerPrefs.SetInt(GoldKey, total, true);
        Report(total);
        Messenger.Broadcast(GoldAmountChanged);
        return true;
    }

    /// <summary>Takes over an amount from the backend, so it is not reported back.</summary>
    public void SetGoldAmount(int amount)
    {
        MultiUserPlayerPrefs.SetInt(GoldKey, amount, true);
        Messenger.Broadcast(GoldAmountChanged);
    }

    static void Report(int total)
    {
        try { ReportToBackend(total); }
        catch (Exception e) { BugReport.Send($"[GoldManager] UpdateGoldAmount: {total}, Stacktrace: {e}"); }
    }
}
