using System.Text;
using Lexitide.Board.Entry;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board.Words;

/// <summary>
/// The word being spelled: the board letters and extra letters the player picked, in picking
/// order and in word order, shown by the level's word bar. Its text is the bar's: position i of
/// the text, item i of the word order and copy i of the bar belong together.
/// </summary>
public sealed partial class WordsManager
{
    public const string WordSubmittedMessage = "WordSubmitted";
    public const string IsValidWordChangedMessage = "IsValidWordChanged";
    public const string EmptyWordMessage = "EmptyWord";
    public const string TutorialEventMessage = "TutorialEvent";
    /// <summary>Where a given-back extra letter is said to come from.</summary>
    public const string ExtraLetterSource = "ingame";

    /// <summary>The word bar of the running level; the bar sets itself here when it starts.</summary>
    public WordContainer? wordContainer;

    /// <summary>The board letters of the word, in picking order.</summary>
    public List<Letter> letters = new();
    List<ExtraLetter> _extraLetters = new();
    /// <summary>Every letter of the word, board and extra, in word order.</summary>
    List<object> _orderedLetters = new();
    bool _removingLetters;

    public IReadOnlyList<object> orderedLetters => _orderedLetters;
    public IReadOnlyList<ExtraLetter> extraLetters => _extraLetters;

    /// <summary>The word as the bar shows it (or, with no bar in the scene, as its letters spell it).</summary>
    public string CurrentWord => BarWord;

    string BarWord => wordContainer is { } bar && bar ? bar.word : Spell(_orderedLetters);

    void SetBarWord(string text)
    {
        if (wordContainer is { } bar && bar) bar.word = text;
    }

    void SetBarValid(bool valid)
    {
        if (wordContainer is { } bar && bar) bar.isValid = valid;
    }

    static string TextOf(object letter) => letter switch
    {
        Letter l => l.letter,
        ExtraLetter e => e.letter,
        _ => "",
    };

    static string Spell(List<object> ordered)
    {
        var sb = new StringBuilder();
        foreach (var o in ordered) sb.Append(TextOf(o));
        return sb.ToString();
    }

    // ---- adding ----

    /// <summary>A board letter the player picked joins the end of the word.</summary>
    public void LetterSelected(Letter letter) => Append(letter);

    /// <summary>A fresh extra-letter ball from the picker joins the end of the word, which owns it from now on.</summary>
    public void LetterSelected(ExtraLetter letter) => Append(letter);

    void Append(Component letterObject)
    {
        if (letterObject is null || !letterObject) return;
        string text = BarWord + TextOf(letterObject);
        if (letterObject is Letter l) letters.Add(l);
        else if (letterObject is ExtraLetter e) _extraLetters.Add(e);
        _orderedLetters.Add(letterObject);
        if (wordContainer is { } bar && bar)
        {
            bar.AddLetter(letterObject);
            bar.word = text;
            bar.isValid = IsValid(text);
        }
    }

    // ---- taking out ----

    /// <summary>A released board letter leaves the word wherever it stands.</summary>
    public void LetterUnselected(Letter letter) => TakeOut(letter);

    /// <summary>An extra letter leaves the word and goes back to the player's stock.</summary>
    public void LetterUnselected(ExtraLetter letter) => TakeOut(letter);

    void TakeOut(Component letterObject)
    {
        if (letterObject is null) return;
        int p = _orderedLetters.IndexOf(letterObject);
        string word = BarWord;
        if (word.Length == 0 || p < 0) return;
        string text = p < word.Length ? word.Remove(p, 1) : word;
        var extra = letterObject as ExtraLetter;
        if (letterObject is Letter l) letters.Remove(l);
        else if (extra is not null)
        {
            _extraLetters.Remove(extra);
            GiveBack(extra);
        }
        SetBarWord(text);
        if (_removingLetters)
        {
            // The caller empties the word: it takes the board letters off the lists itself.
            if (extra is not null)
            {
                _orderedLetters.Remove(extra);
                GameObject.Destroy(extra.gameObject);
            }
            return;
        }
        SetBarValid(IsValid(text));
        _orderedLetters.RemoveAt(p);
        if (wordContainer is { } bar && bar) bar.RemoveLetter(p, false);
        if (extra is not null) GameObject.Destroy(extra.gameObject);
    }

    static void GiveBack(ExtraLetter extra) => BoardHooks.ExtraLetterGivenBack(extra.letter);

    /// <summary>The delete button: the last letter of the word leaves it.</summary>
    public void RemoveLetter()
    {
        if (_orderedLetters.Count == 0) return;
        var last = _orderedLetters[^1];
        if (last is Letter letter)
        {
            // At once, even while the letter's pick animation still runs.
            letter.Unselect();
            LetterUnselected(letter);
            Messenger.Broadcast(TutorialEventMessage, "LetterUnselected");
            letters.Remove(letter);
            _orderedLetters.Remove(letter);
        }
        else if (last is ExtraLetter extra) LetterUnselected(extra);
        else _orderedLetters.RemoveAt(_orderedLetters.Count - 1);
    }

    /// <summary>Empties the word: every board letter is released and every extra letter goes back to the stock.</summary>
    public void RemoveAllLetters()
    {
        _removingLetters = true;
        try
        {
            while (_orderedLetters.Count > 0)
            {
                int before = _orderedLetters.Count;
                var last = _orderedLetters[^1];
                RemoveLetter();
                // A letter the bar no longer spells is not taken out by the release; it must not
                // hold the loop for ever. An extra letter left here still goes back to the stock below.
                if (_orderedLetters.Count >= before && _orderedLetters.Count > 0 && ReferenceEquals(_orderedLetters[^1], last))
                    _orderedLetters.RemoveAt(_orderedLetters.Count - 1);
            }
        }
        finally { _removingLetters = false; }
        SetBarWord("");
        SetBarValid(false);
        foreach (var extra in _extraLetters)
            if (extra is not null && extra) GiveBack(extra);
        Reset();
        if (wordContainer is { } bar && bar) bar.Clear(false);
    }

    /// <summary>Forgets the word's letters; the extra-letter balls still in it are destroyed.</summary>
    public void Reset()
    {
        _orderedLetters.Clear();
        letters.Clear();
        foreach (var extra in _extraLetters)
            if (extra is not null && extra) GameObject.Destroy(extra.gameObject);
        _extraLetters.Clear();
    }

    // ---- submitting ----

    /// <summary>
    /// The confirm button: a word of the dictionary is handed over as "WordSubmitted" (true);
    /// any other word plays the buzzer and gives its letters back (false).
    /// </summary>
    public bool SubmitWord()
    {
        var bar = wordContainer is { } b && b ? b : null;
        if (!IsValid(BarWord))
        {
            bar?.PlayWrongSound();
            RemoveAllLetters();
            return false;
        }
        bar?.Clear(true);
        SetBarWord("");
        // Listeners get their own lists: the word's lists are emptied as soon as the message is out,
        // and a listener that keeps them for later must not find them empty.
        Messenger.Broadcast(WordSubmittedMessage, new List<Letter>(letters), new List<object>(_orderedLetters), true);
        SetBarValid(false);
        // The extra letters were spent: they are destroyed and do not go back to the stock.
        Reset();
        return true;
    }
}
