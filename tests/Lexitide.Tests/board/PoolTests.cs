/*
 * Exercises the pool of letter objects on a BoardFixture that each test builds and disposes
 * itself. Letters leave through GetLetter and return through AddLetter, while Count tells how many
 * are resting and Made how many exist. The checks cover growth past the starting stock, the order
 * of reuse, a second return of the same letter, and the state a letter carries when it comes out
 * again. Small pool sizes make it predictable which object comes next.
 */
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board;

public sealed class PoolTests
{
    [Fact]
    public void The_121st_request_makes_a_new_letter_and_the_pool_keeps_it_afterwards()
    {
        using var b = new BoardFixture(5);
        Assert.True(b.Pool.isReady);
        Assert.Equal(120, b.Pool.Count);
        // ToList runs the query once. Left lazy, each later pass over out120 would call GetLetter
        // 120 more times and compare different letters.
        var out120 = Enumerable.Range(0, 120).Select(_ => b.Pool.GetLetter()).ToList();
        Assert.Equal(0, b.Pool.Count);
        Assert.Equal(120, out120.Distinct().Count());
        var extra = b.Pool.GetLetter();
        Assert.DoesNotContain(extra, out120);
        Assert.Equal(121, b.Pool.Made);
        b.Pool.AddLetter(extra);
        Assert.Equal(1, b.Pool.Count);
        foreach (var g in out120) b.Pool.AddLetter(g);
        Assert.Equal(121, b.Pool.Count);
    }

    [Fact]
    public void Letters_come_out_oldest_returned_first()
    {
        using var b = new BoardFixture(5, poolSize: 3);
        var x = b.Pool.GetLetter();
        var y = b.Pool.GetLetter();
        var z = b.Pool.GetLetter();
        b.Pool.AddLetter(z);
        b.Pool.AddLetter(x);
        b.Pool.AddLetter(y);
        // Array elements are evaluated left to right, so the first GetLetter must give z, the
        // first one returned, although it was taken out last.
        Assert.Equal(new[] { z, x, y }, new[] { b.Pool.GetLetter(), b.Pool.GetLetter(), b.Pool.GetLetter() });
    }

    [Fact]
    public void A_special_covered_letter_comes_back_plain_and_resting()
    {
        // With one letter in the pool, the second GetLetter has to return the same object, so the
        // references l and rb still describe it after the round trip.
        using var b = new BoardFixture(5, poolSize: 1);
        var g = b.Pool.GetLetter();
        var l = g.GetComponent<Letter>()!;
        l.letter = "K";
        l.type = LetterType.DOUBLE;
        l.coverType = LetterCoverType.BOX;
        l.selected = true;
        var rb = g.GetComponent<Rigidbody2D>()!;
        rb.bodyType = RigidbodyType2D.Dynamic;
        b.Pool.AddLetter(g);

        var again = b.Pool.GetLetter();
        Assert.Same(g, again);
        Assert.Equal(LetterType.DEFAULT, l.type);
        Assert.Equal(LetterCoverType.NONE, l.coverType);
        Assert.False(l.selected);
        Assert.Equal(RigidbodyType2D.Kinematic, rb.bodyType);
        Assert.Same(LetterArt.DefaultBackground, l.background!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.False(l.doubleMultiplier!.activeSelf);
        Assert.False(l.tripleMultiplier!.activeSelf);
        Assert.Equal(LettersPool.RestingPlace, (System.Numerics.Vector2)g.transform.position);
        Assert.Same(b.Pool.gameObject, g.parent);
        // The text stays until the next user sets one.
        Assert.Equal("K", l.letter);
        Assert.True(g.GetComponent<FizzetPhysics>()!.enabled);
    }

    [Fact]
    public void A_special_child_left_on_a_returned_letter_does_not_come_back_with_it()
    {
        using var b = new BoardFixture(5, poolSize: 1);
        var l = b.Pool.GetLetter().GetComponent<Letter>()!;
        l.type = LetterType.CROSS;
        var cross = l.bonusLetter!;
        b.Pool.AddLetter(l.gameObject);
        Assert.False(cross.activeSelf);
        Assert.Null(l.bonusLetter);
        // The cross is already inactive and unlinked before this step; the child count is read
        // after a frame has run.
        b.Host.Step();
        Assert.Single(l.gameObject.children);
    }

    [Fact]
    public void A_letter_given_back_twice_is_refused_and_reported()
    {
        using var b = new BoardFixture(5, poolSize: 2);
        var g = b.Pool.GetLetter();
        b.Pool.AddLetter(g);
        b.Pool.AddLetter(g);
        // One letter was out, so the first return brings the count from 1 to 2. The refused second
        // return leaves it at 2 and adds one bug report.
        Assert.Equal(2, b.Pool.Count);
        Assert.Single(b.Bugs);
        Assert.NotSame(b.Pool.GetLetter(), b.Pool.GetLetter());
    }

    [Fact]
    public void Resting_letters_draw_nothing()
    {
        using var b = new BoardFixture(5);
        b.Host.Step();
        // Looking up through the parents also catches renderers that sit on a letter's children,
        // such as badges.
        Assert.DoesNotContain(b.Host.World.Graphics.LastDrawn, r => r.gameObject.GetComponentInParent<Letter>() is not null);
        var l = b.Pool.GetLetter();
        b.Host.Step();
        Assert.Contains(b.Host.World.Graphics.LastDrawn, r => r.gameObject.GetComponentInParent<Letter>() is not null);
        b.Pool.AddLetter(l);
    }
}
