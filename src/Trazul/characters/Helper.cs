using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// A helper worker placed under a shop tile: a stocker carries goods from its stock room to its display for ever, a
/// cashier walks to its shop's till and stays there so customers pay without the player. It carries like the player
/// (the stock room fills its centre stack, the display empties it) but never pays, queues or goes back to a pool.
/// Its work is the activity <see cref="BehaviourHelperMoveOnWorld"/>, started when the helper is enabled.
/// </summary>
public class Helper : Player
{
    public new const string LOG_TAG = "[Helper] ";
    /// <summary>The build symbol that turns on the helpers' per-pass trace lines.</summary>
    public const string TRACE_SYMBOL = "TRAZUL_TRACE_HELPERS";
    public new const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>What a helper does.</summary>
    public enum eHelperType
    {
        UNKNOWN = 0,
        STOCKER = 1,
        CASHIER = 2,
    }

    /// <summary>The step of the helper's work.</summary>
    public enum EServiceState
    {
        NONE = 0,
        SEARCHING_FOR_EMPTY_DISPLAY = 1,
        MOVING_TO_STOCK_ROOM = 2,
        MOVING_TO_SHOP_FLOOR = 3,
        WAITING_FOR_STOCK_IN = 4,
        WAITING_FOR_STOCK_OUT = 5,
        MOVING_TO_TILL = 6,
        TAKE_MONEY_AT_TILL = 7,
    }

    // ---- authored fields -------------------------------------------------------------------------------------

