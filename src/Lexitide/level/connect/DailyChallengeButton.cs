/*
 * Turns a click into the popover's teaser face; its zero counts go unread, and without a popover
 * nothing happens.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Connect;

/// <summary>Opens the challenge's teaser.</summary>
public sealed class DailyChallengeButton : Component
{
    public DailyChallengePopover? popover;

    public void OnClick() => popover?.Show(DailyChallengePopoverState.DailyChallengePopoverStateTeaser, 0, 0, 0, null);
}
