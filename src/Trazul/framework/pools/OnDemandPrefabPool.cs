using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A template pool that creates itself on first use for one template given by the subclass: 16 clones, doubling
/// when none is free.
/// </summary>
public abstract class OnDemandPrefabPool<PoolType, PrefabType> : PrefabPool
    where PoolType : OnDemandPrefabPool<PoolType, PrefabType>
    where PrefabType : Component
{
    const string LOG_TAG = "[OnDemandPrefabPool] ";
    public const int INIT_POOL_SIZE = 16;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public PoolType? _sInstance;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The template to pool (null leaves the pool empty and uninitialised).</summary>
    protected abstract GameObject? _pPrefab { get; }

    /// <summary>The pool, created (surviving scene loads) when none exists.</summary>
    public static PoolType _pInstance
    {
        get
        {
            if (!EngineObject.IsAlive(S._sInstance))
            {
                var go = new GameObject(typeof(PoolType).Name);
                DontDestroyOnLoad(go);
                S._sInstance = (PoolType)go.AddComponent(typeof(PoolType));
                // While a scene is being built the creation hook waits; the pool must be usable at once all the same.
                if (!S._sInstance._pIsInitialised) S._sInstance.SetUpFromPrefab();
            }
            return S._sInstance;
        }
    }

    protected override void Awake() => SetUpFromPrefab();

    void SetUpFromPrefab()
    {
        if (_pIsInitialised) return;
        var prefab = _pPrefab;
        if (prefab == null) return;
        _initType = EInitializeType.MANUAL;
        _prefabs = new[] { new PrefabInfo { _prefab = prefab, _count = INIT_POOL_SIZE } };
        _instanceName = prefab.name + " (Clone)";
        _isShuffleInstances = false;
        _isCreateOffline = false;
        _onInstantiateFailed = EInstantiateFailedPolicy.GROW_DOUBLE;
        _isGrowOk = true;
        Initialize();
    }

    /// <summary>A free clone's <typeparamref name="PrefabType"/> component, or null.</summary>
    public PrefabType? InstantiateTyped()
    {
        var go = AllocateFromPool();
        return go == null ? null : go.GetComponent<PrefabType>();
    }

    /// <summary>Returns the component's object to the pool.</summary>
    public void Destroy(PrefabType? instance) => ReturnToPool(instance == null ? null : instance.gameObject);
}
