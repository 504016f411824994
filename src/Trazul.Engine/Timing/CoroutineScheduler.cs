using System.Collections;
using Trazul.Engine.Scenes;

namespace Trazul.Engine.Timing;

/// <summary>Runs resumable routines in the order they were started.</summary>
internal sealed class CoroutineScheduler
{
    readonly EngineRuntime _rt;
    readonly List<Coroutine> _routines = new();
    // Records of ended handle-started runs, and nesting stacks of ended runs, for the next runs to take.
    readonly Stack<Coroutine> _freeRecords = new();
    readonly Stack<List<IEnumerator>> _freeStacks = new();
    int _walking;
    // How many waits for a fixed step were set since that phase's last walk: a phase nobody waits for is not walked
    // (most fixed steps have none, and each walk visits every routine).
    int _fixedWaits;
    // The runs that waited for the end of the frame since its last resumption, each with the ticket of its wait (a
    // run stopped and its record taken over by another holds a newer one), and the list being resumed. The frame's
    // end resumes these and visits no other routine.
    List<(Coroutine Run, int Ticket)> _endOfFrameWaiters = new(), _endOfFrameResuming = new();
    int _tickets, _starts;

    public CoroutineScheduler(EngineRuntime rt) => _rt = rt;

    public int Count => _routines.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (!CanStart(owner, routine)) return null;
        var c = new Coroutine(owner, routine) { StartOrder = ++_starts };
        _routines.Add(c);
        owner.RunningRoutines++;
        Step(c);
        return c;
    }

    /// <summary>Starts a routine on a reused record; its handle goes stale when the run ends.</summary>
    public RoutineHandle StartPooled(Behaviour owner, IEnumerator routine)
    {
        if (!CanStart(owner, routine)) return default;
        Coroutine c;
        if (_freeRecords.Count > 0)
        {
            c = _freeRecords.Pop();
            c.Owner = owner;
            c.Root = routine;
        }
        else c = new Coroutine(owner, routine, pooled: true);
        var handle = new RoutineHandle(c);
        c.StartOrder = ++_starts;
        _routines.Add(c);
        owner.RunningRoutines++;
        Step(c);
        return handle;
    }

    static bool CanStart(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (EngineObject.IsAlive(owner) && owner.gameObject.activeInHierarchy) return true;
        Debug.LogError($"Coroutine couldn't be started because the game object '{(owner is null ? "null" : owner.name)}' is inactive!");
        return false;
    }

    public void Stop(Behaviour owner, Coroutine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, owner)) return;
        Finish(routine);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var c in _routines)
            if (ReferenceEquals(c.Owner, owner) && ReferenceEquals(c.Root, routine) && !c.IsDone) Finish(c);
    }

    public void StopAll(Behaviour owner) => StopAllForOwner(owner);

    public void StopAllForOwner(Behaviour owner)
    {
        // Every object shown or hidden asks this of each of its behaviours, nearly all of which run no routine.
        if (owner.RunningRoutines == 0) return;
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Owner, owner)) Finish(list[i]);
    }

    void Finish(Coroutine c)
    {
        if (c.IsDone) return;
        if (c.Running) { c.Stopped = true; return; } // the current segment runs to its yield first
        End(c);
        c.WaitObject = null;
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    void Step(Coroutine c)
    {
        while (true)
        {
            var top = c.Nested is { Count: > 0 } n ? n[^1] : c.Root;
            bool moved;
            c.Running = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                c.Running = false;
                Debug.LogException(e, c.Owner);
                End(c);
                return;
            }
            c.Running = false;
            if (c.Stopped) { End(c); return; }
            if (!moved)
            {
                if (c.Nested is { Count: > 0 } nested) { nested.RemoveAt(nested.Count - 1); continue; }
                End(c);
                return;
            }
            var y = top.Current;
            if (y is IEnumerator inner)
            {
                (c.Nested ??= _freeStacks.Count > 0 ? _freeStacks.Pop() : new List<IEnumerator>(2)).Add(inner);
                continue;
            }
            SetWait(c, y);
            return;
        }
    }

    void SetWait(Coroutine c, object? y)
    {
        var t = _rt.TimeState;
        c.WaitFrame = t.FrameCount;
        c.WaitObject = y;
        switch (y)
        {
            case null: c.Wait = Coroutine.WaitKind.Frame; break;
            case WaitForSeconds w: c.Wait = Coroutine.WaitKind.Seconds; c.ResumeAt = t.Time + w.Seconds; break;
            case WaitForSecondsRealtime r: c.Wait = Coroutine.WaitKind.Realtime; c.ResumeAt = t.RealtimeNow() + r.waitTime; break;
            case WaitUntil: c.Wait = Coroutine.WaitKind.Until; break;
            case WaitWhile: c.Wait = Coroutine.WaitKind.While; break;
            case Coroutine: c.Wait = Coroutine.WaitKind.Routine; break;
            case WaitForEndOfFrame:
                c.Wait = Coroutine.WaitKind.EndOfFrame;
                c.EndOfFrameTicket = ++_tickets;
                _endOfFrameWaiters.Add((c, c.EndOfFrameTicket));
                break;
            case WaitForFixedUpdate: c.Wait = Coroutine.WaitKind.FixedUpdate; _fixedWaits++; break;
            case CustomYieldInstruction: c.Wait = Coroutine.WaitKind.Custom; break;
            case AsyncOperation: c.Wait = Coroutine.WaitKind.Async; break;
            case Task: c.Wait = Coroutine.WaitKind.Task; break;
            default: c.Wait = Coroutine.WaitKind.Frame; break; // any other value waits one frame
        }
    }

    // A wait of seconds ends in a later frame than the one it was set in, once the clock reached its time.
    static bool SecondsDue(Coroutine c, TimeState t) => t.FrameCount > c.WaitFrame && t.Time >= c.ResumeAt - 1e-9;

    bool Ready(Coroutine c)
    {
        var t = _rt.TimeState;
        bool laterFrame = t.FrameCount > c.WaitFrame;
        switch (c.Wait)
        {
            case Coroutine.WaitKind.Frame: return laterFrame;
            case Coroutine.WaitKind.Seconds: return SecondsDue(c, t);
            case Coroutine.WaitKind.Realtime: return laterFrame && t.RealtimeNow() >= c.ResumeAt;
            case Coroutine.WaitKind.Until: return laterFrame && ((WaitUntil)c.WaitObject!).Predicate();
            case Coroutine.WaitKind.While: return laterFrame && !((WaitWhile)c.WaitObject!).Predicate();
            case Coroutine.WaitKind.Routine: return ((Coroutine)c.WaitObject!).IsDone;
            case Coroutine.WaitKind.Custom: return !((CustomYieldInstruction)c.WaitObject!).keepWaiting;
            case Coroutine.WaitKind.Async: return ((AsyncOperation)c.WaitObject!).isDone;
            case Coroutine.WaitKind.Task: return ((Task)c.WaitObject!).IsCompleted;
            default: return false;
        }
    }

    /// <summary>Resumes every routine whose wait is over (frame phase after Update).</summary>
    public void ResumeFrame() => Walk(Coroutine.WaitKind.Frame);

    /// <summary>Resumes routines waiting for the end of the frame, in the order they were started.</summary>
    public void ResumeEndOfFrame()
    {
        var waiting = _endOfFrameWaiters;
        if (waiting.Count == 0) return;
        // Waits set from here on (a resumed routine waiting again, a routine started now) are for the next frame's end.
        _endOfFrameWaiters = _endOfFrameResuming;
        _endOfFrameResuming = waiting;
        // The schedule holds its runs in the order they started; the waits came in the order they were set. Nearly
        // sorted already (the same watchdogs wait frame after frame), so an insertion sort does little.
        for (int i = 1; i < waiting.Count; i++)
        {
            var w = waiting[i];
            int k = i - 1;
            while (k >= 0 && waiting[k].Run.StartOrder > w.Run.StartOrder)
            {
                waiting[k + 1] = waiting[k];
                k--;
            }
            waiting[k + 1] = w;
        }
        _walking++;
        for (int i = 0; i < waiting.Count; i++)
        {
            var (c, ticket) = waiting[i];
            if (c.IsDone || c.Wait != Coroutine.WaitKind.EndOfFrame || c.EndOfFrameTicket != ticket) continue;
            if (!EngineObject.IsAlive(c.Owner)) { End(c); continue; }
            Step(c);
        }
        waiting.Clear();
        _walking--;
        if (_walking == 0) RemoveEnded(_routines);
    }

    /// <summary>Resumes routines waiting for a fixed step.</summary>
    public void ResumeFixed()
    {
        if (_fixedWaits == 0) return;
        _fixedWaits = 0;
        Walk(Coroutine.WaitKind.FixedUpdate);
    }

    void Walk(Coroutine.WaitKind phase)
    {
        var list = _routines;
        int n = list.Count;
        _walking++;
        var t = _rt.TimeState;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsDone) continue;
            // A routine this phase cannot resume is passed over on its own record: most of them wait for another
            // phase or for a time still to come, and their owners are not read (a destroyed owner has stopped its
            // routines already; the check below guards a step).
            if (phase == Coroutine.WaitKind.Frame)
            {
                if (c.Wait is Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.FixedUpdate) continue;
                if (c.Wait == Coroutine.WaitKind.Seconds && !SecondsDue(c, t)) continue;
            }
            else if (c.Wait != phase) continue;
            if (!EngineObject.IsAlive(c.Owner)) { End(c); continue; }
            bool ready = true;
            if (phase == Coroutine.WaitKind.Frame)
            {
                try { ready = Ready(c); }
                catch (Exception e) { Debug.LogException(e, c.Owner); End(c); continue; }
            }
            if (ready) Step(c);
        }
        _walking--;
        if (_walking == 0) RemoveEnded(list);
    }

    // Runs ended since the list was last compacted: while none has, a pass leaves the list as it is.
    int _endedRuns;

    void End(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        c.Owner.RunningRoutines--;
        _endedRuns++;
    }

    // Drops ended runs, keeping the order of the rest. A handle-started record goes back for a later run under a new
    // generation; a plain one stays with whoever holds it, but its nesting stack is taken back (nothing reads it again).
    void RemoveEnded(List<Coroutine> list)
    {
        if (_endedRuns == 0) return;
        _endedRuns = 0;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDone) { list[kept++] = c; continue; }
            if (c.Nested is { } nested)
            {
                nested.Clear();
                _freeStacks.Push(nested);
                c.Nested = null;
            }
            c.WaitObject = null;
            if (!c.Pooled) continue;
            c.Generation++;
            c.EndOfFrameTicket = 0; // a wait left behind by the ended run no longer names this record
            c.Owner = null!;
            c.Root = null!;
            c.Stopped = false;
            c.IsDone = false;
            _freeRecords.Push(c);
        }
        list.RemoveRange(kept, list.Count - kept);
    }
}
