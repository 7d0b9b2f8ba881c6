using Lexitide.Foundation.Shell;

namespace Lexitide.Economy;

/// <summary>
/// The popover shown when a level cannot start for want of a life (so far: opening it for an
/// origin, and closing with the caller's action once the player has a life again).
/// </summary>
public class NoLivesPopover : Popover
{
    public static NoLivesPopover? Instance { get; private set; }

    public string origin = "";
    Action? _callback;

    protected override void Awake()
    {
        Instance = this;
        Lives.ShowNoLivesPopover = o => Show(o, null);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    public void Show(string origin, Action? callback)
    {
        this.origin = origin ?? "";
        _callback = callback;
        Show();
    }

    /// <summary>The player got a life here (refill for gold, a video): close and let the caller go on.</summary>
    public void LifeObtained()
    {
        var callback = _callback;
        _callback = null;
        Hide();
        callback?.Invoke();
    }
}
