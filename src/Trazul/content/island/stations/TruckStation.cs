using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The delivery truck's behaviour on its model (<see cref="TruckArt"/>): the loading zone's volume, the bed items
/// as its two stacks, the wheels under two axles that turn as it drives, and a body so its loading zone hears the
/// player.
/// </summary>
public static class TruckStation
{
    public const string LOG_TAG = "[TruckStation] ";

    public static void Wire(GameObject truck)
    {
        var zone = truck.transform.Find("LoadingZone");
        if (zone == null) Debug.LogError(LOG_TAG + "Wire: the truck has no LoadingZone");
        else IslandShapes.TriggerBox(zone.gameObject, new Vector3(0f, 2f, 0f), new Vector3(14f, 4f, 14f), TileContents.STATIONS_LAYER);
        var delivery = truck.AddComponent<ItemDelivery>();
        delivery._waitDelay = StationTuning.TRUCK_WAIT;
        delivery._itemStacks.Add(Stack(truck.transform, "Scrap ", StationTuning.TRUCK_SCRAP_ITEMS, GlobalDefines.EResourceType.SCRAP));
        delivery._itemStacks.Add(Stack(truck.transform, "Dynamite ", StationTuning.TRUCK_DYNAMITE_ITEMS, GlobalDefines.EResourceType.DYNAMITE));
        WireWheels(truck);
        IslandStations.Hear(truck);
    }

    /// <summary>The tutorial watches the truck's arrival and its bed.</summary>
    public static void WatchedBy(FtueController tutorial, IslandBuild b)
    {
        var delivery = b.Truck != null ? b.Truck.GetComponent<ItemDelivery>() : null;
        if (delivery == null) Debug.LogError(LOG_TAG + "WatchedBy: no truck for the tutorial to watch");
        tutorial._deliveryTruck = delivery;
    }

    static ItemDelivery.ItemStack Stack(Transform truck, string prefix, int count, GlobalDefines.EResourceType type)
    {
        var items = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            var item = truck.Find(prefix + i);
            if (item == null) Debug.LogError(LOG_TAG + "Wire: the truck has no bed item " + prefix + i);
            else items.Add(item.gameObject);
        }
        return new ItemDelivery.ItemStack { _stack = items.ToArray(), _resourceType = type };
    }

    // Each axle's forward runs across the truck, so a turn about it rolls the wheels along the road.
    static void WireWheels(GameObject truck)
    {
        var wheels = truck.transform.Find("Wheels");
        if (wheels == null)
        {
            Debug.LogError(LOG_TAG + "Wire: the truck has no wheels");
            return;
        }
        var front = IslandShapes.Empty(wheels, "AxleFront", new Vector3(0f, StationTuning.WHEEL_RADIUS, 3f));
        var back = IslandShapes.Empty(wheels, "AxleBack", new Vector3(0f, StationTuning.WHEEL_RADIUS, -3.5f));
        front.transform.localRotation = Quaternions.Euler(0f, 90f, 0f);
        back.transform.localRotation = Quaternions.Euler(0f, 90f, 0f);
        var list = new List<Transform>();
        for (int i = 0; i < wheels.childCount; i++)
        {
            var w = wheels.GetChild(i);
            if (w.name.StartsWith("Wheel ", StringComparison.Ordinal)) list.Add(w);
        }
        var hub = IslandShapes.Mat("Wheel Hub", IslandPalette.White);
        foreach (var w in list)
        {
            var axle = w.localPosition.Z > 0f ? front.transform : back.transform;
            w.SetParent(axle, true);
            // A white bar across each hub, so the turn shows on the plain tyre.
            var lp = w.localPosition;
            IslandShapes.Box(axle, "Hub", new Vector3(lp.X, lp.Y, lp.Z + MathF.Sign(lp.Z) * 0.3f), new Vector3(1.5f, 0.3f, 0.05f), hub);
        }
        var controller = truck.AddComponent<WheelController>();
        controller._wheelsFront = front.transform;
        controller._wheelsBack = back.transform;
        controller._power = StationTuning.WHEEL_POWER;
        controller._wheelRadius = StationTuning.WHEEL_RADIUS;
    }
}
