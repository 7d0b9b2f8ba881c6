using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

/// <summary>
/// The outside services the game talks to (analytics, remote configuration, push messages,
/// rewarded video), each behind its interface. On the desktop each one is a stand-in of ours
/// that works for real; tests put their own in and <see cref="Reset"/> afterwards.
/// </summary>
public static class PlatformServices
{
    sealed class Slot<T> where T : class
    {
        readonly Func<T> _make;
        T? _value;
        World? _world;
        bool _injected;
        public Slot(Func<T> make) => _make = make;

        public T Get()
        {
            // A stand-in belongs to one run of the engine world; one put in by hand stays.
            var world = World.HasCurrent ? World.Current : null;
            if (_value is null || (!_injected && !ReferenceEquals(_world, world)))
            {
                _value = _make();
                _world = world;
            }
            return _value;
        }

        public void Set(T value) { _value = value; _injected = true; }
        public void Reset() { _value = null; _injected = false; _world = null; }
    }

    static readonly Slot<IServiceDependencies> _dependencies = new(() => new DesktopDependencies());
    static readonly Slot<IAnalyticsBackend> _analytics = new(() => new JsonLinesAnalytics());
    static readonly Slot<IRemoteConfigBackend> _remoteConfig = new(() => new LocalRemoteConfig());
    static readonly Slot<IPushBackend> _push = new(() => new DroppedFilePush());
    static readonly Slot<IRewardedVideoBackend> _video = new(() => new OverlayRewardedVideo());
    static readonly Slot<IGameServicesBackend> _gameServices = new(() => new DesktopGameServices());
    static readonly Slot<ILocalNotificationsBackend> _notifications = new(() => new LoggedNotifications());
    static readonly Slot<IStoreBackend> _store = new(() => new SimulatedStore());

    public static IServiceDependencies Dependencies { get => _dependencies.Get(); set => _dependencies.Set(value); }
    public static IAnalyticsBackend Analytics { get => _analytics.Get(); set => _analytics.Set(value); }
    public static IRemoteConfigBackend RemoteConfig { get => _remoteConfig.Get(); set => _remoteConfig.Set(value); }
    public static IPushBackend Push { get => _push.Get(); set => _push.Set(value); }
    public static IRewardedVideoBackend RewardedVideo { get => _video.Get(); set => _video.Set(value); }
    public static IGameServicesBackend GameServices { get => _gameServices.Get(); set => _gameServices.Set(value); }
    public static ILocalNotificationsBackend Notifications { get => _notifications.Get(); set => _notifications.Set(value); }
    public static IStoreBackend Store { get => _store.Get(); set => _store.Set(value); }

    /// <summary>Back to the desktop stand-ins, made fresh on next use.</summary>
    public static void Reset()
    {
        _dependencies.Reset();
        _analytics.Reset();
        _remoteConfig.Reset();
        _push.Reset();
        _video.Reset();
        _gameServices.Reset();
        _notifications.Reset();
        _store.Reset();
    }
}

/// <summary>The services' check that everything they need is there; status 0 means available.</summary>
public interface IServiceDependencies
{
    void CheckAndFixDependencies(Action<int> completion);
}

/// <summary>On the desktop nothing is missing; the answer comes a frame later. Tests may set another status.</summary>
public sealed class DesktopDependencies : IServiceDependencies
{
    public int Status { get; set; }
    public void CheckAndFixDependencies(Action<int> completion)
    {
        int status = Status;
        ServiceLoop.Post("dependency check", () => completion(status));
    }
}
