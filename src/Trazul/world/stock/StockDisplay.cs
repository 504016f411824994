using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A shop-floor display of one goods kind. A player facing it, or a helper standing still in it, hands over the
/// carried goods of its class: those of its kind fly onto free slots, the others stay carried and the stack closes
/// up. It counts the customers standing at it (with a fail-safe for one pooled inside), shows its icon bubble while
/// empty, and on unlocking during play grants experience and starts (or recounts) its stock room.
/// </summary>
public class StockDisplay : Behaviour
{
    public const string LOG_TAG = "[StockDisplay] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public const float FACING_THRESHOLD = 1.7f;
    public const float FAIL_SAFE_FIRST = 20f;
    public const float FAIL_SAFE_REPEAT = 60f;
    public const float HELPER_WORK_TIME = 0.5f;
    public const float HELPER_STILL_SPEED_SQ = 0.1f;
    public const float MOVE_TIME = 0.5f;
    public const float CENTRE_SHARE = 0.618f;
    public const float SLOT_SHARE = 0.382f;
    public const float BUBBLE_FADE_TIME = 0.5f;
    public const int UNLOCK_XP = 2;
    public const float ROOM_START_DELAY = 0.75f;
    /// <summary>A display takes more customers only while fewer than this many stand at it.</summary>
    public const int MAX_CUSTOMERS_AT_DISPLAY = 3;

    /// <summary>One hand-over of goods to a display runs at a time.</summary>
    public static int ITEMS_BEING_GIVEN_COUNT { get => Isle._itemsBeingGiven; set => Isle._itemsBeingGiven = value; }

    // The island's count of goods being handed to displays; a new island starts from none.
    sealed class IslandState
    {
        public int _itemsBeingGiven;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();

    public Tile? _tile;
    public CanvasGroup? _iconBubble;
    public GameObject?[] _stockIcons = Array.Empty<GameObject?>();
    /// <summary>The slot holders of this display, authored; when empty, every holder on or below the display.</summary>
    public ItemDest?[] _slotHolders = Array.Empty<ItemDest?>();

    [NonSerialized] public int _customers;
    [NonSerialized] public ItemDest[]? _itemDestinations;
    /// <summary>Set and cleared by a customer while it takes an item, so two never take at once.</summary>
    [NonSerialized] public bool CUSTOMER_TAKING_ITEM;
    [NonSerialized] public float _failSafeResetCountdown;
    [NonSerialized] public int _itemDestIndex;
    [NonSerialized] public int _itemIndex;
    [NonSerialized] public int _itemsOnDisplayCount;
    [NonSerialized] public bool _helperOnShopFloor;
    [NonSerialized] public float _helperStockDisplayWorkTime;

    // What stands on each slot (holder by holder), so an item goes only to a free one.
    [NonSerialized] StockItem?[][] _occupants = Array.Empty<StockItem?[]>();
    [NonSerialized] Tile? _subscribedTile;
    [NonSerialized] readonly List<StockItem> _batch = new();

    public int _pCustomersAtDisplay => _customers;
    public Tile? _pTile => _tile != null ? _tile : null;
    public StockItem.EStockItemType _pClass => _tile != null ? _tile._itemType : StockItem.EStockItemType.UNKNOWN;
    public StockItem.EStockItemSubType _pKind => _tile != null ? _tile._itemSubType : StockItem.EStockItemSubType.UNKNOWN;

    protected override void Awake() => _tile ??= GetComponent<Tile>();

    protected override void Start()
    {
        _tile ??= GetComponent<Tile>();
        int kind = (int)_pKind;
        for (int i = 0; i < _stockIcons.Length; i++) if (_stockIcons[i] != null) _stockIcons[i]!.SetActive(i == kind);
        if (_tile != null && _subscribedTile == null)
        {
            _subscribedTile = _tile;
            _tile._OnUnlock += OnStockDisplayTileUnlocked;
        }
        SetIconVisible(_itemsOnDisplayCount == 0);
    }

    protected override void OnDestroy()
    {
        if (_subscribedTile != null) _subscribedTile._OnUnlock -= OnStockDisplayTileUnlocked;
        _subscribedTile = null;
    }

