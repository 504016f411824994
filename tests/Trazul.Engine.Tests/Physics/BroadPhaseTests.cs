using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

using Physics = Trazul.Engine.Physics.Physics;

public class BroadPhaseTests
{
    /// <summary>A scattered world of every shape, some turned, some far apart, one large ground.</summary>
    static List<Collider> Scatter(int count, int seed)
    {
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var list = new List<Collider>
        {
            Kit.Box(new Vector3(0, -1, 0), new Vector3(400, 1, 400), name: "ground"),
        };
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(R(-60, 60), R(0, 20), R(-60, 60));
            var rot = Quaternion.CreateFromYawPitchRoll(R(0, 6.3f), R(0, 6.3f), R(0, 6.3f));
            Collider c = (i % 3) switch
            {
                0 => Kit.Box(p, new Vector3(R(0.2f, 6), R(0.2f, 3), R(0.2f, 6)), rotation: rot, name: "b" + i),
                1 => Kit.Sphere(p, R(0.2f, 3), name: "s" + i),
                _ => Kit.Capsule(p, R(0.2f, 1.5f), R(0.5f, 8), i % 2, name: "c" + i),
            };
            c.transform.rotation = rot;
            list.Add(c);
        }
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_world_bounds_after_each_step_are_the_box_around_every_valid_collider(int seed)
    {
        using var f = new HeadlessFixture(0.02f);
        var world = f.Runtime.GetSystem<PhysicsWorld>();
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Somewhere() => new(R(-30, 30), R(-3, 3), R(-30, 30));
        var colliders = new List<Collider>();
        for (int i = 0; i < 30; i++)
            colliders.Add(i % 3 == 0 ? Kit.Sphere(Somewhere(), R(0.2f, 2), name: "s" + i) : Kit.Box(Somewhere(), new Vector3(R(0.5f, 4), 1, R(0.5f, 4)), name: "b" + i));
        // The one reaching farthest along an axis: the changes that matter most are to the bounds' own edges.
        Collider Edge() => world.Colliders[random.Next(world.Colliders.Count)] is var any && random.Next(2) == 0
            ? any
            : world.Colliders.Where(c => c.ShapeValid).OrderBy(c => random.Next(2) == 0 ? c.AabbMin.X : -c.AabbMax.Z).FirstOrDefault() ?? any;

        for (int step = 0; step < 200; step++)
        {
            for (int k = 0; k < 2; k++)
            {
                var c = Edge();
                switch (random.Next(8))
                {
                    case 0: c.transform.position = Somewhere(); break; // a jump: swept, its broad box spans the way
                    case 1: c.transform.position *= 0.5f; break; // inwards, by code
                    case 2: c.transform.position += new Vector3(R(-0.3f, 0.3f), 0, R(-0.3f, 0.3f)); break;
                    case 3: c.enabled = false; colliders.Remove(c); break;
                    case 4: EngineObject.DestroyImmediate(c.gameObject); colliders.Remove(c); break;
                    case 5: if (c is SphereCollider s) s.radius = s.radius > 0 ? 0 : 1; break; // invalid and back
                    case 6: colliders.Add(Kit.Box(Somewhere() * 1.5f, new Vector3(R(0.5f, 3)), name: "new")); break;
                    default:
                        var off = colliders.FirstOrDefault(x => !x.enabled);
                        if (off != null) off.enabled = true;
                        break;
                }
                if (world.Colliders.Count == 0) colliders.Add(Kit.Sphere(Somewhere(), 1, name: "again"));
            }
            f.Step();
            var valid = world.Colliders.Where(c => c.ShapeValid).ToList();
            Assert.Equal(valid.Count > 0, world.TryGetWorldBounds(out var min, out var max));
            if (valid.Count == 0) continue;
            Assert.Equal(valid.Aggregate(valid[0].BroadMin, (m, c) => Vector3.Min(m, c.BroadMin)), min);
            Assert.Equal(valid.Aggregate(valid[0].BroadMax, (m, c) => Vector3.Max(m, c.BroadMax)), max);
        }
    }

