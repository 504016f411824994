using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>The pond's behaviour on its model: the volume of the fish's area and the heron's perch volume.</summary>
public static class PondStation
{
    public const string LOG_TAG = "[PondStation] ";

    /// <summary>Adds the pond's volumes, as its model is built.</summary>
    public static void AddComponents(Transform unlocked)
    {
        var area = unlocked.Find("FishArea");
        var perch = unlocked.Find("Perch");
        var perchVolume = perch != null ? perch.Find("PerchVolume") : null;
        if (area == null || perchVolume == null)
        {
            Debug.LogError(LOG_TAG + "AddComponents: the pond model has no FishArea or PerchVolume");
            return;
        }
        var box = area.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.7f, 0f);
        box.size = new Vector3(9f, 1.4f, 9f);
        IslandShapes.TriggerBox(perchVolume.gameObject, new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 2f), TileContents.STATIONS_LAYER);
    }
}
