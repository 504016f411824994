using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The one place where the persistence and content-loading code writes to the engine's log.</summary>
internal static class PersistenceLog
{
    public static void Info(string message) => Debug.Log(message);
    public static void Warning(string message) => Debug.LogWarning(message);
    public static void Error(string message) => Debug.LogError(message);
    public static void Exception(Exception e) => Debug.LogException(e);
}
