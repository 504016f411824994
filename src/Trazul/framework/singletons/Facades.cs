using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A static registration slot per type: one component registers itself, everybody else reads it.</summary>
public static class Facades<T> where T : class
{
    static T? _instance;
    static EngineRuntime? _sRuntime;

    /// <summary>Holds <paramref name="instance"/> (null clears); warns when it replaces a held one.</summary>
    public static void Register(T? instance)
    {
        Renew();
        if (EngineRefs.IsLive(instance) && EngineRefs.IsLive(_instance))
            FrameworkLog.Warning("Overwritten pre-existing singleton reference for " + FrameworkTypeNames.FullName(typeof(T)));
        _instance = instance;
    }

    /// <summary>The held instance, or null.</summary>
    public static T? Instance
    {
        get
        {
            Renew();
            return _instance;
        }
    }

    static void Renew()
    {
        if (RuntimeScope.Renew(ref _sRuntime)) _instance = null;
    }
}
