using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;

namespace KelvoEngine;

// Creation, locomotion under the stick, the cell under foot, buying the faced cell, the follow camera's height and
// the door-way camera turns.
public partial class Player
{
    public new const string DEBUG_LOG_PREFIX = LOG_TAG;
    /// <summary>Length of the ray that finds the cell under foot.</summary>
    public const float TILE_RAY_DOWN_DIST = 5f;
    /// <summary>Length of the ray that finds a cell to buy.</summary>
    public const float TILE_RAY_FORWARD_DIST = 2.38f;
    public const float TILE_RAY_FORWARD_RAFT_TO_STATION_DIST = 8.5f;
    /// <summary>Only the cells' boxes (layer 6) answer the cell rays.</summary>
    public const int TILE_LAYER_MASK = 64;
    /// <summary>Facing value (1 - forward . direction from the cell to the player) a purchase needs to exceed.</summary>
    public const float PURCHASE_FACING_MIN = 0.7f;
    public const float DOORWAY_YAW = 8.2f;
    public const float DOORWAY_TURN_SPEED = 0.75f;
    public const float CAMERA_HEIGHT_FAR_SOUTH = 47f;
    public const float CAMERA_HEIGHT_DEFAULT = 30f;
    public const float CAMERA_FAR_SOUTH_Z = -54f;
    public const string RAFT_TILE_ID = "RAFT_SOS";
    /// <summary>Logged (after <see cref="LOG_TAG"/>) on the first frame in which the stick would move the player.</summary>
    public const string FREE_TO_MOVE = "free to move";

    public enum PlayerState
    {
        Unknown = 0,
        Movement = 1,
    }

    public enum CameraGameState
    {
        Unknown = 0,
        Movement = 1,
        Cutscene = 2,
        Shop = 3,
    }

    // ---- authored fields -------------------------------------------------------------------------------------

