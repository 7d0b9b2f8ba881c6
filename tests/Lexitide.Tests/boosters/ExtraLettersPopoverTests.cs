/*
 * Exercises the extra-letters picker: taking a letter from the bag, buying one for three gold,
 * falling back to the gold store, the tutorial exception and the slots of each language's
 * alphabet. Most tests call Open, which empties the stock and shows the picker, then set the gold
 * and pass a slot's object to LetterSelected, as a choice by the player would. Results are read
 * from the fixture: the word, the gold and the recorded messages. The language tests build their
 * own fixture instead.
 */
using System.Globalization;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Boosters;

namespace Lexitide.Tests.Boosters;

public sealed class ExtraLettersPopoverTests : IDisposable
{
    BoostersFixture? _fixture;
    /// <summary>
    /// Built on first use, so a test that needs another language can assign _fixture first;
    /// touching _f or Picker before that would build an English one. The board stays empty, as the
    /// picker does not need its letters.
    /// </summary>
    BoostersFixture _f => _fixture ??= new(fill: false);

    public void Dispose() => _fixture?.Dispose();

    ExtraLettersPopover Picker => _f.Scene.picker;

    List<ExtraLetter> Slots() => Picker.lettersParent!.children.Select(c => c.GetComponent<ExtraLetter>()!).ToList();

    /// <summary>
    /// Hidden slots are passed over, and First throws if no visible slot has the letter.
    /// </summary>
    ExtraLetter Slot(string letter) => Slots().First(s => s.gameObject.activeSelf && s.letter == letter);

    void Open()
    {
        // A zero count gives an empty bag, not a null one, which SetStock makes only for a
        // negative count.
        _f.SetStock("0,0,0");
        Picker.Show();
        _f.Host.Step();
    }

    [Fact]
    public void An_owned_letter_goes_into_the_word_from_the_bag_and_no_gold_moves()
    {
        Open();
        _f.Gold = 5;
        // Added while the picker is open, so the slot has to show the new amount without being
        // reopened.
        _f.Stock.AddExtraLetter("K", 2, "test", "Test", false);
        var slot = Slot("K");
        Assert.True(slot.fizzet!.activeSelf);
        Assert.Equal("2", slot.amountText!.text);
        Picker.LetterSelected(slot.gameObject);
        Assert.Equal(new[] { "K" }, _f.Word);
        Assert.Equal("1", slot.amountText.text);
        Assert.Equal(5, _f.Gold);
        Assert.Equal(0, _f.Heard.Count("GoldSpent"));
        Assert.DoesNotContain(_f.Heard.Lines, l => l.Contains("ExtraLetterSelected"));
        Assert.True(Picker.IsShown());
    }

    [Fact]
    public void An_unowned_letter_is_bought_for_three_gold_and_keeps_its_faded_look()
    {
        Open();
        // The level ends up in the source of the purchase, padded to four digits: 12 gives
        // "game_store-0012".
        _f.Level = 12;
        _f.Gold = 5;
        var added = new Heard().Listen<PowerUpType, int, string>(PowerUpsManager.PowerUpsAdded);
        var slot = Slot("Q");
        Picker.LetterSelected(slot.gameObject);
        Assert.Equal(2, _f.Gold);
        Assert.Equal(new[] { "Q" }, _f.Word);
        Assert.Contains("GoldSpent(3, powerup, ExtraLetter)", _f.Heard.Lines);
        Assert.Equal("PowerUpsAdded(EXTRA_LETTERS, 1, game_store-0012)", added.ToString());
        Assert.Contains("TutorialEvent(ExtraLetterSelected)", _f.Heard.Lines);
        // The bought letter goes straight into the word, leaving none in the bag, so the slot must
        // still look unowned: no fizzet, a full plus and a faded letter.
        Assert.False(slot.fizzet!.activeSelf);
        Assert.Equal(1f, slot.plus!.color.a);
        Assert.Equal(ExtraLetter.NotOwnedAlpha, slot.text!.color.a);
        Assert.Contains("boosterBuy", _f.Played);
    }

