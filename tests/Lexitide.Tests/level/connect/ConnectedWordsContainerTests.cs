/*
 * Tests how the letters of an accepted word fly from the word display to their row in the
 * container, and how a reset clears them. Each test calls ValidWordSubmitted with letters and a
 * starting point, steps the host through the flight and reads positions from the container's
 * instances. That list holds letters and background tiles together, told apart by the name that
 * Container gives its tiles.
 */
using System.Numerics;
using Lexitide.Level.Connect;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Level.Connect;

public sealed class ConnectedWordsContainerTests : IDisposable
{
    readonly ConnectFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Places the container at (0, 2) with cells of 1 by 1, so that the expected offsets can be
    /// read directly as multiples of the cell size.
    /// </summary>
    ConnectedWordsContainer Container()
    {
        var g = new GameObject("Words");
        g.transform.position = new Vector2(0, 2);
        var c = g.AddComponent<ConnectedWordsContainer>();
        c.width = 1;
        c.height = 1;
        c.letterBackgroundPrefab = p => new GameObject("Tile", p);
        _f.Host.Step();
        return c;
    }

    /// <summary>
    /// The letters are loose objects outside the container, as it needs them only as a source of
    /// text.
    /// </summary>
    static List<ConnectLetter> Letters(string word) =>
        word.Select(ch => { var l = new GameObject("L").AddComponent<ConnectLetter>(); l.letter = ch.ToString(); return l; }).ToList();

    List<GameObject> LettersOf(ConnectedWordsContainer c) => c.instances.Where(g => g.name != "Tile").ToList();

    /// <summary>
    /// At the start letters are 1 apart, on landing 1.5, both centred. For TIDE the first lands at
    /// -1.5 × 3 / 2 = -2.25.
    /// </summary>
    [Theory]
    [InlineData("SEA", new[] { -1f, 0f, 1f }, new[] { -1.5f, 0f, 1.5f })]
    [InlineData("TIDE", new[] { -1.5f, -0.5f, 0.5f, 1.5f }, new[] { -2.25f, -0.75f, 0.75f, 2.25f })]
    public void A_word_starts_centred_on_the_word_display_and_lands_centred_on_the_container(string word, float[] starts, float[] lands)
    {
        var c = Container();
        var from = new Vector2(0, -1);
        c.ValidWordSubmitted(Letters(word), from);
        var letters = LettersOf(c);
        Assert.Equal(word.Select(ch => ch.ToString()), letters.Select(g => g.GetComponent<TextRenderer>()!.text));
        for (int i = 0; i < word.Length; i++)
        {
            Assert.Equal(starts[i], letters[i].transform.position.X, 3);
            Assert.Equal(-1f, letters[i].transform.position.Y, 3);
        }
        _f.Host.Step(60);
        for (int i = 0; i < word.Length; i++)
        {
            Assert.Equal(lands[i], letters[i].transform.position.X, 3);
            Assert.Equal(2f, letters[i].transform.position.Y, 3);
        }
        Assert.Equal(word.Length, c.instances.Count(g => g.name == "Tile"));
    }

    /// <summary>
    /// Rows are 1.5 high, so the second word lands at 2 + 1.5 = 3.5. Index 2 is C, the first letter
    /// of the second word.
    /// </summary>
    [Fact]
    public void Each_word_takes_the_row_above_and_after_a_reset_the_first_row_again()
    {
        var c = Container();
        c.ValidWordSubmitted(Letters("AB"), Vector2.Zero);
        c.ValidWordSubmitted(Letters("CD"), Vector2.Zero);
        _f.Host.Step(60);
        var letters = LettersOf(c);
        Assert.Equal(2f, letters[0].transform.position.Y, 3);
        Assert.Equal(3.5f, letters[2].transform.position.Y, 3);
        c.Reset();
        Assert.Empty(c.instances);
        c.ValidWordSubmitted(Letters("EF"), Vector2.Zero);
        _f.Host.Step(60);
        Assert.Equal(2f, LettersOf(c)[0].transform.position.Y, 3);
    }

    [Fact]
    public void Letters_take_off_one_after_another_and_later_words_fly_slower()
    {
        var c = Container();
        // Three words raise the count on which flight time and row depend. The container accepts
        // the same word repeatedly; refusing repeats is the game manager's task.
        for (int i = 0; i < 3; i++) c.ValidWordSubmitted(Letters("A"), Vector2.Zero);
        _f.Host.Step(60);
        c.ValidWordSubmitted(Letters("XY"), new Vector2(0, -1));
        var letters = LettersOf(c).TakeLast(2).ToList();
        // The fourth word flies 0.2 + 3 × 0.1 = 0.5 s; its second letter leaves 0.15 s after the first.
        _f.Host.Step(9); // 0.3 s
        Assert.NotEqual(-1f, letters[0].transform.position.Y);
        Assert.True(letters[0].transform.position.Y < 2f + 3 * 1.5f - 0.01f);
        // The first letter landed at 0.5 s, while the second is due at 0.15 + 0.5 = 0.65 s.
        _f.Host.Step(9); // 0.6 s
        Assert.Equal(2f + 3 * 1.5f, letters[0].transform.position.Y, 3);
        Assert.NotEqual(2f + 3 * 1.5f, letters[1].transform.position.Y);
        _f.Host.Step(6); // 0.8 s
        Assert.Equal(2f + 3 * 1.5f, letters[1].transform.position.Y, 3);
    }

    /// <summary>
    /// Two frames are well short of the first word's 0.2 s flight. The long wait afterwards gives
    /// any surviving flight time to finish and drop its tile; the children are checked too, since
    /// such a tile might be missing from instances.
    /// </summary>
    [Fact]
    public void A_reset_during_a_flight_leaves_no_tile_behind()
    {
        var c = Container();
        c.ValidWordSubmitted(Letters("SEA"), Vector2.Zero);
        _f.Host.Step(2);
        c.Reset();
        _f.Host.Step(60);
        Assert.Empty(c.instances);
        Assert.DoesNotContain(c.gameObject.children, g => g.name == "Tile");
    }
}
