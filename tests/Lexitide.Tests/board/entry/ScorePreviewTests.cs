/*
 * Checks the preview beside the score bar's pointer, which shows what the word in the bar would
 * bring before it is submitted. Letters are picked through the EntryFixture, and while the word
 * bar says the word is valid, the preview counts up letter points and bonus and lets its own bar
 * grow towards the coming fill. The real score bar moves only when a test calls Add. The third
 * star at 90 makes the full bar, so one point is 1/90 of its width.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Level;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board.Entry;

public sealed class ScorePreviewTests : IDisposable
{
    readonly EntryFixture _f = new();
    readonly ScoreContainer _score;
    readonly WordScoreIndicator _preview;

    public ScorePreviewTests()
    {
        LevelsManager.Instance!.selectedLevel = new LevelData { scoreGoal = 10, scoreSecondStar = 20, scoreThirdStar = 90 };
        _score = WordEntryBuilder.ScoreBar(new GameObject("Hud"), new Vector2(0.5f, 5.5f), new Vector2(-2.7f, 5.5f), out var previewBar);
        _preview = WordEntryBuilder.Preview(_score, previewBar, 0.5f);
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// An inactive text reads as "hidden", which keeps a counter that is off apart from one that
    /// shows "+0".
    /// </summary>
    string Points => _preview.wordScoreText!.gameObject.activeSelf ? _preview.wordScoreText.text : "hidden";
    string Bonus => _preview.bonusText!.gameObject.activeSelf ? _preview.bonusText.text : "hidden";

    void Spell(params (string text, LetterType type)[] letters)
    {
        foreach (var (text, type) in letters) { _f.Board(text, type).Select(); _f.Settle(); }
    }

    /// <summary>
    /// C is worth 3, A and T 1 each, so the letter points are 5 in each row. The bonus is only what
    /// the types add: 3 for a doubled C, 6 for a tripled one and 5 for a doubled word.
    /// </summary>
    [Theory]
    // types of c, a, t -> letter points, bonus shown
    [InlineData(LetterType.DEFAULT, LetterType.DEFAULT, "+5", "hidden")]
    [InlineData(LetterType.DOUBLE, LetterType.DEFAULT, "+5", "+3")]
    [InlineData(LetterType.TRIPLE, LetterType.DEFAULT, "+5", "+6")]
    [InlineData(LetterType.DEFAULT, LetterType.DOUBLEWORD, "+5", "+5")]
    public void A_valid_word_shows_its_letter_points_and_its_bonus_beside_the_pointer(LetterType c, LetterType a, string points, string bonus)
    {
        Spell(("C", c), ("A", a), ("T", LetterType.DEFAULT));
        _f.Host.Step(30);
        Assert.Equal(points, Points);
        Assert.Equal(bonus, Bonus);
        Assert.Equal(_score.pointer!.position.X, _preview.transform.position.X, 4);
    }

    [Fact]
    public void The_counters_count_up_and_the_preview_bar_grows_to_the_fill_the_word_would_reach()
    {
        Spell(("C", LetterType.TRIPLE), ("A", LetterType.DEFAULT));
        // Picked without settling, so the counters are caught at their start; C and CA are not in
        // the dictionary, so nothing has been counted before this letter.
        _f.Board("T").Select();   // CAT: 5 + 6 = 11
        Assert.Equal("+0", Points);
        Assert.Equal("+0", Bonus);
        // Three frames are 0.1 s, enough for 4 points at 40 a second, so "+5" cannot be there yet.
        _f.Host.Step(3);
        Assert.NotEqual("+5", Points);
        _f.Host.Step(30);
        Assert.Equal("+5", Points);
        Assert.Equal("+6", Bonus);
        Assert.Equal(11 / 90f, _preview.scoreBar!.width, 4);
        Assert.Equal(0f, _score.scoreBar!.width);
    }

    [Fact]
    public void An_invalid_word_hides_the_preview()
    {
        Spell(("C", LetterType.DEFAULT), ("A", LetterType.DEFAULT), ("T", LetterType.DEFAULT));
        _f.Host.Step(30);
        _f.Board("X").Select();
        _f.Settle();
        Assert.Equal("hidden", Points);
        Assert.Equal("hidden", Bonus);
        Assert.Equal(0f, _preview.scoreBar!.width);
    }

    /// <summary>
    /// The test adds the 5 points itself, which starts the one-second filling. After 20 frames it
    /// still runs and the preview stays; after 32 it is over, the texts are hidden and both bars
    /// have the same width.
    /// </summary>
    [Fact]
    public void After_a_submit_the_preview_stays_until_the_score_bar_has_filled()
    {
        Spell(("C", LetterType.DEFAULT), ("A", LetterType.DEFAULT), ("T", LetterType.DEFAULT));
        _f.Host.Step(30);
        Assert.True(_f.Manager.SubmitWord());
        Assert.Equal("+5", Points);
        _score.Add(5, true);
        _f.Host.Step(20);
        Assert.Equal("+5", Points);
        _f.Host.Step(12);
        Assert.Equal("hidden", Points);
        Assert.Equal(_score.scoreBar!.width, _preview.scoreBar!.width);
    }

    /// <summary>
    /// 20 points take 20 / 40 = 0.5 s, or 30 steps, and 30 points take 0.75 s, or 45 steps. 60
    /// points would take 1.5 s and are held to the same 45.
    /// </summary>
    [Theory]
    // target points -> 1/60-second steps until the counter shows them
    [InlineData(0, 0)]
    [InlineData(20, 30)]
    [InlineData(30, 45)]
    [InlineData(60, 45)]
    public void A_counter_takes_a_fortieth_of_a_second_a_point_and_never_more_than_three_quarters_of_a_second(int points, int steps)
    {
        Letter.letterScores["q"] = points;
        var q = _f.Board("Q");
        _preview.scoreBar!.width = 0;
        Pick.Spell(_f, q);
        // Stops one step short, where the target must not show yet; the two steps after it leave
        // one step of tolerance. For 0 points the loop does not run.
        for (int i = 0; i < steps - 1; i++) _f.Host.Step(1, 1f / 60);
        if (points > 0) Assert.NotEqual("+" + points, Points);
        _f.Host.Step(2, 1f / 60);
        Assert.Equal("+" + points, Points);
    }

    /// <summary>
    /// 500 points are far above the 90 of a full bar. After 45 steps the width is 45 / 90, and
    /// after 105 it rests at 1.
    /// </summary>
    [Fact]
    public void The_preview_bar_grows_a_ninetieth_of_the_bar_a_step_and_stops_at_the_full_bar()
    {
        Letter.letterScores["q"] = 500;
        var q = _f.Board("Q");
        Pick.Spell(_f, q);
        _f.Host.Step(45, 1f / 60);
        Assert.Equal(0.5f, _preview.scoreBar!.width, 3);
        _f.Host.Step(60, 1f / 60);
        Assert.Equal(1f, _preview.scoreBar.width);
    }
}

static class Pick
{
    /// <summary>Makes a one-letter word valid in the fixture's dictionary and picks it.</summary>
    public static void Spell(EntryFixture f, Letter letter)
    {
        // The dictionary itself is not changed and has no "q", so the bar's flag is set by hand
        // once the pick has put the letter there.
        letter.Select();
        f.Bar.isValid = true;   // a one-letter "word": the preview only asks that the bar says valid
    }
}
