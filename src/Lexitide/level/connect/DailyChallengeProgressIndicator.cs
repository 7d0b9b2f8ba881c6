/*
 * Lays out a row of numbered level markers evenly between a first marker and a chest, and slides
 * an arrow along it. SetProgress builds and places the row and leaves the arrow one marker short
 * of the next level, so a following AnimateArrow call carries it one gap further. Both share the
 * measured distance, the list of copied markers and the handle of the running arrow coroutine.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level.Connect;

/// <summary>The row of level markers ending in the chest, with the arrow on the current level and the fail mark.</summary>
public sealed class DailyChallengeProgressIndicator : Component
{
    public GameObject? fizzet, chest, arrow, fail;
    /// <summary>Makes a copy of the level marker under the given parent.</summary>
    public Func<GameObject, GameObject>? fizzetCopy;
    public AnimationCurve? arrowMove;
    public float arrowMoveDuration = 0.35f;
    public const float ArrowTick = 1f / 30f;

    float _distance;
    List<GameObject> _fizzets = new();
    Coroutine? _arrowStep;

    public float distance => _distance;
    public IReadOnlyList<GameObject> markers => _fizzets;

    // Positions are kept in the row's own space: the popover's panel scales while it springs in.
    protected override void Awake()
    {
        Measure();
        _fizzets = new List<GameObject>();
    }

    void Measure()
    {
        // Measured once; a later call tries again only while the distance is still zero, as when a
        // reference was not yet set.
        if (_distance <= 0 && fizzet is not null && chest is not null)
            _distance = Vector2.Distance(fizzet.transform.localPosition, chest.transform.localPosition);
    }

    public void SetProgress(int total, int next, bool failed)
    {
        if (fizzet is null || total <= 0) return;
        Measure();
        var parent = fizzet.parent ?? gameObject;
        // Copies are only added, so a shorter row reuses them and hides the surplus below. The
        // first marker is not in the list, hence total - 1.
        while (_fizzets.Count < total - 1)
        {
            var copy = fizzetCopy?.Invoke(parent) ?? new GameObject(fizzet.name + " copy", parent);
            _fizzets.Add(copy);
            if (copy.GetComponentInChildren<TextRenderer>(includeInactive: true) is { } t)
                t.text = (_fizzets.Count + 1).ToString(CultureInfo.InvariantCulture);
        }
        // With a distance of 8 and 4 levels the gap is 2: copies stand at 2, 4 and 6, and the
        // chest at 8.
        float a = _distance / total;
        var origin = fizzet.transform.localPosition;
        for (int i = 1; i <= _fizzets.Count; i++)
        {
            _fizzets[i - 1].transform.localPosition = origin + new Vector2(i * a, 0);
            _fizzets[i - 1].SetActive(i < total);
        }
        if (_arrowStep is not null) { StopCoroutine(_arrowStep); _arrowStep = null; }
        if (arrow is not null)
        {
            float x = next > 1 ? origin.X + (next - 2) * a : origin.X;
            arrow.transform.localPosition = new Vector2(x, arrow.transform.localPosition.Y);
        }
        if (fail is not null)
        {
            fail.SetActive(failed);
            if (failed)
            {
                // Halfway between the arrow's marker and the next: for next = 3 the arrow is at 1
                // gap, the mark at 1.5.
                float x = next > 1 ? origin.X + (next - 1.5f) * a : origin.X;
                fail.transform.localPosition = new Vector2(x, fail.transform.localPosition.Y);
            }
        }
    }

    public void AnimateArrow(Action? callback)
    {
        if (!gameObject.activeInHierarchy) { callback?.Invoke(); return; }
        if (_arrowStep is not null) StopCoroutine(_arrowStep);
        _arrowStep = StartCoroutine(ArrowStep(callback));
    }

    IEnumerator ArrowStep(Action? callback)
    {
        if (arrow is null) { callback?.Invoke(); yield break; }
        // Hidden copies from a longer row must not count; active copies plus one gives back the
        // total, so the step equals the row's gap.
        int shown = _fizzets.Count(f => f.activeSelf);
        float step = _distance / (shown + 1);
        var origin = arrow.transform.localPosition;
        var destination = origin + new Vector2(step, 0);
        float t = 0;
        while (t < arrowMoveDuration - 1e-5f)
        {
            float before = Time.time;
            yield return new WaitForSeconds(ArrowTick - 1e-4f);
            // Adds the time really elapsed, so slow frames make bigger jumps, not a longer slide.
            t += Time.time - before;
            float s = Mathf.Clamp01(t / arrowMoveDuration);
            float eased = arrowMove?.Evaluate(s) ?? s;
            arrow.transform.localPosition = Vector2.Lerp(origin, destination, eased);
        }
        arrow.transform.localPosition = destination;
        // Cleared before the callback, which may start a new slide whose handle must survive.
        _arrowStep = null;
        callback?.Invoke();
    }
}
