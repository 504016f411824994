using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rigs;

namespace KelvoEngine;

/// <summary>
/// The hired helpers standing on their hire tiles: a stocker at the centre of each stocker tile (three levels under
/// its display's anchor, so it finds its display above and its room below), a cashier on each cashier tile (two
/// levels under it, so it finds its shop by the tile's goods class). Each is a humanoid figure in the helper look
/// under "Visual", tagged "Helper" on the characters layer, with its own kinematic body so the stations' volumes
/// hear it.
/// </summary>
public static class HelperFigures
{
    public const string LOG_TAG = "[HelperFigures] ";

    /// <summary>The helper's body capsule: thin, so helpers and customers pass each other in the aisles.</summary>
    public const float CAPSULE_RADIUS = 0.23f;

    /// <summary>Every helper wears a green apron.</summary>
    public static readonly Color APRON = new(0.15f, 0.55f, 0.25f, 1f);
    /// <summary>Stockers wear a cream shirt under it, so the apron shows.</summary>
    public static readonly Color STOCKER_SHIRT = new(0.95f, 0.92f, 0.82f, 1f);
    /// <summary>Cashiers wear a purple vest.</summary>
    public static readonly Color CASHIER_VEST = new(0.5f, 0.25f, 0.65f, 1f);

    /// <summary>The look of a helper of a type: the green apron, and for cashiers the purple vest.</summary>
    public static HumanoidLook Look(Helper.eHelperType type)
    {
        var look = HumanoidLook.Helper;
        look.apron = APRON;
        look.shirt = type == Helper.eHelperType.CASHIER ? CASHIER_VEST : STOCKER_SHIRT;
        return look;
    }

    /// <summary>Makes a helper of a type named name under parent at a local position, turned yaw degrees.</summary>
    public static Helper Make(Transform parent, string name, Helper.eHelperType type, Vector3 localPos, float yaw)
    {
        var go = new GameObject(name) { tag = GlobalDefines.TAG_HELPER, layer = IslandTemplates.CHARACTERS_LAYER };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localRotation = Quaternions.Euler(0f, yaw, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = BehaviourHelperMoveOnWorld.AGENT_RADIUS;
        agent.speed = IslandTuning.Design.HelperSpeed;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = CAPSULE_RADIUS;
        capsule.height = IslandRigs.HUMAN_HEIGHT;
        capsule.center = new Vector3(0f, IslandRigs.HUMAN_HEIGHT * 0.5f, 0f);
        var visual = IslandRigs.Humanoid(go.transform, "Visual", Look(type), Vector3.Zero);
        // The rig's clips raise their events on the object of its animator.
        visual.AddComponent<AnimationEvents>();
        var helper = go.AddComponent<Helper>();
        helper._helperType = type;
        helper._animator = visual.GetComponent<Animator>();
        helper._visual = visual.transform;
        helper._agent = agent;
        helper._moveSpeed = IslandTuning.Design.HelperSpeed;
        helper._capsule = capsule;
        // Carried goods sit directly under the helper (its root is the carry point), as on the player.
        helper._carryPoint = go.transform;
        helper._carryLeftPoint = IslandShapes.Empty(go.transform, "CarryLeft", new Vector3(-1.1f, 0.9f, 0f)).transform;
        helper._carryRightPoint = IslandShapes.Empty(go.transform, "CarryRight", new Vector3(0.75f, 0.9f, 0f)).transform;
        helper._rightHand = IslandShapes.Empty(go.transform, "HandRight", new Vector3(0.8f, 1.4f, 0.4f)).transform;
        return helper;
    }

    /// <summary>The stocker of a stocker tile, at the tile's centre facing north.</summary>
    public static Helper Stocker(Transform unlocked, string kindName) =>
        Make(unlocked, "Stocker_" + kindName, Helper.eHelperType.STOCKER, Vector3.Zero, 0f);

    /// <summary>The cashier of a cashier tile, at the tile's centre facing west, toward the stalls.</summary>
    public static Helper Cashier(Transform unlocked, string name) =>
        Make(unlocked, name, Helper.eHelperType.CASHIER, Vector3.Zero, 270f);
}
