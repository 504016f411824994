using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;
using Trazul.Tests.World.Stock;
using S = KelvoEngine.Helper.EServiceState;

namespace Trazul.Tests.Characters.Helpers;

/// <summary>
/// The bear stocker on the authored market: hired with an empty display it goes straight to its room, takes a
/// batch, puts it on the display and comes back, with the player elsewhere and never held; at a full display it
/// looks again and leaves early once a spot frees, else after 5 s; its watchdog moves it on when it stands waiting.
/// </summary>
public class StockerTests
{
    [Fact]
    public void A_hired_stocker_fills_its_empty_display_from_its_room_and_comes_back_without_the_player()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var player = ShopFloor.Open(host);
        IslandPlay.Place(player, HiredHelpers.PlayerOutOfTheWay, 0f);
        var display = ShopFloor.Display();
        Assert.Equal(0, BehaviourHelperMoveOnWorld.ItemsOnDisplay(display));

        var stocker = HiredHelpers.Hire(host, HiredHelpers.BEAR_STOCKER_TILE);
        Assert.Equal(Helper.eHelperType.STOCKER, stocker._pHelperType);
        Assert.Same(display, stocker._parentDisplay);
        Assert.Same(ShopFloor.Room(), stocker._parentStockRefill);
        // A free spot: off to the room at once, without walking up to the display first.
        Assert.Equal(S.MOVING_TO_STOCK_ROOM, stocker._pState);

