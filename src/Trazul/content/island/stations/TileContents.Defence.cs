using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using Trazul.Engine.UI;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The defence line's tiles: turrets, their yard, the ammunition belts, the battery and the lookout.
public static partial class TileContents
{
    // ---- defence line ----------------------------------------------------------------------------------------

    static (int Id, int X, float IntakeX, float PileX, int AmmoMax) TurretOf(int x)
    {
        foreach (var r in Turrets) if (r.X == x) return r;
        return Turrets[0];
    }

    // Turret_Tn at (X, 0, 45): a solid drum, a barrel to the muzzle, the aim ring out over the badlands and the
    // absorber that catches the enemies' bullets.
    static void Turret(Ctx c)
    {
        Grass(c);
        var r = TurretOf(c.T.Row.X);
        var turret = Empty(c.U, "Turret_T" + (r.Id + 1), c.L(r.X, 0f, 45f));
        SolidCylinder(turret.transform, "Base", Vector3.Zero, 3f, 2.4f, M("Turret", IslandPalette.Olive));
        var pivot = Empty(turret.transform, "BarrelPivot", new Vector3(0f, 2.2f, 0f));
        Sphere(pivot.transform, "Dome", Vector3.Zero, 3.2f, M("Turret Dome", IslandPalette.MetalDark));
        Box(pivot.transform, "Barrel", new Vector3(0f, 0.2f, 1.6f), new Vector3(0.7f, 0.7f, 3.2f), M("Metal Dark", IslandPalette.MetalDark));
        Empty(pivot.transform, "Muzzle", new Vector3(0f, 0.2f, 2.6f));
        for (int i = 0; i < 3; i++)
            Box(turret.transform, "AmmoPile " + i, new Vector3(-3.6f + 0.9f * i, 0.3f, -2.6f), new Vector3(0.8f, 0.6f, 0.6f), M("Crate", IslandPalette.Olive));
        var sight = Empty(turret.transform, "AimSight", new Vector3(0f, 1.5f, 27f));
        var ring = Cylinder(sight.transform, "AimRing", new Vector3(0f, -0.05f, 0f), 2.5f, 0.1f, M("Aim Ring", IslandPalette.Red));
        ring.layer = PICKABLE_LAYER;
        var ringBox = ring.AddComponent<BoxCollider>();
        // The ring is scaled (5, 0.05, 5); the pick box is 5 x 0.5 x 5 in world units.
        ringBox.size = new Vector3(1f, 10f, 1f);
        var gun = turret.AddComponent<Turret>();
        gun.ID = r.Id;
        gun._ammoMax = r.AmmoMax;
        gun._fireDelay = IslandTuning.Design.TurretFireDelay;
        gun._infiniteAmmo = false;
        var absorber = Empty(turret.transform, "ProjectileAbsorber", new Vector3(0f, 2f, 0f));
        absorber.layer = STATIONS_LAYER;
        var sphere = absorber.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 4f;
        KelvoEngine.TurretYard.WireTurret(turret, gun);
    }

    // Yard: the intake hopper at (Xi, 0, 38.5) with its trigger reaching south, and the cash pile pad at (Xp, 0, 33).
    static void TurretYard(Ctx c)
    {
        Grass(c);
        var r = TurretOf(c.T.Row.X);
        var intake = Empty(c.U, "Intake_T" + (r.Id + 1), c.L(r.IntakeX, 0f, 38.5f));
        SolidBox(intake.transform, "Hopper", new Vector3(0f, 1.1f, 1f), new Vector3(3f, 2.2f, 2f), M("Metal", IslandPalette.Metal));
        Box(intake.transform, "Mouth", new Vector3(0f, 2.25f, 1f), new Vector3(2.4f, 0.1f, 1.4f), M("Metal Dark", IslandPalette.MetalDark));
        var trigger = Empty(intake.transform, "IntakeVolume", Vector3.Zero);
        TriggerBox(trigger, new Vector3(0f, 1.5f, 34f - 38.5f), new Vector3(4.5f, 3f, 6f), STATIONS_LAYER);
        var pile = Empty(c.U, "CashPile_T" + (r.Id + 1), c.L(r.PileX, 0f, 33f));
        pile.layer = STATIONS_LAYER;
        // The pile's reach is 20 wide; the pad that shows it stops at the yard's own grass, never over a neighbour.
        float lo = MathF.Max(r.PileX - 10f, c.T.Row.X - GRASS_HALF), hi = MathF.Min(r.PileX + 10f, c.T.Row.X + GRASS_HALF);
        var pad = Box(pile.transform, "Pad", new Vector3((lo + hi) * 0.5f - r.PileX, 0.16f, 0f), new Vector3(hi - lo, 0.08f, 5f), M("Cash Pad", IslandPalette.Note));
        pad.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var box = pile.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(20f, 3f, 5f);
        KelvoEngine.TurretYard.WirePile(pile);
    }

