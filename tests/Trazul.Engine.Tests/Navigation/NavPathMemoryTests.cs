using Trazul.Engine.Navigation;
using static Trazul.Engine.Tests.Navigation.NavWorld;

namespace Trazul.Engine.Tests.Navigation;

/// <summary>
/// Paths answered from the memory of recent searches: the same cells a fresh search finds, also after entries were
/// pushed out or written over, and never a path of the ground as it was before an obstacle, a new surface or new
/// area costs.
/// </summary>
public class NavPathMemoryTests
{
    [Fact]
    public void Recalled_paths_are_what_a_fresh_search_finds_while_entries_are_pushed_out_and_written_over()
    {
        var g = NavPathfinderTests.Grid(40, 30, 21);
        var cost = NavPathfinderTests.Costs();
        // Eight entries and a ring of 160 cells: a seeded mix of 24 errands keeps pushing entries out and wrapping; pairs
        // of them differ only by their mask.
        var memory = new NavPathMemory(capacity: 8, ringCells: 160);
        var rng = new Random(3);
        var errands = new List<(int Start, int Goal, int Mask)>();
        for (int i = 0; i < 24; i++)
        {
            int mask = i % 4 == 0 ? 1 : NavMesh.AllAreas;
            // Every fourth errand is asked again over the same cells with every area allowed: another search.
            if (i % 4 == 1) errands.Add((errands[^1].Start, errands[^1].Goal, NavMesh.AllAreas));
            else errands.Add((NavPathfinderTests.RandomWalkable(g, rng, mask), NavPathfinderTests.RandomWalkable(g, rng, mask), mask));
        }
        var searcher = new NavPathfinder();
        var cells = new List<int>();
        for (int i = 0; i < 600; i++)
        {
            // Recent errands come back more often than old ones, as walkers' do.
            var (start, goal, mask) = errands[Math.Min(rng.Next(24), rng.Next(24))];
            bool expected = new NavPathfinder().Search(g, start, goal, mask, cost, out int expectedEnd);
            var fresh = new NavPathfinder();
            fresh.Search(g, start, goal, mask, cost, out _);

            if (memory.TryRecall(g, 0, start, goal, mask, cells, out bool reached, out int end))
            {
                Assert.Equal(expected, reached);
                Assert.Equal(expectedEnd, end);
                Assert.Equal(fresh.Cells, cells);
                continue;
            }
            bool found = searcher.Search(g, start, goal, mask, cost, out end);
            memory.Remember(g, 0, start, goal, mask, searcher.Cells, found, end);
        }
        // Both answers must really have come up often for the run to mean anything.
        Assert.InRange(memory.Recalled, 100, 500);
    }

    [Fact]
    public void Requests_over_the_same_cells_with_other_masks_each_recall_their_own_search()
    {
        // Two hundred masks over the same start and goal, all remembered at once: some share a bucket, and the masks
        // differ in the two areas the grid has, so an answer for another mask shows.
        var g = NavPathfinderTests.Grid(40, 30, 21);
        var cost = NavPathfinderTests.Costs();
        var rng = new Random(5);
        int start = NavPathfinderTests.RandomWalkable(g, rng, 1), goal = NavPathfinderTests.RandomWalkable(g, rng, 1);
        var memory = new NavPathMemory();
        var searcher = new NavPathfinder();
        for (int mask = 1; mask <= 200; mask++)
        {
            bool found = searcher.Search(g, start, goal, mask, cost, out int end);
            memory.Remember(g, 0, start, goal, mask, searcher.Cells, found, end);
        }
        var cells = new List<int>();
        for (int mask = 1; mask <= 200; mask++)
        {
            var fresh = new NavPathfinder();
            bool expected = fresh.Search(g, start, goal, mask, cost, out int expectedEnd);
            Assert.True(memory.TryRecall(g, 0, start, goal, mask, cells, out bool reached, out int end), $"mask {mask} not recalled");
            Assert.Equal(expected, reached);
            Assert.Equal(expectedEnd, end);
            Assert.Equal(fresh.Cells, cells);
        }
    }

