/*
 * Checks the wallet's rules for spending, adding and storing gold, together with what it tells the
 * rest of the game. Every test gets an empty saved game, a recorder for the two wallet messages
 * and a list that takes the backend reports. Restarting the game between a change and a read shows
 * that the change reached storage.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Tests.Support;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;

namespace Lexitide.Tests.Economy;

public sealed class GoldManagerTests : IDisposable
{
    readonly SavedGame _game = new();
    readonly Heard _heard = new();
    readonly List<int> _backend = new();

    public GoldManagerTests()
    {
        MultiUserPlayerPrefs.Init();
        GoldManager.ReportToBackend = _backend.Add;
        _heard.Listen(GoldManager.GoldAmountChanged, GoldManager.InsufficientFunds);
    }

    public void Dispose()
    {
        // The reporter is static, so it is replaced here; otherwise later tests would go on
        // writing into this test's list.
        GoldManager.ReportToBackend = _ => { };
        _game.Dispose();
    }

    static GoldManager Wallet => GoldManager.Instance!;

    [Fact]
    public void A_fresh_store_has_no_gold_and_the_first_look_writes_the_key()
    {
        Assert.False(MultiUserPlayerPrefs.HasKey("gold"));
        Assert.Equal(0, Wallet.GoldAmount());
        _game.Restart();
        Assert.True(MultiUserPlayerPrefs.HasKey("gold"));
    }

    [Theory]
    // gold held, price, spend succeeds, gold after, messages heard
    [InlineData(10, 10, true, 0, "GoldAmountChanged")]
    [InlineData(9, 10, false, 9, "InsufficientFunds")]
    [InlineData(0, 0, true, 0, "GoldAmountChanged")]
    [InlineData(50, 24, true, 26, "GoldAmountChanged")]
    public void Spending_takes_the_price_only_when_the_player_has_it(int held, int price, bool ok, int after, string heard)
    {
        MultiUserPlayerPrefs.SetInt("gold", held, true);

        Assert.Equal(ok, Wallet.Spend(price));

        Assert.Equal(after, Wallet.GoldAmount());
        Assert.Equal(heard, _heard.ToString());
        // The report carries the new total, not the price, and a refused spend sends none.
        Assert.Equal(ok ? new[] { after } : Array.Empty<int>(), _backend);
        _game.Restart();
        Assert.Equal(after, MultiUserPlayerPrefs.GetInt("gold"));
    }

    [Fact]
    public void A_refused_spend_is_announced_before_it_returns()
    {
        // Starts as null so that a message that never came fails too: Assert.False does not accept
        // null.
        bool? returnedYet = null;
        bool spending = false;
        Messenger.AddListener(GoldManager.InsufficientFunds, () => returnedYet = !spending);
        spending = true;
        Wallet.Spend(3);
        spending = false;
        Assert.False(returnedYet);
    }

    [Fact]
    public void Added_gold_is_stored_and_reported_but_taking_over_the_backend_amount_is_not_reported()
    {
        Wallet.Add(30);
        Wallet.Add(-5);
        Wallet.SetGoldAmount(100);

        // 30, then 30 - 5 = 25. The 100 is missing here, yet it raises the third change message.
        Assert.Equal(new[] { 30, 25 }, _backend);
        Assert.Equal(3, _heard.Count(GoldManager.GoldAmountChanged));
        _game.Restart();
        Assert.Equal(100, MultiUserPlayerPrefs.GetInt("gold"));
    }

    [Fact]
    public void The_gold_of_the_player_before_a_login_moves_with_the_login()
    {
        Wallet.Add(12);
        MultiUserPlayerPrefs.UpdateData("U1");
        Assert.Equal(12, Wallet.GoldAmount());
        MultiUserPlayerPrefs.UpdateData("U2");
        Assert.Equal(0, Wallet.GoldAmount());
    }
}
