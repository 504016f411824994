using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A shopper from the guest manager's pool. Its one activity walks it to a display, takes an item, queues at its
/// shop's till, pays when charged (a coin worth the price drops for the player), walks to the exit and goes back to
/// the pool. It carries what it bought in front of it.
/// </summary>
public class Customer : CharacterBase
{
    public new const string LOG_TAG = "[Customer] ";
    /// <summary>
    /// Define this symbol to log every pass of the shop floor's customers: their routine's steps and state changes,
    /// spawns, takes and the stock rooms' drops (steady shopping logs nothing else but its payments).
    /// </summary>
    public const string TRACE_SYMBOL = "TRAZUL_TRACE_CUSTOMERS";
    public new const string DEBUG_LOG_PREFIX = LOG_TAG;

    public const string ANIM_IS_SITTING = "IsSitting";
    public const string ANIM_IS_CARRYING = "IsCarrying";
    public const string ANIM_CARRY_IN_FRONT = "isCarryInFront";
    public const string ANIM_MOVE_SPEED = "MoveSpeed";
    public const float FAST_WALK_FACTOR = 2.618f;
    public const float PRICE_TEXT_SPREAD_X = 3.82f;
    public const float PRICE_TEXT_Y = 7.5f;
    public const float PRICE_TEXT_SPREAD_Y = 2.618f;
    public const float PRICE_TEXT_LIFE = 2.25f;
    /// <summary>A queued customer throws its coin to its left and a little back.</summary>
    public static readonly Vector3 QUEUE_COIN_DIRECTION = new(-1f, 0f, -0.375f);

    public enum EServiceState
    {
        NONE = 0,
        SEARCHING_FOR_STOCK_ITEM = 1,
        MOVING_TO_QUEUE = 2,
        WAIT_TO_PAY = 3,
        PAID_LEAVING = 4,
        NO_PAID_LEAVING = 5,
    }

    public GameObject? _deathPfx;
    public GameObject? _bat;
    public GameObject? _jacket;
    public GameObject? _help;
    public GameObject? _leavesDropPfx;
    public Transform? _rightHand;
    public CapsuleCollider? _capsule;

    [NonSerialized] public AnimationEvents? _animationEvents;
    [NonSerialized] bool _wasAgentEnabledBeforeReset;
    [NonSerialized] public float _baseMoveSpeed;
    [NonSerialized] public StockItem? _itemHold;
    [NonSerialized] public bool _inQueue;
    [NonSerialized] public bool _hasPaid;
    [NonSerialized] public EServiceState _serviceState;
    [NonSerialized] public Shop? _parentShop;
    [NonSerialized] public GuestManager? _manager;
    [NonSerialized] BehaviourCustomerMoveOnWorld? _shopping;
    [NonSerialized] bool _subscribed;
    [NonSerialized] bool _isVisiting;
    [NonSerialized] Vector3? _heldScale;
    [NonSerialized] ChildGoodsLook _goods;

    /// <summary>True when one of the customer's own children is goods; the same answer as a look over its children.</summary>
    public bool HoldsStock() => _goods.Ask(transform);

    /// <summary>Looks over every child of the customer for goods.</summary>
    internal bool ChildrenHoldStock() => ChildGoodsLook.Look(transform);

    /// <summary>False only while no child can be goods: none has been added, removed or moved since a look found none.</summary>
    internal bool _pChildrenMayHoldStock => _goods.MayHold;

    protected override void OnTransformChildrenChanged() => _goods.ChildrenChanged();

    public StockItem? _pStockItemHold => _itemHold;
    public EServiceState _pState => _serviceState;
    public Transform? _pRightHand => _rightHand;
    public bool _pInQueueArea => _inQueue;
    public bool _pHasPaid => _hasPaid;
    public CapsuleCollider? _pCapsule => _capsule;
    public BehaviourCustomerMoveOnWorld? _pShopping => _shopping;
    /// <summary>True from being sent shopping until the customer is back in the pool.</summary>
    public bool _pIsVisiting => _isVisiting;

