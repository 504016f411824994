/*
 * Pins the life of a RoutineHandle, the value StartRoutine returns, against a scheduler that
 * reuses its run records. The tests start routines on a Host, step frames by hand and then read
 * IsRunning, the host's log, the scheduler's Count or the bytes allocated. Rounds and its nested
 * Inner are restartable routines that reuse their objects, which is what makes a restart without
 * allocation possible.
 */
using System.Collections;

namespace Trazul.Engine.Tests.Timing;

/// <summary>Routines started on reused records: what an old handle may still do, and what a warm restart costs.</summary>
public class RoutineHandleTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Frames(string name, int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            Log.Add(name + "@" + Time.frameCount);
        }
    }

    /// <summary>A routine object begun afresh for each run, as game code restarts the same routine every visit.</summary>
    sealed class Rounds : IEnumerator
    {
        /// <summary>
        /// One wait object serves both waits of a run; For gives it a new length each time, so a
        /// restart creates nothing.
        /// </summary>
        readonly WaitForSeconds _wait = new(0f);
        readonly Inner _inner = new();
        int _step;
        public int Ended;

        public Rounds Begin() { _step = 0; return this; }
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // The step moves on before the case runs, so each call does the next part: a 0.2 s
            // wait, the nested routine, a 0.1 s wait, then the end. Begin must be called before a
            // restart, or the routine would go straight to the default case.
            switch (_step++)
            {
                case 0: Current = _wait.For(0.2f); return true;
                case 1: Current = _inner.Begin(); return true;
                case 2: Current = _wait.For(0.1f); return true;
                default: Ended++; return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        sealed class Inner : IEnumerator
        {
            int _left;
            public Inner Begin() { _left = 2; return this; }
            public object? Current => null;
            /// <summary>
            /// Begin sets 2, so this returns true twice and then false: the nested routine takes
            /// two frames.
            /// </summary>
            public bool MoveNext() => _left-- > 0;
            public void Reset() => throw new NotSupportedException();
        }
    }

    static Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    [Fact]
    public void A_handle_kept_past_its_run_reads_ended_and_cannot_stop_the_run_that_took_its_record_over()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var first = h.StartRoutine(h.Frames("first", 1));
        Assert.True(first.IsRunning);
        f.Step(2);
        Assert.False(first.IsRunning);

        // Ended runs' records are handed out again; start a few so one of them surely sits on the first's record.
        var later = new RoutineHandle[4];
        for (int i = 0; i < later.Length; i++) later[i] = h.StartRoutine(h.Frames("later" + i, 3));
        // The handle's run is over, so this must do nothing, even if one of the later runs now
        // sits on the same record.
        h.StopRoutine(first);
        Assert.All(later, r => Assert.True(r.IsRunning));
        f.Step(4);

        // The later runs start in frame 2 and wait three frames each, so all four end in frame 5,
        // in the order they were started.
        Assert.Equal(["first@1", "later0@5", "later1@5", "later2@5", "later3@5"], h.Log);
        Assert.All(later, r => Assert.False(r.IsRunning));
    }

    public static TheoryData<string> Endings => new() { "ends", "stopped between frames", "stopped in a pass", "owner destroyed", "owner switched off", "throws" };

    static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("a faulty routine");
    }

    /// <summary>
    /// Acts from inside the scheduler's pass, one frame after its start, so that a routine can be
    /// stopped while the pass is under way.
    /// </summary>
    static IEnumerator Calls(Action action)
    {
        yield return null;
        action();
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_run_leaves_the_schedule_at_the_first_pass_after_it_ends_however_it_ended(string ending)
    {
        using var f = new HeadlessFixture();
        var keeper = NewHost("keeper");
        var h = NewHost();
        var scheduler = f.Runtime.Coroutines;
        // Taken before anything starts, so the checks below count only what this test adds.
        int before = scheduler.Count;
        keeper.StartRoutine(keeper.Frames("keeper", 50)); // a run that goes on through every pass below
        // Only the \"ends\" case is short enough to finish in the first step; with 50 frames the
        // other runs are still waiting when something ends them.
        var run = h.StartRoutine(ending == "throws" ? Throws() : h.Frames("run", ending == "ends" ? 1 : 50));
        if (ending == "stopped in a pass") keeper.StartRoutine(Calls(() => h.StopRoutine(run)));
        f.Step(1);
        switch (ending)
        {
            case "stopped between frames": h.StopRoutine(run); break;
            case "owner destroyed": EngineObject.DestroyImmediate(h.gameObject); break;
            case "owner switched off": h.gameObject.SetActive(false); break;
        }
        f.Step(2);

        Assert.False(run.IsRunning);
        // Only the keeper may be left: the ended run, and the helper that stopped it in a pass,
        // must both be gone.
        Assert.Equal(before + 1, scheduler.Count);
        // The ended run's record serves the next run, which runs.
        var next = keeper.StartRoutine(keeper.Frames("next", 1));
        f.Step(2);
        Assert.False(next.IsRunning);
        // It starts in frame 3 and ends in frame 4, while the clock now reads 5.
        Assert.Contains("next@" + (Time.frameCount - 1), keeper.Log);
        Assert.Equal(before + 1, scheduler.Count);
    }

    [Fact]
    public void A_live_handle_stops_its_run_only_for_the_behaviour_that_started_it()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var other = NewHost("other");
        var run = h.StartRoutine(h.Frames("run", 2));

        // The handle is live but belongs to another behaviour, so the stop is ignored.
        other.StopRoutine(run);
        Assert.True(run.IsRunning);
        h.StopRoutine(run);
        Assert.False(run.IsRunning);
        f.Step(3);

        Assert.Empty(h.Log);
        Assert.False(default(RoutineHandle).IsRunning);
        h.StopRoutine(default); // names no run: nothing happens
    }

    [Fact]
    public void A_routine_on_an_inactive_object_gets_no_run_and_an_error()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        h.gameObject.SetActive(false);

        var run = h.StartRoutine(h.Frames("never", 1));

        Assert.False(run.IsRunning);
        Assert.True(f.Logged(LogType.Error, "inactive"));
    }

    [Fact]
    public void A_reusable_routine_restarted_run_after_run_waits_each_length_and_allocates_nothing_once_warm()
    {
        using var f = new HeadlessFixture(frameTime: 0.05f);
        var h = NewHost();
        var rounds = new Rounds();
        RoutineHandle Run()
        {
            var run = h.StartRoutine(rounds.Begin());
            // 0.2 s, two frames of the nested routine and 0.1 s: ended within eleven frames of 0.05 s.
            f.Step(11);
            // Run is called directly and never turned into a delegate, so the variables it
            // captures cost no heap object that would spoil the measurement.
            return run;
        }
        // The first run pays for whatever is created only once, and is therefore left out of the
        // measurement.
        var warm = Run();
        Assert.False(warm.IsRunning);

        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One warm run and 20 measured ones; a run that had not finished would show here.
        Assert.Equal(21, rounds.Ended);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_wait_given_a_new_length_waits_that_length()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var h = NewHost();
        var rounds = new Rounds();
        h.StartRoutine(rounds.Begin());
        // 0.2 s to the nested routine's first step at frame 2, its two frames, then 0.1 s more.
        f.Step(4);
        Assert.Equal(0, rounds.Ended);
        // The last wait, set in frame 4, is due at about 0.5 s, in frame 5; a second step leaves a
        // frame for rounding.
        f.Step(2);
        Assert.Equal(1, rounds.Ended);
    }
}
