/*
 * Measures the drawn level screen to make sure that nothing covers what the player reads. The
 * first class fills the word bar or shows the score preview on a running level and compares the
 * bounds of buttons, letters and counters. The second shows the goal card with the widest text of
 * each language and examines the text drawn in the last frame. In both, frames have to be stepped
 * after a change before bounds or drawn text are read.
 */
using System.Numerics;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level.Play;

/// <summary>What a player must read during play stays readable: the word in the bar and the counters above it.</summary>
public sealed class LevelScreenLayoutTests : IDisposable
{
    // The dictionaries hold words of up to twelve letters.
    const int LongestWord = 12;

    /// <summary>
    /// Built in the constructor, so every case gets a fresh level; the grid of size 6 offers 36
    /// cells to take words of up to twelve letters from.
    /// </summary>
    readonly PlayFixture _fx;

    public LevelScreenLayoutTests()
    {
        _fx = new PlayFixture(PlayFixture.Line(0, size: 6, words: 20));
        _fx.FirstFill();
        _fx.HideGoalCard();
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The parent of the game manager's object holds the rest of the screen too, so searches for
    /// buttons, counters and the preview start here.
    /// </summary>
    GameObject Root => _fx.Gm.gameObject.parent!;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one that
    /// ends at x = 10 and one that begins at 10 pass.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Where each active button of the level's screen is drawn, with its name.</summary>
    List<(string name, RectF rect)> Buttons() => Root.GetComponentsInChildren<DefaultButton>()
        .Where(b => b.gameObject.activeInHierarchy)
        .Select(b => (b.gameObject.name, b.gameObject.GetComponentsInChildren<SpriteRenderer>()
            .Where(r => r.IsVisible).Select(r => r.bounds).Aggregate(Union)))
        .ToList();

    /// <summary>
    /// Gives the smallest rectangle around both. (0,0) to (2,2) joined with (3,1) to (5,4) gives x
    /// 0, y 0, width 5, height 4. Aggregate starts from the first bounds it gets, so an active
    /// button or counter needs at least one visible renderer, or the call throws.
    /// </summary>
    static RectF Union(RectF a, RectF b)
    {
        float x0 = Math.Min(a.x, b.x), y0 = Math.Min(a.y, b.y);
        return new RectF(x0, y0, Math.Max(a.xMax, b.xMax) - x0, Math.Max(a.yMax, b.yMax) - y0);
    }

    public static TheoryData<int> WordLengths() => new(Enumerable.Range(1, LongestWord));

    /// <summary>
    /// Runs once per length, as the bar's layout may change with the number of letters. Selecting
    /// puts copies of the letters into the bar, and it is the copies that are measured, ball and
    /// glyph apart, after 30 frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(WordLengths))]
    public void No_button_covers_a_letter_in_the_word_bar(int length)
    {
        var bar = WordsManager.Instance!.wordContainer!;
        foreach (var l in _fx.PlainWord(length)) l.Select();
        _fx.Host.Step(30);
        Assert.Equal(length, bar.lettersInScene.Count);
        var buttons = Buttons();
        // Without a known button in the list the loops below could pass with nothing to compare.
        Assert.Contains(buttons, b => b.name == "PauseButton");
        foreach (var copy in bar.lettersInScene)
        {
            var ball = copy.fizzet!.GetComponent<SpriteRenderer>()!.bounds;
            var glyph = copy.text!.bounds;
            foreach (var (name, rect) in buttons)
                Assert.False(Overlap(rect, ball) || Overlap(rect, glyph),
                    $"{name} covers letter {copy.letter} of a {length}-letter word");
        }
    }

    [Theory]
    //          pointer along the bar
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_word_score_preview_hides_no_counter(float along)
    {
        // The preview is tested with the pointer at several places between its two ends. With ends
        // at -100 and 100, a value of 0.25 puts it at -50.
        var preview = Root.GetComponentsInChildren<WordScoreIndicator>().Single();
        var score = preview.scoreContainer!;
        score.pointer!.localPosition = new Vector2(score.pointerMinX + along * (score.pointerMaxX - score.pointerMinX), 0);
        foreach (var l in _fx.PlainWord(3)) l.Select();
        // Called directly with true, so the preview appears whatever the three letters happen to
        // spell.
        preview.OnIsValidWordChanged(true);
        _fx.Host.Step(30);
        // Either text may be switched off, so just the active ones are checked, and at least one
        // must be there.
        var shown = new[] { preview.wordScoreText!, preview.bonusText! }.Where(t => t.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(shown);
        // Counters that this level type lacks or hides are skipped. The check below for
        // LimitContainer makes sure that the search by name still finds something.
        var counters = new[] { "LimitContainer", "ScorePanel", "GoalIndicator", "RescueCounter" }
            .Select(n => (n, Root.FindChild(n, recursive: true)))
            .Where(p => p.Item2 is { activeInHierarchy: true })
            .Select(p => (p.n, p.Item2!.GetComponentsInChildren<Renderer>().Where(r => r.IsVisible).Select(r => r.bounds).Aggregate(Union)))
            .Append(("ScoreText", score.scoreText!.bounds))
            .Concat(Buttons())
            .ToList();
        Assert.Contains(counters, c => c.Item1 == "LimitContainer");
        foreach (var text in shown)
        foreach (var (name, rect) in counters)
            Assert.False(Overlap(rect, text.bounds), $"the preview's {text.gameObject.name} covers {name}");
    }
}

/// <summary>The goal card's text stays on its card in every language.</summary>
public sealed class GoalCardTextTests : IDisposable
{
    readonly PlayFixture _fx = new(PlayFixture.Line(0));

    /// <summary>
    /// The language is set back to English while the fixture still stands, so that a case's
    /// language is not carried into later tests.
    /// </summary>
    public void Dispose()
    {
        LocalizationManager.Instance?.SetLanguage(SupportedLanguages.EN);
        _fx.Dispose();
    }

    [Theory]
    [MemberData(nameof(Support.GameLanguages.Codes), MemberType = typeof(Support.GameLanguages))]
    public void The_widest_goal_text_of_a_language_wraps_inside_the_card_above_the_tap_hint(string code)
    {
        // The language has to be chosen before any description is read, because the descriptions
        // are compared in that language.
        LocalizationManager.Instance!.SetLanguage(Enum.Parse<SupportedLanguages>(code));
        var measure = _fx.Host.Graphics;
        // Every kind of level, with numbers as long as a level line can give them.
        var widest = Enum.GetValues<LevelType>()
            .Select(t => new LevelData { type = t, scoreGoal = 99999, wordsLimit = 99, timeLimit = 999 })
            .Where(l => l.GetDescription().Length > 0)
            .MaxBy(l => measure.MeasureText(l.GetDescription(), 30).X)!;
        // The widest text is the one with the greatest measured width, not the one with the most
        // characters; level types without a description were dropped before.
        var text = widest.GetDescription();
        var card = _fx.Gm.goalContainer!;
        card.Show(widest);
        _fx.Host.Step(30);

        // Renderer bounds are converted to canvas coordinates, because the rectangles of the
        // recorded draw calls they are compared with are in those.
        var view = ViewTransform.Screen;
        var panel = view.ToCanvasRect(card.card!.FindChild("Panel")!.GetComponent<SpriteRenderer>()!.bounds);
        var hint = view.ToCanvasRect(card.card.FindChild("TapHint")!.GetComponent<TextRenderer>()!.bounds);
        // A wrapped text is drawn as several pieces, recognised by being part of the whole
        // description. Single characters are left out, since a letter on the board, say "A", could
        // match by chance.
        var lines = measure.LastFrame.Where(c => c.kind == DrawKind.Text && c.text is { Length: > 0 } t && text.Contains(t) && t.Length > 1).ToList();
        Assert.NotEmpty(lines);
        // Every word of the text is drawn, in order, on its lines.
        Assert.Equal(text.Split(' ', StringSplitOptions.RemoveEmptyEntries), lines.SelectMany(l => l.text!.Split(' ')));
        // Canvas y grows downwards, so a line is above the hint when its lower edge, yMax, does
        // not pass the hint's y.
        foreach (var l in lines)
        {
            Assert.True(l.rect.x >= panel.x && l.rect.xMax <= panel.xMax, $"\"{l.text}\" runs off the card ({l.rect.x:0}..{l.rect.xMax:0} of {panel.x:0}..{panel.xMax:0})");
            Assert.True(l.rect.yMax <= hint.y, $"\"{l.text}\" runs into the tap hint");
        }
    }
}
