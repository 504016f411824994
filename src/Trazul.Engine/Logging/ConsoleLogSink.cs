namespace Trazul.Engine.Logging;

/// <summary>
/// Writes information to standard output and warnings and errors to standard error. Information logged while a frame
/// runs is held back and written at the frame's end in one write (a console write each cost a system call), or
/// before a warning or an error, so the lines keep their order; anything else is written at once.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly object _gate = new();
    readonly TextWriter? _output, _errors;
    const int InitialHeldLength = 1024, KeptHeldLength = 64 * 1024;
    char[] _held = new char[InitialHeldLength];
    int _heldLength;

    /// <summary>A sink writing to the process's console streams as they are when it writes.</summary>
    public ConsoleLogSink() { }

    /// <summary>A sink writing to <paramref name="output"/> and <paramref name="errors"/> in place of the console's streams.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _errors = errors ?? throw new ArgumentNullException(nameof(errors));
    }

    // The one place the engine writes to the console: this sink is what the host routes the log to.
#pragma warning disable RS0030
    TextWriter Output => _output ?? Console.Out;
    TextWriter Errors => _errors ?? Console.Error;
#pragma warning restore RS0030

    /// <summary>Messages less severe than this are not written (the default writes everything).</summary>
    public LogType MinimumSeverity { get; set; } = LogType.Log;

    public void Write(LogType type, string message, string stackTrace)
    {
        if (Severity(type) < Severity(MinimumSeverity)) return;
        var line = type switch
        {
            LogType.Log => message,
            LogType.Warning => "Warning: " + message,
            LogType.Exception => "Exception: " + message + Environment.NewLine + stackTrace,
            _ => "Error: " + message,
        };
        lock (_gate)
        {
            if (type == LogType.Log && EngineRuntime.CurrentOrNull is { InFrame: true })
            {
                Hold(line);
                return;
            }
            FlushLocked();
            if (type == LogType.Log) Output.WriteLine(line);
            else Errors.WriteLine(line);
        }
    }

    /// <summary>Writes the information lines held back since the last write; does nothing when there are none.</summary>
    public void Flush()
    {
        lock (_gate) FlushLocked();
    }

    void Hold(string line)
    {
        var newLine = Environment.NewLine;
        int need = _heldLength + line.Length + newLine.Length;
        if (need > _held.Length) Array.Resize(ref _held, Math.Max(need, _held.Length * 2));
        line.CopyTo(0, _held, _heldLength, line.Length);
        newLine.CopyTo(0, _held, _heldLength + line.Length, newLine.Length);
        _heldLength = need;
    }

    void FlushLocked()
    {
        if (_heldLength == 0) return;
        int n = _heldLength;
        _heldLength = 0;
        Output.Write(_held, 0, n);
        // One frame that logged a great deal (a load) does not keep its buffer for the rest of the run.
        if (_held.Length > KeptHeldLength) _held = new char[InitialHeldLength];
    }

    /// <summary>Orders log types from least (information) to most severe.</summary>
    public static int Severity(LogType t) => t switch { LogType.Log => 0, LogType.Warning => 1, _ => 2 };
}
