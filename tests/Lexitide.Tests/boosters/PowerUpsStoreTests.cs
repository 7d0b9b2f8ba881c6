/*
 * Tests buying power-ups for gold, from opening the store for one type to the filled stock. Show
 * selects the power-up, and OnBuyButtonClicked takes the offer's number as text, counted from 1.
 * With enough gold the purchase is booked, reported and the store closes; otherwise the gold store
 * opens and its success callback tries the same purchase again. Amount and price come from the
 * texts on the offer, so changing those texts changes the deal.
 */
using Lexitide.Boosters;
using Lexitide.Foundation.Localization;

namespace Lexitide.Tests.Boosters;

public sealed class PowerUpsStoreTests : IDisposable
{
    readonly BoostersFixture _f = new(fill: false);

    public void Dispose() => _f.Dispose();

    PowerUpsStore Store => _f.Scene.store;

    /// <summary>The second offer as the test wants it: three power-ups for 20 gold.</summary>
    void OfferThreeForTwenty()
    {
        // Index 1 is the offer bought with button "2". The store works from these texts, so "x3"
        // yields three power-ups and "20" costs 20 gold.
        Store.prizeViews[1].amount!.text = "x3";
        Store.prizeViews[1].gold!.text = "20";
    }

    [Fact]
    public void A_paid_offer_fills_the_stock_closes_the_store_and_is_reported()
    {
        _f.SetStock("0,0,0");
        _f.Level = 3;
        OfferThreeForTwenty();
        _f.Gold = 25;
        Store.Show(PowerUpType.PINCER);
        Store.OnBuyButtonClicked("2");
        Assert.Equal(5, _f.Gold);
        Assert.Equal("3,0,0", _f.StockText);
        Assert.False(Store.IsShown());
        Assert.Contains("GoldSpent(20, powerup, Pincerx3)", _f.Heard.Lines);
        Assert.Contains("PowerUpBought(PINCER, 3)", _f.Heard.Lines);
        Assert.Equal("3", _f.Bar.powerUpViews[0].amount!.text);
    }

    [Fact]
    public void Short_of_gold_the_gold_store_opens_repeats_the_purchase_and_opens_again_when_still_short()
    {
        _f.SetStock("0,0,0");
        OfferThreeForTwenty();
        _f.Gold = 15;
        Store.Show(PowerUpType.PINCER);
        Store.OnBuyButtonClicked("2");
        Assert.True(_f.GoldStore.IsShown());
        Assert.Equal("PowerUps", Store.goldStoreCart);
        Assert.True(Store.IsShown());

        // PurchaseSucceeded adds no gold here; the test sets the balance first. 18 is still below
        // 20, so the retry must spend nothing and ask for gold again, while 40 later leaves 20.
        _f.Gold = 18;
        _f.GoldStore.PurchaseSucceeded();
        Assert.True(_f.GoldStore.IsShown());
        Assert.Equal("0,0,0", _f.StockText);

        _f.Gold = 40;
        _f.GoldStore.PurchaseSucceeded();
        Assert.Equal("3,0,0", _f.StockText);
        Assert.Equal(20, _f.Gold);
        Assert.False(Store.IsShown());
    }

    [Fact]
    public void The_shuffle_store_shows_shuffle_pictures_and_reports_moves()
    {
        _f.SetStock("0,0,0");
        _f.Gold = 50;
        Store.Show(PowerUpType.SHUFFLE);
        Assert.All(Store.prizeViews, v => { Assert.True(v.type3Icon!.activeSelf); Assert.False(v.type1Icon!.activeSelf); Assert.False(v.type2Icon!.activeSelf); });
        Assert.True(Store.powerUp3Big!.activeSelf);
        Assert.False(Store.powerUp1Big!.activeSelf);
        Assert.Equal("POWER_UP_STORE_SHUFFLE_TITLE", Store.title!.gameObject.GetComponent<LocalizedText>()!.key);
        Store.OnBuyButtonClicked("3");
        // The untouched third offer is used: five for 12 gold, leaving 38 of 50. The spending
        // report calls the shuffle "Moves", a name that differs from the stock's type.
        Assert.Contains("GoldSpent(12, powerup, Movesx5)", _f.Heard.Lines);
        Assert.Equal("0,0,5", _f.StockText);
        Assert.Equal(38, _f.Gold);
    }

    /// <summary>
    /// Discounts compare with single purchases at 3 gold: three would cost 9, so 8 saves 1/9 or
    /// 11%; five would cost 15, so 12 saves 20%.
    /// </summary>
    [Theory]
    // offer, amount, price, discount
    [InlineData(1, "x1", "3", "")]
    [InlineData(2, "x3", "8", "-11%")]
    [InlineData(3, "x5", "12", "-20%")]
    public void The_store_offers_one_three_and_five(int offer, string amount, string gold, string discount)
    {
        var view = Store.prizeViews[offer - 1];
        Assert.Equal(amount, view.amount!.text);
        Assert.Equal(gold, view.gold!.text);
        Assert.Equal(discount, view.discount!.text);
    }
}
