/*
 * Checks path finding, nearest-point sampling and raycasts on the navigation mesh against small
 * worlds of flat rectangular ground and carving box walls. Each test opens a HeadlessFixture
 * first, adds its sources, and then asks the static NavMesh class, so the answers depend on the
 * sources present at that moment. Some tests step the fixture between an edit and a query, while
 * others query straight after the edit and expect it to count already. Expected values come from
 * the geometry, with ranges where the grid's cells or corner smoothing shift a result slightly.
 */
using Trazul.Engine.Navigation;
using static Trazul.Engine.Tests.Navigation.NavWorld;

namespace Trazul.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    [Fact]
    public void Path_goes_around_a_carving_wall_with_smoothed_corners()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 20)); // from z = -10 to 10
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(new Vector3(-10, 0, 0), c[0], new Vec3Comparer(0.01f));
        Assert.Equal(new Vector3(10, 0, 0), c[^1], new Vec3Comparer(0.01f));
        Assert.True(LegsAreClear(path));
        // Around one end of the wall: two legs of about √(10² + 10²) each, and only the corners at the wall's end.
        Assert.InRange(path.GetLength(), 28f, 30f);
        // The start, the target and one or two corners at the wall's end. An unsmoothed path would
        // carry many more points and fail here.
        Assert.InRange(c.Length, 3, 4);
        // The first and last corners are the end points, so the loop skips them. Abs accepts
        // either end of the wall, since z = 10 and z = -10 give equally short detours.
        for (int i = 1; i < c.Length - 1; i++) Assert.InRange(MathF.Abs(c[i].Z), 10f, 11.5f);
    }

    [Fact]
    public void Path_to_an_unreachable_point_is_partial_and_ends_at_the_nearest_reachable_point()
    {
        using var f = new HeadlessFixture();
        // The arguments run min x, min z, max x, max z, so this island ends at x = 0 and the next
        // begins at x = 5, leaving a gap of 5 with no ground.
        Ground(-20, -10, 0, 10);
        Ground(5, -10, 20, 10); // a separate island
        var path = new NavMeshPath();

        // A partial path still returns true; only the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 2), new Vector3(10, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The point of the first island closest to (10, 0, 2) is (0, 0, 2), so the path should
        // stop up to half a metre short of the edge at x = 0, with z still near 2.
        Assert.InRange(end.X, -0.5f, 0f);
        Assert.InRange(end.Z, 1.5f, 2.5f);

        // A target far off any ground: the path ends at the edge nearest to it.
        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(-10, 0, 100), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The ground ends at z = 10, and straight towards the target the nearest edge point keeps
        // x = -10.
        Assert.InRange(path.corners[^1].Z, 9.5f, 10f);
        Assert.InRange(path.corners[^1].X, -10.5f, -9.5f);
    }

    [Fact]
    public void Path_inside_a_walled_pen_is_partial_to_the_wall_nearest_the_target()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        // A closed pen around the target.
        Wall(new Vector3(10, 1, 5), new Vector3(10, 2, 1));
        Wall(new Vector3(10, 1, -5), new Vector3(10, 2, 1));
        // The side walls are 11 long, from z = -5.5 to 5.5, so they overlap the ends of the other
        // two walls and leave no gap at the pen's corners.
        Wall(new Vector3(5, 1, 0), new Vector3(1, 2, 11));
        Wall(new Vector3(15, 1, 0), new Vector3(1, 2, 11));
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // Inside cells are reachable from nowhere outside; the outside point nearest (10, 0, 0) is just beyond a wall.
        Assert.InRange(Flat(end, new Vector3(10, 0, 0)), 5f, 6.5f);
        Assert.True(LegsAreClear(path));
    }

    [Fact]
    public void Bad_input_fails_quietly_with_the_documented_result()
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);
        var path = new NavMeshPath();

        // The NaN start must give false, an invalid status, no corners and a logged warning, not
        // an exception.
        Assert.False(NavMesh.CalculatePath(new Vector3(float.NaN, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
        Assert.True(f.Logged(LogType.Warning, "not a number"));

        // A start far from the ground is no path at all.
        Assert.False(NavMesh.CalculatePath(new Vector3(50, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);

        Assert.False(NavMesh.SamplePosition(new Vector3(float.NaN, 0, 0), out var hit, 5f, NavMesh.AllAreas));
        Assert.False(hit.hit);
    }

    /// <summary>
    /// Columns are the query point x, y, z, the allowed distance, whether a hit is expected, and
    /// the hit's x and z. The point (12, 0, 0) is 2 from the edge at x = 10, so a limit of 3 finds
    /// it and 1.5 does not.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 1f, true, 3f, 4f)]     // on the ground: the same point
    [InlineData(12f, 0f, 0f, 3f, true, 10f, 0f)]   // beside the ground: the nearest edge point
    [InlineData(12f, 0f, 0f, 1.5f, false, 0f, 0f)] // farther than allowed
    [InlineData(0f, 5f, 0f, 3f, false, 0f, 0f)]    // high above: the distance is in 3D
    [InlineData(0f, 2f, 0f, 3f, true, 0f, 0f)]
    public void SamplePosition_finds_the_nearest_ground_point_within_the_distance(float x, float y, float z, float max, bool found, float ex, float ez)
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);

        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, max, NavMesh.AllAreas));

        Assert.Equal(found, hit.hit);
        // In the rows that expect no hit, ex and ez carry no meaning, so the position is not
        // compared.
        if (!found) return;
        Assert.Equal(ex, hit.position.X, 0.01f);
        Assert.Equal(0f, hit.position.Y, 0.001f);
        Assert.Equal(ez, hit.position.Z, 0.01f);
        // The ground was made without an area argument and lies in area 0, whose mask bit is 1 <<
        // 0 = 1.
        Assert.Equal(1, hit.mask);
    }

    /// <summary>
    /// The wrap always lands in 0 to 31: 35 - 32 = 3, and -1 + 32 = 31. C#'s % operator alone would
    /// leave -1 negative.
    /// </summary>
    [Theory]
    [InlineData(35, 3)]
    [InlineData(32, 0)]
    [InlineData(-1, 31)]
    public void Out_of_range_areas_wrap_modulo_32_in_mask_and_ground(int area, int wrapped)
    {
        using var f = new HeadlessFixture();
        var s = Ground(-10, -10, 10, 10, area: area);
        // For area 31 the mask is 1 << 31, a negative int but still a single bit, so masks must be
        // tested bit by bit and not by sign.
        Assert.Equal(1 << wrapped, s.areaMask);
        // Querying with the surface's own mask and reading the hit's mask shows that the component
        // and the built ground agree on the wrapped area.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 1f, s.areaMask));
        Assert.Equal(1 << wrapped, hit.mask);
    }

    [Fact]
    public void Area_masks_select_the_ground_and_names_map_to_areas()
    {
        using var f = new HeadlessFixture();
        var s = Ground(-10, -10, 10, 10, area: 3);
        Assert.Equal(1 << 3, s.areaMask);

        // The ground is there, but a mask holding only area 0 does not match area 3, so the query
        // finds nothing.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, 1 << 0));
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 1f, 1 << 3));
        Assert.Equal(1 << 3, hit.mask);
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.Equal(1, NavMesh.GetAreaFromName("Not Walkable"));
        // An unknown name gives -1, not 0, because 0 is a real area. Once SetAreaName has run, the
        // same name resolves to 5.
        Assert.Equal(-1, NavMesh.GetAreaFromName("Lava"));
        NavMesh.SetAreaName(5, "Lava");
        Assert.Equal(5, NavMesh.GetAreaFromName("Lava"));
    }

    [Fact]
    public void Obstacle_enable_carves_and_disable_restores_only_its_own_cells()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var sys = EngineRuntime.Current.GetSystem<NavigationSystem>();
        // The wall covers x and z from -2 to 2, so the nearest ground is 2 away from the origin,
        // far beyond the limit of 0.1.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));

        // Mark a far cell by hand: a rebuild of the whole grid would restore it, a local one leaves it.
        int far = sys.Grid.CellAt(15.2f, 15.2f, NavMesh.AllAreas);
        // No surface in this test uses area 7, so a rebuild that wrote this cell again from the
        // ground would replace the value and fail the last assertion.
        sys.Grid.Area[far] = 7;

        // Nothing is stepped between the toggles and the queries, so switching the obstacle must
        // take effect by the next query.
        wall.enabled = false;
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.distance, 0.01f);
        wall.enabled = true;
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(2.1f, 0, 0), out _, 0.05f, NavMesh.AllAreas)); // just outside

        Assert.Equal(7, sys.Grid.Area[far]);
    }

    [Fact]
    public void Moving_an_obstacle_moves_the_hole_at_the_next_step()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // This step lets the hole form at the origin first, so the move has an old hole to fill as
        // well as a new one to cut.
        f.Step();
        wall.transform.position = new Vector3(8, 1, 0);
        f.Step();

        // The wall now covers x from 7 to 9: the origin must be walkable again and (8, 0, 0) must
        // not.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(8, 0, 0), out _, 0.05f, NavMesh.AllAreas));

        wall.size = new Vector3(2, 2, 10);
        f.Step();
        // With a z size of 10 the wall reaches from z = -5 to 5 and covers z = 4; the earlier size
        // of 2 reached only z = 1.
        Assert.False(NavMesh.SamplePosition(new Vector3(8, 0, 4), out _, 0.05f, NavMesh.AllAreas));
    }

    /// <summary>
    /// Each string selects a case in both switches of the test below, so a new edit needs a case
    /// for the change and one for the check.
    /// </summary>
    public static TheoryData<string> SettingEdits => new()
    {
        "obstacle size", "obstacle centre", "obstacle carving off", "obstacle moved by its parent",
        "surface size", "surface centre", "surface area", "surface's parent moved",
    };

    // Between two queries of one frame, with nothing stepped: the second query must answer from the new settings,
    // though the ground was polled a moment before and most sources are skipped as unchanged.
    [Theory]
    [MemberData(nameof(SettingEdits))]
    public void A_source_edited_between_two_queries_is_seen_by_the_second(string edit)
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("parent");
        var ground = Ground(-10, -10, 10, 10);
        // Ground and wall share a parent so that two of the edits can move them without writing to
        // their own transforms.
        ground.transform.SetParent(parent.transform, true);
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        wall.transform.SetParent(parent.transform, true);
        f.Step();
        // The probe is on open ground, 4 from the wall's face at x = 1. These two queries also
        // make the mesh current just before the edit.
        var probe = new Vector3(5, 0, 0);
        Assert.True(NavMesh.SamplePosition(probe, out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.05f, NavMesh.AllAreas));

        switch (edit)
        {
            // A width of 12 stretches the wall to x = -6 to 6, over the probe at x = 5; the next
            // case shifts it to x = 4 to 6 instead.
            case "obstacle size": wall.size = new Vector3(12, 2, 2); break;
            case "obstacle centre": wall.center = new Vector3(5, 0, 0); break;
            case "obstacle carving off": wall.carving = false; break;
            // The whole world shifts by 5: the ground still lies under the probe, at x = -5 to 15,
            // but the wall now covers it.
            case "obstacle moved by its parent": parent.transform.position = new Vector3(5, 0, 0); break;
            // The ground shrinks to x = -2 to 2 and no longer reaches the probe.
            case "surface size": ground.size = new Vector3(4, 0, 20); break;
            case "surface centre": ground.center = new Vector3(-20, 0, 0); break;
            case "surface area": ground.defaultArea = 3; break;
            case "surface's parent moved": parent.transform.position = new Vector3(-20, 0, 0); break;
        }

        // Mask 1 admits area 0 only, which is how the change to area 3 shows up; with AllAreas the
        // probe would still be found.
        bool probeWalkable = NavMesh.SamplePosition(probe, out _, 0.05f, 1);
        bool middleWalkable = NavMesh.SamplePosition(Vector3.Zero, out _, 0.05f, NavMesh.AllAreas);
        switch (edit)
        {
            case "obstacle size" or "obstacle centre": Assert.False(probeWalkable); break;
            // This edit gives ground back instead of taking it away, so it shows at the origin,
            // where the wall stood, and not at the probe.
            case "obstacle carving off": Assert.True(middleWalkable); break;
            case "obstacle moved by its parent" or "surface size" or "surface centre" or "surface area" or "surface's parent moved": Assert.False(probeWalkable); break;
        }
    }

    [Fact]
    public void A_build_radius_keeps_the_ground_clear_of_edges_and_obstacles()
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // The radius is set after the sources were added and nothing is stepped, so the next query
        // must already use the eroded ground.
        NavMesh.buildRadius = 1f;

        Assert.True(NavMesh.SamplePosition(new Vector3(12, 0, 0), out var hit, 5f, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, 8.5f, 9f); // a metre in from the edge at 10, to the cell
        Assert.True(NavMesh.SamplePosition(new Vector3(1.2f, 0, 0), out hit, 5f, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, 2f, 2.5f); // a metre clear of the wall's face at 1

        // Moving the wall re-erodes around both places, and only there.
        wall.transform.position = new Vector3(5, 1, 5);
        Assert.True(NavMesh.SamplePosition(new Vector3(1.2f, 0, 0), out hit, 0.01f, NavMesh.AllAreas));
        // The moved wall covers z = 4 to 6, and the radius widens that to 3 to 7. From z = 3.5 the
        // nearest free ground is about 0.5 away, beyond the limit of 0.2.
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 3.5f), out _, 0.2f, NavMesh.AllAreas));

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 5), new Vector3(8.5f, 0, 5), NavMesh.AllAreas, path));
        Assert.True(LegsAreClear(path));
        // Half the wall's size plus the radius is 2, and 0.1 is allowed for the cells. Being clear
        // along one axis is enough to lie outside the square.
        foreach (var c in path.corners) Assert.True(MathF.Abs(c.X - 5) >= 1.9f || MathF.Abs(c.Z - 5) >= 1.9f, $"corner {c} too close to the wall");

        NavMesh.buildRadius = 0f;
        // With no radius the ground reaches its edge at x = 10 again, so the strip removed earlier
        // must be back.
        Assert.True(NavMesh.SamplePosition(new Vector3(9.9f, 0, 0), out _, 0.01f, NavMesh.AllAreas));
    }

    [Fact]
    public void Surfaces_added_from_code_and_removed_again()
    {
        using var f = new HeadlessFixture();
        int id = NavMesh.AddSurface(new Vector3(100, 2, 100), new Vector3(10, 0, 10));
        Assert.True(NavMesh.SamplePosition(new Vector3(100, 2, 100), out var hit, 0.1f, NavMesh.AllAreas));
        Assert.Equal(2f, hit.position.Y, 0.001f);

        Assert.True(NavMesh.RemoveSurface(id));
        Assert.False(NavMesh.SamplePosition(new Vector3(100, 2, 100), out _, 1f, NavMesh.AllAreas));
        // The id is spent after the first removal, so a second one reports false.
        Assert.False(NavMesh.RemoveSurface(id));
    }

    [Fact]
    public void A_surface_too_far_away_is_left_out_with_an_error()
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);
        // The surface still gets an id although it is left out of the mesh; the removal at the end
        // relies on it.
        int far = NavMesh.AddSurface(new Vector3(1e6f, 0, 0), new Vector3(10, 0, 10));
        NavMesh.AddSurface(new Vector3(0, 0, 0), new Vector3(float.NaN, 0, 10));
        Ground(-1e6f, 0, -1e6f + 10, 10); // a component too: reported once, not at every step
        f.Step(3);

        var errors = f.Logs.Where(l => l.Type == LogType.Error && l.Text.Contains("larger than")).ToList();
        // Exactly two such errors must remain after three steps, so a report repeated at each step
        // would push the count too high. The log lines are joined as the failure message.
        Assert.True(errors.Count == 2, string.Join("\n", errors));
        Assert.False(NavMesh.SamplePosition(new Vector3(1e6f, 0, 0), out _, 1f, NavMesh.AllAreas));
        // The usable ground must keep working beside the rejected surfaces.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.1f, NavMesh.AllAreas));
        Assert.True(NavMesh.RemoveSurface(far));
    }

    [Fact]
    public void Raycast_stops_at_a_wall_and_passes_over_open_ground()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 20));

        // Raycast returns true when something blocks the way. The wall's near face is at x = -1,
        // and the normal points back towards the start, along -X.
        Assert.True(NavMesh.Raycast(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, -1.1f, -0.99f);
        Assert.Equal(-1f, hit.normal.X, 0.001f);

        // At z = 15 the ray passes the wall's end at z = 10, so it returns false and overwrites
        // the earlier hit with an empty one.
        Assert.False(NavMesh.Raycast(new Vector3(-10, 0, 15), new Vector3(10, 0, 15), out hit, NavMesh.AllAreas));
        Assert.False(hit.hit);
    }
}

/// <summary>
/// Treats two vectors as equal when they lie no farther apart than the tolerance, for assertions on
/// computed positions. A NaN component makes the distance NaN, so the comparison is false.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal items must share a hash code, and vectors within the tolerance can have different
    /// components, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
