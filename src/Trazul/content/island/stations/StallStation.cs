using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The behaviour on a market site's models: a stall's till volume and its queue area, and the volume of a shop
/// station's build pad.
/// </summary>
public static class StallStation
{
    public const string LOG_TAG = "[StallStation] ";

    /// <summary>The shop station (1 to 3) a site's variant stands for; 0 for none.</summary>
    public static int ShopStationOf(IslandTileRow row) =>
        row.Piece switch { "ShopStation_1" => 1, "ShopStation_2" => 2, "ShopStation_3" => 3, _ => 0 };

    /// <summary>Adds the site's volumes, as its models are built.</summary>
    public static void AddComponents(IslandTileObjects t)
    {
        var unlocked = t.Unlocked.transform;
        if (t.Row.Piece is { } name && name.EndsWith("Stall", StringComparison.Ordinal))
        {
            var stall = unlocked.Find(name);
            var till = stall != null ? stall.Find("TillPoint") : null;
            var queue = stall != null ? stall.Find("QueueArea") : null;
            if (till == null || queue == null) Debug.LogError(LOG_TAG + "AddComponents: " + t.Row.Id + "'s stall has no TillPoint or QueueArea");
            else
            {
                IslandShapes.TriggerBox(till.gameObject, new Vector3(10f, 2f, 0f), new Vector3(24f, 4f, 14f), TileContents.STATIONS_LAYER);
                queue.gameObject.tag = GlobalDefines.TAG_QUEUE_AREA;
                IslandShapes.TriggerBox(queue.gameObject, Vector3.Zero, new Vector3(12f, 4f, 16f), TileContents.STATIONS_LAYER);
            }
        }
        int station = ShopStationOf(t.Row);
        if (station == 0) return;
        var pad = unlocked.Find("ShopStation_" + station);
        if (pad == null) Debug.LogError(LOG_TAG + "AddComponents: " + t.Row.Id + " has no ShopStation_" + station);
        else IslandShapes.TriggerBox(pad.gameObject, new Vector3(0f, 1.5f, 0f), new Vector3(7f, 3f, 7f), TileContents.STATIONS_LAYER);
    }
}
