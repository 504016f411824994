using System.Collections.Concurrent;

namespace Trazul.Engine;

/// <summary>The application values and events of one runtime; <see cref="Application"/> exposes them.</summary>
internal sealed class AppState
{
    readonly EngineRuntime _rt;
    readonly ConcurrentQueue<(string, string, LogType)> _offThread = new();

    public AppState(EngineRuntime rt) => _rt = rt;

    public string PersistentDataPath = Path.Combine(Path.GetTempPath(), "trazul-data");
    public string StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
    public string Version = typeof(AppState).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public int TargetFrameRate = -1;
    public bool IsFocused = true;
    public bool IsPaused;
    public bool QuitRequested;
    public bool IsQuitting;
    public int ExitCode;

    public event Application.LogCallback? LogMessageReceived;
    public event Application.LogCallback? LogMessageReceivedThreaded;
    public event Action? Quitting;
    public event Action<bool>? FocusChanged;

    public void Deliver(string message, string stack, LogType type)
    {
        try { LogMessageReceivedThreaded?.Invoke(message, stack, type); }
        catch { /* handlers must not break logging */ }
        if (_rt.Sync.IsMainThread) DeliverMain(message, stack, type);
        else _offThread.Enqueue((message, stack, type));
    }

    void DeliverMain(string message, string stack, LogType type)
    {
        var handlers = LogMessageReceived;
        if (handlers is null) return;
        // Enumerated in place: building the invocation list would cost an array for every message.
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(message, stack, type); }
            catch { /* a failing handler is skipped; logging it would re-enter */ }
        }
    }

    /// <summary>Delivers messages logged on other threads, in order (main thread, once per frame).</summary>
    public void FlushOffThread()
    {
        while (_offThread.TryDequeue(out var m)) DeliverMain(m.Item1, m.Item2, m.Item3);
    }

    public void RaiseQuitting()
    {
        try { Quitting?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
    }

    public void RaiseFocus(bool focus)
    {
        try { FocusChanged?.Invoke(focus); } catch (Exception e) { Debug.LogException(e); }
    }
}
