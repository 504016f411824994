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

    public FileLogSink(string path, ILogSink inner, bool verbose = false)
    {
        _inner = inner;
        _verbose = verbose;
        Path = path;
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
                var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                _writer.WriteLine($"{stamp} [{type}] {message}");
                if (type is LogType.Error or LogType.Exception or LogType.Assert && !string.IsNullOrWhiteSpace(stackTrace))
                    _writer.WriteLine(stackTrace.TrimEnd());
            }
            catch (IOException)
            {
                _writer = null; // disk full or gone: keep the game running
            }
        }
    }

    void Open()
    {
        _opened = true;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(Path)) File.Move(Path, Path + PreviousSuffix, overwrite: true);
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            _inner.Write(LogType.Warning, $"The log file {Path} could not be opened ({e.Message}); logging to the console only", "");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
            _opened = true;
        }
    }
}
