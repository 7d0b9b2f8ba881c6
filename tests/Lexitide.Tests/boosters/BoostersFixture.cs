using Lexitide.Tests.Board;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Boosters;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Map.Tutorials;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Boosters;

/// <summary>
/// A headless level's boosters: a full grid, the word-entry taps, the bar with its crab, picker
/// and store as the level scene builds them, a gold store, and a level that answers "Shuffle"
/// as the level controller does. The stock is set by the test ("pincers,extra,shuffle").
/// </summary>
sealed class BoostersFixture : IDisposable
{
    public BoardFixture Board { get; }
    public HeadlessHost Host => Board.Host;
    public LettersSpawner Spawner => Board.Spawner;
    public BoostersInScene Scene { get; }
    public PowerUps Bar => Scene.bar;
    public LetterTapRecognizer Taps { get; }
    public GoldStorePopover GoldStore { get; }
    public Heard Heard { get; } = new();
    public List<string> Word { get; } = new();
    public bool Tutorial;
    public int Level = 1;
    readonly Callback _onShuffle;

    public BoostersFixture(int size = 4, bool fill = true, string language = "EN")
    {
        Board = new BoardFixture(size);
        if (language != "EN")
        {
            BoardHooks.CurrentLanguage = () => language;
            Letter.letterScores = new();
            DifficultyManager.Instance!.Init();
        }
        if (fill) Board.FirstFill();
        MultiUserPlayerPrefs.Init();
        PowerUpsManager.Instance!.Init();
        BoosterHooks.TutorialActive = () => Tutorial;
        BoosterHooks.LevelNumber = () => Level;
        BoosterHooks.AddToWord = e => Word.Add(e.letter);
        BoosterHooks.RemoveAllLetters = () => Heard.Lines.Add("RemoveAllLetters");
        var ui = UiKit.ScreenRoot("UI");
        Taps = new GameObject("Taps").AddComponent<LetterTapRecognizer>();
        GoldStore = new GameObject("GoldStore", ui).AddComponent<GoldStorePopover>();
        Scene = BoostersScene.Build(new GameObject("Root"), ui, Taps);
        _onShuffle = () => Scene.shuffle.ShuffleSpawner(Spawner);
        Messenger.AddListener(BoostersMessages.Shuffle, _onShuffle);
        Heard.Listen<string>(WordsManager.TutorialEventMessage)
            .Listen<Letter>(BoostersMessages.OnPowerUpRemovedLetter)
            .Listen(BoostersMessages.Shuffle, BoostersMessages.ShuffleStarted, BoostersMessages.ShuffleFinished)
            .Listen<PowerUpType, int>(BoostersMessages.PowerUpBought)
            .Listen<int, string, string?>(GoldManager.GoldSpent);
        Host.Step();
    }

    public PowerUpsManager Stock => PowerUpsManager.Instance!;

    /// <summary>Sets the three stocks; extra letters count the distinct letters of the bag, so a bag of that many is made.</summary>
    public void SetStock(string stock)
    {
        var n = stock.Split(',').Select(int.Parse).ToArray();
        Stock.powerUpsData[PowerUpType.PINCER] = n[0];
        Stock.powerUpsData[PowerUpType.SHUFFLE] = n[2];
        if (n[1] < 0) Stock.extraLetters = null;
        else Stock.extraLetters = Enumerable.Range(0, n[1]).ToDictionary(i => ((char)('V' + i)).ToString(), _ => 1);
        Stock.powerUpsData[PowerUpType.EXTRA_LETTERS] = n[1];
        Bar.RefreshPowerUps();
    }

    public string StockText =>
        $"{Stock.PowerUpsAvailable(PowerUpType.PINCER)},{Stock.PowerUpsAvailable(PowerUpType.EXTRA_LETTERS)},{Stock.PowerUpsAvailable(PowerUpType.SHUFFLE)}";

    public int Gold
    {
        get => GoldManager.Instance!.GoldAmount();
        set => GoldManager.Instance!.SetGoldAmount(value);
    }

    public GameObject Button(int number) => Bar.powerUpViews[number - 1].powerUp!;

    /// <summary>A finger on a bar button, as the player presses it.</summary>
    public void Press(int number)
    {
        Host.TapObject(Button(number));
        Host.Step();
    }

    public void TapLetter(Letter letter)
    {
        Taps.OnTap(letter.gameObject);
        Host.Step();
    }

    public IEnumerable<string> Played => World.Current.Audio.Played;

    public void Dispose()
    {
        Messenger.RemoveListener(BoostersMessages.Shuffle, _onShuffle);
        BoosterHooks.Reset();
        Board.Dispose();
    }
}
