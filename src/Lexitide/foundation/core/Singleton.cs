using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Core;

/// <summary>
/// Base of the game's managers: one instance per class, found in the loaded scenes or made on
/// its own object that survives scene changes. Once an instance has been destroyed (the run is
/// ending) nothing is handed out or made again, so late callers cannot resurrect a manager.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    static T? _instance;
    static readonly object _lock = new();
    static bool applicationIsQuitting;
    // The state belongs to one run of the engine world; a new world (a test, a restart of the
    // host) starts with no instance and no quit flag.
    static World? _world;

    static string TypeName => typeof(T).Name;

    public static T? Instance
    {
        get
        {
            SyncWorld();
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + TypeName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance == null)
                {
                    var found = World.Current.FindObjectsOfType<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        return _instance;
                    }
                    if (_instance == null)
                    {
                        var go = new GameObject("(singleton) " + TypeName);
                        _instance = go.AddComponent<T>();
                        GameObject.DontDestroyOnLoad(go);
                        // The start-up order shows in the log: which manager came when.
                        Log.Info("[Singleton] made " + TypeName);
                    }
                    else Log.Info("[Singleton] Using instance already created: " + _instance.gameObject.name);
                }
                return _instance;
            }
        }
    }

    /// <summary>The instance of this run if one is made or placed; unlike <see cref="Instance"/> it never makes one.</summary>
    public static T? Existing
    {
        get
        {
            SyncWorld();
            lock (_lock) return _instance is { } i && i ? i : null;
        }
    }

    /// <summary>For a manager placed in a scene that registers itself when it wakes.</summary>
    protected static void SetInstance(T instance)
    {
        SyncWorld();
        lock (_lock) _instance = instance;
    }

    static void SyncWorld()
    {
        var world = World.Current;
        if (ReferenceEquals(_world, world)) return;
        lock (_lock)
        {
            _world = world;
            _instance = null;
            applicationIsQuitting = false;
        }
    }

    protected override void OnDestroy()
    {
        SyncWorld();
        applicationIsQuitting = true;
    }
}
