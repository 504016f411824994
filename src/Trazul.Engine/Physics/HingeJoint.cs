namespace Trazul.Engine.Physics;

/// <summary>A joint meant to turn about one axis, with optional limits, spring and motor (settings only; see <see cref="Joint"/>).</summary>
public sealed class HingeJoint : Joint
{
    [SerializeField] bool m_UseLimits;
    [SerializeField] JointLimits m_Limits;
    [SerializeField] bool m_UseSpring;
    [SerializeField] JointSpring m_Spring;
    [SerializeField] bool m_UseMotor;
    [SerializeField] JointMotor m_Motor;

    /// <summary>Whether <see cref="limits"/> apply.</summary>
    public bool useLimits { get => m_UseLimits; set => m_UseLimits = value; }
    /// <summary>The angle limits.</summary>
    public JointLimits limits { get => m_Limits; set => m_Limits = value; }
    /// <summary>Whether <see cref="spring"/> applies.</summary>
    public bool useSpring { get => m_UseSpring; set => m_UseSpring = value; }
    /// <summary>The spring.</summary>
    public JointSpring spring { get => m_Spring; set => m_Spring = value; }
    /// <summary>Whether <see cref="motor"/> applies.</summary>
    public bool useMotor { get => m_UseMotor; set => m_UseMotor = value; }
    /// <summary>The motor.</summary>
    public JointMotor motor { get => m_Motor; set => m_Motor = value; }

    /// <summary>The current angle in degrees about the hinge axis between this body and the connected one (or the world).</summary>
    public float angle
    {
        get
        {
            var other = connectedBody is { } b && IsAlive(b) ? b.transform.rotation : Quaternion.Identity;
            var rel = Quaternion.Normalize(Quaternion.Inverse(other) * transform.rotation);
            var ax = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
            // Twist part of the relative rotation about the axis.
            float proj = rel.X * ax.X + rel.Y * ax.Y + rel.Z * ax.Z;
            float deg = 2f * MathF.Atan2(proj, rel.W) * 180f / MathF.PI;
            if (deg > 180f) deg -= 360f;
            if (deg < -180f) deg += 360f;
            return deg;
        }
    }
}
