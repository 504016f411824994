using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A coin from the game's coin pool: handed out, it jumps to a free spot near the island's unlocked cells; two
/// seconds after it appeared it homes in on the player when close, and is collected on contact (the coin store
/// flies a coin icon to the HUD and adds the value).
/// </summary>
public class Coin : Behaviour, PrefabPool.IPoolCallbacks
{
    public const string LOG_TAG = "[Coin] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float ROTATE_SLOW_DOWN_RATE = 3f;
    public const float MOVE_TO_PLAYER_SPEED = 20f;
    public const float PLAYER_RANGE_DIST_SQRD = 10f;
    public const float COLLECT_DIST_SQRD = 1f;
    public const float HOMING_DELAY = 2f;
    public const float LANDING_SEARCH_RADIUS = 16f;
    public const float JUMP_TIME = 1.5f;
    public const float SETTLED_SPIN = 20f;
    /// <summary>At most this many collection effects run at once.</summary>
    public const int MAX_COIN_FX = 2;
    public const float COIN_FX_TIME = 0.5f;
    public const float PICKUP_FX_LIFE = 3f;

    public Transform? _visual;
    public float _rotateSpeed = 100f;
    public TrailRenderer? _trailRenderer;
    public GameObject? _ftueArrow;
    /// <summary>Coins added on collection.</summary>
    public int _multiplier = 1;
    /// <summary>Throw direction; zero lands the coin near the nearest unlocked cell.</summary>
    public Vector3 _direction;

    [NonSerialized] float _spawnTime;
    [NonSerialized] bool _isCollectable;
    [NonSerialized] float _currentRotSpeed;
    [NonSerialized] bool _isCollected;
    [NonSerialized] GameObject? _positionMarker;
    [NonSerialized] PrefabPool? _pool;

    // When each running collection effect ends. Kept as end times rather than a counter lowered by a delayed call:
    // that call would die with the coin's return to its pool and leave the count up for good.
    sealed class RunState
    {
        public readonly float[] CoinFxEnds = new float[MAX_COIN_FX];
    }

    static float[] _sCoinFxEnds => RunScope.Get<RunState>().CoinFxEnds;

    /// <summary>Collection effects running now.</summary>
    public static int _currentCoinFXCount
    {
        get
        {
            float now = Time.time;
            int n = 0;
            foreach (float end in _sCoinFxEnds)
                if (end > now) n++;
            return n;
        }
    }

    public bool _pIsCollectable => _isCollectable;
    public bool _pIsCollected => _isCollected;

    public void OnInstantiated(PrefabPool pool) => _pool = pool;
    public void OnReturnToPool() { }

    /// <summary>The hand-out: the coin jumps to a spot on the navigation surface and becomes collectable there.</summary>
    public void OnAllocatedFromPool()
    {
        if (_positionMarker == null)
        {
            _positionMarker = new GameObject("Coin Position Marker");
            _positionMarker.SetActive(false);
        }
        ToggleFtueArrow(!FtueController.ShouldShowFtueArrows(false) && FtueController._pIsFtueActive);
        ToggleTrailRenderer(true);
        _isCollected = false;
        _isCollectable = false;
        _spawnTime = Time.time + HOMING_DELAY;
        _currentRotSpeed = _rotateSpeed;
        var world = GameManager._pStaticWorld;
        if (world != null) transform.SetParent(world.transform, true);

        Vector3 target;
        if (_direction == Vector3.Zero)
        {
            var tile = GameManager.GetNearestUnlockedTile(transform.position);
            var tp = tile != null ? tile.transform.position : transform.position;
            float worldX = world != null ? world.transform.position.X : 0f;
            float s = worldX - tp.X >= 0f ? 1f : -1f;
            target = new Vector3(tp.X + s * EngineRandom.value * GlobalDefines.TILE_SIZE, tp.Y, tp.Z - 8f);
        }
        else
        {
            var p = transform.position;
            target = new Vector3(SnapToGrid(p.X), SnapToGrid(p.Y), SnapToGrid(p.Z)) + _direction * GlobalDefines.TILE_SIZE;
        }
        int mask = world != null ? world.GetNavMeshLayerMask() : 1;
        if (!GameManager.TryGetValidPositionOnNavMesh(target, LANDING_SEARCH_RADIUS, mask, out var spot)) return;
        var marker = _positionMarker.transform;
        marker.position = spot;
        if (world != null) marker.SetParent(world.transform, true);
        transform.DOLocalJump(marker.localPosition, 4f, 1, JUMP_TIME).SetEase(Ease.OutBounce).OnComplete(_onLanded ??= Landed);
    }

    // A pooled coin lands again and again: one delegate for all its landings.
    Action? _onLanded;

    static float SnapToGrid(float v) => MathF.Round(v / GlobalDefines.TILE_SIZE) * GlobalDefines.TILE_SIZE;

    void Landed()
    {
        ToggleTrailRenderer(false);
        _isCollectable = true;
    }

    public void ToggleFtueArrow(bool isActive) => PickupParts.ToggleArrow(_ftueArrow, isActive);

    public void ToggleTrailRenderer(bool isEnabled) => PickupParts.ToggleTrail(_trailRenderer, isEnabled);

    protected override void Update()
    {
        if (_isCollected || _visual == null) return;
        var player = GameManager._pPlayer;
        if (player == null) return;
        float dt = Time.deltaTime;
        if (_isCollectable) _currentRotSpeed = Mathf.Lerp(_currentRotSpeed, SETTLED_SPIN, dt * ROTATE_SLOW_DOWN_RATE);
        _visual.Rotate(transform.up, _currentRotSpeed * dt, true);
        if (!(Time.time > _spawnTime)) return;
        var playerPos = player.transform.position;
        var d = transform.position - playerPos;
        float sqr = d.LengthSquared();
        if (sqr > PLAYER_RANGE_DIST_SQRD) return;
        transform.position = Vector3.Lerp(transform.position, playerPos, MathF.Min(1f, dt * MOVE_TO_PLAYER_SPEED));
        if (sqr <= COLLECT_DIST_SQRD) Collect();
    }

    /// <summary>Sound, haptic, at most two effects at a time, the coins flown to the HUD; the coin goes back to its pool.</summary>
    public void Collect()
    {
        if (_isCollected) return;
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_PICKUP);
        HapticManager.DoHaptic(eHapticType.SELECTION);
        ToggleTrailRenderer(false);
        StartCoinFx();
        _ = CurrencyManager.AddCoin(transform.position, _multiplier);
        _isCollected = true;
        // Coins live in the coin row's own pool, which the game pool's coin kind does not know.
        if (_pool != null) _pool.ReturnToPool(gameObject);
        else ObjectPool.ReturnCoinToPool(gameObject, 0f);
    }

    void StartCoinFx()
    {
        float now = Time.time;
        var ends = _sCoinFxEnds;
        for (int i = 0; i < ends.Length; i++)
        {
            if (ends[i] > now) continue;
            ends[i] = now + COIN_FX_TIME;
            var fx = ObjectPool.AllocatePickupPfxFromPool(transform.position);
            var world = GameManager._pStaticWorld;
            if (fx != null && world != null) fx.transform.SetParent(world.transform, true);
            ObjectPool.ReturnPickupPfxToPool(fx, PICKUP_FX_LIFE);
            Debug.Log(LOG_TAG + "_coinFXCount: " + _currentCoinFXCount);
            return;
        }
    }
}
