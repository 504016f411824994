/*
 * Checks when routines resume, in what order, and what ends them, by stepping a headless engine
 * frame by frame. Small iterators append labels, often with the frame number, to a list that the
 * tests compare, so order and timing are pinned together. A routine's first segment runs inside
 * the start call, in frame 0 for most tests here, so its first wait ends in frame 1 at the
 * earliest. StartCoroutine gives an object that has IsDone and can be yielded; StartRoutine gives
 * a handle that has IsRunning and goes back to StopRoutine.
 */
using System.Collections;

namespace Trazul.Engine.Tests.Timing;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;

        /// <summary>
        /// Logs before each wait and once after the last: with count 2 it writes name0, name1 and
        /// nameend. With count 0 it ends inside the start call. The same wait object is yielded
        /// each time.
        /// </summary>
        public IEnumerator Steps(string name, object? wait, int count = 2)
        {
            for (int i = 0; i < count; i++)
            {
                Log.Add($"{name}{i}@{Time.frameCount}");
                yield return wait;
            }
            Log.Add($"{name}end@{Time.frameCount}");
        }

        public IEnumerator TakeFlag(string name)
        {
            yield return new WaitUntil(() => Flag);
            // Clearing the flag at once is what lets a test see whether a second waiter was
            // checked before or after this one resumed.
            Flag = false;
            Log.Add(name);
        }

        public IEnumerator StopAllThenStart()
        {
            Log.Add("before");
            // This ends the running routine too, but the code up to the next yield still runs, and
            // the child started below must survive.
            StopAllCoroutines();
            StartCoroutine(Steps("child", null, 1));
            Log.Add("rest-of-segment");
            yield return null;
            Log.Add("never");
        }

        public IEnumerator Throws()
        {
            // The yield puts the exception into a later pass of the scheduler instead of the start
            // call.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        public IEnumerator Outer()
        {
            Log.Add("outer-start");
            // Yields a bare enumerator, not a started routine; the scheduler runs it to its end
            // before going on here.
            yield return Steps("inner", null, 1);
            Log.Add($"outer-after@{Time.frameCount}");
        }

        public int Calls;
        void Tick() => Calls++;
    }

    static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void First_segment_runs_inside_start_and_zero_wait_resumes_next_frame()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        h.StartCoroutine(h.Steps("a", new WaitForSeconds(0)));
        Assert.Equal(["a0@0"], h.Log);
        f.Step();
        Assert.Equal(["a0@0", "a1@1"], h.Log);
        f.Step();
        Assert.Equal(["a0@0", "a1@1", "aend@2"], h.Log);
    }

    [Fact]
    public void A_reused_wait_object_waits_its_full_time_each_yield()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var h = NewHost();
        // The time must count from each yield. If the object kept its first due time of 0.25, the
        // second wait would end in frame 4 instead of 6.
        var wait = new WaitForSeconds(0.25f);
        h.StartCoroutine(h.Steps("w", wait));
        f.Step(3); // t = 0.3
        Assert.Equal(["w0@0", "w1@3"], h.Log);
        f.Step(3); // t = 0.6: 0.3 + 0.25 = 0.55 reached at frame 6
        Assert.Equal(["w0@0", "w1@3", "wend@6"], h.Log);
    }

    [Fact]
    public void Two_routines_waiting_on_one_flag_in_one_frame_do_not_both_pass()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        h.StartCoroutine(h.TakeFlag("first"));
        h.StartCoroutine(h.TakeFlag("second"));
        h.Flag = true;
        // Each condition is checked just before its own routine resumes: the first clears the
        // flag, so the second finds it false in the same frame. Checking all conditions up front
        // would let both pass.
        f.Step();
        Assert.Equal(["first"], h.Log);
        h.Flag = true;
        f.Step();
        Assert.Equal(["first", "second"], h.Log);
    }

    [Fact]
    public void Stop_all_from_inside_lets_the_segment_finish_and_keeps_routines_started_there()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        h.StartCoroutine(h.Steps("other", null, 5));
        h.StartCoroutine(h.StopAllThenStart());
        f.Step(3);
        // The other routine is stopped before its second segment, the stopping one finishes its
        // segment but never passes its yield, and the child goes on to frame 1.
        Assert.Equal(["other0@0", "before", "child0@0", "rest-of-segment", "childend@1"], h.Log);
    }

    [Fact]
    public void Deactivating_stops_routines_but_not_delayed_calls()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var h = NewHost();
        h.StartCoroutine(h.Steps("r", null, 10));
        // Due at 0.15 s, so it runs in frame 2, while the object is still inactive.
        h.Invoke("Tick", 0.15f);
        h.gameObject.SetActive(false);
        f.Step(3);
        h.gameObject.SetActive(true);
        f.Step(2);
        // Switching the object on again does not bring the routine back.
        Assert.Equal(["r0@0"], h.Log);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_no_handle()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        h.gameObject.SetActive(false);
        Assert.Null(h.StartCoroutine(h.Steps("x", null)));
        Assert.True(f.Logged(LogType.Error, "inactive"));
        Assert.Empty(h.Log);
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var bad = h.StartCoroutine(h.Throws());
        h.StartCoroutine(h.Steps("ok", null, 3));
        f.Step(4);
        Assert.True(bad!.IsDone);
        Assert.True(f.Logged(LogType.Exception, "routine failed"));
        // Three waits from frame 0 end in frame 3, two frames after the other routine failed in
        // frame 1.
        Assert.Contains("okend@3", h.Log);
    }

    [Fact]
    public void Nested_enumerators_and_routine_handles_are_awaited()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        h.StartCoroutine(h.Outer());
        Assert.Equal(["outer-start", "inner0@0"], h.Log);
        f.Step(2);
        // The outer routine goes on in the very frame its inner one ends; nesting costs no extra
        // frame.
        Assert.Equal(["outer-start", "inner0@0", "innerend@1", "outer-after@1"], h.Log);

        var inner = h.StartCoroutine(h.Steps("b", null, 2))!;
        var waiter = h.StartCoroutine(WaitFor(inner, h.Log));
        f.Step(3);
        // The waiter logs only after the routine it yielded has ended, so its entry is the last.
        Assert.True(inner.IsDone && waiter!.IsDone);
        Assert.Equal("waited", h.Log[^1]);
    }

    static IEnumerator WaitFor(Coroutine c, List<string> log)
    {
        yield return c;
        log.Add("waited");
    }

    [Fact]
    public void End_of_frame_waits_resume_after_update_in_the_same_frame()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var order = new List<string>();
        h.StartCoroutine(EndOfFrame(order));
        f.Step();
        // The wait was set before the first step, so the end of frame 1 is the first it can meet.
        Assert.Equal(["eof@1"], order);
    }

    static IEnumerator EndOfFrame(List<string> order)
    {
        yield return new WaitForEndOfFrame();
        order.Add($"eof@{Time.frameCount}");
    }

    /// <summary>
    /// Yields the same wait again and again and logs after each resume. The when function is called
    /// at that moment, so it reads the clock of the resume; an empty name logs the time alone.
    /// </summary>
    static IEnumerator EveryPhase(object wait, List<string> log, string name, int times, Func<string> when)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            log.Add(name.Length > 0 ? name + "@" + when() : when());
        }
    }

    // Starts, from the end of the first frame, a routine that itself waits for the end of a frame.
    static IEnumerator StartsAnEndOfFrameWaiter(Host h, List<string> log)
    {
        yield return new WaitForEndOfFrame();
        log.Add("starter@" + Time.frameCount);
        h.StartCoroutine(EveryPhase(new WaitForEndOfFrame(), log, "late", 1, () => Time.frameCount.ToString()));
    }

    [Fact]
    public void End_of_frame_waits_set_again_at_the_end_of_a_frame_resume_at_the_next_one()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var log = new List<string>();
        h.StartCoroutine(EveryPhase(new WaitForEndOfFrame(), log, "eof", 3, () => Time.frameCount.ToString()));
        h.StartCoroutine(StartsAnEndOfFrameWaiter(h, log));
        f.Step(4);
        // Waits set during an end-of-frame pass belong to the next frame. If the pass picked them
        // up itself, all three eof entries and the late one would read frame 1.
        Assert.Equal(["eof@1", "starter@1", "eof@2", "late@2", "eof@3"], log);
    }

    // Starts routines from its Update and its LateUpdate in the frames it is told to.
    sealed class PhaseStarter : Behaviour
    {
        public Func<int, IEnumerator?> InUpdate = _ => null, InLateUpdate = _ => null;
        public bool StopAtOnce;
        public readonly List<RoutineHandle> Runs = new();

        protected override void Update() => Begin(InUpdate(Time.frameCount));
        protected override void LateUpdate() => Begin(InLateUpdate(Time.frameCount));

        /// <summary>
        /// StopAtOnce applies to the first routine really started: frames without one return before
        /// the flag is cleared.
        /// </summary>
        void Begin(IEnumerator? routine)
        {
            if (routine is null) return;
            var run = StartRoutine(routine);
            Runs.Add(run);
            if (StopAtOnce) StopRoutine(run);
            StopAtOnce = false;
        }
    }

    // The routine started first waits last: it resumes first all the same, as routines always resume in the order
    // they started.
    [Fact]
    public void End_of_frame_waits_resume_in_the_order_their_routines_started_whenever_the_waits_were_set()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var log = new List<string>();
        var starter = h.gameObject.AddComponent<PhaseStarter>();
        // This routine sets its wait during Update of frame 1, while the one started below is
        // still in its one-frame wait and sets its own later in that frame.
        starter.InUpdate = frame => frame == 1 ? EveryPhase(new WaitForEndOfFrame(), log, "started in update", 1, () => Time.frameCount.ToString()) : null;
        h.StartCoroutine(FrameThenEndOfFrame(log, "first"));
        f.Step(3);
        Assert.Equal(["first@1", "started in update@1"], log);
    }

    static IEnumerator FrameThenEndOfFrame(List<string> log, string name)
    {
        yield return null;
        yield return new WaitForEndOfFrame();
        log.Add(name + "@" + Time.frameCount);
    }

    // A run stopped while it waits for the end of the frame leaves its wait behind, and its record goes back for
    // another run. The run that takes the record over, later in the same frame or in a later one, is resumed once at
    // each frame's end, and the stopped one never.
    [Theory]
    [InlineData(1, new[] { "new@1", "new@2" })]
    [InlineData(2, new[] { "new@2", "new@3" })]
    public void A_stopped_end_of_frame_wait_whose_record_is_taken_over_resumes_only_the_new_run(int takenOverIn, string[] expected)
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var log = new List<string>();
        var starter = h.gameObject.AddComponent<PhaseStarter>();
        // Only the old run is stopped, in the same Update that started it, so its wait is already
        // set when its record is given back.
        starter.StopAtOnce = true;
        starter.InUpdate = frame => frame == 1 ? EveryPhase(new WaitForEndOfFrame(), log, "old", 3, () => Time.frameCount.ToString()) : null;
        starter.InLateUpdate = frame => frame == takenOverIn ? EveryPhase(new WaitForEndOfFrame(), log, "new", 2, () => Time.frameCount.ToString()) : null;
        f.Step(4);
        // Makes sure both runs were started, so that a missing entry in the log can't come from a
        // routine that never began.
        Assert.Equal(2, starter.Runs.Count);
        // A leftover wait that still counted would show as an old entry, or as a new one logged
        // twice in a frame.
        Assert.Equal(expected, log);
    }

    [Theory]
    // Frames of half a fixed step: every other frame has one. Frames of two and a quarter steps: two a frame.
    [InlineData(0.01f, 6, new[] { "0.02@2", "0.04@4", "0.06@6" })]
    [InlineData(0.045f, 2, new[] { "0.02@1", "0.04@1", "0.06@2", "0.08@2" })]
    public void Fixed_step_waits_resume_after_each_fixed_step_however_the_frames_fall(float frameTime, int frames, string[] expected)
    {
        using var f = new HeadlessFixture(frameTime: frameTime);
        var h = NewHost();
        var log = new List<string>();
        // The fixed time shows which step resumed the routine and the frame shows where it fell:
        // frames of 0.045 s reach 0.045 and then 0.09, so steps 0.02 and 0.04 fall in frame 1,
        // 0.06 and 0.08 in frame 2.
        h.StartCoroutine(EveryPhase(new WaitForFixedUpdate(), log, "", expected.Length,
            () => Time.fixedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "@" + Time.frameCount));
        f.Step(frames);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_fixed_step_wait_set_by_a_routine_resumed_in_the_frame_resumes_at_the_next_fixed_step()
    {
        // The first fixed step comes in the frame after the wait is set (frames of half a step), with nothing else
        // waiting for fixed steps before.
        using var f = new HeadlessFixture(frameTime: 0.01f);
        var h = NewHost();
        var log = new List<string>();
        h.StartCoroutine(FrameThenFixed(log));
        f.Step(4);
        Assert.Equal(["frame@1", "fixed@2"], log);
    }

    static IEnumerator FrameThenFixed(List<string> log)
    {
        yield return null;
        log.Add("frame@" + Time.frameCount);
        yield return new WaitForFixedUpdate();
        log.Add("fixed@" + Time.frameCount);
    }

    // A routine object its owner begins afresh for each run, with one condition wait it yields in every run.
    sealed class FlagWaiter(Host host) : IEnumerator
    {
        /// <summary>
        /// Made once and yielded in every run, so a run that was stopped must leave nothing behind
        /// in it that affects the next.
        /// </summary>
        readonly WaitUntil _flagged = new(() => host.Flag);
        string _name = "";
        int _at;

        public object? Current { get; private set; }

        public FlagWaiter Begin(string name)
        {
            _name = name;
            _at = 0;
            return this;
        }

        public bool MoveNext()
        {
            // The first call after Begin hands out the wait; the next one comes when the flag is
            // set, logs and ends the run.
            if (_at++ == 0)
            {
                Current = _flagged;
                return true;
            }
            host.Log.Add(_name + "@" + Time.frameCount);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void A_run_stopped_while_its_condition_is_false_never_resumes_and_the_next_run_of_the_routine_waits_afresh()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var routine = new FlagWaiter(h);
        var first = h.StartRoutine(routine.Begin("first"));
        f.Step(2);
        h.StopRoutine(first);
        // Both runs share one routine object and one wait. Had the first stayed scheduled, it
        // would also call MoveNext once the flag is set, and the log would hold a second entry.
        var second = h.StartRoutine(routine.Begin("second"));
        f.Step();
        Assert.Empty(h.Log);
        h.Flag = true;
        f.Step(2);
        // The flag is set after frame 3, so the second run ends in frame 4.
        Assert.Equal(["second@4"], h.Log);
        Assert.False(first.IsRunning || second.IsRunning);
    }

    [Fact]
    public void Destroying_the_host_stops_its_routines()
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        var c = h.StartCoroutine(h.Steps("d", null, 10))!;
        EngineObject.Destroy(h.gameObject);
        f.Step(3);
        Assert.True(c.IsDone);
        // Destroy does not act at once: the routine still resumes in frame 1, and the object is
        // gone before frame 2.
        Assert.Equal(["d0@0", "d1@1"], h.Log);
    }

    /// <summary>
    /// Pairs each way an earlier routine can end with both ways of starting the survivor: false for
    /// StartCoroutine, true for StartRoutine.
    /// </summary>
    public static TheoryData<string, bool> EndingsAndSurvivors()
    {
        var data = new TheoryData<string, bool>();
        foreach (var ending in new[] { "none", "at once", "after a frame", "failing", "by its handle", "by a stale handle", "stopping all from inside" })
        {
            data.Add(ending, false);
            data.Add(ending, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EndingsAndSurvivors))]
    public void Hiding_the_host_stops_the_routine_still_running_however_its_earlier_routines_ended(string ending, bool pooledSurvivor)
    {
        using var f = new HeadlessFixture();
        var h = NewHost();
        // Leaves the host with a routine that has ended, or will end in the steps below, in the
        // given way; \"none\" matches no case and starts nothing.
        switch (ending)
        {
            case "at once": h.StartCoroutine(h.Steps("early", null, 0)); break;
            case "after a frame": h.StartRoutine(h.Steps("early", null, 1)); break;
            case "failing": h.StartCoroutine(h.Throws()); break;
            case "by its handle":
                var handle = h.StartRoutine(h.Steps("early", null, 5));
                f.Step();
                h.StopRoutine(handle);
                // The second stop finds its run already ended and must change nothing, least of
                // all what the host knows about its running routines.
                h.StopRoutine(handle);
                break;
            case "by a stale handle":
                // With count 0 the run ends inside the start call, so the handle is stale as soon
                // as it is returned.
                var stale = h.StartRoutine(h.Steps("early", null, 0));
                h.StopRoutine(stale);
                break;
            case "stopping all from inside": h.StartCoroutine(h.StopAllThenStart()); break;
        }
        // Gives the routines that fail or end after a frame, and the child started by the stopping
        // one, time to finish, so that only the survivor is running afterwards.
        f.Step(3);
        h.Log.Clear();
        if (pooledSurvivor) h.StartRoutine(h.Steps("survivor", null, 100));
        else h.StartCoroutine(h.Steps("survivor", null, 100));
        // The survivor's first segment has just logged inside the start call; clearing that leaves
        // the log to show only later resumes.
        h.Log.Clear();

        h.gameObject.SetActive(false);
        // Switched on again before any frame passes, so the survivor must have been stopped by the
        // hiding itself. Otherwise it would resume in the steps below and fill the log.
        h.gameObject.SetActive(true);
        f.Step(3);
        Assert.Empty(h.Log);
    }
}
