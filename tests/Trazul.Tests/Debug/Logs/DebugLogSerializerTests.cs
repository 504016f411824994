/*
 * Checks the log file that a DebugLogSerializer component writes into the data folder. Each test
 * makes its own host, adds the component to a new object, logs through Debug and reads the file
 * back. The file is opened as the component is added, so an old file or a blocked data path has to
 * be set up before that. While the component lives, the file is read through ReadShared; after a
 * shutdown a plain read must do.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Debug.Logs;

using Debug = global::Trazul.Engine.Debug;

/// <summary>The log file in the data folder: its records, its flushes and closing, and its failures.</summary>
public class DebugLogSerializerTests
{
    static string LogFile(HeadlessFixture host) => Path.Combine(host.Runtime.DataPath, "OrrinLog.txt");

    /// <summary>
    /// The serializer still has the file open for writing, so the reader must allow others to
    /// write; File.ReadAllText does not, and Windows would refuse it.
    /// </summary>
    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    [Fact]
    public void Each_record_is_the_message_the_callers_line_of_its_trace_and_an_empty_line()
    {
        using var host = new HeadlessFixture();
        File.WriteAllText(LogFile(host), "an older run");
        new GameObject("Log").AddComponent<DebugLogSerializer>();
        // Both paths are brought to single forward slashes first: a data path ending in a
        // separator, joined by another slash, would otherwise differ in spelling only.
        Assert.Equal(LogFile(host).Replace('\\', '/'), DebugLogSerializer._sLogFilePath.Replace('\\', '/').Replace("//", "/"));

        Debug.Log("plain line");
        Debug.LogWarning("with a trace");
        host.Step(1); // flushed at the end of the frame

        string text = ReadShared(LogFile(host));
        Assert.DoesNotContain("an older run", text);
        Assert.DoesNotContain("Log file path", text); // logged before listening
        // The plain message is followed directly by the empty line, while the warning carries one
        // trace line, which must name this test and not the logging code.
        Assert.StartsWith("plain line\r\n\r\nwith a trace\r\n   at Trazul.Tests.Debug.Logs.DebugLogSerializerTests."
            + nameof(Each_record_is_the_message_the_callers_line_of_its_trace_and_an_empty_line), text);
        Assert.Contains(")\r\n\r\n", text);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("only one line", "")]
    [InlineData("   at Debug.Log()\n   at Caller.Run()\n   at Main()", "   at Caller.Run()")]
    [InlineData("   at Debug.Log()\r\n   at Caller.Run()", "   at Caller.Run()")]
    public void The_stack_line_is_the_second_line_of_the_trace(string? trace, string expected)
        => Assert.Equal(expected, DebugLogSerializer.GetStackLine(trace));

    [Fact]
    public void An_exception_is_flushed_at_once_and_after_the_closing_record_nothing_more_is_written()
    {
        using var host = new HeadlessFixture();
        var serializer = new GameObject("Log").AddComponent<DebugLogSerializer>();
        Debug.LogException(new InvalidOperationException("boom"));
        string text = ReadShared(LogFile(host)); // no frame ran: the exception forced the flush
        Assert.Contains("InvalidOperationException: boom\r\n", text);
        Assert.Contains("Exception detected! Flushing log file!\r\n\r\n", text);

        // Losing the focus writes the pause record, which is read back with no frame run, so it
        // too must be flushed at once.
        host.Runtime.SetFocus(false);
        Assert.EndsWith("Application was paused!\r\n\r\n", ReadShared(LogFile(host)));

        // Destroyed immediately, not at the frame's end, so the closing record is in the file
        // before the next message is logged.
        EngineObject.DestroyImmediate(serializer.gameObject);
        Debug.Log("after the end");
        text = ReadShared(LogFile(host));
        Assert.EndsWith("External Message Handler destroyed [" + DebugLogSerializer.DESTROY_LABEL + "]\r\n\r\n", text);
        Assert.DoesNotContain("after the end", text);
    }

    [Fact]
    public void Quitting_writes_the_quit_record_and_closes_the_file()
    {
        using var host = new HeadlessFixture();
        string path = LogFile(host);
        new GameObject("Log").AddComponent<DebugLogSerializer>();
        host.Runtime.Shutdown();
        // A plain read is used on purpose, as on Windows it succeeds only when the writer has let
        // go of the file.
        string text = File.ReadAllText(path);
        Assert.EndsWith("External Message Handler destroyed [" + DebugLogSerializer.QUIT_LABEL + "]\r\n\r\n", text);
        // Shutdown may bring both a quit and a destruction, but only the quit may leave a closing
        // record.
        Assert.DoesNotContain(DebugLogSerializer.DESTROY_LABEL, text);
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_file_is_reported_once_and_the_game_logs_on()
    {
        using var host = new HeadlessFixture();
        string blocked = Path.Combine(host.Runtime.DataPath, "not-a-folder");
        // A file stands where the folder should be, so opening a log file beneath it has to fail.
        File.WriteAllText(blocked, "");
        host.Runtime.DataPath = blocked;
        var serializer = new GameObject("Log").AddComponent<DebugLogSerializer>();
        Debug.LogError("still logged");
        host.Step(2);
        Assert.False(serializer._pIsWriting);
        // Exactly one warning is expected, although another message and two frames followed the
        // failed opening.
        Assert.Equal(1, host.Log.Count(LogType.Warning, "[DebugLogSerializer] Awake: the log file could not be opened"));
        Assert.True(host.Log.Has(LogType.Error, "still logged"));

        // No data folder at all: nothing is written anywhere (the bare name would sit at the root).
        EngineObject.DestroyImmediate(serializer.gameObject);
        host.Runtime.DataPath = "";
        var rootless = new GameObject("Log").AddComponent<DebugLogSerializer>();
        Assert.False(rootless._pIsWriting);
        Assert.True(host.Log.Has(LogType.Warning, "there is no data folder"));
    }

    [Fact]
    public void A_second_serializer_destroys_itself_and_leaves_the_first_ones_file_alone()
    {
        using var host = new HeadlessFixture();
        var first = new GameObject("Log").AddComponent<DebugLogSerializer>();
        Debug.Log("kept");
        var second = new GameObject("Log 2").AddComponent<DebugLogSerializer>();
        host.Step(1);
        // The variable still refers to an object; it is the engine's own comparison that treats a
        // destroyed component as null, once the frame has run.
        Assert.True(second == null);
        Assert.True(first._pIsWriting);
        // Had the second one opened the file, the text logged before it was added would have been
        // wiped, since opening starts the file anew.
        Assert.Contains("kept\r\n", ReadShared(LogFile(host)));
    }
}
