using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// The component on pooled coin, cash and trash-bag pickups. Taken from its pool, a pickup is thrown to a landing
/// spot on the navigation surface (or onto a pile), spins, homes in on the player once the player is close and on
/// collection hands its value to the coin or resource store and goes back to its pool.
/// </summary>
/// <remarks>
/// The launch arguments reach the pool callback through <see cref="MULTIPLIER"/>, <see cref="DIRECTION"/> and
/// <see cref="PILE"/>: set them right before the allocation (or use <see cref="Throw"/>). The launch reads them and
/// puts them back to their defaults, so one caller's values never reach the next caller's pickup.
/// </remarks>
public class SpawnPickupOnWorld : Behaviour, PrefabPool.IPoolCallbacks
{
    public const string LOG_TAG = "[SpawnPickupOnWorld] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float ROTATE_SLOW_DOWN_RATE = 3f;
    public const float MOVE_TO_PLAYER_SPEED = 18f;
    public const float PLAYER_RANGE_DIST_SQRD = 20f;
    public const float COLLECT_DIST_SQRD = 5f;
    public const float HOMING_DELAY = 0.5f;
    public const float LANDING_SEARCH_RADIUS = 4f;
    public const float THROW_DISTANCE = 16f;
    public const float MOVE_TIME = 0.4775f;
    public const float JUMP_TIME = 0.38625f;
    public const float BOUNCE_FX_DELAY = 1.25f;
    public const float BOUNCE_FX_LIFE = 2f;
    public const float PICKUP_SOUND_GAP = 0.125f;
    public const float SETTLED_SPIN = 20f;
    public const float PILE_TURN_SPEED = 45f;
    public const int MAX_FTUE_LOOPS_WITH_ARROW = 3;
    public const string MAKE_COLLECTABLE_CALL = nameof(MakeCollectable);
    public const string BOUNCE_IMPACT_CALL = nameof(BounceImpactFX);

    public enum ESpawnItemType
    {
        COIN = 0,
        ROCK = 1,
        TRASHBAG = 2,
        CASH = 3,
    }

    /// <summary>The world a pickup lies in.</summary>
    public enum EWorldSpawnType
    {
        UNKNOWN = 0,
        DYNAMIC = 1,
        STATIC = 2,
    }

    // ---- launch arguments (see remarks) --------------------------------------------------------------------------

    sealed class RunState
    {
        public int Multiplier = 1;
        public Vector3 Direction;
        public bool Pile;
        public float LastAudioPickupTime = float.NegativeInfinity;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The value of the next pickup taken from a pool.</summary>
    public static int MULTIPLIER { get => S.Multiplier; set => S.Multiplier = value; }
    /// <summary>The next pickup's throw direction; zero throws it towards the nearest unlocked cell.</summary>
    public static Vector3 DIRECTION { get => S.Direction; set => S.Direction = value; }
    /// <summary>The next pickup stacks on a pile.</summary>
    public static bool PILE { get => S.Pile; set => S.Pile = value; }
    /// <summary>Game time of the last pickup sound, shared so that a burst of pickups sounds once.</summary>
    public static float LAST_AUDIO_PICKUP_TIME { get => S.LastAudioPickupTime; set => S.LastAudioPickupTime = value; }

    // ---- authored ---------------------------------------------------------------------------------------------

    public Transform? _visual;
    public float _rotateSpeed = 100f;
    public TrailRenderer? _trailRenderer;
    public GameObject? _ftueArrow;
    public ESpawnItemType _spawnItemType;
    /// <summary>0 = off; else the pickup flies to the player on its own this long after its launch.</summary>
    public float _autoCollectionDelay;
    public EWorldSpawnType _worldType;
    public float _pileItemHeight = 0.575f;

    // ---- run-time ---------------------------------------------------------------------------------------------

    /// <summary>The value handed over on collection (coins or cash).</summary>
    [NonSerialized] public int _coinAmount;
    [NonSerialized] float _spawnTime;
    [NonSerialized] float _autoCollectTime;
    [NonSerialized] bool _isCollectable;
    [NonSerialized] bool _isCollected;
    [NonSerialized] bool _autoCollect;
    [NonSerialized] float _currentRotSpeed;
    [NonSerialized] GameObject? _positionMarker;
    [NonSerialized] bool _pile;
    [NonSerialized] World? _targetWorld;
    [NonSerialized] bool _hasResolvedWorld;
    /// <summary>Still flying to its spot; no homing meanwhile.</summary>
    [NonSerialized] public bool PILE_GROWING;
    // The pile cell this pickup raised: removed under the same key it was added with.
    [NonSerialized] Vector2Int _pileKey;
    [NonSerialized] bool _holdsPileEntry;
    [NonSerialized] float _pileLandingHeight;

