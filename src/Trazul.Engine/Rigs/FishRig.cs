using Trazul.Engine.Animation;
using Trazul.Engine.Rendering;
using static Trazul.Engine.Rigs.RigShapes;

namespace Trazul.Engine.Rigs;

/// <summary>
/// A fish drawn from primitive shapes (body, two-part tail, side and back fins, eyes) that swims along its +Z axis. The
/// tail wags at a rate that rises with the speed — the object's own measured speed, or a float animator parameter when
/// <see cref="speedParameter"/> names one — times the animator's speed when there is an animator (so slowing or stopping
/// the animator slows or stops the wag), faster still while the animator's "State" integer is 3 (hooked). Turning leans
/// the body into the turn and bends the tail. Posed by <see cref="RigSystem"/> in the animation phase; allocates nothing.
/// </summary>
[MemberOf<RigSystem>]
public sealed class FishRig : Behaviour, IPosedRig
{
    /// <summary>Nose to tail tip in the object's units; read when the parts are built.</summary>
    public float length = 2f;
    /// <summary>Body colour.</summary>
    public Color color = new(0.95f, 0.55f, 0.2f, 1f);
    /// <summary>Tail and fin colour.</summary>
    public Color finColor = new(0.95f, 0.85f, 0.8f, 1f);
    /// <summary>Float animator parameter read as the speed; empty (the default) measures how fast the object moves.</summary>
    public string speedParameter = "";
    /// <summary>Integer animator parameter of the fish's state; 3 (hooked) thrashes. Empty: none.</summary>
    public string stateParameter = "State";
    /// <summary>Tail beats a second when still.</summary>
    public float idleBeatRate = 0.8f;
    /// <summary>Extra beats a second per body length a second of speed.</summary>
    public float beatsPerLengthSpeed = 0.9f;
    /// <summary>Most beats a second.</summary>
    public float maxBeatRate = 6f;
    /// <summary>Largest tail swing either way, degrees.</summary>
    public float tailAmplitude = 28f;
    /// <summary>Lean in degrees per degree a second of turning.</summary>
    public float leanPerTurnRate = 0.12f;
    /// <summary>Largest lean, degrees.</summary>
    public float maxLean = 30f;

    [NonSerialized] Transform? _body, _tail, _tailFin, _leftFin, _rightFin;
    [NonSerialized] MeshRenderer? _bodyRenderer;
    [NonSerialized] readonly List<MeshRenderer> _shapes = new();
    [NonSerialized] readonly ShapeVisibility _visibility = new();
    [NonSerialized] bool _built;
    [NonSerialized] float _builtLength;
    float _phase, _speed, _turnRate, _lean, _tailAngle, _beatRate;
    Vector3 _lastPosition;
    float _lastYaw;
    bool _hasLast;
    Animator? _animator;
    readonly RigSpeedParameter _speedParameter = new();
    AnimatorController? _boundController;
    int _boundCount = -1;
    string? _boundState;
    int _stateHash;
    bool _hasState, _warnedNoAnimator;

    /// <summary>The tail's current swing, degrees (positive: the tail to the right).</summary>
    public float tailAngle => _tailAngle;
    /// <summary>The speed the wag follows (units a second).</summary>
    public float speed => _speed;
    /// <summary>Tail beats a second at the moment.</summary>
    public float beatRate => _beatRate;
    /// <summary>The current lean, degrees (positive: rolled to the right).</summary>
    public float lean => _lean;
    /// <summary>The body's renderer (null before <see cref="Build"/>).</summary>
    public MeshRenderer? bodyRenderer => _bodyRenderer;

    protected override void Start() => Build();

