/*
 * Reads a built island and appends a ContentIssue for each rule broken, changing nothing in the
 * island itself. Validate is the entry point: it walks the tiles twice, once for the waste layer
 * and once for fish areas, then looks at the player prefab and last at the pools. Placed fish and
 * fish templates both end in CheckFish, so one rule covers the two. The issues list is shared by
 * all the checks and is only added to, so one fault does not hide the next.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The validator's checks of the props and pickups: every object on the waste layer is a waste pile and every
/// pile lies on it (V18), the player's door sensor relays to the door-way turns (V18), a fish area has its box and
/// every fish it holds or makes an animator with the integer "State" (V18), and each pooled world pickup lies in a
/// known world and gives what its pool is for (V16).
/// </summary>
public static class FloorChecks
{
    public const string LOG_TAG = "[FloorChecks] ";

    /// <summary>
    /// Pairs the name of an ObjectPool field with the item type its pickup must give. The names are
    /// looked up by reflection, so renaming a field there without changing it here makes its check
    /// drop out silently.
    /// </summary>
    static readonly (string Field, SpawnPickupOnWorld.ESpawnItemType Type)[] PickupPools =
    [
        ("_coinPool", SpawnPickupOnWorld.ESpawnItemType.COIN), ("_cashPool", SpawnPickupOnWorld.ESpawnItemType.CASH),
        ("_trashBagPool", SpawnPickupOnWorld.ESpawnItemType.TRASHBAG),
    ];

    public static void Validate(IslandBuild b, List<ContentIssue> issues)
    {
        foreach (var t in b.Tiles)
        {
            // Passing true brings in inactive objects too, so a pile that starts switched off is
            // still checked.
            foreach (var tr in t.Tile.GetComponentsInChildren<Transform>(true))
            {
                var go = tr.gameObject;
                bool onWasteLayer = go.layer == TileContents.WASTE_LAYER;
                bool isPile = go.GetComponent<WastePile>() != null;
                if (onWasteLayer && !isPile) issues.Add(new("V18", go.name, "lies on the waste layer without a WastePile"));
                else if (isPile && !onWasteLayer) issues.Add(new("V18", go.name, "is a WastePile off the waste layer"));
            }
        }

        foreach (var t in b.Tiles)
            foreach (var area in t.Tile.GetComponentsInChildren<FishArea>(true))
                CheckFishArea(area, issues);

        var player = b.GameManager != null ? b.GameManager._playerPrefab : null;
        if (player != null)
        {
            var sensor = player.transform.Find("DoorSensor");
            var relay = sensor != null ? sensor.GetComponent<CollisionMessageRelay>() : null;
            // A missing sensor leaves relay null, so no sensor, no relay and a wrong message name
            // all end in the same single issue. The names must match exactly, case included.
            if (relay == null || relay.onEnter != "OnSenseDoorWayEnter" || relay.onExit != "OnSenseDoorWayExit")
                issues.Add(new("V18", player.name, "no door sensor relaying OnSenseDoorWayEnter / OnSenseDoorWayExit"));
        }

        // Leaves the whole method, so a check that does not need the pool has to go above this
        // line.
        if (b.Pool == null) return;
        foreach (var (field, type) in PickupPools)
        {
            var pool = typeof(ObjectPool).GetField(field)?.GetValue(b.Pool) as PrefabPool;
            // Only the first entry of a pool is examined; an empty pool gives null and is skipped
            // below without an issue.
            var prefab = pool?._prefabs is { Length: > 0 } p ? p[0]?._prefab : null;
            var pickup = prefab != null ? prefab.GetComponent<SpawnPickupOnWorld>() : null;
            if (pickup == null) continue;
            if (pickup._worldType == SpawnPickupOnWorld.EWorldSpawnType.UNKNOWN) issues.Add(new("V16", prefab!.name, "_worldType is UNKNOWN"));
            // Independent of the world check, so one pickup can raise two issues. A first
            // _cashPool prefab set to COIN reports "gives COIN, its pool _cashPool is for CASH".
            if (pickup._spawnItemType != type) issues.Add(new("V16", prefab!.name, "gives " + pickup._spawnItemType + ", its pool " + field + " is for " + type));
        }
    }

    static void CheckFishArea(FishArea area, List<ContentIssue> issues)
    {
        // The assigned collider wins; the component on the area's own object is only a fallback.
        var box = area._collider != null ? area._collider : area.GetComponent<Trazul.Engine.Physics.BoxCollider>();
        if (box == null) issues.Add(new("V18", area.name, "a FishArea without its box collider"));
        foreach (var fish in area.GetComponentsInChildren<Fish>(true)) CheckFish(fish.gameObject, issues);
        if (area._prefabs == null || area._prefabs.Length == 0) issues.Add(new("V18", area.name, "a FishArea with no fish templates"));
        else
            foreach (var template in area._prefabs)
            {
                if (template == null) issues.Add(new("V18", area.name, "a missing fish template"));
                else if (template.GetComponent<Fish>() == null) issues.Add(new("V18", template.name, "a fish template without a Fish"));
                else CheckFish(template, issues);
            }
    }

    static void CheckFish(GameObject fish, List<ContentIssue> issues)
    {
        // Takes the first animator found on the fish or its children, inactive ones included; any
        // further animator is not looked at.
        var animator = fish.GetComponentInChildren<Trazul.Engine.Animation.Animator>(true);
        var controller = animator != null ? animator.runtimeAnimatorController : null;
        // Stays false when the animator, its controller or the parameter is missing, so each case
        // gives the same issue. Name and type must match on one parameter: a float "State" does
        // not count.
        bool hasState = false;
        if (controller != null)
            foreach (var p in controller.parameters)
                hasState |= p.name == Fish.ANIM_STATE && p.type == Trazul.Engine.Animation.AnimatorControllerParameterType.Int;
        if (!hasState) issues.Add(new("V18", fish.name, "a fish without an animator with the integer \"State\""));
    }
}
