using Trazul.Engine.Navigation;
using static Trazul.Engine.Tests.Navigation.NavWorld;

namespace Trazul.Engine.Tests.Navigation;

/// <summary>
/// The navigation keeps what it learnt between steps: which surfaces and obstacles may have changed (told by their
/// transforms and setters, not looked for), the agents' order along x and the obstacles that push. Each test drives a
/// busy world through the changes that could leave that knowledge stale and checks it against the same world learnt
/// from nothing (or, for the close pairs' listing, against the pairs' sorted keys).
/// </summary>
public class NavChangeTrackingTests
{
    // Two grounds side by side with a gap, so their order of registration never decides a cell; obstacles on their own,
    // under a parent, and under a parent under a grandparent.
    sealed class Busy
    {
        public readonly List<NavMeshSurface> Surfaces = new();
        public readonly List<NavMeshObstacle> Obstacles = new();
        public readonly List<Transform> Holders = new();

        public Busy(System.Random random)
        {
            Surfaces.Add(Ground(-30, -20, -2, 20));
            Surfaces.Add(Ground(8, -20, 36, 20));
            var grandparent = new GameObject("grandparent").transform;
            var parent = new GameObject("parent").transform;
            parent.SetParent(grandparent, false);
            Holders.Add(grandparent);
            Holders.Add(parent);
            Holders.Add(new GameObject("other parent").transform);
            Surfaces[1].transform.SetParent(Holders[2], true);
            for (int i = 0; i < 12; i++)
            {
                var o = Wall(new Vector3(Next(random, -26, 32), 1, Next(random, -16, 16)), new Vector3(Next(random, 0.5f, 4), 2, Next(random, 0.5f, 4)));
                if (i % 3 == 1) o.transform.SetParent(parent, true);
                else if (i % 3 == 2) o.transform.SetParent(Holders[2], true);
                Obstacles.Add(o);
            }
        }
    }