    // Belts: FTUE_AMMO runs from the chute (0, 3.2, 9.756) down to (0, 0.5, 26); the extension on to (0, 0.5, 40.6).
    static void AmmoBelt(Ctx c)
    {
        // The sand foundation stays visible while the tile is locked: it sits outside the unlocked contents.
        var found = Box(c.T.Tile.transform, "SandFoundation", new Vector3(0f, 0.15f, 9.756f - 16f + 4f), new Vector3(4f, 0.3f, 8f), M("Sand", IslandPalette.Sand));
        found.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        Grass(c);
        Belt(c, new Vector3(0f, 3.2f, 9.756f), new Vector3(0f, 0.5f, 26f));
    }

    static void ConveyorExtension(Ctx c)
    {
        Grass(c);
        Belt(c, new Vector3(0f, 0.5f, 24f), new Vector3(0f, 0.5f, 40.6f));
        SolidBox(c.U, "EndBumper", c.L(0f, 0.6f, 41.3f), new Vector3(3f, 1.2f, 0.8f), M("Bumper", IslandPalette.Yellow), false);
    }

    static void Belt(Ctx c, Vector3 from, Vector3 to)
    {
        var mid = (from + to) * 0.5f;
        var d = to - from;
        float len = d.Length();
        var belt = Box(c.U, "Belt", c.L(mid), new Vector3(2f, 0.25f, len), M("Belt", IslandPalette.Belt));
        belt.transform.localRotation = Quaternions.Euler(MathF.Atan2(-d.Y, d.Z) * 180f / MathF.PI, 0f, 0f);
        for (float s = 1.5f; s < len; s += 3f)
        {
            var p = from + d * (s / len);
            Box(c.U, "Leg", c.L(p.X, p.Y * 0.5f - 0.1f, p.Z), new Vector3(0.3f, MathF.Max(0.2f, p.Y), 0.3f), M("Metal", IslandPalette.Metal));
        }
    }

    static void Battery(Ctx c)
    {
        Grass(c);
        var bags = M("Sandbag", IslandPalette.Sandbag);
        for (int i = 0; i < 6; i++)
            SolidBox(c.U, "Sandbag " + i, new Vector3(-6.25f + 2.5f * i, 0.5f, 5.5f), new Vector3(2.3f, 1f, 1.4f), bags, i == 0);
        for (int i = 0; i < 5; i++)
            Box(c.U, "Sandbag Top " + i, new Vector3(-5f + 2.5f * i, 1.35f, 5.5f), new Vector3(2.3f, 0.7f, 1.3f), bags);
        if (c.T.Row.Piece == "TrainingDummy")
        {
            // The training dummy at (-32, 0, 30): an enemy figure without its helmet, with a bump sphere.
            var look = HumanoidLook.Enemy;
            look.accessories = HumanoidAccessories.Hair;
            var dummy = IslandRigs.Humanoid(c.U, "TrainingDummy", look, c.L(-32f, 0f, 30f), 180f);
            var bump = Empty(dummy.transform, "BumpVolume", new Vector3(0f, 1.5f, 0f));
            bump.layer = STATIONS_LAYER;
            var s = bump.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = 1.5f;
            TrainingDummy.Wire(dummy, bump);
        }
    }

    static void Lookout(Ctx c)
    {
        Grass(c);
        var wood = M("Wood", IslandPalette.Wood);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1.6f : 1.6f, z = (i & 2) == 0 ? -1.6f : 1.6f;
            SolidBox(c.U, "Leg " + i, new Vector3(x, 3f, z), new Vector3(0.5f, 6f, 0.5f), wood, false);
        }
        Box(c.U, "Platform", new Vector3(0f, 6.2f, 0f), new Vector3(4.6f, 0.4f, 4.6f), M("Wood Light", IslandPalette.WoodLight));
        Cone(c.U, "Roof", new Vector3(0f, 7.8f, 0f), 5.4f, 2.4f, M("Roof", IslandPalette.Roof));
        Footprint(c.U, "Footprint", Vector3.Zero, new Vector2(4f, 4f));
    }
}
