/*
 * Moves a container vertically with the finger and lets it coast afterwards. OnDrag shifts the
 * container at once, held between minY and maxY, and the drag's last event turns its final step
 * into a speed and starts the Glide coroutine. Glide writes positions without clamping, so it can
 * run past a bound before stepping back. Awake sets the bounds and the pixel scale OnDrag relies
 * on, and both paths report movement through Scrolled.
 */
using System.Collections;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

public delegate void VScrollEventDelegate(float delta);

/// <summary>Decides, before each drag step, whether a scroller may move.</summary>
public interface IVScrollBoss
{
    bool CanIScroll(VScroll scroll);
}

/// <summary>
/// Scrolls a container up and down under the finger, one to one, inside its bounds; after the
/// finger lifts it glides on, may overshoot a bound with a stronger brake, and is pulled back.
/// </summary>
public sealed class VScroll : Component, IDragHandler
{
    public const float GlideStep = 1f / 60f;
    public const float StopSpeed = 0.05f;

    public static IVScrollBoss? boss;

    public event VScrollEventDelegate? Scrolled;
    public float minY, maxY;
    public Transform? container;
    public float containerHeight;
    public bool calculateBoundsAutomatically = true;
    public float deceleration = 0.7f;
    public float decelerationDampened = 0.3f;
    public float restorePositionVelocity = 10f;
    public bool canScroll = true;
    public float pixelsToUnitsRatio = 1f / Canvas.PixelsPerUnit;
    float _lastTimeDragged;
    float _velocity;
    Coroutine? _glide;

    public float Velocity => _velocity;
    public bool IsGliding => _glide is not null && !_glide.IsDone;

    protected override void Awake()
    {
        ConfigureScroll();
        var cam = Camera.main;
        float ortho = cam?.orthographicSize ?? Canvas.DefaultOrthographicSize;
        // orthographicSize is half the view's height, hence the doubling: size 5 over 1000 pixels
        // gives 0.01 units per pixel.
        pixelsToUnitsRatio = 2f * ortho / (cam?.pixelHeight ?? Canvas.Height);
    }

    public void ConfigureScroll()
    {
        if (!calculateBoundsAutomatically || container is null) return;
        // The container's present Y becomes minY, so call this while it stands at its start. Start
        // 2, containerHeight 12 and a view of 8 give maxY 6.
        minY = container.localPosition.Y;
        float view = GetComponent<BoxCollider2D>()?.size.Y ?? 0f;
        maxY = minY + containerHeight - view;
    }

    /// <summary>
    /// minY is applied last, so content shorter than the view, whose maxY falls below minY, stays
    /// at minY.
    /// </summary>
    public float Clamp(float y) => Math.Max(minY, Math.Min(y, maxY));

    public void SetPosition(float y)
    {
        if (container is null) return;
        container.localPosition = container.localPosition with { Y = Clamp(y) };
    }

    public void OnDrag(PointerEvent drag)
    {
        if (!canScroll || container is null) return;
        if (boss is not null && !boss.CanIScroll(this)) return;
        if (UiOverlay.IsBlocking) return;
        StopGlide();
        float old = container.localPosition.Y;
        // Canvas y grows downwards; the content follows the finger.
        float now = Clamp(old - drag.deltaPosition.Y * pixelsToUnitsRatio);
        container.localPosition = container.localPosition with { Y = now };
        Scrolled?.Invoke(old - now);
        float t = Time.realtimeSinceStartup;
        if (drag.ended)
        {
            // Only the last step sets the speed: 0.1 units in 0.02 s gives 5 units per second.
            float interval = t - _lastTimeDragged;
            // Two notifications in one instant carry no speed.
            _velocity = interval > 0 ? (now - old) / interval : 0f;
            if (!float.IsFinite(_velocity)) _velocity = 0;
            _glide = StartCoroutine(Glide());
        }
        _lastTimeDragged = t;
    }

    void StopGlide()
    {
        if (_glide is not null) StopCoroutine(_glide);
        _glide = null;
    }

    IEnumerator Glide()
    {
        yield return new WaitForSeconds(GlideStep);
        while (container is not null)
        {
            float y0 = container.localPosition.Y, y;
            if (MathF.Abs(_velocity) < StopSpeed)
            {
                // Within about 3.16 units of the bound the fixed speed wins over the squared
                // distance, so each step is a sixth of a unit and the last one may land slightly
                // inside.
                if (y0 > maxY) y = y0 - Math.Max((y0 - maxY) * (y0 - maxY), restorePositionVelocity) * GlideStep;
                else if (y0 < minY) y = y0 + Math.Max((minY - y0) * (minY - y0), restorePositionVelocity) * GlideStep;
                else yield break;
            }
            else
            {
                y = y0 + _velocity * GlideStep;
                // At 0.7 a step, a speed of 5 drops below StopSpeed after 13 steps.
                _velocity *= y > maxY || y < minY ? decelerationDampened : deceleration;
            }
            container.localPosition = container.localPosition with { Y = y };
            Scrolled?.Invoke(y0 - y);
            yield return new WaitForSeconds(GlideStep);
        }
    }
}
