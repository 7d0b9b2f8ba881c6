using System.Numerics;
using Lexitide.Tests.Board.Words;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board.Entry;

/// <summary>
/// A headless run with a small dictionary (cat, cats, act, at, ...), a letter pool, the word bar
/// and the word manager; board letters are pool letters given a text and a floating body, as a
/// spawner would leave them. Hears the messages of word entry.
/// </summary>
sealed class EntryFixture : IDisposable
{
    public const string Dictionary = ",a,at,act,acts,cat,cats,scat,tac,";
    readonly WordsFixture _words;
    public HeadlessHost Host => _words.Host;
    public WordsManager Manager { get; }
    public LettersPool Pool { get; }
    public WordContainer Bar { get; }
    public Heard Heard { get; } = new();

    public EntryFixture(string dictionary = Dictionary)
    {
        BoardHooks.Reset();
        // The level fills the board's hooks as its scene does.
        LevelStartUp.LinkBoard();
        WordEntryHooks.Reset();
        _words = new WordsFixture(new Dictionary<string, string> { ["rawDictionary"] = dictionary });
        new GameObject("Main Camera").AddComponent<Camera>();
        Letter.letterScores = new() { ["c"] = 3, ["a"] = 1, ["t"] = 1, ["s"] = 1, ["x"] = 8, ["q"] = 10 };
        Manager = _words.Loaded();
        Pool = LettersPool.Create(null, 30);
        Bar = WordEntryBuilder.WordBar(new GameObject("Level"), new Vector2(0, 3));
        Host.Step();
        Heard.Listen<bool>(WordsManager.IsValidWordChangedMessage).Listen(WordsManager.EmptyWordMessage)
             .Listen<string>(WordsManager.TutorialEventMessage);
    }

    /// <summary>A board letter with this text, standing free on the board.</summary>
    public Letter Board(string text, LetterType type = LetterType.DEFAULT)
    {
        var l = Pool.GetLetter().GetComponent<Letter>()!;
        l.gameObject.SetParent(null);
        l.transform.position = new Vector2(Guid.NewGuid().GetHashCode() % 3, -2);
        l.letter = text;
        l.type = type;
        var rb = l.GetComponent<Rigidbody2D>()!;
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.simulated = true;
        return l;
    }

    public List<Letter> Boards(string texts) => texts.Select(c => Board(c.ToString())).ToList();

    /// <summary>Past a letter's 0.35-second pick look at the game's 30 frames a second (21 steps of 1/60 s).</summary>
    public void Settle() => Host.Step(25);

    /// <summary>The bar's copies, as text.</summary>
    public string Copies => string.Concat(Bar.lettersInScene.Select(c => c.letter));

    public void Dispose()
    {
        _words.Dispose();
        BoardHooks.Reset();
        WordEntryHooks.Reset();
    }
}
