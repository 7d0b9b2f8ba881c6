using Lexitide.Foundation.Shell;

namespace Lexitide.Economy;

/// <summary>
/// The gold store (so far: opening it with a retry action that a successful purchase runs once
/// the success message is closed; closing without a purchase runs nothing).
/// </summary>
public class GoldStorePopover : Popover
{
    public static GoldStorePopover? Instance { get; private set; }
    Action? _callback;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    /// <summary>Opens the store; the cart type names the screen that sent the player, the store does not use it.</summary>
    public void Show(string cartType, Action? callback)
    {
        _callback = callback;
        Show();
    }

    /// <summary>After a purchase's success message is closed: the store hides and the caller's purchase is repeated.</summary>
    public void PurchaseSucceeded()
    {
        var callback = _callback;
        _callback = null;
        Hide();
        callback?.Invoke();
    }

    /// <summary>Closing without a purchase drops the retry.</summary>
    public void CloseWithoutPurchase()
    {
        _callback = null;
        Hide();
    }
}
