using System.Collections;
using System.Numerics;

namespace Lexitide.Platform.Engine.Animation;

/// <summary>
/// Timed steps that blend a property from its value when the step starts to a target over a fixed
/// duration, for <see cref="Component.StartCoroutine(IEnumerator)"/>:
/// <c>StartCoroutine(Tween.Scale(transform, Vector2.One, 0.35f, AnimationCurve.EaseInOut()))</c>.
///
/// Progress is the time that passed, not the number of frames, so a tween lands on its target in
/// the frame its duration is reached whatever the frame rate (a 1 s frame finishes a 0.35 s tween
/// at once). The easing curve maps elapsed share 0..1 to blend share (linear when none). A tween
/// ends early, leaving the value where it got, when the animated object is deactivated or
/// destroyed; the engine already stops every step of a deactivated owner.
/// </summary>
public static class Tween
{
    /// <summary>Time short of the duration that still counts as arrived, so frames adding up to it land on the target.</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>The core: calls <paramref name="apply"/> with the blend share (eased) each frame, and with 1 at the end.</summary>
    public static IEnumerator Run(float duration, Action<float> apply, AnimationCurve? ease = null,
        bool unscaledTime = false, GameObject? target = null)
    {
        if (duration <= 0f)
        {
            if (Alive(target)) apply(1f);
            yield break;
        }
        double elapsed = 0;
        while (true)
        {
            yield return null;
            if (!Alive(target)) yield break;
            elapsed += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            if (elapsed >= duration - Tolerance)
            {
                apply(1f);
                yield break;
            }
            float share = (float)(elapsed / duration);
            apply(ease?.Evaluate(share) ?? share);
        }
    }

    static bool Alive(GameObject? g) => g is null || (!g.IsDestroyed && g.activeInHierarchy);

    /// <summary>Any float: <paramref name="from"/> and <paramref name="to"/> are fixed when the step is made.</summary>
    public static IEnumerator Value(float from, float to, float duration, Action<float> apply, AnimationCurve? ease = null,
        bool unscaledTime = false, GameObject? target = null) =>
        Run(duration, s => apply(s >= 1f ? to : Mathf.LerpUnclamped(from, to, s)), ease, unscaledTime, target);

    /// <summary>Local scale.</summary>
    public static IEnumerator Scale(Transform t, Vector2 target, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Deferred(() =>
        {
            var from = t.localScale;
            return Run(duration, s => t.localScale = s >= 1f ? target : from + (target - from) * s, ease, unscaledTime, t.gameObject);
        });

    public static IEnumerator Scale(Transform t, float target, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Scale(t, new Vector2(target, target), duration, ease, unscaledTime);

    /// <summary>World position.</summary>
    public static IEnumerator Move(Transform t, Vector2 target, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Deferred(() =>
        {
            var from = t.position;
            return Run(duration, s => t.position = s >= 1f ? target : from + (target - from) * s, ease, unscaledTime, t.gameObject);
        });

    public static IEnumerator MoveLocal(Transform t, Vector2 target, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Deferred(() =>
        {
            var from = t.localPosition;
            return Run(duration, s => t.localPosition = s >= 1f ? target : from + (target - from) * s, ease, unscaledTime, t.gameObject);
        });

    /// <summary>Local z rotation in degrees, turning through the plain difference (no wrap to the short way).</summary>
    public static IEnumerator Rotate(Transform t, float targetDegrees, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Deferred(() =>
        {
            float from = t.localRotation;
            return Run(duration, s => t.localRotation = s >= 1f ? targetDegrees : Mathf.LerpUnclamped(from, targetDegrees, s), ease, unscaledTime, t.gameObject);
        });

    public static IEnumerator Alpha(Renderer r, float target, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Deferred(() =>
        {
            float from = r.color.a;
            return Run(duration, s => r.color = r.color.WithAlpha(s >= 1f ? target : Mathf.LerpUnclamped(from, target, s)), ease, unscaledTime, r.gameObject);
        });

    public static IEnumerator Alpha(CanvasGroup g, float target, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Deferred(() =>
        {
            float from = g.alpha;
            return Run(duration, s => g.alpha = s >= 1f ? target : Mathf.LerpUnclamped(from, target, s), ease, unscaledTime, g.gameObject);
        });

    public static IEnumerator Colour(Renderer r, Color target, float duration, AnimationCurve? ease = null, bool unscaledTime = false) =>
        Deferred(() =>
        {
            var from = r.color;
            return Run(duration, s => r.color = s >= 1f ? target : LerpUnclamped(from, target, s), ease, unscaledTime, r.gameObject);
        });

    static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Reads the start value when the step starts running, not when it is made.</summary>
    static IEnumerator Deferred(Func<IEnumerator> make)
    {
        yield return make();
    }
}
