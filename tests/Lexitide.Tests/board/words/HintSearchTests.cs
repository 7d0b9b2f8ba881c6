using Lexitide.Board.Words;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board.Words;

public sealed class HintSearchTests
{
    static WordsFixture On(string text) => new(new Dictionary<string, string> { ["rawDictionary"] = text });

    /// <summary>Work slices of the given number of letters, whatever the machine's speed.</summary>
    static void SliceEvery(WordsManager m, int letters)
    {
        long ticks = 0;
        m.sliceClockFrequency = (long)(1000 / WordsManager.SliceSeconds); // a slice is 1000 ticks
        m.sliceClock = () => ticks += 1000 / letters + 1;
    }

    /// <summary>A clock that moves one tick at every look, with slices of the given number of looks.</summary>
    static Func<long> CountLooks(WordsManager m, int looks)
    {
        long ticks = 0;
        m.sliceClockFrequency = (long)(looks / WordsManager.SliceSeconds);
        m.sliceClock = () => ++ticks;
        return () => ticks;
    }

    static void Search(WordsManager m, string letters, int length) => m.StartCoroutine(m.FindWordCoroutine(letters, length));

    /// <summary>Starts a search and runs frames until it answers (an answer may come at once).</summary>
    static string Ask(WordsFixture f, string letters, int length, int maxFrames = 100)
    {
        int before = f.Heard.Count;
        Search(f.Manager, letters, length);
        Assert.True(f.Host.StepUntil(() => f.Heard.Count > before, maxFrames), "no answer");
        return f.Heard[before];
    }

    [Theory]
    // dictionary, letters on the board, length -> answer
    [InlineData(",cat,cats,dog,dogs,", "xcatq", 3, "WordFound cat")]
    [InlineData(",cat,cats,dog,dogs,", "sxcatq", 4, "WordFound cats")]
    [InlineData(",cat,cats,dog,dogs,", "xcatq", 4, "WordNotFound")]
    [InlineData(",baa,bat,", "aab", 3, "WordFound baa")]            // a letter twice on the board may be used twice
    [InlineData(",baa,", "ab", 3, "WordNotFound")]                 // but not once on the board
    [InlineData(",cax,cat,", "tac", 3, "WordFound cat")]            // a run without its third letter leads on to the next
    [InlineData(",abcd,abc,", "abcd", 3, "WordNotFound")]           // a three-letter word is only looked for first in its run
    [InlineData(",ab,abc,abcd,", "dcba", 4, "WordFound abcd")]
    [InlineData(",cat,", "cat", 0, "WordNotFound")]
    [InlineData(",cat,", "", 3, "WordNotFound")]
    public void A_search_answers_with_a_word_the_letters_spell_or_with_none(string text, string letters, int length, string answer)
    {
        using var f = On(text);
        var m = f.Loaded();
        f.Heard.Clear();

        Assert.Equal(answer, Ask(f, letters, length));
        Assert.Single(f.Heard);
    }

    [Theory]
    // language, board letters
    [InlineData(SupportedLanguages.EN, "bcdfghjklmnpqrstvwxzbcdfghjklmnpqrst")]
    [InlineData(SupportedLanguages.EN, "crapebostneilumdaghwkyvfxzjqrtslpnmc")]
    [InlineData(SupportedLanguages.ES, "dscrtnlpbmdscrtnlpbmgvfhqzdscrtnlpbe")]
    [InlineData(SupportedLanguages.DE, "schtrvnlgbkmpdfschtrvnlgbkmpdfzwaeiu")]
    [InlineData(SupportedLanguages.SV, "förstupbkmnlgdvhjförstupbkmnlgdvhjåä")]
    public void Leaping_over_groups_without_their_third_letter_ends_every_run_scan_as_the_letter_walk_does(SupportedLanguages language, string board)
    {
        using var f = new WordsFixture();
        var m = f.Loaded(language);

        for (int length = 2; length <= 8; length++)
        {
            var leaping = m.NewHintScan(board, length);
            var walking = m.NewHintScan(board, length, leapOverGroups: false);
            foreach (int start in m.RandomShortcutIndexes)
            {
                leaping.Begin(start);
                walking.Begin(start);
                var outcome = leaping.Run(() => 0, long.MaxValue);
                Assert.Equal(walking.Run(() => 0, long.MaxValue), outcome);
                if (outcome == WordsManager.HintScan.Outcome.Found) Assert.Equal(walking.Word, leaping.Word);
            }
        }
    }

    // A 6x6 board with "question" planted among letters that help little.
    const string PlantedBoard = "qzuxejsvtkioyfnwgh" + "bqxzvkjwfyhgpmcdlr";

