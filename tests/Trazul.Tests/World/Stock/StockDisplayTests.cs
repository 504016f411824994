using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Tweening;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Stock;

/// <summary>
/// A display on the authored market taking carried goods: only its kind goes on its slots, one item per free slot
/// holder by holder, the rest stay carried and fall together; what it shows is counted on the display it stands on.
/// </summary>
public class StockDisplayTests
{
    static readonly StockItem.EStockItemSubType Bear = StockItem.EStockItemSubType.BEAR;

    [Fact]
    public void Only_the_displays_kind_is_placed_and_the_rest_of_its_class_stay_and_fall_together()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        var display = ShopFloor.Display();
        // From the bottom: a shirt (another class), three bears, two giraffes.
        var shirt = ShopFloorGoods.Carry(player, StockItem.EStockItemSubType.SHIRT, 1)[0];
        var bears = ShopFloorGoods.Carry(player, Bear, 3);
        var giraffes = ShopFloorGoods.Carry(player, StockItem.EStockItemSubType.GIRAFFE, 2);
        float shirtY = shirt.transform.localPosition.Y;
        var giraffeY = giraffes.Select(g => g.transform.localPosition.Y).ToArray();

        display.PutItemOnDisplay(player);
        host.StepSeconds(1.5f);

        Assert.All(bears, b => Assert.Same(display.transform, b.transform.parent));
        Assert.All(bears, b => Assert.Same(display, b._parentStockDisplay));
        Assert.Equal(3, display._itemsOnDisplayCount);
        var slots = display._itemDestinations!.SelectMany(h => h._items).Take(3).Select(s => s._pos!.position).ToArray();
        Assert.Equal(slots, bears.Select(b => b.transform.position));
        Assert.Equal(new[] { StockItem.EStockItemSubType.SHIRT, StockItem.EStockItemSubType.GIRAFFE, StockItem.EStockItemSubType.GIRAFFE },
            ShopFloor.Carried(player).Select(i => i._stockVisualType));
        // The giraffes dropped as one group, their lowest to the floor of the stack; the shirt's pass drops it too.
        Assert.All(giraffes, g => Assert.True(g._hasFallenInStack));
        Assert.Equal(CarriedStackFall.FLOOR_Y, giraffes.Min(g => g.transform.localPosition.Y), 3);
        Assert.Equal(giraffeY[1] - giraffeY[0], giraffes[1].transform.localPosition.Y - giraffes[0].transform.localPosition.Y, 3);
        Assert.True(shirt.transform.localPosition.Y <= shirtY);
        Assert.Equal(0, player._pStackItemsFallingCount);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_cursor_walks_holder_by_holder_never_doubles_a_slot_and_fills_the_slot_a_customer_emptied()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        // The customer here is the test's own hand: a real one coming for a tennis item while the display fills would
        // take one of the eight the counts are about.
        ShopFloor.StopCustomers();
        IslandPlay.Tile("STAND_TENNIS").Unlock(true, false);
        host.Step(2);
        var display = ShopFloor.Display("STAND_TENNIS");
        var holders = display._itemDestinations!;
        Assert.Equal(2, holders.Length);
        Assert.All(holders, h => Assert.Equal(4, h._items.Length));
        var order = holders.SelectMany(h => h._items).Select(s => s._pos!.position).ToArray();

        var items = ShopFloorGoods.Carry(player, StockItem.EStockItemSubType.TENNIS, 9);
        display.PutItemOnDisplay(player);
        host.StepSeconds(1.5f);
        // Eight slots, eight items in holder order; the ninth has no free slot and stays carried.
        Assert.Equal(order, items.Take(8).Select(i => i.transform.position));
        Assert.Same(player.transform, items[8].transform.parent);
        Assert.Single(player._carryItems);
        Assert.Equal(8, display._itemsOnDisplayCount);

