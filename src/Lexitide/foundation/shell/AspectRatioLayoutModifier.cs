/*
 * Compares the screen's width over height with a set ratio once, in Awake, and if the comparison
 * holds runs through the list of modifications in order. Each one sets a single value on its
 * target, so a later entry for the same target and type overrides an earlier one. Types that have
 * no effect here only log a warning.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

public enum AspectRatioLayoutModifierType { CAMERA_SIZE = 0, SCREEN_HEIGHT = 1, POSITION_Y = 2, VIEWPORT_Y = 3, GROUND_OFFSET = 4, SCALE_Y = 5 }

public enum AspectRatioLayoutModifierComparatorType { GREATER_THAN = 0, EQUAL = 1, LESS_THAN = 2 }

public sealed class AspectRatioLayoutModification
{
    public AspectRatioLayoutModifierType type;
    public GameObject? target;
    /// <summary>
    /// Its meaning follows type: an orthographic camera size, a local Y position or a local Y
    /// scale.
    /// </summary>
    public float value;
}

/// <summary>Changes the layout for unusual screen shapes when it wakes.</summary>
public sealed class AspectRatioLayoutModifier : Component
{
    public float aspectRatio;
    public AspectRatioLayoutModifierComparatorType comparator;
    public List<AspectRatioLayoutModification> modifications = new();

    /// <summary>The screen's width over height; the canvas's unless a test says otherwise.</summary>
    public static Func<float> ScreenAspect { get; set; } = () => Camera.main?.aspect ?? Canvas.Width / (float)Canvas.Height;

    protected override void Awake()
    {
        float aspect = ScreenAspect();
        Log.Info(aspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With aspectRatio 1.5, a 1920 by 1080 screen (about 1.78) passes GREATER_THAN only. EQUAL
        // is an exact float match, and the last arm takes LESS_THAN.
        bool applies = comparator switch
        {
            AspectRatioLayoutModifierComparatorType.GREATER_THAN => aspect > aspectRatio,
            AspectRatioLayoutModifierComparatorType.EQUAL => aspect == aspectRatio,
            _ => aspect < aspectRatio,
        };
        if (!applies) return;
        foreach (var m in modifications)
        {
            // The second test uses the object's own conversion to bool, so a reference that is not
            // null can still be skipped.
            if (m.target is null || !m.target) continue;
            var tr = m.target.transform;
            switch (m.type)
            {
                case AspectRatioLayoutModifierType.CAMERA_SIZE:
                    // A target without a Camera component is left as it is.
                    if (m.target.GetComponent<Camera>() is { } cam) cam.orthographicSize = m.value;
                    break;
                case AspectRatioLayoutModifierType.SCREEN_HEIGHT:
                    // The canvas has one fixed reference size; nothing scales it.
                    Log.Warning($"[AspectRatioLayoutModifier] {m.target.name}: the canvas height is fixed");
                    break;
                // Only Y is replaced; X and Z keep their values.
                case AspectRatioLayoutModifierType.POSITION_Y: tr.localPosition = tr.localPosition with { Y = m.value }; break;
                case AspectRatioLayoutModifierType.VIEWPORT_Y:
                case AspectRatioLayoutModifierType.GROUND_OFFSET:
                    // The viewport placement and the ground belong to the map and the level; nothing down here moves them.
                    Log.Warning($"[AspectRatioLayoutModifier] {m.target.name}: {m.type} is not applied");
                    break;
                case AspectRatioLayoutModifierType.SCALE_Y: tr.localScale = tr.localScale with { Y = m.value }; break;
            }
        }
    }
}
