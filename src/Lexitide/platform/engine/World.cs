namespace Lexitide.Platform.Engine;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public event Action<AsyncOperation>? completed;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>
/// Everything alive in one run of the game: scene objects, components, timed steps, the scene
/// registry and the subsystems of the frame. One world is current at a time; a host makes it.
/// </summary>
public sealed class World
{
    static World? _current;
    public static World Current => _current ?? throw new InvalidOperationException("no engine world is running");
    public static bool HasCurrent => _current is not null;

    public const string PersistentSceneName = "DontDestroyOnLoad";

    readonly List<GameObject> _roots = new();
    readonly List<Component> _components = new();
    /// <summary>The components that override Update or LateUpdate, in the order they were added.</summary>
    readonly List<Component> _ticking = new();
    /// <summary>
    /// Per entry of <see cref="_ticking"/>: 1 while it is started, active and enabled and has
    /// that hook, else 0. Most ticking components of a level rest switched off (the letter pool's
    /// hundred-odd letters), and testing each one's own fields every frame touched memory all over
    /// the heap; the frame reads this one array and visits only the components that run.
    /// </summary>
    byte[] _liveUpdate = new byte[256], _liveLate = new byte[256];
    int _destroyedSinceSweep;
    List<Component> _startQueue = new(), _startBatch = new();
    // Every component by its own class, in the order they were added: a lookup of a sealed class
    // (the managers found the first time a run asks for them) reads its list, not the whole world.
    readonly Dictionary<Type, List<Component>> _byType = new();
    readonly List<(EngineObject obj, float at)> _destroyQueue = new();
    readonly Dictionary<string, Action<SceneContext>> _sceneBuilders = new();
    int _order;

    internal readonly CoroutineRunner Coroutines = new();
    internal readonly InvokeRunner Invokes = new();

    public string ActiveSceneName { get; private set; } = "Boot";
    public PhysicsWorld Physics { get; }
    public Graphics Graphics { get; }
    public PointerInput Input { get; }
    public AudioSystem Audio { get; }
    public Storage Storage { get; }
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Raised after a scene was built and became active (name).</summary>
    public event Action<string>? SceneEntered;

    public World(IGraphicsBackend graphics, IAudioBackend audio, Storage storage)
    {
        _current = this;
        Application.isQuitting = false;
        Time.Reset();
        Physics = new PhysicsWorld();
        Graphics = new Graphics(graphics);
        Input = new PointerInput(this);
        Audio = new AudioSystem(audio);
        Storage = storage;
    }

    bool _disposing;

    public void Dispose()
    {
        _disposing = true;
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        _roots.Clear();
        // The run's last saves reach the disk, and their ends are told, while it is still the current run.
        Storage.Data.Flush();
        Audio.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    internal void AddRoot(GameObject g) { if (!_roots.Contains(g)) _roots.Add(g); }
    internal void RemoveRoot(GameObject g) => _roots.Remove(g);
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void Register(Component c)
    {
        c._order = _order++;
        _components.Add(c);
        byte hooks = c.FrameHooks;
        c._hasStart = (hooks & Component.HasStart) != 0;
        c._frameHooks = (byte)(hooks & (Component.HasUpdate | Component.HasLateUpdate));
        if (!_byType.TryGetValue(c.GetType(), out var same)) _byType[c.GetType()] = same = new List<Component>();
        same.Add(c);
        if (c._frameHooks != 0)
        {
            c._tickWorld = this;
            c._tickSlot = _ticking.Count;
            _ticking.Add(c);
            if (_liveUpdate.Length < _ticking.Count)
            {
                Array.Resize(ref _liveUpdate, _liveUpdate.Length * 2);
                Array.Resize(ref _liveLate, _liveLate.Length * 2);
            }
            _liveUpdate[c._tickSlot] = _liveLate[c._tickSlot] = 0;
        }
        if (c is Renderer r) Graphics.Add(r);
        if (c is Collider2D col) Input.AddCollider(col);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>A ticking component was started, switched on or off, or destroyed.</summary>
    internal void RefreshTicking(Component c)
    {
        byte hooks = c._activeAndEnabled && c._started && !c._destroyed ? c._frameHooks : (byte)0;
        _liveUpdate[c._tickSlot] = (byte)(hooks & Component.HasUpdate);
        _liveLate[c._tickSlot] = (byte)((hooks & Component.HasLateUpdate) >> 1);
    }

    public void RequestQuit() => QuitRequested = true;

    // ---- scenes ----

    public void RegisterScene(string name, Action<SceneContext> builder) => _sceneBuilders[name] = builder;
    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>Replaces the current scene at once: every object not kept across scenes goes.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene {name} is not registered");
            return;
        }
        foreach (var root in _roots.ToArray())
            if (!root._persistent) DestroyNow(root);
        ActiveSceneName = name;
        Log.Info($"Entering scene {name}");
        builder(new SceneContext(this, name));
        Resources.UnloadUnusedAssets();
        SceneEntered?.Invoke(name);
    }

