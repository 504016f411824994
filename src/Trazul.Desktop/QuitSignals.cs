using System.Runtime.InteropServices;
using Trazul.Engine;

namespace Trazul.Desktop;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into a quit request on the main loop, so the game ends as if its window were closed:
/// quit hooks, the final save, exit code 0. Nothing is torn down on the signal's thread. A second signal while the first
/// is still waiting is not held back: it ends the process at once (a frame that hangs can still be interrupted).
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    readonly EngineRuntime _runtime;
    readonly Action? _beforeHardExit;
    readonly PosixSignalRegistration? _interrupt;
    readonly PosixSignalRegistration? _terminate;
    int _received;

    /// <param name="beforeHardExit">Runs on the signal's thread before a second signal ends the process (the log's flush).</param>
    public QuitSignals(EngineRuntime runtime, Action? beforeHardExit = null)
    {
        _runtime = runtime;
        _beforeHardExit = beforeHardExit;
        _interrupt = TryRegister(PosixSignal.SIGINT);
        _terminate = TryRegister(PosixSignal.SIGTERM);
    }

    /// <summary>The signal that asked to quit, if any.</summary>
    public PosixSignal? Received { get; private set; }

    PosixSignalRegistration? TryRegister(PosixSignal signal)
    {
        try { return PosixSignalRegistration.Create(signal, OnSignal); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException) { return null; }
    }

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) != 0)
        {
            // Second signal: default handling ends the process, and nothing after this runs.
            _beforeHardExit?.Invoke();
            return;
        }
        context.Cancel = true;
        Received = context.Signal;
        _runtime.SynchronizationContext.Post(static _ => Application.Quit(0), null);
    }

    public void Dispose()
    {
        _interrupt?.Dispose();
        _terminate?.Dispose();
    }
}
