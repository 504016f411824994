using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The validator's checks of the shops and their stations (V13): the three shops set with distinct ids, each
/// station at its place in the list, its table longer than its base level and asking at least 1 from there on, the
/// shops' level caps holding every table, the station keys distinct, and the exchange asking and paying at least 1
/// (V18).
/// </summary>
public static class ShopChecks
{
    public const string LOG_TAG = "[ShopChecks] ";

    public static void Validate(IslandBuild b, List<ContentIssue> issues)
    {
        var manager = EngineObject.FindObjectOfType<ShopManager>(true);
        if (manager == null)
        {
            issues.Add(new("V13", "ShopManager", "no shop manager was built"));
            return;
        }
        var shops = new List<Shop>();
        foreach (var (obj, field) in new[] { (manager._clothesShopObj, "_clothesShopObj"), (manager._sportsShopObj, "_sportsShopObj"), (manager._toyShopObj, "_toyShopObj") })
        {
            var shop = obj != null ? obj.GetComponent<Shop>() : null;
            if (shop == null) issues.Add(new("V13", "ShopManager", field + " holds no shop"));
            else shops.Add(shop);
        }
        var ids = new HashSet<int>();
        foreach (var shop in shops)
            if (!ids.Add(shop.ID)) issues.Add(new("V13", shop.name, "shares its ID " + shop.ID + " with another shop"));
        var keys = new HashSet<string>();
        for (int i = 0; i < manager._upgraders.Length; i++)
        {
            var station = manager._upgraders[i];
            if (station == null) { issues.Add(new("V13", "ShopManager", "station " + (i + 1) + " is missing")); continue; }
            if (station._baseLvl != i + 1) issues.Add(new("V13", station.name, "stands at entry " + i + " with base level " + station._baseLvl));
            var table = station._resourceRequiredForLvl;
            if (table.Length <= station._baseLvl) issues.Add(new("V13", station.name, "its table ends at or before its base level " + station._baseLvl));
            for (int l = station._baseLvl; l < table.Length; l++)
                if (table[l] < 1) issues.Add(new("V13", station.name, "asks " + table[l] + " at level " + l));
            foreach (var shop in shops)
                if (shop._shopVisualByLvl.Length < table.Length) issues.Add(new("V13", shop.name, "caps its level below " + station.name + "'s table"));
            if (!keys.Add(station._pSaveKey)) issues.Add(new("V13", station.name, "shares its key " + station._pSaveKey));
        }
        foreach (var stand in EngineObject.FindObjectsOfType<SimpleShop>(true))
            if (stand._resourcePerExchange < 1 || stand._coinsPerExchange < 1) issues.Add(new("V18", stand.name, "exchanges " + stand._resourcePerExchange + " for " + stand._coinsPerExchange));
    }
}
