using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Raylib's own log messages (at the level set with <c>SetTraceLogLevel</c>) go to the engine's log, tagged
/// "[Raylib] ", at the matching level, instead of straight to the console: so they reach <c>trazul.log</c>, the
/// engine's log event and a test's capture like every other message.
/// </summary>
public static unsafe class RaylibLog
{
    public const string TAG = "[Raylib] ";

    // The native library holds one callback for the whole process.
    static int _installed;

    // A thread whose native calls are known to be noisy (the sound device's probe) has its messages dropped, so
    // that quieting it does not quiet the window opening on another thread at the same time.
    [ThreadStatic] static int _silenced;

    /// <summary>A spell during which Raylib's messages from the calling thread are dropped; dispose on that thread.</summary>
    internal readonly struct ThreadSilence : IDisposable
    {
        readonly bool _on;
        internal ThreadSilence(bool on) => _on = on;
        public void Dispose() { if (_on) _silenced--; }
    }

    /// <summary>Drops Raylib's messages from this thread until the spell is disposed.</summary>
    internal static ThreadSilence SilenceThisThread()
    {
        _silenced++;
        return new ThreadSilence(true);
    }

    /// <summary>Routes Raylib's log into the engine's log; safe to call more than once.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>Logs one of Raylib's messages (its level as Raylib numbers them) at the engine level that matches.</summary>
    internal static void Forward(int level, string message)
    {
        string text = TAG + message;
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: Debug.LogError(text); break;
            case TraceLogLevel.Warning: Debug.LogWarning(text); break;
            default: Debug.Log(text); break;
        }
    }

    /// <summary>Sends a message through Raylib's own logger (its level filter applies), as the library's messages go.</summary>
    internal static void TraceThroughRaylib(int level, string message) => Raylib_cs.Raylib.TraceLog((TraceLogLevel)level, message.Replace("%", "%%"));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        if (_silenced > 0) return;
        // Nothing may unwind into native code: a message that cannot be formatted is lost, not fatal.
        try { Forward(level, Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args)); }
        catch (Exception) { }
    }
}
