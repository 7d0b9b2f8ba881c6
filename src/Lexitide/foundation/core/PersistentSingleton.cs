/*
 * Finds or makes one instance per type argument and ties it to the current engine world. Instance,
 * IsInstanceValid and OnDestroy call SyncWorld first, so state from an earlier world is dropped
 * before it is read or changed. Once an instance is destroyed, Instance returns null until the
 * world changes. Surviving scene changes is the job of Persistent, a separate component.
 */
using Lexitide.Platform.Engine;

namespace Quillmoor.Core;

/// <summary>
/// A second singleton base of the shared code: like the game's managers, but strict about
/// duplicates and named after its class. The engine has no object templates, so an instance is
/// always made fresh.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : Component, new()
{
    /// <summary>
    /// Statics of a generic class exist once per T, so each manager type has its own instance, flag
    /// and lock.
    /// </summary>
    static T? _instance;
    static bool disallowToCreate;
    static readonly object _lock = new();
    static World? _world;

    public static T? Instance
    {
        get
        {
            SyncWorld();
            if (disallowToCreate)
            {
                Log.Warning(string.Format("[PersistentSingleton] Instance '{0}' already destroyed on application quit. Won't create again - returning null.", typeof(T).FullName));
                return null;
            }
            lock (_lock)
            {
                if (_instance == null)
                {
                    var found = World.Current.FindObjectsOfType<T>();
                    // None found makes one, one is adopted, two or more throw with _instance still
                    // null, so the next call searches again.
                    if (found.Count > 1)
                        throw new InvalidOperationException("[PersistentSingleton] Something went really wrong - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    _instance = found.Count == 1 ? found[0] : new GameObject(typeof(T).Name).AddComponent<T>();
                    _instance.gameObject.name = typeof(T).Name;
                }
                return _instance;
            }
        }
    }

    public static bool IsInstanceValid
    {
        get
        {
            // Only looks: nothing is created or cached, and the destroyed flag is not consulted.
            SyncWorld();
            lock (_lock) return _instance != null || World.Current.FindObjectsOfType<T>().Count > 0;
        }
    }

    static void SyncWorld()
    {
        var world = World.Current;
        if (ReferenceEquals(_world, world)) return;
        lock (_lock)
        {
            _world = world;
            _instance = null;
            disallowToCreate = false;
        }
    }

    protected override void OnDestroy()
    {
        // Syncing after setting the flag would let a world change clear it again.
        SyncWorld();
        lock (_lock)
        {
            _instance = null;
            disallowToCreate = true;
        }
    }
}

/// <summary>Keeps its object across scene changes.</summary>
public sealed class Persistent : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}
