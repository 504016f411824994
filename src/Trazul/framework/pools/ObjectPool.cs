namespace KelvoEngine;

/// <summary>
/// A fixed number of items made up front by a creation callback and handed out and taken back without further
/// allocation. It never grows on its own: an exhausted pool yields null; the owner enlarges it through <see cref="Size"/>.
/// The item free longest is handed out next.
/// </summary>
public class ObjectPool<T> where T : class
{
    /// <summary>Makes one item when the pool is enlarged.</summary>
    public delegate T? DInternalAlloc();
    /// <summary>Releases one item when the pool is made smaller.</summary>
    public delegate void DInternalFree(T? obj);

    protected readonly LinkedList<T?> _freeList = new();
    protected readonly LinkedList<T?> _activeList = new();
    readonly DInternalAlloc _internalAlloc;
    readonly DInternalFree _internalFree;

    /// <summary>Creates a pool of <paramref name="size"/> items; either callback may be null.</summary>
    public ObjectPool(int size, DInternalAlloc? alloc, DInternalFree? free)
    {
        _internalAlloc = alloc ?? (static () => null);
        _internalFree = free ?? (static _ => { });
        Size = size;
    }

    /// <summary>Makes the node that holds a new item.</summary>
    protected virtual LinkedListNode<T?> InitListNode(T? obj) => new(obj);

    /// <summary>The node of an active item, or null.</summary>
    protected virtual LinkedListNode<T?>? GetActiveListNode(T obj)
    {
        for (var node = _activeList.First; node is not null; node = node.Next)
            if (Equals(node.Value, obj)) return node;
        return null;
    }

    /// <summary>Hands out the item free longest, or null when none is free.</summary>
    public T? Allocate()
    {
        var node = _freeList.First;
        if (node is null) return null;
        _freeList.Remove(node);
        _activeList.AddLast(node);
        return node.Value;
    }

    /// <summary>True when the item is handed out now (not free, and made by this pool).</summary>
    public bool IsActive(T? obj)
    {
        if (obj is null) return false;
        var node = GetActiveListNode(obj);
        return node is not null && node.List == _activeList;
    }

    /// <summary>Takes an active item back (to the end of the free list); anything else does nothing.</summary>
    public void Free(T? obj)
    {
        if (obj is null) return;
        var node = GetActiveListNode(obj);
        if (node is null || node.List != _activeList) return;
        _activeList.Remove(node);
        _freeList.AddLast(node);
    }

    /// <summary>Frees the oldest active items until <paramref name="count"/> were freed or none is active.</summary>
    public void FreeOldest(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var node = _activeList.First;
            if (node is null) return;
            _activeList.Remove(node);
            _freeList.AddLast(node);
        }
    }

    /// <summary>Frees every active item for which the predicate answers true, oldest first.</summary>
    public void FreeSome(Predicate<T?>? wantFreePred)
    {
        if (wantFreePred is null) return;
        var node = _activeList.First;
        while (node is not null)
        {
            var next = node.Next;
            if (wantFreePred(node.Value))
            {
                _activeList.Remove(node);
                _freeList.AddLast(node);
            }
            node = next;
        }
    }

    /// <summary>Frees every active item, in allocation order.</summary>
    public void FreeAll() => FreeOldest(int.MaxValue);

    /// <summary>Free plus active items; setting enlarges (new items at the end of the free list) or releases (free items last first, then the newest active ones).</summary>
    public int Size
    {
        get => _freeList.Count + _activeList.Count;
        set
        {
            int s = Size;
            for (int i = s; i < value; i++) _freeList.AddLast(InitListNode(_internalAlloc()));
            int release = s - value;
            while (release > 0 && _freeList.Last is { } last)
            {
                _internalFree(last.Value);
                _freeList.RemoveLast();
                release--;
            }
            while (release > 0 && _activeList.Last is { } lastActive)
            {
                _internalFree(lastActive.Value);
                _activeList.RemoveLast();
                release--;
            }
        }
    }

    public int FreeCount => _freeList.Count;
    public int ActiveCount => _activeList.Count;

    /// <summary>The active list itself (oldest first), for reading.</summary>
    public LinkedList<T?> ActiveList => _activeList;

    /// <summary>The active items from the oldest; the yielded item may be freed during the iteration.</summary>
    public IEnumerable<T?> ActiveObjects
    {
        get
        {
            var node = _activeList.First;
            while (node is not null)
            {
                var next = node.Next;
                yield return node.Value;
                node = next;
            }
        }
    }
}
