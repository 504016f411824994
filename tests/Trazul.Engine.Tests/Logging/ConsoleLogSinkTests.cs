using System.Text;
using Trazul.Engine.Logging;

namespace Trazul.Engine.Tests.Logging;

/// <summary>
/// The console sink holds a frame's information lines back and writes them in one go, but never out of order with the
/// warnings and errors, and never later than the frame's end.
/// </summary>
public class ConsoleLogSinkTests
{
    /// <summary>Both console streams in one record of writes, each write with the stream it went to.</summary>
    sealed class Streams
    {
        public readonly List<string> Writes = [];
        public readonly TextWriter Output, Errors;
        public Streams() { Output = new Stream(this, "out"); Errors = new Stream(this, "err"); }

        sealed class Stream(Streams all, string name) : TextWriter
        {
            public override Encoding Encoding => Encoding.UTF8;
            public override void Write(char value) => all.Writes.Add($"{name}:{value}");
            public override void Write(char[] buffer, int index, int count) => all.Writes.Add($"{name}:{new string(buffer, index, count)}");
            public override void Write(string? value) => all.Writes.Add($"{name}:{value}");
            public override void WriteLine(string? value) => all.Writes.Add($"{name}:{value}{Environment.NewLine}");
        }
    }

    /// <summary>Logs the lines it is given in its first update and notes how many writes the console had seen by then.</summary>
    sealed class Talker : Behaviour
    {
        public Action? Say;
        public int WritesAfterSaying = -1;
        public Streams? Seen;
        protected override void Update()
        {
            if (Say is null) return;
            Say();
            Say = null;
            WritesAfterSaying = Seen!.Writes.Count;
        }
    }

    static string Lines(params string[] lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.Append(l).Append(Environment.NewLine);
        return sb.ToString();
    }

    [Fact]
    public void A_frames_information_is_written_once_at_its_end_and_a_warning_or_error_first_writes_what_was_held()
    {
        using var f = new HeadlessFixture();
        var streams = new Streams();
        var sink = new ConsoleLogSink(streams.Output, streams.Errors);
        var talker = new GameObject("talker").AddComponent<Talker>();
        talker.Seen = streams;
        talker.Say = () =>
        {
            sink.Write(LogType.Log, "pool grown", "");
            sink.Write(LogType.Log, "crate made", "");
            sink.Write(LogType.Warning, "odd crate", "");
            sink.Write(LogType.Log, "crate placed", "");
            sink.Write(LogType.Log, "shell placed", "");
            sink.Write(LogType.Error, "shell lost", "");
            sink.Write(LogType.Log, "day over", "");
        };
        // The fixture's capture is the engine's sink; the frame's end must reach this one through Debug's.
        var previous = Debug.Sink;
        Debug.Sink = sink;
        try { f.Step(); }
        finally { Debug.Sink = previous; }

        Assert.Equal(4, talker.WritesAfterSaying); // "day over" waited for the frame's end
        Assert.Equal(
            [
                "out:" + Lines("pool grown", "crate made"),
                "err:" + Lines("Warning: odd crate"),
                "out:" + Lines("crate placed", "shell placed"),
                "err:" + Lines("Error: shell lost"),
                "out:" + Lines("day over"),
            ],
            streams.Writes);
    }

    /// <summary>Throws out of the frame from its render hook once armed, after the behaviours' updates logged.</summary>
    sealed class FailingRender : EngineSystem
    {
        public bool Armed;
        public override int Order => 0;
        protected internal override void Render()
        {
            if (!Armed) return;
            Armed = false;
            throw new InvalidOperationException("render failed");
        }
    }

    [Fact]
    public void A_frame_that_throws_still_writes_the_information_it_held_before_the_exception_leaves_it()
    {
        using var f = new HeadlessFixture();
        var streams = new Streams();
        var sink = new ConsoleLogSink(streams.Output, streams.Errors);
        var talker = new GameObject("talker").AddComponent<Talker>();
        talker.Seen = streams;
        talker.Say = () => sink.Write(LogType.Log, "crate made", "");
        f.Runtime.GetSystem<FailingRender>().Armed = true;
        var previous = Debug.Sink;
        Debug.Sink = sink;
        try { Assert.Throws<InvalidOperationException>(() => f.Step()); }
        finally { Debug.Sink = previous; }

        Assert.Equal(0, talker.WritesAfterSaying); // held while the frame ran
        Assert.Equal(["out:" + Lines("crate made")], streams.Writes);
    }

    [Fact]
    public void Outside_a_frame_every_line_is_written_at_once_and_a_flush_with_nothing_held_writes_nothing()
    {
        using var f = new HeadlessFixture();
        var streams = new Streams();
        var sink = new ConsoleLogSink(streams.Output, streams.Errors);
        sink.Write(LogType.Log, "loading", "");
        Assert.Equal(["out:" + Lines("loading")], streams.Writes);
        sink.Flush();
        Assert.Single(streams.Writes);

        // Below the minimum severity nothing is held either.
        sink.MinimumSeverity = LogType.Warning;
        var talker = new GameObject("talker").AddComponent<Talker>();
        talker.Seen = streams;
        talker.Say = () => sink.Write(LogType.Log, "quiet", "");
        f.Step();
        sink.Flush();
        Assert.Single(streams.Writes);
    }

    [Fact]
    public void A_sink_replaced_during_a_frame_writes_what_it_held_and_a_large_frame_leaves_nothing_behind()
    {
        using var f = new HeadlessFixture();
        var streams = new Streams();
        var sink = new ConsoleLogSink(streams.Output, streams.Errors);
        var other = new ConsoleLogSink(new StringWriter(), new StringWriter());
        var big = new string('x', 100_000);
        var talker = new GameObject("talker").AddComponent<Talker>();
        talker.Seen = streams;
        talker.Say = () =>
        {
            sink.Write(LogType.Log, big, "");
            sink.Write(LogType.Log, "crate made", "");
            Debug.Sink = other; // swapped while the frame runs: nothing will flush the old sink at the frame's end
        };
        var previous = Debug.Sink;
        Debug.Sink = sink;
        try { f.Step(); }
        finally { Debug.Sink = previous; }

        Assert.Equal(1, talker.WritesAfterSaying); // written by the swap itself
        Assert.Equal(["out:" + Lines(big, "crate made")], streams.Writes);

        // The next frame's lines come out whole after the large one was written.
        talker.Say = () => sink.Write(LogType.Log, "shell placed", "");
        Debug.Sink = sink;
        try { f.Step(); }
        finally { Debug.Sink = previous; }
        Assert.Equal("out:" + Lines("shell placed"), streams.Writes[^1]);
    }
}
