using System.Collections;

namespace Trazul.Engine;

/// <summary>A handle to a running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte { Frame, Seconds, Realtime, Until, While, Routine, EndOfFrame, FixedUpdate, Custom, Async, Task }

    internal Behaviour Owner;
    internal IEnumerator Root;
    internal List<IEnumerator>? Nested;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal int WaitFrame;
    internal object? WaitObject;
    internal bool Stopped;
    internal bool Running;
    // A record started through a RoutineHandle serves run after run; the generation tells its runs apart, so a
    // holder of an ended run's handle cannot reach the run that took the record over.
    internal readonly bool Pooled;
    internal int Generation;
    // When the run started, for the schedule's order, and which of its waits for the end of the frame is the live one.
    internal int StartOrder;
    internal int EndOfFrameTicket;

    internal Coroutine(Behaviour owner, IEnumerator root, bool pooled = false)
    {
        Owner = owner;
        Root = root;
        Pooled = pooled;
    }

    /// <summary>True once the routine has ended, was stopped or threw.</summary>
    public bool IsDone { get; internal set; }
}