    /// <summary>
    /// A display unlocked during play grants its experience and starts its stock room, straight away when the
    /// reveal is skipped, else from the reveal's OK; a room already counting counts the new slots too.
    /// </summary>
    public void OnStockDisplayTileUnlocked(bool duringGameplay)
    {
        if (!duringGameplay) return;
        var room = FindStockRoom();
        if (GameManager._pSkipItemPopupScreen)
        {
            GameManager._pSaveData._data._currentXP += UNLOCK_XP;
            ScreenGame.OnXPChanged();
            FindDisplayStock();
            if (room != null) room.StartStockRefill(ROOM_START_DELAY);
        }
        else
        {
            GameManager.ShowXPLevelUpSequence(_pKind, _pClass);
            FindDisplayStock();
        }
        if (room != null && room._restockStarted) room.Invoke(nameof(StockRefill.Recount), ROOM_START_DELAY);
    }

    /// <summary>The stock room of this display's class and kind (by its id), or null.</summary>
    public StockRefill? FindStockRoom()
    {
        var tile = GameManager.GetTileById(_pClass + "_STOCK_" + (int)_pKind);
        return tile != null ? tile.GetComponent<StockRefill>() : null;
    }

    /// <summary>Collects the slot holders and keeps only their slots of this display's kind.</summary>
    public void FindDisplayStock()
    {
        var found = new List<ItemDest>();
        foreach (var h in _slotHolders) if (h != null && h.isActiveAndEnabled) found.Add(h);
        if (found.Count == 0)
            foreach (var h in GetComponentsInChildren<ItemDest>(false)) found.Add(h);
        Debug.Log("StockDisplay: " + _pKind + " _itemDestinations " + found.Count);
        var kind = _pKind;
        foreach (var h in found)
        {
            var keep = new List<ItemDest.ItemDisplayFormat>();
            foreach (var slot in h._items) if (slot != null && slot._type == kind) keep.Add(slot);
            h._items = keep.ToArray();
        }
        _itemDestinations = found.ToArray();
        _occupants = new StockItem?[_itemDestinations.Length][];
        for (int i = 0; i < _occupants.Length; i++) _occupants[i] = new StockItem?[_itemDestinations[i]._items.Length];
        // No more items fly at once than there are slots: the flights are made now, not when a busy hand-over first
        // needs one more.
        for (int n = SlotCount(); _flightsMade < n;) _freeFlights.Push(MakeFlight());
        Debug.Log("StockDisplay Filtered: " + kind + " _itemDestinations " + _itemDestinations.Length);
    }

    /// <summary>The display's slots of its kind.</summary>
    public int SlotCount()
    {
        if (_itemDestinations == null) FindDisplayStock();
        int n = 0;
        foreach (var h in _itemDestinations!) n += h._items.Length;
        return n;
    }

    // ---- the volume ----------------------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        _failSafeResetCountdown = FAIL_SAFE_FIRST;
        if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperOnShopFloor = true;
        else if (other.CompareTag(GlobalDefines.TAG_PLAYER) && !_helperOnShopFloor) ITEMS_BEING_GIVEN_COUNT = 0;
        else if (other.CompareTag(GlobalDefines.TAG_CUSTOMER)) _customers = Math.Min(MAX_CUSTOMERS_AT_DISPLAY, _customers + 1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperOnShopFloor = false;
        else if (other.CompareTag(GlobalDefines.TAG_PLAYER) && !_helperOnShopFloor) ITEMS_BEING_GIVEN_COUNT = 0;
        else if (other.CompareTag(GlobalDefines.TAG_CUSTOMER)) _customers = Math.Max(0, _customers - 1);
    }

