/*
 * Copies this object's position, rotation and, if asked, local scale onto another transform at
 * each Update, and does nothing while no target is set.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Makes another object follow this one's placement.</summary>
public sealed class ApplyTransform : Component
{
    public Transform? transformToChange;
    public bool applyScale = true;
    float _time;

    protected internal override void Update()
    {
        if (transformToChange is null) return;
        transformToChange.position = transform.position;
        transformToChange.rotation = transform.rotation;
        if (applyScale) transformToChange.localScale = transform.localScale;
        _time += Time.deltaTime;
        // Limits the log to one line per stretch of just over a second, not one per update.
        if (_time > 1f)
        {
            _time = 0;
            Log.Info($"APPLY TRANSFORM {transformToChange.gameObject.name}: {transformToChange.position}, {transformToChange.rotation}, {transformToChange.localScale}");
        }
    }
}
