using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>How a rewarded video ended; every ending gives the sound back.</summary>
public enum VideoOutcome { Finished, Skipped, Failed }

/// <summary>
/// The game's one sound switch ("AudioOn", per player, missing means on) applied to the global
/// volume; it follows the sound button and keeps the game quiet while a rewarded video plays.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance { get; private set; }
    bool _paused;

    public bool IsPaused => _paused;

    static AudioSystem Audio => World.Current.Audio;

    public static bool IsOn() =>
        !MultiUserPlayerPrefs.HasKey(SoundButton.AudioOnKey) || MultiUserPlayerPrefs.GetInt(SoundButton.AudioOnKey) == 1;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Audio.volume = IsOn() ? 1 : 0;
        Messenger.AddListener<bool>(SoundButton.SwitchOnAudioMessage, OnSwitchOnAudio);
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener<bool>(SoundButton.SwitchOnAudioMessage, OnSwitchOnAudio);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OnSwitchOnAudio(bool on) => Audio.volume = on ? 1 : 0;

    /// <summary>Just before a rewarded video: quiet, if the sound was on.</summary>
    public void Pause()
    {
        if (!IsOn()) return;
        _paused = true;
        Audio.volume = 0;
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Audio.volume = 1;
    }

    /// <summary>
    /// The end of a rewarded video, whatever the ending: a skipped or failed video must not
    /// leave the game silent, so the ad code calls this on every outcome, not only on a reward.
    /// </summary>
    public void OnVideoEnded(VideoOutcome outcome)
    {
        if (_paused) Log.Info($"[AudioManager] video {outcome}: sound back on");
        Resume();
    }
}

/// <summary>Plays one of its listed sources by index (bound to animation events and buttons).</summary>
public sealed class PlaySound : Component
{
    public AudioSource[]? audioSources;

    public void Play(int index)
    {
        if (audioSources is null || index < 0 || index >= audioSources.Length) return;
        audioSources[index]?.Play();
    }

    public void Stop(int index)
    {
        if (audioSources is null || index < 0 || index >= audioSources.Length) return;
        audioSources[index]?.Stop();
    }
}

/// <summary>Plays one of its object's sources at random, once when it starts unless told not to.</summary>
public sealed class PlayRandomAudioSource : Component
{
    public bool playOnAwake = true;
    public AudioSource[] audioSources = Array.Empty<AudioSource>();

    protected override void Start()
    {
        audioSources = gameObject.components.OfType<AudioSource>().ToArray();
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (audioSources.Length == 0) return;
        audioSources[GameRandom.Range(0, audioSources.Length)].Play();
    }
}

/// <summary>Music tracks one after the other, back to the first after the last; a looping track is never left.</summary>
public sealed class Playlist : Component
{
    public AudioSource[] playlist = Array.Empty<AudioSource>();
    public float preloadTime = 0.1f;
    AudioSource? _currentSource;
    float _startTime;
    int _playlistIndex;

    public int PlaylistIndex => _playlistIndex;

    protected override void Start()
    {
        if (playlist.Length == 0) return;
        _playlistIndex = 0;
        _currentSource = playlist[0];
        _currentSource.PlayDelayed(preloadTime);
        _startTime = Time.realtimeSinceStartup + preloadTime;
    }

    protected internal override void Update()
    {
        if (_currentSource is null || playlist.Length == 0) return;
        if (_currentSource.loop) return;
        float length = _currentSource.clip?.length ?? 0f;
        float remaining = length + _startTime - Time.realtimeSinceStartup;
        if (remaining > preloadTime) return;
        _playlistIndex = (_playlistIndex + 1) % playlist.Length;
        _currentSource = playlist[_playlistIndex];
        float wait = Math.Max(0f, remaining);
        _currentSource.PlayDelayed(wait);
        _startTime = Time.realtimeSinceStartup + wait;
    }
}

/// <summary>
/// Every sound of the game, made from tones: soft and round, nothing shrill. Clips are built
/// once and shared by all the sources that play them.
/// </summary>
public static class GameSounds
{
    // A major pentatonic around C5: any pick sounds well after any other.
    static readonly float[] PickNotes = { 523.25f, 587.33f, 659.25f, 783.99f, 880.00f, 1046.50f };

    static AudioClip? _click, _valid, _reject, _pop, _whoosh, _popoverIn, _star;
    static readonly AudioClip?[] _picks = new AudioClip?[PickNotes.Length];

    /// <summary>A soft glass chime for picking a letter; the step rises with the word's length.</summary>
    public static AudioClip Pick(int step = 0)
    {
        int i = Math.Clamp(step, 0, PickNotes.Length - 1);
        return _picks[i] ??= new AudioClip("pick" + i, Finish(Chime(PickNotes[i])));
    }

    /// <summary>A rising major arpeggio with a sparkle on top, for an accepted word.</summary>
    public static AudioClip ValidWord => _valid ??= new AudioClip("validWord", Finish(Synth.Mix(
        Synth.Arpeggio(0.085f, 0.32f, 523.25f, 659.25f, 783.99f, 1046.50f),
        Delay(Chime(1567.98f, 0.12f), 0.34f))));

