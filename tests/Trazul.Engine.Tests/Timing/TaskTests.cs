/*
 * Checks that async code started on the engine's main thread resumes there, inside stepped frames.
 * Each test builds a HeadlessFixture, starts some work and calls Step, since delays, next-frame
 * waits and posted callbacks advance only while frames run. Results are read back from a list, the
 * fixture's log or a captured local.
 */
namespace Trazul.Engine.Tests.Timing;

public class TaskTests
{
    [Fact]
    public void Async_methods_run_on_the_main_thread_and_follow_the_game_clock()
    {
        using var f = new HeadlessFixture(frameTime: 0.1f);
        var log = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        async Task Run()
        {
            log.Add("sync-part");
            await EngineTask.Delay(250);
            log.Add($"after-delay@{Time.frameCount}:{Environment.CurrentManagedThreadId == mainThread}");
            await EngineTask.NextFrame();
            log.Add($"next@{Time.frameCount}");
        }
        var task = Run();
        Assert.Equal(["sync-part"], log);
        // Frames last 100 ms, so the 250 ms delay ends in frame 3 (300 ms) and NextFrame resumes
        // in frame 4; the fifth step is spare.
        f.Step(5);
        Assert.Equal(["sync-part", "after-delay@3:True", "next@4"], log);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Exceptions_of_async_void_methods_are_logged()
    {
        using var f = new HeadlessFixture();
        async void Fails()
        {
            await EngineTask.NextFrame();
            throw new InvalidOperationException("async failure");
        }
        Fails();
        f.Step(2);
        Assert.True(f.Logged(LogType.Exception, "async failure"));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_frame()
    {
        using var f = new HeadlessFixture();
        var ctx = f.Host.Runtime.SynchronizationContext;
        int ranOn = -1;
        var poster = new Thread(() => ctx.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        poster.Start();
        // Joining first proves the callback is only queued: ranOn is still -1 until Step runs it
        // on the test's thread.
        poster.Join();
        Assert.Equal(-1, ranOn);
        f.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
