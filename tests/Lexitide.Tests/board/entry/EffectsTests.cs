/*
 * Checks what the player sees around word entry: particles flying to a target, effects on removed
 * or changed letters, and the views that lay out best and longest words. Each class has its own
 * HeadlessHost, made before any game object and disposed after the test; xUnit builds a new
 * instance for each case, so the fields carry nothing over. Time moves when a test calls Step, at
 * 30 frames a second unless a frame length is passed. The effect tests broadcast the board's
 * messages and read back the names that recording prefabs put in _made.
 */
using System.Numerics;
using Lexitide.Tests.Support;
using Lexitide.Board;
using Lexitide.Board.Entry;
using Lexitide.Board.Scoring;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Board.Entry;

public sealed class TravelParticleTests : IDisposable
{
    /// <summary>
    /// Declared first because field initialisers run in order, so the host exists before the
    /// listener and the target are made.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly Heard _heard = new Heard().Listen<string>(TravelParticle.ArrivedMessage);
    readonly GameObject _target = new("Target");

    /// <summary>
    /// With the target 4 units along x and a flight of one second, x reads directly as progress: 4
    /// × 0.5² = 1 after 15 of the 30 frames.
    /// </summary>
    public TravelParticleTests() => _target.transform.position = new Vector2(4, 0);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The step lets the new component start while it has no destination. The flight begins with
    /// the first frame a test steps after this returns, and the frame counts in the tests run from
    /// there.
    /// </summary>
    TravelParticle Make(float scale = 1)
    {
        var g = new GameObject("Particle");
        g.transform.localScale = new Vector2(scale);
        var p = g.AddComponent<TravelParticle>();
        p.particleInfo = "Score";
        _host.Step();
        p.destination = _target;
        return p;
    }

    /// <summary>
    /// 15, 14 and 1 frames make up the 30 of the flight, so frame 29 must still be silent and frame
    /// 30 lands. The particle then lives about another second: present 29 frames later, gone after
    /// 31.
    /// </summary>
    [Fact]
    public void It_flies_a_second_slowly_at_first_lands_on_the_second_says_so_and_goes_a_second_later()
    {
        var p = Make();
        _host.Step(15);
        Assert.Equal(1f, p.transform.position.X, 3);   // a quarter of the way after half the time
        _host.Step(14);
        Assert.Empty(_heard.Lines);
        _host.Step(1);
        Assert.Equal(new[] { "TravelParticleArrived(Score)" }, _heard.Lines);
        Assert.Equal(new Vector2(4, 0), p.transform.position);
        _host.Step(29);
        Assert.True(p);
        _host.Step(2);
        // A destroyed object converts to false, so this checks its destruction although the C#
        // reference is still held.
        Assert.False(p);
        Assert.Single(_heard.Lines);
    }

    /// <summary>
    /// The target moves after the flight has begun, so landing on (-2, 3) shows that its position
    /// is read again in flight. One frame of 3 seconds overshoots the one-second flight and must
    /// still end exactly on the target and report once.
    /// </summary>
    [Fact]
    public void It_follows_a_target_that_moves_and_a_long_frame_lands_it_at_once()
    {
        var p = Make();
        _host.Step(1);
        _target.transform.position = new Vector2(-2, 3);
        _host.Step(1, 3f);
        Assert.Equal(new Vector2(-2, 3), p.transform.position);
        Assert.Single(_heard.Lines);
    }

    /// <summary>
    /// 15 frames before the pause and 15 after it make the full 30; the 60 paused frames must not
    /// count towards the flight.
    /// </summary>
    [Fact]
    public void Paused_it_holds_its_place_and_resumes_where_it_was()
    {
        var p = Make();
        _host.Step(15);
        p.paused = true;
        _host.Step(60);
        Assert.Equal(1f, p.transform.position.X, 3);
        Assert.Empty(_heard.Lines);
        p.Resume();
        _host.Step(15);
        Assert.Single(_heard.Lines);
    }

