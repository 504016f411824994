namespace KelvoEngine;

/// <summary>An <see cref="ObjectPool{T}"/> whose items carry their own list node: freeing is constant time.</summary>
public class ObjectPoolFF<T> : ObjectPool<T> where T : class, IObjectPoolFFItem<T>
{
    public ObjectPoolFF(int size, DInternalAlloc? alloc, DInternalFree? free) : base(size, alloc, free) { }

    protected override LinkedListNode<T?> InitListNode(T? obj) => obj is null ? new LinkedListNode<T?>(null) : obj._pObjectPoolListNode;

    // The node comes from the item, so it must be checked to be in the active list (a free item is ignored).
    protected override LinkedListNode<T?>? GetActiveListNode(T obj)
    {
        var node = obj._pObjectPoolListNode;
        return node.List == _activeList ? node : null;
    }
}
