/*
 * Checks the sound side of the shell: the audio manager's volume, the indexed sound player, the
 * playlist and the game's own clips. The manager tests drive it through the stored setting,
 * broadcast messages and the pause and video calls, then read the volume of the host's audio. The
 * player and playlist tests read the host's list of played clips instead. The clip tests need no
 * frames, since they measure the raw samples for peak, length, tail and pitch.
 */
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Shell;

public sealed class SoundTests : IDisposable
{
    readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    AudioManager Manager()
    {
        // The stored setting is read when the manager starts, during the step below. A test that
        // wants another setting must therefore write it before it calls this.
        var m = new GameObject("Audio").AddComponent<AudioManager>();
        _f.Host.Step();
        return m;
    }

    float Volume => _f.Host.World.Audio.volume;

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(7, 0f)]
    public void The_stored_setting_sets_the_volume_at_start(int? stored, float volume)
    {
        // A null row writes nothing and so covers the missing key, which counts as on. The row
        // with 7 shows that 1 alone means on, not just a value other than 0.
        if (stored is { } v) MultiUserPlayerPrefs.SetInt(SoundButton.AudioOnKey, v, false);
        Manager();
        Assert.Equal(volume, Volume);
    }

    [Fact]
    public void The_switch_turns_the_sound_off_at_once_and_on_again_even_during_a_video()
    {
        var m = Manager();
        Messenger.Broadcast(SoundButton.SwitchOnAudioMessage, false);
        Assert.Equal(0f, Volume);
        Messenger.Broadcast(SoundButton.SwitchOnAudioMessage, true);
        m.Pause();
        // The manager is paused here, so this message must lift the volume by itself, without
        // waiting for the video to end.
        Messenger.Broadcast(SoundButton.SwitchOnAudioMessage, true);
        Assert.Equal(1f, Volume);
    }

    [Theory]
    [InlineData(VideoOutcome.Finished)]
    [InlineData(VideoOutcome.Skipped)]
    [InlineData(VideoOutcome.Failed)]
    public void Every_ending_of_a_rewarded_video_gives_the_sound_back(VideoOutcome outcome)
    {
        var m = Manager();
        m.Pause();
        Assert.Equal(0f, Volume);
        m.OnVideoEnded(outcome);
        Assert.Equal(1f, Volume);
        Assert.False(m.IsPaused);
    }

    [Fact]
    public void A_video_with_the_sound_off_leaves_it_off_afterwards()
    {
        // Stored before the manager starts, so the end of the video has to go back to the setting,
        // not simply to full volume.
        MultiUserPlayerPrefs.SetInt(SoundButton.AudioOnKey, 0, false);
        var m = Manager();
        m.Pause();
        m.OnVideoEnded(VideoOutcome.Finished);
        Assert.Equal(0f, Volume);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void Play_sound_plays_only_an_index_it_has(int index, int played)
    {
        var g = new GameObject("Sounds");
        var ps = g.AddComponent<PlaySound>();
        // Two sources make 0 and 1 the valid indexes, so the rows try one below the range, one
        // just past it and the last valid one.
        ps.audioSources = new[] { GameSounds.AddSource(g, GameSounds.Pop), GameSounds.AddSource(g, GameSounds.Star) };
        ps.Play(index);
        Assert.Equal(played, _f.Host.World.Audio.Played.Count);
    }

    [Fact]
    public void A_playlist_plays_its_tracks_in_order_and_starts_over()
    {
        var g = new GameObject("Music");
        var list = g.AddComponent<Playlist>();
        list.playlist = new[] { "A", "B", "C" }
            .Select(n => GameSounds.AddSource(g, new AudioClip(n, new float[AudioClip.SampleRate / 2]))).ToArray();
        // Half-second tracks for 3.6 seconds.
        _f.Host.Step(108);
        var played = _f.Host.World.Audio.Played;
        Assert.Equal("A B C A B C A", string.Join(" ", played.Take(7)));
    }

    [Fact]
    public void A_looping_track_is_never_left()
    {
        var g = new GameObject("Music");
        var list = g.AddComponent<Playlist>();
        var a = GameSounds.AddSource(g, new AudioClip("A", new float[AudioClip.SampleRate / 4]));
        a.loop = true;
        list.playlist = new[] { a, GameSounds.AddSource(g, new AudioClip("B", new float[100])) };
        // Forty frames are about 1.3 s, several times the quarter second of track A, so a playlist
        // that moved on at the clip's end would have reached B.
        _f.Host.Step(40);
        Assert.DoesNotContain("B", _f.Host.World.Audio.Played);
    }

    public static TheoryData<string, float> Clips() => new()
    {
        // clip, highest peak it may reach (well below the clipping level of 1)
        { "pick0", 0.45f }, { "pick5", 0.45f }, { "validWord", 0.5f }, { "reject", 0.5f },
        { "pop", 0.45f }, { "click", 0.4f }, { "whoosh", 0.35f }, { "popoverIn", 0.3f }, { "star", 0.45f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_soft_short_and_fades_out(string name, float maxPeak)
    {
        var clip = GameSounds.All().Single(c => c.name == name);
        float peak = clip.samples.Max(MathF.Abs);
        // The lower limit catches a clip that is silent by mistake.
        Assert.InRange(peak, 0.02f, maxPeak);
        Assert.InRange(clip.length, 0.03f, 1.2f);
        // The last tenth is quiet: no click at the end.
        var tail = clip.samples.Skip(clip.samples.Length * 9 / 10).Max(MathF.Abs);
        Assert.True(tail < peak * 0.35f, $"{name} ends at {tail} of a peak {peak}");
    }

    [Fact]
    public void The_reject_buzz_is_low_and_the_valid_word_rises()
    {
        Assert.True(ZeroCrossingsPerSecond(GameSounds.Reject) < 400, "the buzz is low");
        var s = GameSounds.ValidWord.samples;
        // A twelfth of a second in samples. The early window runs from 0 to 1/12 s and the late
        // one from 3/12 to 4/12 s, so the clip has to be longer than a quarter of a second.
        int quarter = AudioClip.SampleRate / 12;
        float early = ZeroCrossingsPerSecond(s.Take(quarter).ToArray());
        float late = ZeroCrossingsPerSecond(s.Skip(quarter * 3).Take(quarter).ToArray());
        Assert.True(late > early * 1.4f, $"{early} then {late}");
    }

    static float ZeroCrossingsPerSecond(AudioClip c) => ZeroCrossingsPerSecond(c.samples);

    /// <summary>
    /// Estimates the pitch in cycles per second. A cycle crosses zero twice, so the count is halved
    /// and divided by the length in seconds: 200 crossings in half a second give 200 / 2 / 0.5 =
    /// 200. A sample of exactly 0 counts as positive. The array must not be empty, or the division
    /// gives NaN.
    /// </summary>
    static float ZeroCrossingsPerSecond(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n / 2f / (s.Length / (float)AudioClip.SampleRate);
    }
}
