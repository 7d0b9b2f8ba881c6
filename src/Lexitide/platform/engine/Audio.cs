/*
 * Plays sound clips through a replaceable backend and builds clip samples in code. An AudioSource
 * asks the world's AudioSystem for a clip's backend handle, which is loaded on first use, then
 * starts a voice and keeps its id so that it can stop or loop it later. AudioSystem also combines
 * volume and pause into the one master volume the backend knows. SilentAudio stands in where there
 * is no device and times voices by the clock, so waiting and looping still work. The Synth methods
 * only return sample arrays, which a caller wraps in an AudioClip.
 */
namespace Lexitide.Platform.Engine;

/// <summary>A mono sound as 32-bit float samples, made in code.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;
    public string name;
    public readonly float[] samples;
    public float length => samples.Length / (float)SampleRate;
    /// <summary>
    /// Null until AudioSystem.Handle loads the clip, and null again after AudioSystem.Dispose. The
    /// handle belongs to the backend that made it.
    /// </summary>
    internal object? _handle;

    public AudioClip(string name, float[] samples)
    {
        this.name = name;
        this.samples = samples;
    }
}

/// <summary>What the engine needs of a sound device.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    object Load(AudioClip clip);
    void Unload(object handle);
    /// <summary>Starts a new voice of the clip; returns its id.</summary>
    int Play(object handle, float volume, float pitch);
    void Stop(int voice);
    bool IsPlaying(int voice);
    float MasterVolume { set; }
    void Dispose();
}

/// <summary>No sound device: everything is accepted and nothing is heard; playing voices end by their length.</summary>
public sealed class SilentAudio : IAudioBackend
{
    readonly Dictionary<int, float> _endsAt = new();
    int _next;
    public bool Available => false;
    public object Load(AudioClip clip) => clip;
    public void Unload(object handle) { }
    public int Play(object handle, float volume, float pitch)
    {
        var clip = (AudioClip)handle;
        // A higher pitch ends the voice sooner: a 1 s clip at pitch 2 counts as playing for 0.5 s.
        // The floor of 0.01 keeps a zero or negative pitch from giving an infinite or past end
        // time. Real time is used, so ids expire without any update call.
        _endsAt[++_next] = Time.realtimeSinceStartup + clip.length / Math.Max(pitch, 0.01f);
        return _next;
    }
    public void Stop(int voice) => _endsAt.Remove(voice);
    public bool IsPlaying(int voice) => _endsAt.TryGetValue(voice, out var t) && Time.realtimeSinceStartup < t;
    public float MasterVolume { set { } }
    public void Dispose() { }
}

/// <summary>The global audio state: master volume and pause, over one backend.</summary>
public sealed class AudioSystem
{
    readonly IAudioBackend _backend;
    float _volume = 1f;
    internal readonly List<AudioClip> Loaded = new();
    internal IAudioBackend Backend => _backend;

    /// <summary>Every clip started, in order (tests and the headless host read it).</summary>
    public readonly List<string> Played = new();

    internal AudioSystem(IAudioBackend backend) => _backend = backend;

    public bool HasDevice => _backend.Available;

    /// <summary>The global volume, 0..1 (the sound switch sets it to 0 or 1).</summary>
    public float volume
    {
        get => _volume;
        // While paused the new volume is only stored; the backend stays at 0 until pause is
        // cleared, which then sends the stored value.
        set { _volume = Mathf.Clamp01(value); _backend.MasterVolume = _paused ? 0 : _volume; }
    }

    bool _paused;
    public bool pause
    {
        get => _paused;
        set { _paused = value; _backend.MasterVolume = value ? 0 : _volume; }
    }

    internal object Handle(AudioClip clip)
    {
        // Each clip is loaded once and its handle reused, however many sources play it. Loaded
        // remembers it so that Dispose can release it.
        if (clip._handle is null) { clip._handle = _backend.Load(clip); Loaded.Add(clip); }
        return clip._handle;
    }

    internal void Dispose()
    {
        // Handles are released before the backend itself goes, and cleared on the clips so that a
        // clip that outlives this system is loaded afresh by the next one.
        foreach (var c in Loaded) if (c._handle is not null) { _backend.Unload(c._handle); c._handle = null; }
        Loaded.Clear();
        _backend.Dispose();
    }
}

