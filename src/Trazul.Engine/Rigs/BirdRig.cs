using Trazul.Engine.Rendering;
using static Trazul.Engine.Rigs.RigShapes;

namespace Trazul.Engine.Rigs;

/// <summary>
/// A bird drawn from primitive shapes — body, neck, head and beak, tail, two wings on shoulder joints and two legs
/// standing on a "Feet" joint at the object's origin — facing +Z. Standing, it folds its wings and looks about; moving
/// faster than <see cref="flySpeed"/> (measured from the object's own motion) or with <see cref="flying"/> set, it
/// spreads its wings and flaps them. Posed by <see cref="RigSystem"/> in the animation phase; allocates nothing.
/// </summary>
[MemberOf<RigSystem>]
public sealed class BirdRig : Behaviour, IPosedRig
{
    /// <summary>Body length, beak to tail, in the object's units; read when the parts are built.</summary>
    public float size = 1f;
    /// <summary>Leg length in body lengths (a heron's are long); read when the parts are built.</summary>
    public float legLength = 0.3f;
    /// <summary>Neck length in body lengths; read when the parts are built.</summary>
    public float neckLength = 0.2f;
    /// <summary>Wing span in body lengths; read when the parts are built.</summary>
    public float wingSpan = 1.6f;
    /// <summary>Body and head colour.</summary>
    public Color color = new(0.95f, 0.95f, 0.95f, 1f);
    /// <summary>Wing and tail colour.</summary>
    public Color wingColor = new(0.7f, 0.72f, 0.75f, 1f);
    /// <summary>Beak and leg colour.</summary>
    public Color beakColor = new(0.95f, 0.75f, 0.2f, 1f);
    /// <summary>Flies (wings spread and flapping) whatever its speed.</summary>
    public bool flying;
    /// <summary>Above this measured speed (units a second) the bird flies.</summary>
    public float flySpeed = 1.5f;
    /// <summary>Wing beats a second in flight.</summary>
    public float flapRate = 2.5f;
    /// <summary>Largest flap either way from level, degrees.</summary>
    public float flapAmplitude = 35f;
    /// <summary>Largest turn of the head either way while standing, degrees.</summary>
    public float lookAmplitude = 40f;

    /// <summary>A folded wing's angle above level, degrees (it droops a little).</summary>
    public const float FoldedWingAngle = -15f;
    /// <summary>How far a folded wing is swept back from straight out, degrees.</summary>
    public const float FoldedSweep = 85f;

    [NonSerialized] Transform? _body, _head, _leftWing, _rightWing, _feet;
    [NonSerialized] bool _built;
    [NonSerialized] float _flapPhase, _lookPhase, _spread, _speed, _wingAngle;
    [NonSerialized] Vector3 _lastPosition;
    [NonSerialized] readonly List<MeshRenderer> _shapes = new();
    [NonSerialized] readonly ShapeVisibility _visibility = new();
    [NonSerialized] bool _hasLast;

    /// <summary>The joint the legs stand on (null before <see cref="Build"/>).</summary>
    public Transform? feet => _feet;
    /// <summary>True while the bird is posed flying.</summary>
    public bool isFlying => flying || _speed > flySpeed;
    /// <summary>How far the wings are spread: 0 folded, 1 spread.</summary>
    public float spread => _spread;
    /// <summary>The wings' current angle above level, degrees (<see cref="FoldedWingAngle"/> when folded).</summary>
    public float wingAngle => _wingAngle;

    protected override void Start() => Build();

