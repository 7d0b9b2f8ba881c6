using System.Collections;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Boosters;

/// <summary>
/// The shuffle power-up on the board: every pickable letter of the grid dips out of sight and
/// comes back with a new letter, the board held meanwhile.
/// </summary>
public sealed class Shuffle : Component
{
    /// <summary>Seconds between two letters setting off, and for each way out and back.</summary>
    public float stagger = 0.04f;
    public float halfTrip = 0.18f;

    public bool running { get; private set; }

    public void ShuffleSpawner(LettersSpawner spawner)
    {
        Messenger.Broadcast(BoostersMessages.ShuffleStarted);
        spawner.SetHold(true);
        var letters = spawner.lettersInGame.Where(l => l.IsSelectable()).ToList();
        ListShuffle.Shuffle(letters);
        letters = letters.OrderByDescending(l => l.transform.position.X).ToList();
        running = true;
        StartCoroutine(Run(spawner, letters));
    }

    IEnumerator Run(LettersSpawner spawner, List<Letter> letters)
    {
        int back = 0;
        for (int i = 0; i < letters.Count; i++)
        {
            StartCoroutine(Trip(spawner, letters[i], () => back++));
            yield return new WaitForSeconds(stagger);
        }
        while (back < letters.Count) yield return null;
        spawner.SetHold(false);
        running = false;
        Messenger.Broadcast(BoostersMessages.ShuffleFinished);
    }

    IEnumerator Trip(LettersSpawner spawner, Letter letter, Action arrived)
    {
        var t = letter.transform;
        float full = letter.originalScale;
        yield return Tween.Scale(t, Vector2.Zero, halfTrip, AnimationCurve.EaseIn());
        if (letter) letter.letter = spawner.GetRandomLetter(LetterType.DEFAULT, 0, 0, 1);
        yield return Tween.Scale(t, new Vector2(full), halfTrip, AnimationCurve.EaseOut());
        arrived();
    }
}
