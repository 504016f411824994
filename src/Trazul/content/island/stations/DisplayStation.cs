using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The behaviour on a display's and a stock room's models: the display's volume and the stock room's tag.</summary>
public static class DisplayStation
{
    public const string LOG_TAG = "[DisplayStation] ";

    /// <summary>Adds the display volume on the south strip, as the display's models are built.</summary>
    public static void AddDisplayComponents(IslandTileObjects t)
    {
        var volume = t.Tile.transform.Find("DisplayVolume");
        if (volume == null)
        {
            Debug.LogError(LOG_TAG + "AddDisplayComponents: " + t.Row.Id + " has no DisplayVolume");
            return;
        }
        IslandShapes.TriggerBox(volume.gameObject, new Vector3(0f, 2f, -10.3f), new Vector3(15.2f, 4f, 5.4f), TileContents.STATIONS_LAYER);
    }

    /// <summary>Tags the stock room's tile "StockRefill".</summary>
    public static void AddStockRoomComponents(IslandTileObjects t) => t.Tile.tag = GlobalDefines.TAG_REFILL;
}
