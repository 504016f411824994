using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Logging;

namespace Trazul.Desktop;

/// <summary>
/// Writes every log message to a file (one line per message, stack traces for errors and exceptions, a UTC time stamp
/// in invariant format) and passes it on to another sink. The previous run's file is kept as "&lt;file&gt;.1", so a
/// player who starts the game again after a problem still has the log of the run that had it. A file that cannot be
/// opened leaves only the inner sink.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The suffix of the previous run's log.</summary>
    public const string PreviousSuffix = ".1";

    readonly ILogSink _inner;
    readonly object _gate = new();
    StreamWriter? _writer;

    public FileLogSink(string path, ILogSink inner)
    {
        _inner = inner;
        Path = path;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(path)) File.Move(path, path + PreviousSuffix, overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            _inner.Write(LogType.Warning, $"The log file {path} could not be opened ({e.Message}); logging to the console only", "");
        }
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>The local time with its offset from UTC and the zone's name, for the start and exit lines.</summary>
    public static string LocalTimeWithZone(DateTimeOffset now)
        => now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture) + " (" + TimeZoneInfo.Local.Id + ")";

    public void Write(LogType type, string message, string stackTrace)
    {
        _inner.Write(type, message, stackTrace);
        WriteToFile(type, message, stackTrace);
    }

    /// <summary>Writes a message to the file only (for lines the console already shows another way).</summary>
    public void WriteToFile(LogType type, string message, string stackTrace = "")
    {
        lock (_gate)
        {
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

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
