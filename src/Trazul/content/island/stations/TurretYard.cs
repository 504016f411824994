using Trazul.Engine;
using Trazul.Engine.Physics;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// Wires the turret cells and their yards: each turret's barrel, muzzle, sight, smoke, indicator piles, aim ring and
/// absorber, each yard's cash pile, and the links between a turret and its pile (they stand on different cells).
/// </summary>
public static class TurretYard
{
    public const string LOG_TAG = "[TurretYard] ";
    public const string PILE_NAME_PREFIX = "CashPile_T";

    /// <summary>Completes a turret built on its cell: the parts the turret drives and the components on them.</summary>
    public static void WireTurret(GameObject turretObject, Turret turret)
    {
        var t = turretObject.transform;
        var pivot = t.Find("BarrelPivot");
        if (pivot != null)
        {
            turret._barrelObj = pivot.gameObject;
            turret._startShootTrans = pivot.Find("Muzzle");
        }
        var sight = t.Find("AimSight");
        if (sight != null)
        {
            turret._aimSight = sight.gameObject;
            var ring = sight.Find("AimRing");
            if (ring != null) ring.gameObject.AddComponent<AimTurretCircle>()._dragRoot = sight;
        }
        if (turret._startShootTrans != null)
        {
            var smoke = Sphere(turret._startShootTrans, "ShootSmoke", Vector3.Zero, 1.2f, Mat("Smoke", IslandPalette.White));
            smoke.SetActive(false);
            turret._shootSmokeObj = smoke;
        }
        var piles = new List<GameObject?>(3);
        for (int i = 0; i < 3; i++)
        {
            var p = t.Find("AmmoPile " + i);
            if (p != null) piles.Add(p.gameObject);
        }
        if (piles.Count > 0)
        {
            var indicator = turretObject.AddComponent<AmmoIndicatorPile>();
            indicator._ammoBasePiles = piles.ToArray();
            turret._ammoIndicatorPile = indicator;
        }
        var thresholds = DefenceTuning.IndicatorThresholds[Math.Clamp(turret.ID, 0, DefenceTuning.IndicatorThresholds.Length - 1)];
        turret._indicatorAmmoMedium = thresholds.Medium;
        turret._indicatorAmmoHigh = thresholds.High;
        var absorber = t.Find("ProjectileAbsorber");
        if (absorber != null)
        {
            absorber.gameObject.AddComponent<ProjectileAbsorber>();
        }
    }

    /// <summary>Makes the cash pile of a yard on its pad: a grid of notes, its source linked later.</summary>
    public static CashPile WirePile(GameObject pileObject)
    {
        // The pile's trigger must hear the player walking in: the pile carries a body (the player has none).
        var body = pileObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var pile = pileObject.AddComponent<CashPile>();
        pile._itemPrefabs.Add(new CashPile.ResourceItem { _itemPrefab = IslandTemplates.Load(DefenceTuning.PILE_NOTE_TEMPLATE), _itemResource = GlobalDefines.EResourceType.COIN });
        pile._pileTransform = pileObject.transform;
        pile._pileHeight = DefenceTuning.PILE_HEIGHT;
        pile._pileMaxWidth = DefenceTuning.PILE_WIDTH;
        pile._pileMaxDepth = DefenceTuning.PILE_DEPTH;
        return pile;
    }

    /// <summary>Links every turret with the pile of the same number ("CashPile_T" + ID + 1), both ways.</summary>
    public static void Link(IslandBuild b)
    {
        var piles = new List<CashPile>();
        foreach (var t in b.Tiles) piles.AddRange(t.Unlocked.GetComponentsInChildren<CashPile>(true));
        foreach (var turret in b.Turrets)
        {
            string name = PILE_NAME_PREFIX + (turret.ID + 1);
            foreach (var pile in piles)
            {
                if (pile.name != name) continue;
                turret._cashPile = pile;
                pile._source = turret;
            }
            if (turret._cashPile == null) Debug.LogWarning(LOG_TAG + "Link: turret " + turret.ID + " has no cash pile");
        }
    }
}
