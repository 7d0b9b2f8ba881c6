using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Moves a whole tree of renderers to one sorting layer.</summary>
public sealed class SortingLayerSetter : Component
{
    public string sortingLayerID = "Default";

    public void SetSortingLayer() => Apply(gameObject);

    void Apply(GameObject g)
    {
        if (g.GetComponent<Renderer>() is { } r) r.sortingLayerName = sortingLayerID;
        foreach (var c in g.children) Apply(c);
    }
}
