using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The market's register of shops. It belongs to its game scene: each game scene's manager registers afresh when it
/// wakes and lets go when it is destroyed, so no lookup reaches a shop of an unloaded scene.
/// </summary>
public class ShopManager : Behaviour
{
    public const string LOG_TAG = "[ShopManager] ";

    /// <summary>The market's shops, authored.</summary>
    public Shop?[] _shops = Array.Empty<Shop?>();

    static ShopManager? _instance;
    static EngineRuntime? _sRuntime;

    static void Renew()
    {
        if (RuntimeScope.Renew(ref _sRuntime)) _instance = null;
    }

    /// <summary>The current scene's manager; null when none is awake. Never creates one.</summary>
    public static ShopManager? _pInstance
    {
        get
        {
            Renew();
            return _instance != null ? _instance : null;
        }
    }

    protected override void Awake()
    {
        Renew();
        _instance = this;
    }

    protected override void OnDestroy()
    {
        Renew();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The first live shop of that kind, or null.</summary>
    public static Shop? GetShop(Shop.eShopType type)
    {
        var mgr = _pInstance;
        if (mgr == null || mgr._shops is null) return null;
        foreach (var shop in mgr._shops)
            if (shop != null && shop._shopType == type) return shop;
        return null;
    }
}
