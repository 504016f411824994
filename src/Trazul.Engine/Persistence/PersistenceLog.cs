namespace Trazul.Engine.Persistence;

/// <summary>Where persistence reports problems; points at the engine log once it exists, and tests listen here.</summary>
internal static class PersistenceLog
{
    internal static Action<string> ErrorSink = DefaultError;
    internal static Action<string> WarningSink = DefaultWarning;

    internal static void Error(string message) => ErrorSink(message);
    internal static void Warning(string message) => WarningSink(message);

    internal static void Reset()
    {
        ErrorSink = DefaultError;
        WarningSink = DefaultWarning;
    }

    static void DefaultError(string message) => Console.Error.WriteLine("Error: " + message);
    static void DefaultWarning(string message) => Console.Error.WriteLine("Warning: " + message);
}
