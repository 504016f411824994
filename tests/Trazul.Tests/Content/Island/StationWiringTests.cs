/*
 * Starts the island in play and reads components back from the running scene to compare them with
 * the level's numbers. The truck is looked up straight after the start; the assembler tile is then
 * unlocked, and its producer, upgrade pad and raw-material store are searched for two frames
 * later. Intakes are matched to turret rows by turret ID, and the log captured from before the
 * start must hold no errors.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;
using Trazul.Tests.Play;

namespace Trazul.Tests.Content.Island;

/// <summary>The ammunition line stands on the island where the level puts it, each station with what it works on.</summary>
public class StationWiringTests
{
    [Fact]
    public void The_truck_the_assembler_line_and_the_intakes_are_wired_as_the_level_sets_them()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        IslandPlay.Start(host);

        var truck = Assert.Single(EngineObject.FindObjectsOfType<ItemDelivery>());
        Assert.Equal(StationTuning.TRUCK_WAIT, truck._waitDelay);
        // The comparison is ordered: the scrap stack with 2 items must come before the dynamite
        // stack with 6.
        Assert.Equal(new[] { (GlobalDefines.EResourceType.SCRAP, 2), (GlobalDefines.EResourceType.DYNAMITE, 6) },
            truck._itemStacks.Select(s => (s._resourceType, s._stack.Length)));
        var wheels = truck.GetComponent<WheelController>()!;
        Assert.NotNull(wheels._wheelsFront);
        Assert.Equal(2, wheels._wheelsFront!.GetComponentsInChildren<Trazul.Engine.Rendering.MeshRenderer>().Count(r => r.name.StartsWith("Wheel ")));
        Assert.NotNull(truck.GetComponent<Rigidbody>());
        Assert.Same(truck, EngineObject.FindObjectOfType<FtueController>()!._deliveryTruck);

        // The assembler's contents wake when it is bought.
        IslandPlay.Tile(IslandPlay.ASSEMBLER).Unlock(true, false);
        // The producer must already report production as started below, so the woken components
        // need frames to run first.
        host.Step(2);
        var producer = Assert.Single(EngineObject.FindObjectsOfType<ItemProducer>());
        Assert.Equal(new[] { "FTUE_AMMO", "CONVEYOR_EXT_2" }, producer._extentions.Select(t => t._id));
        Assert.Equal(1, producer._autoLoadTurret!.ID);
        Assert.Equal(new Vector3(3f, 3.2f, -7f), producer._leftBeltEntryPoint!.position);
        Assert.Equal(new Vector3(-3f, 3.2f, -7f), producer._rightBeltEntryPoint!.position);
        Assert.True(producer._pProductionStarted);
        var pad = producer._upgrader!;
        Assert.Equal("T-16_-3_UntaggeditemProdupg", pad._pSaveKey);
        Assert.Equal(StationTuning.UpgradePrices, pad._cashRequiredForLvl);
        Assert.Same(producer, Assert.Single(EngineObject.FindObjectsOfType<ItemRawMaterials>())._producer);

        // The search includes inactive objects, so an intake counts whether or not its cell is
        // unlocked.
        var intakes = EngineObject.FindObjectsOfType<ItemConsumer>(true);
        Assert.Equal(4, intakes.Length);
        foreach (var row in TileContents.Turrets)
        {
            // Single fails on no match as well as on two, so a turret row must have exactly one
            // intake.
            var intake = Assert.Single(intakes, i => i._ammoConsumerTurret!.ID == row.Id);
            Assert.Equal(new Vector3(row.IntakeX, 2.2f, 39.5f), intake._produceDest!._items[0]._pos!.position);
            Assert.Equal(ProducedItem.EProducedItemType.WEAPONS, intake._itemClass);
        }
        Assert.Empty(logs.Errors);
    }
}
