namespace Trazul.Engine.Physics;

/// <summary>A spring that pulls a hinge towards a target angle.</summary>
[Serializable]
public struct JointSpring
{
    /// <summary>The spring force.</summary>
    public float spring;
    /// <summary>The damping of the spring.</summary>
    public float damper;
    /// <summary>The angle in degrees the spring pulls towards.</summary>
    public float targetPosition;
}
