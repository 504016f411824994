using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// The delivery truck. It waits, shows its notice on the HUD, drives to the loading bay once the player comes near
/// and hands every scrap and dynamite item on its bed to a player standing in its loading zone: each bed item hides,
/// a pooled copy flies onto the player's right (scrap) or left (dynamite) stack and the store gains one stack's
/// worth when it lands. With its bed empty it drives off and, after its wait, comes again.
/// </summary>
public class ItemDelivery : Behaviour
{
    public const string LOG_TAG = "[ItemDelivery] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>The player within this distance of the truck calls it in once its wait is over.</summary>
    public const float PLAYER_PROXIMITY = 73.888f;
    /// <summary>How far the bay lies along the world's -x from the truck's start; the truck parks as far to the +x after a visit.</summary>
    public const float DRIVE_DISTANCE = 28f;
    public const float ARRIVE_DURATION = 2.0226538f;
    public const float DEPART_DURATION = 3.236246f;
    /// <summary>Seconds between two items of a hand-over.</summary>
    public const float ITEM_INTERVAL = 0.312f;
    /// <summary>Seconds at the bay after the last item before the truck drives off.</summary>
    public const float DEPART_PAUSE = 0.75f;
    /// <summary>The wait while the tutorial has not looped yet.</summary>
    public const float FIRST_LOOP_WAIT = 1f;
    public const float FLIGHT_RATE = 4.92f;
    public const float FLIGHT_RISE = 4f;
    public const float SOUND_PITCH_FACTOR = 1.382f;
    public const float SOUND_PITCH_MIN = 0.867187f;
    public const float SOUND_PITCH_MAX = 1.618f;

    /// <summary>The truck's state.</summary>
    public enum eState
    {
        UNKNOWN = 0,
        WAITING_TO_ARRIVE = 1,
        ARRIVING = 2,
        ON_LOADING_BAY = 3,
        DEPARTING = 4,
        UNLOADING_ITEMS = 5,
        LOADING_ITEMS = 6,
    }

    /// <summary>One stack of the bed: its visible items in hand-over order and what they are.</summary>
    public class ItemStack
    {
        public GameObject[] _stack = Array.Empty<GameObject>();
        public GlobalDefines.EResourceType _resourceType;
    }

    public List<ItemStack> _itemStacks = new();
    /// <summary>Seconds of wait before the truck comes again.</summary>
    public float _waitDelay = 5f;

    [NonSerialized] float _waitCountdown;
    [NonSerialized] bool _readyToArrive;
    [NonSerialized] eState _state;
    [NonSerialized] Vector3 _baseStartPos;
    [NonSerialized] int _stackItemsVisible;
    [NonSerialized] int _totalItems;
    [NonSerialized] bool _givingItemsToPlayer;
    [NonSerialized] bool _moveStarted;
    [NonSerialized] bool _departScheduled;
    [NonSerialized] readonly WaitForEndOfFrame _endOfFrame = new();
    [NonSerialized] readonly WaitForSeconds _itemInterval = new(ITEM_INTERVAL);
    [NonSerialized] readonly WaitForSeconds _departPause = new(DEPART_PAUSE);

    public int _pDeliveryItemCount => _stackItemsVisible;
    public bool _pTruckArriving => _state == eState.ARRIVING;
    public bool _pTruckDeparting => _state == eState.DEPARTING;
    public bool _pTruckReadyToArrive => _readyToArrive;
    public eState _pState => _state;
    public float _pWaitCountdown => _waitCountdown;
    /// <summary>True while a hand-over runs.</summary>
    public bool _pGivingItemsToPlayer => _givingItemsToPlayer;
    /// <summary>The most bed items ever shown at once.</summary>
    public int _pTotalItems => _totalItems;

    protected override void Start()
    {
        _baseStartPos = transform.position;
        ResetDeliveryStacks();
        _readyToArrive = false;
        Debug.Log("ftue active:" + (FtueController._pIsFtueActive ? "True" : "False"));
        _waitCountdown = WaitForNextVisit();
        _state = eState.WAITING_TO_ARRIVE;
        StartCoroutine(UpdateTruckArrivalAndDeparture());
    }

    protected override void OnDisable()
    {
        // A truck switched off in the middle of a hand-over must not keep the player frozen.
        EndHandOver();
    }

    float WaitForNextVisit() => GameManager._pSaveData._data._ftueLoops == 0 ? FIRST_LOOP_WAIT : _waitDelay;

