using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Logging;

namespace Trazul.Desktop;

/// <summary>
/// Writes every log message to a file (one line per message, stack traces for errors and exceptions, a time stamp in
/// invariant format) and passes it on to another sink. A file that cannot be opened leaves only the inner sink.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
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
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            _inner.Write(LogType.Warning, $"The log file {path} could not be opened ({e.Message}); logging to the console only", "");
        }
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    public void Write(LogType type, string message, string stackTrace)
    {
        _inner.Write(type, message, stackTrace);
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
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
