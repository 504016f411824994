using Trazul.Engine.Rendering;
using Trazul.Engine.Animation;

namespace Trazul.Engine.Rigs;

/// <summary>
/// Walks a four-legged figure built by game code: each leg is a hip joint (its shape hanging below it) that the rig
/// swings about its local X axis in a trot, diagonal legs together. The swing's rate follows the speed — a float
/// animator parameter named by <see cref="speedParameter"/>, or the object's own measured speed when it is empty or
/// missing — times the animator's speed; at rest the legs settle straight. Posed by <see cref="RigSystem"/> in the
/// animation phase; allocates nothing.
/// </summary>
[MemberOf<RigSystem>]
public sealed class QuadrupedRig : Behaviour, IPosedRig
{
    /// <summary>Hip joints in the order front-left, front-right, back-left, back-right; missing entries are skipped.</summary>
    public Transform?[] legs = new Transform?[4];
    /// <summary>Optional body part that bobs with the steps.</summary>
    public Transform? body;
    /// <summary>Float animator parameter read as the speed (units a second); empty: the measured speed.</summary>
    public string speedParameter = "MoveSpeed";
    /// <summary>Stride cycles per unit travelled.</summary>
    public float cyclesPerUnit = 0.6f;
    /// <summary>Most stride cycles a second.</summary>
    public float maxCycleRate = 6f;
    /// <summary>Largest swing of a leg either way, degrees.</summary>
    public float swingAmplitude = 32f;
    /// <summary>At this speed and above the legs swing their full amplitude.</summary>
    public float fullSwingSpeed = 2f;
    /// <summary>How high the body rises at the top of a step.</summary>
    public float bobHeight = 0.06f;

    // Diagonal pairs step together: front-left with back-right, front-right with back-left.
    static readonly float[] _sLegPhase = [0f, MathF.PI, MathF.PI, 0f];

    [NonSerialized] float _phase, _speed, _amplitude, _cycleRate;
    [NonSerialized] Vector3 _lastPosition;
    [NonSerialized] bool _hasLast;
    [NonSerialized] Vector3 _bodyRest;
    [NonSerialized] bool _hasBodyRest;
    [NonSerialized] readonly float[] _angles = new float[4];
    Animator? _animator;
    [NonSerialized] readonly RigSpeedParameter _speedParameter = new();

    /// <summary>The speed the legs follow (units a second, smoothed).</summary>
    public float speed => _speed;
    /// <summary>Stride cycles a second at the moment.</summary>
    public float cycleRate => _cycleRate;

    /// <summary>Leg index's current swing, degrees (positive: the foot forward); 0 for an index out of range.</summary>
    public float LegAngle(int index) => index >= 0 && index < _angles.Length ? _angles[index] : 0f;

    // The figure's shapes, found once it has some: their drawing says whether the figure is seen.
    [NonSerialized] Renderer[] _shapes = [];
    [NonSerialized] readonly ShapeVisibility _visibility = new();

    bool IPosedRig.Seen(RenderSystem? system)
    {
        if (_shapes.Length == 0) _shapes = GetComponentsInChildren<Renderer>(true);
        return _visibility.AnySeen<Renderer>(_shapes.AsSpan(), system);
    }

    void IPosedRig.Pose(float dt)
    {
        if (IsDestroyed) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var position = transform.position;
        float measured = 0f;
        if (_hasLast && dt > 0f)
        {
            var moved = position - _lastPosition;
            measured = new Vector2(moved.X, moved.Z).Length() / dt;
            if (!float.IsFinite(measured)) measured = 0f;
        }
        _hasLast = true;
        _lastPosition = position;

        float goal = measured, animatorSpeed = 1f;
        var anim = RigAnimators.Resolve(this, ref _animator);
        if (anim is not null && anim.isActiveAndEnabled && anim.isInitialized)
        {
            animatorSpeed = anim.isPlaybackStopped ? 0f : anim.speed;
            goal = _speedParameter.Read(anim, speedParameter, measured, this);
        }

        float k = dt > 0f ? 1f - MathF.Exp(-dt / 0.1f) : 0f;
        _speed += (goal - _speed) * k;
        float full = fullSwingSpeed > 0f ? fullSwingSpeed : 1f;
        float goalAmplitude = swingAmplitude * Math.Clamp(_speed / full, 0f, 1f) * Math.Clamp(animatorSpeed, 0f, 1f);
        _amplitude += (goalAmplitude - _amplitude) * k;
        _cycleRate = Math.Clamp(_speed * cyclesPerUnit, 0f, maxCycleRate) * animatorSpeed;
        _phase += MathF.Tau * _cycleRate * dt;
        if (_phase > MathF.Tau * 64f) _phase -= MathF.Tau * 64f;

        const float Deg = MathF.PI / 180f;
        var l = legs;
        for (int i = 0; i < _angles.Length; i++)
        {
            float angle = _amplitude * MathF.Sin(_phase + _sLegPhase[i]);
            _angles[i] = angle;
            if (l is null || i >= l.Length) continue;
            var leg = l[i];
            // Foot forward is a turn about -X in the left-handed frame (+Z ahead, +Y up).
            if (EngineObject.IsAlive(leg)) leg!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * Deg);
        }

        if (EngineObject.IsAlive(body))
        {
            if (!_hasBodyRest)
            {
                _hasBodyRest = true;
                _bodyRest = body!.localPosition;
            }
            float lift = swingAmplitude > 0f ? _amplitude / swingAmplitude : 0f;
            body!.localPosition = _bodyRest + new Vector3(0f, bobHeight * lift * MathF.Abs(MathF.Sin(_phase)), 0f);
        }
    }
}
