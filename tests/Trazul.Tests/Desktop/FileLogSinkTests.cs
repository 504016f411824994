/*
 * Checks when lines given to FileLogSink reach the disk and which of them go on to the console.
 * Most of the checks write to the sink directly, with a Recorder as its console, and read the file
 * through OnDisk while the sink still has it open. The last test makes the sink the engine's
 * global one and steps a real frame, so that the engine and not the test brings about the flush.
 */
using Trazul.Desktop;
using Trazul.Engine;
using Trazul.Engine.Logging;

namespace Trazul.Tests.Desktop;

/// <summary>The log file keeps information lines in memory until the frame ends, but never loses what led up to a fault.</summary>
public class FileLogSinkTests : IDisposable
{
    readonly TestDataFolder _data = new();
    /// <summary>
    /// Shared with the Recorder that NewSink makes: what the sink passes on to its console ends up
    /// here.
    /// </summary>
    readonly List<string> _console = [];

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Stands in for the console and drops the stack trace, so a test can compare the whole entry,
    /// such as "Error: something broke".
    /// </summary>
    sealed class Recorder(List<string> lines) : ILogSink
    {
        public void Write(LogType type, string message, string stackTrace) => lines.Add($"{type}: {message}");
    }

    /// <summary>
    /// Verbose is left at its default, under which information lines stay in the file and out of
    /// _console.
    /// </summary>
    FileLogSink NewSink() => new(_data.File("game.log"), new Recorder(_console));

    string OnDisk()
    {
        // The sink still holds the file open for writing, so this handle must allow other writers;
        // a plain File.ReadAllText does not, and can be refused on Windows. What it reads excludes
        // lines still waiting in the sink's memory.
        using var stream = new FileStream(_data.File("game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Theory]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    [InlineData(LogType.Exception)]
    public void A_fault_reaches_the_disk_at_once_with_every_line_before_it(LogType type)
    {
        using var sink = NewSink();
        sink.Write(LogType.Log, "pool grown", "");
        sink.Write(LogType.Log, "scene built", "");
        sink.Write(type, "something broke", "at Game.Frame()\n");

        // Read with neither a flush nor a dispose before it: the fault alone must have pushed out
        // the two information lines.
        var text = OnDisk();
        int pool = text.IndexOf("[Log] pool grown", StringComparison.Ordinal);
        int scene = text.IndexOf("[Log] scene built", StringComparison.Ordinal);
        int fault = text.IndexOf($"[{type}] something broke", StringComparison.Ordinal);
        Assert.True(pool >= 0 && pool < scene && scene < fault, text);
        // The trace is looked for from the fault onwards. Warnings are left out of this check, as
        // no trace is required of them.
        if (type != LogType.Warning) Assert.Contains("at Game.Frame()", text[fault..]);
        // Faults still go to the console as well.
        Assert.Contains($"{type}: something broke", _console);
    }

    [Fact]
    public void Information_lines_reach_the_disk_at_the_flush_and_at_the_end_with_nothing_lost()
    {
        // Not a using declaration, because disposing the sink is itself a step of the test further
        // down.
        var sink = NewSink();
        sink.Write(LogType.Log, "clone 0 made", "");
        Assert.DoesNotContain("clone 0 made", OnDisk());
        // More than the buffer holds: what overflows is written, the rest waits for the flush.
        for (int i = 1; i < 2000; i++) sink.Write(LogType.Log, $"clone {i} made", "");

        sink.Flush();
        var flushed = OnDisk();
        Assert.Contains("[Log] clone 0 made", flushed);
        Assert.EndsWith("[Log] clone 1999 made" + Environment.NewLine, flushed);
        // Without the multiline option ^ matches just the start of the text, so clone 0 must be
        // the very first line, stamped in UTC to the millisecond.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \[Log\] clone 0 made", flushed);

        sink.Write(LogType.Log, "exiting", "");
        // No flush comes before this, so Dispose has to write out the waiting line.
        sink.Dispose();
        var lines = File.ReadAllLines(_data.File("game.log"));
        // 2000 clone lines, numbered 0 to 1999, and the exit line: a lost or doubled line changes
        // the sum.
        Assert.Equal(2001, lines.Length);
        Assert.EndsWith("[Log] exiting", lines[^1]);
        // Information stays off the console unless the run is verbose.
        Assert.Empty(_console);
    }

    /// <summary>Logs one information line in its first update.</summary>
    sealed class Talker : Behaviour
    {
        bool _said;
        protected override void Update()
        {
            // Update runs once a frame; the flag keeps the output at one line however many frames
            // are stepped.
            if (_said) return;
            _said = true;
            Trazul.Engine.Debug.Log("crate made");
        }
    }

    [Fact]
    public void A_verbose_runs_console_gets_a_frames_information_at_the_frames_end()
    {
        using var host = new HeadlessFixture();
        var output = new StringWriter();
        using var sink = new FileLogSink(_data.File("game.log"), new ConsoleLogSink(output, new StringWriter()), verbose: true);
        new GameObject("talker").AddComponent<Talker>();
        // The sink is static state shared with other tests, so the old one is put back in the
        // finally block, before this one is disposed, even if the step throws.
        var previous = Trazul.Engine.Debug.Sink;
        Trazul.Engine.Debug.Sink = sink;
        try { host.Step(); }
        finally { Trazul.Engine.Debug.Sink = previous; }
        // The text must match exactly: the console gets the bare message, without the time and
        // type that the file has.
        Assert.Equal("crate made" + Environment.NewLine, output.ToString());
    }
}