    public bool _pIsCollectable => _isCollectable;
    public bool _pIsCollected => _isCollected;
    public bool _pAutoCollect => _autoCollect;
    public bool _pPile => _pile;
    public GameObject? _pPositionMarker => _positionMarker;

    /// <summary>
    /// Sets the launch arguments, takes a pickup of the kind from the game pool at a position and puts the
    /// arguments back to their defaults, whether or not a pickup came out. Null for a kind without a pool.
    /// </summary>
    public static GameObject? Throw(ESpawnItemType kind, Vector3 position, int multiplier = 1, Vector3 direction = default, bool pile = false)
    {
        MULTIPLIER = multiplier;
        DIRECTION = direction;
        PILE = pile;
        try
        {
            return kind switch
            {
                ESpawnItemType.COIN => ObjectPool.AllocateCoinFromPool(position),
                ESpawnItemType.CASH => ObjectPool.AllocateCashFromPool(position),
                ESpawnItemType.TRASHBAG => ObjectPool.AllocateTrashBagCoinFromPool(position),
                _ => null,
            };
        }
        finally
        {
            ClearLaunchArguments();
        }
    }

    /// <summary>Puts the launch arguments back to their defaults.</summary>
    public static void ClearLaunchArguments()
    {
        MULTIPLIER = 1;
        DIRECTION = Vector3.Zero;
        PILE = false;
    }

    // ---- pool callbacks ---------------------------------------------------------------------------------------

    public virtual void OnInstantiated(PrefabPool pool) => ResetCollecableDelayTime();

    public virtual void OnAllocatedFromPool() => OnAllocateFromPool();

    /// <summary>Cancels what the launch left pending and frees the pile cell this pickup still raised.</summary>
    public virtual void OnReturnToPool()
    {
        CancelInvoke(MAKE_COLLECTABLE_CALL);
        CancelInvoke(BOUNCE_IMPACT_CALL);
        if (_visual != null) _visual.DOKill();
        transform.DOKill();
        PILE_GROWING = false;
        LeavePile();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _isCollected = false;
        _autoCollect = false;
        _isCollectable = false;
        ResetCollecableDelayTime();
    }

    /// <summary>The homing and auto-collection times counted from now.</summary>
    public void ResetCollecableDelayTime()
    {
        float now = Time.time;
        _spawnTime = now + HOMING_DELAY;
        _autoCollectTime = now + _autoCollectionDelay;
    }

    public void MakeCollectable() => _isCollectable = true;

    public void BounceImpactFX()
    {
        var fx = ObjectPool.AllocateSweepImpactPfxFromPool(transform.position + Vector3.UnitY * 0.25f);
        ObjectPool.ReturnSweepImpactToPool(fx, BOUNCE_FX_LIFE);
    }

    public void ToggleFtueArrow(bool isActive) => PickupParts.ToggleArrow(_ftueArrow, isActive);

    public void ToggleTrailRenderer(bool isEnabled) => PickupParts.ToggleTrail(_trailRenderer, isEnabled);

    // ---- the launch -------------------------------------------------------------------------------------------