    [Theory]
    [InlineData(PlantedBoard, 8)]
    [InlineData(PlantedBoard, 6)]
    [InlineData("crapebostneilumdag" + "hwkyvfxzjqrtslpnmc", 7)]
    public void On_a_real_board_the_word_found_is_in_the_dictionary_and_spelled_from_the_board(string board, int length)
    {
        using var f = new WordsFixture();
        var m = f.Loaded();
        f.Heard.Clear();

        var answer = Ask(f, board, length);

        Assert.StartsWith("WordFound ", answer);
        var word = answer["WordFound ".Length..];
        Assert.Equal(length, word.Length);
        Assert.True(m.IsValid(word));
        var pool = board.ToList();
        Assert.All(word, c => Assert.True(pool.Remove(c), $"{word} needs more {c} than the board has"));
    }

    [Fact]
    public void A_board_without_vowels_spells_nothing()
    {
        using var f = new WordsFixture();
        var m = f.Loaded();
        f.Heard.Clear();

        Assert.Equal("WordNotFound", Ask(f, "bcdfghjklmnpqrstvwxzbcdfghjklmnpqrst", 5));
    }

    [Fact]
    public void The_frame_rate_is_raised_while_a_search_runs()
    {
        using var f = new WordsFixture();
        var m = f.Loaded();
        f.Heard.Clear();
        SliceEvery(m, 2);

        Search(m, PlantedBoard, 8);
        Assert.Equal(60, Time.targetFrameRate);
        Assert.Equal(8, m.LengthOfWordBeingSearched);
        Assert.True(f.Host.StepUntil(() => f.Heard.Count > 0, 100000));

        Assert.Equal(30, Time.targetFrameRate);
        Assert.Equal(0, m.LengthOfWordBeingSearched);
    }

    [Fact]
    public void Slicing_the_work_over_frames_finds_the_same_word()
    {
        string Find(bool sliced, out int frames)
        {
            using var f = new WordsFixture();
            var m = f.Loaded();
            f.Heard.Clear();
            if (sliced) SliceEvery(m, 10);
            GameRandom.SetSeed(7);
            int start = Time.frameCount;
            var answer = Ask(f, PlantedBoard, 7, 100000);
            frames = Time.frameCount - start;
            return answer;
        }

        var whole = Find(sliced: false, out int wholeFrames);
        var sliced = Find(sliced: true, out int slicedFrames);

        Assert.Equal(whole, sliced);
        Assert.Equal(0, wholeFrames);
        Assert.True(slicedFrames > 10);
    }

    const string NoVowels = "bcdfghjklmnpqrstvwxzbcdfghjklmnpqrst";

    /// <summary>
    /// The answers of the hint button's three searches and the idle suggestion's, started together
    /// under a fixed seed, in the order they come; frames of a tenth of a millisecond keep the
    /// searches' three seconds out of play.
    /// </summary>
    static string[] FourSearches(SupportedLanguages language, string board, int? looksASlice)
    {
        using var f = new WordsFixture();
        var m = f.Loaded(language);
        f.Heard.Clear();
        if (looksASlice is int looks) CountLooks(m, looks);
        else m.sliceClock = () => 0;
        GameRandom.SetSeed(7);
        m.StopAllSearches();
        foreach (int length in new[] { 6, 7, 8, 3 })
        {
            Search(m, board, length);
            m.ClearLengthBeingSearched();
        }
        Assert.True(f.Host.StepUntil(() => f.Heard.Count == 4, 200000, 0.0001f), "no answer");
        return f.Heard.Order().ToArray();
    }

    [Theory]
    // language, board letters
    [InlineData(SupportedLanguages.EN, NoVowels)]
    [InlineData(SupportedLanguages.EN, "crapebostneilumdaghwkyvfxzjqrtslpnmc")]
    [InlineData(SupportedLanguages.ES, "dscrtnlpbmdscrtnlpbmgvfhqzdscrtnlpbe")]
    [InlineData(SupportedLanguages.ES, NoVowels)]
    [InlineData(SupportedLanguages.DE, "schtrvnlgbkmpdfschtrvnlgbkmpdfzwaeiu")]
    [InlineData(SupportedLanguages.DE, NoVowels)]
    [InlineData(SupportedLanguages.FR, "tresonalipucmdgbvfhqtresonalipucmdgb")]
    public void Cutting_the_searches_into_short_slices_gives_the_answers_of_the_uncut_searches(SupportedLanguages language, string board)
    {
        var whole = FourSearches(language, board, looksASlice: null);

        Assert.Equal(whole, FourSearches(language, board, looksASlice: 40));
        Assert.Equal(whole, FourSearches(language, board, looksASlice: 3000));
    }