    /// <summary>Shows every bed item again once the bed is empty; a bed still holding items is left alone.</summary>
    public void ResetDeliveryStacks()
    {
        if (_stackItemsVisible > 0) return;
        _state = eState.LOADING_ITEMS;
        Debug.Log(LOG_TAG + " ResetDeliveryStacks");
        foreach (var stack in _itemStacks)
        {
            Debug.Log(LOG_TAG + " stack size:" + stack._stack.Length);
            foreach (var item in stack._stack)
            {
                if (item == null) continue;
                item.SetActive(true);
                _stackItemsVisible++;
                Debug.Log(LOG_TAG + " " + _stackItemsVisible);
                _totalItems = Math.Max(_totalItems, _stackItemsVisible);
            }
        }
    }

    /// <summary>The state routine: runs for the truck's life, one step at the end of every frame.</summary>
    public IEnumerator UpdateTruckArrivalAndDeparture()
    {
        while (true)
        {
            yield return _endOfFrame;
            switch (_state)
            {
                case eState.WAITING_TO_ARRIVE: StepWaiting(); break;
                case eState.ARRIVING:
                    if (!_moveStarted) StartMove(_baseStartPos + new Vector3(-DRIVE_DISTANCE, 0f, 0f), ARRIVE_DURATION, Ease.OutCubic, OnArrived);
                    break;
                case eState.ON_LOADING_BAY:
                    if (_stackItemsVisible <= 0 && !_departScheduled)
                    {
                        _departScheduled = true;
                        yield return _departPause;
                        _departScheduled = false;
                        _state = eState.DEPARTING;
                        Debug.Log(LOG_TAG + " " + _state);
                    }
                    break;
                case eState.DEPARTING:
                    if (!_moveStarted) StartMove(_baseStartPos + new Vector3(DRIVE_DISTANCE, 0f, 0f), DEPART_DURATION, Ease.OutQuad, OnDeparted);
                    break;
            }
        }
    }

    void StepWaiting()
    {
        if (!_readyToArrive && _waitCountdown > 0f)
        {
            _waitCountdown -= Time.deltaTime;
            if (_waitCountdown < 0f)
            {
                _waitCountdown = 0f;
                _readyToArrive = true;
                var hud = ScreenGame._pInstance;
                if (hud != null) hud.ShowTruck();
                Debug.Log(LOG_TAG + " _readyToArrive " + _readyToArrive);
            }
        }
        if (!_readyToArrive) return;
        var player = GameManager._pPlayer;
        if (player == null || Vector3.Distance(player.transform.position, transform.position) >= PLAYER_PROXIMITY) return;
        var screen = ScreenGame._pInstance;
        if (screen != null) screen.StopAlertTruck();
        _state = eState.ARRIVING;
        Debug.Log(LOG_TAG + " PLAYER PROXIMITY " + _state);
    }

    void StartMove(Vector3 target, float duration, Ease ease, Action done)
    {
        _moveStarted = true;
        transform.DOMove(target, duration).SetEase(ease).OnComplete(done);
    }

    void OnArrived()
    {
        _moveStarted = false;
        _state = eState.ON_LOADING_BAY;
        Debug.Log(LOG_TAG + " _stackItemsVisible " + _stackItemsVisible + " " + _state);
    }

    void OnDeparted()
    {
        _moveStarted = false;
        var hud = ScreenGame._pInstance;
        if (hud != null) hud.HideTruck();
        _readyToArrive = false;
        Debug.Log("ftue active:" + (FtueController._pIsFtueActive ? "True" : "False"));
        ResetDeliveryStacks();
        _waitCountdown = WaitForNextVisit();
        _state = eState.WAITING_TO_ARRIVE;
        Debug.Log(LOG_TAG + " " + _state);
    }

