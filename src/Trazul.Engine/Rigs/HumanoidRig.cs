using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using static Trazul.Engine.Rigs.HumanoidPoses;

namespace Trazul.Engine.Rigs;

/// <summary>
/// A character drawn from primitive shapes and posed every frame from the <see cref="Animator"/> on its object (or
/// above it). <see cref="Build"/> makes (or adopts, by name) one child object per <see cref="HumanoidPart"/> with the
/// shapes under it, coloured by <see cref="look"/>. The pose comes from the motion of the base layer's playing state
/// (<see cref="HumanoidMotion"/>, chosen by the state's motion name) at that state's normalised time, blended with the
/// destination during a transition and from the previous pose for <see cref="blendTime"/> after a switch without one;
/// then the carry flags hold the arms in front, a <see cref="ragdoll"/> collapse overrides everything, and hand IK
/// goals with a weight above 0 move the hands. Posed by <see cref="RigSystem"/> in the animation phase, after the
/// animators, so LateUpdate sees this frame's pose. The parts carry mesh renderers and no colliders (physics queries
/// and the character's own collider are left alone). Posing allocates nothing. Missing animators, unknown parameters,
/// unknown motions and non-number speeds are each reported once and posed as standing idle; a disabled animator holds the
/// last pose.
/// </summary>
public sealed class HumanoidRig : Behaviour, IPosedRig
{
    // ---- Names the default controller uses (the game's animator names) -----------------------------------------

    /// <summary>Float: movement speed; above 0.1 walks, above 1.5 runs (default controller).</summary>
    public const string MoveSpeedParameter = "MoveSpeed";
    /// <summary>Bool: carrying a stack (arms in front).</summary>
    public const string IsCarryingParameter = "IsCarrying";
    /// <summary>Bool: carrying one item in front (arms in front).</summary>
    public const string IsCarryInFrontParameter = "isCarryInFront";
    /// <summary>Bool: sweeping.</summary>
    public const string IsSweepingParameter = "IsSweeping";
    /// <summary>Float: sweeping intensity (widens the swing).</summary>
    public const string SweepSpeedParameter = "SweepSpeed";
    /// <summary>Trigger: one throw.</summary>
    public const string IsShootingParameter = "IsShooting";
    /// <summary>Trigger: a hit reaction.</summary>
    public const string TakeDamageParameter = "TakeDamage";
    /// <summary>Bool: sit (the sitting state may also be played directly by its name).</summary>
    public const string IsSittingParameter = "IsSitting";
    /// <summary>Bool: collapse while true; recover when cleared.</summary>
    public const string IsRagdollParameter = "IsRagdoll";
    /// <summary>Bool: swim.</summary>
    public const string IsSwimmingParameter = "IsSwimming";
    /// <summary>Bool the game sets while a character waits; declared so setting it is no error.</summary>
    public const string IdleWaitingParameter = "IdleWaiting";
    /// <summary>Float the game sets from the movement input; declared so setting it is no error.</summary>
    public const string InputMagnitudeParameter = "InputMagnitude";

    /// <summary>State names of the default controller.</summary>
    public const string IdleState = "Idle", WalkState = "Walk", RunState = "Run", SweepState = "Sweep", ThrowState = "Throw",
        SitState = "IsSitting", HitState = "Hit", RagdollState = "Ragdoll", SwimState = "Swim";

    /// <summary>Event raised at each foot contact of the walk and run states.</summary>
    public const string FootstepEvent = "OnFootStep";
    /// <summary>Event raised when a throw starts.</summary>
    public const string StartAttackEvent = "OnStartAttack";
    /// <summary>Event raised when a throw releases.</summary>
    public const string AttackEvent = "OnAttack";

    /// <summary>Normalised times of the walk and run states at which the left and right foot touch down.</summary>
    public const float LeftFootContact = HumanoidPoses.LeftContact, RightFootContact = HumanoidPoses.RightContact;

    /// <summary>Normalised time of the throw state at which the ball leaves the hand.</summary>
    public const float ThrowReleaseTime = HumanoidPoses.ThrowRelease;

    // ---- Settings -------------------------------------------------------------------------------------------------

    /// <summary>Standing height in the object's units, soles to the top of the head; read when the parts are built.</summary>
    public float height = 4f;

    /// <summary>Colours and accessories; repaint a built rig with <see cref="ApplyLook"/>.</summary>
    public HumanoidLook look = HumanoidLook.Player;

    /// <summary>Float parameter read as the speed (empty: none).</summary>
    public string speedParameter = MoveSpeedParameter;
    /// <summary>Bool parameter that holds the arms in front (empty: none).</summary>
    public string carryParameter = IsCarryingParameter;
    /// <summary>Second bool parameter that holds the arms in front (empty: none).</summary>
    public string carryInFrontParameter = IsCarryInFrontParameter;
    /// <summary>Float parameter that widens the sweep (empty: none).</summary>
    public string sweepSpeedParameter = SweepSpeedParameter;

    /// <summary>Speed value at which the walk's stride and arm swing are full (smaller speeds shorten them).</summary>
    public float walkSpeed = 1f;
    /// <summary>Speed value at which the run's stride is full.</summary>
    public float runSpeed = 2f;
    /// <summary>Seconds over which a switch without an animator transition (a direct play) blends from the old pose.</summary>
    public float blendTime = 0.2f;
    /// <summary>Seconds for the arms to go to or leave the carrying hold.</summary>
    public float carryBlendTime = 0.2f;
    /// <summary>Seconds to stand up again after <see cref="ragdoll"/> is cleared.</summary>
    public float recoverTime = 0.6f;
    /// <summary>The animator layer whose states choose the motion.</summary>
    public int layer;

