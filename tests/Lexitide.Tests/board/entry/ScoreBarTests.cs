/*
 * Checks how a score turns into a bar, a pointer, star messages and praise phrases. Add changes
 * the number at once; if its second argument is true, or a score particle lands later, the bar
 * fills over one second, which is 30 default frames. The fill is the score divided by 3000, the
 * third star's score, and the pointer's x is three times the fill, because it runs from 0 to 3.
 * Stars are announced as the pointer passes them, so the tests step frames and then read the
 * messages heard.
 */
using System.Numerics;
using Lexitide.Tests.Support;
using Lexitide.Board.Entry;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board.Entry;

/// <summary>A score display on a bar from x 0 to 3, for a level of goal 1000 and stars at 2000 and 3000.</summary>
public sealed class ScoreBarTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ScoreContainer _score;
    readonly Heard _heard = new();

    /// <summary>
    /// The level is selected before the display is made and the references are filled before the
    /// step, after which the markers stand in their places. Goal, star 1 and star 2 begin at x 9,
    /// so a marker that was never moved would show.
    /// </summary>
    public ScoreBarTests()
    {
        LevelStartUp.LinkBoard();
        LevelsManager.Instance!.selectedLevel = new LevelData { scoreGoal = 1000, scoreSecondStar = 2000, scoreThirdStar = 3000 };
        var root = new GameObject("Score");
        Transform Child(string n, float x) { var g = new GameObject(n, root); g.transform.localPosition = new Vector2(x, 0.5f); return g.transform; }
        var bar = new GameObject("Fill", root).AddComponent<ScoreBar>();
        _score = root.AddComponent<ScoreContainer>();
        _score.scoreBar = bar;
        _score.pointer = Child("Pointer", 0);
        _score.pointerMinX = 0;
        _score.pointerMaxX = 3;
        _score.objective = Child("Goal", 9);
        _score.star1 = Child("Star1", 9);
        _score.star2 = Child("Star2", 9);
        _score.star3 = Child("Star3", 3);
        _score.star1Material = Child("Star1Look", 0).gameObject.AddComponent<StarMarker>();
        _heard.Listen<int>(ScoreContainer.StarObtainedMessage).Listen(ScoreContainer.ScoreBarAnimationFinishedMessage);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_markers_stand_at_the_goal_and_the_star_scores_and_the_bar_starts_empty()
    {
        // A marker's x is 3 × its score / 3000: 1000 gives 1 for the goal and for star 1 alike,
        // 2000 gives 2 and 3000 gives 3.
        Assert.Equal(1, _score.objective!.localPosition.X, 4);
        Assert.Equal(1, _score.star1!.localPosition.X, 4);
        Assert.Equal(2, _score.star2!.localPosition.X, 4);
        Assert.Equal(3, _score.star3!.localPosition.X, 4);
        // Placing a marker changes its x and must keep the height of 0.5 it was given in the
        // constructor.
        Assert.Equal(0.5f, _score.star1.localPosition.Y);
        Assert.Equal(0f, _score.scoreBar!.width);
        Assert.Equal(3000, _score.maxScore);
    }

    [Fact]
    public void A_small_first_word_passes_no_star()
    {
        _score.Add(10, true);
        _host.Step(40);
        Assert.Equal(0, _heard.Count(ScoreContainer.StarObtainedMessage));
        Assert.Equal(10 / 3000f, _score.scoreBar!.width, 5);
    }

    [Fact]
    public void A_word_of_1500_fills_half_the_bar_in_a_second_and_announces_star_1_when_the_pointer_passes_it()
    {
        _score.Add(1500, true);
        Assert.Equal(1500, _score.score);
        int frameOfStar = -1;
        for (int i = 1; i <= 30; i++)
        {
            // Frames are stepped singly so that the first one with the star message can be told;
            // the condition below keeps later frames from overwriting it.
            _host.Step();
            if (frameOfStar < 0 && _heard.Count(ScoreContainer.StarObtainedMessage) > 0) frameOfStar = i;
        }
        // The pointer is at 3 × 0.5 × k after frame k/30 of the second; it reaches x 1 at k = 2/3.
        Assert.Equal(20, frameOfStar);
        Assert.Equal(0.5f, _score.scoreBar!.width, 4);
        Assert.Equal(1.5f, _score.pointer!.localPosition.X, 4);
        Assert.Equal(new[] { "StarObtained(1)", "ScoreBarAnimationFinished" }, _heard.Lines);

        // Star 1's look fills from one second after it was reached, over 30 steps of 1/60 s.
        _host.Step(19, 1f / 30);   // 29 frames of 1/30 s since the star
        Assert.Equal(0f, _score.star1Material!.length);
        _host.Step(1, 1f / 30);
        _host.Step(16, 1f / 60);
        Assert.InRange(_score.star1Material.length, 14 / 30f, 16 / 30f);   // half-way, give or take the step that ends the wait
        // With the 16 steps before, this makes 32, more than the 30 needed, so the length has to
        // stop at exactly 1.
        _host.Step(16, 1f / 60);
        Assert.Equal(1f, _score.star1Material.length);
    }

    /// <summary>
    /// Points add up across words: 1500, 600 and 1000 give totals of 1500, 2100 and 3100, passing
    /// one star each. Reaching a score exactly counts, as 1000 shows, and one word may pass several
    /// stars. The 35 frames let each filling end before the next word.
    /// </summary>
    [Theory]
    // points added (one word each), frames between -> stars heard in order
    [InlineData(new[] { 999 }, "")]
    [InlineData(new[] { 1000 }, "1")]
    [InlineData(new[] { 2500 }, "1 2")]
    [InlineData(new[] { 3000 }, "1 2 3")]
    [InlineData(new[] { 900, 200 }, "1")]
    [InlineData(new[] { 1500, 600, 1000 }, "1 2 3")]
    [InlineData(new[] { 5000 }, "1 2 3")]
    public void Stars_are_announced_exactly_when_their_scores_are_passed_in_rising_order(int[] words, string stars)
    {
        foreach (var w in words)
        {
            _score.Add(w, true);
            _host.Step(35);
        }
        // Cuts the 13 characters of "StarObtained(" and the closing bracket, which leaves the
        // star's number; the messages about the finished filling are filtered out first.
        Assert.Equal(stars, string.Join(" ", _heard.Lines.Where(l => l.StartsWith("StarObtained")).Select(l => l[13..^1])));
        // Splitting an empty string still yields one element, so the rows without stars need a
        // case of their own.
        Assert.Equal(stars.Length == 0 ? 0 : stars.Split(' ').Length, _score.starsObtained);
    }

    /// <summary>
    /// The second word comes at frame 15 and does not restart the second: frame 29 is silent and
    /// frame 30 finishes, with 600 / 3000 = 0.2 filled and a single finish message for both words.
    /// </summary>
    [Fact]
    public void Points_added_during_a_filling_join_it_and_it_still_ends_one_second_after_it_began()
    {
        _score.Add(300, true);
        _host.Step(15);
        _score.Add(300, true);
        _host.Step(14);
        Assert.Equal(0, _heard.Count(ScoreContainer.ScoreBarAnimationFinishedMessage));
        _host.Step(1);
        Assert.Equal(1, _heard.Count(ScoreContainer.ScoreBarAnimationFinishedMessage));
        Assert.Equal(0.2f, _score.scoreBar!.width, 4);
    }

    /// <summary>
    /// Neither value is held at the full bar: 4500 / 3000 gives a width of 1.5 and a pointer x of
    /// 4.5, beyond pointerMaxX.
    /// </summary>
    [Fact]
    public void A_score_beyond_the_third_star_moves_the_pointer_past_the_end_in_proportion()
    {
        _score.Add(4500, true);
        _host.Step(31);
        Assert.Equal(1.5f, _score.scoreBar!.width, 4);
        Assert.Equal(4.5f, _score.pointer!.localPosition.X, 3);
    }

    /// <summary>
    /// The arrival message says what landed: "Star" must leave the bar at 0, while
    /// ScoreParticleInfo lets the waiting points fill it to 600 / 3000 = 0.2.
    /// </summary>
    [Fact]
    public void Points_without_a_filling_show_in_the_number_and_wait_for_one_a_score_particle_landing_starts_it()
    {
        _score.Add(600);
        _host.Step(40);
        Assert.Equal(600, _score.score);
        Assert.Equal(0f, _score.scoreBar!.width);
        Messenger.Broadcast(TravelParticle.ArrivedMessage, "Star");
        _host.Step(5);
        Assert.Equal(0f, _score.scoreBar.width);
        Messenger.Broadcast(TravelParticle.ArrivedMessage, ScoreContainer.ScoreParticleInfo);
        _host.Step(31);
        Assert.Equal(0.2f, _score.scoreBar.width, 4);
    }

    /// <summary>
    /// A score has to exceed minPoints, not equal it: 10 shows nothing, and 20 still shows the
    /// phrase for 10.
    /// </summary>
    [Theory]
    // phrase points, word score -> phrase shown (index, -1 none)
    [InlineData(10, -1)]
    [InlineData(15, 0)]
    [InlineData(20, 0)]
    [InlineData(25, 1)]
    [InlineData(100, 2)]
    public void A_praise_phrase_greets_a_word_by_the_highest_points_it_passes(int score, int shown)
    {
        var phrases = new GameObject("Phrases").AddComponent<RewardPhrases>();
        var controller = new AnimatorController().AddState(new AnimationClip("Show", 0.5f));
        foreach (var p in new[] { 10, 20, 40 })
        {
            var g = new GameObject("Phrase" + p);
            var a = g.AddComponent<Animator>();
            a.controller = controller;
            g.SetActive(false);
            phrases.phrases.Add(new RewardPhrase { phraseAnimator = a, minPoints = p });
        }
        Assert.Equal(shown >= 0, phrases.ShowPhrase(score));
        // The phrases start inactive, so the active one is the one shown; FindIndex returns -1
        // when there is none, which matches the first row.
        Assert.Equal(shown, phrases.phrases.FindIndex(p => p.phraseAnimator!.gameObject.activeSelf));
    }
}
