/*
 * Taps the contact and FAQ buttons on the real map and checks what reaches the support desk and
 * what appears on screen. OpenWithDesk hands the given desk to a HelpshiftManager before the map
 * opens, then lets some frames pass so that the buttons can be tapped. RecordingDesk keeps what it
 * is told for the assertions, while with LoggedSupportDesk the map has to answer the player with a
 * popover of its own.
 */
using Lexitide.Level.End;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Tests.Map;

/// <summary>The support desk's two buttons on the real map: what the desk is told, and what the player sees.</summary>
public sealed class MapSupportButtonsTests : IDisposable
{
    readonly MapFixture _f = new();
    readonly RecordingDesk _desk = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Searches from the map object's parent, so that objects beside the map are found as well as
    /// those under it.
    /// </summary>
    GameObject Find(string name) => _f.Map.gameObject.parent!.FindChild(name)!;

    void OpenWithDesk(ISupportDesk desk)
    {
        var g = new GameObject("HelpshiftManager");
        g.AddComponent<HelpshiftManager>().help = desk;
        // Six wins are what the desk later receives as level "6".
        _f.WinUpTo(6);
        _f.Open();
        _f.Host.Step(30);
    }

    [Theory]
    // button, the player's "PayerType" (none when null), the desk's screen, its tags (none when null)
    [InlineData("MapContactButton", null, "conversation", null)]
    [InlineData("MapContactButton", "Whale", "conversation", "Whale")]
    [InlineData("MapFAQButton", null, "FAQ", null)]
    [InlineData("MapFAQButton", "Non-Payer", "FAQ", "Non-Payer")]
    public void A_tap_opens_the_desk_with_the_level_and_the_payer_tag_when_known(string button, string? payer, string screen, string? tag)
    {
        if (payer is not null) MultiUserPlayerPrefs.SetString(PausePopover.PayerTypeKey, payer, false);
        OpenWithDesk(_desk);
        _f.Host.TapObject(Find(button));
        _f.Host.Step();

        var (opened, metadata) = Assert.Single(_desk.Opened);
        Assert.Equal(screen, opened);
        Assert.Equal("6", metadata["Level"]);
        // Without a payer type the tag key is left out altogether, not sent with an empty value.
        if (tag is null) Assert.Equal(new[] { "Level" }, metadata.Keys);
        else Assert.Equal(new[] { tag }, (IEnumerable<string>)metadata["hs-tags"]);
        Assert.Equal(HelpshiftManager.UserIdentifier(), _desk.Identifier);
        // A desk with screens of its own shows them; the map adds nothing.
        _f.Host.Step(20);
        Assert.False(_f.UI.contactPopover!.IsShown());
        Assert.False(_f.UI.faqPopover!.IsShown());
        Assert.Empty(_f.Bugs);
    }

    /// <summary>
    /// Each button brings up its own popover, and both show the same message key.
    /// </summary>
    [Theory]
    [InlineData("MapContactButton", "ContactPopover")]
    [InlineData("MapFAQButton", "FAQPopover")]
    public void While_the_desk_is_the_stand_in_a_popover_says_it_is_not_open_yet(string button, string popover)
    {
        OpenWithDesk(new LoggedSupportDesk());
        _f.Host.TapObject(Find(button));
        Assert.True(_f.Host.StepUntil(() => Find(popover).GetComponent<ErrorPopover>()!.IsShown(), 20), "no popover after the tap");
        _f.Host.Step(20);
        Assert.Contains(SupportLink.DeskNotOpenKey, _f.Host.Texts);
    }
}
