namespace Trazul.Engine.Physics;

/// <summary>One limit of a character joint: an angle in degrees with its bounce.</summary>
[Serializable]
public struct SoftJointLimit
{
    /// <summary>The limit angle in degrees.</summary>
    public float limit;
    /// <summary>How much the joint bounces off the limit, 0..1.</summary>
    public float bounciness;
    /// <summary>How far before the limit it starts to act.</summary>
    public float contactDistance;
}
