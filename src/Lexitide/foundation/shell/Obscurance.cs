using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// Marks a shadowing layer drawn right after the opaque scene. The engine sorts by layer and
/// order instead of material queues, so the number is kept for whoever reads it.
/// </summary>
public sealed class Obscurance : Component
{
    public const int RenderQueue = 2002;
    public int renderQueue;
    protected override void Start() => renderQueue = RenderQueue;
}
