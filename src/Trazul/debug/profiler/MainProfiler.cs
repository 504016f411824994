using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The application-wide frame profiler that the debug menu's "PROFILER" toggle switches; made on first request, switched off, kept across scene loads.</summary>
public class MainProfiler : DebugProfilerBase
{
    public new const string LOG_TAG = "[MainProfiler] ";

    sealed class RunState
    {
        public MainProfiler? Instance;
    }

    /// <summary>The single main profiler of this run, created on first request.</summary>
    public static MainProfiler _pInstance
    {
        get
        {
            var state = RunScope.Get<RunState>();
            if (state.Instance != null) return state.Instance!;
            var profiler = EnsureInstance(ref state.Instance);
            DontDestroyOnLoad(profiler.gameObject);
            return profiler;
        }
    }
}
