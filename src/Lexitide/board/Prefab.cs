using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// A template object made in code: each <see cref="Instantiate"/> builds a fresh copy, the way a
/// letter makes its special children, shells and covers and the pool makes its letters.
/// </summary>
public sealed class Prefab
{
    readonly Func<GameObject> _make;
    public string name { get; }

    public Prefab(string name, Func<GameObject> make)
    {
        this.name = name;
        _make = make;
    }

    /// <summary>A new copy at the scene root; the caller parents and places it.</summary>
    public GameObject Instantiate() => _make();
}
