/*
 * Turns a ring of eight plates by taps, given in code or with the mouse, and checks order, timing
 * and recovery. Grid builds the ring and each test then steps the host. Turns are counted through
 * the grid's log lines, so their exact wording matters here and LogCapture has to exist before the
 * first tap.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.World.Props;

public class ConveyorGridTests
{
    /// <summary>
    /// Listed in ring order, clockwise seen from above with north up. A turn moves each plate to
    /// the next entry, and the last one wraps round to the first.
    /// </summary>
    static readonly Vector3[] RingPlaces =
    {
        new(-4f, 0f, 4f), new(0f, 0f, 4f), new(4f, 0f, 4f), new(4f, 0f, 0f),
        new(4f, 0f, -4f), new(0f, 0f, -4f), new(-4f, 0f, -4f), new(-4f, 0f, 0f),
    };

    static ConveyorGrid Grid(out List<ConveyorTile> plates)
    {
        var go = new GameObject("SlidePuzzle");
        // Kept inactive while the plates are added, so that the grid wakes up with its ring
        // complete.
        go.SetActive(false);
        go.transform.position = new Vector3(32f, 0f, 16f);
        var grid = go.AddComponent<ConveyorGrid>();
        grid._fixedInPlaceMat = Material.CreateLit(new Color(0.5f, 0.5f, 0.5f, 1f), "Fixed");
        grid._moveOnGridMat = Material.CreateLit(new Color(0f, 0.6f, 0.6f, 1f), "Moving");
        plates = new List<ConveyorTile>();
        for (int i = 0; i < RingPlaces.Length; i++)
        {
            var plateObj = GameObject.CreatePrimitive(PrimitiveType.Cube);
            plateObj.name = "Plate" + i;
            plateObj.transform.SetParent(go.transform, false);
            plateObj.transform.localPosition = RingPlaces[i];
            var plate = plateObj.AddComponent<ConveyorTile>();
            plate._tileRend = plateObj.GetComponent<MeshRenderer>();
            // One fixed plate among moving ones, to check that each kind gets its own material.
            if (i == 3) plate._state = ConveyorTile.eTileState.FIXED_IN_PLACE;
            plates.Add(plate);
            grid._perimeterGrid.Add(plate);
        }
        go.SetActive(true);
        return grid;
    }

    [Fact]
    public void Quick_taps_are_turned_one_after_another_the_last_one_staggered()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var grid = Grid(out var plates);
        host.Step();
        var start = plates.Select(p => p.transform.position).ToArray();
        var ends = new List<float>();

        // All three taps come before a frame is stepped, so they are buffered together and only
        // the last turn finds no tap behind it.
        grid.Tap(); grid.Tap(); grid.Tap();
        float t0 = Time.time;
        int seen = 0;
        Assert.True(host.StepUntil(() =>
        {
            int n = logs.Messages.Count(m => m.Text == "[ConveyorGrid]  GridManager motion end");
            // Notes the time of each finished turn once, on the frame its log line is first seen.
            if (n > seen) { seen = n; ends.Add(Time.time - t0); }
            return n == 3;
        }, 600));

        Assert.Equal(3, logs.Messages.Count(m => m.Text == "[ConveyorGrid]  GridManager set in motion"));
        Assert.Equal(3, logs.Messages.Count(m => m.Text == "[ConveyorGrid]  RotateConveyorGrid 1 : 8"));
        // The first two turns move every plate together in 0.25 s; the last is staggered up to 0.25 + 7 x 0.125 s.
        Assert.InRange(ends[0], 0.25f, 0.32f);
        Assert.InRange(ends[1] - ends[0], 0.25f, 0.32f);
        Assert.InRange(ends[2] - ends[1], 1.125f, 1.2f);
        // Three turns of one place each: plate 6 ends where plate 1 began, as (6 + 3) % 8 = 1. The
        // fixed plate travels with the others.
        for (int i = 0; i < plates.Count; i++)
            Assert.True(Vector3.Distance(start[(i + 3) % 8], plates[i].transform.position) < 1e-4f, "plate " + i);
        Assert.False(grid.GRID_IN_MOTION);
        Assert.Equal(0, grid.TILES_IN_MOTION_COUNT);
        Assert.Same(grid._fixedInPlaceMat, plates[3]._tileRend!.sharedMaterial);
        Assert.Same(grid._moveOnGridMat, plates[0]._tileRend!.sharedMaterial);
    }

    [Fact]
    public void No_more_taps_are_buffered_than_the_ring_has_plates_but_each_is_logged()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var grid = Grid(out _);
        // No frame is stepped here, so no tap is consumed and the buffer can fill up to its limit.
        for (int i = 0; i < 10; i++) grid.Tap();
        Assert.Equal(8, grid.BUFFERED_TAP_COUNT);
        Assert.Equal(10, logs.Messages.Count(m => m.Text.StartsWith("[ConveyorGrid]  ConveyorGrid Tap ", StringComparison.Ordinal)));
        Assert.Equal(3, logs.Messages.Count(m => m.Text == "[ConveyorGrid]  ConveyorGrid Tap 8"));   // the 8th, 9th and 10th
    }

    [Fact]
    public void A_plate_lost_in_mid_jump_does_not_hold_the_ring_for_ever()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var grid = Grid(out var plates);
        host.Step();
        grid.Tap();
        grid.Tap();
        host.Step();
        Assert.True(grid.GRID_IN_MOTION);
        EngineObject.Destroy(plates[5].gameObject);                // its jump dies without landing
        // Both turns have to end, so the second one must also work with only seven plates left.
        Assert.True(host.StepUntil(() => logs.Messages.Count(m => m.Text == "[ConveyorGrid]  GridManager motion end") == 2, 600));
        Assert.True(logs.Has("Warning", "never landed"));
        Assert.False(grid.GRID_IN_MOTION);
        Assert.Equal(0, grid.BUFFERED_TAP_COUNT);
    }

    [Fact]
    public void A_grid_switched_off_and_on_goes_on_turning_its_taps()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var grid = Grid(out _);
        host.Step();
        grid.Tap();
        host.Step();
        // The first tap has already been consumed by then. Two consume lines in the end mean that
        // it was neither taken again nor blocked the tap that follows.
        grid.gameObject.SetActive(false);                          // stops the routine mid-turn
        grid.gameObject.SetActive(true);
        grid.Tap();
        Assert.True(host.StepUntil(() => grid.BUFFERED_TAP_COUNT == 0 && !grid.GRID_IN_MOTION, 600));
        Assert.Equal(2, logs.Messages.Count(m => m.Text == "[ConveyorGrid]  GridManager consume tap"));
    }

    [Fact]
    public void A_press_released_over_the_grids_collider_is_a_tap()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var grid = Grid(out _);
        var box = grid.gameObject.AddComponent<Trazul.Engine.Physics.BoxCollider>();
        box.size = new Vector3(12f, 1f, 12f);
        grid.gameObject.layer = 14;
        var aim = new Vector3(32f, 20f, 16f);
        // Replaces the pointer's ray with one straight down from aim. The lambda reads the
        // variable at each call, so changing aim later moves the pointer.
        Trazul.Engine.Physics.PhysicsPicker.RayProvider = _ => new Ray(aim, -Vector3.UnitY);
        host.Step();

        host.Keys.Press(KeyCode.Mouse0);
        host.Step(2);
        host.Keys.Release(KeyCode.Mouse0);
        host.Step();
        Assert.True(logs.Has("Info", "[ConveyorGrid]  ConveyorGrid Tap 1"));

        // Released away from the grid: no tap.
        host.Keys.Press(KeyCode.Mouse0);
        host.Step();
        // The collider spans 26 to 38 in x and 10 to 22 in z, so a ray at 100, 100 misses it. The
        // press still began over the grid, which makes the release the deciding part.
        aim = new Vector3(100f, 20f, 100f);
        host.Step();
        host.Keys.Release(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(1, logs.Messages.Count(m => m.Text.StartsWith("[ConveyorGrid]  ConveyorGrid Tap", StringComparison.Ordinal)));
    }
}
