using System.Buffers;

namespace Lexitide.Platform.Engine;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a callback that adds or removes
/// components or children), in an array borrowed from the shared pool and handed back when the
/// walk ends: switching objects on and off and destroying them copied their lists every time.
/// </summary>
internal readonly ref struct ListSnapshot<T> where T : class
{
    readonly T[] _items;
    readonly int _count;

    public ListSnapshot(List<T> list)
    {
        _count = list.Count;
        _items = _count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_items);
    }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_count == 0) return;
        // Cleared first: the pool must not keep the objects alive.
        Array.Clear(_items, 0, _count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
