using KelvoEngine;
using Trazul.Engine;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Shops;

/// <summary>The authored market opened (its gate bought), the player at a chosen level, and the way to its stations.</summary>
internal static class Market
{
    public const string GATE = "SOUTH_ISLAND_UNLOCK";
    public static readonly Vector3 Away = new(-4f, 0f, -120f);

    public static Player Open(HeadlessFixture host, int playerLevel)
    {
        var player = IslandPlay.Start(host);
        var gate = IslandPlay.Tile(GATE);
        if (!gate._pIsUnlocked) gate.Unlock(true, false);
        GameManager._pSaveData._data._currentLvl = playerLevel;
        host.StepSeconds(0.5f);
        return player;
    }

    public static ShopUpgrader Station(int baseLvl) => ShopManager.GetShopUpgraderByLvl(baseLvl) ?? throw new InvalidOperationException("no station " + baseLvl);

    public static Shop ShopOf(Shop.eShopType type) => ShopManager.GetShopByType(type) ?? throw new InvalidOperationException("no shop " + type);

    /// <summary>Walks (warps) the player onto a station and lets a physics step hear it.</summary>
    public static void Enter(HeadlessFixture host, Player player, ShopUpgrader station)
    {
        IslandPlay.Place(player, station.transform.position, 0f);
        host.Step(3);
    }

    public static void Leave(HeadlessFixture host, Player player)
    {
        IslandPlay.Place(player, Away, 0f);
        host.Step(3);
    }

    /// <summary>Opens the choice at the station, presses the kind's card and lets the drop-in and the doors finish.</summary>
    public static Shop Choose(HeadlessFixture host, Player player, ShopUpgrader station, Shop.eShopType kind)
    {
        Enter(host, player, station);
        var overlay = ScreenOverlayShopChoice._pInstance!;
        Assert.True(overlay._pIsShowing, "the shop choice did not open at " + station.name);
        Press(overlay, kind);
        // Off the station again, so it takes no payment while the test sets the purse.
        Leave(host, player);
        var shop = ShopOf(kind);
        Assert.True(host.StepUntil(() => !shop._pIsDropping, 60 * 5), "the drop-in never ended");
        host.StepSeconds(1.2f);
        return shop;
    }

    public static void Press(ScreenOverlayShopChoice overlay, Shop.eShopType kind)
    {
        switch (kind)
        {
            case Shop.eShopType.CLOTHES: overlay.OnBtnClothes(); break;
            case Shop.eShopType.SPORTS_EQIPMENT: overlay.OnBtnSports(); break;
            default: overlay.OnBtnToys(); break;
        }
    }
}