    // The manager of this customer while it runs (not while its scene goes away).
    GuestManager? LiveManager
    {
        get
        {
            var m = _manager != null ? _manager : GuestManager._instance;
            return m != null && m.isActiveAndEnabled ? m : null;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_animationEvents == null) _animationEvents = GetComponentInChildren<AnimationEvents>(true);
        _transform = transform;
        ToggleProgressDial(false);
        if (_bat != null) _bat.SetActive(false);
        if (!_subscribed)
        {
            _subscribed = true;
            if (_animationEvents != null) _animationEvents._OnAttack += OnAttack;
            WorldManager._OnWorldResetBegin += OnWorldResetBegin;
            WorldManager._OnWorldResetEnd += OnWorldResetEnd;
        }
        _shopping = InitialiseAndAddBehaviour<BehaviourCustomerMoveOnWorld>(true);
        _baseMoveSpeed = _moveSpeed;
    }

    protected override void OnDestroy()
    {
        // The listeners go with the customer.
        if (_subscribed)
        {
            if (_animationEvents != null) _animationEvents._OnAttack -= OnAttack;
            WorldManager._OnWorldResetBegin -= OnWorldResetBegin;
            WorldManager._OnWorldResetEnd -= OnWorldResetEnd;
            _subscribed = false;
        }
        if (_shopping != null) _shopping.Abort();
        // Destroyed in play (not with its scene): the pool lets go of it and a visit ends as a leave.
        var m = LiveManager;
        if (m == null) return;
        if (_isVisiting) m.CountLeave();
        _isVisiting = false;
        m.Forget(this);
    }

    // Switched off in play (parked, or on its way to being destroyed, which takes its children first): what it holds
    // goes back to its pool now rather than down with the customer.
    protected override void OnDisable()
    {
        if (LiveManager != null)
        {
            ReturnHeldItem(transform, _itemHold, _heldScale);
            _itemHold = null;
            _heldScale = null;
        }
        base.OnDisable();
    }

    /// <summary>Sets the customer off on a visit of the shop.</summary>
    public void Initialise(BehaviourBase.EBehaviour initialBehaviour, Shop? shop)
    {
        _parentShop = shop;
        if (_navMeshAgent != null) _navMeshAgent.Warp(transform.position);
        _inQueue = false;
        _serviceState = EServiceState.SEARCHING_FOR_STOCK_ITEM;
        _isVisiting = true;
        TryStartBehaviour(initialBehaviour);
    }

    public override void OnBehaviourStart(BehaviourBase.EBehaviour behaviour) => TraceBehaviourStart(behaviour);

    [System.Diagnostics.Conditional(TRACE_SYMBOL)]
    void TraceBehaviourStart(BehaviourBase.EBehaviour behaviour) => Debug.Log(string.Format("{0} OnBehaviourStart :: {1} ", LOG_TAG, behaviour) + name);

    public void ChangeState(EServiceState newState)
    {
        if (_serviceState == newState) return;
        TraceState(newState);
        _serviceState = newState;
    }

    [System.Diagnostics.Conditional(TRACE_SYMBOL)]
    void TraceState(EServiceState newState) => Debug.Log(LOG_TAG + name + " state " + _serviceState + " -> " + newState);

    /// <summary>
    /// The item the customer holds or has chosen; one it had in hand before goes back to its pool, so it is never
    /// left in the hand to go down with the customer.
    /// </summary>
    public void SetItemHolding(StockItem? itemToHold)
    {
        if (_itemHold != null && _itemHold != itemToHold)
        {
            ReturnHeldItem(transform, _itemHold, _heldScale);
            _heldScale = null;
        }
        _itemHold = itemToHold;
    }

    public void SetParentShop(Shop? shop) => _parentShop = shop;

    /// <summary>
    /// Charges the customer once: the sell price of its item's kind, shown rising over the till, dropped as one
    /// coin for the player to collect.
    /// </summary>
    // A customer of the pool pays again and again for the same few kinds at the same prices: each line is made once,
    // with the pool (see PreparePayLines).
    [NonSerialized] readonly NumberedTexts _payLines = new();

