namespace KelvoEngine;

/// <summary>Holds a target without keeping it alive; reads give null before the first assignment and after collection.</summary>
public class NullableWeakRef<T> where T : class
{
    const string LOG_TAG = "[NullableWeakRef] ";

    WeakReference<T?>? _ref;

    public T? _pTarget
    {
        get => _ref != null && _ref.TryGetTarget(out var t) ? t : null;
        set
        {
            if (_ref == null) _ref = new WeakReference<T?>(value);
            else _ref.SetTarget(value);
        }
    }
}
