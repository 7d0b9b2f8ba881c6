/*
 * Checks one Letter at a time: whether it can be picked, its value, its looks and covers, its
 * animations and what the pool clears. Take draws a letter from the fixture's pool and dresses it;
 * the test then calls its methods and steps the host to let animations and physics run. What the
 * letter reports is collected through the BoardHooks.LetterSelected hook and through Messenger
 * broadcasts. Messenger listeners are shared static state, so each one added is removed again.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board;

public sealed class LetterTests : IDisposable
{
    readonly BoardFixture _b = new(5);
    readonly List<string> _tutorial = new();
    readonly List<Letter> _picked = new();
    /// <summary>
    /// Kept in a field so that the delegate removed in Dispose is the one that was added.
    /// </summary>
    readonly Callback<string> _onTutorial;

    public LetterTests()
    {
        _onTutorial = _tutorial.Add;
        Messenger.AddListener("TutorialEvent", _onTutorial);
        // The fixture is built in a field initialiser, so it is already complete when this hook is
        // set.
        BoardHooks.LetterSelected = _picked.Add;
    }

    public void Dispose()
    {
        Messenger.RemoveListener("TutorialEvent", _onTutorial);
        _b.Dispose();
    }

    /// <summary>
    /// The type is set after the text because it may replace it: a rescue item turns any text into
    /// a space. The letter is not placed on the board.
    /// </summary>
    Letter Take(string text = "E", LetterType type = LetterType.DEFAULT, LetterCoverType cover = LetterCoverType.NONE)
    {
        var l = _b.Pool.GetLetter().GetComponent<Letter>()!;
        l.letter = text;
        l.type = type;
        l.coverType = cover;
        return l;
    }

    /// <summary>
    /// Either reason alone blocks a pick: the type, as with ICE, or a cover, as with a DOUBLE under
    /// a NET. Cracked ice blocks as well, while ink, rock and golden letters can be picked.
    /// </summary>
    public static TheoryData<LetterType, LetterCoverType, bool> Pickability => new()
    {
        { LetterType.COCONUT, LetterCoverType.NONE, false },
        { LetterType.ICE, LetterCoverType.NONE, false },
        { LetterType.ICE_BROKEN, LetterCoverType.NONE, false },
        { LetterType.RESCUE1, LetterCoverType.NONE, false },
        { LetterType.RESCUE2, LetterCoverType.NONE, false },
        { LetterType.LIFE_PRESERVER, LetterCoverType.NONE, false },
        { LetterType.ANCHOR, LetterCoverType.NONE, false },
        { LetterType.DEFAULT, LetterCoverType.BOX, false },
        { LetterType.DOUBLE, LetterCoverType.NET, false },
        { LetterType.DEFAULT, LetterCoverType.NONE, true },
        { LetterType.DOUBLEROCK, LetterCoverType.NONE, true },
        { LetterType.INK, LetterCoverType.NONE, true },
        { LetterType.DOUBLE_INK, LetterCoverType.NONE, true },
        { LetterType.GOLDEN, LetterCoverType.NONE, true },
        { LetterType.CROSS, LetterCoverType.NONE, true },
    };

    [Theory]
    [MemberData(nameof(Pickability))]
    public void Blocking_kinds_and_covered_letters_cannot_be_picked(LetterType type, LetterCoverType cover, bool pickable)
    {
        var l = Take("E", type, cover);
        Assert.Equal(pickable, l.IsSelectable());
        // Select must respect the same rule as IsSelectable by itself: on a blocked letter it
        // changes nothing and does not call the hook.
        l.Select();
        Assert.Equal(pickable, l.selected);
        Assert.Equal(pickable ? new[] { l } : Array.Empty<Letter>(), _picked);
    }

    [Fact]
    public void A_letter_waiting_for_the_crab_cannot_be_picked()
    {
        var l = Take();
        l.waitingToBeRemoved = true;
        l.Select();
        Assert.False(l.selected);
        Assert.False(l.IsSelectable());
    }

    [Fact]
    public void Taps_during_the_pick_or_release_animation_are_ignored()
    {
        var l = Take();
        l.Select();
        // A frame lasts a thirtieth of a second. After 5 frames the pick animation still runs;
        // after 25 more, one second in all, it is over and the next tap releases the letter.
        _b.Host.Step(5);
        l.Select(); // still animating: ignored
        Assert.True(l.selected);
        _b.Host.Step(25);
        l.Select();
        Assert.False(l.selected);
        l.Select(); // the release animation runs
        Assert.False(l.selected);
        // Four taps were made but two were ignored, so just one message of each kind was sent.
        Assert.Equal(new[] { "LetterSelected", "LetterUnselected" }, _tutorial);
    }

    [Fact]
    public void The_pick_look_dims_and_shrinks_the_highlight_and_the_release_brings_it_back()
    {
        var l = Take();
        l.Select();
        _b.Host.Step(30);
        Assert.Equal(0.6f, l.bright!.transform.localScale.X, 4);
        Assert.Equal(0.5f, l.background!.GetComponent<SpriteRenderer>()!.color.a, 4);
        // The flag must drop when the animation ends, since taps are ignored while it is set.
        Assert.False(l.animating);
        l.Select();
        _b.Host.Step(30);
        Assert.Equal(1f, l.bright.transform.localScale.X, 4);
        Assert.Equal(1f, l.background.GetComponent<SpriteRenderer>()!.color.a, 4);
    }

    /// <summary>
    /// The lookup ignores case, so "e" finds its value, while the shown text keeps the case it was
    /// given. A text missing from the table counts as 1, not 0.
    /// </summary>
    [Theory]
    [InlineData("Q", 8)]
    [InlineData("e", 1)]
    [InlineData("7", 1)]
    public void The_value_comes_from_the_letter_table_and_unknown_texts_are_worth_one(string text, int value)
    {
        var l = Take(text);
        Assert.Equal(value, l.score);
        Assert.Equal(value.ToString(), l.scoreText!.text);
        Assert.Equal(text, l.text!.text);
    }

    [Fact]
    public void A_rescue_item_carries_a_space_worth_nothing()
    {
        var l = Take("K", LetterType.RESCUE1);
        Assert.Equal(" ", l.letter);
        Assert.Equal(0, l.score);
        Assert.NotNull(l.bonusLetter);
    }

    /// <summary>
    /// Both kinds shrink the ball to nothing with this picture; only RESCUE1 also deactivates the
    /// ball and its highlight. Code that tests activeSelf therefore still sees the ball of a
    /// RESCUE2 item.
    /// </summary>
    [Theory]
    [InlineData(LetterType.RESCUE1, false)]
    [InlineData(LetterType.RESCUE2, true)]
    public void With_the_fifth_rescue_picture_only_the_first_kind_switches_its_ball_off(LetterType type, bool ballStaysOn)
    {
        BoardHooks.Rescue1Picture = () => RescueSprite.SPRITE5;
        BoardHooks.Rescue2Picture = () => RescueSprite.SPRITE5;
        var l = Take("K", type);
        Assert.Equal(ballStaysOn, l.fizzet!.activeSelf);
        Assert.Equal(ballStaysOn, l.bright!.activeSelf);
        Assert.Equal(Vector2.Zero, l.fizzet.transform.localScale);
    }

    [Fact]
    public void A_new_type_adds_its_look_and_the_old_badge_stays_until_the_pool_resets_the_letter()
    {
        var l = Take("R", LetterType.DOUBLE);
        Assert.True(l.doubleMultiplier!.activeSelf);
        // Setting a type lays the new look on without clearing the old one. The badge goes only
        // when AddLetter returns the letter to the pool, so a letter that changes type in play
        // keeps it until then.
        l.type = LetterType.DEFAULT;
        Assert.Same(LetterArt.DefaultBackground, l.background!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(l.doubleMultiplier.activeSelf);
        _b.Pool.AddLetter(l.gameObject);
        Assert.False(l.doubleMultiplier.activeSelf);
    }

    [Fact]
    public void Ice_breaking_adds_no_look_and_the_ice_stays()
    {
        var l = Take("N", LetterType.ICE);
        var ice = l.bonusLetter;
        l.type = LetterType.ICE_BROKEN;
        // Breaking the ice keeps the very same object attached to the letter instead of swapping
        // in a new picture.
        Assert.Same(ice, l.bonusLetter);
        Assert.Same(l.gameObject, ice!.parent);
    }

    [Fact]
    public void The_layout_reset_keeps_the_highlight_of_a_letter_that_never_hid_its_ball()
    {
        var l = Take();
        var gloss = l.bright!.GetComponent<SpriteRenderer>()!.sprite;
        Assert.NotNull(gloss);
        // No look has hidden the ball yet, so the reset has no saved highlight to give back and
        // must leave the present one alone.
        l.ResetLayout();
        Assert.Same(gloss, l.bright.GetComponent<SpriteRenderer>()!.sprite);
        // Two ball-hiding looks in a row still give the gloss back.
        l.type = LetterType.CROSS;
        // The second look finds the highlight already hidden. The sprite to restore is the one
        // from before the first look, so it must not be replaced by what is there now.
        l.type = LetterType.BOMB;
        l.ResetLayout();
        Assert.Same(gloss, l.bright.GetComponent<SpriteRenderer>()!.sprite);
    }

    /// <summary>
    /// No frame is stepped in this test, so each animation is cut off rather than finished. A flag
    /// cleared only at an animation's end would stay set and block later taps.
    /// </summary>
    [Fact]
    public void A_letter_cut_off_in_its_pick_animation_is_pickable_again_after_the_pool()
    {
        var l = Take();
        l.Select();
        Assert.True(l.animating);
        l.Hide(); // a new animation replaces the pick one
        Assert.False(l.animating);
        l.Select();
        _b.Pool.AddLetter(l.gameObject);
        // The pool may hand out other letters first, so letters are drawn until this very one
        // comes back.
        var again = _b.Pool.GetLetter().GetComponent<Letter>()!;
        while (!ReferenceEquals(again, l)) again = _b.Pool.GetLetter().GetComponent<Letter>()!;
        Assert.False(l.animating);
        Assert.False(l.selected);
        l.Select();
        Assert.True(l.selected);
    }

    [Fact]
    public void Show_grows_from_nothing_to_the_set_scale()
    {
        var l = Take();
        l.SetScale(1.25f);
        l.Show();
        // The scale drops to zero within the call, before any frame runs, so the letter never
        // flashes at full size.
        Assert.Equal(Vector2.Zero, l.transform.localScale);
        _b.Host.Step(30);
        Assert.Equal(new Vector2(1.25f), l.transform.localScale);
    }

    /// <summary>
    /// The message belongs to a completed hide. In the second half Show interrupts after 5 of the
    /// frames, and the 30 that follow would be enough for the old hide to finish if it were still
    /// running.
    /// </summary>
    [Fact]
    public void Hide_ends_with_one_message_and_a_show_before_its_end_sends_none()
    {
        var hidden = new List<LetterBase>();
        Callback<LetterBase> onHidden = hidden.Add;
        Messenger.AddListener("LetterFinishedHiding", onHidden);
        try
        {
            var l = Take();
            l.Hide();
            _b.Host.Step(30);
            Assert.Equal(new LetterBase[] { l }, hidden);
            Assert.Equal(Vector2.Zero, l.transform.localScale);
            hidden.Clear();
            l.Hide();
            _b.Host.Step(5);
            l.Show();
            _b.Host.Step(30);
            Assert.Empty(hidden);
        }
        finally { Messenger.RemoveListener("LetterFinishedHiding", onHidden); }
    }

    [Fact]
    public void A_cover_put_on_and_taken_off_leaves_nothing_behind()
    {
        var l = Take("H", LetterType.DEFAULT, LetterCoverType.BOX);
        // Held now because the cover is taken off next and the object must still be examined.
        var box = l.cover!.gameObject;
        l.coverType = LetterCoverType.NONE;
        Assert.Equal(LetterCoverType.NONE, l.coverType);
        Assert.False(box.activeSelf);
        // An unknown cover value is not stored; the property reads back as NONE.
        l.coverType = (LetterCoverType)7;
        Assert.Equal(LetterCoverType.NONE, l.coverType);
    }

    [Fact]
    public void A_rescue_item_touching_the_ground_is_reported_and_a_letter_is_not()
    {
        var touched = new List<Letter>();
        Callback<Letter> onTouch = touched.Add;
        Messenger.AddListener("RescueLetterTouchedGround", onTouch);
        try
        {
            // The grid size is chosen before the grid is built, and the ground looked up below is
            // the one for 4x4.
            BoardHooks.SelectedGridSize = () => 4;
            var grid = BoardGrid.Build(null, new Vector2(30, 0), "RescueGrid");
            var ground = grid.ceil4x4!.FindChild("RescueGround4x4")!;
            // Starts a letter 1.5 above the ground with its physics switched on, so that it falls
            // onto it during the steps below.
            Letter Drop(LetterType t)
            {
                var l = Take("K", t);
                var rb = l.GetComponent<Rigidbody2D>()!;
                rb.gravityScale = 2f; // sinking, as rescue items do
                rb.bodyType = RigidbodyType2D.Dynamic;
                rb.simulated = true;
                rb.MovePosition(ground.transform.position + new Vector2(0, 1.5f));
                return l;
            }
            var item = Drop(LetterType.RESCUE2);
            var plain = Drop(LetterType.DEFAULT);
            // Moved 3.5 to the side before any frame runs, so the two balls do not land on each
            // other.
            plain.GetComponent<Rigidbody2D>()!.MovePosition(ground.transform.position + new Vector2(3.5f, 1.5f));
            _b.Host.Step(60);
            // The item is expected exactly once, although it has two seconds in which to fall and
            // stay on the ground.
            Assert.Equal(new[] { item }, touched);
        }
        finally { Messenger.RemoveListener("RescueLetterTouchedGround", onTouch); }
    }
}
