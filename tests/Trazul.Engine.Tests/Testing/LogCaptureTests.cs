/*
 * Checks how log captures stack on the shared Debug.Sink. Creating a capture installs it in front
 * of the sink it finds, and disposing it must bring back a sink that is still alive, even when
 * captures end in the wrong order or messages come from several threads.
 */
using Trazul.Engine.Logging;

namespace Trazul.Engine.Tests.Testing;

public class LogCaptureTests
{
    [Fact]
    public void Nested_captures_both_record_and_the_outer_keeps_recording_after_the_inner_ends()
    {
        var original = Debug.Sink;
        using (var outer = new LogCapture())
        {
            using (var inner = new LogCapture())
            {
                Debug.LogWarning("both see this");
                Assert.Equal(["both see this"], inner.Warnings);
            }
            Debug.LogError("only the outer");
            Assert.Equal(["both see this"], outer.Warnings);
            Assert.Equal(["only the outer"], outer.Errors);
            Assert.True(outer.Has("Error", "outer") && outer.Has(LogType.Error, "only"));
        }
        Assert.Same(original, Debug.Sink);
    }

    [Fact]
    public void Disposed_out_of_order_the_original_sink_comes_back_and_no_dead_capture_stays_installed()
    {
        var original = Debug.Sink;
        var outer = new LogCapture();
        var inner = new LogCapture();
        outer.Dispose();
        Assert.Same(inner, Debug.Sink);
        inner.Dispose();
        // The sink inner found on creation was outer, which is dead by now, so restoring that one
        // blindly would fail here.
        Assert.Same(original, Debug.Sink);
    }

    [Fact]
    public void Messages_from_worker_threads_are_all_recorded()
    {
        using var log = new LogCapture();
        Parallel.For(0, 400, i => Debug.Log("worker " + i));
        // A message lost to two threads writing at once would leave the count below 400.
        Assert.Equal(400, log.Messages.Count(m => m.Type == LogType.Log && m.Text.StartsWith("worker ", StringComparison.Ordinal)));
    }
}
