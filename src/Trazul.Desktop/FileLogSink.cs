using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Logging;

namespace Trazul.Desktop;

/// <summary>
/// Writes every log message to a file (one line per message, stack traces for errors and exceptions, a UTC time stamp
/// in invariant format) and passes warnings and errors on to another sink, the console (every message when
/// <c>verbose</c>; <see cref="Announce"/> passes a message on whatever its level). The file is opened at the first
/// message, and only then is the previous run's file kept as "&lt;file&gt;.1": a run that logs nothing (a start that
/// failed before the game ran) leaves the last run's log where it is. A file that cannot be opened leaves only the
/// inner sink.
/// Lines are buffered and reach the disk at <see cref="Flush"/> (the program calls it once a frame), at once for a
/// warning, an error, an assertion or an exception, and when the process exits or dies of an unhandled exception:
/// a start logs hundreds of lines, and a disk write for each cost the first frame several milliseconds.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The suffix of the previous run's log.</summary>
    public const string PreviousSuffix = ".1";

    readonly ILogSink _inner;
    readonly bool _verbose;
    readonly object _gate = new();
    StreamWriter? _writer;
    bool _opened;
    bool _announcing;
    bool _pending;

    public FileLogSink(string path, ILogSink inner, bool verbose = false)
    {
        _inner = inner;
        _verbose = verbose;
        Path = path;
        AppDomain.CurrentDomain.ProcessExit += OnProcessEnding;
        AppDomain.CurrentDomain.UnhandledException += OnProcessEnding;
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>The local time with its offset from UTC and the zone's name, for the start and exit lines.</summary>
    public static string LocalTimeWithZone(DateTimeOffset now)
        => now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture) + " (" + TimeZoneInfo.Local.Id + ")";

    /// <summary>
    /// Logs an information message that the console shows even when it shows only warnings (the run's start and exit
    /// lines): through the engine's log, so that its handlers see it as well.
    /// </summary>
    public void Announce(string message)
    {
        _announcing = true;
        try { Debug.Log(message); }
        finally { _announcing = false; }
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        if (_verbose || _announcing || ConsoleLogSink.Severity(type) >= ConsoleLogSink.Severity(LogType.Warning))
            _inner.Write(type, message, stackTrace);
        WriteToFile(type, message, stackTrace);
    }

    /// <summary>Writes a message to the file only (for lines the console already shows another way).</summary>
    public void WriteToFile(LogType type, string message, string stackTrace = "")
    {
        lock (_gate)
        {
            if (!_opened) Open();
            if (_writer is null) return;
            try
            {
                Span<char> stamp = stackalloc char[32];
                DateTime.UtcNow.TryFormat(stamp, out int written, "yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                _writer.Write(stamp[..written]);
                _writer.Write(" [");
                _writer.Write(Name(type));
                _writer.Write("] ");
                _writer.WriteLine(message);
                if (type is LogType.Error or LogType.Exception or LogType.Assert && !string.IsNullOrWhiteSpace(stackTrace))
                    _writer.WriteLine(stackTrace.TrimEnd());
                // What went wrong must be on the disk even if the process dies right after it.
                if (type == LogType.Log) _pending = true;
                else FlushLocked();
            }
            catch (IOException)
            {
                _writer = null; // disk full or gone: keep the game running
            }
        }
    }

    static string Name(LogType type) => type switch
    {
        LogType.Log => nameof(LogType.Log),
        LogType.Warning => nameof(LogType.Warning),
        LogType.Error => nameof(LogType.Error),
        LogType.Assert => nameof(LogType.Assert),
        LogType.Exception => nameof(LogType.Exception),
        _ => type.ToString(),
    };

    /// <summary>Writes the buffered lines to the disk and has the inner sink write what it holds; cheap when nothing was logged since the last call.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_pending) FlushLocked();
        }
        _inner.Flush(); // the console's held lines (every message when verbose)
    }

    void FlushLocked()
    {
        _pending = false;
        if (_writer is null) return;
        try { _writer.Flush(); }
        catch (IOException) { _writer = null; }
    }

    // An unhandled exception or an exit that skips the program's own ending (Environment.Exit, SIGTERM's default
    // handling) still gets the buffered lines to the disk.
    void OnProcessEnding(object? sender, EventArgs e) => Flush();

    void Open()
    {
        _opened = true;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(Path)) File.Move(Path, Path + PreviousSuffix, overwrite: true);
            // Room for a start's few hundred lines, so a frame's lines go to the disk in one write.
            const int Buffer = 64 * 1024;
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, Buffer), bufferSize: Buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            _inner.Write(LogType.Warning, $"The log file {Path} could not be opened ({e.Message}); logging to the console only", "");
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessEnding;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessEnding;
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (IOException) { /* the disk is gone: nothing more can be kept */ }
            _writer = null;
            _opened = true;
        }
    }
}
