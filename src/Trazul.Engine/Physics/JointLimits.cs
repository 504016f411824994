namespace Trazul.Engine.Physics;

/// <summary>Angle limits of a hinge, in degrees.</summary>
[Serializable]
public struct JointLimits
{
    /// <summary>The lowest angle.</summary>
    public float min;
    /// <summary>The highest angle.</summary>
    public float max;
    /// <summary>How much the hinge bounces off a limit, 0..1.</summary>
    public float bounciness;
    /// <summary>How far before a limit it starts to act.</summary>
    public float contactDistance;
}
