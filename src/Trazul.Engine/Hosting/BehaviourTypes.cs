using System.Reflection;

namespace Trazul.Engine.Hosting;

/// <summary>What the engine finds out about a behaviour type at its first instance, found out ahead by a host.</summary>
public static class BehaviourTypes
{
    /// <summary>
    /// Looks up which lifecycle hooks each behaviour type of <paramref name="assembly"/> overrides, so that the first
    /// instances of a scene's types cost no reflection. Safe on a worker thread while the main thread runs; returns
    /// how many types it looked at.
    /// </summary>
    public static int Prepare(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return HookTable.Prepare(assembly);
    }
}