    // ---- State ----------------------------------------------------------------------------------------------------

    static readonly string[] s_partNames = Enum.GetNames<HumanoidPart>();
    const int PartCount = 15;

    enum Slot { Skin, Shirt, Trousers, Shoes, Hair, Hat, Apron, Fixed }

    [NonSerialized] readonly Transform?[] _joints = new Transform?[PartCount];
    [NonSerialized] readonly MeshRenderer?[] _partRenderers = new MeshRenderer?[PartCount];
    [NonSerialized] readonly Vector3[] _restPosition = new Vector3[PartCount];
    [NonSerialized] readonly Quaternion[] _restRotation = new Quaternion[PartCount];
    [NonSerialized] readonly List<MeshRenderer> _visuals = new();
    [NonSerialized] readonly List<Slot> _visualSlots = new();
    [NonSerialized] GameObject? _hair, _cap, _apron, _helmet, _broom;
    [NonSerialized] bool _built;
    [NonSerialized] float _builtHeight;

    readonly float[] _target = new float[Count], _a = new float[Count], _b = new float[Count], _from = new float[Count];
    readonly float[] _out = new float[Count], _carry = new float[Count], _ragFrom = new float[Count], _lying = new float[Count];
    readonly float[] _ragHeld = new float[Count];
    float _fromWeight, _carryWeight, _clock, _sweepWeight;
    AnimatorState? _lastCur, _lastNext;
    bool _ragdollFlag, _ragdollMotionSeen;
    float _ragdollTime, _recoverWeight;
    HumanoidMotion _motion;

    Animator? _animator;
    AnimatorController? _boundController;
    int _boundParameterCount = -1;
    string? _boundSpeed, _boundCarry, _boundCarryFront, _boundSweep;
    int _speedHash, _carryHash, _carryFrontHash, _sweepHash;
    bool _hasSpeed, _hasCarry, _hasCarryFront, _hasSweep;
    readonly Dictionary<AnimatorState, HumanoidMotion> _motions = new();
    int _warned;
    List<string>? _warnedMotions;
    const int WarnNoAnimator = 1, WarnSpeedNaN = 2, WarnLayer = 4;

    // ---- Public surface -------------------------------------------------------------------------------------------

    /// <summary>The motion that dominates the current pose (the destination once a transition is past half-way).</summary>
    public HumanoidMotion motion => _ragdollFlag ? HumanoidMotion.Ragdoll : _motion;

    /// <summary>How far the arms are in the carrying hold, 0..1.</summary>
    public float carryWeight => _carryWeight;

    /// <summary>True after <see cref="Build"/> (or the first pose).</summary>
    public bool isBuilt => _built;

    /// <summary>
    /// Collapse on the ground now (true) whatever the animator plays, as when a character is knocked down; false stands
    /// it up again over <see cref="recoverTime"/>. The default controller's "IsRagdoll" bool does the same through a state.
    /// </summary>
    public bool ragdoll
    {
        get => _ragdollFlag;
        set
        {
            if (_ragdollFlag == value) return;
            _ragdollFlag = value;
            if (value)
            {
                Array.Copy(_out, _ragFrom, Count);
                _ragdollTime = 0f;
                _recoverWeight = 0f;
            }
            else _recoverWeight = 1f;
        }
    }

    /// <summary>The joint object of a part (null before <see cref="Build"/>).</summary>
    public Transform? GetPart(HumanoidPart part) => (uint)part < PartCount ? _joints[(int)part] : null;

    /// <summary>The renderer drawing a part's main shape (null before <see cref="Build"/> or for an adopted part without one).</summary>
    public MeshRenderer? GetPartRenderer(HumanoidPart part) => (uint)part < PartCount ? _partRenderers[(int)part] : null;

    /// <summary>World bounds of every shown shape of the rig (parts and accessories); an empty box at the object when none.</summary>
    public Bounds CalculateBounds()
    {
        bool any = false;
        var b = new Bounds(transform.position, Vector3.Zero);
        for (int i = 0; i < _visuals.Count; i++)
        {
            var r = _visuals[i];
            if (!IsAlive(r) || !r.gameObject.activeInHierarchy) continue;
            if (!any) { b = r.bounds; any = true; }
            else b.Encapsulate(r.bounds);
        }
        return b;
    }

    // ---- Default controller ---------------------------------------------------------------------------------------