    public void PayAtTill()
    {
        if (_hasPaid) return;
        _inQueue = true;
        var row = PriceRowOf(_itemHold);
        int price = row?._sellPrice ?? 0;
        ShowPrice(_parentShop, transform, PriceLabel(row));
        DropCoin(price);
        _hasPaid = true;
        var kind = _itemHold != null ? _itemHold._stockVisualType : StockItem.EStockItemSubType.UNKNOWN;
        Debug.Log(PayLine(price, kind));
    }

    string PayLine(int price, StockItem.EStockItemSubType kind) =>
        _payLines.Get(name, price, (long)kind, name, static (n, p, k) => LOG_TAG + "PayAtTill: " + n + " paid " + p + " for " + (StockItem.EStockItemSubType)k);

    /// <summary>
    /// Makes the payment line of every kind at its price for the customer as it is named now, so that a payment
    /// builds no text however long the market has run.
    /// </summary>
    public void PreparePayLines()
    {
        foreach (var kind in Enum.GetValues<StockItem.EStockItemSubType>())
            if (kind != StockItem.EStockItemSubType.UNKNOWN) _ = PayLine(PriceRow((int)kind - 1)?._sellPrice ?? 0, kind);
    }

    /// <summary>The price rising over the shop's till (over the payer when the shop has none), for a moment.</summary>
    public static void ShowPrice(Shop? shop, Transform payer, string label)
    {
        var till = shop != null ? shop._tillObj : null;
        var at = till != null ? till.position : payer.position;
        var text = ObjectPool.AllocateTextFeedbackFromPool(new Vector3(
            at.X + (EngineRandom.value + EngineRandom.value - 1f) * PRICE_TEXT_SPREAD_X,
            PRICE_TEXT_Y + (EngineRandom.value + EngineRandom.value - 1f) * PRICE_TEXT_SPREAD_Y,
            at.Z));
        if (text == null) return;
        var shown = text.GetComponentInChildren<Text>(true);
        if (shown != null) shown.text = label;
        var shock = text.GetComponentInChildren<ReactShock>(true);
        if (shock != null) shock.Bounce(1f, false);
        ObjectPool.ReturnTextFeedbackToPool(text, PRICE_TEXT_LIFE);
    }

    /// <summary>The sell price of an item's kind: row kind - 1 of the price table, kept inside the table.</summary>
    public static int PriceOf(StockItem? item) => PriceRowOf(item)?._sellPrice ?? 0;

    /// <summary>The price label of a table row ("+0" without one).</summary>
    public static string PriceLabel(GameManager.ItemCost? row) => row != null ? row._pPriceLabel : "+0";

    /// <summary>The price table's row of an item's kind (the first row for no item, logged); null without a table.</summary>
    public static GameManager.ItemCost? PriceRowOf(StockItem? item)
    {
        int row = 0;
        if (item == null) Debug.LogError("Customer: _itemHold NULL");
        else row = (int)item._stockVisualType - 1;
        return PriceRow(row);
    }

    static GameManager.ItemCost? PriceRow(int row)
    {
        var table = GameManager._pItemCost;
        if (table == null || table.Length == 0) return null;
        return table[Math.Clamp(row, 0, table.Length - 1)];
    }

    /// <summary>Drops one coin pickup worth multiplier at the customer, thrown aside when it stands in the queue.</summary>
    public void DropCoin(int multiplier)
    {
        ThrowCoin(transform.position, multiplier, _inQueue);
        _inQueue = false;
    }

    /// <summary>One coin pickup worth multiplier at a point, thrown aside from a queue.</summary>
    public static void ThrowCoin(Vector3 at, int multiplier, bool inQueue)
        => SpawnPickupOnWorld.Throw(SpawnPickupOnWorld.ESpawnItemType.COIN, at, multiplier, inQueue ? QUEUE_COIN_DIRECTION : Vector3.Zero);

    /// <summary>Parks the customer at its manager and gives a held item back to its pool.</summary>
    public void OnReturnToGuestPool()
    {
        _hasPaid = false;
        if (_shopping != null) _shopping.Stop();
        gameObject.SetActive(false);
        var park = _manager != null ? _manager.transform : GuestManager.GetTransform();
        if (park != null) transform.position = park.position;
        ReturnHeldItem(transform, _itemHold, _heldScale);
        _itemHold = null;
        _heldScale = null;
        _serviceState = EServiceState.NONE;
        // Parked however it was asked to: a visit that ends is a leave, counted once.
        if (_isVisiting)
        {
            _isVisiting = false;
            var m = _manager != null ? _manager : GuestManager._instance;
            if (m != null) m.CountLeave();
        }
    }

