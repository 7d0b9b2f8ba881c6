using Lexitide.Foundation.Core;

namespace Lexitide.Economy;

public enum InAppPurchaseResult { SUCCESS = 0, ERROR = 1, DEFERRED = 2 }

/// <summary>The answer to a purchase: its result and a message already in the player's language.</summary>
public delegate void InAppPurchaseDelegate(InAppPurchaseResult result, string message);

/// <summary>
/// Real-money purchases (so far: the manager start-up reaches, the pending purchase callback it
/// clears, and the developer switch that grants without a store).
/// </summary>
public sealed class InAppsManager : Singleton<InAppsManager>
{
    /// <summary>The purchase waiting for the store's answer; empty when none waits.</summary>
    public InAppPurchaseDelegate? _callback;

    /// <summary>Developer switch: selling screens grant at once without the store.</summary>
    public static bool fakePurchasesEnabled;

    public void Init() => _callback = null;
}
