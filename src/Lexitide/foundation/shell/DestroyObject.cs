/*
 * Destroys scene objects on request: the assigned target or else its own object, one found by
 * name, or the hierarchy's root.
 */
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

public sealed class DestroyObject : Component
{
    public GameObject? toDestroy;

    public void SelfDestroy() => GameObject.Destroy(toDestroy is not null ? toDestroy : gameObject);

    public void DestroyGO(string objectName)
    {
        if (GameObject.Find(objectName) is { } g) GameObject.Destroy(g);
    }

    public void DestroyParentGO() => GameObject.Destroy(gameObject.root);
}
