using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace Trazul.Tests.World.Island;

/// <summary>The broad phase's cells of an area are made over the frames after the first, a slab a frame.</summary>
public class BroadPhaseReservationTests
{
    static readonly Vector3 Min = new(-64f, -4f, 0f), Max = new(64f, 8f, 128f);

    static int CellsOfTheWholeArea()
    {
        using var host = new HeadlessFixture();
        int before = host.Runtime.GetSystem<PhysicsWorld>().CellCount;
        Physics.ReserveBroadPhase(Min, Max);
        return host.Runtime.GetSystem<PhysicsWorld>().CellCount - before;
    }

    [Fact]
    public void The_first_frame_makes_none_and_the_slabs_together_make_every_cell_of_the_area()
    {
        int whole = CellsOfTheWholeArea();
        using var host = new HeadlessFixture();
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        int start = world.CellCount;
        var reservation = new GameObject("Field").AddComponent<BroadPhaseReservation>();
        reservation._min = Min;
        reservation._max = Max;
        reservation._contacts = 64;
        reservation._slabs = 4;
        host.Step();
        Assert.Equal(start, world.CellCount);
        var made = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            host.Step();
            made.Add(world.CellCount - start);
        }
        Assert.True(reservation._pIsDone);
        Assert.Equal(whole, made[^1]);
        // Each frame made a share of it, none all of it at once.
        for (int i = 0; i < made.Count; i++) Assert.True(made[i] > (i == 0 ? 0 : made[i - 1]), string.Join(", ", made));
        host.Step(3);
        Assert.Equal(whole, world.CellCount - start);
    }

    [Fact]
    public void The_island_has_made_every_cell_its_walkers_and_its_battle_sweep_within_its_first_frames()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host, settleSeconds: 0f);
        host.Step(20);
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        int before = world.CellCount;
        // Asking for them again makes none: a customer, helper or shot entering one for the first time allocates nothing.
        Assert.Equal(0, Physics.ReserveBroadPhase(StationTuning.MarketWalkMin, StationTuning.MarketWalkMax));
        Assert.Equal(0, Physics.ReserveBroadPhase(DefenceTuning.BattlefieldMin, DefenceTuning.BattlefieldMax));
        Assert.Equal(before, world.CellCount);
    }
}
