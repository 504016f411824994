/*
 * Sends a mover across small built worlds and checks what its arrival queries, animator value and
 * NavMeshAgent show frame by frame. Most tests build a Banks, which wires ground, a link, an
 * agent, an animator and the mover together; the last one uses the dog of the started game island
 * instead. Everything has to be created after the HeadlessFixture, and nothing moves until the
 * host steps. A test then gives a destination, steps until a flag changes and compares positions,
 * so each stage starts from where the previous one left the mover.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rigs;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;

namespace Trazul.Tests.Characters.Movement;

/// <summary>The movement AI: arrival flags, the walking value, its refusals and its own glide across a link.</summary>
public class MovementAITests
{
    // Two banks (x -20..-4 and 4..20) with a link across the gap at z 0, and a mover with an animator on the west bank.
    sealed class Banks
    {
        public readonly MovementAI Mover;
        public readonly NavMeshAgent Agent;
        public readonly Animator Animator;

        public Banks(Vector3 at, float height = 0f)
        {
            Ground(-20f, -4f);
            Ground(4f, 20f);
            var link = new GameObject("link").AddComponent<OffMeshLink>();
            // Both link ends lie one unit inside their ground, x -5 on the bank that stops at -4
            // and x 5 on the one that starts at 4, so each end can be reached on foot.
            link.transform.position = new Vector3(-5f, 0f, 0f);
            link.endTransform = new GameObject("link end").transform;
            link.endTransform.position = new Vector3(5f, 0f, 0f);

            var go = new GameObject("mover");
            // Kept inactive while it is put together, so that the mover already has its agent and
            // animator when the object first becomes active.
            go.SetActive(false);
            go.transform.position = at + new Vector3(0f, height, 0f);
            Agent = go.AddComponent<NavMeshAgent>();
            Agent.speed = 5f;
            Agent.radius = 0.4f;
            // The same height raises the start position and the agent's base offset, so a mover
            // built at 0.5 stands 0.5 above ground that lies at y 0.
            Agent.baseOffset = height;
            Animator = go.AddComponent<Animator>();
            var c = new AnimatorController("test");
            // The tests read the walking value back through this parameter, so its name must match
            // the one in the MoveSpeed property below.
            c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
            c.AddLayer("Base").AddState("Idle", 1f, loop: true);
            Animator.runtimeAnimatorController = c;
            Mover = go.AddComponent<MovementAI>();
            Mover._navAgent = Agent;
            Mover._animator = Animator;
            go.SetActive(true);
        }

        /// <summary>
        /// Lays a walkable strip from minX to maxX, centred on z 0 and 20 deep, so its edges are at
        /// z -10 and 10. The refused and accepted destinations further down are measured from those
        /// edges.
        /// </summary>
        static void Ground(float minX, float maxX)
        {
            var go = new GameObject("ground");
            go.transform.position = new Vector3((minX + maxX) / 2f, 0f, 0f);
            go.AddComponent<NavMeshSurface>().size = new Vector3(maxX - minX, 0f, 20f);
        }

        public float MoveSpeed => Animator.GetFloat("MoveSpeed");
    }

    [Fact]
    public void A_mover_reports_near_and_arrived_only_for_a_destination_it_was_sent_to()
    {
        using var host = new HeadlessFixture();
        var b = new Banks(new Vector3(-15f, 0f, 0f));
        int reachedFrames = 0;
        // Counts calls rather than setting a flag, because the test needs to tell a callback that
        // repeats each frame from one that fires once.
        b.Mover._ponReachDestination = () => reachedFrames++;
        host.Step(5);
        Assert.False(b.Mover.HasReachedDestination());
        Assert.False(b.Mover.IsNearDestination());
        Assert.Equal(0, reachedFrames);

        Assert.True(b.Mover.SetDestination(new Vector3(-8f, 0f, 0f)));
        host.Step(3);
        Assert.True(b.MoveSpeed > 0f);
        Assert.True(host.StepUntil(() => b.Mover.IsNearDestination(), 300));
        // Near has to come first: on the frame it turns true the mover has still not arrived, so
        // the two flags cannot share one threshold.
        Assert.False(b.Mover.HasReachedDestination());
        Assert.True(host.StepUntil(() => b.Mover.HasReachedDestination(), 300));
        host.StepSeconds(1f);
        Assert.True(reachedFrames >= 60, "the arrival callback runs every frame while arrived");
        Assert.Equal(0f, b.MoveSpeed);
    }

    [Fact]
    public void Refused_requests_answer_false_and_leave_the_mover_as_it_was()
    {
        using var host = new HeadlessFixture();
        var b = new Banks(new Vector3(-15f, 0f, 0f));
        host.Step();
        // With no agent assigned, a request is answered false, Stop does nothing and must not
        // throw, and IsStopped is false as well.
        var none = new GameObject("no agent").AddComponent<MovementAI>();
        Assert.False(none.SetDestination(Vector3.Zero));
        none.Stop();
        Assert.False(none.IsStopped());

        b.Mover.Stop();
        Assert.True(b.Mover.IsStopped());
        // A NaN, an infinity and a point 50 units beyond the ground's edge at z 10. The mover is
        // stopped beforehand, so a refusal that still released the agent would show up.
        foreach (var point in new[] { new Vector3(float.NaN, 0f, 0f), new Vector3(0f, float.PositiveInfinity, 0f), new Vector3(-15f, 0f, 60f) })
        {
            Assert.False(b.Mover.SetDestination(point));
            Assert.True(b.Mover.IsStopped(), "a refused request does not set the agent walking " + point);
        }
        // Ground within 16 units is taken, at its nearest walkable point.
        Assert.True(b.Mover.SetDestination(new Vector3(-15f, 0f, 24f)));
        Assert.False(b.Mover.IsStopped());
        // The request at z 24 is 14 units past the edge, so the destination is pulled back to
        // about z 10.
        Assert.Equal(10f, b.Agent.destination.Z, 0.3f);
    }

    [Fact]
    public void The_glide_crosses_a_link_level_pauses_on_Stop_refuses_new_destinations_and_goes_on()
    {
        using var host = new HeadlessFixture();
        var b = new Banks(new Vector3(-15f, 0f, 0f), height: 0.5f);
        host.Step();
        Assert.True(b.Mover.SetDestination(new Vector3(15f, 0f, 0f)));
        Assert.True(host.StepUntil(() => b.Mover._pIsMovingAcrossNavMeshLink, 600), "the mover never started to cross");
        // During a crossing the agent is stopped and no longer writes the position; the mover
        // carries its own transform over, which is why both settings must be restored at the far
        // end.
        Assert.True(b.Agent.isStopped);
        Assert.False(b.Agent.updatePosition);
        host.Step();
        Assert.Equal(1f, b.MoveSpeed);

        // Half-way across: level at the mover's own height, on the line of the link.
        host.StepSeconds(1f);
        var mid = b.Mover.transform.position;
        Assert.InRange(mid.X, -3f, 3f);
        Assert.Equal(0.5f, mid.Y, 3);
        Assert.Equal(0f, mid.Z, 2);

        b.Mover.Stop();
        host.Step();
        var paused = b.Mover.transform.position;
        host.StepSeconds(0.5f);
        Assert.Equal(paused, b.Mover.transform.position);
        Assert.Equal(0f, b.MoveSpeed);

        // A new destination is refused during the crossing, but the crossing goes on towards the old one.
        Assert.False(b.Mover.SetDestination(new Vector3(-15f, 0f, 0f)));
        // No other call comes between Stop and this step, so it is the refused request itself that
        // lifts the pause.
        host.Step(3);
        Assert.True(b.Mover.transform.position.X > paused.X);
        Assert.True(host.StepUntil(() => !b.Mover._pIsMovingAcrossNavMeshLink, 300), "the crossing never ended");
        // The glide ends at the link's far end, x 5. From there the agent has its position back
        // and walks the remaining 10 units to the old destination.
        Assert.Equal(5f, b.Mover.transform.position.X, 0.3f);
        Assert.True(b.Agent.updatePosition);
        Assert.False(b.Agent.isStopped);
        Assert.True(host.StepUntil(() => b.Mover.HasReachedDestination(), 600));
        Assert.Equal(15f, b.Mover.transform.position.X, 0.5f);

        // Walking back, the cartoon value of a crossing comes from the agent's pace.
        b.Mover.UseCartoonMovement(true);
        Assert.True(b.Mover.SetDestination(new Vector3(-15f, 0f, 0f)));
        Assert.True(host.StepUntil(() => b.Mover._pIsMovingAcrossNavMeshLink, 600));
        host.Step();
        // About 0.438, where the same crossing without cartoon movement gave 1.
        Assert.Equal(0.618f - 0.18f, b.MoveSpeed, 3);
    }

    [Fact]
    public void Moving_the_mover_mid_crossing_ends_the_crossing_where_it_is_put()
    {
        using var host = new HeadlessFixture();
        var b = new Banks(new Vector3(-15f, 0f, 0f));
        host.Step();
        Assert.True(b.Mover.SetDestination(new Vector3(15f, 0f, 0f)));
        Assert.True(host.StepUntil(() => b.Mover._pIsMovingAcrossNavMeshLink, 600));
        b.Mover.MoveToPosition(new Vector3(-12f, 0f, 6f));
        // Thirty further frames would expose a glide that still pulled the mover towards the
        // link's end after it was moved.
        host.Step(30);
        Assert.False(b.Mover._pIsMovingAcrossNavMeshLink);
        Assert.Equal(new Vector3(-12f, 0f, 6f), b.Mover.transform.position);
        // A mover in mid-crossing refuses destinations, so an accepted one shows that the crossing
        // state is really gone.
        Assert.True(b.Mover.SetDestination(new Vector3(-12f, 0f, -6f)));
    }

    [Fact]
    public void The_yard_dog_stands_on_its_ground_and_goes_through_its_kennel_on_trotting_legs()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host);
        var dog = GameObject.Find("Dog")!.GetComponent<MovementAI>()!;
        var legs = dog.GetComponent<QuadrupedRig>()!;
        // The largest angle of the four legs, whatever its sign, so one leg out of line is enough
        // to count as swinging.
        float Swing() => Enumerable.Range(0, 4).Max(i => MathF.Abs(legs.LegAngle(i)));
        host.Step(30);
        Assert.True(dog._navAgent!.isOnNavMesh);
        Assert.True(dog._useCartoonFastLegMovement);
        var start = dog.transform.position;
        host.StepSeconds(2f);
        Assert.Equal(start, dog.transform.position);
        Assert.True(Swing() < 0.5f, "a standing dog stands on straight legs");

        // Behind the kennel: the way through its doors is the link.
        Assert.True(dog.SetDestination(new Vector3(-20f, 0f, 8f)));
        bool crossed = false;
        float walking = 0f;
        // Both results are gathered over the whole walk, since the crossing is over by the time
        // the dog arrives and a swinging leg passes through zero. The loop gives up after 600
        // frames.
        for (int i = 0; i < 600 && !dog.HasReachedDestination(); i++)
        {
            host.Step();
            crossed |= dog._pIsMovingAcrossNavMeshLink;
            walking = MathF.Max(walking, Swing());
        }
        Assert.True(crossed, "the dog walked round its kennel");
        Assert.True(dog.HasReachedDestination());
        Assert.True(walking > 15f, $"the legs swung at most {walking} degrees on the way");
        host.StepSeconds(2f);
        Assert.True(Swing() < 0.5f, "the legs come to rest where the dog stops");

        // The locked cell west of the yard is still shut, though the dog stood on its ground from the first frame.
        Assert.False(GameIsland.Tile("GARDEN_W")._isUnlocked);
        // No walkable point may lie within 0.5 of the cell's ground at x -32; the unlocked flag
        // alone would not show that the way is shut.
        Assert.False(NavMesh.SamplePosition(new Vector3(-32f, 0f, 0f), out _, 0.5f, NavMesh.AllAreas));
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("'Dog'"));
        Assert.Empty(host.Log.Errors);
    }
}
