using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>
/// Navigation and animation: a square of walkable ground with rocks and a gate that opens and closes, and a capsule
/// walker that paths round them between four corner waypoints, its animator switching between idle and walk by speed.
/// </summary>
public sealed class NavigationShowcase : ISampleShowcase
{
    const float GroundSize = 40f;
    const float Inset = 15f;
    const float WalkerRadius = 0.75f;

    public int Order => 40;

    public void Build(Vector3 origin)
    {
        var root = new GameObject("Navigation Showcase");
        root.transform.position = origin;

        var ground = SampleScene.Shape(PrimitiveType.Cube, "Walkable Ground", origin + new Vector3(0f, -0.25f, 0f),
            new Vector3(GroundSize, 0.5f, GroundSize), new Color(0.62f, 0.58f, 0.48f, 1f));
        ground.transform.SetParent(root.transform, true);
        ground.AddComponent<NavMeshSurface>().size = Vector3.One; // the cube's own box: agents walk on its top

        // Rocks: (x, z, width, depth) around the middle, so every straight leg between corners is blocked.
        float[,] rocks = { { 0f, 0f, 8f, 8f }, { -9f, 9f, 3f, 8f }, { 9f, -9f, 8f, 3f }, { 10f, 9f, 4f, 4f } };
        for (int i = 0; i < rocks.GetLength(0); i++)
            Rock(root, origin + new Vector3(rocks[i, 0], 0f, rocks[i, 1]), rocks[i, 2], rocks[i, 3], "Rock " + i);

        var gate = Rock(root, origin + new Vector3(-10f, 0f, -7f), 10f, 1.5f, "Gate");
        gate.GetComponent<MeshRenderer>()!.sharedMaterial = Material.CreateLit(new Color(0.75f, 0.35f, 0.2f, 1f), "Gate");
        gate.AddComponent<SampleGate>().period = 4f;

        BuildWalker(root, origin);
    }

    static GameObject Rock(GameObject root, Vector3 at, float width, float depth, string name)
    {
        var rock = SampleScene.Shape(PrimitiveType.Cube, name, at + new Vector3(0f, 1.5f, 0f), new Vector3(width, 3f, depth), new Color(0.45f, 0.45f, 0.5f, 1f));
        rock.transform.SetParent(root.transform, true);
        var obstacle = rock.AddComponent<NavMeshObstacle>();
        // The carved box is the rock grown by the walker's radius, so the walker's body does not clip the rock.
        obstacle.size = new Vector3(1f + 2f * WalkerRadius / width, 1f, 1f + 2f * WalkerRadius / depth);
        obstacle.carving = true;
        return rock;
    }

    static void BuildWalker(GameObject root, Vector3 origin)
    {
        var walker = new GameObject("Walker");
        walker.transform.SetParent(root.transform, false);
        walker.transform.position = origin + new Vector3(-Inset, 0f, -Inset);
        var body = SampleScene.Shape(PrimitiveType.Capsule, "Walker Body", walker.transform.position + new Vector3(0f, 1.5f, 0f), new Vector3(1.5f), new Color(0.2f, 0.6f, 0.95f, 1f));
        body.transform.SetParent(walker.transform, true);

        var agent = walker.AddComponent<NavMeshAgent>();
        agent.speed = 6f;
        agent.acceleration = 16f;
        agent.angularSpeed = 360f;
        agent.radius = WalkerRadius;

        walker.AddComponent<Animator>().runtimeAnimatorController = WalkerController();
        var mover = walker.AddComponent<SampleWaypointWalker>();
        mover.body = body.transform;
        mover.waypoints.Add(origin + new Vector3(Inset, 0f, Inset));
        mover.waypoints.Add(origin + new Vector3(-Inset, 0f, Inset));
        mover.waypoints.Add(origin + new Vector3(Inset, 0f, -Inset));
        mover.waypoints.Add(origin + new Vector3(-Inset, 0f, -Inset));
    }

    static AnimatorController WalkerController()
    {
        var c = new AnimatorController("Sample Walker");
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", length: 2f, loop: true);
        var walk = layer.AddState("Walk", length: 0.6f, loop: true);
        walk.AddEvent(0f, "OnFootStep");
        walk.AddEvent(0.5f, "OnFootStep");
        var start = idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "MoveSpeed");
        start.duration = 0.15f;
        var stop = walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "MoveSpeed");
        stop.duration = 0.15f;
        return c;
    }
}