    [Theory]
    // time to die -> still there 5 seconds after landing
    [InlineData(-1f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_particle_that_should_not_die_stays_after_landing(float timeToDie, bool stays)
    {
        var p = Make();
        p.timeToDie = timeToDie;
        // 31 frames cover the landing and 150 more are the 5 seconds. A timeToDie of -1 or 0 keeps
        // the particle, while 1 has removed it long before.
        _host.Step(31 + 150);
        Assert.Equal(stays, (bool)p);
    }

    [Fact]
    public void A_shrinking_particle_of_scale_2_lands_at_scale_1()
    {
        var p = Make(2);
        p.scale = true;
        _host.Step(31);
        Assert.Equal(new Vector2(1, 1), p.transform.localScale);
    }

    [Fact]
    public void A_target_destroyed_in_flight_stops_the_particle_where_it_is()
    {
        var p = Make();
        _host.Step(15);
        GameObject.Destroy(_target);
        _host.Step();   // the target goes at the end of this frame
        // Read only after the extra frame, because the particle may still move during the frame in
        // which its target is destroyed. The 60 frames that follow must add nothing.
        float at = p.transform.position.X;
        _host.Step(60);
        Assert.Equal(at, p.transform.position.X);
        Assert.Empty(_heard.Lines);
        Assert.True(p);
    }
}

public sealed class BonusAnimationsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly BonusAnimations _bonus;
    readonly List<string> _made = new();
    readonly Heard _heard = new Heard().Listen<Letter>(BonusAnimations.BonusAnimationPlayedMessage);
    readonly LettersPool _pool;

    /// <summary>
    /// Hooks, letter scores and pool come first, since the tests take their letters from the pool.
    /// The prefabs and markers are assigned before the step, so the component has them when its
    /// first frame runs.
    /// </summary>
    public BonusAnimationsTests()
    {
        LevelStartUp.LinkBoard();
        Letter.letterScores = new() { ["a"] = 1 };
        _pool = LettersPool.Create(null, 10);
        _bonus = new GameObject("Bonus").AddComponent<BonusAnimations>();
        // Each of these prefabs adds its name to _made at the moment it is instantiated, so the
        // list holds both which effects were made and their order.
        Prefab P(string n) => new(n, () => { _made.Add(n); return new GameObject(n); });
        _bonus.x2 = P("x2"); _bonus.x3 = P("x3"); _bonus.particles = P("burst"); _bonus.doubleWord = P("doubleWord");
        _bonus.ink = P("ink"); _bonus.iceParticles = P("ice");
        _bonus.jellyParticlesHorizontal = P("jellyH"); _bonus.jellyParticlesVertical = P("jellyV");
        // The star records no name; it carries a TravelParticle so that a test can find it and
        // read its destination.
        _bonus.starObtained = new Prefab("star", () => { var g = new GameObject("star"); g.AddComponent<TravelParticle>(); return g; });
        _bonus.star1 = new GameObject("s1"); _bonus.star2 = new GameObject("s2"); _bonus.star3 = new GameObject("s3");
        _bonus.sceneParent = new GameObject("Scene");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position follows the column, so letters of different columns stand apart at the same
    /// height. CROSS, DOUBLEWORD and RESCUE2 letters must have their bonusLetter child as soon as
    /// this returns, because the tests read it without a frame between.
    /// </summary>
    Letter Make(LetterType type, int column = 0)
    {
        var l = _pool.GetLetter().GetComponent<Letter>()!;
        l.letter = "A";
        l.type = type;
        l.column = column;
        l.transform.position = new Vector2(column, 1);
        return l;
    }

    [Theory]
    // removed type -> effects made, in order
    [InlineData(LetterType.DEFAULT, "burst")]
    [InlineData(LetterType.DOUBLE, "x2 burst")]
    [InlineData(LetterType.TRIPLE, "x3 burst")]
    [InlineData(LetterType.DOUBLEWORD, "doubleWord burst")]
    [InlineData(LetterType.GOLDEN, "burst")]
    public void A_removed_letter_shows_its_effects_where_it_was(LetterType type, string effects)
    {
        var l = Make(type);
        Messenger.Broadcast(WordContainer.LetterRemovedMessage, l);
        Assert.Equal(effects, string.Join(" ", _made));
    }

    /// <summary>
    /// The cross stands in column 1: the two letters taken from that column get vertical jelly,
    /// those from columns 0 and 2 horizontal. The test's own listener writes "played" into the same
    /// list as the prefabs, which pins the message between the last jelly and the burst.
    /// </summary>
    [Fact]
    public void A_cross_frees_its_child_puts_jelly_on_what_it_takes_and_says_so_before_its_burst()
    {
        var cross = Make(LetterType.CROSS, 1);
        var taken = new[] { Make(LetterType.DEFAULT, 1), Make(LetterType.DEFAULT, 1), Make(LetterType.DEFAULT, 0), Make(LetterType.DEFAULT, 2) };
        var child = cross.bonusLetter!;
        // The letters a cross takes are held by its child's BonusLetter, so they are set there,
        // and before the removal is broadcast.
        child.GetComponent<BonusLetter>()!.lettersInCross = taken.ToList();
        Messenger.AddListener<Letter>(BonusAnimations.BonusAnimationPlayedMessage, _ => _made.Add("played"));

        Messenger.Broadcast(WordContainer.LetterRemovedMessage, cross);

        Assert.Equal("jellyV jellyV jellyH jellyH played burst", string.Join(" ", _made));
        Assert.Same(_bonus.sceneParent, child.parent);
        Assert.Equal(1, _heard.Count(BonusAnimations.BonusAnimationPlayedMessage));
    }

    /// <summary>
    /// The child must hang under sceneParent as soon as the removal is broadcast, and be destroyed
    /// within 20 frames, two thirds of a second.
    /// </summary>
    [Fact]
    public void A_freed_child_without_a_leaving_of_its_own_fades_away()
    {
        var l = Make(LetterType.DOUBLEWORD);
        var child = l.bonusLetter!;
        Messenger.Broadcast(WordContainer.LetterRemovedMessage, l);
        Assert.Same(_bonus.sceneParent, child.parent);
        _host.Step(20);
        Assert.False(child);
    }

    [Fact]
    public void A_rescue_item_removed_in_a_bottle_level_leaves_from_the_bottle_height()
    {
        // Set before the removal is broadcast, because the leaving height expected below is the
        // one for a Bottle level. The x stays at 0, the letter's column.
        LevelsManager.Instance!.selectedLevel = new LevelData { type = LevelType.Bottle };
        var l = Make(LetterType.RESCUE2);
        var child = l.bonusLetter!;
        Messenger.Broadcast(WordContainer.LetterRemovedMessage, l);
        Assert.Equal(9.22f, child.transform.position.Y, 4);
        Assert.Equal(0f, child.transform.position.X, 4);
    }

    /// <summary>
    /// 0 and 4 lie outside the range 1 to 3 and fall to the third marker instead of leaving the
    /// star without a target. Single also requires that one message makes exactly one star.
    /// </summary>
    [Theory]
    // star number -> target
    [InlineData(1, "s1")]
    [InlineData(2, "s2")]
    [InlineData(3, "s3")]
    [InlineData(0, "s3")]
    [InlineData(4, "s3")]
    public void A_star_flies_to_its_marker_and_any_other_number_to_the_third(int n, string target)
    {
        Messenger.Broadcast(ScoreContainer.StarObtainedMessage, n);
        var star = GameObject.FindObjectsOfType<TravelParticle>().Single();
        Assert.Equal(target, star.destination!.name);
    }

    [Theory]
    // previous type -> effects
    [InlineData(LetterType.ICE, "ice")]
    [InlineData(LetterType.ICE_BROKEN, "ice")]
    [InlineData(LetterType.INK, "ink")]
    [InlineData(LetterType.COCONUT, "")]
    public void A_letter_losing_a_layer_shows_the_layer_going(LetterType previous, string effects)
    {
        var l = Make(LetterType.DEFAULT);
        // The message carries the type the letter had before. Its present type is DEFAULT in each
        // row, so the difference in effects comes from the previous type alone.
        Messenger.Broadcast(BonusAnimations.LetterChangedTypeMessage, l, previous);
        Assert.Equal(effects, string.Join(" ", _made));
    }
}

public sealed class BestWordViewsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The word hooks are static and outlive the host, so delegates set by a test have to be
    /// cleared before the next one.
    /// </summary>
    public void Dispose()
    {
        WordEntryHooks.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Twelve tiles of 50 would need 600, so the width is held at 500 and the scale becomes 500 /
    /// 12 / 50, about 0.833. Two letters need only 100 and bring the scale back to 1.
    /// </summary>
    [Fact]
    public void A_best_word_of_12_letters_in_a_row_50_high_is_500_wide_and_scaled_down()
    {
        var row = new GameObject("Row").AddComponent<WordLayoutGroup>();
        row.height = 50;
        row.bestWordScoreViewPrefab = WordEntryBuilder.BestWordTile;
        var word = BestWord.Deserialize(string.Join(",", "lighthousing".Select((c, i) => $"{i}:0:0:{c}:1")));
        row.LayoutWord(word.letters);
        Assert.Equal(500, row.width);
        Assert.Equal(500f / 12 / 50, row.scale, 5);
        Assert.Equal(12, row.transform.childCount);

        row.LayoutWord(BestWord.Deserialize("0:0:1:o:1,1:0:11:n:0").letters);
        // The twelve old tiles go at the end of a frame, so the children are counted after a step.
        _host.Step();
        Assert.Equal(2, row.transform.childCount);
        Assert.Equal(100, row.width);
        Assert.Equal(1f, row.scale);
    }

    [Theory]
    // letter (x:y:type:letter:value) -> background shown, value badge shown
    [InlineData("0:0:0:a:1", "DEFAULT", true)]
    [InlineData("0:0:1:a:3", "DOUBLE", true)]
    [InlineData("0:0:11:a:2", "DEFAULT", true)]
    [InlineData("0:0:0:a:0", "DEFAULT", false)]
    public void A_tile_shows_the_background_of_its_type_ink_as_plain_and_no_badge_for_no_value(string letter, string background, bool badge)
    {
        var view = WordEntryBuilder.BestWordTile.Instantiate().GetComponent<BestWordLetterView>()!;
        view.UpdateLayout(BestWordLetter.Deserialize(letter));
        // Comparing the whole list of active backgrounds shows that exactly one is on. Type 11 has
        // to appear as DEFAULT, and a value of 0 hides the badge but not the letter.
        Assert.Equal(new[] { background }, view.sprites.Where(s => s.background!.activeSelf).Select(s => s.type.ToString()));
        Assert.Equal(badge, view.scoreContainer!.activeSelf);
        Assert.Equal("a", view.letterText!.text);
    }

    [Fact]
    public void The_longest_word_panel_scales_a_12_letter_word_into_a_panel_8_letters_wide_and_centres_it()
    {
        Letter.letterScores = new() { ["l"] = 1 };
        MultiUserPlayerPrefs.Init();
        LocalizationManager.Instance!.Init();
        LettersPool.Create(null, 20);
        WordEntryHooks.LevelLongestWord = () => "LIGHTHOUSING";
        WordEntryHooks.LevelRecordWord = () => true;
        var g = new GameObject("Panel");
        // Kept inactive while it is being filled, because activating it below lays out the word at
        // once: the hooks, container, collider and text must be in place by then.
        g.SetActive(false);
        var panel = g.AddComponent<BestWordScore>();
        var container = new GameObject("Letters", g);
        panel.lettersContainer = container.transform;
        panel.gapBetweenLetters = 0.1f;
        float step = panel.letterWidth + panel.gapBetweenLetters;
        // The collider gives the panel its width of 8 letter steps, so twelve letters need a scale
        // of 8 / 12, about 0.667.
        g.AddComponent<BoxCollider2D>().size = new Vector2(8 * step, 1);
        panel.words = g.AddComponent<TextRenderer>();
        panel.bestRecord = new GameObject("Record", g);
        panel.bestRecord.SetActive(false);
        g.SetActive(true);

        Assert.Equal(12, panel.lettersInScene.Count);
        float s = container.transform.localScale.X;
        Assert.Equal(8f / 12, s, 4);
        _host.Step(30);
        float first = container.transform.TransformPoint(panel.lettersInScene[0].transform.localPosition).X;
        float last = container.transform.TransformPoint(panel.lettersInScene[11].transform.localPosition).X;
        Assert.Equal(0f, (first + last) / 2, 3);
        // Twelve scaled steps fill the width of 8, but the centres of the first and last letter
        // are only eleven steps apart, so one scaled letter and one scaled gap are taken off.
        Assert.Equal(8 * step - s * panel.gapBetweenLetters - s * panel.letterWidth, last - first, 3);
        Assert.Equal("12 letters", panel.words.text, ignoreCase: true);
        Assert.True(panel.bestRecord.activeSelf);
    }
}
