using System.Threading;

namespace KelvoEngine;

/// <summary>
/// An event with persistent handlers (every raise) and one-shot handlers (the next raise only, then dropped).
/// Persistent handlers run first; a one-shot handler added during a raise's one-shot pass waits for the next raise.
/// </summary>
public class AutoEvent
{
    Action? _onEvent;
    Action? _onNextEvent;

    /// <summary>Handlers called on every raise, in order of addition.</summary>
    public event Action? _pOnEvent
    {
        add => Swap(ref _onEvent, value, true);
        remove => Swap(ref _onEvent, value, false);
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action? _pOnNextEvent
    {
        add => Swap(ref _onNextEvent, value, true);
        remove => Swap(ref _onNextEvent, value, false);
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent()
    {
        _onEvent?.Invoke();
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke();
    }

    static void Swap(ref Action? field, Action? handler, bool add)
    {
        Action? seen = field, wanted;
        while (true)
        {
            wanted = add ? (Action?)Delegate.Combine(seen, handler) : (Action?)Delegate.Remove(seen, handler);
            var now = Interlocked.CompareExchange(ref field, wanted, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }
}

/// <summary>
/// An event with persistent handlers (every raise) and one-shot handlers (the next raise only, then dropped).
/// Persistent handlers run first; a one-shot handler added during a raise's one-shot pass waits for the next raise.
/// </summary>
public class AutoEvent<T>
{
    Action<T>? _onEvent;
    Action<T>? _onNextEvent;

    /// <summary>Handlers called on every raise, in order of addition.</summary>
    public event Action<T>? _pOnEvent
    {
        add => Swap(ref _onEvent, value, true);
        remove => Swap(ref _onEvent, value, false);
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T>? _pOnNextEvent
    {
        add => Swap(ref _onNextEvent, value, true);
        remove => Swap(ref _onNextEvent, value, false);
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T arg)
    {
        _onEvent?.Invoke(arg);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg);
    }

    static void Swap(ref Action<T>? field, Action<T>? handler, bool add)
    {
        Action<T>? seen = field, wanted;
        while (true)
        {
            wanted = add ? (Action<T>?)Delegate.Combine(seen, handler) : (Action<T>?)Delegate.Remove(seen, handler);
            var now = Interlocked.CompareExchange(ref field, wanted, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }
}

/// <summary>
/// An event with persistent handlers (every raise) and one-shot handlers (the next raise only, then dropped).
/// Persistent handlers run first; a one-shot handler added during a raise's one-shot pass waits for the next raise.
/// </summary>
public class AutoEvent<T1, T2>
{
    Action<T1, T2>? _onEvent;
    Action<T1, T2>? _onNextEvent;

    /// <summary>Handlers called on every raise, in order of addition.</summary>
    public event Action<T1, T2>? _pOnEvent
    {
        add => Swap(ref _onEvent, value, true);
        remove => Swap(ref _onEvent, value, false);
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T1, T2>? _pOnNextEvent
    {
        add => Swap(ref _onNextEvent, value, true);
        remove => Swap(ref _onNextEvent, value, false);
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T1 arg1, T2 arg2)
    {
        _onEvent?.Invoke(arg1, arg2);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg1, arg2);
    }

    static void Swap(ref Action<T1, T2>? field, Action<T1, T2>? handler, bool add)
    {
        Action<T1, T2>? seen = field, wanted;
        while (true)
        {
            wanted = add ? (Action<T1, T2>?)Delegate.Combine(seen, handler) : (Action<T1, T2>?)Delegate.Remove(seen, handler);
            var now = Interlocked.CompareExchange(ref field, wanted, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }
}

/// <summary>
/// An event with persistent handlers (every raise) and one-shot handlers (the next raise only, then dropped).
/// Persistent handlers run first; a one-shot handler added during a raise's one-shot pass waits for the next raise.
/// </summary>
public class AutoEvent<T1, T2, T3>
{
    Action<T1, T2, T3>? _onEvent;
    Action<T1, T2, T3>? _onNextEvent;

    /// <summary>Handlers called on every raise, in order of addition.</summary>
    public event Action<T1, T2, T3>? _pOnEvent
    {
        add => Swap(ref _onEvent, value, true);
        remove => Swap(ref _onEvent, value, false);
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T1, T2, T3>? _pOnNextEvent
    {
        add => Swap(ref _onNextEvent, value, true);
        remove => Swap(ref _onNextEvent, value, false);
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T1 arg1, T2 arg2, T3 arg3)
    {
        _onEvent?.Invoke(arg1, arg2, arg3);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg1, arg2, arg3);
    }

    static void Swap(ref Action<T1, T2, T3>? field, Action<T1, T2, T3>? handler, bool add)
    {
        Action<T1, T2, T3>? seen = field, wanted;
        while (true)
        {
            wanted = add ? (Action<T1, T2, T3>?)Delegate.Combine(seen, handler) : (Action<T1, T2, T3>?)Delegate.Remove(seen, handler);
            var now = Interlocked.CompareExchange(ref field, wanted, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }
}

/// <summary>
/// An event with persistent handlers (every raise) and one-shot handlers (the next raise only, then dropped).
/// Persistent handlers run first; a one-shot handler added during a raise's one-shot pass waits for the next raise.
/// </summary>
public class AutoEvent<T1, T2, T3, T4>
{
    Action<T1, T2, T3, T4>? _onEvent;
    Action<T1, T2, T3, T4>? _onNextEvent;

    /// <summary>Handlers called on every raise, in order of addition.</summary>
    public event Action<T1, T2, T3, T4>? _pOnEvent
    {
        add => Swap(ref _onEvent, value, true);
        remove => Swap(ref _onEvent, value, false);
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T1, T2, T3, T4>? _pOnNextEvent
    {
        add => Swap(ref _onNextEvent, value, true);
        remove => Swap(ref _onNextEvent, value, false);
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        _onEvent?.Invoke(arg1, arg2, arg3, arg4);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg1, arg2, arg3, arg4);
    }

    static void Swap(ref Action<T1, T2, T3, T4>? field, Action<T1, T2, T3, T4>? handler, bool add)
    {
        Action<T1, T2, T3, T4>? seen = field, wanted;
        while (true)
        {
            wanted = add ? (Action<T1, T2, T3, T4>?)Delegate.Combine(seen, handler) : (Action<T1, T2, T3, T4>?)Delegate.Remove(seen, handler);
            var now = Interlocked.CompareExchange(ref field, wanted, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }
}