    /// <summary>Makes (or adopts by name) the bird's parts; does nothing once built.</summary>
    public void Build()
    {
        if (_built || IsDestroyed) return;
        _built = true;
        float s = size > 0f && float.IsFinite(size) ? size : 1f;
        float leg = Math.Max(0f, float.IsFinite(legLength) ? legLength : 0.3f) * s;
        float neck = Math.Max(0f, float.IsFinite(neckLength) ? neckLength : 0.2f) * s;
        float span = Math.Max(0.2f, float.IsFinite(wingSpan) ? wingSpan : 1.6f) * s;
        var body = RigMaterials.Get(color);
        var wing = RigMaterials.Get(wingColor);
        var beak = RigMaterials.Get(beakColor);
        var dark = RigMaterials.Get(new Color(0.05f, 0.05f, 0.08f, 1f));

        _feet = Joint("Feet", transform, Vector3.Zero);
        for (int side = -1; side <= 1; side += 2)
            Shape(_feet, side < 0 ? "Left Leg" : "Right Leg", PrimitiveType.Cylinder, new Vector3(side * 0.08f * s, leg * 0.5f, 0f),
                new Vector3(0.04f * s, leg * 0.5f, 0.04f * s), beak, _shapes);
        float bodyHeight = 0.36f * s;
        _body = Joint("Body", transform, new Vector3(0f, leg + bodyHeight * 0.5f, 0f));
        Shape(_body, "Body Mesh", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.42f * s, bodyHeight, 0.8f * s), body, _shapes);
        Shape(_body, "Tail", PrimitiveType.Cube, new Vector3(0f, 0.02f * s, -0.45f * s), new Vector3(0.22f * s, 0.04f * s, 0.3f * s), wing, _shapes);
        var neckJoint = Joint("Neck", _body, new Vector3(0f, 0.12f * s, 0.3f * s));
        if (neck > 0f) Shape(neckJoint, "Neck Mesh", PrimitiveType.Cylinder, new Vector3(0f, neck * 0.5f, 0f), new Vector3(0.1f * s, neck * 0.5f, 0.1f * s), body, _shapes);
        _head = Joint("Head", neckJoint, new Vector3(0f, neck + 0.08f * s, 0f));
        Shape(_head, "Head Mesh", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.26f * s), body, _shapes);
        var beakMesh = Shape(_head, "Beak", PrimitiveType.Cone, new Vector3(0f, -0.02f * s, 0.22f * s), new Vector3(0.08f * s, 0.26f * s, 0.08f * s), beak, _shapes);
        // The cone stands along +Y; the beak points ahead.
        beakMesh.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Shape(_head, "Left Eye", PrimitiveType.Sphere, new Vector3(-0.1f * s, 0.04f * s, 0.07f * s), new Vector3(0.05f * s), dark, _shapes);
        Shape(_head, "Right Eye", PrimitiveType.Sphere, new Vector3(0.1f * s, 0.04f * s, 0.07f * s), new Vector3(0.05f * s), dark, _shapes);
        _leftWing = Joint("Left Wing", _body, new Vector3(-0.18f * s, 0.08f * s, 0.02f * s));
        Shape(_leftWing, "Left Wing Mesh", PrimitiveType.Cube, new Vector3(-span * 0.25f, 0f, -0.05f * s), new Vector3(span * 0.5f, 0.03f * s, 0.38f * s), wing, _shapes);
        _rightWing = Joint("Right Wing", _body, new Vector3(0.18f * s, 0.08f * s, 0.02f * s));
        Shape(_rightWing, "Right Wing Mesh", PrimitiveType.Cube, new Vector3(span * 0.25f, 0f, -0.05f * s), new Vector3(span * 0.5f, 0.03f * s, 0.38f * s), wing, _shapes);
    }

    bool IPosedRig.Seen(RenderSystem? system) => _visibility.AnySeen<MeshRenderer>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shapes), system);

    void IPosedRig.Pose(float dt)
    {
        if (IsDestroyed) return;
        if (!_built) Build();
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;

        var position = transform.position;
        float measured = 0f;
        if (_hasLast && dt > 0f)
        {
            measured = (position - _lastPosition).Length() / dt;
            if (!float.IsFinite(measured)) measured = 0f;
        }
        _hasLast = true;
        _lastPosition = position;
        float k = dt > 0f ? 1f - MathF.Exp(-dt / 0.2f) : 0f;
        _speed += (measured - _speed) * k;

        bool fly = isFlying;
        _spread += ((fly ? 1f : 0f) - _spread) * k;
        _flapPhase += MathF.Tau * flapRate * dt * _spread;
        if (_flapPhase > MathF.Tau * 64f) _flapPhase -= MathF.Tau * 64f;
        _lookPhase += dt * (fly ? 0f : 0.9f);
        if (_lookPhase > MathF.Tau * 64f) _lookPhase -= MathF.Tau * 64f;

        const float Deg = MathF.PI / 180f;
        // Folded, a wing lies swept back along the flank, drooping a little; spread, it beats about level.
        float flap = flapAmplitude * MathF.Sin(_flapPhase);
        _wingAngle = FoldedWingAngle + (flap - FoldedWingAngle) * _spread;
        float sweep = FoldedSweep * (1f - _spread);
        if (_leftWing is not null)
            _leftWing.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sweep * Deg) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_wingAngle * Deg);
        if (_rightWing is not null)
            _rightWing.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sweep * Deg) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _wingAngle * Deg);
        if (_head is not null)
        {
            // Two slow waves make the looking about less regular than one.
            float look = lookAmplitude * (0.7f * MathF.Sin(_lookPhase) + 0.3f * MathF.Sin(_lookPhase * 2.3f + 1f)) * (1f - _spread);
            _head.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, look * Deg);
        }
    }
}
