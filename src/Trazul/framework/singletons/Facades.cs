using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A static registration slot per type: one component registers itself, everybody else reads it.</summary>
public static class Facades<T> where T : class
{
    // State of one run; see RunScope.
    sealed class RunState
    {
        public T? _instance;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Holds <paramref name="instance"/> (null clears); warns when it replaces a held one.</summary>
    public static void Register(T? instance)
    {
        if (EngineRefs.IsLive(instance) && EngineRefs.IsLive(S._instance))
            FrameworkLog.Warning("Overwritten pre-existing singleton reference for " + FrameworkTypeNames.FullName(typeof(T)));
        S._instance = instance;
    }

    /// <summary>The held instance, or null.</summary>
    public static T? Instance
    {
        get => S._instance;
    }

}
