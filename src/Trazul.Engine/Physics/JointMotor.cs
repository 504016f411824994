namespace Trazul.Engine.Physics;

/// <summary>A motor that turns a hinge.</summary>
[Serializable]
public struct JointMotor
{
    /// <summary>The speed to reach, in degrees per second.</summary>
    public float targetVelocity;
    /// <summary>The most force the motor applies.</summary>
    public float force;
    /// <summary>Whether the motor lets the hinge spin freely above the target speed.</summary>
    public bool freeSpin;
}
