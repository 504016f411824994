using System.Collections;
using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The ammunition producer of the assembler line. Orders (four packs per dynamite item fed) become one pooled pack
/// at a time on the output conveyor; at its end the pack is thrown onto the ground in front of the machine or, with
/// every extension tile open, loaded straight into the assigned turret while a whole pack fits. A character in the
/// collection box takes the packs lying there onto its centre stack, up to its carry limit; each landed pack adds
/// one pack's worth of bullets to the counter. Pending orders (including packs on the belt and the ground) are saved.
/// </summary>
public partial class ItemProducer : Behaviour
{
    public const string LOG_TAG = "[ItemProducer] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>Packs ordered per dynamite item that reaches the end of its belt.</summary>
    public const int PACKS_PER_DYNAMITE = 4;
    /// <summary>Seconds between two packs at production speed 1.</summary>
    public const float PACK_INTERVAL = 3f;
    /// <summary>Local z of the output conveyor's end (the chute), and of the extended ends with one and with two tiles.</summary>
    public const float BASE_END_Z = -9.756f;
    public const float EXTENDED_END_Z_ONE = -26f;
    public const float EXTENDED_END_Z_TWO = -40.625f;
    public const float EXTENDED_DROP_Y = -2.5f;
    public const float CONVEYOR_Y = 0.19999999f;
    /// <summary>Seconds of extended ride per open extension tile at speed 1.</summary>
    public const float EXTENSION_RIDE_TIME = 3f;
    /// <summary>Half-width of each of the two random terms of the throw direction, in degrees.</summary>
    public const float EJECT_ANGLE_SPREAD = 17.19f;
    public const float EJECT_BASE = 16f;
    public const float EJECT_NEAR = 0.82f;
    public const float EJECT_SPREAD = 0.18f;
    public const float EJECT_OFFSET = 2.75f;
    /// <summary>Extra throw distance per open extension tile.</summary>
    public const float EJECT_PER_EXTENSION = 8f;
    public const float EJECT_DURATION = 0.75f;
    public const float JUMP_POWER = 1.618f;
    public const float INPUT_BELT_END_Z = -3.6584997f;
    public const float INPUT_BELT_SPEED = 1.75f;
    public const float INPUT_JUMP_POWER = 1.382f;
    public const float INPUT_JUMP_DURATION = 0.5f;
    public const float COLLECT_RATE = 6f;
    public const float COLLECT_RISE = 4f;
    public const float COLLECT_FORWARD = 0.6154231f;
    public const float COLLECT_SOUND_GAP = 0.25f;
    public const float FACING_THRESHOLD = 0.3f;
    /// <summary>Pending orders that fill the dial.</summary>
    public const float DIAL_FULL_ORDERS = 20f;
    public const float DIAL_SMOOTH_TIME = 0.25f;
    /// <summary>The most saved orders a load accepts; more is a damaged save.</summary>
    public const int MAX_SAVED_ORDERS = 1000;
    public const string ORDERS_KEY_SUFFIX = "itemProdOrders";
    const string UNTAGGED = "Untagged";

    public Tile[] _extentions = Array.Empty<Tile>();
    public Turret? _autoLoadTurret;
    public float _ejectAngleBias;
    public BoxCollider? _ammoDetectionBox;
    public Image? _progressImg;
    public ItemProducerUpgrader? _upgrader;
    public float _productionTime = 3.25f;
    public float _productionSpeed = 1f;
    public float _resourceLoadingSpeed = 1f;
    public Transform? _rightBeltEntryPoint;
    public Transform? _leftBeltEntryPoint;

    [NonSerialized] float _targetProgress;
    [NonSerialized] int _producedItemCount;
    [NonSerialized] float _spawnAngle;
    [NonSerialized] bool _productionStarted;
    [NonSerialized] Vector3 _defaultItemAngles;
    [NonSerialized] bool _helperAtProducer;
    [NonSerialized] int _itemsBeingGivenCount;
    [NonSerialized] int _packsInThrow;
    [NonSerialized] readonly List<GameObject> _productionLineItems = new();
    [NonSerialized] readonly List<GameObject> _batch = new();
    [NonSerialized] float _progressVel;
    [NonSerialized] float _lastGrabItemSoundTime = float.NegativeInfinity;
    [NonSerialized] bool _subscribed;
    [NonSerialized] WaitUntil? _untilOrdered;
    [NonSerialized] WaitForSeconds? _packWait;
    [NonSerialized] float _packWaitSpeed;
    [NonSerialized] readonly WaitForEndOfFrame _endOfFrame = new();

