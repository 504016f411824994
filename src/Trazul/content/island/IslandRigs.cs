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

    /// <summary>A fish figure of the given colour.</summary>
    public static GameObject Fish(Transform? parent, string name, Color colour, Vector3 localPos, float yaw, float length = 1.2f)
    {
        var go = Placed(parent, name, localPos, yaw);
        var rig = go.AddComponent<FishRig>();
        rig.length = length;
        rig.color = colour;
        rig.Build();
        return go;
    }
}
