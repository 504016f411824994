namespace KelvoEngine;

/// <summary>Holds either a list or a callback that returns the list to show; the callback is asked on every access.</summary>
public abstract class ReadOnlyListWrapperBase<T>
{
    protected IList<T>? _wrappedList;
    protected Func<IList<T>?>? _getWrappedList;

    protected ReadOnlyListWrapperBase(IList<T> wrappedList) { _wrappedList = wrappedList; }
    protected ReadOnlyListWrapperBase(Func<IList<T>?> getWrappedList) { _getWrappedList = getWrappedList; }

    /// <summary>The wrapped list, else the callback's current list, else null.</summary>
    protected IList<T>? _pWrappedList => _wrappedList ?? _getWrappedList?.Invoke();
}
