using System.Collections;

namespace Trazul.Engine;

/// <summary>A handle to a running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte { Frame, Seconds, Realtime, Until, While, Routine, EndOfFrame, FixedUpdate, Custom, Async, Task }

    internal readonly Behaviour Owner;
    internal readonly IEnumerator Root;
    internal List<IEnumerator>? Nested;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal int WaitFrame;
    internal object? WaitObject;
    internal bool Stopped;
    internal bool Running;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
    }

    /// <summary>True once the routine has ended, was stopped or threw.</summary>
    public bool IsDone { get; internal set; }
}
