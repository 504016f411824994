namespace Trazul.Engine.Physics;

/// <summary>A ball-and-socket joint for ragdolls, with twist and swing limits (settings only; see <see cref="Joint"/>).</summary>
public sealed class CharacterJoint : Joint
{
    [SerializeField] Vector3 m_SwingAxis = Vector3.UnitY;
    [SerializeField] SoftJointLimit m_LowTwistLimit = new() { limit = -20f };
    [SerializeField] SoftJointLimit m_HighTwistLimit = new() { limit = 70f };
    [SerializeField] SoftJointLimit m_Swing1Limit = new() { limit = 40f };
    [SerializeField] SoftJointLimit m_Swing2Limit = new() { limit = 40f };
    [SerializeField] bool m_EnableProjection;
    [SerializeField] float m_ProjectionDistance = 0.1f;
    [SerializeField] float m_ProjectionAngle = 180f;

    /// <summary>The swing axis in local space.</summary>
    public Vector3 swingAxis { get => m_SwingAxis; set => m_SwingAxis = value; }
    /// <summary>The lower twist limit.</summary>
    public SoftJointLimit lowTwistLimit { get => m_LowTwistLimit; set => m_LowTwistLimit = value; }
    /// <summary>The upper twist limit.</summary>
    public SoftJointLimit highTwistLimit { get => m_HighTwistLimit; set => m_HighTwistLimit = value; }
    /// <summary>The swing limit about the swing axis.</summary>
    public SoftJointLimit swing1Limit { get => m_Swing1Limit; set => m_Swing1Limit = value; }
    /// <summary>The swing limit about the third axis.</summary>
    public SoftJointLimit swing2Limit { get => m_Swing2Limit; set => m_Swing2Limit = value; }
    /// <summary>Whether projection is on (kept).</summary>
    public bool enableProjection { get => m_EnableProjection; set => m_EnableProjection = value; }
    /// <summary>Projection distance (kept).</summary>
    public float projectionDistance { get => m_ProjectionDistance; set => m_ProjectionDistance = value; }
    /// <summary>Projection angle (kept).</summary>
    public float projectionAngle { get => m_ProjectionAngle; set => m_ProjectionAngle = value; }
}
