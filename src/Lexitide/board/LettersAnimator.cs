using System.Collections;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// Plays a word by itself: picks its letters one by one, submits it, and announces the end a
/// moment later. A tool for demos and tutorials; nothing in the game starts it.
/// </summary>
public sealed class LettersAnimator : Component
{
    public const string FinishedMessage = "SubmitWordAnimationFinished";
    /// <summary>Real seconds between two picks.</summary>
    public float timeBetweenSelectingLetters = 0.1f;
    /// <summary>Real seconds from the submit to the announcement.</summary>
    public float timeBetweenWords = 1.5f;

    public void AnimateSubmitWord(List<Letter> letters) => StartCoroutine(Play(new List<Letter>(letters)));

    IEnumerator Play(List<Letter> letters)
    {
        foreach (var letter in letters)
        {
            if (letter) letter.Select();
            yield return new WaitForSecondsRealtime(timeBetweenSelectingLetters);
        }
        WordsManager.Instance?.SubmitWord();
        yield return new WaitForSecondsRealtime(timeBetweenWords);
        Messenger.Broadcast(FinishedMessage);
    }
}

/// <summary>A cell of the grid that can tell whether a letter stands in it.</summary>
public sealed class LetterSpawnerCell : Component
{
    public bool IsEmpty() => World.Current.Physics.OverlapPoint(transform.position) is null;
}
