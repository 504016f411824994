using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A scene singleton that lists data assets so that they can be found without the resources.</summary>
public class KelvoScriptableObjectReference : KelvoMonoSingleton<KelvoScriptableObjectReference>
{
    /// <summary>The listed data assets (authored).</summary>
    public DataAsset?[]? _scriptableObjects;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public DataAsset?[]? _scriptableObjectsArray;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The first listed data asset that is a T, or null. The list is cached on first use (also when empty).</summary>
    public static T? GetScriptableObject<T>() where T : DataAsset
    {
        S._scriptableObjectsArray ??= GetAllScriptableObjects();
        foreach (var asset in S._scriptableObjectsArray)
            if (asset is T t && EngineObject.IsAlive(t)) return t;
        return null;
    }

    /// <summary>Hands over the reference singleton's list (clearing it on the instance), or a new empty array.</summary>
    public static DataAsset?[] GetAllScriptableObjects()
    {
        var reference = _pInstance;
        if (reference != null && reference._scriptableObjects is { } list)
        {
            reference._scriptableObjects = null;
            return list;
        }
        return Array.Empty<DataAsset?>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        S._scriptableObjectsArray = null;
    }
}
