using System.Text;
using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A scene component that owns clones of object templates, made once and then handed out and taken back instead of
/// being created and destroyed. A handed-out clone is switched on and placed; a returned one is switched off and
/// parked under the container. When none is free the policy fails, reuses the oldest, or grows the pool.
/// </summary>
public class PrefabPool : Behaviour, IObjectInstantiator
{
    const string LOG_TAG = "[PrefabPool] ";

    /// <summary>What an allocation does when no clone is free.</summary>
    public enum EInstantiateFailedPolicy
    {
        FAIL = 0,
        USE_OLDEST = 1,
        GROW_BY_ONE = 2,
        GROW_BY_ORIG = 3,
        GROW_DOUBLE = 4,
    }

    /// <summary>Implemented by components on a template to learn of their clone's life in the pool.</summary>
    public interface IPoolCallbacks
    {
        /// <summary>The clone was made by this pool.</summary>
        void OnInstantiated(PrefabPool pool);
        /// <summary>The clone was handed out (after it was switched on and placed).</summary>
        void OnAllocatedFromPool();
        /// <summary>The clone is being taken back (before it is switched off).</summary>
        void OnReturnToPool();
    }

    /// <summary>One authored row: a template and how many clones to make of it.</summary>
    public class PrefabInfo
    {
        public GameObject? _prefab;
        public int _count;
    }

    /// <summary>The pool's record of one clone.</summary>
    public class InstanceData : IObjectPoolFFItem<InstanceData>
    {
        public GameObject? _instance;
        /// <summary>The clone's template; null when it was copied from another clone.</summary>
        public GameObject? _prefab;
        public Component?[]? _callbackComponents;
        [NonSerialized] IPoolCallbacks?[]? _callbacks;
        [NonSerialized] Component?[]? _callbacksBuiltFrom;
        [NonSerialized] LinkedListNode<InstanceData?>? _node;

        LinkedListNode<InstanceData?> IObjectPoolFFItem<InstanceData>._pObjectPoolListNode => _node ??= new LinkedListNode<InstanceData?>(this);

        /// <summary>The callback components as callbacks, rebuilt after each new assignment of the component list.</summary>
        public IPoolCallbacks?[] _pCallbacks
        {
            get
            {
                if (_callbacks is null || !ReferenceEquals(_callbacksBuiltFrom, _callbackComponents)) CheckCacheCallbacks();
                return _callbacks!;
            }
        }

        void CheckCacheCallbacks()
        {
            var comps = _callbackComponents ?? Array.Empty<Component?>();
            var callbacks = new IPoolCallbacks?[comps.Length];
            for (int i = 0; i < comps.Length; i++)
            {
                if (comps[i] is IPoolCallbacks cb) callbacks[i] = cb;
                else FrameworkLog.Error("[PrefabPool] InstanceData.CheckCacheCallbacks: Component[" + i + "]: '" + comps[i] + "' does not inherit IPoolComponents interface");
            }
            _callbacks = callbacks;
            _callbacksBuiltFrom = _callbackComponents;
        }
    }

    /// <summary>Usage figures kept when <see cref="_isTrackUsage"/> is set.</summary>
    public class UsageData
    {
        public int _minFreeCount;
        public int _growCount;
    }

    public EInitializeType _initType = EInitializeType.MANUAL;
    public PrefabInfo?[]? _prefabs;
    /// <summary>Name given to every clone; empty leaves the engine's clone name.</summary>
    public string _instanceName = "";
    public bool _isShuffleInstances;
    /// <summary>The clones were made ahead of time and are stored with the scene in the record list.</summary>
    public bool _isCreateOffline;
    /// <summary>The pool switches clones on and off and parks them.</summary>
    public bool _isEnableDefaultInstanceStateSetting = true;
    public Transform? _instanceContainerOverride;
    public EInstantiateFailedPolicy _onInstantiateFailed = EInstantiateFailedPolicy.FAIL;
    /// <summary>Growth is expected: no usage warning.</summary>
    public bool _isGrowOk;
    public bool _isTrackUsage;

