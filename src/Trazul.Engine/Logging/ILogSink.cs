namespace Trazul.Engine.Logging;

/// <summary>Where log messages are written (the console, a file, a test's capture).</summary>
public interface ILogSink
{
    /// <summary>Writes one message; called on the thread that logged it.</summary>
    void Write(LogType type, string message, string stackTrace);

    /// <summary>
    /// Writes out whatever the sink holds back; the engine calls it at the end of every frame and when the process
    /// exits or dies of an unhandled exception. A sink that writes every message at once has nothing to do.
    /// </summary>
    void Flush() { }
}
