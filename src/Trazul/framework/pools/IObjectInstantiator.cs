using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Something that creates and disposes of object instances (a pool, or plain cloning).</summary>
public interface IObjectInstantiator
{
    /// <summary>A new or reused instance, or null when none can be had.</summary>
    EngineObject? CreateInstance();
    /// <summary>Gives an instance back (returned to its pool, or destroyed).</summary>
    void DestroyInstance(EngineObject? inst);
    /// <summary>True when <see cref="CreateInstance"/> may hand out an instance that is still in use.</summary>
    bool _pCanReuseInstances { get; }
}