        // A customer takes the item of holder B's second slot: the carried one goes there, not onto holder A's first.
        var taken = items[5];
        taken.transform.SetParent(null, true);
        taken.ItemNeedsRestocking();
        Assert.Equal(7, display._itemsOnDisplayCount);
        display.PutItemOnDisplay(player);
        host.StepSeconds(1.5f);
        Assert.Equal(order[5], items[8].transform.position);
        Assert.Equal(8, display._itemsOnDisplayCount);
        Assert.Empty(player._carryItems);
        var placed = items.Where(i => i != taken).Select(i => i.transform.position).ToArray();
        Assert.Equal(placed.Length, placed.Distinct().Count());
        Assert.Empty(logs.Errors);
    }

    // A stocker waiting at a full display hands its stack over again and again: each try keeps the goods, logs the
    // same two lines and, once they were made, builds no text and starts no falling pass over a stack of one kind.
    [Fact]
    public void A_hand_over_to_a_full_display_keeps_the_goods_and_allocates_nothing_when_tried_again()
    {
        using var host = new HeadlessFixture();
        var player = ShopFloor.Open(host);
        IslandPlay.Tile("STAND_TENNIS").Unlock(true, false);
        host.Step(2);
        var display = ShopFloor.Display("STAND_TENNIS");
        ShopFloorGoods.Carry(player, StockItem.EStockItemSubType.TENNIS, 10);
        display.PutItemOnDisplay(player);
        host.StepSeconds(1.5f);
        Assert.Equal(8, display._itemsOnDisplayCount);
        using (var logs = new LogCapture())
        {
            display.PutItemOnDisplay(player);
            Assert.Equal(new[]
            {
                "Batch of SPORTS to go in pen:2",
                "[StockDisplay] PutItemOnDisplay: STAND_TENNIS has no free TENNIS slot; the rest stay carried",
            }, logs.Messages.Select(m => m.Text));
        }
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        display.PutItemOnDisplay(player);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(30);

        Assert.Equal(0, used);
        Assert.Equal(2, player._carryItems.Count);
        Assert.Equal(8, display._itemsOnDisplayCount);
    }

    [Fact]
    public void A_flight_cut_short_puts_its_item_down_though_its_sequence_now_serves_another_tween()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        var display = ShopFloor.Display();
        var bears = ShopFloorGoods.Carry(player, Bear, 2);
        display.PutItemOnDisplay(player);
        host.Step();
        // The first bear's flight is cut short, and every sequence of the pool is taken by something else, the cut
        // flight's among them, still playing when the flight's time is up.
        Tweens.Kill(bears[0].transform);
        host.Step();
        var others = new Trazul.Engine.Transform[TweenSystem.DefaultSequenceCapacity + 10];
        for (int i = 0; i < others.Length; i++)
        {
            others[i] = new GameObject("other" + i).transform;
            Tweens.Sequence().Append(others[i].DOMoveX(1f, 5f));
        }
        host.StepSeconds(1f);

        var slots = display._itemDestinations!.SelectMany(h => h._items).Take(2).Select(s => s._pos!.position).ToArray();
        Assert.Equal(slots, bears.Select(b => b.transform.position));
        Assert.All(bears, b => Assert.Equal(GlobalDefines.TAG_STOCK_ITEM, b.gameObject.tag));
        Assert.Equal(2, display._itemsOnDisplayCount);

        // The flights' records serve the next hand-over: each item is put down and counted once.
        var more = ShopFloorGoods.Carry(player, Bear, 3);
        display.PutItemOnDisplay(player);
        host.StepSeconds(1f);
        Assert.Equal(5, display._itemsOnDisplayCount);
        Assert.All(more, b => Assert.Same(display, b._parentStockDisplay));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Goods_count_on_the_display_they_stand_on_and_its_empty_bubble_returns_when_they_are_taken()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        IslandPlay.Tile("STAND_BEAR_2").Unlock(true, false);
        host.Step(2);
        var first = ShopFloor.Display();
        var second = ShopFloor.Display("STAND_BEAR_2");
        // Each bear display has its own six slots, though the second's hang under the first's anchor.
        Assert.Equal(6, first.SlotCount());
        Assert.Equal(6, second.SlotCount());
        // Empty, it shows its bubble with the bear's icon alone.
        host.StepSeconds(1f);
        var bubble = second._iconBubble!;
        Assert.True(bubble.gameObject.activeInHierarchy);
        Assert.Equal(1f, bubble.alpha);
        Assert.Equal([(int)Bear], Enumerable.Range(0, second._stockIcons.Length).Where(i => second._stockIcons[i]!.activeSelf));

        var a = ShopFloorGoods.Carry(player, Bear, 1)[0];
        second.PutItemOnDisplay(player);
        host.StepSeconds(1f);
        Assert.Equal(1, second._itemsOnDisplayCount);
        Assert.Equal(0f, bubble.alpha);
        Assert.Null(first.FindItemToTake());
        Assert.Same(a, second.FindItemToTake());

        a.transform.SetParent(null, true);
        a.ItemNeedsRestocking();
        Assert.Equal(0, second._itemsOnDisplayCount);
        Assert.Equal(0, first._itemsOnDisplayCount);
        Assert.Null(a._parentStockDisplay);
        host.StepSeconds(1f);
        Assert.Equal(1f, bubble.alpha);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_display_not_yet_bought_shows_no_bubble()
    {
        using var host = new HeadlessFixture();
        ShopFloor.Open(host);
        var locked = ShopFloor.Display("STAND_BEAR_2");
        Assert.False(IslandPlay.Tile("STAND_BEAR_2")._pIsUnlocked);
        Assert.False(locked._iconBubble!.gameObject.activeInHierarchy);
    }
}
