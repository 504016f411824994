using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Stock;

/// <summary>
/// A stock room on the authored market: it drops as many goods as its kind's unlocked displays have slots, around
/// its ring 137.5 degrees apart; it hands a facing player one batch within the carry limit, holding the player still
/// only while the batch flies, and tops up one item for each one a customer takes.
/// </summary>
public class StockRoomTests
{
    [Fact]
    public void The_room_drops_one_item_per_slot_of_its_kind_around_its_ring_and_counts_a_second_display_when_it_unlocks()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        ShopFloor.Open(host);
        var room = ShopFloor.Room();
        Assert.Equal(6, room._stockCapacity);
        var lying = ShopFloor.Lying(room);
        Assert.Equal(6, lying.Count);
        var angles = new List<float>();
        foreach (var item in lying)
        {
            var d = item.transform.position - room.transform.position;
            Assert.Equal(StockRefill.DROP_RING_RADIUS, MathF.Sqrt(d.X * d.X + d.Z * d.Z), 2);
            angles.Add((MathF.Atan2(d.X, d.Z) * 180f / MathF.PI + 360f) % 360f);
        }
        // 137.5, 275, 52.5, 190, 327.5, 105 degrees in drop order.
        var expected = new[] { 137.5f, 275f, 52.5f, 190f, 327.5f, 105f };
        Assert.Equal(expected, angles.Select(a => MathF.Round(a, 1)));
        Assert.All(lying, i => Assert.Equal(StockRefill.DROP_SCALE, i.transform.localScale.X, 3));

        // The second bear display's slots count for the same room once it opens: six more drop.
        IslandPlay.Tile("STAND_BEAR_2").Unlock(true, false);
        host.StepSeconds(4f);
        Assert.Equal(12, room._stockCapacity);
        Assert.Equal(12, ShopFloor.Lying(room).Count);
        Assert.Empty(logs.Errors);
    }

    [Theory]
    // carry limit, already carried -> taken in the first batch
    [InlineData(15, 0, 6)]
    [InlineData(4, 0, 4)]
    [InlineData(4, 3, 1)]
    [InlineData(4, 4, 0)]
    public void A_batch_is_one_kind_within_the_carry_limit_and_holds_the_player_only_while_it_flies(int limit, int carried, int taken)
    {
        using var host = new HeadlessFixture();
        var player = ShopFloor.Open(host);
        GameManager._pSaveData._data._playerCarryLimit = limit;
        var room = ShopFloor.Room();
        ShopFloorGoods.Carry(player, StockItem.EStockItemSubType.GIRAFFE, carried);

        room.GiveStockToWorker(player);
        Assert.Equal(taken, ShopFloor.Carried(player).Count(i => i._stockVisualType == StockItem.EStockItemSubType.BEAR));
        Assert.Equal(taken > 0, GameManager.IsHoldingMovement(room));
        Assert.Equal(taken, StockRefill.ITEMS_BEING_GIVEN_COUNT);
        host.StepSeconds(0.5f);

        Assert.False(GameManager.IsHoldingMovement(room));
        Assert.Equal(0, StockRefill.ITEMS_BEING_GIVEN_COUNT);
        Assert.Equal(6 - taken, ShopFloor.Lying(room).Count);
        Assert.True(player._carryItems.Count <= Math.Max(limit, carried));
        foreach (var bear in ShopFloor.Carried(player).Where(i => i._stockVisualType == StockItem.EStockItemSubType.BEAR))
        {
            Assert.Same(player.transform, bear.transform.parent);
            Assert.True(bear.CompareTag(GlobalDefines.TAG_STOCK_ITEM));
        }
    }

    public enum Cut { RoomSwitchedOff, ItemsPooled, PlayerGone }

    [Theory]
    [InlineData(Cut.RoomSwitchedOff)]
    [InlineData(Cut.ItemsPooled)]
    [InlineData(Cut.PlayerGone)]
    public void A_hand_over_cut_short_still_lets_the_player_walk(Cut cut)
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        var room = ShopFloor.Room();
        room.GiveStockToWorker(player);
        host.Step();
        Assert.True(GameManager._pIsMovementHeld);
        switch (cut)
        {
            case Cut.RoomSwitchedOff: room.enabled = false; break;
            case Cut.ItemsPooled:
                foreach (var item in ShopFloor.Carried(player)) ObjectPool.ReturnStockToPool(item._stockVisualType, item.gameObject, 0f);
                break;
            case Cut.PlayerGone: player.gameObject.SetActive(false); break;
        }
        host.StepSeconds(0.5f);
        Assert.False(GameManager.IsHoldingMovement(room));
        Assert.Equal(0, StockRefill.ITEMS_BEING_GIVEN_COUNT);
    }

    [Fact]
    public void An_item_a_customer_takes_makes_the_room_drop_exactly_one_more_and_a_kind_without_a_pool_only_waits()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        // The takers are the test's own: a real customer taking one more would make the room drop one more.
        ShopFloor.StopCustomers();
        var room = ShopFloor.Room();
        var display = ShopFloor.Display();
        room.GiveStockToWorker(player);
        host.StepSeconds(0.5f);
        display.PutItemOnDisplay(player);
        host.StepSeconds(1f);
        Assert.Equal(6, display._itemsOnDisplayCount);
        Assert.Empty(ShopFloor.Lying(room));

        // A taker: the item leaves the display and tells its room and its display.
        var taken = display.FindItemToTake()!;
        taken.transform.SetParent(null, true);
        taken.ItemNeedsRestocking();
        host.StepSeconds(2f);
        Assert.Equal(5, display._itemsOnDisplayCount);
        Assert.Single(ShopFloor.Lying(room));

        // With no pool for the kind the owed item waits (one warning, no crash) and drops once the pool is back.
        var pools = EngineObject.FindObjectOfType<ObjectPool>()!;
        var bears = pools._stockBearPool;
        pools._stockBearPool = null;
        var next = display.FindItemToTake()!;
        next.transform.SetParent(null, true);
        next.ItemNeedsRestocking();
        host.StepSeconds(2f);
        Assert.Single(ShopFloor.Lying(room));
        Assert.Single(logs.Warnings, w => w.Contains("pool has no item to give"));
        pools._stockBearPool = bears;
        host.StepSeconds(2f);
        Assert.Equal(2, ShopFloor.Lying(room).Count);
        Assert.Empty(logs.Errors);
    }
}
