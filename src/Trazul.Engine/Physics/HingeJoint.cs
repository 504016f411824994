namespace Trazul.Engine.Physics;

/// <summary>A joint meant to turn about one axis, with optional limits, spring and motor (settings only; see <see cref="Joint"/>).</summary>
public sealed class HingeJoint : Joint
{
    [SerializeField] bool _useLimits;
    [SerializeField] JointLimits _limits;
    [SerializeField] bool _useSpring;
    [SerializeField] JointSpring _spring;
    [SerializeField] bool _useMotor;
    [SerializeField] JointMotor _motor;

    /// <summary>Whether <see cref="limits"/> apply.</summary>
    public bool useLimits { get => _useLimits; set => _useLimits = value; }
    /// <summary>The angle limits.</summary>
    public JointLimits limits { get => _limits; set => _limits = value; }
    /// <summary>Whether <see cref="spring"/> applies.</summary>
    public bool useSpring { get => _useSpring; set => _useSpring = value; }
    /// <summary>The spring.</summary>
    public JointSpring spring { get => _spring; set => _spring = value; }
    /// <summary>Whether <see cref="motor"/> applies.</summary>
    public bool useMotor { get => _useMotor; set => _useMotor = value; }
    /// <summary>The motor.</summary>
    public JointMotor motor { get => _motor; set => _motor = value; }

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
