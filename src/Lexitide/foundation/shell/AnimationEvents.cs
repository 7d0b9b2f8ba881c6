/*
 * Gives one-line actions on messages and on this component's own object; both broadcast methods
 * take the same route through Messenger, and a message to a missing parent is dropped.
 */
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>Operations that animation clips call by name.</summary>
public sealed class AnimationEvents : Component
{
    public void Broadcast(string message) => Messenger.Broadcast(message);
    public void BroadcastMessage(string message) => Messenger.Broadcast(message);
    public void RemoveObject() => GameObject.Destroy(gameObject);
    public void SendMessageToParent(string message) => gameObject.parent?.SendMessage(message);
    public void Deactivate() => gameObject.SetActive(false);
}