    /// <summary>A low, rounded buzz for a rejected word: two detuned soft tones falling a little.</summary>
    public static AudioClip Reject => _reject ??= new AudioClip("reject", Finish(Soften(Synth.Mix(
        Synth.Tone(0.32f, 146.83f, 123.47f, Synth.Triangle, 0.22f, 0.01f, 5f),
        Synth.Tone(0.32f, 148.5f, 124.9f, Synth.Triangle, 0.16f, 0.01f, 5f),
        Synth.Tone(0.32f, 73.42f, 61.74f, Synth.Sine, 0.2f, 0.01f, 4f)), 3), 0.42f));

    /// <summary>A bubble pop for a letter leaving the board: a quick falling blip.</summary>
    public static AudioClip Pop => _pop ??= new AudioClip("pop", Finish(Synth.Mix(
        Synth.Tone(0.09f, 880f, 330f, Synth.Sine, 0.35f, 0.002f, 30f),
        Soften(Synth.Noise(0.03f, 0.05f, 11, 90f), 6))));

    /// <summary>A short wooden click for buttons.</summary>
    public static AudioClip Click => _click ??= new AudioClip("click", Finish(Synth.Mix(
        Synth.Tone(0.05f, 1300f, 900f, Synth.Sine, 0.22f, 0.001f, 60f),
        Synth.Tone(0.05f, 420f, 380f, Synth.Sine, 0.12f, 0.001f, 50f))));

    /// <summary>A breath of surf for covers and popovers sliding in.</summary>
    public static AudioClip Whoosh => _whoosh ??= new AudioClip("whoosh", Finish(Swell(Soften(Synth.Noise(0.45f, 0.12f, 5, 0f), 24))));

    /// <summary>A gentle two-note rise when a popover opens.</summary>
    public static AudioClip PopoverIn => _popoverIn ??= new AudioClip("popoverIn", Finish(Synth.Arpeggio(0.06f, 0.18f, 659.25f, 987.77f)));

    /// <summary>A bright bell for a star.</summary>
    public static AudioClip Star => _star ??= new AudioClip("star", Finish(Synth.Mix(Chime(1318.51f), Chime(1975.53f, 0.1f))));

    /// <summary>A sine with a quiet octave and fifth above, ringing out.</summary>
    static float[] Chime(float f, float gain = 0.22f) => Synth.Mix(
        Synth.Tone(0.4f, f, f, Synth.Sine, gain, 0.003f, 9f),
        Synth.Tone(0.3f, f * 2, f * 2, Synth.Sine, gain * 0.3f, 0.003f, 14f),
        Synth.Tone(0.25f, f * 3, f * 3, Synth.Sine, gain * 0.1f, 0.003f, 18f));

    /// <summary>
    /// Every clip ends in a short fade, so a tone cut at its end never clicks, and its loudest
    /// point is held to a gentle level.
    /// </summary>
    static float[] Finish(float[] s, float peak = 0.45f)
    {
        float m = s.Length == 0 ? 0 : s.Max(MathF.Abs);
        float k = m > peak ? peak / m : 1f;
        int fade = Math.Min(s.Length, AudioClip.SampleRate * 3 / 100);
        for (int i = 0; i < s.Length; i++)
        {
            float f = 1f;
            int left = s.Length - i;
            if (left < fade) f = left / (float)fade;
            s[i] *= k * f;
        }
        return s;
    }

    static float[] Delay(float[] s, float seconds)
    {
        int n = (int)(seconds * AudioClip.SampleRate);
        var o = new float[s.Length + n];
        Array.Copy(s, 0, o, n, s.Length);
        return o;
    }

    /// <summary>A moving-average low pass: takes the edge off noise and triangle corners.</summary>
    static float[] Soften(float[] s, int width)
    {
        var o = new float[s.Length];
        float acc = 0;
        for (int i = 0; i < s.Length; i++)
        {
            acc += s[i];
            if (i >= width) acc -= s[i - width];
            o[i] = acc / Math.Min(i + 1, width);
        }
        return o;
    }

    /// <summary>Rises and falls like a wave breaking.</summary>
    static float[] Swell(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            s[i] *= MathF.Sin(MathF.PI * t) * 1.6f;
        }
        return s;
    }

    /// <summary>Every clip, for checks that none is harsh and for warming them up at start.</summary>
    public static IEnumerable<AudioClip> All()
    {
        for (int i = 0; i < PickNotes.Length; i++) yield return Pick(i);
        yield return ValidWord;
        yield return Reject;
        yield return Pop;
        yield return Click;
        yield return Whoosh;
        yield return PopoverIn;
        yield return Star;
    }

    /// <summary>An audio source on the object playing the clip, not on its own.</summary>
    public static AudioSource AddSource(GameObject g, AudioClip clip, float volume = 1f)
    {
        var s = g.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        return s;
    }
}
