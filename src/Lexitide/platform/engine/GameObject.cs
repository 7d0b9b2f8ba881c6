/*
 * Keeps the tree of scene nodes and gives destroyed objects their null-like equality. Construction
 * and SetParent keep both sides of a link, _parent and _children, in step and hand a parentless
 * node to World.Current as a root, so a current world is needed before the first node is made.
 * SetActive and SetParent compare activeInHierarchy before and after their change, and only a
 * difference travels down through PropagateActive to the components. Destruction is passed on to
 * World.Current, while component lookups here skip whatever already has _destroyed set.
 */
using System.Numerics;

namespace Lexitide.Platform.Engine;

/// <summary>
/// Base of everything the engine can destroy. A destroyed object compares equal to null, so
/// game code can hold references to letters or popovers that went away and test them plainly.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    public bool IsDestroyed => _destroyed;

    /// <summary>
    /// Two different destroyed objects also compare equal, since both count as null. The pattern
    /// "is null" and the operators ?? and ?. bypass this overload and test the bare reference, so a
    /// destroyed object still passes them as present.
    /// </summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed, bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

/// <summary>A named node of a scene: active flag, parent and children, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public string name;
    public readonly Transform transform;
    internal GameObject? _parent;
    internal readonly List<GameObject> _children = new();
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _persistent;
    internal string _scene;
    internal bool _everActive;

    /// <summary>Physics and ray-cast layer (0 default, 2 ignores ray casts).</summary>
    public int layer;
    public string tag = "Untagged";

    public const int IgnoreRaycastLayer = 2;

    /// <summary>
    /// A child takes its scene and persistence from the parent, overriding the active scene name
    /// set just before; only a parentless node is registered as a root.
    /// </summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        _scene = World.Current.ActiveSceneName;
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            _scene = parent._scene;
            _persistent = parent._persistent;
        }
        else World.Current.AddRoot(this);
    }

    public GameObject? parent => _parent;
    public IReadOnlyList<GameObject> children => _children;
    public IReadOnlyList<Component> components => _components;
    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Walks up the parents on each call, so one inactive or destroyed ancestor makes the whole
    /// subtree inactive whatever its own flags say.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && !_destroyed && (_parent is null || _parent.activeInHierarchy);
    public string scene => _scene;

    public GameObject root => _parent?.root ?? this;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// The owner is set and the component registered before activation, so code run by
    /// ActivateInHierarchy can already reach its object. On an inactive object that call is left
    /// out and comes later from PropagateActive.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component._gameObject is not null) throw new InvalidOperationException("component already attached");
        component._gameObject = this;
        _components.Add(component);
        World.Current.Register(component);
        if (activeInHierarchy) component.ActivateInHierarchy();
        return component;
    }

    /// <summary>
    /// The first match in attach order wins. T may be an interface, as the constraint only asks for
    /// a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// The ?? sees only a bare null, which suffices because GetComponent never returns a destroyed
    /// component.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject g, List<T> acc, bool inactive)
        {
            // Stopping here drops the whole subtree, which loses nothing: no descendant of an
            // inactive object can be active in the hierarchy.
            if (!inactive && !g.activeInHierarchy) return;
            foreach (var c in g._components) if (!c._destroyed && c is T t) acc.Add(t);
            foreach (var ch in g._children) Collect(ch, acc, inactive);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>
    /// The search starts at this object itself and does not look at active flags on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class => GetComponent<T>() ?? _parent?.GetComponentInParent<T>();

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        // Under an inactive parent only the flag changes. With the parent off, SetActive(true) on
        // a child gives false before and after, so nothing runs; the child is activated when the
        // parent is, because PropagateActive checks _activeSelf.
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    internal void PropagateActive(bool nowActive)
    {
        // Children see the change first when disabling, parents first when enabling, as a
        // screen's parts expect their container to be awake before them.
        if (nowActive)
        {
            _everActive = true;
            // Activation can run code that adds or removes components, and changing a List during
            // its own foreach throws, hence the snapshot.
            using (var components = new ListSnapshot<Component>(_components))
                foreach (var c in components.Items) if (!c._destroyed) c.ActivateInHierarchy();
            using var children = new ListSnapshot<GameObject>(_children);
            // A child with its own flag off was inactive before and stays so, therefore its
            // subtree is skipped.
            foreach (var ch in children.Items) if (ch._activeSelf) ch.PropagateActive(true);
        }
        else
        {
            using (var children = new ListSnapshot<GameObject>(_children))
                foreach (var ch in children.Items) if (ch._activeSelf) ch.PropagateActive(false);
            using var components = new ListSnapshot<Component>(_components);
            foreach (var c in components.Items) if (!c._destroyed) c.DeactivateInHierarchy();
        }
    }

    /// <summary>Moves under a new parent (null: to the scene root), keeping the world pose or the local one.</summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Starts at newParent itself, so parenting an object to itself is refused too. A cycle
        // would make activeInHierarchy and root recurse without end.
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("cannot parent an object under itself");
        bool wasActive = activeInHierarchy;
        // The world pose must be read before the links change, as it is written back below under
        // the new parent.
        var worldPos = transform.position;
        var worldScale = transform.lossyScale;
        var worldRot = transform.rotation;
        if (_parent is not null) _parent._children.Remove(this); else World.Current.RemoveRoot(this);
        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            SetSceneRecursive(newParent._scene, newParent._persistent);
        }
        else World.Current.AddRoot(this);
        if (worldPositionStays)
        {
            transform.position = worldPos;
            transform.rotation = worldRot;
            var ps = newParent?.transform.lossyScale ?? Vector2.One;
            // The local scale is the world scale divided by the parent's: world 3 under a parent
            // of 2 gives 1.5. A parent axis of 0 gives 0 instead of a division by zero, and the
            // world scale on that axis is then not kept.
            transform.localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
        }
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    internal void SetSceneRecursive(string sceneName, bool persistent)
    {
        _scene = sceneName;
        _persistent = persistent;
        foreach (var c in _children) c.SetSceneRecursive(sceneName, persistent);
    }

    /// <summary>
    /// Depth first, excluding this object: the first child's whole subtree is searched before the
    /// second child, so a deep match there beats a direct child further on. Inactive children are
    /// found as well.
    /// </summary>
    public GameObject? FindChild(string childName, bool recursive = true)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            if (recursive && c.FindChild(childName) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>Calls every method of that name on this object's components; an error is logged when none has it.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true)
    {
        bool any = false;
        // Works on a copy, since an invoked method may add or remove components; one destroyed by
        // an earlier call is skipped by the check below.
        foreach (var c in _components.ToArray())
        {
            if (c._destroyed) continue;
            if (MethodCache.TryInvoke(c, methodName, argument)) any = true;
        }
        if (!any && requireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver on object {name}");
    }

    public void BroadcastMessage(string methodName, object? argument = null)
    {
        // Each child repeats this test in its own call, so an inactive branch receives nothing,
        // whereas SendMessage alone also reaches inactive objects.
        if (!activeInHierarchy) return;
        SendMessage(methodName, argument, requireReceiver: false);
        foreach (var c in _children.ToArray()) c.BroadcastMessage(methodName, argument);
    }

    public static GameObject? Find(string name) => World.Current.Find(name);

    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(GameObject obj) => World.Current.KeepAcrossScenes(obj);

    public static T? FindObjectOfType<T>() where T : class => World.Current.FindObjectsOfType<T>().FirstOrDefault();
    public static List<T> FindObjectsOfType<T>() where T : class => World.Current.FindObjectsOfType<T>();

    public override string ToString() => name;
}
