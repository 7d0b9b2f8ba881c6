/*
 * Checks the suggestion that lights a short word on an idle board, ring by ring. A found
 * three-letter word is held, a settled board starts about five seconds of quiet, and then the
 * rings fade in, stay lit, fade out and start again. The tests drive this with messages and read
 * the result from the alphas of the ring sprites and from holdsWord. They advance time in steps of
 * 1/60 s, because the fades are measured frame by frame.
 */
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Boosters.Hints;
using Lexitide.Foundation.Core;
using Lexitide.Level;

namespace Lexitide.Tests.Boosters.Hints;

public sealed class WordsSuggestionTests
{
    const float Step = 1f / 60f;

    /// <summary>Frames of 1/60 s, so that each fade step is one frame.</summary>
    static void Run(HintsFixture f, float seconds, Action? eachFrame = null)
    {
        // Rounding keeps the frame count right when the division lands just below a whole number:
        // 0.1 s has to be 6 frames, and a plain cast could give 5.
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++)
        {
            f.Host.Step(1, Step);
            eachFrame?.Invoke();
        }
    }

    static float Alpha(HintsFixture f, int ring) => f.Suggestion.suggestionSprites[ring].color.a;
    /// <summary>
    /// A ring counts as lit only when its object is active and its alpha is exactly 1, so one still
    /// fading in does not count.
    /// </summary>
    static bool Lit(HintsFixture f, int ring) => f.Suggestion.suggestionSprites[ring].gameObject.activeSelf && Alpha(f, ring) == 1f;

    /// <summary>A three-letter word of the board held, then the board settles once the level's start is over.</summary>
    static List<Letter> Hold(HintsFixture f)
    {
        // The level's start ends its tutorial, which sets off a suggestion of its own 5 s later.
        while (f.Suggestion.IsInvoking(nameof(WordsSuggestion.ResetSuggestion))) f.Host.Step();
        var word = f.BoardWord(3);
        // Announcing the word is what makes the suggestion hold it; the settled board afterwards
        // only starts the quiet time. The order matters, since a board settling with no word held
        // could start a search instead.
        f.Found(word);
        Assert.True(f.Suggestion.holdsWord);
        Messenger.Broadcast(BoardMessages.SpawnFinished);
        return word;
    }

    [Fact]
    public void An_idle_board_lights_a_short_word_letter_by_letter_holds_it_and_shows_it_again()
    {
        using var f = new HintsFixture();
        var word = Hold(f);
        float t = 0;
        // Each time is written once, when its condition first holds, and later ones wait for
        // earlier ones: again needs faded, and faded needs suggested. Otherwise the dark rings at
        // the start would be taken for the fade-out.
        var lit = new float?[3];
        float? suggested = null, faded = null, again = null;
        var firstAlphas = new List<float>();
        Run(f, 20f, () =>
        {
            t += Step;
            for (int i = 0; i < 3; i++) if (lit[i] is null && Lit(f, i)) lit[i] = t;
            if (suggested is null && f.Heard.Any(h => h.StartsWith("WordSuggested"))) suggested = t;
            if (suggested is not null && faded is null && Alpha(f, 0) == 0f) faded = t;
            if (faded is not null && again is null && Lit(f, 0)) again = t;
            if (f.Suggestion.suggestionSprites[0].gameObject.activeSelf && firstAlphas.Count < 4 && lit[0] is null) firstAlphas.Add(Alpha(f, 0));
        });

        // 5 s of quiet, then one fade of 0.35 s to the first letter.
        Assert.InRange(lit[0]!.Value, 5.35f - 0.05f, 5.35f + 0.05f);
        // From one letter to the next there is 1 s of pause and 0.35 s of fade. WordSuggested
        // follows the last letter after 1 s with no fade.
        Assert.InRange(lit[1]!.Value - lit[0]!.Value, 1.35f - 0.05f, 1.35f + 0.05f);
        Assert.InRange(lit[2]!.Value - lit[1]!.Value, 1.35f - 0.05f, 1.35f + 0.05f);
        Assert.InRange(suggested!.Value - lit[2]!.Value, 1f - 0.05f, 1f + 0.05f);
        Assert.Contains("WordSuggested " + string.Concat(word.Select(l => l.letter)).ToUpperInvariant(), f.Heard);
        // Held 2 s, faded, then about 5 s of quiet and one fade again.
        Assert.InRange(faded!.Value - suggested.Value, 2f, 2f + 0.45f);
        Assert.InRange(again!.Value - suggested.Value, 2f + 5f + 0.35f - 0.05f, 2f + 5f + 0.35f + 0.1f);
        // Each step goes a share of what is left from where the alpha is: the fade eases out.
        Assert.Equal(new[] { 0f, 0.0476f, 0.1383f, 0.2614f }, firstAlphas.Select(a => MathF.Round(a, 4)));
    }

    [Fact]
    public void A_pick_puts_the_lights_out_at_once_and_an_emptied_bar_shows_the_same_word_without_a_search()
    {
        using var f = new HintsFixture();
        var word = Hold(f);
        Run(f, 6f);
        Assert.True(Lit(f, 0));

        // The picked letter lies outside the word, so it is the pick itself that puts the rings
        // out, not the loss of a suggested letter.
        var other = f.BoardWord(4).First(l => !word.Contains(l));
        other.Select();
        Run(f, 0.1f);
        Assert.True(Alpha(f, 0) < 0.9f);
        Run(f, 0.5f);
        Assert.Equal(0f, Alpha(f, 0));
        Assert.True(f.Suggestion.holdsWord);

        // Both possible answers of a search are counted, so zero shows that none finished and that
        // the held word was used again.
        int searches = 0;
        f.Listen(WordsManager.WordNotFoundMessage, () => searches++);
        f.Listen<string>(WordsManager.WordFoundMessage, _ => searches++);
        Messenger.Broadcast(WordsManager.EmptyWordMessage);
        // 5.5 s covers the quiet time and the first fade, which end at 5.35 s.
        Run(f, 5.5f);
        Assert.True(Lit(f, 0));
        Assert.Equal(0, searches);
        Assert.Equal(word, f.Suggestion.wordSuggested);
    }

    [Fact]
    public void A_submitted_word_drops_the_suggestion()
    {
        using var f = new HintsFixture();
        Hold(f);
        Run(f, 6f);
        // The submitted list is empty, so the word is dropped because of the message alone and not
        // because it shares letters with the submitted word.
        Messenger.Broadcast(WordsManager.WordSubmittedMessage, new List<Letter>(), (List<object>?)new List<object>(), true);
        Assert.False(f.Suggestion.holdsWord);
        Run(f, 0.5f);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, Alpha(f, i)));
    }

    [Fact]
    public void A_word_the_board_no_longer_spells_is_not_shown()
    {
        using var f = new HintsFixture();
        Messenger.Broadcast(WordsManager.WordFoundMessage, "qqq");
        Assert.False(f.Suggestion.holdsWord);

        var word = Hold(f);
        // The word was valid when it was held, so it has to be checked again when the quiet time
        // ends. The failed check also drops it.
        word[1].letter = word[1].letter == "Z" ? "Q" : "Z";
        Run(f, 8f);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(f.Suggestion.suggestionSprites[i].gameObject.activeSelf && Alpha(f, i) > 0));
        Assert.False(f.Suggestion.holdsWord);
        Assert.DoesNotContain(f.Heard, h => h.StartsWith("WordSuggested"));
    }

    [Theory]
    // grid size -> ring scale against the built one
    [InlineData(5, 1f)]
    [InlineData(6, 0.8f)]
    public void The_rings_are_smaller_on_the_six_by_six_grid(int size, float scale)
    {
        using var f = new HintsFixture(size: size);
        Hold(f);
        // At 5.2 s the first ring is partway through its fade and already active. The fourth,
        // index 3, stays off because the word has only three letters.
        Run(f, 5.2f);
        Assert.Equal(scale, f.Suggestion.suggestionSprites[0].transform.localScale.X, 3);
        Assert.True(f.Suggestion.suggestionSprites[0].gameObject.activeSelf);
        Assert.False(f.Suggestion.suggestionSprites[3].gameObject.activeSelf);
    }
}

public sealed class WordsSuggestionAfterTheWinTests
{
    [Fact]
    public void After_the_win_the_end_of_level_spawns_neither_search_nor_light_the_board()
    {
        using var f = new HintsFixture();
        while (f.Suggestion.IsInvoking(nameof(WordsSuggestion.ResetSuggestion))) f.Host.Step();
        // A word is held before the win, so the suggestion has something it could light if it went
        // on working.
        f.Found(f.BoardWord(3));
        Messenger.Broadcast(LevelMessages.GameWon, new GameStatistics());
        int searches = 0;
        f.Listen(WordsManager.WordNotFoundMessage, () => searches++);
        f.Listen<string>(WordsManager.WordFoundMessage, _ => searches++);

        // Either message would restart the quiet time during play. Eight seconds is well past the
        // 5.35 s at which a first ring would be lit.
        Messenger.Broadcast(BoardMessages.SpawnFinished);
        Messenger.Broadcast(WordsManager.EmptyWordMessage);
        f.RunFor(8f);

        Assert.Equal(0, searches);
        Assert.All(f.Suggestion.suggestionSprites, s => Assert.Equal(0f, s.color.a));
    }
}
