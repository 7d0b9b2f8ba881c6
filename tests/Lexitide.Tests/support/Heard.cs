/*
 * Collects broadcast messages as text lines in the order they arrive, so a test can compare the
 * whole sequence through ToString. Listen returns the object itself, so that calls can be chained.
 */
using Lexitide.Foundation.Core;

namespace Lexitide.Tests.Support;

/// <summary>Writes down the bus messages a test listens to, as "Name" or "Name(arg, arg)".</summary>
sealed class Heard
{
    public List<string> Lines { get; } = new();

    public Heard Listen(params string[] names)
    {
        foreach (var n in names) { var name = n; Messenger.AddListener(name, () => Lines.Add(name)); }
        return this;
    }

    public Heard Listen<T>(string name) { Messenger.AddListener<T>(name, a => Lines.Add($"{name}({a})")); return this; }
    public Heard Listen<T1, T2>(string name) { Messenger.AddListener<T1, T2>(name, (a, b) => Lines.Add($"{name}({a}, {b})")); return this; }
    public Heard Listen<T1, T2, T3>(string name) { Messenger.AddListener<T1, T2, T3>(name, (a, b, c) => Lines.Add($"{name}({a}, {b}, {c})")); return this; }

    /// <summary>
    /// The opening bracket keeps longer names out: "GPGSSign" does not count "GPGSSignIn(True)".
    /// </summary>
    public int Count(string name) => Lines.Count(l => l == name || l.StartsWith(name + "("));
    public override string ToString() => string.Join(" | ", Lines);
}
