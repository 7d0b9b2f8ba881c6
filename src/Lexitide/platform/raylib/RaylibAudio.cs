/*
 * Loading a clip gives an opaque handle, and playing that handle gives a number that stopping and
 * polling look up in one shared table. A number leaves the table when it is stopped or when the
 * table is trimmed; after that, stopping it does nothing and it counts as not playing. Disposing
 * closes the audio device.
 */
using Raylib_cs;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.RaylibBackend;

/// <summary>Sound through raylib's audio device, a few aliases per clip so a sound can overlap itself.</summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    const int VoicesPerClip = 4;
    sealed class Loaded { public Sound Base; public Sound[] Aliases = Array.Empty<Sound>(); public int Next; }
    readonly Dictionary<int, (Loaded clip, int index)> _voices = new();
    int _nextVoice;

    public bool Available => true;

    public object Load(AudioClip clip)
    {
        var pcm = new short[clip.samples.Length];
        // Clamping first keeps the product inside a short: 1.0 and 1.5 both become 32000.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * 32000);
        Sound s;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = AudioClip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        var l = new Loaded { Base = s, Aliases = new Sound[VoicesPerClip] };
        // Slot 0 is the base sound itself; the other three share its sample data.
        l.Aliases[0] = s;
        for (int i = 1; i < VoicesPerClip; i++) l.Aliases[i] = Raylib.LoadSoundAlias(s);
        return l;
    }

    public void Unload(object handle)
    {
        var l = (Loaded)handle;
        // Starts at 1 because slot 0 is the base, unloaded last since the aliases use its samples.
        for (int i = 1; i < l.Aliases.Length; i++) Raylib.UnloadSoundAlias(l.Aliases[i]);
        Raylib.UnloadSound(l.Base);
    }

    public int Play(object handle, float volume, float pitch)
    {
        var l = (Loaded)handle;
        int idx = l.Next;
        // The fifth play wraps to slot 0, restarting it if still sounding.
        l.Next = (l.Next + 1) % l.Aliases.Length;
        var s = l.Aliases[idx];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        _voices[++_nextVoice] = (l, idx);
        // With 257 entries and newest number 257, numbers below 129 go.
        if (_voices.Count > 256)
            foreach (var k in _voices.Keys.Where(k => k < _nextVoice - 128).ToList()) _voices.Remove(k);
        return _nextVoice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Raylib.StopSound(v.clip.Aliases[v.index]);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.clip.Aliases[v.index]);

    public float MasterVolume { set => Raylib.SetMasterVolume(value); }

    public void Dispose() => Raylib.CloseAudioDevice();
}
