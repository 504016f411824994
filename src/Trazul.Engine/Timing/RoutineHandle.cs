namespace Trazul.Engine;

/// <summary>
/// One run of a routine started with <see cref="Behaviour.StartRoutine"/>. The run's record is reused once the run
/// has ended, so a handle kept past its run's end reads as ended and stops nothing. The default handle names no run.
/// </summary>
public readonly struct RoutineHandle
{
    readonly Coroutine? _run;
    readonly int _generation;

    internal RoutineHandle(Coroutine run)
    {
        _run = run;
        _generation = run.Generation;
    }

    /// <summary>True while this run goes on: started, not ended, stopped or thrown out of.</summary>
    public bool IsRunning => _run is not null && _run.Generation == _generation && !_run.IsDone;

    /// <summary>The run's record while this handle still names it, else null.</summary>
    internal Coroutine? Run => _run is not null && _run.Generation == _generation ? _run : null;
}