    /// <summary>
    /// A controller the rig poses as it is: parameters "MoveSpeed", "IsCarrying", "isCarryInFront", "IsSweeping",
    /// "SweepSpeed", "IsShooting" (trigger), "TakeDamage" (trigger), "IsSitting", "IsRagdoll", "IsSwimming",
    /// "IdleWaiting", "InputMagnitude"; states "Idle", "Walk" (MoveSpeed above 0.1, a 1 s cycle), "Run" (above 1.5, a
    /// 0.62 s cycle), "Sweep", "Throw", "IsSitting" (motion "Sit"; left when no longer sitting and moving), "Hit",
    /// "Ragdoll", "Swim". Walk and run raise "OnFootStep" at <see cref="LeftFootContact"/> and
    /// <see cref="RightFootContact"/>, the moments each foot touches down; the throw raises "OnStartAttack" at its start
    /// and "OnAttack" at its release.
    /// </summary>
    public static AnimatorController CreateDefaultController(string name = "Humanoid")
    {
        var c = new AnimatorController(name);
        c.AddParameter(MoveSpeedParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(IsCarryingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsCarryInFrontParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsSweepingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(SweepSpeedParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(IsShootingParameter, AnimatorControllerParameterType.Trigger);
        c.AddParameter(TakeDamageParameter, AnimatorControllerParameterType.Trigger);
        c.AddParameter(IsSittingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsRagdollParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsSwimmingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(IdleWaitingParameter, AnimatorControllerParameterType.Bool);
        c.AddParameter(InputMagnitudeParameter, AnimatorControllerParameterType.Float);

        var l = c.AddLayer("Base Layer");
        var idle = l.AddState(IdleState, length: 3.2f, loop: true);
        var walk = l.AddState(WalkState, length: 1f, loop: true);
        var run = l.AddState(RunState, length: 0.62f, loop: true);
        var sweep = l.AddState(SweepState, length: 0.9f, loop: true);
        var toss = l.AddState(ThrowState, length: 0.8f);
        var sit = l.AddState(SitState, length: 2f, loop: true);
        sit.motion = "Sit";
        var hit = l.AddState(HitState, length: 0.45f);
        var fall = l.AddState(RagdollState, length: 1.5f);
        var swim = l.AddState(SwimState, length: 1.4f, loop: true);
        foreach (var s in new[] { walk, run })
        {
            s.AddEvent(LeftFootContact, FootstepEvent);
            s.AddEvent(RightFootContact, FootstepEvent);
        }
        toss.AddEvent(0f, StartAttackEvent);
        toss.AddEvent(ThrowReleaseTime, AttackEvent);

        static void When(AnimatorStateTransition t, float duration) => t.duration = duration;
        When(idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, MoveSpeedParameter), 0.15f);
        When(walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, MoveSpeedParameter), 0.2f);
        When(walk.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 1.5f, MoveSpeedParameter), 0.2f);
        When(run.AddTransition(walk).AddCondition(AnimatorConditionMode.Less, 1.5f, MoveSpeedParameter), 0.2f);
        foreach (var s in new[] { idle, walk, run })
            When(s.AddTransition(sweep).AddCondition(AnimatorConditionMode.If, 0f, IsSweepingParameter), 0.2f);
        When(sweep.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, IsSweepingParameter), 0.25f);

        AnimatorStateTransition Any(AnimatorState to, string parameter, float duration)
        {
            var t = l.AddAnyStateTransition(to);
            t.canTransitionToSelf = false;
            t.duration = duration;
            t.AddCondition(AnimatorConditionMode.If, 0f, parameter);
            return t;
        }
        Any(fall, IsRagdollParameter, 0.05f);
        Any(hit, TakeDamageParameter, 0.05f);
        Any(toss, IsShootingParameter, 0.08f);
        Any(sit, IsSittingParameter, 0.25f);
        Any(swim, IsSwimmingParameter, 0.3f);

        var up = fall.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, IsRagdollParameter);
        up.duration = 0.6f;
        var throwDone = toss.AddTransition(idle);
        throwDone.hasExitTime = true;
        throwDone.duration = 0.15f;
        var hitDone = hit.AddTransition(idle);
        hitDone.hasExitTime = true;
        hitDone.duration = 0.12f;
        var stand = sit.AddTransition(walk).AddCondition(AnimatorConditionMode.IfNot, 0f, IsSittingParameter)
            .AddCondition(AnimatorConditionMode.Greater, 0.1f, MoveSpeedParameter);
        stand.duration = 0.3f;
        swim.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, IsSwimmingParameter).duration = 0.3f;
        return c;
    }

    // ---- Lifecycle ------------------------------------------------------------------------------------------------

    protected override void OnEnable() => EngineRuntime.Current.GetSystem<RigSystem>().Register(this);

    protected override void OnDisable() => EngineRuntime.CurrentOrNull?.FindSystem<RigSystem>()?.Unregister(this);

    protected override void Start() => Build();

    // ---- Building -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes the parts under this object, or adopts objects already named after the parts (a clone's, or hand-made
    /// ones), then paints them with <see cref="look"/>. Does nothing once built; the first pose builds if nobody did.
    /// </summary>
    public void Build()
    {
        if (_built || IsDestroyed) return;
        _built = true;
        float h = height > 0f && float.IsFinite(height) ? height : 4f;
        _builtHeight = h;
        var root = transform;

        var hips = Joint(HumanoidPart.Hips, root, new Vector3(0f, HipsHeight * h, 0f));
        Shape(HumanoidPart.Hips, hips, "Hips Mesh", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.21f, 0.1f, 0.125f) * h, Slot.Trousers);
        var torso = Joint(HumanoidPart.Torso, hips, new Vector3(0f, 0.03f * h, 0f));
        Shape(HumanoidPart.Torso, torso, "Torso Mesh", PrimitiveType.Cube, new Vector3(0f, 0.14f * h, 0f), new Vector3(0.24f, 0.27f, 0.13f) * h, Slot.Shirt);
        var head = Joint(HumanoidPart.Head, torso, new Vector3(0f, 0.27f * h, 0f));
        Shape(HumanoidPart.Head, head, "Head Mesh", PrimitiveType.Sphere, new Vector3(0f, 0.09f * h, 0f), new Vector3(0.16f * h), Slot.Skin);
        _hair = Accessory(head, "Hair", PrimitiveType.Sphere, new Vector3(0f, 0.115f * h, -0.012f * h), new Vector3(0.166f, 0.11f, 0.166f) * h, Slot.Hair);
        _cap = Accessory(head, "Cap", PrimitiveType.Cylinder, new Vector3(0f, 0.15f * h, 0f), new Vector3(0.168f, 0.026f, 0.168f) * h, Slot.Hat);
        if (_cap is not null && _cap.transform.Find("Cap Brim") is null)
            Shape(null, _cap.transform, "Cap Brim", PrimitiveType.Cube, new Vector3(0f, -0.5f, 0.6f), new Vector3(0.7f, 0.35f, 0.5f), Slot.Hat);
        _helmet = Accessory(head, "Helmet", PrimitiveType.Sphere, new Vector3(0f, 0.115f * h, 0f), new Vector3(0.19f, 0.15f, 0.19f) * h, Slot.Hat);
        _apron = Accessory(torso, "Apron", PrimitiveType.Cube, new Vector3(0f, 0.07f * h, 0.069f * h), new Vector3(0.19f, 0.3f, 0.012f) * h, Slot.Apron);

        Arm(torso, h, -1f, HumanoidPart.LeftUpperArm, HumanoidPart.LeftLowerArm, HumanoidPart.LeftHand);
        Arm(torso, h, 1f, HumanoidPart.RightUpperArm, HumanoidPart.RightLowerArm, HumanoidPart.RightHand);
        Leg(hips, h, -1f, HumanoidPart.LeftUpperLeg, HumanoidPart.LeftLowerLeg, HumanoidPart.LeftFoot);
        Leg(hips, h, 1f, HumanoidPart.RightUpperLeg, HumanoidPart.RightLowerLeg, HumanoidPart.RightFoot);

        // A broom in the right hand, shown while sweeping.
        var hand = _joints[(int)HumanoidPart.RightHand]!;
        var broom = hand.Find("Broom");
        if (broom is null)
        {
            broom = new GameObject("Broom").transform;
            broom.SetParent(hand, false);
            broom.localPosition = new Vector3(0f, -0.02f * h, 0f);
            broom.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f);
        }
        _broom = broom.gameObject;
        Shape(null, broom, "Broom Stick", PrimitiveType.Cylinder, new Vector3(0f, -0.2f * h, 0f), new Vector3(0.025f, 0.3f, 0.025f) * h, Slot.Fixed, new Color(0.55f, 0.38f, 0.2f, 1f));
        Shape(null, broom, "Broom Head", PrimitiveType.Cube, new Vector3(0f, -0.5f * h, 0f), new Vector3(0.16f, 0.06f, 0.06f) * h, Slot.Fixed, new Color(0.85f, 0.72f, 0.35f, 1f));
        _broom.SetActive(false);

        ApplyLook();
        Idle(_out, 0f, h);
        Array.Copy(_out, _ragFrom, Count);
        ApplyPose(_out);
    }

    void Arm(Transform torso, float h, float side, HumanoidPart upper, HumanoidPart lower, HumanoidPart hand)
    {
        var u = Joint(upper, torso, new Vector3(side * 0.135f * h, 0.25f * h, 0f));
        Shape(upper, u, upper + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * UpperArmLength * h, 0f), new Vector3(0.07f * h, 0.5f * UpperArmLength * h, 0.07f * h), Slot.Shirt);
        var l = Joint(lower, u, new Vector3(0f, -UpperArmLength * h, 0f));
        Shape(lower, l, lower + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * ForearmLength * h, 0f), new Vector3(0.06f * h, 0.5f * ForearmLength * h, 0.06f * h), Slot.Skin);
        var hd = Joint(hand, l, new Vector3(0f, -ForearmLength * h, 0f));
        Shape(hand, hd, hand + " Mesh", PrimitiveType.Sphere, new Vector3(0f, -0.03f * h, 0f), new Vector3(0.065f * h), Slot.Skin);
    }

    void Leg(Transform hips, float h, float side, HumanoidPart upper, HumanoidPart lower, HumanoidPart foot)
    {
        var u = Joint(upper, hips, new Vector3(side * 0.06f * h, -0.01f * h, 0f));
        Shape(upper, u, upper + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * ThighLength * h, 0f), new Vector3(0.09f * h, 0.5f * ThighLength * h, 0.09f * h), Slot.Trousers);
        var l = Joint(lower, u, new Vector3(0f, -ThighLength * h, 0f));
        Shape(lower, l, lower + " Mesh", PrimitiveType.Capsule, new Vector3(0f, -0.5f * ShinLength * h, 0f), new Vector3(0.075f * h, 0.5f * ShinLength * h, 0.075f * h), Slot.Trousers);
        var f = Joint(foot, l, new Vector3(0f, -ShinLength * h, 0f));
        Shape(foot, f, foot + " Mesh", PrimitiveType.Cube, new Vector3(0f, -0.025f * h, 0.035f * h), new Vector3(0.075f, 0.05f, 0.15f) * h, Slot.Shoes);
    }

    Transform Joint(HumanoidPart part, Transform parent, Vector3 localPosition)
    {
        string name = s_partNames[(int)part];
        var t = FindDeep(transform, name);
        if (t is null)
        {
            t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = localPosition;
        }
        _joints[(int)part] = t;
        _restPosition[(int)part] = t.localPosition;
        _restRotation[(int)part] = t.localRotation;
        return t;
    }

    GameObject? Accessory(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Slot slot)
    {
        var r = Shape(null, parent, name, type, position, scale, slot);
        return r is null ? null : r.gameObject;
    }

    // A shape under a joint: found by name (adopted) or made; the joint itself never carries scale, so posing
    // rotations never shear the shapes below.
    MeshRenderer? Shape(HumanoidPart? part, Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Slot slot, Color fixedColor = default)
    {
        var t = parent.Find(name);
        MeshRenderer? r;
        if (t is null)
        {
            var go = new GameObject(name);
            t = go.transform;
            t.SetParent(parent, false);
            t.localPosition = position;
            t.localScale = scale;
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
            r = go.AddComponent<MeshRenderer>();
            if (slot == Slot.Fixed) r.sharedMaterial = RigMaterials.Get(fixedColor);
        }
        else r = t.GetComponent<MeshRenderer>();
        if (r is null) return null;
        if (part is { } p) _partRenderers[(int)p] = r;
        if (slot != Slot.Fixed)
        {
            _visuals.Add(r);
            _visualSlots.Add(slot);
        }
        else
        {
            _visuals.Add(r);
            _visualSlots.Add(Slot.Fixed);
        }
        return r;
    }

    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var d = FindDeep(c, name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Paints the parts with <see cref="look"/>'s colours and shows its accessories (hair hides under a helmet).</summary>
    public void ApplyLook()
    {
        var lk = look ?? HumanoidLook.Player;
        for (int i = 0; i < _visuals.Count; i++)
        {
            var r = _visuals[i];
            if (!IsAlive(r)) continue;
            switch (_visualSlots[i])
            {
                case Slot.Skin: r.sharedMaterial = RigMaterials.Get(lk.skin); break;
                case Slot.Shirt: r.sharedMaterial = RigMaterials.Get(lk.shirt); break;
                case Slot.Trousers: r.sharedMaterial = RigMaterials.Get(lk.trousers); break;
                case Slot.Shoes: r.sharedMaterial = RigMaterials.Get(lk.shoes); break;
                case Slot.Hair: r.sharedMaterial = RigMaterials.Get(lk.hair); break;
                case Slot.Hat: r.sharedMaterial = RigMaterials.Get(lk.hat); break;
                case Slot.Apron: r.sharedMaterial = RigMaterials.Get(lk.apron); break;
            }
        }
        var a = lk.accessories;
        bool helmet = (a & HumanoidAccessories.Helmet) != 0;
        Show(_helmet, helmet);
        Show(_cap, !helmet && (a & HumanoidAccessories.Cap) != 0);
        Show(_hair, !helmet && (a & HumanoidAccessories.Hair) != 0);
        Show(_apron, (a & HumanoidAccessories.Apron) != 0);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go is not null && IsAlive(go) && go.activeSelf != on) go.SetActive(on);
    }

    // ---- Posing ---------------------------------------------------------------------------------------------------

    void IPosedRig.Pose(float deltaTime) => PoseFrame(deltaTime);

    void PoseFrame(float dt)
    {
        if (IsDestroyed) return;
        if (!_built) Build();
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        _clock += dt;
        float h = _builtHeight;

        float speed = 0f, sweepSpeed = 0f;
        bool carrying = false;
        bool carryCapable = true;
        float carryCapableWeight = 1f;
        bool sweeping = false;
        bool ragdollMotion = false;

        var anim = ResolveAnimator();
        if (anim is null)
        {
            Warn(WarnNoAnimator, "has no Animator on its object or above it; posing it standing idle");
            Idle(_target, _clock, h);
            _lastCur = _lastNext = null;
            _motion = HumanoidMotion.Idle;
        }
        else if (!anim.isInitialized)
        {
            Idle(_target, _clock, h);
            _motion = HumanoidMotion.Idle;
            _lastCur = _lastNext = null;
        }
        else if (!anim.isActiveAndEnabled)
        {
            // A switched-off animator (as a ragdoll switch does) holds the last pose; enabling it again fades back.
            Array.Copy(_out, _target, Count);
            carryCapableWeight = 0f;
            _carryWeight = 0f;
        }
        else
        {
            Bind(anim);
            if (_hasSpeed)
            {
                speed = anim.GetFloat(_speedHash);
                if (!float.IsFinite(speed))
                {
                    Warn(WarnSpeedNaN, "read a speed that is not a number; posing it standing still");
                    speed = 0f;
                }
            }
            if (_hasSweep)
            {
                sweepSpeed = anim.GetFloat(_sweepHash);
                if (!float.IsFinite(sweepSpeed)) sweepSpeed = 0f;
            }
            carrying = (_hasCarry && anim.GetBool(_carryHash)) || (_hasCarryFront && anim.GetBool(_carryFrontHash));

            int li = layer;
            if ((uint)li >= (uint)anim.layerCount)
            {
                Warn(WarnLayer, "reads an animator layer that does not exist; posing it standing idle");
                li = -1;
            }
            var cur = li < 0 ? null : anim.GetCurrentState(li);
            if (cur is null)
            {
                Idle(_target, _clock, h);
                _motion = HumanoidMotion.Idle;
            }
            else
            {
                var next = anim.GetNextState(li);
                // A switch the animator did not blend (a direct play, an interrupted blend): fade from the last pose.
                bool natural = ReferenceEquals(cur, _lastCur) || ReferenceEquals(cur, _lastNext);
                bool nextChanged = next is not null && _lastNext is not null && !ReferenceEquals(next, _lastNext);
                if (_lastCur is not null && (!natural || nextChanged))
                {
                    Array.Copy(_out, _from, Count);
                    _fromWeight = 1f;
                }
                var curMotion = MotionOf(cur);
                var info = anim.GetCurrentAnimatorStateInfo(li);
                bool anyRagdoll = curMotion == HumanoidMotion.Ragdoll;
                HumanoidMotion nextMotion = curMotion;
                if (next is not null) anyRagdoll |= (nextMotion = MotionOf(next)) == HumanoidMotion.Ragdoll;
                if (anyRagdoll && !_ragdollMotionSeen && !_ragdollFlag) Array.Copy(_out, _ragFrom, Count);
                _ragdollMotionSeen = anyRagdoll;
                ragdollMotion = anyRagdoll;

                Evaluate(curMotion, info.normalizedTime, info.length, speed, sweepSpeed, _target);
                float progress = 0f;
                if (next is not null)
                {
                    var nextInfo = anim.GetNextAnimatorStateInfo(li);
                    Evaluate(nextMotion, nextInfo.normalizedTime, nextInfo.length, speed, sweepSpeed, _b);
                    progress = anim.GetTransitionProgress(li);
                    Array.Copy(_target, _a, Count);
                    HumanoidPoses.Lerp(_a, _b, progress, _target);
                }
                _motion = progress > 0.5f ? nextMotion : curMotion;
                carryCapableWeight = (CarryCapable(curMotion) ? 1f - progress : 0f) + (next is not null && CarryCapable(nextMotion) ? progress : 0f);
                sweeping = _motion == HumanoidMotion.Sweep;
                _lastCur = cur;
                _lastNext = next;
            }
        }
        if (!ragdollMotion) _ragdollMotionSeen = false;
        carryCapable = carryCapableWeight > 0f;

        // Fade from the pose before an unblended switch.
        if (_fromWeight > 0f)
        {
            _fromWeight = blendTime > 0f ? MathF.Max(0f, _fromWeight - dt / blendTime) : 0f;
            float w = Smooth01(_fromWeight);
            for (int i = 0; i < Count; i++) _target[i] += (_from[i] - _target[i]) * w;
        }

        // Carrying holds the arms in front over whatever the legs do.
        float carryGoal = carrying && carryCapable ? 1f : 0f;
        _carryWeight = MoveTowards(_carryWeight, carryGoal, carryBlendTime > 0f ? dt / carryBlendTime : 1f);
        float cw = Smooth01(_carryWeight) * carryCapableWeight;
        if (cw > 0f)
        {
            Array.Copy(_target, _carry, Count);
            CarryArms(_carry);
            for (int i = LShoulderPitch; i <= RElbow; i++) _target[i] += (_carry[i] - _target[i]) * cw;
        }

        // A collapse requested on the rig overrides the animator; clearing it stands the character up again.
        if (_ragdollFlag)
        {
            _ragdollTime += dt;
            Collapsed(_ragdollTime, _ragHeld);
            Array.Copy(_ragHeld, _target, Count);
        }
        else if (_recoverWeight > 0f)
        {
            _recoverWeight = recoverTime > 0f ? MathF.Max(0f, _recoverWeight - dt / recoverTime) : 0f;
            float w = Smooth01(_recoverWeight);
            for (int i = 0; i < Count; i++) _target[i] += (_ragHeld[i] - _target[i]) * w;
        }

        _sweepWeight = MoveTowards(_sweepWeight, sweeping ? 1f : 0f, dt / 0.15f);
        Show(_broom, _sweepWeight > 0.3f && !_ragdollFlag);

        Array.Copy(_target, _out, Count);
        ApplyPose(_out);
        if (anim is not null && anim.isActiveAndEnabled && !_ragdollFlag)
        {
            HandIK(anim, AvatarIKGoal.LeftHand, HumanoidPart.LeftUpperArm, HumanoidPart.LeftLowerArm, HumanoidPart.LeftHand);
            HandIK(anim, AvatarIKGoal.RightHand, HumanoidPart.RightUpperArm, HumanoidPart.RightLowerArm, HumanoidPart.RightHand);
            LookAt(anim);
        }
    }

    static bool CarryCapable(HumanoidMotion m) => m is HumanoidMotion.Idle or HumanoidMotion.Walk or HumanoidMotion.Run or HumanoidMotion.Sit;

    void Evaluate(HumanoidMotion m, float normalizedTime, float length, float speed, float sweepSpeed, float[] dst)
    {
        float h = _builtHeight;
        float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        float phase = t - MathF.Floor(t);
        switch (m)
        {
            case HumanoidMotion.Walk:
                Locomotion(dst, phase, Stride(speed, walkSpeed), 0f, h);
                break;
            case HumanoidMotion.Run:
                Locomotion(dst, phase, Stride(speed, runSpeed), 1f, h);
                break;
            case HumanoidMotion.Sweep:
                Sweep(dst, phase, Math.Clamp(0.8f + 0.2f * sweepSpeed, 0.8f, 1.2f), _clock, h);
                if (speed > 0.1f)
                {
                    // Sweeping on the move: the legs keep walking under the swinging upper body.
                    Locomotion(_a, phase, Stride(speed, walkSpeed) * 0.8f, 0f, h);
                    for (int i = LHipPitch; i < Count; i++) dst[i] = _a[i];
                    dst[HipsY] = _a[HipsY];
                }
                break;
            case HumanoidMotion.Throw:
                Throw(dst, MathF.Min(t, 1f), _clock, h);
                break;
            case HumanoidMotion.Sit:
                Sit(dst, _clock, h);
                break;
            case HumanoidMotion.Hit:
                Hit(dst, MathF.Min(t, 1f), _clock, h);
                break;
            case HumanoidMotion.Ragdoll:
                Collapsed(MathF.Max(0f, t) * length, dst);
                break;
            case HumanoidMotion.Swim:
                Swim(dst, phase, h);
                break;
            default:
                Idle(dst, _clock, h);
                break;
        }
    }

    // From the pose held when the collapse began to lying on the ground: the trunk falls first, the limbs a moment later.
    void Collapsed(float seconds, float[] dst)
    {
        Lying(_lying, _builtHeight);
        float trunk = Collapse(seconds), limbs = Collapse(seconds - 0.1f);
        for (int i = 0; i < Count; i++)
        {
            float f = i >= LShoulderPitch && i != HeadPitch && i != HeadYaw ? limbs : trunk;
            dst[i] = _ragFrom[i] + (_lying[i] - _ragFrom[i]) * f;
        }
    }

    static float Stride(float speed, float full) => full > 0f ? Math.Clamp(speed / full, 0f, 1f) : 1f;

    static float MoveTowards(float v, float goal, float step) => v < goal ? MathF.Min(goal, v + step) : MathF.Max(goal, v - step);

    static float Smooth01(float x) => x * x * (3f - 2f * x);

    HumanoidMotion MotionOf(AnimatorState s)
    {
        if (_motions.TryGetValue(s, out var m)) return m;
        string n = s.motionName;
        if (!TryParseMotion(n, out m))
        {
            m = HumanoidMotion.Idle;
            _warnedMotions ??= new List<string>();
            if (!_warnedMotions.Contains(n))
            {
                _warnedMotions.Add(n);
                Debug.LogWarning($"HumanoidRig on '{gameObject.name}': the motion '{n}' of state '{s.name}' is not one the rig knows; posing it standing idle", this);
            }
        }
        _motions[s] = m;
        return m;
    }

    static bool TryParseMotion(string name, out HumanoidMotion motion)
    {
        motion = HumanoidMotion.Idle;
        if (string.IsNullOrEmpty(name)) return false;
        if (string.Equals(name, SitState, StringComparison.OrdinalIgnoreCase)) { motion = HumanoidMotion.Sit; return true; }
        return Enum.TryParse(name, true, out motion) && Enum.IsDefined(motion) && !char.IsDigit(name[0]);
    }

    Animator? ResolveAnimator()
    {
        if (IsAlive(_animator)) return _animator;
        _animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        if (!IsAlive(_animator)) _animator = null;
        return _animator;
    }

    void Bind(Animator anim)
    {
        var c = anim.runtimeAnimatorController;
        int count = anim.parameterCount;
        if (ReferenceEquals(c, _boundController) && count == _boundParameterCount && ReferenceEquals(_boundSpeed, speedParameter)
            && ReferenceEquals(_boundCarry, carryParameter) && ReferenceEquals(_boundCarryFront, carryInFrontParameter)
            && ReferenceEquals(_boundSweep, sweepSpeedParameter)) return;
        _boundController = c;
        _boundParameterCount = count;
        _boundSpeed = speedParameter;
        _boundCarry = carryParameter;
        _boundCarryFront = carryInFrontParameter;
        _boundSweep = sweepSpeedParameter;
        _motions.Clear();
        string? missing = null;
        _hasSpeed = Has(anim, speedParameter, false, out _speedHash, ref missing);
        _hasCarry = Has(anim, carryParameter, true, out _carryHash, ref missing);
        _hasCarryFront = Has(anim, carryInFrontParameter, true, out _carryFrontHash, ref missing);
        _hasSweep = Has(anim, sweepSpeedParameter, false, out _sweepHash, ref missing);
        if (missing is not null)
            Debug.LogWarning($"HumanoidRig on '{gameObject.name}': the animator has no {missing}; the rig treats them as 0 or false", this);
    }

    static bool Has(Animator anim, string? name, bool boolean, out int hash, ref string? missing)
    {
        hash = 0;
        if (string.IsNullOrEmpty(name)) return false;
        hash = Animator.StringToHash(name);
        for (int i = 0; i < anim.parameterCount; i++)
        {
            var p = anim.GetParameter(i);
            if (p.nameHash != hash) continue;
            bool ok = boolean ? p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger : p.type == AnimatorControllerParameterType.Float;
            if (ok) return true;
            break;
        }
        string what = (boolean ? "bool \"" : "float \"") + name + "\"";
        missing = missing is null ? what : missing + ", " + what;
        return false;
    }

    void Warn(int flag, string text)
    {
        if ((_warned & flag) != 0) return;
        _warned |= flag;
        Debug.LogWarning($"HumanoidRig on '{gameObject.name}' {text}", this);
    }

    // ---- Applying -------------------------------------------------------------------------------------------------

    const float Deg = MathF.PI / 180f;

    static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg);
    static Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg);
    static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg);

    void Set(HumanoidPart part, Quaternion rotation)
    {
        var t = _joints[(int)part];
        if (t is not null && IsAlive(t)) t.localRotation = _restRotation[(int)part] * rotation;
    }

    void ApplyPose(float[] p)
    {
        var hips = _joints[(int)HumanoidPart.Hips];
        if (hips is not null && IsAlive(hips))
            hips.localPosition = _restPosition[(int)HumanoidPart.Hips] + new Vector3(p[HipsX], p[HipsY], p[HipsZ]);
        Set(HumanoidPart.Hips, Y(p[HipsYaw]) * X(p[HipsPitch]) * Z(p[HipsRoll]));
        Set(HumanoidPart.Torso, Y(p[TorsoYaw]) * X(p[TorsoPitch]) * Z(p[TorsoRoll]));
        Set(HumanoidPart.Head, Y(p[HeadYaw]) * X(p[HeadPitch]));
        Set(HumanoidPart.LeftUpperArm, Y(p[LShoulderYaw]) * Z(-p[LShoulderRoll]) * X(-p[LShoulderPitch]));
        Set(HumanoidPart.RightUpperArm, Y(-p[RShoulderYaw]) * Z(p[RShoulderRoll]) * X(-p[RShoulderPitch]));
        Set(HumanoidPart.LeftLowerArm, X(-p[LElbow]));
        Set(HumanoidPart.RightLowerArm, X(-p[RElbow]));
        Set(HumanoidPart.LeftHand, Quaternion.Identity);
        Set(HumanoidPart.RightHand, Quaternion.Identity);
        Set(HumanoidPart.LeftUpperLeg, Z(-p[LHipRoll]) * X(-p[LHipPitch]));
        Set(HumanoidPart.RightUpperLeg, Z(p[RHipRoll]) * X(-p[RHipPitch]));
        Set(HumanoidPart.LeftLowerLeg, X(p[LKnee]));
        Set(HumanoidPart.RightLowerLeg, X(p[RKnee]));
        Set(HumanoidPart.LeftFoot, X(p[LFootPitch]));
        Set(HumanoidPart.RightFoot, X(p[RFootPitch]));
    }

    // The head turns towards the look-at point by the look-at weight, at most 70° to the side and 40° up or down.
    void LookAt(Animator anim)
    {
        float w = anim.GetLookAtWeight();
        var head = _joints[(int)HumanoidPart.Head];
        if (!(w > 0f) || head is null || head.parent is null) return;
        var point = anim.GetLookAtPosition();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return;
        var d = head.parent.InverseTransformPoint(point) - head.localPosition;
        if (d.LengthSquared() < 1e-8f) return;
        float yaw = Math.Clamp(MathF.Atan2(d.X, d.Z) / Deg, -70f, 70f);
        float pitch = Math.Clamp(-MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) / Deg, -40f, 40f);
        head.localRotation = Quaternion.Slerp(head.localRotation, _restRotation[(int)HumanoidPart.Head] * Y(yaw) * X(pitch), w);
    }

    // Two-bone IK: the elbow bends by the law of cosines so shoulder-to-wrist spans the goal, then the shoulder turns
    // (shortest arc) to point the arm at it; both blend with the animated pose by the goal's weight.
    void HandIK(Animator anim, AvatarIKGoal goal, HumanoidPart upperPart, HumanoidPart lowerPart, HumanoidPart handPart)
    {
        float w = anim.GetIKPositionWeight(goal);
        float wr = anim.GetIKRotationWeight(goal);
        if (!(w > 0f) && !(wr > 0f)) return;
        var upper = _joints[(int)upperPart];
        var lower = _joints[(int)lowerPart];
        var hand = _joints[(int)handPart];
        if (upper is null || lower is null || hand is null) return;
        var parent = upper.parent;
        if (w > 0f && parent is not null)
        {
            var goalPosition = anim.GetIKPosition(goal);
            if (float.IsFinite(goalPosition.X) && float.IsFinite(goalPosition.Y) && float.IsFinite(goalPosition.Z))
            {
                // Work in the parent's space, where the upper arm's rest length is its child's offset.
                var target = parent.InverseTransformPoint(goalPosition) - upper.localPosition;
                float a = lower.localPosition.Length(), b = hand.localPosition.Length();
                float d = target.Length();
                if (a > 1e-5f && b > 1e-5f && d > 1e-5f)
                {
                    float dc = Math.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);
                    float cosInner = Math.Clamp((a * a + b * b - dc * dc) / (2f * a * b), -1f, 1f);
                    float bend = MathF.PI - MathF.Acos(cosInner);
                    var elbow = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend);
                    var reach = -Vector3.UnitY * a + Vector3.Transform(-Vector3.UnitY * b, elbow);
                    var shoulder = Quaternions.FromToRotation(Vector3.Normalize(reach), target / d);
                    var restU = _restRotation[(int)upperPart];
                    var restL = _restRotation[(int)lowerPart];
                    upper.localRotation = Quaternion.Slerp(upper.localRotation, restU * shoulder, w);
                    lower.localRotation = Quaternion.Slerp(lower.localRotation, restL * elbow, w);
                }
            }
        }
        if (wr > 0f)
        {
            var q = anim.GetIKRotation(goal);
            if (float.IsFinite(q.X) && float.IsFinite(q.W)) hand.rotation = Quaternion.Slerp(hand.rotation, Quaternion.Normalize(q), wr);
        }
    }
}
