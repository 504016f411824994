namespace KelvoEngine;

/// <summary>An item that owns the list node holding it, so its pool finds the node without a search.</summary>
public interface IObjectPoolFFItem<T> where T : class
{
    /// <summary>The item's own node; its value is the item itself.</summary>
    LinkedListNode<T?> _pObjectPoolListNode { get; }
}
