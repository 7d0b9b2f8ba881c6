using System.Globalization;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters;

/// <summary>One offer of the power-up store: its pictures per power-up and its texts.</summary>
public sealed class PowerUpPrizeView
{
    public GameObject? type1Icon;
    public GameObject? type2Icon;
    public GameObject? type3Icon;
    /// <summary>"x" and the number of power-ups, such as x3.</summary>
    public TextRenderer? amount;
    /// <summary>Shown on the offer; the store does not read it.</summary>
    public TextRenderer? discount;
    /// <summary>The price in gold, a whole number.</summary>
    public TextRenderer? gold;
}

/// <summary>
/// The store for pincers and shuffles that an empty stock leads to: a row of offers, each an
/// amount for a price in gold. A purchase pays, fills the stock and closes the store; a shortage
/// opens the gold store, which repeats the purchase once gold has been bought.
/// </summary>
public sealed class PowerUpsStore : Popover
{
    public const string CartType = "PowerUps";
    public const string PincersTitle = "POWER_UP_STORE_PINCERS_TITLE";
    public const string ShuffleTitle = "POWER_UP_STORE_SHUFFLE_TITLE";
    public const string PincersDescription = "POWER_UP_STORE_PINCERS_DESC";
    public const string ShuffleDescription = "POWER_UP_STORE_SHUFFLE_DESC";

    public PowerUpPrizeView[] prizeViews = Array.Empty<PowerUpPrizeView>();
    public TextRenderer? title;
    public TextRenderer? subtitle;
    public GameObject? powerUp1Big;
    public GameObject? powerUp2Big;
    public GameObject? powerUp3Big;
    public GoldStorePopover? goldStore;
    public GameGoldContainer? goldContainer;
    PowerUpType _type;
    string? _buttonClicked;
    Callback? _onInsufficientFunds;

    public PowerUpType type => _type;

    /// <summary>The cart type of the last visit to the gold store, for whoever looks.</summary>
    public string? goldStoreCart { get; private set; }

    protected override void SetUp()
    {
        base.SetUp();
        _onInsufficientFunds ??= OnInsufficientFunds;
        Messenger.AddListener(GoldManager.InsufficientFunds, _onInsufficientFunds);
        _buttonClicked = null;
    }

    protected override void OnDestroy()
    {
        if (_onInsufficientFunds is not null) Messenger.RemoveListener(GoldManager.InsufficientFunds, _onInsufficientFunds);
        base.OnDestroy();
    }

    public void Show(PowerUpType type)
    {
        foreach (var view in prizeViews)
        {
            view.type1Icon?.SetActive(type == PowerUpType.PINCER);
            view.type2Icon?.SetActive(type == PowerUpType.EXTRA_LETTERS);
            view.type3Icon?.SetActive(type == PowerUpType.SHUFFLE);
        }
        powerUp1Big?.SetActive(type == PowerUpType.PINCER);
        powerUp2Big?.SetActive(type == PowerUpType.EXTRA_LETTERS);
        powerUp3Big?.SetActive(type == PowerUpType.SHUFFLE);
        bool pincers = type == PowerUpType.PINCER;
        if (title is not null) UiKit.Localized(pincers ? PincersTitle : ShuffleTitle, title);
        if (subtitle is not null) UiKit.Localized(pincers ? PincersDescription : ShuffleDescription, subtitle);
        Show();
        _type = type;
    }

    public override void Show()
    {
        base.Show();
        goldContainer?.Show();
    }

    public override void Hide()
    {
        base.Hide();
        goldContainer?.Hide();
    }

    public void OnCloseButtonClicked() => Hide();

    public void OnBuyButtonClicked(string buttonIndex)
    {
        if (!int.TryParse(buttonIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i < 1 || i > prizeViews.Length)
        {
            Log.Warning($"[PowerUpsStore] no offer {buttonIndex}");
            return;
        }
        var offer = prizeViews[i - 1];
        var amountText = offer.amount?.text ?? "";
        if (!int.TryParse(offer.gold?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)
            || !int.TryParse(amountText.Replace("x", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            BugReport.Send($"[PowerUpsStore] OnBuyButtonClicked: {buttonIndex}, Stacktrace: offer texts {offer.gold?.text} and {amountText} are not whole numbers");
            return;
        }
        if (GoldManager.Instance?.Spend(price) == true)
        {
            PowerUpsManager.Instance?.AddPowerUps(_type, amount, "game_store", BoosterHooks.LevelId(), true);
            Messenger.Broadcast(BoostersMessages.PowerUpBought, _type, amount);
            Messenger.Broadcast<int, string, string?>(GoldManager.GoldSpent, price, "powerup",
                (_type == PowerUpType.PINCER ? "Pincer" : "Moves") + amountText);
            Hide();
            return;
        }
        _buttonClicked = buttonIndex;
    }

    void OnInsufficientFunds()
    {
        if (!IsShown()) return;
        var store = goldStore is not null && goldStore ? goldStore : GoldStorePopover.Instance;
        if (store is null)
        {
            Log.Warning("[PowerUpsStore] no gold store in this scene");
            return;
        }
        goldStoreCart = CartType;
        store.Show(CartType, () => { if (_buttonClicked is { } b) OnBuyButtonClicked(b); });
    }
}
