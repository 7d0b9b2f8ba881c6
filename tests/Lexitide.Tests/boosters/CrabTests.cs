/*
 * Plays the crab's pinch, shuffle dance and win hop in a headless level and checks the animator
 * state, the position and whether the random idles are enabled. xUnit makes a new instance of the
 * class for each test, so every test has its own fixture, which Dispose takes down. Clips advance
 * only as the host steps frames, so the tests subscribe to the crab's events first, start the
 * move, then step until the event or state arrives, within a frame limit.
 */
using System.Numerics;
using Lexitide.Boosters;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Tests.Boosters;

public sealed class CrabTests : IDisposable
{
    readonly BoostersFixture _f = new();

    public void Dispose() => _f.Dispose();

    Crab Crab => _f.Scene.crab;
    Animator Anim => Crab.GetComponent<Animator>()!;
    PlayRandomAnimation Idles => Crab.GetComponent<PlayRandomAnimation>()!;

    [Fact]
    public void The_hit_is_told_before_the_hit_effect_exists()
    {
        // Starts true so that only the handler, sampling at the moment of the event, can clear it.
        bool effectAtHit = true;
        int hits = 0;
        Crab.EvtOnCrabExplodedFizzet += () => { hits++; effectAtHit = Crab.lastExplodeEffect is not null || World.Current.Find("CrabHit") is not null; };
        Crab.ExplodeFizzet(_f.Spawner.lettersInGame[0].transform);
        Assert.NotNull(Crab.lastAimEffect);
        Assert.True(_f.Host.StepUntil(() => hits == 1, 60));
        Assert.False(effectAtHit);
        Assert.NotNull(Crab.lastExplodeEffect);
    }

    [Fact]
    public void The_crab_stands_by_the_letter_for_the_pinch_and_goes_back_when_the_clip_ends()
    {
        var holder = Crab.transform.parent!;
        // Read before the pinch, because ExplodeFizzet moves the holder, the crab's parent, at
        // once: the check below runs without a frame in between.
        var home = holder.position;
        var letter = _f.Spawner.lettersInGame[6];
        int finished = 0;
        Crab.EvtOnCrabExplodeFizzetAnimationFinished += () => finished++;
        Crab.ExplodeFizzet(letter.transform);
        var camera = Camera.main!.transform.position;
        Assert.Equal(letter.transform.position - camera + Crab.explodeFizzetOffset, holder.position);
        Assert.False(Idles.enabled);
        Assert.True(_f.Host.StepUntil(() => finished == 1, 60));
        Assert.Equal(home, holder.position);
        Assert.True(Idles.enabled);
    }

    [Fact]
    public void After_a_shuffle_dance_no_idle_plays_until_a_pinch_has_ended()
    {
        var idleStates = new[] { "crab_blink", "crab_click" };
        Crab.Shuffle();
        Assert.Equal(Crab.ShuffleState, Anim.currentStateName);
        Assert.False(Idles.enabled);
        // 600 frames, twenty seconds at thirty a second, which covers the dance and a long rest
        // after it: the end of the dance must not bring the idles back.
        for (int i = 0; i < 30 * 20; i++)
        {
            _f.Host.Step();
            Assert.DoesNotContain(Anim.currentStateName, idleStates);
        }
        int finished = 0;
        Crab.EvtOnCrabExplodeFizzetAnimationFinished += () => finished++;
        Crab.ExplodeFizzet(_f.Spawner.lettersInGame[0].transform);
        Assert.True(_f.Host.StepUntil(() => finished == 1, 60));
        // The finished event only allows idles again; one may start later, so up to 240 frames are
        // given.
        Assert.True(_f.Host.StepUntil(() => idleStates.Contains(Anim.currentStateName), 30 * 8), "no idle after the pinch");
    }

    [Fact]
    public void The_win_hop_stops_the_idles()
    {
        Crab.Jump();
        Assert.Equal(Crab.JumpState, Anim.currentStateName);
        Assert.False(Idles.enabled);
        // "crab_idle" is the rest state the hop falls back to, not one of the random idles such as
        // "crab_blink".
        Assert.True(_f.Host.StepUntil(() => Anim.currentStateName == "crab_idle", 60));
        Assert.Equal(Vector2.Zero, Crab.transform.localPosition);
    }
}
