namespace KelvoEngine;

/// <summary>
/// Counts nested pieces of asynchronous work: calls back when the first piece begins and when the last one ends.
/// Continuations given to <see cref="BeginJob"/> run once, when the cycle they were given in ends.
/// </summary>
public class JobCounter
{
    int _count;
    readonly Action? _onBegin;
    readonly Action? _onEnd;
    Action? _onNextEnd;

    /// <summary>Creates a counter that calls <paramref name="onEnd"/> (may be null) when the count returns to 0.</summary>
    public JobCounter(Action? onEnd) : this(null, onEnd) { }

    /// <summary>Creates a counter with begin and end callbacks (either may be null).</summary>
    public JobCounter(Action? onBegin, Action? onEnd)
    {
        _onBegin = onBegin;
        _onEnd = onEnd;
    }

    /// <summary>True while at least one piece of work is running.</summary>
    public bool _pHasJobs => _count > 0;

    /// <summary>Begins a piece of work; <paramref name="onEnd"/> (may be null) runs when this cycle ends.</summary>
    public void BeginJob(Action? onEnd = null)
    {
        if (_count == 0)
        {
            _onNextEnd = null;
            _onBegin?.Invoke();
        }
        if (onEnd is not null) _onNextEnd += onEnd;
        _count++;
    }

    /// <summary>Ends a piece of work; the last one runs the cycle's continuations, then the end callback. Unmatched calls do nothing.</summary>
    public void EndJob()
    {
        if (_count <= 0) return;
        _count--;
        if (_count > 0) return;
        var next = _onNextEnd;
        _onNextEnd = null;
        next?.Invoke();
        _onEnd?.Invoke();
    }
}