    [StayTags(GlobalDefines.TAG_PLAYER, GlobalDefines.TAG_HELPER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER))
        {
            if (GameManager._pPlayer is not Player player) return;
            if (Player.FacingValue(player.transform.forward, player.transform.position, transform.position) > FACING_THRESHOLD
                && ITEMS_BEING_GIVEN_COUNT <= 0 && player._pStackItemsFallingCount <= 0)
                PutItemOnDisplay(player);
        }
        else if (other.CompareTag(GlobalDefines.TAG_HELPER))
        {
            _helperOnShopFloor = true;
            var helper = Helper.StillAfterDwell(other, ref _helperStockDisplayWorkTime, HELPER_WORK_TIME, HELPER_STILL_SPEED_SQ);
            if (helper != null) PutItemOnDisplay(helper);
        }
    }

    protected override void Update()
    {
        if (_failSafeResetCountdown <= 0f) return;
        _failSafeResetCountdown -= Time.deltaTime;
        if (_failSafeResetCountdown >= 0f) return;
        // A customer pooled inside never leaves the volume: the count clears a while after the last entry.
        _customers = 0;
        _failSafeResetCountdown = FAIL_SAFE_REPEAT;
    }

    // ---- the hand-over -------------------------------------------------------------------------------------------

    /// <summary>
    /// Hands the character's carried goods of this display's class over: those of its kind fly to free slots, the
    /// others (and any without a free slot) stay carried; then the stack's falling pass runs.
    /// </summary>
    public void PutItemOnDisplay(CharacterBase chr)
    {
        if (chr is not Player carrier || carrier._carryPoint == null) return;
        var point = carrier._carryPoint;
        _batch.Clear();
        for (int i = 0; i < point.childCount; i++)
        {
            var child = point.GetChild(i).gameObject;
            if (!child.CompareTag(GlobalDefines.TAG_STOCK_ITEM) || carrier.IsItemInMotion(child)) continue;
            var stock = child.GetComponent<StockItem>();
            if (stock == null || stock._stockItemType != _pClass) continue;
            _batch.Add(stock);
        }
        if (_batch.Count == 0) return;
        ITEMS_BEING_GIVEN_COUNT += _batch.Count;
        Debug.Log(HandOverLine(0, (int)_pClass, _batch.Count));
        bool full = false;
        foreach (var item in _batch)
        {
            if (item._stockVisualType == _pKind)
            {
                if (TakeFreeSlot(item, out var slot)) StartRoutine(GiveItemAnim(item, carrier, slot!));
                else full = true;
            }
            ITEMS_BEING_GIVEN_COUNT--;
        }
        if (full) Debug.Log(HandOverLine(1, (int)_pKind, 0));
        _batch.Clear();
        if (CarriedStackFall.CouldFall(carrier, _pKind)) StartRoutine(CarriedStackFall.FallingStack(carrier, _pKind));
    }

    // A stocker waiting at a full display hands over again and again with the same stack, and every hand-over walks
    // the same slots: the lines of a hand-over (by class and count, by kind) and of the slot cursor are made once each.
    // The lines without the display's name are the same for every display: the run keeps them once.
    [NonSerialized] readonly NumberedTexts _handOverLines = new();
    sealed class BatchLines;
    sealed class SlotLines;

    string HandOverLine(int line, int kind, int count) => line == 0
        ? BatchLine(kind, count)
        : _handOverLines.Get(name, kind, count, name, static (n, k, _) => LOG_TAG + "PutItemOnDisplay: " + n + " has no free " + (StockItem.EStockItemSubType)(int)k + " slot; the rest stay carried");

    static string BatchLine(int kind, int count)
        => NumberedTexts.OfRun<BatchLines>().Get(null, kind, count, 0, static (_, k, c) => "Batch of " + (StockItem.EStockItemType)(int)k + " to go in pen:" + c);

    /// <summary>
    /// Makes the hand-over lines of every class for batches of up to <paramref name="most"/> items, so a display's
    /// first hand-over of a count in play makes no text.
    /// </summary>
    public static void PrepareLines(int most)
    {
        foreach (var kind in Enum.GetValues<StockItem.EStockItemType>())
            for (int n = 1; n <= most; n++) BatchLine((int)kind, n);
    }

