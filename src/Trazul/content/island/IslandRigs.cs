using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Rigs;

namespace KelvoEngine;

/// <summary>The humanoid and fish figures of the island, on one shared default controller per runtime.</summary>
public static class IslandRigs
{
    public const string LOG_TAG = "[IslandRigs] ";

    /// <summary>Height of an adult figure in world units (the player's capsule is 3.6 high).</summary>
    public const float HUMAN_HEIGHT = 3.6f;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public AnimatorController? _sController;
        public AnimatorController? _sFishController;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The default humanoid controller, made once per runtime.</summary>
    public static AnimatorController Controller
    {
        get
        {
            if (S._sController == null) S._sController = HumanoidRig.CreateDefaultController("Island Humanoid");
            return S._sController;
        }
    }

    /// <summary>The fish's controller: one swimming state and the integer "State" the fish sets, made once per runtime.</summary>
    public static AnimatorController FishController
    {
        get
        {
            if (S._sFishController != null) return S._sFishController;
            var c = new AnimatorController("Island Fish");
            c.AddParameter(KelvoEngine.Fish.ANIM_STATE, AnimatorControllerParameterType.Int);
            c.AddLayer("Base Layer").AddState("Swim", 1f, loop: true);
            S._sFishController = c;
            return c;
        }
    }

    /// <summary>How a bird of the island is built: sizes in body lengths and its colours.</summary>
    public readonly record struct BirdLook(float Size, float LegLength, float NeckLength, float WingSpan, Color Body, Color Wings, Color Beak);

    /// <summary>The heron at the pond: tall, long-necked, grey and white.</summary>
    public static readonly BirdLook Heron = new(1.3f, 1.1f, 0.6f, 1.8f, IslandPalette.White, IslandPalette.HeronGrey, IslandPalette.Yellow);

    /// <summary>The small bird on the pond's perch post.</summary>
    public static readonly BirdLook Sparrow = new(0.45f, 0.2f, 0.05f, 1.4f, IslandPalette.Sparrow, IslandPalette.WoodLight, IslandPalette.Yellow);

    /// <summary>The gull over the market: white with grey wings, a wide span.</summary>
    public static readonly BirdLook Gull = new(1.4f, 0.25f, 0.1f, 2.4f, IslandPalette.White, IslandPalette.HeronGrey, IslandPalette.Yellow);

    // A new object under parent at a local position, turned yaw degrees about the up axis.
    static GameObject Placed(Transform? parent, string name, Vector3 localPos, float yaw)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localRotation = Quaternions.Euler(0f, yaw, 0f);
        return go;
    }

    /// <summary>A humanoid figure with its animator and rig built, under a parent at a local position.</summary>
    public static GameObject Humanoid(Transform? parent, string name, HumanoidLook look, Vector3 localPos, float yaw = 0f, float height = HUMAN_HEIGHT)
    {
        var go = Placed(parent, name, localPos, yaw);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller;
        var rig = go.AddComponent<HumanoidRig>();
        rig.height = height;
        rig.look = look;
        rig.Build();
        return go;
    }

    /// <summary>A fish figure of the given colour, its animator on the fish controller.</summary>
    public static GameObject Fish(Transform? parent, string name, Color colour, Vector3 localPos, float yaw, float length = 1.2f)
    {
        var go = Placed(parent, name, localPos, yaw);
        go.AddComponent<Animator>().runtimeAnimatorController = FishController;
        var rig = go.AddComponent<FishRig>();
        rig.length = length;
        rig.color = colour;
        rig.Build();
        return go;
    }

    /// <summary>A bird figure of that look with its rig built, standing with its feet on a local position.</summary>
    public static GameObject Bird(Transform? parent, string name, BirdLook look, Vector3 localPos, float yaw, bool flying = false)
    {
        var go = Placed(parent, name, localPos, yaw);
        var rig = go.AddComponent<BirdRig>();
        rig.size = look.Size;
        rig.legLength = look.LegLength;
        rig.neckLength = look.NeckLength;
        rig.wingSpan = look.WingSpan;
        rig.color = look.Body;
        rig.wingColor = look.Wings;
        rig.beakColor = look.Beak;
        rig.flying = flying;
        rig.Build();
        return go;
    }
}