    /// <summary>Throws the pickup to its landing spot (see the class summary); runs on every allocation.</summary>
    public void OnAllocateFromPool()
    {
        int multiplier = MULTIPLIER;
        var direction = DIRECTION;
        bool pile = PILE;
        ClearLaunchArguments();

        if (_positionMarker == null)
        {
            _positionMarker = new GameObject("SpawnPickupOnWorld Position Marker");
            _positionMarker.SetActive(false);
        }
        ResolveTargetWorld();

        var data = GameManager._pSaveData._data;
        ToggleFtueArrow(FtueController._pIsFtueActive && !FtueController.ShouldShowFtueArrows(false) && data._ftueLoops < MAX_FTUE_LOOPS_WITH_ARROW);
        ToggleTrailRenderer(true);
        _isCollected = false;
        _isCollectable = false;
        _autoCollect = false;
        PILE_GROWING = false;
        _coinAmount = multiplier;
        _pile = pile;
        ResetCollecableDelayTime();
        _currentRotSpeed = _rotateSpeed;
        LeavePile();
        if (_targetWorld != null) transform.SetParent(_targetWorld.transform, true);

        var position = transform.position;
        var scatter = Vector3.Zero;
        if (_spawnItemType == ESpawnItemType.TRASHBAG || (_spawnItemType == ESpawnItemType.CASH && !pile))
        {
            var player = GameManager._pPlayer;
            var forward = player != null ? player.transform.forward : Vector3.UnitZ;
            scatter = (forward * THROW_DISTANCE + EngineRandom.insideUnitSphere * THROW_DISTANCE * 0.618f) * 0.5f;
        }

        var back = -Vector3.UnitZ;
        Vector3 basePos, offset;
        if (direction == Vector3.Zero)
        {
            var tile = GameManager.GetNearestUnlockedTile(position);
            basePos = tile != null ? tile.transform.position : position;
            offset = back * 8f;
        }
        else
        {
            basePos = position;
            offset = pile ? Vector3.Normalize(direction * 0.618f + back) * THROW_DISTANCE : direction * THROW_DISTANCE * 1.5f;
        }
        var target = basePos + offset + scatter;
        int areaMask;
        if (pile)
        {
            target = new Vector3(SnapEven(target.X), SnapEven(target.Y), SnapEven(target.Z));
            var pileWorld = GameManager._pItemPileGridWorld;
            areaMask = pileWorld != null ? pileWorld.GetNavMeshLayerMask() : 1;
        }
        else areaMask = _targetWorld != null ? _targetWorld.GetNavMeshLayerMask() : 1;

        // No ground near the target: the pickup stays where it appeared and never becomes collectable by itself.
        if (!GameManager.TryGetValidPositionOnNavMesh(target, LANDING_SEARCH_RADIUS, areaMask, out var spot)) return;

        if (pile) spot.Y = RaisePile(spot);

        var marker = _positionMarker.transform;
        marker.position = spot;
        if (_targetWorld != null) marker.SetParent(_targetWorld.transform, true);
        Fly(marker.localPosition);
    }

    static float SnapEven(float v) => 2f * MathF.Round(v * 0.5f);

    // Lands on the pile of the spot's cell (starting one when there is none) and returns the landing height.
    float RaisePile(Vector3 spot)
    {
        var key = new Vector2Int((int)MathF.Round(spot.X), (int)MathF.Round(spot.Z));
        Debug.Log("STACK: PILE KEY CHECK = " + key);
        var heights = GameManager._pPileHeights;
        if (heights == null) return 0f;
        _pileKey = key;
        _holdsPileEntry = true;
        _pileLandingHeight = 0f;
        if (heights.TryGetValue(key, out float height))
        {
            Debug.Log("STACK: PILE FOUND " + key + " > " + height);
            height += _pileItemHeight;
            heights[key] = height;
            _pileLandingHeight = height;
            ToggleFtueArrow(false);
            _autoCollect = false;
            CancelInvoke(MAKE_COLLECTABLE_CALL);
            return height;
        }
        Debug.Log("STACK: PILE ADDED" + key);
        heights[key] = 0f;
        return 0f;
    }

    // Collected: the cell's whole entry goes, so the next pickup starts a new pile there; the others that lay on
    // the old pile no longer count for the cell.
    void ReleasePileEntry()
    {
        if (!_holdsPileEntry) return;
        _holdsPileEntry = false;
        var heights = GameManager._pPileHeights;
        if (heights == null || !heights.Remove(_pileKey)) return;
        foreach (var other in FindObjectsOfType<SpawnPickupOnWorld>())
            if (other._holdsPileEntry && other._pileKey == _pileKey) other._holdsPileEntry = false;
    }

    // Taken back uncollected (a reset, a reuse): the pile loses this pickup only while it is the top one, so a
    // pickup that never left does not leave its cell raised for good, nor lowers a pile built after it.
    void LeavePile()
    {
        if (!_holdsPileEntry) return;
        _holdsPileEntry = false;
        var heights = GameManager._pPileHeights;
        if (heights == null || !heights.TryGetValue(_pileKey, out float top) || top != _pileLandingHeight) return;
        if (top <= 0f) heights.Remove(_pileKey);
        else heights[_pileKey] = top - _pileItemHeight;
    }

