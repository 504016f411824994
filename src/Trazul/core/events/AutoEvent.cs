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
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action? _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent()
    {
        _onEvent?.Invoke();
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke();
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
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T>? _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T arg)
    {
        _onEvent?.Invoke(arg);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg);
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
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T1, T2>? _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T1 arg1, T2 arg2)
    {
        _onEvent?.Invoke(arg1, arg2);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg1, arg2);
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
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T1, T2, T3>? _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T1 arg1, T2 arg2, T3 arg3)
    {
        _onEvent?.Invoke(arg1, arg2, arg3);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg1, arg2, arg3);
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
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Handlers called on the next raise only.</summary>
    public event Action<T1, T2, T3, T4>? _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    /// <summary>Raises the event: persistent handlers, then the one-shot handlers that stood when they began.</summary>
    public void OnEvent(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        _onEvent?.Invoke(arg1, arg2, arg3, arg4);
        var once = Interlocked.Exchange(ref _onNextEvent, null);
        once?.Invoke(arg1, arg2, arg3, arg4);
    }

}