    /// <summary>
    /// Gives an item the holder carries back to its pool, at the size it had before it was taken in hand; one that
    /// is no longer the holder's is left alone.
    /// </summary>
    public static void ReturnHeldItem(Transform holder, StockItem? held, Vector3? scaleBeforeHand)
    {
        if (held == null || !held.transform.IsChildOf(holder)) return;
        held.transform.SetParent(null, true);
        if (scaleBeforeHand is { } scale) held.transform.localScale = scale;
        ObjectPool.ReturnStockToPool(held._stockVisualType, held.gameObject, 0f);
    }

    /// <summary>Holds the item in the right hand, seated.</summary>
    public void TakeItem(GameObject? item)
    {
        if (item == null)
        {
            Debug.LogError(LOG_TAG + " TakeItem: NULL");
            return;
        }
        // A second item in hand sends the first back to its pool, at its own size.
        if (_itemHold != null && _itemHold.gameObject != item) SetItemHolding(null);
        _itemHold = HoldInHand(_animator, _rightHand != null ? _rightHand : transform, item, out var scale);
        _heldScale ??= scale;
    }

    /// <summary>
    /// Puts an item in a seated character's hand, smaller and turned, and gives its stock item; scale is its size
    /// before, for its way back to the pool.
    /// </summary>
    public static StockItem? HoldInHand(Trazul.Engine.Animation.Animator? animator, Transform hand, GameObject item, out Vector3 scale)
    {
        if (animator != null) animator.Play(ANIM_IS_SITTING);
        var t = item.transform;
        scale = t.localScale;
        t.SetParent(hand, false);
        t.localPosition = new Vector3(0f, 3.5f, 0f);
        t.localScale *= 0.618f;
        if (t.localEulerAngles.Y == 0f) t.localEulerAngles = new Vector3(-90f, -10f, -70f);
        if (animator != null) animator.SetBool(ANIM_IS_CARRYING, true);
        return item.GetComponent<StockItem>();
    }

    public void WalkFastSpeed() => _moveSpeed = _baseMoveSpeed * FAST_WALK_FACTOR;
    public void WalkNormalSpeed() => _moveSpeed = _baseMoveSpeed;
    public void DestroySelf(float delay) => Destroy(gameObject, delay);
    public void DropTrapLeaves(bool on) { if (_leavesDropPfx != null) _leavesDropPfx.SetActive(on); }
    public void ToggleBatActive(bool on) { if (_bat != null) _bat.SetActive(on); }
    public bool IsShowingHelp() => _help != null && _help.activeSelf;

    public override void Kill()
    {
        if (_deathPfx == null) return;
        _deathPfx.SetActive(true);
        _deathPfx.transform.SetParent(null, true);
    }

    public override void TakeDamage(int damage, CharacterBase? attacker)
    {
        base.TakeDamage(damage, attacker);
        Debug.Log(LOG_TAG + " Take Damage");
    }

    void OnAttack()
    {
        if (_enemy != null && _enemy._pCurrentBehaviourType != BehaviourBase.EBehaviour.TAKE_DAMAGE) _enemy.TakeDamage(1, this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_QUEUE_AREA)) _inQueue = true;
    }

    void OnWorldResetBegin()
    {
        if (_navMeshAgent == null) return;
        _wasAgentEnabledBeforeReset = _navMeshAgent.enabled;
        if (!_wasAgentEnabledBeforeReset) return;
        _navMeshAgent.enabled = false;
        _navMeshAgent.updateRotation = true;
    }

    void OnWorldResetEnd()
    {
        if (_navMeshAgent == null) return;
        _navMeshAgent.updateRotation = false;
        if (!_wasAgentEnabledBeforeReset) return;
        _navMeshAgent.enabled = true;
        _navMeshAgent.nextPosition = transform.position;
    }
}
