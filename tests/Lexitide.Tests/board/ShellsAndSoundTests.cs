/*
 * Tests the parts that react to hits and taps: the coconut shell with its stages, the covers that
 * burst, and the selection sound that cycles through its sources. Shells and covers come into
 * being when a pooled letter is given a type or cover, and are then hit directly. Host.Step
 * advances the frames in which broken objects disappear.
 */
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board;

public sealed class ShellsAndSoundTests : IDisposable
{
    readonly BoardFixture _b = new(5);
    public void Dispose() => _b.Dispose();

    Letter Coconut()
    {
        var l = _b.Pool.GetLetter().GetComponent<Letter>()!;
        l.letter = "O";
        l.type = LetterType.COCONUT;
        return l;
    }

    /// <summary>
    /// The sprites go from stage 0 to 1 to 2 and then to none, and Break returns true just for the
    /// hit that ends the shell.
    /// </summary>
    [Fact]
    public void A_three_stage_shell_breaks_on_the_third_hit_and_is_gone_a_second_later()
    {
        var shell = Coconut().breakable!;
        var renderer = shell.spriteRenderer!;
        Assert.Same(LetterArt.CoconutShell[0], renderer.sprite);
        Assert.False(shell.Break());
        Assert.Same(LetterArt.CoconutShell[1], renderer.sprite);
        Assert.False(shell.Break());
        Assert.Same(LetterArt.CoconutShell[2], renderer.sprite);
        Assert.True(shell.Break());
        Assert.Null(renderer.sprite);
        Assert.True(shell.particles!.gameObject.activeSelf);
        _b.Host.Step(25);
        // The reference itself is never null here. The shell converts to bool by whether the
        // object still exists, which holds 25 frames after the break and no longer at 35.
        Assert.True(shell);
        _b.Host.Step(10);
        Assert.False(shell);
    }

    [Fact]
    public void Destroy_breaks_a_fresh_shell_at_once()
    {
        var shell = Coconut().breakable!;
        shell.Destroy();
        Assert.Null(shell.spriteRenderer!.sprite);
        Assert.True(shell.particles!.isPlaying);
        _b.Host.Step(35);
        Assert.False(shell);
    }

    [Fact]
    public void A_cover_bursts_once_and_its_particles_stay_in_the_scene()
    {
        var l = _b.Pool.GetLetter().GetComponent<Letter>()!;
        l.coverType = LetterCoverType.NET;
        var cover = l.cover!;
        var particles = cover.particles!;
        cover.Hit();
        // The particles are detached from the cover, so they can outlive it when it is destroyed.
        Assert.Null(particles.parent);
        Assert.True(particles.activeSelf);
        cover.Hit();
        l.coverType = LetterCoverType.NONE;
        _b.Host.Step();
        Assert.False(cover);
        Assert.True(l.IsSelectable());
    }

    [Fact]
    public void Four_sources_play_in_a_fixed_cycle_one_step_per_pick()
    {
        var sound = LetterSelectionSound.Create(new GameObject("Scene"), 4);
        _b.Host.Step();
        var played = _b.Host.World.Audio.Played;
        // Clearing after the first frame leaves only the sounds caused by the broadcasts below.
        played.Clear();
        for (int i = 0; i < 5; i++) Messenger.Broadcast("TutorialEvent", "LetterSelected");
        Messenger.Broadcast("TutorialEvent", "LetterUnselected");
        Assert.Equal(new[] { "LetterSelected0", "LetterSelected1", "LetterSelected2", "LetterSelected3", "LetterSelected0" }, played);
        // Five picks on four sources use 0, 1, 2, 3 and 0 again, so the next index is 1. The
        // unselect message neither plays a sound nor moves the index.
        Assert.Equal(1, sound.currentIndex);
    }
}