    /// <summary>All records in creation order (authored for pools made ahead of time).</summary>
    [SerializeField] List<InstanceData> _instanceDatas = new();

    Action<GameObject>? _onAllocated, _onFree, _onCreated;
    Dictionary<int, InstanceData>? _instanceDataDict;
    int _origInstanceCount;
    int _growCloneInstanceIdx;
    bool _isInitialized;
    ObjectPool<InstanceData>? _instancePool;
    int _nextRecordForPool;
    UsageData? _usageData;

    string _pLogTag => "[PrefabPool:" + name + "] ";

    public event Action<GameObject>? _OnSetInstanceStateAllocated { add => _onAllocated += value; remove => _onAllocated -= value; }
    public event Action<GameObject>? _OnSetInstanceStateFree { add => _onFree += value; remove => _onFree -= value; }
    public event Action<GameObject>? _OnInstanceCreated { add => _onCreated += value; remove => _onCreated -= value; }

    public bool _pIsInitialised => _isInitialized;
    public int _pPoolSize => _instanceDatas?.Count ?? 0;
    public int _pActiveCount => _instancePool?.ActiveCount ?? 0;
    /// <summary>Free clones right now (0 before initialisation).</summary>
    public int _pFreeCount => _instancePool?.FreeCount ?? 0;
    public bool _pCanGrow => _onInstantiateFailed is EInstantiateFailedPolicy.GROW_BY_ONE or EInstantiateFailedPolicy.GROW_BY_ORIG or EInstantiateFailedPolicy.GROW_DOUBLE;
    public virtual bool _pCanReuseInstances => _onInstantiateFailed == EInstantiateFailedPolicy.USE_OLDEST;
    /// <summary>The usage figures, or null without usage tracking.</summary>
    public UsageData? _pUsageData => _usageData;

    protected override void Awake()
    {
        if (_initType == EInitializeType.AWAKE) Initialize();
    }

    protected override void Start()
    {
        if (_initType == EInitializeType.START) Initialize();
    }

    /// <summary>Initialises once: makes (or indexes) the clones and the free list. Later calls do nothing.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        if (!_isCreateOffline)
        {
            _instanceDatas = new List<InstanceData>();
            CreateRecords();
            if (_isShuffleInstances) _instanceDatas.Shuffle();
        }
        _instanceDatas ??= new List<InstanceData>();
        _origInstanceCount = _instanceDatas.Count;
        _growCloneInstanceIdx = 0;
        _instanceDataDict = new Dictionary<int, InstanceData>(_instanceDatas.Count);
        foreach (var rec in _instanceDatas)
            if (rec?._instance != null) _instanceDataDict[rec._instance.GetInstanceID()] = rec;

