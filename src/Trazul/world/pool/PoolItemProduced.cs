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
        Debug.Log(LOG_TAG + " OnReturnedToPool " + name);
        transform.localPosition = _baseLocalPosition;
    }
}
