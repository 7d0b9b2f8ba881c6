/*
 * Grows a bar linearly by real time: AnimateWidth records the start and goal, and Update applies
 * scale and position until the duration ends. Start must run first, since it measures the scale
 * ratio and cancels any animation already begun.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>A bar whose width grows to a share of its span over a time.</summary>
public sealed class GrowingBar : Component
{
    public float xMin, xMax = 1f;
    public float currentPercentage;
    public float boundsToScaleRatio = 1f;
    public float targetWidth;
    float _startWidth, _startTime, _duration;
    public bool animating;

    protected override void Start()
    {
        float w = WorldWidth();
        // Scale 2 drawn 4 wide gives 0.5, so width 3 later needs scale 1.5.
        boundsToScaleRatio = w > 0 ? transform.localScale.X / w : 1f;
        animating = false;
    }

    float WorldWidth() => GetComponent<Renderer>()?.bounds.width ?? 0f;

    public void AnimateWidth(float widthPercentage, float time)
    {
        targetWidth = (xMax - xMin) * widthPercentage;
        _startWidth = WorldWidth();
        _duration = time;
        _startTime = Time.realtimeSinceStartup;
        animating = true;
    }

    protected internal override void Update()
    {
        if (!animating) return;
        float t = Math.Min(Time.realtimeSinceStartup - _startTime, _duration);
        // Cleared before the last step, which still runs with t capped and lands on the target.
        if (t >= _duration) animating = false;
        float width = _duration <= 0 ? targetWidth : _startWidth + (targetWidth - _startWidth) * t / _duration;
        transform.localScale = transform.localScale with { X = width * boundsToScaleRatio };
        // Adding half the width keeps a centred bar's left edge at xMin.
        transform.localPosition = transform.localPosition with { X = xMin + width / 2 };
        float span = xMax - xMin;
        currentPercentage = span == 0 ? 0 : width / span;
    }
}
