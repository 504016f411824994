/*
 * Checks how an ItemConsumer moves packs of 8 bullets from a player to a turret, how many helpers
 * it counts, and how the goods left on a player's stack fall into place. The hand-over tests build
 * a player, a turret and an intake through LineFixture, add ammo, call ConsumeItemToDest and then
 * let time pass. Packs fly for a while before they load, so results are read only after the host
 * has been stepped. Three figures must agree at the end: the turret's ammo, the packs still
 * carried and CurrencyManager's counter.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.World.Production;

/// <summary>
/// A turret's intake taking the packs a player carries: whole packs only under the cap, the rest staying on the
/// player's stack with the counter matching it, and the stack's goods closing up after a hand-over.
/// </summary>
public class ConsumerTests
{
    /// <summary>
    /// A pack is taken only if all 8 bullets fit. With cap 100 and 88 loaded, the first pack makes
    /// 96, a second would make 104, so two of three stay carried. A cap of 0 sets no limit, and all
    /// five packs load.
    /// </summary>
    [Theory]
    // cap, loaded, packs carried -> turret after, packs left on the player
    [InlineData(100, 96, 1, 96, 1)]
    [InlineData(100, 88, 1, 96, 0)]
    [InlineData(100, 88, 3, 96, 2)]
    [InlineData(0, 0, 5, 40, 0)]
    [InlineData(320, 0, 5, 40, 0)]
    public void A_capped_turret_takes_whole_packs_only_and_the_rest_stay_carried_with_the_counter_matching(int cap, int loaded, int carried, int after, int left)
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var turret = LineFixture.Turret(cap, new Vector3(0f, 0f, 30f));
        // Loads whole packs, so 88 becomes 11 calls; a loaded value that is not a multiple of 8
        // would be rounded down.
        for (int i = 0; i < loaded / 8; i++) Assert.True(turret.LoadPackFromProduction(8));
        var intake = LineFixture.Intake(turret, new Vector3(0f, 0f, 28f));
        CurrencyManager.AddAmmo(carried * 8);
        Assert.Equal(carried, LineFixture.Packs(player));
        host.Step();

        intake.ConsumeItemToDest(player);
        host.StepSeconds(1f);

        Assert.Equal(after, turret._pAmmo);
        Assert.Equal(left, LineFixture.Packs(player));
        Assert.Equal(left * 8, CurrencyManager._ammo);
        Assert.Equal(0, intake._pBulletsInFlight);
    }

    /// <summary>
    /// A cap of 16 has room for two packs. The second call comes one frame after the first, so
    /// packs in flight must already count against the cap; three of the five stay, worth 24
    /// bullets.
    /// </summary>
    [Fact]
    public void Two_hand_overs_in_a_row_never_load_more_than_the_cap_while_packs_are_still_flying()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var turret = LineFixture.Turret(16, new Vector3(0f, 0f, 30f));
        var intake = LineFixture.Intake(turret, new Vector3(0f, 0f, 28f));
        CurrencyManager.AddAmmo(5 * 8);
        host.Step();
        intake.ConsumeItemToDest(player);
        host.Step();
        intake.ConsumeItemToDest(player);
        host.StepSeconds(1f);
        Assert.Equal(16, turret._pAmmo);
        Assert.Equal(3, LineFixture.Packs(player));
        Assert.Equal(24, CurrencyManager._ammo);
    }

    [Fact]
    public void An_intake_without_a_slot_leaves_the_packs_carried()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var turret = LineFixture.Turret(0, new Vector3(0f, 0f, 30f));
        var intake = LineFixture.Intake(turret, new Vector3(0f, 0f, 28f));
        // An empty list leaves the packs nowhere to land. The turret has no cap, so a refusal can
        // only come from the missing slot.
        intake._produceDest!._items = Array.Empty<ProducedItemDest.ItemDisplayFormat>();
        CurrencyManager.AddAmmo(16);
        intake.ConsumeItemToDest(player);
        host.StepSeconds(1f);
        Assert.Equal(2, LineFixture.Packs(player));
        Assert.Equal(0, turret._pAmmo);
    }

    /// <summary>
    /// Each run of one kind drops as a block until its lowest item is at 0.5. The first run falls
    /// 2.5, from 3 and 4 to 0.5 and 1.5, keeping its spacing; the second falls 5.5, from 6 to 0.5.
    /// The pack is of the kind passed in, so it stays at 1.
    /// </summary>
    [Fact]
    public void The_falling_pass_drops_one_run_of_goods_per_round_keeps_the_intakes_own_kind_and_ends()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var runner = new GameObject("Runner").AddComponent<ItemConsumer>();
        // Goods at heights 3, 4 (kind A) and 6 (kind B) over a pack at 1, which stays put.
        (ProducedItem.EProducedItemSubType kind, float y)[] stack =
            [(ProducedItem.EProducedItemSubType.AMMO, 1f), ((ProducedItem.EProducedItemSubType)7, 3f), ((ProducedItem.EProducedItemSubType)7, 4f), ((ProducedItem.EProducedItemSubType)8, 6f)];
        var items = new List<GameObject>();
        foreach (var (kind, y) in stack)
        {
            var go = new GameObject("Item " + kind) { tag = GlobalDefines.TAG_STOCK_ITEM };
            go.AddComponent<ProducedItem>()._producedVisualType = kind;
            go.transform.SetParent(player._carryPoint, false);
            go.transform.localPosition = new Vector3(0f, y, 0f);
            items.Add(go);
        }
        bool ended = false;
        // Wraps the pass so that the flag is set only once it has finished; correct heights alone
        // would not reveal a coroutine that keeps running.
        System.Collections.IEnumerator Watch()
        {
            yield return CarriedStackFall.FallingStack(player, ProducedItem.EProducedItemSubType.AMMO);
            ended = true;
        }
        runner.StartCoroutine(Watch());
        host.StepSeconds(0.2f);
        Assert.True(player._pStackItemsFallingCount > 0);
        host.StepSeconds(3f);

        Assert.Equal(1f, items[0].transform.localPosition.Y, 3);
        Assert.Equal(0.5f, items[1].transform.localPosition.Y, 3);
        Assert.Equal(1.5f, items[2].transform.localPosition.Y, 3);
        Assert.Equal(0.5f, items[3].transform.localPosition.Y, 3);
        Assert.Equal(0, player._pStackItemsFallingCount);
        Assert.True(ended, "the falling pass never ended");
    }
    /// <summary>
    /// All four helpers stand inside the 6 wide box, at x from -1.5 to 1.5, yet the count stops at
    /// 3. The checks fall at 0.5, 19.5 and 20.5 s, either side of the 20 s limit, and the count
    /// clears although nobody has left.
    /// </summary>
    [Fact]
    public void Helpers_in_the_intake_count_up_to_three_and_the_count_clears_20_s_after_the_last_came_in()
    {
        using var host = new HeadlessFixture();
        new LineFixture().Start(host);
        var intake = LineFixture.Intake(LineFixture.Turret(0, new Vector3(0f, 0f, 60f)), new Vector3(0f, 0f, 40f));
        var box = intake.gameObject.AddComponent<Trazul.Engine.Physics.BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(6f, 3f, 6f);
        var body = intake.gameObject.AddComponent<Trazul.Engine.Physics.Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        for (int i = 0; i < 4; i++)
        {
            var helper = new GameObject("Helper " + i) { tag = GlobalDefines.TAG_HELPER };
            helper.transform.position = new Vector3(-1.5f + i, 0f, 40f);
            var capsule = helper.AddComponent<Trazul.Engine.Physics.CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = 0.25f;
            capsule.height = 2f;
            capsule.center = new Vector3(0f, 1f, 0f);
        }
        host.StepSeconds(0.5f);
        Assert.Equal(3, intake._pHelpersAtConsumer);
        host.StepSeconds(19f);
        Assert.Equal(3, intake._pHelpersAtConsumer);
        host.StepSeconds(1f);
        Assert.Equal(0, intake._pHelpersAtConsumer);
    }
}
