/*
 * Starts the player on the authored island and checks two things it carries: the sensor that
 * switches the camera at tagged doorways, and the backpack whose cells mirror the wood and rope in
 * the store. The sensor test places the player in and out of a trigger volume and reads the log,
 * the active camera and the turn timer. The backpack tests change the store through
 * ResourceManager, let the stack refresh and compare each cell with the counts.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;
using Trazul.Tests.Play;

namespace Trazul.Tests.Characters;

/// <summary>What the player template carries besides its body, on the authored island: the door sensor and the backpack.</summary>
public class PlayerGearTests
{
    /// <summary>
    /// Builds a trigger volume that the sensor can recognise by its tag. Its centre is 1.5 up and
    /// its height 3, so it stands on the ground.
    /// </summary>
    static GameObject Doorway(string tag, Vector3 at)
    {
        var door = new GameObject("Doorway " + tag) { tag = tag, layer = TileContents.STATIONS_LAYER };
        door.transform.position = at;
        IslandShapes.TriggerBox(door, new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 5f), TileContents.STATIONS_LAYER);
        return door;
    }

    [Fact]
    public void The_door_sensor_turns_the_view_at_a_door_way_and_back_when_it_leaves_and_ignores_other_volumes()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var away = new Vector3(-4f, 0f, -20f);
        Doorway(GlobalDefines.TAG_DOORWAY_LEFT, new Vector3(12f, 0f, -20f));

        // Crossing cells and the plaza's other volumes is no door-way.
        IslandPlay.Place(player, away, 90f);
        // Half a second at walking speed 17 covers at most 8.5 units, from x -4 to about 4.5, well
        // short of the doorway at 12.
        host.Keys.Press(KeyCode.D);
        host.StepSeconds(0.5f);
        host.Keys.Release(KeyCode.D);
        host.Step(2);
        Assert.False(host.Logged(LogType.Log, "OnSenseDoorWayEnter"));
        Assert.Equal(0f, player._pRotateCameraAnimTime);

        IslandPlay.Place(player, new Vector3(12f, 0f, -20f), 90f);
        host.Step(3);
        // The player stays inside for three steps, yet the entry may be logged only once.
        Assert.Equal(1, host.Log.Count(LogType.Log, "[Player] OnSenseDoorWayEnter:DoorLeft"));
        Assert.Equal(GameManager.ECamera.FOLLOW, GameManager._pActiveCamera);
        // The timer is set to 1 on entering and runs down to 0, so a value above 0.9 means that
        // the turn has just begun.
        Assert.True(player._pRotateCameraAnimTime > 0.9f);

        IslandPlay.Place(player, away, 90f);
        host.Step(3);
        Assert.Equal(1, host.Log.Count(LogType.Log, "[Player] OnSenseDoorWayExit:DoorLeft"));
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pActiveCamera);
    }

    [Fact]
    public void Each_kind_of_backpack_cell_fills_from_its_own_first_cell_as_the_store_grows()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var pack = player.GetComponentInChildren<StackBackpack>()!;
        Assert.Equal(60, pack._itemStack.Count);                 // 5 x 3 x 2 wood cells, then as many rope cells

        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.WOOD, 7, player._pPosition, false);
        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.ROPE, 2, player._pPosition, false);
        host.StepSeconds(0.2f);
        // Draws the cells of one kind in stack order, so a failed comparison shows at once which
        // cell is wrong.
        string Shown(GlobalDefines.EResourceType kind) =>
            string.Concat(pack._itemStack.Where(c => c._resourceType == kind).Select(c => c._pIsVisible ? '#' : '.'));
        Assert.Equal(new string('#', 7) + new string('.', 23), Shown(GlobalDefines.EResourceType.WOOD));
        Assert.Equal("##" + new string('.', 28), Shown(GlobalDefines.EResourceType.ROPE));

        // One more log: the eighth wood cell appears within one refresh, and nothing else changes.
        _ = ResourceManager.AddResource(GlobalDefines.EResourceType.WOOD, 1, player._pPosition, false);
        host.StepSeconds(0.14f);
        Assert.Equal(new string('#', 8) + new string('.', 22), Shown(GlobalDefines.EResourceType.WOOD));
        Assert.Equal("##" + new string('.', 28), Shown(GlobalDefines.EResourceType.ROPE));

        // The cells stand in columns of five, rising from the bottom, on the player's back.
        var wood = pack._itemStack.Where(c => c._resourceType == GlobalDefines.EResourceType.WOOD).ToList();
        Assert.True(wood[1].transform.localPosition.Y > wood[0].transform.localPosition.Y);
        // Cell 5 is the first of the second column; cell 15, after 5 x 3 cells, is the first of
        // the second layer, further back along -z.
        Assert.True(wood[5].transform.localPosition.X > wood[4].transform.localPosition.X);
        Assert.True(wood[15].transform.localPosition.Z < wood[0].transform.localPosition.Z);
    }

    [Fact]
    public void After_every_change_of_the_store_the_backpack_shows_and_bounces_what_the_counts_call_for_and_nothing_more()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var pack = player.GetComponentInChildren<StackBackpack>()!;
        host.StepSeconds(0.2f);
        var kinds = new[] { GlobalDefines.EResourceType.WOOD, GlobalDefines.EResourceType.ROPE };
        // The fixed seed makes a failing round repeat exactly.
        var rng = new Random(11);
        var wasShown = new bool[pack._itemStack.Count];

        // Each round changes the store (or leaves it, or changes it and back), refreshes, then lets the timed
        // refreshes of a few frames find the same counts.
        for (int round = 0; round < 80; round++)
        {
            for (int i = 0; i < wasShown.Length; i++)
            {
                wasShown[i] = pack._itemStack[i]._pIsVisible;
                // With the timers cleared, a value of 1 after the refresh can only come from a
                // bounce started by that refresh.
                pack._itemStack[i]._react!.reactAnimTime = 0f;
            }
            var kind = kinds[rng.Next(kinds.Length)];
            int amount = rng.Next(1, 12);
            // A draw of 3 matches no case and leaves the store as it is. The amount taken may
            // exceed the stock, which is why the expected counts are read back from the store
            // rather than tracked here.
            switch (rng.Next(4))
            {
                case 0: _ = ResourceManager.AddResource(kind, amount, player._pPosition, false); break;
                case 1: ResourceManager.TryGetResource(kind, amount); break;
                case 2:
                    _ = ResourceManager.AddResource(kind, amount, player._pPosition, false);
                    // Adding and taking the same amount before any refresh leaves the count
                    // unchanged, so no cell may bounce.
                    ResourceManager.TryGetResource(kind, amount);
                    break;
            }
            // Refreshing by hand, with no frame stepped, lets the bounce timers be read before
            // they run down.
            pack.UpdateStack();

            for (int i = 0; i < wasShown.Length; i++)
            {
                var cell = pack._itemStack[i];
                // The kinds lie one after the other, 30 cells each: index 34 is rope cell 4, which
                // shows once the store holds at least 5 ropes.
                int k = i % pack._pCellsPerKind;
                bool shows = k < ResourceManager.GetResource(cell._resourceType);
                Assert.True(shows == cell._pIsVisible, $"round {round}: {cell._resourceType} cell {k} shows {cell._pIsVisible}");
                // A cell bounces only when it goes from hidden to shown; one that was already
                // visible must stay still.
                Assert.True((shows && !wasShown[i]) == (cell._react!.reactAnimTime == 1f), $"round {round}: {cell._resourceType} cell {k} bounce");
            }
            host.Step(rng.Next(1, 20));
            for (int i = 0; i < wasShown.Length; i++)
                Assert.Equal(i % pack._pCellsPerKind < ResourceManager.GetResource(pack._itemStack[i]._resourceType), pack._itemStack[i]._pIsVisible);
        }
    }
}
