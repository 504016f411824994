namespace Trazul.Engine.Logging;

/// <summary>Writes information to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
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
        // The one place the engine writes to the console: this sink is what the host routes the log to.
#pragma warning disable RS0030
        if (type == LogType.Log) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }

    /// <summary>Orders log types from least (information) to most severe.</summary>
    public static int Severity(LogType t) => t switch { LogType.Log => 0, LogType.Warning => 1, _ => 2 };
}
