using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Base of managers that hand out typed instances taken from a <see cref="PrefabPool"/> and keep the list of live
/// ones. Initialises by <see cref="_initType"/>, including as a start-up job behind an <see cref="InitialisationProxy"/>.
/// </summary>
public abstract class InstanceManager<InstanceT> : Behaviour, IObjectDestroyer<InstanceT>, InitialisationProxy.ITarget
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
{
    const string LOG_TAG = "[InstanceManager] ";

    /// <summary>Implemented by the managed component type; it carries its own list node.</summary>
    public interface IInstance
    {
        /// <summary>The node that holds the instance itself.</summary>
        LinkedListNode<InstanceT> _pInstanceListNode { get; }
        /// <summary>The manager that created it, or null once it was destroyed.</summary>
        IObjectDestroyer<InstanceT>? _pInstanceDestroyer { set; }
        void OnInstanceCreated();
        void OnDestroyInstance();
    }

    public EInitializeType _initType = EInitializeType.AWAKE;
    public PrefabPool? _prefabPool;

    bool _isInitialized;
    LinkedList<InstanceT> _activeList = new();
    InitialisationState _initState;

    /// <summary>The live instances, oldest first.</summary>
    public IEnumerable<InstanceT> _pInstances => _activeList;

    protected LinkedList<InstanceT> _pInstanceList => _activeList;

    public bool _pIsInitialized => _isInitialized;

    void IObjectDestroyer<InstanceT>.DestroyObject(InstanceT obj) => DestroyInstance(obj);

    InitialisationState InitialisationProxy.ITarget._pInitialisationState { get => _initState; set => _initState = value; }

    void InitialisationProxy.ITarget.OnStartInitialising()
    {
        if (_initType == EInitializeType.INIT_FACADE)
        {
            _initState = InitialisationState.INITIALISING;
            DoInitialize();
        }
        _initState = InitialisationState.FINISHED;
    }

    InitialisationState InitialisationProxy.ITarget.OnUpdateInitialising() => _initState;

    protected override void Awake()
    {
        _activeList = new LinkedList<InstanceT>();
        if (_initType == EInitializeType.AWAKE) DoInitialize();
    }

    protected override void Start()
    {
        if (_initType == EInitializeType.START) DoInitialize();
    }

    protected virtual void OnInitializeManager() { }
    protected virtual void OnManagerInitialized() { }
    protected virtual void OnInstanceCreated(InstanceT inst) { }
    protected virtual void OnDestroyInstance(InstanceT inst) { }
    protected virtual void OnSetInstanceStateAllocated(InstanceT inst) => inst.gameObject.SetActive(true);
    protected virtual void OnSetInstanceStateFree(InstanceT inst) => inst.gameObject.SetActive(false);

    /// <summary>Initialises a manager left to its owner; any other init type is an error.</summary>
    public void Initialize()
    {
        if (_initType != EInitializeType.MANUAL)
        {
            FrameworkLog.Error(LOG_TAG + "Initialize: Unexpected init type: " + _initType);
            return;
        }
        DoInitialize();
    }

    void DoInitialize()
    {
        if (_isInitialized) FrameworkLog.Warning(LOG_TAG + "_Initialize: Reinitializing");
        OnInitializeManager();
        PreparePool();
        _isInitialized = true;
        OnManagerInitialized();
    }

    void PreparePool()
    {
        if (_prefabPool == null) return;
        _prefabPool._OnSetInstanceStateAllocated += HandleAllocated;
        _prefabPool._OnSetInstanceStateFree += HandleFree;
        _prefabPool.SafeInitialize();
    }

    void HandleAllocated(GameObject go)
    {
        var inst = go.GetComponent<InstanceT>();
        if (inst != null) OnSetInstanceStateAllocated(inst);
    }

    void HandleFree(GameObject go)
    {
        var inst = go.GetComponent<InstanceT>();
        if (inst != null) OnSetInstanceStateFree(inst);
    }

    /// <summary>Replaces the pool; an initialised manager prepares the new one (the old one keeps its handlers).</summary>
    public void SetPrefabPool(PrefabPool? newPrefabPool)
    {
        if (ReferenceEquals(_prefabPool, newPrefabPool)) return;
        _prefabPool = newPrefabPool;
        if (!_isInitialized) return;
        FrameworkLog.Warning(LOG_TAG + "SetPrefabPool: Reinitializing prefab pool");
        PreparePool();
    }

    /// <summary>A new live instance from the pool, or null when the pool gives none.</summary>
    protected InstanceT? CreateInstance()
    {
        if (_prefabPool == null) return null;
        var go = _prefabPool.AllocateFromPool();
        if (go == null) return null;
        var inst = go.GetComponent<InstanceT>();
        if (inst == null) return null;
        _activeList.AddLast(inst._pInstanceListNode);
        inst._pInstanceDestroyer = this;
        OnInstanceCreated(inst);
        inst.OnInstanceCreated();
        return inst;
    }

    /// <summary>Ends an instance's life and returns its object to the pool.</summary>
    protected void DestroyInstance(InstanceT inst)
    {
        inst.OnDestroyInstance();
        OnDestroyInstance(inst);
        var node = inst._pInstanceListNode;
        if (node.List == _activeList) _activeList.Remove(node);
        inst._pInstanceDestroyer = null;
        if (_prefabPool != null) _prefabPool.ReturnToPool(inst.gameObject);
    }

    /// <summary>Destroys every live instance, oldest first.</summary>
    protected void DestroyAllInstances()
    {
        var node = _activeList.First;
        while (node is not null)
        {
            var next = node.Next;
            DestroyInstance(node.Value);
            node = next;
        }
    }
}
