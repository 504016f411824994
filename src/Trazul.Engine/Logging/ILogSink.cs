namespace Trazul.Engine.Logging;

/// <summary>Where log messages are written (the console, a file, a test's capture).</summary>
public interface ILogSink
{
    /// <summary>Writes one message; called on the thread that logged it.</summary>
    void Write(LogType type, string message, string stackTrace);
}
