using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The diagnostics that live from the first scene on: the log file writer, kept across scene loads.</summary>
public static class DiagnosticsBuilder
{
    /// <summary>Adds the run's log file writer unless one already lives (the front end made it before the island).</summary>
    public static void BuildLogSerializer()
    {
        if (DebugLogSerializer._pInstance != null) return;
        new GameObject("DebugLogSerializer").AddComponent<DebugLogSerializer>();
    }
}
