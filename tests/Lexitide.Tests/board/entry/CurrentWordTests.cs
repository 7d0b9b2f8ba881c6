/*
 * Tests the word the player is spelling, from the pick of a board letter to submitting or deleting
 * it. Letter.Select toggles a letter, the manager keeps the picked letters in order, and the bar
 * holds the text and a pooled copy of each letter. The lists change at once, whereas the copies
 * move and vanish over several frames, so most tests call Settle between actions. Extra letters
 * follow the same path but belong to a stock, to which they return unless they are spent. The
 * fixture also records the messages sent.
 */
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Boosters;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board.Entry;

public sealed class CurrentWordTests : IDisposable
{
    readonly EntryFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// In the longest row the word runs A, empty, C, CA, CAT, CATS, then ATS when C is released,
    /// and ATSC when C is picked again: a letter picked anew joins at the end, not at its former
    /// place.
    /// </summary>
    [Theory]
    // board letters, then taps in order ("-x" releases the letter at that place again) -> word
    [InlineData("CAT", "0 1 2", "CAT")]
    [InlineData("CAT", "2 0 1", "TCA")]
    [InlineData("CAT", "0 1 2 -1", "CT")]
    [InlineData("CAT", "0 1 2 -0", "AT")]
    [InlineData("CAT", "0 1 2 -2", "CA")]
    [InlineData("CATS", "1 -1 0 1 2 3 -0 0", "ATSC")]
    [InlineData("CAT", "0 -0 1 -1", "")]
    public void Letters_picked_and_released_in_any_order_spell_the_word_in_the_bar(string board, string taps, string word)
    {
        var letters = _f.Boards(board);
        foreach (var t in taps.Split(' '))
        {
            // The minus sign is only there for the reader and is trimmed off. Picking and
            // releasing are the same call, as Select toggles the letter.
            letters[int.Parse(t.TrimStart('-'))].Select();
            _f.Settle();
        }
        Assert.Equal(word, _f.Bar.word);
        Assert.Equal(word, _f.Manager.CurrentWord);
        Assert.Equal(word, string.Concat(_f.Manager.letters.Select(l => l.letter)));
        Assert.Equal(word, _f.Copies);
        // Looking a letter up by its text works because no board in the table holds the same
        // letter twice.
        Assert.All(letters, l => Assert.Equal(word.Contains(l.letter), l.selected));
    }

    [Fact]
    public void A_letter_released_from_the_middle_leaves_at_once_and_its_copy_shrinks_before_the_others_close_up()
    {
        var (c, a, t) = (_f.Board("C"), _f.Board("A"), _f.Board("T"));
        foreach (var l in new[] { c, a, t }) { l.Select(); _f.Settle(); }
        var copyOfT = _f.Bar.lettersInScene[2];
        float tBefore = copyOfT.transform.localPosition.X;

        // A is already picked, so this second Select releases it. No Settle follows, so the next
        // lines see the state before any frame has run.
        a.Select();
        Assert.Equal("CT", _f.Bar.word);
        Assert.Equal(2, _f.Bar.lettersInScene.Count);
        Assert.Equal(tBefore, copyOfT.transform.localPosition.X);   // the gap closes only once A's copy has gone

        _f.Settle();
        Assert.True(copyOfT.transform.localPosition.X < tBefore);
        // The row is centred on zero: two letters are two slots wide, so it starts one slot to the
        // left of the middle.
        Assert.Equal(-(2 * (_f.Bar.letterWidth + _f.Bar.gapBetweenLetters)) / 2, _f.Bar.destination.X, 4);
    }

    [Fact]
    public void A_word_becoming_valid_chimes_once_and_every_change_is_announced()
    {
        var letters = _f.Boards("CATS");
        foreach (var l in letters) { l.Select(); _f.Settle(); }
        Assert.Equal(1, World.Current.Audio.Played.Count(p => p == "validWord"));   // C, CA: no; CAT: yes; CATS: still valid
        // Each of the four picks sends its own message, even from CAT to CATS, where the word
        // stays valid and no second chime sounds.
        Assert.Equal(new[] { false, false, true, true },
            _f.Heard.Lines.Where(l => l.StartsWith("IsValidWordChanged")).Select(l => l.Contains("True")).ToArray());
        Assert.True(_f.Bar.isValid);
    }

