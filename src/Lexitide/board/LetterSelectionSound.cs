using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>Plays the next of a row of sounds at every pick, in a fixed cycle across words.</summary>
public sealed class LetterSelectionSound : Component
{
    public AudioSource[] audioSources = Array.Empty<AudioSource>();
    public int currentIndex;
    bool _listening;

    protected override void Start()
    {
        Messenger.AddListener<string>(WordsManager.TutorialEventMessage, OnTutorialEvent);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener<string>(WordsManager.TutorialEventMessage, OnTutorialEvent);
        _listening = false;
    }

    void OnTutorialEvent(string what)
    {
        if (what != "LetterSelected" || audioSources.Length == 0) return;
        if (currentIndex >= audioSources.Length) currentIndex = 0;
        audioSources[currentIndex].Play();
        currentIndex = (currentIndex + 1) % audioSources.Length;
    }

    /// <summary>The scene's selection sound with its sources, one clip each from <see cref="BoardSounds.SelectionClip"/>.</summary>
    public static LetterSelectionSound Create(GameObject parent, int sources = BoardSounds.SelectionNotes)
    {
        var g = new GameObject("LetterSelectionSound", parent);
        var list = new AudioSource[sources];
        for (int i = 0; i < sources; i++)
        {
            list[i] = g.AddComponent<AudioSource>();
            list[i].clip = BoardSounds.SelectionClip(i);
        }
        var s = g.AddComponent<LetterSelectionSound>();
        s.audioSources = list;
        return s;
    }
}

/// <summary>
/// The board's sounds, made in code until the sound manager serves the game's clips: one place
/// to swap them out.
/// </summary>
public static class BoardSounds
{
    public const int SelectionNotes = 6;
    // A rising pentatonic run, so a word being spelled climbs.
    static readonly float[] Notes = { 523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f };
    static readonly AudioClip?[] Clips = new AudioClip?[Notes.Length];

    /// <summary>Swappable source of the pick sounds, by step in the cycle.</summary>
    public static Func<int, AudioClip> SelectionClip = DefaultSelectionClip;

    static AudioClip DefaultSelectionClip(int i)
    {
        int k = ((i % Notes.Length) + Notes.Length) % Notes.Length;
        return Clips[k] ??= new AudioClip("LetterSelected" + k,
            Synth.Mix(Synth.Tone(0.16f, Notes[k], Notes[k] * 1.01f, Synth.Sine, 0.32f, 0.003f, 18f),
                      Synth.Tone(0.1f, Notes[k] * 2, Notes[k] * 2, Synth.Triangle, 0.06f, 0.002f, 30f)));
    }
}
