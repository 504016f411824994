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

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public ShopManager? _instance;
    }

    static IslandState S => IslandScope.Get<IslandState>();

    /// <summary>The current scene's manager; null when none is awake. Never creates one.</summary>
    public static ShopManager? _pInstance
    {
        get => S._instance != null ? S._instance : null;
    }

    protected override void Awake()
    {
        S._instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._instance, this)) S._instance = null;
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
