using Trazul.Engine.Navigation;

namespace Trazul.Engine.Tests.Navigation;

/// <summary>
/// The grid search alone, on grids written cell by cell: every path it finds is walkable, as short as the shortest
/// (within the tie-breaking's tenth of a percent), and the same whether the searcher is fresh or last searched a grid
/// of another size.
/// </summary>
public class NavPathfinderTests
{
    const float Diagonal = 1.41421356f;

    // A grid of the given size with a seeded scatter of blocked cells, walls of a few cells and a second area kind.
    internal static NavGrid Grid(int width, int depth, int seed)
    {
        var rng = new Random(seed);
        var g = new NavGrid { Width = width, Depth = depth, Area = new byte[width * depth], Height = new float[width * depth] };
        for (int i = 0; i < g.Area.Length; i++)
        {
            double r = rng.NextDouble();
            g.Area[i] = r < 0.18 ? NavGrid.NoArea : r < 0.42 ? (byte)2 : (byte)0;
        }
        for (int w = 0; w < width / 4; w++)
        {
            int x = rng.Next(width), z = rng.Next(depth), len = rng.Next(3, Math.Max(4, depth / 2));
            bool along = rng.Next(2) == 0;
            for (int k = 0; k < len; k++)
            {
                int cx = along ? x + k : x, cz = along ? z : z + k;
                if (cx < width && cz < depth) g.Area[cz * width + cx] = NavGrid.NoArea;
            }
        }
        return g;
    }

    internal static float[] Costs()
    {
        var c = new float[256];
        Array.Fill(c, 1f);
        c[2] = 3f;
        return c;
    }

    static bool Ok(NavGrid g, int cell, int mask) => g.Area[cell] != NavGrid.NoArea && ((mask >> g.Area[cell]) & 1) != 0;

    // The cheapest cost from start to every cell, by a plain Dijkstra over the same moves (a diagonal needs both sides).
    static float[] Shortest(NavGrid g, int start, int mask, float[] cost)
    {
        var dist = new float[g.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int cur, out float d))
        {
            if (d > dist[cur]) continue;
            int cx = cur % g.Width, cz = cur / g.Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!g.InBounds(nx, nz)) continue;
                    int n = nz * g.Width + nx;
                    if (!Ok(g, n, mask)) continue;
                    if (dx != 0 && dz != 0 && (!Ok(g, cz * g.Width + nx, mask) || !Ok(g, nz * g.Width + cx, mask))) continue;
                    float nd = d + (dx != 0 && dz != 0 ? Diagonal : 1f) * cost[g.Area[n]];
                    if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
                }
        }
        return dist;
    }

    // The cost of the cells as walked, failing on a step that is not a legal move.
    static float Walk(NavGrid g, IReadOnlyList<int> cells, int mask, float[] cost)
    {
        float total = 0f;
        for (int i = 1; i < cells.Count; i++)
        {
            int a = cells[i - 1], b = cells[i];
            int dx = b % g.Width - a % g.Width, dz = b / g.Width - a / g.Width;
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx != 0 || dz != 0), $"step {a} -> {b} is not to a neighbour");
            Assert.True(Ok(g, b, mask), $"cell {b} is not walkable for the mask");
            if (dx != 0 && dz != 0)
                Assert.True(Ok(g, a + dx, mask) && Ok(g, a + dz * g.Width, mask), $"step {a} -> {b} cuts a blocked corner");
            total += (dx != 0 && dz != 0 ? Diagonal : 1f) * cost[g.Area[b]];
        }
        return total;
    }

    internal static int RandomWalkable(NavGrid g, Random rng, int mask)
    {
        while (true)
        {
            int c = rng.Next(g.CellCount);
            if (Ok(g, c, mask)) return c;
        }
    }

    [Fact]
    public void Every_path_of_a_seeded_run_is_legal_and_as_short_as_the_shortest()
    {
        var g = Grid(48, 36, 7);
        var cost = Costs();
        var finder = new NavPathfinder();
        var rng = new Random(11);
        int found = 0, missed = 0;
        for (int i = 0; i < 120; i++)
        {
            int mask = i % 3 == 0 ? 1 : NavMesh.AllAreas; // area 2 barred now and then
            int start = RandomWalkable(g, rng, mask), goal = RandomWalkable(g, rng, mask);
            var shortest = Shortest(g, start, mask, cost);
            bool reached = finder.Search(g, start, goal, mask, cost, out int end);

            Assert.Equal(float.IsFinite(shortest[goal]), reached);
            var cells = finder.Cells;
            Assert.Equal(start, cells[0]);
            Assert.Equal(end, cells[^1]);
            float walked = Walk(g, cells, mask, cost);
            if (reached)
            {
                found++;
                Assert.Equal(goal, end);
                Assert.InRange(walked, shortest[goal] - 1e-3f, shortest[goal] * 1.001f + 1e-3f);
            }
            else
            {
                missed++;
                Assert.True(float.IsFinite(shortest[end]), "a missed goal's path ends outside the start's region");
            }
        }
        // The run must really hold both kinds of request to mean anything.
        Assert.True(found > 40 && missed > 5, $"found {found}, missed {missed}");
    }

    [Fact]
    public void A_searcher_last_used_on_a_grid_of_another_size_finds_what_a_fresh_one_finds()
    {
        var grids = new[] { Grid(64, 40, 1), Grid(23, 71, 2), Grid(64, 40, 3), Grid(9, 9, 4) };
        var cost = Costs();
        var shared = new NavPathfinder();
        var rng = new Random(5);
        for (int i = 0; i < 80; i++)
        {
            // The grids take turns, so each search finds the records and the open list sized and stamped for another.
            var g = grids[i % grids.Length];
            int start = RandomWalkable(g, rng, NavMesh.AllAreas), goal = RandomWalkable(g, rng, NavMesh.AllAreas);
            var fresh = new NavPathfinder();

            bool expected = fresh.Search(g, start, goal, NavMesh.AllAreas, cost, out int expectedEnd);
            bool actual = shared.Search(g, start, goal, NavMesh.AllAreas, cost, out int actualEnd);

            Assert.Equal(expected, actual);
            Assert.Equal(expectedEnd, actualEnd);
            Assert.Equal(fresh.Cells, shared.Cells);
            Assert.Equal(fresh.LastExpanded, shared.LastExpanded);
        }
    }
}
