/*
 * Runs agents over small grounds and walls built in a headless world and checks where they end up,
 * what path they hold and what they refuse. A test lays out its world, gives an agent a
 * destination, path, warp or direct move, then advances time through the fixture and compares the
 * agent's own place (nextPosition), its object's transform and its velocity with figures worked
 * out from the layout. Walking, pushing apart and re-planning show only after steps, while
 * SetDestination, SetPath, Warp, Move and writes to nextPosition are checked straight after the
 * call. Tests that loop over many steps also count what happened, so that they cannot pass with
 * nothing having moved.
 */
using Trazul.Engine.Navigation;
using static Trazul.Engine.Tests.Navigation.NavWorld;

namespace Trazul.Engine.Tests.Navigation;

/// <summary>
/// The fixture comes first in each test because the grounds, walls and agents are then made in its
/// world, and it is disposed of at the end, so no test leans on another's layout. An agent may be
/// given a destination before the first step, as the stopping distance test does. Where steps are
/// counted by hand, 60 of them make a second.
/// </summary>
public class NavMeshAgentTests
{
    [Fact]
    public void Agent_walks_around_a_wall_to_its_destination_and_then_stands_still()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 20));
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.speed = 6f;
        agent.acceleration = 20f;
        f.Step();
        Assert.Equal(Vector3.Zero, agent.velocity);

        // The wall covers x from -1 to 1 and z from -10 to 10. Going round an end takes legs of
        // about 13.45, 2 and 13.45, some 28.9 in all, where a path straight through would measure
        // 20.
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        // Valid at once: the length of the path around the wall's end.
        Assert.InRange(agent.remainingDistance, 28f, 30f);
        // Eight places are more than this path's two wall corners and its goal need. The check
        // that the last listed corner is the destination relies on the list not being cut short.
        var ahead = new Vector3[8];
        int n = agent.GetRemainingCornersNonAlloc(ahead);
        Assert.Equal(agent.steeringTarget, ahead[0]);
        Assert.Equal(agent.destination, ahead[n - 1]);
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);

        // Holds the highest speed seen, as the length of the velocity, and not an x coordinate.
        float maxAbsX = 0f;
        bool crossedInside = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Step();
            var p = agent.transform.position;
            // The bounds are strict, so an agent that brushes a face or rounds the end at z = 10
            // does not count as having crossed.
            if (MathF.Abs(p.Z) < 10f && MathF.Abs(p.X) < 1f) crossedInside = true;
            maxAbsX = MathF.Max(maxAbsX, agent.velocity.Length());
        }
        Assert.False(crossedInside);
        // The lower bound shows that the agent gets close to its speed of 6 on the way, the upper
        // one that it exceeds it by no more than rounding.
        Assert.InRange(maxAbsX, 5.5f, 6.01f);
        Assert.Equal(10f, agent.transform.position.X, 0.05f);
        Assert.Equal(0f, agent.transform.position.Z, 0.05f);
        Assert.Equal(0f, agent.remainingDistance, 0.01f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        // It turned to face its last leg (towards -z from the wall's end at z ≈ 10, or +z from the other end).
        Assert.True(MathF.Abs(agent.transform.forward.X) > 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // under a parent that is moved, turned and scaled
    public void A_turning_walker_is_where_the_agent_is_facing_its_way_and_its_rig_is_marked_moved_once_a_step(bool parented)
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 20));
        var agent = Agent(new Vector3(-10, 0, 0));
        if (parented)
        {
            var holder = new GameObject("holder").transform;
            holder.position = new Vector3(3, 0, -2);
            holder.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
            holder.localScale = new Vector3(2, 2, 2);
            agent.transform.SetParent(holder, true);
        }
        var limb = new GameObject("limb").transform;
        limb.SetParent(agent.transform, false);
        limb.localPosition = new Vector3(0, 1, 0.3f);
        // At 60 steps a second this allows a turn of 1.5 degrees a step, so a quarter turn takes
        // 60 steps and the limit below is tested over many of them.
        agent.angularSpeed = 90f;
        f.Step();
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));

        int turningSteps = 0;
        for (int i = 0; i < 60 * 12; i++)
        {
            var before = agent.transform.rotation;
            _ = limb.position; // read, as a renderer of the part would
            // Taken after the read, so that nothing the read does to the version is mistaken for
            // the step's own change.
            int version = limb.WorldVersion;
            f.Step();
            Assert.Equal(agent.nextPosition, agent.transform.position, new Vec3Comparer(1e-4f));
            if (agent.velocity == Vector3.Zero) continue;
            // Walking moves and turns the agent in the same step, yet its child must see one
            // change: a rise of two would mean place and rotation were told separately, no rise
            // that the limb was left with a stale pose. Steps that end with the agent standing are
            // skipped above, as they need not mark anything.
            Assert.Equal(version + 1, limb.WorldVersion);
            if (Quaternions.Angle(before, agent.transform.rotation) > 1e-3f) turningSteps++;
            // It never turns faster than its angular speed allows.
            Assert.True(Quaternions.Angle(before, agent.transform.rotation) <= 90f / 60f + 1e-3f);
        }
        Assert.True(turningSteps > 10);
        Assert.Equal(10f, agent.transform.position.X, 0.05f);
        // The limb's offset is turned but not scaled here. Under the holder of scale 2 this holds
        // only if the agent kept its world size of 1 when it was attached.
        Assert.Equal(agent.transform.position + Quaternions.Rotate(agent.transform.rotation, new Vector3(0, 1, 0.3f)), limb.position, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Two_wide_agents_at_one_point_move_apart_until_their_discs_touch()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        // Both start on the very same point, so the line between their centres gives no direction
        // to push along, and they have to part all the same. The radii add up to 4.5, which is the
        // distance expected below.
        var a = Agent(new Vector3(1, 0, 1), radius: 2.25f);
        var b = Agent(new Vector3(1, 0, 1), radius: 2.25f);

        f.Host.StepSeconds(2f);

        float d = Flat(a.transform.position, b.transform.position);
        Assert.InRange(d, 4.45f, 4.6f);
        f.Step(5);
        Assert.Equal(Vector3.Zero, a.velocity); // settled: standing again
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_packed_crowd_of_small_and_wide_agents_spreads_until_no_two_discs_overlap(int seed)
    {
        using var f = new HeadlessFixture();
        Ground(-40, -40, 40, 40);
        var random = new System.Random(seed);
        var crowd = new List<NavMeshAgent>();
        // Agents 0, 13, 26 and 39 are the wide ones. Their discs alone cover about 78 square
        // units, more than the 64 of the square the crowd starts in, so the crowd cannot settle
        // without spreading beyond it.
        for (int i = 0; i < 40; i++)
        {
            // A few wide ones among many small ones: a small agent must still be pushed by a wide one well to its side.
            float radius = i % 13 == 0 ? 2.5f : 0.3f + 0.3f * (float)random.NextDouble();
            // Agents 9, 19, 29 and 39 are put exactly on the one before them, which brings
            // coinciding centres into the crowd as well. The first of these comes at index 9, so
            // the list is never empty when its last entry is read.
            var at = i % 10 == 9 ? crowd[^1].transform.position : new Vector3(-4 + 8 * (float)random.NextDouble(), 0, -4 + 8 * (float)random.NextDouble());
            var a = Agent(at, radius);
            a.avoidancePriority = random.Next(100);
            crowd.Add(a);
        }
        f.Host.StepSeconds(12f);

        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
                Assert.True(Flat(crowd[i].transform.position, crowd[j].transform.position) >= crowd[i].radius + crowd[j].radius - 0.05f, $"agents {i} and {j} still overlap");
    }

    [Theory]
    [InlineData(50, 50, ObstacleAvoidanceType.HighQualityObstacleAvoidance, 0.5f)]
    [InlineData(10, 90, ObstacleAvoidanceType.HighQualityObstacleAvoidance, 0.25f)] // the important one gives way less
    [InlineData(50, 50, ObstacleAvoidanceType.NoObstacleAvoidance, 0f)]
    public void Separation_shares_by_priority_and_can_be_switched_off(int priorityA, int priorityB, ObstacleAvoidanceType type, float shareA)
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var a = Agent(new Vector3(0, 0, 0), radius: 1f);
        var b = Agent(new Vector3(1, 0, 0), radius: 1f);
        a.avoidancePriority = priorityA;
        b.avoidancePriority = priorityB;
        a.obstacleAvoidanceType = type;

        f.Host.StepSeconds(2f);

        float d = Flat(a.transform.position, b.transform.position);
        // The discs of radius 1 start 1 apart and so overlap by 1. With priorities 10 and 90, a
        // moves 0.25 and b the other 0.75, ending 2 apart. With avoidance off on a alone, the
        // distance must stay 1: b is not pushed by a either.
        Assert.Equal(shareA == 0f ? 1f : 2f, d, 0.05f);
        Assert.Equal(-shareA, a.transform.position.X, 0.05f);
    }

    [Fact]
    public void A_non_carving_obstacle_pushes_agents_out_but_leaves_paths_through_it()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 4), carving: false);
        // The face at x = 2 is 1.5 away and the one at z = 2 is 1.8 away, so the way out is along
        // x, to 2 plus the radius of 0.5.
        var agent = Agent(new Vector3(0.5f, 0, 0.2f), radius: 0.5f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), NavMesh.AllAreas, path));
        // Two corners are just the start and the end: the line runs straight through the box, as
        // it would not if the box were cut out of the ground.
        Assert.Equal(2, path.cornerCount);

        f.Host.StepSeconds(2f);

        Assert.Equal(2.5f, agent.transform.position.X, 0.05f); // out through the nearest face, clear by its radius
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Non_carving_obstacles_push_out_every_agent_their_boxes_reach_whatever_its_radius_and_place()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 4), carving: false);   // x and z from -2 to 2
        Wall(new Vector3(10, 1, 0), new Vector3(2, 2, 2), carving: false);  // x from 9 to 11, z from -1 to 1
        // (start, radius, x after): a wide agent reaching in from farther off than any narrow one could, agents beside
        // a box along x but clear of it along z or between the boxes, and one standing inside the second box.
        var cases = new (Vector3 At, float Radius, float X)[]
        {
            (new Vector3(-3.2f, 0, 0), 1.5f, -3.5f),
            (new Vector3(-2.8f, 0, 5f), 0.3f, -2.8f),
            (new Vector3(2.2f, 0, 0.5f), 0.5f, 2.5f),
            (new Vector3(6f, 0, 0), 0.5f, 6f),
            (new Vector3(9.2f, 0, 0), 0.4f, 8.6f),
            (new Vector3(14f, 0, 0.5f), 0.5f, 14f),
        };
        // The closest two starts are 3.2 apart and no two radii add up to more than 2, so only the
        // boxes can push here. The first agent, for one, reaches to -1.7, which is 0.3 past the
        // face at -2, and so ends at -3.5.
        var agents = cases.Select(c => Agent(c.At, radius: c.Radius)).ToArray();

        f.Host.StepSeconds(2f);

        for (int i = 0; i < cases.Length; i++)
        {
            Assert.Equal(cases[i].X, agents[i].transform.position.X, 0.05f);
            Assert.Equal(cases[i].At.Z, agents[i].transform.position.Z, 0.05f);
        }
    }

    [Fact]
    public void Stopping_distance_and_isStopped_hold_the_agent()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.stoppingDistance = 3f;
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Host.StepSeconds(10f);
        Assert.Equal(7f, agent.transform.position.X, 0.1f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance <= 3.01f);

        agent.stoppingDistance = 0f;
        // Set in the same breath as the stopping distance is cleared, with no step between, or the
        // agent would set off over the last 3 units. The path outlives the stop: lifting it is
        // enough to finish the walk, with no new destination.
        agent.isStopped = true;
        f.Host.StepSeconds(1f);
        Assert.Equal(7f, agent.transform.position.X, 0.1f);
        agent.isStopped = false;
        f.Host.StepSeconds(3f);
        Assert.Equal(10f, agent.transform.position.X, 0.05f);
    }

    [Fact]
    public void An_agent_held_where_it_stands_follows_the_ground_that_moves_under_it()
    {
        using var f = new HeadlessFixture();
        var ground = Ground(-10, -10, 10, 10);
        var agent = Agent(new Vector3(2, 0, 0));
        f.Step();
        var held = agent.nextPosition;
        for (int i = 0; i < 3; i++)
        {
            agent.nextPosition = held;
            f.Step();
        }
        Assert.Equal(held, agent.transform.position);

        // The same hold, asked again over ground lifted by a unit: the agent stands on it.
        ground.transform.position += new Vector3(0, 1, 0);
        f.Step();
        // The point asked for is the same as in the loop above, so an agent that passed over
        // repeated requests by comparing the point alone would stay at height 0 with the ground at
        // 1.
        agent.nextPosition = held;
        Assert.Equal(1f, agent.transform.position.Y, 0.01f);

    }

    [Fact]
    public void Walkers_crossing_terraces_that_rise_and_change_area_stand_on_the_ground_of_their_cell_after_every_step()
    {
        using var f = new HeadlessFixture();
        // Three terraces side by side; the middle one is lifted and lowered and changes area while the agents walk.
        Ground(-12, -6, -4, 6).transform.position += new Vector3(0, 0.25f, 0);
        var middle = Ground(-4, -6, 4, 6);
        Ground(4, -6, 12, 6).transform.position += new Vector3(0, 0.5f, 0);
        var agents = new NavMeshAgent[4];
        // Each agent goes to and fro on a row of its own, at z = -4, -1.5, 1 and 3.5. Agents 1 and
        // 3 start at x = -1.3 and 0.1, within the middle terrace.
        for (int i = 0; i < agents.Length; i++)
        {
            // The two that may be barred from the middle start on it.
            agents[i] = Agent(new Vector3(i % 2 == 0 ? -10 + i * 0.7f : -2 + i * 0.7f, 0.25f, -4 + i * 2.5f), radius: 0.3f);
            agents[i].speed = 1.5f + i * 0.5f;
        }
        f.Step();
        var sys = EngineRuntime.Current.GetSystem<NavigationSystem>();
        // Allows all areas but number 3, the one the middle terrace switches to and from.
        const int Walled = ~(1 << 3);
        int moves = 0, heldOffTheirGround = 0;
        var east = new bool[agents.Length];
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            for (int i = 0; i < agents.Length; i++)
            {
                // Back and forth between the outer terraces, sent again now and then as the ground and masks change.
                bool arrived = agents[i].hasPath && agents[i].remainingDistance < 0.1f;
                if (arrived) east[i] = !east[i];
                if (arrived || !agents[i].hasPath || frame % 30 == i)
                    agents[i].SetDestination(new Vector3(east[i] ? 10 : -10, 0, -4 + i * 2.5f));
            }
            // Lifted by 0.125 at frames 20, 110, 200 and so on, and lowered by 0.0625 at 65, 155
            // and so on. These amounts are exact in binary, as is the starting height, so heights
            // can be compared for equality below.
            if (frame % 45 == 20) middle.transform.position += new Vector3(0, frame % 90 == 20 ? 0.125f : -0.0625f, 0);
            // The middle is area 3 every other four seconds, and for part of that time two of the agents may not walk it.
            if (frame % 240 == 0) middle.defaultArea = middle.defaultArea == 0 ? 3 : 0;
            agents[1].areaMask = agents[3].areaMask = frame % 240 >= 60 && frame % 240 < 150 ? Walled : NavMesh.AllAreas;
            var before = new Vector3[agents.Length];
            // Recorded after the ground and the masks have changed but before the step, so that
            // any difference afterwards is the step's own doing.
            for (int i = 0; i < agents.Length; i++) before[i] = agents[i].nextPosition;
            f.Step();
            for (int i = 0; i < agents.Length; i++)
            {
                var p = agents[i].nextPosition;
                if (sys.Grid.CellAt(p.X, p.Z, agents[i].areaMask) < 0)
                {
                    // Caught on ground its mask no longer allows: the agent stays put.
                    Assert.Equal(before[i], p);
                    heldOffTheirGround++;
                    continue;
                }
                // An agent that ended where it began is left out: it took no step whose height
                // could be checked, and it must not add to the count of moves.
                if (p == before[i]) continue;
                moves++;
                // A step ends at exactly the height of the cell it ends in, as the ground is now.
                Assert.Equal(sys.Grid.HeightAt(p.X, p.Z, float.NaN), p.Y);
            }
        }
        // Out of 3840 agent-steps more than half must be real moves, and at least one must have
        // been held back, so both branches of the check above are known to have run.
        Assert.True(moves > 2000, $"{moves} moves");
        Assert.True(heldOffTheirGround > 0);
    }

    [Fact]
    public void Next_position_and_move_keep_the_agent_on_walkable_ground()
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var agent = Agent(new Vector3(-5, 0, 0));
        f.Step();

        agent.nextPosition = new Vector3(0, 0, 0.3f); // into the wall: stops at its face
        Assert.InRange(agent.transform.position.X, -1.05f, -1f);
        Assert.True(NavMesh.SamplePosition(agent.transform.position, out var hit, 0.01f, NavMesh.AllAreas));

        agent.Move(new Vector3(-30, 0, 0)); // past the edge of the ground
        Assert.InRange(agent.transform.position.X, -10f, -9.9f);

        agent.nextPosition = new Vector3(-8, 0, 8);
        Assert.Equal(new Vector3(-8, 0, 8), agent.nextPosition, new Vec3Comparer(0.001f));
        Assert.Equal(new Vector3(-8, 0, 8), agent.transform.position, new Vec3Comparer(0.001f));

        agent.updatePosition = false;
        agent.nextPosition = new Vector3(-6, 0, 8);
        Assert.Equal(new Vector3(-8, 0, 8), agent.transform.position, new Vec3Comparer(0.001f));
        Assert.Equal(-6f, agent.nextPosition.X, 0.001f);

        // Turned back on, the agent continues from wherever the object is.
        agent.updatePosition = true;
        f.Step();
        Assert.Equal(new Vector3(-8, 0, 8), agent.nextPosition, new Vec3Comparer(0.001f));

        // Held where it stands (a player with the stick let go), the agent does not mark the object moved.
        f.Step();
        // Cleared after the step, so that only the writes to nextPosition below can set it again.
        agent.transform.hasChanged = false;
        for (int i = 0; i < 3; i++) agent.nextPosition = agent.nextPosition;
        Assert.False(agent.transform.hasChanged);
        agent.nextPosition += new Vector3(0.5f, 0, 0);
        Assert.True(agent.transform.hasChanged);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3000f)] // far from the origin, where float rounding is coarse
    public void Sliding_along_walls_at_grazing_angles_never_leaves_the_ground(float offset)
    {
        using var f = new HeadlessFixture();
        var o = new Vector3(offset, 0, offset);
        Ground(offset - 20, offset - 20, offset + 20, offset + 20);
        var random = new System.Random(3);
        for (int i = 0; i < 12; i++)
            Wall(o + new Vector3(random.Next(-15, 15) + 0.3f, 1, random.Next(-15, 15) - 0.2f), new Vector3(1f + random.Next(0, 5), 2, 1f + random.Next(0, 5)));
        // The walls' centres and sizes are such that none reaches below -17.7 from the middle on
        // either axis, which leaves this corner at -19.5 free to start from.
        var agent = Agent(o + new Vector3(-19.5f, 0, -19.5f));
        f.Step();
        var sys = EngineRuntime.Current.GetSystem<NavigationSystem>();
        int moved = 0;

        // Move takes effect at once, so the loop runs no steps and tests the place after each
        // single move.
        for (int i = 0; i < 4000; i++)
        {
            // Mostly along an axis, off by a hair: the moves that graze wall faces.
            float angle = random.Next(4) * MathF.PI / 2 + (float)(random.NextDouble() - 0.5) * (i % 2 == 0 ? 0.002f : 1.5f);
            var before = agent.nextPosition;
            agent.Move(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.37f);
            var p = agent.nextPosition;
            Assert.True(sys.Grid.CellAt(p.X, p.Z, NavMesh.AllAreas) >= 0, $"off the ground at {p} after move {i}");
            if (p != before) moved++;
        }
        Assert.InRange(moved, 3000, 4000); // blocked moves happen, but the agent never gets pinned
    }

    [Fact]
    public void Bad_requests_are_refused_with_a_warning_and_no_exception()
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);
        var agent = Agent(Vector3.Zero);
        var stray = Agent(new Vector3(100, 0, 0));
        f.Step();

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.hasPath);
        Assert.False(stray.isOnNavMesh);
        Assert.False(stray.SetDestination(Vector3.Zero));
        Assert.False(agent.Warp(new Vector3(50, 0, 0)));
        agent.nextPosition = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Vector3.Zero, agent.transform.position, new Vec3Comparer(0.001f));
        // This goes past the agent's own checks by writing to the object. The agent has to notice
        // at its next step, and must then put the object back at its last good place instead of
        // following it.
        agent.transform.position = new Vector3(float.NaN, 0, 0);
        f.Step();
        Assert.Equal(Vector3.Zero, agent.transform.position, new Vec3Comparer(0.001f));
        Assert.True(f.Logged(LogType.Warning, "not close enough"));
        Assert.True(f.Logged(LogType.Warning, "not a number"));

        // Off the ground but reachable towards: a partial path, accepted.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 40)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Assert.InRange(agent.destination.Z, 9.5f, 10f);
    }

    [Fact]
    public void Warp_disable_and_reset_drop_the_path()
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 8));
        f.Step(10);
        Assert.True(agent.hasPath);

        // Asked for half a unit above the ground, the agent lands on it, at height 0.
        Assert.True(agent.Warp(new Vector3(-5, 0.5f, -5)));
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(-5, 0, -5), agent.transform.position, new Vec3Comparer(0.001f));

        agent.SetDestination(new Vector3(8, 0, 8));
        agent.enabled = false;
        Assert.False(agent.hasPath);
        Assert.False(agent.isOnNavMesh);
        // Moved while the agent is off. Switching it on must take up the object's present place,
        // not the one the agent had when it was switched off.
        agent.transform.position = new Vector3(3, 0, 3);
        agent.enabled = true;
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(new Vector3(3, 0, 3), agent.nextPosition, new Vec3Comparer(0.001f));

        agent.SetDestination(new Vector3(8, 0, 8));
        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
    }

    /// <summary>
    /// Callers wait for an arrival by comparing remainingDistance with a small number. Infinity
    /// fails such a test, where a zero left over from the last path would pass it at once.
    /// </summary>
    [Fact]
    public void An_agent_without_a_path_never_reads_as_arrived_until_its_next_path()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var agent = Agent(new Vector3(-10, 0, 0));
        f.Step();
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance); // nothing asked yet

        Assert.True(agent.SetDestination(new Vector3(-8, 0, 0)));
        f.Host.StepSeconds(3f);
        Assert.Equal(0f, agent.remainingDistance, 0.01f); // arrived

        // A refused destination after an arrival drops the arrived path: a wait for the new arrival must not pass.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.hasPath);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);

        Assert.True(agent.SetDestination(new Vector3(0, 0, 0)));
        Assert.InRange(agent.remainingDistance, 7.9f, 8.1f);
        agent.enabled = false;
        Assert.False(agent.SetDestination(new Vector3(5, 0, 0))); // off: refused
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
    }

    [Fact]
    public void An_obstacle_dropped_on_the_path_makes_the_agent_walk_around_it()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        f.Step(10);
        // Dropped once the agent is under way, across z from -6 to 6. No new destination is given,
        // so reaching the goal depends on the agent planning again by itself.
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 12));
        f.Host.StepSeconds(12f);
        Assert.Equal(10f, agent.transform.position.X, 0.05f);
        Assert.Equal(0f, agent.transform.position.Z, 0.05f);
        Assert.True(wall.enabled);
    }

    [Fact]
    public void A_path_computed_elsewhere_is_followed_even_when_partial()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -10, 0, 10);
        Ground(5, -10, 20, 10);
        var agent = Agent(new Vector3(-10, 0, 0));
        var path = new NavMeshPath();
        // The grounds are 5 apart, so the path can only lead to the near edge at x = 0, about 10
        // units on, and that is where the walk must end.
        NavMesh.CalculatePath(agent.transform.position, new Vector3(10, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);

        Assert.True(agent.SetPath(path));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Assert.Equal(path.GetLength(), agent.remainingDistance, 0.01f);
        f.Host.StepSeconds(5f);
        Assert.InRange(agent.transform.position.X, -0.5f, 0f);

        path.ClearCorners();
        Assert.False(agent.SetPath(path)); // an invalid path drops the current one
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void A_destination_set_in_update_moves_the_agent_from_the_next_frame()
    {
        using var f = new HeadlessFixture();
        Ground(-20, -20, 20, 20);
        var agent = Agent(Vector3.Zero);
        var driver = agent.gameObject.AddComponent<Journal>();
        // The frame check makes this a single request. The path is there when the first step ends,
        // but the agent has not yet moved; its walk begins with the second step.
        driver.OnUpdateHook = j => { if (Time.frameCount == 1) agent.SetDestination(new Vector3(10, 0, 0)); };

        f.Step();
        Assert.True(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.transform.position, new Vec3Comparer(1e-5f));
        f.Step();
        Assert.True(agent.transform.position.X > 0f);
    }

    [Fact]
    public void Agents_set_up_with_settings_survive_instantiate()
    {
        using var f = new HeadlessFixture();
        Ground(-10, -10, 10, 10);
        var agent = Agent(Vector3.Zero);
        agent.speed = 7f;
        agent.radius = 2.25f;
        agent.areaMask = 1 << 0;
        // The copy is checked without a step in between: it has to carry the settings and have
        // found its place on the ground as soon as the call returns.
        var copy = EngineObject.Instantiate(agent);
        Assert.Equal(7f, copy.speed);
        Assert.Equal(2.25f, copy.radius);
        Assert.Equal(1, copy.areaMask);
        Assert.True(copy.isOnNavMesh);
    }
}
