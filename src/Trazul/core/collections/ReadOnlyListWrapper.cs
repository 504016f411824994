/*
 * Forwards reads to the list that the base class holds or gets from its callback, without copying
 * it, so later changes to that list show through the view.
 */
using System.Collections;

namespace KelvoEngine;

/// <summary>A read-only view of a list; every write throws. An empty view stands in when the callback gives no list.</summary>
public class ReadOnlyListWrapper<T> : ReadOnlyListWrapperBase<T>, IList<T>, IReadOnlyList<T>
{
    public ReadOnlyListWrapper(IList<T> wrappedList) : base(wrappedList) { }
    public ReadOnlyListWrapper(Func<IList<T>?> getWrappedList) : base(getWrappedList) { }

    /// <summary>
    /// Resolved anew on each access, so with a callback a Count and a following index read may come
    /// from different lists.
    /// </summary>
    IList<T> List => _pWrappedList ?? Array.Empty<T>();

    public T this[int index] => List[index];
    T IList<T>.this[int index]
    {
        get => List[index];
        set => throw new NotImplementedException("Cannot set item in readonly list");
    }

    public int Count => List.Count;
    public bool IsReadOnly => true;

    /// <summary>
    /// The list is fetched once per walk; a callback that switches lists midway doesn't affect an
    /// enumeration already begun.
    /// </summary>
    public IEnumerator<T> GetEnumerator() => List.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public int IndexOf(T item) => List.IndexOf(item);
    public bool Contains(T item) => List.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => List.CopyTo(array, arrayIndex);

    /// <summary>
    /// Explicit implementations, so these writers can be reached only through the interface types.
    /// </summary>
    void IList<T>.Insert(int index, T item) => throw new NotImplementedException("Cannot insert item in readonly list");
    void IList<T>.RemoveAt(int index) => throw new NotImplementedException("Cannot remove item in readonly list");
    void ICollection<T>.Add(T item) => throw new NotImplementedException("Cannot add item in readonly list");
    void ICollection<T>.Clear() => throw new NotImplementedException("Cannot clear items in readonly list");
    bool ICollection<T>.Remove(T item) => throw new NotImplementedException("Cannot remove item in readonly list");
}