    public GameObject? _deathPfx;
    public GameObject? _jacket;
    public GameObject? _help;
    public GameObject? _leavesDropPfx;
    public Transform? _rightHand;
    /// <summary>The helper's body collider; its radius follows the agent's every frame.</summary>
    public CapsuleCollider? _capsule;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] public float _baseMoveSpeed;
    [NonSerialized] public StockItem? _itemHold;
    [NonSerialized] public bool _inQueue;
    [NonSerialized] public bool _hasPaid;
    [NonSerialized] public EServiceState _serviceState;
    [NonSerialized] public Shop? _parentShop;
    [NonSerialized] public StockDisplay? _parentDisplay;
    [NonSerialized] public StockRefill? _parentStockRefill;
    [NonSerialized] BehaviourHelperMoveOnWorld? _work;
    [NonSerialized] AnimationEvents? _events;
    [NonSerialized] bool _subscribed;
    [NonSerialized] bool _waitingForStartUp;
    [NonSerialized] Vector3? _heldScale;
    [NonSerialized] ChildGoodsLook _goods;

    // The island's last created helper; see IslandScope.
    sealed class IslandState
    {
        public Helper? _instance;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();

    /// <summary>The helper that was created last on this island; null when none lives.</summary>
    public static Helper? _instance => Isle._instance != null ? Isle._instance : null;

    public eHelperType _pHelperType => _helperType;
    public StockItem? _pStockItemHold => _itemHold;
    public EServiceState _pState => _serviceState;
    public Transform? _pRightHand => _rightHand;
    public bool _pInQueueArea => _inQueue;
    public bool _pHasPaid => _hasPaid;
    public CapsuleCollider? _pCapsule => _capsule;
    /// <summary>The helper's work activity.</summary>
    public BehaviourHelperMoveOnWorld? _pWork => _work;
    /// <summary>The agent's current velocity; zero without an agent.</summary>
    public Vector3 _pVelocity => _agent == null ? Vector3.Zero : _agent.velocity;

    /// <summary>True when one of the helper's own children is goods; the same answer as a look over its children.</summary>
    public bool HoldsStock() => _goods.Ask(transform);

    /// <summary>Looks over every child of the helper for goods.</summary>
    internal bool ChildrenHoldStock() => ChildGoodsLook.Look(transform);

    /// <summary>False only while no child can be goods: none has been added, removed or moved since a look found none.</summary>
    internal bool _pChildrenMayHoldStock => _goods.MayHold;

    protected override void OnTransformChildrenChanged() => _goods.ChildrenChanged();

    /// <summary>
    /// For a station a helper stays in: counts the stay on dwell and, once it passed workTime (the count then starts
    /// again), gives the character of the collider when it stands still (agent speed squared below stillSpeedSq).
    /// </summary>
    public static Player? StillAfterDwell(Collider other, ref float dwell, float workTime, float stillSpeedSq)
    {
        dwell += Time.deltaTime;
        if (dwell <= workTime) return null;
        dwell = 0f;
        var helper = other.GetComponentInParent<Player>();
        if (helper == null) return null;
        var agent = helper.GetComponent<Trazul.Engine.Navigation.NavMeshAgent>();
        return agent == null || agent.velocity.LengthSquared() < stillSpeedSq ? helper : null;
    }

    // ---- creation --------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        base.OnCreated();
        // The player's per-frame work is not a helper's (its Update is empty): a helper stays out of the update walk.
        WantsUpdate = false;
        if (_subscribed) return;
        Isle._instance = this;
        _transform = transform;
        _events = GetComponentInChildren<AnimationEvents>(true);
        ToggleProgressDial(false);
        EquipBat(false);
        _subscribed = true;
        if (_events != null) _events._OnAttack += OnHelperAttack;
        WorldManager._OnWorldResetBegin += OnWorldResetBegin;
        WorldManager._OnWorldResetEnd += OnWorldResetEnd;
        _work = InitialiseAndAddBehaviour<BehaviourHelperMoveOnWorld>(true);
        _baseMoveSpeed = _moveSpeed;
        PrepareStateLines();
        _ = _work?.UnstuckLine(name);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GameManager._pIsInitialised) SetupAI();
        else if (!_waitingForStartUp)
        {
            _waitingForStartUp = true;
            GameManager._OnInitialised += SetupAI;
        }
    }

    // A helper switched off stops working; finishing its activity here lets the next enable start it afresh
    // instead of finding it "already running" with its routines gone.
    protected override void OnDisable()
    {
        StopWaitingForStartUp();
        if (_work != null && ReferenceEquals(_pCurrentBehaviour, _work)) _work.Finish();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopWaitingForStartUp();
        if (_subscribed)
        {
            if (_events != null) _events._OnAttack -= OnHelperAttack;
            WorldManager._OnWorldResetBegin -= OnWorldResetBegin;
            WorldManager._OnWorldResetEnd -= OnWorldResetEnd;
            _subscribed = false;
        }
        if (ReferenceEquals(Isle._instance, this)) Isle._instance = null;
        base.OnDestroy();
    }

    void StopWaitingForStartUp()
    {
        if (!_waitingForStartUp) return;
        _waitingForStartUp = false;
        GameManager._OnInitialised -= SetupAI;
    }

    // The player's per-frame work (camera height, door-way turns, sweeping) is the player's alone.
    protected override void Update() { }

    /// <summary>Starts the helper's work when it stands active in the scene.</summary>
    public void SetupAI()
    {
        StopWaitingForStartUp();
        if (!gameObject.activeInHierarchy) return;
        Initialise(BehaviourBase.EBehaviour.HELPER_MOVE_ON_WORLD);
    }

    /// <summary>
    /// Finds what the helper works for (a cashier its shop, a stocker its display and stock room), puts its agent
    /// where it stands and starts the activity; nothing when that activity already runs.
    /// </summary>
    public void Initialise(BehaviourBase.EBehaviour initialBehaviour)
    {
        if (GetBehaviour() == initialBehaviour) return;
        if (_helperType == eHelperType.CASHIER) FindParentShop();
        else if (_helperType == eHelperType.STOCKER) FindStockerPlaces();
        if (_navMeshAgent != null) _navMeshAgent.Warp(transform.position);
        _inQueue = false;
        TryStartBehaviour(initialBehaviour);
    }

    /// <summary>A cashier's shop: the one of the class of the tile on its grandparent. False when there is none yet.</summary>
    public bool FindParentShop()
    {
        var up = transform.parent != null ? transform.parent.parent : null;
        var tile = up != null ? up.GetComponent<Tile>() : null;
        if (tile == null)
        {
            Debug.LogError(LOG_TAG + "Initialise: cashier " + name + " has no tile on its grandparent; it cannot find its shop");
            return false;
        }
        Debug.Log("Helper: _tile " + tile.name);
        _parentShop = ShopManager.GetShopByType(tile._itemType);
        return _parentShop != null;
    }

    /// <summary>A stocker's display (above its great-grandparent) and stock room (below it).</summary>
    public void FindStockerPlaces()
    {
        var t = transform.parent;
        for (int i = 0; i < 2 && t != null; i++) t = t.parent;
        if (t == null)
        {
            Debug.LogError(LOG_TAG + "Initialise: stocker " + name + " stands less than three levels deep; it has no display or stock room");
            return;
        }
        _parentDisplay = t.GetComponentInParent<StockDisplay>(true);
        _parentStockRefill = t.GetComponentInChildren<StockRefill>(true);
        if (_parentDisplay != null) Debug.Log("Helper: _parentDisplay " + _parentDisplay.name);
        else Debug.LogError(LOG_TAG + "Initialise: stocker " + name + " finds no display above it; it cannot work");
        if (_parentStockRefill != null) Debug.Log("Helper: _parentStockRefill " + _parentStockRefill.name);
        else Debug.LogError(LOG_TAG + "Initialise: stocker " + name + " finds no stock room below it; it cannot work");
    }

    /// <summary>Moves on to a new step of the work.</summary>
    public void ChangeState(EServiceState newState)
    {
        if (_serviceState == newState) return;
        Debug.Log(StateLine(_serviceState, newState));
        _serviceState = newState;
    }

    // A helper logs a state line at every step of its round, and it moves between a handful of pairs of states: each
    // line is made once (for its name as it is), so a round of work builds no text. Every pair is made when the
    // helper is, so a step it takes for the first time after minutes of play builds none either.
    [NonSerialized] readonly NumberedTexts _stateLines = new();

    void PrepareStateLines()
    {
        var states = Enum.GetValues<EServiceState>();
        foreach (var from in states)
            foreach (var to in states) _ = StateLine(from, to);
    }

    string StateLine(EServiceState from, EServiceState to) =>
        _stateLines.Get(name, (long)from, (long)to, name, static (n, a, b) => LOG_TAG + n + " state " + (EServiceState)a + " -> " + (EServiceState)b);

    // ---- activity notices ------------------------------------------------------------------------------------

    public override void OnBehaviourStart(BehaviourBase.EBehaviour behaviour)
    {
        base.OnBehaviourStart(behaviour);
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} OnBehaviourStart :: {1} ", LOG_TAG, behaviour) + name);
    }

    public override void OnBehaviourFinish(BehaviourBase.EBehaviour behaviour) => base.OnBehaviourFinish(behaviour);

    public override void TakeDamage(int damage, CharacterBase? attacker)
    {
        base.TakeDamage(damage, attacker);
        Debug.Log(LOG_TAG + " Take Damage");
    }

    public override void Kill()
    {
        if (_deathPfx == null) return;
        _deathPfx.SetActive(true);
        _deathPfx.transform.SetParent(null, true);
    }

    void OnHelperAttack()
    {
        if (_enemy != null && _enemy._pCurrentBehaviourType != BehaviourBase.EBehaviour.TAKE_DAMAGE) _enemy.TakeDamage(1, this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_QUEUE_AREA)) _inQueue = true;
    }

    // ---- as the customer has them; nothing in the helper's work calls these ----------------------------------

    public void ToggleBatActive(bool on) => EquipBat(on);
    public void SetItemHolding(StockItem? itemToHold) => _itemHold = itemToHold;

    /// <summary>Holds the item in the right hand, seated, as a customer would.</summary>
    public void TakeItem(GameObject? item)
    {
        if (item == null)
        {
            Debug.LogError(LOG_TAG + " TakeItem: NULL");
            return;
        }
        _itemHold = Customer.HoldInHand(_animator, _rightHand != null ? _rightHand : transform, item, out var scale);
        _heldScale ??= scale;
    }

    /// <summary>Charges the helper once for what it holds, as the till charges a customer.</summary>
    public void PayAtTill()
    {
        if (_hasPaid) return;
        _inQueue = true;
        var row = Customer.PriceRowOf(_itemHold);
        Customer.ShowPrice(_parentShop, transform, Customer.PriceLabel(row));
        DropCoin(row?._sellPrice ?? 0);
        _hasPaid = true;
    }

    /// <summary>Drops one coin pickup worth multiplier at the helper, thrown aside when it stands in a queue.</summary>
    public void DropCoin(int multiplier)
    {
        Customer.ThrowCoin(transform.position, multiplier, _inQueue);
        _inQueue = false;
    }

    /// <summary>
    /// The end of a customer's visit, for a helper: the paid flag clears and a held item goes back to its pool. A
    /// helper has no pool to be parked in, so it stays at work.
    /// </summary>
    public void OnReturnToGuestPool()
    {
        _hasPaid = false;
        Customer.ReturnHeldItem(transform, _itemHold, _heldScale);
        _itemHold = null;
        _heldScale = null;
    }

    public void WalkFastSpeed() => _moveSpeed = _baseMoveSpeed * Customer.FAST_WALK_FACTOR;
    public void WalkNormalSpeed() => _moveSpeed = _baseMoveSpeed;
    /// <summary>
    /// Takes the helper out of play after delay seconds. The goods it carries go back to their pool first and their
    /// stock rooms owe them again, so its display is not left short of them for good.
    /// </summary>
    public void DestroySelf(float delay) => Invoke(nameof(LeavePlay), delay);

    void LeavePlay()
    {
        for (int i = _carryItems.Count - 1; i >= 0; i--)
        {
            var go = _carryItems[i];
            var stock = go != null ? go.GetComponent<StockItem>() : null;
            if (go == null || stock == null) continue;
            RemoveCarryItem(go, CarryItemPlacement.Center);
            Trazul.Engine.Tweening.Tweens.Kill(go.transform);
            go.transform.SetParent(null, true);
            stock.ItemNeedsRestocking();
            ObjectPool.ReturnStockToPool(stock._stockVisualType, go, 0f);
        }
        Destroy(gameObject);
    }
    public void DropTrapLeaves(bool on) { if (_leavesDropPfx != null) _leavesDropPfx.SetActive(on); }
    public bool IsShowingHelp() => _help != null && _help.activeSelf;
}