        int most = 0, shown = 0;
        bool held = false;
        var seen = HiredHelpers.States(host, stocker, 40f, () =>
        {
            most = Math.Max(most, stocker._pStockItemsCarried);
            shown = Math.Max(shown, BehaviourHelperMoveOnWorld.ItemsOnDisplay(display));
            held |= GameManager._pIsMovementHeld;
        });
        int cycle = seen.IndexOf(S.MOVING_TO_STOCK_ROOM);
        Assert.Equal(
            new[] { S.MOVING_TO_STOCK_ROOM, S.WAITING_FOR_STOCK_IN, S.MOVING_TO_SHOP_FLOOR, S.WAITING_FOR_STOCK_OUT, S.MOVING_TO_STOCK_ROOM, S.WAITING_FOR_STOCK_IN },
            seen.Skip(cycle).Take(6));
        Assert.InRange(most, 1, GameManager._pSaveData._data._playerCarryLimit);
        // Only the stocker stocked: what stood on the display came off its stack (customers may have bought some since).
        Assert.InRange(shown, 1, display.SlotCount());
        Assert.Empty(ShopFloor.Carried(player));
        Assert.False(held, "a stocker's hand-over held the player's movement");
        Assert.Empty(logs.Errors);
    }

    // The player takes every item of the bear room away and stands far from it; a stocker hired then comes to the
    // empty room and waits there.
    static (StockRefill Room, Helper Stocker) WaitingInEmptiedRoom(HeadlessFixture host)
    {
        var player = ShopFloor.Open(host);
        IslandPlay.Place(player, HiredHelpers.PlayerOutOfTheWay, 0f);
        ShopFloor.StopCustomers();
        GameManager._pSaveData._data._playerCarryLimit = 15;
        var room = ShopFloor.Room();
        room.GiveStockToWorker(player);
        host.StepSeconds(0.5f);
        Assert.Empty(ShopFloor.Lying(room));
        var stocker = HiredHelpers.Hire(host, HiredHelpers.BEAR_STOCKER_TILE);
        HiredHelpers.StepUntilState(host, stocker, S.WAITING_FOR_STOCK_IN, 20f);
        Assert.Equal(S.WAITING_FOR_STOCK_IN, stocker._pState);
        return (room, stocker);
    }

    [Fact]
    public void A_stocker_waiting_in_its_emptied_room_takes_an_item_the_step_it_lands_and_nothing_before()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var (room, stocker) = WaitingInEmptiedRoom(host);
        host.StepSeconds(1f);
        Assert.Equal(0, stocker._pStockItemsCarried);

        // The room owes one item: it drops it, and the stocker standing there takes it as soon as it has landed.
        room.ItemOffDisplay();
        int landedAt = -1, takenAt = -1;
        for (int frame = 0; frame < 300 && takenAt < 0; frame++)
        {
            host.Step();
            if (landedAt < 0 && ShopFloor.Lying(room).Count > 0) landedAt = frame;
            if (stocker._pStockItemsCarried > 0) takenAt = frame;
        }
        Assert.True(landedAt >= 0, "the owed item never landed in the room");
        Assert.InRange(takenAt - landedAt, 0, 2);
        Assert.Empty(ShopFloor.Lying(room));
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_stocker_waiting_for_goods_moves_on_a_settle_after_its_stack_gains_one_however_written_and_not_before()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var (_, stocker) = WaitingInEmptiedRoom(host);
        host.StepSeconds(2f);
        Assert.Equal(S.WAITING_FOR_STOCK_IN, stocker._pState);

        // Written straight into the stack, past every hand-over and event: the wait asks the stack itself.
        var item = new GameObject("written in");
        stocker._carryItems.Add(item);
        float waited = HiredHelpers.StepUntilState(host, stocker, S.MOVING_TO_SHOP_FLOOR, 3f);
        Assert.InRange(waited, BehaviourHelperMoveOnWorld.SETTLE_WAIT, BehaviourHelperMoveOnWorld.SETTLE_WAIT + 3f * host.FrameTime);

        // At the drop point it waits for the stack to empty, again however the stack is written.
        HiredHelpers.StepUntilState(host, stocker, S.WAITING_FOR_STOCK_OUT, 30f);
        host.StepSeconds(2f);
        Assert.Equal(S.WAITING_FOR_STOCK_OUT, stocker._pState);
        stocker._carryItems.Clear();
        waited = HiredHelpers.StepUntilState(host, stocker, S.MOVING_TO_STOCK_ROOM, 3f);
        Assert.InRange(waited, BehaviourHelperMoveOnWorld.SETTLE_WAIT, BehaviourHelperMoveOnWorld.SETTLE_WAIT + 3f * host.FrameTime);
    }

    [Fact]
    public void At_a_full_display_a_stocker_leaves_early_when_a_spot_frees_and_counts_afresh_each_look()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var stocker = HiredHelpers.HireAtFullBearDisplay(host);
        Assert.Equal(S.SEARCHING_FOR_EMPTY_DISPLAY, stocker._pState);

        // A customer takes one: the next look (at most 2.25 s on) sees the free spot; stale counts would hold it 5 s.
        var display = ShopFloor.Display();
        var item = display.FindItemToTake()!;
        item.transform.SetParent(null, true);
        item.ItemNeedsRestocking();
        float took = HiredHelpers.StepUntilState(host, stocker, S.MOVING_TO_STOCK_ROOM, 6f);
        Assert.InRange(took, 0f, 2.5f);
        Assert.Empty(logs.Errors);
    }

    // A stocker logs a line at each step of its round, for ever: the steps it has made before build no new text, and
    // a line still names the helper as it is called now.
    [Fact]
    public void A_stocker_s_state_lines_read_as_before_and_a_step_made_before_builds_no_text()
    {
        using var host = new HeadlessFixture();
        HiredHelpers.OpenWithPlayerAway(host);
        var stocker = HiredHelpers.Hire(host, HiredHelpers.BEAR_STOCKER_TILE);
        var (a, b) = (S.WAITING_FOR_STOCK_OUT, S.MOVING_TO_STOCK_ROOM);
        stocker.ChangeState(a);
        stocker.ChangeState(b);
        stocker.ChangeState(a);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            stocker.ChangeState(b);
            stocker.ChangeState(a);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        using var logs = new LogCapture();
        stocker.ChangeState(b);
        stocker.name = "Stocker_RENAMED";
        stocker.ChangeState(a);
        Assert.Equal(new[]
        {
            "[Helper] Stocker_BEAR state WAITING_FOR_STOCK_OUT -> MOVING_TO_STOCK_ROOM",
            "[Helper] Stocker_RENAMED state MOVING_TO_STOCK_ROOM -> WAITING_FOR_STOCK_OUT",
        }, logs.Messages.Select(m => m.Text));
    }

    [Fact]
    public void A_stocker_at_a_full_display_goes_after_5_s_and_one_waiting_in_vain_wanders_and_walks_back_into_its_room()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var stocker = HiredHelpers.HireAtFullBearDisplay(host);
        float took = HiredHelpers.StepUntilState(host, stocker, S.MOVING_TO_STOCK_ROOM, 12f);
        Assert.InRange(took, 5f, 11f);

        // Every item of the kind stands on the display: the room has nothing to give, so the stocker stands waiting.
        HiredHelpers.StepUntilState(host, stocker, S.WAITING_FOR_STOCK_IN, 20f);
        Assert.Empty(ShopFloor.Lying(ShopFloor.Room()));
        int before = logs.Messages.Count;
        int frames = Time.frameCount;
        var seen = HiredHelpers.States(host, stocker, 12f);
        // Standing there is a state, not an event: its seconds are not written down frame by frame.
        Assert.InRange(logs.Messages.Count - before, 0, (Time.frameCount - frames) / 10);
        Assert.True(logs.Has(LogType.Log, "Helper:Stocker_BEAR unstuck:"), "the watchdog never moved the stocker on");
        Assert.Equal(new[] { S.WAITING_FOR_STOCK_IN, S.MOVING_TO_STOCK_ROOM, S.WAITING_FOR_STOCK_IN }, seen.Take(3));
        HiredHelpers.StepUntilState(host, stocker, S.WAITING_FOR_STOCK_IN, 20f);
        // Back inside its room's floor, where the room hands goods over.
        var room = ShopFloor.Room().transform.position;
        var at = stocker.transform.position;
        Assert.InRange(at.X, room.X - 7.6f, room.X + 7.6f);
        Assert.InRange(at.Z, room.Z - 7.6f, room.Z + 7.6f);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_stocker_stuck_holding_goods_is_nudged_south_of_its_display_and_searches_then_the_next_time_goes_to_its_room()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var stocker = HiredHelpers.HireAtFullBearDisplay(host);
        var work = stocker._pWork!;
        var drop = work.DropPoint();

        // Standing at the drop point of a full display with two bears that fit nowhere.
        void StuckWithGoods()
        {
            stocker.WarpPlayerPos(drop);
            stocker.ChangeState(S.WAITING_FOR_STOCK_OUT);
            work.StartMovingRefillStock();
        }
        ShopFloorGoods.Carry(stocker, StockItem.EStockItemSubType.BEAR, 2);
        StuckWithGoods();
        HiredHelpers.StepUntilState(host, stocker, S.SEARCHING_FOR_EMPTY_DISPLAY, 6f);
        Assert.Equal(1, work._retryPutStockOnDisplayCount);
        var nudge = ShopFloor.Display().transform.position - Vector3.UnitZ * BehaviourHelperMoveOnWorld.NUDGE_BACK;
        Assert.True(Vector3.Distance(stocker.transform.position, nudge) < 1.6f, "not nudged to 8 south of the display: " + stocker.transform.position);
        Assert.Equal(2, stocker._pStockItemsCarried);

        StuckWithGoods();
        HiredHelpers.StepUntilState(host, stocker, S.MOVING_TO_STOCK_ROOM, 6f);
        Assert.Equal(0, work._retryPutStockOnDisplayCount);
        Assert.Empty(logs.Errors);
    }
}
