/*
 * Runs an ItemProducer on the headless island, from feeding raw materials to packs on the belt, on
 * the ground, in a turret or on the player. Each test opens its own HeadlessFixture, starts the
 * island through LineFixture and builds a producer by hand. It then steps one frame before
 * ordering anything. Orders come either from the feed or straight from ProduceItems, and the tests
 * step until a count is reached and check where the packs ended up. Ammunition and resources live
 * in static managers, so the island has to be started before they are touched.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.World.Production;

/// <summary>
/// The producer on the small island: a fed dynamite item orders four packs, the conveyor puts them out 3 s apart,
/// the throw lands in its band, the full conveyor loads its turret while a whole pack fits, and the collection box
/// hands packs over up to the carry limit.
/// </summary>
public class ProducerTests
{
    /// <summary>
    /// One frame at 60 per second, the tolerance for events that can only be seen at a frame
    /// boundary.
    /// </summary>
    const float FRAME = 1f / 60f;

    /// <summary>
    /// Gives the producer a feed that loads whatever the player carries. It is linked before the
    /// caller's next host.Step, so the feed's first frame already has its producer.
    /// </summary>
    static ItemRawMaterials Feed(ItemProducer producer)
    {
        var feed = new GameObject("Feed").AddComponent<ItemRawMaterials>();
        feed.transform.position = new Vector3(0f, 0f, -1f);
        feed._producer = producer;
        return feed;
    }

    [Fact]
    public void One_fed_dynamite_item_orders_four_packs_that_go_on_the_conveyor_3_s_apart_and_the_scrap_orders_none()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var producer = LineFixture.Producer();
        var feed = Feed(producer);
        host.Step();
        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.DYNAMITE, 5, Vector3.Zero, false);
        Assert.Single(player._carryLeftItems);
        // Taken before the feed is loaded, so the delay checked below includes the feed's own
        // wait.
        float fed = Time.time;
        feed.AddStacksToEntryBelts();

        // Scrap pass skipped (none held): 650 ms, the 0.5 s jump and 1.857 s of belt, then four orders.
        Assert.True(host.StepUntil(() => producer._pProducedItemCount > 0 || producer._pProductionLineItems.Count > 0, 600));
        // The sum is 0.65 + 0.5 + 1.857 = 3.007 s, so the orders must show up between about 2.987
        // and 3.057 s. The wait above accepts a pack on the line as well as a pending order,
        // because the first order may already have become a pack when the test looks.
        Assert.InRange(Time.time - fed, 0.65f + 0.5f + 3.25f / 1.75f - 0.02f, 0.65f + 0.5f + 3.25f / 1.75f + 0.05f);
        Assert.Equal(0, ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE));
        Assert.Empty(player._carryLeftItems);

        var outTimes = new List<float>();
        int seen = 0, placed = 0;
        float start = Time.time;
        // The fourth pack is due 9 s after the first, so 10.5 s covers all four with room to
        // spare.
        while (Time.time - start < 10.5f)
        {
            int onLine = producer._pProductionLineItems.Count;
            int pending = producer._pProducedItemCount;
            // Packs put out so far: four ordered minus those still pending.
            placed = 4 - pending;
            // Catches up one entry per pack, so two packs put out within one frame would give two
            // equal times and fail the spacing check below.
            while (seen < placed) { outTimes.Add(Time.time); seen++; }
            host.Step();
        }
        Assert.Equal(4, outTimes.Count);
        // Measured from the first pack and not from the previous one, so that frame rounding can't
        // add up. For i = 2 the window is 5.983 to 6.033 s.
        for (int i = 1; i < 4; i++) Assert.InRange(outTimes[i] - outTimes[0], 3f * i - FRAME, 3f * i + 2 * FRAME);
        Assert.Equal(0f, producer._pTargetProgress);
    }

    [Fact]
    public void Scrap_fed_alone_rides_its_belt_and_orders_nothing()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var producer = LineFixture.Producer();
        var feed = Feed(producer);
        host.Step();
        // Twelve scrap fill three stacks. One load takes a single stack of 5, which leaves 7 in
        // two stacks.
        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.SCRAP, 12, Vector3.Zero, false);
        Assert.Equal(3, player._carryRightItems.Count);
        feed.AddStacksToEntryBelts();
        // Longer than the 3 s or so after which fed dynamite places its orders, so a count of zero
        // means no order and not an early look.
        host.StepSeconds(4f);
        Assert.Equal(7, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.Equal(2, player._carryRightItems.Count);
        Assert.Equal(0, producer._pProducedItemCount);
        Assert.Empty(producer._pProductionLineItems);
    }

    /// <summary>
    /// The span is 21.63 - 15.87 = 5.76, so two halves must give 15.87 + 2.88 = 18.75, compared to
    /// two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 15.87f)]
    [InlineData(1f, 1f, 21.63f)]
    [InlineData(0.5f, 0.5f, 18.75f)]
    public void The_throw_distance_runs_from_15_87_to_21_63(float v1, float v2, float expected) =>
        Assert.Equal(expected, ItemProducer.EjectDistance(v1, v2), 2);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Thrown_packs_land_in_the_distance_band_and_8_further_per_open_extension(bool extended)
    {
        using var host = new HeadlessFixture();
        var fixture = new LineFixture();
        fixture.Start(host);
        // The start cell is open: as an extension it adds one tile; the locked cell keeps the line short of its turret.
        var open = fixture.Island.Tiles.Single(t => t._id == "t1");
        var locked = fixture.Island.Tiles.Single(t => t._id == "t2");
        var producer = extended ? LineFixture.Producer(open, locked) : LineFixture.Producer();
        host.Step();
        producer._productionSpeed = 10f;
        // Twelve packs give the band check a spread of throws, and the raised speed above keeps
        // the wait within 1200 frames.
        producer.ProduceItems(12);
        Assert.True(host.StepUntil(() => LineFixture.Ground(producer).lying == 12, 1200), "the packs never all landed");
        // Two extensions are passed in the extended case, but the locked one adds no distance, so
        // the shift is one tile and not two.
        int c = extended ? 1 : 0;
        var p = producer.transform.position;
        foreach (Transform child in producer.transform)
        {
            // The belt entry points are children of the producer too, so the tag picks out the
            // packs.
            if (!child.CompareTag(GlobalDefines.TAG_STOCK_ITEM)) continue;
            var d = child.position - p;
            // The band is a ring around a centre moved 8 north per open extension, and height is
            // left out. With one extension, a pack 26 north of the machine is at 26 - 8 = 18,
            // inside the band.
            float r = MathF.Sqrt(d.X * d.X + (d.Z - 8f * c) * (d.Z - 8f * c));
            Assert.InRange(r, 15.87f - 0.01f, 21.63f + 0.01f);
            Assert.True(d.Z > 0f, "a pack landed behind the machine");
        }
    }

    [Fact]
    public void With_every_extension_open_and_the_turret_active_packs_go_into_the_turret_and_never_reach_the_ground()
    {
        using var host = new HeadlessFixture();
        var fixture = new LineFixture();
        fixture.Start(host);
        var open = fixture.Island.Tiles.Single(t => t._id == "t1");
        // The open start cell is the only extension here. A locked one after it would keep the
        // line short of the turret and the packs would be thrown.
        var producer = LineFixture.Producer(open);
        var turret = LineFixture.Turret(240, new Vector3(0f, 0f, 45f));
        producer._autoLoadTurret = turret;
        host.Step();
        producer._productionSpeed = 10f;
        producer.ProduceItems(4);
        // Four packs of 8 bullets make 32, far below the turret's limit of 240, so room plays no
        // part here.
        Assert.True(host.StepUntil(() => turret._pAmmo == 32, 1200), "the turret was not loaded: " + turret._pAmmo);
        // Gives a stray pack a further second to show up before the ground and the belt are
        // checked.
        host.StepSeconds(1f);
        Assert.Equal((0, 0), LineFixture.Ground(producer));
        Assert.Empty(producer._pProductionLineItems);
        // Those bullets were never the player's.
        Assert.Equal(0, CurrencyManager._ammo);
    }

    [Fact]
    public void A_turret_without_room_for_a_whole_pack_gets_none_and_the_pack_is_thrown()
    {
        using var host = new HeadlessFixture();
        var fixture = new LineFixture();
        fixture.Start(host);
        var producer = LineFixture.Producer(fixture.Island.Tiles.Single(t => t._id == "t1"));
        var turret = LineFixture.Turret(40, new Vector3(0f, 0f, 45f));
        // Four packs bring the turret to 32 and the reload adds 4. That leaves room for 4 bullets,
        // half a pack.
        for (int i = 0; i < 4; i++) Assert.True(turret.LoadPackFromProduction(8));
        turret.ReloadAmmo(4); // 36 of 40: no whole pack fits any more
        CurrencyManager.AddAmmo(0);
        producer._autoLoadTurret = turret;
        host.Step();
        producer._productionSpeed = 10f;
        producer.ProduceItems(2);
        Assert.True(host.StepUntil(() => LineFixture.Ground(producer).lying == 2, 1200));
        Assert.Equal(36, turret._pAmmo);
    }

    [Fact]
    public void A_batch_of_20_with_a_carry_limit_of_15_sends_15_and_the_other_5_wait_until_the_player_comes_back_with_room()
    {
        using var host = new HeadlessFixture();
        var player = new LineFixture().Start(host);
        var producer = LineFixture.Producer();
        host.Step();
        // Set after Start, because the island's start-up has to have the save data in place first.
        GameManager._pSaveData._data._playerCarryLimit = 15;
        producer._productionSpeed = 20f;
        producer.ProduceItems(20);
        Assert.True(host.StepUntil(() => LineFixture.Ground(producer).lying == 20, 2400), "the packs never all landed");

        // One handover call per frame, with twice as many frames as the limit has packs, so it is
        // the limit that stops the count at 15 and not the loop.
        for (int i = 0; i < 30; i++) { producer.GiveItemToWorker(player); host.Step(); }
        Assert.Equal(15, LineFixture.Packs(player));
        Assert.Equal(15 * 8, CurrencyManager._ammo);
        Assert.Equal(5, LineFixture.Ground(producer).lying);
        // With no pack still on its way to the player, the 15 carried and 5 lying are final and
        // add up to the batch.
        Assert.Equal(0, producer._pItemsBeingGivenCount);

        // The player hands its packs in elsewhere and comes back: the rest follow.
        CurrencyManager.DeductAmmo(15 * 8);
        Assert.Equal(0, LineFixture.Packs(player));
        for (int i = 0; i < 30; i++) { producer.GiveItemToWorker(player); host.Step(); }
        Assert.Equal(5, LineFixture.Packs(player));
        Assert.Equal(40, CurrencyManager._ammo);
        Assert.Equal(0, LineFixture.Ground(producer).lying);
    }

    [Fact]
    public void Pending_orders_with_the_packs_on_the_belt_and_the_ground_are_saved_and_a_damaged_count_is_clamped_with_a_warning()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        new LineFixture().Start(host);
        var producer = LineFixture.Producer();
        host.Step();
        producer.ProduceItems(5);
        // Pending, on the belt, in the air or lying there: each order counts once all the way.
        for (int i = 0; i < 7 * 60; i++)
        {
            host.Step();
            Assert.Equal(5, producer.PendingOrders());
        }
        SaveDataFacade.Save();
        // The default of -1 tells a missing entry from a saved number.
        Assert.Equal(5, SaveDataFacade.GetInt(producer._pOrdersKey, -1));

        SaveDataFacade.SetInt(producer._pOrdersKey, 1_000_000);
        // Built just like the first producer, so it loads from the same save key and meets the
        // damaged count.
        var again = LineFixture.Producer();
        host.Step();
        // Pending and belt are added up because the step may already have turned a loaded order
        // into a pack.
        Assert.Equal(ItemProducer.MAX_SAVED_ORDERS, again._pProducedItemCount + again._pProductionLineItems.Count);
        Assert.True(logs.Has("Warning", "LoadOrders: saved orders 1000000 out of range"));
    }
}
