using Lexitide.Foundation.Shell;

namespace Lexitide.Services;

/// <summary>The word-proposal popover a rejected word opens (so far the base show and hide).</summary>
public class SuggestWordPopover : Popover
{
    public static SuggestWordPopover? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }
}
