using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A logger that writes nothing, for code that must call a logger in builds without logging.</summary>
public static class NoDebugLogger
{
    public static void Log(object? message) { }
    public static void Log(object? message, EngineObject? context) { }
    public static void LogWarning(object? message) { }
    public static void LogWarning(object? message, EngineObject? context) { }
    public static void LogError(object? message) { }
    public static void LogError(object? message, EngineObject? context) { }
}
