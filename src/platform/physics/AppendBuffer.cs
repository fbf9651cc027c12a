using System.Runtime.CompilerServices;

namespace Drillway.Platform.Physics;

/// <summary>
/// Items added from several threads at once (each add takes a slot of its own) and read back on one
/// thread once the adding is over. Room is made before the adding starts, so adds never allocate;
/// the batches of a step only ever write here, never to shared flags, so no cache line is fought over.
/// </summary>
internal sealed class AppendBuffer<T>
{
    private T[] _items = new T[64];
    private int _count;

    public int Count => _count;

    public T this[int index] => _items[index];

    /// <summary>Empties the buffer and makes room for <paramref name="capacity"/> adds.</summary>
    public void Reset(int capacity)
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(_items, 0, _count);
        }
        _count = 0;
        if (_items.Length < capacity)
        {
            _items = new T[Math.Max(capacity, _items.Length * 2)];
        }
    }

    public void Add(T item) => _items[Interlocked.Increment(ref _count) - 1] = item;

    /// <summary>Puts the items in ascending order, so work picked from them runs in a fixed order.</summary>
    public void Sort() => Array.Sort(_items, 0, _count);
}