    void Fly(Vector3 localTarget)
    {
        if (_autoCollectionDelay > 0f && _autoCollect)
        {
            ToggleTrailRenderer(false);
            Invoke(MAKE_COLLECTABLE_CALL, (EngineRandom.value + EngineRandom.value) * 0.375f + 0.125f);
            return;
        }
        Invoke(BOUNCE_IMPACT_CALL, BOUNCE_FX_DELAY);
        PILE_GROWING = true;
        _flyTarget = localTarget;
        transform.DOLocalMove(localTarget, MOVE_TIME).SetEase(Ease.InQuad).OnComplete(_onFlown ??= Flown);
    }

    // A pickup is thrown again and again from its pool (its tweens killed when it goes back): its flight's steps are
    // one delegate each, the target a field.
    Vector3 _flyTarget;
    Action? _onFlown, _onLanded;

    void Flown() => transform.DOLocalJump(_flyTarget, 2f, 1, JUMP_TIME).OnComplete(_onLanded ??= Landed);

    void Landed()
    {
        _isCollectable = true;
        ToggleTrailRenderer(false);
        PILE_GROWING = false;
    }

    void ResolveTargetWorld()
    {
        if (_hasResolvedWorld) return;
        _hasResolvedWorld = true;
        switch (_worldType)
        {
            case EWorldSpawnType.STATIC: _targetWorld = GameManager._pStaticWorld; break;
            case EWorldSpawnType.DYNAMIC: _targetWorld = GameManager._pDynamicWorld; break;
            default:
                Debug.LogError("WORLD HAS NOT BEEN SET IN (also is UNKNOWN)- SpawnPickupOnWorld Prefab in Gamemanager : Object Pool");
                break;
        }
    }

    // ---- per frame --------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_isCollected || _visual == null) return;
        var player = GameManager._pPlayer;
        if (player == null) return;
        float dt = Time.deltaTime;

        if (_pile)
        {
            _currentRotSpeed = 0f;
            _visual.localRotation = Quaternions.RotateTowards(_visual.localRotation, Quaternion.Identity, PILE_TURN_SPEED * dt);
        }
        else
        {
            if (_isCollectable) _currentRotSpeed = Mathf.Lerp(_currentRotSpeed, SETTLED_SPIN, dt * ROTATE_SLOW_DOWN_RATE);
            _visual.Rotate(Vector3.UnitY, _currentRotSpeed * dt, false);
        }

        float now = Time.time;
        if (_autoCollectionDelay > 0f && now >= _autoCollectTime) _autoCollect = true;
        if (now < _spawnTime || PILE_GROWING) return;

        var t = transform;
        var position = t.position;
        var playerPos = player.transform.position;
        bool mayHome = position.Y < playerPos.Y + 1.5f || _pile || (_autoCollect && _isCollectable);
        if (!mayHome) return;
        var d = position - playerPos;
        float flatSqr = d.X * d.X + d.Z * d.Z;
        if (flatSqr > PLAYER_RANGE_DIST_SQRD && !_autoCollect) return;
        t.position = Vectors.Slerp(position, playerPos, dt * MOVE_TO_PLAYER_SPEED);
        if (d.LengthSquared() <= COLLECT_DIST_SQRD) Collect();
    }

    /// <summary>Hands the pickup's value over and sends it back to its pool; a collected pickup ignores further calls.</summary>
    public void Collect()
    {
        if (_isCollected) return;
        _isCollected = true;
        _isCollectable = false;
        ReleasePileEntry();
        float now = Time.time;
        if (now - LAST_AUDIO_PICKUP_TIME > PICKUP_SOUND_GAP)
        {
            LAST_AUDIO_PICKUP_TIME = now;
            AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_PICKUP);
        }
        HapticManager.DoHaptic(eHapticType.SELECTION);
        ToggleTrailRenderer(false);
        var position = transform.position;
        switch (_spawnItemType)
        {
            case ESpawnItemType.CASH:
                _ = CurrencyManager.AddCash(position, _coinAmount);
                ObjectPool.ReturnCashToPool(gameObject, 0f);
                break;
            case ESpawnItemType.TRASHBAG:
                _ = ResourceManager.AddResource(GlobalDefines.EResourceType.SCRAP, 1, position, true);
                ObjectPool.ReturnTrashBagToPool(gameObject, 0f);
                break;
            case ESpawnItemType.COIN:
                _ = CurrencyManager.AddCoin(position, _coinAmount);
                ObjectPool.ReturnCoinToPool(gameObject, 0f);
                break;
        }
    }
}
