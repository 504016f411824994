/*
 * Runs the navigation showcase alone, following its walker frame by frame past the rocks, and then
 * as part of the sample scene, where the agent's state and the relevant log lines are checked. The
 * first test samples positions after each step and collects what it saw in flags that are asserted
 * after the loop.
 */
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Sample;

public class NavigationShowcaseTests
{
    [Fact]
    public void The_walker_reaches_every_waypoint_without_entering_a_rock()
    {
        using var host = new HeadlessFixture();
        // An origin away from zero exposes any position that is built without the offset.
        var origin = new Vector3(100f, 0f, -40f);
        new NavigationShowcase().Build(origin);
        var walker = GameObject.Find("Walker")!;
        var mover = walker.GetComponent<SampleWaypointWalker>()!;
        var agent = walker.GetComponent<NavMeshAgent>()!;
        var rocks = new List<Bounds>();
        // The bounds are read once before the walk, which holds as long as the rocks stand still.
        foreach (var o in EngineObject.FindObjectsOfType<NavMeshObstacle>())
            if (o.name.StartsWith("Rock", StringComparison.Ordinal)) rocks.Add(o.GetComponent<Engine.Rendering.MeshRenderer>()!.bounds);
        var reached = new bool[mover.waypoints.Count];
        bool walked = false;

        // 2400 frames, which is 40 seconds at 60 frames a second.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Step();
            var p = walker.transform.position;
            // Distance is taken on the ground plane, so the walker's height does not matter. A
            // flag stays set once raised, so neither the order of visits nor the final position
            // counts.
            for (int i = 0; i < reached.Length; i++)
                if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(mover.waypoints[i].X, mover.waypoints[i].Z)) < 0.1f) reached[i] = true;
            // The walker's centre point is tested, not its width, and a point exactly on a rock's
            // face passes.
            foreach (var r in rocks)
                Assert.False(p.X > r.min.X && p.X < r.max.X && p.Z > r.min.Z && p.Z < r.max.Z, $"inside a rock at {p}");
            if (walker.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Walk")) walked = true;
        }

        Assert.All(reached, Assert.True);
        Assert.True(walked);
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void The_showcase_builds_inside_the_sample_scene_without_errors()
    {
        using var host = new HeadlessFixture();
        SampleScene.Register();
        SceneManager.LoadScene(SampleScene.Name);
        host.Step(120);

        var walker = GameObject.Find("Walker")!;
        Assert.True(walker.GetComponent<NavMeshAgent>()!.isOnNavMesh);
        Assert.True(walker.GetComponent<NavMeshAgent>()!.hasPath);
        // Other showcases of the scene report their own problems; these are the navigation and animation ones.
        var problems = host.Logs.Where(l => l.Type != LogType.Log && (l.Text.Contains("Navigation") || l.Text.Contains("Animat")
            || l.Text.Contains("Walker") || l.Text.Contains("Rock") || l.Text.Contains("Gate"))).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
