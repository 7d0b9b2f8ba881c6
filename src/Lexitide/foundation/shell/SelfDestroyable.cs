using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Lets an animation remove the object it plays on.</summary>
public sealed class SelfDestroyable : Component
{
    public void SelfDestroy() => GameObject.Destroy(gameObject);
}
