namespace KelvoEngine;

/// <summary>
/// The one place where the core helpers write to the log, so the sink can change in a single edit.
/// </summary>
internal static class CoreLog
{
    /// <summary>Optional listener that sees every message (level, text) before it goes to the sink.</summary>
    internal static event Action<CoreLogLevel, string>? MessageLogged;

    public static void Info(string message) => Write(CoreLogLevel.Info, message);
    public static void Warning(string message) => Write(CoreLogLevel.Warning, message);
    public static void Error(string message) => Write(CoreLogLevel.Error, message);

    static void Write(CoreLogLevel level, string message)
    {
        MessageLogged?.Invoke(level, message);
        switch (level)
        {
            case CoreLogLevel.Info: Console.WriteLine(message); break;
            case CoreLogLevel.Warning: Console.Error.WriteLine("Warning: " + message); break;
            default: Console.Error.WriteLine("Error: " + message); break;
        }
    }
}

internal enum CoreLogLevel { Info, Warning, Error }
