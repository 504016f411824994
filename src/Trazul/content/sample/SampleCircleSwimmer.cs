using Trazul.Engine;

namespace Trazul.Content.Sample;

/// <summary>
/// Moves its object round a horizontal circle, facing along it, at a speed that can swell and ease off; optionally
/// writes that speed into the animator's "MoveSpeed". Used by the character showcase for its walker and its fish.
/// </summary>
public sealed class SampleCircleSwimmer : Behaviour
{
    /// <summary>Centre of the circle (world).</summary>
    public Vector3 center;
    /// <summary>Radius of the circle.</summary>
    public float radius = 5f;
    /// <summary>Average speed in units a second.</summary>
    public float speed = 3f;
    /// <summary>How much the speed swells and eases off (0: steady), as a fraction of <see cref="speed"/>.</summary>
    public float speedSwing;
    /// <summary>Seconds per swell of the speed.</summary>
    public float swingPeriod = 6f;
    /// <summary>Value written to the animator's "MoveSpeed" per unit of speed (0: leave the animator alone).</summary>
    public float animatorSpeedScale;

    float _angle, _time;
    Engine.Animation.Animator? _animator;
    static readonly int s_moveSpeed = Engine.Animation.Animator.StringToHash("MoveSpeed");

    protected override void Start() => _animator = GetComponent<Engine.Animation.Animator>();

    protected override void Update()
    {
        _time += Time.deltaTime;
        float v = speed * (1f + speedSwing * MathF.Sin(_time * MathF.Tau / MathF.Max(0.1f, swingPeriod)));
        _angle += v / MathF.Max(0.1f, radius) * Time.deltaTime;
        var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * radius;
        transform.position = center + offset;
        // Clockwise seen from above: the direction of travel is the derivative of the offset.
        transform.rotation = Quaternions.LookRotation(new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle)));
        if (animatorSpeedScale > 0f && _animator != null) _animator.SetFloat(s_moveSpeed, v * animatorSpeedScale);
    }
}