    static float Next(System.Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    // Every kind of change a source can go through, by its owner or from above.
    static void Edit(Busy w, System.Random r, HeadlessFixture f)
    {
        var live = w.Obstacles.Where(o => o != null).ToList();
        var o = live[r.Next(live.Count)];
        var holder = w.Holders[r.Next(w.Holders.Count)];
        switch (r.Next(14))
        {
            case 0: o.transform.position += new Vector3(Next(r, -2, 2), 0, Next(r, -2, 2)); break;
            case 1: holder.position = new Vector3(Next(r, -1.5f, 1.5f), 0, Next(r, -1.5f, 1.5f)); break;
            case 2: holder.rotation = Quaternions.Euler(0, Next(r, -20, 20), 0); break;
            case 3: holder.localScale = Vector3.One * Next(r, 0.9f, 1.1f); break;
            case 4: o.size = new Vector3(Next(r, 0.5f, 5), 2, Next(r, 0.5f, 5)); break;
            case 5: o.center = new Vector3(Next(r, -1, 1), 0, Next(r, -1, 1)); break;
            case 6: o.carving = !o.carving; break;
            case 7: o.enabled = !o.enabled; break;
            case 8: o.gameObject.SetActive(!o.gameObject.activeSelf); break;
            case 9: o.transform.SetParent(holder, r.Next(2) == 0); break;
            case 10:
                if (live.Count > 6)
                {
                    EngineObject.Destroy(o.gameObject);
                    f.Step(); // gone at the frame's end
                }
                break;
            case 11: w.Surfaces[r.Next(2)].size = new Vector3(Next(r, 20, 28), 0, Next(r, 30, 40)); break;
            case 12: w.Surfaces[r.Next(2)].defaultArea = r.Next(2) == 0 ? 0 : 3; break;
            // Someone else reads a source's pose, composing it and its parents between moves.
            case 13: _ = o.transform.position; _ = holder.position; break;
        }
    }

    static (int Width, int Depth, float X, float Z, byte[] Area) Cells(NavigationSystem sys)
    {
        Assert.True(NavMesh.SamplePosition(new Vector3(-10, 0, 0), out _, 100f, NavMesh.AllAreas)); // brings the grid up to date
        return (sys.Grid.Width, sys.Grid.Depth, sys.Grid.OriginX, sys.Grid.OriginZ, sys.Grid.Area.ToArray());
    }

    // The same world learnt from nothing: every source registered afresh, then the whole grid rebuilt.
    static (int Width, int Depth, float X, float Z, byte[] Area) Afresh(Busy w, NavigationSystem sys)
    {
        var sources = w.Surfaces.Cast<Behaviour>().Concat(w.Obstacles.Where(o => o != null)).Where(b => b.enabled).ToList();
        foreach (var b in sources) b.enabled = false;
        foreach (var b in sources) b.enabled = true;
        NavMesh.buildRadius = 0.5f;
        NavMesh.buildRadius = 0f;
        return Cells(sys);
    }

    [Fact]
    public void A_busy_ground_answers_as_the_same_ground_learnt_from_nothing()
    {
        using var f = new HeadlessFixture();
        var r = new System.Random(20261228);
        var w = new Busy(r);
        var sys = NavigationSystem.Current;
        f.Step();
        int compared = 0;
        for (int batch = 0; batch < 120; batch++)
        {
            int edits = 1 + r.Next(3);
            for (int e = 0; e < edits; e++) Edit(w, r, f);
            // Between edits: a query (which looks before answering) or a whole step.
            if (r.Next(3) == 0) f.Step();
            var kept = Cells(sys);
            if (batch % 4 != 3) continue;
            var fresh = Afresh(w, sys);
            Assert.Equal((fresh.Width, fresh.Depth, fresh.X, fresh.Z), (kept.Width, kept.Depth, kept.X, kept.Z));
            int differing = kept.Area.Zip(fresh.Area).Count(p => p.First != p.Second);
            Assert.True(differing == 0, $"batch {batch}: {differing} cells differ from the ground learnt afresh");
            compared++;
        }
        Assert.Equal(30, compared);
    }

    public static TheoryData<string> LaterMoves => new()
    {
        "the obstacle again", "its parent", "its grandparent", "its parent after the obstacle was read", "a new parent",
        "its transform replaced, then moved",
    };

    // A source's transform tells once until the navigation looks again: a second move after a look must tell again,
    // whichever transform above it moves.
    [Theory]
    [MemberData(nameof(LaterMoves))]
    public void A_move_after_the_ground_was_brought_up_to_date_is_seen(string move)
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var grandparent = new GameObject("grandparent").transform;
        var parent = new GameObject("parent").transform;
        parent.SetParent(grandparent, false);
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        wall.transform.SetParent(parent, true);
        f.Step();
        wall.transform.position = new Vector3(5, 1, 0);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 0), out _, 0.05f, NavMesh.AllAreas));

        var newParent = new GameObject("new parent").transform;
        newParent.position = new Vector3(0, 0, 10);
        switch (move)
        {
            case "the obstacle again": wall.transform.position = new Vector3(5, 1, 10); break;
            case "its parent": parent.position = new Vector3(0, 0, 10); break;
            case "its grandparent": grandparent.position = new Vector3(0, 0, 10); break;
            case "its parent after the obstacle was read":
                _ = wall.transform.position;
                parent.position = new Vector3(0, 0, 5);
                parent.position = new Vector3(0, 0, 10);
                break;
            case "a new parent": wall.transform.SetParent(newParent, false); wall.transform.localPosition = new Vector3(5, 1, 0); break;
            case "its transform replaced, then moved":
                wall.gameObject.AddComponent<Trazul.Engine.UI.RectTransform>();
                Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 0), out _, 0.05f, NavMesh.AllAreas));
                wall.transform.position = new Vector3(5, 1, 10);
                break;
        }
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 0), out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 10), out _, 0.05f, NavMesh.AllAreas));
    }

    [Fact]
    public void Destroyed_and_switched_off_obstacles_give_their_ground_back()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var destroyed = Wall(new Vector3(-5, 1, 0), new Vector3(2, 2, 2));
        var switchedOff = Wall(new Vector3(5, 1, 0), new Vector3(2, 2, 2));
        f.Step();
        EngineObject.Destroy(destroyed.gameObject);
        switchedOff.gameObject.SetActive(false);
        f.Step();
        Assert.True(NavMesh.SamplePosition(new Vector3(-5, 0, 0), out _, 0.05f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 0), out _, 0.05f, NavMesh.AllAreas));

        // Moved while off: it carves where it is when it comes back, and a move after that is seen too.
        switchedOff.transform.position = new Vector3(0, 1, 8);
        switchedOff.gameObject.SetActive(true);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 8), out _, 0.05f, NavMesh.AllAreas));
        switchedOff.transform.position = new Vector3(0, 1, -8);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 8), out _, 0.05f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, -8), out _, 0.05f, NavMesh.AllAreas));
    }

    // The remaining distance sums the legs ahead from lengths the path keeps: whatever replaces the path (a new
    // destination, a path handed over, a reset, a re-plan round an obstacle that cuts the way, a shorter path copied
    // over a longer one), it must be the sum worked out from the corners themselves, bit for bit.
    [Fact]
    public void The_remaining_distance_follows_every_new_path_exactly()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        // Two walls with their gaps at opposite ends: every way across zigzags, so several legs lie ahead.
        Wall(new Vector3(-5, 1, -5), new Vector3(1, 2, 30));
        Wall(new Vector3(5, 1, 5), new Vector3(1, 2, 30));
        var agent = Agent(new Vector3(-12, 0, 0));
        f.Step();
        var ahead = new Vector3[32];
        void Check(string when)
        {
            int n = agent.GetRemainingCornersNonAlloc(ahead);
            Assert.True(n >= 3, $"{when}: only {n} corners ahead");
            float expected = Vector3.Distance(agent.nextPosition, ahead[0]);
            for (int i = 1; i < n; i++) expected += Vector3.Distance(ahead[i - 1], ahead[i]);
            Assert.True(expected == agent.remainingDistance, $"{when}: {agent.remainingDistance} against {expected}");
        }

        Assert.True(agent.SetDestination(new Vector3(12, 0, 0)));
        Check("a first way across");
        f.Step(20);
        Check("walking it");
        var handed = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(agent.nextPosition, new Vector3(12, 0, 15), NavMesh.AllAreas, handed));
        Assert.True(agent.SetPath(handed));
        Check("a path handed over");
        agent.ResetPath();
        Assert.True(agent.SetDestination(new Vector3(12, 0, -15)));
        Check("a new destination after a reset");
        f.Step(10);
        Wall(new Vector3(0, 1, 12), new Vector3(10, 2, 1)); // across the way: the agent plans again
        f.Step();
        Check("after the re-plan");
        Assert.True(agent.SetDestination(new Vector3(12, 0, 15)));
        Check("another way over the last");
    }

    // A crowd walking through itself while agents are warped across it, stopped, switched off and on, destroyed, added,
    // resized and told not to avoid: the order kept along x must push every agent exactly as an order sorted from
    // nothing does. The second run starts the order afresh before every step (an agent joining and leaving the list).
    [Fact]
    public void Pushes_from_the_kept_order_are_the_pushes_of_an_order_sorted_from_nothing()
    {
        var kept = Crowd(resortEveryStep: false);
        var afresh = Crowd(resortEveryStep: true);
        Assert.Equal(afresh.Count, kept.Count);
        for (int i = 0; i < kept.Count; i++)
            Assert.True(kept[i] == afresh[i], $"step {i / 16}, agent {i % 16}: {kept[i]} against {afresh[i]}");
    }

    // The same crowd with its close pairs listed through a word of bits per agent and through sorted keys: each
    // agent's pushes must add up in the same order. A crowd of 64 fills the words to their last bit; one of 65 crosses
    // from the words to the sorted keys and back as its agents leave and join.
    [Theory]
    [InlineData(14)]
    [InlineData(64)]
    [InlineData(65)]
    public void Pairs_listed_through_words_of_bits_push_as_the_sorted_pairs_do(int count)
    {
        var bits = Crowd(resortEveryStep: false, count: count);
        var sorted = Crowd(resortEveryStep: false, pairBitsLimit: 0, count: count);
        Assert.Equal(sorted.Count, bits.Count);
        for (int i = 0; i < bits.Count; i++)
            Assert.True(bits[i] == sorted[i], $"step {i / (count + 2)}, agent {i % (count + 2)}: {bits[i]} against {sorted[i]}");
    }

    static List<Vector3> Crowd(bool resortEveryStep, int pairBitsLimit = 64, int count = 14)
    {
        using var f = new HeadlessFixture();
        NavigationSystem.Current.PairBitsLimit = pairBitsLimit;
        Ground(-20, -20, 20, 20);
        var r = new System.Random(5);
        var agents = new List<NavMeshAgent?>();
        // As dense for every count as the fourteen in a six-unit square.
        float spread = 3f * MathF.Sqrt(count / 14f);
        for (int i = 0; i < count; i++)
        {
            var a = Agent(new Vector3(Next(r, -spread, spread), 0, Next(r, -spread, spread)), radius: 0.4f + 0.1f * (i % 3));
            a.avoidancePriority = 40 + i % 3 * 10;
            agents.Add(a);
        }
        var outsider = Agent(new Vector3(-18, 0, -18));
        outsider.enabled = false;
        f.Step();
        var positions = new List<Vector3>();
        for (int step = 0; step < 240; step++)
        {
            if (step % 40 == 0)
                foreach (var a in agents)
                    a?.SetDestination(new Vector3(Next(r, -6, 6), 0, Next(r, -6, 6)));
            switch (step)
            {
                case 20: agents[3]!.Warp(new Vector3(-10, 0, 1)); break;
                case 30: agents[3]!.Warp(new Vector3(2, 0, 0.5f)); break;
                case 45: agents[5]!.isStopped = true; break;
                case 90: agents[5]!.isStopped = false; break;
                case 60: agents[7]!.enabled = false; break;
                case 100: agents[7]!.enabled = true; agents[7]!.SetDestination(Vector3.Zero); break;
                case 70: EngineObject.Destroy(agents[9]!.gameObject); agents[9] = null; break;
                case 80: agents.Add(Agent(new Vector3(0.2f, 0, -0.3f))); break;
                case 110: agents[2]!.obstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance; break;
                case 150: agents[2]!.obstacleAvoidanceType = ObstacleAvoidanceType.LowQualityObstacleAvoidance; agents[4]!.radius = 1.2f; break;
                case 170: agents[0]!.gameObject.SetActive(false); break;
                case 200: agents[0]!.gameObject.SetActive(true); break;
            }
            if (resortEveryStep)
            {
                outsider.enabled = true;
                outsider.enabled = false;
            }
            f.Step();
            for (int i = 0; i < count + 2; i++)
                positions.Add(i < agents.Count && agents[i] is { } a ? a.transform.position : new Vector3(1e9f));
        }
        return positions;
    }

    // Agents walking through a field of pushing and carving obstacles while obstacles turn from pushing to carving and
    // back, are switched off and on, destroyed, added, moved and resized: the pushing obstacles kept from one step to
    // the next must push every agent as the ones found afresh before every step do. The second run finds them afresh
    // by adding and removing an obstacle of its own before each step.
    [Fact]
    public void Pushes_from_the_kept_pushing_obstacles_are_the_pushes_of_obstacles_found_afresh()
    {
        var kept = Field(findAfreshEveryStep: false, out int keptInside);
        var afresh = Field(findAfreshEveryStep: true, out int afreshInside);
        // The walkers do walk into the pushing boxes, so the comparison is about pushes that happen.
        Assert.True(afreshInside > 200, $"only {afreshInside} agent-steps began inside a pushing box");
        Assert.Equal(afreshInside, keptInside);
        Assert.Equal(afresh.Count, kept.Count);
        for (int i = 0; i < kept.Count; i++)
            Assert.True(kept[i] == afresh[i], $"step {i / 10}, agent {i % 10}: {kept[i]} against {afresh[i]}");
    }

    // For fifteen steps one pushing obstacle's box is infinite (its size made so): it must push nobody, as when it stands
    // far from every agent instead; both runs keep their pushing obstacles between steps.
    [Fact]
    public void A_pushing_obstacle_whose_box_is_not_finite_pushes_nobody()
    {
        var infinite = Field(findAfreshEveryStep: false, out _);
        var away = Field(findAfreshEveryStep: false, out _, awayInsteadOfInfinite: true);
        Assert.Equal(away.Count, infinite.Count);
        for (int i = 0; i < infinite.Count; i++)
            Assert.True(infinite[i] == away[i], $"step {i / 10}, agent {i % 10}: {infinite[i]} against {away[i]}");
    }

    static List<Vector3> Field(bool findAfreshEveryStep, out int stepsInside, bool awayInsteadOfInfinite = false)
    {
        using var f = new HeadlessFixture();
        Ground(-12, -12, 12, 12);
        var r = new System.Random(11);
        var obstacles = new List<NavMeshObstacle>();
        for (int i = 0; i < 8; i++)
            obstacles.Add(Wall(new Vector3(Next(r, -6, 6), 1, Next(r, -6, 6)), new Vector3(Next(r, 1.5f, 3.5f), 2, Next(r, 1.5f, 3.5f)), carving: i % 4 == 3));
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++) agents.Add(Agent(new Vector3(Next(r, -9, 9), 0, Next(r, -9, 9)), radius: 0.3f + 0.1f * (i % 3)));
        var own = Wall(new Vector3(-11, 1, -11), new Vector3(0.5f, 2, 0.5f), carving: false);
        own.enabled = false;
        f.Step();
        var positions = new List<Vector3>();
        var saved = Vector3.Zero;
        stepsInside = 0;
        for (int step = 0; step < 240; step++)
        {
            if (step % 30 == 0)
                foreach (var a in agents) a.SetDestination(new Vector3(Next(r, -8, 8), 0, Next(r, -8, 8)));
            switch (step)
            {
                case 25: obstacles[0].carving = true; break;
                case 40: obstacles[3].carving = false; break;
                case 55: obstacles[1].enabled = false; break;
                case 95: obstacles[1].enabled = true; break;
                case 70: EngineObject.Destroy(obstacles[2].gameObject); break;
                case 85: obstacles.Add(Wall(new Vector3(0.5f, 1, -0.5f), new Vector3(3, 2, 3), carving: false)); break;
                case 110: obstacles[4].transform.position += new Vector3(2.5f, 0, -1.5f); break;
                case 125: obstacles[5].size = new Vector3(4, 2, 1); break;
                case 140: obstacles[6].gameObject.SetActive(false); break;
                case 170: obstacles[6].gameObject.SetActive(true); break;
                case 185: obstacles[0].carving = false; break;
                case 200:
                    if (!awayInsteadOfInfinite) obstacles[5].size = new Vector3(float.PositiveInfinity, 2, 1);
                    else { saved = obstacles[5].transform.position; obstacles[5].transform.position = new Vector3(1000, 1, 1000); }
                    break;
                case 215:
                    if (!awayInsteadOfInfinite) obstacles[5].size = new Vector3(4, 2, 1);
                    else obstacles[5].transform.position = saved;
                    break;
            }
            if (findAfreshEveryStep)
            {
                own.enabled = true;
                own.enabled = false;
            }
            foreach (var o in obstacles)
            {
                if (o == null || !o.isActiveAndEnabled || o.carving) continue;
                o.WorldBox(out var min, out var max);
                if (!float.IsFinite(min.X) || !float.IsFinite(max.X)) continue;
                foreach (var a in agents)
                {
                    var p = a.transform.position;
                    if (p.X > min.X - a.radius && p.X < max.X + a.radius && p.Z > min.Z - a.radius && p.Z < max.Z + a.radius) stepsInside++;
                }
            }
            f.Step();
            foreach (var a in agents) positions.Add(a.transform.position);
        }
        return positions;
    }
    // Agents that come to a standstill and are then disturbed in every way that should wake them: their objects moved
    // by hand (by themselves, through a parent, by less than the agent notices), a speed, a stopping distance, a
    // velocity or a path given, a stop lifted, a walker pushing through, the ground carved under them, position
    // updates switched off and on, warps, moves (one with position updates off, so that only the agent's own place
    // tells), a disable, and time steps of zero. Every step of every agent must be bit for bit what stepping each agent
    // in full gives.
    [Fact]
    public void Agents_kept_at_rest_step_as_agents_stepped_in_full()
    {
        var kept = Standstills(keepRest: true, out int rested);
        var full = Standstills(keepRest: false, out int fullRested);
        Assert.Equal(0, fullRested);
        // Most agent-steps of the run are standstills, so the comparison is about steps that were kept.
        Assert.True(rested > 1500, $"only {rested} agent-steps were kept at rest");
        Assert.Equal(full.Count, kept.Count);
        for (int i = 0; i < kept.Count; i++)
            Assert.True(Same(kept[i], full[i]), $"record {i} (step {i / 40}, agent {i / 4 % 10}): {kept[i]} against {full[i]}");
    }

    static bool Same(Vector4 a, Vector4 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    static List<Vector4> Standstills(bool keepRest, out int rested)
    {
        using var f = new HeadlessFixture();
        var nav = NavigationSystem.Current;
        nav.KeepsRest = keepRest;
        Ground(-20, -20, 20, 20);
        var holder = new GameObject("holder").transform;
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++)
        {
            var a = Agent(new Vector3(-8 + 1.6f * i, 0, (i % 2) * 1.5f), radius: 0.5f);
            if (i == 4) a.transform.SetParent(holder, true);
            agents.Add(a);
        }
        agents[6].speed = 0f;
        agents[7].stoppingDistance = 2f;
        f.Step();
        foreach (var a in agents) a.SetDestination(a.transform.position + new Vector3(0.5f, 0, 3f));
        agents[5].ResetPath();
        agents[8].isStopped = true;
        var records = new List<Vector4>();
        rested = 0;
        for (int step = 0; step < 400; step++)
        {
            switch (step)
            {
                case 60: agents[0].transform.position += new Vector3(0.7f, 0, 0); break;
                case 70: agents[1].transform.position += new Vector3(0, 0, 1e-4f); break;
                case 80: holder.position += new Vector3(0.5f, 0, -0.5f); break;
                case 90: agents[6].speed = 3.5f; break;
                case 100: agents[7].stoppingDistance = 0f; break;
                case 110: agents[5].velocity = new Vector3(2f, 0, 0); break;
                case 120: agents[8].isStopped = false; break;
                case 130: agents[9].SetDestination(agents[2].transform.position + new Vector3(-6, 0, 0)); break;
                case 160: Wall(agents[3].transform.position, new Vector3(1.2f, 2, 1.2f)); break;
                case 175: agents[3].SetDestination(new Vector3(-12, 0, 10)); break; // sent off in a step of no time
                case 180: agents[2].updatePosition = false; agents[2].transform.position += new Vector3(0, 0, 1f); break;
                case 190: agents[2].updatePosition = true; break;
                case 200: agents[0].Warp(new Vector3(-3, 0, -6)); break;
                case 210: agents[1].SetDestination(agents[1].transform.position); break;
                case 220: agents[1].Move(new Vector3(0.3f, 0, 0)); break;
                case 230: agents[5].nextPosition = agents[5].nextPosition + new Vector3(0, 0, 0.4f); break;
                case 240: agents[4].enabled = false; break;
                case 250: agents[4].enabled = true; break;
                case 260: agents[6].speed = 0f; agents[6].SetDestination(new Vector3(5, 0, 8)); break;
                case 270: agents[7].updatePosition = false; break;
                // Moved off its goal with its object left behind, and into its neighbour's disc: only its own place tells.
                case 280: agents[7].Move(new Vector3(0.8f, 0, 0)); break;
                case 300: agents[6].speed = 2f; break;
                case 320: holder.rotation = Quaternions.Euler(new Vector3(0, 30, 0)); break;
                case 340: agents[7].transform.rotation = Quaternions.Euler(new Vector3(0, 90, 0)); break;
            }
            // Now and then a step of no time, in which nothing can speed up.
            if (step % 50 == 25) nav.StepAgents(0f);
            f.Step();
            foreach (var a in agents)
            {
                if (a.KeptAtRest) rested++;
                var p = a.transform.position;
                var q = a.transform.rotation;
                records.Add(new Vector4(p, a.hasPath ? a.remainingDistance : -1f));
                records.Add(new Vector4(q.X, q.Y, q.Z, q.W));
                records.Add(new Vector4(a.velocity, a.nextPosition.X));
                records.Add(new Vector4(a.desiredVelocity, a.nextPosition.Z));
            }
        }
        return records;
    }
}
