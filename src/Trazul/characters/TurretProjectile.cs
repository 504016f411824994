using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The pooled turret bullet. The same object is either an ammunition pack (carried, stacked, loaded into turrets)
/// or a fired projectile.
/// </summary>
public class TurretProjectile : Behaviour
{
    public const string LOG_TAG = "[TurretProjectile] ";

    [NonSerialized] public bool _isAmmo;
    [NonSerialized] public bool _isStacked;
    [NonSerialized] bool _hasTurnedForFlight;

    /// <summary>
    /// Marks the bullet as an ammunition pack or a projectile and shows its stacked or standard look. A bullet that
    /// is neither ammunition nor stacked turns a quarter of yaw once, so its model lies along its flight.
    /// </summary>
    public void SetAmmo(bool isAmmo, bool isStacked)
    {
        _isAmmo = isAmmo;
        _isStacked = isStacked;
        var produced = GetComponent<ProducedItem>();
        if (produced != null) produced.SetStacked(isStacked);
        if (!isAmmo && !isStacked && !_hasTurnedForFlight)
        {
            _hasTurnedForFlight = true;
            transform.Rotate(0f, 90f, 0f);
        }
    }
}
