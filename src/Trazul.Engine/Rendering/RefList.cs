namespace Trazul.Engine.Rendering;

/// <summary>
/// A growable array of structs read and written by reference, reused from frame to frame: <see cref="Clear"/> keeps the
/// storage, so steady frames allocate nothing.
/// </summary>
public sealed class RefList<T> where T : struct
{
    T[] _items;
    // Items past the count that still hold references from a longer earlier fill (cleared lazily, see Clear).
    int _stale;

    public RefList(int capacity = 16) => _items = new T[Math.Max(1, capacity)];

    /// <summary>The number of items.</summary>
    public int Count { get; private set; }

    /// <summary>The item at an index, by reference (valid until the next <see cref="Add()"/>).</summary>
    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The items as a span (valid until the next add).</summary>
    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    /// <summary>A range of the items as a span.</summary>
    public Span<T> AsSpan(int start, int count) => _items.AsSpan(start, count);

    /// <summary>The backing array (its first <see cref="Count"/> items are live).</summary>
    public T[] Items => _items;

    /// <summary>Appends a default item and returns it by reference.</summary>
    public ref T Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = default;
        return ref _items[Count++];
    }

    /// <summary>Appends an item.</summary>
    public void Add(in T item) => Add() = item;

    /// <summary>Makes sure <paramref name="count"/> items fit without growing.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > _items.Length) Array.Resize(ref _items, Math.Max(count, _items.Length * 2));
    }

    /// <summary>Sets the count (growing fills with defaults).</summary>
    public void SetCount(int count)
    {
        EnsureCapacity(count);
        if (count > Count) Array.Clear(_items, Count, count - Count);
        else if (Count > _stale) _stale = Count;
        Count = count;
    }

    /// <summary>Sets the count, growing without clearing: for a caller that writes every new item itself.</summary>
    public void SetCountUncleared(int count)
    {
        EnsureCapacity(count);
        if (count < Count && Count > _stale) _stale = Count;
        Count = count;
    }

    /// <summary>Takes out the item at <paramref name="index"/>, the ones after it moving down one place (their order kept).</summary>
    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_items, index + 1, _items, index, Count - index - 1);
        _items[Count - 1] = default;
        Count--;
    }

    /// <summary>
    /// Forgets the items, keeping the storage. References are not held for long: a list refilled every frame
    /// overwrites its items, and what the last fill left beyond the new count is cleared at the next call, so a
    /// reference outlives its use by one fill at most and a steady list clears nothing.
    /// </summary>
    public void Clear()
    {
        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            if (_stale > Count) Array.Clear(_items, Count, _stale - Count);
            _stale = Count;
        }
        Count = 0;
    }
}
