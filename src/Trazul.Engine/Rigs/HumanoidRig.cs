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
[MemberOf<RigSystem>]
public sealed partial class HumanoidRig : Behaviour, IPosedRig
{
    /// <summary>The material every rig shares for a look colour (a slot of that colour on any rig draws with it).</summary>
    public static Material SharedMaterial(Color colour) => RigMaterials.Get(colour);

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

    static readonly string[] _partNames = Enum.GetNames<HumanoidPart>();
    const int PartCount = 15;

    enum Slot { Skin, Shirt, Trousers, Shoes, Hair, Hat, Apron, Fixed }

    [NonSerialized] readonly Transform?[] _joints = new Transform?[PartCount];
    [NonSerialized] readonly MeshRenderer?[] _partRenderers = new MeshRenderer?[PartCount];
    [NonSerialized] readonly Vector3[] _restPosition = new Vector3[PartCount];
    [NonSerialized] readonly Quaternion[] _restRotation = new Quaternion[PartCount];
    // Per joint: the pose's angles its rotation was last built from and the local rotation it held after, so a joint
    // whose angles did not change and that nothing turned since (hand goals, the look-at, other code) keeps its
    // rotation without building it again. A standing figure breathes with a few joints; its legs, hands and feet hold.
    [NonSerialized] readonly Vector3[] _jointAngles = new Vector3[PartCount];
    [NonSerialized] readonly Quaternion[] _jointHeld = new Quaternion[PartCount];
    [NonSerialized] readonly bool[] _jointBuilt = new bool[PartCount];
    [NonSerialized] readonly List<MeshRenderer> _visuals = new();
    [NonSerialized] readonly ShapeVisibility _visibility = new();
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

    // ---- Lifecycle ------------------------------------------------------------------------------------------------

    protected override void Start() => Build();
}