    // "ITEM PLACE CAPACITY: slots:holders" (line 0) and "ITEM PLACE INDEX: index:holder" (line 1).
    string SlotLine(int line, int x, int y) =>
        NumberedTexts.OfRun<SlotLines>().Get(null, line, (long)x << 32 | (uint)y, line, static (l, _, key) =>
            (l == 0 ? "ITEM PLACE CAPACITY: " : "ITEM PLACE INDEX: ") + (int)(key >> 32) + ":" + (int)key);

    bool IsFree(int holder, int index)
    {
        var on = _occupants[holder][index];
        // A slot is free again once its item left the display (taken by a customer, pooled).
        return on == null || !EngineObject.IsAlive(on) || !on.gameObject.activeInHierarchy || on._parentStockDisplay != this;
    }

    /// <summary>
    /// Moves the slot cursor on to the next free slot (holder by holder, wrapping) and reserves it for the item;
    /// false, the cursor unmoved, when every slot is taken or the display has none.
    /// </summary>
    public bool TakeFreeSlot(StockItem item, out ItemDest.ItemDisplayFormat? slot)
    {
        slot = null;
        if (_itemDestinations == null) FindDisplayStock();
        var holders = _itemDestinations!;
        int total = SlotCount();
        if (total == 0) return false;
        int h = _itemDestIndex, i = _itemIndex;
        for (int tried = 0; tried < total; tried++)
        {
            // The cursor walks every slot of a holder, then the next holder's, and wraps after the last.
            for (int guard = 0; guard <= holders.Length && (h >= holders.Length || i >= holders[h]._items.Length); guard++)
            {
                if (h < holders.Length && i >= holders[h]._items.Length) { h++; i = 0; }
                if (h >= holders.Length) { h = 0; i = 0; }
            }
            if (IsFree(h, i) && holders[h]._items[i]._pos != null)
            {
                Debug.Log(SlotLine(0, holders[h]._items.Length, holders.Length));
                Debug.Log(SlotLine(1, i, h));
                slot = holders[h]._items[i];
                _occupants[h][i] = item;
                _itemDestIndex = h;
                _itemIndex = i + 1;
                return true;
            }
            i++;
        }
        return false;
    }

    /// <summary>Flies one item off the character to its reserved slot, over the display's centre.</summary>
    public IEnumerator GiveItemAnim(StockItem item, Player player, ItemDest.ItemDisplayFormat slot)
    {
        var flight = _freeFlights.Count > 0 ? _freeFlights.Pop() : MakeFlight();
        flight.Begin(item, player, slot);
        return flight;
    }

    ItemFlight MakeFlight()
    {
        _flightsMade++;
        return new ItemFlight(this);
    }

    // Goods fly onto a display many times a minute: each flight's routine and its sequence's landing share one
    // record, taken back once both the routine and the sequence are done with it.
    [NonSerialized] readonly Stack<ItemFlight> _freeFlights = new();
    [NonSerialized] int _flightsMade;

    /// <summary>
    /// One item's flight to its slot: the routine waits the flight's time and puts down an item whose sequence was cut
    /// short; the sequence's completion puts it down when it lands.
    /// </summary>
    sealed class ItemFlight : IEnumerator
    {
        readonly StockDisplay _display;
        readonly Action _onLanded;
        readonly WaitForSeconds _flightTime = new(MOVE_TIME);
        StockItem? _item;
        Player? _player;
        GameObject? _go;
        ItemDest.ItemDisplayFormat? _slot;
        TweenHandle _sequence;
        int _step;
        bool _placed, _routineDone, _sequenceDone;

        public ItemFlight(StockDisplay display)
        {
            _display = display;
            _onLanded = Landed;
        }

        public object? Current { get; private set; }

        public void Begin(StockItem item, Player player, ItemDest.ItemDisplayFormat slot)
        {
            _item = item;
            _go = item.gameObject;
            _slot = slot;
            _step = 0;
            _placed = _routineDone = _sequenceDone = false;
            Current = null;
            _sequence = default;
            _player = player;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Launch();
                    Current = _flightTime;
                    return true;
                case 1:
                    _step = 2;
                    // A flight cut short still puts the item down where its slot is.
                    if (!_placed && _item != null && !_sequence.IsActive)
                    {
                        _go!.transform.position = _slot!._pos!.position;
                        Place();
                    }
                    _routineDone = true;
                    Release();
                    return false;
                default:
                    return false;
            }
        }

