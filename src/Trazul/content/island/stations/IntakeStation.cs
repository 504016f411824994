/*
 * Connects each turret row's intake model to the turret with the same id. WireIntakes finds the
 * intake through FindIntake, puts the ammunition slot on the intake itself and the ItemConsumer on
 * its IntakeVolume child, then links the two and the turret. It needs the tiles and b.Turrets
 * filled beforehand.
 */
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Each turret yard's intake: its slot at the hopper mouth, the turret it loads and a body for its volume.</summary>
public static class IntakeStation
{
    public const string LOG_TAG = "[IntakeStation] ";
    const float INTAKE_BUBBLE_Y = 5f;

    public static void WireIntakes(IslandBuild b)
    {
        foreach (var row in TileContents.Turrets)
        {
            // Row ids count from zero but model names from one: row 0 looks for "Intake_T1".
            var intake = FindIntake(b, "Intake_T" + (row.Id + 1));
            // An island without this intake is skipped silently; only an intake that lacks its
            // volume is logged as an error.
            if (intake == null) continue;
            var volume = intake.Find("IntakeVolume");
            if (volume == null)
            {
                Debug.LogError(LOG_TAG + "WireIntakes: " + intake.name + " has no IntakeVolume");
                continue;
            }
            var slotPoint = IslandShapes.Empty(intake, "Slot", new Vector3(0f, StationTuning.INTAKE_SLOT_Y, StationTuning.INTAKE_SLOT_NORTH));
            var dest = intake.gameObject.AddComponent<ProducedItemDest>();
            dest._items = [new ProducedItemDest.ItemDisplayFormat { _type = ProducedItem.EProducedItemSubType.AMMO, _folded = false, _pos = slotPoint.transform }];
            var consumer = volume.gameObject.AddComponent<ItemConsumer>();
            consumer._itemClass = ProducedItem.EProducedItemType.WEAPONS;
            consumer._consumerItemSubType = ProducedItem.EProducedItemSubType.AMMO;
            consumer._produceDest = dest;
            // The loop has no break, so the last turret with a matching id would win; with no
            // match the consumer is still wired, only without a turret.
            foreach (var t in b.Turrets) if (t.ID == row.Id) consumer._ammoConsumerTurret = t;
            if (consumer._ammoConsumerTurret == null) Debug.LogError(LOG_TAG + "WireIntakes: no turret " + row.Id + " for " + intake.name);
            // What goes in: an ammunition icon over the hopper.
            consumer._iconBubble = StationBubbles.IconBubble(intake, "IconBubble", new Vector3(0f, INTAKE_BUBBLE_Y, 1f), 1f, out var content);
            StationBubbles.Icon(content, "Ammo", SpriteFactory.Ammo, Color.white);
            IslandStations.Hear(volume.gameObject);
        }
    }

    /// <summary>
    /// Searches the tiles in build order and returns the first match, so intake names must be
    /// unique across the island.
    /// </summary>
    static Transform? FindIntake(IslandBuild b, string name)
    {
        foreach (var t in b.Tiles)
        {
            var found = t.Unlocked.transform.Find(name);
            if (found != null) return found;
        }
        return null;
    }
}
