using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// The stock room of a display kind. It keeps as many goods of its kind in circulation as the unlocked displays
/// of that kind have slots: it drops pooled items around itself one every 0.25 s, tops up whenever a customer takes
/// one, and hands a batch to a player facing it (or a helper standing in it), which jump onto the character's centre
/// stack. The player stands still while its batch flies in.
/// </summary>
public class StockRefill : Behaviour
{
    public const string LOG_TAG = "[StockRefill] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public const float FACING_THRESHOLD = 1.7f;
    public const float SPAWN_ANGLE_STEP = 137.5f;
    public const float DROP_INTERVAL = 0.25f;
    /// <summary>Seconds before a drop the pool could not give is tried again.</summary>
    public const float EMPTY_POOL_RETRY = 1f;
    public const float DROP_RING_RADIUS = 10.75f;
    public const float DROP_RISE = 3f;
    public const float DROP_JUMP_POWER = 1.618f;
    public const int DROP_JUMPS = 2;
    public const float DROP_TIME = 0.75f;
    public const float CLOTHES_TURN_TIME = 1f;
    public const float DROP_SCALE = 1.875f;
    public const float DROP_SCALE_TIME = 1.25f;
    /// <summary>The arc onto the stack: its rate (1/6 s in all) and its height at half way.</summary>
    public const float GIVE_RATE = 6f;
    public const float GIVE_ARCH = 4f;
    public const float TENNIS_DEPTH_FACTOR = 0.382f;

    /// <summary>Items of handed-out batches still flying to a character (shared by all rooms).</summary>
    public static int ITEMS_BEING_GIVEN_COUNT { get => Isle._itemsBeingGiven; set => Isle._itemsBeingGiven = value; }
    /// <summary>True while the player stays in a room's trigger, false while a helper does (the last one wins).</summary>
    public static bool ITEMS_GIVEN_TO_PLAYER { get => Isle._givenToPlayer; set => Isle._givenToPlayer = value; }

    // The island's counts of goods on their way; a new island starts from none.
    sealed class IslandState
    {
        public int _itemsBeingGiven;
        public bool _givenToPlayer;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();

    [NonSerialized] public Tile? _tile;
    [NonSerialized] public int _stockCapacity;
    [NonSerialized] public int _restockedItemCount;
    [NonSerialized] public int _spawnedItemCount;
    [NonSerialized] public float _spawnAngle;
    [NonSerialized] public bool _restockStarted;
    [NonSerialized] public Vector3 _defaultStockAngles;
    [NonSerialized] public bool _helperInStockRoom;

    // Items of this room's batches still in the air: while any flies to the player, the room holds its movement.
    [NonSerialized] int _itemsInFlight;
    [NonSerialized] bool _dropping;
    [NonSerialized] bool _reportedNoPool;
    [NonSerialized] readonly List<StockItem> _batch = new();
    [NonSerialized] readonly WaitForEndOfFrame _endOfFrame = new();
    [NonSerialized] readonly WaitForSeconds _dropInterval = new(DROP_INTERVAL), _emptyPoolRetry = new(EMPTY_POOL_RETRY);
    // A room waits minutes for its next batch: the scheduler tests the count at the routine's turn, without resuming it.
    [NonSerialized] WaitUntil? _batchOrdered;

    /// <summary>The room's kind; UNKNOWN without a cell.</summary>
    public StockItem.EStockItemSubType _pKind => _tile != null ? _tile._itemSubType : StockItem.EStockItemSubType.UNKNOWN;
    /// <summary>Items of this room's batches still flying to a character.</summary>
    public int _pItemsInFlight => _itemsInFlight;

    protected override void Awake() => _tile ??= GetComponent<Tile>();

    protected override void Start() => _tile ??= GetComponent<Tile>();

    protected override void OnDisable()
    {
        // A room switched off mid-batch never leaves the player standing.
        GameManager.ReleaseMovement(this);
    }

    /// <summary>Begins the refill after the delay (scaled time; 0 runs next frame).</summary>
    public void StartStockRefill(float Delay) => Invoke(nameof(Restock), Delay);

