using System.Collections;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Boosters;

/// <summary>
/// The shuffle power-up on the board: the grid is held, every free letter flies out of sight one
/// after the other from right to left, takes a new letter while it is away and flies back, all
/// of them landing at nearly the same moment; then the grid is released.
/// </summary>
public sealed class Shuffle : Component
{
    /// <summary>Horizontal curve values are in eighths of the flight's reach.</summary>
    public const float HorizontalFactor = 8f;
    /// <summary>The pause of a letter per letter launched after it, and the longest gap between two launches.</summary>
    public const float PausePerLetter = 0.1f;
    public const float MaxLaunchGap = 0.1f;

    public GameObject? shuffleParticles;
    public AnimationCurve goOutCurveX = AnimationCurve.EaseIn(0, 0, 1, 1);
    public AnimationCurve goOutCurveY = AnimationCurve.Constant(0);
    public AnimationCurve comeBackCurve = AnimationCurve.EaseOut(0, 1, 1, 0);
    public float animationDuration = 2.0f;
    public AudioSource? audio;
    LettersSpawner? _spawner;
    int _lettersInAnimation;

    /// <summary>The wait between two launches; the game's one seeded random source by default.</summary>
    public Func<float> launchGap = RandomGap;

    public static float RandomGap() => GameRandom.Range(0f, MaxLaunchGap);

    public bool running { get; private set; }
    /// <summary>The free letters of the last shuffle in the order they set off.</summary>
    public IReadOnlyList<Letter> launchOrder { get; private set; } = Array.Empty<Letter>();
    public int lettersInAnimation => _lettersInAnimation;

    public void ShuffleSpawner(LettersSpawner spawner)
    {
        Messenger.Broadcast(BoostersMessages.ShuffleStarted);
        audio?.Play();
        spawner.SetHold(true);
        _spawner = spawner;
        shuffleParticles?.SetActive(true);
        running = true;
        var letters = spawner.lettersInGame.Where(l => l && l.IsSelectable()).ToList();
        ListShuffle.Shuffle(letters);
        // A stable sort: letters of one column keep the random order they were just given.
        letters = letters.OrderByDescending(l => l.transform.position.X).ToList();
        launchOrder = letters;
        if (letters.Count == 0)
        {
            // Nothing to fly: the shuffle ends at once, so the bar and the grid wait for nothing.
            Finish();
            return;
        }
        StartCoroutine(Launch(letters));
    }

    IEnumerator Launch(List<Letter> letters)
    {
        int n = letters.Count;
        foreach (var letter in letters)
        {
            _lettersInAnimation++;
            int i = _lettersInAnimation;
            StartCoroutine(Fly(letter, (n - i) * PausePerLetter));
            yield return new WaitForSeconds(launchGap());
        }
    }

    IEnumerator Fly(Letter letter, float pause)
    {
        var p = letter.transform.position;
        float d = animationDuration;
        float t = 0;
        while (t <= d)
        {
            if (!letter) break;
            letter.transform.position = p - new Vector2(HorizontalFactor * goOutCurveX.Evaluate(t / d), goOutCurveY.Evaluate(t / d));
            yield return null;
            t += Time.deltaTime;
        }
        if (letter && _spawner is { } spawner) letter.letter = spawner.GetRandomLetter(LetterType.DEFAULT, 0, 0, 1);
        yield return new WaitForSeconds(pause);
        t = 0;
        while (t <= d)
        {
            if (!letter) break;
            letter.transform.position = p + new Vector2(HorizontalFactor * comeBackCurve.Evaluate(t / d), 0);
            yield return null;
            t += Time.deltaTime;
        }
        if (letter) letter.transform.position = p;
        _lettersInAnimation--;
        if (_lettersInAnimation <= 0) Finish();
    }

    void Finish()
    {
        _lettersInAnimation = 0;
        _spawner?.SetHold(false);
        shuffleParticles?.SetActive(false);
        running = false;
        Messenger.Broadcast(BoostersMessages.ShuffleFinished);
    }
}