        void Launch()
        {
            var item = _item!;
            var go = _go!;
            var slot = _slot!;
            var display = _display;
            _player!.RemoveCarryItem(go, Player.CarryItemPlacement.Center);
            _player = null;
            // It belongs to this display from now: a customer or stocker of another display leaves it alone.
            item._parentStockDisplay = display;
            go.tag = GlobalDefines.TAG_STOCK_MOVE;
            var t = go.transform;
            var parent = display._tile != null ? display._tile.transform : display.transform;
            t.SetParent(parent, true);
            var seq = Tweens.Sequence();
            seq.Append(t.DOMove(parent.position, MOVE_TIME * CENTRE_SHARE));
            TraceTravel(seq, slot);
            seq.Append(t.DOMove(slot._pos!.position, MOVE_TIME * SLOT_SHARE).SetEase(Ease.OutQuad));
            if (slot._localEularOffset != Vector3.Zero) seq.Join(t.DOLocalRotate(-slot._localEularOffset, MOVE_TIME * SLOT_SHARE));
            seq.OnComplete(_onLanded);
            _sequence = seq.Handle();
        }

        void Landed()
        {
            Place();
            _sequenceDone = true;
            Release();
        }

        void Place()
        {
            if (_placed) return;
            _placed = true;
            var item = _item;
            if (item == null || item._parentStockDisplay != _display) return;
            HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
            if (_slot!._folded) item.SetFolded(true);
            item.SetStacked(false);
            _go!.tag = GlobalDefines.TAG_STOCK_ITEM;
            _display.OnStockItemsChanged(true, 1);
            AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_PLACE_HEAVY);
        }

        // Back to the display once neither the routine nor a landing still to come can reach this flight.
        void Release()
        {
            if (!_routineDone || (!_sequenceDone && _sequence.IsActive)) return;
            _item = null;
            _go = null;
            _slot = null;
            _sequence = default;
            _step = 2;
            _display._freeFlights.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Where each item is in its flight, for tracing a display's hand-overs.
    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    static void TraceTravel(Sequence seq, ItemDest.ItemDisplayFormat slot) =>
        seq.AppendCallback(() => Debug.Log(slot._type + " itemInTravel:" + slot._pos!.position + " :: " + (slot._pos.parent != null ? slot._pos.parent.name : "")));

    /// <summary>Counts goods put on (putOnDisplay) or taken off the display; the bubble shows exactly while it is empty.</summary>
    public void OnStockItemsChanged(bool putOnDisplay, int delta)
    {
        _itemsOnDisplayCount += putOnDisplay ? delta : -delta;
        if (_itemsOnDisplayCount < 0) _itemsOnDisplayCount = 0;
        TraceItemsChanged(putOnDisplay, delta);
        SetIconVisible(_itemsOnDisplayCount == 0);
    }

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    void TraceItemsChanged(bool putOnDisplay, int delta) => Debug.Log("OnStockItemsChanged:" + _itemsOnDisplayCount + " :: " + (putOnDisplay ? "+" : "-") + delta);

    /// <summary>Fades the icon bubble in or out over 0.5 s when it is not there already.</summary>
    public void SetIconVisible(bool visible)
    {
        if (_iconBubble == null) return;
        float target = visible ? 1f : 0f;
        if (MathF.Abs(_iconBubble.alpha - target) > 0.1f) _iconBubble.DOFade(target, BUBBLE_FADE_TIME);
    }

    /// <summary>The first goods item of this display a customer may take: on the display and not in anyone's hands.</summary>
    public StockItem? FindItemToTake()
    {
        var root = _tile != null ? _tile.transform : transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeInHierarchy || !child.CompareTag(GlobalDefines.TAG_STOCK_ITEM)) continue;
            var stock = child.GetComponent<StockItem>();
            if (stock != null && stock._parentStockDisplay == this) return stock;
        }
        return null;
    }
}
