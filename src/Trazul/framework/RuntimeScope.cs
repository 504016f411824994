using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Ties framework statics to the engine runtime they were filled in. Every new runtime (a new host, a new test)
/// starts from fresh statics, so nothing leaks from one run into the next.
/// </summary>
internal static class RuntimeScope
{
    /// <summary>True (and the stamp updated) when <paramref name="stamp"/> belongs to another runtime than the current one.</summary>
    public static bool Renew(ref EngineRuntime? stamp)
    {
        var current = EngineRuntime.Current;
        if (ReferenceEquals(stamp, current)) return false;
        stamp = current;
        return true;
    }
}