    /// <summary>True for a kind a room can stock (1 to 12).</summary>
    public static bool IsStockKind(StockItem.EStockItemSubType kind) => kind >= StockItem.EStockItemSubType.SHIRT && kind <= StockItem.EStockItemSubType.OCTOPUS;

    /// <summary>Counts the slots of the unlocked displays of the room's kind once and starts dropping that many.</summary>
    public void Restock()
    {
        _tile ??= GetComponent<Tile>();
        if (_tile == null || _restockStarted || _restockedItemCount > 0 || !gameObject.activeInHierarchy) return;
        _restockStarted = true;
        if (!IsStockKind(_pKind))
        {
            Debug.LogWarning(LOG_TAG + "Restock: " + name + " has the kind " + (int)_pKind + ", which no display shows; it stocks nothing");
            return;
        }
        Recount();
    }

    /// <summary>
    /// Counts the slots of the kind on every unlocked display again; a raised capacity drops the difference. A
    /// display unlocking during play calls it.
    /// </summary>
    public void Recount()
    {
        if (!_restockStarted || !IsStockKind(_pKind)) return;
        int capacity = CountDisplaySlots(_pKind);
        if (capacity > _stockCapacity) _restockedItemCount += capacity - _stockCapacity;
        _stockCapacity = capacity;
        // No more items are in the air at once than the room holds: their arcs are made with the count.
        while (_arcsMade < capacity) _freeArcs.Push(MakeArc());
        Debug.Log(LOG_TAG + "Restock: " + name + " " + _pKind + " capacity " + _stockCapacity + " to drop " + _restockedItemCount);
        if (_restockedItemCount > 0 && !_dropping) StartCoroutine(SpawnStockItems());
    }

    /// <summary>The slots of kind on the unlocked displays of that kind.</summary>
    public static int CountDisplaySlots(StockItem.EStockItemSubType kind)
    {
        int count = 0;
        foreach (var display in EngineObject.FindObjectsOfType<StockDisplay>())
        {
            var tile = display._pTile;
            if (tile == null || tile._itemSubType != kind || !tile._pIsUnlocked) continue;
            count += display.SlotCount();
        }
        return count;
    }

    /// <summary>Drops the items owed, one every 0.25 s, for the life of the room.</summary>
    public IEnumerator SpawnStockItems()
    {
        _dropping = true;
        try
        {
            while (true)
            {
                while (_restockedItemCount <= 0) yield return _batchOrdered ??= new WaitUntil(() => _restockedItemCount > 0);
                while (_restockedItemCount > 0)
                {
                    if (!DropStock())
                    {
                        yield return _emptyPoolRetry;
                        continue;
                    }
                    yield return _dropInterval;
                }
            }
        }
        finally
        {
            _dropping = false;
        }
    }

    /// <summary>Drops one item of the kind on the ring; false (nothing counted) when the pool has none to give.</summary>
    public bool DropStock()
    {
        var kind = _pKind;
        TraceDrop(kind);
        var item = ObjectPool.AllocateStockFromPool(kind, transform.position + new Vector3(0f, DROP_RISE, 0f));
        var stock = item != null ? item.GetComponent<StockItem>() : null;
        if (item == null || stock == null)
        {
            if (item != null) ObjectPool.ReturnStockToPool(kind, item, 0f);
            if (!_reportedNoPool) Debug.LogWarning(LOG_TAG + "DropStock: the " + kind + " pool has no item to give; " + name + " tries again");
            _reportedNoPool = true;
            return false;
        }
        _reportedNoPool = false;
        _restockedItemCount--;
        _spawnedItemCount++;
        _spawnAngle += SPAWN_ANGLE_STEP;
        item.tag = GlobalDefines.TAG_STOCK_MOVE;
        stock._parentStockRefill = this;
        stock._parentStockDisplay = null;
        stock._hasFallenInStack = false;
        stock.SetFolded(false);
        stock.SetStacked(false);
        var t = item.transform;
        t.localScale = Vector3.One;
        var p = transform.position;
        float r = DROP_RING_RADIUS * transform.localScale.X;
        float a = _spawnAngle * MathF.PI / 180f;
        // Resting on the floor: an item's origin is its base, so half its depth less the sink never goes below it.
        var target = new Vector3(p.X + MathF.Sin(a) * r, p.Y + MathF.Max(0f, stock.GetDepth() - 0.5f), p.Z + MathF.Cos(a) * r);
        t.DOJump(target, DROP_JUMP_POWER, DROP_JUMPS, DROP_TIME);
        _defaultStockAngles = t.eulerAngles;
        if (kind is StockItem.EStockItemSubType.SHIRT or StockItem.EStockItemSubType.SHORTS or StockItem.EStockItemSubType.DRESS)
            t.DOLocalRotate(new Vector3(90f, 0f, 0f), CLOTHES_TURN_TIME);
        t.DOScale(DROP_SCALE, DROP_SCALE_TIME).OnComplete(stock._pLandedInRoom);
        t.SetParent(transform, true);
        return true;
    }

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceDrop(StockItem.EStockItemSubType kind) => Debug.Log("DropStock: " + kind);

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    void TraceItemOff() => Debug.Log("ItemOffDisplay: Stock Refill" + name + " _restockedItemCount: " + _restockedItemCount + " _spawnedItemCount:" + _spawnedItemCount);

