using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Core;

public static class ComponentExtensions
{
    /// <summary>The T of this component's object, added when the object has none.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.gameObject.GetComponent<T>() ?? component.gameObject.AddComponent<T>();
    }
}
