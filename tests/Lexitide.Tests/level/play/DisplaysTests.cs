/*
 * Checks the counting and the texts of GoalIndicator, LimitContainer and RescueCounter without
 * playing a level. The helpers Indicator and Limit build one component with the child objects it
 * writes to; the tests then call it directly and read back its texts, its check marks and its
 * numbers. All objects live in the headless host, whose Step moves time on frame by frame for the
 * trail and clock tests. The level type and score goal reach the indicator through the shared
 * LevelsManager, so the last level set there is the one in force.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Level.Play;

/// <summary>The goal indicator's counting, the limit display and the rescue counter's text, each on its own.</summary>
public sealed class DisplaysTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own host and Dispose ends it before the next.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    GoalIndicator Indicator(LevelType type)
    {
        // The indicator is not handed its level: it finds the type and the score goal of 250
        // through selectedLevel. A second call replaces that level for indicators built earlier
        // too.
        LevelsManager.Instance!.selectedLevel = new LevelData { type = type, scoreGoal = 250 };
        var g = new GameObject("Goals");
        var gi = g.AddComponent<GoalIndicator>();
        gi.textSingle = new GameObject("TextSingle", g).AddComponent<TextRenderer>();
        gi.checkSingle = new GameObject("CheckSingle", g);
        gi.textDouble1 = new GameObject("TextDouble1", g).AddComponent<TextRenderer>();
        gi.textDouble2 = new GameObject("TextDouble2", g).AddComponent<TextRenderer>();
        gi.checkDouble1 = new GameObject("CheckDouble1", g);
        gi.checkDouble2 = new GameObject("CheckDouble2", g);
        gi.containerSingle = new GameObject("Single", g);
        gi.containerDouble = new GameObject("Double", g);
        return gi;
    }

    /// <summary>
    /// INK and ICE take the two places, so their 2 + 1 goals make 3 and the 5 coconuts add nothing.
    /// A refused kind must not leave an entry in the per-grid table either. Its keys join the
    /// letter type's number and the grid: INK on grid 0 is "11_0", ICE on grid 1 is "12_1".
    /// </summary>
    [Fact]
    public void A_third_goal_kind_is_refused_and_counts_nowhere()
    {
        var gi = Indicator(LevelType.Ink);
        gi.AddGoal(LetterType.INK, 0, 2);
        gi.AddGoal(LetterType.ICE, 1, 1);
        gi.AddGoal(LetterType.COCONUT, 0, 5);
        gi.RemoveGoal(LetterType.COCONUT, 0, null);

        Assert.Equal(3, gi.TotalGoals());
        Assert.Equal(new[] { LetterType.INK, LetterType.ICE }, gi.totals.Keys);
        Assert.Equal(new[] { "11_0", "12_1" }, gi.remainingByGrid.Keys.Order());
    }

    /// <summary>
    /// One goal and two removals leave 1 - 2 = -1. The percentage stays at 1 instead of rising to
    /// 2, and a count below zero is as complete as zero, so the check replaces the number.
    /// </summary>
    [Fact]
    public void More_goal_letters_than_counted_drive_the_count_below_zero_and_show_the_check()
    {
        var gi = Indicator(LevelType.Ink);
        gi.AddGoal(LetterType.INK, 0, 1);
        gi.RemoveGoal(LetterType.INK, 0, null);
        gi.RemoveGoal(LetterType.INK, 0, null);

        Assert.Equal(-1, gi.TotalRemainingGoals());
        Assert.Equal(1f, gi.CompletionPercentage());
        Assert.False(gi.textSingle!.gameObject.activeSelf);
        Assert.True(gi.checkSingle!.activeSelf);
        Assert.True(gi.GoalCompleted());
    }

    /// <summary>
    /// Grid 1 asks for two and grid 0 for one, three in all. Clearing grid 1 finishes that grid but
    /// not the level, and the percentage is taken over all grids: 2 of 3. Grid 2 was never given a
    /// goal, so nothing is left to do there.
    /// </summary>
    [Fact]
    public void Grid_goals_are_done_per_grid_and_a_grid_without_goals_counts_as_done()
    {
        var gi = Indicator(LevelType.Ice);
        gi.AddGoal(LetterType.ICE, 1, 2);
        gi.AddGoal(LetterType.ICE, 0, 1);

        Assert.True(gi.GridGoalCompleted(2));
        Assert.False(gi.GridGoalCompleted(1));
        gi.RemoveGoal(LetterType.ICE, 1, null);
        gi.RemoveGoal(LetterType.ICE, 1, null);
        Assert.True(gi.GridGoalCompleted(1));
        Assert.False(gi.GoalCompleted());
        Assert.Equal(2 / 3f, gi.CompletionPercentage(), 4);
    }

    /// <summary>
    /// No goal is added here, so nothing remains in any case. A Collectibles level therefore counts
    /// as complete, while Score and Rescue levels answer false because letter goals do not decide
    /// them.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Score, false)]
    [InlineData(LevelType.Rescue, false)]
    [InlineData(LevelType.Collectibles, true)]
    public void Only_goal_counting_levels_complete_goals(LevelType type, bool done)
    {
        var gi = Indicator(type);
        Assert.Equal(done, gi.GoalCompleted());
        Assert.Equal(done, gi.GridGoalCompleted(0));
    }

    /// <summary>
    /// Places follow the order of AddGoal: the coconuts take the first text and the ink the second,
    /// whose check appears once its single letter is removed.
    /// </summary>
    [Fact]
    public void Two_kinds_show_both_counts_and_score_levels_show_the_score_goal()
    {
        var gi = Indicator(LevelType.Breaker);
        gi.AddGoal(LetterType.COCONUT, 0, 3);
        gi.AddGoal(LetterType.INK, 0, 1);
        gi.RemoveGoal(LetterType.INK, 0, null);
        Assert.Equal("3", gi.textDouble1!.text);
        Assert.True(gi.checkDouble2!.activeSelf);
        Assert.True(gi.containerDouble!.activeSelf);
        Assert.False(gi.containerSingle!.activeSelf);

        // Building this indicator changes the shared selected level, so the checks on the first
        // one have to come before it. A score level adds no letter goals, and UpdateGoal is what
        // writes its text.
        var score = Indicator(LevelType.Score);
        score.UpdateGoal();
        Assert.Equal("250", score.textSingle!.text);
    }

    /// <summary>
    /// Variants share the icon of their base letter, as DOUBLE_INK does with INK. A kind without a
    /// family of its own, here ANCHOR, falls back to the pair Score and DEFAULT.
    /// </summary>
    [Theory]
    [InlineData(LetterType.DOUBLE_INK, LevelType.Ink, LetterType.INK)]
    [InlineData(LetterType.ICE_BROKEN, LevelType.Ice, LetterType.ICE)]
    [InlineData(LetterType.BOMB, LevelType.Collectibles, LetterType.BOMB)]
    [InlineData(LetterType.ANCHOR, LevelType.Score, LetterType.DEFAULT)]
    public void Goal_kinds_have_the_icon_of_their_family(LetterType kind, LevelType iconType, LetterType iconLetter) =>
        Assert.Equal((iconType, iconLetter), GoalIndicator.IconKey(kind));

    /// <summary>
    /// With effects configured for the kind and an origin given, the shown number lags behind the
    /// removal: it still reads 2 after 10 frames and reads 1 after 22. UpdateGoal is called first
    /// so that the text starts at 2.
    /// </summary>
    [Fact]
    public void A_goal_letter_with_an_origin_updates_the_count_when_its_trail_arrives()
    {
        var gi = Indicator(LevelType.Collectibles);
        var fx = gi.gameObject.AddComponent<GoalIndicatorEffects>();
        fx.configurations.Add(new GoalIndicatorEffectsConfig { type = LetterType.DOUBLE });
        gi.effects = fx;
        gi.AddGoal(LetterType.DOUBLE, 0, 2);
        gi.UpdateGoal();
        var origin = new GameObject("Letter").transform;
        gi.RemoveGoal(LetterType.DOUBLE, 0, origin);
        Assert.Equal("2", gi.textSingle!.text);
        _host.Step(10);
        Assert.Equal("2", gi.textSingle.text);
        _host.Step(12);
        Assert.Equal("1", gi.textSingle.text);

        // A kind that is not among the goals changes nothing.
        gi.RemoveGoal(LetterType.TRIPLE, 0, origin);
        Assert.Equal(1, gi.TotalRemainingGoals());
    }

    /// <summary>
    /// The object is switched off while the component and its two texts are put in place, and on
    /// again at the end, so that code run on activation finds both texts set.
    /// </summary>
    static LimitContainer Limit()
    {
        var g = new GameObject("Limit");
        g.SetActive(false);
        var c = g.AddComponent<LimitContainer>();
        c.limitText = new GameObject("Text", g).AddComponent<TextRenderer>();
        c.limitLabel = new GameObject("Label", g).AddComponent<TextRenderer>();
        g.SetActive(true);
        return c;
    }

    /// <summary>
    /// Hours are dropped, not shown: 3600 seconds wrap round to 00:00, while 3599 is 59 × 60 + 59.
    /// Both parts are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(90, "01:30")]
    [InlineData(3600, "00:00")]
    [InlineData(3599, "59:59")]
    [InlineData(5, "00:05")]
    public void The_clock_shows_minutes_and_seconds_within_the_hour(int seconds, string shown) =>
        Assert.Equal(shown, LimitContainer.Clock(seconds));

    /// <summary>
    /// StartTimer alone does not move the clock: 60 frames pass at 01:30. Counting begins with the
    /// TutorialFinished message, and the first whole second ends between the 29th and the 31st
    /// frame after it.
    /// </summary>
    [Fact]
    public void The_clock_waits_for_the_tutorial_and_counts_down_by_whole_seconds()
    {
        var c = Limit();
        c.SetLimitForLevel(new LevelData { type = LevelType.Countdown, timeLimit = 90 });
        c.StartTimer();
        _host.Step(60);
        Assert.Equal("01:30", c.limitText!.text);
        Messenger.Broadcast("TutorialEvent", "TutorialFinished");
        _host.Step(29);
        Assert.Equal("01:30", c.limitText.text);
        _host.Step(2);
        Assert.Equal("01:29", c.limitText.text);
    }

    /// <summary>
    /// The text is the limit minus the words used, 10 - 12 = -2, with no stop at zero.
    /// </summary>
    [Fact]
    public void A_words_count_above_the_limit_shows_a_negative_number()
    {
        var c = Limit();
        c.SetWordCount(12, 10);
        Assert.Equal("-2", c.limitText!.text);
        Assert.Equal(12, c.currentWordCount);
    }

    /// <summary>
    /// The first number of an item is its kind: "0-0;1-1;0-2" holds two items of kind 0 and one of
    /// kind 1. One kind gives a single short text, two kinds give two counts, each after 17 spaces.
    /// </summary>
    public static TheoryData<string, string, bool, string> Counters => new()
    {
        { "three of one kind, one rescued", "0-0;0-2;0-4", true, " 1/3" },
        { "two and one of two kinds", "0-0;1-1;0-2", false, new string(' ', 17) + "1/2" + new string(' ', 17) + "0/1" },
        { "all of the second kind", "1-0;1-0", true, " 0/2" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void The_rescue_counter_reads_rescued_over_total_per_kind(string name, string items, bool simple, string text)
    {
        _ = name;
        var config = RescueConfig.CreateRescueConfig(items)!;
        Assert.Equal(simple, RescueCounter.CheckRescueType(config));
        // One item of the first kind is rescued in every case but the last, which has no such
        // item; the second kind stays at 0.
        var rescued = new Dictionary<LetterType, int> { [LetterType.RESCUE1] = simple && items.StartsWith("0") ? 1 : simple ? 0 : 1, [LetterType.RESCUE2] = 0 };
        Assert.Equal(text, RescueCounter.CounterText(rescued, config, simple));
    }

    /// <summary>
    /// Three items of one kind still put one child in the container, since the number is told by
    /// the text. Hide takes effect at once: the scale is zero with no frame stepped.
    /// </summary>
    [Fact]
    public void The_one_kind_counter_shows_one_picture_whatever_the_number_of_items()
    {
        var g = new GameObject("Rescue");
        var c = g.AddComponent<RescueCounter>();
        c.container = new GameObject("Container", g);
        c.rescuePrefabs.Add(new RescueCounterPicture { sprite = RescueSprite.SPRITE3, prefab = new Prefab("P", () => new GameObject("Picture")) });
        c.Initialize(RescueConfig.CreateRescueConfig("0-0-1;0-1-2;0-3-2"));
        Assert.Single(c.container.children);
        c.Hide();
        Assert.Equal(Vector2.Zero, c.transform.localScale);
    }
}
