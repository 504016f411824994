namespace Trazul.Engine.Tests.Timing;

public class InvokeTests
{
    sealed class Target : Behaviour
    {
        public readonly List<int> Frames = new();
        void Ping() => Frames.Add(Time.frameCount);
        private void Hidden() => Frames.Add(-Time.frameCount);

        void SchedulesPing() => Invoke("Ping", 0.1f);

        void CancelsPing()
        {
            CancelInvoke("Ping");
            Frames.Add(100 + Time.frameCount);
        }
    }

    static Target NewTarget() => new GameObject("t").AddComponent<Target>();

    [Theory]
    [InlineData(0f, new[] { 1 })]
    [InlineData(0.25f, new[] { 3 })] // 0.1 s frames: due at 0.25, first reached at t = 0.3
    public void Invoke_runs_once_after_the_delay(float delay, int[] expected)
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var t = NewTarget();
        t.Invoke("Ping", delay);
        f.Step(5);
        Assert.Equal(expected, t.Frames);
    }

    [Fact]
    public void Repeating_cancel_and_pending_state()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var t = NewTarget();
        t.InvokeRepeating("Ping", 0.1f, 0.2f);
        Assert.True(t.IsInvoking("Ping"));
        f.Step(5);
        Assert.Equal([1, 3, 5], t.Frames);
        t.CancelInvoke("Ping");
        Assert.False(t.IsInvoking("Ping"));
        f.Step(4);
        Assert.Equal([1, 3, 5], t.Frames);
    }

    [Fact]
    public void Scheduling_twice_keeps_two_and_cancel_removes_both()
    {
        using var f = new HeadlessFixture();
        var t = NewTarget();
        t.Invoke("Ping", 0f);
        t.Invoke("Ping", 0f);
        f.Step();
        Assert.Equal([1, 1], t.Frames);
        t.Invoke("Ping", 0f);
        t.Invoke("Hidden", 0f);
        t.CancelInvoke("Ping");
        f.Step();
        Assert.Equal([1, 1, -2], t.Frames);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_its_pass_does_not_run_and_cancelling_nothing_keeps_the_rest()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var t = NewTarget();
        t.InvokeRepeating("Hidden", 0.1f, 0.1f);
        t.Invoke("CancelsPing", 0.1f);
        t.Invoke("Ping", 0.1f);
        f.Step();
        Assert.Equal([-1, 101], t.Frames);
        Assert.False(t.IsInvoking("Ping"));

        // Nothing of that name is pending any more: the repeating call goes on in its place.
        t.CancelInvoke("Ping");
        t.Invoke("Ping", 0.1f);
        t.CancelInvoke("CancelsPing");
        f.Step(2);
        Assert.Equal([-1, 101, -2, 2, -3], t.Frames);
        Assert.True(t.IsInvoking("Hidden"));
    }

    sealed class Reschedules : Behaviour
    {
        public int Pings;
        void Ping() => Pings++;
        public float Delay = 0.1f;
        protected override void OnDestroy() => Invoke("Ping", Delay);
    }

    // The pending list keeps only what can still run: every pass that ends a call (run once, cancelled by an earlier
    // call of the pass, dropped for a destroyed owner) leaves exactly the calls still waiting, while calls that wait
    // for later are never touched (their count stays with them).
    [Fact]
    public void Each_pass_leaves_exactly_the_calls_still_waiting_and_a_destroyed_owners_late_call_never_runs()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var t = NewTarget();
        var invokes = f.Runtime.Invokes;
        t.InvokeRepeating("Hidden", 0.1f, 0.1f);
        t.Invoke("Ping", 10f);
        t.Invoke("CancelsPing", 0.1f);
        t.Invoke("Ping", 0.1f);
        Assert.Equal(4, invokes.Count);
        f.Step();
        Assert.Equal([-1, 101], t.Frames); // the far Ping went with the near one: cancelling names both
        Assert.Equal(1, invokes.Count);
        t.Invoke("SchedulesPing", 0.1f);
        f.Step();
        Assert.Equal(2, invokes.Count); // the repeating call and the Ping its neighbour scheduled
        f.Step(3);
        Assert.Equal([-1, 101, -2, -3, 3, -4, -5], t.Frames);
        Assert.Equal(1, invokes.Count);

        var late = new GameObject("late").AddComponent<Reschedules>();
        EngineObject.Destroy(late);
        f.Step();
        Assert.False(late.IsInvoking("Ping")); // held until due, but a destroyed owner has nothing pending
        f.Step(4);
        Assert.Equal(0, late.Pings);
        Assert.Equal(1, invokes.Count);

        // Nor is one due much later kept, holding its destroyed owner, until it comes due.
        var later = new GameObject("later").AddComponent<Reschedules>();
        later.Delay = 60f;
        EngineObject.Destroy(later);
        f.Step();
        Assert.Equal(1, invokes.Count);

        // A repeating call that cancels a far one ends nothing of its own: the cancelled one still leaves.
        t.Invoke("Ping", 10f);
        t.InvokeRepeating("CancelsPing", 0.1f, 10f);
        f.Step();
        Assert.Equal(100 + Time.frameCount, t.Frames[^1]);
        Assert.Equal(2, invokes.Count);
    }

    [Fact]
    public void Unknown_name_warns_and_destruction_cancels()
    {
        using var f = new HeadlessFixture();
        var t = NewTarget();
        t.Invoke("NoSuchMethod", 0f);
        Assert.True(f.Logged(LogType.Warning, "NoSuchMethod"));
        t.Invoke("Ping", 0.5f);
        EngineObject.Destroy(t.gameObject);
        f.Step(60);
        Assert.Empty(t.Frames);
    }

    [Fact]
    public void Repeat_rate_of_zero_is_refused()
    {
        using var f = new HeadlessFixture();
        var t = NewTarget();
        t.InvokeRepeating("Ping", 0f, 0f);
        Assert.False(t.IsInvoking("Ping"));
        Assert.True(f.Logged(LogType.Error, "repeat rate"));
    }
}
