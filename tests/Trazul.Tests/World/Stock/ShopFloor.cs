using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Stock;

/// <summary>
/// The authored island started headless with its market opened: the gate and the bear display bought during play
/// (the reveal skipped), so the bear stock room counts and drops and the toy stall's till takes customers.
/// </summary>
internal static class ShopFloor
{
    public const string GATE = "SOUTH_ISLAND_UNLOCK";
    public const string BEAR_DISPLAY = "STAND_BEAR";
    public const string BEAR_ROOM = "ANIMAL_TOY_STOCK_9";

    public static Player Open(HeadlessFixture host, bool settleDrops = true)
    {
        var player = IslandPlay.Start(host);
        GameManager._pInstance!._skipItemPopupScreen = true;
        IslandPlay.Tile(GATE).Unlock(true, false);
        host.Step(2);
        IslandPlay.Tile(BEAR_DISPLAY).Unlock(true, false);
        host.Step(2);
        if (settleDrops) host.StepSeconds(5f);
        return player;
    }

    /// <summary>The player takes a batch from the bear room and puts it on the bear display.</summary>
    public static void StockBearDisplay(HeadlessFixture host, Player player)
    {
        Room().GiveStockToWorker(player);
        host.StepSeconds(0.5f);
        Display().PutItemOnDisplay(player);
        host.StepSeconds(1f);
    }

    /// <summary>No more customers come and those on their way go back to the pool, so the displays stay as stocked.</summary>
    public static void StopCustomers()
    {
        var guests = GuestManager._instance!;
        foreach (var c in guests._customers) if (c.gameObject.activeSelf) GuestManager.GuestLeave(c);
        guests.gameObject.SetActive(false);
    }

    public static StockRefill Room(string id = BEAR_ROOM) => IslandPlay.Tile(id).GetComponent<StockRefill>()!;

    public static StockDisplay Display(string id = BEAR_DISPLAY) => IslandPlay.Tile(id).GetComponent<StockDisplay>()!;

    /// <summary>Goods lying in the room, ready to be handed out.</summary>
    public static List<StockItem> Lying(StockRefill room)
    {
        var list = new List<StockItem>();
        for (int i = 0; i < room.transform.childCount; i++)
        {
            var c = room.transform.GetChild(i);
            if (c.CompareTag(GlobalDefines.TAG_STOCK_ITEM) && c.GetComponent<StockItem>() is { } s) list.Add(s);
        }
        return list;
    }

    /// <summary>Goods on the player's centre stack.</summary>
    public static List<StockItem> Carried(Player player)
    {
        var list = new List<StockItem>();
        foreach (var go in player._carryItems) if (go != null && go.GetComponent<StockItem>() is { } s) list.Add(s);
        return list;
    }

    /// <summary>Puts the player just south of a position facing north.</summary>
    public static void FaceNorth(Player player, Vector3 at) => IslandPlay.Place(player, at, 0f);
}

internal static class ShopFloorGoods
{
    /// <summary>Puts n goods of a kind from their pool on the player's centre stack, settled and ready to hand over.</summary>
    public static List<StockItem> Carry(Player player, StockItem.EStockItemSubType kind, int n)
    {
        var list = new List<StockItem>();
        for (int i = 0; i < n; i++)
        {
            var go = ObjectPool.AllocateStockFromPool(kind, player.transform.position) ?? throw new InvalidOperationException("no " + kind + " in its pool");
            player.AddCarryItem(go, Player.CarryItemPlacement.Center);
            go.transform.SetParent(player._carryPoint, false);
            go.transform.localPosition = new Vector3(0f, 1f + player._stackHeight, 0.5f);
            go.tag = GlobalDefines.TAG_STOCK_ITEM;
            list.Add(go.GetComponent<StockItem>()!);
        }
        return list;
    }
}