    [StayTags(GlobalDefines.TAG_PLAYER)]
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        GiveDeliveryItemsToPlayer();
    }

    /// <summary>
    /// Starts the hand-over of every shown bed item, one each 312 ms, while the truck stands at the bay; a second
    /// call while one runs does nothing.
    /// The player cannot walk from the first item's interval until the last; the hold ends with the hand-over,
    /// whatever ends it.
    /// </summary>
    public void GiveDeliveryItemsToPlayer()
    {
        // Away from the bay the bed is out of reach.
        if (_givingItemsToPlayer || _state != eState.ON_LOADING_BAY) return;
        if (GameManager._pPlayer is not Player player) return;
        _givingItemsToPlayer = true;
        StartCoroutine(HandOver(player));
    }

    IEnumerator HandOver(Player player)
    {
        try
        {
            float leftStart = player._stackLeftHeight, rightStart = player._stackRightHeight;
            foreach (var stack in _itemStacks)
            {
                foreach (var bedItem in stack._stack)
                {
                    if (bedItem == null || !bedItem.activeSelf) continue;
                    bedItem.SetActive(false);
                    _stackItemsVisible--;
                    GiveOne(player, bedItem.transform.position, stack._resourceType, leftStart, rightStart);
                    yield return _itemInterval;
                    if (EngineObject.IsAlive(player)) GameManager.HoldMovement(this);
                }
            }
        }
        finally
        {
            EndHandOver();
        }
    }

    void EndHandOver()
    {
        _givingItemsToPlayer = false;
        GameManager.ReleaseMovement(this);
    }

    void GiveOne(Player player, Vector3 at, GlobalDefines.EResourceType type, float leftStart, float rightStart)
    {
        // Scrap goes on the right stack, dynamite on the left; a stack of any other kind gives nothing.
        bool scrap = type == GlobalDefines.EResourceType.SCRAP;
        if (!scrap && type != GlobalDefines.EResourceType.DYNAMITE) return;
        var item = scrap ? ObjectPool.AllocateMetalFromPool(at, Quaternion.Identity) : ObjectPool.AllocateDynamiteFromPool(at, Quaternion.Identity);
        if (item == null) return;
        var placement = scrap ? Player.CarryItemPlacement.Right : Player.CarryItemPlacement.Left;
        player.AddCarryItem(item, placement);
        float rise = scrap ? player._stackRightHeight - rightStart : player._stackLeftHeight - leftStart;
        item.SetActive(true);
        player.MarkItemInMotion(item);
        var source = AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_GENERIC);
        if (source != null) source.pitch = Math.Clamp(SOUND_PITCH_FACTOR * MathF.Sqrt(MathF.Max(0f, rise)), SOUND_PITCH_MIN, SOUND_PITCH_MAX);
        StartCoroutine(GiveItemAnim(item, player, GameManager._pResourcesPerStack, placement));
    }

    /// <summary>
    /// Flies one delivered item onto the character's stack at placement (listed once, by the hand-over) and credits
    /// inventoryAmount of its resource when it lands.
    /// </summary>
    public IEnumerator GiveItemAnim(GameObject item, Player chr, int inventoryAmount, Player.CarryItemPlacement placement)
    {
        // Listing is idempotent: an item handed in directly is entered here, one handed over already is not entered again.
        chr.AddCarryItem(item, placement);
        var point = placement switch
        {
            Player.CarryItemPlacement.Right => chr._carryRightPoint,
            Player.CarryItemPlacement.Left => chr._carryLeftPoint,
            _ => chr._carryPoint,
        };
        float h = placement switch
        {
            Player.CarryItemPlacement.Right => chr._stackRightHeight,
            Player.CarryItemPlacement.Left => chr._stackLeftHeight,
            _ => chr._stackHeight,
        };
        item.transform.localPosition = Vector3.Zero;
        item.transform.SetParent(point, true);
        var start = item.transform.localPosition;
        var target = new Vector3(placement == Player.CarryItemPlacement.Right ? Player.RIGHT_ITEM_SIDE : 0f, h * Player.SIDE_ITEM_RISE, Player.SIDE_ITEM_FORWARD);
        float startPitch = item.transform.eulerAngles.X;
        float targetPitch = placement == Player.CarryItemPlacement.Left ? -90f : 0f;
        float startYaw = item.transform.localEulerAngles.Y;
        float t = 1f;
        try
        {
            while (t > 0f)
            {
                yield return _endOfFrame;
                if (item == null || !EngineObject.IsAlive(chr)) yield break;
                t = MathF.Max(0f, t - Time.deltaTime * FLIGHT_RATE);
                float u = 1f - t;
                item.transform.localPosition = new Vector3(target.X * u, target.Y * u + start.Y * t + FLIGHT_RISE * (0.5f - MathF.Abs(0.5f - t)), target.Z * u);
                var angles = item.transform.eulerAngles;
                item.transform.eulerAngles = new Vector3(Mathf.LerpAngle(startPitch, targetPitch, u), Mathf.LerpAngle(startYaw, chr.transform.localEulerAngles.Y, u), angles.Z);
            }
        }
        finally
        {
            if (item != null) chr.SettleItem(item);
        }
        if (placement == Player.CarryItemPlacement.Right) _ = ResourceManager.AddResource(GlobalDefines.EResourceType.SCRAP, inventoryAmount, chr.transform.position, false);
        else if (placement == Player.CarryItemPlacement.Left) _ = ResourceManager.AddResource(GlobalDefines.EResourceType.DYNAMITE, inventoryAmount, chr.transform.position, false);
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
    }
}