    /// <summary>An item left a display for good: the room owes one more.</summary>
    public void ItemOffDisplay()
    {
        TraceItemOff();
        _spawnedItemCount = Math.Max(0, _spawnedItemCount - 1);
        if (_spawnedItemCount < _stockCapacity) _restockedItemCount = _stockCapacity - _spawnedItemCount;
        if (_restockedItemCount > 0 && _restockStarted && !_dropping && isActiveAndEnabled) StartCoroutine(SpawnStockItems());
    }

    // ---- the hand-over -----------------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperInStockRoom = true;
        else if (other.CompareTag(GlobalDefines.TAG_PLAYER) && !_helperInStockRoom) ITEMS_BEING_GIVEN_COUNT = 0;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperInStockRoom = false;
        else if (other.CompareTag(GlobalDefines.TAG_PLAYER) && !_helperInStockRoom) ITEMS_BEING_GIVEN_COUNT = 0;
    }

    [StayTags(GlobalDefines.TAG_PLAYER, GlobalDefines.TAG_HELPER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER))
        {
            ITEMS_GIVEN_TO_PLAYER = true;
            if (GameManager._pPlayer is not Player player) return;
            if (Player.FacingValue(player.transform.forward, player.transform.position, transform.position) > FACING_THRESHOLD && ITEMS_BEING_GIVEN_COUNT <= 0)
                GiveStockToWorker(player);
        }
        else if (other.CompareTag(GlobalDefines.TAG_HELPER))
        {
            // A stocker waits in its room for minutes while the room is empty: the island's counts are reached once,
            // and the stocker is looked up only when there is something to hand over.
            var isle = Isle;
            isle._givenToPlayer = false;
            _helperInStockRoom = true;
            if (isle._itemsBeingGiven > 0 || !HoldsStock()) return;
            var helper = other.GetComponentInParent<Player>();
            if (helper != null) GiveStockToWorker(helper);
        }
    }

    /// <summary>Whether an item lies on the room's floor ready to be handed over; the same answer as a look at the floor.</summary>
    internal bool HoldsStock()
    {
        if (!_floorMayHold) return false;
        if (FloorHoldsStock()) return true;
        _floorMayHold = false;
        return false;
    }

    /// <summary>Looks at every child of the room for an item lying on its floor.</summary>
    internal bool FloorHoldsStock()
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            if (LyingItem(t.GetChild(i).gameObject) != null) return true;
        return false;
    }

    // A stocker waits in an empty room for minutes, asked at every step whether there is something to hand it: the
    // floor is looked at again only after the room's children changed or an item came to lie among them, and a look
    // that finds nothing holds until then.
    [NonSerialized] bool _floorMayHold = true;

    /// <summary>False only while no item can lie on the floor: nothing has been put down or landed since a look found none.</summary>
    internal bool _pFloorMayHold => _floorMayHold;

    protected override void OnTransformChildrenChanged() => _floorMayHold = true;

    /// <summary>An item among the room's children has come to lie on its floor (its drop ended there).</summary>
    public void NoteItemLanded() => _floorMayHold = true;

    // A child of the room that is an item on its floor (not one already on its way to a stack).
    static StockItem? LyingItem(GameObject child) => child.CompareTag(GlobalDefines.TAG_STOCK_ITEM) ? child.GetComponent<StockItem>() : null;

    /// <summary>
    /// Hands the character a batch of the first kind lying here, as many as its centre stack has room for under the
    /// carry limit; the items jump onto the stack one by one.
    /// </summary>
    public void GiveStockToWorker(CharacterBase chr)
    {
        if (chr is not Player carrier || carrier._carryPoint == null) return;
        int limit = Math.Max(GameManager._pSaveData._data._playerCarryLimit, GameManager._pPlayerCarryLimitOverride);
        int room = limit - carrier._pStockItemsCarried;
        _batch.Clear();
        var kind = StockItem.EStockItemSubType.UNKNOWN;
        bool first = true;
        var t = transform;
        for (int i = 0; i < t.childCount && _batch.Count < room; i++)
        {
            var stock = LyingItem(t.GetChild(i).gameObject);
            if (stock == null) continue;
            stock._hasFallenInStack = false;
            if (first)
            {
                kind = stock._stockVisualType;
                first = false;
            }
            else if (stock._stockVisualType != kind) continue;
            _batch.Add(stock);
        }
        if (_batch.Count == 0) return;
        Debug.Log(BatchLine(kind, _batch.Count));
        ITEMS_BEING_GIVEN_COUNT += _batch.Count;
        bool toPlayer = ReferenceEquals(chr, GameManager._pPlayer);
        foreach (var item in _batch)
        {
            // Taken off the room's floor now, so the next step's batch does not list it again.
            item.gameObject.tag = GlobalDefines.TAG_STOCK_MOVE;
            _itemsInFlight++;
            if (toPlayer) GameManager.HoldMovement(this);
            StartRoutine(GiveItemAnim(item, carrier));
        }
        _batch.Clear();
    }

    // A room gives the same batches over and over (a kind, a count, a stack's height): their lines are made once.
    // (The same for every room: the run keeps them once.)
    sealed class BatchLines;
    sealed class CarriedLines;

    static string BatchLine(StockItem.EStockItemSubType kind, int count)
        => NumberedTexts.OfRun<BatchLines>().Get(null, (long)kind, count, 0, static (_, k, n) => "Batch of " + (StockItem.EStockItemSubType)k + " in stock:" + n);

    /// <summary>
    /// Makes the batch lines of every kind for batches of up to <paramref name="most"/> items, so a room's first batch
    /// of a count in play makes no text.
    /// </summary>
    public static void PrepareLines(int most)
    {
        foreach (var kind in Enum.GetValues<StockItem.EStockItemSubType>())
            for (int n = 1; n <= most; n++) BatchLine(kind, n);
    }

    /// <summary>One item's arc from the room onto the character's centre stack.</summary>
    public IEnumerator GiveItemAnim(StockItem item, Player chr)
    {
        var arc = _freeArcs.Count > 0 ? _freeArcs.Pop() : MakeArc();
        arc.Begin(item, chr);
        return arc;
    }

    ItemArc MakeArc()
    {
        _arcsMade++;
        return new ItemArc(this);
    }

    // A room hands items out many times a minute: each arc's routine is a record of the room's, taken back when the
    // arc ends (one whose routine was stopped is left to the collector).
    [NonSerialized] readonly Stack<ItemArc> _freeArcs = new();
    [NonSerialized] int _arcsMade;

    /// <summary>An item's arc onto a character's stack, frame by frame after each frame's end.</summary>
    sealed class ItemArc(StockRefill room) : IEnumerator
    {
        readonly StockRefill _room = room;
        StockItem? _item;
        Player _chr = null!;
        Transform _t = null!;
        Vector3 _start, _target;
        float _startPitch, _targetPitch, _startYaw, _yawOffset, _time;
        bool _flying;

        public object? Current { get; private set; }

        public void Begin(StockItem item, Player chr)
        {
            _item = item;
            _chr = chr;
            _flying = false;
            Current = null;
        }

        public bool MoveNext()
        {
            try
            {
                if (!_flying) return Launch();
                var item = _item;
                var chr = _chr;
                var t = _t;
                if (item == null || !EngineObject.IsAlive(chr) || t.parent != chr._carryPoint) return Finish();
                _time = MathF.Max(0f, _time - Time.deltaTime * GIVE_RATE);
                float time = _time, u = 1f - time;
                t.localPosition = new Vector3(_target.X * u, _target.Y * u + _start.Y * time + GIVE_ARCH * (0.5f - MathF.Abs(0.5f - time)), _target.Z * u);
                var angles = t.eulerAngles;
                t.eulerAngles = new Vector3(Mathf.LerpAngle(_startPitch, _targetPitch, u), Mathf.LerpAngle(_startYaw, chr.transform.localEulerAngles.Y + _yawOffset, u), angles.Z);
                if (time > 0f) return true;
                item.gameObject.tag = GlobalDefines.TAG_STOCK_ITEM;
                if (chr._pStockItemsCarried % 2 == 1)
                {
                    HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
                    AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_GRAB);
                }
                return Finish();
            }
            catch
            {
                Settle();
                throw;
            }
        }

        bool Launch()
        {
            var item = _item!;
            var chr = _chr;
            var room = _room;
            var go = item.gameObject;
            chr.AddCarryItem(go, Player.CarryItemPlacement.Center);
            chr.MarkItemInMotion(go);
            Debug.Log(NumberedTexts.OfRun<CarriedLines>().Get(null, (long)chr._pStockItemsCarried << 32 | (uint)item._stockVisualType, NumberedTexts.Key(chr._stackHeight), 0,
                static (_, a, h) => "Batch stock items carried:" + (int)(a >> 32) + " item:" + (StockItem.EStockItemSubType)(int)a + " height:" + BitConverter.Int32BitsToSingle((int)h)));
            var t = go.transform;
            _t = t;
            t.DOKill();
            t.localPosition = Vector3.Zero;
            t.SetParent(chr._carryPoint, true);
            item.SetStacked(true);
            _start = t.localPosition;
            float d = item.GetDepth() * (item._stockVisualType == StockItem.EStockItemSubType.TENNIS ? TENNIS_DEPTH_FACTOR : 1f);
            _target = new Vector3(0f, 1f + chr._stackHeight, d);
            TraceOffsets(_start, _target);
            _startPitch = t.eulerAngles.X;
            _targetPitch = room._defaultStockAngles.X;
            _startYaw = t.localEulerAngles.Y;
            _yawOffset = item._stockVisualType is StockItem.EStockItemSubType.SHIRT or StockItem.EStockItemSubType.SHORTS
                or StockItem.EStockItemSubType.TENNIS or StockItem.EStockItemSubType.GIRAFFE ? 90f : 0f;
            _time = 1f;
            _flying = true;
            Current = room._endOfFrame;
            return true;
        }

        bool Finish()
        {
            Settle();
            _item = null;
            _chr = null!;
            _t = null!;
            Current = null;
            _room._freeArcs.Push(this);
            return false;
        }

        // However the arc ends (landed, its item pooled, the character gone, an error), it stops counting, and the
        // last one lets the player walk again.
        void Settle()
        {
            var room = _room;
            ITEMS_BEING_GIVEN_COUNT = Math.Max(0, ITEMS_BEING_GIVEN_COUNT - 1);
            room._itemsInFlight = Math.Max(0, room._itemsInFlight - 1);
            var item = _item;
            if (item != null && EngineObject.IsAlive(_chr)) _chr.SettleItem(item.gameObject);
            if (room._itemsInFlight == 0) GameManager.ReleaseMovement(room);
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Where an item starts and ends its arc, for tracing a room's hand-overs.
    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceOffsets(Vector3 start, Vector3 target) => Debug.Log("STACK: startOffset " + start + " targetOffset " + target);
}
