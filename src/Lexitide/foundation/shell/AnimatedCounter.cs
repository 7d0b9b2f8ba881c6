/*
 * Counts a shown number up from zero in step with elapsed time, each Animate call raising the
 * target and lengthening the run, until Update reaches the target and stops.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Counts a number up on its text over a time.</summary>
public sealed class AnimatedCounter : Component
{
    int _count, _currentCount;
    float _time, _elapsedTime;
    bool _animating;
    TextRenderer? _text;

    protected override void Start()
    {
        _text = GetComponent<TextRenderer>();
        Reset();
    }

    public void Reset()
    {
        _currentCount = _count = 0;
        _time = _elapsedTime = 0;
        _animating = false;
    }

    public void Animate(int count, float time)
    {
        _count += count;
        _time += time;
        _animating = true;
    }

    protected internal override void Update()
    {
        if (!_animating) return;
        _elapsedTime += Time.deltaTime;
        // Elapsed time is kept between calls, so a later Animate continues the count: after 10 in
        // 2 s, adding 10 in 2 s gives 20 * 2 / 4 = 10.
        int n = _time <= 0 ? _count : (int)(_count * _elapsedTime / _time);
        n = Math.Clamp(n, 0, Math.Max(0, _count));
        if (n > _currentCount)
        {
            if (_text is not null) _text.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _currentCount = n;
        }
        if (n == _count) _animating = false;
    }
}
