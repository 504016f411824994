namespace Trazul.Engine.Physics;

/// <summary>A ball-and-socket joint for ragdolls, with twist and swing limits (settings only; see <see cref="Joint"/>).</summary>
public sealed class CharacterJoint : Joint
{
    [SerializeField] Vector3 _swingAxis = Vector3.UnitY;
    [SerializeField] SoftJointLimit _lowTwistLimit = new() { limit = -20f };
    [SerializeField] SoftJointLimit _highTwistLimit = new() { limit = 70f };
    [SerializeField] SoftJointLimit _swing1Limit = new() { limit = 40f };
    [SerializeField] SoftJointLimit _swing2Limit = new() { limit = 40f };
    [SerializeField] bool _enableProjection;
    [SerializeField] float _projectionDistance = 0.1f;
    [SerializeField] float _projectionAngle = 180f;

    /// <summary>The swing axis in local space.</summary>
    public Vector3 swingAxis { get => _swingAxis; set => _swingAxis = value; }
    /// <summary>The lower twist limit.</summary>
    public SoftJointLimit lowTwistLimit { get => _lowTwistLimit; set => _lowTwistLimit = value; }
    /// <summary>The upper twist limit.</summary>
    public SoftJointLimit highTwistLimit { get => _highTwistLimit; set => _highTwistLimit = value; }
    /// <summary>The swing limit about the swing axis.</summary>
    public SoftJointLimit swing1Limit { get => _swing1Limit; set => _swing1Limit = value; }
    /// <summary>The swing limit about the third axis.</summary>
    public SoftJointLimit swing2Limit { get => _swing2Limit; set => _swing2Limit = value; }
    /// <summary>Whether projection is on (kept).</summary>
    public bool enableProjection { get => _enableProjection; set => _enableProjection = value; }
    /// <summary>Projection distance (kept).</summary>
    public float projectionDistance { get => _projectionDistance; set => _projectionDistance = value; }
    /// <summary>Projection angle (kept).</summary>
    public float projectionAngle { get => _projectionAngle; set => _projectionAngle = value; }
}
