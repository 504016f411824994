using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Creates instances by plain cloning and destroys them at the end of the frame; no pooling.</summary>
public class BasicPrefabInstantiator : Behaviour, IObjectInstantiator
{
    const string LOG_TAG = "[BasicPrefabInstantiator] ";

    /// <summary>The engine object to clone (authored).</summary>
    public EngineObject? _prefab;

    public EngineObject? CreateInstance() => _prefab == null ? null : Instantiate(_prefab);

    public void DestroyInstance(EngineObject? inst)
    {
        if (inst != null) Destroy(inst);
    }

    public bool _pCanReuseInstances => false;
}