    /// <summary>Makes (or adopts by name) the fish's parts; does nothing once built.</summary>
    public void Build()
    {
        if (_built || IsDestroyed) return;
        _built = true;
        float l = length > 0f && float.IsFinite(length) ? length : 2f;
        _builtLength = l;
        var body = RigMaterials.Get(color);
        var fin = RigMaterials.Get(finColor);
        var dark = RigMaterials.Get(new Color(0.05f, 0.05f, 0.08f, 1f));
        _body = Joint("Body", transform, Vector3.Zero);
        _bodyRenderer = Shape(_body, "Body Mesh", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.08f * l), new Vector3(0.3f, 0.38f, 0.7f) * l, body, _shapes);
        Shape(_body, "Dorsal Fin", PrimitiveType.Cube, new Vector3(0f, 0.2f * l, 0.02f * l), new Vector3(0.03f, 0.12f, 0.25f) * l, fin, _shapes);
        Shape(_body, "Left Eye", PrimitiveType.Sphere, new Vector3(-0.11f * l, 0.05f * l, 0.33f * l), new Vector3(0.06f * l), dark, _shapes);
        Shape(_body, "Right Eye", PrimitiveType.Sphere, new Vector3(0.11f * l, 0.05f * l, 0.33f * l), new Vector3(0.06f * l), dark, _shapes);
        _tail = Joint("Tail", _body, new Vector3(0f, 0f, -0.25f * l));
        Shape(_tail, "Tail Mesh", PrimitiveType.Sphere, new Vector3(0f, 0f, -0.1f * l), new Vector3(0.14f, 0.2f, 0.28f) * l, body, _shapes);
        _tailFin = Joint("Tail Fin", _tail, new Vector3(0f, 0f, -0.22f * l));
        Shape(_tailFin, "Tail Fin Mesh", PrimitiveType.Cube, new Vector3(0f, 0f, -0.1f * l), new Vector3(0.025f, 0.34f, 0.22f) * l, fin, _shapes);
        _leftFin = Joint("Left Fin", _body, new Vector3(-0.14f * l, -0.06f * l, 0.12f * l));
        Shape(_leftFin, "Left Fin Mesh", PrimitiveType.Cube, new Vector3(-0.06f * l, 0f, -0.04f * l), new Vector3(0.12f, 0.02f, 0.09f) * l, fin, _shapes);
        _rightFin = Joint("Right Fin", _body, new Vector3(0.14f * l, -0.06f * l, 0.12f * l));
        Shape(_rightFin, "Right Fin Mesh", PrimitiveType.Cube, new Vector3(0.06f * l, 0f, -0.04f * l), new Vector3(0.12f, 0.02f, 0.09f) * l, fin, _shapes);
    }

    bool IPosedRig.Seen(RenderSystem? system) => _visibility.AnySeen<MeshRenderer>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shapes), system);

    void IPosedRig.Pose(float dt)
    {
        if (IsDestroyed) return;
        if (!_built) Build();
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float l = _builtLength;

        // Measured motion: speed and turning rate of the object itself.
        var position = transform.position;
        var forward = transform.forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        float measured = 0f, turn = 0f;
        if (_hasLast && dt > 0f)
        {
            measured = (position - _lastPosition).Length() / dt;
            float dyaw = yaw - _lastYaw;
            if (dyaw > 180f) dyaw -= 360f;
            else if (dyaw < -180f) dyaw += 360f;
            turn = dyaw / dt;
        }
        _hasLast = true;
        _lastPosition = position;
        _lastYaw = yaw;
        float k = dt > 0f ? 1f - MathF.Exp(-dt / 0.15f) : 0f;
        if (!float.IsFinite(measured)) measured = 0f;
        if (!float.IsFinite(turn)) turn = 0f;

        float animatorSpeed = 1f;
        bool hooked = false;
        float goalSpeed = measured;
        var anim = ResolveAnimator();
        if (anim is not null && anim.isActiveAndEnabled && anim.isInitialized)
        {
            BindState(anim);
            // A stopped playback holds the fish still, whatever speed the animator is left at.
            animatorSpeed = anim.isPlaybackStopped ? 0f : anim.speed;
            goalSpeed = _speedParameter.Read(anim, speedParameter, measured, this);
            hooked = _hasState && anim.GetInteger(_stateHash) == 3;
        }
        else if (!string.IsNullOrEmpty(speedParameter) && !_warnedNoAnimator)
        {
            _warnedNoAnimator = true;
            Debug.LogWarning($"FishRig on '{gameObject.name}' has no playing Animator for its speed parameter \"{speedParameter}\"; it uses its measured speed", this);
        }
        _speed += (goalSpeed - _speed) * k;
        _turnRate += (turn - _turnRate) * k;

        float rate = idleBeatRate + beatsPerLengthSpeed * _speed / l;
        if (hooked) rate *= 2f;
        rate = Math.Clamp(rate, 0f, maxBeatRate) * animatorSpeed;
        _beatRate = rate;
        _phase += MathF.Tau * rate * dt;
        if (_phase > MathF.Tau * 64f) _phase -= MathF.Tau * 64f;

        float goalLean = Math.Clamp(-_turnRate * leanPerTurnRate, -maxLean, maxLean);
        _lean += (goalLean - _lean) * k;
        float bendIntoTurn = Math.Clamp(-_turnRate * 0.08f, -20f, 20f);
        float amp = hooked ? tailAmplitude * 1.3f : tailAmplitude;
        _tailAngle = amp * MathF.Sin(_phase) + bendIntoTurn;

        const float Deg = MathF.PI / 180f;
        if (_body is not null)
            _body.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.12f * _tailAngle * Deg)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_lean * Deg);
        if (_tail is not null) _tail.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_tailAngle * 0.6f * Deg);
        if (_tailFin is not null)
            _tailFin.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -amp * 0.7f * MathF.Sin(_phase - 1.1f) * Deg);
        float flap = 25f + 15f * MathF.Sin(_phase * 0.5f);
        if (_leftFin is not null) _leftFin.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, flap * Deg);
        if (_rightFin is not null) _rightFin.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -flap * Deg);
    }

    Animator? ResolveAnimator() => RigAnimators.Resolve(this, ref _animator);

    void BindState(Animator anim)
    {
        var c = anim.runtimeAnimatorController;
        int count = anim.parameterCount;
        if (ReferenceEquals(c, _boundController) && count == _boundCount && ReferenceEquals(_boundState, stateParameter)) return;
        _boundController = c;
        _boundCount = count;
        _boundState = stateParameter;
        _hasState = RigAnimators.ParameterType(anim, stateParameter, out _stateHash) == AnimatorControllerParameterType.Int;
    }
}
