/*
 * Checks the timing with which LettersAnimator picks the letters of a played word, and how
 * LetterSpawnerCell tells whether its place is taken. Both tests advance a headless host frame by
 * frame and look at the state in between.
 */
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board;

public sealed class LettersAnimatorTests
{
    [Fact]
    public void A_played_word_picks_its_letters_a_tenth_of_a_second_apart_and_announces_its_end_later()
    {
        using var f = new BoardFixture(4);
        f.FirstFill();
        Assert.True(f.SettleWithin(10));
        // The board must have settled first; then any three letters that can be picked will do,
        // since no word is looked up here.
        var letters = f.Spawner.lettersInGame.Where(l => l.IsSelectable()).Take(3).ToList();
        int finished = 0;
        Callback done = () => finished++;
        Messenger.AddListener(LettersAnimator.FinishedMessage, done);
        try
        {
            var animator = new GameObject("animator").AddComponent<LettersAnimator>();
            animator.AnimateSubmitWord(letters);
            // The first letter is picked within the call itself, the second is due at 0.1 s and
            // the third at 0.2 s.
            Assert.True(letters[0].selected);
            Assert.False(letters[1].selected);
            f.Host.Step(4); // 0.13 s
            Assert.True(letters[1].selected);
            Assert.False(letters[2].selected);
            f.Host.Step(30);
            // After 34 frames, about 1.13 s, the end is not announced yet; after 64, about 2.13 s,
            // it has been, once.
            Assert.Equal(0, finished);
            f.Host.Step(30);
            Assert.Equal(1, finished);
        }
        finally { Messenger.RemoveListener(LettersAnimator.FinishedMessage, done); }
    }

    [Fact]
    public void A_cell_is_empty_until_a_letter_stands_in_it()
    {
        using var host = new HeadlessHost();
        var cell = new GameObject("cell").AddComponent<LetterSpawnerCell>();
        cell.transform.position = new System.Numerics.Vector2(2, 2);
        host.Step();
        Assert.True(cell.IsEmpty());
        var ball = new GameObject("ball");
        ball.transform.position = new System.Numerics.Vector2(2.1f, 2);
        // A bare circle collider is enough to fill the cell. Its centre is 0.1 off, but a radius
        // of 0.5 still covers the cell's position. The host is stepped before each check so that
        // the cell is asked about an up-to-date world.
        ball.AddComponent<CircleCollider2D>().radius = 0.5f;
        host.Step();
        Assert.False(cell.IsEmpty());
    }
}
