/*
 * Checks the world queries (rays, sphere casts, overlaps, line casts) against small scenes with
 * known distances, and against a plain loop over the colliders in random scenes. Each test opens a
 * HeadlessFixture, which supplies the world, and builds its colliders with Kit. Many tests query
 * right after a change without stepping, because queries must see the current transforms and
 * sizes. Others cover triggers, layer masks, result order, caller-supplied buffers, invalid input
 * and the layer name table.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

using Physics = Trazul.Engine.Physics.Physics;

public class QueryTests
{
    [Fact]
    public void Ray_starting_inside_a_trigger_does_not_report_it_but_hits_what_lies_beyond()
    {
        using var f = new HeadlessFixture();
        var station = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "station");
        var wall = Kit.Box(new Vector3(10, 0, 0), new Vector3(1, 4, 4), name: "wall");

        // The ray starts at the centre of the station, which spans -2 to 2 on each axis, and the
        // wall's near face is at 10 - 0.5 = 9.5. Triggers are asked for, so the station is left
        // out only because the ray starts inside it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(wall, hit.collider);
        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(new Vector3(9.5f, 0, 0), hit.point);
        Assert.Equal(-Vector3.UnitX, hit.normal);
        Assert.Same(wall.transform, hit.transform);

        // From outside the same trigger is the first thing hit.
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(station, hit.collider);
        // From x = -10 to the station's face at -2.
        Assert.Equal(8f, hit.distance, 4);
    }

    [Fact]
    public void Short_rays_past_the_edges_and_corners_of_turned_shapes_find_what_each_shape_alone_finds()
    {
        using var f = new HeadlessFixture();
        // A fixed seed makes the scene and the rays the same on each run, so a failure can be
        // repeated.
        var rng = new Random(7);
        float Next(float min, float max) => min + (float)rng.NextDouble() * (max - min);
        var colliders = new List<Collider>();
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(Next(-30f, 30f), Next(-2f, 2f), Next(-30f, 30f));
            var turn = Quaternion.CreateFromYawPitchRoll(Next(0f, 6.3f), Next(0f, 6.3f), Next(0f, 6.3f));
            // Gives eight shapes of each kind. In the last arm i % 3 is 2, so the capsules all get
            // direction 2. Their height of at least 2.5 exceeds twice the largest radius, which
            // leaves a straight part between the caps.
            colliders.Add((i % 3) switch
            {
                0 => Kit.Box(at, new Vector3(Next(0.2f, 4f), Next(0.2f, 4f), Next(0.2f, 4f)), rotation: turn),
                1 => Kit.Sphere(at, Next(0.1f, 2f)),
                _ => Kit.Capsule(at, Next(0.1f, 1f), Next(2.5f, 5f), direction: i % 3),
            });
        }
        // A ground slab too large for the cells, so every ray also meets the list of large colliders.
        colliders.Add(Kit.Box(new Vector3(0f, -6f, 0f), new Vector3(200f, 1f, 200f), rotation: Quaternion.CreateFromYawPitchRoll(0.3f, 0.02f, 0f)));
        f.Step();

        int hits = 0;
        for (int r = 0; r < 4000; r++)
        {
            // Rays aimed at a point near a shape's edge, corner or rim, most stopping short of it or just reaching it.
            var target = colliders[rng.Next(colliders.Count)];
            var b = target.bounds;
            // A random point in the target's bounds, stretched by 5 percent so that some points
            // fall just outside. For a turned or round shape, much of that volume is empty and the
            // ray may pass close by.
            var aim = b.center + new Vector3(Next(-1f, 1f) * b.extents.X, Next(-1f, 1f) * b.extents.Y, Next(-1f, 1f) * b.extents.Z) * 1.05f;
            var origin = aim + Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f))) * Next(0.5f, 6f);
            var dir = Vector3.Normalize(aim - origin);
            // Between 0.9 and 1.1 of the way to the aimed point, so small differences in length
            // decide many of the hits.
            float reach = Vector3.Distance(origin, aim) * Next(0.9f, 1.1f);

            // The expected answer comes from asking each collider directly, with no search
            // structure involved. A default hit has a null collider, which here means nothing
            // found yet.
            RaycastHit nearest = default;
            int each = 0;
            foreach (var c in colliders)
            {
                if (!c.Raycast(new Ray(origin, dir), out var h, reach)) continue;
                each++;
                if (nearest.collider == null || h.distance < nearest.distance) nearest = h;
            }
            bool any = Physics.Raycast(origin, dir, out var hit, reach, Physics.AllLayers);
            Assert.Equal(nearest.collider != null, any);
            // RaycastAll must return as many hits as there are shapes hit on their own: none
            // skipped, none listed twice.
            Assert.Equal(each, Physics.RaycastAll(origin, dir, reach, Physics.AllLayers).Length);
            if (!any) continue;
            hits++;
            Assert.Same(nearest.collider, hit.collider);
            // Compared without a tolerance: narrowing down the candidates may not change the
            // distance the shape itself gives.
            Assert.Equal(nearest.distance, hit.distance);
        }
        // Guards the test itself: if nearly all rays hit or nearly all missed, the comparisons
        // would prove little.
        Assert.InRange(hits, 400, 3600); // both outcomes well represented
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Rays_through_a_crowd_whose_colliders_leave_return_and_move_find_what_each_shape_alone_finds(int seed)
    {
        // Upright boxes fill their world boxes to the faces, so rays grazing a face or an edge decide on the box the
        // world keeps for each collider: switching one off hands its place to the last collider, a move without a step
        // widens its box to cover both poses, a move over a step sweeps it. The ground is in the list every ray visits.
        using var f = new HeadlessFixture();
        var rng = new Random(seed);
        float Next(float min, float max) => min + (float)rng.NextDouble() * (max - min);
        var colliders = new List<Collider>();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(Next(-10f, 10f), Next(-1f, 3f), Next(-10f, 10f));
            // Every fourth shape is a sphere, giving 10 spheres and 30 unturned boxes.
            colliders.Add(i % 4 == 3
                ? Kit.Sphere(at, Next(0.2f, 1.5f))
                : Kit.Box(at, new Vector3(Next(0.2f, 3f), Next(0.2f, 3f), Next(0.2f, 3f))));
        }
        // Ground too large for the cells, made last: the first collider switched off hands it its place.
        colliders.Add(Kit.Box(new Vector3(0f, -3f, 0f), new Vector3(60f, 1f, 60f), name: "ground"));
        f.Step();

        int hits = 0, rays = 0;
        for (int round = 0; round < 150; round++)
        {
            var moved = colliders[rng.Next(colliders.Count)];
            // One change a round, on a collider that may also be the ground: 0 switches it on or
            // off, 1 moves it with no step before the rays, 2 moves it and steps, and 3 and 4 only
            // step.
            switch (rng.Next(5))
            {
                case 0: moved.enabled = !moved.enabled; break;
                case 1: moved.transform.position += new Vector3(Next(-2f, 2f), Next(-0.5f, 0.5f), Next(-2f, 2f)); break;
                case 2: moved.transform.position += new Vector3(Next(-2f, 2f), 0f, Next(-2f, 2f)); f.Step(); break;
                default: f.Step(); break;
            }
            for (int r = 0; r < 20; r++)
            {
                var target = colliders[rng.Next(colliders.Count)];
                var b = target.bounds;
                // A point on one face's plane (just short of it, on it or just past it), anywhere across that face.
                var unit = new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f));
                int axis = rng.Next(3);
                // The first factor picks the face, -1 or 1, and the second puts the point within
                // half a percent of it. On a box 3 wide, whose half size is 1.5, that is at most
                // 0.0075 from the face.
                float side = (rng.Next(2) * 2 - 1) * Next(0.995f, 1.005f);
                // Only the chosen axis is pinned to the face; the other two keep their random
                // place across it.
                unit = axis switch { 0 => unit with { X = side }, 1 => unit with { Y = side }, _ => unit with { Z = side } };
                var aim = b.center + unit * b.extents;
                var origin = aim + Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f))) * Next(0.5f, 4f);
                var dir = Vector3.Normalize(aim - origin);
                float reach = Vector3.Distance(origin, aim) * Next(0.95f, 1.05f);

                RaycastHit nearest = default;
                int each = 0;
                foreach (var c in colliders)
                {
                    // The loop asks colliders directly, so it has to leave out the disabled ones
                    // itself to match what the world should report.
                    if (!c.enabled || !c.Raycast(new Ray(origin, dir), out var h, reach)) continue;
                    each++;
                    if (nearest.collider == null || h.distance < nearest.distance) nearest = h;
                }
                rays++;
                bool any = Physics.Raycast(origin, dir, out var hit, reach, Physics.AllLayers);
                Assert.Equal(nearest.collider != null, any);
                // The overload without a hit must agree with the one that fills it in.
                Assert.Equal(any, Physics.Raycast(origin, dir, reach, Physics.AllLayers));
                Assert.Equal(each, Physics.RaycastAll(origin, dir, reach, Physics.AllLayers).Length);
                if (!any) continue;
                hits++;
                Assert.Same(nearest.collider, hit.collider);
                Assert.Equal(nearest.distance, hit.distance);
            }
        }
        // 150 rounds of 20 rays make 3000, so between 300 and 2700 must hit.
        Assert.InRange(hits, rays / 10, rays * 9 / 10); // both outcomes well represented
    }

    [Fact]
    public void A_short_ray_sees_a_box_moved_or_turned_into_its_way_and_not_one_moved_out_of_it()
    {
        using var f = new HeadlessFixture();
        var plank = Kit.Box(new Vector3(0f, 0f, 5f), new Vector3(4f, 1f, 0.2f), name: "plank");
        f.Step();
        var origin = new Vector3(0f, 0f, 3f);
        // The ray ends at z = 4.5, short of the plank's near face at 5 - 0.1 = 4.9.
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 1.5f));

        // Moved nearer without a step between: the ray asks for the new pose.
        plank.transform.position = new Vector3(0f, 0f, 4f);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 1.5f));
        // At z = 4 the near face is at 3.9, 0.9 from the origin.
        Assert.Equal(0.9f, hit.distance, 4);

        // Turned end-on, the plank no longer reaches across the ray's line a little to the side.
        var side = new Vector3(1.5f, 0f, 3f);
        // x = 1.5 is inside the plank's half width of 2 while it lies across the ray.
        Assert.True(Physics.Raycast(side, Vector3.UnitZ, 1.5f));
        // A quarter turn about Y swaps width and thickness: the plank now covers only -0.1 to 0.1
        // along X, so the ray at 1.5 passes it.
        plank.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.False(Physics.Raycast(side, Vector3.UnitZ, 1.5f));
        // Now it runs along the line from z = 2 to 6.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 1f), Vector3.UnitZ, out hit, 1.5f));
        // From z = 1 to the plank's near end at 2.
        Assert.Equal(1f, hit.distance, 4);

        // Made larger in place: its new size counts at once.
        plank.transform.rotation = Quaternion.Identity;
        plank.transform.position = new Vector3(0f, 0f, 5f);
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 1.5f));
        // Half of 2.4 puts the near face at 5 - 1.2 = 3.8, which is 0.8 from the origin. The
        // transform is untouched, so the query has to notice the size change alone.
        plank.size = new Vector3(4f, 1f, 2.4f);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, 1.5f));
        Assert.Equal(0.8f, hit.distance, 4);
    }

    [Fact]
    public void Triggers_are_reported_by_choice_or_by_the_global_setting()
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(5, 0, 0), Vector3.One, trigger: true, name: "zone");
        var origin = Vector3.Zero;
        Assert.False(Physics.Raycast(origin, Vector3.UnitX, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(Physics.Raycast(origin, Vector3.UnitX, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.True(Physics.Raycast(origin, Vector3.UnitX, 100f)); // global default: triggers count
        // Changes only the queries that name no trigger choice: the plain ray and the overlap now
        // skip the zone, while the ray that asks for Collide still finds it.
        Physics.queriesHitTriggers = false;
        Assert.False(Physics.Raycast(origin, Vector3.UnitX, 100f));
        Assert.True(Physics.Raycast(origin, Vector3.UnitX, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Empty(Physics.OverlapSphere(new Vector3(5, 0, 0), 1f));
    }

    [Fact]
    public void Layer_masks_filter_every_query_and_ignore_raycast_is_left_out_by_default()
    {
        using var f = new HeadlessFixture();
        var water = Kit.Box(new Vector3(5, 0, 0), Vector3.One, name: "water");
        water.gameObject.layer = LayerMask.NameToLayer("Water");
        var hidden = Kit.Box(new Vector3(8, 0, 0), Vector3.One, name: "hidden");
        hidden.gameObject.layer = 2; // Ignore Raycast

        // The mask holds only the water's layer. Below, a mask of Default and UI covers neither
        // box, so the same ray finds nothing.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, LayerMask.GetMask("Water")));
        Assert.Same(water, hit.collider);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.GetMask("Default", "UI")));
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f)); // hidden is on Ignore Raycast
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, Physics.AllLayers).Length);
        // Layer 2 is skipped only by the default mask; naming its bit finds the box.
        Assert.Single(Physics.OverlapSphere(new Vector3(8, 0, 0), 1f, 1 << 2));
        Assert.False(Physics.CheckSphere(new Vector3(8, 0, 0), 1f)); // default mask of checks skips layer 2
    }

    [Fact]
    public void All_queries_return_hits_nearest_first_and_non_alloc_fills_what_fits()
    {
        using var f = new HeadlessFixture();
        // Made far to near, so the registration order is the opposite of the distance order.
        Kit.Sphere(new Vector3(0, 0, 30), 1f, name: "far");
        Kit.Box(new Vector3(0, 0, 20), Vector3.One, name: "middle");
        Kit.Capsule(new Vector3(0, 0, 10), 0.5f, 3f, name: "near");

        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(["near", "middle", "far"], all.Select(h => h.collider!.name));
        // Near surfaces: 10 - 0.5, 20 - 0.5 and 30 - 1. Rounding to three decimals allows an exact
        // comparison of the list.
        Assert.Equal([9.5f, 19.5f, 29f], all.Select(h => MathF.Round(h.distance, 3)));

        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer holds two. The return value is the number
        // written, and it is the farthest hit that is dropped.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer));
        Assert.Equal("near", buffer[0].collider!.name);
        Assert.Equal("middle", buffer[1].collider!.name);

        var swept = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 100f);
        Assert.Equal(["near", "middle", "far"], swept.Select(h => h.collider!.name));
        // The sphere's centre stops its own radius before the capsule's surface: 9.5 - 0.5.
        Assert.Equal(9f, swept[0].distance, 3);
    }

    [Fact]
    public void Sphere_cast_reports_colliders_overlapping_its_start_at_distance_zero()
    {
        using var f = new HeadlessFixture();
        var crate = Kit.Box(new Vector3(0.8f, 0, 0), Vector3.One, name: "crate");
        var wall = Kit.Box(new Vector3(0, 0, 6), new Vector3(4, 4, 1), name: "wall");

        // The crate begins at x = 0.3, inside the sphere's radius of 0.5 at the start. Such a hit
        // has no surface point to report, so it carries distance 0, a zero point and a normal
        // opposite to the cast; code that reads the point should check for distance 0 first.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(crate, hit.collider);
        Assert.Equal(0f, hit.distance);
        Assert.Equal(Vector3.Zero, hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        var all = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f);
        Assert.Equal(2, all.Length);
        Assert.Same(crate, all[0].collider);
        Assert.Same(wall, all[1].collider);
        // The distance is how far the centre travels, while the point lies on the wall's face.
        Assert.Equal(5f, all[1].distance, 3); // wall face at 5.5 minus the radius
        Assert.Equal(5.5f, all[1].point.Z, 3);
        Assert.Equal(-Vector3.UnitZ, all[1].normal);
    }

    [Fact]
    public void Overlaps_use_exact_shapes_not_bounds()
    {
        using var f = new HeadlessFixture();
        var turned = Kit.Box(Vector3.Zero, Vector3.One, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), name: "turned");
        // The point (0.6, 0, 0.6) is inside the turned box's bounds (±0.707) but outside the box itself.
        Assert.True(turned.bounds.Contains(new Vector3(0.6f, 0, 0.6f)));
        // A box turned by 45 degrees holds points whose |x| + |z| is at most 0.707. Here the sum
        // is 1.2, while the point (0.6, 0, 0) below stays within it.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0.6f, 0, 0.6f), 0.05f));
        Assert.Single(Physics.OverlapSphere(new Vector3(0.6f, 0, 0), 0.05f));
        // The query box begins at 1.2 - 0.5 = 0.7, just inside the turned box's tip at 0.707.
        // Moved to 1.3 it begins at 0.8 and misses.
        Assert.Single(Physics.OverlapBox(new Vector3(1.2f, 0, 0), new Vector3(0.5f, 0.1f, 0.1f), Quaternion.Identity));
        Assert.Empty(Physics.OverlapBox(new Vector3(1.3f, 0, 0), new Vector3(0.5f, 0.1f, 0.1f), Quaternion.Identity));
        var buffer = new Collider[4];
        // Returns how many entries were filled; the buffer may be longer than the result.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer));
        Assert.Same(turned, buffer[0]);
    }

    [Fact]
    public void Linecast_stops_at_the_end_point()
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(0, 0, 5), Vector3.One);
        // The box's near face is at 4.5, so a line ending at 4 stops short and one ending at 4.6
        // reaches it.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4)));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4.6f), out var hit));
        Assert.Equal(4.5f, hit.distance, 4);
    }

    [Fact]
    public void Queries_see_objects_moved_by_their_transform_in_the_same_frame()
    {
        using var f = new HeadlessFixture();
        var box = Kit.Box(new Vector3(0, 0, 5), Vector3.One);
        f.Step();
        // No step follows either move. The near face goes to 49.5, beyond a reach of 10 but within
        // 100, and then far outside the area the world covered when it was last stepped.
        box.transform.position = new Vector3(0, 0, 50);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        box.transform.position = new Vector3(5000, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(4990, 0, 0), Vector3.UnitX, 100f));
    }

    [Fact]
    public void Queries_follow_moves_of_a_parent_and_interleaved_moves_within_one_frame()
    {
        using var f = new HeadlessFixture();
        var cart = new GameObject("cart");
        var crate = Kit.Box(Vector3.Zero, Vector3.One, name: "crate");
        crate.transform.SetParent(cart.transform);
        var other = Kit.Sphere(new Vector3(0, 0, -50), 0.5f, name: "other");
        f.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Only the parent moves; the crate's own local position stays the same, so the query
            // must notice the change through the hierarchy.
            cart.transform.position = new Vector3(0, 0, i * 10);
            Assert.True(Physics.Raycast(new Vector3(0, 5, i * 10), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(crate, hit.collider);
            // Moves an unrelated collider between the casts, so each query meets a fresh change
            // after the previous query has already caught up with the one before.
            other.transform.position = new Vector3(100 + i, 0, 0);
            Assert.Single(Physics.OverlapSphere(new Vector3(100 + i, 0, 0), 0.1f));
        }
        // The transform is replaced by a subclass: the collider keeps following it.
        var rect = crate.gameObject.AddComponent<Trazul.Engine.UI.RectTransform>();
        f.Step();
        // Moves the object through the replacement transform. A collider still tied to the old one
        // would be missed by the ray at z = 200.
        rect.position = new Vector3(0, 0, 200);
        f.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 5, 200), -Vector3.UnitY, 10f));
    }

    /// <summary>
    /// The rows are a NaN direction, a zero direction, a negative distance and a NaN distance. The
    /// box starts at x = 0.5, in the way of a valid ray along X, so an empty result comes from the
    /// bad input and not from an empty scene.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, float.NaN)]
    public void Bad_cast_input_finds_nothing_without_throwing(float dx, float dy, float dz, float distance)
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(1, 0, 0), Vector3.One);
        var dir = new Vector3(dx, dy, dz);
        Assert.False(Physics.Raycast(Vector3.Zero, dir, out _, distance));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, dir, distance));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.1f, dir, out _, distance));
        // These two don't use the row's values: they check a NaN origin and a NaN radius.
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, float.NaN));
    }

    [Fact]
    public void Layer_names_resolve_both_ways_and_can_be_set()
    {
        using var f = new HeadlessFixture();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        // A name that no layer has resolves to -1, so check for it before shifting a bit by the
        // result.
        Assert.Equal(-1, LayerMask.NameToLayer("Characters"));
        LayerMask.SetLayerName(8, "Characters");
        Assert.Equal(8, LayerMask.NameToLayer("Characters"));
        Assert.Equal("Characters", LayerMask.LayerToName(8));
        // An index outside the 32 layers reads as an empty name, whereas setting a name at index
        // 32 throws.
        Assert.Equal("", LayerMask.LayerToName(40));
        // Unknown names add no bit: Characters on 8 and Water on 4 give 256 + 16 = 272, and "Nope"
        // changes nothing.
        Assert.Equal((1 << 8) | (1 << 4), LayerMask.GetMask("Characters", "Water", "Nope"));
        // LayerMask converts from and to int implicitly, and both directions carry the raw bits.
        LayerMask mask = 1 << 8;
        int asInt = mask;
        Assert.Equal(256, asInt);
        Assert.Equal(256, mask.value);
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
        // A fresh runtime starts from the built-in names again.
        using var g = new HeadlessFixture();
        // The names are reached through static calls, so the name set above would still resolve
        // here if the new fixture didn't reset the table.
        Assert.Equal(-1, LayerMask.NameToLayer("Characters"));
    }
}