    [Fact]
    public void Short_of_gold_the_gold_store_opens_and_its_retry_buys_and_places_the_letter()
    {
        Open();
        // One short of the price of three.
        _f.Gold = 2;
        Picker.LetterSelected(Slot("W").gameObject);
        Assert.Empty(_f.Word);
        Assert.True(_f.GoldStore.IsShown());
        Assert.Equal("ExtraLetters", Picker.goldStoreCart);
        // The test puts in the gold itself; PurchaseSucceeded then repeats the choice of W, and 20
        // - 3 leaves 17.
        _f.Gold = 20;
        _f.GoldStore.PurchaseSucceeded();
        Assert.Equal(new[] { "W" }, _f.Word);
        Assert.Equal(17, _f.Gold);
    }

    [Theory]
    // gold in a tutorial, gold after, whether it was paid
    [InlineData(2, 2, false)]
    [InlineData(4, 1, true)]
    public void In_a_tutorial_a_letter_is_free_only_when_it_cannot_be_paid(int gold, int after, bool paid)
    {
        Open();
        _f.Tutorial = true;
        _f.Gold = gold;
        // With 2 gold the letter is given and the 2 stay; with 4 it is charged and 1 is left.
        // Neither case may open the store.
        Picker.LetterSelected(Slot("B").gameObject);
        Assert.Equal(new[] { "B" }, _f.Word);
        Assert.Equal(after, _f.Gold);
        Assert.Equal(paid ? 1 : 0, _f.Heard.Count("GoldSpent"));
        Assert.False(_f.GoldStore.IsShown());
    }

    [Fact]
    public void Closing_the_picker_tells_the_tutorials()
    {
        Open();
        Picker.Hide();
        Assert.Contains("TutorialEvent(PowerUp2Closed)", _f.Heard.Lines);
    }

    [Theory]
    [MemberData(nameof(GameLanguages.Codes), MemberType = typeof(GameLanguages))]
    public void Every_letter_of_every_language_has_a_slot_and_the_coconut_goes_only_when_all_thirty_are_filled(string language)
    {
        // Assigned to _fixture as well, so Dispose takes this one down.
        var picker = _fixture = new BoostersFixture(fill: false, language: language);
        // The fixture has refilled the scores for the language, so their keys are its alphabet;
        // the space is no letter to pick.
        var letters = Letter.letterScores.Keys.Where(k => k != " ").Select(k => k.ToUpperInvariant()).ToHashSet();
        picker.Scene.picker.Show();
        picker.Host.Step();
        var slots = picker.Scene.picker.lettersParent!.children.Select(c => c.GetComponent<ExtraLetter>()!).ToList();
        Assert.Equal(30, slots.Count);
        var shown = slots.Where(s => s.gameObject.activeSelf).Select(s => s.letter).ToList();
        // Both sides are sorted ordinally, so the picker's own order does not matter here, while a
        // missing or doubled letter still fails.
        Assert.Equal(letters.OrderBy(l => l, StringComparer.Ordinal), shown.OrderBy(l => l, StringComparer.Ordinal));
        // Visible slots must fill the front of the row, with the unused ones hidden behind them.
        Assert.All(slots.Skip(shown.Count), s => Assert.False(s.gameObject.activeSelf));
        // English fills 26 of 30 slots and keeps the coconut; German fills all 30 and loses it.
        Assert.Equal(shown.Count < 30, picker.Scene.picker.coconut!.activeSelf);
        if (language == "EN") Assert.Equal(26, shown.Count);
        if (language == "DE") { Assert.Equal(30, shown.Count); Assert.Contains("Z", shown); }
    }

    [Fact]
    public void Under_a_Danish_device_the_alphabet_ends_with_AE_OE_AA()
    {
        // Put back in the finally block, so a failed assertion cannot leave later tests under
        // Danish sorting.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("da-DK");
            _fixture = new BoostersFixture(fill: false, language: "DA");
            // By character code the order would be Å, Æ, Ø; only Danish sorting puts Å last.
            var order = ExtraLettersPopover.SortedLetters();
            Assert.Equal(new[] { "Æ", "Ø", "Å" }, order.TakeLast(3));
            Assert.Equal("A", order[0]);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
