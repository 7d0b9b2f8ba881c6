using Lexitide.Tests.Board.Words;
using Lexitide.Board.Words;
using Lexitide.Boosters.Hints;
using Lexitide.Config;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Boosters.Hints;

public sealed class HintsTutorialAndSearchTests
{
    [Theory]
    // level, slide-ins S, seconds since the last press E (-1: never pressed), tutorials shown T, popover up -> starts
    [InlineData(14, 0, -1, 0, false, false)]
    [InlineData(15, 0, -1, 0, false, true)]
    [InlineData(15, 0, -1, 3, false, true)]         // never pressed: at every slide-in
    [InlineData(15, 11, 259201, 0, false, true)]
    [InlineData(15, 11, 259200, 0, false, false)]   // three days exactly are not more than three days
    [InlineData(15, 10, 259201, 0, false, false)]
    [InlineData(15, 11, 432001, 1, false, true)]
    [InlineData(15, 11, 432000, 1, false, false)]
    [InlineData(15, 11, 999999, 2, false, false)]   // never a third time
    [InlineData(15, 0, -1, 0, true, false)]
    public void The_hints_tutorial_comes_by_the_counters_and_the_clock(int level, int shown, int elapsed, int tutorials, bool popoverUp, bool starts)
    {
        using var host = new HeadlessHost();
        MultiUserPlayerPrefs.Init();
        int started = 0;
        HintsHooks.SelectedLevelNumber = () => level;
        HintsHooks.ShowHintsTutorial = () => started++;
        try
        {
            host.Clock.UtcNow = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
            long now = WordSuggestionButton.Now();
            MultiUserPlayerPrefs.SetInt(WordSuggestionButton.TimesHintsShownKey, shown, true);
            MultiUserPlayerPrefs.SetInt(WordSuggestionButton.TimesHintsTutorialShownKey, tutorials, true);
            if (elapsed >= 0) MultiUserPlayerPrefs.SetString(WordSuggestionButton.LastHintsUsageKey, (now - elapsed).ToString(), true);
            if (popoverUp) Popover.popoversVisibleNow = 1;
            var button = new GameObject("Button").AddComponent<WordSuggestionButton>();

            button.ShowTutorialIfNeeded();

            Assert.Equal(starts ? 1 : 0, started);
            Assert.Equal(tutorials + (starts ? 1 : 0), MultiUserPlayerPrefs.GetInt(WordSuggestionButton.TimesHintsTutorialShownKey));
        }
        finally
        {
            Popover.popoversVisibleNow = 0;
            HintsHooks.Reset();
        }
    }

    [Fact]
    public void A_last_use_that_does_not_parse_counts_as_the_start_of_the_clock()
    {
        using var host = new HeadlessHost();
        MultiUserPlayerPrefs.Init();
        HintsHooks.SelectedLevelNumber = () => 20;
        try
        {
            MultiUserPlayerPrefs.SetInt(WordSuggestionButton.TimesHintsShownKey, 11, true);
            MultiUserPlayerPrefs.SetString(WordSuggestionButton.LastHintsUsageKey, "yesterday", true);
            Assert.True(WordSuggestionButton.HintsTutorialDue());
        }
        finally { HintsHooks.Reset(); }
    }

    // A 6x6 board with "question" planted among letters that help little.
    const string SixBySix = "qzuxejsvtkioyfnwgh" + "bqxzvkjwfyhgpmcdlr";

    [Fact]
    public void The_three_searches_all_run_from_the_frame_they_start_and_the_first_to_end_lowers_the_frame_rate()
    {
        using var f = new WordsFixture();
        var m = f.Loaded();
        f.Heard.Clear();
        // Slices of a few letters, whatever the machine's speed: no search ends in the frame it starts.
        long ticks = 0;
        m.sliceClockFrequency = (long)(1000 / WordsManager.SliceSeconds); // a slice is 1000 ticks
        m.sliceClock = () => ticks += 201;
        var button = new GameObject("Button").AddComponent<WordSuggestionButton>();

        button.SearchLetters(SixBySix);

        // Each is past its wait: the last one started holds the length being searched.
        Assert.Equal(Balance.LettersJellyfish, m.LengthOfWordBeingSearched);
        Assert.Equal(WordsManager.SearchFrameRate, Time.targetFrameRate);
        int frames = 0;
        while (f.Heard.Count == 0 && frames++ < 2000)
        {
            Assert.Equal(WordsManager.SearchFrameRate, Time.targetFrameRate);
            f.Host.Step();
        }
        Assert.Equal(WordsManager.IdleFrameRate, Time.targetFrameRate);
        Assert.True(f.Host.StepUntil(() => f.Heard.Count == 3, 2000));
        Assert.All(f.Heard, h => Assert.True(h == "WordNotFound" || h.StartsWith("WordFound "), h));
    }
}
