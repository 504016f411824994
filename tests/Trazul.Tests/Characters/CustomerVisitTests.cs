using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;
using Trazul.Tests.World.Stock;

namespace Trazul.Tests.Characters;

/// <summary>
/// Customers on the authored market: the guest manager sends them to the unlocked displays; one visit takes an
/// item, queues at the toy stall, pays a coin worth the sell price while the player works the till and goes back
/// to the pool; a display is taken from by one customer at a time; a customer left standing leaves unpaid, and one
/// stuck holding an item is sent on to the queue.
/// </summary>
public class CustomerVisitTests
{
    /// <summary>Behind the toy stall's counter, inside its till trigger.</summary>
    static readonly Vector3 AtToyTill = new(-28f, 0f, -56f);

    static GuestManager Guests() => GuestManager._instance ?? throw new InvalidOperationException("no guest manager");

    static void Stock(HeadlessFixture host, Player player)
    {
        ShopFloor.Room().GiveStockToWorker(player);
        host.StepSeconds(0.5f);
        ShopFloor.Display().PutItemOnDisplay(player);
        host.StepSeconds(1f);
    }

    [Fact]
    public void A_customer_takes_an_item_pays_its_price_at_the_worked_till_and_goes_back_to_the_pool()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        Stock(host, player);
        var guests = Guests();
        Assert.Equal(GuestManager.MAX_GUESTS, guests._customers.Count);
        IslandPlay.Place(player, AtToyTill, 90f);
        int price = GameManager._pItemCost![(int)StockItem.EStockItemSubType.BEAR - 1]._sellPrice;
        var coins = new List<SpawnPickupOnWorld>();

        var till = EngineObject.FindObjectsOfType<Till>().First(t => t.transform.position.Z == -56f);
        Assert.True(host.StepUntil(() => guests._guestLeaveCount >= 1, 60 * 90),
            $"no customer finished a visit; till: player {till._isPlayerAtTill} customer {till._customerAtTill?.name} player at {player.transform.position} customers "
            + string.Join(", ", guests._customers.Where(c => c.gameObject.activeSelf).Select(c => c.name + " " + c._pState + " " + c.transform.position + " holds " + c._pStockItemHold?.name)));

        var paid = logs.Messages.Select(m => m.Text).Where(l => l.Contains("PayAtTill:")).ToList();
        Assert.NotEmpty(paid);
        Assert.All(paid, l => Assert.Contains("paid " + price + " for BEAR", l));
        // The coin may lie where it landed or be collected and back in its pool already: either way it carried the price.
        foreach (var c in EngineObject.FindObjectsOfType<SpawnPickupOnWorld>(true)) if (c._spawnItemType == SpawnPickupOnWorld.ESpawnItemType.COIN) coins.Add(c);
        Assert.Contains(coins, c => c._coinAmount == price);
        Assert.True(ShopFloor.Display()._itemsOnDisplayCount < 6);
        // The one that left is parked, inactive, holding nothing.
        var parked = guests._customers.Where(c => !c.gameObject.activeSelf && c._pState == Customer.EServiceState.NONE).ToList();
        Assert.NotEmpty(parked);
        Assert.All(parked, c => Assert.Null(c._pStockItemHold));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Two_customers_at_one_display_never_take_at_the_same_time()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        Stock(host, player);
        IslandPlay.Place(player, AtToyTill, 90f);
        var guests = Guests();
        int most = 0, sawTwoOut = 0;
        for (int f = 0; f < 60 * 40; f++)
        {
            host.Step();
            int taking = guests._customers.Count(c => c.gameObject.activeSelf && c._pShopping!._pIsTaking);
            most = Math.Max(most, taking);
            if (guests._pCustomersInShops >= 2) sawTwoOut++;
        }
        Assert.True(sawTwoOut > 0, "never two customers out at once");
        Assert.True(guests._pCustomersInShops <= 2, "one display calls for at most two customers");
        Assert.Equal(1, most);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_customer_at_an_empty_display_leaves_unpaid()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        IslandPlay.Place(player, AtToyTill, 90f);
        var guests = Guests();
        bool leftUnpaid = false;
        Assert.True(host.StepUntil(() =>
        {
            leftUnpaid |= guests._customers.Any(c => c.gameObject.activeSelf && c._pState == Customer.EServiceState.NO_PAID_LEAVING);
            return guests._guestLeaveCount >= 1;
        }, 60 * 60), "the customer never left");
        Assert.False(logs.Has(LogType.Log, "PayAtTill:"));
        Assert.True(leftUnpaid);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_watchdog_sends_a_customer_stuck_holding_an_item_on_to_the_queue()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host, settleDrops: false);
        var display = ShopFloor.Display();
        // Another taker holds the display from the start, so a customer can only wait at it.
        display.CUSTOMER_TAKING_ITEM = true;
        host.StepSeconds(5f);
        Stock(host, player);
        var guests = Guests();
        Assert.True(host.StepUntil(() => guests._customers.Any(c => c.gameObject.activeSelf && c._pState == Customer.EServiceState.SEARCHING_FOR_STOCK_ITEM), 600));
        var customer = guests._customers.First(c => c.gameObject.activeSelf && c._pState == Customer.EServiceState.SEARCHING_FOR_STOCK_ITEM);
        var item = ShopFloorGoods.Carry(player, StockItem.EStockItemSubType.BEAR, 1)[0];
        player.RemoveCarryItem(item.gameObject, Player.CarryItemPlacement.Center);
        item.transform.SetParent(customer.transform, false);
        customer.SetParentShop(ShopManager.GetShopByType(StockItem.EStockItemType.ANIMAL_TOY));
        customer._pNavMeshAgent!.speed = 0f;

        Assert.True(host.StepUntil(() => customer._pState == Customer.EServiceState.MOVING_TO_QUEUE, 60 * 10), "the watchdog never unstuck the customer");
        Assert.True(logs.Has(LogType.Log, "Character:" + customer.name + " unstuck:"));
        Assert.False(display.CUSTOMER_TAKING_ITEM && customer._pShopping!._pIsTaking);
    }
}