    [Fact]
    public void Confirming_a_valid_word_hands_over_its_letters_in_picking_order_in_lists_of_the_listeners_own()
    {
        var letters = _f.Boards("TAC");
        // On the board T is 0, A is 1 and C is 2, so this picking order differs from the board
        // order, and the result shows which of the two is handed over.
        foreach (var i in new[] { 1, 2, 0 }) { letters[i].Select(); _f.Settle(); }   // A C T: "act"
        List<Letter>? got = null;
        List<object>? ordered = null;
        bool counts = false;
        int inMessage = -1;
        Messenger.AddListener<List<Letter>, List<object>, bool>(WordsManager.WordSubmittedMessage, (l, o, c) =>
        {
            (got, ordered, counts) = (l, o, c);
            // Read while the message is being sent. Three letters here and none after SubmitWord
            // returns show that the word is cleared after its listeners have run.
            inMessage = _f.Manager.letters.Count;
        });

        Assert.True(_f.Manager.SubmitWord());

        Assert.Equal("ACT", string.Concat(got!.Select(l => l.letter)));
        Assert.Equal(got, ordered!.Cast<Letter>());
        Assert.True(counts);
        Assert.Equal(3, inMessage);
        // The word is empty at once, and the listener's lists are still whole.
        Assert.Empty(_f.Manager.letters);
        Assert.Empty(_f.Manager.orderedLetters);
        Assert.Equal(3, got!.Count);
        Assert.Equal("", _f.Bar.word);
        Assert.False(_f.Bar.isValid);
        Assert.Empty(_f.Bar.lettersInScene);
        Assert.All(got, l => Assert.True(l.selected));   // the level takes them off the board
    }

    [Fact]
    public void A_rejected_word_buzzes_and_every_letter_goes_back_to_the_board()
    {
        var letters = _f.Boards("TCX");
        foreach (var l in letters) { l.Select(); _f.Settle(); }
        // Forgets the messages of the three picks, so what is counted below comes from the
        // rejection alone.
        _f.Heard.Lines.Clear();

        Assert.False(_f.Manager.SubmitWord());

        Assert.Contains("reject", World.Current.Audio.Played);
        Assert.All(letters, l => Assert.False(l.selected));
        Assert.Equal(3, _f.Heard.Lines.Count(l => l == "TutorialEvent(LetterUnselected)"));
        Assert.Equal("", _f.Bar.word);
        Assert.Empty(_f.Manager.letters);
        Assert.Contains("IsValidWordChanged(False)", _f.Heard.Lines);
        _f.Settle();
        // The text is empty right after the rejection, but the list of copies is checked after
        // Settle, once they have left the bar. An accepted word empties both at once.
        Assert.Empty(_f.Bar.lettersInScene);
        Assert.Equal(30, _f.Pool.Count + 3);   // the copies went back to the pool; three letters stand on the board
    }

    /// <summary>
    /// Four single deletes on CAT leave one press for an empty word, which must do nothing. The
    /// last two rows start with no letter at all.
    /// </summary>
    [Theory]
    // picked, presses ("d" delete, "D" delete-all) -> word left, letters still picked
    [InlineData("CAT", "d", "CA", "CA")]
    [InlineData("CAT", "d d", "C", "C")]
    [InlineData("CAT", "d d d d", "", "")]
    [InlineData("CAT", "D", "", "")]
    [InlineData("CATS", "d D", "", "")]
    [InlineData("", "d", "", "")]
    [InlineData("", "D", "", "")]
    public void Delete_takes_the_last_letter_and_delete_all_every_letter(string picked, string presses, string word, string stillPicked)
    {
        var letters = _f.Boards(picked);
        foreach (var l in letters) { l.Select(); _f.Settle(); }
        foreach (var p in presses.Split(' '))
        {
            if (p == "d") _f.Manager.RemoveLetter(); else _f.Manager.RemoveAllLetters();
            _f.Settle();
        }
        Assert.Equal(word, _f.Bar.word);
        Assert.Equal(word, _f.Copies);
        Assert.Equal(stillPicked, string.Concat(letters.Where(l => l.selected).Select(l => l.letter)));
    }

    [Fact]
    public void Delete_right_after_a_pick_takes_the_letter_out_while_its_pick_look_still_runs()
    {
        var c = _f.Board("C");
        c.Select();
        // Two frames instead of a Settle, so that the pick animation is still running; the next
        // line makes sure of it.
        _f.Host.Step(2);
        Assert.True(c.animating);
        _f.Manager.RemoveLetter();
        Assert.False(c.selected);
        Assert.Empty(_f.Manager.letters);
        Assert.Empty(_f.Manager.orderedLetters);
        Assert.Equal("", _f.Bar.word);
    }

