namespace Trazul.Engine.Tests.Timing;

public class InvokeTests
{
    sealed class Target : Behaviour
    {
        public readonly List<int> Frames = new();
        void Ping() => Frames.Add(Time.frameCount);
        private void Hidden() => Frames.Add(-Time.frameCount);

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