    /// <summary>Loads a scene over a few frames, reporting progress; the switch happens on the last one.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        var loader = new GameObject("SceneLoader:" + name);
        KeepAcrossScenes(loader);
        var c = loader.AddComponent<SceneLoadStep>();
        c.Begin(name, op);
        return op;
    }

    sealed class SceneLoadStep : Component
    {
        public void Begin(string scene, AsyncOperation op) => StartCoroutine(Run(scene, op));

        System.Collections.IEnumerator Run(string scene, AsyncOperation op)
        {
            for (int i = 1; i <= 3; i++)
            {
                op.progress = i * 0.3f;
                yield return null;
            }
            Current.LoadScene(scene);
            op.Complete();
            GameObject.Destroy(gameObject);
        }
    }

    internal void KeepAcrossScenes(GameObject g)
    {
        var root = g.root;
        root.SetSceneRecursive(PersistentSceneName, persistent: true);
    }

    // ---- lookup ----

    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
            if (FindIn(r, name) is { } hit) return hit;
        return null;

        static GameObject? FindIn(GameObject g, string n)
        {
            if (!g.activeInHierarchy) return null;
            if (g.name == n) return g;
            foreach (var c in g._children)
                if (FindIn(c, n) is { } hit) return hit;
            return null;
        }
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        if (typeof(T).IsSealed)
        {
            if (_byType.TryGetValue(typeof(T), out var same))
                foreach (var c in same)
                    if (!c._destroyed && c._gameObject!.activeInHierarchy) list.Add((T)(object)c);
            return list;
        }
        foreach (var c in _components)
            if (!c._destroyed && c is T t && c._gameObject!.activeInHierarchy) list.Add(t);
        return list;
    }

    // ---- destruction ----

    internal void Destroy(EngineObject obj, float delay) => _destroyQueue.Add((obj, Time.time + Math.Max(0, delay)));

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject g:
                if (g._destroyed) return;
                using (var children = new ListSnapshot<GameObject>(g._children))
                    foreach (var ch in children.Items) DestroyNow(ch);
                using (var components = new ListSnapshot<Component>(g._components))
                    foreach (var c in components.Items) DestroyComponent(c);
                g._destroyed = true;
                if (g._parent is not null) g._parent._children.Remove(g); else _roots.Remove(g);
                break;
            case Component c:
                DestroyComponent(c);
                c._gameObject?._components.Remove(c);
                break;
        }
    }

    void DestroyComponent(Component c)
    {
        if (!c._destroyed) _destroyedSinceSweep++;
        c.RunDestroy();
        // A world that is going away drops its drawing, touch and physics tables whole.
        if (_disposing) return;
        if (c is Renderer r) Graphics.Remove(r);
        if (c is Collider2D col) Input.RemoveCollider(col);
        if (c is IPhysicsOwner p) p.ReleasePhysics();
    }

    // ---- application events ----

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in LiveComponents()) c.OnApplicationPause(paused);
    }

    public void SetFocused(bool focused)
    {
        foreach (var c in LiveComponents()) c.OnApplicationFocus(focused);
    }

    public void NotifyQuit()
    {
        Application.isQuitting = true;
        foreach (var c in LiveComponents()) c.OnApplicationQuit();
        Storage.Data.Flush();
    }

    List<Component> LiveComponents() => _components.Where(c => !c._destroyed && c._activeAndEnabled).ToList();

    // ---- the frame ----

    /// <summary>
    /// One frame of game logic: input, starts, updates, timed steps, delayed calls, late updates,
    /// physics; then the caller draws and calls <see cref="EndFrame"/>.
    /// </summary>
    public void Update(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Input.Dispatch();
        RunStarts();

        // Components made during the frame are appended and wait for the next one; the list is
        // only swept in EndFrame, so its first entries are this frame's, in order, without a copy.
        int ticking = _ticking.Count;
        // The live arrays are read afresh at each step: a component added meanwhile may have grown them.
        for (int i = NextLive(_liveUpdate, 0, ticking); i < ticking; i = NextLive(_liveUpdate, i + 1, ticking))
        {
            var c = _ticking[i];
            try { c.Update(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.Update on {c._gameObject?.name}: {e}"); }
        }
        Coroutines.Tick();
        Invokes.Tick();
        for (int i = NextLive(_liveLate, 0, ticking); i < ticking; i = NextLive(_liveLate, i + 1, ticking))
        {
            var c = _ticking[i];
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.LateUpdate on {c._gameObject?.name}: {e}"); }
        }
        // Components made during this frame start before they are first drawn.
        RunStarts();
        Physics.Step(Time.deltaTime);
    }

    /// <summary>The first entry from <paramref name="from"/> whose flag is set, or <paramref name="end"/>.</summary>
    static int NextLive(byte[] live, int from, int end)
    {
        if (from >= end) return end;
        int k = live.AsSpan(from, end - from).IndexOfAnyExcept((byte)0);
        return k < 0 ? end : from + k;
    }

    void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startBatch) = (_startBatch, _startQueue);
            foreach (var c in _startBatch) c.RunStart();
            _startBatch.Clear();
        }
    }

    public void Draw() => Graphics.Render();

    public void EndFrame()
    {
        Storage.Data.RunFinishedWrites();
        if (_destroyQueue.Count > 0)
        {
            var due = _destroyQueue.Where(d => d.at <= Time.time).ToList();
            _destroyQueue.RemoveAll(d => d.at <= Time.time);
            foreach (var (obj, _) in due) DestroyNow(obj);
        }
        // Sweeping thousands of components every frame for nothing showed in headless play, and so
        // did sweeping them for the few letters a word takes away: the lists are swept once an
        // eighth of them is gone. Until then every reader skips what is destroyed.
        if (_destroyedSinceSweep > 0 && _destroyedSinceSweep * 8 >= _components.Count)
        {
            _destroyedSinceSweep = 0;
            _components.RemoveAll(c => c._destroyed);
            foreach (var same in _byType.Values) same.RemoveAll(c => c._destroyed);
            _ticking.RemoveAll(c => c._destroyed);
            for (int i = 0; i < _ticking.Count; i++)
            {
                _ticking[i]._tickSlot = i;
                RefreshTicking(_ticking[i]);
            }
        }
    }

    public int ComponentCount => _components.Count - _destroyedSinceSweep;
}

/// <summary>What a scene builder gets: the world and the scene's name.</summary>
public sealed class SceneContext
{
    public World World { get; }
    public string Name { get; }
    internal SceneContext(World world, string name) { World = world; Name = name; }
}
