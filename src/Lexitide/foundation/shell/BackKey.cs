using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// The back key (Escape on the desktop) closes what was opened last: screens push a back action
/// when they open and take it off when they close; the key runs the one on top. On the map with
/// nothing open it offers to leave the game.
/// </summary>
public sealed class AndroidBackButtonManager : Singleton<AndroidBackButtonManager>
{
    readonly struct Entry
    {
        public readonly Action action;
        public readonly EngineObject? owner;
        public Entry(Action action, EngineObject? owner) { this.action = action; this.owner = owner; }
        // An owner that went with its scene makes its entry dead.
        public bool IsDead => owner is not null && owner.IsDestroyed;
    }

    readonly List<Entry> callbackStack = new();

    Action? getAction;

    public int Count => callbackStack.Count;

    protected override void Awake()
    {
        SetInstance(this);
        GameObject.DontDestroyOnLoad(gameObject);
        World.Current.SceneEntered += OnSceneEntered;
    }

    protected override void OnDestroy()
    {
        World.Current.SceneEntered -= OnSceneEntered;
        base.OnDestroy();
    }

    void OnSceneEntered(string scene) => DropDeadEntries();

    /// <summary>Puts the action on top; an owner lets a scene change drop it if the owner went with its scene.</summary>
    public void Push(Action callback, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbackStack.Add(new Entry(callback, owner));
    }

    /// <summary>Takes the top action off into <c>getAction</c>; with <paramref name="keep"/> it stays. An empty stack is left alone.</summary>
    public void Pop(bool keep = false)
    {
        if (callbackStack.Count == 0) return;
        var top = callbackStack[^1];
        getAction = top.action;
        if (!keep) callbackStack.RemoveAt(callbackStack.Count - 1);
    }

    /// <summary>Takes one given action off, wherever it stands (the latest copy); true when it was there.</summary>
    public bool Remove(Action callback)
    {
        for (int i = callbackStack.Count - 1; i >= 0; i--)
        {
            if (callbackStack[i].action != callback) continue;
            callbackStack.RemoveAt(i);
            return true;
        }
        return false;
    }

    public bool Contains(Action callback) => callbackStack.Any(e => e.action == callback);

    internal void DropDeadEntries() => callbackStack.RemoveAll(e => e.IsDead);

    protected internal override void Update()
    {
        if (!World.Current.Input.GetKeyDown(GameKey.Back)) return;
        PressBack();
    }

    /// <summary>What one press of the back key does.</summary>
    public void PressBack()
    {
        DropDeadEntries();
        if (callbackStack.Count == 0)
        {
            if (World.Current.ActiveSceneName == Scenes.Map && ExitPopover.Instance is { } exit && exit) exit.Show();
            return;
        }
        Pop(keep: true);
        var action = getAction;
        getAction = null;
        try { action?.Invoke(); }
        catch (Exception e) { BugReport.Send($"[AndroidBackButtonManager] back action failed: {e}"); }
    }
}

/// <summary>"Leaving already?": the map's popover behind the back key.</summary>
public sealed class ExitPopover : Popover
{
    public static ExitPopover? Instance { get; private set; }

    protected override void Awake() => Instance = this;
}

/// <summary>Ends the game when pressed.</summary>
public sealed class QuitButton : ButtonListener
{
    protected override void OnPressUp(DefaultButton button)
    {
        Log.Info("Quit pressed: the game ends");
        Application.Quit();
    }
}
