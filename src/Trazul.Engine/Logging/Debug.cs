using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Globalization;
using Trazul.Engine.Logging;

namespace Trazul.Engine;

/// <summary>
/// The engine's log. Every message goes to the sink and to <see cref="Application.logMessageReceived"/> with its
/// stack trace (none for information messages unless <see cref="Application.SetStackTraceLogType"/> asks); a logged
/// trace's first line is the logging method and its second the code that called it (an exception's trace is its own).
/// A handler that logs does not re-enter the handlers. Messages from other threads are delivered to
/// the handlers on the main thread, in order, at the next frame.
/// </summary>
public static class Debug
{
    [ThreadStatic] static int _depth;
    // Indexed by LogType; information messages go without a trace unless asked (see Application.SetStackTraceLogType).
    static readonly StackTraceLogType[] _stackTraceTypes =
        [StackTraceLogType.Full, StackTraceLogType.Full, StackTraceLogType.Full, StackTraceLogType.None, StackTraceLogType.Full];
    static ILogSink _sink = new ConsoleLogSink();
    // What a sink holds back must reach it even when the process ends or dies of an exception nothing caught.
    static readonly bool _flushesAtExit = FlushAtExit();

    static bool FlushAtExit()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        AppDomain.CurrentDomain.UnhandledException += static (_, _) => Flush();
        return true;
    }

    /// <summary>
    /// The sink messages are written to; tests install a capturing one. The sink replaced first writes out what it
    /// held back.
    /// </summary>
    public static ILogSink Sink
    {
        get => _sink;
        set
        {
            var old = _sink;
            _sink = value ?? new ConsoleLogSink();
            if (!ReferenceEquals(old, _sink))
            {
                try { old.Flush(); }
                catch { /* a broken sink must not take the game down */ }
            }
        }
    }

    /// <summary>True in builds with diagnostics (always, for this engine's desktop builds).</summary>
    public static bool isDebugBuild => true;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message) => Write(LogType.Log, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message, EngineObject? context) => Write(LogType.Log, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message, EngineObject? context) => Write(LogType.Warning, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message) => Write(LogType.Error, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message, EngineObject? context) => Write(LogType.Error, message);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogAssertion(object? message) => Write(LogType.Assert, message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args));
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(CultureInfo.InvariantCulture, format, args));
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Logs an exception with its own stack trace.</summary>
    public static void LogException(Exception exception, EngineObject? context = null)
    {
        var e = exception is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : exception;
        Dispatch(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
    }

    /// <summary>Logs an assertion message when the condition is false.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed");
    }

    /// <summary>Draws a world-space line in the render phase for <paramref name="duration"/> seconds of scaled time (0: one frame).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
        => Rendering.DebugDraw.Line(start, end, color, duration);

    /// <summary>Draws a white world-space line for one frame.</summary>
    public static void DrawLine(Vector3 start, Vector3 end) => Rendering.DebugDraw.Line(start, end, Color.white);

    /// <summary>Draws a line from <paramref name="start"/> along <paramref name="direction"/> (its length) for <paramref name="duration"/> seconds.</summary>
    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true)
        => Rendering.DebugDraw.Ray(start, direction, color, duration);

    /// <summary>Draws a white ray for one frame.</summary>
    public static void DrawRay(Vector3 start, Vector3 direction) => Rendering.DebugDraw.Ray(start, direction, Color.white);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Write(LogType type, object? message)
    {
        string text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        // The trace opens with the logging call itself (Debug.Log, LogWarning ...), so its second line is the caller.
        Dispatch(type, text, GetStackTraceLogType(type) == StackTraceLogType.None ? "" : new StackTrace(1, false).ToString());
    }

    internal static void SetStackTraceLogType(LogType type, StackTraceLogType stackTraceType)
    {
        if ((uint)type < (uint)_stackTraceTypes.Length) _stackTraceTypes[(int)type] = stackTraceType;
    }

    internal static StackTraceLogType GetStackTraceLogType(LogType type)
        => (uint)type < (uint)_stackTraceTypes.Length ? _stackTraceTypes[(int)type] : StackTraceLogType.Full;

    /// <summary>Has the sink write out what it holds back; the runtime calls it at the end of every frame.</summary>
    internal static void Flush()
    {
        try { _sink.Flush(); }
        catch { /* a broken sink must not take the game down */ }
    }

    static void Dispatch(LogType type, string message, string stack)
    {
        try { _sink.Write(type, message, stack); }
        catch { /* a broken sink must not take the game down */ }

        if (_depth > 0) return;
        _depth++;
        try { EngineRuntime.CurrentOrNull?.App.Deliver(message, stack, type); }
        finally { _depth--; }
    }
}