    [Fact]
    public void Delete_all_on_an_empty_word_still_says_the_word_is_not_valid()
    {
        _f.Manager.RemoveAllLetters();
        // The exact list also shows that no LetterUnselected is sent when there is nothing to
        // release.
        Assert.Equal(new[] { "IsValidWordChanged(False)" }, _f.Heard.Lines);
    }

    /// <summary>
    /// Makes the ball directly instead of drawing it from the stock, so the stock count does not
    /// fall when a test uses one.
    /// </summary>
    static ExtraLetter Extra(string letter)
    {
        var g = new GameObject("Extra" + letter);
        var e = g.AddComponent<ExtraLetter>();
        e.letter = letter;
        return e;
    }

    [Fact]
    public void Extra_letters_given_back_return_to_the_stock_and_spent_ones_do_not()
    {
        var stock = PowerUpsManager.Instance!;
        var c = _f.Board("C");
        c.Select(); _f.Settle();
        var a = Extra("A");
        _f.Manager.LetterSelected(a);
        _f.Manager.LetterSelected(_f.Board("T"));
        Assert.Equal("CAT", _f.Bar.word);

        _f.Manager.RemoveAllLetters();
        // The ball's removal is checked after a frame has run.
        _f.Host.Step();
        Assert.Equal(1, stock.ExtraLetterAvailable("A"));
        Assert.False(a);   // the ball the word owned is gone

        c.Select(); _f.Settle();
        _f.Manager.LetterSelected(Extra("A"));
        _f.Manager.LetterSelected(_f.Board("T"));
        Assert.True(_f.Manager.SubmitWord());
        // The stock held one A before this second round, and the ball used here did not come from
        // it. The count would be 2 if submitting gave spent letters back.
        Assert.Equal(1, stock.ExtraLetterAvailable("A"));
    }

    [Fact]
    public void Delete_all_ends_even_when_the_bar_no_longer_spells_an_extra_letter_and_gives_that_letter_back()
    {
        var stock = PowerUpsManager.Instance!;
        _f.Manager.LetterSelected(Extra("S"));
        _f.Bar.word = "";   // the bar emptied under the word (a submit that failed half-way, a bar set up again)

        // The bar no longer knows the letter, so the call can finish only by working from the
        // manager's own lists. S must still reach the stock exactly once.
        _f.Manager.RemoveAllLetters();

        Assert.Empty(_f.Manager.orderedLetters);
        Assert.Empty(_f.Manager.extraLetters);
        Assert.Equal(1, stock.ExtraLetterAvailable("S"));
    }

    [Fact]
    public void A_tap_on_a_copy_gives_its_letter_back_and_the_copies_are_plain_again_in_the_pool()
    {
        var letters = _f.Boards("CAT");
        foreach (var l in letters) { l.Select(); _f.Settle(); }
        var copy = _f.Bar.lettersInScene[1];
        // Alpha is set to 1 on the compared colour, so a fade on the copy does not matter, only
        // its tint.
        Assert.Equal(WordEntryBuilder.TealText, copy.text!.color with { a = 1 });

        _f.Bar.LetterUnselected(copy);
        // The tap was on the copy at place 1, and the board letter behind it, A, is the one
        // released.
        Assert.False(letters[1].selected);
        Assert.Equal("CT", _f.Bar.word);
        _f.Settle();
        Assert.True(_f.Pool.IsInPool(copy.gameObject));
        Assert.Equal(Theme.LetterText, copy.text.color with { a = 1 });
    }

    [Fact]
    public void A_word_wider_than_the_screen_is_scaled_so_its_copies_fill_the_free_width()
    {
        var letters = _f.Boards("CATSCATS");
        foreach (var l in letters) { l.Select(); _f.Settle(); }
        var holder = _f.Bar.lettersContainer!;
        // The orthographic size is half the view's height, so doubling it and multiplying by the
        // aspect ratio gives the width, of which 90 percent is free for letters.
        float free = Canvas.DefaultOrthographicSize * 0.9f * 2 * (Canvas.Width / (float)Canvas.Height);
        float wide = 8 * (_f.Bar.letterWidth + _f.Bar.gapBetweenLetters);
        // Eight slots at this scale are exactly as wide as the free space, so the row starts half
        // that width left of the centre.
        Assert.Equal(free / wide, holder.localScale.X, 4);
        Assert.Equal(-free / 2, _f.Bar.destination.X, 4);
        Assert.Equal(-free / 2, holder.localPosition.X, 3);   // landed
    }
}
