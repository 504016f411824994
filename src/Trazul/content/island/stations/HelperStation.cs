using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>The behaviour of a helper worker (a stocker, a cashier) on its figure.</summary>
public static class HelperStation
{
    /// <summary>
    /// Makes the figure a helper: tagged "Helper" on the characters layer, its own kinematic body, an agent and the
    /// carry points of the player (its root carries the centre stack).
    /// </summary>
    public static void Make(GameObject go)
    {
        go.tag = GlobalDefines.TAG_HELPER;
        go.layer = 12;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.25f;
        agent.speed = IslandTuning.Design.HelperSpeed;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.5f;
        capsule.height = IslandRigs.HUMAN_HEIGHT;
        capsule.center = new Vector3(0f, IslandRigs.HUMAN_HEIGHT * 0.5f, 0f);
        var helper = go.AddComponent<Helper>();
        helper._agent = agent;
        helper._moveSpeed = IslandTuning.Design.HelperSpeed;
        helper._carryPoint = go.transform;
        helper._carryLeftPoint = IslandShapes.Empty(go.transform, "CarryLeft", new Vector3(-1.1f, 0.9f, 0f)).transform;
        helper._carryRightPoint = IslandShapes.Empty(go.transform, "CarryRight", new Vector3(0.75f, 0.9f, 0f)).transform;
    }
}
