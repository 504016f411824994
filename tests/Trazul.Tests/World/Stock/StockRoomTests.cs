/*
 * Drives one stock room, and at the end a whole island's rooms, in a headless host and compares
 * counts, positions and flags after simulated time has passed. A test opens the shop floor,
 * changes the world by direct calls or field writes, then steps the host so that drops and flights
 * can run before it looks. The movement hold is asked of GameManager and the number of goods in
 * flight of StockRefill, both static, so a hand-over is checked from outside the room. The last
 * two tests set the quick answers, HoldsStock and the "may hold" flags, against a direct look at
 * the floor or the children.
 */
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
        // Six is the slot count of the one bear display open at the start; STAND_BEAR_2 is still
        // locked and adds nothing yet.
        Assert.Equal(6, room._stockCapacity);
        var lying = ShopFloor.Lying(room);
        Assert.Equal(6, lying.Count);
        var angles = new List<float>();
        foreach (var item in lying)
        {
            var d = item.transform.position - room.transform.position;
            Assert.Equal(StockRefill.DROP_RING_RADIUS, MathF.Sqrt(d.X * d.X + d.Z * d.Z), 2);
            // X goes first into Atan2, so the angle runs from +Z towards +X. Atan2 gives -180 to
            // 180; adding 360 and taking the remainder folds that into 0 to 360, so an item at
            // -170 reads as 190.
            angles.Add((MathF.Atan2(d.X, d.Z) * 180f / MathF.PI + 360f) % 360f);
        }
        // 137.5, 275, 52.5, 190, 327.5, 105 degrees in drop order.
        var expected = new[] { 137.5f, 275f, 52.5f, 190f, 327.5f, 105f };
        // The n-th item lies at n * 137.5 modulo 360: the third at 412.5 - 360 = 52.5, the sixth
        // at 825 - 720 = 105. The comparison is by position in the list, so the goods have to be
        // listed in drop order, and rounding to one decimal absorbs float error.
        Assert.Equal(expected, angles.Select(a => MathF.Round(a, 1)));
        Assert.All(lying, i => Assert.Equal(StockRefill.DROP_SCALE, i.transform.localScale.X, 3));

        // The second bear display's slots count for the same room once it opens: six more drop.
        IslandPlay.Tile("STAND_BEAR_2").Unlock(true, false);
        host.StepSeconds(4f);
        Assert.Equal(12, room._stockCapacity);
        // The first six still lie there, so twelve means exactly six were added.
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
        // The batch is the smaller of the six bears lying and the room left under the limit: limit
        // 15 gives 6, limit 4 with 3 carried gives 1, limit 4 with 4 carried gives 0.
        GameManager._pSaveData._data._playerCarryLimit = limit;
        var room = ShopFloor.Room();
        // The goods carried beforehand are giraffes, so each bear counted later must have come
        // from this batch.
        ShopFloorGoods.Carry(player, StockItem.EStockItemSubType.GIRAFFE, carried);

        room.GiveStockToWorker(player);
        // No frame has run since the call: the bears are on the player's list from the moment they
        // are handed over, not from when they land.
        Assert.Equal(taken, ShopFloor.Carried(player).Count(i => i._stockVisualType == StockItem.EStockItemSubType.BEAR));
        // An empty batch must not take the hold, since no flight would follow to end it.
        Assert.Equal(taken > 0, GameManager.IsHoldingMovement(room));
        Assert.Equal(taken, StockRefill.ITEMS_BEING_GIVEN_COUNT);
        host.StepSeconds(0.5f);

        Assert.False(GameManager.IsHoldingMovement(room));
        Assert.Equal(0, StockRefill.ITEMS_BEING_GIVEN_COUNT);
        // Goods handed over are not replaced on the floor in this half second: a batch of four
        // leaves two lying.
        Assert.Equal(6 - taken, ShopFloor.Lying(room).Count);
        Assert.True(player._carryItems.Count <= Math.Max(limit, carried));
        // With nothing taken the loop has no bear to look at, and the counts above carry that
        // case.
        foreach (var bear in ShopFloor.Carried(player).Where(i => i._stockVisualType == StockItem.EStockItemSubType.BEAR))
        {
            Assert.Same(player.transform, bear.transform.parent);
            Assert.True(bear.CompareTag(GlobalDefines.TAG_STOCK_ITEM));
        }
    }

    /// <summary>
    /// One way for each party to a flight to drop out: the giver, the goods and the receiver. It is
    /// public because a public test method takes it as a parameter.
    /// </summary>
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
        // Proves that the hold was really on after one frame, so finding it released below can't
        // pass merely because it was never taken.
        Assert.True(GameManager._pIsMovementHeld);
        switch (cut)
        {
            // Only the component is disabled and the room's object stays active, whereas the
            // player below is switched off as a whole object.
            case Cut.RoomSwitchedOff: room.enabled = false; break;
            case Cut.ItemsPooled:
                foreach (var item in ShopFloor.Carried(player)) ObjectPool.ReturnStockToPool(item._stockVisualType, item.gameObject, 0f);
                break;
            case Cut.PlayerGone: player.gameObject.SetActive(false); break;
        }
        // Half a second is also what an uncut batch is given to land, so a cut may not keep the
        // player waiting beyond that.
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
        // One batch moves all six bears from the floor to the display's six slots. The floor is
        // then empty, so whatever lies there later is a refill.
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
        // The refill stays on the floor, as nobody carries it over: five on display and one lying.
        Assert.Equal(5, display._itemsOnDisplayCount);
        Assert.Single(ShopFloor.Lying(room));

        // With no pool for the kind the owed item waits (one warning, no crash) and drops once the pool is back.
        var pools = EngineObject.FindObjectOfType<ObjectPool>()!;
        // Only the field is cleared below; this reference keeps the same pool at hand to be put
        // back.
        var bears = pools._stockBearPool;
        pools._stockBearPool = null;
        var next = display.FindItemToTake()!;
        next.transform.SetParent(null, true);
        next.ItemNeedsRestocking();
        host.StepSeconds(2f);
        Assert.Single(ShopFloor.Lying(room));
        // Exactly one warning over two seconds: a room that warned again at each try would fail
        // here.
        Assert.Single(logs.Warnings, w => w.Contains("pool has no item to give"));
        pools._stockBearPool = bears;
        host.StepSeconds(2f);
        // The earlier refill plus the one owed. A third would mean that waiting had piled up more
        // than one drop.
        Assert.Equal(2, ShopFloor.Lying(room).Count);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_room_answers_whether_goods_lie_on_its_floor_as_a_look_at_the_floor_would_after_every_change_to_it()
    {
        using var host = new HeadlessFixture();
        ShopFloor.Open(host);
        // Nobody takes from the display, so the room drops nothing more while its floor is changed by hand.
        ShopFloor.StopCustomers();
        host.Step();
        var room = ShopFloor.Room();
        var lying = ShopFloor.Lying(room);
        Assert.NotEmpty(lying);
        var item = lying[0];
        // A parent outside the room, for carrying the item off without destroying it.
        var carrier = new GameObject("Carrier");

        // The rows build on each other: each change starts from the floor the previous one left,
        // and Lies is what must hold after it. Moving a row alters what the later ones test.
        var changes = new (string What, bool Lies, Action Change)[]
        {
            ("goods dropped and landed", true, () => { }),
            ("all but one put back in their pool", true, () =>
            {
                // Leaves one known item, so that each later answer turns on that item alone.
                foreach (var s in ShopFloor.Lying(room)) if (s != item) ObjectPool.ReturnStockToPool(s._stockVisualType, s.gameObject, 0f);
            }),
            ("the last one tagged as taken where it lies", false, () => item.gameObject.tag = GlobalDefines.TAG_STOCK_MOVE),
            ("still nothing", false, () => { }),
            ("the last one landing again where it lies", true, () => item._pLandedInRoom()),
            ("the last one carried off", false, () => item.transform.SetParent(carrier.transform, true)),
            ("a room part put first among its children", false, () => room.transform.GetChild(room.transform.childCount - 1).SetSiblingIndex(0)),
            ("the last one put back down lying", true, () => item.transform.SetParent(room.transform, true)),
            ("the last one destroyed", false, () => EngineObject.Destroy(item.gameObject)),
        };
        bool clearedOnce = false;
        foreach (var (what, lies, change) in changes)
        {
            change();
            host.Step();
            Assert.True(lies == room.FloorHoldsStock(), what + ": the floor itself");
            Assert.True(lies == room.HoldsStock(), what + ": the room's answer");
            // Asked a second time with no change between, so an answer that rests on what the
            // first call left behind is checked too.
            Assert.True(lies == room.HoldsStock(), what + ": the room's answer asked again");
            clearedOnce |= !room._pFloorMayHold;
        }
        // A room that searched its floor at each question would pass every row above; this makes
        // sure the flag was really cleared at least once.
        Assert.True(clearedOnce, "the room never stopped looking at its floor");
    }

    [Fact]
    public void On_the_full_island_at_work_no_room_stocker_or_customer_stops_looking_while_it_has_goods()
    {
        using var random = new RandomStateScope(5);
        using var data = new TestDataFolder();
        // The save has to be written before the host opens the same folder. The host is declared
        // after the folder and so is disposed before it.
        SavedGame.In(data.Path).UnlockEveryTile().Coins(5000).Save();
        using var host = new HeadlessFixture(dataPath: data.Path);
        GameIsland.Start(host);
        var rooms = EngineObject.FindObjectsOfType<StockRefill>();
        var stockers = EngineObject.FindObjectsOfType<Helper>().Where(h => h._pHelperType == Helper.eHelperType.STOCKER).ToArray();
        Assert.Equal(12, rooms.Length);
        Assert.Equal(12, stockers.Length);
        var customers = GuestManager._instance!._customers;
        // Stockers wait in their rooms, are handed batches, carry them off and come back while customers empty the
        // displays: at every frame, whoever has stopped looking has nothing to find.
        long roomsResting = 0, roomsHolding = 0, stockersResting = 0, stockersHolding = 0, customersResting = 0, customersHolding = 0;
        for (int f = 0; f < 3600; f++)
        {
            host.Step();
            foreach (var room in rooms)
            {
                bool floor = room.FloorHoldsStock();
                if (floor) roomsHolding++;
                // The rule runs one way: a set flag may be wrong about an empty floor and costs
                // only a look, but a cleared flag over goods would leave them unseen.
                if (room._pFloorMayHold) continue;
                roomsResting++;
                Assert.False(floor, room.name + " stopped looking at goods on its floor in frame " + f);
            }
            foreach (var stocker in stockers)
            {
                bool held = stocker.ChildrenHoldStock();
                if (held) stockersHolding++;
                // The same one-way rule for the goods among a stocker's children, and for the
                // customers below.
                if (stocker._pChildrenMayHoldStock) continue;
                stockersResting++;
                Assert.False(held, stocker.name + " stopped looking at the goods it holds in frame " + f);
            }
            foreach (var customer in customers)
            {
                bool held = customer.ChildrenHoldStock();
                if (held) customersHolding++;
                if (customer._pChildrenMayHoldStock) continue;
                customersResting++;
                Assert.False(held, customer.name + " stopped looking at the goods it holds in frame " + f);
            }
        }
        // These minimums keep the loop from passing on nothing: the flags must have been cleared
        // often and goods must have been present often. With 12 rooms over 3600 frames there are
        // 43,200 room-frames, of which more than 12,000 must be resting.
        Assert.True(roomsResting > rooms.Length * 1000L, "the rooms rested " + roomsResting + " room-frames");
        Assert.True(roomsHolding > 100, "goods lay in the rooms for " + roomsHolding + " room-frames");
        Assert.True(stockersResting > stockers.Length * 500L, "the stockers rested " + stockersResting + " stocker-frames");
        Assert.True(stockersHolding > 100, "the stockers held goods for " + stockersHolding + " stocker-frames");
        Assert.True(customersResting > 1000, "the customers rested " + customersResting + " customer-frames");
        Assert.True(customersHolding > 1000, "the customers held goods for " + customersHolding + " customer-frames");
    }
}
