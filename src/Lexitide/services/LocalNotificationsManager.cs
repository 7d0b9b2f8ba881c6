using Lexitide.Foundation.Core;
using Lexitide.Platform.Services;

namespace Lexitide.Services;

/// <summary>Local notifications (so far the start-up step that picks the device's service).</summary>
public sealed class LocalNotificationsManager : Singleton<LocalNotificationsManager>
{
    public ILocalNotificationsBackend? service;

    public void Init() => service = PlatformServices.Notifications;
}
