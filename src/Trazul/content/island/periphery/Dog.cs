using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Rigs;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The yard dog and its kennel: a <see cref="MovementAI"/> on a small agent, and a kennel with a door at each end
/// whose way through is an off-mesh link, so the dog goes through its kennel where everyone else walks round it.
/// The dog waits where it stands until something sends it somewhere (the debug menu's characters page).
/// </summary>
public static class Dog
{
    public const string LOG_TAG = "[Dog] ";

    /// <summary>Radius of the dog's agent.</summary>
    public const float AGENT_RADIUS = 0.4f;

    /// <summary>The dog's walking pace.</summary>
    public const float SPEED = 8f;

    /// <summary>Hip to paw.</summary>
    public const float LEG_LENGTH = 0.45f;

    /// <summary>Builds the kennel at kennelPos and the dog at dogPos (both local to parent); returns the dog's mover.</summary>
    public static MovementAI Build(Transform parent, Vector3 kennelPos, Vector3 dogPos)
    {
        BuildKennel(parent, kennelPos);
        return BuildDog(parent, dogPos);
    }

    static void BuildKennel(Transform parent, Vector3 at)
    {
        var kennel = Empty(parent, "Kennel", at);
        // Solid and carved: walkers path round the house; the dog's way through is the link between its doors.
        SolidBox(kennel.transform, "House", new Vector3(0f, 0.9f, 1.2f), new Vector3(2.4f, 1.8f, 2f), Mat("Roof", IslandPalette.Roof));
        var door = Mat("Kennel Door", IslandPalette.MetalDark);
        Box(kennel.transform, "Front Door", new Vector3(0f, 0.5f, 0.19f), new Vector3(0.9f, 1f, 0.05f), door);
        Box(kennel.transform, "Back Door", new Vector3(0f, 0.5f, 2.21f), new Vector3(0.9f, 1f, 0.05f), door);
        var link = Empty(kennel.transform, "KennelDoorway", new Vector3(0f, 0f, -0.7f)).AddComponent<OffMeshLink>();
        link.endTransform = Empty(kennel.transform, "KennelDoorway End", new Vector3(0f, 0f, 3f)).transform;
        link.biDirectional = true;
    }

    static MovementAI BuildDog(Transform parent, Vector3 at)
    {
        var dog = Empty(parent, "Dog", at);
        var coat = Mat("Dog", new Color(0.75f, 0.55f, 0.35f, 1f));
        Visual(dog.transform, PrimitiveType.RoundedBox, "Body", new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 0.8f, 1.4f), coat);
        Sphere(dog.transform, "Head", new Vector3(0f, 1.3f, 0.8f), 0.6f, coat);
        // Each leg hangs from a hip joint the rig swings: front-left, front-right, back-left, back-right.
        var legs = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            var hip = Empty(dog.transform, "Leg " + i, new Vector3((i & 1) == 0 ? -0.2f : 0.2f, LEG_LENGTH, (i & 2) == 0 ? 0.5f : -0.5f));
            Cylinder(hip.transform, "Leg " + i + " Mesh", new Vector3(0f, -LEG_LENGTH, 0f), 0.1f, LEG_LENGTH, coat);
            legs[i] = hip.transform;
        }

        var agent = dog.AddComponent<NavMeshAgent>();
        agent.radius = AGENT_RADIUS;
        agent.speed = SPEED;
        agent.height = 1.6f;
        var animator = dog.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var mover = dog.AddComponent<MovementAI>();
        mover._navAgent = agent;
        mover._animator = animator;
        mover._useCartoonFastLegMovement = true;
        var rig = dog.AddComponent<QuadrupedRig>();
        rig.legs = legs;
        rig.speedParameter = "MoveSpeed";
        return mover;
    }

    // One idle state and the walking value the mover feeds; the legs' rig reads that value.
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Dog");
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        c.AddLayer("Base Layer").AddState("Idle", 1f, loop: true);
        return c;
    }
}