    [Fact]
    public void Figures_walking_into_a_cell_that_several_walls_share_find_room_in_it()
    {
        using var f = new HeadlessFixture(0.02f);
        // Two alike corners of four walls and shelves each, every piece in one cell (cells are 4 units), the second
        // 80 units along x (farther than a sweep reaches); the figures get to know the second and are then measured
        // walking into the first.
        void Corner(float x)
        {
            for (int i = 0; i < 4; i++) Kit.Box(new Vector3(x + 0.5f + i, 1, 0.8f), new Vector3(0.4f, 0.4f, 0.4f), name: "wall" + i);
        }
        Corner(0);
        Corner(80);
        var figures = new List<Collider>();
        for (int i = 0; i < 4; i++) figures.Add(Kit.Capsule(new Vector3(-10 - i * 5, 1, 3), 0.3f, 1.5f, name: "figure" + i).Moving());
        void WalkIn(float x)
        {
            // Side by side, clear of the walls and of each other.
            for (int i = 0; i < figures.Count; i++)
            {
                figures[i].transform.position = new Vector3(x + 0.5f + i, 1, 3);
                f.Step();
            }
        }
        f.Step(2);
        WalkIn(80);
        foreach (var figure in figures) figure.transform.position += new Vector3(0, 0, 4);
        f.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        WalkIn(0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8, Physics.OverlapBox(new Vector3(2, 1, 2), new Vector3(2, 1, 2)).Length);
    }

    [Fact]
    public void A_reserved_region_lets_a_mover_enter_new_cells_without_allocating()
    {
        using var f = new HeadlessFixture(0.02f);
        var world = f.Runtime.GetSystem<PhysicsWorld>();
        var mover = Kit.Sphere(new Vector3(-40, 1, 0), 0.5f, name: "mover");
        // Moving about where it stands warms the step up.
        for (int i = 0; i < 10; i++)
        {
            mover.transform.position += new Vector3(i % 2 == 0 ? 0.1f : -0.1f, 0f, 0f);
            f.Step();
        }
        Assert.Equal(0, Physics.ReserveBroadPhase(new Vector3(1, 0, 0), new Vector3(0, 0, 0))); // inside out
        int made = Physics.ReserveBroadPhase(new Vector3(-48, -4, -4), new Vector3(48, 4, 4));
        Assert.True(made > 0);
        Assert.Equal(0, Physics.ReserveBroadPhase(new Vector3(-48, -4, -4), new Vector3(48, 4, 4))); // kept once made
        int cells = world.CellCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            mover.transform.position += new Vector3(2f, 0f, 0f);
            f.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(cells, world.CellCount);
        Assert.Equal(new[] { mover }, Physics.OverlapSphere(new Vector3(40, 1, 0), 1f));
    }

