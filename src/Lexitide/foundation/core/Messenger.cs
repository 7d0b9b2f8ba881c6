using System.Text;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Core;

/// <summary>A listener was added under a message whose listeners take other arguments.</summary>
public sealed class ListenerException : Exception
{
    public ListenerException(string message) : base(message) { }
}

/// <summary>A message was sent with other arguments than its listeners take.</summary>
public sealed class BroadcastException : Exception
{
    public BroadcastException(string message) : base(message) { }
}

/// <summary>
/// The game's one message bus: components tell each other what happened by name
/// ("GameWon", "WordSubmitted"), with zero to three typed arguments. Listeners run at once, in the
/// order they were added. The table outlives scenes, so every owner removes its own listeners.
/// </summary>
public static class Messenger
{
    // Each list is replaced, never changed in place: a broadcast walks the array it started with,
    // so listeners added or removed while it runs take effect from the next broadcast on.
    internal static readonly Dictionary<string, Delegate[]> eventTable = new(StringComparer.Ordinal);
    internal static readonly List<string> permanentMessages = new();
    internal static MessengerHelper? messengerHelper;
    static World? _helperWorld;

    /// <summary>Names that currently have listeners.</summary>
    public static IReadOnlyCollection<string> RegisteredNames => eventTable.Keys;

    /// <summary>How many listeners (copies included) the name has.</summary>
    public static int ListenerCount(string name) => eventTable.TryGetValue(name, out var list) ? list.Length : 0;

    // The helper empties the table when the run ends; one per run of the engine world, and not
    // made again once that world has let it go (the world is shutting down then).
    static void EnsureHelper()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        if (ReferenceEquals(_helperWorld, world)) return;
        _helperWorld = world;
        var go = new GameObject("MessengerHelper");
        messengerHelper = go.AddComponent<MessengerHelper>();
    }

    // ---- adding ----

    public static void AddListener(string name, Callback handler) => Add(name, handler);
    public static void AddListener<T>(string name, Callback<T> handler) => Add(name, handler);
    public static void AddListener<T1, T2>(string name, Callback<T1, T2> handler) => Add(name, handler);
    public static void AddListener<T1, T2, T3>(string name, Callback<T1, T2, T3> handler) => Add(name, handler);

    static void Add(string name, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        EnsureHelper();
        if (eventTable.TryGetValue(name, out var list))
        {
            if (list.Length > 0 && list[0].GetType() != handler.GetType())
                throw new ListenerException(string.Format(
                    "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                    name, SignatureName(list[0].GetType()), SignatureName(handler.GetType())));
            var grown = new Delegate[list.Length + 1];
            Array.Copy(list, grown, list.Length);
            grown[^1] = handler;
            eventTable[name] = grown;
        }
        else eventTable[name] = new[] { handler };
    }

    // ---- removing ----

    public static void RemoveListener(string name, Callback handler) => Remove(name, handler);
    public static void RemoveListener<T>(string name, Callback<T> handler) => Remove(name, handler);
    public static void RemoveListener<T1, T2>(string name, Callback<T1, T2> handler) => Remove(name, handler);
    public static void RemoveListener<T1, T2, T3>(string name, Callback<T1, T2, T3> handler) => Remove(name, handler);

    static void Remove(string name, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureHelper();
        if (handler is null || !eventTable.TryGetValue(name, out var list)) return;
        if (list.Length > 0 && list[0].GetType() != handler.GetType())
            throw new InvalidCastException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                name, SignatureName(list[0].GetType()), SignatureName(handler.GetType())));
        // Of several copies the one added last goes.
        int at = Array.LastIndexOf(list, handler);
        if (at < 0) return;
        if (list.Length == 1)
        {
            eventTable.Remove(name);
            return;
        }
        var shrunk = new Delegate[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, at);
        Array.Copy(list, at + 1, shrunk, at, list.Length - at - 1);
        eventTable[name] = shrunk;
    }

    // ---- broadcasting ----

    public static void Broadcast(string name)
    {
        var list = Listeners(name, typeof(Callback));
        if (list is null) return;
        foreach (var d in list) ((Callback)d)();
    }

    public static void Broadcast<T>(string name, T arg1)
    {
        var list = Listeners(name, typeof(Callback<T>));
        if (list is null) return;
        foreach (var d in list) ((Callback<T>)d)(arg1);
    }

    public static void Broadcast<T1, T2>(string name, T1 arg1, T2 arg2)
    {
        var list = Listeners(name, typeof(Callback<T1, T2>));
        if (list is null) return;
        foreach (var d in list) ((Callback<T1, T2>)d)(arg1, arg2);
    }

    public static void Broadcast<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3)
    {
        var list = Listeners(name, typeof(Callback<T1, T2, T3>));
        if (list is null) return;
        foreach (var d in list) ((Callback<T1, T2, T3>)d)(arg1, arg2, arg3);
    }

    static Delegate[]? Listeners(string name, Type signature)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureHelper();
        if (!eventTable.TryGetValue(name, out var list) || list.Length == 0) return null;
        if (list[0].GetType() != signature)
            throw new BroadcastException(string.Format(
                "Broadcasting message \"{0}\" but listeners have a different signature than the broadcaster.", name));
        return list;
    }

    // ---- housekeeping ----

    public static void MarkAsPermanent(string name) => permanentMessages.Add(name);

    public static void Cleanup()
    {
        var doomed = new List<string>();
        foreach (var name in eventTable.Keys)
            if (!permanentMessages.Contains(name)) doomed.Add(name);
        foreach (var name in doomed) eventTable.Remove(name);
    }

    public static void PrintEventTable()
    {
        Log.Info("\t\t\t=== MESSENGER PrintEventTable ===");
        foreach (var (name, list) in eventTable)
            Log.Info("\t\t\t" + name + "\t\t" + string.Join(", ", list.Select(DescribeListener)));
        Log.Info("\n");
    }

    static string DescribeListener(Delegate d) =>
        (d.Target?.GetType().Name ?? d.Method.DeclaringType?.Name ?? "?") + "." + d.Method.Name;

    /// <summary>"Callback", "Callback&lt;Int32&gt;", "Callback&lt;List&lt;Letter&gt;, Boolean&gt;"…</summary>
    internal static string SignatureName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var sb = new StringBuilder();
        var name = t.Name;
        int tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = t.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(SignatureName(args[i]));
        }
        return sb.Append('>').ToString();
    }
}

/// <summary>Lives on its own object for the whole run and empties the message table at its end.</summary>
public sealed class MessengerHelper : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
    protected override void OnDisable() => Messenger.Cleanup();
}
