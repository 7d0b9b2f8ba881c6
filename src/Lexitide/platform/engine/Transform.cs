using System.Numerics;

namespace Lexitide.Platform.Engine;

/// <summary>
/// Position, uniform-or-not scale and z rotation (degrees) of a scene object, relative to its
/// parent. World values are composed on read; objects are shallow, so this is cheap.
/// </summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    Vector2 _localPosition;
    Vector2 _localScale = Vector2.One;
    float _localRotation;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => gameObject.parent?.transform;

    /// <summary>Position in the parent's space; z is the order hint some screens keep (unused by drawing).</summary>
    public Vector2 localPosition { get => _localPosition; set => _localPosition = value; }
    public Vector2 localScale { get => _localScale; set => _localScale = value; }
    public float localRotation { get => _localRotation; set => _localRotation = value; }

    public Vector2 position
    {
        get => parent is { } p ? p.TransformPoint(_localPosition) : _localPosition;
        set => _localPosition = parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Vector2 lossyScale => parent is { } p ? p.lossyScale * _localScale : _localScale;

    public float rotation
    {
        get => parent is { } p ? p.rotation + _localRotation : _localRotation;
        set => _localRotation = parent is { } p ? value - p.rotation : value;
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        World(out var position, out var rotation, out var scale);
        return Place(local, position, rotation, scale);
    }

    /// <summary>
    /// World position, rotation and scale in one walk up the parents: read one by one, each
    /// level's position asked for its parent's again, which made a letter's position cost a
    /// walk per level of its tree. The sums are the same as the one-by-one reads, in the same order.
    /// </summary>
    void World(out Vector2 position, out float rotation, out Vector2 scale)
    {
        if (parent is not { } p)
        {
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }
        p.World(out var pp, out var pr, out var ps);
        position = Place(_localPosition, pp, pr, ps);
        rotation = pr + _localRotation;
        scale = ps * _localScale;
    }

    static Vector2 Place(Vector2 local, Vector2 position, float rotation, Vector2 scale)
    {
        var scaled = local * scale;
        var r = rotation * Mathf.Deg2Rad;
        if (r != 0f)
        {
            float c = MathF.Cos(r), s = MathF.Sin(r);
            scaled = new Vector2(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c);
        }
        return position + scaled;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        World(out var position, out var rotation, out var sc);
        var d = world - position;
        var r = -rotation * Mathf.Deg2Rad;
        if (r != 0f)
        {
            float c = MathF.Cos(r), s = MathF.Sin(r);
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return new Vector2(sc.X == 0 ? 0 : d.X / sc.X, sc.Y == 0 ? 0 : d.Y / sc.Y);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        gameObject.SetParent(newParent?.gameObject, worldPositionStays);

    public int childCount => gameObject.children.Count;
    public Transform GetChild(int i) => gameObject.children[i].transform;
    public IEnumerable<Transform> Children() => gameObject.children.Select(c => c.transform).ToList();

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform root => parent is { } p ? p.root : this;

    public Transform? Find(string childName)
    {
        foreach (var c in gameObject.children)
            if (c.name == childName) return c.transform;
        return null;
    }
}
