using System.Globalization;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The market's three shops and its shop upgrade stations. It hides every shop when the scene starts, puts the
/// shops back at their saved offsets and shows the shops chosen before once the island has started, and saves the
/// offsets. It belongs to its game scene: each game scene's manager registers afresh when it wakes and lets go when
/// it is destroyed, so no lookup reaches a shop of an unloaded scene.
/// </summary>
public class ShopManager : Behaviour
{
    public const string LOG_TAG = "[ShopManager] ";
    /// <summary>Spacing of the shops' default places along x.</summary>
    public const float SHOPWIDTH = 48f;
    public const string SAVE_KEY = "ShopManager";
    public const string OFFSET_KEY_PART = "_shop_";
    public const int SHOP_COUNT = 3;

    public GameObject? _clothesShopObj;
    public GameObject? _sportsShopObj;
    public GameObject? _toyShopObj;
    /// <summary>The upgrade stations; entry i is the station of base level i + 1.</summary>
    public ShopUpgrader?[] _upgraders = Array.Empty<ShopUpgrader?>();

    [NonSerialized] bool _waitsForInitialisation;
    [NonSerialized] bool _savesSubscribed;

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public ShopManager? _instance;
    }

    static IslandState S => IslandScope.Get<IslandState>();

    /// <summary>The current scene's manager; null when none is awake. Never creates one.</summary>
    public static ShopManager? _pInstance => S._instance != null ? S._instance : null;

    public string _pSaveKey => SAVE_KEY;

    protected override void Awake()
    {
        if (_pInstance == null) S._instance = this;
        else Debug.LogWarning(LOG_TAG + "Awake: a second shop manager on " + name + "; the lookups keep answering from " + _pInstance.name);
        HideAllShops();
        if (GameManager._pIsInitialised) Load();
        else
        {
            _waitsForInitialisation = true;
            GameManager._OnInitialised += OnGameInitialised;
        }
        _savesSubscribed = true;
        SaveDataFacade._pOnSave += Save;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._instance, this)) S._instance = null;
        if (_waitsForInitialisation) GameManager._OnInitialised -= OnGameInitialised;
        _waitsForInitialisation = false;
        if (_savesSubscribed) SaveDataFacade._pOnSave -= Save;
        _savesSubscribed = false;
    }

    void OnGameInitialised()
    {
        if (!_waitsForInitialisation) return;
        _waitsForInitialisation = false;
        GameManager._OnInitialised -= OnGameInitialised;
        Load();
    }

    // ---- lookups ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The toy shop for <see cref="Shop.eShopType.PLUSHY_TOY"/>, the sports shop for
    /// <see cref="Shop.eShopType.SPORTS_EQIPMENT"/>, the clothes shop for every other value; null without a manager.
    /// </summary>
    public static Shop? GetShopByType(Shop.eShopType type)
    {
        var mgr = _pInstance;
        if (mgr == null) return null;
        var obj = mgr.ShopObjOf(Shop.IsChoosableType(type) ? type : Shop.eShopType.CLOTHES);
        return obj != null ? obj.GetComponent<Shop>() : null;
    }

    /// <summary>The shop that sells a goods class (the class values equal the shop types); null for no class.</summary>
    public static Shop? GetShopByType(StockItem.EStockItemType goodsClass) =>
        goodsClass == StockItem.EStockItemType.UNKNOWN ? null : GetShopByType((Shop.eShopType)(int)goodsClass);

    /// <summary>The shop object of one of the three kinds; null for any other value or without a manager.</summary>
    public static GameObject? SelectShopObj(Shop.eShopType type)
    {
        var mgr = _pInstance;
        return mgr != null ? mgr.ShopObjOf(type) : null;
    }

    /// <summary>This manager's shop object of one of the three kinds; null for any other value or an unset one.</summary>
    public GameObject? ShopObjOf(Shop.eShopType type)
    {
        var obj = type switch
        {
            Shop.eShopType.CLOTHES => _clothesShopObj,
            Shop.eShopType.SPORTS_EQIPMENT => _sportsShopObj,
            Shop.eShopType.PLUSHY_TOY => _toyShopObj,
            _ => null,
        };
        return obj != null ? obj : null;
    }

    /// <summary>
    /// The station the first saved shop record of that type was chosen at; null without a record, or when the
    /// record names a level no station has (a damaged save), which is logged.
    /// </summary>
    public static ShopUpgrader? GetShopUpgraderFromType(Shop.eShopType type)
    {
        var data = GameManager._pSaveData._data;
        if (data is null || data._shops is null) return null;
        foreach (var record in data._shops)
        {
            if (record is null || record._type != type) continue;
            Debug.Log("ShowShop GetShopUpgraderFromType: " + type + " shop._lvl:" + record._lvl.ToString(CultureInfo.InvariantCulture));
            var station = GetShopUpgraderByLvl(record._lvl);
            if (station == null)
                Debug.LogError(LOG_TAG + "GetShopUpgraderFromType: the saved " + type + " shop names station level " + record._lvl + ", which no station has");
            return station;
        }
        return null;
    }

    /// <summary>The station of base level lvl (entry lvl - 1); null below 1, above the number of stations or without a manager.</summary>
    public static ShopUpgrader? GetShopUpgraderByLvl(int lvl)
    {
        var mgr = _pInstance;
        if (mgr == null || mgr._upgraders is null || lvl < 1 || lvl > mgr._upgraders.Length) return null;
        var station = mgr._upgraders[lvl - 1];
        return station != null ? station : null;
    }

    // ---- instance --------------------------------------------------------------------------------------------

    /// <summary>Hides every shop's building.</summary>
    public void HideAllShops()
    {
        for (int i = 0; i < SHOP_COUNT; i++)
        {
            var shop = ShopAt(i);
            if (shop != null && shop._shopBaseObj != null) shop._shopBaseObj.SetActive(false);
        }
    }

    /// <summary>Puts the shops at their saved offsets, then shows every saved shop, standing and open.</summary>
    public void Load()
    {
        for (int i = 0; i < SHOP_COUNT; i++)
            SetShopOffset(i, SaveDataFacade.GetFloat(OffsetKey(i), -SHOPWIDTH * i));
        var data = GameManager._pSaveData._data;
        if (data is null || data._shops is null) return;
        // A record naming a station level that no station has (a damaged save) cannot stand anywhere: it is dropped,
        // so its shop can be chosen again and the next save no longer holds it.
        for (int i = data._shops.Count - 1; i >= 0; i--)
        {
            var record = data._shops[i];
            if (record is null || GetShopUpgraderByLvl(record._lvl) != null) continue;
            Debug.LogError(LOG_TAG + "Load: the saved " + record._type + " shop names station level " + record._lvl + ", which no station has; the record is dropped");
            data._shops.RemoveAt(i);
        }
        // Copied first: setting a shop up never adds a record, but a listener might.
        var records = data._shops.ToArray();
        foreach (var record in records)
            if (record is not null) ShowShop(record._type);
    }

    /// <summary>Writes the shops' offsets.</summary>
    public void Save()
    {
        for (int i = 0; i < SHOP_COUNT; i++) SaveDataFacade.SetFloat(OffsetKey(i), GetShopOffset(i));
    }

    /// <summary>Sets up a saved shop of the type at its station, standing and open, without the drop-in.</summary>
    public void ShowShop(Shop.eShopType type)
    {
        var shop = GetShopByType(type);
        Debug.Log("ShopManager: ShowShop :: type " + type + " ");
        if (shop == null)
        {
            Debug.LogError(LOG_TAG + "ShowShop: no shop for " + type);
            return;
        }
        shop._upgrader = GetShopUpgraderFromType(type);
        shop.SetupShop(false);
        shop.SetLockedVisible(false, type);
    }

    /// <summary>Moves shop index (0 clothes, 1 sports, 2 toys) to world x, keeping its y and z.</summary>
    public void SetShopOffset(int shopIndex, float offsetX)
    {
        var obj = ShopObjAt(shopIndex);
        if (obj == null) return;
        if (!float.IsFinite(offsetX))
        {
            Debug.LogWarning(LOG_TAG + "SetShopOffset: the offset of shop " + shopIndex + " is not a number; it stays at x " + obj.transform.position.X);
            return;
        }
        var p = obj.transform.position;
        obj.transform.position = new Vector3(offsetX, p.Y, p.Z);
    }

    /// <summary>The world x of shop index, or 0 without it.</summary>
    public float GetShopOffset(int shopIndex)
    {
        var obj = ShopObjAt(shopIndex);
        return obj != null ? obj.transform.position.X : 0f;
    }

    static string OffsetKey(int index) => SAVE_KEY + OFFSET_KEY_PART + index.ToString(CultureInfo.InvariantCulture);

    // Index 0, 1, 2 of the saved offsets are the clothes, sports and toy shops.
    GameObject? ShopObjAt(int index) => index >= 0 && index < SHOP_COUNT ? ShopObjOf((Shop.eShopType)(index + 1)) : null;

    Shop? ShopAt(int index)
    {
        var obj = ShopObjAt(index);
        return obj != null ? obj.GetComponent<Shop>() : null;
    }
}
