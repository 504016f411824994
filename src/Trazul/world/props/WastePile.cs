using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A pile of litter the player sweeps away. Sweeping shrinks it layer by layer and releases trash bags at fixed
/// fractions; a swept pile is removed for good or comes back after a delay, now and then as a smaller pile that
/// grows in with a springy animation.
/// </summary>
public class WastePile : Behaviour
{
    public const string LOG_TAG = "[WastePile] ";

    /// <summary>Below this remaining fraction the pile is swept away.</summary>
    public const float SWEPT_AWAY_FRAC = 0.045f;
    /// <summary>The first release step, as a share of the first release threshold.</summary>
    public const float RELEASE_STEP_FRAC = 0.25f;
    public const float CLEANUP_DUST_LIFE = 5f;
    public const float DUST_RING_LIFE = 3f;
    public const float DUST_CLOUD_LIFE = 4f;
    public const float DUST_CLOUD_DELAY = 0.55f;
    public const string DUST_CLOUD_CALL = nameof(DustCloud);

    /// <summary>Reappear after being swept away (else destroyed).</summary>
    public bool _shouldRespawn;
    public float _respawnDelay;
    public GameObject? _visual;
    public SphereCollider? _collider;
    public ReactBounce? _respawnReact;
    /// <summary>Layers scaled separately, bottom first; may be empty.</summary>
    public GameObject?[] _wasteLayers = Array.Empty<GameObject?>();
    public float _smallPileChance = 0.3f;
    public float _spawnSizeMin = 0.75f;
    public float _spawnSizeMax = 1f;
    /// <summary>Not read: the release fractions decide the bags.</summary>
    public float _trashBagsToRelease = 4f;

    [NonSerialized] float _reduceFrac = 1f;
    [NonSerialized] float _respawnTimer;
    [NonSerialized] float _nextTrashReleaseFrac = 1f;
    [NonSerialized] float _targetReductionPercent;
    [NonSerialized] bool _initialReduction;
    [NonSerialized] bool _respawnRevealComplete = true;
    [NonSerialized] float _respawnRevealAnimTime;
    [NonSerialized] float _targetReduceFrac;

    // The island's piles from their waking to their destruction, and a list their colliders are read into: the
    // player's sweep probe, which only the piles' layer answers, asks these first whether any pile is near at all.
    // The colliders' boxes are kept as the last look found them, with the colliders' version of the layers asked for
    // then: no collider of those layers can move, grow, be switched on or change layer without the version moving.
    sealed class IslandState
    {
        public readonly List<WastePile> _piles = new();
        public readonly List<Collider> _colliders = new();
        public readonly List<Vector3> _boxMins = new(), _boxMaxs = new();
        public bool _hasBoxes;
        public long _boxesVersion;
        public int _boxesMask;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();

    /// <summary>The remaining fraction of the pile, 1 full, 0 swept away.</summary>
    public float _pReduceFrac => _reduceFrac;
    /// <summary>Seconds until a swept pile comes back.</summary>
    public float _pRespawnTimer => _respawnTimer;
    /// <summary>False while a small pile grows in.</summary>
    public bool _pRespawnRevealComplete => _respawnRevealComplete;
    public float _pTargetReduceFrac => _targetReduceFrac;

    // The list this pile joined: it leaves that one, whichever island is current when it goes.
    [NonSerialized] List<WastePile>? _joined;

    protected override void Awake()
    {
        base.Awake();
        var isle = Isle;
        _joined = isle._piles;
        _joined.Add(this);
        isle._hasBoxes = false;
    }

    protected override void OnDestroy()
    {
        _joined?.Remove(this);
        _joined = null;
        Isle._hasBoxes = false;
        base.OnDestroy();
    }

    /// <summary>
    /// False only when no collider on a layer of <paramref name="layerMask"/> on any pile of the island, as the
    /// physics world holds it now, reaches into the box from <paramref name="min"/> to <paramref name="max"/>.
    /// Switched-off colliders count as they stood when last looked at (a query cannot meet them).
    /// </summary>
    public static bool AnyMayMeet(Vector3 min, Vector3 max, int layerMask)
    {
        var isle = Isle;
        long version = Physics.CollidersVersion(layerMask);
        if (!isle._hasBoxes || version != isle._boxesVersion || layerMask != isle._boxesMask) TakeBoxes(isle, version, layerMask);
        var mins = isle._boxMins;
        var maxs = isle._boxMaxs;
        for (int i = 0; i < mins.Count; i++)
        {
            var lo = mins[i];
            var hi = maxs[i];
            if (lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y && lo.Z <= max.Z && hi.Z >= min.Z) return true;
        }
        return false;
    }

    static void TakeBoxes(IslandState isle, long version, int layerMask)
    {
        isle._hasBoxes = true;
        isle._boxesVersion = version;
        isle._boxesMask = layerMask;
        var mins = isle._boxMins;
        var maxs = isle._boxMaxs;
        mins.Clear();
        maxs.Clear();
        var piles = isle._piles;
        var colliders = isle._colliders;
        for (int i = 0; i < piles.Count; i++)
        {
            var pile = piles[i];
            if (!IsAlive(pile)) continue;
            pile.GetComponents(colliders);
            for (int k = 0; k < colliders.Count; k++)
            {
                var b = colliders[k].bounds;
                mins.Add(b.min);
                maxs.Add(b.max);
            }
        }
        colliders.Clear();
    }

    protected override void Start()
    {
        base.Start();
        _targetReductionPercent = _nextTrashReleaseFrac * RELEASE_STEP_FRAC;
    }

