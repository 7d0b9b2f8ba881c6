using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Map;

/// <summary>Keeps its object at a point given in viewport units (0 to 1 across and up the screen).</summary>
public sealed class ViweportCoordinates : Component
{
    /// <summary>x and y in viewport units; z is the depth, which this 2D engine draws by layer instead.</summary>
    public Vector3 viewportCoordinates;
    public Camera? mainCamera;

    protected internal override void Update()
    {
        var cam = mainCamera is { } c && c ? c : Camera.main;
        if (cam is null) return;
        transform.position = cam.ViewportToWorldPoint(new Vector2(viewportCoordinates.X, viewportCoordinates.Y));
    }
}
