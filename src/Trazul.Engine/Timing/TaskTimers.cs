/*
 * Keeps one task source per pending wait, measured in the runtime's unscaled time. Delay adds an
 * entry, Run completes those that are due, and CancelAll cancels the rest. The list has no lock,
 * so these calls must not overlap; a token's callback touches only the task source, and the next
 * Run drops that entry.
 */
namespace Trazul.Engine.Timing;

/// <summary>Pending <see cref="EngineTask"/> waits, completed on the main thread at the frame's task phase.</summary>
internal sealed class TaskTimers
{
    struct Timer
    {
        public TaskCompletionSource Source;
        public double Due;
        public int Frame;
        public CancellationTokenRegistration Registration;
    }

    readonly EngineRuntime _rt;
    readonly List<Timer> _timers = new();
    readonly List<TaskCompletionSource> _due = new();

    public TaskTimers(EngineRuntime rt) => _rt = rt;

    public int Count => _timers.Count;

    public Task Delay(double seconds, CancellationToken token = default)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (token.IsCancellationRequested) { tcs.SetCanceled(token); return tcs.Task; }
        // Negative seconds count as 0, and the frame is noted so that Run can hold back a wait
        // begun in the same frame.
        var timer = new Timer { Source = tcs, Due = _rt.TimeState.UnscaledTime + Math.Max(0, seconds), Frame = _rt.TimeState.FrameCount };
        if (token.CanBeCanceled) timer.Registration = token.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), tcs);
        _timers.Add(timer);
        return tcs.Task;
    }

    /// <summary>Completes every wait that is due; continuations are posted to the main-thread context.</summary>
    public void Run()
    {
        var t = _rt.TimeState;
        int w = 0;
        for (int r = 0; r < _timers.Count; r++)
        {
            var timer = _timers[r];
            if (timer.Source.Task.IsCompleted) { timer.Registration.Dispose(); continue; }
            // A wait of 0 begun in frame 5 completes in frame 6 at the earliest; 1e-9 absorbs
            // rounding in the summed time.
            if (t.FrameCount > timer.Frame && t.UnscaledTime >= timer.Due - 1e-9)
            {
                timer.Registration.Dispose();
                _due.Add(timer.Source);
                continue;
            }
            // Waits still pending slide down over finished ones, keeping their order.
            _timers[w++] = timer;
        }
        _timers.RemoveRange(w, _timers.Count - w);
        // A token may have cancelled the source since the check above, hence Try.
        foreach (var s in _due) s.TrySetResult();
        _due.Clear();
    }

    public void CancelAll()
    {
        foreach (var timer in _timers) { timer.Registration.Dispose(); timer.Source.TrySetCanceled(); }
        _timers.Clear();
    }
}
