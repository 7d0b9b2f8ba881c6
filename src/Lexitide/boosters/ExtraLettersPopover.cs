using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters;

/// <summary>
/// The extra-letter picker: one ball per letter of the language. An owned letter comes out of
/// the bag, any other is bought on the spot for 3 gold; the chosen letter goes straight into
/// the word, and the picker stays open for more.
/// </summary>
public sealed class ExtraLettersPopover : Popover
{
    /// <summary>As many slots as the longest shipped letter table (German: 26 and Ä, Ö, Ü, ß), so every letter can be picked.</summary>
    public const int Slots = 30;
    public const int Price = 3;
    public const string CartType = "ExtraLetters";
    /// <summary>Copies for the word start far outside the view; the word bar shows its own copy.</summary>
    public static readonly Vector2 CopyPosition = new(6000, 0);

    public GoldStorePopover? goldStore;
    public GameGoldContainer? goldContainer;
    /// <summary>The object whose children are the slots, each with an <see cref="ExtraLetter"/>.</summary>
    public GameObject? lettersParent;
    public AudioSource? audio;
    /// <summary>A decoration in the place of the slots an alphabet leaves empty.</summary>
    public GameObject? coconut;
    GameObject? _gameObjectSelected;

    Callback? _onInsufficientFunds;
    Callback<PowerUpType, int, string>? _onAdded;
    bool _listening;

    public int filledSlots { get; private set; }

    /// <summary>The cart type of the last visit to the gold store, for whoever looks.</summary>
    public string? goldStoreCart { get; private set; }

    protected override void SetUp()
    {
        base.SetUp();
        ExtraLetter.AvailableInBag = l => PowerUpsManager.Instance?.ExtraLetterAvailable(l) ?? 0;
        _onInsufficientFunds = OnInsufficientFunds;
        _onAdded = (_, _, _) => RefreshAll();
        Messenger.AddListener(GoldManager.InsufficientFunds, _onInsufficientFunds);
        Messenger.AddListener(PowerUpsManager.PowerUpsAdded, _onAdded);
        _listening = true;
        FillSlots();
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Messenger.RemoveListener(GoldManager.InsufficientFunds, _onInsufficientFunds!);
            Messenger.RemoveListener(PowerUpsManager.PowerUpsAdded, _onAdded!);
            _listening = false;
        }
        base.OnDestroy();
    }

    List<ExtraLetter> SlotsInOrder()
    {
        var list = new List<ExtraLetter>();
        if (lettersParent is null) return list;
        foreach (var child in lettersParent.children)
            if (child.GetComponent<ExtraLetter>() is { } e) list.Add(e);
        return list;
    }

    /// <summary>The letters of the language in the order the device's language sorts them, upper case.</summary>
    public static List<string> SortedLetters()
    {
        var keys = Letter.letterScores.Keys.Where(k => k != " ").ToList();
        var compare = CultureInfo.CurrentCulture.CompareInfo;
        keys.Sort((a, b) => compare.Compare(a, b, CompareOptions.None));
        return keys.Select(k => k.ToUpperInvariant()).ToList();
    }

    void FillSlots()
    {
        var slots = SlotsInOrder();
        int filled = 0;
        foreach (var key in SortedLetters())
        {
            if (filled >= Math.Min(slots.Count, Slots)) break;
            slots[filled].letter = key;
            slots[filled].Refresh();
            filled++;
        }
        filledSlots = filled;
        if (filled == Slots) coconut?.SetActive(false);
        for (int i = filled; i < Math.Min(slots.Count, Slots); i++) slots[i].gameObject.SetActive(false);
    }

    void RefreshAll()
    {
        foreach (var slot in SlotsInOrder()) slot.Refresh();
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
        Messenger.Broadcast(WordsManager.TutorialEventMessage, BoostersMessages.PowerUp2Closed);
    }

    public void LetterSelected(GameObject gameObject)
    {
        if (gameObject is null || !gameObject || gameObject.GetComponent<ExtraLetter>() is not { } slot) return;
        var stock = PowerUpsManager.Instance;
        if (stock is null) return;
        var letter = slot.letter;
        if (stock.ExtraLetterAvailable(letter) > 0)
        {
            CopyToWord(slot);
            stock.AddExtraLetter(letter, -1, "ingame", BoosterHooks.LevelId(), true);
            slot.Refresh();
            return;
        }
        bool paid = GoldManager.Instance?.Spend(Price) ?? false;
        if (paid || BoosterHooks.SafeTutorial())
        {
            audio?.Play();
            CopyToWord(slot);
            slot.Refresh();
            Messenger.Broadcast(WordsManager.TutorialEventMessage, BoostersMessages.ExtraLetterSelected);
            Messenger.Broadcast(PowerUpsManager.PowerUpsAdded, PowerUpType.EXTRA_LETTERS, 1,
                "game_store-" + BoosterHooks.Level().ToString("D4", CultureInfo.InvariantCulture));
            if (paid) Messenger.Broadcast<int, string, string?>(GoldManager.GoldSpent, Price, "powerup", "ExtraLetter");
            return;
        }
        _gameObjectSelected = gameObject;
    }

    void OnInsufficientFunds()
    {
        if (!IsShown() || BoosterHooks.SafeTutorial()) return;
        var store = goldStore is not null && goldStore ? goldStore : GoldStorePopover.Instance;
        if (store is null)
        {
            Log.Warning("[ExtraLettersPopover] no gold store in this scene");
            return;
        }
        goldStoreCart = CartType;
        store.Show(CartType, () => { if (_gameObjectSelected is { } s) LetterSelected(s); });
    }

    /// <summary>Makes the ball that stands in the word for the slot's letter.</summary>
    public static Func<ExtraLetter, ExtraLetter> MakeCopy = PlainCopy;

    static ExtraLetter PlainCopy(ExtraLetter slot)
    {
        var g = new GameObject("ExtraLetter " + slot.letter);
        var copy = g.AddComponent<ExtraLetter>();
        copy.letter = slot.letter;
        return copy;
    }

    void CopyToWord(ExtraLetter slot)
    {
        var copy = MakeCopy(slot);
        copy.transform.position = CopyPosition;
        BoosterHooks.AddToWord(copy);
    }
}
