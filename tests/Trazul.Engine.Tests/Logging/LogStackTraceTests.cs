/*
 * Checks which log messages carry a stack trace and what that trace looks like. Messages go
 * through Debug and come back through Application.logMessageReceived, whose handler collects the
 * traces for the assertions. One test covers the setting for each log type and the memory an
 * untraced line costs, the other the first two lines of a trace. The trace setting and the sink
 * are static, so the first test puts the setting back and removes its own sink even when an
 * assertion fails.
 */
using Trazul.Engine.Hosting;

namespace Trazul.Engine.Tests.Logging;

/// <summary>
/// How much stack trace a message carries: information messages, which a game writes while it plays, go without
/// one unless asked; warnings and errors keep theirs.
/// </summary>
public class LogStackTraceTests
{
    [Fact]
    public void Information_goes_without_a_trace_by_default_warnings_and_errors_keep_theirs_and_a_setting_brings_it_back()
    {
        using var host = new HeadlessFixture();
        // The room for 64 entries matters to the allocation check below: the handler adds an entry
        // during the measured loop too, and a list that had to grow there would be counted against
        // the logger.
        var seen = new List<(LogType Type, string Stack)>(64);
        Application.logMessageReceived += (_, stack, type) => seen.Add((type, stack));
        var previous = Application.GetStackTraceLogType(LogType.Log);
        try
        {
            Assert.Equal(StackTraceLogType.None, previous);
            Assert.Equal(StackTraceLogType.Full, Application.GetStackTraceLogType(LogType.Warning));
            Assert.Equal(StackTraceLogType.Full, Application.GetStackTraceLogType(LogType.Error));

            Debug.Log("walked");
            Debug.LogWarning("odd");
            Debug.LogError("broken");
            Assert.Equal(3, seen.Count);
            Assert.Equal("", seen[0].Stack);
            Assert.Contains(nameof(Information_goes_without_a_trace_by_default_warnings_and_errors_keep_theirs_and_a_setting_brings_it_back), seen[1].Stack);
            Assert.Contains(nameof(Information_goes_without_a_trace_by_default_warnings_and_errors_keep_theirs_and_a_setting_brings_it_back), seen[2].Stack);

            Application.SetStackTraceLogType(LogType.Log, StackTraceLogType.Full);
            Debug.Log("walked again");
            Assert.Contains(nameof(Information_goes_without_a_trace_by_default_warnings_and_errors_keep_theirs_and_a_setting_brings_it_back), seen[3].Stack);

            // An information line with no trace allocates only what its own text needs.
            Application.SetStackTraceLogType(LogType.Log, StackTraceLogType.None);
            // A sink that does nothing leaves only the logging path itself to be measured.
            Debug.Sink = new NullSink();
            // One unmeasured call takes the costs that come only with first use, so the ten
            // measured ones can be held to exactly 0 bytes. Their text is a literal and needs no
            // memory of its own.
            Debug.Log("warm");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Debug.Log("a line the game writes while it plays");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            Application.SetStackTraceLogType(LogType.Log, previous);
            Debug.Sink = null!;
        }
    }

    [Fact]
    public void A_logged_trace_opens_with_the_logging_call_and_names_its_caller_on_the_second_line()
    {
        using var host = new HeadlessFixture();
        var traces = new List<string>(4);
        Application.logMessageReceived += (_, stack, _) => traces.Add(stack);
        Debug.LogWarning("odd");
        Debug.LogErrorFormat("broken {0}", 1);
        Debug.Assert(false, "never");
        // Zip stops at the shorter sequence, so without this count a missing trace would go
        // unnoticed.
        Assert.Equal(3, traces.Count);
        foreach (var (trace, method) in traces.Zip(new[] { "LogWarning", "LogErrorFormat", "Assert" }))
        {
            var lines = trace.Split('\n');
            // The logger's own inner frames must be left out of the trace: a single one above the
            // call or between it and the caller would shift these two lines.
            Assert.Contains("Trazul.Engine.Debug." + method + "(", lines[0]);
            Assert.Contains(nameof(A_logged_trace_opens_with_the_logging_call_and_names_its_caller_on_the_second_line), lines[1]);
        }
    }

    sealed class NullSink : Trazul.Engine.Logging.ILogSink
    {
        public void Write(LogType type, string message, string stackTrace) { }
    }
}