    [Fact]
    public void A_rebuilt_grid_or_other_costs_recall_nothing_found_before()
    {
        var g = NavPathfinderTests.Grid(30, 30, 8);
        var cost = NavPathfinderTests.Costs();
        var memory = new NavPathMemory();
        var searcher = new NavPathfinder();
        int start = NavPathfinderTests.RandomWalkable(g, new Random(1), NavMesh.AllAreas);
        int goal = NavPathfinderTests.RandomWalkable(g, new Random(2), NavMesh.AllAreas);
        bool found = searcher.Search(g, start, goal, NavMesh.AllAreas, cost, out int end);
        memory.Remember(g, 0, start, goal, NavMesh.AllAreas, searcher.Cells, found, end);
        var cells = new List<int>();

        Assert.True(memory.TryRecall(g, 0, start, goal, NavMesh.AllAreas, cells, out _, out _));
        Assert.False(memory.TryRecall(g, 0, start, goal, 1, cells, out _, out _)); // another mask is another search
        Assert.False(memory.TryRecall(g, 1, start, goal, NavMesh.AllAreas, cells, out _, out _));
        memory.Remember(g, 0, start, goal, NavMesh.AllAreas, searcher.Cells, found, end);
        g.Version++;
        Assert.False(memory.TryRecall(g, 0, start, goal, NavMesh.AllAreas, cells, out _, out _));
        memory.Remember(g, 0, start, goal, NavMesh.AllAreas, searcher.Cells, found, end);
        Assert.False(memory.TryRecall(NavPathfinderTests.Grid(30, 30, 8), 0, start, goal, NavMesh.AllAreas, cells, out _, out _));
    }

    public static TheoryData<string> Changes => new() { "wall carved", "wall lifted", "ground unlocked", "area made dear" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_same_request_after_the_ground_or_its_costs_changed_gets_the_new_way(string change)
    {
        using var f = new HeadlessFixture();
        var from = new Vector3(-10, 0, 0);
        var to = new Vector3(10, 0, 0);
        // A hall of ground with a patch of area 2 on the straight way; or two halves joined only far to the south.
        if (change == "ground unlocked")
        {
            Ground(-20, -20, -1, 20);
            Ground(1, -20, 20, 20);
            Ground(-1, -20, 1, -16);
        }
        else Ground(-20, -20, 20, 20);
        if (change == "area made dear") Ground(-2, -5, 2, 5, area: 2);
        NavMeshObstacle? wall = null;
        if (change == "wall lifted") wall = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 20));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        var before = path.corners;
        var cellsBefore = NavigationSystem.Current.Pathfinder.Cells.ToArray();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        // Asked again over the same ground the memory answers, with the same corners, and nothing is searched.
        Assert.Equal(1, NavigationSystem.Current.PathMemory!.Recalled);
        Assert.Equal(0, NavigationSystem.Current.Pathfinder.LastExpanded);
        Assert.Equal(before, path.corners);

        switch (change)
        {
            case "wall carved": Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 20)); break;
            case "wall lifted": wall!.enabled = false; break;
            case "ground unlocked": Ground(-1, -6, 1, 6); break;
            case "area made dear": NavMesh.SetAreaCost(2, 50f); break;
        }
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(1, NavigationSystem.Current.PathMemory!.Recalled);
        Assert.True(NavigationSystem.Current.Pathfinder.LastExpanded > 0);
        var after = path.corners;
        Assert.True(LegsAreClear(path));
        switch (change)
        {
            case "wall carved":
                Assert.Equal(2, before.Length);
                Assert.True(path.GetLength() > 25f, $"goes through the wall: {path.GetLength()}");
                break;
            case "wall lifted":
                Assert.True(before.Length > 2);
                Assert.Equal(2, after.Length);
                break;
            case "ground unlocked":
                Assert.True(before.Length > 2);
                Assert.Equal(2, after.Length);
                break;
            case "area made dear":
            {
                // The patch on the straight way now costs 50 a cell: the cells searched go round it (the corners'
                // smoothing sees across walkable ground of any cost, so they stay as they were).
                var sys = NavigationSystem.Current;
                Assert.DoesNotContain(sys.Pathfinder.Cells, c => sys.Grid.Area[c] == 2);
                Assert.Contains(cellsBefore, c => sys.Grid.Area[c] == 2);
                break;
            }
        }
    }
}
