using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The pooled turret bullet. The same object is either an ammunition pack (carried, stacked, loaded into turrets;
/// it does not move by itself) or a fired projectile that flies straight along its muzzle's forward, kills the
/// enemies it touches and is absorbed once when it leaves the play area.
/// </summary>
public class TurretProjectile : Behaviour
{
    public const string LOG_TAG = "[TurretProjectile] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const string PROJECTILE_TAG = "Projectile";
    /// <summary>Seconds the impact effect of an absorbed projectile shows.</summary>
    public const float IMPACT_FX_TIME = 4f;

    /// <summary>The play area over x and z: x from -128 (inclusive) to 128 (exclusive), z from -256 to 256 likewise.</summary>
    public Rect _projectileBounds = new(-128f, -256f, 256f, 512f);
    public float _projectileSpeed = 133.33333f;

    [NonSerialized] public Turret? _parentTurret;
    [NonSerialized] public bool _isAmmo;
    [NonSerialized] public bool _isStacked;
    [NonSerialized] public ProducedItem? _producedItem;
    // The muzzle's forward at the shot: the flight does not depend on how the model is turned.
    [NonSerialized] Vector3 _flightDirection = Vector3.UnitZ;
    [NonSerialized] bool _isAbsorbed;

    /// <summary>True from the moment the projectile was absorbed until it is fired again.</summary>
    public bool _pIsAbsorbed => _isAbsorbed;
    /// <summary>True while it flies as a fired projectile.</summary>
    public bool _pIsFlying => !_isAmmo && !_isAbsorbed && gameObject.activeInHierarchy;

    protected override void Awake() => _producedItem = GetComponent<ProducedItem>();

    /// <summary>
    /// Marks the bullet as an ammunition pack or a projectile and shows its stacked or standard look. A bullet that is
    /// neither turns a quarter of yaw unless it already lies at that yaw, so its model lies along its flight.
    /// </summary>
    public void SetAmmo(bool isAmmo, bool isStacked)
    {
        _isAmmo = isAmmo;
        _isStacked = isStacked;
        if (_producedItem == null) _producedItem = GetComponent<ProducedItem>();
        if (_producedItem != null) _producedItem.SetStacked(isStacked);
        if (!isAmmo && !isStacked && MathF.Abs(transform.localEulerAngles.Y - 90f) > 1e-3f)
            transform.Rotate(0f, 90f, 0f);
    }

    /// <summary>Prepares a pooled bullet as a projectile fired by parentTurret from its muzzle.</summary>
    public void Reset(Turret parentTurret)
    {
        var t = transform;
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, 0f, e.Z);
        _parentTurret = parentTurret;
        var muzzle = parentTurret._startShootTrans != null ? parentTurret._startShootTrans : parentTurret.transform;
        t.position = muzzle.position;
        t.forward = muzzle.forward;
        _flightDirection = muzzle.forward;
        SetAmmo(false, false);
        if (_producedItem != null) _producedItem.SetStacked(false);
        gameObject.tag = PROJECTILE_TAG;
        t.Rotate(0f, -90f, 0f);
        _isAbsorbed = false;
        gameObject.SetActive(true);
    }

    protected override void Update() => Move(Time.deltaTime);

    /// <summary>Advances a fired projectile; one that leaves the play area is absorbed.</summary>
    public void Move(float deltaTime)
    {
        if (!gameObject.activeInHierarchy || _isAmmo || _isAbsorbed) return;
        var p = transform.position + _flightDirection * (deltaTime * _projectileSpeed);
        transform.position = p;
        if (!InBounds(p.X, p.Z)) Absorb(false);
    }

    bool InBounds(float x, float z) =>
        x >= _projectileBounds.xMin && x < _projectileBounds.xMax && z >= _projectileBounds.yMin && z < _projectileBounds.yMax;

    /// <summary>
    /// Ends the flight once: an impact effect where it is, the projectile switched off at once and handed back to
    /// the pool. A second call (or one on a pack) does nothing.
    /// </summary>
    public void Absorb(bool impactFX)
    {
        if (_isAmmo || _isAbsorbed) return;
        _isAbsorbed = true;
        var fx = ObjectPool.AllocateImpactPfxFromPool(transform.position);
        if (fx != null) ObjectPool.ReturnImpactPfxToPool(fx, IMPACT_FX_TIME);
        gameObject.SetActive(false);
        ObjectPool.ReturnTurretBulletToPool(gameObject, 0f);
    }

    /// <summary>Called by the enemy it kills: its turret earns the kill's notes; the projectile flies on.</summary>
    public void OnImpactWithEnemy()
    {
        if (_parentTurret != null) _parentTurret.AddCashToPile(Turret.CASH_PER_KILL);
    }
}
