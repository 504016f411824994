using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A pool callback that remembers where its object sat within its parent when the clone was made, and puts it
/// back there whenever the clone returns to its pool.
/// </summary>
public class PoolItemProduced : Behaviour, PrefabPool.IPoolCallbacks
{
    public const string LOG_TAG = "[PoolItemProduced] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    [NonSerialized] public Vector3 _baseLocalPosition;

    public virtual void OnInstantiated(PrefabPool pool)
    {
        var local = transform.localPosition;
        Debug.Log(LOG_TAG + " OnInstantiated " + name + " transform.localPosition " + local);
        _baseLocalPosition = local;
    }

    public virtual void OnAllocatedFromPool() { }

    public virtual void OnReturnToPool()
    {
        LogReturn(name);
        transform.localPosition = _baseLocalPosition;
    }

    // Every pooled pack and goods item passes here; the line is built only when pool returns are traced.
    [System.Diagnostics.Conditional("TRAZUL_TRACE_POOLS")]
    static void LogReturn(string name) => Debug.Log(LOG_TAG + " OnReturnedToPool " + name);
}
