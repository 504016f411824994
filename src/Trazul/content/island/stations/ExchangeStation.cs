using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The scrap exchange's behaviour on its model: the buyer's volume in front of the counter.</summary>
public static class ExchangeStation
{
    public const string LOG_TAG = "[ExchangeStation] ";

    /// <summary>Adds the buyer's volume, as the exchange's model is built.</summary>
    public static void AddComponents(Transform unlocked)
    {
        var stand = unlocked.Find("ScrapBuyer");
        if (stand == null)
        {
            Debug.LogError(LOG_TAG + "AddComponents: the exchange model has no ScrapBuyer");
            return;
        }
        IslandShapes.TriggerBox(stand.gameObject, new Vector3(0f, 1.5f, -6f), new Vector3(10f, 3f, 6f), TileContents.STATIONS_LAYER);
    }
}
