using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A pool of one-frame debug drawings: whatever was handed out during a frame is taken back at the end of that
/// frame, so a drawing that should stay visible is drawn again every frame.
/// </summary>
public abstract class DebugRenderPrefabPool<PoolType, PrefabType> : OnDemandPrefabPool<PoolType, PrefabType>
    where PoolType : DebugRenderPrefabPool<PoolType, PrefabType>
    where PrefabType : Component
{
    const string LOG_TAG = "[DebugRenderPrefabPool] ";

    [NonSerialized] WaitForEndOfFrame? _waitForEndOfFrame;

    protected override void Awake()
    {
        base.Awake();
        _waitForEndOfFrame = new WaitForEndOfFrame();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _waitForEndOfFrame ??= new WaitForEndOfFrame();
        StartCoroutine(ReturnAllAtEndOfFrame());
    }

    IEnumerator ReturnAllAtEndOfFrame()
    {
        while (isActiveAndEnabled)
        {
            yield return _waitForEndOfFrame;
            DestroyAllInstances();
        }
    }
}
