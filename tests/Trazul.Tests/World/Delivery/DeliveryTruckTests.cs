/*
 * Drives an ItemDelivery through its visits on a headless host and checks timing, stock and the
 * hold on the player's movement. Each test opens a host, starts the LineFixture, builds a truck
 * and then steps frames until the truck reports the wanted state. GiveDeliveryItemsToPlayer starts
 * a hand-over, and from there the truck works on by itself as frames pass. Stock and the movement
 * hold are read from the static members of ResourceManager and GameManager.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Tests.World.Production;

namespace Trazul.Tests.World.Delivery;

/// <summary>
/// The delivery truck on the small island, its player 72 units off at the start plaza: a wait, the drive to the bay,
/// the hand-over of two scrap and six dynamite items 312 ms apart, the credit when each lands, the drive off.
/// </summary>
public class DeliveryTruckTests
{
    static readonly Vector3 TruckStart = new(76f, 0f, -16f);

    /// <summary>
    /// The 20 s wait counts only after the tutorial has looped. Before that the truck waits 1 s,
    /// which is why 600 frames are enough to see it at the bay.
    /// </summary>
    static ItemDelivery Truck(float waitDelay = 20f)
    {
        var go = new GameObject("DeliveryTruck");
        go.transform.position = TruckStart;
        go.transform.rotation = Quaternions.Euler(0f, -90f, 0f);
        var truck = go.AddComponent<ItemDelivery>();
        truck._waitDelay = waitDelay;
        truck._itemStacks.Add(Stack(go.transform, "Scrap", 2, GlobalDefines.EResourceType.SCRAP));
        truck._itemStacks.Add(Stack(go.transform, "Dynamite", 6, GlobalDefines.EResourceType.DYNAMITE));
        return truck;
    }

    static ItemDelivery.ItemStack Stack(Transform truck, string name, int n, GlobalDefines.EResourceType type)
    {
        var items = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            items[i] = new GameObject(name + " " + i);
            items[i].transform.SetParent(truck, false);
            items[i].transform.localPosition = new Vector3(i * 0.5f, 2f, 0f);
        }
        return new ItemDelivery.ItemStack { _stack = items, _resourceType = type };
    }

    static float StepUntilTime(HeadlessFixture host, Func<bool> condition, int maxFrames = 1200)
    {
        Assert.True(host.StepUntil(condition, maxFrames), "the truck never got there");
        return Time.time;
    }

    [Fact]
    public void A_visit_runs_wait_drive_in_hand_over_and_drive_off_on_time_and_credits_each_item_once_when_it_lands()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var truck = Truck();
        float t0 = Time.time;

        // The tutorial has not looped: a wait of 1 s, then the player 72 units off calls it in on the same check.
        float ready = StepUntilTime(host, () => truck._pTruckReadyToArrive);
        // Three frames of 1/60 s are allowed on top of the 1 s wait, as the state is only looked
        // at between frames.
        Assert.InRange(ready - t0, 1f, 1f + 3f / 60f);
        Assert.Equal(ItemDelivery.eState.ARRIVING, truck._pState);
        float atBay = StepUntilTime(host, () => truck._pState == ItemDelivery.eState.ON_LOADING_BAY);
        Assert.InRange(atBay - ready, ItemDelivery.ARRIVE_DURATION - 0.02f, ItemDelivery.ARRIVE_DURATION + 0.05f);
        Assert.Equal(48f, truck.transform.position.X, 3);

        // Standing in the loading zone: every physics step asks again; one hand-over runs.
        var hidden = new List<float>();
        bool heldDuring = false;
        int shown = truck._pDeliveryItemCount;
        float last = 0f;
        // Eight items at 0.312 s take about 2.5 s; the 10 s limit keeps a truck that never leaves
        // from looping forever.
        while (truck._pState == ItemDelivery.eState.ON_LOADING_BAY && Time.time - atBay < 10f)
        {
            truck.GiveDeliveryItemsToPlayer();
            // The first item goes inside the call.
            if (truck._pDeliveryItemCount < shown) { hidden.Add(Time.time); shown = truck._pDeliveryItemCount; }
            host.Step();
            if (truck._pDeliveryItemCount < shown) { hidden.Add(Time.time); shown = truck._pDeliveryItemCount; }
            // Checked from the second item on, when the hand-over is under way; one held frame is
            // enough to set the flag.
            if (truck._pGivingItemsToPlayer && hidden.Count > 1) heldDuring |= GameManager._pIsMovementHeld;
            // The zero test keeps the first frame that saw all eight gone; later frames must not
            // move it.
            if (hidden.Count == 8 && last == 0f) last = Time.time;
        }
        Assert.Equal(8, hidden.Count);
        // An item is hidden on a frame, so a gap may run up to one and a half frames over 0.312 s;
        // the millisecond below covers float rounding.
        for (int i = 1; i < hidden.Count; i++) Assert.InRange(hidden[i] - hidden[i - 1], 0.312f - 1e-3f, 0.312f + 1.5f / 60f);
        Assert.True(heldDuring, "the player could walk during the hand-over");
        Assert.False(GameManager._pIsMovementHeld);
        // The 0.35 s of slack takes in the 0.312 s wait that also follows the last item.
        Assert.InRange(Time.time - last, ItemDelivery.DEPART_PAUSE, ItemDelivery.DEPART_PAUSE + 0.35f);

        // Each item was entered once on its side, and the store holds one stack's worth per item.
        Assert.Equal(10, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        // Each item is worth five: 2 scrap give 10 and 6 dynamite give 30, while the carried
        // stacks below grow by one per item.
        Assert.Equal(30, ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE));
        Assert.Equal(2, player._carryRightItems.Count);
        Assert.Equal(6, player._carryLeftItems.Count);
        Assert.Equal(player._carryLeftItems.Count, player._carryLeftItems.Distinct().Count());

        // Looped once now: the next wait is the authored 20 s, and the truck parks 28 to the east of its start.
        GameManager._pSaveData._data._ftueLoops = 1;
        float gone = StepUntilTime(host, () => truck._pState == ItemDelivery.eState.WAITING_TO_ARRIVE, 600);
        Assert.Equal(104f, truck.transform.position.X, 3);
        Assert.InRange(truck._pWaitCountdown, 20f - 2f / 60f, 20f);
        // All eight items show again, so the bed is full for the next visit.
        Assert.Equal(8, truck._pDeliveryItemCount);
        Assert.InRange(gone - last, ItemDelivery.DEPART_PAUSE + ItemDelivery.DEPART_DURATION - 0.05f, ItemDelivery.DEPART_PAUSE + ItemDelivery.DEPART_DURATION + 0.4f);
    }

    [Fact]
    public void A_truck_switched_off_during_its_hand_over_gives_the_players_movement_back()
    {
        using var host = new HeadlessFixture();
        new LineFixture().Start(host);
        var truck = Truck();
        Assert.True(host.StepUntil(() => truck._pState == ItemDelivery.eState.ON_LOADING_BAY, 600));
        truck.GiveDeliveryItemsToPlayer();
        // Items go at 0, 0.312 and 0.624 s, so at 0.7 s three are gone and the hand-over is still
        // running when the truck is switched off.
        host.StepSeconds(0.7f);
        Assert.True(GameManager._pIsMovementHeld);

        truck.gameObject.SetActive(false);
        host.Step();

        Assert.False(GameManager._pIsMovementHeld);
        Assert.False(truck._pGivingItemsToPlayer);
    }

    [Fact]
    public void Standing_by_the_truck_before_it_is_at_the_bay_gives_nothing_and_a_bed_of_other_kinds_gives_nothing()
    {
        using var host = new HeadlessFixture();
        new LineFixture().Start(host);
        var truck = Truck();
        // Only the first stack becomes wood. Dynamite still reaching 30 at the end shows that the
        // kind is judged stack by stack.
        truck._itemStacks[0]._resourceType = GlobalDefines.EResourceType.WOOD;
        host.Step();
        truck.GiveDeliveryItemsToPlayer();
        host.StepSeconds(0.5f);
        Assert.Equal(8, truck._pDeliveryItemCount);
        Assert.True(host.StepUntil(() => truck._pState == ItemDelivery.eState.ON_LOADING_BAY, 600));
        truck.GiveDeliveryItemsToPlayer();
        Assert.True(host.StepUntil(() => !truck._pGivingItemsToPlayer, 600));
        // Credit comes only on landing, so the extra half second gives items still in the air time
        // to arrive.
        host.StepSeconds(0.5f);
        Assert.Equal(0, ResourceManager.GetResource(GlobalDefines.EResourceType.WOOD));
        Assert.Equal(30, ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE));
    }
    [Fact]
    public void An_item_the_pool_cannot_give_is_still_hidden_and_waited_for_and_gives_nothing()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        // Scrap takes its flying item from this pool, so both scrap items fail to get one;
        // dynamite does not need it and still credits 30.
        ObjectPool._pInstance!._metalPool = null;
        var truck = Truck();
        Assert.True(host.StepUntil(() => truck._pState == ItemDelivery.eState.ON_LOADING_BAY, 600));
        float start = Time.time;
        truck.GiveDeliveryItemsToPlayer();
        Assert.True(host.StepUntil(() => !truck._pGivingItemsToPlayer, 600));
        // A failed item keeps its slot: 8 x 0.312 = 2.496 s, as in a full hand-over. Skipping the
        // two scrap items would end it near 1.87 s.
        Assert.InRange(Time.time - start, 8 * 0.312f - 0.02f, 8 * 0.312f + 0.1f);
        host.StepSeconds(0.5f);
        Assert.Equal(0, truck._pDeliveryItemCount);
        Assert.Empty(player._carryRightItems);
        Assert.Equal(0, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.Equal(30, ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE));
        Assert.False(GameManager._pIsMovementHeld);
    }
}
