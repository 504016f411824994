using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// A resource lying in the world (a driftwood log, a rope coil). Touched by the player it plays its feedback and,
/// a moment later, adds one unit of its type to the resource store, then goes back to its pool (or, placed in the
/// scene, is removed). It is collected once however often the player touches it before then.
/// </summary>
public class ResourcePickup : Behaviour, PrefabPool.IPoolCallbacks
{
    public const string LOG_TAG = "[ResourcePickup] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float PICKUP_FX_LIFE = 3f;

    public GlobalDefines.EResourceType _resourceType;
    public GameObject? _ftueArrow;
    public BoxCollider? _collider;
    /// <summary>Seconds between the touch and the unit reaching the store.</summary>
    public float _addToInvDelay;
    /// <summary>The tutorial stage kind this pickup's arrow belongs to; NONE leaves the arrow to <see cref="ToggleFtueArrow"/>.</summary>
    public FtueStageModifier.EFtueStageType _ftueStageType = FtueStageModifier.EFtueStageType.NONE;
    /// <summary>The pool that made this instance; null for pickups placed in the scene.</summary>
    [NonSerialized] public PrefabPool? _pool;
    [NonSerialized] bool _isCollected;
    [NonSerialized] float _addAt = float.PositiveInfinity;

    /// <summary>Raised once per collection, with the pickup.</summary>
    public event Action<ResourcePickup>? _OnCollected;

    /// <summary>True from the touch until the pickup is handed out again.</summary>
    public bool _pIsCollected => _isCollected;

    public GlobalDefines.EResourceType _pResourceType
    {
        get => _resourceType;
        set => _resourceType = value;
    }

    /// <summary>Collider on or off, the arrow shown or hidden, and the stage kind when one is given.</summary>
    public void Setup(bool isColliderEnabled, bool showFtueArrow, FtueStageModifier.EFtueStageType stageType)
    {
        if (_collider != null) _collider.enabled = isColliderEnabled;
        ToggleFtueArrow(showFtueArrow);
        if (stageType == FtueStageModifier.EFtueStageType.NONE) return;
        _ftueStageType = stageType;
        WantsFixedUpdate = true;
    }

    public void ToggleFtueArrow(bool isActive) => PickupParts.ToggleArrow(_ftueArrow, isActive);

    // The island lies full of logs and coils that wait untouched for minutes: a pickup is in the frame's update walk
    // only between its touch and the unit's arrival.
    protected override void Awake() => WantsUpdate = !float.IsPositiveInfinity(_addAt);

    // A pickup that belongs to a tutorial stage kind shows its arrow exactly while the tutorial is at that kind
    // (the North Isle asks for wood and rope when a payment stops short of them).
    protected override void FixedUpdate()
    {
        var arrow = _ftueArrow;
        if (arrow == null || _ftueStageType == FtueStageModifier.EFtueStageType.NONE)
        {
            // Most logs and coils follow no stage: they leave the fixed steps until one is given.
            WantsFixedUpdate = false;
            return;
        }
        bool show = _ftueStageType == FtueController._ftueStageType;
        if (arrow.activeSelf != show) arrow.SetActive(show);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        if (_isCollected) return;
        AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_PICKUP);
        Collect();
    }

    /// <summary>Feedback now, the unit after the delay; a pickup already collected ignores the call.</summary>
    public void Collect()
    {
        if (_isCollected) return;
        _isCollected = true;
        HapticManager.DoHaptic(eHapticType.SELECTION);
        var fx = ObjectPool.AllocatePickupPfxFromPool(transform.position);
        ObjectPool.ReturnPickupPfxToPool(fx, PICKUP_FX_LIFE);
        GameManager.ShakeCamera(0.75f, 0.25f, 5f);
        // Timed here rather than by a delayed call by name: the name's call path is rebuilt after its first uses,
        // which would cost whatever frame of play it falls in.
        _addAt = Time.time + MathF.Max(0f, _addToInvDelay);
        WantsUpdate = true;
        _OnCollected?.Invoke(this);
    }

    protected override void Update()
    {
        if (Time.time < _addAt) return;
        NothingPending();
        AddToInventory();
    }

    /// <summary>Adds the unit to the store, then returns the pickup to its pool or removes it.</summary>
    public void AddToInventory()
    {
        _ = ResourceManager.AddResource(_resourceType, 1, transform.position, true);
        if (_pool != null) ReturnToPool();
        else Destroy(gameObject);
    }

    public void ReturnToPool()
    {
        if (_pool != null) _pool.ReturnToPool(gameObject);
    }

    public void OnInstantiated(PrefabPool pool) => _pool = pool;

    public void OnAllocatedFromPool()
    {
        _isCollected = false;
        NothingPending();
    }

    /// <summary>A returned pickup keeps no listener and no pending addition.</summary>
    public void OnReturnToPool()
    {
        NothingPending();
        _OnCollected = null;
    }

    void NothingPending()
    {
        _addAt = float.PositiveInfinity;
        WantsUpdate = false;
    }
}
