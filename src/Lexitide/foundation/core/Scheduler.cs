using System.Collections;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Core;

/// <summary>One step of a timed list: what to do, and when, counted from the start of the list.</summary>
public sealed class ScheduledAction
{
    /// <summary>A label for whoever reads the list; the scheduler does not use it.</summary>
    public string info = "";
    /// <summary>Seconds from the start of the list; set to the largest float once the action has run.</summary>
    public float time;
    public Action? action;

    public ScheduledAction() { }

    public ScheduledAction(string info, float time, Action? action)
    {
        this.info = info;
        this.time = time;
        this.action = action;
    }

    public void Execute() => action?.Invoke();

    public override string ToString() => $"{info}@{time}";
}

/// <summary>
/// Plays one list of timed actions at a time (the removal of a word's letters and the effects
/// they set off) and calls back once all have run. A new list drops the one still playing,
/// callback included.
/// </summary>
public class Scheduler : Component
{
    public void Execute(List<ScheduledAction> actions, Action callback)
    {
        ArgumentNullException.ThrowIfNull(actions);
        ArgumentNullException.ThrowIfNull(callback);
        StopAllCoroutines();
        StartCoroutine(Play(actions, callback));
    }

    static IEnumerator Play(List<ScheduledAction> actions, Action callback)
    {
        float elapsed = 0f;
        int performed = 0;
        while (true)
        {
            if (performed >= actions.Count)
            {
                callback();
                yield break;
            }
            for (int i = 0; i < actions.Count; i++)
            {
                var a = actions[i];
                if (a.time > elapsed) continue;
                a.Execute();
                performed++;
                a.time = float.MaxValue;
            }
            yield return null;
            elapsed += Time.deltaTime;
        }
    }
}
