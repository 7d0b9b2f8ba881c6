/*
 * Cuts sprites at the edge of area through their clipRect, but shows or hides each text whole, by
 * whether its position lies inside; scrolling repeats only the text test.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Keeps sprites and texts inside the visible window of a scroller.</summary>
public sealed class SpriteClip : Component
{
    public VScroll? scroll;
    /// <summary>World rectangle (x, y bottom left) of the visible area.</summary>
    public RectF area;
    public bool applyToChildren = true;
    public List<TextRenderer> meshes = new();

    protected override void Start()
    {
        if (scroll is not null) scroll.Scrolled += OnScrolled;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (scroll is not null) scroll.Scrolled -= OnScrolled;
    }

    /// <summary>
    /// Call again after area or the children change, since the text list and the clip rectangles
    /// are set only here.
    /// </summary>
    public void Refresh()
    {
        meshes = gameObject.GetComponentsInChildren<TextRenderer>();
        var sprites = applyToChildren ? gameObject.GetComponentsInChildren<SpriteRenderer>()
            : GetComponent<SpriteRenderer>() is { } own ? new List<SpriteRenderer> { own } : new List<SpriteRenderer>();
        foreach (var s in sprites) s.clipRect = area;
        OnScrolled(0);
    }

    /// <summary>
    /// Ignores delta and tests current positions, so Refresh can pass 0; hidden texts stay in
    /// meshes and reappear once back inside.
    /// </summary>
    void OnScrolled(float delta)
    {
        foreach (var t in meshes)
            if (t) t.gameObject.SetActive(area.Contains(t.transform.position));
    }
}