    [Fact]
    public void Searches_running_together_share_one_slice_a_frame_even_when_every_run_scan_stops_at_once()
    {
        using var f = new WordsFixture();
        var m = f.Loaded();
        f.Heard.Clear();
        var looks = CountLooks(m, 200);

        m.StopAllSearches();
        foreach (int length in new[] { 6, 7, 8, 3 })
        {
            Search(m, NoVowels, length);
            m.ClearLengthBeingSearched();
        }
        var perFrame = new List<long>();
        long before = looks();
        perFrame.Add(before);
        while (f.Heard.Count < 4 && perFrame.Count < 100000)
        {
            f.Host.Step(1, 0.0001f);
            perFrame.Add(looks() - before);
            before = looks();
        }

        Assert.Equal(Enumerable.Repeat("WordNotFound", 4), f.Heard);
        // Every run scan looks at the clock, so the work spreads over frames; the four searches
        // together stay within one slice, each of the later ones at most a look or two past it.
        Assert.True(perFrame.Count > 10, $"the searches ended after {perFrame.Count} frames");
        Assert.All(perFrame, n => Assert.InRange(n, 0, 200 + 2 + 3 * 2));
    }

    // One run whose second word is long: with two letters a slice, the first search takes about
    // half as many frames as the word has letters.
    static string LongRun(int letters) => ",abc,abc" + new string('a', letters) + ",abcd,";

    [Theory]
    // letters in the long word, frames of 1/30 s -> order of the answers
    [InlineData(100, "WordFound abcd|WordFound abc")]   // the first ends after ~50 frames, then the second runs
    [InlineData(1000, "WordFound abc|WordFound abcd")]  // the second stops waiting after 5 seconds (150 frames)
    public void A_new_search_waits_for_a_running_one_at_most_five_seconds(int letters, string order)
    {
        using var f = On(LongRun(letters));
        var m = f.Loaded();
        f.Heard.Clear();
        SliceEvery(m, 2);

        Search(m, "abcd", 4);
        f.Host.Step();
        Search(m, "abc", 3);
        f.Host.StepUntil(() => f.Heard.Count == 2, 2000);

        Assert.Equal(order.Split('|'), f.Heard);
    }

    [Fact]
    public void A_waiting_search_starts_after_five_seconds_not_before()
    {
        using var f = On(LongRun(1000));
        var m = f.Loaded();
        f.Heard.Clear();
        SliceEvery(m, 2);
        Search(m, "abcd", 4);
        f.Host.Step();

        Search(m, "abc", 3);
        f.Host.Step(140);
        Assert.Empty(f.Heard);
        f.Host.Step(20);
        Assert.Equal(new[] { "WordFound abc" }, f.Heard);
    }

    [Fact]
    public void A_stopped_search_says_nothing_and_the_next_one_does_not_wait()
    {
        using var f = On(LongRun(1000));
        var m = f.Loaded();
        f.Heard.Clear();
        SliceEvery(m, 2);
        Search(m, "abcd", 4);
        f.Host.Step(3);

        m.StopAllSearches();
        Assert.Equal(0, m.LengthOfWordBeingSearched);
        Search(m, "abc", 3);
        f.Host.Step(600);

        Assert.Equal(new[] { "WordFound abc" }, f.Heard);
    }

    [Fact]
    public void Three_searches_at_once_each_answer_for_their_length()
    {
        using var f = On(",cat,cats,dog,dogma,dogs,");
        var m = f.Loaded();
        f.Heard.Clear();
        SliceEvery(m, 3);

        m.StopAllSearches();
        foreach (int length in new[] { 3, 4, 5 }) Search(m, "scatod", length);
        f.Host.StepUntil(() => f.Heard.Count == 3, 200);

        Assert.Equal(new[] { "WordFound cat", "WordFound cats", "WordNotFound" }.Order(), f.Heard.Order());
        Assert.Equal(30, Time.targetFrameRate);
    }

    [Fact]
    public void Reloading_the_dictionary_stops_a_search_without_an_answer()
    {
        using var f = On(LongRun(1000));
        var m = f.Loaded();
        f.Heard.Clear();
        SliceEvery(m, 2);
        Search(m, "abcd", 4);
        f.Host.Step(3);

        m.ReloadWords();
        f.Host.Step(600);

        Assert.Equal(new[] { "WordsLoaded" }, f.Heard);
        Assert.Equal(0, m.LengthOfWordBeingSearched);
    }

    [Fact]
    public void A_search_that_finds_nothing_gives_up_after_three_seconds()
    {
        // Forty runs of one long word each; with frames of one second, a run scan takes ten of them.
        var text = "," + string.Concat(Enumerable.Range(0, 40).Select(i => $"a{(char)('a' + i % 26)}{(char)('a' + i / 26)}{new string('a', 20)},"));
        using var f = On(text);
        var m = f.Loaded();
        f.Heard.Clear();
        SliceEvery(m, 2);

        Search(m, "abcdefghijklmnopqrstuvwxyz" + new string('a', 30), 30);
        int frames = 0;
        while (f.Heard.Count == 0 && frames < 1000) { f.Host.Step(1, 1f); frames++; }

        Assert.Equal(new[] { "WordNotFound" }, f.Heard);
        Assert.InRange(frames, 3, 30);
    }
}