    /// <summary>
    /// Sweeps the pile by delta (of its size, halved), or, while a small pile grows in, sets its size to delta.
    /// Returns the pile's visual scale.
    /// </summary>
    public float Reduce(float delta)
    {
        if (_respawnRevealComplete)
        {
            if (!_initialReduction)
            {
                _initialReduction = true;
                if (_respawnReact != null) _respawnReact.Bounce(0.95f, true);
                var dust = ObjectPool.AllocateCleanupDustFromPool(transform.position + Vector3.UnitY);
                ObjectPool.ReturnCleanupDustToPool(dust, CLEANUP_DUST_LIFE);
                ConvertToTrashBag(-1f);
            }
            _reduceFrac -= delta / 2f;
            if (_reduceFrac < SWEPT_AWAY_FRAC)
            {
                _reduceFrac = 0f;
                var ring = ObjectPool.AllocateDustCircleSmallFromPool(transform.position);
                ObjectPool.ReturnDustCircleSmallToPool(ring, DUST_RING_LIFE);
                if (_shouldRespawn)
                {
                    Hide();
                    _respawnTimer = _respawnDelay;
                }
                else Destroy(gameObject);
                Invoke(DUST_CLOUD_CALL, DUST_CLOUD_DELAY);
            }
        }
        else _reduceFrac = delta;

        float f = _reduceFrac;
        float s = f + ExpoOut(0f, 1f, f) * (1f - f);
        if (_respawnRevealComplete) ConvertToTrashBag(s);
        int n = _wasteLayers.Length;
        if (n > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var layer = _wasteLayers[i];
                if (layer == null) continue;
                float k = f + ExpoOut(0.75f * i / n, 1f, f) * (1f - f);
                layer.transform.localScale = new Vector3(k, k, k);
            }
        }
        else transform.localScale = new Vector3(s, s, s);
        return s;
    }

    /// <summary>Releases a trash bag once the pile's scale falls below the next threshold, which then moves on.</summary>
    public void ConvertToTrashBag(float progressFrac)
    {
        if (!gameObject.activeInHierarchy || _visual == null || !_visual.activeSelf) return;
        if (!(progressFrac < _nextTrashReleaseFrac) || _nextTrashReleaseFrac < 0f) return;
        if (progressFrac > 0f) _nextTrashReleaseFrac -= _targetReductionPercent;
        var at = transform.position;
        SpawnPickupOnWorld.Throw(SpawnPickupOnWorld.ESpawnItemType.TRASHBAG, at);
        var dust = ObjectPool.AllocateCleanupDustFromPool(at - Vector3.UnitY);
        ObjectPool.ReturnCleanupDustToPool(dust, CLEANUP_DUST_LIFE);
    }

    public void Hide()
    {
        SetPileScale(0f);
        if (_visual != null) _visual.SetActive(false);
        if (_collider != null) _collider.enabled = false;
    }

    public void Show()
    {
        SetPileScale(1f);
        float animFrac = (_reduceFrac + 1f) / 2f;
        if (_targetReduceFrac == 1f)
        {
            Reveal();
            if (_respawnReact != null) _respawnReact.Bounce(animFrac, false);
        }
        else _respawnRevealAnimTime = animFrac + 0.75f;
    }

    public void Reset()
    {
        Debug.Log("WastePile:Reset");
        _initialReduction = true;
        if (EngineRandom.value < _smallPileChance)
        {
            _targetReduceFrac = (EngineRandom.Range(_spawnSizeMin, _spawnSizeMax) + EngineRandom.Range(_spawnSizeMin, _spawnSizeMax)) / 2f;
            _respawnRevealComplete = false;
        }
        else
        {
            _reduceFrac = 1f;
            _targetReduceFrac = 1f;
            _respawnRevealComplete = true;
        }
        _nextTrashReleaseFrac = 1f;
    }

    protected override void Update()
    {
        if (_shouldRespawn && _respawnTimer > 0f)
        {
            _respawnTimer -= Time.deltaTime;
            if (_respawnTimer < 0f)
            {
                _respawnTimer = 0f;
                Reset();
                Show();
            }
        }
        UpdateRespawn();
    }

    /// <summary>The grow-in of a small pile: it shows for its last second, springing to its target size.</summary>
    public void UpdateRespawn()
    {
        if (_respawnRevealComplete || !(_respawnRevealAnimTime > 0f)) return;
        _respawnRevealAnimTime -= Time.deltaTime;
        if (_respawnRevealAnimTime <= 1f)
        {
            Reveal();
            float e = ElasticOut(0.5f, 1f, 1f - _respawnRevealAnimTime);
            Reduce(1f - e + e * _targetReduceFrac);
        }
        if (_respawnRevealAnimTime < 0f)
        {
            _respawnRevealComplete = true;
            _respawnRevealAnimTime = 0f;
        }
    }

    /// <summary>A dust cloud over the swept pile; called by name a moment after the pile went.</summary>
    public void DustCloud()
    {
        var cloud = ObjectPool.AllocateDustCloudFromPool(transform.position + Vector3.UnitY);
        ObjectPool.ReturnDustCloudToPool(cloud, DUST_CLOUD_LIFE);
    }

    void Reveal()
    {
        if (_visual != null) _visual.SetActive(true);
        if (_collider != null) _collider.enabled = true;
    }

    void SetPileScale(float k)
    {
        var scale = new Vector3(k, k, k);
        if (_wasteLayers.Length == 0)
        {
            transform.localScale = scale;
            return;
        }
        foreach (var layer in _wasteLayers)
            if (layer != null) layer.transform.localScale = scale;
    }

    static float ExpoOut(float start, float end, float fraction) => start + (end - start) * EaseFunctions.Evaluate(Ease.OutExpo, fraction);
    static float ElasticOut(float start, float end, float fraction) => start + (end - start) * EaseFunctions.Evaluate(Ease.OutElastic, Math.Clamp(fraction, 0f, 1f));
}
