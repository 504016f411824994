/*
 * Opens the authored market and examines its customers from three sides: their health and event
 * listeners, the price of the item they hold, and the number of unlocked displays the guest
 * manager reports. The tests read the manager's and the customers' state directly instead of
 * playing a visit through. Captured logs show whether a step raised an error, and the display
 * count is compared with a plain recount of the tile table.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.World.Stock;

namespace Trazul.Tests.Characters;

/// <summary>The customers' pool on the authored market: what each one is and what it leaves behind.</summary>
public class CustomerLifeTests
{
    [Fact]
    public void A_customer_without_health_is_not_dead_and_its_listeners_go_with_it()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        ShopFloor.Open(host, settleDrops: false);
        var guests = GuestManager._instance!;
        Assert.Equal(GuestManager.MAX_GUESTS, guests._customers.Count);
        var customer = guests._customers[0];
        Assert.False(customer._pIsDead);
        customer.TakeDamage(1, null);
        Assert.False(customer._pIsDead);
        // Damage alone took the health to -1 without making the customer dead. Once a health of 1
        // has been set, the same hit brings it to 0 and does count as death.
        customer.SetHealth(1);
        customer.TakeDamage(1, null);
        Assert.True(customer._pIsDead);

        var events = customer._animationEvents!;
        Assert.True(events._pHasAttackListeners);
        EngineObject.Destroy(customer.gameObject);
        // A frame passes between the destruction and the reset, so the customer is gone by the
        // time the reset looks for listeners.
        host.Step();
        // A world reset after the customer is gone reaches nobody that was destroyed.
        EngineObject.FindObjectOfType<WorldManager>()!.ResetWorld();
        host.Step(2);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_price_is_read_at_its_kinds_row_kept_inside_the_table_and_no_item_pays_the_first_row()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        ShopFloor.Open(host, settleDrops: false);
        var prices = GameSceneRoots.SellPrices;
        var item = new GameObject("Goods").AddComponent<StockItem>();
        // kind -> row: SHIRT 0, BEAR 8, OCTOPUS 11; a kind out of range stays inside the table.
        (StockItem.EStockItemSubType kind, int row)[] cases =
        [
            (StockItem.EStockItemSubType.SHIRT, 0), (StockItem.EStockItemSubType.BEAR, 8), (StockItem.EStockItemSubType.OCTOPUS, 11),
            (StockItem.EStockItemSubType.UNKNOWN, 0), ((StockItem.EStockItemSubType)40, 11),
        ];
        foreach (var (kind, row) in cases)
        {
            // One item is reused and only its kind changes, so the price can depend on nothing
            // else. Kind 40 ends at row 11, the same row as OCTOPUS, and UNKNOWN at row 0.
            item._stockVisualType = kind;
            Assert.Equal(prices[row], Customer.PriceOf(item));
        }
        // Out-of-range kinds are corrected silently. Only the missing item below is reported, with
        // one error, and it still gets a price.
        Assert.Empty(logs.Errors);
        Assert.Equal(prices[0], Customer.PriceOf(null));
        Assert.Single(logs.Errors, e => e.Contains("Customer: _itemHold NULL"));
    }

    [Fact]
    public void The_displays_that_call_for_customers_are_counted_as_a_look_at_every_tile_counts_them_after_every_change()
    {
        using var host = new HeadlessFixture();
        ShopFloor.Open(host, settleDrops: false);
        var guests = GuestManager._instance!;
        var tiles = GameManager._pTiles!;
        // The slow but plain count used as the reference. The null check matters because a
        // destroyed tile keeps its place in the array, and the component is looked up afresh
        // because it can be destroyed while its tile stays.
        static int Looked(Tile[] tiles)
        {
            int d = 0;
            foreach (var tile in tiles)
                if (tile != null && tile._pIsUnlocked && tile.GetComponent<StockDisplay>() != null) d++;
            return d;
        }
        // Picked before anything changes, so the steps below keep working on the same tiles even
        // after the table has been reordered.
        var displays = tiles.Where(t => t.GetComponent<StockDisplay>() != null).ToArray();
        var plain = tiles.First(t => t.GetComponent<StockDisplay>() == null);
        var bear = ShopFloor.Display().GetComponent<Tile>()!;
        var other = displays.First(t => t != bear);
        Assert.True(displays.Length > 2);

        // The steps add up and their order matters: each starts from the state the last one left,
        // and the bear display's tile is destroyed at the end because earlier steps still use it.
        var changes = new (string what, Action change)[]
        {
            ("as opened", () => { }),
            ("another display unlocked", () => other.Unlock(true, false)),
            ("the bear display's tile switched off", () => bear.gameObject.SetActive(false)),
            ("and on again", () => bear.gameObject.SetActive(true)),
            ("the bear display's lock flag cleared", () => bear._isUnlocked = false),
            ("and set again", () => bear._isUnlocked = true),
            ("a display tile and a plain tile swap places in the table", () =>
            {
                int a = Array.IndexOf(tiles, other), b = Array.IndexOf(tiles, plain);
                (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
            }),
            ("the other display's component destroyed", () => EngineObject.DestroyImmediate(other.GetComponent<StockDisplay>())),
            ("the bear display's tile destroyed", () => EngineObject.DestroyImmediate(bear.gameObject)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(Looked(tiles) == guests.UnlockedDisplays(), what);
            // Asked a second time with nothing changed in between, so an answer that is right once
            // but wrong when repeated also fails.
            Assert.True(Looked(tiles) == guests.UnlockedDisplays(), what + ", asked again");
        }
    }
}
