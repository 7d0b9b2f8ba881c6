using Lexitide.Economy;
using Lexitide.Foundation.Save;
using Lexitide.Map;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Map;

/// <summary>The piggy bank's button and the special offer under the gold, on the real map with the built-in remote values.</summary>
public sealed class MapMoneyButtonsTests : IDisposable
{
    readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    GameObject Find(string name) => _f.Map.gameObject.parent!.FindChild(name)!;

    [Theory]
    // highest level reached, piggy button shown, offer shown ("piggy" holds past level 9, the offers past 15)
    [InlineData(5, false, false)]
    [InlineData(12, true, false)]
    [InlineData(20, true, true)]
    public void The_piggy_button_and_the_offer_show_when_offered_and_a_tap_opens_their_popover(int level, bool piggy, bool offer)
    {
        _f.WinUpTo(level);
        MultiUserPlayerPrefs.SetInt(MapManager.MaxUserLevelKey, level, true);
        _f.Open();
        _f.Host.Step(40);

        var pig = Find("PiggybankButton");
        var chest = Find("SpecialOfferButton");
        var counter = Find("GoldCounter").GetComponent<GoldCounter>()!;
        var inbox = Find("NotificationsButton").GetComponent<ViweportCoordinates>()!;
        Assert.Equal((piggy, offer), (pig.activeInHierarchy, chest.activeInHierarchy));
        Assert.Same(chest, counter.specialOfferView!.objectToActivate);
        // The inbox steps down under a running offer and keeps its place without one.
        Assert.Equal(offer ? GoldCounter.NotificationsHeightBesideOffer : MapScene.NotificationsViewport.Y, inbox.viewportCoordinates.Y);
        Assert.Equal(MapScene.NotificationsViewport.X, inbox.viewportCoordinates.X);

        if (piggy)
        {
            _f.Host.TapObject(pig);
            Assert.True(_f.Host.StepUntil(() => PiggybankPopover.Instance!.IsShown(), 10), "a tap on the piggy button opens the piggy bank");
            PiggybankPopover.Instance!.Hide();
            _f.Host.Step(30);
        }
        if (offer)
        {
            // The count-down beside the gold runs: a day, less the second or so already gone.
            Assert.StartsWith("23:59:", counter.specialOfferView.countDown!.text);
            _f.Host.TapObject(chest);
            Assert.True(_f.Host.StepUntil(() => SpecialOfferPopover.Instance!.IsShown(), 10), "a tap on the offer opens its popover");
            Assert.Equal(counter.specialOfferView.specialOfferInfo!.offerBundleID, SpecialOfferPopover.Instance!.specialOfferView.specialOfferInfo!.offerBundleID);
        }
        Assert.Empty(_f.Bugs);
    }
}
