using Trazul.Engine;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The delivery truck's model: cab, bed, four wheels, the scrap and dynamite on its bed and the anchor of its
/// loading zone. Its components are <see cref="TruckStation"/>'s.
/// </summary>
public static class TruckArt
{
    /// <summary>Builds the truck under parent, standing in its bay, and returns it.</summary>
    public static GameObject Build(Transform parent)
    {
        var truck = Empty(parent, "DeliveryTruck", new Vector3(76f, 0f, -16f));
        truck.transform.localRotation = Quaternions.Euler(0f, -90f, 0f);
        var body = truck.transform;
        Box(body, "Cab", new Vector3(0f, 2.6f, 3.5f), new Vector3(4f, 4f, 2.6f), Mat("Truck Cab", IslandPalette.Red));
        Box(body, "Window", new Vector3(0f, 3.4f, 4.85f), new Vector3(3.4f, 1.2f, 0.1f), Mat("Glass", new Color(0.7f, 0.85f, 0.9f, 1f)));
        Box(body, "Bed", new Vector3(0f, 1.3f, -1.5f), new Vector3(6f, 1f, 8f), Mat("Truck Bed", IslandPalette.Metal));
        var wheels = Empty(body, "Wheels", Vector3.Zero);
        for (int i = 0; i < 4; i++)
        {
            var w = Visual(wheels.transform, PrimitiveType.Cylinder, "Wheel " + i,
                new Vector3((i & 1) == 0 ? -2.1f : 2.1f, 0.9f, (i & 2) == 0 ? -3.5f : 3f), new Vector3(1.8f, 0.25f, 1.8f), Mat("Tyre", IslandPalette.Belt));
            w.transform.localRotation = Quaternions.Euler(0f, 0f, 90f);
        }
        for (int i = 0; i < 2; i++)
            Box(body, "Scrap " + i, new Vector3(-1.2f + 2.4f * i, 2.1f, -3f), new Vector3(1f, 0.6f, 0.8f), Mat("Metal Dark", IslandPalette.MetalDark));
        for (int i = 0; i < 6; i++)
            Box(body, "Dynamite " + i, new Vector3(-1.5f + 1.5f * (i % 3), 2.05f, 0.2f - 1.6f * (i / 3)), new Vector3(1f, 0.5f, 0.7f), Mat("Red", IslandPalette.Red));
        Empty(body, "LoadingZone", new Vector3(0f, 0f, 7f));
        return truck;
    }
}