    public GameObject? _shockEmoji;
    public GameObject? _runText;
    public GameObject? _ahhText;
    public GameObject? _batInHand;
    public GameObject? _batInHandSpiked;
    public GameObject? _batInHandWire;
    public GameObject? _resourceCollector;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] protected Vector3 _rotationDirection;
    // The cell rays: an idle player casts the same two rays at still cells frame after frame.
    [NonSerialized] KeptRaycast _downRay, _aheadRay;
    [NonSerialized] RaycastHit _hit;
    [NonSerialized] protected Vector3 _targetPosition;
    [NonSerialized] protected Tile? _purchasingTile;
    [NonSerialized] public NavMeshAgent? _agent;
    [NonSerialized] bool _isInitialised;
    [NonSerialized] protected Tile? _prevTileUnderFoot;
    [NonSerialized] protected Tile? _lastwalkedTileUnderFoot;
    [NonSerialized] protected bool _hasStartedPurchasing;
    [NonSerialized] AnimationEvents? _animationEvents;
    [NonSerialized] bool _wasAgentEnabledBeforeReset;
    [NonSerialized] bool _toldFreeToMove;
    [NonSerialized] float _rotateCameraAnimTime;
    [NonSerialized] float _rotateCameraYawAngle;
    [NonSerialized] float _rotateCameraStartYawAngle;
    [NonSerialized] TransposerBody? _currentDynamicCamTransposer;
    [NonSerialized] float _targetDynamicCameraHeightOffset;
    /// <summary>Sweep intensity of the brush (0 without one); it slows walking.</summary>
    [NonSerialized] public float _sweepSpeed;

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public Action? _onTileChanged;
    }

    static IslandState S => IslandScope.Get<IslandState>();

    /// <summary>Raised when the player walks onto a cell with another id.</summary>
    public static event Action? _OnTileChanged
    {
        add => S._onTileChanged += value;
        remove => S._onTileChanged -= value;
    }

    public bool _pIsInitialised => _isInitialised;
    /// <summary>The cell under foot.</summary>
    public Tile? _pTile => _tileUnderFoot != null ? _tileUnderFoot : null;
    /// <summary>The cell being bought, or null.</summary>
    public Tile? _pPurchasingTile => _purchasingTile != null ? _purchasingTile : null;
    public bool _pHasStartedPurchasing => _hasStartedPurchasing;
    /// <summary>The follow camera's height the player steers towards.</summary>
    public float _pTargetCameraHeight => _targetDynamicCameraHeightOffset;
    /// <summary>Remaining share of a door-way camera turn, 1 down to 0.</summary>
    public float _pRotateCameraAnimTime => _rotateCameraAnimTime;

    // ---- creation --------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        base.OnCreated();
        _transform = transform;
        if (_animator == null) _animator = GetComponentInChildren<Trazul.Engine.Animation.Animator>(true);
        _animationEvents = GetComponentInChildren<AnimationEvents>(true);
        _agent = _navMeshAgent;
        // The player turns itself to the stick.
        if (_agent != null) _agent.updateRotation = false;
        if (_animationEvents != null) _animationEvents._OnAttack += OnAttack;
        ToggleOpeningCutSceneTextActive(false);
        GameManager._OnGameStateChanged += OnGameStateChanged;
        InitialiseAndAddBehaviour<BehaviourPlayerMoveOnWorld>(true);
        _isInitialised = true;
        var data = GameManager._pSaveData._data;
        if (data._playerCarryLimit == 0) data._playerCarryLimit = IslandTuning.Design.CarryLimit;
        // The lines of a hand-over, a batch and a falling pass are made of a kind and a count no larger than the carry
        // limit: they are made now, not the first time each count comes up in play (a saved limit is bounded here).
        int most = Math.Clamp(Math.Max(data._playerCarryLimit, GameManager._pPlayerCarryLimitOverride), 0, MOST_PREPARED_COUNT);
        StockDisplay.PrepareLines(most);
        StockRefill.PrepareLines(most);
        CarriedStackFall.Prepare(this, most);
        EquipBat(false);
    }

    protected override void OnDestroy()
    {
        if (_animationEvents != null) _animationEvents._OnAttack -= OnAttack;
        GameManager._OnGameStateChanged -= OnGameStateChanged;
        // A destroyed player's activity must not stay in the shared per-frame list.
        if (_pCurrentBehaviour is { } current && current._pIsRegisteredForUpdates) current.Abort();
        base.OnDestroy();
    }

    public void OnGameStateChanged(GameManager.EGameState state) { }

    public void ToggleOpeningCutSceneTextActive(bool active) { }

    // ---- activity notices ------------------------------------------------------------------------------------

    public override void TakeDamage(int damage, CharacterBase? attacker)
    {
        base.TakeDamage(damage, attacker);
        Debug.Log(LOG_TAG + " Take Damage");
    }

    public override void OnBehaviourStart(BehaviourBase.EBehaviour behaviour)
    {
        base.OnBehaviourStart(behaviour);
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} OnBehaviourStart :: {1}", LOG_TAG, behaviour));
    }

    public override void OnBehaviourFinish(BehaviourBase.EBehaviour behaviour) => base.OnBehaviourFinish(behaviour);
    public override void OnAbortBehaviour(BehaviourBase.EBehaviour behaviour) => base.OnAbortBehaviour(behaviour);

    public override void SetIdle()
    {
        ToggleNavAgent(false);
        if (_animator == null) return;
        _animator.SetFloat(GlobalDefines.ANIM_MOVE_SPEED, 0f);
        _animator.SetBool(GlobalDefines.ANIM_IDLE_WAIT, true);
    }

    public override void SetMove()
    {
        ToggleNavAgent(true);
        if (_animator != null) _animator.SetBool(GlobalDefines.ANIM_IDLE_WAIT, false);
    }

    /// <summary>Puts the player at a position through its agent.</summary>
    public void WarpPlayerPos(Vector3 position)
    {
        ToggleNavAgent(false);
        if (_agent != null) _agent.Warp(position);
        else transform.position = position;
        ToggleNavAgent(true);
    }

    /// <summary>Hides every bat, then shows the one the armoury level gives when asked to (none below level 0).</summary>
    public void EquipBat(bool show)
    {
        if (_batInHand != null) _batInHand.SetActive(false);
        if (_batInHandSpiked != null) _batInHandSpiked.SetActive(false);
        if (_batInHandWire != null) _batInHandWire.SetActive(false);
        if (!show) return;
        int level = GameManager._pSaveData._data._armoryBatLevel;
        var bat = level switch
        {
            < 0 => null,
            0 => _batInHand,
            1 => _batInHandSpiked,
            _ => _batInHandWire,
        };
        if (bat != null) bat.SetActive(true);
    }

    /// <summary>The attack clip's event: the cell under foot shakes, the camera shakes, a light haptic.</summary>
    public void OnAttack()
    {
        if (_tileUnderFoot != null) _tileUnderFoot.Shake(0.25f, 10f);
        GameManager.ShakeCamera(3f, 0.25f, 5f);
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
    }

    public void OnWorldResetBegin()
    {
        if (_agent == null || !_agent.enabled) return;
        _wasAgentEnabledBeforeReset = true;
        _agent.enabled = false;
    }

    public void OnWorldResetEnd()
    {
        if (_agent == null || !_wasAgentEnabledBeforeReset) return;
        _agent.enabled = true;
        _agent.nextPosition = transform.position;
    }

    // ---- per frame -------------------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        UpdateDynamicCamera(dt);
        UpdateCameraYaw(dt);
        UpdateSweeping(dt);
    }

    /// <summary>
    /// Walks along the stick: turns to face it and moves through the agent, which keeps the player on the walkable
    /// ground. No walking while a movement hold is held (hand-overs, fades, the reveal), while the tutorial blocks
    /// movement or while the agent is off.
    /// </summary>
    public override void UpdateLocomotion(float deltaTime)
    {
        var agent = _agent;
        bool blocked = FtueController._movementBlocked;
        bool canMove = !blocked && !GameManager._pIsMovementHeld && agent != null && agent.isActiveAndEnabled;
        if (canMove && !_toldFreeToMove)
        {
            // Once per island: the moment the game becomes playable, which start-up is measured to.
            _toldFreeToMove = true;
            Debug.Log(LOG_TAG + FREE_TO_MOVE);
        }
        var input = GameManager._pPlayerInputVector;
        float magnitude = input.Length();
        var t = _pTransform;

        if (canMove && magnitude > 0f)
        {
            var flat = new Vector3(input.X, 0f, input.Z);
            if (flat.LengthSquared() > 0f)
            {
                _rotationDirection = Vector3.Normalize(flat);
                t.rotation = Quaternions.LookRotation(_rotationDirection, Vector3.UnitY);
            }
        }

        if (blocked) return;

        _targetPosition = t.position;
        if (canMove) _targetPosition += input * (deltaTime * _moveSpeed * (1f - 0.25f * _sweepSpeed));
        if (agent != null && agent.enabled && agent.isOnNavMesh) agent.nextPosition = _targetPosition;

        if (_animator != null)
        {
            float speed = canMove ? magnitude : 0f;
            if (canMove && _sweepSpeed > 0.8f) speed *= 0.5f;
            _animator.SetFloat(GlobalDefines.ANIM_MOVE_SPEED, speed);
        }
    }

    /// <summary>Finds the cell under foot with a ray down onto the cells' boxes.</summary>
    public override void UpdateTileUnderFoot()
    {
        var t = _pTransform;
        var origin = t.position + Vector3.UnitY * 3f;
        if (!_downRay.Cast(origin, -t.up, out _hit, TILE_RAY_DOWN_DIST, TILE_LAYER_MASK, QueryTriggerInteraction.Collide)) return;
        var tile = _hit.collider != null ? _hit.collider.GetComponent<Tile>() : null;
        if (tile == null) return;
        if (_prevTileUnderFoot == null || tile != _prevTileUnderFoot)
        {
            _tileUnderFoot = tile;
            OnTileChanged(tile);
            _lastwalkedTileUnderFoot = tile;
        }
        _prevTileUnderFoot = _tileUnderFoot;
    }

    void OnTileChanged(Tile tile)
    {
        var left = _lastwalkedTileUnderFoot;
        if (left == null || left._id == tile._id || left._id == RAFT_TILE_ID) return;
        S._onTileChanged?.Invoke();
    }

    /// <summary>
    /// Buys the locked cell in front of the player: a short ray ahead finds it, and the purchase runs only while the
    /// player faces it and its cost panel shows. It stops the same frame the player turns away or walks off.
    /// </summary>
    public override void UpdateTilePurchasing()
    {
        if (_purchasingTile != null && _hasStartedPurchasing && _purchasingTile._pIsUnlocked)
        {
            StopPurchasing();
            return;
        }

        var t = _pTransform;
        var forward = t.forward;
        var origin = t.position - forward * 0.5f + Vector3.UnitY * 0.25f;
        if (_aheadRay.Cast(origin, forward, out _hit, TILE_RAY_FORWARD_DIST, TILE_LAYER_MASK, QueryTriggerInteraction.Collide))
        {
            var tile = _hit.collider != null ? _hit.collider.GetComponent<Tile>() : null;
            if (tile != null)
            {
                // The ray has moved on to another cell: the one being paid stops now, or it would go on taking
                // coins while the player looks elsewhere.
                if (_purchasingTile != null && _purchasingTile != tile)
                {
                    StopPurchasing();
                    _purchasingTile = null;
                }
                if (tile._pIsUnlocked || tile._isPurchasingDisabled) return;
                float facing = FacingValue(forward, t.position, tile.transform.position);
                if (facing <= PURCHASE_FACING_MIN)
                {
                    // Told once when a purchase ends this way, not every frame the player stands beside a cell.
                    if (_hasStartedPurchasing || _purchasingTile != null)
                    {
                        Debug.Log(LOG_TAG + "Purchasing not facing tile " + facing.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        StopPurchasing();
                    }
                    _purchasingTile = null;
                    return;
                }
                if (!_hasStartedPurchasing)
                {
                    _hasStartedPurchasing = true;
                    Debug.Log(LOG_TAG + "_hasStartedPurchasing A");
                }
                if (!tile.GetLockedVisible()) return;
                if (_purchasingTile != tile)
                    Debug.Log(LOG_TAG + "_hasStartedPurchasing B " + Time.realtimeSinceStartup.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _purchasingTile = tile;
                tile.Purchase();
                return;
            }
            if (_purchasingTile == null) return;
        }
        if (_hasStartedPurchasing) StopPurchasing();
        _purchasingTile = null;
    }

    /// <summary>1 - forward . (unit vector from the cell to the player): 0 facing away, 2 facing it squarely.</summary>
    public static float FacingValue(Vector3 forward, Vector3 playerPosition, Vector3 tilePosition)
    {
        var away = playerPosition - tilePosition;
        if (away.LengthSquared() < 1e-12f) return 0f;
        return 1f - Vector3.Dot(forward, Vector3.Normalize(away));
    }

    void StopPurchasing()
    {
        Debug.Log(LOG_TAG + "StopPurchasing");
        if (_purchasingTile != null) _purchasingTile.StopPurchasing();
        _hasStartedPurchasing = false;
    }

    // ---- camera ----------------------------------------------------------------------------------------------

    /// <summary>Raises the follow camera over the far south of the island and lowers it elsewhere.</summary>
    void UpdateDynamicCamera(float deltaTime)
    {
        if (!GameManager._pHasActiveCamera || GameManager._pActiveCamera != GameManager.ECamera.FOLLOW_AIM_AT) return;
        var cam = GameManager.GetVirtualCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        if (cam == null) return;
        if (_currentDynamicCamTransposer == null)
        {
            _currentDynamicCamTransposer = cam.GetStage<TransposerBody>();
            if (_currentDynamicCamTransposer == null) return;
        }
        float target = cam.transform.position.Z < CAMERA_FAR_SOUTH_Z ? CAMERA_HEIGHT_FAR_SOUTH : CAMERA_HEIGHT_DEFAULT;
        _targetDynamicCameraHeightOffset = target;
        var offset = _currentDynamicCamTransposer.FollowOffset;
        float d = target - offset.Y;
        float ad = MathF.Abs(d);
        if (ad <= 0.5f) return;
        offset.Y += d * deltaTime * (5f - MathF.Min(3.75f, ad * 0.5f));
        _currentDynamicCamTransposer.FollowOffset = offset;
    }

    /// <summary>The door sensor's relay calls this by name when it enters a door-way.</summary>
    public void OnSenseDoorWayEnter(GameObject? obj)
    {
        if (obj == null) return;
        float yaw;
        if (obj.CompareTag(GlobalDefines.TAG_DOORWAY_LEFT)) yaw = -DOORWAY_YAW;
        else if (obj.CompareTag(GlobalDefines.TAG_DOORWAY_RIGHT)) yaw = DOORWAY_YAW;
        else return;
        Debug.Log(LOG_TAG + "OnSenseDoorWayEnter:" + obj.tag);
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW);
        BeginCameraTurn(yaw);
    }

    /// <summary>The door sensor's relay calls this by name when it leaves a door-way.</summary>
    public void OnSenseDoorWayExit(GameObject? obj)
    {
        if (obj == null) return;
        if (!obj.CompareTag(GlobalDefines.TAG_DOORWAY_LEFT) && !obj.CompareTag(GlobalDefines.TAG_DOORWAY_RIGHT)) return;
        Debug.Log(LOG_TAG + "OnSenseDoorWayExit:" + obj.tag);
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        BeginCameraTurn(0f);
    }

    void BeginCameraTurn(float yaw)
    {
        _rotateCameraAnimTime = 1f;
        _rotateCameraYawAngle = yaw;
        var cam = ActiveVirtualCamera();
        _rotateCameraStartYawAngle = cam != null ? cam.transform.localEulerAngles.Y : 0f;
    }

    void UpdateCameraYaw(float deltaTime)
    {
        if (_rotateCameraAnimTime <= 0f) return;
        _rotateCameraAnimTime = MathF.Max(0f, _rotateCameraAnimTime - DOORWAY_TURN_SPEED * deltaTime);
        float x = 1f - _rotateCameraAnimTime;
        float t = 1f - (1f - x) * (1f - x);
        var cam = ActiveVirtualCamera();
        if (cam == null) return;
        var angles = cam.transform.localEulerAngles;
        angles.Y = Mathf.LerpAngle(_rotateCameraStartYawAngle, _rotateCameraYawAngle, t);
        cam.transform.localEulerAngles = angles;
    }

    static VirtualCamera? ActiveVirtualCamera() =>
        GameManager._pHasActiveCamera ? GameManager.GetVirtualCamera(GameManager._pActiveCamera) : null;
}
