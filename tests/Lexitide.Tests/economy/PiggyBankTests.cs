/*
 * Checks through saved and in-memory state how new stars become piggy bank gold, which
 * configuration opens or shuts the bank, and when the no-lives and gold store popovers run the
 * caller's action. Each test case gets a fresh class instance, whose SavedGame field is built
 * before the constructor calls MultiUserPlayerPrefs.Init, and Dispose releases it afterwards. Bank
 * tests feed settings either through the remote "piggy" value or straight into Configure, then
 * read the bank's public state.
 */
using Lexitide.Tests.Foundation.Save;
using Lexitide.Economy;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;
using Lexitide.Services;

namespace Lexitide.Tests.Economy;

public sealed class PiggyBankTests : IDisposable
{
    readonly SavedGame _game = new();

    public PiggyBankTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    static void Remote(string piggy) =>
        FirebaseManager.Ensure().ActivateRemoteValues(new Dictionary<string, string> { ["piggy"] = piggy });

    /// <summary>
    /// With the default multiplier and increment of 1, two stars give 2 × 1 + 1 = 3 gold and three
    /// give 4; a hard level raises that 4 to 5. Level 9 earns nothing while level 10 does, which
    /// pins the threshold.
    /// </summary>
    [Theory]
    // highest level reached, new stars, hard level, gold in the jar after (0 = bank not active), banner shown
    [InlineData(10, 2, false, 3, true)]
    [InlineData(10, 3, false, 4, true)]
    [InlineData(10, 3, true, 5, true)]
    [InlineData(9, 2, false, 0, false)]
    public void New_stars_become_jar_gold_once_the_bank_is_offered(int maxLevel, int stars, bool hard, int gold, bool banner)
    {
        MultiUserPlayerPrefs.SetInt("MaxUserLevel", maxLevel, true);
        var piggy = PiggyBank.Instance!;
        piggy.ConvertStarsToGold(stars, hard);
        // Reads the stored preference instead of the bank's property, so the gold must have been
        // saved as well as counted.
        Assert.Equal(gold, MultiUserPlayerPrefs.GetInt(PiggyBank.PIGGY_CURRENT_GOLD, 0));
        Assert.Equal(banner, piggy.ShowBannerAfterWinLevel());
        // The banner depends on the gold just earned, not the jar's total: clearing IncomingGold
        // hides it although the saved gold remains.
        piggy.IncomingGold = 0;
        Assert.False(piggy.ShowBannerAfterWinLevel());
    }

    [Theory]
    // hard level, gold a first win with three stars puts in the jar
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void A_bank_on_its_field_defaults_turns_three_new_stars_into_gold(bool hard, int gold)
    {
        // Not woken, so no "piggy" text has been read over the fields.
        var bank = new PiggyBank();
        // These defaults explain the expected gold: 3 stars × 1 + 1 = 4, with one more on a hard
        // level.
        Assert.Equal((true, 1, 1, 60, 300), (bank.IsActive(), bank.starMultiplier, bank.starsToGoldIncrement, bank.MinGold, bank.MaxGold));
        bank.ConvertStarsToGold(3, hard);
        Assert.Equal(gold, bank.IncomingGold);
        Assert.Equal(gold, bank.CurrentGold);
    }

    [Theory]
    // remote "piggy" value
    [InlineData("{\"condition\":\"true\"}")]
    [InlineData("{\"condition\":\"true\",\"inapp\":\"com.quillmoorapps.letters.unknown\"}")]
    [InlineData("not json")]
    public void Without_a_sold_product_the_bank_stays_shut(string piggy)
    {
        Remote(piggy);
        Assert.False(PiggyBank.Instance!.IsActive());
    }

    /// <summary>
    /// Used where the product must not be the reason for a shut bank, leaving the condition as the
    /// only cause.
    /// </summary>
    const string SoldProduct = "com.quillmoorapps.letters.piggy.bank";

    [Theory]
    // a remote condition that holds half a character
    [InlineData("\\ud800")]
    [InlineData("true || \\udc00")]
    public void A_condition_with_half_a_character_keeps_the_bank_shut(string condition)
    {
        // The doubled backslash in the test data puts a JSON escape in the text, so the lone
        // surrogate only appears once the JSON is parsed.
        Remote($"{{\"condition\":\"{condition}\",\"inapp\":\"{SoldProduct}\"}}");

        Assert.False(PiggyBank.Instance!.IsActive());
    }
}

public sealed class EconomyPopoverTests : IDisposable
{
    readonly SavedGame _game = new();

    public EconomyPopoverTests() => MultiUserPlayerPrefs.Init();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_no_lives_popover_runs_the_callers_action_only_once_a_life_is_obtained()
    {
        var popover = new GameObject("NoLives").AddComponent<NoLivesPopover>();
        _game.Host.Step();
        int retried = 0;
        popover.Show("Game", () => retried++);
        Assert.True(popover.IsShown());
        Assert.Equal("Game", popover.origin);
        popover.LifeObtained();
        Assert.False(popover.IsShown());
        Assert.Equal(1, retried);
    }

    [Fact]
    public void The_gold_store_repeats_the_purchase_after_a_success_and_nothing_when_closed()
    {
        var store = new GameObject("GoldStore").AddComponent<GoldStorePopover>();
        _game.Host.Step();
        int retried = 0;
        store.Show("Continue", () => retried++);
        store.CloseWithoutPurchase();
        // The counter is shared by both showings, so the final 1 also proves that the action
        // dropped by closing does not run later.
        Assert.Equal(0, retried);
        store.Show("Continue", () => retried++);
        store.PurchaseSucceeded();
        Assert.Equal(1, retried);
    }

    [Theory]
    // active before, then a sold product and no condition: the bank stays as it was
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_condition_the_bank_keeps_its_state(bool before)
    {
        var bank = PiggyBank.Instance!;
        // Set directly so that both starting states are covered whatever the bank was before.
        bank.active = before;
        bank.Configure($"{{\"inapp\":\"com.quillmoorapps.letters.piggy.bank\",\"minGold\":40}}");
        Assert.Equal(before, bank.IsActive());
        // The new minimum shows the text was really applied, so the unchanged state does not come
        // from a rejected configuration.
        Assert.Equal(40, bank.MinGold);
    }

    [Fact]
    public void Without_a_product_the_bank_is_off_and_says_why()
    {
        var warnings = new List<string>();
        // Kept in a variable so the finally block removes this same delegate from the static
        // event, even when an assertion throws.
        Action<LogLevel, string> heard = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.Written += heard;
        try
        {
            var bank = PiggyBank.Instance!;
            // Starts active, so the false below has to come from Configure.
            bank.active = true;
            bank.Configure("{\"condition\":\"true\",\"minGold\":30}");
            Assert.False(bank.IsActive());
        }
        finally { Log.Written -= heard; }
        Assert.Contains(warnings, w => w.Contains("Piggy bank disabled because no in-app is defined in config."));
    }
}
