/*
 * Checks the path from a tap to a submitted, shortened or rejected word. LetterTapRecognizer
 * announces a tapped board letter and a listener added here picks it; a tapped copy in the bar
 * gives its letter back. ConfirmButton submits the bar's word, or rejects it with a buzz and the
 * word proposal, and OkTapRecognizer takes letters off through the two delete buttons. Two tests
 * tap through the host with TapObject and then step a frame; the others call the handlers
 * directly.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Services;

namespace Lexitide.Tests.Board.Entry;

public sealed class TapsAndConfirmTests : IDisposable
{
    readonly EntryFixture _f = new();
    readonly LetterTapRecognizer _taps;
    readonly ConfirmButton _confirm;
    readonly SuggestWordPopover _proposal;
    readonly OkTapRecognizer _ok;
    readonly GameObject _delete, _deleteAll;

    /// <summary>
    /// The fixture's host and bar exist already, because field initialisers run before this body.
    /// The proposal handed to the confirm button is the same one the tests later ask whether it is
    /// shown.
    /// </summary>
    public TapsAndConfirmTests()
    {
        var scene = new GameObject("Level");
        _taps = scene.AddComponent<LetterTapRecognizer>();
        _taps.wordContainer = _f.Bar;
        var ui = UiKit.ScreenRoot("Popovers");
        UiKit.PopoverFrame<SuggestWordPopover>(ui, "Proposal", "?", new Vector2(4, 3), out _proposal);
        _confirm = WordEntryBuilder.Confirm(scene, new Vector2(0, -5), _proposal);
        _delete = WordEntryBuilder.RoundButton(scene, "Delete", new Vector2(2.5f, -5), 1, new BackspaceGlyph(), Theme.SeaTop, Theme.SeaDeep);
        _deleteAll = WordEntryBuilder.RoundButton(scene, "DeleteAll", new Vector2(-2.5f, -5), 1, new BackspaceGlyph { all = true }, Theme.Coral, Theme.CoralDark);
        _ok = scene.AddComponent<OkTapRecognizer>();
        _ok.deleteButton = _delete;
        _ok.deleteAllButton = _deleteAll;
        // Like the level controller: a tapped letter of the board is picked.
        Messenger.AddListener<Letter>(LetterTapRecognizer.LetterTappedMessage, l => l.Select());
        _f.Heard.Listen<Letter>(LetterTapRecognizer.LetterTappedMessage).Listen<Letter>(LetterTapRecognizer.LetterSelectedMessage);
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Calls the button's release handler directly, so a press takes no frame of its own and two
    /// presses can follow each other at a chosen distance.
    /// </summary>
    void Press() => _confirm.HandleEvtOnPressUp(_confirm.GetComponent<DefaultButton>()!);

    /// <summary>
    /// All the letters are put on the board first and then tapped one at a time in spelling order.
    /// An empty text taps nothing and leaves the bar empty.
    /// </summary>
    void Spell(string text)
    {
        foreach (var l in _f.Boards(text)) { _taps.OnTap(l.gameObject); _f.Settle(); }
    }

    [Fact]
    public void A_tapped_board_letter_is_offered_to_the_level_and_a_tapped_copy_gives_its_letter_back()
    {
        var c = _f.Board("C");
        _f.Host.TapObject(c.gameObject);
        _f.Host.Step();
        Assert.Contains("LetterTapped(Letter(C,DEFAULT,col 0))", _f.Heard.Lines);
        Assert.Equal("C", _f.Bar.word);
        _f.Settle();

        _taps.OnTap(_f.Bar.lettersInScene[0].gameObject);
        // Giving a letter back has to clear both sides: the board letter is no longer selected,
        // and the bar's word loses it.
        Assert.False(c.selected);
        Assert.Equal("", _f.Bar.word);
    }

    [Theory]
    // what is tapped -> heard
    [InlineData("nothing", "")]
    [InlineData("no letter", "")]
    [InlineData("held board letter", "")]
    public void Taps_on_nothing_on_other_objects_or_on_a_held_board_do_nothing(string what, string heard)
    {
        GameObject? target = what switch
        {
            "no letter" => new GameObject("Rock"),
            "held board letter" => Held(),
            _ => null,
        };
        // Cleared so that only messages caused by the tap itself are compared.
        _f.Heard.Lines.Clear();
        _taps.OnTap(target);
        Assert.Equal(heard, string.Join(" ", _f.Heard.Lines));
        Assert.Equal("", _f.Bar.word);
    }

    /// <summary>
    /// The fixture leaves its letters with a dynamic body; making it kinematic is what turns this
    /// one into a held letter whose tap is ignored.
    /// </summary>
    GameObject Held()
    {
        var l = _f.Board("C");
        l.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        return l.gameObject;
    }

    /// <summary>
    /// C is spelled before the pincers are armed, since afterwards a tap no longer picks. Both
    /// later taps send LetterSelected instead, so A stays unselected and the tapped copy does not
    /// give C back.
    /// </summary>
    [Fact]
    public void With_the_pincers_armed_any_tapped_letter_goes_to_them_a_copy_in_the_bar_too()
    {
        Spell("C");
        _taps.isPowerUpSelected = true;
        var a = _f.Board("A");
        _taps.OnTap(a.gameObject);
        _taps.OnTap(_f.Bar.lettersInScene[0].gameObject);
        Assert.Equal(2, _f.Heard.Count(LetterTapRecognizer.LetterSelectedMessage));
        Assert.Equal("C", _f.Bar.word);
        Assert.False(a.selected);
    }

    [Fact]
    public void Confirming_a_valid_word_sends_it_and_the_button_shows_the_press_then_goes_dim()
    {
        Spell("CAT");
        var anim = _confirm.GetComponent<Animator>()!;
        Assert.Equal(ConfirmButton.OnState, anim.currentStateName);
        // Three listeners write into this one list, which pins the order: word sent, validity
        // changed, tutorial event. The second notes the animator's state at that moment, so the
        // button must already be in OffState when this listener hears of the change.
        var states = new List<string>();
        Messenger.AddListener<List<Letter>, List<object>, bool>(WordsManager.WordSubmittedMessage, (l, o, c) => states.Add("sent"));
        Messenger.AddListener<bool>(WordsManager.IsValidWordChangedMessage, v => states.Add(anim.currentStateName!));
        Messenger.AddListener<string>(WordsManager.TutorialEventMessage, e => states.Add(e));

        Press();

        Assert.Equal(new[] { "sent", ConfirmButton.OffState, ConfirmButton.ConfirmButtonPressed }, states);
        Assert.False(_proposal.IsShown());
    }

    /// <summary>
    /// An empty bar counts as a rejected word, and so does TCX, which is not in the dictionary. A
    /// won level holds back only the proposal; the buzz, the tutorial event and the emptied bar
    /// stay the same.
    /// </summary>
    [Theory]
    // word, level won -> proposal opens
    [InlineData("", false, true)]
    [InlineData("TCX", false, true)]
    [InlineData("TCX", true, false)]
    public void A_rejected_word_buzzes_and_opens_the_word_proposal_unless_the_level_is_won(string word, bool won, bool proposal)
    {
        WordEntryHooks.LevelWon = () => won;
        Spell(word);
        Press();
        Assert.Contains("reject", World.Current.Audio.Played);
        Assert.Contains("TutorialEvent(ConfirmButtonPressed)", _f.Heard.Lines);
        Assert.Equal("", _f.Bar.word);
        Assert.Equal(proposal, _proposal.IsShown());
    }

    /// <summary>
    /// The first press sends CAT and empties the bar, so a second one would reject an empty word.
    /// After 3 or 12 frames it must be swallowed; after 45 frames it counts as a press of its own.
    /// </summary>
    [Theory]
    // seconds between the two presses of the button -> the second is a rejection
    [InlineData(0.1f, false)]
    [InlineData(0.4f, false)]
    [InlineData(1.5f, true)]
    public void A_double_press_on_confirm_plays_the_word_once_and_rejects_nothing(float seconds, bool rejected)
    {
        Spell("CAT");
        int sent = 0;
        Messenger.AddListener<List<Letter>, List<object>, bool>(WordsManager.WordSubmittedMessage, (l, o, c) => sent++);

        Press();
        // Rounded before the cast, which would otherwise cut a product just below a whole number
        // down by one frame.
        _f.Host.Step((int)MathF.Round(seconds * 30));
        Press();

        Assert.Equal(1, sent);
        Assert.Equal(rejected, World.Current.Audio.Played.Contains("reject"));
        Assert.Equal(rejected, _proposal.IsShown());
    }

    /// <summary>
    /// While removals run, a press is dropped: the word stays and nothing buzzes. The next press
    /// follows without a frame between, so the dropped one must not count as the first half of a
    /// double press.
    /// </summary>
    [Fact]
    public void Confirm_waits_while_the_last_word_is_still_leaving_the_board()
    {
        Spell("CAT");
        bool removing = true;
        // The lambda reads the local variable at each call, so setting it to false below takes
        // effect without filling the hook again.
        WordEntryHooks.RemovalsRunning = () => removing;
        int sent = 0;
        Messenger.AddListener<List<Letter>, List<object>, bool>(WordsManager.WordSubmittedMessage, (l, o, c) => sent++);

        Press();
        Assert.Equal(0, sent);
        Assert.Equal("CAT", _f.Bar.word);
        Assert.DoesNotContain("reject", World.Current.Audio.Played);

        removing = false;
        Press();
        Assert.Equal(1, sent);
    }

    [Theory]
    // picked, button -> word, tutorial event
    [InlineData("CAT", "Delete", "CA", "DeleteButtonPressed")]
    [InlineData("CAT", "DeleteAll", "", "DeleteAllButtonPressed")]
    public void The_delete_buttons_take_letters_off_and_tell_the_tutorials(string picked, string button, string word, string tutorial)
    {
        Spell(picked);
        _ok.OnTap(button == "Delete" ? _delete : _deleteAll);
        Assert.Equal(word, _f.Bar.word);
        Assert.Contains($"TutorialEvent({tutorial})", _f.Heard.Lines);
        // An empty word is not valid, so taking off all the letters must also leave the confirm
        // button dim.
        if (button == "DeleteAll") Assert.Equal(ConfirmButton.OffState, _confirm.GetComponent<Animator>()!.currentStateName);
    }

    /// <summary>
    /// Unlike the test above, the tap starts at the host, so this also covers its way from the
    /// button's place in the window to the recognizer; CA must become C.
    /// </summary>
    [Fact]
    public void A_tap_on_the_delete_button_in_the_window_reaches_it()
    {
        Spell("CA");
        _f.Host.TapObject(_delete);
        _f.Host.Step();
        Assert.Equal("C", _f.Bar.word);
    }
}
