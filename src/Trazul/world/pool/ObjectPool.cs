/*
 * Callers use static methods; each finds its pool on the live facade and goes through a shared
 * allocate step, which builds the pool on first use, or a shared delayed-return step, which only
 * queues the object. Update drives the rest: it first fills at most one pool from the start-up
 * order, then hands back the queued returns that are due, in a later frame than the request. Enemy
 * bodies are the exception, given back at once and counted. Callbacks on a clone's children are
 * recorded when the clone is made and called just before it goes back. With no live facade or an
 * unset pool, allocation gives null and a return does nothing.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The game's one way to its pooled objects: a scene component holding a template pool per kind, with a static
/// allocate and a static (delayed) return per kind. It takes part in start-up through a proxy and builds every set
/// pool in a fixed order, swapping two effect templates for cheaper ones on a low-fidelity device. It belongs to
/// its game scene, like the clones it hands out: each game scene's facade registers afresh.
/// </summary>
public class ObjectPool : KelvoMonoSingleton<ObjectPool>, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[ObjectPool] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>
    /// A pool field may be left unset: its allocate method then gives null, its return method does
    /// nothing and the start-up order skips it.
    /// </summary>
    public PrefabPool? _impactPfxPool;
    public PrefabPool? _zombiePool;
    public PrefabPool? _zombieBloodPool;
    public PrefabPool? _textFeedbackPool;
    public PrefabPool? _dustCircleSmallPool;
    public PrefabPool? _pickupPool;
    public PrefabPool? _poofPool;
    public PrefabPool? _rockImpactFXPool;
    /// <summary>
    /// Replaces the template in the first entry of _pickupPool, only on a low-fidelity device and
    /// only before that pool is built; see InitPool.
    /// </summary>
    public GameObject? _lowFidelityPickupPreFab;
    public PrefabPool? _zombieHitPool;
    /// <summary>
    /// The same replacement for _zombieHitPool.
    /// </summary>
    public GameObject? _lowFidelityZombieHitPreFab;
    public PrefabPool? _coinPool;
    public PrefabPool? _trashBagPool;
    public PrefabPool? _cashPool;
    /// <summary>
    /// Separate from _cashPool, with its own allocate and return methods, so a clone must go back
    /// through the pair it came from.
    /// </summary>
    public PrefabPool? _pilecashPool;
    public PrefabPool? _dustCloudPool;
    public PrefabPool? _cleanupDustPool;
    public PrefabPool? _turretBulletPool;
    public PrefabPool? _dynamitePool;
    public PrefabPool? _metalPool;
    public PrefabPool? _stockTennisPool;
    public PrefabPool? _stockFootballPool;
    public PrefabPool? _stockGolfPool;
    public PrefabPool? _stockBearPool;
    public PrefabPool? _stockGiraffePool;
    public PrefabPool? _stockDinoPool;
    public PrefabPool? _stockOctopusPool;
    // Every goods kind has a pool, so stock rooms of any kind can drop and customers of any kind can give back.
    public PrefabPool? _stockShirtPool;
    public PrefabPool? _stockShortsPool;
    public PrefabPool? _stockDressPool;
    public PrefabPool? _stockShoesPool;
    public PrefabPool? _stockRugbyPool;

    /// <summary>
    /// Kept apart from the pool's own active count: raised in AllocateZombieFromPool, lowered in
    /// ReturnZombieToPool and never taken below zero.
    /// </summary>
    [NonSerialized] int _numZombies;
    /// <summary>
    /// Null before start-up and again once the whole order has been walked; _pIsFilling reads just
    /// that.
    /// </summary>
    [NonSerialized] PrefabPool?[]? _fillOrder;
    /// <summary>
    /// Index into _fillOrder of the next entry to look at; it only moves forward until start-up
    /// runs again.
    /// </summary>
    [NonSerialized] int _nextFill;
    /// <summary>
    /// The first frame in which filling may begin, one after the frame that start-up ran in.
    /// </summary>
    [NonSerialized] int _fillFromFrame;
    [NonSerialized] InitialisationState _initialisationState;

    /// <summary>A return waiting for its time: the object, its pool, when it is due and the frame it was asked in.</summary>
    struct PendingReturn
    {
        public GameObject? _obj;
        /// <summary>
        /// Resolved when the return is requested, so the object goes to that pool however the wait
        /// ends up being served.
        /// </summary>
        public PrefabPool? _pool;
        /// <summary>
        /// An absolute game time, not a remaining delay: a request at time 10 with delay 2 stores
        /// 12.
        /// </summary>
        public float _dueTime;
        public int _frame;
        /// <summary>
        /// When set, an entry whose object has gone by its due time is dropped without asking the
        /// pool.
        /// </summary>
        public bool _skipDestroyed;
    }

    /// <summary>
    /// Not in order of time or request, because Update removes entries by moving the last one into
    /// the gap; it has to scan the whole list.
    /// </summary>
    [NonSerialized] readonly List<PendingReturn> _pending = new(64);
    // The template pool calls back only the components on a clone's own object; position callbacks on its models
    // (children) are called from here, found once when the clone is made.
    [NonSerialized] readonly Dictionary<int, PoolItemProduced[]> _childCallbacks = new();
    /// <summary>
    /// Reused for each new clone to avoid a fresh list; its contents mean nothing outside
    /// RegisterChildCallbacks.
    /// </summary>
    [NonSerialized] readonly List<PoolItemProduced> _scratch = new();

    public ObjectPool()
    {
        // The pool and its clones belong to the game scene; the next game scene's facade takes over the slot.
        _dontDestroyOnLoad = false;
        _allowBeingDestroyed = true;
    }

    public int _pNumZombies => _numZombies;
    /// <summary>Returns waiting for their time.</summary>
    public int _pPendingReturnCount => _pending.Count;

    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    // ---- start-up -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes part in start-up without holding it up: the pools are filled one a frame from the next frame on, in a
    /// fixed order, while their clones wait hidden where nothing shows them; a pool asked for before its turn is
    /// filled there and then.
    /// </summary>
    public void OnStartInitialising()
    {
        // This state lasts only inside the method. By its end the state is FINISHED although no
        // pool has been built here, so whoever polls OnUpdateInitialising does not wait for the
        // pools.
        _initialisationState = InitialisationState.INITIALISING;
        // The references are copied now, so a pool assigned to a field later is not picked up by
        // this walk. A pool missing from the list would still work, but would be built during
        // play, at its first allocation, instead of ahead of it.
        _fillOrder =
        [
            _trashBagPool, _impactPfxPool, _zombiePool, _zombieBloodPool, _textFeedbackPool, _dustCircleSmallPool,
            _pickupPool, _zombieHitPool, _poofPool, _coinPool, _cashPool, _pilecashPool, _rockImpactFXPool,
            _dustCloudPool, _cleanupDustPool, _turretBulletPool, _dynamitePool, _stockFootballPool, _stockGolfPool,
            _metalPool, _stockTennisPool, _stockBearPool, _stockDinoPool, _stockGiraffePool, _stockOctopusPool,
            _stockShirtPool, _stockShortsPool, _stockDressPool, _stockShoesPool, _stockRugbyPool,
        ];
        _nextFill = 0;
        // Start-up in frame 10 gives 11: the first pool is built in frame 11 at the earliest, the
        // second in frame 12 and so on, which spreads the cost of making clones.
        _fillFromFrame = Time.frameCount + 1;
        _initialisationState = InitialisationState.FINISHED;
    }

    /// <summary>True while some pool of the start-up's order is still waiting for its turn to be filled.</summary>
    public bool _pIsFilling => _fillOrder != null;

    // The next pool of the start-up's order not yet built, one a frame.
    void FillNextPool()
    {
        // Called from Update in each frame, so it must cost nothing once the order is done or
        // before the first allowed frame.
        if (_fillOrder == null || Time.frameCount < _fillFromFrame) return;
        while (_nextFill < _fillOrder.Length)
        {
            // The index moves on before the build, so a pool whose build throws is not tried again
            // in the next frame.
            var pool = _fillOrder[_nextFill++];
            // Unset pools and pools already built by an early allocation do not use up a frame;
            // the loop goes straight on to the next entry.
            if (pool == null || pool._pIsInitialised) continue;
            InitPool(pool);
            return;
        }
        // Reached only when no entry is left to build. After the last pool is built this takes one
        // more frame, so _pIsFilling stays true for that frame.
        _fillOrder = null;
    }

    /// <summary>
    /// Does no work of its own: it reports the state that OnStartInitialising has already set to
    /// FINISHED.
    /// </summary>
    public InitialisationState OnUpdateInitialising() => _initialisationState;

    /// <summary>
    /// Builds a pool once. The two effect pools get their cheaper template first on a low-fidelity device, also when
    /// their first use comes before start-up, so their clones are made from it.
    /// </summary>
    void InitPool(PrefabPool? pool)
    {
        // Both the start-up walk and Allocate come here, in either order. This check keeps a
        // second call from subscribing another relay, which would register and call the children
        // twice.
        if (pool == null || pool._pIsInitialised) return;
        // The swap has to come before Initialize, because clones already made would keep the
        // dearer template. The pools are recognised by reference, so only these two fields are
        // affected.
        if (ReferenceEquals(pool, _pickupPool)) SwapForLowFidelity(pool, _lowFidelityPickupPreFab);
        else if (ReferenceEquals(pool, _zombieHitPool)) SwapForLowFidelity(pool, _lowFidelityZombieHitPreFab);
        var relay = new ChildCallbackRelay(this, pool);
        // Subscribed before Initialize so that clones made during the build are reported too;
        // subscribing afterwards would leave their children without callbacks.
        pool._OnInstanceCreated += relay.OnCreated;
        pool.Initialize();
    }

    /// <summary>
    /// Ties the facade to one pool, because the creation event passes only the clone while
    /// RegisterChildCallbacks also needs the pool to hand to OnInstantiated.
    /// </summary>
    sealed class ChildCallbackRelay
    {
        readonly ObjectPool _owner;
        readonly PrefabPool _pool;
        public ChildCallbackRelay(ObjectPool owner, PrefabPool pool) { _owner = owner; _pool = pool; }
        public void OnCreated(GameObject clone) => _owner.RegisterChildCallbacks(_pool, clone);
    }

    /// <summary>
    /// Finds the callback components on a new clone's children, stores them under the clone's
    /// instance id for RelayChildReturn and tells each that it was made. The search happens once
    /// per clone, so returns need only a dictionary lookup.
    /// </summary>
    void RegisterChildCallbacks(PrefabPool pool, GameObject clone)
    {
        _scratch.Clear();
        // The true argument includes inactive children, which matters because models may be
        // switched off when the clone is made.
        clone.GetComponentsInChildren(true, _scratch);
        int n = 0;
        // Components on the clone's own object are left out, since the pool calls those itself and
        // they would otherwise be called twice. Counting first gives an array of the exact size:
        // three found with one on the clone itself gives n = 2.
        foreach (var c in _scratch) if (c.gameObject != clone) n++;
        // Clones without such children get no entry, and RelayChildReturn then stops at its
        // lookup.
        if (n == 0) return;
        var found = new PoolItemProduced[n];
        int k = 0;
        foreach (var c in _scratch) if (c.gameObject != clone) found[k++] = c;
        // Emptied before the callbacks run, so the list holds no references to the clone's
        // components and a callback that causes another clone to be made can use it again.
        _scratch.Clear();
        _childCallbacks[clone.GetInstanceID()] = found;
        // Walks the separate array from last to first, the same order RelayChildReturn uses, so
        // nested clone creation cannot disturb the loop.
        for (int i = found.Length - 1; i >= 0; i--) found[i].OnInstantiated(pool);
    }

    /// <summary>
    /// Calls OnReturnToPool on the recorded children and does not return the clone itself; callers
    /// follow it with the pool's ReturnToPool. Children that have gone since registration are
    /// passed over.
    /// </summary>
    void RelayChildReturn(GameObject? obj)
    {
        if (obj == null || !_childCallbacks.TryGetValue(obj.GetInstanceID(), out var found)) return;
        for (int i = found.Length - 1; i >= 0; i--)
            if (found[i] != null) found[i].OnReturnToPool();
    }

    static void SwapForLowFidelity(PrefabPool pool, GameObject? lowFidelityTemplate)
    {
        var fidelity = KelvoMonoSingleton<FidelityFacade>._pInstance;
        // A missing fidelity facade counts as normal fidelity, so the authored template stays.
        if (fidelity == null || !fidelity._pIsLowFidelity) return;
        // Without a first entry there is nothing to replace. The warning is logged and InitPool
        // still goes on to build the pool as it stands.
        if (pool._prefabs is null || pool._prefabs.Length == 0 || pool._prefabs[0] is null)
        {
            Debug.LogWarning(LOG_TAG + "SwapForLowFidelity: '" + pool.name + "' has no first template entry to swap");
            return;
        }
        // Changes only the first entry, in place; further template entries of the pool keep what
        // was authored.
        pool._prefabs[0]!._prefab = lowFidelityTemplate;
    }

    // ---- the shared steps ---------------------------------------------------------------------------------------

    static ObjectPool? Inst => _pInstance;

    /// <summary>
    /// Looks the field up on the facade live at the time of the call, so the methods below need no
    /// null check of their own. Their lambdas are static and capture nothing, so a call creates no
    /// closure.
    /// </summary>
    static PrefabPool? Pool(Func<ObjectPool, PrefabPool?> field)
    {
        var inst = Inst;
        return inst != null ? field(inst) : null;
    }

    /// <summary>
    /// The shared path of the allocate methods. Position, rotation and parent are passed on as
    /// given, nulls included. SpawnPickupOnWorld.Throw resets its launch arguments as soon as this
    /// returns, so the pool's allocation callbacks must run inside this call and not be put off to
    /// a later frame.
    /// </summary>
    static GameObject? Allocate(PrefabPool? pool, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (pool == null) return null;
        // A pool asked for before its turn is built here through InitPool, so it gets the same
        // template swap and child relay as in the start-up walk, which later skips it.
        if (!pool._pIsInitialised)
        {
            var inst = Inst;
            if (inst != null) inst.InitPool(pool);
            else pool.Initialize();
        }
        return pool.AllocateFromPool(position, rotation, parent);
    }

    /// <summary>
    /// Queues a return and touches neither the object nor the pool; Update does the handing back. A
    /// missing pool or facade drops the request silently, an inactive facade logs an error.
    /// </summary>
    static void ReturnDelayed(PrefabPool? pool, GameObject? obj, float delay, bool skipDestroyed)
    {
        if (pool == null) return;
        var inst = Inst;
        if (inst == null) return;
        // An inactive facade gets no Update, so a queued entry would just sit there; the request
        // is refused and the caller's object stays out.
        if (!inst.gameObject.activeInHierarchy)
        {
            Debug.LogError(LOG_TAG + "ReturnDelayed: The pool object is inactive; '" + (obj != null ? obj.name : "") + "' is not returned");
            return;
        }
        // A negative delay is raised to zero. The frame number is stored as well because a zero
        // delay is due at once by time alone, and the frame check is what holds it until a later
        // frame.
        inst._pending.Add(new PendingReturn
        {
            _obj = obj,
            _pool = pool,
            _dueTime = Time.time + Math.Max(0f, delay),
            _frame = Time.frameCount,
            _skipDestroyed = skipDestroyed,
        });
    }

    protected override void Update()
    {
        // Filling comes first and builds at most one pool; the returns below are handled in every
        // frame, also while filling goes on.
        FillNextPool();
        int frame = Time.frameCount;
        float now = Time.time;
        int i = 0;
        while (i < _pending.Count)
        {
            // A struct copy, so the values stay usable after the slot is overwritten below.
            var p = _pending[i];
            // Never inside the frame of the call, even with no delay.
            if (p._frame >= frame || p._dueTime > now)
            {
                // The index moves on only past entries that stay in the list.
                i++;
                continue;
            }
            // Removes by moving the last entry into the gap, which avoids shifting the rest. With
            // A, B, C waiting and A due, the list becomes C, B and the unchanged index looks at C
            // next. Removal comes before the callbacks, so one that queues a new return appends to
            // a consistent list; that entry carries the current frame number and waits.
            int last = _pending.Count - 1;
            _pending[i] = _pending[last];
            _pending.RemoveAt(last);
            // Entries queued without the flag, those for impact and zombie blood effects, go on to
            // the pool even when the object is gone.
            if (p._skipDestroyed && p._obj == null) continue;
            // The pool itself may have gone during the wait.
            if (p._pool == null) continue;
            // A clone returned twice (or already back) is left alone: its models keep the state of its new use.
            if (p._pool.IsFree(p._obj)) continue;
            // The children are told first, while the clone has not yet been handed to its pool.
            RelayChildReturn(p._obj);
            p._pool.ReturnToPool(p._obj);
        }
    }

    /// <summary>
    /// Only the waiting returns are dropped. The fill order and its index are kept, so if the
    /// facade is enabled again the walk goes on where it stopped.
    /// </summary>
    protected override void OnDisable()
    {
        // Waits stop with the facade's object; what they held stays where it is.
        _pending.Clear();
    }

    // ---- the kinds ----------------------------------------------------------------------------------------------

    /// <summary>An enemy body; the count of bodies out grows only when one is handed out.</summary>
    public static GameObject? AllocateZombieFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var inst = Inst;
        if (inst == null || inst._zombiePool == null) return null;
        var body = Allocate(inst._zombiePool, position, rotation, parent);
        // An allocation that gives null leaves the count alone, so it follows bodies actually
        // handed out.
        if (body != null) inst._numZombies++;
        return body;
    }

    /// <summary>Gives an enemy body back at once; the count drops only when the pool took a body that was out.</summary>
    public static void ReturnZombieToPool(GameObject? obj)
    {
        var inst = Inst;
        if (inst == null || inst._zombiePool == null || obj == null) return;
        // Comparing the active count before and after shows whether the pool accepted the body.
        // With 5 out, a real return leaves 4 and the count drops by one; returning the same body
        // again leaves the active count unchanged, and the count with it.
        int outBefore = inst._zombiePool._pActiveCount;
        inst.RelayChildReturn(obj);
        inst._zombiePool.ReturnToPool(obj);
        if (inst._zombiePool._pActiveCount < outBefore && inst._numZombies > 0) inst._numZombies--;
    }

    public static GameObject? AllocateImpactPfxFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._impactPfxPool), position, rotation, parent);
    /// <summary>
    /// Passes false for skipDestroyed, as the zombie blood return does; the other delayed returns
    /// pass true.
    /// </summary>
    public static void ReturnImpactPfxToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._impactPfxPool), obj, delay, false);

    public static GameObject? AllocateZombieBloodFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._zombieBloodPool), position, rotation, parent);
    public static void ReturnZombieBloodToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._zombieBloodPool), obj, delay, false);

    public static GameObject? AllocateTextFeedbackFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._textFeedbackPool), position, rotation, parent);
    public static void ReturnTextFeedbackToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._textFeedbackPool), obj, delay, true);

    public static GameObject? AllocateDustCircleSmallFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._dustCircleSmallPool), position, rotation, parent);
    public static void ReturnDustCircleSmallToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._dustCircleSmallPool), obj, delay, true);

    public static GameObject? AllocateSweepImpactPfxFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._rockImpactFXPool), position, rotation, parent);
    /// <summary>
    /// Shares _rockImpactFXPool with the allocate method above. SpawnPickupOnWorld.BounceImpactFX
    /// asks for the return right after allocating, with the effect's lifetime as the delay.
    /// </summary>
    public static void ReturnSweepImpactToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._rockImpactFXPool), obj, delay, true);

    public static GameObject? AllocatePoofPfxFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._poofPool), position, rotation, parent);
    public static void ReturnPoofPfxToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._poofPool), obj, delay, true);

    public static GameObject? AllocatePickupPfxFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._pickupPool), position, rotation, parent);
    public static void ReturnPickupPfxToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._pickupPool), obj, delay, true);

    public static GameObject? AllocateZombieHitPfxFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._zombieHitPool), position, rotation, parent);
    public static void ReturnZombieHitPfxToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._zombieHitPool), obj, delay, true);

    public static GameObject? AllocateCoinFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._coinPool), position, rotation, parent);
    /// <summary>
    /// SpawnPickupOnWorld.Collect calls this with delay 0 from within the pickup's own Update; the
    /// pickup still goes back only in a later frame, and its collected flag keeps it idle until
    /// then.
    /// </summary>
    public static void ReturnCoinToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._coinPool), obj, delay, true);

    public static GameObject? AllocatePileCashFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._pilecashPool), position, rotation, parent);
    public static void ReturnPileCashToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._pilecashPool), obj, delay, true);

    public static GameObject? AllocateCashFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._cashPool), position, rotation, parent);
    public static void ReturnCashToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._cashPool), obj, delay, true);

    public static GameObject? AllocateTrashBagCoinFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._trashBagPool), position, rotation, parent);
    public static void ReturnTrashBagToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._trashBagPool), obj, delay, true);

    public static GameObject? AllocateDustCloudFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._dustCloudPool), position, rotation, parent);
    public static void ReturnDustCloudToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._dustCloudPool), obj, delay, true);

    public static GameObject? AllocateCleanupDustFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._cleanupDustPool), position, rotation, parent);
    public static void ReturnCleanupDustToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._cleanupDustPool), obj, delay, true);

    public static GameObject? AllocateTurretBulletFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._turretBulletPool), position, rotation, parent);
    public static void ReturnTurretBulletToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._turretBulletPool), obj, delay, true);

    public static GameObject? AllocateDynamiteFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._dynamitePool), position, rotation, parent);
    public static void ReturnDynamiteToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._dynamitePool), obj, delay, true);

    public static GameObject? AllocateMetalFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._metalPool), position, rotation, parent);
    public static void ReturnMetalToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._metalPool), obj, delay, true);

    /// <summary>
    /// The methods for single goods from here on use the same pools as AllocateStockFromPool and
    /// ReturnStockToPool, so an item taken one way may be given back the other.
    /// </summary>
    public static GameObject? AllocateTennisFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockTennisPool), position, rotation, parent);
    public static void ReturnStockTennisToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockTennisPool), obj, delay, true);

    public static GameObject? AllocateFootballFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockFootballPool), position, rotation, parent);
    public static void ReturnStockFootballToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockFootballPool), obj, delay, true);

    public static GameObject? AllocateGolfFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockGolfPool), position, rotation, parent);
    public static void ReturnStockGolfToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockGolfPool), obj, delay, true);

    public static GameObject? AllocateBearFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockBearPool), position, rotation, parent);
    public static void ReturnStockBearToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockBearPool), obj, delay, true);

    public static GameObject? AllocateGiraffeFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockGiraffePool), position, rotation, parent);
    public static void ReturnStockGiraffeToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockGiraffePool), obj, delay, true);

    public static GameObject? AllocateDinoFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockDinoPool), position, rotation, parent);
    public static void ReturnStockDinoToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockDinoPool), obj, delay, true);

    public static GameObject? AllocateOctopusFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockOctopusPool), position, rotation, parent);
    public static void ReturnStockOctopusToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockOctopusPool), obj, delay, true);

    public static GameObject? AllocateShirtFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockShirtPool), position, rotation, parent);
    public static void ReturnStockShirtToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockShirtPool), obj, delay, true);

    public static GameObject? AllocateShortsFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockShortsPool), position, rotation, parent);
    public static void ReturnStockShortsToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockShortsPool), obj, delay, true);

    public static GameObject? AllocateDressFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockDressPool), position, rotation, parent);
    public static void ReturnStockDressToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockDressPool), obj, delay, true);

    public static GameObject? AllocateShoesFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockShoesPool), position, rotation, parent);
    public static void ReturnStockShoesToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockShoesPool), obj, delay, true);

    public static GameObject? AllocateRugbyFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) => Allocate(Pool(static i => i._stockRugbyPool), position, rotation, parent);
    public static void ReturnStockRugbyToPool(GameObject? obj, float delay) => ReturnDelayed(Pool(static i => i._stockRugbyPool), obj, delay, true);

    // ---- goods by kind ------------------------------------------------------------------------------------------

    /// <summary>A goods item of the kind from its pool; null for UNKNOWN or an unset pool.</summary>
    public static GameObject? AllocateStockFromPool(StockItem.EStockItemSubType kind, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        => Allocate(StockPool(kind), position, rotation, parent);

    /// <summary>Gives a goods item back to the pool of its kind after the delay.</summary>
    public static void ReturnStockToPool(StockItem.EStockItemSubType kind, GameObject? obj, float delay)
        => ReturnDelayed(StockPool(kind), obj, delay, true);

    /// <summary>
    /// The one mapping from goods kind to pool, used for both allocating and returning so the two
    /// cannot disagree. An unlisted kind gives null, which makes an allocation null and a return do
    /// nothing. A new kind needs a pool field, a place in the start-up order and a case here.
    /// </summary>
    static PrefabPool? StockPool(StockItem.EStockItemSubType kind) => kind switch
    {
        StockItem.EStockItemSubType.SHIRT => Pool(static i => i._stockShirtPool),
        StockItem.EStockItemSubType.SHORTS => Pool(static i => i._stockShortsPool),
        StockItem.EStockItemSubType.DRESS => Pool(static i => i._stockDressPool),
        StockItem.EStockItemSubType.SHOES => Pool(static i => i._stockShoesPool),
        StockItem.EStockItemSubType.TENNIS => Pool(static i => i._stockTennisPool),
        StockItem.EStockItemSubType.RUGBY => Pool(static i => i._stockRugbyPool),
        StockItem.EStockItemSubType.FOOTBALL => Pool(static i => i._stockFootballPool),
        StockItem.EStockItemSubType.GOLF => Pool(static i => i._stockGolfPool),
        StockItem.EStockItemSubType.BEAR => Pool(static i => i._stockBearPool),
        StockItem.EStockItemSubType.GIRAFFE => Pool(static i => i._stockGiraffePool),
        StockItem.EStockItemSubType.DINO => Pool(static i => i._stockDinoPool),
        StockItem.EStockItemSubType.OCTOPUS => Pool(static i => i._stockOctopusPool),
        _ => null,
    };
}
