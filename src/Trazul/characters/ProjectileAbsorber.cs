using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// Catches the enemies' thrown bullets: a bullet (tagged "Projectile" and belonging to an enemy) entering the
/// trigger is absorbed by its thrower. Turret projectiles have no enemy above them and pass.
/// </summary>
public class ProjectileAbsorber : Behaviour
{
    public const string LOG_TAG = "[ProjectileAbsorber] ";

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        LogEntry(go);
        if (!go.CompareTag(GlobalDefines.TAG_TURRET_PROJECTILE)) return;
        var enemy = go.GetComponentInParent<WarEnemy>();
        if (enemy != null) enemy.AbsorbBullet(true);
    }

    [System.Diagnostics.Conditional(WarEnemy.TRACE_SYMBOL)]
    static void LogEntry(GameObject go) => Debug.Log("ProjectileAbsorber " + go.name + " " + go.tag);
}