    [Fact]
    public void Raycasts_and_overlaps_agree_with_a_brute_force_over_every_collider()
    {
        using var f = new HeadlessFixture(0.02f);
        var colliders = Scatter(300, 3);
        f.Step(2);
        var random = new System.Random(5);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(R(-80, 80), R(-2, 30), R(-80, 80));
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            float max = i % 4 == 0 ? float.PositiveInfinity : R(1, 150);

            // Brute force: every collider on its own.
            float best = float.MaxValue;
            Collider? bestCollider = null;
            int count = 0;
            foreach (var c in colliders)
            {
                if (!c.Raycast(new Ray(origin, dir), out var h, max)) continue;
                count++;
                if (h.distance < best) { best = h.distance; bestCollider = c; }
            }
            bool hit = Physics.Raycast(origin, dir, out var found, max);
            Assert.Equal(bestCollider is not null, hit);
            if (hit)
            {
                Assert.Equal(best, found.distance, 3);
                Assert.Same(bestCollider, found.collider);
            }
            Assert.Equal(count, Physics.RaycastAll(origin, dir, max).Length);

            var centre = new Vector3(R(-60, 60), R(0, 20), R(-60, 60));
            float radius = R(0.5f, 10);
            int expected = colliders.Count(c => Vector3.Distance(c.ClosestPoint(centre), centre) <= radius);
            Assert.Equal(expected, Physics.OverlapSphere(centre, radius).Length);
        }
    }

    [Fact]
    public void A_figure_walking_on_the_ground_keeps_its_layer_of_cells_while_its_feet_bob_about_it()
    {
        using var f = new HeadlessFixture(0.02f);
        // A station volume sunk into the ground: the figure stands in it at every height below.
        var station = Kit.Box(new Vector3(0.5f, -0.2f, 0.5f), new Vector3(3f, 1f, 3f), trigger: true, name: "station").With<ContactLog>();
        var figure = Kit.Capsule(new Vector3(0.5f, 1f, 0.5f), 0.3f, 2f, name: "figure").Moving();
        f.Step();
        var layers = (figure.CellMinY, figure.CellMaxY);
        // Feet a little under the ground, on it and a little above, as a walk's bob and the ground's seams put them.
        foreach (float feet in new[] { -0.3f, -0.05f, -0.001f, 0f, 0.001f, 0.04f, 0.2f, -0.12f })
        {
            figure.transform.position = new Vector3(0.5f, 1f + feet, 0.5f);
            f.Step();
            Assert.Equal(layers, (figure.CellMinY, figure.CellMaxY));
        }
        Assert.Equal(new[] { "TriggerEnter:figure" }, station.Events);
        Assert.Equal(8, station.TriggerStay);
    }

    [Fact]
    public void Moving_colliders_are_refiled_so_queries_and_pairs_follow_them()
    {
        using var f = new HeadlessFixture(0.02f);
        var colliders = Scatter(60, 9);
        var world = f.Host.Runtime.GetSystem<PhysicsWorld>();
        world.CellSize = 2f; // re-files everything under a finer grid
        var probe = Kit.Sphere(new Vector3(500, 0, 500), 0.5f, trigger: true, name: "probe").Moving().With<ContactLog>();
        f.Step();
        // Move every collider far away; the probe follows the one it should meet.
        for (int i = 1; i < colliders.Count; i++) colliders[i].transform.position += new Vector3(1000, 0, 0);
        var target = colliders[5];
        probe.transform.position = target.ClosestPoint(target.transform.position + new Vector3(0, 50, 0));
        f.Step();
        Assert.Contains("TriggerEnter:" + target.name, probe.Events);
        Assert.True(Physics.Raycast(target.transform.position + new Vector3(0, 100, 0), -Vector3.UnitY, out var hit, 200f, ~0, QueryTriggerInteraction.Ignore));
        Assert.True(hit.point.X > 900);
    }
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_moved_collider_leaves_every_cell_as_taking_it_out_and_filing_it_again_would(int seed)
    {
        // Queries meet a cell's colliders in its order, and new contacts begin in that order: moving a collider only
        // between the cells it leaves and enters must leave each cell's order as a full re-file did.
        using var f = new HeadlessFixture(0.02f);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>();
        var hash = new SpatialHash(1f, colliders);
        var model = new Dictionary<(int, int, int), List<Collider>>();
        var filed = new Dictionary<Collider, (int X0, int Y0, int Z0, int X1, int Y1, int Z1)?>();
        var stranger = Kit.Sphere(Vector3.Zero, 1, name: "filed nowhere");
        stranger.enabled = false;
        var boxes = new PhysicsWorld.BroadBox[14];
        for (int i = 0; i < 14; i++)
        {
            var c = Kit.Sphere(Vector3.Zero, 1, name: "c" + i);
            c.enabled = false; // out of the world's own hash: only this one files it
            c.WorldIndex = i; // its place in the list the hash reads, and in the packed boxes below
            colliders.Add(c);
            filed[c] = null;
        }

        // The model files as the hash always did: out of every old cell (the last one taking its place), then at the
        // end of every new one.
        void RemoveFromModel(Collider c)
        {
            if (filed[c] is { } old)
                for (int x = old.X0; x <= old.X1; x++)
                    for (int y = old.Y0; y <= old.Y1; y++)
                        for (int z = old.Z0; z <= old.Z1; z++)
                        {
                            var list = model[(x, y, z)];
                            int i = list.IndexOf(c);
                            list[i] = list[^1];
                            list.RemoveAt(list.Count - 1);
                        }
            filed[c] = null;
        }

        // (A collider whose cells stay the same stays where it is in them.)
        void FileInModel(Collider c)
        {
            var now = (hash.ToCell(c.BroadMin.X), hash.ToCellY(c.BroadMin.Y), hash.ToCell(c.BroadMin.Z),
                hash.ToCell(c.BroadMax.X), hash.ToCellY(c.BroadMax.Y), hash.ToCell(c.BroadMax.Z));
            if (filed[c] == now) return;
            RemoveFromModel(c);
            long cells = (long)(now.Item4 - now.Item1 + 1) * (now.Item5 - now.Item2 + 1) * (now.Item6 - now.Item3 + 1);
            if (cells > SpatialHash.MaxCellsPerCollider) return;
            filed[c] = now;
            for (int x = now.Item1; x <= now.Item4; x++)
                for (int y = now.Item2; y <= now.Item5; y++)
                    for (int z = now.Item3; z <= now.Item6; z++)
                    {
                        if (!model.TryGetValue((x, y, z), out var list)) model[(x, y, z)] = list = new List<Collider>();
                        list.Add(c);
                    }
        }

        for (int move = 0; move < 600; move++)
        {
            var c = colliders[random.Next(colliders.Count)];
            var centre = (c.BroadMin + c.BroadMax) * 0.5f;
            var half = (c.BroadMax - c.BroadMin) * 0.5f;
            switch (random.Next(6))
            {
                case 0: centre = new Vector3(R(-4, 4), R(-2, 2), R(-4, 4)); break; // anywhere in a small, crowded field
                case 1: half = new Vector3(R(0.1f, 1.6f), R(0.1f, 1.2f), R(0.1f, 1.6f)); break; // resized
                case 2: half = new Vector3(6, 1, 6); break; // too big for cells: the large list, and back later
                default: centre += new Vector3(R(-0.7f, 0.7f), R(-0.3f, 0.3f), R(-0.7f, 0.7f)); break; // a step aside
            }
            if (half.X > 5 && random.Next(2) == 0) half = new Vector3(0.5f);
            c.BroadMin = centre - half;
            c.BroadMax = centre + half;
            if (random.Next(20) == 0)
            {
                hash.Remove(c);
                RemoveFromModel(c);
                // As a collider leaving the world does, it hands its place to the last one, whose cells must follow.
                var last = colliders[^1];
                if (!ReferenceEquals(last, c))
                {
                    int from = last.WorldIndex, to = c.WorldIndex;
                    colliders[to] = last;
                    colliders[from] = c;
                    last.WorldIndex = to;
                    c.WorldIndex = from;
                    hash.Reindex(last, from);
                }
            }
            else { hash.Update(c); FileInModel(c); }

            foreach (var (cell, expected) in model)
            {
                var actual = hash.Find(cell.Item1, cell.Item2, cell.Item3);
                Assert.NotNull(actual);
                Assert.Equal(expected, Enumerable.Range(0, actual.Count).Select(i => colliders[actual[i]]));
            }
            Assert.Equal(colliders.Where(x => x.InHash && filed[x] is null), hash.Large.OrderBy(x => colliders.IndexOf(x)), ReferenceEqualityComparer.Instance);

            // A collider looking around its own cells reads them from its list: the same colliders in the same order
            // as looking each cell up (which a look from another collider does).
            if (c.InHash && !c.InLarge)
            {
                var own = new List<int>();
                var looked = new List<int>();
                hash.QueryNear(c.BroadMin, c.BroadMax, 0f, c, boxes, 2 * move + 1, own);
                hash.QueryNear(c.BroadMin, c.BroadMax, 0f, stranger, boxes, 2 * move + 2, looked);
                Assert.Equal(looked, own);
            }
        }
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Movers_meet_a_collider_too_big_for_cells_as_they_meet_one_filed_in_cells(bool trigger)
    {
        // Gaps around the contact offset between small moving bodies and a wide ground: under 4-unit cells the ground
        // is in the list every query visits, under 1000-unit ones it sits in one cell. Both must pair the same movers.
        float[] gaps = [-0.05f, -0.00005f, 0f, 0.005f, 0.0099f, 0.0101f, 0.015f, 0.02f, 0.03f];
        string Touching(float cellSize)
        {
            using var f = new HeadlessFixture(0.02f);
            var world = f.Runtime.GetSystem<PhysicsWorld>();
            world.CellSize = cellSize;
            var ground = Kit.Box(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), trigger, name: "ground").With<ContactLog>();
            var movers = new List<Collider>();
            for (int i = 0; i < gaps.Length; i++)
            {
                movers.Add(Kit.Sphere(new Vector3(i * 3f, 0.5f + gaps[i], 0), 0.5f, name: "m" + i).Moving());
            }
            f.Step();
            foreach (var m in movers) m.transform.position += new Vector3(0.25f, 0, 0); // each looks around again
            f.Step();
            Assert.Equal(cellSize < 100f, world.Colliders.Count(c => c.InLarge) == 1);
            return string.Join(",", ground.Events) + " stays " + (ground.TriggerStay + ground.CollisionStay);
        }
        var inCells = Touching(1000f);
        Assert.Contains("m0", inCells); // some touch, some do not
        Assert.DoesNotContain("m8", inCells);
        if (!trigger) Assert.Contains("m4", inCells); // a solid within the contact offset
        Assert.Equal(inCells, Touching(PhysicsWorld.DefaultCellSize));
    }
    [Theory]
    [InlineData("volume")]
    [InlineData("mover")]
    public void A_collider_switched_off_and_on_between_two_steps_is_filed_afresh_and_meets_what_it_moves_into(string which)
    {
        using var f = new HeadlessFixture(0.02f);
        // Two volumes in neighbouring cells; the mover walks from the first into the second.
        var first = Kit.Box(new Vector3(2, 1, 2), new Vector3(3, 2, 3), trigger: true, name: "first").With<ContactLog>();
        var second = Kit.Box(new Vector3(6, 1, 2), new Vector3(3, 2, 3), trigger: true, name: "second").With<ContactLog>();
        var mover = Kit.Capsule(new Vector3(2, 1, 2), 0.3f, 1.8f, name: "mover").Moving();
        f.Step(3);
        Assert.Equal(["TriggerEnter:mover"], first.Events);

        Collider off = which == "volume" ? first.gameObject.GetComponent<BoxCollider>()! : mover;
        off.enabled = false;
        off.enabled = true;
        Assert.Equal(["TriggerEnter:mover", "TriggerExit:mover"], first.Events); // ended inside the switch-off
        f.Step();
        Assert.Equal(["TriggerEnter:mover", "TriggerExit:mover", "TriggerEnter:mover"], first.Events);

        for (int i = 0; i < 20; i++)
        {
            mover.transform.position += new Vector3(0.2f, 0, 0);
            f.Step();
        }
        Assert.True(Vector3.Distance(new Vector3(6, 1, 2), mover.transform.position) < 1e-3f);
        Assert.Equal("TriggerExit:mover", first.Events[^1]);
        Assert.Equal(["TriggerEnter:mover"], second.Events);
        Assert.Equal(1, second.TriggerEnter);
        Assert.True(second.TriggerStay > 5);
    }
}
