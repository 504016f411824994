using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The one place where the core helpers write to the engine's log.</summary>
internal static class CoreLog
{
    public static void Info(string message) => Debug.Log(message);
    public static void Warning(string message) => Debug.LogWarning(message);
    public static void Error(string message) => Debug.LogError(message);
}