    public float _inputFeedMultiplier => _resourceLoadingSpeed;
    public bool _pProductionStarted => _productionStarted;
    /// <summary>Packs ordered and not yet put on the conveyor.</summary>
    public int _pProducedItemCount => _producedItemCount;
    /// <summary>Packs on the conveyor now, oldest first.</summary>
    public IReadOnlyList<GameObject> _pProductionLineItems => _productionLineItems;
    /// <summary>Packs launched to a character and not landed yet.</summary>
    public int _pItemsBeingGivenCount => _itemsBeingGivenCount;
    public float _pTargetProgress => _targetProgress;
    public float _pSpawnAngle => _spawnAngle;
    public bool _pHelperAtProducer => _helperAtProducer;

    /// <summary>The save key of the pending orders: from the producer's world cell.</summary>
    public string _pOrdersKey
    {
        get
        {
            var p = transform.position;
            return "T-" + ((int)p.X).ToString(CultureInfo.InvariantCulture) + "_" + ((int)p.Z).ToString(CultureInfo.InvariantCulture) + "_" + ORDERS_KEY_SUFFIX;
        }
    }

    protected override void Start()
    {
        _targetProgress = 0f;
        LoadOrders();
        if (!_subscribed)
        {
            _subscribed = true;
            SaveDataFacade._pOnSave += SaveOrders;
        }
        if (GameManager._pIsInitialised) StartProductionOfItems();
        else GameManager._OnInitialised += StartProductionOfItems;
    }

    protected override void OnDestroy()
    {
        GameManager._OnInitialised -= StartProductionOfItems;
        if (_subscribed) SaveDataFacade._pOnSave -= SaveOrders;
        _subscribed = false;
    }

    protected override void Update()
    {
        _targetProgress = _producedItemCount / DIAL_FULL_ORDERS;
        if (_progressImg == null) return;
        _progressImg.fillAmount = Mathf.SmoothDamp(_progressImg.fillAmount, _targetProgress, ref _progressVel, DIAL_SMOOTH_TIME);
    }

    // ---- orders ----------------------------------------------------------------------------------------------

    /// <summary>Starts the production routine once, while the producer is active (a locked tile starts it on unlocking).</summary>
    public void StartProductionOfItems()
    {
        Debug.Log(name + " StartProductionOfItems");
        if (_productionStarted || !gameObject.activeInHierarchy) return;
        _productionStarted = true;
        StartCoroutine(SpawnProducedItems());
    }

    /// <summary>Orders count more packs; a count of 0 or less orders nothing.</summary>
    public void ProduceItems(int count)
    {
        if (count <= 0) return;
        _producedItemCount += count;
    }

    /// <summary>Sets the feed speed; 0 or less keeps the old one.</summary>
    public void SetResourceLoadingMultiplier(float m)
    {
        Debug.Log("SetResourceLoadingMultiplier:" + m + "[" + name + "]");
        if (m > 0f) _resourceLoadingSpeed = m;
    }

    /// <summary>Sets the production speed; 0 or less keeps the old one.</summary>
    public void SetProductionMultiplier(float m)
    {
        if (m > 0f) _productionSpeed = m;
    }

