using System.Collections;

namespace KelvoEngine;

/// <summary>
/// A routine written as a state machine, for a routine its owner restarts again and again: the owner keeps one and
/// begins it afresh for each run (<see cref="Begin"/>), so a restart allocates nothing. A run the scheduler stopped is
/// never resumed, so the next run may begin the same object.
/// </summary>
public abstract class StepRoutine : IEnumerator
{
    /// <summary>The step the next <see cref="MoveNext"/> takes; 0 is the first, a negative one has ended.</summary>
    protected int At;

    /// <summary>What the routine waits for now.</summary>
    public object? Current { get; protected set; }

    /// <summary>Makes the routine start from its first step and returns it for the scheduler.</summary>
    public StepRoutine Begin()
    {
        At = 0;
        Current = null;
        return this;
    }

    /// <summary>Waits for the instruction (null: the next frame) and goes on from the step set in <see cref="At"/>.</summary>
    protected bool Yield(object? instruction)
    {
        Current = instruction;
        return true;
    }

    /// <summary>Ends the run.</summary>
    protected bool End()
    {
        At = -1;
        Current = null;
        return false;
    }

    public abstract bool MoveNext();

    /// <summary>Not supported: a run starts again through <see cref="Begin"/>.</summary>
    public void Reset() => throw new NotSupportedException();
}
