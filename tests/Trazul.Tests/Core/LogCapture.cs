/*
 * Takes over the engine's log sink on construction and puts the earlier one back on Dispose, so a
 * test can inspect what was logged in between. Captures that overlap must be disposed in reverse
 * order of creation, or a stale sink stays installed.
 */
using Trazul.Engine;
using Trazul.Engine.Logging;

namespace Trazul.Tests.Core;

/// <summary>Records what is logged while it is alive (levels "Info", "Warning", "Error").</summary>
internal sealed class LogCapture : IDisposable, ILogSink
{
    public readonly List<(string Level, string Text)> Messages = new();
    readonly ILogSink _previous;

    public LogCapture()
    {
        _previous = Debug.Sink;
        Debug.Sink = this;
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        // Any type other than Log and Warning is filed as "Error".
        string level = type switch { LogType.Log => "Info", LogType.Warning => "Warning", _ => "Error" };
        Messages.Add((level, message));
    }

    public bool Has(string level, string text) => Messages.Exists(m => m.Level == level && m.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Debug.Sink = _previous;
}