/// <summary>A sound player on an object: play, stop, loop, delayed start.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>
    /// Id of the current voice, or -1 for none.
    /// </summary>
    int _voice = -1;
    /// <summary>
    /// The Time.time at which a delayed start falls due, or -1 when none is pending.
    /// </summary>
    float _startAt = -1;

    AudioSystem Audio => World.Current.Audio;

    /// <summary>
    /// A pending delayed start already counts as playing.
    /// </summary>
    public bool isPlaying => _startAt >= 0 || (_voice >= 0 && Audio.Backend.IsPlaying(_voice));

    protected override void OnEnable() { if (playOnAwake) Play(); }
    protected override void OnDisable() => Stop();

    public void Play()
    {
        // Ends the previous voice and drops any pending delay, even when there is no clip to play.
        Stop();
        if (clip is null) return;
        _voice = Audio.Backend.Play(Audio.Handle(clip), volume, pitch);
        Audio.Played.Add(clip.name);
    }

    public void PlayDelayed(float seconds)
    {
        Stop();
        // Update starts the clip, so even a delay of 0 waits for the next Update, and disabling
        // the component cancels it through Stop.
        _startAt = Time.time + Math.Max(0, seconds);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        // The voice id is not kept, so one-shots overlap the main voice, and neither Stop nor
        // isPlaying knows of them.
        Audio.Backend.Play(Audio.Handle(oneShot), volume * volumeScale, pitch);
        Audio.Played.Add(oneShot.name);
    }

    public void Stop()
    {
        _startAt = -1;
        if (_voice >= 0) Audio.Backend.Stop(_voice);
        _voice = -1;
    }

    protected internal override void Update()
    {
        if (_startAt >= 0 && Time.time >= _startAt) { _startAt = -1; Play(); }
        else if (loop && _voice >= 0 && !Audio.Backend.IsPlaying(_voice) && clip is not null)
        {
            // Looping restarts the clip on the first Update after its voice ends. It bypasses
            // Play, so Played gets no new entry.
            _voice = Audio.Backend.Play(Audio.Handle(clip), volume, pitch);
        }
    }
}

/// <summary>Sounds synthesised from tones and noise: the game ships no audio files.</summary>
public static class Synth
{
    /// <summary>
    /// The phase is counted in cycles, not radians: 1 is one full period.
    /// </summary>
    public delegate float Wave(float phase);

    public static float Sine(float p) => MathF.Sin(p * 2 * MathF.PI);
    /// <summary>
    /// Runs from -1 at phase 0 through 0 at 0.25 to 1 at 0.5, then back down.
    /// </summary>
    public static float Triangle(float p) => 4 * MathF.Abs(p - MathF.Floor(p + 0.5f)) - 1;
    public static float Square(float p) => p - MathF.Floor(p) < 0.5f ? 0.6f : -0.6f;

    /// <summary>A tone gliding from one frequency to another with an attack and exponential decay.</summary>
    public static float[] Tone(float seconds, float freqFrom, float freqTo, Wave wave, float gain = 0.4f, float attack = 0.005f, float decay = 6f)
    {
        int n = (int)(seconds * AudioClip.SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)AudioClip.SampleRate;
            float f = freqFrom + (freqTo - freqFrom) * (t / seconds);
            // Phase is accumulated because the frequency changes from sample to sample;
            // multiplying the current frequency by t would bend the glide.
            phase += f / AudioClip.SampleRate;
            float env = (t < attack ? t / attack : 1f) * MathF.Exp(-decay * t);
            s[i] = wave((float)(phase % 1.0)) * env * gain;
        }
        return s;
    }

    /// <summary>Notes one after another (a chime or a jingle).</summary>
    public static float[] Arpeggio(float noteSeconds, float gain, params float[] freqs)
    {
        var parts = freqs.Select(f => Tone(noteSeconds * 1.6f, f, f, Sine, gain, 0.004f, 5f)).ToArray();
        int step = (int)(noteSeconds * AudioClip.SampleRate);
        // Notes start one step apart but ring for 1.6 steps, so each tail overlaps the next note.
        // Three notes of 0.5 s take 2 * 22050 + 35280 = 79380 samples. At least one frequency is
        // required.
        var s = new float[step * (freqs.Length - 1) + parts[^1].Length];
        for (int k = 0; k < parts.Length; k++)
            for (int i = 0; i < parts[k].Length; i++) s[k * step + i] += parts[k][i];
        return Normalize(s, gain);
    }

    public static float[] Noise(float seconds, float gain, int seed = 7, float decay = 20f)
    {
        var r = new Random(seed);
        int n = (int)(seconds * AudioClip.SampleRate);
        var s = new float[n];
        // The fixed seed makes the same noise on each call. With decay 20 the level falls to about
        // 37% after 0.05 s.
        for (int i = 0; i < n; i++) s[i] = ((float)r.NextDouble() * 2 - 1) * gain * MathF.Exp(-decay * i / AudioClip.SampleRate);
        return s;
    }

    public static float[] Mix(params float[][] layers)
    {
        // As long as the longest layer. Sums are not rescaled: two layers peaking at 0.4 can reach
        // 0.8.
        var s = new float[layers.Max(l => l.Length)];
        foreach (var l in layers) for (int i = 0; i < l.Length; i++) s[i] += l[i];
        return s;
    }

    static float[] Normalize(float[] s, float peak)
    {
        float m = s.Length == 0 ? 0 : s.Max(MathF.Abs);
        // Only scales down, in place: with peak 0.4 and a loudest sample of 0.5, every sample is
        // multiplied by 0.8. Quieter input is left as it is.
        if (m > peak && m > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
        return s;
    }
}