    /// <summary>
    /// Orders pending, on the conveyor, in the air and lying on the ground, and packs still flying to a character
    /// (their bullets count only when they land): what a restart makes again.
    /// </summary>
    public int PendingOrders()
    {
        int n = _producedItemCount + _productionLineItems.Count + _packsInThrow + _itemsBeingGivenCount;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.CompareTag(GlobalDefines.TAG_STOCK_ITEM)) n++;
        }
        return n;
    }

    void SaveOrders() => SaveDataFacade.SetInt(_pOrdersKey, PendingOrders());

    void LoadOrders()
    {
        int saved = SaveDataFacade.GetInt(_pOrdersKey, 0);
        if (saved < 0 || saved > MAX_SAVED_ORDERS)
        {
            int clamped = Math.Clamp(saved, 0, MAX_SAVED_ORDERS);
            Debug.LogWarning(LOG_TAG + "LoadOrders: saved orders " + saved + " out of range 0.." + MAX_SAVED_ORDERS + " at " + _pOrdersKey + "; using " + clamped);
            saved = clamped;
        }
        _producedItemCount += saved;
    }

    IEnumerator SpawnProducedItems()
    {
        Debug.Log(name + " ## SpawnProducedItems");
        _untilOrdered ??= new WaitUntil(() => _producedItemCount > 0);
        while (true)
        {
            yield return _untilOrdered;
            while (_producedItemCount > 0)
            {
                _producedItemCount--;
                PutItemOnOutputConveyor();
                yield return PackWait();
            }
        }
    }

    WaitForSeconds PackWait()
    {
        float speed = _productionSpeed > 0f ? _productionSpeed : 1f;
        if (_packWait == null || _packWaitSpeed != speed)
        {
            _packWait = new WaitForSeconds(PACK_INTERVAL / speed);
            _packWaitSpeed = speed;
        }
        return _packWait;
    }

    float Speed => _productionSpeed > 0f ? _productionSpeed : 1f;

    int UnlockedExtensions()
    {
        int c = 0;
        foreach (var t in _extentions) if (t != null && t._pIsUnlocked) c++;
        return c;
    }

    // ---- the output conveyor -------------------------------------------------------------------------------

    /// <summary>Puts one pooled pack on the output conveyor; with no pack free the order is used up all the same.</summary>
    public void PutItemOnOutputConveyor()
    {
        var pack = ObjectPool.AllocateTurretBulletFromPool(transform.position, Quaternion.Identity);
        if (pack == null)
        {
            Debug.LogWarning(LOG_TAG + "PutItemOnOutputConveyor: the bullet pool gave no pack; the order is lost");
            return;
        }
        pack.SetActive(true);
        pack.tag = UNTAGGED;
        _productionLineItems.Add(pack);
        int c = UnlockedExtensions();
        var projectile = pack.GetComponent<TurretProjectile>();
        if (projectile != null) projectile.SetAmmo(true, true);
        pack.transform.SetParent(transform, true);
        pack.transform.DOLocalMoveY(CONVEYOR_Y, 0.005f);
        var ride = pack.transform.DOLocalMoveZ(BASE_END_Z, _productionTime / Speed);
        ride.OnComplete(() => AtBaseEnd(pack, c));
    }

    void AtBaseEnd(GameObject pack, int c)
    {
        if (!OnLine(pack)) return;
        if (c == 0)
        {
            EjectProducedItem(pack);
            return;
        }
        float end = c > 1 ? EXTENDED_END_Z_TWO : EXTENDED_END_Z_ONE;
        pack.transform.DOLocalMoveY(EXTENDED_DROP_Y, 1f).SetEase(Ease.OutBounce);
        pack.transform.DOLocalMoveZ(end, EXTENSION_RIDE_TIME * c / Speed).OnComplete(() => AtExtendedEnd(pack, c));
    }

    void AtExtendedEnd(GameObject pack, int c)
    {
        if (!OnLine(pack)) return;
        // Only the end of the whole line reaches the turret; every shorter ride ends in a throw, so no pack is left on the belt.
        if (c >= _extentions.Length && TryAutoLoad(pack)) return;
        EjectProducedItem(pack);
    }

    bool OnLine(GameObject pack) => pack != null && _productionLineItems.Contains(pack);

    // A pack goes into the turret only while the turret is active and the whole pack fits; it was never the player's.
    bool TryAutoLoad(GameObject pack)
    {
        var turret = _autoLoadTurret;
        if (turret == null || !turret.isActiveAndEnabled || !turret.gameObject.activeInHierarchy) return false;
        if (!turret.LoadPackFromProduction(GameManager._pBulletsPerStackedAmmo)) return false;
        _productionLineItems.Remove(pack);
        pack.transform.DOJump(turret.transform.position + new Vector3(0f, 2f, 0f), JUMP_POWER, 1, 0.5f)
            .OnComplete(() => ObjectPool.ReturnTurretBulletToPool(pack, 0f));
        return true;
    }

    /// <summary>Throws the oldest pack on the conveyor onto the ground in front of the machine.</summary>
    public void EjectProducedItem()
    {
        if (_productionLineItems.Count == 0) return;
        EjectProducedItem(_productionLineItems[0]);
    }

    void EjectProducedItem(GameObject pack)
    {
        _productionLineItems.Remove(pack);
        pack.transform.SetParent(null, true);
        Debug.Log("EjectProducedItem:" + pack.name);
        float u1 = EngineRandom.Range(-EJECT_ANGLE_SPREAD, EJECT_ANGLE_SPREAD), u2 = EngineRandom.Range(-EJECT_ANGLE_SPREAD, EJECT_ANGLE_SPREAD);
        _spawnAngle = (u1 + u2 + _ejectAngleBias) / 2f;
        float v1 = EngineRandom.Range(0f, 1f), v2 = EngineRandom.Range(0f, 1f);
        pack.tag = GlobalDefines.TAG_STOCK_MOVE;
        var produced = pack.GetComponent<ProducedItem>();
        if (produced != null) produced.SetStacked(true);
        int c = UnlockedExtensions();
        if (_ejectAngleBias > 0f && _ammoDetectionBox != null)
        {
            float rad = _ejectAngleBias * MathF.PI / 180f;
            _ammoDetectionBox.center = new Vector3(MathF.Sin(rad) * -EJECT_BASE * 0.618f, 0f, -(c + 1) * EJECT_BASE);
            _ammoDetectionBox.size = new Vector3(_upgrader != null ? 38f : 30f, 8f, (c + 1) * EJECT_BASE);
        }
        float y = produced == null ? 0.5f : produced._pIsStacked ? 2f * produced.GetHeight() : produced.GetDepth();
        float r = EjectDistance(v1, v2);
        float a = _spawnAngle * MathF.PI / 180f;
        var p = transform.position;
        var target = new Vector3(p.X + MathF.Sin(a) * r, y, p.Z + MathF.Cos(a) * r + EJECT_PER_EXTENSION * c);
        pack.transform.DORotateQuaternion(Quaternions.LookRotation(-Vector3.UnitX, -Vector3.UnitX), EJECT_DURATION);
        _packsInThrow++;
        pack.transform.DOJump(target, JUMP_POWER, 2, EJECT_DURATION).OnComplete(() => OnPackLanded(pack));
    }

    /// <summary>Throw distance from the two uniform draws (each 0..1): 15.87 to 21.63 units.</summary>
    public static float EjectDistance(float v1, float v2) => EJECT_BASE * (EJECT_NEAR + EJECT_SPREAD * (v1 + v2)) + EJECT_OFFSET;

    void OnPackLanded(GameObject pack)
    {
        _packsInThrow = Math.Max(0, _packsInThrow - 1);
        if (pack == null || !pack.activeInHierarchy) return;
        pack.tag = GlobalDefines.TAG_STOCK_ITEM;
        pack.transform.SetParent(transform, true);
        _defaultItemAngles = pack.transform.eulerAngles;
    }

    // ---- the collection box ----------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperAtProducer = true;
        else if (other.CompareTag(GlobalDefines.TAG_PLAYER) && !_helperAtProducer) _itemsBeingGivenCount = 0;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_HELPER)) _helperAtProducer = false;
        else if (other.CompareTag(GlobalDefines.TAG_PLAYER) && !_helperAtProducer) _itemsBeingGivenCount = 0;
    }

    [StayTags(GlobalDefines.TAG_PLAYER, GlobalDefines.TAG_HELPER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GlobalDefines.TAG_PLAYER))
        {
            if (GameManager._pPlayer is not Player player) return;
            float a = FacingValue(player);
            if ((a > FACING_THRESHOLD || _upgrader != null) && _itemsBeingGivenCount <= 0) GiveItemToWorker(player);
        }
        else if (other.CompareTag(GlobalDefines.TAG_HELPER))
        {
            _helperAtProducer = true;
            // A helper stands here for as long as packs fly to it: it is looked up only once none is on its way.
            if (_itemsBeingGivenCount > 0) return;
            var helper = other.GetComponentInParent<Player>();
            if (helper != null) GiveItemToWorker(helper);
        }
    }

    /// <summary>1 - forward . (unit vector from the collection box's world centre to the player).</summary>
    public float FacingValue(Player player)
    {
        var centre = _ammoDetectionBox != null ? _ammoDetectionBox.transform.TransformPoint(_ammoDetectionBox.center) : transform.position;
        return Player.FacingValue(player.transform.forward, player.transform.position, centre);
    }

    /// <summary>
    /// Launches the packs lying here (one visual type, the first child's) to the character, as many as its centre
    /// stack has room for under the carry limit; only launched packs are counted, the rest follow on a later step.
    /// </summary>
    public void GiveItemToWorker(Player chr)
    {
        int limit = Math.Max(GameManager._pSaveData._data._playerCarryLimit, GameManager._pPlayerCarryLimitOverride);
        int room = limit - chr._pProducedItemsCarried;
        if (room <= 0) return;
        _batch.Clear();
        var kind = ProducedItem.EProducedItemSubType.UNKNOWN;
        bool first = true;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.CompareTag(GlobalDefines.TAG_STOCK_ITEM)) continue;
            var produced = child.GetComponent<ProducedItem>();
            if (produced == null) continue;
            produced._hasFallenInStack = false;
            if (first)
            {
                kind = produced._producedVisualType;
                first = false;
            }
            else if (produced._producedVisualType != kind) continue;
            _batch.Add(child);
        }
        if (_batch.Count == 0) return;
        int launch = Math.Min(_batch.Count, room);
        Debug.Log("Batch of " + kind + " in Produced items:" + _batch.Count + " launched:" + launch);
        for (int i = 0; i < launch; i++)
        {
            _itemsBeingGivenCount++;
            StartCoroutine(GiveItemAnim(_batch[i], chr));
        }
        _batch.Clear();
    }

    /// <summary>Flies one pack onto the character's centre stack; it counts its bullets when it lands.</summary>
    public IEnumerator GiveItemAnim(GameObject pack, Player chr)
    {
        chr.AddCarryItem(pack, Player.CarryItemPlacement.Center);
        chr.MarkItemInMotion(pack);
        var produced = pack.GetComponent<ProducedItem>();
        var kind = produced != null ? produced._producedVisualType : ProducedItem.EProducedItemSubType.UNKNOWN;
        float h = chr._stackHeight;
        pack.transform.localPosition = Vector3.Zero;
        pack.transform.SetParent(chr._carryPoint, true);
        if (produced != null) produced.SetStacked(true);
        var start = pack.transform.localPosition;
        var target = new Vector3(0f, 1f + h, COLLECT_FORWARD);
        float startPitch = pack.transform.eulerAngles.X, targetPitch = _defaultItemAngles.X;
        float startYaw = pack.transform.localEulerAngles.Y;
        float t = 1f;
        bool landed = false;
        try
        {
            while (t > 0f)
            {
                yield return _endOfFrame;
                if (pack == null || !EngineObject.IsAlive(chr)) yield break;
                t = MathF.Max(0f, t - Time.deltaTime * COLLECT_RATE);
                float u = 1f - t;
                pack.transform.localPosition = new Vector3(target.X * u, target.Y * u + start.Y * t + COLLECT_RISE * (0.5f - MathF.Abs(0.5f - t)), target.Z * u);
                var angles = pack.transform.eulerAngles;
                pack.transform.eulerAngles = new Vector3(Mathf.LerpAngle(startPitch, targetPitch, u), Mathf.LerpAngle(startYaw, chr.transform.localEulerAngles.Y, u), angles.Z);
            }
            landed = true;
        }
        finally
        {
            _itemsBeingGivenCount = Math.Max(0, _itemsBeingGivenCount - 1);
            if (pack != null) chr.SettleItem(pack);
        }
        if (!landed) yield break;
        if (kind == ProducedItem.EProducedItemSubType.AMMO) CurrencyManager.AddAmmo(GameManager._pBulletsPerStackedAmmo);
        Debug.Log("GIVE ITEM: " + kind);
        if (Time.time - _lastGrabItemSoundTime > COLLECT_SOUND_GAP)
        {
            _lastGrabItemSoundTime = Time.time;
            HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
            AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_GRAB);
        }
    }

    // ---- the input belts -------------------------------------------------------------------------------------

    /// <summary>
    /// Sends a carried side item along an input belt: scrap (left) on the left belt, dynamite on the right. At the
    /// belt's end the item leaves the player's side stack and the pool takes it back; a production item orders packs.
    /// </summary>
    public void PutItemOnInputConveyor(bool left, bool productionItem, GameObject item)
    {
        var chr = GameManager._pPlayer as Player;
        item.transform.SetParent(transform, true);
        var entry = left ? _leftBeltEntryPoint : _rightBeltEntryPoint;
        var to = entry != null ? entry.position : transform.position;
        float speed = _productionSpeed * INPUT_BELT_SPEED;
        if (_upgrader != null && _upgrader._pLvl >= 1) speed += _resourceLoadingSpeed;
        if (speed <= 0f) speed = INPUT_BELT_SPEED;
        var seq = Tweens.Sequence();
        seq.Append(item.transform.DOJump(to, INPUT_JUMP_POWER, 2, INPUT_JUMP_DURATION));
        seq.Append(item.transform.DOLocalMoveZ(INPUT_BELT_END_Z, _productionTime / speed));
        seq.OnComplete(() => AtInputBeltEnd(left, productionItem, item, chr));
    }

    void AtInputBeltEnd(bool left, bool productionItem, GameObject item, Player? chr)
    {
        if (chr != null && EngineObject.IsAlive(chr))
            chr.RemoveCarryItem(item, left ? Player.CarryItemPlacement.Right : Player.CarryItemPlacement.Left);
        if (left) ObjectPool.ReturnMetalToPool(item, 0f);
        else ObjectPool.ReturnDynamiteToPool(item, 0f);
        item.SetActive(false);
        if (productionItem) ProduceItems(PACKS_PER_DYNAMITE);
    }
}
