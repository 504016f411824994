using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The most recent log lines in a fixed pool of line objects made up front: when the pool is full the oldest line
/// is taken back and refilled. A filter and a pause switch decide what is kept; events say when a line is added and
/// when one leaves. Enumerates the kept lines oldest first. <see cref="OnLog"/> fits the engine's log callback.
/// </summary>
public class LogData : IEnumerable<LogData.ILine>
{
    public const string LOG_TAG = "[LogData] ";

    /// <summary>One kept line.</summary>
    public interface ILine
    {
        string _pFullMessage { get; }
        string _pStackTrace { get; }
        LogType _pLogType { get; }
        /// <summary>The message shortened to the list's part length.</summary>
        string _pPartMessage { get; }
    }

    public sealed class Line : ILine, IObjectPoolFFItem<Line>
    {
        public string _fullMessage = "";
        public string _stackTrace = "";
        public LogType _logType;
        public string _partMessage = "";
        readonly LinkedListNode<Line?> _listNode;

        public Line() => _listNode = new LinkedListNode<Line?>(this);

        public string _pFullMessage => _fullMessage;
        public string _pStackTrace => _stackTrace;
        public LogType _pLogType => _logType;
        public string _pPartMessage => _partMessage;
        public LinkedListNode<Line?> _pObjectPoolListNode => _listNode;
    }

    /// <summary>Decides whether a message is kept (true keeps it).</summary>
    public delegate bool DLineFilter(string message, string stackTrace, LogType logType);

    readonly ObjectPoolFF<Line>? _lines;
    readonly int _partMessageLength;
    bool _isLoggingPaused;
    DLineFilter? _lineFilter;

    /// <summary>Raised after a line was filled.</summary>
    public event Action<ILine>? _pOnLineAdded;
    /// <summary>Raised for a line that leaves the list, before it is refilled, so listeners see its old content.</summary>
    public event Action<ILine>? _pOnLineRemoved;

    public LogData(int poolSize, int partMessageLength)
    {
        _lines = new ObjectPoolFF<Line>(Math.Max(0, poolSize), static () => new Line(), null);
        _partMessageLength = Math.Max(0, partMessageLength);
    }

    public bool _pIsLoggingPaused { get => _isLoggingPaused; set => _isLoggingPaused = value; }

    public DLineFilter? _pLineFilter { set => _lineFilter = value; }

    /// <summary>The newest line, or null when none is kept.</summary>
    public ILine? _pLastLine => _lines?.ActiveList.Last?.Value;

    /// <summary>Keeps the message unless paused or filtered out.</summary>
    public void OnLog(string message, string stackTrace, LogType logType)
    {
        if (_isLoggingPaused) return;
        if (_lineFilter != null && !_lineFilter(message, stackTrace, logType)) return;
        AddLine(message, stackTrace, logType);
    }

    /// <summary>Keeps the message as the newest line (recycling the oldest when the pool is full).</summary>
    public void AddLine(string message, string stackTrace, LogType logType)
    {
        if (_lines == null) return;
        var line = GetLine();
        if (line == null) return;
        line._fullMessage = message ?? "";
        line._stackTrace = stackTrace ?? "";
        line._logType = logType;
        line._partMessage = line._fullMessage.Length > _partMessageLength ? line._fullMessage.Substring(0, _partMessageLength) : line._fullMessage;
        _pOnLineAdded?.Invoke(line);
    }

    Line? GetLine()
    {
        var line = _lines!.Allocate();
        if (line != null) return line;
        var oldest = _lines.ActiveList.First?.Value;
        if (oldest == null) return null;
        _pOnLineRemoved?.Invoke(oldest);
        _lines.Free(oldest);
        return _lines.Allocate();
    }

    /// <summary>Lets every kept line go, oldest first, each announced as removed.</summary>
    public void Reset()
    {
        if (_lines == null) return;
        var removed = _pOnLineRemoved;
        if (removed != null)
            foreach (var line in _lines.ActiveObjects)
                if (line != null) removed(line);
        _lines.FreeAll();
    }

    /// <summary>The kept lines oldest first; an enumeration cannot be restarted.</summary>
    public IEnumerator<ILine> GetEnumerator()
    {
        if (_lines == null) yield break;
        foreach (var line in _lines.ActiveObjects)
            if (line != null) yield return line;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