        _nextRecordForPool = 0;
        _instancePool = new ObjectPoolFF<InstanceData>(_instanceDatas.Count, NextRecordForPool, null);
        if (_isTrackUsage) _usageData = new UsageData { _minFreeCount = _instancePool.FreeCount, _growCount = 0 };
        _isInitialized = true;
    }

    InstanceData? NextRecordForPool() => _nextRecordForPool < _instanceDatas.Count ? _instanceDatas[_nextRecordForPool++] : null;

    void CreateRecords()
    {
        if (_prefabs is null) return;
        foreach (var info in _prefabs)
        {
            if (info is null || info._prefab == null) continue;
            for (int i = 0; i < info._count; i++)
            {
                var rec = MakeClone(info._prefab, true);
                if (rec is null)
                {
                    FrameworkLog.Warning(_pLogTag + "Failed to instantiate instance from source '" + info._prefab.name + "'");
                    break;
                }
                AddRecord(rec);
            }
        }
    }

    void AddRecord(InstanceData rec)
    {
        _instanceDatas.Add(rec);
        if (_instanceDataDict is not null && rec._instance != null) _instanceDataDict[rec._instance.GetInstanceID()] = rec;
    }

    Transform Container => _instanceContainerOverride != null ? _instanceContainerOverride : transform;

    InstanceData? MakeClone(GameObject source, bool isTemplate)
    {
        if (source == null) return null;
        bool reactivate = isTemplate && source.activeSelf;
        if (reactivate) source.SetActive(false);
        GameObject? clone;
        try { clone = Instantiate(source, Container); }
        catch (Exception e)
        {
            FrameworkLog.Exception(e);
            clone = null;
        }
        finally
        {
            if (reactivate) source.SetActive(true);
        }
        if (clone == null) return null;

        if (!string.IsNullOrEmpty(_instanceName)) clone.name = _instanceName;
        RaiseEvent(_onCreated, clone);
        var rec = new InstanceData
        {
            _instance = clone,
            _prefab = isTemplate ? source : null,
            _callbackComponents = FindCallbackComponents(clone),
        };
        var callbacks = rec._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            var cb = callbacks[i];
            if (!EngineRefs.IsLive(cb)) continue;
            try { cb.OnInstantiated(this); }
            catch (Exception e) { LogCallbackFailure("OnInstantiated", e); }
        }
        SetFreeState(clone);
        return rec;
    }

    static Component?[] FindCallbackComponents(GameObject clone)
    {
        var found = clone.GetComponents<IPoolCallbacks>();
        var comps = new Component?[found.Length];
        for (int i = 0; i < found.Length; i++) comps[i] = found[i] as Component;
        return comps;
    }

    void SetFreeState(GameObject inst)
    {
        if (_isEnableDefaultInstanceStateSetting)
        {
            inst.SetActive(false);
            inst.transform.SetParent(Container, false);
            inst.transform.localPosition = Vector3.Zero;
        }
        RaiseEvent(_onFree, inst);
    }

    void SetAllocatedState(GameObject inst)
    {
        if (_isEnableDefaultInstanceStateSetting) inst.SetActive(true);
        RaiseEvent(_onAllocated, inst);
    }

    void RaiseEvent(Action<GameObject>? handlers, GameObject inst)
    {
        if (handlers is null) return;
        try { handlers(inst); }
        catch (Exception e) { LogCallbackFailure("event", e); }
    }

    void LogCallbackFailure(string what, Exception e)
    {
        FrameworkLog.Error(_pLogTag + what + " callback threw: " + e.Message);
        FrameworkLog.Exception(e);
    }

    /// <summary>Hands out a free clone, placed as given, or null (see the policy). The callbacks run after placing.</summary>
    public GameObject? AllocateFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!_isInitialized || _instancePool is null)
        {
            FrameworkLog.Error(_pLogTag + "Not initialized");
            return null;
        }
        var rec = TakeFree();
        if (rec is null)
        {
            switch (_onInstantiateFailed)
            {
                case EInstantiateFailedPolicy.USE_OLDEST:
                    if (_instancePool.ActiveCount > 0)
                    {
                        _instancePool.FreeOldest(1);
                        rec = TakeFree();
                        // Its old use is over: what that use set going must not carry over into the new one.
                        if (rec?._instance != null) StopActivity(rec._instance);
                    }
                    break;
                case EInstantiateFailedPolicy.GROW_BY_ONE:
                case EInstantiateFailedPolicy.GROW_BY_ORIG:
                case EInstantiateFailedPolicy.GROW_DOUBLE:
                    rec = Grow();
                    break;
            }
        }
        if (rec is null || rec._instance == null) return null;

        var inst = rec._instance;
        var t = inst.transform;
        if (position.HasValue) t.position = position.Value;
        if (rotation.HasValue) t.rotation = rotation.Value;
        if (parent != null)
        {
            var scale = t.localScale;
            t.SetParent(parent, true);
            t.localScale = scale;
        }
        var callbacks = rec._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            var cb = callbacks[i];
            if (!EngineRefs.IsLive(cb)) continue;
            try { cb.OnAllocatedFromPool(); }
            catch (Exception e) { LogCallbackFailure("OnAllocatedFromPool", e); }
        }
        return inst;
    }

    InstanceData? TakeFree()
    {
        var rec = _instancePool!.Allocate();
        if (rec is null) return null;
        if (_usageData is not null) _usageData._minFreeCount = Math.Min(_usageData._minFreeCount, _instancePool.FreeCount);
        if (rec._instance != null) SetAllocatedState(rec._instance);
        return rec;
    }

    InstanceData? Grow()
    {
        int n = _onInstantiateFailed switch
        {
            EInstantiateFailedPolicy.GROW_BY_ONE => 1,
            EInstantiateFailedPolicy.GROW_BY_ORIG => _origInstanceCount,
            _ => _instanceDatas.Count,
        };
        if (n <= 0 || _origInstanceCount <= 0) return null;
        for (int i = 0; i < n; i++)
        {
            var from = _instanceDatas[_growCloneInstanceIdx];
            var source = from._prefab != null ? from._prefab : from._instance;
            var rec = source != null ? MakeClone(source, from._prefab != null) : null;
            if (rec is null)
            {
                FrameworkLog.Warning(_pLogTag + "Failed to instantiate source '" + (source != null ? source.name : "") + "'");
                return null;
            }
            AddRecord(rec);
            _growCloneInstanceIdx = (_growCloneInstanceIdx + 1) % _origInstanceCount;
        }
        _instancePool!.Size += n;
        if (_usageData is not null)
        {
            _usageData._growCount++;
            if (!_isGrowOk) FrameworkLog.Warning(_pLogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _instanceDatas.Count + ", origSize=" + _origInstanceCount);
        }
        FrameworkLog.Error("Pool size increased: " + name);
        return TakeFree();
    }

    /// <summary>
    /// Takes a clone back; an object the pool did not make is an error and changes nothing. A clone that is already
    /// free is ignored (with a warning) before any return callback runs, so a second return cannot reset a clone that
    /// has been handed out again or run its callbacks twice.
    /// </summary>
    public void ReturnToPool(GameObject? inst)
    {
        var rec = GetInstanceData(inst);
        if (rec is null)
        {
            FrameworkLog.Error("[PrefabPool] ReturnToPool: Unexpected instance: " + (inst is null ? "" : inst.ToString()));
            return;
        }
        if (!_instancePool!.IsActive(rec))
        {
            FrameworkLog.Warning(_pLogTag + "ReturnToPool: '" + inst!.name + "' is already in the pool; ignored");
            return;
        }
        var callbacks = rec._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            var cb = callbacks[i];
            if (!EngineRefs.IsLive(cb)) continue;
            try { cb.OnReturnToPool(); }
            catch (Exception e) { LogCallbackFailure("OnReturnToPool", e); }
        }
        StopActivity(rec._instance!);
        SetFreeState(rec._instance!);
        _instancePool!.Free(rec);
    }

    static readonly List<Behaviour> _sBehaviourScratch = new();

    // A clone back in the pool is at rest: no tween may go on moving it, and no delayed call or routine may run on it
    // later (it would act on whoever is handed the clone next).
    static void StopActivity(GameObject inst)
    {
        EngineRuntime.Current.FindSystem<TweenSystem>()?.KillUnder(inst);
        var behaviours = _sBehaviourScratch;
        behaviours.Clear();
        inst.GetComponentsInChildren(true, behaviours);
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b == null) continue;
            b.CancelInvoke();
            b.StopAllCoroutines();
        }
        behaviours.Clear();
    }

    /// <summary>True when the object is a clone of this pool that is handed out now.</summary>
    public bool IsAllocated(GameObject? inst)
    {
        var rec = GetInstanceData(inst);
        return rec is not null && _instancePool is not null && _instancePool.IsActive(rec);
    }

    /// <summary>True when the object is a clone of this pool that is in the pool now (not handed out).</summary>
    public bool IsFree(GameObject? inst)
    {
        var rec = GetInstanceData(inst);
        return rec is not null && _instancePool is not null && !_instancePool.IsActive(rec);
    }

    InstanceData? GetInstanceData(GameObject? inst)
    {
        if (_instanceDataDict is null)
        {
            FrameworkLog.Error("[PrefabPool] GetInstanceData: No instance data dict");
            return null;
        }
        if (inst == null) return null;
        return _instanceDataDict.TryGetValue(inst.GetInstanceID(), out var rec) && rec._instance == inst ? rec : null;
    }

    /// <summary>Takes every handed-out clone back, oldest first.</summary>
    public void ReturnAllToPool()
    {
        if (_instancePool is null) return;
        for (var node = _instancePool.ActiveList.First; node is not null; node = node.Next)
        {
            var callbacks = node.Value!._pCallbacks;
            for (int i = callbacks.Length - 1; i >= 0; i--)
            {
                var cb = callbacks[i];
                if (!EngineRefs.IsLive(cb)) continue;
                try { cb.OnReturnToPool(); }
                catch (Exception e) { LogCallbackFailure("OnReturnToPool", e); }
            }
        }
        for (var node = _instancePool.ActiveList.First; node is not null; node = node.Next)
        {
            if (node.Value!._instance == null) continue;
            StopActivity(node.Value._instance);
            SetFreeState(node.Value._instance);
        }
        _instancePool.FreeAll();
    }

    public GameObject? Instantiate() => AllocateFromPool();
    public GameObject? Instantiate(Vector3 position, Quaternion rotation) => AllocateFromPool(position, rotation);
    public void Destroy(GameObject? inst) => ReturnToPool(inst);
    public void DestroyAllInstances() => ReturnAllToPool();

    /// <summary>Initialises only when the pool is left to its owner (<see cref="EInitializeType.MANUAL"/>).</summary>
    public void SafeInitialize()
    {
        if (_initType == EInitializeType.MANUAL) Initialize();
    }

    /// <summary>Writes the usage line (information) when usage is tracked.</summary>
    public void ReportUsage()
    {
        if (_usageData is null || _instanceDatas.Count == 0) return;
        if (_instanceDatas.Count > _origInstanceCount)
            FrameworkLog.Info(_pLogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _instanceDatas.Count + ", origSize=" + _origInstanceCount);
        else if (_usageData._minFreeCount <= 0)
            FrameworkLog.Info(_pLogTag + "- Has Used ALL Allocations, Consider Raising");
        else
            FrameworkLog.Info(_pLogTag + "- Has NOT Used Some Allocations: " + _usageData._minFreeCount);
    }

    /// <summary>Editor operation: makes the clones ahead of time. Refused while the application plays.</summary>
    public bool OfflineCreateInstances()
    {
        if (Application.isPlaying) { FrameworkLog.Error(_pLogTag + "Offline create not allowed when playing"); return false; }
        if (!_isCreateOffline) { FrameworkLog.Error(_pLogTag + "Offline create not allowed by settings"); return false; }
        _instanceDatas = new List<InstanceData>();
        CreateRecords();
        return true;
    }

    /// <summary>Editor operation: destroys clones made ahead of time. Refused while the application plays.</summary>
    public bool OfflineDestroyInstances()
    {
        if (Application.isPlaying) { FrameworkLog.Error(_pLogTag + "Offline destroy not allowed when playing"); return false; }
        if (!_isCreateOffline) { FrameworkLog.Error(_pLogTag + "Offline destroy not allowed by settings"); return false; }
        foreach (var rec in _instanceDatas) if (rec._instance != null) DestroyImmediate(rec._instance);
        _instanceDatas = new List<InstanceData>();
        _instanceDataDict = null;
        return true;
    }

    EngineObject? IObjectInstantiator.CreateInstance() => AllocateFromPool();

    void IObjectInstantiator.DestroyInstance(EngineObject? inst) =>
        ReturnToPool(inst is GameObject go ? go : inst is Component c && c != null ? c.gameObject : null);

    /// <summary>Builds a pool made ahead of time from clones already parked under it (for content builders).</summary>
    internal void AdoptOfflineInstances(IEnumerable<GameObject> clones)
    {
        _instanceDatas = new List<InstanceData>();
        foreach (var clone in clones)
            _instanceDatas.Add(new InstanceData { _instance = clone, _callbackComponents = FindCallbackComponents(clone) });
    }
}
