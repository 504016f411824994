using Trazul.Engine;
using Trazul.Engine.Logging;

namespace Trazul.Testing;

/// <summary>
/// Records every engine log message while it is alive, in place of the console, and puts the previous sink back
/// when disposed. Captures nest: one opened inside another (a test's own inside a fixture's) passes each message
/// on to the outer one, so both see it. Messages from worker threads are recorded as they are written.
/// </summary>
public sealed class LogCapture : IDisposable, ILogSink
{
    readonly ILogSink _previous;
    readonly List<LogLine> _messages = new();
    bool _disposed;

    public LogCapture()
    {
        _previous = Debug.Sink;
        Debug.Sink = this;
    }

    /// <summary>A copy of the messages so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    /// <summary>The texts of the errors, exceptions and failed assertions so far.</summary>
    public IReadOnlyList<string> Errors => Texts(static l => l.IsError);

    /// <summary>The texts of the warnings so far.</summary>
    public IReadOnlyList<string> Warnings => Texts(static l => l.Type == LogType.Warning);

    /// <summary>True when a message of the type contains the fragment.</summary>
    public bool Has(LogType type, string fragment) => Count(type, fragment) > 0;

    /// <summary>True when a message of the level ("Info", "Warning", "Error") contains the fragment.</summary>
    public bool Has(string level, string fragment)
    {
        lock (_messages) return _messages.Exists(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>How many messages of the type contain the fragment.</summary>
    public int Count(LogType type, string fragment)
    {
        lock (_messages) return _messages.FindAll(l => l.Type == type && l.Text.Contains(fragment, StringComparison.Ordinal)).Count;
    }

    /// <summary>Forgets the messages so far.</summary>
    public void Clear()
    {
        lock (_messages) _messages.Clear();
    }

    /// <summary>Every message on its own line, for assertion texts.</summary>
    public override string ToString()
    {
        lock (_messages) return string.Join("\n", _messages);
    }

    void ILogSink.Write(LogType type, string message, string stackTrace)
    {
        lock (_messages) _messages.Add(new LogLine(type, message));
        if (_previous is LogCapture outer) ((ILogSink)outer).Write(type, message, stackTrace);
    }

    IReadOnlyList<string> Texts(Predicate<LogLine> match)
    {
        lock (_messages) return _messages.FindAll(match).ConvertAll(l => l.Text);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!ReferenceEquals(Debug.Sink, this)) return;   // disposed out of order: an inner capture is current
        // Never reinstate a capture that was disposed out of order before this one.
        var previous = _previous;
        while (previous is LogCapture { _disposed: true } gone) previous = gone._previous;
        Debug.Sink = previous;
    }
}
